/*
 * Checks how the car manager times and places finishers, on a straight road with one player car
 * and two computer cars. Finish times are differences of physics step counts, so a small component
 * finishes chosen cars at exact steps and the same numbers are expected at three frame rates.
 * Places are checked by setting progress by hand and then completing cars in another order. Cars
 * are built, handed to the manager and activated before the race start is called.
 */
using Splinerush.Engine;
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
