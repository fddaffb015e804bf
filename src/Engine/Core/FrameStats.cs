using System.Diagnostics;
using System.Globalization;

namespace Splinerush.Engine;

/// <summary>
/// The frame as the player sees it — the time from one present (buffer swap) to the next, which includes the
/// software rasterizer finishing the picture in the swap — and, second, the CPU time of each frame (engine
/// frame plus drawing up to the swap), the frame rate, and what the frames allocated. <see cref="Finish"/> takes the figures at the last frame, so shutting down (the final save,
/// freeing the window) is not counted.
/// </summary>
public sealed class FrameStats
{
    readonly List<double> cpuMs = new(1 << 14);
    readonly List<double> swapMs = new(1 << 14);
    long lastPresent;
    readonly Stopwatch wall = new();
    long frameStart, allocStart, allocEnd;
    int frames;
    readonly int[] collectionsStart = new int[3], collectionsEnd = new int[3];
    double wallSeconds;
    long peakRss, managedHeap;
    bool finished;
    /// <summary>Frames at the start that are not counted (shader compiles, first uploads).</summary>
    public int warmupFrames = 30;

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    public void EndFrame() => AddFrame(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);

    /// <summary>One frame that took <paramref name="ms"/> of CPU time.</summary>
    public void AddFrame(double ms)
    {
        frames++;
        if (frames == warmupFrames)
        {
            wall.Restart();
            allocStart = GC.GetAllocatedBytesForCurrentThread();
            for (int g = 0; g < 3; g++) collectionsStart[g] = GC.CollectionCount(g);
        }
        if (frames > warmupFrames) cpuMs.Add(ms);
    }

    /// <summary>Call right after the buffers swap: the time since the last swap is the frame the player saw.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        if (lastPresent != 0 && frames > warmupFrames && !finished) swapMs.Add(Stopwatch.GetElapsedTime(lastPresent, now).TotalMilliseconds);
        lastPresent = now;
    }

    /// <summary>One swap-to-swap interval of <paramref name="ms"/> (what <see cref="Presented"/> measures).</summary>
    public void AddSwap(double ms) => swapMs.Add(ms);

    public int Counted => cpuMs.Count;
    public int SwapsCounted => swapMs.Count;

    /// <summary>Swap-to-swap time at fraction <paramref name="p"/> (nearest rank; 0.95 = the 95th percentile).</summary>
    public double SwapPercentile(double p) => PercentileOf(swapMs, p);

    /// <summary>The share of swap-to-swap intervals longer than <paramref name="ms"/>.</summary>
    public double SwapShareOver(double ms)
    {
        if (swapMs.Count == 0) return 0;
        int n = 0;
        foreach (var v in swapMs) if (v > ms) n++;
        return n / (double)swapMs.Count;
    }

    public double SwapMean => swapMs.Count == 0 ? 0 : swapMs.Average();

    /// <summary>Nearest-rank percentile: the smallest sample with at least the fraction <paramref name="p"/> at or below it.</summary>
    public static double PercentileOf(IReadOnlyCollection<double> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Call once after the last frame: reads the allocations, collections and the peak resident memory then.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        wallSeconds = wall.Elapsed.TotalSeconds;
        allocEnd = GC.GetAllocatedBytesForCurrentThread();
        for (int g = 0; g < 3; g++) collectionsEnd[g] = GC.CollectionCount(g);
        peakRss = PeakResidentBytes();
        managedHeap = GC.GetGCMemoryInfo().HeapSizeBytes;
    }

    /// <summary>The most memory the process has held resident so far (0 where the system does not say).</summary>
    public static long PeakResidentBytes()
    {
        try { using var p = Process.GetCurrentProcess(); return p.PeakWorkingSet64; }
        catch (Exception e) when (e is InvalidOperationException or PlatformNotSupportedException or NotSupportedException) { return 0; }
    }

    public double Percentile(double p) => PercentileOf(cpuMs, p);

    /// <summary>Bytes the main thread allocated per counted frame, up to <see cref="Finish"/>.</summary>
    public double BytesPerFrame => cpuMs.Count == 0 ? 0 : (allocEnd - allocStart) / (double)cpuMs.Count;

    public int Collections(int generation) => collectionsEnd[generation] - collectionsStart[generation];

    public long PeakRss => peakRss;

    /// <summary>The figures as lines: swap to swap first (when measured), then the CPU line; invariant culture.</summary>
    public string Report()
    {
        Finish();
        if (cpuMs.Count == 0) return "stats: too few frames to measure";
        var inv = CultureInfo.InvariantCulture;
        double mean = cpuMs.Average();
        double fps = wallSeconds > 0 ? cpuMs.Count / wallSeconds : 0;
        string cpu = string.Format(inv, "stats: {0} frames, CPU per frame mean {1:0.00} ms, 95th percentile {2:0.00} ms, " +
               "99th percentile {3:0.00} ms, {4:0.0} fps, {5:0} bytes allocated per frame, " +
               "{6} gen-0 / {7} gen-1 / {8} gen-2 collections, peak RSS {9:0} MB (managed heap {10:0} MB)",
               cpuMs.Count, mean, Percentile(0.95), Percentile(0.99), fps, BytesPerFrame,
               Collections(0), Collections(1), Collections(2), peakRss / (1024.0 * 1024.0), managedHeap / (1024.0 * 1024.0));
        if (swapMs.Count == 0) return cpu;
        string swap = string.Format(inv, "stats: swap to swap mean {0:0.00} ms, p50 {1:0.00} ms, p95 {2:0.00} ms, p99 {3:0.00} ms, " +
               "{4:0.0} % of frames over 16.7 ms, {5:0.0} fps",
               SwapMean, SwapPercentile(0.5), SwapPercentile(0.95), SwapPercentile(0.99), 100.0 * SwapShareOver(16.7),
               SwapMean > 0 ? 1000.0 / SwapMean : 0);
        return swap + "\n" + cpu;
    }
}
