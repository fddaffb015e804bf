using Splinerush.Game.Levels;

namespace Splinerush.Game.Editor;

/// <summary>
/// The proof a level can be finished: a run from the start to the finish in one go, as the player's actions per physics
/// step and the race seed, and its time, which becomes the author time. Races are a pure function of those inputs
/// (<see cref="RankedRace"/>), so anyone can drive the replay again and see the same time.
/// </summary>
public sealed class LevelValidation
{
    public int AuthorMs { get; }
    public double AuthorSeconds => AuthorMs / 1000.0;
    /// <summary>The validating run: its seed and the player's actions from the start gate on.</summary>
    public RaceReplay Replay { get; }
    /// <summary>The course the run was driven on (<see cref="LevelBuild.CourseHash"/>).</summary>
    public ulong CourseHash { get; }
    /// <summary>The medal times that follow from the author time.</summary>
    public LevelMedals Medals { get; }

    public LevelValidation(int authorMs, RaceReplay replay, ulong courseHash)
    {
        AuthorMs = authorMs;
        Replay = replay;
        CourseHash = courseHash;
        Medals = MedalTimes.Propose(authorMs);
    }

    /// <summary>Physics steps a run may take on a road this long before it counts as not finishing (a crawl at 8 m/s, a minute more).</summary>
    public static int StepsAllowed(float roadMetres) =>
        Math.Min(ActionRecorder.MaxReplaySteps, (int)((roadMetres / 8f + 60f) / Splinerush.Engine.Time.DefaultFixedDeltaTime));

    /// <summary>Drives the level from the start with the autopilot, seven computer cars on the grid; null when the run did not finish.</summary>
    public static LevelValidation Drive(LevelFile level, int seed = 1)
    {
        var build = LevelBuild.From(LevelCopy.Of(level), "editor", looks: false);
        var run = RankedRace.Run(build, LevelId(build.courseHash), seed, null, StepsAllowed(build.totalLength));
        return run.playerSteps > 0 ? new LevelValidation(RaceTime.Milliseconds(run.playerSteps), run.replay, build.courseHash) : null;
    }

    /// <summary>A run recorded elsewhere (the editor's test drive) as the validation, once it is driven again to the same time.</summary>
    public static LevelValidation FromRun(LevelFile level, RaceReplay replay, int claimedMs, out string reason)
        => Confirm(level, replay, claimedMs, out reason) ? new LevelValidation(claimedMs, replay, LevelBuild.CourseHash(level)) : null;

    /// <summary>
    /// Drives <paramref name="replay"/> again on <paramref name="level"/> headless and checks it finishes in exactly
    /// <paramref name="claimedMs"/>; false with a one-line reason otherwise. Bounded: the run stops at the steps the
    /// replay holds plus a little, so a replay that never finishes cannot hold the game.
    /// </summary>
    public static bool Confirm(LevelFile level, RaceReplay replay, int claimedMs, out string reason)
    {
        if (replay?.steps == null || replay.steps.Length == 0) { reason = "the level carries no run that finishes it"; return false; }
        if (replay.steps.Length > ActionRecorder.MaxReplaySteps) { reason = "the validating run is too long"; return false; }
        LevelBuild build;
        try { build = LevelBuild.From(LevelCopy.Of(level), "validation", looks: false); }
        catch (LevelLoadException e) { reason = "the level can't be used: " + e.Message; return false; }
        var run = RankedRace.Run(build, LevelId(build.courseHash), replay.seed, replay, replay.steps.Length + 50);
        if (run.playerSteps == 0) { reason = "the validating run does not reach the finish"; return false; }
        int ms = RaceTime.Milliseconds(run.playerSteps);
        if (ms != claimedMs) { reason = $"the validating run finishes in {RaceTime.TextOfMilliseconds(ms)}, not the claimed {RaceTime.TextOfMilliseconds(claimedMs)}"; return false; }
        reason = null;
        return true;
    }

    static string LevelId(ulong courseHash) => "custom-" + courseHash.ToString("x16");
}
