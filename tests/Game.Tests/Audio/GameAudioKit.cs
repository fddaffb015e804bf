/*
 * Renders the audio engine into an array while stepping a HeadlessHost, so that game time and
 * sound advance together, and measures the level of the result. Tests pass the interleaved stereo
 * samples from Render to Rms or Peak. Since Render steps the host, game state moves on while it
 * runs.
 */
using Splinerush.Engine;
using Splinerush.Engine.Audio;

namespace Splinerush.Game.Tests.Audio;

/// <summary>Offline rendering in step with the headless frames, and level measurements.</summary>
internal static class GameAudioKit
{
    public const int Rate = AudioEngine.OutputRate;

    public static float[] Render(HeadlessHost host, float seconds)
    {
        var engine = AudioEngine.Current;
        engine.AttachOutput();
        int total = (int)MathF.Round(seconds * Rate);
        var output = new float[total * 2];
        // Room for 2048 stereo frames, so one host step must not owe more than that.
        var block = new float[4096];
        int done = 0;
        double due = 0;
        while (done < total)
        {
            host.Step();
            due += host.FrameTime * Rate;
            // The running total is a double, so fractions of a sample carry over to later steps
            // instead of being lost. The minimum trims the last block to the requested length.
            int n = Math.Min(total - done, (int)due - done);
            if (n <= 0) continue;
            engine.Render(block, n);
            Array.Copy(block, 0, output, done * 2, n * 2);
            done += n;
        }
        return output;
    }

    /// <summary>
    /// A negative length measures to the end of the data. Dividing by frames * 2 averages over both
    /// channels, and an empty window gives 0.
    /// </summary>
    public static float Rms(float[] stereo, float fromSeconds = 0f, float seconds = -1f)
    {
        int from = (int)(fromSeconds * Rate);
        int frames = seconds < 0 ? stereo.Length / 2 - from : (int)(seconds * Rate);
        double sum = 0;
        for (int i = from * 2; i < (from + frames) * 2; i++) sum += stereo[i] * stereo[i];
        return frames <= 0 ? 0f : (float)Math.Sqrt(sum / (frames * 2));
    }

    public static float Peak(float[] data)
    {
        float p = 0f;
        foreach (var x in data) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    public static AudioClip Tone(string name, float seconds = 0.5f, float level = 0.3f)
    {
        var d = new float[(int)(seconds * Rate)];
        // At 300 Hz the default half second holds 150 whole cycles, so the tone also loops
        // smoothly.
        for (int i = 0; i < d.Length; i++) d[i] = level * MathF.Sin(2f * MathF.PI * 300f * i / Rate);
        return AudioClip.Create(name, d);
    }
}
