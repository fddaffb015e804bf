using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;

namespace Splinerush.Game.Editor;

/// <summary>Validation runs the editor makes: a scripted drive from the start, recorded the way every checked race is (<see cref="RankedRace"/>).</summary>
public static class EditorValidation
{
    /// <summary>Physics steps a run may take on a road this long before it counts as not finishing (a crawl at 8 m/s, a minute more).</summary>
    public static int StepsAllowed(float roadMetres) =>
        Math.Min(ActionRecorder.MaxReplaySteps, (int)((roadMetres / 8f + 60f) / Splinerush.Engine.Time.DefaultFixedDeltaTime));

    /// <summary>
    /// Drives the level from the start with the autopilot, seven computer cars on the grid; null when the run did not
    /// finish. It runs in a fresh headless host (which replaces a running one): tests, tools and child processes only.
    /// </summary>
    public static LevelValidation Drive(LevelFile level, int seed = 1)
    {
        var build = LevelBuild.From(LevelCopy.Of(level), "editor", looks: false);
        var run = RankedRace.Run(build, LevelValidation.RecordIdOf(build.courseHash), seed, null, StepsAllowed(build.totalLength));
        if (run.playerSteps <= 0) return null;
        return new LevelValidation { seed = seed, replay = run.replay, authorMs = RaceTime.Milliseconds(run.playerSteps), courseHash = build.courseHash };
    }

    /// <summary>The medal times a validation sets: gold, silver and bronze follow from the author time.</summary>
    public static LevelMedals Medals(LevelValidation v) => MedalTimes.Propose(v.authorMs);
}
