/*
 * Exercises the audio manager from its clip table to the rendered samples: filling the
 * dictionaries, lending and taking back pooled sources, restarting music, and turning volumes and
 * stored switches into mixer levels. Most tests build a manager from a small table of test tones,
 * then step the host or render sound and look at the pools, the mixer or the measured level. A
 * pooled source counts as free when its object is inactive, which both the end of a clip and a
 * caller can bring about. The manager is also a single shared instance, so each test makes its own
 * host.
 */
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Game.Audio;
using Splinerush.Game.Audio.Clips;
using Xunit;
using static Splinerush.Game.Tests.Audio.GameAudioKit;

namespace Splinerush.Game.Tests.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// The sounds keep the order given, which matters when an id comes twice. The music is one
    /// four-second clip, long enough for the tests that read the playing position.
    /// </summary>
    static AudioDataPool Table(params (SFXId id, AudioClip clip)[] sounds) => new()
    {
        soundData = sounds.Select(s => new SoundInfo { key = s.id, clip = s.clip }).ToArray(),
        musicData = new[] { new MusicInfo { key = BGMId.BGM, clip = Tone("bgm", 4f) } },
    };

    [Fact]
    public void DuplicateIdsKeepTheFirstClipAndWarn()
    {
        using var host = new HeadlessHost();
        // Drops earlier messages, so that a warning found below must come from this manager.
        Log.ClearRecent();
        var first = Tone("first");
        var table = Table((SFXId.Button, first), (SFXId.Button, Tone("second")), (SFXId.StartCountdown, Tone("beep")));
        var bgm2 = Tone("bgm2");
        table.musicData = table.musicData.Append(new MusicInfo { key = BGMId.BGM, clip = bgm2 }).ToArray();
        var m = GameAudioSetup.CreateAudioManager(table: table);
        Assert.Same(first, m.soundDictionary[SFXId.Button]);
        // Three entries under two ids leave two keys.
        Assert.Equal(2, m.soundDictionary.Count);
        Assert.True(Log.Contains("SFX Id duplicate: Button"));
        Assert.True(Log.Contains("BGM Id duplicate: BGM"));
        Assert.NotSame(bgm2, m.musicDictionary[BGMId.BGM]);
    }

    [Fact]
    public void OverlappingEffectsGrowThePoolAndSourcesReturnWhenTheClipEnds()
    {
        using var host = new HeadlessHost();
        var m = GameAudioSetup.CreateAudioManager(table: Table((SFXId.LevelCompleted, Tone("jingle", 0.5f))), preSpawnEffectCount: 2);
        Assert.Equal(2, m.effectAudioSourcePool.Count);
        Assert.All(m.effectAudioSourcePool, s => Assert.False(s.gameObject.ActiveSelf));

        // Three plays with no frame between them: the first two use up the spawned sources and the
        // third forces a new one.
        var played = new[] { m.PlayEffect(SFXId.LevelCompleted, false), m.PlayEffect(SFXId.LevelCompleted, false), m.PlayEffect(SFXId.LevelCompleted, false) };
        Assert.Equal(3, played.Distinct().Count());
        Assert.All(played, s => Assert.True(s.isPlaying));
        Assert.Equal(3, m.effectAudioSourcePool.Count);

        // Just past the 0.5 s clip, so all three sources have been handed back.
        host.StepSeconds(0.6f);
        Assert.All(m.effectAudioSourcePool, s => Assert.False(s.gameObject.ActiveSelf));
        // With all of them free the first in the pool is taken again, and the pool keeps its grown
        // size.
        Assert.Same(m.effectAudioSourcePool[0], m.PlayEffect(SFXId.LevelCompleted, false));
        Assert.Equal(3, m.effectAudioSourcePool.Count);
    }

    [Fact]
    public void ALoopingEffectStaysUntilItsCallerDeactivatesIt()
    {
        using var host = new HeadlessHost();
        var m = GameAudioSetup.CreateAudioManager(table: Table((SFXId.Button, Tone("click", 0.1f))), preSpawnUICount: 1);
        var s = m.PlayUI(SFXId.Button, true);
        // Five times the length of the clip: a return timed by clip length would have happened by
        // now.
        host.StepSeconds(0.5f);
        Assert.True(s.isPlaying);
        Assert.True(s.gameObject.ActiveSelf);
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        // The pool began with one source, so getting the same one back shows that deactivating it
        // was enough to free it.
        Assert.Same(s, m.PlayUI(SFXId.Button, false));
    }

    [Fact]
    public void AnEarlyReturnedSourceIsNotFreedUnderItsNextUse()
    {
        using var host = new HeadlessHost();
        var m = GameAudioSetup.CreateAudioManager(table: Table((SFXId.Button, Tone("short", 0.3f)), (SFXId.StartCountdown, Tone("long", 2f))), preSpawnUICount: 1);
        var s = m.PlayUI(SFXId.Button, false);
        host.StepSeconds(0.1f);
        s.gameObject.SetActive(false);               // handed back early
        // The second play takes over the source at 0.1 s, while the first play's 0.3 s have not
        // yet run out.
        Assert.Same(s, m.PlayUI(SFXId.StartCountdown, false));
        host.StepSeconds(0.4f);                      // the first play's return time passes
        Assert.True(s.gameObject.ActiveSelf);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void AnIdWithoutAClipIsReportedAndPlaysNothing()
    {
        using var host = new HeadlessHost();
        var m = GameAudioSetup.CreateAudioManager(table: Table());
        // The result is null when there is no clip, so a caller that uses the source has to allow
        // for it.
        Assert.Null(m.PlayEffect(SFXId.Button, false));
        Assert.True(Log.Contains("No clip for SFX id Button"));
    }

    [Fact]
    public void PlayMusicRestartsOnlyWhenForcedOrChanged()
    {
        using var host = new HeadlessHost();
        var m = GameAudioSetup.CreateAudioManager(table: Table());
        m.PlayMusic(BGMId.BGM, false);
        host.StepSeconds(1f);
        Assert.InRange(m.musicSource.time, 0.9f, 1.1f);
        // The same clip without force must leave the position alone: it stays near 1 s instead of
        // dropping to 0.
        m.PlayMusic(BGMId.BGM, false);
        host.Step();
        Assert.InRange(m.musicSource.time, 0.9f, 1.1f);
        m.PlayMusic(BGMId.BGM, true);
        host.Step();
        Assert.InRange(m.musicSource.time, 0f, 0.1f);
        host.StepSeconds(0.5f);
        var other = Tone("other", 4f);
        // A different clip starts from the beginning even without force.
        m.PlayMusic(other, false);
        host.Step();
        Assert.Same(other, m.musicSource.clip);
        Assert.InRange(m.musicSource.time, 0f, 0.1f);
    }

    /// <summary>
    /// The scale is straight in decibels, not in amplitude: 80 × (volume − 1), so 0.5 gives −40.
    /// Volumes outside 0 to 1 are held at the ends, so 2 gives 0 and −1 gives −80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -40f)]
    [InlineData(0f, -80f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, -80f)]
    public void VolumesMapToDecibels(float volume, float db)
    {
        using var host = new HeadlessHost();
        var m = GameAudioSetup.CreateAudioManager(table: Table());
        m.SetMusicVolume(volume);
        m.SetSoundVolume(volume);
        Assert.True(m.audioMixer.GetFloat("MusicVolume", out var music));
        Assert.True(m.audioMixer.GetFloat("SoundVolume", out var sound));
        Assert.Equal(db, music, 4);
        Assert.Equal(db, sound, 4);
    }

    /// <summary>
    /// A missing key counts as on, and of the stored values only 1 does: 2 silences the music just
    /// as 0 would.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0f, 0f)]
    [InlineData(1, 0, 0f, -80f)]
    [InlineData(0, 1, -80f, 0f)]
    [InlineData(0, 0, -80f, -80f)]
    [InlineData(2, 1, -80f, 0f)]
    public void StoredSwitchesSetTheVolumes(int? music, int? sound, float musicDb, float soundDb)
    {
        var dir = Directory.CreateTempSubdirectory("audio-prefs").FullName;
        try
        {
            using var host = new HeadlessHost(dataPath: dir);
            // Preferences are static, so they are read afresh from the new folder before any are
            // set. The reload in the finally block drops them again, after the host has been
            // disposed.
            Engine.Storage.PlayerPrefs.Reload();
            if (music.HasValue) Engine.Storage.PlayerPrefs.SetInt("music", music.Value);
            if (sound.HasValue) Engine.Storage.PlayerPrefs.SetInt("sound", sound.Value);
            var m = GameAudioSetup.CreateAudioManager(table: Table());
            m.ApplySwitches();
            m.audioMixer.GetFloat("MusicVolume", out var mv);
            m.audioMixer.GetFloat("SoundVolume", out var sv);
            Assert.Equal(musicDb, mv);
            Assert.Equal(soundDb, sv);
        }
        finally { Engine.Storage.PlayerPrefs.Reload(); Directory.Delete(dir, true); }
    }

    [Fact]
    public void SoundVolumeZeroSilencesEffectsButNotMusic()
    {
        using var host = new HeadlessHost();
        var m = GameAudioSetup.CreateAudioManager(table: Table((SFXId.Button, Tone("click", 2f))));
        m.PlayMusic(BGMId.BGM, false);
        m.PlayUI(SFXId.Button, false);
        // The level is taken from 0.05 s to 0.15 s into each render, leaving out the start, where
        // a change of volume may still be settling.
        float both = Rms(Render(host, 0.2f), 0.05f, 0.1f);
        m.SetSoundVolume(0f);
        float musicOnly = Rms(Render(host, 0.2f), 0.05f, 0.1f);
        m.SetMusicVolume(0f);
        float none = Rms(Render(host, 0.2f), 0.05f, 0.1f);
        // A sine with a peak of 0.3 has an RMS of 0.3 / √2, about 0.212, so the music must come
        // through at its full level.
        Assert.Equal(0.3f / MathF.Sqrt(2f), musicOnly, 2);
        Assert.True(both > musicOnly * 1.3f);
        Assert.Equal(0f, none);
    }

    [Fact]
    public void TheFirstManagerWinsAndASecondDestroysItself()
    {
        using var host = new HeadlessHost();
        var first = GameAudioSetup.CreateAudioManager(table: Table());
        var second = GameAudioSetup.CreateAudioManager(table: Table());
        // The second manager is checked after a frame, by which time its destruction has taken
        // effect.
        host.Step();
        Assert.Same(first, AudioManager.Instance);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Equal(-1, first.gameObject.Scene.buildIndex);   // kept across scene loads
    }

    [Fact]
    public void InstanceFindsAndInitialisesAManagerNotYetAwake()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Audio");
        // Keeps the manager from waking when it is added, before it has a table. Reading Instance
        // must then find it on the inactive object and fill its dictionaries.
        root.SetActive(false);
        var m = root.AddComponent<AudioManager>();
        m.audioClipTable = Table((SFXId.Button, Tone("click")));
        Assert.Same(m, AudioManager.Instance);
        Assert.True(m.soundDictionary.ContainsKey(SFXId.Button));
    }

    [Fact]
    public void ClickSoundPlaysOnTheUIPool()
    {
        using var host = new HeadlessHost();
        // Uses the default table, as the clip is compared with the game's own click sound below.
        var m = GameAudioSetup.CreateAudioManager();
        var o = new SceneObject("button");
        var button = o.AddComponent<Splinerush.Engine.UI.Button>();
        var sound = o.AddComponent<PlaySoundOnClick>();
        Assert.Equal(SFXId.Button, sound.sfxId);
        button.Click();
        Assert.Contains(m.uiAudioSourcePool, s => s.isPlaying && s.clip == GameSounds.ButtonClick);
    }

    [Fact]
    public void OnlyUILowersTheRaceSoundOverOneSecondAndGamePlayBringsItBack()
    {
        using var host = new HeadlessHost();
        // The click lasts ten seconds, so it cannot end while its level is being measured.
        var m = GameAudioSetup.CreateAudioManager(table: Table((SFXId.Button, Tone("click", 10f))));
        var car = new SceneObject("car");
        var engine = car.AddComponent<AudioSource>();
        engine.playOnAwake = false;
        engine.clip = Tone("engine", 1f);
        engine.loop = true;
        // The group decides what the snapshot does to this source: it stands in the car branch,
        // while the click further down goes through the interface pool.
        engine.outputAudioMixerGroup = m.audioMixer.FindGroup("Master/Sound/Car/Engine");
        engine.Play();
        float before = Rms(Render(host, 0.2f), 0.05f, 0.1f);

        m.GetSnapShot("OnlyUI").TransitionTo(1f);
        // The fade takes 1 s and the render 1.2 s, so the last window, from 1.05 s, lies wholly
        // after its end.
        var fade = Render(host, 1.2f);
        float[] steps = { Rms(fade, 0.0f, 0.1f), Rms(fade, 0.3f, 0.1f), Rms(fade, 0.6f, 0.1f), Rms(fade, 0.85f, 0.1f), Rms(fade, 1.05f, 0.1f) };
        for (int i = 1; i < steps.Length; i++) Assert.True(steps[i] < steps[i - 1], $"step {i}: {steps[i]} !< {steps[i - 1]}");
        Assert.InRange(steps[2] / before, 0.25f, 0.45f);   // the gain falls in a straight line: about a third left at 0.65 s
        // A thousandth of the amplitude is 60 dB down.
        Assert.True(steps[4] < before * 0.001f);

        // The interface is still heard behind the results.
        var ui = m.PlayUI(SFXId.Button, false);
        Assert.True(Rms(Render(host, 0.2f), 0.05f, 0.1f) > 0.15f);
        ui.gameObject.SetActive(false);

        m.GetSnapShot("GamePlay").TransitionTo(1f);
        var back = Render(host, 1.2f);
        // The level must return to where it began, not merely become audible again.
        Assert.Equal(before, Rms(back, 1.05f, 0.1f), 2);
    }
}
