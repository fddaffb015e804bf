using Splinerush.Engine;
using Splinerush.Engine.Audio;

namespace Splinerush.Game.Audio.Clips;

/// <summary>Builds the audio objects of the game scene: the audio manager with its pools and music source.</summary>
public static class GameAudioSetup
{
    /// <summary>
    /// The manager object with the game's mixer, clip table, effect and UI templates and the music source.
    /// Its Awake runs here, so the tables and pools are ready when this returns.
    /// </summary>
    public static AudioManager CreateAudioManager(AudioMixer mixer = null, AudioDataPool table = null,
                                                  int preSpawnEffectCount = 4, int preSpawnUICount = 2)
    {
        mixer ??= GameAudioAssets.CreateMixer();
        table ??= GameAudioAssets.CreateAudioDataPool();

        var effectTemplate = Template("EffectSource", mixer.FindGroup(GameAudioAssets.EffectsPath));
        var uiTemplate = Template("UISource", mixer.FindGroup(GameAudioAssets.UIPath));
        uiTemplate.ignoreListenerPause = true;

        var root = new SceneObject("AudioManager");
        root.SetActive(false);
        var musicObject = new SceneObject("Music", root.transform);
        var music = musicObject.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        music.priority = 0;
        music.outputAudioMixerGroup = mixer.FindGroup(GameAudioAssets.MusicPath);

        var manager = root.AddComponent<AudioManager>();
        manager.audioMixer = mixer;
        manager.audioClipTable = table;
        manager.musicSource = music;
        manager.audioSourceEffectTemplate = effectTemplate;
        manager.audioSourceUITemplate = uiTemplate;
        manager.preSpawnEffectCount = preSpawnEffectCount;
        manager.preSpawnUICount = preSpawnUICount;
        root.SetActive(true);
        return manager;
    }

    static AudioSource Template(string name, AudioMixerGroup group)
    {
        var t = SceneObject.CreateTemplate(name);
        var s = t.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.outputAudioMixerGroup = group;
        return s;
    }

    /// <summary>The crash sound player of a car: a flat source into the crash group with every crash variant.</summary>
    public static MultiClipSFX CreateCrashSFXTemplate(AudioMixer mixer)
    {
        var t = SceneObject.CreateTemplate("CollisionSFX");
        var s = t.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.outputAudioMixerGroup = mixer?.FindGroup(GameAudioAssets.CrashPath);
        var sfx = t.AddComponent<MultiClipSFX>();
        sfx.audioSource = s;
        sfx.clips = GameSounds.Crashes();
        return sfx;
    }

    /// <summary>Puts the engine sound on a car body with the shared settings and the game's mixer.</summary>
    public static EngineSoundEffect AddEngineSound(SceneObject body, EngineSoundData data, AudioMixer mixer)
    {
        var e = body.AddComponent<EngineSoundEffect>();
        e.soundData = data;
        e.audioMixer = mixer;
        return e;
    }
}
