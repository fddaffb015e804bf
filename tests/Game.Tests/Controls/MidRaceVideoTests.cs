using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Controls;

/// <summary>No video ever runs over a moving race: keys never ask for one, and the HUD's offer stops the race while it is up.</summary>
public sealed class MidRaceVideoTests
{
    readonly ITestOutputHelper output;
    public MidRaceVideoTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A video that stays up until the test ends it.</summary>
    sealed class HeldPresenter : IAdPresenter
    {
        /// <summary>
        /// Callback of the latest Present call. Nothing fires it on a timer, so the video lasts
        /// until a test calls it with true (watched) or false (closed early).
        /// </summary>
        public Action<bool> done;
        public void Present(string network, float seconds, Action<bool> d) => done = d;
    }

    /// <summary>
    /// Record equality compares the three values at once. The cars text uses the round-trip format
    /// "R", so even the smallest drift in one car's progress makes two races unequal.
    /// </summary>
    record Finish(float time, int rank, string cars);

    sealed class Race : IDisposable
    {
        public readonly SessionScope scope = new();
        public GameScene.Parts scene;
        public int videosAsked;
        public readonly HeldPresenter presenter = new();
        public HeadlessHost Host => scope.Host;

        /// <summary>
        /// The profile has to be stored before GameScene.Build, which brings it into
        /// UserData.current; the check on level 6 below proves it was picked up.
        /// </summary>
        public Race()
        {
            RemoteConfigControl.time_load_startads = 1;
            // Level 6: both HUD buttons shown, and the first tap starts the race without an offer.
            PlayerPrefs.SetString(UserData.PrefsKey, JsonRecord.ToJson(new UserData { level = 6, dayActive = 3, session = 5 }));
            scene = GameScene.Build(withAds: false);
            AdPresenter.Current = presenter;
            // Counts each request, then shows the video through AdPresenter, which ends in the
            // HeldPresenter. The reward runs only if the test reports the video as watched.
            Ads.StandIn = (reward, _) =>
            {
                videosAsked++;
                AdPresenter.Show("Test", 30f, watched => { if (watched) reward(); });
            };
            var data = GameManager.Instance.data;
            // With both stocks at zero a tap on either HUD button has nothing to spend, which is
            // the case that leads to a video offer.
            data.nitro = 0; data.shield = 0; data.Cheat = false;
            Assert.True(Host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
            Assert.Equal(6, UserData.current.level);
            KeyPilot.Attach(scene.player, Host, usePad: false);
            // W starts the race and is left held down for the rest of it.
            Host.KeyDown(KeyCode.W);
            Assert.True(Host.StepUntil(() => scene.controller.isRacing, 2f));
        }

        public Finish RunToTheEnd()
        {
            // The limit is in simulated seconds; a race that gets stuck fails here instead of
            // looping forever.
            Assert.True(Host.StepUntil(() => scene.controller.isPlayerCompleted, 180f));
            var cars = string.Join(" ", scene.controller.carActors.Select(c => $"{c.vehicleMovement.progress:R}"));
            return new Finish(Time.time, scene.player.rank, cars);
        }

        public void Dispose()
        {
            // The static hooks are put back before the scope goes, so a later test does not reach
            // this race's counter or presenter.
            Ads.StandIn = null;
            AdPresenter.Current = new TimedAdPresenter();
            scope.Dispose();
        }
    }

    /// <summary>
    /// The reference run. Its race is disposed on return, which leaves the statics free for the
    /// race the caller builds next.
    /// </summary>
    static Finish Plain()
    {
        using var race = new Race();
        return race.RunToTheEnd();
    }

