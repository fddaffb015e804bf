using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>
/// One racing car: its place in the race, whether it is alive, in control and finished, and the
/// death-and-respawn cycle. The player's and the computer's drivers derive from it.
/// </summary>
public class CarActor : Component
{
    public const string CarTag = "Car";

    public int id;
    public int rank;
    public bool isPlayer;
    public VehicleMovement vehicleMovement;
    public WheelVehicle wheelVehicle;
    public bool isAlive = true;
    public bool canControl;
    public bool isRaceCompleted;
    public CarActorManager carActorManager;

    public event Action<CarActor> OnRaceComplete;
    public event Action OnDie;

    Action fallOutHandler;
    Routine respawnRoutine;
    /// <summary>Game time at which a finished car's engine sound goes off; infinity when none is due.</summary>
    float engineOffAt = float.PositiveInfinity;

    public Rigidbody Body => vehicleMovement != null && vehicleMovement.targetRigidbody != null
        ? vehicleMovement.targetRigidbody : GetComponent<Rigidbody>();

    public float Progress => vehicleMovement != null ? vehicleMovement.progress : 0f;

    // ---- race events ----

    public virtual void StartRace()
    {
        canControl = true;
        isRaceCompleted = false;
        engineOffAt = float.PositiveInfinity;
        var body = Body;
        if (body != null) body.constraints = RigidbodyConstraints.None;
        vehicleMovement.SetCurrentRoadPointIndex(0);
        SetEngineSound(true);
    }

    public virtual void Initialize()
    {
        carActorManager = CarActorManager.Instance;
        fallOutHandler ??= () => Die(false);
        vehicleMovement.OnFallOutOfRoad -= fallOutHandler;
        vehicleMovement.OnFallOutOfRoad += fallOutHandler;
    }

    public virtual void RaceComplete()
    {
        var body = Body;
        if (body != null) body.drag = 1.5f;
        vehicleMovement.isCameraControl = false;
        wheelVehicle.isThrottle = false;
        wheelVehicle.isBoosting = false;
        wheelVehicle.isCoasting = true;
        engineOffAt = Time.time + EngineOffDelay; // a deadline, not a routine: a finish allocates nothing
        canControl = false;
        isRaceCompleted = true;
        OnRaceComplete?.Invoke(this);
    }

    public virtual void OnRespawn() => isAlive = true;

    public virtual void ResetState()
    {
        wheelVehicle.ResetState();
        vehicleMovement.ResetState();
    }

    // ---- death and respawn ----

    public void Die(bool explode)
    {
        isAlive = false;
        if (explode) wheelVehicle.Explode();
        SetEngineSound(false);
        OnDie?.Invoke();
        Respawn(RespawnRules.Delay(isPlayer, GetRelativeProgressToPlayer()));
    }

    /// <summary>A second death before the car is back replaces the pending respawn instead of adding one.</summary>
    public void Respawn(float delay)
    {
        if (respawnRoutine != null) StopRoutine(respawnRoutine);
        respawnRoutine = StartRoutine(RespawnRoutine(delay));
    }

    IEnumerator RespawnRoutine(float delay)
    {
        yield return new WaitForFixedSeconds(delay);
        var checkPoints = CheckPointManager.current;
        if (checkPoints == null || !checkPoints.GetCheckPoint(out var checkPoint, Progress))
        {
            respawnRoutine = null;
            yield break;
        }
        PlaceAtCheckPoint(checkPoint);
        ResetState();
        SetEngineSound(true);
        vehicleMovement.SetCurrentRoadPointIndex(checkPoint.roadPointIndex);
        if (isPlayer) vehicleMovement.isForceGround = true;
        yield return WaitForFixedUpdate.Instance;
        respawnRoutine = null;
        OnRespawn();
    }

