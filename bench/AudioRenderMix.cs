/*
 * Drives the game's audio through a scripted race in simulated time and captures the mix. Run
 * prepares the clips, builds the cars and camera, then repeats one cycle per 1/60 s: set speeds,
 * positions and events, step the host, render the samples that fall due. The whole mix stays in
 * memory until the loop ends; only then is it written and measured. WriteClips is a separate entry
 * that dumps the clips and shares the WAV writer and decibel conversion with Run.
 */
using System.Diagnostics;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Game.Audio;
using Splinerush.Game.Audio.Clips;

namespace Splinerush.Bench;

/// <summary>
/// Renders a race-like mix offline to a WAV: the player's engine revving up and down, three computer
/// cars passing the camera, the race music, crashes, a coin shower and the finish with the "OnlyUI"
/// fade. Prints the level of every second, the peaks and the render speed.
/// dotnet run -c Release --project bench -- render-mix /tmp/race.wav [seconds]
/// </summary>
public static class AudioRenderMix
{
    /// <summary>
    /// Counted in stereo frames, two floats each, so offsets into the float buffers are frame
    /// counts times 2.
    /// </summary>
    const int Rate = AudioEngine.OutputRate;

    public static int Run(string[] args)
    {
        string path = args.Length > 0 ? args[0] : "race.wav";
        // A missing or unreadable length falls back to 30 s; the invariant culture makes "2.5"
        // parse alike on every machine.
        float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 30f;

        var clock = Stopwatch.StartNew();
        // Prepared before the loop so this work lands in synthMs and not in the mixing time.
        GameSounds.RaceMusic.EnsureReady();
        foreach (var c in GameSounds.Crashes()) c.EnsureReady();
        double synthMs = clock.Elapsed.TotalMilliseconds;

        using var host = new HeadlessHost();
        Log.WriteToStdErr = false;
        var manager = GameAudioSetup.CreateAudioManager();
        var mixer = manager.audioMixer;
        var data = GameAudioAssets.CreateEngineSoundData();

        var camera = new SceneObject("Camera");
        camera.AddComponent<AudioListener>();

        var player = GameAudioSetup.AddEngineSound(new SceneObject("Player"), data, mixer);
        player.SetAsPlayer(true);
        var ais = new EngineSoundEffect[3];
        // Start distance ahead of the player in metres, speed difference in m/s and sideways
        // position, one entry per car.
        float[] aiOffset = { -25f, -8f, 12f }, aiSpeedDelta = { 9f, 3f, -4f }, aiLane = { -2.5f, 2.5f, -1f };
        for (int i = 0; i < ais.Length; i++)
        {
            ais[i] = GameAudioSetup.AddEngineSound(new SceneObject("AI" + i), data, mixer);
            ais[i].SetAsPlayer(false);
        }
        var crash = SceneObject.Instantiate(GameAudioSetup.CreateCrashSFXTemplate(mixer));
        var coinSource = new SceneObject("Coin").AddComponent<AudioSource>();
        coinSource.playOnAwake = false;
        coinSource.outputAudioMixerGroup = mixer.FindGroup(GameAudioAssets.UIPath);
        Rng.Seed(7);

        var engine = AudioEngine.Current;
        engine.AttachOutput();
        int totalFrames = (int)(seconds * Rate);
        var mix = new float[totalFrames * 2];
        var block = new float[4096];
        int done = 0;
        // Running total of frames owed since the start. As a double it carries fractions: 22050 Hz
        // would owe 367.5 per step and render 367, then 368.
        double due = 0, renderSeconds = 0;
        float playerZ = 0f, playerRpm = 800f;
        var aiZ = (float[])aiOffset.Clone();
        float[] aiRpm = { 800f, 800f, 800f };
        bool started = false, finished = false;
        var crashAt = new Queue<float>(new[] { 6.5f, 13.2f, 19.8f });
        float nextCoin = seconds - 4.5f;
        int coins = 0;

        manager.PlayUI(SFXId.Button, false);
        for (int frame = 0; done < totalFrames; frame++)
        {
            float t = frame / 60f;
            if (!started && t >= 0.6f)
            {
                started = true;
                player.SetEnabled(true);
                foreach (var a in ais) a.SetEnabled(true);
                manager.musicSource.volume = 0.65f;
                manager.PlayMusic(BGMId.BGM, false);
            }
            if (started && !finished)
            {
                float v = SpeedProfile(t);                   // km/h
                playerZ += v / 3.6f / 60f;
                // the wheels' rule, three physics steps' worth per frame
                for (int k = 0; k < 3; k++) playerRpm += (v * 30f - playerRpm) * 0.1f;
                // Three steps close 1 - 0.9³ = 27.1 % of the gap to v × 30, so at a steady 210
                // km/h the engine settles towards 6300 rpm.
                player.EngineRPM = playerRpm;
                for (int i = 0; i < ais.Length; i++)
                {
                    // The sine scales each difference between 0.5 and 1.5 without changing its
                    // sign: the first car gains 4.5 to 13.5 m/s, the third always drops back.
                    float av = v + aiSpeedDelta[i] * (1f + 0.5f * MathF.Sin(t * 0.3f + i)) * 3.6f;
                    aiZ[i] += (av - v) / 3.6f / 60f;          // relative to the player
                    // A car 40 m away re-enters at the opposite end, so passes keep coming. The
                    // strict comparisons leave a car just put at -40 where it is.
                    if (aiZ[i] > 40f) aiZ[i] = -40f;
                    if (aiZ[i] < -40f) aiZ[i] = 40f;
                    for (int k = 0; k < 3; k++) aiRpm[i] += (av * 30f - aiRpm[i]) * 0.1f;
                    ais[i].EngineRPM = aiRpm[i];
                    ais[i].transform.Position = new Vector3(aiLane[i], 0f, playerZ + aiZ[i]);
                }
                player.transform.Position = new Vector3(0f, 0f, playerZ);
                camera.transform.Position = new Vector3(0f, 3f, playerZ - 6f);
            }
            if (crashAt.Count > 0 && t >= crashAt.Peek())
            {
                crashAt.Dequeue();
                crash.PlayRandom(0.5f);
            }
            // The last five seconds belong to the finish. In a 30 s run it comes at 25 s, and ten
            // coins follow from 25.5 s, 0.18 s apart.
            if (!finished && t >= seconds - 5f)
            {
                finished = true;
                player.SetEnabled(false);
                foreach (var a in ais) a.SetEnabled(false);
                manager.GetSnapShot("OnlyUI").TransitionTo(1f);
                manager.PlayEffect(SFXId.LevelCompleted, false);
                manager.musicSource.volume = 0.3f;
            }
            if (finished && t >= nextCoin && coins < 10)
            {
                coins++;
                nextCoin += 0.18f;
                coinSource.PlayOneShot(GameSounds.CoinArrival, 0.8f);
            }

            // Stepped before rendering, so the block is mixed after this frame's changes have been
            // through an update.
            host.Step();
            due += Rate / 60.0;
            // The cap on remaining frames keeps the last copy inside mix.
            int n = Math.Min(totalFrames - done, (int)due - done);
            if (n <= 0) continue;
            long t0 = Stopwatch.GetTimestamp();
            engine.Render(block, n);
            renderSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            Array.Copy(block, 0, mix, done * 2, n * 2);
            done += n;
        }

        WriteWav(path, mix);
        Report(mix, seconds, synthMs, renderSeconds, path);
        return 0;
    }

