/*
 * Checks how a single body moves: gravity, drag, forces, constraints, kinematic pushing, sleep,
 * teleporting, centre of mass and child colliders. Each test sets the body up first, steps the
 * host and compares the result with a value worked out by hand. Those values assume a fixed step
 * of 0.02 s, so 50 steps are one second, and a changed step length would break them. Tests of pure
 * motion switch gravity off or leave out the ground, so that nothing else acts on the body.
 */
using System.Numerics;
using Splinerush.Engine.Physics;
using Xunit;

namespace Splinerush.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void BoxFallsAndComesToRestOnTheGround()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 5f, 0f));
        // After 0.2 s of fall the speed is about 1.96 m/s and the box is still near 4.8, well
        // clear of the ground.
        host.Steps(10);
        Assert.True(box.transform.Position.Y < 5f);
        Assert.True(box.velocity.Y < -1f);
        host.Steps(150);
        // Half the unit cube's height, with 5 cm of slack either way.
        Assert.InRange(box.transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.velocity.Length() < 0.05f);
    }

    [Fact]
    public void FreeFallFollowsGravity()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 100f, 0f));
        host.Steps(5);
        // Speed and height are taken after a few steps, so the check covers exactly the 50 steps
        // that follow.
        float v0 = ball.velocity.Y, y0 = ball.transform.Position.Y;
        host.Steps(50); // one second
        Assert.Equal(v0 - 9.81f, ball.velocity.Y, 2);
        // Semi-implicit steps: the velocity is updated before the position.
        Assert.Equal(y0 + v0 - 9.81f * 0.02f * 0.02f * 50 * 51 / 2f, ball.transform.Position.Y, 2);
    }

    [Fact]
    public void UseGravityOffFloats()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 10f, 0f));
        ball.useGravity = false;
        host.Steps(50);
        Assert.Equal(10f, ball.transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void DragDampsVelocityPerSecond(float drag)
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        ball.useGravity = false;
        ball.drag = drag;
        ball.velocity = new Vector3(10f, 0f, 0f);
        host.Steps(50);
        // Each step divides the speed by 1 + drag · dt. For a drag of 2 that is 10 / 1.04^50,
        // about 1.41, where a true exponential decay would leave 1.35.
        float expected = 10f * MathF.Pow(1f / (1f + drag * 0.02f), 50);
        Assert.Equal(expected, ball.velocity.X, 2);
    }

    [Theory]
    [InlineData(ForceMode.Force, 100f, 0.04f)]          // 100 N on 50 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]     // 2 m/s² for one step, mass ignored
    [InlineData(ForceMode.Impulse, 100f, 2f)]           // 100 N·s on 50 kg
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void ForceModesChangeVelocity(ForceMode mode, float amount, float expected)
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        ball.useGravity = false;
        ball.mass = 50f;
        ball.AddForce(new Vector3(amount, 0f, 0f), mode);
        Assert.Equal(0f, ball.velocity.X); // forces wait for the step
        host.Steps(1);
        Assert.Equal(expected, ball.velocity.X, 3);
    }

    [Fact]
    public void ForceAtAnOffsetAlsoTurnsTheBody()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box("Box", Vector3.Zero);
        box.useGravity = false;
        // The impulse is 10 N·s on 1 kg, hence 10 m/s. Its lever arm of 0.5 m along X adds an
        // angular impulse of 5 about the Y axis; the check below takes the absolute value, so the
        // direction of turn is not tested.
        box.AddForceAtPosition(new Vector3(0f, 0f, 10f), new Vector3(0.5f, 0f, 0f), ForceMode.Impulse);
        host.Steps(1);
        Assert.Equal(10f, box.velocity.Z, 2);
        Assert.True(MathF.Abs(box.angularVelocity.Y) > 1f);
    }

    [Fact]
    public void TorqueTurnsAboutItsAxis()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box("Box", Vector3.Zero);
        box.useGravity = false;
        // With angular drag the speed after the step would fall short of the full 1 rad/s.
        box.angularDrag = 0f;
        // As a velocity change the torque ignores the inertia, so 1 in gives 1 rad/s out.
        box.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.VelocityChange);
        host.Steps(1);
        Assert.Equal(1f, box.angularVelocity.Y, 3);
        Assert.Equal(0f, box.angularVelocity.X, 3);
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f));
        // Nothing supports the box at y = 3, so only the frozen axis holds it against gravity. X
        // stays free: 1 m/s over 25 steps is about 0.5 m.
        box.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        box.AddForce(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        box.AddTorque(new Vector3(3f, 3f, 3f), ForceMode.VelocityChange);
        host.Steps(25);
        Assert.Equal(3f, box.transform.Position.Y, 3);
        Assert.True(box.transform.Position.X > 0.3f);
        // The dot product of two unit quaternions is 1 for equal rotations, so this says the
        // torque turned nothing.
        Assert.True(Quaternion.Dot(box.transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void KinematicMovePositionPushesADynamicBody()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var pusher = PhysicsScene.Box("Pusher", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 2f));
        pusher.isKinematic = true;
        var log = pusher.gameObject.AddComponent<ContactLog>();
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f));
        host.Steps(20);
        for (int i = 0; i < 100; i++)
        {
            // The target is set anew before each step. The boxes meet when the pusher's centre
            // reaches -1, after 40 of the 100 moves.
            pusher.MovePosition(new Vector3(-3f + 0.05f * (i + 1), 0.5f, 0f)); // 2.5 m/s
            host.Steps(1);
        }
        Assert.Equal(2f, pusher.transform.Position.X, 3);
        // With half widths of 0.5 each, a pusher at 2 puts the crate near 3; 2.4 leaves room for
        // some overlap.
        Assert.True(crate.transform.Position.X > 2.4f, $"crate at {crate.transform.Position}, pusher {pusher.transform.Position}");
        Assert.True(log.collisionEnters >= 1);
    }

    [Fact]
    public void BodiesSleepOnlyWhenAllowedAndWakeWhenPushed()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var sleeper = PhysicsScene.Box("Sleeper", new Vector3(-3f, 0.5f, 0f));
        sleeper.allowSleep = true;
        var car = PhysicsScene.Box("Car", new Vector3(3f, 0.5f, 0f));
        host.Steps(200);
        Assert.True(sleeper.IsSleeping());
        Assert.False(car.IsSleeping()); // sleeping is off unless asked for
        // The push must wake the body by itself; if it stayed asleep, the position check below
        // would fail.
        sleeper.AddForce(new Vector3(0f, 0f, 3f), ForceMode.VelocityChange);
        host.Steps(10);
        Assert.False(sleeper.IsSleeping());
        Assert.True(sleeper.transform.Position.Z > 0.2f);
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBody()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        ball.useGravity = false;
        host.Steps(2);
        ball.transform.Position = new Vector3(5f, 6f, 7f);
        host.Steps(1);
        // Exact equality works because the ball has no speed and no gravity, so the step after the
        // move adds nothing.
        Assert.Equal(new Vector3(5f, 6f, 7f), ball.position);
    }

    [Fact]
    public void CenterOfMassShiftsTheTurningPoint()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box("Box", Vector3.Zero, new Vector3(2f, 1f, 4f));
        box.useGravity = false;
        box.centerOfMass = new Vector3(0f, -0.5f, 1f);
        // Read before any step: the world position must follow from the new offset at once.
        Assert.Equal(new Vector3(0f, -0.5f, 1f), box.worldCenterOfMass);
        box.angularDrag = 0f;
        box.angularVelocity = new Vector3(0f, 1f, 0f);
        host.Steps(25);
        // The centre of mass stays put while the object's origin swings round it.
        Assert.True(Vector3.Distance(box.worldCenterOfMass, new Vector3(0f, -0.5f, 1f)) < 1e-3f);
        // The origin is 1 m from the turning axis and turns 0.5 rad in 25 steps, which moves it
        // about 0.49 m.
        Assert.True(Vector3.Distance(box.transform.Position, Vector3.Zero) > 0.3f);
    }

    [Fact]
    public void ChildCollidersFormOneCompoundBody()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var root = new SceneObject("Dumbbell");
        root.transform.Position = new Vector3(0f, 3f, 0f);
        // The body comes before its colliders here, so it has to take in children that are added
        // later.
        var rb = root.AddComponent<Rigidbody>();
        var left = new SceneObject("Left", root.transform);
        left.transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        left.AddComponent<SphereCollider>().radius = 0.5f;
        var right = new SceneObject("Right", root.transform);
        right.transform.LocalPosition = new Vector3(2f, 0f, 0f);
        right.AddComponent<SphereCollider>().radius = 0.5f;
        var log = root.AddComponent<ContactLog>();
        host.Steps(150);
        Assert.Same(rb, left.GetComponent<SphereCollider>().attachedRigidbody);
        // It rests on both balls, level: the centre is a ball radius above the ground.
        Assert.InRange(root.transform.Position.Y, 0.4f, 0.6f);
        // A body that took in only one of the balls would tip over and fail this.
        Assert.InRange(MathF.Abs(right.transform.Position.Y - left.transform.Position.Y), 0f, 0.05f);
        Assert.True(log.collisionEnters >= 1); // the body's object hears its children's contacts
    }
}
