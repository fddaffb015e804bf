using Splinerush.Engine;
using Splinerush.Engine.Audio;

namespace Splinerush.Game.Audio.Clips;

/// <summary>The authored audio assets: the mixer, the id-to-clip table and the engine sound settings.</summary>
public static class GameAudioAssets
{
    public const string MasterPath = "Master";
    public const string MusicPath = "Master/Music";
    public const string SoundPath = "Master/Sound";
    public const string UIPath = "Master/Sound/UI";
    public const string EffectsPath = "Master/Sound/Effects";
    public const string CarPath = "Master/Sound/Car";
    public const string CrashPath = "Master/Sound/Car/Crash";
    public const string EnginePath = "Master/Sound/Car/Engine";
    public const string EngineAIPath = "Master/Sound/Car/Engine/EngineAI";

    /// <summary>A fresh mixer: music and sound buses with their exposed volumes, and the two mix states.</summary>
    public static AudioMixer CreateMixer()
    {
        var m = new AudioMixer("GameMixer");
        foreach (var p in new[] { MusicPath, SoundPath, UIPath, EffectsPath, CarPath, CrashPath, EnginePath, EngineAIPath }) m.AddGroup(p);
        m.ExposeVolume("MusicVolume", MusicPath);
        m.ExposeVolume("SoundVolume", SoundPath);
        // The computer cars sit a little under the player's engine so it stays in front.
        m.AddSnapshot("GamePlay").SetVolume(EngineAIPath, -4f);
        // Behind the results and the garage only the interface and the music are heard.
        m.AddSnapshot("OnlyUI").SetVolume(CarPath, -80f).SetVolume(EffectsPath, -14f).SetVolume(EngineAIPath, -4f);
        m.FindSnapshot("GamePlay").TransitionTo(0f);
        return m;
    }

    public static AudioDataPool CreateAudioDataPool() => new()
    {
        soundData = new[]
        {
            new SoundInfo { key = SFXId.Button, clip = GameSounds.ButtonClick },
            new SoundInfo { key = SFXId.LevelCompleted, clip = GameSounds.LevelCompleted },
            new SoundInfo { key = SFXId.StartCountdown, clip = GameSounds.StartCountdown },
            new SoundInfo { key = SFXId.Callout, clip = GameSounds.Callout },
        },
        musicData = new[] { new MusicInfo { key = BGMId.BGM, clip = GameSounds.RaceMusic } },
    };

    /// <summary>Through the keys with flat tangents: each hand-over between layers is an S-shaped cross-fade.</summary>
    static AnimationCurve Smooth(params (float time, float value)[] keys)
        => new(keys.Select(k => new Keyframe(k.time, k.value)).ToArray());

    /// <summary>Straight lines between the keys.</summary>
    static AnimationCurve Straight(params (float time, float value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float inSlope = i > 0 ? (keys[i].value - keys[i - 1].value) / (keys[i].time - keys[i - 1].time) : 0f;
            float outSlope = i < keys.Length - 1 ? (keys[i + 1].value - keys[i].value) / (keys[i + 1].time - keys[i].time) : 0f;
            frames[i] = new Keyframe(keys[i].time, keys[i].value, inSlope, outSlope);
        }
        return new AnimationCurve(frames);
    }

    /// <summary>
    /// The engine settings with the layer curves. Engine speed fraction runs 0.114 (idle, 800 rpm) to
    /// 0.9 (6300 rpm); each layer owns a band and hands over to the next across its edge.
    /// </summary>
    public static EngineSoundData CreateEngineSoundData() => new()
    {
        idleClip = GameSounds.EngineIdle,
        lowOnClip = GameSounds.EngineLow,
        medOnClip = GameSounds.EngineMedium,
        highOnClip = GameSounds.EngineHigh,
        idleVolCurve = Smooth((0f, 0.9f), (0.15f, 0.9f), (0.28f, 0f)),
        lowVolCurve = Smooth((0.12f, 0f), (0.25f, 0.85f), (0.38f, 0.85f), (0.52f, 0f)),
        medVolCurve = Smooth((0.38f, 0f), (0.52f, 0.8f), (0.62f, 0.8f), (0.76f, 0f)),
        highVolCurve = Smooth((0.62f, 0f), (0.76f, 0.8f), (1f, 0.9f)),
        idlePitchCurve = Straight((0f, 0.85f), (0.3f, 1.35f)),
        lowPitchCurve = Straight((0.12f, 0.75f), (0.52f, 1.45f)),
        medPitchCurve = Straight((0.38f, 0.8f), (0.76f, 1.4f)),
        highPitchCurve = Straight((0.62f, 0.85f), (1f, 1.45f)),
        audioRolloffMode = AudioRolloffMode.Custom,
        rolloffCurve = Straight((0f, 1f), (0.02f, 1f), (0.1f, 0.45f), (0.3f, 0.15f), (1f, 0f)),
    };
}
