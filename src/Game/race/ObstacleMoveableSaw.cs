/*
 * Moves the saw's body along a cosine and predicts its place for the computer drivers. Start fixes
 * the phase, centre and axis; FixedUpdate and GetAvoidData then share the phase and the clock,
 * which keeps prediction and motion in step.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>A spinning saw sliding from side to side across the road on its own clock.</summary>
public class ObstacleMoveableSaw : ObstacleController
{
    public float lateralRatio = 1f;
    public Rigidbody moveRigidbody;
    public float lateralOffset;
    public float startLateral;
    public float speed = 1f;
    public float time;
    public Vector3 right, startPosition;
    public Quaternion rotation = Quaternion.Identity;
    public float startAngle;

    protected internal override void Start()
    {
        base.Start();
        // A start of 2 with an offset of 4 gives acos(0.5), so the first step puts the saw 2
        // metres along right.
        startAngle = ObstacleSwing.SawStartAngle(startLateral, lateralOffset);
        avoidData.lateralOffsetNormalizedSafeRanges = new FloatRange[2];
        startPosition = moveRigidbody != null ? moveRigidbody.position : transform.Position;
        right = transform.Right;
        rotation = Mathf.AngleAxis(ObstacleSwing.SawSpinDegrees, transform.Up);
    }

    protected internal override void FixedUpdate()
    {
        if (moveRigidbody == null) return;
        // Worked out from the fixed start position, not the last one, so errors don't build up.
        moveRigidbody.MovePosition(startPosition + right * ObstacleSwing.SawOffset(lateralOffset, speed, time, startAngle));
        moveRigidbody.MoveRotation(rotation * moveRigidbody.rotation);
        time += ObstacleSwing.ClockStep;
    }

    public override AvoidObstacleData GetAvoidData(float arriveSeconds)
    {
        // Refills and returns the one shared object, so the next call overwrites an earlier
        // result.
        avoidData.SetSwingRanges(NormalizedAt(arriveSeconds));
        return avoidData;
    }

    /// <summary>Where the saw will be, in the band's normalised measure, when a car arrives <paramref name="arriveSeconds"/> from now.</summary>
    public float NormalizedAt(float arriveSeconds)
        => ObstacleSwing.SawNormalizedAt(lateralRatio, startAngle, speed, time, ObstacleSwing.ClockAfter(arriveSeconds));
}
