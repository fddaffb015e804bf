/*
 * Lists id-to-clip pairs that AudioManager copies into its dictionaries once, when it initialises.
 */
using Splinerush.Engine.Audio;

namespace Splinerush.Game.Audio;

/// <summary>Which clip each effect and music id plays.</summary>
public sealed class AudioDataPool
{
    public SoundInfo[] soundData = Array.Empty<SoundInfo>();
    public MusicInfo[] musicData = Array.Empty<MusicInfo>();
}

public sealed class SoundInfo
{
    /// <summary>
    /// The first entry with a key wins; repeats only log a warning.
    /// </summary>
    public SFXId key;
    public AudioClip clip;
}

public sealed class MusicInfo
{
    public BGMId key;
    public AudioClip clip;
}
