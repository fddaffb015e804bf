using System.Text.Json.Nodes;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Session;

/// <summary>The rank reward is part of the finish: a player who quits (or whose game is killed) right after it keeps it.</summary>
public sealed class FinishRewardTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    (int level, int cash) OnDisk()
    {
        ProgressSaver.WaitForWrite();
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(scope.Folder, PlayerPrefs.FileName)))!.AsObject();
        var user = JsonRecord.FromJson<UserData>((string)root[UserData.PrefsKey]!["v"]);
        return (user.level, user.cash);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1f, true)]
    [InlineData(2f, true)]
    [InlineData(2f, false)]   // killed: what the safe-point save wrote is all there is
    public void TheRewardIsSavedWithTheFinish(float secondsAfter, bool quit)
    {
        var host = scope.Host;
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        host.Step(2);
        int startCash = UserData.current.cash;
        Assert.True(host.StepUntil(() => scene.controller.isPlayerCompleted, 300f));
        int reward = GamePlayController.GetRewardByRank(scene.player.rank);
        Assert.True(reward > 0);
        host.StepSeconds(secondsAfter);
        Assert.Equal(startCash, DiamondEffect.ShownCash);   // the counter has not counted it up yet: the results do
        if (quit) host.Runtime.NotifyQuit();
        Assert.Equal((2, startCash + reward), OnDisk());
    }

    [Fact]
    public void TheResultsShowTheRewardWithoutPayingItTwice()
    {
        var host = scope.Host;
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        host.Step(2);
        int startCash = UserData.current.cash;
        Assert.True(host.StepUntil(() => scene.controller.isPlayerCompleted, 300f));
        int reward = GamePlayController.GetRewardByRank(scene.player.rank);
        Assert.True(host.StepUntil(() => scene.controller.levelCompletedView.gameObject.ActiveSelf, 20f));
        host.StepSeconds(3f);   // the coins land
        Assert.Equal(startCash + reward, UserData.current.cash);
        Assert.Equal(startCash + reward, DiamondEffect.ShownCash);
    }
}
