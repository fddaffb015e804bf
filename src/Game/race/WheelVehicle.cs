using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>
/// The drive train over the wheel colliders: throttle and boost become motor torque and forces, the
/// steered wheels ease toward <see cref="steering"/>, and it answers whether the car is on the ground.
/// </summary>
public class WheelVehicle : Component
{
    /// <summary>Idle torque and steer: keeps the wheel colliders awake without pushing the car.</summary>
    const float Idle = 0.001f;

    /// <summary>Powered wheels; 0 and 2 also decide whether the car is grounded.</summary>
    public WheelCollider[] driveWheel = Array.Empty<WheelCollider>();
    public WheelCollider[] turnWheel = Array.Empty<WheelCollider>();
    /// <summary>Motor torque over forward speed in km/h.</summary>
    public TorqueCurve motorTorque = TorqueCurve.DefaultMotorTorque();
    public float diffGearing = 4f;
    public float steerSpeed = 0.2f;
    public Transform centerOfMass;
    /// <summary>Wanted steer angle in degrees, written by the movement.</summary>
    public float steering;
    public float boostForce = 5000f;
    /// <summary>The movement's speed cap in m/s, written by it each step: in the air a push that could fly the car stops there.</summary>
    [NonSerialized] public float airBoostSpeedCap = float.PositiveInfinity;
    /// <summary>Away from the road's gravity (set with the cap by the movement); zero when unknown.</summary>
    [NonSerialized] public Vector3 airBoostUp;
    /// <summary>Down force per km/h of forward speed while grounded.</summary>
    public float downForce = 40f;
    public IWheelVehicleBody body;
    public Rigidbody targetRigidbody;
    public bool isThrottle;
    public bool isBoosting;
    public bool isGrounded;
    public int lastGroundCheck;
    /// <summary>A finished car rolls out under the drag its finish gave it; the step leaves the drag alone.</summary>
    public bool isCoasting;
    /// <summary>The brake is held: no drive, and the road drags the car down hard (it never backs up).</summary>
    public bool isBraking;
    public const float BrakeDrag = 1.6f;
    bool groundChecked;

    protected internal override void Awake()
    {
        targetRigidbody = GetComponent<Rigidbody>();
        if (targetRigidbody != null && centerOfMass != null) targetRigidbody.centerOfMass = centerOfMass.LocalPosition;
        foreach (var w in driveWheel) if (w != null) w.motorTorque = Idle;
    }

    public void SetCenterOfMass(Transform com)
    {
        centerOfMass = com;
        if (targetRigidbody == null) targetRigidbody = GetComponent<Rigidbody>();
        if (targetRigidbody != null && com != null) targetRigidbody.centerOfMass = com.LocalPosition;
    }

    /// <summary>Forward speed in km/h.</summary>
    public float ForwardSpeedKmh()
    {
        var rb = targetRigidbody;
        var local = Vector3.Transform(rb.velocity, Quaternion.Inverse(rb.rotation));
        return local.Z * 3.6f;
    }

    public void UpdatePhysics()
    {
        var rb = targetRigidbody;
        if (rb == null) return;
        float v = ForwardSpeedKmh();
        bool grounded = IsGrounded();

        if (!isCoasting) rb.drag = isBraking && grounded ? BrakeDrag : isThrottle ? (grounded ? 0.1f : 0f) : (grounded ? 0.55f : 0.01f);

        float steerBlend = Math.Clamp(steerSpeed, 0f, 1f);
        for (int i = 0; i < turnWheel.Length; i++)
        {
            var w = turnWheel[i];
            w.steerAngle += (steering - w.steerAngle) * steerBlend;
        }

        float torque = (grounded && isThrottle ? 1f : 0f) * motorTorque.Evaluate(v) * diffGearing / Math.Max(driveWheel.Length, 1);
        for (int i = 0; i < driveWheel.Length; i++) driveWheel[i].motorTorque = torque;

        var rotation = rb.rotation;
        // On the road the movement holds the speed at its cap; in the air only its soft blend does. A push stronger
        // than the road's gravity (nitro's) along a nose pitched up off a crest flew the car at twice its cap, 50 m
        // over and far beside the road: in the air such a push stops at the cap. A normal boost is weaker than gravity.
        bool couldFly = boostForce > rb.mass * VehicleMovement.RoadGravity;
        if (isBoosting && (grounded || !couldFly || v / 3.6f < airBoostSpeedCap)) rb.AddForce(BoostDirection(rotation, grounded, couldFly) * boostForce);
        if (grounded) rb.AddForce(-Vector3.Transform(Vector3.UnitY, rotation) * (v * downForce));

        if (body != null) body.EngineRPM += (v * 30f - body.EngineRPM) * 0.1f;
    }

    /// <summary>
    /// Along the nose; in the air a push stronger than gravity never climbs: a nose pitched up off a rival's tail
    /// (nitro at the grid, 8 m behind one) flew the car 24 m up at 295 km/h below the cap, and off curves.
    /// </summary>
    Vector3 BoostDirection(Quaternion rotation, bool grounded, bool couldFly)
    {
        var nose = Vector3.Transform(Vector3.UnitZ, rotation);
        if (grounded || !couldFly || airBoostUp == Vector3.Zero) return nose;
        float climb = Vector3.Dot(nose, airBoostUp);
        return climb > 0f ? nose - airBoostUp * climb : nose;
    }

    /// <summary>Drive wheels 0 and 2 both touching; worked out once per physics step (wheels change only then).</summary>
    public virtual bool IsGrounded()
    {
        // Keyed by the step, not the frame: two steps in one frame must each see their own wheels.
        int step = Time.fixedStepCount;
        if (groundChecked && lastGroundCheck == step) return isGrounded;
        groundChecked = true;
        lastGroundCheck = step;
        isGrounded = driveWheel.Length > 2 && driveWheel[0] != null && driveWheel[0].isGrounded && driveWheel[2] != null && driveWheel[2].isGrounded;
        return isGrounded;
    }

    public void Explode()
    {
        if (targetRigidbody != null) targetRigidbody.drag = 0.8f;
        body?.SetExplosionVisible(true);
        IdleWheels();
    }

    public void ResetState()
    {
        if (targetRigidbody != null)
        {
            targetRigidbody.velocity = Vector3.Zero;
            targetRigidbody.angularVelocity = Vector3.Zero;
        }
        body?.SetExplosionVisible(false);
        IdleWheels();
        isThrottle = false;
        isBoosting = false;
        isCoasting = false;
        isBraking = false;
    }

    void IdleWheels()
    {
        foreach (var w in driveWheel)
        {
            if (w == null) continue;
            w.steerAngle = Idle;
            w.motorTorque = Idle;
        }
    }
}
