using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>
/// Keeps a car on the road. The wheels give it speed; each physics step this finds where the car is
/// on the road, re-aims its planar velocity at a point 15 m ahead at the wanted lateral offset (keeping
/// the speed, capped), turns the body toward the road heading plus a steering angle, and pulls it
/// toward the road surface with its own gravity. A car too far below or beside the road (on it or in the air)
/// has fallen off.
/// </summary>
public class VehicleMovement : Component
{
    const float RampStep = 0.04f;
    const float TargetSmoothing = 0.2f;
    /// <summary>The pull toward the road's surface, m/s².</summary>
    public const float RoadGravity = 25f;
    const float LooseGravity = 30f;
    const float FallDepth = -4f;
    const float FallSideRatio = 1.6f;
    const float AimAhead = 15f;
    const float HeadingAhead = 5f;
    const float RightingRayLength = 4f;

    /// <summary>The camera's speed blur, faded by the camera step.</summary>
    public Component fastMotionBlur;
    public WheelVehicle vehicle;
    public int currentPointIndex;
    public RoadPoint[] roadPoints = Array.Empty<RoadPoint>();
    public RoadLateral[] roadLaterals = Array.Empty<RoadLateral>();
    public Rigidbody targetRigidbody;
    /// <summary>Planar speed cap.</summary>
    public float maxSpeed = 100f;
    public float maxSpeedFactor = 1f;
    /// <summary>A rival's slipstream lends the car a little top speed (1 outside it).</summary>
    [NonSerialized] public float draftFactor = 1f;
    [NonSerialized] public float maxLateralOffset;
    [NonSerialized] public float targetLateralOffset;
    [NonSerialized] public float currentLateralOffset;
    public float targetLateralOffsetSmooth;
    public bool useTargetLateralOffset;
    public Vector3 fromTargetToLateralPosition;
    public float surfaceSpeed;
    [NonSerialized] public float progress;
    /// <summary>The chase camera rig; set by <see cref="SetControlledCamera"/>.</summary>
    public Component cameraFollowTarget;
    /// <summary>The camera's part of the step; runs when <see cref="isCameraControl"/> is set.</summary>
    public IVehicleCameraStep cameraStep;
    public float cameraLimitBottomAngle = -45f;
    public bool isCameraControl;
    public bool isForceGround;
    public Vector3 vehiclePosition;
    public Vector3 targetRight;
    public Vector3 targetForward;
    public Vector3 targetUp = Vector3.UnitY;
    public Vector3 gravityDirection;
    [NonSerialized] public Quaternion projectRotation = Quaternion.Identity;
    public float fixRotationSpeed = 1f;
    public float fixVelocitySpeed = 1f;
    [NonSerialized] public float cameraOffsetRotationSpeed = 1f;
    [NonSerialized] public float cameraTargetRotationSpeed = 1f;
    public Vector3 cameraTargetPosition;
    [NonSerialized] public Quaternion cameraOffsetRotation = Quaternion.Identity;
    [NonSerialized] public Quaternion cameraTargetRotation = Quaternion.Identity;
    /// <summary>Raised when the car falls off the road; one handler, set (not added) by the car actor.</summary>
    public Action OnFallOutOfRoad;
    public int roadLayerBitmask;
    public Quaternion previousTargetRotation;

    /// <summary>This step's distance of the car along its current road segment (the camera walks from it).</summary>
    public float distanceOnSegment;

    protected internal override void Awake()
    {
        if (targetRigidbody == null) targetRigidbody = GetComponent<Rigidbody>();
        if (vehicle == null) vehicle = GetComponent<WheelVehicle>();
    }

    bool firstEnable = true;

    protected internal override void OnEnable()
    {
        if (!firstEnable) return;
        firstEnable = false;
        currentPointIndex = 0;
        fixRotationSpeed = fixVelocitySpeed = cameraOffsetRotationSpeed = cameraTargetRotationSpeed = 0f;
        int roadLayer = RoadLayer.Ensure();
        roadLayerBitmask = roadLayer >= 0 ? 1 << roadLayer : 0;
    }

    // ---- the step ----

