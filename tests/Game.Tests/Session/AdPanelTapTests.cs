/*
 * Checks that dismissing an ad video, by tapping its close button or by the back key, reports it
 * as not watched and does not start the race waiting behind it. Both scene tests wait until the
 * car is ready and the loading screen is gone, then present a video and send input through the
 * host. A separate table pins which button names the back key treats as a way out.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Controls;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Session;

public sealed class AdPanelTapTests : IDisposable
{
    readonly SessionScope scope = new();
    /// <summary>
    /// The presenter is static, so a new one replaces it and a video left open cannot reach the
    /// next test.
    /// </summary>
    public void Dispose() { AdPresenter.Current = new TimedAdPresenter(); scope.Dispose(); }

    [Fact]
    public void ClosingTheVideoNeverStartsTheRace()
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: true);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        // Stays null until the callback runs, and Assert.False rejects null, so a callback that
        // never comes also fails the test.
        bool? watched = null;
        AdPresenter.Current.Present("AdMob", 3f, w => watched = w);
        host.Step(2);
        var close = SceneObject.Find("AdVideoCanvas/Video/Close").GetComponent<RectTransform>();
        host.Tap(close.ScreenRect.center);
        host.Step(3);
        Assert.False(watched);
        Assert.False(scene.controller.isRacing);
    }

    [Fact]
    public void TheBackKeyClosesTheTopmostPopup()
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: true);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        bool? watched = null;
        AdPresenter.Current.Present("AdMob", 3f, w => watched = w);
        host.Step(2);
        // The key is held for one frame and then released, which makes a single press.
        host.Input.Keys.Add(KeyCode.Escape);
        host.Step();
        host.Input.Keys.Remove(KeyCode.Escape);
        host.Step();
        Assert.False(watched);
        Assert.False(scene.controller.isRacing);
    }

    /// <summary>
    /// The prefix does not decide: BTN_Back is a way out, BTN_Claim is not.
    /// </summary>
    [Theory]
    [InlineData("BTN_Back", true)]
    [InlineData("Btn_Nothank", true)]
    [InlineData("BTN_NoThanks", true)]
    [InlineData("Close", true)]
    [InlineData("X", true)]
    [InlineData("BTN_Claim", false)]
    [InlineData("btn_nitro", false)]
    public void WayOutButtons(string name, bool wayOut) => Assert.Equal(wayOut, BackKey.IsWayOut(name));
}
