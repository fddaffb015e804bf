/*
 * Plays twelve levels with the autoplay and checks the books of the rewards along the way: chests,
 * gifts, pass points and cash. The callbacks on the results, chest and gift views only record what
 * happened, while the autoplay and the session drive the game. At the end the recorded payments
 * are added to the starting cash and must equal the balance, so a payment made twice or lost shows
 * up. The scope owns the host and is shared through the fields.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Rewards;

public sealed class RewardSessionTests : IDisposable
{
    readonly SessionScope scope = new(seed: 7);
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;

    public RewardSessionTests(ITestOutputHelper output)
    {
        this.output = output;
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
    }

    /// <summary>
    /// User data is static, so it is reset here; otherwise a later test could start from the level
    /// and cash reached in this one.
    /// </summary>
    public void Dispose() { scope.Dispose(); UserData.ResetForTests(); }

    [Fact]
    public void TwelveLevelsPassTheChestsTheGiftAndEarnPassExperience()
    {
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        var results = scene.controller.levelCompletedView;
        var chest = scene.chest;
        var table = GameManager.Instance.expBattlepass;
        // Adds the table entries of the pass levels already completed to the points in the current
        // one, so the total does not drop when a pass level is gained.
        int PassPoints() { var p = GameManager.Instance.data.batlePass; return table.Take(p.level_batlepass).Sum() + p.exp_batlepass; }

        int paid = 0, chestPaid = 0, gifts = 0;
        var chestsAt = new List<int>();
        var pointsAt = new List<(int level, int points)>();
        results.OnOpen = () => { paid += results.rewardCashAmount; pointsAt.Add((UserData.current.level, PassPoints())); };
        chest.OnOpen = () =>
        {
            chestsAt.Add(UserData.current.level);
            // The handler present at opening is kept and called after the counting, so the session
            // still learns that the chest closed.
            var session = chest.OnClose;
            chest.OnClose = () =>
            {
                int opened = chest.idtap;
                // The box at count_best is left out of the cash sum; the other boxes add their
                // amount.
                if (opened != chest.count_best) chestPaid += chest.chestAmount[opened];
                session?.Invoke();
            };
        };
        scene.gift.OnClose = () => gifts++;
        host.Step(2);
        // The gift from level 6 on, so it is passed too; set once the remote values have arrived.
        host.StepUntil(() => RemoteConfigControl.Instance.isDataFetched, 5f);
        RemoteConfigControl.level_gift = 5;
        int startCash = UserData.current.cash;
        Assert.Equal(1, UserData.current.level);

        // The limit is 1,800 simulated seconds. The result is asserted after the summary line, so
        // a run that stalls still prints how far it came.
        bool done = host.StepUntil(() => UserData.current.level >= 13 && scene.controller.vehicleReady, 60f * 30);
        output.WriteLine($"level {UserData.current.level}, cash {UserData.current.cash}, paid {paid}+{chestPaid}, chests at {string.Join(",", chestsAt)}, gifts {gifts}, t={Time.time:0}");
        Assert.True(done);
        host.StepSeconds(5f);

        // Chests after levels 6, 9 and 12 (the level has already moved on), each opened once free and declined.
        Assert.Equal(new[] { 7, 10, 13 }, chestsAt);
        Assert.False(chest.gameObject.ActiveSelf);
        Assert.Equal(5, chest.count_chest);
        // The gift after every race from level 5 on: eight times, the fifth one full and declined.
        Assert.Equal(8, gifts);
        // Five gifts fill the bar, so each adds 0.2; after the full one, three more give 0.6.
        Assert.Equal(0.6f, GameManager.Instance.data.gift, 4);
        // One pass point per result from level 11 on, none before.
        Assert.Equal(12, pointsAt.Count);
        // A result opened at level 12 must show 12 - 10 = 2 points, one at level 10 or below none.
        for (int i = 0; i < pointsAt.Count; i++)
            Assert.Equal(Math.Max(0, pointsAt[i].level - 10), pointsAt[i].points);
        Assert.Equal(startCash + paid + chestPaid, UserData.current.cash);
    }
}
