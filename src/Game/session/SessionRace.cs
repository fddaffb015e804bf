using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Access;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Services.Leaderboard;

namespace Splinerush.Game.Session;

/// <summary>
/// A level-loop race as a pure function of its inputs: this build, the level, the race's set-up (<see cref="RaceSetup"/>),
/// its seed and the player's actions per physics step. <see cref="SetupOf"/> notes the set-up as the session starts a
/// race; <see cref="Run"/> drives the same race again in the game's own session, headless, from a fresh profile made
/// of that set-up — the way the world leaderboards check a run before they rank it.
/// </summary>
public static class SessionRace
{
    public sealed class Result
    {
        /// <summary>The player's race time in physics steps; 0 when the player did not finish.</summary>
        public int playerSteps;
        public int[] finishSteps = Array.Empty<int>();
        public int[] places = Array.Empty<int>();
        /// <summary>The player's ghost, when the player finished.</summary>
        public GhostRun ghost;
        /// <summary>Why the race could not be driven again; null when it was.</summary>
        public string problem;
        /// <summary>The player's actions from the start: what the autopilot drove when no replay was given.</summary>
        public RaceReplay replay;
    }

    /// <summary>The race the session is starting, as a re-drive needs it.</summary>
    public static RaceSetup SetupOf(GamePlayController gp)
    {
        var archived = UserData.current.vehicleArchivedData;
        var upgrade = archived.upgradeDatas.Find(u => u.id == archived.currentBody);
        var data = GameManager.Instance?.data;
        return new RaceSetup
        {
            level = UserData.current.level,
            body = archived.currentBody, wheel = archived.currentWheel, colour = archived.currentColor,
            speedLevel = upgrade?.maxSpeedLevel ?? 0, accelerationLevel = upgrade?.accelerationLevel ?? 0, handlingLevel = upgrade?.handlingLevel ?? 0,
            difficulty = RaceDifficulty.Current.ToString(),
            nitro = data?.nitro ?? 0, shield = data?.shield ?? 0,
            gridSteps = Time.fixedStepCount - gp.levelWokeAtStep,
            placedSteps = gp.gridPlacedAtStep - gp.levelWokeAtStep,
            autoThrottle = AccessSettings.AutoThrottle, steeringAssist = AccessSettings.SteeringAssist,
        };
    }

