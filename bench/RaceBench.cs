using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Splinerush.Engine;
using Splinerush.Game;

namespace Splinerush.Bench;

/// <summary>A full eight-car race on the proving level, headless: one operation is one whole race.</summary>
[MemoryDiagnoser]
public class RaceBench
{
    [Benchmark]
    public float FullRace() => RaceThroughput.RunRace(seed: 1, out _);
}

/// <summary>
/// The race-throughput run: simulated race seconds per wall-clock second on one core, and bytes
/// allocated per physics step once the race is warmed up.
/// </summary>
public static class RaceThroughput
{
    public const float Step = 0.02f;
    public const float MaxRaceSeconds = 90f;

    /// <summary>Runs one race to the last finisher; returns the simulated seconds.</summary>
    public static float RunRace(int seed, out int steps)
    {
        using var host = new HeadlessHost(Step);
        Rng.Seed(seed);
        var race = HeadlessRace.Build(host.Input);
        host.Step(5);
        race.Start();
        steps = 0;
        int max = (int)(MaxRaceSeconds / Step);
        while (!race.AllFinished && steps < max) { host.Step(); steps++; }
        return steps * Step;
    }

    public static int Run(TextWriter output, int races = 5)
    {
        Log.WriteToStdErr = false;
        for (int i = 0; i < 3; i++) RunRace(seed: 90 + i, out _); // JIT tiers and first-use costs
        float simulated = 0f;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < races; i++) simulated += RunRace(seed: i + 1, out _);
        sw.Stop();
        output.WriteLine($"race: {races} races, {simulated:F1} s simulated in {sw.Elapsed.TotalSeconds:F2} s wall = {simulated / sw.Elapsed.TotalSeconds:F0}x real time");

        // Allocation per step in the middle of a race, after a warm-up of the same race.
        using (var host = new HeadlessHost(Step))
        {
            Rng.Seed(7);
            var race = HeadlessRace.Build(host.Input);
            host.Step(5);
            race.Start();
            host.Step(250);
            const int measured = 500;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(measured);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine($"race: {bytes / (double)measured:F1} bytes allocated per physics step over {measured} steps after warm-up (finished: {race.finishOrder.Count})");
        }
        return 0;
    }
}
