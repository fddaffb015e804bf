using System.Globalization;

namespace Splinerush.Engine.Rendering;

/// <summary>The player's choice of picture quality; <see cref="Auto"/> picks from the GL renderer and adapts.</summary>
public enum QualityPreset { Auto, Low, Medium, High }

/// <summary>What a preset draws.</summary>
/// <param name="Preset">The preset itself (Auto resolved to the one it picked).</param>
/// <param name="MotionBlur">The race camera's speed blur.</param>
/// <param name="Msaa">A multisampled window (never on software GL, where it costs milliseconds for nothing seen).</param>
/// <param name="SkyPerPixel">The sky computed for every pixel; without, it is baked once per level into a small image and looked up (the same sky).</param>
/// <param name="SceneScale">The 3D scene's size against the window (the UI is always drawn at full size).</param>
/// <param name="Adaptive">The scene scale follows the frame time (Auto only).</param>
public readonly record struct QualityProfile(QualityPreset Preset, bool MotionBlur, bool Msaa, bool SkyPerPixel, float SceneScale, bool Adaptive)
{
    public const float LowScale = 0.67f, MediumScale = 0.85f;

    /// <summary>The profile of <paramref name="chosen"/> on this machine: Auto is Low on software GL, High otherwise.</summary>
    public static QualityProfile For(QualityPreset chosen, bool softwareGl)
    {
        var p = chosen != QualityPreset.Auto ? chosen : softwareGl ? QualityPreset.Low : QualityPreset.High;
        bool adaptive = chosen == QualityPreset.Auto;
        return p switch
        {
            QualityPreset.Low => new QualityProfile(p, false, false, false, LowScale, adaptive),
            QualityPreset.Medium => new QualityProfile(p, true, false, true, MediumScale, adaptive),
            _ => new QualityProfile(QualityPreset.High, true, !softwareGl, true, 1f, adaptive),
        };
    }

    /// <summary>"auto", "low", "medium" or "high" in any case; false for anything else.</summary>
    public static bool TryParse(string text, out QualityPreset preset)
    {
        preset = QualityPreset.Auto;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": preset = QualityPreset.Auto; return true;
            case "low": preset = QualityPreset.Low; return true;
            case "medium": preset = QualityPreset.Medium; return true;
            case "high": preset = QualityPreset.High; return true;
            default: return false;
        }
    }

    public static string Name(QualityPreset p) => p.ToString().ToLowerInvariant();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0}{1}: scene at {2:0.00}, blur {3}, MSAA {4}, sky {5}", Name(Preset), Adaptive ? " (auto)" : "", SceneScale,
        MotionBlur ? "on" : "off", Msaa ? "on" : "off", SkyPerPixel ? "per pixel" : "baked");
}

/// <summary>
/// The scene's render scale held to the frame budget: every second of frames, when their 95th percentile took
/// longer than <see cref="DropAboveMs"/> the scale drops a step; when it stayed well under
/// (<see cref="RiseBelowMs"/>) it rises a smaller step. Fast down, slow up, so it settles instead of swinging.
/// It aims below the 16.7 ms of 60 fps, so the frames around a step and the odd spike still fit; and a scale that
/// proved too slow is not tried again for <see cref="HoldWindows"/> seconds (twice as long each time the same one
/// fails again, up to <see cref="MaxHoldWindows"/>), so it does not swing back and forth over the same edge, each
/// swing a second of late frames.
/// </summary>
public sealed class AdaptiveScale
{
    public const double DropAboveMs = 14.5, RiseBelowMs = 10.0, WindowMs = 1000.0;
    public const float DropStep = 0.1f, RiseStep = 0.05f;
    public const int HoldWindows = 10, MaxHoldWindows = 80;

    readonly float min, max;
    readonly List<double> window = new(256);
    double windowMs;
    // The lowest scale that proved too slow lately; not risen to again until the hold is over.
    float tooSlow = float.MaxValue, lastFailed = -1f;
    int holdLeft, holdLength = HoldWindows;
    bool rose;

    public float Scale { get; private set; }

    public AdaptiveScale(float start, float min = 0.5f, float max = 1f)
    {
        if (!(min > 0f && min <= max)) throw new ArgumentOutOfRangeException(nameof(min));
        this.min = min; this.max = max;
        Scale = Math.Clamp(start, min, max);
    }

    /// <summary>One frame that took <paramref name="ms"/> to draw; true when the scale changed.</summary>
    public bool Add(double ms)
    {
        if (!(ms >= 0) || double.IsInfinity(ms)) return false;
        window.Add(ms);
        windowMs += ms;
        if (windowMs < WindowMs) return false;
        double p95 = FrameStats.PercentileOf(window, 0.95);
        window.Clear();
        windowMs = 0;
        float was = Scale;
        if (holdLeft > 0 && --holdLeft == 0) tooSlow = float.MaxValue;
        if (p95 > DropAboveMs)
        {
            // A retry of the scale that failed last time (risen to again after its hold): hold it off longer.
            bool retry = rose && Math.Abs(Scale - lastFailed) < 0.001f;
            holdLength = retry ? Math.Min(holdLength * 2, MaxHoldWindows) : HoldWindows;
            lastFailed = Scale;
            tooSlow = Math.Min(tooSlow, Scale);
            holdLeft = holdLength;
            Scale = Math.Max(min, Scale - DropStep);
        }
        else if (p95 < RiseBelowMs)
        {
            float up = Math.Min(max, Scale + RiseStep);
            if (up < tooSlow - 0.001f) Scale = up;
        }
        if (Scale != was) rose = Scale > was;
        return Scale != was;
    }
}
