using System.Diagnostics;

namespace Splinerush.Engine;

/// <summary>
/// CPU time of each frame (engine frame plus drawing, not the wait for the display), the frame rate, and what the
/// frames allocated. <see cref="Finish"/> takes the figures at the last frame, so shutting down (the final save,
/// freeing the window) is not counted.
/// </summary>
public sealed class FrameStats
{
    readonly List<double> cpuMs = new(1 << 14);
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

    public int Counted => cpuMs.Count;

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

    public double Percentile(double p)
    {
        if (cpuMs.Count == 0) return 0;
        var sorted = cpuMs.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Bytes the main thread allocated per counted frame, up to <see cref="Finish"/>.</summary>
    public double BytesPerFrame => cpuMs.Count == 0 ? 0 : (allocEnd - allocStart) / (double)cpuMs.Count;

    public int Collections(int generation) => collectionsEnd[generation] - collectionsStart[generation];

    public long PeakRss => peakRss;

    public string Report()
    {
        Finish();
        if (cpuMs.Count == 0) return "stats: too few frames to measure";
        double mean = cpuMs.Average();
        double fps = wallSeconds > 0 ? cpuMs.Count / wallSeconds : 0;
        return $"stats: {cpuMs.Count} frames, CPU per frame mean {mean:0.00} ms, 95th percentile {Percentile(0.95):0.00} ms, " +
               $"99th percentile {Percentile(0.99):0.00} ms, {fps:0.0} fps, {BytesPerFrame:0} bytes allocated per frame, " +
               $"{Collections(0)} gen-0 / {Collections(1)} gen-1 / {Collections(2)} gen-2 collections, peak RSS {peakRss / (1024.0 * 1024.0):0} MB (managed heap {managedHeap / (1024.0 * 1024.0):0} MB)";
    }
}
