/*
 * Follows the launch in game time, from the first loading frame to a start screen that takes taps.
 * BuildWithFramesBetween builds the scene with a frame between stages, and the tests then watch
 * vehicleReady and the loading screen. StartAd.Busy, a static function that some tests replace,
 * stands for an ad being shown and holds the loading screen; time_load_startads limits that hold.
 */
using Splinerush.Engine;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Session;

/// <summary>The launch: the loading screen first, the scene built a stage a frame, the start screen as soon as the grid stands.</summary>
public sealed class StartUpTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly HeadlessHost host;

    public StartUpTests()
    {
        host = scope.Host;
        // A long limit, so that a start screen which comes early cannot be explained by the limit
        // running out.
        RemoteConfigControl.time_load_startads = 6;
    }

    /// <summary>
    /// Busy is static and the scope does not reset it. Left at true, it would hold the loading
    /// screen in later tests.
    /// </summary>
    public void Dispose()
    {
        StartAd.Busy = static () => false;
        scope.Dispose();
    }

    /// <summary>
    /// The first Next must bring up the loading screen. After that, a frame runs before each
    /// further stage until Next returns false.
    /// </summary>
    GameScene.Parts BuildWithFramesBetween()
    {
        var stages = new GameScene.Stages(withAds: false);
        Assert.True(stages.Next());
        Assert.True(stages.parts.loading.gameObject.activeInHierarchy, "the loading screen is the first thing built");
        int frames = 0;
        do { host.Step(1); frames++; } while (stages.Next());
        Assert.True(frames > 3, "built over several frames");
        return stages.parts;
    }

    [Fact]
    public void WithoutAStartAdTheStartScreenComesAsSoonAsTheGridStands()
    {
        var p = BuildWithFramesBetween();
        Assert.True(host.StepUntil(() => p.controller.vehicleReady, 6f), "the grid stands");
        float readyAt = Time.time;
        Assert.True(host.StepUntil(() => !p.loading.gameObject.activeInHierarchy, 6f), "the loading screen goes");
        // The close fade (0.5 s) and a frame or two: not the 6 s the start ad may take.
        Assert.InRange(Time.time - readyAt, 0.4f, 1f);
        Assert.True(Time.time < 3f, $"start screen at {Time.time:0.00} s of game time");
        Assert.True(p.start.gameObject.activeInHierarchy);
    }

    [Fact]
    public void TheGridIsPlacedBeforeTheFadeAndTheStartScreenTakesTapsOneFadeAfterTheLevelArrives()
    {
        var p = BuildWithFramesBetween();
        Assert.True(host.StepUntil(() => p.controller.levelRoadMap != null, 6f), "the level arrives");
        // The clock starts when the level arrives, not when the cars are ready, so any settling
        // time added before the fade would push the total over its limit.
        float arrived = Time.time;
        var fade = p.loading.canvasGroup;
        // Stops at whichever comes first. If the fade begins while the cars are not ready, the
        // next assertion fails; both in the same frame is accepted.
        Assert.True(host.StepUntil(() => fade.alpha < 1f || p.controller.vehicleReady, 6f));
        Assert.True(p.controller.vehicleReady, "the loading screen faded before the cars stood on the grid");
        Assert.True(host.StepUntil(() => !p.loading.gameObject.activeInHierarchy, 6f));
        // The grid's settle runs under the fade, not before it.
        Assert.InRange(Time.time - arrived, p.loading.closeDuration, p.loading.closeDuration + 0.15f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoTapOrKeyStartsTheRaceOrPressesAButtonWhileTheLoadingScreenFadesOut(bool key)
    {
        var p = BuildWithFramesBetween();
        Assert.True(host.StepUntil(() => p.controller.vehicleReady, 6f));
        var centre = new System.Numerics.Vector2(540 * 0.5f, 960 * 0.55f);
        var settingsAt = p.start.transform.FindDeep("buttonSetting").GetComponent<Engine.UI.RectTransform>().ScreenRect.center;
        // The limit of 120 frames makes a loading screen that never closes fail the test instead
        // of looping for ever.
        for (int frame = 0; p.loading.gameObject.activeInHierarchy; frame++)
        {
            Assert.True(frame < 120);
            if (key) host.TapKey(KeyCode.Space);
            else host.Tap(frame % 2 == 0 ? centre : settingsAt);
            host.Step();
            Assert.False(p.controller.isRacing, "the race started under the loading screen");
            Assert.False(p.start.settingView.gameObject.activeInHierarchy, "a button under the loading screen was pressed");
        }
        host.StepSeconds(0.5f);
        // The same tap now starts the race, which shows that the earlier ones were held back by
        // the loading screen and not by where they landed.
        host.Tap(centre);
        Assert.True(host.StepUntil(() => p.controller.isRacing, 1f));
    }

    [Fact]
    public void AStartAdHoldsTheLoadingScreenUpToTheConfiguredTime()
    {
        bool showing = true;
        // The function reads the local variable on each call, so setting showing to false later
        // ends the ad.
        StartAd.Busy = () => showing;
        var p = BuildWithFramesBetween();
        Assert.True(host.StepUntil(() => p.controller.vehicleReady, 6f));
        host.StepSeconds(2f);
        Assert.True(p.loading.gameObject.activeInHierarchy, "held while the ad shows");
        showing = false;
        host.StepSeconds(1f);
        Assert.False(p.loading.gameObject.activeInHierarchy, "gone once the ad has closed");

        // An ad that never ends does not keep the player out past time_load_startads.
        Assert.True(Time.time < 6f);
    }

    [Fact]
    public void AStartAdThatNeverClosesLetsTheStartScreenInAfterTheConfiguredTime()
    {
        StartAd.Busy = static () => true;
        var p = BuildWithFramesBetween();
        host.Step(5); // the session has started and read its remote values
        RemoteConfigControl.time_load_startads = 3;
        // Still short of the 3 seconds counting the build frames, so the screen must be up. It may
        // then go only after the limit, with 1.2 s left for the fade and a few frames.
        host.StepSeconds(2.3f);
        Assert.True(p.loading.gameObject.activeInHierarchy);
        Assert.True(host.StepUntil(() => !p.loading.gameObject.activeInHierarchy, 2f));
        Assert.InRange(Time.time, 3f, 4.2f);
    }
}