    [Fact]
    public void NitroAndShieldKeysWithAnEmptyStockChangeNothingAndAskForNoVideo()
    {
        var plain = Plain();
        using var race = new Race();
        var host = race.Host;
        var nitroKey = KeyBindings.KeysOf(GameAction.Nitro)[0];
        var shieldKey = KeyBindings.KeysOf(GameAction.Shield)[0];
        Assert.True(race.scene.hud.btn_nitro.activeInHierarchy);
        Assert.True(race.scene.hud.btn_shield.activeInHierarchy);
        int tapped = 0;
        // Twenty rounds of half a second cover the first ten seconds of racing, with nitro on even
        // rounds and shield on odd ones.
        for (int i = 0; i < 20; i++)
        {
            // Only while the stock is empty (the boost meter may give a charge later in the race).
            if (GameManager.Instance.data.nitro == 0)
            {
                Assert.True(race.scene.hud.obj_ads.activeInHierarchy);   // the nitro button shows its stock empty
                host.TapKey(i % 2 == 0 ? nitroKey : shieldKey);
                tapped++;
            }
            host.StepSeconds(0.5f);
            Assert.False(TimePause.IsPaused);
        }
        var keyed = race.RunToTheEnd();
        output.WriteLine($"{plain}\n{keyed}");
        // Guards the comparison below: if the boost meter filled the stock early, few keys would
        // have been tapped and equal finishes would prove little.
        Assert.True(tapped >= 10, $"{tapped} taps on an empty stock");
        Assert.Equal(0, race.videosAsked);
        Assert.Equal(plain, keyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHudsVideoStopsTheRaceWhileItIsUpAndTheRaceGoesOnAsIfNothingHappened(bool shieldButton)
    {
        var plain = Plain();
        using var race = new Race();
        var host = race.Host;
        var scene = race.scene;
        // Ten seconds in, the cars are under way, so a pause that let even one step through would
        // show in the position and in the finish.
        host.StepSeconds(10f);
        var button = (shieldButton ? scene.hud.btn_shield : scene.hud.btn_nitro).GetComponent<Engine.UI.RectTransform>();
        host.Tap(button.ScreenRect.center);
        Assert.Equal(1, race.videosAsked);
        Assert.True(AdPresenter.IsShowing);
        Assert.True(TimePause.IsPaused);
        Assert.False(scene.racePause.IsOpen);                                  // the time stop, not the menu
        // Taken after the tap, with the time stop already on. Six more seconds of host frames must
        // leave both the position and Time.time exactly equal.
        var position = scene.player.transform.Position;
        float time = Time.time;
        host.TapKey(KeyCode.Escape);                                       // Esc closes nothing under the video
        host.StepSeconds(6f);
        Assert.True(TimePause.IsPaused);
        Assert.False(scene.racePause.IsOpen);
        Assert.Equal(position, scene.player.transform.Position);
        Assert.Equal(time, Time.time);
        race.presenter.done(false);                                        // closed early: no reward
        host.Step();
        Assert.False(TimePause.IsPaused);
        var after = race.RunToTheEnd();
        output.WriteLine($"{plain}\n{after}");
        Assert.Equal(plain, after);
    }

    [Fact]
    public void AVideoWatchedToTheEndGivesItsRewardAndTheRaceGoesOn()
    {
        using var race = new Race();
        var host = race.Host;
        host.StepSeconds(5f);
        // Calls the button's handler directly; the tap through the screen is covered by the HUD
        // test above.
        race.scene.hud.BTN_Nitro();
        Assert.True(TimePause.IsPaused);
        host.StepSeconds(3f);
        race.presenter.done(true);
        host.Step();
        Assert.False(TimePause.IsPaused);
        // Race set the stock to 0, so the watched video takes it from 0 to 2.
        Assert.Equal(2, GameManager.Instance.data.nitro);
        Assert.True(race.scene.hud.obj_nitrocur.activeInHierarchy);
    }

    [Fact]
    public void AVideoThatNeverComesHoldsTheRaceOnlyBriefly()
    {
        using var race = new Race();
        var host = race.Host;
        Ads.StandIn = (_, _) => race.videosAsked++;                        // no network: nothing is shown
        host.StepSeconds(5f);
        race.scene.hud.BTN_Shield();
        Assert.True(TimePause.IsPaused);
        // The extra 0.2 seconds puts the check just past the limit.
        host.StepSeconds(RacePauseView.VideoWaitSeconds + 0.2f);
        Assert.False(TimePause.IsPaused);
        Assert.Equal(1, race.videosAsked);
    }
}
