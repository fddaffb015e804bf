using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>A wrecking ball swinging across the road about the road's direction, on its own clock.</summary>
public class ObstacleWreckingBall : ObstacleController
{
    public float lateralRatio = 1f;
    public Rigidbody rotateRigidbody;
    public float maxAngle = 30f;
    public float angularSpeed = 1f;
    /// <summary>
    /// A phase in degrees, not the first tilt: with maxAngle 30 and startAngle 30 the ball starts
    /// at 30 * cos(30°), about 26 degrees.
    /// </summary>
    public float startAngle = 30f;
    public float time;
    public float angle;
    public Vector3 forward;
    public Quaternion startRotation = Quaternion.Identity;

    protected internal override void Start()
    {
        base.Start();
        avoidData.lateralOffsetNormalizedSafeRanges = new FloatRange[2];
        forward = transform.Forward;
        startRotation = rotateRigidbody != null ? rotateRigidbody.rotation : transform.Rotation;
    }

    protected internal override void FixedUpdate()
    {
        if (rotateRigidbody == null) return;
        angle = ObstacleSwing.BallAngle(maxAngle, angularSpeed, time, startAngle);
        // Built from startRotation each step, so rounding errors don't add up.
        rotateRigidbody.MoveRotation(Mathf.AngleAxis(angle, forward) * startRotation);
        time += ObstacleSwing.ClockStep;
    }

    public override AvoidObstacleData GetAvoidData(float arriveSeconds)
    {
        avoidData.SetSwingRanges(NormalizedAt(arriveSeconds));
        return avoidData;
    }

    /// <summary>Where the ball will be, in the band's normalised measure, when a car arrives <paramref name="arriveSeconds"/> from now.</summary>
    public float NormalizedAt(float arriveSeconds)
        => ObstacleSwing.BallNormalizedAt(lateralRatio, angularSpeed, time, ObstacleSwing.ClockAfter(arriveSeconds), startAngle);
}
