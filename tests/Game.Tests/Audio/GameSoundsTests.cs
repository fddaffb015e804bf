/*
 * Reads the sound clips back as samples and checks them: loops must join without a step, peaks
 * must lie between 0.3 and 0.9, and lengths must fit their use. Most tests take the clips from
 * static members of GameSounds; the determinism test also calls EngineLoops and Effects directly.
 * Only the crash player test makes a headless host, because it instantiates a scene object and
 * plays through it.
 */
using Splinerush.Engine.Audio;
using Splinerush.Game.Audio.Clips;
using Xunit;

namespace Splinerush.Game.Tests.Audio;

public class GameSoundsTests
{
    public static TheoryData<string> Loops => new() { "engine_idle", "engine_low_on", "engine_med_on", "engine_high_on", "music_menu", "music_race", "cue_lane_tone" };

    /// <summary>
    /// The last arm takes every other name, so "music_race" gets its clip there. A loop added to
    /// Loops without an arm here also gets the race music, and the name check in the test then
    /// fails.
    /// </summary>
    static AudioClip Named(string name) => name switch
    {
        "engine_idle" => GameSounds.EngineIdle,
        "engine_low_on" => GameSounds.EngineLow,
        "engine_med_on" => GameSounds.EngineMedium,
        "engine_high_on" => GameSounds.EngineHigh,
        "music_menu" => GameSounds.MenuMusic,
        "cue_lane_tone" => GameSounds.LaneTone,
        _ => GameSounds.RaceMusic,
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsJoinWithoutAStep(string name)
    {
        var clip = Named(name);
        Assert.Equal(name, clip.name);
        // samples counts frames, so a stereo clip needs twice as many floats. Channels are
        // interleaved, which is why the loops below step by ch and start at c.
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        int ch = clip.channels;
        for (int c = 0; c < ch; c++)
        {
            // The jump from the last frame back to the first is no bigger than the clip's usual step.
            float seam = MathF.Abs(d[c] - d[d.Length - ch + c]);
            var steps = new List<float>();
            for (int i = ch + c; i < d.Length; i += ch) steps.Add(MathF.Abs(d[i] - d[i - ch]));
            steps.Sort();
            // The index leaves out the very largest steps: of 10,000 sorted steps it takes about
            // the tenth largest, so a few sharp jumps inside the clip can't excuse an equally
            // sharp seam.
            float typicalLarge = steps[(int)(steps.Count * 0.999)];
            Assert.True(seam <= typicalLarge, $"{name} ch{c}: seam {seam} > {typicalLarge}");
        }
    }

    [Fact]
    public void EveryClipIsUnderFullScaleAndNotSilent()
    {
        var all = new List<AudioClip>
        {
            GameSounds.EngineIdle, GameSounds.EngineLow, GameSounds.EngineMedium, GameSounds.EngineHigh,
            GameSounds.ButtonClick, GameSounds.StartCountdown, GameSounds.LevelCompleted, GameSounds.CoinArrival,
            GameSounds.ChestOpening, GameSounds.MenuMusic, GameSounds.RaceMusic,
            GameSounds.LaneTone, GameSounds.ObstacleCue, GameSounds.RivalCue, GameSounds.StartCue,
        };
        for (int place = 1; place <= 8; place++) all.AddRange(new[] { GameSounds.CheckpointCue(place), GameSounds.FinishCue(place) });
        all.AddRange(GameSounds.Crashes());
        foreach (var clip in all)
        {
            var d = new float[clip.samples * clip.channels];
            clip.GetData(d, 0);
            float peak = d.Max(MathF.Abs);
            // The floor fails a silent clip, the ceiling one that comes near full scale at 1.
            Assert.InRange(peak, 0.3f, 0.9f);
            Assert.Equal(AudioClip.DefaultFrequency, clip.frequency);
        }
    }

    [Fact]
    public void ClipsHaveTheLengthsTheirUseNeeds()
    {
        Assert.Equal(1f, GameSounds.EngineIdle.length, 3);
        Assert.InRange(GameSounds.StartCountdown.length, 3.5f, 4f);   // 3, 2, 1 a second apart, then Go
        Assert.InRange(GameSounds.ButtonClick.length, 0.02f, 0.1f);
        // 32 beats at 128 a minute last 15 s; at 100 a minute, as in the menu music, 19.2 s.
        Assert.Equal(8 * 4 * 60f / 128f, GameSounds.RaceMusic.length, 2);
        Assert.Equal(8 * 4 * 60f / 100f, GameSounds.MenuMusic.length, 2);
        Assert.Equal(2, GameSounds.RaceMusic.channels);
        Assert.True(GameSounds.CrashCount >= 3);
    }

    [Fact]
    public void GenerationIsDeterministic()
    {
        // Equal arguments must give equal results and different crash numbers different ones. The
        // last assert is stricter: the property has to hand back one and the same instance.
        Assert.Equal(EngineLoops.Build(50, 28, 0.95f, 0.25f, 0.14f, 1200f, 2), EngineLoops.Build(50, 28, 0.95f, 0.25f, 0.14f, 1200f, 2));
        Assert.Equal(Effects.Crash(1), Effects.Crash(1));
        Assert.NotEqual(Effects.Crash(0), Effects.Crash(1));
        Assert.Same(GameSounds.EngineIdle, GameSounds.EngineIdle);
    }

    [Fact]
    public void CrashPlayerPicksOneOfItsClips()
    {
        using var host = new Splinerush.Engine.HeadlessHost();
        var template = GameAudioSetup.CreateCrashSFXTemplate(GameAudioAssets.CreateMixer());
        var sfx = Splinerush.Engine.SceneObject.Instantiate(template);
        sfx.PlayRandom(0.25f);
        Assert.Equal(0.25f, sfx.audioSource.volume);
        // The pick is random, so the test asks only that the clip is one of the player's own.
        Assert.Contains(sfx.audioSource.clip, sfx.clips);
        Assert.True(sfx.audioSource.isPlaying);
        Assert.Equal("Master/Sound/Car/Crash", sfx.audioSource.outputAudioMixerGroup.path);
    }
}
