namespace Splinerush.Game.Audio.Clips;

/// <summary>
/// The four engine layers. Each is exactly one second long and every partial in it is a whole number
/// of hertz, so a layer repeats with no seam. Fundamentals divide 44100 evenly, so one period is
/// computed and tiled.
/// </summary>
internal static class EngineLoops
{
    public static float[] Build(int fundamentalHz, int harmonics, float brightness, float roughness, float noiseLevel, float noiseCutoff, uint seed)
    {
        const int rate = Synth.Rate;
        int period = rate / fundamentalHz;
        var noise = new Synth.Noise(seed);

        // One period of the firing pulse: falling harmonics with fixed pseudo-random phases.
        var wave = new float[period];
        for (int k = 1; k <= harmonics; k++)
        {
            float amp = MathF.Pow(k, -brightness) * (k % 2 == 0 ? 0.7f : 1f);
            float phase = (noise.Next() + 1f) * MathF.PI;
            for (int i = 0; i < period; i++) wave[i] += amp * MathF.Sin(Synth.TwoPi * k * i / period + phase);
        }

        var data = new float[rate];
        var hiss = new float[rate];
        for (int i = 0; i < rate; i++) hiss[i] = noise.Next();
        Synth.LowPassLoop(hiss, noiseCutoff);
        Synth.Normalize(hiss, 1f);

        int half = Math.Max(1, fundamentalHz / 2);
        for (int i = 0; i < rate; i++)
        {
            float t = i / (float)rate;
            // Uneven firing: a lope at half the firing rate and a slow 1 Hz beat, both whole cycles per loop.
            float lope = 1f + roughness * MathF.Sin(Synth.TwoPi * half * t);
            float beat = 1f + 0.08f * MathF.Sin(Synth.TwoPi * t);
            float pulse = wave[i % period];
            float detuned = 0.25f * MathF.Sin(Synth.TwoPi * (fundamentalHz + 1) * t);
            float body = (pulse + detuned) * lope * beat;
            float breath = hiss[i] * noiseLevel * (0.6f + 0.4f * MathF.Abs(MathF.Sin(Synth.TwoPi * half * t)));
            data[i] = body + breath;
        }
        Synth.Normalize(data, 0.5f);
        return data;
    }
}
