namespace Splinerush.Game.Audio.Clips;

/// <summary>Small deterministic building blocks for the synthesized sounds: noise, envelopes, notes.</summary>
internal static class Synth
{
    public const int Rate = Engine.Audio.AudioClip.DefaultFrequency;
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>Xorshift noise in [-1, 1]; same seed, same sound.</summary>
    public struct Noise
    {
        uint state;
        public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    const int TableSize = 4096;
    static readonly float[] sineTable = BuildSineTable();

    static float[] BuildSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(TwoPi * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles, from a table (much cheaper than a sine per sample).</summary>
    public static float Sin(double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        double x = f * TableSize;
        int i = (int)x;
        float k = (float)(x - i);
        return sineTable[i] + (sineTable[i + 1] - sineTable[i]) * k;
    }

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A 440).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Attack-then-exponential-decay envelope at time t (seconds).</summary>
    public static float Pluck(float t, float attack, float decay)
        => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] data, float peak)
    {
        float max = 0f;
        foreach (var x in data) max = MathF.Max(max, MathF.Abs(x));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>One-pole low-pass run twice round a loop so its end flows into its start.</summary>
    public static void LowPassLoop(float[] data, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoffHz / Rate);
        float y = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < data.Length; i++)
            {
                y += (data[i] - y) * a;
                if (pass == 1) data[i] = y;
            }
    }

    /// <summary>One-pole low-pass over a one-shot sound.</summary>
    public static void LowPass(float[] data, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoffHz / Rate);
        float y = 0f;
        for (int i = 0; i < data.Length; i++) { y += (data[i] - y) * a; data[i] = y; }
    }

    /// <summary>Fades the first and last few milliseconds of a one-shot so it starts and ends without a click.</summary>
    public static void Edges(float[] data, float seconds = 0.003f)
    {
        int n = Math.Min(data.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            data[i] *= k;
            data[data.Length - 1 - i] *= k;
        }
    }
}