    /// <summary>
    /// Drives the race of <paramref name="setup"/> and <paramref name="seed"/> again with <paramref name="replay"/> in the
    /// player's seat, in a fresh host and a fresh data folder (deleted after), until the player finishes or
    /// <paramref name="maxSteps"/> steps from the start. The grid is stepped one physics step a frame, so the race starts
    /// on its step exactly; the race itself at <paramref name="frameTime"/> (the step length when not given).
    /// </summary>
    /// <param name="built">tests: sees the scene once it is built, before its first frame.</param>
    /// <param name="replay">the player's actions; without them the autopilot drives and its actions are recorded (benches).</param>
    /// <param name="levelsFolder">where the level files are (the catalogue's folder); the shipped ones when not given.</param>
    /// <param name="looks">build the levels' render meshes (off for a re-drive nobody watches).</param>
    public static Result Run(RaceSetup setup, int seed, RaceReplay replay, int maxSteps, float frameTime = 0f, Action<GameScene.Parts> built = null,
        string levelsFolder = null, bool looks = true)
    {
        string folder = Path.Combine(Path.GetTempPath(), "sr-redrive-" + Guid.NewGuid().ToString("N"));
        var levels = GameScene.Levels;
        if (levelsFolder != null || !looks)
            GameScene.Levels = () => Levels.LevelCatalogue.Assets(levelsFolder).Select(a => { if (a is Levels.JsonLevelAsset j) j.looks = looks; return a; }).ToArray();
        try
        {
            using var host = new HeadlessHost(Time.DefaultFixedDeltaTime, dataPath: folder);
            ResetStatics();
            Profile(setup);
            var scene = GameScene.Build(withAds: false);
            var gp = scene.controller;
            gp.nextRaceSeed = seed;
            gp.compactAfterLevel = false;
            built?.Invoke(scene);
            var data = GameManager.Instance.data;
            data.nitro = setup.nitro;
            data.shield = setup.shield;

            // The level loads in step headless; its parts' clocks run from their wake, so the start waits its grid steps.
            long frames = 0;
            while (gp.levelRoadMap == null && frames++ < 100_000) host.Step();
            if (gp.levelRoadMap == null) return new Result { problem = "the level did not load" };
            gp.HoldGrid();
            while (Time.fixedStepCount - gp.levelWokeAtStep < setup.placedSteps) host.Step();
            if (Time.fixedStepCount - gp.levelWokeAtStep != setup.placedSteps) return new Result { problem = "the cars could not take the grid on their step" };
            gp.LocateVehicles();
            while (Time.fixedStepCount - gp.levelWokeAtStep < setup.gridSteps) host.Step();
            if (Time.fixedStepCount - gp.levelWokeAtStep != setup.gridSteps) return new Result { problem = "the race could not start on its grid step" };
            gp.StartRaceForRedrive();
            if (replay != null) scene.player.actionSource = new ReplayActions(replay);
            else
            {
                var pilot = new SceneObject("Autopilot").AddComponent<Autopilot>();
                pilot.car = scene.player;
                pilot.input = host.Input;
            }
            if (frameTime > 0f) host.FrameTime = frameTime;

            var manager = CarActorManager.Instance;
            var player = scene.player;
            int startedAt = manager.raceStartStep;
            while (!player.isRaceCompleted && Time.fixedStepCount - startedAt < maxSteps) host.Step();
            var cars = gp.carActors;
            var result = new Result
            {
                playerSteps = manager.FinishStepsOf(player),
                finishSteps = cars.Select(c => manager.FinishStepsOf(c)).ToArray(),
                places = cars.Select(c => c.rank).ToArray(),
                replay = gp.actionRecorder.Take(seed, gp.levelId),
            };
            if (result.playerSteps > 0)
                result.ghost = gp.ghostRecorder?.Take(gp.levelId, GhostRun.RoadHash(gp.splineManager.roadPoints), result.playerSteps);
            return result;
        }
        finally
        {
            GameScene.Levels = levels;
            try { Directory.Delete(folder, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a leftover temporary folder is harmless */ }
        }
    }

    /// <summary>Every game static back to a fresh start, as a new launch has them.</summary>
    static void ResetStatics()
    {
        PlayerPrefs.Reload();
        UserData.ResetForTests();
        Settings.Reset();
        Tracker.Reset();
        MainThread.Clear();
        RaceHooks.Reset();
        AdPresenter.Reset();
        RemoteConfigControl.ResetToBuiltInDefaults();
        RemoteConfigControl.time_load_startads = 1;
        LeaderboardSession.Reset();
        GameManager.Instance = null;
        GameStartView.Instance = null;
        PlayerCarController.Instance = null;
    }

    /// <summary>A fresh profile on the set-up's level, with its car, upgrades and settings.</summary>
    static void Profile(RaceSetup setup)
    {
        UserData.Load(true);
        var u = UserData.current;
        u.level = setup.level;
        var archived = u.vehicleArchivedData;
        archived.currentBody = setup.body;
        archived.currentWheel = setup.wheel;
        archived.currentColor = setup.colour;
        if (!archived.unlockedBody.Contains(setup.body)) archived.unlockedBody.Add(setup.body);
        if (!archived.unlockedWheel.Contains(setup.wheel)) archived.unlockedWheel.Add(setup.wheel);
        if (!archived.unlockedColor.Contains(setup.colour)) archived.unlockedColor.Add(setup.colour);
        var upgrade = archived.FindOrAddUpgrade(setup.body);
        upgrade.maxSpeedLevel = setup.speedLevel;
        upgrade.accelerationLevel = setup.accelerationLevel;
        upgrade.handlingLevel = setup.handlingLevel;
        Settings.Set(RaceDifficulty.SettingKey, setup.difficulty);
        AccessSettings.AutoThrottle = setup.autoThrottle;
        AccessSettings.SteeringAssist = setup.steeringAssist;
    }
}
