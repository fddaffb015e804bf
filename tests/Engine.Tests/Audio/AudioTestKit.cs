/*
 * Renders audio offline in step with a headless host's frames and measures the result. Sine and
 * Constant make clips with known content, Source puts one on a new scene object, Render returns
 * interleaved stereo samples, and Rms, Peak and Frequency reduce those to numbers a test can
 * compare. The engine keeps its state between Render calls, so a test can change a setting and
 * render again to hear what follows.
 */
using Splinerush.Engine;
using Splinerush.Engine.Audio;

namespace Splinerush.Engine.Tests.Audio;

/// <summary>Offline rendering in step with the headless frames, and level measurements.</summary>
internal static class AudioTestKit
{
    public const int Rate = AudioEngine.OutputRate;

    /// <summary>Steps one frame, then renders that frame's worth of audio; repeats for <paramref name="seconds"/>.</summary>
    public static float[] Render(HeadlessHost host, float seconds)
    {
        var engine = AudioEngine.Current;
        engine.AttachOutput();
        int total = (int)MathF.Round(seconds * Rate);
        var output = new float[total * 2];
        // Holds 2048 stereo frames, so one host step must not be worth more audio than that.
        var block = new float[4096];
        int done = 0;
        double due = 0;
        while (done < total)
        {
            host.Step();
            // The running total is kept as a double and cut to whole samples, so a fraction lost
            // in one step is made up in a later one: if 735 comes out as 734.99, 734 samples are
            // rendered now and the missing one next time.
            due += host.FrameTime * Rate;
            // The last block is cut short so that exactly the requested length is returned.
            int n = Math.Min(total - done, (int)due - done);
            if (n <= 0) continue;
            engine.Render(block, n);
            Array.Copy(block, 0, output, done * 2, n * 2);
            done += n;
        }
        return output;
    }

    /// <summary>
    /// Channel 0 is left and 1 is right; a negative frame count means up to the end. A constant
    /// signal gives its absolute value, a sine its amplitude divided by the square root of 2.
    /// </summary>
    public static float Rms(float[] stereo, int channel, int fromFrame = 0, int frames = -1)
    {
        if (frames < 0) frames = stereo.Length / 2 - fromFrame;
        double sum = 0;
        for (int i = 0; i < frames; i++) { float x = stereo[(fromFrame + i) * 2 + channel]; sum += x * x; }
        return frames == 0 ? 0f : (float)Math.Sqrt(sum / frames);
    }

    /// <summary>
    /// Averages the two channels' levels. The float arguments select this overload: whole numbers
    /// without the f suffix would be taken as channel and first frame.
    /// </summary>
    public static float Rms(float[] stereo, float fromSeconds, float seconds)
        => (Rms(stereo, 0, (int)(fromSeconds * Rate), (int)(seconds * Rate)) + Rms(stereo, 1, (int)(fromSeconds * Rate), (int)(seconds * Rate))) * 0.5f;

    public static float Peak(float[] data)
    {
        float p = 0f;
        foreach (var x in data) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>Frequency from rising zero crossings of the left channel over a stretch.</summary>
    public static float Frequency(float[] stereo, int fromFrame, int frames)
    {
        int crossings = 0, first = -1, last = -1;
        for (int i = fromFrame + 1; i < fromFrame + frames; i++)
            if (stereo[(i - 1) * 2] <= 0f && stereo[i * 2] > 0f)
            {
                // n crossings span n - 1 periods, hence the subtraction below. At 441 Hz and 44100
                // samples a second they lie 100 frames apart; with fewer than two there is no
                // period to measure and the result is 0.
                if (first < 0) first = i; last = i; crossings++;
            }
        return crossings < 2 ? 0f : (crossings - 1) * Rate / (float)(last - first);
    }

    public static AudioClip Sine(float hz, float seconds, float amplitude = 0.5f, int frequency = Rate, string name = "sine")
    {
        int n = (int)MathF.Round(seconds * frequency);
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / frequency);
        return AudioClip.Create(name, d, 1, frequency);
    }

    public static AudioClip Constant(float value, float seconds, int channels = 1)
    {
        // Rounds to whole frames before multiplying by the channels, so a stereo clip never ends
        // in half a frame.
        int n = (int)MathF.Round(seconds * Rate) * channels;
        var d = new float[n];
        Array.Fill(d, value);
        return AudioClip.Create("dc", d, channels);
    }

    public static AudioSource Source(AudioClip clip, string name = "source", bool loop = false, float volume = 1f)
    {
        var o = new SceneObject(name);
        var s = o.AddComponent<AudioSource>();
        // Keeps the source silent until the test calls Play, so the test decides when sound
        // starts.
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        s.volume = volume;
        return s;
    }
}
