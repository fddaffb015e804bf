/*
 * Renders two backing tunes by summing synthesized notes into one interleaved stereo array per
 * tune. Menu and Race each create a Track sized to the loop, walk through the bars and call the
 * voice methods, which compute one note or drum hit sample by sample and mix it in through
 * Track.Add. Voices take their start in beats; their lengths are in seconds, except for Pad, which
 * takes beats. Normalize has to come last, because only the finished sum shows the true peak.
 */
namespace Splinerush.Game.Audio.Clips;

/// <summary>
/// The two music loops, written as note lists and rendered into a stereo buffer whose length is the
/// loop exactly; a note's tail that runs past the end wraps to the start, so the loop has no seam.
/// </summary>
internal static class MusicLoops
{
    const int Rate = Synth.Rate;
    public const float MenuBpm = 100f, RaceBpm = 128f;
    /// <summary>
    /// The bar loops count to a literal 8 and each of the four chords lasts two bars, so changing
    /// this alone alters the buffer length but not the music.
    /// </summary>
    public const int Bars = 8;

    /// <summary>Length of a loop in sample frames.</summary>
    public static int Frames(float bpm, int bars) => (int)MathF.Round(bars * 4 * (60f / bpm) * Rate);

    sealed class Track
    {
        public readonly float[] data;   // interleaved stereo
        public readonly int frames;
        public readonly float beat;     // seconds per beat
        /// <summary>
        /// At 100 bpm a beat is 0.6 s, so 8 bars of 4 beats last 19.2 s; at 128 bpm they last 15 s.
        /// </summary>
        public Track(float bpm, int bars) { beat = 60f / bpm; frames = Frames(bpm, bars); data = new float[frames * 2]; }

        public void Add(int frame, float l, float r)
        {
            // Wraps late frames to the start: the last menu chord begins at beat 30.5 (18.3 s) and
            // rings for 1.3 s, so its final 0.4 s lands at the head of the loop. The frame must
            // not be negative, since % would keep the sign.
            int f = frame % frames;
            data[f * 2] += l;
            data[f * 2 + 1] += r;
        }

        /// <summary>
        /// Converts from the absolute beat rather than adding up steps, so rounding stays within
        /// half a frame and does not drift over the loop.
        /// </summary>
        public int At(float beats) => (int)MathF.Round(beats * beat * Rate);
    }

