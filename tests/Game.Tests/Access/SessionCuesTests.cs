/*
 * Builds the whole session without ads, starts a race by tapping and checks which cues reach a
 * listener. The preference is written before the scene is built, and both switch positions run the
 * same path, so the silent case proves that the switch, not a missing race, keeps the cues away.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Access;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Access;

/// <summary>The whole game with AUDIO CUES on: the race started with a tap is heard.</summary>
public sealed class SessionCuesTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    sealed class Recorder : ICueListener
    {
        public readonly List<CueKind> kinds = new();
        public void OnCue(in CueEvent cue) => kinds.Add(cue.kind);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSessionsRaceGivesCuesOnlyWithTheSwitchOn(bool on)
    {
        PlayerPrefs.SetInt(AccessSettings.prefsKey_AudioCues, on ? 1 : 0);
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        var cues = RaceCues.current;
        Assert.NotNull(cues);
        var heard = new Recorder();
        // Attached before the tap, so the start cue cannot pass unheard.
        cues.listeners.Add(heard);
        // The tap waits until the car is ready and the loading screen is gone.
        Assert.True(scope.Host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        scope.Host.Tap(new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.55f));
        Assert.True(scope.Host.StepUntil(() => scene.controller.isRacing, 2f));
        scope.Host.StepSeconds(3f);
        Assert.Equal(on, cues.ToneOn);
        // Counts exactly, so a start cue given twice fails as well.
        Assert.Equal(on ? 1 : 0, heard.kinds.Count(k => k == CueKind.Start));
    }
}
