/*
 * Collects one CPU time per frame between BeginFrame and EndFrame, which must be called in pairs,
 * and summarises them in Report. Allocations are counted per thread, so all calls belong on the
 * same thread.
 */
using System.Diagnostics;

namespace Splinerush.Desktop.Rendering;

/// <summary>CPU time of each frame (engine frame plus drawing, not the wait for the display) and the frame rate.</summary>
public sealed class FrameStats
{
    /// <summary>
    /// Room for 16384 frames up front, so growing the list does not disturb the allocation figures
    /// of shorter runs.
    /// </summary>
    readonly List<double> cpuMs = new(1 << 14);
    readonly Stopwatch wall = new();
    long frameStart, allocStart, allocated;
    int frames, gen0Start;
    /// <summary>Frames at the start that are not counted (shader compiles, first uploads).</summary>
    public int warmupFrames = 30;

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        double ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        frames++;
        // The baselines are taken as the last warm-up frame ends; with 30, frame 31 is the first
        // one counted.
        if (frames == warmupFrames) { wall.Restart(); allocStart = GC.GetAllocatedBytesForCurrentThread(); gen0Start = GC.CollectionCount(0); }
        if (frames > warmupFrames) cpuMs.Add(ms);
    }

    public int Counted => cpuMs.Count;

    public string Report()
    {
        if (cpuMs.Count == 0) return "stats: too few frames to measure";
        var sorted = cpuMs.ToArray();
        Array.Sort(sorted);
        double mean = sorted.Average();
        // Nearest rank: 50 samples give ceil(47.5) - 1 = 47, the 48th smallest.
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        double fps = wall.Elapsed.TotalSeconds > 0 ? cpuMs.Count / wall.Elapsed.TotalSeconds : 0;
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)cpuMs.Count;
        int gcs = GC.CollectionCount(0) - gen0Start;
        return $"stats: {cpuMs.Count} frames, CPU per frame mean {mean:0.00} ms, 95th percentile {p95:0.00} ms, {fps:0.0} fps, " +
               $"{bytesPerFrame:0} bytes allocated per frame, {gcs} gen-0 collections";
    }
}
