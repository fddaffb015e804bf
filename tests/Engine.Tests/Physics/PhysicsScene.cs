/*
 * Sets up scenes for the physics tests and records what the bodies in them feel. The builders hand
 * back a Rigidbody, so a test can set velocity, gravity or sleep before it steps the host, and
 * reach the object through the body. A ContactLog is added to an object before stepping and read
 * afterwards.
 */
using System.Numerics;
using Splinerush.Engine.Physics;

namespace Splinerush.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static SceneObject Ground(float y = 0f, float size = 200f, int layer = 0)
    {
        var g = new SceneObject("Ground") { Layer = layer };
        // The slab is 1 m thick and its centre lies half a metre down, so its top face is exactly
        // at y: for y = 0 it spans -1 to 0.
        g.transform.Position = new Vector3(0f, y - 0.5f, 0f);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    public static Rigidbody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.transform.Position = position;
        // Without a size this is a unit cube, which rests with its centre 0.5 above the ground.
        o.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var o = new SceneObject(name);
        o.transform.Position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>Runs whole physics steps (frames of exactly one step each).</summary>
    public static void Steps(this HeadlessHost host, int steps)
    {
        host.FrameTime = Time.fixedDeltaTime;
        host.Step(steps);
    }
}

/// <summary>Counts the physics callbacks an object receives.</summary>
internal sealed class ContactLog : Component
{
    public int collisionEnters, collisionStays, collisionExits, triggerEnters, triggerExits;
    public Collision lastEnter;
    public Vector3 lastEnterNormal, lastRelativeVelocity;
    public int lastContactCount;
    public readonly List<Collider> entered = new(), exited = new();

    protected internal override void OnCollisionEnter(Collision c)
    {
        collisionEnters++; lastEnter = c; lastContactCount = c.contactCount;
        // An enter without contact points leaves the normal of an earlier one in place, while the
        // count above does drop to 0.
        if (c.contactCount > 0) lastEnterNormal = c.GetContact(0).normal;
        lastRelativeVelocity = c.relativeVelocity;
    }
    protected internal override void OnCollisionStay(Collision c) => collisionStays++;
    protected internal override void OnCollisionExit(Collision c) => collisionExits++;
    protected internal override void OnTriggerEnter(Collider other) { triggerEnters++; entered.Add(other); }
    protected internal override void OnTriggerExit(Collider other) { triggerExits++; exited.Add(other); }
}
