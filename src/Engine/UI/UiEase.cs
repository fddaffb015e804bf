/*
 * Maps linear progress to eased progress through stateless delegates; none clamps its input, so
 * callers must keep t within 0..1.
 */
namespace Splinerush.Engine.UI;

/// <summary>The few easings UI motion uses (0..1 in, 0..1 out; back easings overshoot).</summary>
public static class UiEase
{
    public static readonly Func<float, float> Linear = t => t;
    public static readonly Func<float, float> OutCubic = t => { float u = 1f - t; return 1f - u * u * u; };
    public static readonly Func<float, float> InCubic = t => t * t * t;
    /// <summary>
    /// Rises past 1 before settling: t = 0.5 gives u = -0.5 and about 1.088.
    /// </summary>
    public static readonly Func<float, float> OutBack = t => { const float s = 1.70158f; float u = t - 1f; return 1f + u * u * ((s + 1f) * u + s); };
    /// <summary>
    /// Dips below 0 first: t = 0.5 gives about -0.088.
    /// </summary>
    public static readonly Func<float, float> InBack = t => { const float s = 1.70158f; return t * t * ((s + 1f) * t - s); };
}
