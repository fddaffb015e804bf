using Splinerush.Game.Data;

namespace Splinerush.Game.Race;

/// <summary>The numbers behind the player's steering, the late-race bonus and the nitro label.</summary>
public static class PlayerControlRules
{
    // The numbers live in content/tuning.json.
    public static float DragGain => Tuning.Current.drive.dragGain;
    public static float NitroSeconds => Tuning.Current.nitro.seconds;
    public static float NitroBarSeconds => Tuning.Current.nitro.seconds + Tuning.Current.nitro.barExtraSeconds;
    public static float NitroBoostForce => Tuning.Current.nitro.boostForce;
    public static float NitroMaxSpeed => Tuning.Current.nitro.maxSpeedMetresPerSecond;
    public static float NormalBoostForce => Tuning.Current.drive.boostForce;
    public static float NormalMaxSpeed => Tuning.Current.drive.maxSpeedMetresPerSecond;

    /// <summary>Change of the lateral target for a drag of <paramref name="pixels"/> in one step, limited to ±max metres.</summary>
    public static float DragStep(float stepLength, float pixels, float maxTouchDragDelta)
        => Math.Clamp(stepLength * pixels * DragGain, -maxTouchDragDelta, maxTouchDragDelta);

    /// <summary>
    /// Metres a second the lateral target moves at full key or stick steer: a comfortable drag of about a
    /// third of a window's width a second.
    /// </summary>
    public static float KeySteerRate => Tuning.Current.drive.keySteerMetresPerSecond;

    /// <summary>Change of the lateral target for one step of key or stick steer (−1…1).</summary>
    public static float KeySteerStep(float stepLength, float steer) => stepLength * KeySteerRate * Math.Clamp(steer, -1f, 1f);

    /// <summary>The speed-cap factor from the bonus's start share of the race on (40 %, rising by 0.3 over the next 25 %); false below, where the factor is left alone.</summary>
    public static bool TryProgressBonus(float progressPercent, out float factor)
    {
        var d = Tuning.Current.drive;
        factor = 1f + d.lateBonusGain * Math.Clamp((progressPercent - d.lateBonusFromShare) / d.lateBonusSpanShare, 0f, 1f);
        return progressPercent > d.lateBonusFromShare;
    }

    // Made once so the countdown allocates nothing while it runs; as long as the longest burst the tuning allows.
    static readonly string[] SecondLabels = Enumerable.Range(0, 31).Select(s => "00:" + s.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The nitro countdown for the seconds left of the burst, whole seconds rounded up: "00:05" as it starts,
    /// "00:00" when it is over (the bar's fill is eased, so it cannot tell the time).
    /// </summary>
    public static string NitroLabel(float secondsLeft)
        => SecondLabels[Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, SecondLabels.Length - 1)];
}
