/*
 * Checks the values AnimationCurve returns between, at and beyond its keys, and how it keeps its
 * key list. The tests build a curve through a factory (Linear, EaseInOut, Constant) or from
 * Keyframes, then compare Evaluate with numbers worked out by hand from the cubic Hermite formula.
 * The later tests cover editing keys by index and a round trip through JsonRecord. The tests share
 * no state, so their order does not matter.
 */
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]    // before the first key: held
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(3f, 8f)]
    [InlineData(4f, 10f)]
    [InlineData(9f, 10f)]    // after the last key: held
    public void LinearIsAStraightLineClampedOutside(float t, float expected)
    {
        // The slope is (10 - 2) / (4 - 0) = 2 per unit of time, so t = 0.5 gives 2 + 1 = 3 and t =
        // 3 gives 2 + 6 = 8.
        var c = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // 3s² - 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void EaseInOutIsSmoothStep(float t, float expected)
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void EaseInOutScalesToItsRange()
    {
        var c = AnimationCurve.EaseInOut(2f, 10f, 4f, 20f);
        Assert.Equal(15f, c.Evaluate(3f), 4);
        // Time 2.5 is a quarter of the way from 2 to 4, so the smooth step fraction for s = 0.25
        // is scaled by the value range of 10 and added to the start value: 11.5625.
        Assert.Equal(10f + 10f * 0.15625f, c.Evaluate(2.5f), 4);
    }

    [Fact]
    public void ConstantHoldsEverywhere()
    {
        var c = AnimationCurve.Constant(0f, 1f, 3.5f);
        foreach (var t in new[] { -5f, 0f, 0.3f, 1f, 7f }) Assert.Equal(3.5f, c.Evaluate(t));
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // From 0 to 0 leaving at slope 1 and arriving at slope -1: h10 - h11 = s - s².
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 0f, -1f, 0f));
        Assert.Equal(0.25f, c.Evaluate(0.5f), 5);
        Assert.Equal(0.1875f, c.Evaluate(0.25f), 5);
        // Tangents are per unit time: a segment twice as long bulges twice as far.
        var wide = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, -1f, 0f));
        // The slopes are multiplied by the segment length of 2, so the middle reaches 2 * 0.25 =
        // 0.5.
        Assert.Equal(0.5f, wide.Evaluate(1f), 5);
    }

    [Fact]
    public void ManyKeysPassThroughEachKey()
    {
        // The keys are passed out of time order on purpose: the constructor has to sort them, or
        // the segment lookup would pair the wrong neighbours.
        var c = new AnimationCurve(new Keyframe(2f, 5f), new Keyframe(0f, 1f), new Keyframe(1f, -3f), new Keyframe(3f, 0f));
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, c.keys.Select(k => k.time));
        Assert.Equal(1f, c.Evaluate(0f), 5);
        Assert.Equal(-3f, c.Evaluate(1f), 5);
        Assert.Equal(5f, c.Evaluate(2f), 5);
        Assert.Equal(0f, c.Evaluate(3f), 5);
        Assert.Equal(-1f, c.Evaluate(0.5f), 5); // flat keys: the midpoint is the mean
    }

    [Fact]
    public void InfiniteTangentMakesAStep()
    {
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // The value holds at the left key right up to the next key's time, with no blend. The
        // comparison is exact because any interpolation with an infinite slope would give infinity
        // or NaN.
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void EmptyAndSingleKeyCurves()
    {
        // A curve without keys evaluates to 0 and does not throw.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        var one = new AnimationCurve(new Keyframe(1f, 7f));
        Assert.Equal(7f, one.Evaluate(-10f));
        Assert.Equal(7f, one.Evaluate(10f));
    }

    [Fact]
    public void AddKeyKeepsOrderAndReplacesSameTime()
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // AddKey returns the index where the key ends up: 0.5 sorts between 0 and 1, so it is 1.
        Assert.Equal(1, c.AddKey(0.5f, 3f));
        Assert.Equal(3, c.length);
        Assert.Equal(3f, c.Evaluate(0.5f), 5);
        // A key at an existing time overwrites that key, so the index is again 1 and the length
        // stays 3.
        Assert.Equal(1, c.AddKey(0.5f, 4f));
        Assert.Equal(3, c.length);
        Assert.Equal(4f, c[1].value);
        c.RemoveKey(1);
        Assert.Equal(2, c.length);
        var copy = c.keys; copy[0].value = 99f;
        Assert.Equal(0f, c[0].value); // keys hands out a copy
    }

    internal class CurveHolder { public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f); }

    [Fact]
    public void CurveSurvivesRecordRoundTrip()
    {
        var h = new CurveHolder { curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(2f, 3f, 0.5f, 0f)) };
        var back = Splinerush.Engine.Storage.JsonRecord.FromJson<CurveHolder>(Splinerush.Engine.Storage.JsonRecord.ToJson(h));
        Assert.Equal(2, back.curve.length);
        Assert.Equal(h.curve[1], back.curve[1]);
        // JSON has no number literal for infinity, so the stepped tangent is the value most easily
        // lost on the way through text.
        Assert.True(float.IsPositiveInfinity(back.curve[0].outTangent));
    }
}