    public void UpdatePhysics()
    {
        var points = roadPoints;
        int count = points?.Length ?? 0;
        if (points == null || currentPointIndex >= count - 2 || roadLaterals == null || roadLaterals.Length == 0) return;
        var rb = targetRigidbody;
        float dt = Time.fixedDeltaTime;
        vehiclePosition = rb.position;

        // Advance at most 8 points, never backward.
        int top = Math.Min(currentPointIndex + 8, count - 2);
        for (int i = top; i >= currentPointIndex + 1; i--)
        {
            if (Vector3.Dot(vehiclePosition - points[i].position, points[i].directionToNext) > 0f) { currentPointIndex = i; break; }
        }
        int n = currentPointIndex;
        int a = points[n].lateralIndex, b = points[n + 1].lateralIndex;
        var lat = LateralAt(b);

        float dv = MathF.Abs(Vector3.Dot(vehiclePosition - points[n].position, points[n].directionToNext));
        distanceOnSegment = dv;
        RoadWalk.Forward(points, n, dv, out var roadPosition, out projectRotation);
        var across = Vector3.Transform(vehiclePosition - roadPosition, Quaternion.Inverse(projectRotation));
        float x = across.X, y = across.Y;
        progress = points[n].progress + dv;

        var rot5 = RoadWalk.ForwardRotation(points, n, dv + HeadingAhead);
        var pos15 = RoadWalk.ForwardPosition(points, n, dv + AimAhead);
        targetForward = Vector3.Transform(Vector3.UnitZ, rot5);

        var v = rb.velocity;
        bool grounded = vehicle.IsGrounded();
        // An unset previous rotation (a car's first step) must not turn the velocity into NaN.
        if (!grounded && previousTargetRotation.LengthSquared() > 0.5f)
            v = Vector3.Transform(v, rot5 * Quaternion.Inverse(previousTargetRotation));
        previousTargetRotation = rot5;

        if (a == b)
        {
            if (y + lat.radius + lat.falloutBias < FallDepth) { FallOff(); return; }
            targetRight = Vector3.Transform(Vector3.UnitX, rot5);
            targetUp = Vector3.Transform(Vector3.UnitY, rot5);
            float r = lat.radius;
            bool arc = r > 1f;
            if (arc) x = r * MathF.Asin(Math.Clamp(x / r, -1f, 1f));
            currentLateralOffset = x;
            // In the air the target is let go every step, so the check on a captured target below never runs
            // there: a car flying beside the road (off a crest at nitro speed) has left it all the same.
            if (!grounded && MathF.Abs(x) > FallSideRatio * lat.maxOffset) { FallOff(); return; }

            float target, smooth;
            if (useTargetLateralOffset)
            {
                float ratio = x / maxLateralOffset;
                if (ratio < -FallSideRatio || ratio > FallSideRatio) { FallOff(); return; }
                target = targetLateralOffset;
                smooth = targetLateralOffsetSmooth;
            }
            else
            {
                target = smooth = x;
                targetLateralOffset = targetLateralOffsetSmooth = x;
                useTargetLateralOffset = true;
            }
            maxLateralOffset = lat.maxOffset;
            targetLateralOffsetSmooth = smooth + (target - smooth) * TargetSmoothing;
            targetLateralOffset = Math.Clamp(target, -lat.maxOffset, lat.maxOffset);

            float s = targetLateralOffsetSmooth;
            Vector3 own;
            if (arc)
            {
                fromTargetToLateralPosition = targetUp * (-r * MathF.Cos(s / r)) + targetRight * (r * MathF.Sin(s / r));
                own = roadPosition + targetUp * (-r * MathF.Cos(x / r)) + targetRight * (r * MathF.Sin(x / r));
                gravityDirection = Normalize(fromTargetToLateralPosition);
            }
            else
            {
                fromTargetToLateralPosition = targetUp * y + targetRight * s;
                own = roadPosition + targetRight * x + targetUp * y;
                gravityDirection = -targetUp;
            }
            var aim = pos15 + fromTargetToLateralPosition - own;

            var q = rb.rotation;
            var toLocal = Quaternion.Inverse(q);
            var vl = Vector3.Transform(v, toLocal);
            var al = Vector3.Transform(aim, toLocal);
            var d = Normalize(new Vector3(al.X, 0f, al.Z));
            float cap = maxSpeed * maxSpeedFactor * draftFactor;
            surfaceSpeed = MathF.Min(MathF.Sqrt(vl.X * vl.X + vl.Z * vl.Z), cap);
            vehicle.airBoostSpeedCap = cap;
            vehicle.airBoostUp = Normalize(-gravityDirection);
            fixVelocitySpeed = MathF.Min(fixVelocitySpeed + RampStep, 1f);
            var wanted = Vector3.Transform(new Vector3(d.X * surfaceSpeed, vl.Y, d.Z * surfaceSpeed), q);

            vehicle.steering = (targetLateralOffsetSmooth - currentLateralOffset) / 9f * 45f;
            var f = Vector3.Transform(targetForward, toLocal);
            float heading = MathF.Atan2(f.X, f.Z) * 57.29578f;

            var up = Vector3.Transform(Vector3.UnitY, q);
            Quaternion goal;
            if (!grounded && Vector3.Dot(up, gravityDirection) > 0f
                && Physics.Raycast(vehiclePosition, gravityDirection, RightingRayLength, roadLayerBitmask))
                goal = projectRotation; // upside down over the road: right itself
            else
                goal = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(up, (vehicle.steering + heading) * Mathf.Deg2Rad) * q);

            fixRotationSpeed = MathF.Min(fixRotationSpeed + RampStep, 1f);
            rb.MoveRotation(Quaternion.Slerp(q, goal, fixRotationSpeed * Math.Clamp(surfaceSpeed / 100f, 0.15f, 1f)));

            v += (wanted - v) * Math.Clamp(fixVelocitySpeed, 0f, 1f);

            if (!grounded && !isForceGround)
            {
                useTargetLateralOffset = false;
                ResetRamps();
            }
        }
        else
        {
            // On the last sample of a spline: over a gap, fallen only if below both profiles.
            var latA = LateralAt(a);
            if (y + latA.radius + latA.falloutBias < FallDepth && y + lat.radius + lat.falloutBias < FallDepth) { FallOff(); return; }
            useTargetLateralOffset = false;
            ResetRamps();
        }

