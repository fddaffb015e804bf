/*
 * Pins down how a quality preset becomes a render profile and how AdaptiveScale moves the scene
 * scale from frame times. The profile tests go through QualityProfile.For and TryParse, which need
 * no set-up. The scale tests feed milliseconds to Add, mostly a window at a time through Second,
 * and read Scale afterwards. AdaptiveScale remembers earlier windows and failed scales, so the
 * order of the calls within a test is part of what it checks.
 */
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class QualityTests
{
    /// <summary>
    /// Columns are the chosen preset, software GL or not, the preset picked and whether it adapts.
    /// Software GL changes the pick for Auto alone: Medium and High stay as chosen even there.
    /// </summary>
    [Theory]
    [InlineData(QualityPreset.Auto, true, QualityPreset.Low, true)]
    [InlineData(QualityPreset.Auto, false, QualityPreset.High, true)]
    [InlineData(QualityPreset.Low, false, QualityPreset.Low, false)]
    [InlineData(QualityPreset.Medium, true, QualityPreset.Medium, false)]
    [InlineData(QualityPreset.High, true, QualityPreset.High, false)]
    public void AutoPicksLowOnSoftwareGlAndOnlyAutoAdapts(QualityPreset chosen, bool softwareGl, QualityPreset picked, bool adaptive)
    {
        var p = QualityProfile.For(chosen, softwareGl);
        Assert.Equal(picked, p.Preset);
        Assert.Equal(adaptive, p.Adaptive);
    }

    [Fact]
    public void LowDrawsLessAndHighDrawsEverythingAtFullSize()
    {
        var low = QualityProfile.For(QualityPreset.Low, false);
        Assert.False(low.MotionBlur); Assert.False(low.Msaa); Assert.False(low.SkyPerPixel);
        Assert.Equal(0.67f, low.SceneScale);
        var high = QualityProfile.For(QualityPreset.High, false);
        Assert.True(high.MotionBlur); Assert.True(high.Msaa); Assert.True(high.SkyPerPixel);
        Assert.Equal(1f, high.SceneScale);
        // An explicit High keeps its preset on software GL, yet For still takes multisampling
        // away.
        Assert.False(QualityProfile.For(QualityPreset.High, true).Msaa); // never multisampled on software GL
    }

    [Theory]
    [InlineData("auto", QualityPreset.Auto)]
    [InlineData(" LOW ", QualityPreset.Low)]
    [InlineData("Medium", QualityPreset.Medium)]
    [InlineData("high", QualityPreset.High)]
    public void PresetNamesParse(string text, QualityPreset expected)
    {
        Assert.True(QualityProfile.TryParse(text, out var p));
        Assert.Equal(expected, p);
    }

    /// <summary>
    /// "2" is here because Enum.TryParse accepts digits as an enum value, so a parser built on it
    /// alone would let this text through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ultra")]
    [InlineData("2")]
    public void OtherTextIsNoPreset(string text) => Assert.False(QualityProfile.TryParse(text, out _));

    /// <summary>
    /// Feeds equal frames until their times add up to WindowMs, and tells whether any Add on the
    /// way reported a change. The last frame may run past the window's end.
    /// </summary>
    static bool Second(AdaptiveScale a, double ms)
    {
        bool changed = false;
        for (double t = 0; t < AdaptiveScale.WindowMs; t += ms) changed |= a.Add(ms);
        return changed;
    }

    /// <summary>
    /// Shows both step sizes: 20 ms frames take 0.8 down by 0.1 to 0.7, and 8 ms frames bring back
    /// only 0.05, to 0.75.
    /// </summary>
    [Fact]
    public void TheScaleDropsWhenTheP95OfASecondIsOverBudgetAndRisesSlowlyWhenWellUnder()
    {
        var a = new AdaptiveScale(0.8f, 0.5f, 1f);
        Assert.True(Second(a, 20));
        Assert.Equal(0.7f, a.Scale, 4);
        Assert.False(Second(a, 14)); // between the marks: stays
        Assert.Equal(0.7f, a.Scale, 4);
        Assert.True(Second(a, 8));
        Assert.Equal(0.75f, a.Scale, 4);
    }

    [Fact]
    public void AFewSlowFramesInASecondDoNotDropButAStutteringTailDoes()
    {
        var a = new AdaptiveScale(1f);
        // The slow frames come first in each batch. The batches last 892 and 996 ms, so changing a
        // count or a time also moves the point where a window ends.
        for (int i = 0; i < 60; i++) a.Add(i < 2 ? 40 : 14); // 2 of 60 slow: p95 is 14
        Assert.Equal(1f, a.Scale);
        for (int i = 0; i < 60; i++) a.Add(i < 6 ? 40 : 14); // 6 of 60 slow: p95 is 40
        Assert.Equal(0.9f, a.Scale, 4);
    }

    [Fact]
    public void TheScaleStaysWithinItsBoundsAndIgnoresNonsense()
    {
        // Arguments are the start, the lower and the upper bound. One drop from 0.6 already
        // reaches 0.5, and the further slow windows must not go below it.
        var a = new AdaptiveScale(0.6f, 0.5f, 0.7f);
        for (int i = 0; i < 5; i++) Second(a, 30);
        Assert.Equal(0.5f, a.Scale, 4);
        // Four rises of 0.05 lead from 0.5 to 0.7; the spare windows leave time for a hold left by
        // the slow ones.
        for (int i = 0; i < 20; i++) Second(a, 5);
        Assert.Equal(0.7f, a.Scale, 4);
        Assert.False(a.Add(double.NaN));
        Assert.False(a.Add(-1));
        Assert.False(a.Add(double.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdaptiveScale(1f, 0f, 1f));
    }

    [Theory]
    [InlineData(15.0, 0.7f)] // over the aim, though under 60 fps' 16.7 ms: drops, leaving room for the tail
    [InlineData(14.0, 0.8f)]
    [InlineData(9.5, 0.85f)]
    public void TheScaleAimsBelowTheSixtyFramesBudget(double ms, float after)
    {
        var a = new AdaptiveScale(0.8f);
        Second(a, ms);
        Assert.Equal(after, a.Scale, 4);
    }

    [Fact]
    public void AScaleThatProvedTooSlowIsNotTriedAgainUntilTheHoldIsOver()
    {
        var a = new AdaptiveScale(0.7f);
        Second(a, 8);
        Assert.Equal(0.75f, a.Scale, 4);
        Second(a, 20); // 0.75 was too slow
        Assert.Equal(0.65f, a.Scale, 4);
        var seen = new List<float>();
        // Held off from 0.75, the scale may still climb from 0.65 to 0.7. The loop stops one
        // window short of the hold, so the next Second is the one that may try 0.75 again.
        for (int s = 0; s < AdaptiveScale.HoldWindows - 1; s++) { Second(a, 8); seen.Add(a.Scale); }
        Assert.All(seen, x => Assert.True(x < 0.749f, $"rose to {x} while 0.75 was held off"));
        Assert.Equal(0.7f, a.Scale, 4);
        Second(a, 8);
        Assert.Equal(0.75f, a.Scale, 4);
    }

    [Fact]
    public void UnderASteadyLoadTheScaleSettlesInsteadOfSwinging()
    {
        // A machine where scales above 0.72 miss the aim and those below it are well under.
        var a = new AdaptiveScale(1f);
        int lateSeconds = 0;
        for (int s = 0; s < 120; s++)
        {
            // The load depends on the scale itself, which closes the loop: 1.0, 0.9 and 0.8 are
            // late, 0.7 is not, and a try at 0.75 is late again.
            bool late = a.Scale > 0.72f;
            if (late) lateSeconds++;
            Second(a, late ? 18 : 8);
        }
        Assert.InRange(a.Scale, 0.6f, 0.72f);
        // Down from 1.0 in three steps, then a try of the edge after 10, 20 and 40 s.
        Assert.True(lateSeconds <= 7, $"{lateSeconds} seconds of late frames in two minutes");
    }
}
