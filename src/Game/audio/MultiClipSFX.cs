using Splinerush.Engine;
using Splinerush.Engine.Audio;

namespace Splinerush.Game.Audio;

/// <summary>One source and a few variants of a sound (the crash hits); each play picks one at random.</summary>
public sealed class MultiClipSFX : Component
{
    public AudioSource audioSource;
    public AudioClip[] clips = Array.Empty<AudioClip>();

    protected internal override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
    }

    public void PlayRandom(float volume)
    {
        if (audioSource == null || clips == null || clips.Length == 0) return;
        audioSource.volume = volume;
        audioSource.clip = clips[Rng.Range(0, clips.Length)];
        audioSource.Play();
    }
}
