using System.Numerics;

namespace Splinerush.Engine.Physics;

/// <summary>
/// Ray-cast wheels. Each step, for every car: cast each wheel's ray, push the body with its spring,
/// then solve tyre friction as a few rounds of impulses over all grounded wheels together (so four
/// wheels share the work instead of each over-correcting). The grip is the slip curve's peak while
/// the tyre holds and follows the curve once it slides.
/// </summary>
internal sealed partial class PhysicsWorld
{
    const int FrictionIterations = 4;
    const float IdleTorque = 1f;      // N·m below which a wheel counts as undriven
    const float HoldSpeed = 0.5f;     // m/s below which an undriven wheel holds still

    struct WheelState
    {
        public WheelCollider wheel;
        public Vector3 fwd, side;
        public Vector3 rxF, rxS;     // r × direction: the contact's lever arm for each direction
        public Vector3 turnF, turnS; // inverse inertia × lever: turn per unit impulse
        public float kLong, kBody, mSide, inertia;
        public float maxF, maxS, maxBrake;
        public float accF, accS, accBrake;
    }

    WheelState[] wheelScratch = new WheelState[8];

    void SolveWheels(Rigidbody rb, float dt)
    {
        var b = rb.body;
        var q = ToQuat(b.Orientation);
        var com = ToVec(b.Position);
        var origin = com - Vector3.Transform(rb.centerOfMass, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var bodyForward = Vector3.Transform(Vector3.UnitZ, q);
        var v = ToVec(b.Velocity);
        var w = ToVec(b.AngularVelocity);
        float invMass = 1f / rb.mass;
        var invI = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(q)) * rb.inverseInertiaLocal * Matrix4x4.CreateFromQuaternion(q);
        // Gravity is added by the solver later in the step; friction must hold against it now.
        var gdt = rb.useGravity ? Gravity * dt : Vector3.Zero;
        v += gdt;

        var bodyT = rb.transform;
        var bodyInv = Quaternion.Conjugate(bodyT.Rotation);
        var bodyPos = bodyT.Position;
        int wheelCount = rb.wheelList.Count;
        if (wheelScratch.Length < wheelCount) wheelScratch = new WheelState[wheelCount * 2];
        float sprungMass = rb.mass / wheelCount;
        float gravityAlongUp = rb.useGravity ? MathF.Max(0f, Vector3.Dot(-Gravity, up)) : 0f;
        int grounded = 0;

        for (int i = 0; i < wheelCount; i++)
        {
            var wc = rb.wheelList[i];
            float radius = MathF.Max(wc.radius, 1e-3f);
            float inertia = MathF.Max(0.5f * wc.mass * radius * radius, 1e-3f);
            // Spin from the drive and the free wheel's own damping.
            wc.spin += wc.motorTorque / inertia * dt;
            wc.spin -= wc.spin * MathF.Min(1f, wc.wheelDampingRate * dt / inertia);

            var wt = wc.transform;
            var attachLocal = wt.Parent == bodyT
                ? (wt.LocalPosition + Vector3.Transform(wc.center * wt.LocalScale, wt.LocalRotation)) * bodyT.LossyScale
                : Vector3.Transform(wt.TransformPoint(wc.center) - bodyPos, bodyInv);
            var attach = origin + Vector3.Transform(attachLocal, q);
            float rayLength = wc.suspensionDistance + radius;
            if (!Raycast(attach, -up, out var hit, rayLength, wc.groundMask, QueryTriggerInteraction.Ignore, rb))
            {
                wc.grounded = false;
                wc.compression = 0f;
                wc.hit = default;
                wc.residualForwardSlip = wc.residualSideSlip = 0f;
                float brake = wc.brakeTorque * dt / inertia;
                wc.spin = MathF.Abs(wc.spin) <= brake ? 0f : wc.spin - MathF.Sign(wc.spin) * brake;
                continue;
            }

            wc.grounded = true;
            wc.compression = rayLength - hit.distance;
            var n = hit.normal;
            var p = hit.point;
            var r = p - com;
            var vp = v + Vector3.Cross(w, r);

            // Spring: carries its share of the weight at the target position, stiffens past full travel.
            var spring = wc.suspensionSpring;
            float compressionSpeed = -Vector3.Dot(vp, up);
            float force = sprungMass * gravityAlongUp
                + spring.spring * (wc.compression - spring.targetPosition * wc.suspensionDistance)
                + spring.damper * compressionSpeed;
            if (wc.compression > wc.suspensionDistance) force += spring.spring * 10f * (wc.compression - wc.suspensionDistance);
            force = MathF.Max(force, 0f);
            var jn = n * (force * dt);
            v += jn * invMass;
            w += Vector3.TransformNormal(Vector3.Cross(r, jn), invI);

            // Tyre frame on the ground: forward turned by the steer angle, sideways to the right.
            // An unsteered wheel faces the body's forward: no turn to build (the rear wheels, straight running).
            var forward = wc.steerAngle == 0f ? bodyForward
                : Vector3.Transform(Vector3.UnitZ, q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, wc.steerAngle * (MathF.PI / 180f)));
            var fwd = forward - n * Vector3.Dot(forward, n);
            fwd = fwd.LengthSquared() > 1e-10f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(Vector3.UnitX, n));
            var side = Vector3.Cross(n, fwd);

            var rxF = Vector3.Cross(r, fwd);
            var rxS = Vector3.Cross(r, side);
            float kF = invMass + Vector3.Dot(rxF, Vector3.TransformNormal(rxF, invI));
            float kS = invMass + Vector3.Dot(rxS, Vector3.TransformNormal(rxS, invI));

