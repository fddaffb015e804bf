/*
 * Plays two time trial runs in the built game, one after the other, with SessionAutoplay driving
 * through the host's input. The single test follows one path: level loop, first run, results,
 * level map and back, retry, second run, and the level loop again. Its steps depend on each other,
 * because the first run stores the best time, ghost and paid medals that the second is measured
 * against. StepUntil moves the game on to each stage and fails with a message if a stage is not
 * reached in time.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Splinerush.Game.Trial;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Trial;

/// <summary>Time Trial in the whole game: a run alone with a countdown, medals paid once, RETRY without a load, the loop's record untouched.</summary>
public sealed class TimeTrialSessionTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;

    public TimeTrialSessionTests(ITestOutputHelper output)
    {
        this.output = output;
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
    }

    public void Dispose() => scope.Dispose();

    [Fact]
    public void ARunPaysItsMedalsOnceAndRetryRestartsTheSameRunWithoutALoad()
    {
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        Assert.True(host.StepUntil(() => gp.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f), "the level loop never stood on its grid");
        // The loop stands at level 4 while the trial runs level 2, so a trial that moved the
        // loop's record would show.
        UserData.current.level = 4;
        int cashBefore = UserData.current.cash;
        SessionAutoplay.Attach(scene.player, host.Input);

        gp.StartTimeTrial(2);
        Assert.True(host.StepUntil(() => gp.trial.phase == TrialPhase.Countdown, 30f), "no countdown");
        Assert.Equal(2, gp.mode.level);
        Assert.Equal(gp.levelCollection.IdFor(2), gp.recordId);
        Assert.True(scene.countdown.gameObject.ActiveSelf);
        Assert.True(scene.trialHud.IsOpen);
        // The other cars still exist in the scene but are switched off for the trial.
        Assert.All(scene.cars.carActors.Where(c => !c.isPlayer), c => Assert.False(c.gameObject.ActiveSelf));
        Assert.NotNull(gp.medals);

        Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 200f), "the first run never finished");
        int firstMs = RaceTime.Milliseconds(gp.playerRaceSteps);
        var earned = gp.medals.Earned(firstMs);
        output.WriteLine($"{gp.recordId}: {firstMs} ms, {gp.medals}, earned {earned}, paid {gp.trialCoins}");
        Assert.Equal(firstMs, BestTimes.current.BestTimeOf(gp.recordId));
        // A medal also pays the ones below it: a silver run expects the coins of bronze and
        // silver. With no medal the range is empty and the sum is zero.
        Assert.Equal(Enumerable.Range(1, (int)earned).Sum(m => MedalBook.CoinsFor((Medal)m)), gp.trialCoins);
        Assert.Equal(4, UserData.current.level); // the level loop's record is not moved
        Assert.True(host.StepUntil(() => scene.trialResults.IsOpen, 10f), "no results");
        Assert.Equal(firstMs, scene.trialResults.shown.ms);
        // The cash is compared only after a few seconds, so that a payout still under way can
        // finish.
        host.StepSeconds(3f);
        Assert.Equal(cashBefore + gp.trialCoins, UserData.current.cash);
        Assert.Equal(gp.splits.Count, BestTimes.current.SplitsOf(gp.recordId).Count);

        // The level map from the results, and back out of it to the same results.
        scene.trialResults.Levels();
        host.Step();
        Assert.True(scene.levelMap.IsOpen);
        Assert.False(scene.trialResults.IsOpen);
        scene.levelMap.Close();
        Assert.True(scene.trialResults.IsOpen);
        Assert.Equal(firstMs, scene.trialResults.shown.ms);

        // RETRY from the results: the same grid, the same level object, no load, the clock at zero.
        var map = gp.levelRoadMap;
        // The road map, request count and ghost are noted before the retry; finding the same
        // objects and the same count afterwards shows that nothing was loaded again.
        int requests = gp.LevelRequests;
        var ghost = gp.levelGhost;
        Assert.NotNull(ghost);
        host.TapKey(KeyCode.R);
        host.Step();
        Assert.False(scene.trialResults.IsOpen);
        Assert.Equal(TrialPhase.Countdown, gp.trial.phase);
        Assert.Same(map, gp.levelRoadMap);
        Assert.Equal(requests, gp.LevelRequests);
        Assert.False(gp.isRacing);
        Assert.Equal("0.00s", scene.trialHud.textTime.text);
        // The car may have settled a little on the grid, so its place is checked within a distance
        // and not exactly.
        Assert.True(Vector3.Distance(gp.playerStartPosition, scene.player.transform.Position) < 1.5f);

        Assert.True(host.StepUntil(() => gp.isRacing, 5f), "the retried run never started");
        Assert.Same(ghost, gp.levelGhost);
        Assert.True(scene.ghost.IsPlaying);
        // The first checkpoint's split is against the stored best.
        Assert.True(host.StepUntil(() => gp.splits.Passed > 0, 60f), "no checkpoint passed");
        // One more step lets the display take up the split that was just passed.
        host.Step();
        // The sign is a plus or the true minus U+2212, not a hyphen, followed by seconds with two
        // decimals.
        Assert.Matches("^[+\u2212][0-9]+\\.[0-9]{2}$", scene.trialHud.SplitShown);

        Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 200f), "the second run never finished");
        int second = RaceTime.Milliseconds(gp.playerRaceSteps);
        var again = gp.medals.Earned(second);
        output.WriteLine($"second run {second} ms, earned {again}, paid {gp.trialCoins}");
        int expected = 0;
        // Counts only medals above the first run's. Bronze and then gold expects silver and gold;
        // an equal or slower second run never enters the loop and expects 0.
        for (var m = earned + 1; m <= again; m++) expected += MedalBook.CoinsFor(m);
        Assert.Equal(expected, gp.trialCoins); // medals already paid pay nothing
        Assert.Equal(4, UserData.current.level);

        // Back to the level loop: the field races again.
        Assert.True(host.StepUntil(() => scene.trialResults.IsOpen, 10f));
        scene.trialResults.Continue();
        Assert.True(host.StepUntil(() => gp.vehicleReady && !gp.mode.IsTrial, 30f));
        Assert.All(scene.cars.carActors, c => Assert.True(c.gameObject.ActiveSelf));
        // The loop resumes at the stored level 4, not at the level the trial used.
        Assert.Equal(gp.levelCollection.IdFor(4), gp.levelId);
    }
}
