using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Splinerush.Bench;

/// <summary>
/// One physics step of a race (8 cars on 4 wheels each on a 4 km road mesh).
/// <c>Step</c> gives BenchmarkDotNet's mean and bytes allocated per step; <c>Steps5000</c> times every
/// step of a long run and prints the mean, p99 and bytes per step after warm-up at the end.
/// Run: dotnet run -c Release --project bench -- --filter *PhysicsBench*
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    PhysicsBenchScene scene;
    readonly double[] stepTimes = new double[5000];
    double lastMean, lastP99, lastBytes;

    [GlobalSetup]
    public void Setup()
    {
        scene = new PhysicsBenchScene();
        for (int i = 0; i < 3000; i++) { scene.Drive(); scene.Step(); } // warm-up: JIT tiers, caches, pools
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (lastMean > 0)
            Console.WriteLine($"// physics step over 5000 steps: mean {lastMean:F4} ms, p99 {lastP99:F4} ms, {lastBytes:F2} bytes/step, {scene.GroundedWheels()}/32 wheels grounded, {scene.respawns} respawns");
        scene.Dispose();
    }

    [Benchmark]
    public void Step()
    {
        scene.Drive();
        scene.Step();
    }

    [Benchmark(OperationsPerInvoke = 5000)]
    public void Steps5000()
    {
        long bytes = 0;
        for (int i = 0; i < stepTimes.Length; i++)
        {
            scene.Drive();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Step();
            stepTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        double sum = 0;
        foreach (var t in stepTimes) sum += t;
        lastMean = sum / stepTimes.Length;
        Array.Sort(stepTimes);
        lastP99 = stepTimes[(int)(stepTimes.Length * 0.99)];
        lastBytes = bytes / (double)stepTimes.Length;
    }
}
