namespace Splinerush.Engine.Audio;

/// <summary>How a positional source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>minDistance / distance beyond minDistance; it stops falling at maxDistance.</summary>
    Logarithmic,
    /// <summary>Straight line from full at minDistance to silent at maxDistance.</summary>
    Linear,
    /// <summary>The source's <see cref="AudioSource.customRolloff"/> over distance / maxDistance.</summary>
    Custom,
}

public static class Decibels
{
    public const float Floor = -80f;

    /// <summary>Linear gain of a level in dB; −80 dB and below is silence.</summary>
    public static float ToLinear(float db) => db <= Floor ? 0f : MathF.Pow(10f, db / 20f);

    public static float FromLinear(float gain) => gain <= 0.0001f ? Floor : MathF.Max(Floor, 20f * MathF.Log10(gain));
}

/// <summary>Distance attenuation shared by the mixer and anyone who wants to predict it.</summary>
public static class Rolloff
{
    public static float Gain(AudioRolloffMode mode, float distance, float minDistance, float maxDistance, Func<float, float> custom = null)
    {
        minDistance = MathF.Max(minDistance, 0.0001f);
        maxDistance = MathF.Max(maxDistance, minDistance);
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= minDistance) return 1f;
                if (distance >= maxDistance) return 0f;
                return 1f - (distance - minDistance) / (maxDistance - minDistance);
            case AudioRolloffMode.Custom:
                if (custom == null) goto case AudioRolloffMode.Linear;
                return Math.Clamp(custom(Math.Clamp(distance / maxDistance, 0f, 1f)), 0f, 1f);
            default:
                if (distance <= minDistance) return 1f;
                return minDistance / MathF.Min(distance, maxDistance);
        }
    }
}
