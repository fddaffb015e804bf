namespace Splinerush.Game.Audio.Clips;

/// <summary>The racing-by-ear sounds: the lane tone, the pings of what is ahead, the checkpoint and place patterns.</summary>
internal static class CueClips
{
    const int Rate = Synth.Rate;

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// One second of a soft 220 Hz hum with a slow pulse: whole cycles of both, so it loops without a seam. Its pitch is
    /// moved by the player, its pan follows the car.
    /// </summary>
    public static float[] LaneTone()
    {
        var d = Buffer(1f);
        for (int i = 0; i < d.Length; i++)
        {
            double t = i / (double)Rate;
            float pulse = 0.75f + 0.25f * Synth.Sin(t * 3.0);
            d[i] = (Synth.Sin(t * 220.0) + 0.3f * Synth.Sin(t * 440.0) + 0.1f * Synth.Sin(t * 660.0)) * pulse;
        }
        Synth.Normalize(d, 0.3f);
        return d;
    }

    /// <summary>Something in the way: a short, dull knock with a buzz in it, unlike any tune in the game.</summary>
    public static float[] ObstaclePing()
    {
        var d = Buffer(0.08f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            float buzz = MathF.Sign(Synth.Sin(t * 392.0)) * 0.35f + Synth.Sin(t * 196.0);
            d[i] = buzz * MathF.Exp(-t / 0.025f);
        }
        Synth.LowPass(d, 2500f);
        Synth.Edges(d, 0.002f);
        Synth.Normalize(d, 0.5f);
        return d;
    }

    /// <summary>A rival: a bright, quick two-step blip.</summary>
    public static float[] RivalPing()
    {
        var d = Buffer(0.09f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            double hz = t < 0.04f ? 1320.0 : 1760.0;
            d[i] = Synth.Sin(t * hz) * MathF.Exp(-(t % 0.045f) / 0.015f);
        }
        Synth.Edges(d, 0.002f);
        Synth.Normalize(d, 0.35f);
        return d;
    }

    /// <summary>A chime, then the place as a count of ticks (one for first … eight for last), in twos so it is easy to count.</summary>
    public static float[] Checkpoint(int place)
    {
        place = Math.Clamp(place, 1, 8);
        var d = Buffer(0.45f + place * 0.16f + 0.3f);
        Effects.AddBell(d, Synth.Midi(88), 0f, 0.4f, 0.15f, 1f);
        PlaceTicks(d, place, 0.45f);
        Synth.Edges(d);
        Synth.Normalize(d, 0.45f);
        return d;
    }

    /// <summary>"Go": two quick notes stepping up an octave.</summary>
    public static float[] Start()
    {
        var d = Buffer(0.7f);
        Effects.AddBell(d, Synth.Midi(72), 0f, 0.2f, 0.1f, 0.8f);
        Effects.AddBell(d, Synth.Midi(84), 0.15f, 0.55f, 0.25f, 1f);
        Synth.Edges(d);
        Synth.Normalize(d, 0.5f);
        return d;
    }

    /// <summary>The finish: a falling-then-rising run of bells, then the place in ticks.</summary>
    public static float[] Finish(int place)
    {
        place = Math.Clamp(place, 1, 8);
        var d = Buffer(1.1f + place * 0.16f + 0.3f);
        int[] notes = { 84, 79, 76, 84, 91 };
        for (int k = 0; k < notes.Length; k++) Effects.AddBell(d, Synth.Midi(notes[k]), k * 0.14f, 0.5f, 0.2f, 0.9f);
        PlaceTicks(d, place, 1.1f);
        Synth.Edges(d);
        Synth.Normalize(d, 0.5f);
        return d;
    }

    static void PlaceTicks(float[] d, int place, float from)
    {
        for (int k = 0; k < place; k++)
        {
            // A longer gap after every second tick: "two, two, one" reads faster than five in a row.
            float at = from + k * 0.13f + (k / 2) * 0.06f;
            Effects.AddBell(d, Synth.Midi(76), at, 0.09f, 0.03f, 0.8f);
        }
    }
}
