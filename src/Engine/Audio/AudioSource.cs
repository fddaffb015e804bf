using System.Numerics;

namespace Splinerush.Engine.Audio;

/// <summary>
/// Plays a clip into a mixer group, flat or positional. The playing itself happens in the
/// <see cref="AudioEngine"/>; this component holds the settings and the playback commands.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    public AudioMixerGroup outputAudioMixerGroup;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public bool ignoreListenerVolume;
    public bool ignoreListenerPause;
    /// <summary>0 is the most important; a full voice table gives way to lower numbers.</summary>
    public int priority = 128;

    float vol = 1f, pit = 1f, blend, doppler = 1f, pan;
    public float volume { get => vol; set => vol = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback speed by resampling: 2 is an octave up and twice as fast.</summary>
    public float pitch { get => pit; set => pit = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f); }
    /// <summary>0 plays flat (no distance or direction), 1 fully positional.</summary>
    public float spatialBlend { get => blend; set => blend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Where the flat part sounds: −1 left only, 0 both ears, 1 right only.</summary>
    public float panStereo { get => pan; set => pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); }
    public float dopplerLevel { get => doppler; set => doppler = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 5f); }
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Gain over distance / maxDistance (0 to 1), for <see cref="AudioRolloffMode.Custom"/>.</summary>
    public Func<float, float> customRolloff;

    // playback state (main thread)
    internal int voice = -1;
    internal AudioEngine engine;
    internal bool paused;

    /// <summary>Playing and not paused; false once a non-looping clip has run out.</summary>
    public bool isPlaying => voice >= 0 && !paused && engine.IsVoicePlaying(voice);

    /// <summary>Playback position in seconds of the clip.</summary>
    public float time
    {
        get => voice >= 0 && clip != null ? (float)(engine.VoicePosition(voice) / clip.frequency) : 0f;
        set { if (voice >= 0 && clip != null) engine.Seek(voice, Math.Clamp(value, 0f, clip.length) * clip.frequency); }
    }

    public int timeSamples
    {
        get => voice >= 0 ? (int)engine.VoicePosition(voice) : 0;
        set { if (voice >= 0 && clip != null) engine.Seek(voice, Math.Clamp(value, 0, clip.samples)); }
    }

    /// <summary>Plays <see cref="clip"/> from the start (restarts it when already playing).</summary>
    public void Play()
    {
        if (clip == null || IsDestroyed) return;
        paused = false;
        AudioEngine.Current?.StartMain(this);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        paused = false;
        engine?.StopAllOf(this);
    }

    public void Pause() { if (voice >= 0) paused = true; }
    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source is playing, with this source's settings.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || IsDestroyed) return;
        AudioEngine.Current?.StartOneShot(this, oneShot, Math.Clamp(volumeScale, 0f, 4f));
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component source)
    {
        voice = -1;
        engine = null;
        paused = false;
    }
}