        rb.velocity = v + gravityDirection * (RoadGravity * dt);
        if (isCameraControl) cameraStep?.CameraStep(this, dv);
    }

    void FallOff() => OnFallOutOfRoad?.Invoke();

    void ResetRamps() => fixRotationSpeed = fixVelocitySpeed = cameraOffsetRotationSpeed = cameraTargetRotationSpeed = 0f;

    static readonly RoadLateral Flat = new();
    RoadLateral LateralAt(int index) => index >= 0 && index < roadLaterals.Length && roadLaterals[index] != null ? roadLaterals[index] : Flat;

    static Vector3 Normalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    // ---- interfaces ----

    /// <summary>Loose gravity along the road's (or camera's) down, for a car that is dead or not in control.</summary>
    public void ApplyGravity()
    {
        var v = targetRigidbody.velocity + targetUp * (-LooseGravity) * Time.fixedDeltaTime;
        targetRigidbody.velocity = v;
        // Not driven (dead, finished): the speed over the ground is still what the speed lines and the HUD read.
        surfaceSpeed = (v - targetUp * Vector3.Dot(v, targetUp)).Length();
    }

    public void ResetState()
    {
        var road = MapSplineManager.current;
        if (road != null)
        {
            roadPoints = road.roadPoints;
            roadLaterals = road.roadLaterals;
        }
        useTargetLateralOffset = false;
        surfaceSpeed = 0f;
    }

    public void SetCurrentRoadPointIndex(int roadPointIndex)
    {
        currentPointIndex = roadPointIndex;
        progress = roadPoints[roadPointIndex].progress;
    }

    /// <summary>Places the car on a road point, within 1 m of the centre line.</summary>
    public void Teleport(int roadPointIndex)
    {
        if (roadPointIndex < 0 || roadPointIndex >= roadPoints.Length || roadPointIndex == currentPointIndex) return;
        SetCurrentRoadPointIndex(roadPointIndex);
        var p = roadPoints[roadPointIndex];
        var up = Vector3.Transform(Vector3.UnitY, p.rotation);
        var right = Vector3.Transform(Vector3.UnitX, p.rotation);
        float wheelRadius = vehicle != null && vehicle.driveWheel.Length > 0 && vehicle.driveWheel[0] != null ? vehicle.driveWheel[0].radius : 0.35f;
        float contact = vehicle?.body != null ? vehicle.body.GetContactWheelPointOffset(wheelRadius) : wheelRadius;
        currentLateralOffset = Math.Clamp(currentLateralOffset, -1f, 1f);
        var rb = targetRigidbody;
        if (Physics.Raycast(p.position + up + right * currentLateralOffset, -up, out var hit, 20f, roadLayerBitmask))
        {
            rb.position = hit.point + hit.normal * (contact + 0.5f);
            rb.rotation = Mathf.LookRotation(Vector3.Transform(Vector3.UnitZ, p.rotation), hit.normal);
        }
        else
        {
            rb.position = p.position + up * wheelRadius + right * currentLateralOffset;
            rb.rotation = p.rotation;
        }
    }

    public void SetStartRotation(Quaternion value)
    {
        projectRotation = value;
        targetUp = Vector3.Transform(Vector3.UnitY, value);
    }

    public void SetTargetLateralOffset(float value) => targetLateralOffset = value;
    public void SetTargetLateralOffsetNormalized(float value) => targetLateralOffset = maxLateralOffset * value;
    /// <summary>Offset over the band's half-width; 0 before the first step has read the band (no NaN for the drivers).</summary>
    public float GetCurrentLateralOffsetNormalized() => maxLateralOffset == 0f ? 0f : currentLateralOffset / maxLateralOffset;

    public void GetCurrentPointTransform(out Vector3 position, out Quaternion rotation)
    {
        position = roadPoints[currentPointIndex].position;
        rotation = roadPoints[currentPointIndex].rotation;
    }

    public Vector3 GetPositionFromCurrentPoint(float distanceValue) => RoadWalk.ForwardPosition(roadPoints, currentPointIndex, distanceValue);
    public Quaternion GetRotationFromCurrentPoint(float distanceValue) => RoadWalk.ForwardRotation(roadPoints, currentPointIndex, distanceValue);
    public void GetPositionAndRotationFromCurrentPoint(out Vector3 position, out Quaternion rotation, float distanceValue)
        => RoadWalk.Forward(roadPoints, currentPointIndex, distanceValue, out position, out rotation);

    public void SetControlledCamera(Component cam)
    {
        cameraFollowTarget = cam;
        if (cam is IVehicleCameraStep step) cameraStep = step;
    }

    public float GetSurfaceSpeed() => surfaceSpeed;
}
