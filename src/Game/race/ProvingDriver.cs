using System.Numerics;
using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>
/// A bare driver for proving runs on the test track: holds throttle and boost, asks for a lateral
/// offset, and runs the drive train and the road movement each physics step, as the real drivers do.
/// A fall stops it (nothing respawns it).
/// </summary>
public class ProvingDriver : Component
{
    public WheelVehicle wheels;
    public VehicleMovement movement;
    public bool throttle = true;
    public bool boost = true;
    /// <summary>Written to the movement every step when set.</summary>
    public float? lateralTarget;
    public bool fallen;
    public int fallStep = -1;
    public int steps;

    protected internal override void Awake()
    {
        if (wheels == null) wheels = GetComponent<WheelVehicle>();
        if (movement == null) movement = GetComponent<VehicleMovement>();
    }

    protected internal override void Start()
    {
        movement.OnFallOutOfRoad = OnFall;
    }

    void OnFall()
    {
        if (fallen) return;
        fallen = true;
        fallStep = steps;
    }

    protected internal override void FixedUpdate()
    {
        steps++;
        if (fallen) { movement.ApplyGravity(); return; }
        wheels.isThrottle = throttle;
        wheels.isBoosting = boost;
        if (lateralTarget.HasValue) movement.SetTargetLateralOffset(lateralTarget.Value);
        wheels.UpdatePhysics();
        movement.UpdatePhysics();
    }

    /// <summary>A car on the track at a road point and lateral offset, standing on its wheels.</summary>
    public static ProvingDriver Spawn(TestTrack track, CarPhysicsAsset asset, int roadPoint, float lateral, string name = "Car")
        => Spawn(track.road, asset, roadPoint, lateral, name);

    public static ProvingDriver Spawn(MapSplineManager road, CarPhysicsAsset asset, int roadPoint, float lateral, string name = "Car")
    {
        var car = new SceneObject(name);
        car.SetActive(false);
        car.tag = "Car";
        var parts = CarPhysicsBuilder.Build(car, asset);
        var driver = car.AddComponent<ProvingDriver>();
        var p = road.roadPoints[roadPoint];
        var up = Vector3.Transform(Vector3.UnitY, p.rotation);
        var right = Vector3.Transform(Vector3.UnitX, p.rotation);
        car.transform.SetPositionAndRotation(p.position + right * lateral + up * (asset.RestHeight() + 0.05f), p.rotation);
        car.SetActive(true);
        parts.vehicleMovement.ResetState();
        parts.vehicleMovement.SetStartRotation(p.rotation);
        parts.vehicleMovement.SetCurrentRoadPointIndex(roadPoint);
        return driver;
    }
}
