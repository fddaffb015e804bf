namespace Splinerush.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with the slopes arriving and leaving.</summary>
public struct Keyframe
{
    public float time, value, inTangent, outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent;
    }

    public override string ToString() => $"Key({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A value over time given by keys: cubic Hermite between neighbouring keys using the left key's out
/// tangent and the right key's in tangent, held at the end values outside the key range.
/// An infinite tangent makes the segment a step (the left key's value holds until the right key).
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keyList = System.Array.Empty<Keyframe>();

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keys) { this.keys = keys; }

    /// <summary>A copy of the keys in time order; setting sorts a copy of the given keys.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyList.Clone();
        set
        {
            var copy = value == null ? System.Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            System.Array.Sort(copy, static (a, b) => a.time.CompareTo(b.time));
            keyList = copy;
        }
    }

    public int length => keyList.Length;
    public Keyframe this[int index] => keyList[index];

    /// <summary>Insert a key in time order; a key at the same time is replaced. Returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keyList.Length && keyList[i].time < key.time) i++;
        if (i < keyList.Length && keyList[i].time == key.time) { keyList[i] = key; return i; }
        var grown = new Keyframe[keyList.Length + 1];
        System.Array.Copy(keyList, 0, grown, 0, i);
        grown[i] = key;
        System.Array.Copy(keyList, i, grown, i + 1, keyList.Length - i);
        keyList = grown;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        var list = new List<Keyframe>(keyList);
        list.RemoveAt(index);
        keyList = list.ToArray();
    }

    /// <summary>The curve's value at <paramref name="t"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var k = keyList;
        int n = k.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(t) || t <= k[0].time) return k[0].value;
        if (t >= k[n - 1].time) return k[n - 1].value;

        // Last key at or before t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        return Hermite(k[lo], k[hi], t);
    }

    static float Hermite(in Keyframe a, in Keyframe b, float t)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float m0 = a.outTangent, m1 = b.inTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.value;
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * m0 + h01 * b.value + h11 * dt * m1;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>The same value from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>From (t0, v0) to (t1, v1), flat at both ends (smooth step).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }
}
