using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Runs;

/// <summary>Two races of one level in the whole game: the first leaves a time, a best and a ghost; the second drives with the ghost.</summary>
public sealed class GhostSessionTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;
    readonly Func<ILevelAsset[]> levelsBefore = GameScene.Levels;

    public GhostSessionTests(ITestOutputHelper output)
    {
        this.output = output;
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        // One level only: the level after it is the same level again.
        GameScene.Levels = () => new[] { GameScene.DefaultLevels()[0] };
    }

    public void Dispose()
    {
        GameScene.Levels = levelsBefore;
        scope.Dispose();
    }

    [Fact]
    public void TheFirstRaceLeavesATimeABestAndAGhostThatDrivesInTheNext()
    {
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        var gp = scene.controller;
        string timeShown = null, bestShown = null;
        scene.results.OnOpen = () => { timeShown = scene.results.textTime.text; bestShown = scene.results.textBest.text; };
        host.Step(2);

        Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 200f), "the first race never finished");
        int steps = gp.playerRaceSteps;
        string id = gp.levelId;
        output.WriteLine($"{id}: {steps} steps, ghost {gp.levelGhost?.poses.Length} poses");
        Assert.True(steps > 0);
        Assert.Equal(RaceTime.Milliseconds(steps), BestTimes.current.BestTimeOf(id));
        Assert.True(gp.playerNewBest);
        Assert.True(host.StepUntil(() => timeShown != null, 20f));
        Assert.Equal(RaceTime.Text(steps * Time.fixedDeltaTime), timeShown);
        Assert.Equal("NEW BEST!", bestShown);
        // The player's row shows the same time; cars that finish while the screen is up get theirs at once.
        Assert.Equal(timeShown, scene.results.ListRank[scene.player.rank - 1].txt_time.text);
        host.StepSeconds(2.5f);
        Assert.True(scene.results.gameObject.ActiveSelf);
        foreach (var car in scene.cars.carActors)
        {
            int carSteps = scene.cars.FinishStepsOf(car);
            if (carSteps > 0) Assert.Equal(RaceTime.Text(RaceTime.Seconds(carSteps)), scene.results.ListRank[car.rank - 1].txt_time.text);
        }
        Assert.True(scene.cars.carActorCompletedCount > 1, "no other car finished while the results were up");

        string file = GhostStore.PathOf(id);
        Assert.True(File.Exists(file));
        long bytes = new FileInfo(file).Length;
        float seconds = steps * Time.fixedDeltaTime;
        output.WriteLine($"ghost file {bytes} bytes for {seconds:0.0} s");
        Assert.True(bytes <= 50_000 * Math.Max(1f, seconds / 60f), $"{bytes} bytes for {seconds} s");
        var recorded = GhostStore.Load(id, gp.roadHash);
        Assert.NotNull(recorded);
        Assert.Equal(steps, recorded.raceSteps);

        // The next race, on the same level, drives with the ghost.
        Assert.True(host.StepUntil(() => gp.isRacing && !gp.isPlayerCompleted, 120f), "the second race never started");
        Assert.Equal(id, gp.levelId);
        Assert.NotNull(gp.levelGhost);
        Assert.True(scene.ghost.IsPlaying);
        var startedAt = scene.ghost.Position;
        host.StepSeconds(3f);
        Assert.True(scene.ghost.IsPlaying);
        // It follows the recorded poses and is nobody in the race: no body, no collider, not ranked.
        Assert.True(System.Numerics.Vector3.Distance(startedAt, scene.ghost.Position) > 10f, "the ghost did not move");
        Assert.Null(scene.ghost.GetComponentInChildren<Collider>(true));
        Assert.Null(scene.ghost.GetComponentInChildren<Rigidbody>(true));
        Assert.Equal(GameScene.CarCount, scene.cars.carActors.Count);
        Assert.DoesNotContain(scene.cars.carActors, c => c.transform.IsChildOf(scene.ghost.transform));

        // The settings switch takes the ghost away at once and keeps it away.
        scene.start.settingView.SetGhostEnabled(false);
        Assert.False(scene.ghost.IsPlaying);
        Assert.False(scene.ghost.gameObject.ActiveSelf);
        Assert.False(GamePlayController.GhostsOn);
    }
}
