/*
 * Measures how computer cars fare at the saw over twenty seeded races and prints the tallies and
 * the wall time. It asserts nothing, so only an exception makes it fail.
 */
using Splinerush.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.RaceActors;

public class RaceProbe
{
    readonly ITestOutputHelper output;
    public RaceProbe(ITestOutputHelper o) => output = o;

    [Fact]
    public void Probe()
    {
        int passes = 0, fails = 0, playerDeaths = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        float simulated = 0f;
        for (int seed = 1; seed <= 20; seed++)
        {
            using var host = RaceFixture.NewHost(0.02f);
            Rng.Seed(seed);
            var race = HeadlessRace.Build(host.Input);
            host.Step(5);
            race.Start();
            var died = new bool[8];
            // The copy k is needed because a for loop shares one i between its closures. Deaths
            // count only up to 20 m past the saw.
            for (int i = 0; i < 8; i++) { int k = i; race.cars[i].OnDie += () => { if (race.cars[k].Progress < race.level.saw.progress + 20f) died[k] = true; }; }
            float sawEnd = race.level.saw.progress + 15f;
            int steps = 0;
            // Stops once the computer cars are 15 m past the saw, or after 1500 steps, which is 30
            // simulated seconds.
            while (steps < 1500 && !race.cars.Skip(1).All(c => c.Progress > sawEnd)) { host.Step(); steps++; }
            simulated += steps * 0.02f;
            for (int i = 1; i < 8; i++) if (died[i]) fails++; else passes++;
            if (died[0]) playerDeaths++;
            output.WriteLine($"seed {seed}: steps {steps} died {string.Join("", died.Select(d => d ? "X" : "."))}");
        }
        output.WriteLine($"passes {passes} fails {fails} playerDeaths {playerDeaths} wall {sw.ElapsedMilliseconds} ms for {simulated:F0} s");
    }
}
