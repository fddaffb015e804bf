using Splinerush.Game.Content;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>An unattended run (the soak in the window) does not stall on the pause menu when the window loses focus.</summary>
public sealed class AutoplayGoesOnTests
{
    [Fact]
    public void TheAutoplayResumesAPausedRace()
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 30f));
        host.Runtime.NotifyPause(true);
        Assert.True(scene.pause.IsOpen);
        host.Step(3);
        Assert.False(scene.pause.IsOpen);
        Assert.True(host.StepUntil(() => UserData.current.level >= 2, 60f * 5));
    }
}
