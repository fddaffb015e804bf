using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Content;
using Xunit;

namespace Splinerush.Game.Tests.Session;

public sealed class AdPanelTapTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() { AdPresenter.Current = new TimedAdPresenter(); scope.Dispose(); }

    [Fact]
    public void ClosingTheVideoNeverStartsTheRace()
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: true);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        bool? watched = null;
        AdPresenter.Current.Present("AdMob", 3f, w => watched = w);
        host.Step(2);
        var close = SceneObject.Find("AdVideoCanvas/Video/Close").GetComponent<RectTransform>();
        host.Tap(close.ScreenRect.center);
        host.Step(3);
        Assert.False(watched);
        Assert.False(scene.controller.isRacing);
    }
}
