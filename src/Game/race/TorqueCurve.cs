namespace Splinerush.Game.Race;

/// <summary>
/// A curve of keys with flat tangents: smooth between keys, level at each key, and held at the end
/// values outside the keys.
/// </summary>
[Serializable]
public sealed class TorqueCurve
{
    public float[] times;
    public float[] values;

    public TorqueCurve() : this(Array.Empty<float>(), Array.Empty<float>()) { }

    public TorqueCurve(float[] times, float[] values)
    {
        if (times.Length != values.Length) throw new ArgumentException("One value per key time.");
        this.times = times;
        this.values = values;
    }

    /// <summary>Motor torque over forward speed in km/h.</summary>
    public static TorqueCurve DefaultMotorTorque() => new(new[] { 0f, 50f, 200f }, new[] { 200f, 300f, 0f });

    public float Evaluate(float time)
    {
        int n = times.Length;
        if (n == 0) return 0f;
        if (time <= times[0]) return values[0];
        if (time >= times[n - 1]) return values[n - 1];
        int i = 0;
        while (time > times[i + 1]) i++;
        float span = times[i + 1] - times[i];
        float t = span > 0f ? (time - times[i]) / span : 1f;
        float s = t * t * (3f - 2f * t); // Hermite with zero tangents
        return values[i] + (values[i + 1] - values[i]) * s;
    }
}
