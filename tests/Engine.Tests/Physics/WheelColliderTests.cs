/*
 * Drives a TestCar on flat, sloped or missing ground and compares its wheels and motion with
 * simple vehicle formulas. A test builds the host first, then ground and car, and mostly lets the
 * suspension settle before it sets speed, torque, brakes or steering and steps on. Expected values
 * come from the car's 1200 kg, 0.35 m wheels and 2.8 m wheelbase, with steps of 0.02 s.
 */
using System.Numerics;
using Splinerush.Engine.Physics;
using Xunit;

namespace Splinerush.Engine.Tests.Physics;

public class WheelColliderTests
{
    [Fact]
    public void CarSettlesOnItsSuspensionAtTheTargetPosition()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var car = new TestCar(new Vector3(0f, 1f, 0f));
        host.Steps(150);
        foreach (var w in car.wheels)
        {
            Assert.True(w.isGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(hit.normal.Y > 0.99f);
            // 1200 kg × 9.81 / 4 is 2943 N, and the range leaves room for front and rear to
            // differ.
            Assert.InRange(hit.force, 2600f, 3300f); // a quarter of the weight each
            w.GetWorldPose(out var pos, out _);
            Assert.Equal(0.35f, pos.Y, 1);             // the wheel sits on the ground
        }
        // Attach points 0.1 m below the origin, wheel hanging at half travel: origin at 0.35 + 0.15 + 0.1.
        Assert.Equal(0.6f, car.body.transform.Position.Y, 1);
        Assert.True(car.body.velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(15f)]
    public void CarStandsStillOnASlopeWithoutTorque(float slopeDegrees)
    {
        using var host = new HeadlessHost();
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f); // road rising along +z
        var ground = PhysicsScene.Ground(size: 400f);
        ground.transform.Rotation = slope;
        // The start offset is turned with the slope, so the car begins 0.7 m off the surface along
        // its normal, with all wheels equally far from it.
        var car = new TestCar(Vector3.Transform(new Vector3(0f, 0.7f, 0f), slope), slope);
        host.Steps(100);
        // Measured after two seconds, so that the drop onto the suspension does not count as
        // creeping.
        var settled = car.body.transform.Position;
        host.Steps(250); // five more seconds
        Assert.True(Vector3.Distance(settled, car.body.transform.Position) < 0.02f, $"crept {settled} -> {car.body.transform.Position}");
        Assert.True(car.body.velocity.Length() < 0.02f);
    }

