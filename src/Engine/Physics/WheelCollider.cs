using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Splinerush.Engine.Physics;

/// <summary>Spring of a suspension: force per metre, damping per m/s, rest point (0 fully extended, 1 fully compressed).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { this.spring = spring; this.damper = damper; this.targetPosition = targetPosition; }
}

/// <summary>
/// Grip of a tyre over slip (sliding speed at the contact, m/s): it rises to <see cref="extremumValue"/>
/// at <see cref="extremumSlip"/>, falls to <see cref="asymptoteValue"/> at <see cref="asymptoteSlip"/>
/// and stays there. Values are friction coefficients (force / load), scaled by <see cref="stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip; this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip; this.asymptoteValue = asymptoteValue; this.stiffness = stiffness;
    }

    /// <summary>Grip coefficient at this slip (any sign).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s <= extremumSlip)
        {
            float t = extremumSlip > 0f ? s / extremumSlip : 1f;
            v = extremumValue * t * (2f - t); // eases into the peak
        }
        else if (s < asymptoteSlip)
        {
            float t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            t = t * t * (3f - 2f * t);
            v = extremumValue + (asymptoteValue - extremumValue) * t;
        }
        else v = asymptoteValue;
        return v * stiffness;
    }

    /// <summary>The most grip the tyre gives while it is not sliding past the peak.</summary>
    public readonly float PeakGrip => MathF.Max(extremumValue, asymptoteValue) * stiffness;
}

/// <summary>What a grounded wheel stands on.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force this step, N.</summary>
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Collider collider;
}

/// <summary>
/// A ray-cast wheel on a child object of a car body. The suspension hangs from the object's position
/// (plus <see cref="Collider.center"/>) down its body's up axis by up to <see cref="suspensionDistance"/>;
/// the tyre's forces act on the body at the contact. It makes no shape: rays and other bodies do not see it.
/// </summary>
public sealed class WheelCollider : Collider
{
    public float radius = 0.5f;
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    /// <summary>Mass of the wheel, kg (sets its spin inertia).</summary>
    public float mass = 20f;
    /// <summary>Spin damping of the free wheel, N·m per rad/s.</summary>
    public float wheelDampingRate = 0.25f;
    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);
    /// <summary>Layers the wheel stands on.</summary>
    public int groundMask = ~0;
    /// <summary>A wheel without motor or brake torque that barely rolls holds still, so a parked car does not creep down a slope.</summary>
    public bool holdWhenIdle = true;

    /// <summary>Drive torque on the wheel axle, N·m; positive drives forward.</summary>
    public float motorTorque;
    /// <summary>Brake torque, N·m, always opposing the spin.</summary>
    public float brakeTorque;
    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float steerAngle;

    // ---- state written by the physics step ----
    internal bool grounded;
    internal WheelHit hit;
    internal float compression;   // metres, 0 = fully extended
    internal float spin;          // rad/s
    internal float spinAngle;     // rad, for the visible wheel
    internal Vector3 wheelCenter; // world
    internal Quaternion wheelRotation = Quaternion.Identity;
    internal float residualForwardSlip, residualSideSlip; // slip left after last step's solve: decides static or sliding grip

    public bool isGrounded => grounded;
    /// <summary>Spin in revolutions per minute.</summary>
    public float rpm => spin * (60f / (2f * MathF.PI));
    /// <summary>The share of the body's mass this wheel's spring carries (the body's mass over its wheels).</summary>
    public float sprungMass => owner != null && owner.wheelList.Count > 0 ? owner.mass / owner.wheelList.Count : 0f;
    /// <summary>Load on the suspension last step, N.</summary>
    public float sprungLoad => grounded ? hit.force : 0f;

    public bool GetGroundHit(out WheelHit groundHit) { groundHit = hit; return grounded; }

    /// <summary>World pose of the visible wheel: on the suspension, steered and spinning.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        if (world == null || owner == null)
        {
            pos = transform.TransformPoint(center) - transform.Up * suspensionDistance;
            quat = transform.Rotation;
            return;
        }
        pos = wheelCenter;
        quat = wheelRotation;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => null;

    internal override void ResetState()
    {
        grounded = false; hit = default; compression = 0f; spin = 0f; spinAngle = 0f;
        residualForwardSlip = residualSideSlip = 0f;
    }
}
