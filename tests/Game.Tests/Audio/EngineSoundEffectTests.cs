/*
 * Drives the four-layer engine sound of a car by setting its revs and stepping the host, then
 * checks layer flags, source settings and rendered levels. New revs are limited when they are set,
 * but the layers take up their volume and pitch only on the next frame, so a step or a render
 * stands between a change and its check. Cars start disabled and must be enabled before they
 * sound. The player's car is heard flat, while computer cars are placed in space and fade with
 * distance from the listener.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Game.Audio;
using Splinerush.Game.Audio.Clips;
using Xunit;
using static Splinerush.Game.Tests.Audio.GameAudioKit;

namespace Splinerush.Game.Tests.Audio;

public class EngineSoundEffectTests
{
    /// <summary>
    /// SetAsPlayer comes after the sources exist, since it sets their mixer group and spatial
    /// blend. A car without its own data gets a fresh set.
    /// </summary>
    static EngineSoundEffect Car(AudioMixer mixer, bool player, Vector3 at = default, EngineSoundData data = null)
    {
        var body = new SceneObject(player ? "player" : "ai");
        body.transform.Position = at;
        var e = GameAudioSetup.AddEngineSound(body, data ?? GameAudioAssets.CreateEngineSoundData(), mixer);
        e.SetAsPlayer(player);
        return e;
    }

    /// <summary>
    /// From idle to high: the layer tests use these positions as column numbers, so the order
    /// matters.
    /// </summary>
    static AudioSource[] Layers(EngineSoundEffect e) => new[] { e.idleAudioSource, e.lowAudioSource, e.mediumAudioSource, e.highAudioSource };

    /// <summary>
    /// The upper bound is 0.9 × 7000 = 6300. NaN needs its own case, because comparisons with it
    /// are false and a plain range check could let it through; it must come out as idle speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 800f)]
    [InlineData(3000f, 3000f)]
    [InlineData(9000f, 6300f)]
    [InlineData(float.NaN, 800f)]
    public void EngineSpeedIsHeldBetweenIdleAndNinetyPercentOfTheLimit(float rpm, float expected)
    {
        using var host = new HeadlessHost();
        var e = Car(GameAudioAssets.CreateMixer(), true);
        e.EngineRPM = rpm;
        Assert.Equal(expected, e.engineCurrentRPM);
    }

    [Fact]
    public void LayersCrossFadeAsTheRevsRise()
    {
        using var host = new HeadlessHost();
        var e = Car(GameAudioAssets.CreateMixer(), true);
        e.SetEnabled(true);
        // One value for each layer's band, in layer order: about 0.11, 0.34, 0.57 and 0.86 of
        // 7000.
        float[] revs = { 800f, 2400f, 4000f, 6000f };
        var levels = new float[revs.Length, 4];
        for (int r = 0; r < revs.Length; r++)
        {
            e.EngineRPM = revs[r];
            // The layers follow the new revs in this frame, before they are measured one at a
            // time.
            host.Step();
            var sources = Layers(e);
            // Each layer alone: mute the other three for one render.
            for (int layer = 0; layer < 4; layer++)
            {
                // Muting leaves the sources running, so measuring one layer does not disturb the
                // state of the others.
                for (int k = 0; k < 4; k++) sources[k].mute = k != layer;
                levels[r, layer] = Rms(Render(host, 0.1f), 0.03f, 0.06f);
            }
            foreach (var s in sources) s.mute = false;
        }
        for (int r = 0; r < revs.Length; r++)
        {
            int loudest = 0;
            for (int layer = 1; layer < 4; layer++) if (levels[r, layer] > levels[r, loudest]) loudest = layer;
            // Row and column must agree: at the third revs value, for example, the third layer is
            // the loudest.
            Assert.Equal(r, loudest);
        }
        // idle fades out and high fades in as the revs rise
        Assert.True(levels[0, 0] > 0.1f && levels[3, 0] == 0f);
        Assert.True(levels[0, 3] == 0f && levels[3, 3] > 0.1f);
        // half way between bands both neighbours are heard
        e.EngineRPM = 0.45f * 7000f;
        // 0.45 × 7000 is 3150 rpm, where the low and medium curves overlap and the outer two are
        // at zero.
        host.Step();
        Assert.True(e.lowOn && e.mediumOn && !e.idleOn && !e.highOn);
    }

    [Fact]
    public void PitchFollowsItsCurve()
    {
        using var host = new HeadlessHost();
        var data = GameAudioAssets.CreateEngineSoundData();
        // Differs from 1, so a pitch that left the multiplier out would fail.
        data.pitchMultiplier = 1.2f;
        var e = Car(GameAudioAssets.CreateMixer(), true, data: data);
        e.SetEnabled(true);
        e.EngineRPM = 2800f;
        host.Step();
        // 2800 / 7000 = 0.4, the point at which the curves are read. The multiplier acts on pitch
        // only, and volume is the bare curve value.
        Assert.Equal(0.4f, e.clipsValue, 4);
        Assert.Equal(data.lowPitchCurve.Evaluate(0.4f) * 1.2f, e.lowAudioSource.pitch, 4);
        Assert.Equal(data.lowVolCurve.Evaluate(0.4f), e.lowAudioSource.volume, 4);
    }

    [Fact]
    public void ALayerWithZeroVolumeNeverStartsAndOneThatFallsStopsThatFrame()
    {
        using var host = new HeadlessHost();
        var e = Car(GameAudioAssets.CreateMixer(), true);
        e.SetEnabled(true);
        e.EngineRPM = 800f;
        // Several frames, to show that a silent layer is not started late either.
        host.Step(5);
        Assert.False(e.highOn);
        Assert.False(e.highAudioSource.isPlaying);
        Assert.True(e.idleOn && e.idleAudioSource.isPlaying);

        e.EngineRPM = 5000f;           // idle curve is 0 up here
        host.Step();
        Assert.False(e.idleOn);
        Assert.False(e.idleAudioSource.isPlaying);
    }

    [Fact]
    public void SwitchingOffStopsEverythingAndSwitchingOnWaitsForTheNextFrame()
    {
        using var host = new HeadlessHost();
        var e = Car(GameAudioAssets.CreateMixer(), true);
        Assert.False(e.isEnabled);
        host.Step();
        Assert.All(Layers(e), s => Assert.False(s.isPlaying));   // disabled until the race starts

        e.SetEnabled(true);
        // Enabling starts nothing by itself; the sources begin in the frame that follows.
        Assert.All(Layers(e), s => Assert.False(s.isPlaying));
        host.Step();
        Assert.True(e.idleAudioSource.isPlaying);

        // Disabling acts at once, without a frame in between, and a second call changes nothing.
        e.SetEnabled(false);
        Assert.False(e.idleOn);
        Assert.All(Layers(e), s => Assert.False(s.isPlaying));
        e.SetEnabled(false);
        host.Step();
        Assert.All(Layers(e), s => Assert.False(s.isPlaying));
        // Asks the audio engine as well, so that no voice plays on behind a source that reports
        // itself stopped.
        Assert.Equal(0, AudioEngine.Current.ActiveVoiceCount);
    }

    [Fact]
    public void ThePlayersEngineIsFlatAndTheComputerCarsArePositional()
    {
        using var host = new HeadlessHost();
        var mixer = GameAudioAssets.CreateMixer();
        var player = Car(mixer, true);
        var ai = Car(mixer, false);
        Assert.All(Layers(player), s => { Assert.Equal("Master/Sound/Car/Engine", s.outputAudioMixerGroup.path); Assert.Equal(0f, s.spatialBlend); });
        Assert.All(Layers(ai), s => { Assert.Equal("Master/Sound/Car/Engine/EngineAI", s.outputAudioMixerGroup.path); Assert.Equal(1f, s.spatialBlend); });
        // A jump in position would look like enormous speed and bend the pitch, so the Doppler
        // effect is off after a teleport.
        ai.SetTeleportDirty();
        Assert.All(Layers(ai), s => Assert.Equal(0f, s.dopplerLevel));
        ai.SetEnabled(true);
        host.Step();
        Assert.Equal(1f, ai.idleAudioSource.dopplerLevel);   // a layer start gives the asset's level back
        Assert.Equal(AudioRolloffMode.Custom, ai.idleAudioSource.rolloffMode);
        Assert.Equal(50f, ai.idleAudioSource.maxDistance);
    }

    /// <summary>
    /// Both pairs lie inside the 50 unit maximum distance, so the far car must be much quieter yet
    /// still audible.
    /// </summary>
    [Theory]
    [InlineData(2f, 30f)]
    [InlineData(10f, 45f)]
    public void AComputerCarFadesWithDistanceFromTheListener(float near, float far)
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<AudioListener>();
        var mixer = GameAudioAssets.CreateMixer();
        var ai = Car(mixer, false, new Vector3(0, 0, near));
        ai.SetEnabled(true);
        ai.EngineRPM = 3000f;
        // Only the second half of the render is measured, once the level has had time to settle.
        float nearLevel = Rms(Render(host, 0.2f), 0.1f, 0.1f);
        ai.transform.Position = new Vector3(0, 0, far);
        // The car is moved in one jump, so it is marked as teleported before the next render.
        ai.SetTeleportDirty();
        float farLevel = Rms(Render(host, 0.2f), 0.1f, 0.1f);
        Assert.True(farLevel < nearLevel * 0.5f, $"{farLevel} vs {nearLevel}");
        Assert.True(farLevel > 0f);
        // Beyond the maximum distance the level must be exactly zero, not just very low.
        ai.transform.Position = new Vector3(0, 0, 80f);
        ai.SetTeleportDirty();
        Assert.Equal(0f, Rms(Render(host, 0.2f), 0.1f, 0.1f));
    }

    [Fact]
    public void AMutedListenerRendersTheRaceSilent()
    {
        using var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<AudioListener>();
        var m = GameAudioSetup.CreateAudioManager();
        var player = Car(m.audioMixer, true);
        player.SetEnabled(true);
        m.PlayMusic(BGMId.BGM, false);
        Assert.True(Rms(Render(host, 0.3f), 0.1f, 0.1f) > 0.02f);
        AudioListener.volume = 0f;   // an ad is on screen
        // Skips the first thirtieth of a second, where the change may still be fading in. The
        // factor 2 is for interleaved stereo: at a rate of 48000 that would be 1600 frames, or
        // 3200 samples.
        Assert.Equal(0f, Peak(Render(host, 0.3f)[(Rate / 30 * 2)..]));
        AudioListener.volume = 1f;
        // Engine and music kept running under the mute, so raising the volume is enough to hear
        // them again.
        Assert.True(Rms(Render(host, 0.3f), 0.1f, 0.1f) > 0.02f);
    }
}
