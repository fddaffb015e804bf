using System.Runtime.CompilerServices;

namespace Splinerush.Engine.Rendering;

/// <summary>Quality values of the current runtime (a new runtime starts from the defaults).</summary>
public static class QualitySettings
{
    public const float DefaultShadowDistance = 40f;

    sealed class Values { public float shadowDistance = DefaultShadowDistance; public bool motionBlur = true; }
    static readonly ConditionalWeakTable<RenderWorld, Values> perWorld = new();

    static Values Current => perWorld.GetValue(RenderWorld.Current, static _ => new Values());

    /// <summary>How far from the camera shadows are drawn, in metres.</summary>
    public static float shadowDistance { get => Current.shadowDistance; set => Current.shadowDistance = value; }

    /// <summary>False on the low preset: speed blur effects stay off.</summary>
    public static bool motionBlur { get => Current.motionBlur; set => Current.motionBlur = value; }
}
