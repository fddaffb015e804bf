using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splinerush.Engine.Physics;

/// <summary>
/// Base of every collider. A trigger overlaps without contact response and reports enter and exit.
/// A collider belongs to the nearest rigid body on its object or above it; without one it is static.
/// Its layer is its object's <see cref="SceneObject.Layer"/>.
/// </summary>
public abstract class Collider : Component
{
    bool trigger;
    Vector3 offset;

    /// <summary>Overlaps without contact response; reports enter and exit instead of collisions.</summary>
    public bool isTrigger { get => trigger; set { if (trigger == value) return; trigger = value; ShapeChanged(); } }
    /// <summary>Offset of the shape in the object's own space.</summary>
    public Vector3 center { get => offset; set { if (offset == value) return; offset = value; ShapeChanged(); } }
    float surfaceFriction = 0.4f, surfaceBounce;

    /// <summary>Friction coefficient of the surface; a body uses the largest of its colliders'.</summary>
    public float friction { get => surfaceFriction; set { surfaceFriction = MathF.Max(0f, value); world?.RefreshSurface(this); } }
    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float bounciness { get => surfaceBounce; set { surfaceBounce = Math.Clamp(value, 0f, 1f); world?.RefreshSurface(this); } }

    internal PhysicsWorld world;
    internal Rigidbody owner;          // set while registered
    internal RigidBodyShape shape;     // the shape in the world (null for wheels and static meshes)
    internal JBody staticBody;         // own body when no rigid body owns the collider
    internal int staticVersion = -1;   // transform version the static body was placed at
    internal int physicsId;            // unique in the world, for pair keys
    internal int knownLayer;           // layer when last seen, so a same-value set is ignored
    internal StaticMesh mesh;          // for static triangle meshes
    // A solid box on a body, in the body's frame about its centre of mass: lets a quiet-step check tell
    // two boxes apart exactly instead of by their world-axis bounds.
    internal bool hasBodyBox;
    internal Vector3 bodyBoxCenter, bodyBoxHalf;
    internal Quaternion bodyBoxRotation;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody attachedRigidbody => owner != null ? owner : FindOwner();

    /// <summary>The nearest enabled rigid body on this object or above it.</summary>
    internal Rigidbody FindOwner()
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.isActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>World-space bounding box.</summary>
    public Bounds bounds => world != null ? world.GetBounds(this) : new Bounds(transform.Position, Vector3.Zero);

    /// <summary>Builds the shape in the object's own space, sized by <paramref name="scale"/>; null when it has none.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Called when a setting that changes the shape is set.</summary>
    protected void ShapeChanged() => world?.RebuildCollider(this);

    /// <summary>A copy starts outside the world: nothing of the source's registration carries over.</summary>
    protected internal override void OnCloned(Component source)
    {
        world = null; owner = null; shape = null; staticBody = null; mesh = null;
        staticVersion = -1; physicsId = 0;
        ResetState();
    }

    /// <summary>Clears run-time state a copy must not share.</summary>
    internal virtual void ResetState() { }

    protected internal override void OnEnable() => PhysicsWorld.Current.AddCollider(this);
    protected internal override void OnDisable() => world?.RemoveCollider(this);
    protected internal override void OnDestroy() => world?.RemoveCollider(this);
}

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }
    public Vector3 size => extents * 2f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public bool Contains(Vector3 p) => Vector3.Abs(p - center) is var d && d.X <= extents.X && d.Y <= extents.Y && d.Z <= extents.Z;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 boxSize = Vector3.One;
    public Vector3 size { get => boxSize; set { boxSize = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(boxSize * scale);
        s = Vector3.Max(s, new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A ball of <see cref="radius"/> around <see cref="Collider.center"/>.</summary>
public sealed class SphereCollider : Collider
{
    float r = 0.5f;
    public float radius { get => r; set { r = value; ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return new SphereShape(MathF.Max(r * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-3f));
    }
}

/// <summary>A capsule: <see cref="height"/> end to end including the caps, along local axis <see cref="direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    float r = 0.5f, h = 2f;
    int axis = 1;
    public float radius { get => r; set { r = value; ShapeChanged(); } }
    public float height { get => h; set { h = value; ShapeChanged(); } }
    public int direction { get => axis; set { axis = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
        float across = axis == 0 ? MathF.Max(a.Y, a.Z) : axis == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float radius = MathF.Max(r * across, 1e-3f);
        float length = MathF.Max(h * along - 2f * radius, 1e-3f);
        return new CapsuleShape(radius, length); // Jitter's capsule runs along its y
    }

    /// <summary>Turn from the shape's own y axis to the chosen axis.</summary>
    internal Quaternion AxisRotation => axis switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
