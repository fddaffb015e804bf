/*
 * Races the shipped levels without a screen and checks that eight cars finish and that leaving out
 * the render meshes does not change the race. Both paths seed Rng before the level is loaded,
 * build a HeadlessRace on the host's input, step five frames, start the race and then step the
 * host at 0.02 s. EightCarsFinish runs until the last car is done or time is up, while RaceTrace
 * runs a fixed number of steps and turns the result into text to compare.
 */
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Levels;

/// <summary>Every shipped level raced by eight computer-driven cars with the real physics: all of them finish.</summary>
public class LevelRaceTests
{
    /// <summary>Simulated seconds a race may take; the levels are made for 30–60 s.</summary>
    const float MaxRaceSeconds = 90f;
    readonly ITestOutputHelper output;
    public LevelRaceTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// Used only in the failure message, to show where an unfinished car stands on the road and
    /// whether it is still alive.
    /// </summary>
    static string Describe(CarActor c)
    {
        var m = c.vehicleMovement;
        var rp = m.roadPoints[m.currentPointIndex];
        return $"car {c.id} at {c.Progress:F0} m (spline {rp.lateralIndex}, offset {m.currentLateralOffset:F1} of {m.maxLateralOffset:F1}, " +
            $"{m.surfaceSpeed:F1} m/s, alive {c.isAlive}, at {c.transform.Position}, road {rp.position})";
    }

    /// <summary>
    /// Gives one test case per file in the catalogue, so a newly listed level is raced without a
    /// change here.
    /// </summary>
    public static IEnumerable<object[]> Levels() => LevelCatalogue.FileNames().Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Levels))]
    public void EightCarsFinish(string file)
    {
        using var host = RaceFixture.NewHost(0.02f);
        // The sum of the character codes gives each file name a seed that stays the same between
        // runs, which string.GetHashCode does not.
        Rng.Seed(file.Sum(c => c));
        var level = JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file));
        var race = HeadlessRace.Build(host.Input, level);
        host.Step(5);
        race.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // 90 s at 0.02 s a step allows 4500 steps. The step must match the one given to the host,
        // or the times below are wrong.
        int steps = 0, max = (int)(MaxRaceSeconds / 0.02f);
        float playerTime = 0f;
        while (!race.AllFinished && steps < max)
        {
            host.Step();
            steps++;
            // Zero means not finished yet, so only the first step on which the player is done sets
            // the time.
            if (playerTime == 0f && race.player.isRaceCompleted) playerTime = steps * 0.02f;
        }
        clock.Stop();
        float raceLength = race.road.roadPoints[race.endPoint].progress - race.road.roadPoints[race.startPoint].progress;
        // Written before the assertion so that the figures also appear for a race that fails.
        output.WriteLine($"{file}: {raceLength:F0} m, player {playerTime:F1} s, all {steps * 0.02f:F1} s, {race.deaths} deaths, " +
            $"{clock.Elapsed.TotalMilliseconds:F0} ms ({steps * 0.02f / clock.Elapsed.TotalSeconds:F0}x real time)");
        Assert.True(race.AllFinished, $"{file}: {race.finishOrder.Count} of 8 finished in {MaxRaceSeconds} s; " +
            string.Join(", ", race.cars.Where(c => !c.isRaceCompleted).Select(Describe)));
        // The cars drove through the trigger before the finish: the hidden flags are up.
        var props = race.map.transform.Find("Props");
        // The list is checked for being non-empty first, because Assert.All passes on an empty
        // one.
        var flags = Enumerable.Range(0, props.ChildCount).Select(i => props.GetChild(i)).Where(t => t.gameObject.name.StartsWith("finishFlag")).ToList();
        Assert.NotEmpty(flags);
        Assert.All(flags, f => Assert.True(f.gameObject.GetComponentInChildren<Splinerush.Engine.Rendering.MeshRenderer>().enabled));
    }

    /// <summary>
    /// Runs 1500 steps, or 30 simulated seconds, from a fixed seed. The R format writes a float so
    /// that it reads back to the same value, so even the smallest drift in a position changes the
    /// text.
    /// </summary>
    static string RaceTrace(string file, bool looks)
    {
        using var host = RaceFixture.NewHost(0.02f);
        Rng.Seed(7);
        var level = JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file), looks);
        var race = HeadlessRace.Build(host.Input, level);
        host.Step(5);
        race.Start();
        host.Step(1500);
        return string.Join("; ", race.cars.Select(c => $"{c.id} {c.transform.Position.X:R} {c.transform.Position.Y:R} {c.transform.Position.Z:R} {c.isAlive}"))
            + " | " + string.Join(",", race.finishOrder.Select(c => c.id)) + $" | {race.deaths}";
    }

    // A race no one watches is built without render meshes; it must be the same race to the bit.
    [Theory]
    [InlineData("03-saw-mill.json")]
    [InlineData("18-turbine-coast.json")]
    public void ALevelWithoutItsLooksRacesTheSame(string file)
    {
        var without = JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file), looks: false);
        // Makes sure the build really has no meshes; otherwise the comparison below could pass by
        // racing two equal builds.
        Assert.Equal(0, without.road.triangleCount);
        Assert.Equal(0, without.scenery.triangleCount);
        Assert.Equal(RaceTrace(file, looks: true), RaceTrace(file, looks: false));
    }
}
