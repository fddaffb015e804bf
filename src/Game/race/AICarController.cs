/*
 * Steers a computer car by keeping a small lane state and a sideways target that VehicleMovement
 * follows. FixedUpdate runs Decide first on a grounded car, then the wheel and movement physics,
 * so a choice takes effect in the same step. Within Decide, an obstacle in range overrides the
 * lane states, and only outside avoidance do neighbour pushes, speed waves and the hold-back or
 * catch-up factor run. Cars share state through avoidOtherVehicleDistance, which a car with a
 * lower id also writes on its neighbours. ResetState prepares the timers and caps, and GetObstacle
 * must run again whenever progress jumps.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Race;

/// <summary>
/// A computer driver: full throttle, and two choices per step — where across the road to be (straight,
/// random lane changes, dodging the next obstacle where it will be on arrival, stepping aside from
/// neighbours) and how fast it may go (speed waves, held back when far ahead of the player).
/// </summary>
public class AICarController : CarActor
{
    public enum State { MoveStraight = 0, RandomTurn = 1, AvoidObstacle = 2 }

    public float rushPlayerThreshold = 10000f;
    public int teleportPointDistance = 5;
    public State state = State.MoveStraight;
    public float randomTurnDelayTime;
    public float randomTurnTime;
    public float maxSpeedChangeTime;
    public float maxSpeedChangeDuration;
    public float maxSpeedChangeDelay;
    /// <summary>
    /// The car's own cap, from which ResetState and each new wave scale; vehicleMovement.maxSpeed
    /// is the moving value and must not be used as that base.
    /// </summary>
    public float maxSpeedInitlialized;
    public float maxSpeedBegin;
    public float maxSpeedTarget;
    /// <summary>
    /// Signed sideways push in metres, gathered from neighbours and set back to 0 by ApplyPush; 0
    /// means there is nobody to step aside from.
    /// </summary>
    public float avoidOtherVehicleDistance;
    public float fixedDeltaTime = Time.DefaultFixedDeltaTime;
    public float lateralOffsetNormalizedTarget;
    public float lateralOffsetNormalizedCurrent;
    /// <summary>
    /// Share of the band moved per physics step, not per second, so a different fixed step changes
    /// how fast cars cross the road.
    /// </summary>
    public float lateralOffsetSpeed;
    public ObstacleController currentObstacle;
    /// <summary>
    /// Metres taken off the distance to the current obstacle, drawn anew for each one, so cars
    /// react at different points.
    /// </summary>
    public float aheadDistance;
    public bool hasObstacle;
    /// <summary>How much this driver catches up from behind (1: the level loop's own).</summary>
    public float catchUpGain = 1f;
    /// <summary>Keeps its pace when ahead of the player instead of easing off.</summary>
    public bool takesRisks;
    /// <summary>The car the grid gave this driver (its numbers on HARD).</summary>
    [NonSerialized] public VehicleBodyData ownBody;

    public override void Initialize()
    {
        base.Initialize();
        fixedDeltaTime = Time.fixedDeltaTime;
        maxSpeedInitlialized = vehicleMovement.maxSpeed;
    }

    /// <summary>
    /// Both values change together, or the next ResetState would scale from the old cap. A wave
    /// already planned keeps its old begin and target until ResetChangeMaxSpeedState runs.
    /// </summary>
    public void SetMaxSpeed(float maxSpeed)
    {
        vehicleMovement.maxSpeed = maxSpeed;
        maxSpeedInitlialized = maxSpeed;
    }

    public override void StartRace()
    {
        base.StartRace();
        GetObstacle();
    }

    public override void OnRespawn()
    {
        isAlive = true;
        GetObstacle();
    }

    public override void ResetState()
    {
        base.ResetState();
        // Must come before ResetChangeMaxSpeedState, which takes this value as the start of the
        // first wave.
        vehicleMovement.maxSpeed = maxSpeedInitlialized * RaceRng.Range(AIPace.StartCapMin, AIPace.StartCapMax);
        state = State.MoveStraight;
        randomTurnDelayTime = RaceRng.Range(2f, 6f);
        ResetChangeMaxSpeedState();
        lateralOffsetSpeed = 0f;
        // Target equal to current, with zero speed, makes MoveLateralTarget do nothing until a new
        // choice is made.
        lateralOffsetNormalizedTarget = lateralOffsetNormalizedCurrent;
    }

    public void GetObstacle()
    {
        var system = ObstacleSystem.current;
        // With no obstacle system the search is skipped, and hasObstacle and currentObstacle are
        // cleared together; other methods test only the flag before using the obstacle.
        hasObstacle = system != null && system.GetObstacle(out currentObstacle, Progress);
        if (!hasObstacle) currentObstacle = null;
        else aheadDistance = RaceRng.Range(0f, 15f);
    }

    /// <summary>
    /// Leaves the lateral target alone, so an unfinished sideways move still runs to its end while
    /// the car counts down to its next lane change.
    /// </summary>
    public void SetMoveForwardState()
    {
        state = State.MoveStraight;
        randomTurnDelayTime = RaceRng.Range(2f, 6f);
    }

    public void ResetChangeMaxSpeedState()
    {
        maxSpeedChangeTime = 0f;
        maxSpeedChangeDuration = RaceRng.Range(3f, 10f);
        maxSpeedChangeDelay = RaceRng.Range(2f, 6f);
        maxSpeedBegin = vehicleMovement.maxSpeed;
        // A wave peaks half-way to this target: with an own cap and begin of 50 and a draw of 1.4,
        // the target is 70 and the cap tops out at 60.
        maxSpeedTarget = maxSpeedInitlialized * RaceRng.Range(0.9f, 1.4f);
    }

    // ---- the physics step ----

    protected internal override void FixedUpdate()
    {
        if (!isAlive)
        {
            vehicleMovement.ApplyGravity();
            return;
        }
        if (canControl && wheelVehicle.IsGrounded()) Decide();
        wheelVehicle.UpdatePhysics();
        if (canControl) vehicleMovement.UpdatePhysics();
        else vehicleMovement.ApplyGravity();
        CheckWedged();
    }

    /// <summary>Seconds a driving car may stand still before it gives up and respawns.</summary>
    public const float WedgedSeconds = 3f;
    public const float WedgedSpeed = 1f;
    float wedgedTime;

    // A car pinned against a wall or a prop would otherwise stand there for the rest of the race.
    void CheckWedged()
    {
        // Both the surface speed and the body's velocity must be low, so a car still sliding or
        // being pushed is not counted. One faster step sets the timer back to 0.
        bool stuck = canControl && !isRaceCompleted && vehicleMovement.surfaceSpeed < WedgedSpeed
                     && (Body == null || Body.velocity.LengthSquared() < WedgedSpeed * WedgedSpeed);
        wedgedTime = stuck ? wedgedTime + Time.fixedDeltaTime : 0f;
        if (wedgedTime < WedgedSeconds) return;
        // Cleared before Die so that the count starts afresh after the respawn.
        wedgedTime = 0f;
        Die(false);
    }

    /// <summary>One step of the driver's choices; runs only on the ground, so an airborne car keeps its last target.</summary>
    public void Decide()
    {
        wheelVehicle.isThrottle = true;
        wheelVehicle.isBoosting = true;
        if (hasObstacle && state != State.AvoidObstacle) EnterObstacle();
        ApplyStateRules();
        // Counts down during avoidance too, though a wave itself advances only outside it.
        maxSpeedChangeDelay -= fixedDeltaTime;
        if (state != State.AvoidObstacle)
        {
            ApplyPush();
            ApplySpeedWave();
            ApplyRubberBand();
            NoticeNearbyCars();
        }
        MoveLateralTarget();
    }

    void EnterObstacle()
    {
        // Distance left, shortened by aheadDistance: an obstacle 60 m ahead with a draw of 10
        // gives 50, and at a surface speed of 24.9 the arrival time is 2 s.
        float a = currentObstacle.progress - Progress - aheadDistance;
        if (a > 0f && a < currentObstacle.enterDistance)
        {
            state = State.AvoidObstacle;
            float t = AIDriverRules.ArrivalTime(a, vehicleMovement.surfaceSpeed);
            var data = currentObstacle.GetAvoidData(t);
            float cur = CurrentLateralNormalized();
            // Starts the move from where the car really is, not from the last commanded place.
            lateralOffsetNormalizedCurrent = cur;
            var range = data.GetClosestLateralOffsetNormalizedSafeRange(cur);
            if (!range.Contains(cur))
            {
                lateralOffsetNormalizedTarget = range.GetRandom();
                // A gap of 0.8 with 2 s to go gives 0.02 a step, so the move takes 40 steps.
                lateralOffsetSpeed = AIDriverRules.AvoidLateralSpeed(lateralOffsetNormalizedTarget, cur, t);
            }
            else
            {
                lateralOffsetNormalizedTarget = cur;
                lateralOffsetSpeed = 0f;
            }
        }
        else if (a < -currentObstacle.exitDistance)
        {
            // The obstacle is already behind, so no lane is chosen; this state lets
            // ApplyStateRules move on to the next obstacle.
            state = State.AvoidObstacle;
        }
    }

    void ApplyStateRules()
    {
        switch (state)
        {
            case State.AvoidObstacle:
                if (!hasObstacle) { SetMoveForwardState(); break; }
                float d = Progress - currentObstacle.progress;
                if (d > currentObstacle.exitDistance && d > 0f)
                {
                    GetObstacle();
                    if (!hasObstacle) { SetMoveForwardState(); break; }
                    float ahead = currentObstacle.progress - Progress;
                    if (!(ahead > 0f && ahead < currentObstacle.enterDistance)) SetMoveForwardState();
                }
                break;
            case State.RandomTurn:
                if (randomTurnTime > 0f) randomTurnTime -= fixedDeltaTime;
                else SetMoveForwardState();
                break;
            default:
                randomTurnDelayTime -= fixedDeltaTime;
                if (randomTurnDelayTime < 0f) StartLaneChange();
                break;
        }
    }

    void StartLaneChange()
    {
        state = State.RandomTurn;
        lateralOffsetNormalizedTarget = RaceRng.Range(-0.75f, 0.75f);
        lateralOffsetNormalizedCurrent = CurrentLateralNormalized();
        // About three in ten changes are quick, lasting 1 to 1.9 s; the others last 2 to 3.75 s.
        // The time grows with the drawn speed.
        if (RaceRng.Range(0f, 1f) < 0.3f)
        {
            lateralOffsetSpeed = RaceRng.Range(0.01f, 0.025f);
            randomTurnTime = RaceRng.Range(0.75f, 1.25f) + lateralOffsetSpeed * 25f;
        }
        else
        {
            lateralOffsetSpeed = RaceRng.Range(0.01f, 0.015f);
            randomTurnTime = RaceRng.Range(1.5f, 3f) + lateralOffsetSpeed * 50f;
        }
    }

    void ApplyPush()
    {
        if (avoidOtherVehicleDistance == 0f) return;
        // Gaps under 3 m stay below pi, so the sine keeps their sign; it is strongest near 1.57 m
        // and fades for closer or wider ones.
        lateralOffsetNormalizedTarget = Math.Clamp(lateralOffsetNormalizedCurrent + MathF.Sin(avoidOtherVehicleDistance) * RaceRng.Range(0f, 0.25f), -1f, 1f);
        // Covers 16 to 24 % of the gap per step, so the sidestep is done in five to seven steps.
        lateralOffsetSpeed = RaceRng.Range(0.8f, 1.2f) * MathF.Abs(lateralOffsetNormalizedTarget - lateralOffsetNormalizedCurrent) * 0.2f;
        avoidOtherVehicleDistance = 0f;
    }

    void ApplySpeedWave()
    {
        if (maxSpeedChangeDelay >= 0f) return;
        maxSpeedChangeTime += fixedDeltaTime;
        float p = maxSpeedChangeTime / maxSpeedChangeDuration;
        // The cap is back near its begin value by now, so the next wave starts from about the same
        // speed.
        if (p > 1f) ResetChangeMaxSpeedState();
        else vehicleMovement.maxSpeed = AIDriverRules.SpeedWaveCap(p, maxSpeedBegin, maxSpeedTarget);
    }

    void ApplyRubberBand()
    {
        float r = GetRelativeProgressToPlayer();
        if (r > 0f)
        {
            // Ahead of the player the factor is set at once, while behind it moves by 0.01 a step:
            // from 0.15 back to 1 takes 85 steps.
            vehicleMovement.maxSpeedFactor = takesRisks ? AIDriverRules.RiskTakerFactorAhead(r) : AIDriverRules.RubberBandFactorAhead(r);
            return;
        }
        vehicleMovement.maxSpeedFactor = AIDriverRules.RecoverFactor(vehicleMovement.maxSpeedFactor, AIDriverRules.CatchUpFactor(-r, catchUpGain));
        var player = (carActorManager ?? CarActorManager.Instance)?.GetPlayerActor();
        if (r < -rushPlayerThreshold && player != null && !player.isRaceCompleted)
        {
            int k = RaceRng.Range(teleportPointDistance + 4, teleportPointDistance + 8);
            // Lands 9 to 12 points behind the player with the default distance, but at least one
            // point past the car's own, so a teleport never takes it backwards.
            vehicleMovement.Teleport(Math.Max(player.vehicleMovement.currentPointIndex - k, vehicleMovement.currentPointIndex + 1));
            vehicleMovement.maxSpeedFactor = 1.5f;
        }
    }

    /// <summary>Each pair of cars is handled once, by the lower id, which pushes both apart.</summary>
    void NoticeNearbyCars()
    {
        var cars = (carActorManager ?? CarActorManager.Instance)?.carActors;
        if (cars == null) return;
        vehicleMovement.GetCurrentPointTransform(out Vector3 roadPosition, out Quaternion roadRotation);
        // Works in the road's frame at this car's point, where X runs across the road and Z along
        // it; height is ignored.
        var toRoad = Quaternion.Inverse(roadRotation);
        var own = Vector3.Transform(transform.Position - roadPosition, toRoad);
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            var other = cars[i];
            // Relies on carActors being in ascending id order: walking from the end, the first id
            // not above this one ends the search.
            if (other.id <= id) break;
            var theirs = Vector3.Transform(other.transform.Position - roadPosition, toRoad);
            float dx = own.X - theirs.X, dz = own.Z - theirs.Z;
            if (MathF.Abs(dx) >= 3f || MathF.Abs(dz) >= 3f) continue;
            // Positive dx means this car is on the +X side and is pushed further that way.
            // ApplyPush has already run this step, so the push is used in a later one.
            avoidOtherVehicleDistance = AIDriverRules.AccumulatePush(avoidOtherVehicleDistance, dx, dx);
            if (other is AICarController ai)
                ai.avoidOtherVehicleDistance = AIDriverRules.AccumulatePush(ai.avoidOtherVehicleDistance, dx, -dx);
        }
    }

    /// <summary>The movement's normalised offset; 0 before its first step has measured the band.</summary>
    float CurrentLateralNormalized()
        => vehicleMovement.maxLateralOffset != 0f ? vehicleMovement.GetCurrentLateralOffsetNormalized() : 0f;

    void MoveLateralTarget()
    {
        if (lateralOffsetSpeed == 0f && lateralOffsetNormalizedCurrent == lateralOffsetNormalizedTarget) return;
        lateralOffsetNormalizedCurrent = AIDriverRules.StepToward(lateralOffsetNormalizedCurrent, lateralOffsetNormalizedTarget, lateralOffsetSpeed);
        vehicleMovement.SetTargetLateralOffsetNormalized(lateralOffsetNormalizedCurrent);
    }
}
