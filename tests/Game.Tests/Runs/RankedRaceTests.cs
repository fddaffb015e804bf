/*
 * Races one level without the game's screens and checks that seed and recorded actions alone
 * decide the outcome. One recorded race is shared by the tests, which replay it at other frame
 * rates, in child processes and under another seed, and compare the outcome as text. A child
 * process runs this same assembly with the ranked command, reads the replay from a temporary file
 * and prints its outcome for the parent to compare.
 */
using System.Diagnostics;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>A race is a pure function of (build, level, seed, the player's actions per step): not of the frame rate, nor of the process.</summary>
public class RankedRaceTests
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why file calls below are written
    /// in full.
    /// </summary>
    const string File = "03-saw-mill.json";
    const int Seed = 4242;
    /// <summary>
    /// 4500 steps, which is 90 seconds at 50 steps a second.
    /// </summary>
    const int MaxSteps = 90 * 50;

    internal static LevelBuild Level(string file = File) => JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file));

    /// <summary>Every car's finish step and place, the deaths and the hash of every car's pose at every step.</summary>
    internal static string Outcome(RankedRace.Result r)
        => $"finish {string.Join(" ", r.finishSteps)} places {string.Join(" ", r.places)} deaths {r.deaths} poses {r.poseHash:x16}";

    /// <summary>
    /// Run once, on first use, and then shared. With null for the replay there are no actions to
    /// follow, and the result brings back the replay it recorded.
    /// </summary>
    static readonly Lazy<RankedRace.Result> recorded = new(() => RankedRace.Run(Level(), File, Seed, null, MaxSteps, untilAllFinished: true));

    [Fact]
    public void ARecordedRaceReplaysTheSameAt30_60And144Fps()
    {
        var original = recorded.Value;
        Assert.True(original.allFinished, Outcome(original));
        Assert.True(original.playerSteps > 0);
        Assert.NotNull(original.replay);
        foreach (float fps in new[] { 30f, 60f, 144f })
        {
            // At 30 fps a frame lasts about 33 ms and spans one or two 20 ms steps; at 144 fps it
            // lasts about 7 ms and many frames hold no step.
            var again = RankedRace.Run(Level(), File, Seed, original.replay, MaxSteps, untilAllFinished: true, frameTime: 1f / fps);
            Assert.Equal(original.playerSteps, again.playerSteps);
            Assert.Equal(Outcome(original), Outcome(again));
        }
    }

    [Fact]
    public void ARecordedRaceReplaysTheSameInOtherProcesses()
    {
        var original = recorded.Value;
        // The random name keeps test runs going on at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"ranked-{Guid.NewGuid():N}.replay");
        System.IO.File.WriteAllBytes(path, original.replay.ToBytes());
        try
        {
            var lines = new[] { Child(path, 30), Child(path, 144) };
            Assert.All(lines, l => Assert.Equal(Outcome(original), l));
        }
        finally { System.IO.File.Delete(path); }
    }

    [Fact]
    public void AnotherSeedGivesAnotherRace()
    {
        var original = recorded.Value;
        // The actions are the same ones, so a different outcome can come from the seed alone.
        var other = RankedRace.Run(Level(), File, Seed + 1, original.replay, MaxSteps, untilAllFinished: true);
        Assert.NotEqual(Outcome(original), Outcome(other));
    }

    [Fact]
    public void TheCompactReplayReadsBackStepForStep()
    {
        var replay = recorded.Value.replay;
        var back = RaceReplay.FromBytes(replay.ToBytes(), ActionRecorder.MaxReplaySteps, out string problem);
        Assert.Null(problem);
        // The pointer's x travels only while it is held: nothing reads it otherwise.
        var expected = replay.steps.Select(s => s.PointerHeld ? s : s with { PointerX = 0f });
        Assert.Equal(expected, back.steps);
    }

    /// <summary>The test assembly as a program: `ranked FILE FPS` replays the file on the level and prints its outcome.</summary>
    internal static string RunChildCommand(string path, float fps)
    {
        // An unreadable replay gives null and a reason. Throwing it ends the child with a failing
        // exit code, and the parent puts the child's error text in its own failure message.
        var replay = RaceReplay.FromBytes(System.IO.File.ReadAllBytes(path), ActionRecorder.MaxReplaySteps, out string problem)
                     ?? throw new InvalidDataException(problem);
        return Outcome(RankedRace.Run(Level(), File, Seed, replay, MaxSteps, untilAllFinished: true, frameTime: 1f / fps));
    }

    static string Child(string path, int fps)
    {
        var start = new ProcessStartInfo(ProcessReplayTests.DotnetHost(), $"\"{typeof(TestProgram).Assembly.Location}\" ranked \"{path}\" {fps}")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory,
        };
        using var p = Process.Start(start)!;
        // Read in the background while standard output is drained; otherwise a child filling the
        // error pipe would block and both processes would wait for ever.
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the child race did not end");
        Assert.True(p.ExitCode == 0, $"child exit {p.ExitCode}: {stderr.Result}");
        // The outcome is the last line that is not empty, so anything printed before it is
        // ignored; Trim drops a carriage return.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();
    }
}
