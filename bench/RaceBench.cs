using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;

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
    public static float RunRace(int seed, out int steps) => RunRace(seed, out steps, out _);

    /// <summary>As <see cref="RunRace(int, out int)"/>, also counting the physics world's time and quiet steps.</summary>
    public static float RunRace(int seed, out int steps, out PhysicsShare share)
    {
        using var host = new HeadlessHost(Step);
        Rng.Seed(seed);
        var race = HeadlessRace.Build(host.Input);
        var timed = TimedFixedSystems.Wrap();
        host.Step(5);
        race.Start();
        var (steps0, quiet0) = Physics.StepCounts;
        steps = 0;
        int max = (int)(MaxRaceSeconds / Step);
        while (!race.AllFinished && steps < max) { host.Step(); steps++; }
        var (steps1, quiet1) = Physics.StepCounts;
        share = new PhysicsShare(timed.Ticks, steps1 - steps0, quiet1 - quiet0);
        return steps * Step;
    }

    /// <summary>The figure is for one core: the process keeps to the core it started on.</summary>
    static void PinToOneCore(TextWriter output)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return;
        try
        {
            int core = Thread.GetCurrentProcessorId() % Environment.ProcessorCount;
            Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)(1L << core);
            output.WriteLine($"race: pinned to core {core}");
        }
        catch (Exception e) { output.WriteLine($"race: not pinned ({e.Message})"); }
    }

    public static int Run(TextWriter output, int races = 5, int rounds = 3)
    {
        Log.WriteToStdErr = false;
        PinToOneCore(output);
        for (int i = 0; i < 3; i++) RunRace(seed: 90 + i, out _); // JIT tiers and first-use costs
        // The machine is shared: the best of a few rounds is the figure least disturbed by others.
        double best = 0; float simulated = 0f; double wall = 0; long physicsTicks = 0; int physicsSteps = 0, quietSteps = 0;
        for (int round = 0; round < rounds; round++)
        {
            float sim = 0f; long ticks = 0; int st = 0, quiet = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < races; i++)
            {
                sim += RunRace(seed: i + 1, out _, out var share);
                ticks += share.ticks; st += share.steps; quiet += share.quietSteps;
            }
            sw.Stop();
            double x = sim / sw.Elapsed.TotalSeconds;
            output.WriteLine($"race: round {round + 1}: {x:F0}x real time");
            if (x <= best) continue;
            best = x; simulated = sim; wall = sw.Elapsed.TotalSeconds; physicsTicks = ticks; physicsSteps = st; quietSteps = quiet;
        }
        double physicsSeconds = physicsTicks / (double)Stopwatch.Frequency;
        output.WriteLine($"race: {races} races, {simulated:F1} s simulated in {wall:F2} s wall = {best:F0}x real time (best of {rounds} rounds)");
        output.WriteLine($"race: physics world {physicsSeconds / wall * 100:F0}% of the wall time, {physicsSeconds / physicsSteps * 1e3:F3} ms per step, " +
                         $"{quietSteps * 100.0 / physicsSteps:F0}% quiet steps ({quietSteps} of {physicsSteps})");

        // Allocation per step in the middle of a race, after a warm-up of the same race; then over the rest
        // of it (the pile scattering, the finish), where the world's tables have all reached their size.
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
            const int later = 1000;
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(later);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine($"race: {bytes / (double)later:F1} bytes allocated per physics step over the next {later} steps (finished: {race.finishOrder.Count})");
        }
        return 0;
    }
}

/// <summary>Wall time spent in the physics world and its step counts over a race.</summary>
public readonly record struct PhysicsShare(long ticks, int steps, int quietSteps);

/// <summary>Wraps the runtime's physics-step systems (the physics world) with a stopwatch.</summary>
public sealed class TimedFixedSystems : IFixedStepSystem
{
    readonly IFixedStepSystem inner;
    long ticks;
    TimedFixedSystems next;

    TimedFixedSystems(IFixedStepSystem inner) { this.inner = inner; }

    public long Ticks { get { long t = 0; for (var s = this; s != null; s = s.next) t += s.ticks; return t; } }

    /// <summary>Replaces each registered physics-step system with a timed one; returns the first (it sums them all).</summary>
    public static TimedFixedSystems Wrap()
    {
        _ = Physics.gravity; // the world registers itself on first use
        var list = Runtime.Current.FixedSystems;
        TimedFixedSystems first = null, last = null;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is TimedFixedSystems) continue;
            var t = new TimedFixedSystems(list[i]);
            list[i] = t;
            if (first == null) first = t; else last.next = t;
            last = t;
        }
        return first ?? new TimedFixedSystems(new NoStep());
    }

    public void FixedStep(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.FixedStep(dt);
        ticks += Stopwatch.GetTimestamp() - t0;
    }

    sealed class NoStep : IFixedStepSystem { public void FixedStep(float dt) { } }
}
