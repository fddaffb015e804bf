/*
 * Covers the choice of a level file beyond the last level, and the level map in a running game.
 * The arithmetic tests call LevelCollection.IndexFor alone. The others build the whole scene, wait
 * until the vehicle is ready and the loading screen has gone, and set the player's progress before
 * opening the map or racing. They then check what the map shows, what choosing a level starts, and
 * that the level loop pauses while the map is open.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Trial;

/// <summary>The level map over the shipped levels, and the loop past the last level.</summary>
public sealed class LevelMapTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Levels count from 1 and the index from 0, hence file - 1. Past 40 the twenty levels 21 to 40
    /// repeat: level 75 is 34 beyond 41, 34 mod 20 is 14, and 21 + 14 gives 35.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(40, 40)]
    [InlineData(41, 21)]
    [InlineData(60, 40)]
    [InlineData(61, 21)]
    [InlineData(75, 35)]
    public void PastTheLastLevelTheLoopStartsAgainAtTwentyOne(int level, int file) => Assert.Equal(file - 1, LevelCollection.IndexFor(level, 40));

    /// <summary>
    /// With 20 files there is no level 21 to restart from, so the index falls back to 0.
    /// </summary>
    [Fact]
    public void FewerLevelsThanTheRestartStillWrapToTheFirst() => Assert.Equal(0, LevelCollection.IndexFor(21, 20));

    [Fact]
    public void TheMapListsEveryShippedLevelLockedUntilWonAndStartsATimeTrialOfAnOpenOne()
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        Assert.True(host.StepUntil(() => gp.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        UserData.current.level = 6; // levels 1–5 won
        // Stored before the map opens, under the level's id, so that its entry has a time to show.
        BestTimes.current.OfferBestTime(gp.levelCollection.IdFor(3), 30_000);
        var map = scene.levelMap;
        gp.OpenLevelMap();
        host.Step();
        Assert.True(map.IsOpen);
        Assert.Equal(40, map.rows.Count(r => r.gameObject.ActiveSelf));
        Assert.All(map.rows.Take(5), r => Assert.True(r.IsOpen));
        Assert.All(map.rows.Skip(5), r => Assert.False(r.IsOpen));
        // Row 5 is level 6, the one to win next: it carries the mark yet is still locked.
        Assert.True(map.rows[5].nextMark.ActiveSelf);
        Assert.False(map.rows[4].nextMark.ActiveSelf);
        var third = LevelMapView.EntryOf(gp.levelCollection, 3, 6);
        Assert.Equal(30_000, third.bestMs);
        Assert.Equal(Medal.Author, third.held); // a best far under the author time
        Assert.Equal("Saw Mill", third.name);
        Assert.Equal("40", map.rows[39].textNumber.text);

        // A locked level does nothing; an open one starts its Time Trial.
        map.Choose(9);
        Assert.True(map.IsOpen);
        map.Choose(3);
        Assert.False(map.IsOpen);
        Assert.True(host.StepUntil(() => gp.trial.phase == TrialPhase.Countdown, 30f));
        Assert.Equal(3, gp.mode.level);
        // The trial of level 3 leaves the player's own progress at 6.
        Assert.Equal(6, UserData.current.level);
    }

    [Fact]
    public void TheLevelLoopsResultsOpenTheMapAndTheAfterRaceStepsWaitForIt()
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        SessionAutoplay.Attach(scene.player, host.Input);
        UserData.current.level = 3;
        bool opened = false;
        // The callback records the moment the results open, so the loop below can stop there
        // before the after-race steps go on.
        scene.results.OnOpen = () => opened = true;
        Assert.True(host.StepUntil(() => opened, 200f), "the level loop's race never reached its results");
        Assert.Equal(4, UserData.current.level);
        scene.results.Levels();
        host.StepSeconds(1f);
        Assert.True(scene.levelMap.IsOpen);
        Assert.False(scene.results.gameObject.ActiveSelf);
        // Nothing goes on behind the map: no upgrade screen, no loading, the level stays.
        var map = gp.levelRoadMap;
        // Eight game seconds are time for the steps to run on if they did not wait. An unchanged
        // road map object shows that no other level was loaded.
        host.StepSeconds(8f);
        Assert.Same(map, gp.levelRoadMap);
        Assert.False(scene.upgrade.gameObject.ActiveSelf);
        Assert.True(scene.levelMap.IsOpen);
        // Out of the map, the after-race steps go on to the next level.
        scene.levelMap.Close();
        Assert.True(host.StepUntil(() => gp.levelId == gp.levelCollection.IdFor(4) && gp.vehicleReady, 120f), "the loop did not go on after the map");
        Assert.False(gp.mode.IsTrial);
    }
}
