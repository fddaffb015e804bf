namespace Splinerush.Game;

/// <summary>The numbers behind the player's steering, the late-race bonus and the nitro label.</summary>
public static class PlayerControlRules
{
    public const float DragGain = 2.25f;
    public const float NitroSeconds = 5f;
    public const float NitroBarSeconds = 5.3f;
    public const float NitroBoostForce = 80000f;
    public const float NitroMaxSpeed = 80f;
    public const float NormalBoostForce = 9200f;
    public const float NormalMaxSpeed = 65f;

    /// <summary>Change of the lateral target for a drag of <paramref name="pixels"/> in one step, limited to ±max metres.</summary>
    public static float DragStep(float stepLength, float pixels, float maxTouchDragDelta)
        => Math.Clamp(stepLength * pixels * DragGain, -maxTouchDragDelta, maxTouchDragDelta);

    /// <summary>
    /// Metres a second the lateral target moves at full key or stick steer: a comfortable drag of about a
    /// third of a window's width a second.
    /// </summary>
    public const float KeySteerRate = 12f;

    /// <summary>Change of the lateral target for one step of key or stick steer (−1…1).</summary>
    public static float KeySteerStep(float stepLength, float steer) => stepLength * KeySteerRate * Math.Clamp(steer, -1f, 1f);

    /// <summary>The speed-cap factor from 40 % of the race on (rising to 1.3 at 65 %); false below, where the factor is left alone.</summary>
    public static bool TryProgressBonus(float progressPercent, out float factor)
    {
        factor = 1f + 0.3f * Math.Clamp((progressPercent - 0.4f) / 0.25f, 0f, 1f);
        return progressPercent > 0.4f;
    }

    static readonly string[] SecondLabels = { "00:00", "00:01", "00:02", "00:03", "00:04", "00:05", "00:06", "00:07", "00:08", "00:09" };

    /// <summary>
    /// The nitro countdown for the seconds left of the burst, whole seconds rounded up: "00:05" as it starts,
    /// "00:00" when it is over (the bar's fill is eased, so it cannot tell the time).
    /// </summary>
    public static string NitroLabel(float secondsLeft)
        => SecondLabels[Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, SecondLabels.Length - 1)];
}