    /// <summary>Relaxed menu loop: C – Am – F – G, electric-piano chords, a plucked arpeggio, soft drums. 8 bars at 100 bpm.</summary>
    public static float[] Menu()
    {
        var tr = new Track(MenuBpm, Bars);
        int[][] chords = { new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 65 } };
        int[] roots = { 36, 33, 41, 43 };
        for (int bar = 0; bar < 8; bar++)
        {
            // Two bars per chord: bars 0 and 1 give index 0, bars 6 and 7 give 3.
            int c = bar / 2;
            float b0 = bar * 4f;
            // chords on 1 and the "and" of 2
            foreach (var n in chords[c])
            {
                // Even note numbers lean left and odd ones right, which spreads a chord across the
                // stereo field.
                Keys(tr, Synth.Midi(n), b0, 1.4f, 0.10f, n % 2 == 0 ? -0.3f : 0.3f);
                Keys(tr, Synth.Midi(n), b0 + 2.5f, 1.3f, 0.07f, n % 2 == 0 ? -0.3f : 0.3f);
            }
            // bass: root on 1, fifth on 3
            Bass(tr, Synth.Midi(roots[c]), b0, 1.8f, 0.30f);
            Bass(tr, Synth.Midi(roots[c] + 7), b0 + 2f, 1.6f, 0.22f);
            // arpeggio in eighths, up the chord and back
            int[] order = { 0, 1, 2, 3, 2, 1, 2, 3 };
            for (int k = 0; k < 8; k++)
                Pluck(tr, Synth.Midi(chords[c][order[k]] + 12), b0 + k * 0.5f, 0.45f, 0.055f, k % 2 == 0 ? 0.45f : -0.45f);
            // drums
            Kick(tr, b0, 0.35f); Kick(tr, b0 + 2.5f, 0.25f);
            // Each hit gets its own seed from its bar and beat, so hits differ from one another
            // while every render comes out the same.
            Snare(tr, b0 + 1f, 0.12f, (uint)(bar * 4 + 1)); Snare(tr, b0 + 3f, 0.12f, (uint)(bar * 4 + 3));
            for (int h = 0; h < 8; h++) Hat(tr, b0 + h * 0.5f, h % 2 == 0 ? 0.05f : 0.03f, (uint)(bar * 16 + h));
        }
        Synth.Normalize(tr.data, 0.5f);
        return tr.data;
    }

    /// <summary>Driving race loop: Am – F – C – G, eighth-note bass, sixteenth arpeggio, four-on-the-floor. 8 bars at 128 bpm.</summary>
    public static float[] Race()
    {
        var tr = new Track(RaceBpm, Bars);
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        int[] roots = { 33, 29, 36, 31 };
        for (int bar = 0; bar < 8; bar++)
        {
            int c = bar / 2;
            float b0 = bar * 4f;
            foreach (var n in chords[c]) Pad(tr, Synth.Midi(n + 12), b0, 4f, 0.045f);
            // The fourth and eighth notes jump up an octave: over root 33 the bar runs 33, 33, 33,
            // 45, twice.
            for (int e = 0; e < 8; e++)
                Bass(tr, Synth.Midi(roots[c] + (e % 4 == 3 ? 12 : 0)), b0 + e * 0.5f, 0.42f, e % 2 == 0 ? 0.30f : 0.22f);
            int[] pattern = { 0, 1, 2, 1, 0, 1, 2, 3 };
            for (int s = 0; s < 16; s++)
            {
                int idx = pattern[s % 8];
                // These chords have only three notes, so pattern value 3 cannot index them and
                // means the root two octaves up. Over the first chord the run is 69, 72, 76, 72,
                // 69, 72, 76, 81.
                int note = idx == 3 ? chords[c][0] + 24 : chords[c][idx] + 12;
                Pluck(tr, Synth.Midi(note), b0 + s * 0.25f, 0.22f, 0.05f, s % 2 == 0 ? 0.35f : -0.35f);
            }
            for (int k = 0; k < 4; k++) Kick(tr, b0 + k, 0.45f);
            Snare(tr, b0 + 1f, 0.2f, (uint)(bar * 8 + 1)); Snare(tr, b0 + 3f, 0.2f, (uint)(bar * 8 + 3));
            // An extra snare a sixteenth before every second bar line; the one in bar 7 leads back
            // into the loop's start.
            if (bar % 2 == 1) Snare(tr, b0 + 3.75f, 0.1f, (uint)(bar * 8 + 7));
            for (int h = 0; h < 8; h++) Hat(tr, b0 + h * 0.5f + 0.25f, 0.06f, (uint)(bar * 32 + h));
        }
        Synth.Normalize(tr.data, 0.5f);
        return tr.data;
    }

    static void Keys(Track tr, float hz, float atBeat, float seconds, float gain, float pan)
    {
        int start = tr.At(atBeat), n = (int)(seconds * Rate);
        // The near side keeps full gain and only the far side drops: pan -0.3 gives left 1.0 and
        // right 0.7 times the gain.
        float l = gain * (1f - MathF.Max(0, pan)), r = gain * (1f + MathF.Min(0, pan));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // A 5 ms attack, an exponential decay and a 50 ms release. The release is needed
            // because the decay alone never reaches zero and the note would stop with a click.
            float env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t / 0.5f) * MathF.Min(1f, (seconds - t) / 0.05f);
            float trem = 1f + 0.15f * Synth.Sin((double)5f * t);
            // The overtone fades faster than the fundamental, so the note starts bright and
            // mellows. Synth.Sin takes cycles, not radians, hence no factor of 2π.
            float s = (Synth.Sin((double)hz * t) + 0.3f * Synth.Sin((double)hz * 2f * t) * MathF.Exp(-t / 0.15f)) * env * trem;
            tr.Add(start + i, s * l, s * r);
        }
    }

    static void Pad(Track tr, float hz, float atBeat, float beats, float gain)
    {
        // The length is in beats here, so a four-beat pad fills its bar at any tempo.
        int start = tr.At(atBeat), n = tr.At(beats);
        float seconds = n / (float)Rate;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.15f) * MathF.Min(1f, (seconds - t) / 0.15f);
            // two slightly detuned voices, one per side, for width
            float a = Soft(hz * 1.003 * t), b = Soft(hz * 0.997 * t);
            tr.Add(start + i, a * env * gain, b * env * gain);
        }
    }

    /// <summary>A mellow saw: the first four harmonics.</summary>
    static float Soft(double cycles) => Synth.Sin(cycles) + 0.5f * Synth.Sin(2 * cycles) + 0.33f * Synth.Sin(3 * cycles) + 0.25f * Synth.Sin(4 * cycles);

    static void Pluck(Track tr, float hz, float atBeat, float seconds, float gain, float pan)
    {
        int start = tr.At(atBeat), n = (int)(seconds * Rate);
        float l = gain * (1f - MathF.Max(0, pan)), r = gain * (1f + MathF.Min(0, pan));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // The decay is short, and the overtones below fall faster still, which leaves nearly a
            // pure sine after the initial snap.
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.09f) * MathF.Min(1f, (seconds - t) / 0.01f);
            double p = (double)hz * t;
            float s = (Synth.Sin(p) + 0.45f * Synth.Sin(2 * p) * MathF.Exp(-t / 0.04f) + 0.2f * Synth.Sin(3 * p) * MathF.Exp(-t / 0.02f)) * env;
            tr.Add(start + i, s * l, s * r);
        }
    }

    static void Bass(Track tr, float hz, float atBeat, float seconds, float gain)
    {
        int start = tr.At(atBeat), n = (int)(seconds * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.35f) * MathF.Min(1f, (seconds - t) / 0.02f);
            double p = (double)hz * t;
            float s = (Synth.Sin(p) + 0.3f * Synth.Sin(2 * p) + 0.1f * Synth.Sin(3 * p)) * env * gain;
            tr.Add(start + i, s, s);
        }
    }

    static void Kick(Track tr, float atBeat, float gain)
    {
        int start = tr.At(atBeat), n = (int)(0.3f * Rate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = 45f + 110f * MathF.Exp(-t / 0.03f);
            // The pitch sweeps from 155 Hz down towards 45 Hz, so the phase is accumulated step by
            // step; multiplying the current frequency by t would give a wrong sweep. This phase is
            // in radians, unlike the one Synth.Sin takes.
            phase += Synth.TwoPi * f / Rate;
            // The 0.3 here must match the length used for n, or the fade will not end with the
            // sound.
            float s = MathF.Sin(phase) * MathF.Exp(-t / 0.12f) * MathF.Min(1f, (0.3f - t) / 0.02f) * gain;
            tr.Add(start + i, s, s);
        }
    }

    static void Snare(Track tr, float atBeat, float gain, uint seed)
    {
        int start = tr.At(atBeat), n = (int)(0.2f * Rate);
        // The multiplication spreads small neighbouring seeds far apart, so successive hits do not
        // start from similar noise states.
        var noise = new Synth.Noise(seed * 2654435761u + 17);
        float hp = 0f, prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = noise.Next();
            hp = 0.7f * (hp + x - prev); prev = x;     // high-passed noise for the snares
            float s = (hp * MathF.Exp(-t / 0.05f) + 0.5f * Synth.Sin((double)190f * t) * MathF.Exp(-t / 0.03f)) * MathF.Min(1f, (0.2f - t) / 0.01f) * gain;
            tr.Add(start + i, s, s);
        }
    }

    static void Hat(Track tr, float atBeat, float gain, uint seed)
    {
        int start = tr.At(atBeat), n = (int)(0.05f * Rate);
        var noise = new Synth.Noise(seed * 40503u + 99);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float x = noise.Next();
            // The difference between neighbouring samples removes the low end and leaves a thin
            // hiss; prev has to be updated after it is used.
            float hp = x - prev; prev = x;
            float s = hp * MathF.Exp(-t / 0.012f) * MathF.Min(1f, (0.05f - t) / 0.005f) * gain;
            tr.Add(start + i, s * 0.8f, s);
        }
    }
}
