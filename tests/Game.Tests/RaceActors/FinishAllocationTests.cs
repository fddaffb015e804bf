using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

public class FinishAllocationTests
{
    /// <summary>Every car finishes once a race: the finish (and the engine going quiet after it) allocates nothing.</summary>
    [Fact]
    public void AFinishAndTheEngineGoingOffAllocateNothing()
    {
        using var host = RaceFixture.NewHost(0.02f);
        RaceFixture.StraightRoad(300);
        var cars = new CarActor[] { RaceFixture.Car<PlayerCarController>(0), RaceFixture.Car<AICarController>(1, x: 3f), RaceFixture.Car<AICarController>(2, x: -3f) };
        RaceFixture.Manager(cars);
        RaceFixture.Activate(cars);
        int quiet = 0;
        RaceHooks.SetEngineSound = (c, on) => { if (!on) quiet++; };
        host.Step(3);
        cars[1].RaceComplete(); // compiles the finish path
        host.StepSeconds(2.2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        cars[2].RaceComplete();
        host.StepSeconds(2.2f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2, quiet);
        Assert.Equal(0, bytes);
        RaceHooks.Reset();
    }
}
