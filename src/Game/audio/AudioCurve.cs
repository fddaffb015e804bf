/*
 * Keys are sorted once at construction, and Evaluate then searches them linearly; with no keys the
 * curve is 0 everywhere.
 */
namespace Splinerush.Game;

/// <summary>A piecewise-linear curve over sorted keys, held flat beyond the first and last key.</summary>
public sealed class AudioCurve
{
    readonly float[] times, values;

    public AudioCurve(params (float time, float value)[] keys)
    {
        if (keys == null || keys.Length == 0) keys = new[] { (0f, 0f) };
        var sorted = keys.OrderBy(k => k.time).ToArray();
        times = sorted.Select(k => k.time).ToArray();
        values = sorted.Select(k => k.value).ToArray();
    }

    public static AudioCurve Constant(float value) => new((0f, value));

    public float Evaluate(float t)
    {
        if (float.IsNaN(t) || t <= times[0]) return values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return values[last];
        // Stops at the first key at or after t, which the checks above guarantee exists. Keys (0,
        // 0) and (10, 1) at t 2.5 give k 0.25.
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        float k = span <= 0f ? 1f : (t - times[i - 1]) / span;
        return values[i - 1] + (values[i] - values[i - 1]) * k;
    }
}
