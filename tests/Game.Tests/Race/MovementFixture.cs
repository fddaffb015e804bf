using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Splines;
using Splinerush.Game.Race;

namespace Splinerush.Game.Tests.Race;

/// <summary>Wheels whose ground contact the test decides.</summary>
class FakeWheels : WheelVehicle
{
    public bool grounded = true;
    public override bool IsGrounded() => grounded;
}

/// <summary>
/// One car body on a straight road along +z (samples 1 m apart), stepped by calling the movement
/// directly: no physics world step runs, so the body stays where the test puts it.
/// </summary>
sealed class MovementFixture
{
    public MapSplineManager road;
    public SceneObject car;
    public Rigidbody body;
    public FakeWheels wheels;
    public VehicleMovement movement;
    public int falls;

    public MovementFixture(RoadLateral lateral, float length = 200f, float y = 0f)
    {
        road = RoadFixtures.Level(new[] { (0f, length, 1f) }, laterals: new[] { lateral }).road;
        if (y != 0f) road.transform.Parent.Find("Splines").Find("Spline0").LocalPosition = new Vector3(0, y, 0);
        car = new SceneObject("Car");
        car.SetActive(false);
        body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        wheels = car.AddComponent<FakeWheels>();
        var wheelObj = new SceneObject("Wheel", car.transform);
        var wc = wheelObj.AddComponent<WheelCollider>();
        wc.radius = 0.35f;
        wheels.driveWheel = new[] { wc, wc, wc };
        movement = car.AddComponent<VehicleMovement>();
        movement.vehicle = wheels;
        movement.targetRigidbody = body;
        car.SetActive(true);
        movement.ResetState();
        movement.OnFallOutOfRoad = () => falls++;
    }

    /// <summary>Puts the car at a lateral offset and height in the road's frame at distance z, facing along the road.</summary>
    public void Place(float x, float y, float z)
    {
        body.position = new Vector3(x, y, z);
        body.rotation = Quaternion.Identity;
        movement.SetCurrentRoadPointIndex(Math.Max(0, (int)z));
    }

    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) movement.UpdatePhysics();
    }
}
