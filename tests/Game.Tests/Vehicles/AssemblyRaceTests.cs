/*
 * Drives one seeded race in a headless host with cars built from the default catalogue, stepping
 * the host until everyone has finished or a step limit is reached, then judges the finish order.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Splinerush.Game.Vehicles;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Vehicles;

/// <summary>Cars assembled from catalogue parts drive the race like the plain test cars.</summary>
public class AssemblyRaceTests
{
    readonly ITestOutputHelper output;
    public AssemblyRaceTests(ITestOutputHelper o) => output = o;

    [Fact]
    public void AssembledCarsRaceToTheFinish()
    {
        using var host = RaceFixture.NewHost(0.02f);
        Rng.Seed(3);
        var race = HeadlessRace.Build(host.Input, parts: VehicleCatalogue.Default);
        host.Step(5);
        race.Start();
        int steps = 0;
        // The cap of 6000 turns a car that never arrives into a failed assertion below, where the
        // loop would otherwise run forever.
        while (steps < 6000 && !race.AllFinished) { host.Step(); steps++; }
        output.WriteLine($"steps {steps} finished {race.finishOrder.Count} deaths {race.deaths} player {race.player.Progress:F0}");
        Assert.True(race.finishOrder.Contains(race.player), "the player's car finishes");
        // One car may be missing from the order, but not the player's, which the assertion above
        // already requires.
        Assert.True(race.finishOrder.Count >= race.cars.Length - 1, $"only {race.finishOrder.Count} of {race.cars.Length} finished");
    }
}
