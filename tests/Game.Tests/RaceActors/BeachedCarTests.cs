using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

/// <summary>
/// The player's car pushed out onto the kerb slides off the road's outer edge and hangs there on its body, wheels
/// in the air, inside the band's fall-off limit: no wheel can drive it and no drag can steer it, for good.
/// </summary>
public class BeachedCarTests
{
    static HeadlessRace RaceWithPlayerAt(HeadlessHost host, float lateral)
    {
        Rng.Seed(3);
        RaceRng.Seed(3); // the computer drivers draw from the race's own stream
        var race = HeadlessRace.Build(host.Input, 0, parts: VehicleCatalogue.Default);
        host.Step(5);
        race.Start();
        host.StepSeconds(1f);
        var car = race.player;
        var road = race.level.road;
        var p = road.roadPoints[Array.FindIndex(road.roadPoints, q => q.progress > car.Progress + 20f)];
        car.SetPosition(p.position + Vector3.Transform(new Vector3(lateral, 0.6f, 0f), p.rotation));
        car.SetRotation(p.rotation);
        car.Body.velocity = Vector3.Zero;
        car.Body.angularVelocity = Vector3.Zero;
        return race;
    }

    [Fact]
    public void APlayerCarHungOnTheRoadsEdgeIsTakenBackAndFinishes()
    {
        using var host = RaceFixture.NewHost();
        var race = RaceWithPlayerAt(host, 8.4f); // on the kerb of a 6 m band: the road's surface ends at 8.5 m
        bool hung = false;
        for (int i = 0; i < 60 * 60 && !race.finishOrder.Contains(race.player); i++)
        {
            host.Step();
            var car = race.player;
            hung |= car.isAlive && !car.wheelVehicle.IsGrounded() && car.Body.velocity.Length() < 0.1f;
        }
        Assert.True(hung, "the car did not come to hang on the edge: the test no longer shows the fault");
        Assert.Equal(1, race.deaths);
        Assert.Contains(race.player, race.finishOrder);
    }

    [Fact]
    public void APlayerCarStandingOnItsWheelsIsLeftAlone()
    {
        using var host = RaceFixture.NewHost();
        var race = RaceWithPlayerAt(host, 2f);
        race.autopilot.enabled = false;
        host.Input.PointerHeld = false;
        host.StepSeconds(3f);
        var wheels = race.player.wheelVehicle;
        wheels.isThrottle = wheels.isBoosting = false;
        host.StepSeconds(PlayerCarController.BeachedSeconds * 3f);
        Assert.True(race.player.Body.velocity.Length() < 0.5f, "the car should have stopped");
        Assert.Equal(0, race.deaths);
    }
}
