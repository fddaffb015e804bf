using Splinerush.Engine;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>Race times are counted in physics steps from the start gate, whatever the frame rate.</summary>
public class RaceTimeTests
{
    /// <summary>Finishes the car inside a physics step, as the finish trigger does.</summary>
    sealed class FinishAtStep : Component
    {
        public CarActor car;
        public int atStep;
        protected override void FixedUpdate()
        {
            // The step count equals atStep in a single step, so the car is completed inside
            // physics and not at a frame boundary. The flag check avoids completing a car that is
            // already home.
            if (Time.fixedStepCount == atStep && !car.isRaceCompleted) car.RaceComplete();
        }
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void EachFinisherGetsItsStepsFromTheStartGate(float frameTime)
    {
        // With a physics step of 0.02 s, a frame of 1/30 s can hold two steps while many frames of
        // 1/144 s hold none. Counting frames would therefore give different results in the three
        // cases.
        using var host = RaceFixture.NewHost(frameTime);
        RaceFixture.StraightRoad(200);
        var cars = new CarActor[] { RaceFixture.Car<PlayerCarController>(0), RaceFixture.Car<AICarController>(1), RaceFixture.Car<AICarController>(2) };
        var manager = RaceFixture.Manager(cars);
        RaceFixture.Activate(cars);
        host.Step(7);
        manager.OnRaceStart();
        // Seven frames on the grid come before the start, so the gate is not at step zero and an
        // absolute step count would fail the checks below.
        int gate = Time.fixedStepCount;
        var a = new SceneObject("A").AddComponent<FinishAtStep>(); a.car = cars[1]; a.atStep = gate + 1234;
        var b = new SceneObject("B").AddComponent<FinishAtStep>(); b.car = cars[0]; b.atStep = gate + 1500;
        Assert.True(host.StepUntil(() => cars[0].isRaceCompleted, 60f));
        Assert.Equal(1234, manager.FinishStepsOf(cars[1]));
        Assert.Equal(1500, manager.FinishStepsOf(cars[0]));
        Assert.Equal(0, manager.FinishStepsOf(cars[2]));            // still racing
        // 1500 steps at 0.02 s each make 30 s.
        Assert.Equal(30f, manager.RaceTimeOf(cars[0]), 4);
        // A new race starts every clock again.
        manager.OnRaceStart();
        Assert.All(cars, c => Assert.Equal(0, manager.FinishStepsOf(c)));
    }

    /// <summary>At a given physics step, puts the car 8 m short of the line at 25 m/s; the physics carries it over.</summary>
    sealed class LaunchAtStep : Component
    {
        public CarActor car;
        public RoadPoint line;
        public int atStep;
        protected override void FixedUpdate()
        {
            if (Time.fixedStepCount != atStep) return;
            var up = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, line.rotation);
            car.SetPosition(line.position - line.directionToNext * 8f + up * 0.6f);
            car.SetRotation(line.rotation);
            car.Body.constraints = Engine.Physics.RigidbodyConstraints.None; // still held on the grid: no race was started
            car.Body.velocity = line.directionToNext * 25f;
        }
    }

    /// <summary>The proving level's real finish volume met by a car the physics moves: its steps from the gate.</summary>
    static (int steps, float seconds, int frames) CrossTheRealLine(float frameTime)
    {
        using var host = RaceFixture.NewHost(frameTime);
        var race = HeadlessRace.Build(host.Input, aiCount: 0, seed: 3);
        host.StepSeconds(0.1f);
        race.manager.OnRaceStart();
        int gate = Time.fixedStepCount, frames = 0;
        var launch = new SceneObject("Launch").AddComponent<LaunchAtStep>();
        launch.car = race.player;
        launch.line = race.road.roadPoints[race.endPoint];
        launch.atStep = gate + 100;
        while (!race.player.isRaceCompleted && frames < 2000) { host.Step(); frames++; }
        Assert.True(race.player.isRaceCompleted, "never crossed");
        return (race.manager.FinishStepsOf(race.player), race.manager.RaceTimeOf(race.player), frames);
    }

    [Fact]
    public void TheLineIsTimedByThePhysicsStepItIsCrossedInAt30And60And144FramesASecond()
    {
        var at60 = CrossTheRealLine(1f / 60f);
        var at30 = CrossTheRealLine(1f / 30f);
        var at144 = CrossTheRealLine(1f / 144f);
        Assert.InRange(at60.steps, 101, 120);
        Assert.Equal(at60.steps, at30.steps);
        Assert.Equal(at60.steps, at144.steps);
        Assert.Equal(at60.steps * Time.fixedDeltaTime, at144.seconds, 4);
        Assert.NotEqual(at30.frames, at144.frames); // the frame rates really differed
    }

    [Fact]
    public void PlacesFollowTheOrderOfCrossingEvenWithinOneFrame()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(200);
        var cars = new CarActor[] { RaceFixture.Car<PlayerCarController>(0), RaceFixture.Car<AICarController>(1), RaceFixture.Car<AICarController>(2) };
        var manager = RaceFixture.Manager(cars);
        RaceFixture.Activate(cars);
        manager.OnRaceStart();
        RaceFixture.SetProgress(cars[0], 150f);
        RaceFixture.SetProgress(cars[1], 149f);
        RaceFixture.SetProgress(cars[2], 100f);
        manager.UpdateRank();
        Assert.Equal(new[] { 1, 2, 3 }, cars.Select(c => c.rank));
        // Car 1 passes car 0 and both cross before the next sort: car 1 is first home.
        cars[1].RaceComplete();
        // Car 0 still has more progress (150 against 149), so sorting by progress alone would put
        // it first. The order of the RaceComplete calls must win.
        cars[0].RaceComplete();
        manager.UpdateRank();
        Assert.Equal(new[] { 2, 1, 3 }, cars.Select(c => c.rank));
    }
}
