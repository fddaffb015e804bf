using Splinerush.Engine;
using Splinerush.Engine.Audio;

namespace Splinerush.Game.Audio;

/// <summary>Engine sound settings shared by car bodies: the four layers and their curves over the engine speed fraction.</summary>
public sealed class EngineSoundData
{
    public float masterVolume = 1f;
    public float maxRPMLimit = 7000f;
    public float dopplerLevel = 1f;
    public float pitchMultiplier = 1f;
    public float optimisationLevel = 0.01f;
    public AudioRolloffMode audioRolloffMode = AudioRolloffMode.Custom;
    /// <summary>Gain over distance / maxDistance when <see cref="audioRolloffMode"/> is custom.</summary>
    public AnimationCurve rolloffCurve;
    public float minDistance = 1f;
    public float maxDistance = 50f;

    public AudioClip idleClip, lowOnClip, medOnClip, highOnClip;
    public AnimationCurve idleVolCurve, lowVolCurve, medVolCurve, highVolCurve;
    public AnimationCurve idlePitchCurve, lowPitchCurve, medPitchCurve, highPitchCurve;

    Func<float, float> rolloff;
    internal Func<float, float> RolloffFunction => rolloffCurve == null ? null : rolloff ??= rolloffCurve.Evaluate;
}