    /// <summary>Launch, a long pull to top speed, a crash slowdown, a second pull, lift-off and a final sprint.</summary>
    static float SpeedProfile(float t)
    {
        // Each branch starts at the speed where the one before ends (210, 90, 200, 50 km/h), so
        // the engine pitch has no jumps. From 24 s on it holds 210.
        if (t < 8f) return 20f + 190f * Smooth(t / 8f);
        if (t < 10f) return 210f - 120f * Smooth((t - 8f) / 2f);
        if (t < 15f) return 90f + 110f * Smooth((t - 10f) / 5f);
        if (t < 18f) return 200f - 150f * Smooth((t - 15f) / 3f);
        return 50f + 160f * Smooth(Math.Clamp((t - 18f) / 6f, 0f, 1f));
    }

    /// <summary>
    /// Eases in and out with zero slope at both ends: 0.25 gives 0.156, 0.5 gives 0.5.
    /// </summary>
    static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3f - 2f * x); }

    static void Report(float[] mix, float seconds, double synthMs, double renderSeconds, string path)
    {
        Console.WriteLine($"wrote {path}: {seconds:0.#} s, 44100 Hz stereo 16-bit");
        Console.WriteLine($"synthesis of music and crashes: {synthMs:0} ms; mixing: {renderSeconds * 1000:0} ms for {seconds:0.#} s of audio ({seconds / renderSeconds:0}x real time)");
        Console.WriteLine("second   rms dBFS   peak dBFS");
        int frames = mix.Length / 2;
        float overallPeak = 0f; double overallSum = 0; int nearFull = 0;
        for (int sec = 0; sec * Rate < frames; sec++)
        {
            // The last row may cover less than a second; its rms divides by the values really
            // present.
            int from = sec * Rate, to = Math.Min(frames, from + Rate);
            double sum = 0; float peak = 0f;
            for (int i = from * 2; i < to * 2; i++)
            {
                float x = mix[i];
                sum += x * x;
                peak = MathF.Max(peak, MathF.Abs(x));
                // Counts single channel values, so a frame loud on both sides adds two.
                if (MathF.Abs(x) >= 0.99f) nearFull++;
            }
            overallSum += sum;
            overallPeak = MathF.Max(overallPeak, peak);
            Console.WriteLine($"{sec,5}   {Db(Math.Sqrt(sum / ((to - from) * 2))),8:0.0}   {Db(peak),8:0.0}");
        }
        // Taken from the summed squares, not from the rows' averages, so a short last second
        // weighs only its share.
        Console.WriteLine($"overall: rms {Db(Math.Sqrt(overallSum / mix.Length)):0.0} dBFS, peak {Db(overallPeak):0.0} dBFS, samples at or above 0.99: {nearFull}");
    }

    /// <summary>Writes every synthesized clip as its own WAV into <paramref name="dir"/>, for listening.</summary>
    public static int WriteClips(string dir)
    {
        Directory.CreateDirectory(dir);
        var clips = new List<AudioClip>
        {
            GameSounds.EngineIdle, GameSounds.EngineLow, GameSounds.EngineMedium, GameSounds.EngineHigh,
            GameSounds.ButtonClick, GameSounds.StartCountdown, GameSounds.LevelCompleted, GameSounds.CoinArrival,
            GameSounds.ChestOpening, GameSounds.MenuMusic, GameSounds.RaceMusic,
        };
        clips.AddRange(GameSounds.Crashes());
        foreach (var clip in clips)
        {
            var d = new float[clip.samples * clip.channels];
            clip.GetData(d, 0);
            var stereo = d;
            // WriteWav's header always declares two channels, so mono is copied to both sides.
            if (clip.channels == 1)
            {
                stereo = new float[d.Length * 2];
                for (int i = 0; i < d.Length; i++) stereo[i * 2] = stereo[i * 2 + 1] = d[i];
            }
            var file = Path.Combine(dir, clip.name + ".wav");
            WriteWav(file, stereo);
            Console.WriteLine($"{file}: {clip.length:0.00} s, peak {Db(stereo.Max(MathF.Abs)):0.0} dBFS");
        }
        return 0;
    }

    /// <summary>
    /// The floor avoids the logarithm of zero in silence and meets the curve, as 1e-9 is exactly
    /// -180 dB; 0.5 gives -6.0.
    /// </summary>
    static double Db(double x) => x <= 1e-9 ? -180 : 20 * Math.Log10(x);

    static void WriteWav(string path, float[] interleaved)
    {
        // A bare "race.wav" has an empty directory part, which CreateDirectory rejects; the full
        // path always names a folder.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var w = new BinaryWriter(File.Create(full));
        int bytes = interleaved.Length * 2;
        // The size field counts what follows it: 4 bytes of "WAVE", 24 of format chunk, 8 of data
        // header, then the samples.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // Uncompressed PCM, stereo, 16 bits: 4 bytes per frame, hence Rate * 4 bytes per second.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(Rate); w.Write(Rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamped before the cast, so an overshoot of 1.2 (39321) becomes 32767 and does not wrap
        // to a negative value.
        foreach (var x in interleaved) w.Write((short)Math.Clamp(MathF.Round(x * 32767f), -32768f, 32767f));
    }
}
