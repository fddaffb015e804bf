using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Game.Access;
using Splinerush.Game.Audio.Clips;

namespace Splinerush.Game.Audio;

/// <summary>
/// Plays the race's cues (<see cref="RaceCues"/>): the lane tone on a looping source that follows the car, each ping on
/// the next of a few flat sources panned to its place, the checkpoint, start and finish patterns in the middle.
/// </summary>
public sealed class CueSounds : Component, ICueListener
{
    const int PingVoices = 12;
    const float ToneVolume = 0.35f, PingVolume = 0.8f, RivalVolume = 0.6f;

    public RaceCues cues;
    public AudioMixerGroup output;

    AudioSource tone, patterns;
    readonly AudioSource[] pings = new AudioSource[PingVoices];
    int nextPing;

    protected internal override void Start()
    {
        tone = Source("LaneTone");
        tone.clip = GameSounds.LaneTone;
        tone.loop = true;
        tone.volume = ToneVolume;
        patterns = Source("Patterns");
        for (int i = 0; i < pings.Length; i++) pings[i] = Source("Ping" + i);
        if (cues != null && !cues.listeners.Contains(this)) cues.listeners.Add(this);
    }

    AudioSource Source(string name)
    {
        var s = new SceneObject(name, transform).AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.spatialBlend = 0f;
        s.outputAudioMixerGroup = output;
        s.priority = 8; // a player racing by ear must not lose these to engine noise
        return s;
    }

    protected internal override void Update()
    {
        if (tone == null) return;
        bool on = cues != null && cues.isActiveAndEnabled && cues.ToneOn;
        if (!on)
        {
            if (tone.isPlaying) tone.Stop();
            return;
        }
        tone.panStereo = cues.TonePan;
        tone.pitch = cues.TonePitch;
        if (!tone.isPlaying) tone.Play();
    }

    public void OnCue(in CueEvent cue)
    {
        switch (cue.kind)
        {
            case CueKind.Obstacle: Ping(GameSounds.ObstacleCue, cue.pan, PingVolume); break;
            case CueKind.Rival: Ping(GameSounds.RivalCue, cue.pan, RivalVolume); break;
            case CueKind.Start: Pattern(GameSounds.StartCue); break;
            case CueKind.Checkpoint: Pattern(GameSounds.CheckpointCue(cue.place)); break;
            case CueKind.Finish: Pattern(GameSounds.FinishCue(cue.place)); break;
        }
    }

    void Ping(AudioClip clip, float pan, float volume)
    {
        var s = pings[nextPing];
        if (s == null) return;
        nextPing = (nextPing + 1) % pings.Length;
        s.Stop();
        s.panStereo = pan;
        s.volume = volume;
        s.clip = clip;
        s.Play();
    }

    void Pattern(AudioClip clip)
    {
        if (patterns == null) return;
        patterns.PlayOneShot(clip);
    }

    protected internal override void OnDisable()
    {
        if (tone != null) tone.Stop();
    }
}
