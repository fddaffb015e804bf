using Splinerush.Engine;
using Splinerush.Game.Levels;

namespace Splinerush.Game.Race;

/// <summary>
/// A race as a pure function of its inputs — this build, the level, the race seed and the player's actions per
/// physics step — run headless in a fresh host. The start gate opens on a physics step, so the frame rate the race
/// is stepped at changes nothing. Players' recorded runs and the server's re-drives of them both run through here.
/// </summary>
public static class RankedRace
{
    /// <summary>Physics steps the cars settle on the grid before the gate opens.</summary>
    public const int SettleSteps = 10;

    public sealed class Result
    {
        /// <summary>The player's race time in physics steps; 0 when the player did not finish.</summary>
        public int playerSteps;
        public int[] finishSteps = Array.Empty<int>();
        public int[] places = Array.Empty<int>();
        /// <summary>Every car's pose bits at every step from the gate on.</summary>
        public ulong poseHash;
        public int deaths;
        /// <summary>The player's actions from the gate on: a replay of this race.</summary>
        public RaceReplay replay;
        /// <summary>The player's ghost, when the player finished.</summary>
        public GhostRun ghost;
        public bool allFinished;
        /// <summary>Where the rival ghost stood when the race ended, and whether it ran.</summary>
        public System.Numerics.Vector3 rivalPosition;
        public bool rivalRan;
    }

    /// <summary>
    /// Runs the race. With a <paramref name="replay"/> the player's car takes its actions (and lets go after the last);
    /// without one the autopilot drives and its actions are recorded. Ends when the player finishes (or every car,
    /// with <paramref name="untilAllFinished"/>), or after <paramref name="maxSteps"/> steps from the gate.
    /// </summary>
    /// <param name="rival">a ghost to race against (the world record's): it runs from the gate beside the player.</param>
    public static Result Run(LevelBuild level, string levelId, int seed, RaceReplay replay, int maxSteps,
        bool untilAllFinished = false, float frameTime = 0f, GhostRun rival = null)
    {
        using var host = new HeadlessHost(frameTime > 0f ? frameTime : Time.DefaultFixedDeltaTime);
        Forget();

        var race = HeadlessRace.Build(host.Input, level, seed: seed);
        if (replay != null)
            foreach (var pilot in Runtime.Current.FindObjectsOfType<Autopilot>()) pilot.enabled = false;
        var recorder = new ActionRecorder(Math.Min(maxSteps + 1, ActionRecorder.MaxReplaySteps));
        var ghost = new SceneObject("RankedGhost").AddComponent<GhostRecorder>();
        ghost.car = race.player;
        var gate = new SceneObject("RankedGate").AddComponent<StartGate>();
        gate.race = race;
        gate.recorder = recorder;
        gate.ghost = ghost;
        gate.replay = replay;
        gate.untilAllFinished = untilAllFinished;
        gate.maxSteps = maxSteps;
        if (rival != null)
        {
            gate.rival = new SceneObject("RivalGhost").AddComponent<GhostCar>();
            gate.rival.gameObject.SetActive(false);
            gate.rivalRun = rival;
        }

        int frameSteps = Math.Max(1, (int)MathF.Ceiling(Time.fixedDeltaTime / host.FrameTime));
        long maxFrames = (long)(SettleSteps + maxSteps + 2) * frameSteps + 2;
        for (long f = 0; f < maxFrames; f++)
        {
            if (gate.open && (untilAllFinished ? race.AllFinished : race.player.isRaceCompleted)) break;
            if (gate.open && Time.fixedStepCount - gate.openedAt >= maxSteps) break;
            host.Step();
        }
        recorder.Stop();
        ghost.Stop();

        var manager = race.manager;
        var result = new Result
        {
            playerSteps = manager.FinishStepsOf(race.player),
            finishSteps = race.cars.Select(c => manager.FinishStepsOf(c)).ToArray(),
            places = race.cars.Select(c => c.rank).ToArray(),
            poseHash = gate.poseHash,
            deaths = race.deaths,
            allFinished = race.AllFinished,
            replay = recorder.Take(seed, levelId),
            rivalRan = gate.rivalStarted,
            rivalPosition = gate.rival != null ? gate.rival.Position : default,
        };
        if (result.playerSteps > 0) result.ghost = ghost.Take(levelId, GhostRun.RoadHash(race.road.roadPoints), result.playerSteps);
        Forget();
        return result;
    }

    // The host goes with this call; the race's objects must not stay behind as the current road or player car
    // for whatever runs next in the process (a car still on the road would drive another host's race cues).
    static void Forget()
    {
        MapSplineManager.current = null;
        CheckPointManager.current = null;
        ObstacleSystem.current = null;
        PlayerCarController.Instance = null;
        RaceHooks.Reset();
    }

    /// <summary>Opens the gate on a physics step and hashes every car's pose at every step after it.</summary>
    sealed class StartGate : Component
    {
        public HeadlessRace race;
        public ActionRecorder recorder;
        public GhostRecorder ghost;
        public RaceReplay replay;
        public GhostCar rival;
        public GhostRun rivalRun;
        public bool rivalStarted;
        public bool open;
        public int openedAt;
        public bool untilAllFinished;
        public int maxSteps;
        public ulong poseHash = 14695981039346656037UL;
        int settled;

        protected internal override void FixedUpdate()
        {
            if (!open)
            {
                if (++settled < SettleSteps) return;
                race.Start();
                // The car reads actions on every step, the grid's too: the replay's first one is the step after the gate.
                if (replay != null) race.player.actionSource = new ReplayActions(replay);
                recorder.Begin(race.player);
                ghost.Begin();
                if (rival != null) { rival.Play(rivalRun); rivalStarted = rival.IsPlaying; }
                open = true;
                openedAt = Time.fixedStepCount;
                return;
            }
            // Past the end the run only waits for its frame to end: how many steps that takes is the frame rate's.
            if (untilAllFinished ? race.AllFinished : race.player.isRaceCompleted) return;
            if (Time.fixedStepCount - openedAt >= maxSteps) return;
            foreach (var car in race.cars)
            {
                var body = car.Body;
                var p = body != null ? body.position : car.transform.Position;
                var r = body != null ? body.rotation : car.transform.Rotation;
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(r.X); Mix(r.Y); Mix(r.Z); Mix(r.W);
            }
        }

        void Mix(float v)
        {
            uint bits = (uint)BitConverter.SingleToInt32Bits(v);
            for (int i = 0; i < 4; i++) { poseHash ^= (bits >> (8 * i)) & 0xff; poseHash *= 1099511628211UL; }
        }
    }
}