    /// <summary>
    /// Pairs of ids stand 5 m apart ahead of the checkpoint, even ids right of the centre line, odd ids left.
    /// A field larger than eight shares those eight spots (further ahead the straight walk leaves a curving
    /// road, and a car put there fell off at once, again and again): a car past the eighth takes the first
    /// spot no other car stands on.
    /// </summary>
    void PlaceAtCheckPoint(CheckPoint checkPoint)
    {
        int slot = id < RespawnRules.SpreadSlots ? id : FreeSlot(checkPoint);
        Spot(checkPoint, slot, out Vector3 p, out Quaternion r, out float side);
        var up = Vector3.Transform(Vector3.UnitY, r);
        var right = Vector3.Transform(Vector3.UnitX, r);
        float contact = ContactOffset();
        var origin = p + up * 2f + right * side;
        if (Physics.Raycast(origin, -up, out RaycastHit hit, 20f, RaceLayers.RoadMask))
        {
            SetPosition(hit.point + hit.normal * contact);
            SetRotation(Mathf.LookRotation(Vector3.Transform(Vector3.UnitZ, r), hit.normal));
        }
        else
        {
            SetPosition(p + up * contact + right * side);
            SetRotation(r);
        }
    }

    static void Spot(CheckPoint checkPoint, int slot, out Vector3 p, out Quaternion r, out float side)
    {
        MapSplineManager.current.GetPositionAndRotationBackward(checkPoint.roadPointIndex, RespawnRules.BackwardWalkDistance(slot), out p, out r);
        side = RespawnRules.Side(slot) * RespawnRules.SideOffset;
    }

    int FreeSlot(CheckPoint checkPoint)
    {
        int first = id % RespawnRules.SpreadSlots;
        var cars = carActorManager?.carActors;
        if (cars == null) return first;
        for (int k = 0; k < RespawnRules.SpreadSlots; k++)
        {
            int slot = (first + k) % RespawnRules.SpreadSlots;
            Spot(checkPoint, slot, out var p, out var r, out float side);
            var spot = p + Vector3.Transform(Vector3.UnitX, r) * side;
            bool taken = false;
            for (int i = 0; i < cars.Count && !taken; i++)
                taken = cars[i] != this && cars[i] != null && Vector3.DistanceSquared(cars[i].transform.Position, spot) < RespawnRules.ClearRadius * RespawnRules.ClearRadius;
            if (!taken) return slot;
        }
        return first;
    }

    float ContactOffset()
    {
        float radius = 0.35f;
        var wheels = wheelVehicle?.driveWheel;
        if (wheels != null && wheels.Length > 0 && wheels[0] != null) radius = wheels[0].radius;
        return wheelVehicle?.body != null ? wheelVehicle.body.GetContactWheelPointOffset(radius) : radius;
    }

    public const float EngineOffDelay = 2f;

    protected internal override void Update()
    {
        if (Time.time < engineOffAt) return;
        engineOffAt = float.PositiveInfinity;
        SetEngineSound(false);
    }

    protected void SetEngineSound(bool on) => RaceHooks.SetEngineSound(this, on);

    // ---- placement and queries ----

    public void SetPosition(Vector3 position)
    {
        transform.LocalPosition = position;
        var body = Body;
        if (body != null) body.position = transform.Position;
    }

    public void SetRotation(Quaternion rotation)
    {
        transform.LocalRotation = rotation;
        var body = Body;
        if (body != null) body.rotation = transform.Rotation;
    }

    public float GetRelativeProgressToPlayer()
    {
        var manager = carActorManager ?? CarActorManager.Instance;
        var player = manager?.GetPlayerActor();
        return player == null ? 0f : Progress - player.Progress;
    }

    public void SetRank(int value) => rank = value;
    public bool IsPlayer() => isPlayer;

    /// <summary>The car a collider belongs to, through its attached rigid body; null for anything else.</summary>
    public static CarActor Of(Collider collider)
    {
        if (collider == null || !collider.CompareTag(CarTag)) return null;
        var body = collider.attachedRigidbody;
        return body != null ? body.GetComponent<CarActor>() : collider.GetComponentInParent<CarActor>();
    }
}
