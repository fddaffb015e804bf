using System.Numerics;

namespace Splinerush.Engine.Tweening;

/// <summary>Blends two values: t = 0 gives <paramref name="from"/>, t = 1 gives <paramref name="to"/>; t may leave 0..1.</summary>
public delegate T Interpolator<T>(T from, T to, float t);

/// <summary>Unclamped blends for the value types tweens know out of the box.</summary>
public static class Interpolators
{
    public static readonly Interpolator<float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Interpolator<Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Interpolator<Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Interpolator<Color> Color = static (a, b, t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    /// <summary>The short way round; overshoot is clamped because a rotation past its end is rarely meant.</summary>
    public static readonly Interpolator<Quaternion> Quaternion = static (a, b, t) => System.Numerics.Quaternion.Slerp(a, b, Mathf.Clamp01(t));
}

/// <summary>A tween of one value read and written through delegates.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Interpolator<T> interpolate;
    T start, end;
    bool fromSet;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Interpolator<T> interpolate) : base(duration)
    {
        this.getter = getter; this.setter = setter; this.end = end; this.interpolate = interpolate;
    }

    public T StartValue => start;
    public T EndValue => end;

    /// <summary>Start from this value instead of the one read when the tween starts.</summary>
    public Tweener<T> SetFrom(T value) { start = value; fromSet = true; return this; }

    /// <summary>Change the end value; takes effect from the next frame.</summary>
    public Tweener<T> ChangeEnd(T value) { end = value; return this; }

    protected override void OnStart() { if (!fromSet) start = getter(); }
    protected override void Apply(float eased) => setter(interpolate(start, end, eased));
}