    [Fact]
    public void CarDrivesStraightUnderTorque()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(size: 1000f);
        var car = new TestCar(new Vector3(0f, 0.7f, -300f));
        // Lets the car land first, since torque on a wheel in the air would spin it instead of
        // driving the car.
        host.Steps(50);
        car.Torque(300f);
        host.Steps(250);
        var v = car.LocalVelocity;
        // Over 5 s that gives about 14.3 m/s, so 12 allows for some loss.
        Assert.True(v.Z > 12f, $"speed {v}"); // 4 × 300 N·m / 0.35 m on 1200 kg: 2.9 m/s²
        Assert.True(MathF.Abs(car.body.transform.Position.X) < 0.1f, $"drifted to {car.body.transform.Position}");
        Assert.True(MathF.Abs(car.Heading) < 0.5f);
        // Speed over the wheel's circumference, per minute: 14 m/s / 2.2 m × 60 is about 382 rpm.
        // The 5 % tolerance leaves room for the slip that a driven wheel needs.
        float expectedRpm = v.Z / (2f * MathF.PI * 0.35f) * 60f;
        Assert.Equal(expectedRpm, car.wheels[2].rpm, expectedRpm * 0.05f);
        foreach (var w in car.wheels) Assert.True(w.isGrounded);
    }

    [Fact]
    public void BrakesStopTheCar()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(size: 1000f);
        var car = new TestCar(new Vector3(0f, 0.7f, -300f));
        host.Steps(20);
        car.body.velocity = new Vector3(0f, 0f, 20f);
        foreach (var w in car.wheels) w.brakeTorque = 1500f;
        // Six seconds to lose 20 m/s ask for a mean of just 3.3 m/s², and the near-zero limit also
        // catches brakes that push the car backward.
        host.Steps(300);
        Assert.True(car.body.velocity.Length() < 0.1f);
    }

    [Fact]
    public void CarHoldsACurveBelowItsGrip()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(size: 1000f);
        var car = new TestCar(new Vector3(0f, 0.7f, 0f));
        host.Steps(30);
        car.body.velocity = new Vector3(0f, 0f, 10f);
        car.Steer(10f);
        car.Torque(60f); // about what holds 10 m/s against the tyres
        host.Steps(200);
        // Turning right on the expected circle: yaw rate close to speed / radius.
        float radius = TestCar.WheelBase / MathF.Tan(10f * MathF.PI / 180f);
        float speed = car.LocalVelocity.Z;
        float yawRate = car.body.angularVelocity.Y;
        Assert.True(speed > 5f, $"speed {speed}");
        Assert.True(MathF.Abs(speed / radius - yawRate) < 0.25f * speed / radius, $"yaw {yawRate} vs {speed / radius}");
        foreach (var w in car.wheels)
        {
            w.GetGroundHit(out var hit);
            Assert.True(MathF.Abs(hit.sidewaysSlip) < w.sidewaysFriction.extremumSlip, $"{w.name} slides {hit.sidewaysSlip}");
        }
        // The rear axle rolls along its own heading: it does not slide outward.
        var rearAxle = car.body.transform.TransformPoint(new Vector3(0f, -0.45f, -TestCar.WheelBase / 2f));
        var rearLateral = Vector3.Dot(car.body.GetPointVelocity(rearAxle), car.body.transform.Right);
        Assert.True(MathF.Abs(rearLateral) < 0.2f, $"rear axle slides at {rearLateral}");
    }

    [Fact]
    public void CarSlidesWhenTheCurveAsksForMoreThanItsGrip()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(size: 2000f);
        var car = new TestCar(new Vector3(0f, 0.7f, 0f));
        host.Steps(30);
        car.body.velocity = new Vector3(0f, 0f, 30f); // needs 57 m/s² on the 16 m circle
        car.Steer(10f);
        host.Steps(50);
        float radius = TestCar.WheelBase / MathF.Tan(10f * MathF.PI / 180f);
        // The full length, because a sliding car moves partly sideways and its forward speed alone
        // would understate the motion.
        float speed = car.body.velocity.Length();
        // A car that followed its wheels would turn at 30 / 15.9 = 1.9 rad/s. Staying below 60 %
        // of that, about 1.1, shows it running wide.
        Assert.True(car.body.angularVelocity.Y < 0.6f * speed / radius, $"yaw {car.body.angularVelocity.Y} vs {speed / radius}");
        Assert.Contains(car.wheels, w => { w.GetGroundHit(out var h); return MathF.Abs(h.sidewaysSlip) > w.sidewaysFriction.extremumSlip; });
    }

    [Fact]
    public void AirborneWheelsAreNotGroundedAndHangAtFullTravel()
    {
        using var host = new HeadlessHost();
        var car = new TestCar(new Vector3(0f, 50f, 0f));
        // Without gravity the car stays at y = 50, and with no ground in the scene the wheel rays
        // have nothing to hit.
        car.body.useGravity = false;
        host.Steps(3);
        foreach (var w in car.wheels)
        {
            Assert.False(w.isGrounded);
            Assert.False(w.GetGroundHit(out _));
            w.GetWorldPose(out var pos, out var rot);
            // Attach point 0.1 below the origin, then the full 0.3 of suspension travel: 49.6.
            Assert.Equal(50f - 0.1f - 0.3f, pos.Y, 3);
            Assert.True(Quaternion.Dot(rot, Quaternion.Identity) > 0.999f);
        }
    }
}