            // Static grip until last step's solve left the tyre sliding, then the curve.
            float muF = MathF.Abs(wc.residualForwardSlip) <= wc.forwardFriction.extremumSlip ? wc.forwardFriction.PeakGrip : wc.forwardFriction.Evaluate(wc.residualForwardSlip);
            float muS = MathF.Abs(wc.residualSideSlip) <= wc.sidewaysFriction.extremumSlip ? wc.sidewaysFriction.PeakGrip : wc.sidewaysFriction.Evaluate(wc.residualSideSlip);

            float maxBrake = wc.brakeTorque * dt;
            if (wc.holdWhenIdle && MathF.Abs(wc.motorTorque) < IdleTorque && wc.brakeTorque <= 0f && MathF.Abs(Vector3.Dot(vp, fwd)) < HoldSpeed)
                maxBrake = float.MaxValue;

            wheelScratch[grounded++] = new WheelState
            {
                wheel = wc, fwd = fwd, side = side, rxF = rxF, rxS = rxS,
                turnF = Vector3.TransformNormal(rxF, invI), turnS = Vector3.TransformNormal(rxS, invI),
                kLong = kF + radius * radius / inertia, kBody = kF, mSide = 1f / kS, inertia = inertia,
                maxF = muF * force * dt, maxS = muS * force * dt, maxBrake = maxBrake,
            };
            wc.hit = new WheelHit { point = p, normal = n, forwardDir = fwd, sidewaysDir = side, force = force, collider = hit.collider };
        }

        for (int it = 0; it < FrictionIterations; it++)
        {
            for (int i = 0; i < grounded; i++)
            {
                ref var s = ref wheelScratch[i];
                var wc = s.wheel;
                float radius = MathF.Max(wc.radius, 1e-3f);
                if (s.maxBrake > 0f)
                {
                    float lb = -wc.spin * s.inertia;
                    float old = s.accBrake;
                    s.accBrake = Math.Clamp(old + lb, -s.maxBrake, s.maxBrake);
                    wc.spin += (s.accBrake - old) / s.inertia;
                }
                // Along the tyre: the contact and the wheel rim are pushed toward rolling together.
                // While the brake still has torque to spare the wheel acts as held, so the body
                // alone takes the impulse and the brake absorbs the reaction.
                float slip = Vector3.Dot(v, s.fwd) + Vector3.Dot(w, s.rxF) - wc.spin * radius;
                bool held = s.maxBrake > 0f && MathF.Abs(s.accBrake) < s.maxBrake;
                float oldF = s.accF;
                s.accF = Math.Clamp(oldF - slip / (held ? s.kBody : s.kLong), -s.maxF, s.maxF);
                float dF = s.accF - oldF;
                v += s.fwd * (dF * invMass);
                w += s.turnF * dF;
                float reaction = -dF * radius; // angular impulse the road puts on the wheel
                if (held)
                {
                    float oldB = s.accBrake;
                    s.accBrake = Math.Clamp(oldB - reaction, -s.maxBrake, s.maxBrake);
                    reaction += s.accBrake - oldB;
                }
                wc.spin += reaction / s.inertia;
                // Across the tyre: stop the sideways slide.
                float vs = Vector3.Dot(v, s.side) + Vector3.Dot(w, s.rxS);
                float oldS = s.accS;
                s.accS = Math.Clamp(oldS - vs * s.mSide, -s.maxS, s.maxS);
                float dS = s.accS - oldS;
                v += s.side * (dS * invMass);
                w += s.turnS * dS;
            }
        }

        for (int i = 0; i < grounded; i++)
        {
            ref var s = ref wheelScratch[i];
            var wc = s.wheel;
            wc.residualForwardSlip = wc.spin * MathF.Max(wc.radius, 1e-3f) - (Vector3.Dot(v, s.fwd) + Vector3.Dot(w, s.rxF));
            wc.residualSideSlip = Vector3.Dot(v, s.side) + Vector3.Dot(w, s.rxS);
            wc.hit.forwardSlip = wc.residualForwardSlip;
            wc.hit.sidewaysSlip = wc.residualSideSlip;
            s.wheel = null;
        }

        v -= gdt;
        ApplyFreeze(rb, ref v, ref w);
        b.Velocity = ToJ(v);
        b.AngularVelocity = ToJ(w);
    }

    static void UpdateWheelPose(Rigidbody rb, WheelCollider wc)
    {
        float dt = Time.fixedDeltaTime;
        wc.spinAngle += wc.spin * dt;
        if (wc.spinAngle > MathF.PI * 2f || wc.spinAngle < -MathF.PI * 2f) wc.spinAngle %= MathF.PI * 2f;
        var bt = rb.transform;
        var bodyRotation = bt.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        var wt = wc.transform;
        var attach = wt.Parent == bt
            ? bt.Position + Vector3.Transform((wt.LocalPosition + Vector3.Transform(wc.center * wt.LocalScale, wt.LocalRotation)) * bt.LossyScale, bodyRotation)
            : wt.TransformPoint(wc.center);
        float travel = wc.grounded ? wc.suspensionDistance - Math.Clamp(wc.compression, 0f, wc.suspensionDistance) : wc.suspensionDistance;
        wc.wheelCenter = attach - up * travel;
        wc.wheelRotation = bodyRotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, wc.steerAngle * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, wc.spinAngle);
    }
}
