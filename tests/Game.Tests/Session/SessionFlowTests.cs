/*
 * Plays sessions headlessly to check how a race ends and what it pays. Two tests place a car by
 * hand near or past the finish line and require it to finish although it missed the line's volume.
 * The third lets the autoplay take a fresh profile from level 1 to level 6 and balances the cash.
 * Each test builds its own scene on the shared scope and host, and waits for game state with
 * StepUntil.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Session;

public sealed class SessionFlowTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;

    /// <summary>
    /// xUnit makes a new instance for each test, so the scope is fresh each time. The field
    /// initialiser has built it before this body runs; setting the start ad time any earlier would
    /// be undone by the scope's reset to built-in defaults.
    /// </summary>
    public SessionFlowTests(ITestOutputHelper output)
    {
        this.output = output;
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
    }

    public void Dispose() => scope.Dispose();

    [Fact]
    public void ACarThatMissedTheFinishLinesVolumeStillFinishes()
    {
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 40f));
        var gp = scene.controller;
        var player = scene.player;
        // The car is moved only when it is alive and 100 m past the start, so the race is properly
        // under way.
        Assert.True(host.StepUntil(() => player.isAlive && player.Progress > gp.startRoadPoint.progress + 100f, 30f));
        // Where a car that flew over the line's volume (nitro on a crest) comes down: the end of the road, past the line.
        var points = gp.splineManager.roadPoints;
        int i = points.Length - 3;
        // The lift follows the road's own up direction, so the car also sits above the surface
        // where the road is banked or sloped.
        player.SetPosition(points[i].position + System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, points[i].rotation) * 0.8f);
        player.SetRotation(points[i].rotation);
        // The movement keeps its own road point index, so it is set along with the position and
        // rotation.
        player.vehicleMovement.SetCurrentRoadPointIndex(i);
        // Guards the set-up: the chosen point must lie more than 5 m beyond the line, or the test
        // would not show a car that is already past it.
        Assert.True(points[i].progress > gp.endRoadPoint.progress + 5f, $"the road ends {points[i].progress - gp.endRoadPoint.progress:F0} m past the line");
        Assert.True(host.StepUntil(() => player.isRaceCompleted, 1f), $"still racing at {player.Progress:F0} m, the line at {gp.endRoadPoint.progress:F0} m");
        Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 1f));
    }

    [Fact]
    public void ACarOverTheFinishLinesVolumeFinishesOnTheStepThatCarriesItAcross()
    {
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 40f));
        var gp = scene.controller;
        var player = scene.player;
        Assert.True(host.StepUntil(() => player.isAlive && player.Progress > gp.startRoadPoint.progress + 100f, 30f));
        // 3 m short of the line, 12 m up (the volume is 8 m tall), at 30 m/s along the road.
        var points = gp.splineManager.roadPoints;
        var line = gp.endRoadPoint;
        // The last road point at least 3 m before the line. With points at 990, 995 and 1000 and
        // the line at 1000, the limit is 997 and the point at 995 is taken.
        int i = Array.FindLastIndex(points, p => p.progress <= line.progress - 3f);
        var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, points[i].rotation);
        player.SetPosition(points[i].position + up * 12f);
        player.SetRotation(points[i].rotation);
        player.vehicleMovement.SetCurrentRoadPointIndex(i);
        player.Body.velocity = points[i].directionToNext * 30f;
        // One frame now lasts one fixed step, so the loop sees each physics step and can record
        // exactly which one crosses the line.
        host.FrameTime = Time.fixedDeltaTime;
        int crossed = 0;
        for (int step = 0; step < 50 && !player.isRaceCompleted; step++)
        {
            host.Step(1);
            // The dot product is the signed distance past the line along the road: 1 m short gives
            // -1, on the line gives 0. Only the first step at or past 0 is kept.
            if (crossed == 0 && System.Numerics.Vector3.Dot(player.Body.position - line.position, line.directionToNext) >= 0f) crossed = Time.fixedStepCount;
        }
        Assert.True(crossed > 0 && player.isRaceCompleted, "never crossed the line");
        // Confirms that the car was still above the 8 m volume when it finished, so the volume
        // cannot have caused the finish.
        Assert.True(player.Body.position.Y > line.position.Y + 8f, "the car went through the volume, not over it");
        var manager = CarActorManager.Instance;
        // Finish times are counted in fixed steps from the start of the race: a start at step 500
        // and a crossing at step 740 must give 240.
        Assert.Equal(crossed - manager.raceStartStep, manager.FinishStepsOf(player));

        // A rival over the volume after the player's finish (the results are coming) finishes as well.
        Assert.True(host.StepUntil(() => !gp.isRacing, 10f));
        // A rival that has finished or is not alive would prove nothing, so the first one still
        // racing is taken.
        var rival = scene.controller.carActors.First(c => !c.isPlayer && !c.isRaceCompleted && c.isAlive);
        rival.SetPosition(points[i].position + up * 12f);
        rival.SetRotation(points[i].rotation);
        rival.vehicleMovement.SetCurrentRoadPointIndex(i);
        rival.Body.velocity = points[i].directionToNext * 30f;
        for (int step = 0; step < 50 && !rival.isRaceCompleted; step++) host.Step(1);
        Assert.True(rival.isRaceCompleted, "a rival over the line after the player's finish never finished");
    }

    [Fact]
    public void FiveLevelsFromAFreshProfile()
    {
        var scene = GameScene.Build(withAds: false);
        var auto = SessionAutoplay.Attach(scene.player, host.Input);
        int paid = 0;
        // Adds up the reward each time the results open, which gives the total that the profile's
        // cash must have grown by.
        scene.controller.levelCompletedView.OnOpen = () => paid += scene.controller.levelCompletedView.rewardCashAmount;
        host.Step(2);
        int startCash = UserData.current.cash;
        Assert.Equal(1, UserData.current.level);
        // Level 6 means that five levels from level 1 are done. The limit is 720 seconds of game
        // time, and the wait also needs the next grid to be ready.
        bool done = host.StepUntil(() => UserData.current.level >= 6 && scene.controller.vehicleReady, 60f * 12);
        output.WriteLine($"level {UserData.current.level}, cash {UserData.current.cash}, paid {paid}, t={Time.time:0}");
        Assert.True(done);
        host.StepSeconds(5f); // the last coins land
        Assert.Equal(startCash + paid, UserData.current.cash);
    }
}
