using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;

namespace Splinerush.Game.Tests.RaceActors;

/// <summary>Small scenes for the car actor tests: a straight road as road points, checkpoints, bare cars.</summary>
static class RaceFixture
{
    /// <summary>A fresh host with the race's published instances cleared (each host resets only the engine's statics).</summary>
    public static HeadlessHost NewHost(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime);
        MapSplineManager.current = null;
        CheckPointManager.current = null;
        ObstacleSystem.current = null;
        PlayerCarController.Instance = null;
        RaceHooks.Reset();
        RaceRng.Seed(0); // each test's computer drivers start from the same draws, whatever ran before
        return host;
    }

    /// <summary>A straight road along +z with one point per metre and one lateral profile.</summary>
    public static MapSplineManager StraightRoad(int metres, float maxOffset = 6f)
    {
        var level = new SceneObject("Level");
        var road = new SceneObject("Road", level.transform).AddComponent<MapSplineManager>();
        // One more point than metres, so both ends have one: 100 metres give indices 0 to 100. The
        // last point has no successor and gets distanceToNext 0. Index, z and progress are the
        // same number, which SetProgress relies on.
        var points = new RoadPoint[metres + 1];
        for (int i = 0; i <= metres; i++)
        {
            points[i] = new RoadPoint
            {
                position = new Vector3(0, 0, i),
                rotation = Quaternion.Identity,
                directionToNext = Vector3.UnitZ,
                distanceToNext = i < metres ? 1f : 0f,
                progress = i,
            };
        }
        road.roadPoints = points;
        road.roadLaterals = new[] { new RoadLateral(maxOffset) };
        road.totalLength = metres;
        return road;
    }

    /// <summary>
    /// Makes one checkpoint per road point index and copies that point's progress, so index 40 on a
    /// StraightRoad gives progress 40. An index beyond the road throws.
    /// </summary>
    public static CheckPointManager CheckPoints(params int[] roadPointIndices)
    {
        var holder = new SceneObject("CheckPoints");
        // Kept inactive until checkPoints is filled, so that code run on activation finds the
        // whole array.
        holder.SetActive(false);
        var manager = holder.AddComponent<CheckPointManager>();
        manager.checkPoints = roadPointIndices.Select(i =>
        {
            var cp = new SceneObject($"CheckPoint{i}", holder.transform).AddComponent<CheckPoint>();
            cp.roadPointIndex = i;
            cp.progress = MapSplineManager.current.roadPoints[i].progress;
            return cp;
        }).ToArray();
        holder.SetActive(true);
        return manager;
    }

    /// <summary>A car without wheels: body, drive train and movement wired, inactive until <see cref="Activate"/>.</summary>
    public static T Car<T>(int id, float z = 0f, float x = 0f) where T : CarActor, new()
    {
        var obj = new SceneObject($"Car{id}");
        // Stays inactive while the parts are wired to each other; Activate switches it on.
        obj.SetActive(false);
        obj.tag = CarActor.CarTag;
        obj.transform.Position = new Vector3(x, 0.5f, z);
        var body = obj.AddComponent<Rigidbody>();
        var wheels = obj.AddComponent<WheelVehicle>();
        var movement = obj.AddComponent<VehicleMovement>();
        movement.targetRigidbody = body;
        movement.vehicle = wheels;
        var car = obj.AddComponent<T>();
        car.id = id;
        car.vehicleMovement = movement;
        car.wheelVehicle = wheels;
        var road = new SceneObject(PlayerCarController.RoadColliderName, obj.transform);
        road.tag = CarActor.CarTag;
        road.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
        var trigger = new SceneObject(PlayerCarController.ShieldTriggerName, obj.transform);
        trigger.tag = CarActor.CarTag;
        trigger.SetActive(false);
        return car;
    }

    /// <summary>
    /// Takes the cars in the order given, and fills the list before the manager's object is
    /// activated.
    /// </summary>
    public static CarActorManager Manager(params CarActor[] cars)
    {
        var obj = new SceneObject("CarActorManager");
        obj.SetActive(false);
        var manager = obj.AddComponent<CarActorManager>();
        manager.carActors = cars.ToList();
        obj.SetActive(true);
        return manager;
    }

    /// <summary>Activates the cars, then initialises and resets them as the session does for a level.</summary>
    public static void Activate(params CarActor[] cars)
    {
        // Two passes: the whole field is active before the first car is initialised.
        foreach (var c in cars) c.gameObject.SetActive(true);
        foreach (var c in cars) { c.Initialize(); c.ResetState(); }
    }

    /// <summary>
    /// Moves only the bookkeeping, not the body. The cast drops the fraction, so progress 12.7
    /// gives point 12, which fits a road with one point per metre.
    /// </summary>
    public static void SetProgress(CarActor car, float progress)
    {
        car.vehicleMovement.progress = progress;
        car.vehicleMovement.currentPointIndex = (int)progress;
    }

    public static Collider RoadColliderOf(CarActor car) => car.transform.Find(PlayerCarController.RoadColliderName).GetComponent<Collider>();
}
