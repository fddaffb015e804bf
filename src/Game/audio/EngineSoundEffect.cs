/*
 * Turns one engine speed into four looping sources that fade into each other. Awake creates the
 * sources, SetAsPlayer routes them, and the EngineRPM setter stores a bounded speed. While
 * SetEnabled has the sound switched on, Update divides that speed by the limit and passes each
 * layer to Layer, which starts, adjusts or stops its source. The four on flags carry each layer's
 * state from frame to frame, so Play runs only when a layer comes in.
 */
using Splinerush.Engine;
using Splinerush.Engine.Audio;

namespace Splinerush.Game.Audio;

/// <summary>
/// A car's engine: four looping layers (idle, low, medium, high revs) whose volume and pitch follow
/// curves over the engine speed, so they cross-fade as the car speeds up. Quiet layers are stopped.
/// The wheels write <see cref="EngineRPM"/>; the car actor switches it on and off.
/// </summary>
public sealed class EngineSoundEffect : Component
{
    public const string PlayerGroupPath = "Master/Sound/Car/Engine";
    public const string AIGroupPath = "Master/Sound/Car/Engine/EngineAI";

    public EngineSoundData soundData;
    public AudioMixer audioMixer;
    public float engineCurrentRPM;
    public float minIdleRMP = 800f;
    public AudioSource idleAudioSource, lowAudioSource, mediumAudioSource, highAudioSource;
    public bool idleOn, lowOn, mediumOn, highOn;
    public float clipsValue;
    public bool isEnabled;

    /// <summary>Engine speed in revolutions per minute, held between idle and 90 % of the limit.</summary>
    public float EngineRPM
    {
        set
        {
            float max = 0.9f * (soundData?.maxRPMLimit ?? 7000f);
            // NaN would pass straight through Clamp, so it is swapped for idle first. Clamp throws
            // when its lower bound exceeds the upper, hence the inner Max: a limit of 7000 gives a
            // ceiling of 6300, while a limit of 800 gives 720, which is raised to the default idle
            // of 800.
            engineCurrentRPM = Math.Clamp(float.IsNaN(value) ? minIdleRMP : value, minIdleRMP, MathF.Max(minIdleRMP, max));
        }
    }

    protected internal override void Awake()
    {
        idleAudioSource ??= MakeSource("EngineIdle");
        lowAudioSource ??= MakeSource("EngineLow");
        mediumAudioSource ??= MakeSource("EngineMedium");
        highAudioSource ??= MakeSource("EngineHigh");
        if (engineCurrentRPM < minIdleRMP) engineCurrentRPM = minIdleRMP;
    }

    AudioSource MakeSource(string objectName)
    {
        var o = new SceneObject(objectName, transform);
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.loop = true;
        return s;
    }

    /// <summary>
    /// Switching on only sets the flag; the next Update starts whichever layers are loud enough.
    /// Switching off must clear the on flags as well as stop the sources, otherwise Layer would
    /// take them for running and never call Play again.
    /// </summary>
    public void SetEnabled(bool flag)
    {
        if (flag == isEnabled) return;
        isEnabled = flag;
        if (flag) return;
        idleOn = lowOn = mediumOn = highOn = false;
        StopIfPlaying(idleAudioSource);
        StopIfPlaying(lowAudioSource);
        StopIfPlaying(mediumAudioSource);
        StopIfPlaying(highAudioSource);
    }

    static void StopIfPlaying(AudioSource s)
    {
        if (s != null && s.isPlaying) s.Stop();
    }

    /// <summary>
    /// The player's engine is flat (blend 0) and the others are positioned in the scene (blend 1).
    /// Sources that do not exist yet are skipped, so this has to run after Awake to have an effect.
    /// With no mixer or no matching group the output group becomes null.
    /// </summary>
    public void SetAsPlayer(bool flag)
    {
        var mixer = audioMixer ?? AudioManager.Instance?.audioMixer;
        var groups = mixer?.FindMatchingGroups(flag ? PlayerGroupPath : AIGroupPath);
        var group = groups != null && groups.Length > 0 ? groups[0] : null;
        float blend = flag ? 0f : 1f;
        foreach (var s in Sources())
        {
            if (s == null) continue;
            s.outputAudioMixerGroup = group;
            s.spatialBlend = blend;
        }
    }

    /// <summary>After a jump in position: no Doppler shift from the teleport.</summary>
    public void SetTeleportDirty()
    {
        foreach (var s in Sources()) if (s != null) s.dopplerLevel = 0f;
    }

    AudioSource[] Sources() => new[] { idleAudioSource, lowAudioSource, mediumAudioSource, highAudioSource };

    protected internal override void Update()
    {
        if (!isEnabled || soundData == null) return;
        var d = soundData;
        // The curves are read at this fraction: 3500 rpm of 7000 gives 0.5. A limit of zero or
        // less yields 0 instead of a division by zero.
        clipsValue = d.maxRPMLimit > 0f ? engineCurrentRPM / d.maxRPMLimit : 0f;
        idleOn = Layer(idleOn, idleAudioSource, d.idleClip, d.idleVolCurve, d.idlePitchCurve);
        lowOn = Layer(lowOn, lowAudioSource, d.lowOnClip, d.lowVolCurve, d.lowPitchCurve);
        mediumOn = Layer(mediumOn, mediumAudioSource, d.medOnClip, d.medVolCurve, d.medPitchCurve);
        highOn = Layer(highOn, highAudioSource, d.highOnClip, d.highVolCurve, d.highPitchCurve);
    }

    /// <summary>One layer's frame; returns whether it is on afterwards.</summary>
    bool Layer(bool on, AudioSource source, AudioClip clip, AnimationCurve volumeCurve, AnimationCurve pitchCurve)
    {
        if (source == null || volumeCurve == null) return false;
        var d = soundData;
        float volume = volumeCurve.Evaluate(clipsValue) * d.masterVolume;
        float pitch = (pitchCurve?.Evaluate(clipsValue) ?? 1f) * d.pitchMultiplier;
        if (!on)
        {
            // Starting needs a volume above the threshold, while stopping below needs one under
            // it. At exactly 0.01, the default, a silent layer stays silent and a playing one
            // plays on.
            if (volume <= d.optimisationLevel || clip == null) return false;
            // Rolloff, Doppler, distances and clip are copied only as a layer starts, so later
            // edits to soundData reach a playing layer when it next restarts. Volume and pitch are
            // set before Play so the first sound is already at the right level.
            source.rolloffMode = d.audioRolloffMode;
            source.customRolloff = d.RolloffFunction;
            source.dopplerLevel = d.dopplerLevel;
            source.volume = volume;
            source.pitch = pitch;
            source.minDistance = d.minDistance;
            source.maxDistance = d.maxDistance;
            source.loop = true;
            source.clip = clip;
            source.Play();
        }
        source.volume = volume;
        source.pitch = pitch;
        if (source.volume < d.optimisationLevel)
        {
            source.Stop();
            return false;
        }
        return true;
    }
}
