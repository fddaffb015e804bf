/*
 * Tests the arithmetic behind dodging an obstacle, without any obstacle in a scene. ObstacleSwing
 * turns a clock and a start position into a place across the road, and
 * AvoidObstacleData.SetSwingRanges turns that place into one or two safe ranges. The drivers'
 * choice, closest or random, is then made from those ranges. The array can hold more entries than
 * are valid, so floatRangeCount decides how many of them count.
 */
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

public class ObstacleRangeTests
{
    /// <summary>
    /// Up to 0.75 either side of the middle, the ranges are what remains beyond a gap of 0.25
    /// around the obstacle, the right one first: -0.5 gives -0.25 to 1 and -1 to -0.75. Further out
    /// there is one fixed range on the other side, so 0.76 and 0.9 give the same answer. At exactly
    /// 0.75 the right range has shrunk to the single point 1.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1, -1f, 0.5f, 0f, 0f)]
    [InlineData(0.76f, 1, -1f, 0.5f, 0f, 0f)]
    [InlineData(-0.9f, 1, -0.5f, 1f, 0f, 0f)]
    [InlineData(0f, 2, 0.25f, 1f, -1f, -0.25f)]
    [InlineData(0.75f, 2, 1f, 1f, -1f, 0.5f)]
    [InlineData(-0.5f, 2, -0.25f, 1f, -1f, -0.75f)]
    public void SwingRangesFollowWhereTheObstacleWillBe(float b, int count, float min0, float max0, float min1, float max1)
    {
        var data = new AvoidObstacleData();
        data.SetSwingRanges(b);
        Assert.Equal(count, data.floatRangeCount);
        Assert.Equal(min0, data.lateralOffsetNormalizedSafeRanges[0].min, 5);
        Assert.Equal(max0, data.lateralOffsetNormalizedSafeRanges[0].max, 5);
        if (count == 2)
        {
            Assert.Equal(min1, data.lateralOffsetNormalizedSafeRanges[1].min, 5);
            Assert.Equal(max1, data.lateralOffsetNormalizedSafeRanges[1].max, 5);
        }
    }

    /// <summary>
    /// From 0.1 the midpoints are 0.525 and 0.725 away, so the right range wins. The right range is
    /// stored first, which is why a tie at 0 goes to it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.25f)]   // midpoint 0.625 is nearer than −0.625
    [InlineData(-0.1f, -1f)]
    [InlineData(0f, 0.25f)]     // a tie goes to the earlier range
    public void ClosestRangeIsByMidpoint(float current, float expectedMin)
    {
        var data = new AvoidObstacleData();
        data.SetSwingRanges(0f);
        Assert.Equal(expectedMin, data.GetClosestLateralOffsetNormalizedSafeRange(current).min, 5);
    }

    [Fact]
    public void ClosestRangeLooksOnlyAtValidEntries()
    {
        var data = new AvoidObstacleData();
        data.SetSwingRanges(0f);       // two entries
        data.SetSwingRanges(0.9f);     // one valid, the stale second one stays in the array
        // The stale entry, -1 to -0.25, has its midpoint only 0.175 from -0.8, against 0.55 for
        // the valid one, so it would win if the count were ignored. Both begin at -1; the check on
        // max is the one that tells them apart.
        Assert.Equal(-1f, data.GetClosestLateralOffsetNormalizedSafeRange(-0.8f).min);
        Assert.Equal(0.5f, data.GetClosestLateralOffsetNormalizedSafeRange(-0.8f).max);
    }

    [Fact]
    public void EmptyDataOffersTheWholeBand()
    {
        var data = new AvoidObstacleData();
        // No ranges have been set, so both ways of choosing fall back to the full width instead of
        // failing on an empty list.
        var r = data.GetClosestLateralOffsetNormalizedSafeRange(0.3f);
        Assert.Equal((-1f, 1f), (r.min, r.max));
        r = data.GetRandomLateralOffsetNormalizedSafeRange();
        Assert.Equal((-1f, 1f), (r.min, r.max));
    }

    [Fact]
    public void RandomRangeWithOneEntryIsThatEntry()
    {
        // The count is left at 0 on purpose: a single entry in the array is returned even so.
        var data = new AvoidObstacleData { lateralOffsetNormalizedSafeRanges = new[] { new FloatRange(0.2f, 0.4f) }, floatRangeCount = 0 };
        Assert.Equal(0.2f, data.GetRandomLateralOffsetNormalizedSafeRange().min);
    }

    [Fact]
    public void RandomRangeDrawsOnlyValidEntries()
    {
        using var host = new HeadlessHost();
        Rng.Seed(3);
        RaceRng.Seed(3); // the computer drivers draw from the race's own stream
        var data = new AvoidObstacleData
        {
            lateralOffsetNormalizedSafeRanges = new[] { new FloatRange(0, 1), new FloatRange(2, 3), new FloatRange(4, 5) },
            floatRangeCount = 2,
        };
        // With two valid entries of three, 200 draws must show both minimums and never the 4 of
        // the third. The fixed seeds make the draws the same on each run.
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++) seen.Add(data.GetRandomLateralOffsetNormalizedSafeRange().min);
        Assert.Equal(new HashSet<float> { 0f, 2f }, seen);
    }

    /// <summary>
    /// The phase is the arc cosine of start over offset: 1.5 / 3 = 0.5 gives π/3, about 1.0472. A
    /// negative start does not follow that formula but begins in the middle, at π/2.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 0f)]                 // starts at the right end
    [InlineData(-2f, 3f, MathF.PI / 2f)]     // a negative start puts it in the middle
    [InlineData(0f, 3f, MathF.PI / 2f)]
    [InlineData(6f, 3f, 0f)]                 // clamped
    [InlineData(1.5f, 3f, 1.0471976f)]
    public void SawPhaseFromItsStartOffset(float startLateral, float lateralOffset, float expected)
    {
        Assert.Equal(expected, ObstacleSwing.SawStartAngle(startLateral, lateralOffset), 4);
    }

    [Fact]
    public void SawStartingAtTheRightEndOffersOnlyTheLeft()
    {
        float phase = ObstacleSwing.SawStartAngle(4f, 4f);
        // Phase 0 at time 0 is the right end, a value of 1. That is beyond 0.75, so only the left
        // range remains.
        float b = ObstacleSwing.SawNormalizedAt(1f, phase, 1f, 0f, 0f);
        var data = new AvoidObstacleData();
        data.SetSwingRanges(b);
        Assert.Equal(1, data.floatRangeCount);
        Assert.Equal((-1f, 0.5f), (data.lateralOffsetNormalizedSafeRanges[0].min, data.lateralOffsetNormalizedSafeRanges[0].max));
    }

    /// <summary>
    /// The angle is maxAngle times the cosine of clock plus start, with the clock in radians and
    /// the start in degrees: 30 × cos 30° = 25.98, and 20 × cos(2 × 0.5 rad) = 10.806.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f, 0f, 30f, 25.98076f)]
    [InlineData(30f, 1f, 0f, 90f, 0f)]
    [InlineData(20f, 2f, 0.5f, 0f, 10.806046f)]
    public void BallAngleSwingsOnItsClock(float maxAngle, float angularSpeed, float time, float startAngle, float expected)
    {
        Assert.Equal(expected, ObstacleSwing.BallAngle(maxAngle, angularSpeed, time, startAngle), 3);
    }
}
