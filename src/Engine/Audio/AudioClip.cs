namespace Splinerush.Engine.Audio;

/// <summary>
/// Float PCM kept in memory, interleaved when stereo. The samples never change after creation,
/// so the audio thread reads them without a lock.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    readonly float[] data;

    public string name { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Length in sample frames (one frame = one sample per channel).</summary>
    public int samples { get; }
    public float length => samples / (float)frequency;

    internal float[] Data => data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>Wraps <paramref name="interleaved"/> (taken, not copied): mono or stereo.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels = 1, int frequency = DefaultFrequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (interleaved.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(interleaved));
        return new AudioClip(name ?? "", interleaved, channels, frequency);
    }

    /// <summary>Copies frames starting at <paramref name="offsetFrames"/> into <paramref name="into"/> (interleaved as stored).</summary>
    public int GetData(Span<float> into, int offsetFrames)
    {
        int start = Math.Clamp(offsetFrames, 0, samples) * channels;
        int n = Math.Min(into.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(into);
        return n;
    }

    public override string ToString() => $"AudioClip({name}, {channels}ch, {length:0.###}s)";
}
