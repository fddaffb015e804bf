/*
 * Plays one daily challenge from the menu to its results and then retries it on the same day. The
 * clock is fixed through TestHooks before the scene is built, so level, record id and payment all
 * refer to one known date. An autopilot drives, and the host is stepped until each phase is
 * reached or a time limit runs out. The second run shows that the rewards are tied to the day and
 * not to the run.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Support;
using Splinerush.Game.Tests.Session;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Trial;

/// <summary>The daily challenge in the whole game: today's level, the same car for all, its own record, gold paid once.</summary>
public sealed class DailyChallengeSessionTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    [Fact]
    public void TodaysLevelIsRacedInTheFixedCarAndItsGoldPaysOnce()
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var day = new DateTime(2027, 1, 4, 9, 30, 0, DateTimeKind.Utc);
        TestHooks.UtcNow = () => day;
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        Assert.True(host.StepUntil(() => gp.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        SessionAutoplay.Attach(scene.player, host.Input);
        // The expected level comes from the same date and the number of levels in the collection,
        // so the test holds when levels are added.
        int expected = DailyChallenge.LevelFor(new DateOnly(2027, 1, 4), gp.levelCollection.assetMap.Length);
        Assert.Equal($"LEVEL {expected}", scene.daily.textLevel.text);

        scene.daily.Play();
        Assert.True(host.StepUntil(() => gp.trial.phase == TrialPhase.Countdown, 30f));
        Assert.Equal(PlayKind.Daily, gp.mode.kind);
        Assert.Equal(expected, gp.mode.level);
        Assert.Equal(DailyChallenge.RecordId(new DateOnly(2027, 1, 4), gp.levelId), gp.recordId);
        Assert.Equal(DailyChallenge.Body, gp.currentBodyData.name);
        Assert.Equal(DailyChallenge.Paint, gp.currentColorData.name);

        Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 200f), "the daily run never finished");
        int ms = RaceTime.Milliseconds(gp.playerRaceSteps);
        Assert.Equal(ms, BestTimes.current.BestTimeOf(gp.recordId));
        Assert.Equal(0, BestTimes.current.BestTimeOf(gp.levelId)); // the level's own best is not the day's
        var earned = gp.medals.Earned(ms);
        Assert.True(earned >= Medal.Gold, $"{ms} ms against {gp.medals}: the autopilot should drive gold in the daily car");
        // Coins add up over every medal from the first to the one earned: a medal with value 3
        // pays for 1, 2 and 3.
        int medalCoins = Enumerable.Range(1, (int)earned).Sum(m => MedalBook.CoinsFor((Medal)m));
        Assert.Equal(medalCoins + MedalBook.DailyGoldCoins, gp.trialCoins);
        Assert.True(MedalBook.current.DailyPaid(new DateOnly(2027, 1, 4)));

        // Again the same day: neither the medals nor the day pay a second time.
        Assert.True(host.StepUntil(() => scene.trialResults.IsOpen, 10f));
        // The clock still stands at the same moment, so this run falls on the day already paid and
        // earns nothing.
        gp.Retry();
        Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 200f));
        Assert.Equal(0, gp.trialCoins);
    }
}
