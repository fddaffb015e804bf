/*
 * Checks the wheel vehicle's physics step and torque curve with plain numbers. The physics tests
 * open a HeadlessHost, build a car, set its inputs and velocity by hand, call UpdatePhysics
 * directly and read drag, torque, steering angle or engine speed back from the rigidbody, wheels
 * and body. No simulation runs in between, so one call is exactly one easing step. Car() hands
 * back the vehicle, its rigidbody and the fake body, which share the one scene object.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Race;

public class WheelVehicleTests
{
    /// <summary>
    /// Keeps the last value passed to SetExplosionVisible, so a test can see both the explosion
    /// being shown and its being hidden again.
    /// </summary>
    sealed class FakeBody : IWheelVehicleBody
    {
        public float EngineRPM { get; set; }
        public bool exploded;
        public void SetExplosionVisible(bool visible) => exploded = visible;
        public float GetContactWheelPointOffset(float wheelRadius) => wheelRadius;
    }

    /// <summary>
    /// The car stays inactive until wheels and body are assigned, because activation already writes
    /// to the drive wheels; activated earlier, it would meet empty fields. Gravity is off so that
    /// the velocity a test sets is the one that counts.
    /// </summary>
    static (FakeWheels wheels, Rigidbody body, FakeBody carBody) Car(int driveWheels = 4)
    {
        var car = new SceneObject("Car");
        car.SetActive(false);
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var wv = car.AddComponent<FakeWheels>();
        wv.driveWheel = Enumerable.Range(0, driveWheels).Select(i => new SceneObject("W" + i, car.transform).AddComponent<WheelCollider>()).ToArray();
        // The same collider objects sit in both arrays, so a steering angle set through turnWheel
        // also shows in driveWheel. With four wheels, indexes 2 and 3 are driven but not steered.
        wv.turnWheel = wv.driveWheel.Take(2).ToArray();
        var fake = new FakeBody();
        wv.body = fake;
        car.SetActive(true);
        return (wv, rb, fake);
    }

    [Theory]
    [InlineData(true, true, 0.1f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0.55f)]
    [InlineData(false, false, 0.01f)]
    public void Drag_follows_throttle_and_ground(bool throttle, bool grounded, float drag)
    {
        using var host = new HeadlessHost();
        var (wv, rb, _) = Car();
        wv.isThrottle = throttle;
        wv.grounded = grounded;
        wv.UpdatePhysics();
        Assert.Equal(drag, rb.drag);
    }

    /// <summary>
    /// The total torque is shared among the drive wheels: at 50 km/h it is 1200, which gives 4 x
    /// 300 or 3 x 400. Past the last key, at 250 km/h, the torque stays at 0 and does not turn
    /// negative.
    /// </summary>
    [Theory]
    // speed km/h, throttle, grounded, drive wheels, torque per wheel
    [InlineData(50f, true, true, 4, 300f)]
    [InlineData(50f, true, true, 3, 400f)]
    [InlineData(0f, true, true, 4, 200f)]
    [InlineData(-20f, true, true, 4, 200f)]  // backward: read at a negative speed (held at the first key)
    [InlineData(200f, true, true, 4, 0f)]
    [InlineData(250f, true, true, 4, 0f)]
    [InlineData(50f, false, true, 4, 0f)]
    [InlineData(50f, true, false, 4, 0f)]
    public void Motor_torque_comes_from_the_curve_and_the_gearing(float kmh, bool throttle, bool grounded, int wheels, float perWheel)
    {
        using var host = new HeadlessHost();
        var (wv, rb, _) = Car(wheels);
        // The body moves in metres per second, so 50 km/h becomes about 13.9.
        rb.velocity = new Vector3(0, 0, kmh / 3.6f);
        wv.isThrottle = throttle;
        wv.grounded = grounded;
        wv.UpdatePhysics();
        foreach (var w in wv.driveWheel) Assert.Equal(perWheel, w.motorTorque, 2);
    }

    [Fact]
    public void Torque_curve_is_smooth_between_keys_with_flat_tangents()
    {
        var c = TorqueCurve.DefaultMotorTorque();
        Assert.Equal(250f, c.Evaluate(25f), 3);  // halfway between 200 and 300
        // 125 lies midway between the keys at 50 and 200, so flat tangents give the mean of 300
        // and 0.
        Assert.Equal(150f, c.Evaluate(125f), 3);
        Assert.True(c.Evaluate(52f) - c.Evaluate(50f) < 0.1f, "level at a key");
    }

    [Fact]
    public void Steered_wheels_ease_a_fifth_of_the_way_each_step()
    {
        using var host = new HeadlessHost();
        var (wv, _, _) = Car();
        wv.steering = 20f;
        wv.UpdatePhysics();
        // The first step goes from 0 to 4 degrees; the second adds a fifth of the remaining 16,
        // giving 7.2.
        float first = 20f * 0.2f;
        Assert.Equal(first, wv.turnWheel[0].steerAngle, 4);
        wv.UpdatePhysics();
        Assert.Equal(first + (20f - first) * 0.2f, wv.turnWheel[1].steerAngle, 4);
        Assert.Equal(0f, wv.driveWheel[3].steerAngle); // rear wheels do not steer
    }

    [Fact]
    public void Engine_speed_follows_a_tenth_of_the_way_to_30_times_the_speed()
    {
        using var host = new HeadlessHost();
        var (wv, rb, body) = Car();
        rb.velocity = new Vector3(0, 0, 100f / 3.6f);
        wv.UpdatePhysics();
        // At 100 km/h the goal is 3000, so the first step from 0 reaches 300 and the second 570.
        Assert.Equal(300f, body.EngineRPM, 2);
        wv.UpdatePhysics();
        Assert.Equal(300f + (3000f - 300f) * 0.1f, body.EngineRPM, 2);
    }

    [Fact]
    public void Explode_and_reset()
    {
        using var host = new HeadlessHost();
        var (wv, rb, body) = Car();
        wv.isThrottle = wv.isBoosting = true;
        rb.velocity = new Vector3(3, 4, 5);
        // These values differ from the ones expected below, so the check passes only if Explode
        // overwrites them on every drive wheel.
        foreach (var w in wv.driveWheel) { w.motorTorque = 500f; w.steerAngle = 10f; }
        wv.Explode();
        Assert.Equal(0.8f, rb.drag);
        Assert.True(body.exploded);
        Assert.All(wv.driveWheel, w => Assert.Equal((0.001f, 0.001f), (w.motorTorque, w.steerAngle)));
        wv.ResetState();
        Assert.False(body.exploded);
        Assert.False(wv.isThrottle || wv.isBoosting);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
    }

    [Fact]
    public void Creation_moves_the_centre_of_mass_and_idles_the_drive_wheels()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject("Car");
        car.SetActive(false);
        var rb = car.AddComponent<Rigidbody>();
        var com = new SceneObject("com", car.transform);
        com.transform.LocalPosition = new Vector3(0, -0.3f, 0.1f);
        // Uses WheelVehicle itself and leaves its body unassigned, so activation has to work
        // without one.
        var wv = car.AddComponent<WheelVehicle>();
        wv.centerOfMass = com.transform;
        wv.driveWheel = new[] { new SceneObject("w", car.transform).AddComponent<WheelCollider>() };
        car.SetActive(true);
        Assert.Same(rb, wv.targetRigidbody);
        Assert.Equal(new Vector3(0, -0.3f, 0.1f), rb.centerOfMass);
        Assert.Equal(0.001f, wv.driveWheel[0].motorTorque);
    }
}
