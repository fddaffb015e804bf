/*
 * Checks which frames FrameStats counts and how it reports them: warm-up frames and anything after
 * Finish are left out, and percentiles come from the sorted frame times.
 */
using Splinerush.Engine;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class FrameStatsTests
{
    [Fact]
    public void WhatHappensAfterTheLastFrameIsNotCounted()
    {
        // One of the 101 frames is warm-up, which leaves 100 counted.
        var stats = new FrameStats { warmupFrames = 1 };
        for (int i = 0; i < 101; i++) { stats.BeginFrame(); stats.EndFrame(); }
        stats.Finish();
        // The shutdown save allocates; it must not show as frame allocations or collections.
        var junk = new byte[4 << 20];
        GC.Collect();
        GC.KeepAlive(junk);
        Assert.Equal(100, stats.Counted);
        // Had the 4 MiB array been counted, it would add about 41,900 bytes to each of the 100
        // frames, far over this limit.
        Assert.True(stats.BytesPerFrame < 1000, $"{stats.BytesPerFrame} bytes a frame");
        Assert.Equal(0, stats.Collections(2));
        string report = stats.Report();
        Assert.Contains("99th percentile", report);
        Assert.Contains("peak RSS", report);
        Assert.True(stats.PeakRss > 0 || !OperatingSystem.IsLinux());
    }

    [Fact]
    public void PercentilesComeFromTheCountedFrames()
    {
        var stats = new FrameStats { warmupFrames = 0 };
        // 200 frames of 1..200 ms: the 95th percentile is frame 190, the 99th frame 198.
        for (int i = 200; i >= 1; i--) stats.AddFrame(i);
        // Times were added in descending order, so the result is right only if they are sorted
        // first.
        Assert.Equal(190, stats.Percentile(0.95));
        Assert.Equal(198, stats.Percentile(0.99));
        Assert.Contains("99th percentile 198.00 ms", stats.Report());
    }
}
