/*
 * Checks that the world counts steps as quiet while bodies are near but apart, and that this never
 * hides a real hit. Two gravity-free cars drive alongside each other, first in parallel and then
 * with one swerving, while step counters and a ContactLog show what happened. The last test calls
 * the box separation check directly, without a world.
 */
using System.Numerics;
using Splinerush.Engine.Physics;
using Xunit;

namespace Splinerush.Engine.Tests.Physics;

/// <summary>Steps where nothing can touch skip the solver; bodies close together but apart still count.</summary>
public class QuietStepTests
{
    static Rigidbody Car(string name, Vector3 at, Vector3 velocity)
    {
        var car = PhysicsScene.Box(name, at, new Vector3(1.8f, 1f, 4f), mass: 1000f);
        car.useGravity = false;
        car.velocity = velocity;
        return car;
    }

    [Fact]
    public void CarsDrivingSideBySideAreQuiet()
    {
        using var host = new HeadlessHost();
        var left = Car("Left", new Vector3(-1.05f, 0f, 0f), new Vector3(0f, 0f, 40f)); // 0.3 m apart
        var right = Car("Right", new Vector3(1.05f, 0f, 0f), new Vector3(0f, 0f, 40.5f));
        var log = left.gameObject.AddComponent<ContactLog>();
        host.Steps(2);
        // The test compares differences, so steps counted before this point do not matter.
        var (steps0, quiet0) = Splinerush.Engine.Physics.Physics.StepCounts;
        host.Steps(50);
        var (steps1, quiet1) = Splinerush.Engine.Physics.Physics.StepCounts;
        // Each of the 50 steps must have been quiet; a single solved one breaks the equality.
        Assert.Equal(steps1 - steps0, quiet1 - quiet0);
        Assert.Equal(0, log.collisionEnters);
        Assert.Equal(40f, left.velocity.Z, 3);
    }

    [Fact]
    public void CarSwervingIntoItsNeighbourStillHitsIt()
    {
        using var host = new HeadlessHost();
        var left = Car("Left", new Vector3(-1.05f, 0f, 0f), new Vector3(4f, 0f, 40f)); // closes 0.3 m in under 0.1 s
        var right = Car("Right", new Vector3(1.05f, 0f, 0f), new Vector3(0f, 0f, 40f));
        var log = left.gameObject.AddComponent<ContactLog>();
        host.Steps(20);
        Assert.True(log.collisionEnters >= 1);
        // The right car starts with no sideways speed, so only the contact can have given it any.
        Assert.True(right.velocity.X > 0.5f, $"right car {right.velocity}");
        // The cars are 1.8 m wide, so centres 1.7 m apart allow 0.1 m of overlap.
        Assert.True(right.transform.Position.X - left.transform.Position.X > 1.7f, "the cars passed into each other");
    }

    /// <summary>
    /// At 45° the boxes reach 1.414 + 1 = 2.414 along the diagonal: an offset of (1.9, 1.9) is
    /// 2.687 long and clears it, (1.6, 1.6) is 2.263 and does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.1f, 0f, false)]   // side by side, 0.1 m apart
    [InlineData(0f, 1.9f, 0f, true)]    // 0.1 m overlap
    [InlineData(45f, 1.9f, 1.9f, false)] // turned 45°, off on the diagonal: world bounds overlap, the boxes do not
    [InlineData(45f, 1.6f, 1.6f, true)]
    [InlineData(45f, 2.3f, 0f, true)]
    [InlineData(30f, 1.95f, 2.5f, false)] // corner past corner
    public void BoxesAreSeparatedOnlyWhenAnAxisSplitsThem(float yawDegrees, float dx, float dz, bool touching)
    {
        var half = new Vector3(1f, 0.5f, 1f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        bool apart = BoxGeometry.Separated(Vector3.Zero, Quaternion.Identity, half, new Vector3(dx, 0f, dz), turned, half);
        Assert.Equal(!touching, apart);
    }
}
