using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splinerush.Engine.Physics;

/// <summary>
/// The runtime's physics world over Jitter2: keeps bodies and shapes in step with the scene,
/// runs one step per physics tick and reports contacts and triggers after it.
/// </summary>
internal sealed partial class PhysicsWorld : IFixedStepSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    static PhysicsWorld current;
    static Runtime currentRuntime;

    /// <summary>The world of the current runtime, made on first use and stepped by its physics systems.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var rt = Runtime.Current;
            if (current == null || currentRuntime != rt)
            {
                current?.Dispose();
                current = new PhysicsWorld();
                currentRuntime = rt;
                rt?.FixedSystems.Add(current);
            }
            return current;
        }
    }

    public readonly LayerMatrix Layers = new();
    public bool queriesHitTriggers;
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    readonly World jw;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> statics = new();      // colliders with their own static body
    readonly List<Collider> triggers = new();     // all trigger colliders, kept out of the solver
    readonly List<StaticMesh> meshes = new();
    readonly Dictionary<ulong, Collider> shapeOwner = new();
    readonly HashSet<ulong> ignoredPairs = new();
    int nextColliderId = 1;
    int stepIndex;
    bool disposed;


    PhysicsWorld()
    {
        jw = new World();
        jw.SubstepCount = 1;
        jw.SolverIterations = (6, 2);
        jw.AllowDeactivation = true;
        // The regular solver works through the pair table in hash order, and the library's pair hash is seeded per
        // process: the same race came out differently from one launch to the next. This mode solves each island
        // in the order of its shapes' ids.
        jw.SolveMode = SolveMode.Deterministic;
        SolverTables.Rehearse(jw);
        jw.BroadPhaseFilter = this;
        jw.NarrowPhaseFilter = this;
        rayPre = RayPreFilter;
        SolverTables.ShrinkPairTable(jw.DynamicTree);
        SolverTables.PrefillArbiters(jw);
        SolverTables.ReportOnce();
        // Pair records for a race's worth of contacts, made now rather than mid-race.
        for (int i = 0; i < PooledPairs; i++) { contactPool.Push(new ContactPair()); triggerPool.Push(new TriggerPair()); }
        SceneObject.LayerChanged += OnLayerChanged;
    }

    void Dispose()
    {
        if (disposed) return;
        disposed = true;
        SceneObject.LayerChanged -= OnLayerChanged;
        foreach (var rb in bodies) { rb.body = null; rb.world = null; }
        jw.Dispose();
    }

    // ---- conversions ----
    public static Vector3 ToVec(in JVector v) => new(v.X, v.Y, v.Z);
    public static JVector ToJ(in Vector3 v) => new(v.X, v.Y, v.Z);
    public static Quaternion ToQuat(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JQuaternion ToJ(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    static JMatrix ToJMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));

    /// <summary>Position of the body's object: the solver's body sits at the centre of mass.</summary>
    public static Vector3 BodyOrigin(Rigidbody rb)
    {
        var b = rb.body;
        var q = ToQuat(b.Orientation);
        return ToVec(b.Position) - Vector3.Transform(rb.centerOfMass, q);
    }

    // Solid shapes in the tree per layer (road triangles not counted): a ray whose mask meets
    // none of them skips the tree and asks only the static meshes.
    readonly int[] treeLayerCount = new int[32];
    int treeLayerMask;

    internal void RegisterShape(RigidBodyShape s, Collider c)
    {
        shapeOwner[s.ShapeId] = c;
        c.knownLayer = c.gameObject.Layer;
        if (s is TriangleShape) return;
        if (treeLayerCount[c.gameObject.Layer & 31]++ == 0) treeLayerMask |= 1 << (c.gameObject.Layer & 31);
    }

    internal void UnregisterShape(RigidBodyShape s)
    {
        if (!shapeOwner.Remove(s.ShapeId, out _) || s is TriangleShape) return;
        CountLayers();
    }

    internal void TrimTables() => shapeOwner.TrimExcess();

    void CountLayers()
    {
        Array.Clear(treeLayerCount);
        treeLayerMask = 0;
        foreach (var kv in shapeOwner)
        {
            if (kv.Value.mesh != null) continue;
            int l = kv.Value.gameObject.Layer & 31;
            treeLayerCount[l]++;
            treeLayerMask |= 1 << l;
        }
    }
    internal Collider OwnerOf(RigidBodyShape s) => shapeOwner.TryGetValue(s.ShapeId, out var c) ? c : null;

    static ulong PairKey(Collider a, Collider b)
    {
        uint x = (uint)a.physicsId, y = (uint)b.physicsId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    public void IgnorePair(Collider a, Collider b, bool ignore)
    {
        if (a == null || b == null) return;
        if (a.physicsId == 0) a.physicsId = nextColliderId++;
        if (b.physicsId == 0) b.physicsId = nextColliderId++;
        if (ignore) ignoredPairs.Add(PairKey(a, b)); else ignoredPairs.Remove(PairKey(a, b));
    }

    void OnLayerChanged(SceneObject obj)
    {
        // The filters read layers live, so only standing contacts need dropping: a pair that is now
        // ignored then lets go at once instead of holding on through its cached contacts. Setting
        // the layer it already has changes nothing.
        bool changed = false;
        foreach (var c in obj.components)
        {
            if (c is not Collider col || col.world != this || col.knownLayer == obj.Layer) continue;
            col.knownLayer = obj.Layer;
            changed = true;
            var body = BodyOf(col);
            if (body == null) continue;
            body.ClearContactCache();
            if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        }
        if (changed) CountLayers();
    }

    // ---- bodies ----

    public void AddBody(Rigidbody rb)
    {
        if (disposed || rb.world == this) return;
        rb.world = this;
        var b = jw.CreateRigidBody();
        b.Tag = rb;
        rb.body = b;
        SolverTables.ReserveContacts(b, SolverTables.BodyContacts);
        SolverTables.ReserveIsland(b, SolverTables.BodyConnections, SolverTables.IslandBodies);
        b.Damping = (0f, 0f);
        b.AffectedByGravity = rb.useGravity;
        b.EnableCcd = rb.continuousCollision;
        b.DeactivationTime = rb.allowSleep ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(3650);
        // Colliders below that were static (or waiting) now belong to this body.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
        {
            if (c.world != this || c.FindOwner() != rb) continue;
            DetachStatic(c);
        }
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic; // before its shapes are paired
        RebuildShapes(rb);
        b.Velocity = ToJ(rb.storedVelocity);
        b.AngularVelocity = ToJ(rb.storedAngularVelocity);
        rb.writtenVersion = rb.transform.Version;
        bodies.Add(rb);
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this) return;
        var b = rb.body;
        if (b != null)
        {
            rb.storedVelocity = ToVec(b.Velocity);
            rb.storedAngularVelocity = ToVec(b.AngularVelocity);
            foreach (var s in b.Shapes) UnregisterShape(s);
            jw.Remove(b);
        }
        rb.body = null;
        rb.world = null;
        bodies.Remove(rb);
        var owned = new List<Collider>(rb.colliders);
        foreach (var w in rb.wheelList) owned.Add(w);
        foreach (var c in triggers) if (c.owner == rb) owned.Add(c);
        rb.colliders.Clear();
        rb.wheelList.Clear();
        foreach (var c in owned)
        {
            DropPairs(c);
            if (c.owner == rb) c.owner = null;
            c.shape = null;
            triggers.Remove(c);
            // Still enabled: it stays in the world as a static collider (or waits for another body).
            if (c.world == this && c.isActiveAndEnabled) { c.world = null; AddCollider(c); }
            else c.world = null;
        }
    }

    public void TeleportToTransform(Rigidbody rb)
    {
        if (rb.world != this || rb.body == null) return;
        PlaceBodyAtTransform(rb);
    }

    void PlaceBodyAtTransform(Rigidbody rb)
    {
        var t = rb.transform;
        var q = t.Rotation;
        rb.body.Orientation = ToJ(q);
        rb.body.Position = ToJ(t.Position + Vector3.Transform(rb.centerOfMass, q));
        rb.writtenVersion = t.Version;
        rb.hasMovePosition = rb.hasMoveRotation = false;
        rb.parked = false; // put back somewhere: it falls (or rests) as usual again
    }

    public void OnMassChanged(Rigidbody rb)
    {
        if (rb.world != this || rb.body == null) return;
        ApplyMass(rb);
    }

    public void OnMotionTypeChanged(Rigidbody rb)
    {
        if (rb.world != this || rb.body == null) return;
        rb.parked = false;
        var v = rb.body.Velocity; var w = rb.body.AngularVelocity;
        rb.body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic) { rb.body.Velocity = JVector.Zero; rb.body.AngularVelocity = JVector.Zero; }
        else { rb.body.Velocity = v; rb.body.AngularVelocity = w; ApplyMass(rb); }
    }

    public void OnConstraintsChanged(Rigidbody rb)
    {
        if (rb.world != this || rb.body == null) return;
        rb.body.AllowedMotion = ToMotionAxes(rb.constraints);
    }

    static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Rebuilds the compound shape of a body from the colliders on it and its children.</summary>
    public void RebuildShapes(Rigidbody rb)
    {
        if (rb.world != this || rb.body == null) return;
        var b = rb.body;
        var t = rb.transform;
        var origin = t.Position;
        var q = t.Rotation;
        var qInv = Quaternion.Conjugate(q);

        foreach (var s in b.Shapes) UnregisterShape(s);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (var c in rb.colliders) { c.shape = null; }
        rb.colliders.Clear();
        rb.wheelList.Clear();
        for (int i = triggers.Count - 1; i >= 0; i--) if (triggers[i].owner == rb) { triggers[i].shape = null; triggers.RemoveAt(i); }

        var found = rb.gameObject.GetComponentsInChildren<Collider>();
        var parts = new List<(Collider c, RigidBodyShape shape, Vector3 pos, Quaternion rot)>();
        float massSum = 0f; var comSum = Vector3.Zero;
        foreach (var c in found)
        {
            if (!c.isActiveAndEnabled || c.FindOwner() != rb) continue;
            if (c.world != this) { c.world = this; }
            if (c.physicsId == 0) c.physicsId = nextColliderId++;
            c.owner = rb;
            if (c is WheelCollider w) { rb.wheelList.Add(w); continue; }
            if (c.isTrigger) { c.shape = BuildColliderShape(c); if (c.shape != null) triggers.Add(c); continue; }
            var baseShape = c.CreateShape(c.transform.LossyScale);
            if (baseShape == null) continue;
            var relPos = Vector3.Transform(c.transform.Position - origin, qInv);
            var relRot = Quaternion.Normalize(qInv * c.transform.Rotation);
            var axis = c is CapsuleCollider cap ? cap.AxisRotation : Quaternion.Identity;
            var offset = relPos + Vector3.Transform(c.center * c.transform.LossyScale, relRot);
            var rot = relRot * axis;
            baseShape.CalculateMassInertia(out _, out var localCom, out float m);
            massSum += m;
            comSum += (offset + Vector3.Transform(ToVec(localCom), rot)) * m;
            parts.Add((c, baseShape, offset, rot));
        }

        if (!rb.CenterOfMassSet) rb.SetComputedCenterOfMass(massSum > 0f ? comSum / massSum : Vector3.Zero);
        var com = rb.centerOfMass;
        float friction = 0f, bounce = 0f;
        foreach (var (c, shape, pos, rot) in parts)
        {
            var p = pos - com;
            var jm = ToJMatrix(rot);
            var ts = new TransformedShape(shape, ToJ(p), jm);
            c.hasBodyBox = shape is BoxShape;
            if (shape is BoxShape bs) { c.bodyBoxCenter = p; c.bodyBoxRotation = rot; c.bodyBoxHalf = ToVec(bs.Size) * 0.5f; }
            RegisterShape(ts, c); // before the tree sees it: its pair filter looks the owner up
            b.AddShape(ts, MassInertiaUpdateMode.Preserve);
            c.shape = ts;
            rb.colliders.Add(c);
            friction = MathF.Max(friction, c.friction);
            bounce = MathF.Max(bounce, c.bounciness);
        }
        rb.hasSolidShapes = parts.Count > 0;
        if (parts.Count > 0) { b.Friction = friction; b.Restitution = Math.Clamp(bounce, 0f, 1f); }
        ApplyMass(rb);
        b.Orientation = ToJ(q);
        b.Position = ToJ(origin + Vector3.Transform(com, q));
        b.AllowedMotion = ToMotionAxes(rb.constraints);
        rb.writtenVersion = t.Version;
    }

    void ApplyMass(Rigidbody rb)
    {
        var b = rb.body;
        if (rb.hasSolidShapes)
        {
            try { b.SetMassInertia(rb.mass); }
            catch (Exception) { b.SetMassInertia(JSymmetricMatrix.Identity, rb.mass, false); }
        }
        else b.SetMassInertia(new JSymmetricMatrix(rb.mass * 0.4f, 0, 0, rb.mass * 0.4f, 0, rb.mass * 0.4f), rb.mass, false);
        var ii = b.InverseInertia;
        rb.inverseInertiaLocal = new Matrix4x4(
            ii.M11, ii.M21, ii.M31, 0,
            ii.M12, ii.M22, ii.M32, 0,
            ii.M13, ii.M23, ii.M33, 0,
            0, 0, 0, 1);
    }

    // ---- colliders ----

    /// <summary>The collider's shape in its own object's space (centre and axis applied).</summary>
    static RigidBodyShape BuildColliderShape(Collider c)
    {
        var scale = c.transform.LossyScale;
        var s = c.CreateShape(scale);
        if (s == null) return null;
        var axis = c is CapsuleCollider cap ? cap.AxisRotation : Quaternion.Identity;
        var offset = c.center * scale;
        if (offset == Vector3.Zero && axis == Quaternion.Identity) return s;
        return new TransformedShape(s, ToJ(offset), ToJMatrix(axis));
    }

    public void AddCollider(Collider c)
    {
        if (disposed || c.world == this) return;
        c.world = this;
        if (c.physicsId == 0) c.physicsId = nextColliderId++;
        var rb = c.FindOwner();
        if (rb != null)
        {
            c.owner = rb;
            if (rb.world == this && rb.body != null) RebuildShapes(rb);
            return; // else waits for its body to enter the world
        }
        c.owner = null;
        if (c is WheelCollider) return; // a wheel needs a body
        if (c.isTrigger)
        {
            c.shape = BuildColliderShape(c);
            if (c.shape != null) triggers.Add(c);
            return;
        }
        var body = jw.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = c.friction;
        body.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
        c.staticBody = body;
        if (c is MeshCollider mc && mc.IsStaticTriangleMesh)
        {
            c.mesh = new StaticMesh(mc, body); // world-space triangles; the body stays at the origin
            SolverTables.ReserveContacts(body, SolverTables.RoadContacts);
            SolverTables.ReserveShapes(body, Math.Min(c.mesh.TriangleCount, SolverTables.RoadContacts));
            shapeOwner.EnsureCapacity(shapeOwner.Count + c.mesh.TriangleCount); // its triangles come and go all race
            meshes.Add(c.mesh);
            statics.Add(c);
            floorKnown = false;
            c.staticVersion = c.transform.Version;
            return;
        }
        var shape = BuildColliderShape(c);
        if (shape == null) { jw.Remove(body); c.staticBody = null; return; }
        RegisterShape(shape, c);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shape = shape;
        body.Position = ToJ(c.transform.Position);
        body.Orientation = ToJ(c.transform.Rotation);
        c.staticVersion = c.transform.Version;
        statics.Add(c);
        floorKnown = false;
    }

    /// <summary>Takes a static collider's own body out of the world (it is about to join a rigid body).</summary>
    void DetachStatic(Collider c)
    {
        DropPairs(c);
        triggers.Remove(c);
        if (c.staticBody != null)
        {
            if (c.mesh != null) { c.mesh.ReleaseAll(this); meshes.Remove(c.mesh); c.mesh = null; }
            foreach (var s in c.staticBody.Shapes) UnregisterShape(s);
            jw.Remove(c.staticBody);
            c.staticBody = null;
            statics.Remove(c);
            floorKnown = false;
        }
        c.shape = null;
    }

    public void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        var rb = c.owner;
        DetachStatic(c);
        c.world = null;
        if (rb != null && rb.world == this && rb.body != null)
        {
            bool had = rb.colliders.Contains(c) || rb.wheelList.Contains(c as WheelCollider);
            c.owner = null;
            if (had || c.isTrigger) RebuildShapes(rb);
        }
        c.owner = null;
    }

    public void RebuildCollider(Collider c)
    {
        if (c.world != this) return;
        var rb = c.owner;
        if (rb != null && rb.world == this && rb.body != null) { RebuildShapes(rb); return; }
        RemoveCollider(c);
        if (c.isActiveAndEnabled) AddCollider(c);
    }

    public void RefreshSurface(Collider c)
    {
        if (c.world != this) return;
        if (c.staticBody != null) { c.staticBody.Friction = c.friction; c.staticBody.Restitution = c.bounciness; return; }
        var rb = c.owner;
        if (rb?.body == null) return;
        float f = 0f, e = 0f;
        foreach (var x in rb.colliders) { f = MathF.Max(f, x.friction); e = MathF.Max(e, x.bounciness); }
        rb.body.Friction = f; rb.body.Restitution = e;
    }

    public Bounds GetBounds(Collider c)
    {
        if (c.mesh != null) return c.mesh.Bounds;
        if (c.shape == null) return new Bounds(c.transform.Position, Vector3.Zero);
        JBoundingBox box;
        if (c.shape.RigidBody != null) box = c.shape.WorldBoundingBox;
        else c.shape.CalculateBoundingBox(ToJ(c.transform.Rotation), ToJ(c.transform.Position), out box);
        return Bounds.FromMinMax(ToVec(box.Min), ToVec(box.Max));
    }

    // ---- filters ----

    /// <summary>Pairs of solid shapes, each step: the layer matrix, ignored pairs and disabled detection decide.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // A body asleep on the road keeps its pairs in the tree; the solver leaves such a pair alone,
        // so it is turned away here before any lookup.
        if (proxyA is RigidBodyShape { RigidBody: { IsActive: false } } && proxyB is RigidBodyShape { RigidBody: { IsActive: false } }) return false;
        return MayTouch(proxyA, proxyB);
    }

    /// <summary>The layer matrix, ignored pairs and disabled detection allow the pair, and one side moves.</summary>
    bool MayTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        if (ba == bb || ba == null || bb == null) return false;
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false; // nothing moves the other
        if (!shapeOwner.TryGetValue(sa.ShapeId, out var ca) || !shapeOwner.TryGetValue(sb.ShapeId, out var cb)) return false;
        return CanTouch(ca, cb);
    }

    bool CanTouch(Collider ca, Collider cb)
    {
        if (!Layers.Collides(ca.gameObject.Layer, cb.gameObject.Layer)) return false;
        if (ca.owner != null && !ca.owner.detectCollisions) return false;
        if (cb.owner != null && !cb.owner.detectCollisions) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(ca, cb))) return false;
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is TriangleShape || shapeB is TriangleShape)
            return edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }
}
