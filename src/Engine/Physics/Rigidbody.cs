using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splinerush.Engine.Physics;

/// <summary>How a force given to a rigid body is turned into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one physics step (mass matters).</summary>
    Force = 0,
    /// <summary>m/s², applied over one physics step (mass ignored).</summary>
    Acceleration = 5,
    /// <summary>N·s, applied at once (mass matters).</summary>
    Impulse = 1,
    /// <summary>m/s, applied at once (mass ignored).</summary>
    VelocityChange = 2,
}

/// <summary>Axes a rigid body may not move along (world axes) or turn about (its own axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body moved by the physics world. Its colliders are those on its object and on child objects
/// that have no rigid body of their own. After each step the world writes the object's transform;
/// setting the transform from outside teleports the body.
/// </summary>
public sealed class Rigidbody : Component
{
    // Settings, kept here so they survive the body leaving and re-entering the world.
    float massValue = 1f;
    Vector3 centerOfMassLocal;
    bool centerOfMassSet;
    bool kinematic;
    bool gravity = true;
    RigidbodyConstraints freeze;

    /// <summary>Velocity damping per second: each step v *= 1 / (1 + drag·dt).</summary>
    public float drag;
    /// <summary>Angular velocity damping per second, as <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Turn rate cap in rad/s.</summary>
    public float maxAngularVelocity = 50f;
    bool sleepAllowed;
    /// <summary>Off by default (cars never sleep); on lets a resting body stop being simulated until something wakes it.</summary>
    public bool allowSleep
    {
        get => sleepAllowed;
        set { sleepAllowed = value; if (body != null) body.DeactivationTime = value ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(3650); }
    }
    bool detect = true;
    /// <summary>Off: the body's colliders neither collide nor trigger.</summary>
    public bool detectCollisions { get => detect; set => detect = value; }

    /// <summary>Sweeps the body's motion each step so a fast body does not pass through thin colliders (costs more).</summary>
    public bool continuousCollision
    {
        get => ccd;
        set { ccd = value; if (body != null) body.EnableCcd = value; }
    }
    bool ccd;

    // ---- world state (set by the physics world) ----
    internal JBody body;
    internal PhysicsWorld world;
    internal int writtenVersion = -1;
    internal Vector3 pendingLinear;   // velocity change waiting for the next step
    internal Vector3 pendingAngular;  // angular velocity change waiting for the next step
    internal bool hasMovePosition, hasMoveRotation;
    internal bool parked;             // fallen below the world: held still until the solver puts it to sleep
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    internal Matrix4x4 inverseInertiaLocal = Matrix4x4.Identity;
    internal Vector3 storedVelocity, storedAngularVelocity;
    internal Vector3 preStepVelocity, preStepAngularVelocity;
    internal readonly List<Collider> colliders = new();     // solid colliders with shapes on this body
    internal readonly List<WheelCollider> wheelList = new();
    internal bool hasSolidShapes;

    // ---- settings ----

    public float mass
    {
        get => massValue;
        set { massValue = MathF.Max(value, 1e-4f); world?.OnMassChanged(this); }
    }

    /// <summary>Centre of mass in the body's own space (rotation applied, not scale). Defaults to the colliders' centroid.</summary>
    public Vector3 centerOfMass
    {
        get => centerOfMassLocal;
        set { centerOfMassLocal = value; centerOfMassSet = true; world?.RebuildShapes(this); }
    }

    internal bool CenterOfMassSet => centerOfMassSet;
    internal void SetComputedCenterOfMass(Vector3 c) => centerOfMassLocal = c;

    /// <summary>Returns the centre of mass to the colliders' centroid.</summary>
    public void ResetCenterOfMass() { centerOfMassSet = false; world?.RebuildShapes(this); }

    public Vector3 worldCenterOfMass => position + Vector3.Transform(centerOfMassLocal, rotation);

