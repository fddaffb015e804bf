using System.Diagnostics;
using Splinerush.Engine;
using Splinerush.Game.Race;

namespace Splinerush.Bench;

/// <summary>
/// One physics step with 8 cars racing the test track: mean and 99th-percentile time and the bytes
/// allocated per step after warm-up. Run: dotnet run -c Release --project bench -- road [rounds]
/// </summary>
public static class RoadBench
{
    const int Cars = 8;
    const int WarmUpSteps = 300;
    const int StepsPerRound = 1200; // about 24 s of racing: start, curve, hill, jump and half-pipe

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        using var host = new HeadlessHost(frameTime: 0.02f);
        var track = TestTrack.Build();
        var asset = new CarPhysicsAsset();
        var drivers = new ProvingDriver[Cars];
        for (int i = 0; i < Cars; i++)
            drivers[i] = ProvingDriver.Spawn(track, asset, track.startPoint - (i / 2) * 4, i % 2 == 0 ? -2f : 2f, "Car" + i);

        var times = new List<double>(rounds * StepsPerRound);
        long bytes = 0, measuredSteps = 0;
        var sw = new Stopwatch();
        for (int round = 0; round <= rounds; round++)
        {
            if (round > 0) Replace(track, asset, drivers);
            bool warmUp = round == 0;
            int steps = warmUp ? WarmUpSteps : StepsPerRound;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int s = 0; s < steps; s++)
            {
                sw.Restart();
                host.Runtime.Frame(0.02f);
                sw.Stop();
                if (!warmUp) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (!warmUp) { bytes += after - before; measuredSteps += steps; }
        }
        times.Sort();
        double mean = times.Average();
        double p99 = times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.99) - 1)];
        int fallen = drivers.Count(d => d.fallen);
        Console.WriteLine($"road step, {Cars} cars, {measuredSteps} steps: mean {mean * 1000:F1} µs, p99 {p99 * 1000:F1} µs, " +
                          $"{(double)bytes / measuredSteps:F1} B/step allocated, {20.0 / mean:F0}x real time; fallen in last round: {fallen}");

        // The game's own share: drivers, drive train and road movement (with their ray casts), the
        // physics world's step taken out. Cars stand still then, but every step does its full work.
        Replace(track, asset, drivers);
        for (int s = 0; s < 100; s++) host.Runtime.Frame(0.02f);
        var world = host.Runtime.FixedSystems.ToArray();
        host.Runtime.FixedSystems.Clear();
        times.Clear();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < StepsPerRound; s++)
        {
            sw.Restart();
            host.Runtime.Frame(0.02f);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        host.Runtime.FixedSystems.AddRange(world);
        times.Sort();
        Console.WriteLine($"  of which drivers + drive train + movement: mean {times.Average() * 1000:F1} µs, " +
                          $"p99 {times[(int)(times.Count * 0.99) - 1] * 1000:F1} µs, {(double)(b1 - b0) / StepsPerRound:F1} B/step");
        return 0;
    }

    /// <summary>Back to the grid between rounds (outside the timing).</summary>
    static void Replace(TestTrack track, CarPhysicsAsset asset, ProvingDriver[] drivers)
    {
        for (int i = 0; i < drivers.Length; i++)
        {
            var d = drivers[i];
            int point = track.startPoint - (i / 2) * 4;
            var p = track.road.roadPoints[point];
            var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, p.rotation);
            var right = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, p.rotation);
            var rb = d.movement.targetRigidbody;
            rb.position = p.position + right * (i % 2 == 0 ? -2f : 2f) + up * (asset.RestHeight() + 0.05f);
            rb.rotation = p.rotation;
            d.wheels.ResetState();
            d.movement.ResetState();
            d.movement.SetStartRotation(p.rotation);
            d.movement.SetCurrentRoadPointIndex(point);
            d.fallen = false;
        }
    }
}
