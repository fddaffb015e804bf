/*
 * Computes effects as arrays of mono samples at Synth.Rate. Each generator allocates a buffer of
 * fixed length, adds decaying tones, bells or noise into it, and finishes with the Synth helpers
 * that treat its edges and level. AddBell is the shared building block: it mixes one note into a
 * buffer at a given time, so overlapping calls form chords and runs. Noise generators get fixed
 * seeds, which keeps the results repeatable.
 */
namespace Splinerush.Game.Audio.Clips;

/// <summary>The short synthesized effects: UI clicks, beeps, jingles, crashes, coins, the chest.</summary>
internal static class Effects
{
    const int Rate = Synth.Rate;

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static float[] ButtonClick()
    {
        var d = Buffer(0.06f);
        var noise = new Synth.Noise(11);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            // The tone fades with a 12 ms time constant and the noise tick with 2 ms, so the tick
            // colours only the very start of the click.
            float tone = MathF.Sin(Synth.TwoPi * 1750f * t) * MathF.Exp(-t / 0.012f);
            float tick = noise.Next() * MathF.Exp(-t / 0.002f) * 0.5f;
            d[i] = tone + tick;
        }
        Synth.Edges(d, 0.001f);
        Synth.Normalize(d, 0.5f);
        return d;
    }

    /// <summary>Three short beeps a second apart, then a higher, longer one for "Go".</summary>
    public static float[] Countdown()
    {
        var d = Buffer(3.8f);
        for (int b = 0; b < 4; b++)
        {
            bool go = b == 3;
            float f = go ? 1318.5f : 659.3f;
            float len = go ? 0.6f : 0.18f;
            // Beeps start at 0, 1, 2 and 3 seconds. The last ends at 3.6 s, inside the 3.8 s
            // buffer; the write below has no bounds check, so a longer beep or a later start needs
            // a longer buffer.
            int start = b * Rate;
            int n = (int)(len * Rate);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                // A 4 ms rise and a 30 ms fall bring each beep to zero at both ends, which avoids
                // clicks.
                float env = MathF.Min(1f, t / 0.004f) * MathF.Min(1f, (len - t) / 0.03f);
                float s = MathF.Sin(Synth.TwoPi * f * t) + 0.25f * MathF.Sin(Synth.TwoPi * 2f * f * t);
                d[start + i] += s * env;
            }
        }
        Synth.Normalize(d, 0.5f);
        return d;
    }

    /// <summary>A rising major arpeggio that lands on a held chord.</summary>
    public static float[] LevelCompleted()
    {
        var d = Buffer(2.2f);
        int[] notes = { 72, 76, 79, 84 };
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            // Notes enter every 0.12 s, so the fourth starts at 0.36 s, together with the chord
            // below, and both ring until 2.16 s of the 2.2 s buffer.
            AddBell(d, Synth.Midi(notes[k]), k * 0.12f, last ? 1.8f : 0.5f, last ? 0.6f : 0.25f, 1f);
        }
        foreach (var n in new[] { 60, 64, 67 }) AddBell(d, Synth.Midi(n), 0.36f, 1.8f, 0.7f, 0.45f);
        Synth.Edges(d);
        Synth.Normalize(d, 0.55f);
        return d;
    }

    /// <summary>A bright two-note ding.</summary>
    public static float[] CoinArrival()
    {
        var d = Buffer(0.45f);
        AddBell(d, Synth.Midi(83), 0f, 0.1f, 0.05f, 0.8f);
        AddBell(d, Synth.Midi(88), 0.07f, 0.38f, 0.12f, 1f);
        Synth.Edges(d);
        Synth.Normalize(d, 0.45f);
        return d;
    }

    /// <summary>Two quick rising bells: a feat of driving credited to the boost meter.</summary>
    public static float[] Callout()
    {
        var d = Buffer(0.3f);
        AddBell(d, Synth.Midi(79), 0f, 0.08f, 0.04f, 0.7f);
        AddBell(d, Synth.Midi(86), 0.05f, 0.22f, 0.08f, 0.9f);
        Synth.Edges(d);
        Synth.Normalize(d, 0.35f);
        return d;
    }

    /// <summary>A wooden creak, a thud, then a sparkle going up.</summary>
    public static float[] ChestOpening()
    {
        var d = Buffer(1.6f);
        var noise = new Synth.Noise(77);
        int creak = (int)(0.45f * Rate);
        float phase = 0f;
        for (int i = 0; i < creak; i++)
        {
            float t = i / (float)Rate;
            float f = 180f + 140f * t / 0.45f + 25f * MathF.Sin(Synth.TwoPi * 9f * t);
            // The pitch changes from sample to sample, so the phase is summed step by step;
            // multiplying the current frequency by t would bend the pitch further than intended.
            // The base climbs from 180 to 320 Hz with a 25 Hz wobble either way.
            phase += Synth.TwoPi * f / Rate;
            float saw = (phase / Synth.TwoPi % 1f) * 2f - 1f;
            // The half sine swells the creak from silence and back to it over its 0.45 s.
            d[i] += (saw * 0.35f + noise.Next() * 0.1f) * MathF.Sin(MathF.PI * t / 0.45f);
        }
        // The thud begins 0.03 s before the creak ends, so the two overlap.
        int thud = (int)(0.42f * Rate);
        for (int i = 0; i < (int)(0.25f * Rate); i++)
        {
            float t = i / (float)Rate;
            // Because t also multiplies the falling term, the heard frequency is 90 - 240t: it
            // drops from 90 Hz to 30 Hz over the quarter second.
            d[thud + i] += MathF.Sin(Synth.TwoPi * (90f - 120f * t) * t) * MathF.Exp(-t / 0.06f) * 0.9f;
        }
        int[] sparkle = { 79, 84, 88, 91, 96 };
        // The last two bells would run to 1.61 s and 1.68 s; AddBell trims them to the 1.6 s
        // buffer.
        for (int k = 0; k < sparkle.Length; k++) AddBell(d, Synth.Midi(sparkle[k]), 0.5f + k * 0.07f, 0.9f, 0.25f, 0.5f);
        Synth.Edges(d);
        Synth.Normalize(d, 0.55f);
        return d;
    }

    /// <summary>A crash: a low body thump, a metal clang and a noise burst; the variant shapes each.</summary>
    public static float[] Crash(int variant)
    {
        var d = Buffer(0.7f);
        var noise = new Synth.Noise((uint)(1000 + variant * 7919));
        // A higher variant is higher in pitch and has a longer burst: variants 0, 1 and 2 give
        // thumps of 70, 88 and 106 Hz and clangs of 420, 555 and 690 Hz.
        float thumpHz = 70f + variant * 18f;
        float clangHz = 420f + variant * 135f;
        float noiseDecay = 0.09f + variant * 0.03f;
        // The noise has its own buffer so that the low-pass acts on it alone and leaves the thump
        // and clang untouched.
        var burst = new float[d.Length];
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            burst[i] = noise.Next() * MathF.Exp(-t / noiseDecay);
        }
        Synth.LowPass(burst, 2500f + variant * 900f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            float thump = MathF.Sin(Synth.TwoPi * thumpHz * t * (1f - 0.6f * t)) * MathF.Exp(-t / 0.08f);
            float clang = (MathF.Sin(Synth.TwoPi * clangHz * t) + 0.6f * MathF.Sin(Synth.TwoPi * clangHz * 2.76f * t)) * MathF.Exp(-t / 0.12f) * 0.35f;
            d[i] = thump + clang + burst[i] * 1.3f;
        }
        Synth.Edges(d, 0.001f);
        Synth.Normalize(d, 0.8f);
        return d;
    }

    /// <summary>A bell-like tone: a few inharmonic partials with quick attack and exponential decay.</summary>
    internal static void AddBell(float[] d, float hz, float startSeconds, float length, float decay, float gain)
    {
        // The start must not be negative, as it becomes an index. The count is cut to what is left
        // of the buffer, and a start past the end makes it negative, so the loop adds nothing.
        int start = (int)(startSeconds * Rate);
        int n = Math.Min((int)(length * Rate), d.Length - start);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Attack takes 3 ms and the last 20 ms fade to zero. Between them, decay is the time
            // constant: the level falls to about 37 % after that many seconds.
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / decay) * MathF.Min(1f, (length - t) / 0.02f);
            float s = MathF.Sin(Synth.TwoPi * hz * t) + 0.35f * MathF.Sin(Synth.TwoPi * hz * 2f * t) + 0.12f * MathF.Sin(Synth.TwoPi * hz * 3.01f * t);
            d[start + i] += s * env * gain;
        }
    }
}
