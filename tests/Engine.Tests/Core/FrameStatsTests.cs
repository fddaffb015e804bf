/*
 * Checks the numbers FrameStats collects and the text it reports. Samples arrive either from real
 * BeginFrame and EndFrame pairs, closed by Finish, or as made-up times through AddFrame and
 * AddSwap, which makes percentiles and shares exact. Swap times and frame times are separate
 * series with a report line of their own.
 */
using Splinerush.Engine;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class FrameStatsTests
{
    [Fact]
    public void WhatHappensAfterTheLastFrameIsNotCounted()
    {
        var stats = new FrameStats { warmupFrames = 1 };
        // The first of the 101 frames is warm-up, which leaves 100 counted.
        for (int i = 0; i < 101; i++) { stats.BeginFrame(); stats.EndFrame(); }
        stats.Finish();
        // The shutdown save allocates; it must not show as frame allocations or collections.
        var junk = new byte[4 << 20];
        // A forced full collection raises the generation 2 count, so Collections(2) would not be 0
        // if counting went on after Finish.
        GC.Collect();
        GC.KeepAlive(junk);
        Assert.Equal(100, stats.Counted);
        // The 4 MiB array spread over 100 frames would be about 42,000 bytes a frame, far above
        // this limit.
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
        // The samples were added from largest to smallest, so the result also depends on sorting:
        // 0.95 * 200 is rank 190.
        Assert.Equal(190, stats.Percentile(0.95));
        Assert.Equal(198, stats.Percentile(0.99));
        Assert.Contains("99th percentile 198.00 ms", stats.Report());
    }

    [Fact]
    public void TheSwapToSwapLineComesFirstWithPercentilesAndTheShareOverAFrameInTheInvariantCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so "11.40" appears only if the report ignores
        // the current culture.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var stats = new FrameStats { warmupFrames = 0 };
            stats.AddFrame(5);
            // 90 frames of 10 ms, 8 of 20 ms, 2 of 40 ms: p50 10, p95 20, p99 40, 10 % over 16.7 ms.
            for (int i = 0; i < 90; i++) stats.AddSwap(10);
            for (int i = 0; i < 8; i++) stats.AddSwap(20);
            for (int i = 0; i < 2; i++) stats.AddSwap(40);
            Assert.Equal(10, stats.SwapPercentile(0.5));
            // Sorted, ranks 1 to 90 hold 10, ranks 91 to 98 hold 20 and the last two hold 40. The
            // mean is (900 + 160 + 80) / 100 = 11.40.
            Assert.Equal(20, stats.SwapPercentile(0.95));
            Assert.Equal(40, stats.SwapPercentile(0.99));
            Assert.Equal(0.10, stats.SwapShareOver(16.7), 6);
            var lines = stats.Report().Split('\n');
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("stats: swap to swap mean 11.40 ms, p50 10.00 ms, p95 20.00 ms, p99 40.00 ms, 10.0 % of frames over 16.7 ms", lines[0]);
            Assert.Contains("CPU per frame mean 5.00 ms", lines[1]);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The rank is p times the count, rounded up: 0.75 * 4 is rank 3 of the sorted samples. A p of
    /// 0 still takes the first rank, and no samples give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 7 }, 0.5, 7)]
    [InlineData(new double[] { 3, 1, 2, 4 }, 0.5, 2)]
    [InlineData(new double[] { 3, 1, 2, 4 }, 0.75, 3)]
    [InlineData(new double[] { 3, 1, 2, 4 }, 1.0, 4)]
    [InlineData(new double[] { 3, 1, 2, 4 }, 0.0, 1)]
    [InlineData(new double[0], 0.95, 0)]
    public void NearestRankPercentile(double[] samples, double p, double expected)
        => Assert.Equal(expected, FrameStats.PercentileOf(samples, p));
}
