using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

/// <summary>A car put on the next level's grid starts as a car of the session's first race: nothing of the last race stays.</summary>
public class NewGridTests
{
    [Fact]
    public void ACarPutOnANewGridKeepsNothingOfItsLastRace()
    {
        using var host = RaceFixture.NewHost(0.02f);
        RaceFixture.StraightRoad(500);
        var car = RaceFixture.Car<AICarController>(1);
        RaceFixture.Manager(car);
        RaceFixture.Activate(car);
        // Where the last race left it: a lane, a turn under way, the catch-up's and the slipstream's factors, a steer.
        car.lateralOffsetNormalizedCurrent = 0.6f;
        car.lateralOffsetNormalizedTarget = -0.4f;
        car.randomTurnTime = 1.2f;
        var m = car.vehicleMovement;
        m.maxSpeedFactor = 1.3f;
        m.draftFactor = 1.05f;
        m.fixRotationSpeed = m.fixVelocitySpeed = 1f;
        car.wheelVehicle.steering = 0.3f;
        car.wheelVehicle.airBoostSpeedCap = 40f;
        car.ResetState();
        Assert.Equal((0f, 0f, 0f), (car.lateralOffsetNormalizedCurrent, car.lateralOffsetNormalizedTarget, car.randomTurnTime));
        Assert.Equal((1f, 1f, 0f, 0f), (m.maxSpeedFactor, m.draftFactor, m.fixRotationSpeed, m.fixVelocitySpeed));
        Assert.Equal((0f, float.PositiveInfinity), (car.wheelVehicle.steering, car.wheelVehicle.airBoostSpeedCap));
    }
}
