using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Content;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Session;

public sealed class SessionFlowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sr-session-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;
    HeadlessHost host;

    public SessionFlowTests(ITestOutputHelper output)
    {
        this.output = output;
        host = new HeadlessHost(dataPath: dir);
        PlayerPrefs.Reload();
        Settings.Reset();
        Tracker.Reset();
        MainThread.Clear();
        RaceHooks.Reset();
        UserData.current = null;
        RemoteConfigControl.ResetToBuiltInDefaults();
        RemoteConfigControl.time_load_startads = 1;
        Rng.Seed(7);
    }

    public void Dispose()
    {
        host.Dispose();
        Tracker.Reset();
        RaceHooks.Reset();
        try { Directory.Delete(dir, true); } catch { }
    }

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