    /// <summary>Moved only by MovePosition/MoveRotation and velocity you set; pushes dynamic bodies, is not pushed.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set { if (kinematic == value) return; kinematic = value; world?.OnMotionTypeChanged(this); }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    public RigidbodyConstraints constraints
    {
        get => freeze;
        set { freeze = value; world?.OnConstraintsChanged(this); }
    }

    public bool freezeRotation
    {
        get => (freeze & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? freeze | RigidbodyConstraints.FreezeRotation : freeze & ~RigidbodyConstraints.FreezeRotation;
    }

    // ---- pose and motion ----

    /// <summary>World position of the body's object (not of the centre of mass). Setting it teleports.</summary>
    public Vector3 position
    {
        get => body != null ? PhysicsWorld.BodyOrigin(this) : transform.Position;
        set { transform.Position = value; world?.TeleportToTransform(this); }
    }

    public Quaternion rotation
    {
        get => body != null ? PhysicsWorld.ToQuat(body.Orientation) : transform.Rotation;
        set { transform.Rotation = value; world?.TeleportToTransform(this); }
    }

    /// <summary>Velocity of the centre of mass, m/s.</summary>
    public Vector3 velocity
    {
        get => body != null ? PhysicsWorld.ToVec(body.Velocity) : storedVelocity;
        set { parked = false; if (body != null) body.Velocity = PhysicsWorld.ToJ(value); else storedVelocity = value; }
    }

    /// <summary>Angular velocity in world space, rad/s.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? PhysicsWorld.ToVec(body.AngularVelocity) : storedAngularVelocity;
        set { parked = false; if (body != null) body.AngularVelocity = PhysicsWorld.ToJ(value); else storedAngularVelocity = value; }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    // ---- forces (applied at the start of the next physics step) ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        pendingLinear += ToVelocityChange(force, mode);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        pendingLinear += ToVelocityChange(force, mode);
        var torque = Vector3.Cross(worldPosition - worldCenterOfMass, force);
        pendingAngular += ToAngularChange(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        pendingAngular += ToAngularChange(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    Vector3 ToVelocityChange(Vector3 f, ForceMode mode)
    {
        float dt = Time.fixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => f * (dt / massValue),
            ForceMode.Acceleration => f * dt,
            ForceMode.Impulse => f / massValue,
            _ => f,
        };
    }

    Vector3 ToAngularChange(Vector3 torque, ForceMode mode)
    {
        float dt = Time.fixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * dt,
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            _ => torque,
        };
    }

    /// <summary>World inverse inertia times a world vector.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 w)
    {
        var q = rotation;
        var local = Vector3.Transform(w, Quaternion.Conjugate(q));
        local = Vector3.Transform(local, inverseInertiaLocal);
        return Vector3.Transform(local, q);
    }

    /// <summary>Moves the body to <paramref name="target"/> in the next step; a kinematic body sweeps there and pushes what it meets.</summary>
    public void MovePosition(Vector3 target) { hasMovePosition = true; movePosition = target; }

    /// <summary>Turns the body to <paramref name="target"/> in the next step.</summary>
    public void MoveRotation(Quaternion target) { hasMoveRotation = true; moveRotation = Quaternion.Normalize(target); }

    public bool IsSleeping() => body != null && (!body.IsActive || parked);
    public void WakeUp() { parked = false; body?.SetActivationState(true); }
    public void Sleep() => body?.SetActivationState(false);

    // ---- lifecycle ----

    /// <summary>A copy starts outside the world with its own state; settings and velocity carry over.</summary>
    protected internal override void OnCloned(Component source)
    {
        var src = (Rigidbody)source;
        storedVelocity = src.velocity;
        storedAngularVelocity = src.angularVelocity;
        body = null; world = null; writtenVersion = -1;
        pendingLinear = pendingAngular = Vector3.Zero;
        hasMovePosition = hasMoveRotation = false;
        colliders.Clear(); wheelList.Clear();
    }

    protected internal override void OnEnable() => PhysicsWorld.Current.AddBody(this);
    protected internal override void OnDisable() => world?.RemoveBody(this);
    protected internal override void OnDestroy() => world?.RemoveBody(this);
}
