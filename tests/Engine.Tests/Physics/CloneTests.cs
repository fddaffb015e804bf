/*
 * Runs a headless physics world to check how scene objects and their bodies come and go:
 * instantiating from a template or a live object, destroying a whole object, and destroying only
 * its body. Each test builds a scene, steps the host until things settle, then reads positions and
 * collider links. Removals are followed by one step before the world is probed.
 */
using System.Numerics;
using Splinerush.Engine.Physics;
using Xunit;

namespace Splinerush.Engine.Tests.Physics;

public class CloneTests
{
    [Fact]
    public void CarsMadeFromATemplateFallAndStandIndependently()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(size: 400f);
        var template = SceneObject.CreateTemplate("CarTemplate");
        var shell = new SceneObject("Shell", template.transform);
        shell.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.8f, 4f);
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject($"W{i}", template.transform);
            // Odd and even pick the side, the first two the front: W0 is at (-0.8, 1.4) in x and
            // z, W3 at (0.8, -1.4).
            w.transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.3f, i < 2 ? 1.4f : -1.4f);
            w.AddComponent<WheelCollider>().radius = 0.35f;
        }
        template.AddComponent<Rigidbody>().mass = 1000f;

        var a = SceneObject.Instantiate(template);
        a.transform.Position = new Vector3(-10f, 2f, 0f);
        var b = SceneObject.Instantiate(template);
        // A different drop height from the first car, so equal heights later show that each
        // settled by itself.
        b.transform.Position = new Vector3(10f, 4f, 0f);
        host.Steps(150);
        var ra = a.GetComponent<Rigidbody>();
        var rb = b.GetComponent<Rigidbody>();
        Assert.NotSame(ra, rb);
        Assert.Equal(-10f, ra.position.X, 1);
        Assert.Equal(10f, rb.position.X, 1);
        Assert.Equal(ra.position.Y, rb.position.Y, 2); // both settled on their own wheels
        Assert.All(a.GetComponentsInChildren<WheelCollider>(), w => Assert.True(w.isGrounded));
        Assert.Same(ra, a.transform.Find("Shell").GetComponent<BoxCollider>().attachedRigidbody);

        // A copy of a live car gets its own body too.
        var c = SceneObject.Instantiate(a);
        c.transform.Position = new Vector3(0f, 2f, 20f);
        host.Steps(100);
        Assert.Equal(20f, c.transform.Position.Z, 1);
        Assert.Equal(-10f, ra.position.X, 1);
        Assert.Equal(ra.position.Y, c.GetComponent<Rigidbody>().position.Y, 2);
    }

    [Fact]
    public void DestroyedBodyLeavesTheWorld()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        host.Steps(5);
        SceneObject.Destroy(box.gameObject);
        host.Steps(1);
        // The ray may well hit the ground, 5 m down; only a hit on the box is a failure.
        Assert.False(Splinerush.Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f) && hit.collider.name == "Box");
        // A falling ball meets the ground where the box was.
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 3f, 0f));
        host.Steps(80);
        // The ball's radius is 0.5, so it rests at 0.5 on the ground; on a leftover box it would
        // stop near 1.5.
        Assert.InRange(ball.transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void RemovingTheBodyLeavesItsCollidersStatic()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 5f, 0f));
        box.useGravity = false;
        host.Steps(2);
        // This passes the Rigidbody, not its object, so the object and its BoxCollider stay.
        SceneObject.Destroy(box);
        host.Steps(1);
        // There is no ground here, so only the box can stop the ball: its top at 5.5 plus the
        // radius 0.5 gives 6.
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 8f, 0f));
        host.Steps(100);
        Assert.InRange(ball.transform.Position.Y, 5.95f, 6.05f); // resting on the now static box
        Assert.Null(box.gameObject.GetComponent<BoxCollider>().attachedRigidbody);
    }
}
