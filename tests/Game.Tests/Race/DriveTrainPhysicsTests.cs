using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Race;

/// <summary>The drive train against the real physics world.</summary>
public class DriveTrainPhysicsTests
{
    [Fact]
    public void Grounded_answer_is_kept_for_the_rest_of_the_frame()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var track = TestTrack.Build();
        var car = ProvingDriver.Spawn(track, new CarPhysicsAsset(), track.startPoint, 0f);
        car.throttle = car.boost = false;
        host.Step(25);
        Assert.True(car.wheels.IsGrounded());
        // Lift the car and let the wheels look again within the same frame.
        car.movement.targetRigidbody.position += new Vector3(0, 10, 0);
        Physics.Simulate(0.02f);
        Assert.False(car.wheels.driveWheel[0].isGrounded);
        Assert.True(car.wheels.IsGrounded());
        host.Step();
        Assert.False(car.wheels.IsGrounded());
    }

    [Theory]
    // forward speed m/s; expected sign of the vertical velocity change (down force pushes along −up)
    [InlineData(20f, -1)]
    [InlineData(-20f, 1)]  // backward: the "down" force pushes the car up
    public void Down_force_scales_with_forward_speed_and_flips_when_going_backward(float speed, int sign)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var car = new SceneObject("Car");
        car.SetActive(false);
        var asset = new CarPhysicsAsset();
        var parts = CarPhysicsBuilder.Build(car, asset);
        // Swap in wheels that claim the ground while the car floats high above nothing.
        var fake = car.AddComponent<FakeWheels>();
        fake.driveWheel = parts.wheels;
        fake.turnWheel = parts.wheelVehicle.turnWheel;
        car.transform.Position = new Vector3(0, 500, 0);
        car.SetActive(true);
        parts.rigidbody.velocity = new Vector3(0, 0, speed);
        fake.isThrottle = false;
        fake.UpdatePhysics();
        Physics.Simulate(0.02f);
        float dvy = parts.rigidbody.velocity.Y;
        float expected = -speed * 3.6f * fake.downForce / asset.mass * 0.02f;
        Assert.Equal(sign, Math.Sign(dvy));
        Assert.InRange(dvy, expected - MathF.Abs(expected) * 0.05f, expected + MathF.Abs(expected) * 0.05f);
    }

    [Fact]
    public void Wheel_models_follow_their_colliders_at_most_60_times_a_second()
    {
        // Frames of 1/20 s run two physics steps each, but only the first of them copies the pose.
        using var host = new HeadlessHost(frameTime: 0.04f);
        var track = TestTrack.Build();
        var car = ProvingDriver.Spawn(track, new CarPhysicsAsset(), track.startPoint, 0f);
        var model = new SceneObject("WheelModel");
        var suspension = car.gameObject.AddComponent<WheelSuspension>();
        suspension.wheelModel = model.transform;
        suspension.wheelCollider = car.wheels.driveWheel[0];
        car.throttle = car.boost = false; // at rest, so the pose one step back is the pose now
        host.Step(50);
        car.wheels.driveWheel[0].GetWorldPose(out var pos, out var rot);
        Assert.True(Vector3.Distance(pos, model.transform.Position) < 1e-3f);
        Assert.True(Mathf.Angle(rot, model.transform.Rotation) < 0.5f);
        Assert.Equal(Time.realtimeSinceStartup, suspension.lastUpdate, 4);
    }
}
