namespace Splinerush.Engine.Audio;

/// <summary>
/// Float PCM kept in memory, interleaved when stereo. The samples never change after creation,
/// so the audio thread reads them without a lock.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    volatile float[] data;
    Func<float[]> make;
    readonly object makeGate = new();

    public string name { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Length in sample frames (one frame = one sample per channel).</summary>
    public int samples { get; }
    public float length => samples / (float)frequency;

    /// <summary>The samples; a deferred clip makes them here on first use.</summary>
    internal float[] Data => data ?? Make();

    /// <summary>False for a deferred clip whose samples are not made yet.</summary>
    public bool IsReady => data != null;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    AudioClip(string name, int frames, int channels, int frequency, Func<float[]> make)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = frames;
        this.make = make;
    }

    /// <summary>
    /// A clip of known length whose samples are made on first use (long synthesized music: nothing is
    /// paid until it is heard). <see cref="EnsureReady"/> makes them ahead of time.
    /// </summary>
    public static AudioClip CreateDeferred(string name, int frames, int channels, Func<float[]> make, int frequency = DefaultFrequency)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (channels != 1 && channels != 2) throw new ArgumentOutOfRangeException(nameof(channels), "Clips are mono or stereo.");
        if (frames < 0 || frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frames));
        return new AudioClip(name ?? "", frames, channels, frequency, make);
    }

    /// <summary>Makes a deferred clip's samples now (from a loading thread, so the audio thread never waits).</summary>
    public void EnsureReady() => _ = Data;

    float[] Make()
    {
        lock (makeGate)
        {
            if (data != null) return data;
            try
            {
                var made = make();
                if (made == null || made.Length != samples * channels)
                    throw new InvalidOperationException($"Clip '{name}' made {made?.Length ?? 0} samples, not {samples * channels}.");
                data = made;
                return data;
            }
            catch (Exception e)
            {
                // Tried once: from now on the clip has no samples and its plays end at once, said here once,
                // rather than the audio thread trying it again on every play.
                Log.Warning($"Clip '{name}' could not be made and plays silent: {e.Message}");
                data = Array.Empty<float>();
                throw;
            }
            finally { make = null; }
        }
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
        var d = Data;
        int start = Math.Clamp(offsetFrames, 0, samples) * channels;
        int n = Math.Min(into.Length, d.Length - start);
        d.AsSpan(start, n).CopyTo(into);
        return n;
    }

    public override string ToString() => $"AudioClip({name}, {channels}ch, {length:0.###}s)";
}
