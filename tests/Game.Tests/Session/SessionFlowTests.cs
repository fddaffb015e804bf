using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Content;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Session;

public sealed class SessionFlowTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;

    public SessionFlowTests(ITestOutputHelper output)
    {
        this.output = output;
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
    }

    public void Dispose() => scope.Dispose();

    [Fact]
    public void FiveLevelsFromAFreshProfile()
    {
        var scene = GameScene.Build(withAds: false);
        var auto = SessionAutoplay.Attach(scene.player, host.Input);
        int paid = 0;
        scene.controller.levelCompletedView.OnOpen = () => paid += scene.controller.levelCompletedView.rewardCashAmount;
        host.Step(2);
        int startCash = UserData.current.cash;
        Assert.Equal(1, UserData.current.level);
        bool done = host.StepUntil(() => UserData.current.level >= 6 && scene.controller.vehicleReady, 60f * 12);
        output.WriteLine($"level {UserData.current.level}, cash {UserData.current.cash}, paid {paid}, t={Time.time:0}");
        Assert.True(done);
        host.StepSeconds(5f); // the last coins land
        Assert.Equal(startCash + paid, UserData.current.cash);
    }
}
