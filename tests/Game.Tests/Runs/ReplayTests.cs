using Splinerush.Engine;
using Splinerush.Game.Controls;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>A race recorded as its per-step drive actions and its seed, run again from them.</summary>
public class ReplayTests
{
    const int Seed = 11;

    sealed record Outcome(int[] finishSteps, int[] placesById, int playerSteps);

    static Outcome Result(HeadlessRace race) => new(
        race.cars.Select(c => race.manager.FinishStepsOf(c)).ToArray(),
        race.cars.Select(c => c.rank).ToArray(),
        race.manager.FinishStepsOf(race.player));

    /// <summary>One race from the grid to the last finisher; a replay may run at another frame rate.</summary>
    static (Outcome outcome, RaceReplay replay) Run(RaceReplay replay, float frameTime = 1f / 60f)
    {
        using var host = RaceFixture.NewHost(frameTime);
        Rng.Seed(replay?.seed ?? Seed);
        var race = HeadlessRace.Build(host.Input);
        var recorder = new ActionRecorder();
        host.Step(5); // settle on the grid
        if (replay != null)
        {
            race.autopilot.enabled = false;
            race.player.actionSource = new ReplayActions(replay);
        }
        race.Start();
        recorder.Begin(race.player);
        Assert.True(host.StepUntil(() => race.AllFinished, 90f), $"{race.finishOrder.Count} of {race.cars.Length} finished");
        recorder.Stop();
        return (Result(race), recorder.Take(replay?.seed ?? Seed, "test"));
    }

    [Fact]
    public void ARecordedRaceRunsAgainToTheSameTimesAndPlaces()
    {
        var (original, recording) = Run(null);
        Assert.True(original.playerSteps > 0);
        Assert.Contains(recording.steps, s => s.PointerHeld);

        var first = Run(recording);
        var second = Run(recording);
        foreach (var again in new[] { first.outcome, second.outcome })
        {
            Assert.Equal(original.playerSteps, again.playerSteps);
            Assert.Equal(original.finishSteps, again.finishSteps);
            Assert.Equal(original.placesById, again.placesById);
        }
        // The same actions were read again, step for step.
        Assert.Equal(recording.steps.Take(first.replay.steps.Length), first.replay.steps);
    }

    [Fact]
    public void OtherControlsGiveAnotherRace()
    {
        var (original, recording) = Run(null);
        // Let go of the throttle for the first two seconds: the player must finish later. Past the original finish the
        // recording lets go, so the late run holds on there rather than coasting to a stop short of the line.
        var held = recording.steps.Take(original.playerSteps).Last(s => s.PointerHeld);
        var steps = recording.steps.Select((s, i) => i < 100 ? default : i >= original.playerSteps ? held : s);
        var late = new RaceReplay { seed = recording.seed, steps = steps.Concat(Enumerable.Repeat(held, 500)).ToArray() };
        var (other, _) = Run(late);
        Assert.NotEqual(original.playerSteps, other.playerSteps);
    }

    /// <summary>The same on a shipped level with its saws, balls and loose boxes: deaths and respawns come back too.</summary>
    static (int[] finishSteps, int[] places, int deaths, RaceReplay replay) RunLevel(string file, RaceReplay replay)
    {
        using var host = RaceFixture.NewHost(1f / 60f);
        Rng.Seed(replay?.seed ?? Seed);
        var level = Game.Levels.JsonLevelAsset.Load(Path.Combine(Game.Levels.LevelCatalogue.DefaultFolder, file));
        var race = HeadlessRace.Build(host.Input, level);
        var recorder = new ActionRecorder();
        host.Step(5);
        if (replay != null)
        {
            foreach (var pilot in Runtime.Current.FindObjectsOfType<Autopilot>()) pilot.enabled = false;
            race.player.actionSource = new ReplayActions(replay);
        }
        race.Start();
        recorder.Begin(race.player);
        Assert.True(host.StepUntil(() => race.AllFinished, 90f), $"{race.finishOrder.Count} of {race.cars.Length} finished");
        return (race.cars.Select(c => race.manager.FinishStepsOf(c)).ToArray(), race.cars.Select(c => c.rank).ToArray(),
            race.deaths, recorder.Take(replay?.seed ?? Seed, file));
    }

    [Fact]
    public void ARaceOnAShippedLevelRunsAgainToTheSameTimesPlacesAndDeaths()
    {
        const string file = "03-saw-mill.json";
        var original = RunLevel(file, null);
        var again = RunLevel(file, original.replay);
        Assert.Equal(original.finishSteps, again.finishSteps);
        Assert.Equal(original.places, again.places);
        Assert.Equal(original.deaths, again.deaths);
    }

    [Fact]
    public void AReplayIsWrittenInTheOldestVersionThatHoldsItAndReadBack()
    {
        // steps → version written
        var cases = new (DriveActions[] steps, int version)[]
        {
            (new[] { new DriveActions { Throttle = true } }, 1),
            (new[] { new DriveActions { Brake = true }, new DriveActions { Throttle = true } }, 2),
            (new[] { new DriveActions { Throttle = true }, new DriveActions { BackToCheckpoint = true, Brake = true } }, 3),
        };
        foreach (var (steps, version) in cases)
        {
            var bytes = new RaceReplay { steps = steps }.ToBytes();
            Assert.Equal(version, BitConverter.ToUInt16(Unzip(bytes), 4));
            var back = RaceReplay.FromBytes(bytes, 10, out string problem);
            Assert.Null(problem);
            Assert.Equal(steps, back.steps);
        }
        // A version-2 body with the back flag is damaged: version 2 had no such flag.
        var raw = Unzip(new RaceReplay { steps = new[] { new DriveActions { BackToCheckpoint = true } } }.ToBytes());
        raw[4] = 2;
        Assert.Null(RaceReplay.FromBytes(Zip(raw), 10, out string why));
        Assert.Contains("unknown flags", why);
    }

    static byte[] Unzip(byte[] packed)
    {
        using var gz = new System.IO.Compression.GZipStream(new MemoryStream(packed), System.IO.Compression.CompressionMode.Decompress);
        using var o = new MemoryStream();
        gz.CopyTo(o);
        return o.ToArray();
    }

    static byte[] Zip(byte[] raw)
    {
        using var o = new MemoryStream();
        using (var gz = new System.IO.Compression.GZipStream(o, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) gz.Write(raw);
        return o.ToArray();
    }
}
