using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>A span of normalised lateral offsets: −1 is the left edge of the drivable band, +1 the right edge.</summary>
[Serializable]
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max) { this.min = min; this.max = max; }

    public float Midpoint => (min + max) * 0.5f;
    public bool Contains(float value) => value >= min && value <= max;
    public float GetRandom() => RaceRng.Range(min, max);

    public override string ToString() => $"[{min}, {max}]";
}
