using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services.Leaderboard;

namespace Splinerush.Game.Session;

/// <summary>
/// The player's own runs: the race time of the finish, the level's best time in the progress record, and the
/// ghost of the best run, recorded in every race and shown in the next ones of the level.
/// </summary>
public partial class GamePlayController
{
    public const string prefsKey_Ghost = "ghost";

    public GhostRecorder ghostRecorder;
    public GhostCar ghostCar;
    /// <summary>The current level's lasting name (best times and ghost files are kept under it).</summary>
    public string levelId = "";
    public ulong roadHash;
    /// <summary>The stored ghost of this level, when a usable one exists.</summary>
    public GhostRun levelGhost;
    /// <summary>The player's race time in physics steps in this level; 0 until the finish.</summary>
    public int playerRaceSteps;
    public bool playerNewBest;
    /// <summary>Milliseconds of the level's best time before this race's finish was offered; 0 when none.</summary>
    public int previousBestMs;
    /// <summary>The player's actions from the start gate, for the world leaderboards.</summary>
    public readonly ActionRecorder actionRecorder = new();
    /// <summary>The seed of this level's race draws.</summary>
    public int raceSeed;
    /// <summary>A re-drive: the seed the next level races with, in place of a new one.</summary>
    public int? nextRaceSeed;
    /// <summary>The physics step count when this level's parts woke: its obstacles' clocks run from then.</summary>
    public int levelWokeAtStep;
    /// <summary>The race under way as the world leaderboards re-drive it (with the seed and the actions).</summary>
    public RaceSetup raceSetup;
    /// <summary>A video's reward changed the stock during the race: no re-drive could know it, so the race is not submitted.</summary>
    public bool stockChangedInRace;
    Action onLevelWake;
    /// <summary>The last ghost write, so a test (or the next write) can wait for it.</summary>
    public Task ghostWrite = Task.CompletedTask;

    public static bool GhostsOn => PlayerPrefs.GetInt(prefsKey_Ghost, 1) == 1;

    // A best run finished just before quitting is still being written: give it a moment.
    protected internal override void OnApplicationQuit()
    {
        try { ghostWrite.Wait(2000); } catch (AggregateException e) { Log.Warning($"Ghost: the best run was not kept: {e.GetBaseException().Message}"); }
    }

    void RunsOnNewLevel(int level)
    {
        // Before the level is built: its turbines draw their start angles from the race's stream as they wake.
        raceSeed = nextRaceSeed ?? RaceRng.NewSeed();
        nextRaceSeed = null;
        RaceRng.Seed(raceSeed);
        if (levelCollection != null) levelCollection.BeforeWake = onLevelWake ??= OnLevelWake;
        levelId = levelCollection != null ? levelCollection.IdFor(level) : "";
        recordId = mode.RecordId(levelId);
        levelGhost = null;
        playerRaceSteps = 0;
        playerNewBest = false;
        ghostRecorder?.Stop();
        ghostCar?.StopPlaying();
    }

    // On a worker the level can take any number of steps to load, with the old field still driving: the race's draws
    // start again as its parts wake (turbines draw their angles then), and its grid time is counted from here.
    void OnLevelWake()
    {
        RaceRng.Seed(raceSeed);
        levelWokeAtStep = Time.fixedStepCount;
    }

    void RunsOnLevelReady()
    {
        // A player's own level keeps its runs under its course: a changed road starts fresh.
        if (mode.kind == Trial.PlayKind.MyLevel && levelRoadMap != null) levelId = recordId = Levels.LevelValidation.RecordIdOf(levelRoadMap.courseHash);
        roadHash = GhostRun.RoadHash(splineManager.roadPoints, levelRoadMap != null ? levelRoadMap.courseHash : 0);
        levelGhost = string.IsNullOrEmpty(recordId) ? null : GhostStore.Load(recordId, roadHash);
        AgreeWithGhost();
    }

    // The ghost is written at the finish, the best time with the next save: a game ended in between leaves a ghost
    // faster than the stored best. The ghost is proof of that run, so the best time follows it.
    void AgreeWithGhost()
    {
        if (levelGhost == null || levelGhost.raceSteps <= 0) return;
        int ghostMs = RaceTime.Milliseconds(levelGhost.raceSteps);
        if (!BestTimes.current.OfferBestTime(recordId, ghostMs)) return;
        Log.Info($"Best time of '{recordId}' taken from its ghost: {ghostMs} ms.");
        ProgressSaver.Request();
    }

    void RunsOnRaceStart()
    {
        ghostRecorder?.Begin();
        if (playerCar is PlayerCarController player) actionRecorder.Begin(player);
        raceSetup = SessionRace.SetupOf(this);
        stockChangedInRace = false;
        LeaderboardSession.LastPlace = null;
        if (ghostCar == null) return;
        // RACE THE RECORD: the world record's ghost, fetched for this level, drives in place of the player's own.
        // Checked against the road as it stands now: the record was driven on the level as a ranked race builds it,
        // and the stored roadHash is taken before the session's road is final (own ghost files are keyed by it).
        var record = LeaderboardSession.TakeRecordGhost(levelId, GhostRun.RoadHash(splineManager.roadPoints));
        if (record != null)
        {
            ghostCar.Build(currentBodyData, currentWheelData);
            ghostCar.Play(record);
        }
        else if (levelGhost != null && GhostsOn)
        {
            ghostCar.Build(currentBodyData, currentWheelData);
            ghostCar.Play(levelGhost);
        }
        else ghostCar.StopPlaying();
    }

    /// <summary>The settings switch: hides the ghost at once, and no later race shows one.</summary>
    public void SetGhostShown(bool on)
    {
        if (!on) ghostCar?.StopPlaying();
    }

    void RunsOnPlayerFinish(IReadOnlyList<int> splitTimes = null)
    {
        var manager = CarActorManager.Instance;
        playerRaceSteps = manager != null ? manager.FinishStepsOf(playerCar) : 0;
        ghostRecorder?.Stop();
        actionRecorder.Stop();
        // A Time Trial is the car alone: not a race of the field the leaderboard re-drives.
        // Nor is the match presentation (its grid swaps the player's slot), nor a race a video's reward topped up.
        if (!mode.IsTrial && !isMultiPlayer && !stockChangedInRace && playerRaceSteps > 0 && LeaderboardSession.On)
            _ = LeaderboardSession.SubmitRace(levelCollection?.FileFor(UserData.current.level), raceSeed,
                actionRecorder.Take(raceSeed, levelId), playerRaceSteps, GameManager.Instance?.data?.name, raceSetup);
        if (playerRaceSteps <= 0 || string.IsNullOrEmpty(recordId)) return;
        previousBestMs = BestTimes.current.BestTimeOf(recordId);
        playerNewBest = BestTimes.current.OfferBestTime(recordId, RaceTime.Milliseconds(playerRaceSteps), splitTimes);
        if (playerNewBest) splits.Reset(splits.Gates, BestTimes.current.SplitsOf(recordId));
        // Only the best run is kept as the ghost: a slower one never replaces it, also when the old ghost file was refused.
        if (levelGhost != null && levelGhost.raceSteps <= playerRaceSteps) return;
        if (previousBestMs > 0 && !playerNewBest) return;
        var run = ghostRecorder?.Take(recordId, roadHash, playerRaceSteps);
        if (run == null) return;
        levelGhost = run;
        // Off the main thread in a window: a flushed write can take longer than a frame.
        var before = ghostWrite;
        ghostWrite = Application.isHeadless
            ? Task.FromResult(GhostStore.Save(run))
            : before.ContinueWith(_ => GhostStore.Save(run), TaskScheduler.Default);
    }
}
