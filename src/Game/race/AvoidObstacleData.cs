using System.Text.Json.Serialization;
using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>Where across the road an obstacle leaves room when a car gets there.</summary>
[Serializable]
public sealed class AvoidObstacleData
{
    public FloatRange[] lateralOffsetNormalizedSafeRanges = Array.Empty<FloatRange>();

    /// <summary>How many entries of the array are valid; moving obstacles reuse a fixed array.</summary>
    [JsonIgnore] public int floatRangeCount;

    int ValidCount => Math.Min(floatRangeCount, lateralOffsetNormalizedSafeRanges?.Length ?? 0);

    /// <summary>The valid range whose midpoint is nearest; the earlier one on ties.</summary>
    public FloatRange GetClosestLateralOffsetNormalizedSafeRange(float currentNormalized)
    {
        int n = ValidCount;
        if (n == 0) return new FloatRange(-1f, 1f);
        var ranges = lateralOffsetNormalizedSafeRanges;
        int best = 0;
        float bestDistance = MathF.Abs(ranges[0].Midpoint - currentNormalized);
        for (int i = 1; i < n; i++)
        {
            float d = MathF.Abs(ranges[i].Midpoint - currentNormalized);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return ranges[best];
    }

    public FloatRange GetRandomLateralOffsetNormalizedSafeRange()
    {
        var ranges = lateralOffsetNormalizedSafeRanges;
        if (ranges == null || ranges.Length == 0) return new FloatRange(-1f, 1f);
        if (ranges.Length == 1) return ranges[0];
        int n = ValidCount;
        return n <= 0 ? ranges[0] : ranges[RaceRng.Range(0, n)];
    }

    /// <summary>
    /// The ranges around a swinging obstacle at normalised place <paramref name="b"/>: near an end only
    /// the far side is open, in the middle both sides are, with a quarter of the band kept clear of it.
    /// </summary>
    public void SetSwingRanges(float b)
    {
        if (lateralOffsetNormalizedSafeRanges == null || lateralOffsetNormalizedSafeRanges.Length < 2)
            lateralOffsetNormalizedSafeRanges = new FloatRange[2];
        var r = lateralOffsetNormalizedSafeRanges;
        if (b > 0.75f) { r[0] = new FloatRange(-1f, 0.5f); floatRangeCount = 1; }
        else if (b < -0.75f) { r[0] = new FloatRange(-0.5f, 1f); floatRangeCount = 1; }
        else { r[0] = new FloatRange(b + 0.25f, 1f); r[1] = new FloatRange(-1f, b - 0.25f); floatRangeCount = 2; }
    }
}
