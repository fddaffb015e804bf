/*
 * Sets up and runs a race on a level map. Build finds the start and finish among the road points,
 * creates the cars and their manager, lines the cars up on the grid, and adds an autopilot and a
 * ticker. The cars then wait until Start is called. Their events fill finishOrder and deaths,
 * while the ticker refreshes the ranks and the player's progress on every update.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Levels;

namespace Splinerush.Game.Levels;

/// <summary>
/// A whole race on a loaded level without the session screens: the player's car driven by the
/// autopilot through a scripted pointer, seven computer cars at 1.15 times its top speed, a
/// two-column grid behind the start. For the level tests and the level preview.
/// </summary>
public sealed class LevelRace
{
    public LevelRoadMap map;
    public MapSplineManager road;
    public CarActorManager manager;
    public PlayerCarController player;
    public CarActor[] cars;
    public int startPoint, endPoint;
    public readonly List<CarActor> finishOrder = new();
    public int deaths;

    /// <summary>
    /// Turns the built level into scene objects first, then goes on as the overload for a ready map
    /// does.
    /// </summary>
    public static LevelRace Build(ScriptedInput input, LevelBuild level, int aiCount = 7)
        => Build(input, LevelInstantiator.Instantiate(level, null).GetComponent<LevelRoadMap>(), aiCount);

    public static LevelRace Build(ScriptedInput input, LevelRoadMap map, int aiCount = 7)
    {
        var race = new LevelRace();
        race.map = map;
        race.road = race.map.splineManager;
        var points = race.road.roadPoints;
        // The start is searched among the first 40 road points, the finish among the last 75.
        race.startPoint = Nearest(points, race.map.startPoint.Position, 0, Math.Min(40, points.Length));
        // On a road of 500 points this searches 425 to 499. The narrow ranges keep a road that
        // passes close to its own start or finish elsewhere from matching there; Min and Max let
        // shorter roads be searched whole.
        race.endPoint = Nearest(points, race.map.finishPoint.Position, Math.Max(0, points.Length - 75), points.Length);

        var asset = new CarPhysicsAsset();
        // Index 0 is the player and 1 to aiCount are computer cars; PlaceOnGrid uses the same
        // index as the grid slot.
        race.cars = new CarActor[aiCount + 1];
        race.player = RaceCarBuilder.Build<PlayerCarController>("PlayerCar", 0, asset);
        race.cars[0] = race.player;
        for (int i = 1; i <= aiCount; i++) race.cars[i] = RaceCarBuilder.Build<AICarController>("AICar" + i, i, asset);
        var managerObj = new SceneObject("CarActorManager");
        // Switched off while it is set up, so the car list is in place before the manager becomes
        // active.
        managerObj.SetActive(false);
        race.manager = managerObj.AddComponent<CarActorManager>();
        race.manager.carActors = new List<CarActor>(race.cars);
        managerObj.SetActive(true);
        foreach (var car in race.cars) car.gameObject.SetActive(true);
        foreach (var car in race.cars)
        {
            car.Initialize();
            car.OnRaceComplete += race.finishOrder.Add;
            car.OnDie += () => race.deaths++;
        }
        foreach (var car in race.cars)
            if (car is AICarController ai) ai.SetMaxSpeed(HeadlessRace.PlayerTopSpeed * HeadlessRace.AITopSpeedFactor);
        race.player.vehicleMovement.maxSpeed = HeadlessRace.PlayerTopSpeed;
        race.player.wheelVehicle.boostForce = PlayerControlRules.NormalBoostForce;
        race.finishOrder.Capacity = race.cars.Length; // a finish adds to it without growing it
        race.PlaceOnGrid(asset.RestHeight());

        var pilot = new SceneObject("Autopilot").AddComponent<Autopilot>();
        pilot.car = race.player;
        pilot.input = input;
        new SceneObject("Ticker").AddComponent<LevelRaceTicker>().race = race;
        return race;
    }

    /// <summary>
    /// Index of the point closest to p in from up to, but not including, to. Equal distances keep
    /// the earlier point, and an empty range gives back from.
    /// </summary>
    static int Nearest(RoadPoint[] points, Vector3 p, int from, int to)
    {
        int best = from; float bestD = float.MaxValue;
        for (int i = from; i < to; i++)
        {
            float d = Vector3.DistanceSquared(points[i].position, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    void PlaceOnGrid(float restHeight)
    {
        var start = road.roadPoints[startPoint];
        // Progress at the start point is the length of road behind it, which is what the grid has
        // to fit into.
        float room = start.progress;
        var laterals = road.roadLaterals;
        float halfBand = start.lateralIndex < laterals.Length ? laterals[start.lateralIndex].maxOffset : 6f;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            GridLayout.Slot(i, cars.Length, room, halfBand, out float back, out float side);
            road.GetPositionAndRotationBackward(startPoint, back, out Vector3 p, out Quaternion r);
            var right = Vector3.Transform(Vector3.UnitX, r);
            var up = Vector3.Transform(Vector3.UnitY, r);
            // The reset comes first, so the pose and flags set after it are the ones that stand.
            // Control stays off here; Start later calls StartRace on the cars.
            car.ResetState();
            car.SetPosition(p + right * side + up * restHeight);
            car.SetRotation(r);
            car.vehicleMovement.SetStartRotation(r);
            car.isAlive = true;
            car.canControl = false;
        }
    }

    public void Start()
    {
        manager.OnRaceStart();
        foreach (var car in cars) car.StartRace();
    }

    /// <summary>
    /// Counts finish events, so it relies on one OnRaceComplete per car; a car that doesn't finish
    /// keeps it false.
    /// </summary>
    public bool AllFinished => finishOrder.Count == cars.Length;

    /// <summary>
    /// Gives a fraction from 0 to 1. With the start at 20 m, the finish at 520 m and the player at
    /// 145 m it is 125 / 500 = 0.25. A finish at or before the start gives 0.
    /// </summary>
    public float PlayerProgressPercent()
    {
        var pts = road.roadPoints;
        float start = pts[startPoint].progress, length = pts[endPoint].progress - start;
        return length <= 0f ? 0f : Math.Clamp((player.Progress - start) / length, 0f, 1f);
    }
}

public sealed class LevelRaceTicker : Component
{
    public LevelRace race;

    protected internal override void Update()
    {
        // AddComponent comes before the race is assigned, so the field can be empty for a moment.
        if (race == null) return;
        race.manager.UpdateRank();
        race.player.progressPercent = race.PlayerProgressPercent();
    }
}
