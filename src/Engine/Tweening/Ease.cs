/*
 * Maps tween progress to an eased share with pure arithmetic and no stored state, so calls can
 * come in any order. Evaluate picks a formula by Ease value, and the bounce cases share OutBounce:
 * In mirrors it, InOut joins two half-size copies at t = 0.5. Progress is not clamped here.
 */
namespace Splinerush.Engine.Tweening;

/// <summary>How a tween's progress (0..1 of its duration) maps to the share of the way from start to end.</summary>
public enum Ease
{
    /// <summary>
    /// As value 0, this is what an Ease left unset means.
    /// </summary>
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The easing functions: f(0) = 0 and f(1) = 1; the Back ones overshoot on purpose.</summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Each half of InOutBack is scaled by 0.5; the larger factor keeps its dip near -0.1, like
    /// InBack's.
    /// </summary>
    const float BackInOut = BackOvershoot * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - (2f - 2f * t) * (2f - 2f * t) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 2f - 2f * t; return 1f - u * u * u * 0.5f; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Ease.InBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((BackOvershoot + 1f) * u + BackOvershoot); }
            case Ease.InOutBack:
            {
                if (t < 0.5f) { float u = 2f * t; return u * u * ((BackInOut + 1f) * u - BackInOut) * 0.5f; }
                // v runs from -1 to 0; at t = 0.5 both halves give 0.5, so the curve has no jump.
                float v = 2f * t - 2f;
                return (v * v * ((BackInOut + 1f) * v + BackInOut) + 2f) * 0.5f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            // An undefined Ease value runs linearly.
            default: return t;
        }
    }

    static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Recentred on the arc's lowest point: at either end t is 0.5 / d off, giving 0.25 + 0.75
        // = 1.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
