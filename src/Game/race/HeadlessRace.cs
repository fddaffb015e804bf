using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Session;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Race;

/// <summary>
/// A whole race without the session screens, on <see cref="RaceTestLevel"/> or on a loaded level: the player's car
/// (driven by an <see cref="Autopilot"/> through a scripted pointer) and the computer cars at 1.15 times its top speed,
/// on the session's starting grid (<see cref="StartingGrid"/>); ranks and the player's race progress updated every
/// frame. For tests, benchmarks, the level preview and the autoplay run.
/// </summary>
public sealed class HeadlessRace
{
    public static float PlayerTopSpeed => PlayerControlRules.NormalMaxSpeed;
    /// <summary>Computer cars get this much more top speed than the player, as in the race set-up.</summary>
    public const float AITopSpeedFactor = 1.15f;

    /// <summary>The proving level, when the race is on it.</summary>
    public RaceTestLevel level;
    /// <summary>The loaded level, when the race is on one.</summary>
    public LevelRoadMap map;
    public MapSplineManager road;
    public int startPoint, endPoint;
    public CarActorManager manager;
    public PlayerCarController player;
    public CarActor[] cars;
    public Autopilot autopilot;
    public RaceTicker ticker;
    public readonly List<CarActor> finishOrder = new();
    public int deaths;
    /// <summary>The seed of the race's own draws (<see cref="RaceRng"/>).</summary>
    public int seed;
    float raceLength;

    /// <summary>A race on the proving level.</summary>
    /// <param name="parts">when given, every car is assembled from this catalogue's parts (player: "bd_11", "w_0",
    /// "c_0"; the others each a different body and colour); otherwise all cars are plain test cars.</param>
    /// <param name="seed">the race's own draws; when not given, one is drawn from the shared generator.</param>
    public static HeadlessRace Build(ScriptedInput input, int aiCount = 7, CarPhysicsAsset asset = null, VehicleCatalogue parts = null, int? seed = null)
    {
        var race = new HeadlessRace { seed = SeedRace(seed) };
        race.level = RaceTestLevel.Build();
        race.road = race.level.road;
        race.startPoint = race.level.startPoint;
        race.raceLength = RaceTestLevel.FinishProgress;
        race.endPoint = ClosestByProgress(race.road.roadPoints, race.road.roadPoints[race.startPoint].progress + race.raceLength);
        return race.Finish(input, aiCount, asset ?? new CarPhysicsAsset(), parts);
    }

    /// <summary>A race on a shipped or authored level, built from its file.</summary>
    public static HeadlessRace Build(ScriptedInput input, LevelBuild level, int aiCount = 7, int? seed = null)
    {
        // Seeded before the level is built: its turbines draw their start angles as they wake.
        int s = SeedRace(seed);
        return OnMap(input, LevelInstantiator.Instantiate(level, null).GetComponent<LevelRoadMap>(), aiCount, s);
    }

    /// <summary>A race on a level already in the scene; start and finish found as the session finds them.</summary>
    public static HeadlessRace Build(ScriptedInput input, LevelRoadMap map, int aiCount = 7, int? seed = null)
        => OnMap(input, map, aiCount, SeedRace(seed));

    static HeadlessRace OnMap(ScriptedInput input, LevelRoadMap map, int aiCount, int seed)
    {
        var race = new HeadlessRace { seed = seed };
        race.map = map;
        race.road = map.splineManager;
        if (race.road.roadPoints.Length == 0) race.road.GeneratePoints();
        var points = race.road.roadPoints;
        race.startPoint = GamePlayController.ClosestRoadPointIndex(points, map.startPoint.Position, 40, true);
        race.endPoint = GamePlayController.ClosestRoadPointIndex(points, map.finishPoint.Position, 75, false);
        race.raceLength = points[race.endPoint].progress - points[race.startPoint].progress;
        return race.Finish(input, aiCount, new CarPhysicsAsset(), null);
    }

    static int SeedRace(int? seed)
    {
        int s = seed ?? RaceRng.NewSeed();
        RaceRng.Seed(s);
        return s;
    }

    HeadlessRace Finish(ScriptedInput input, int aiCount, CarPhysicsAsset asset, VehicleCatalogue parts)
    {
        cars = new CarActor[aiCount + 1];
        if (parts != null) BuildAssembledCars(parts, aiCount, asset);
        else
        {
            player = RaceCarBuilder.Build<PlayerCarController>("PlayerCar", 0, asset);
            cars[0] = player;
            for (int i = 1; i <= aiCount; i++) cars[i] = RaceCarBuilder.Build<AICarController>("AICar" + i, i, asset);
        }

        var managerObj = new SceneObject("CarActorManager");
        managerObj.SetActive(false);
        manager = managerObj.AddComponent<CarActorManager>();
        manager.carActors = new List<CarActor>(cars);
        managerObj.SetActive(true);

        foreach (var car in cars) car.gameObject.SetActive(true);
        foreach (var car in cars)
        {
            car.Initialize();
            car.OnRaceComplete += finishOrder.Add;
            car.OnDie += () => deaths++;
        }
        foreach (var car in cars)
            if (car is AICarController ai) ai.SetMaxSpeed(PlayerTopSpeed * AITopSpeedFactor);
        player.vehicleMovement.maxSpeed = PlayerTopSpeed;
        player.wheelVehicle.boostForce = PlayerControlRules.NormalBoostForce;
        finishOrder.Capacity = cars.Length; // a finish adds to it without growing it
        PlaceOnGrid(asset.RestHeight());

        autopilot = new SceneObject("Autopilot").AddComponent<Autopilot>();
        autopilot.car = player;
        autopilot.input = input;

        ticker = new SceneObject("RaceTicker").AddComponent<RaceTicker>();
        ticker.race = this;
        return this;
    }

    void BuildAssembledCars(VehicleCatalogue parts, int aiCount, CarPhysicsAsset asset)
    {
        CarTemplates.Fill(parts, asset);
        var db = parts.dataBase;
        var constructor = new SceneObject("VehicleConstructor").AddComponent<VehicleConstructor>();
        var body = db.GetVehicleBodyData("bd_11") ?? db.vehicleBodyDatas[0];
        var wheel = db.GetWheelData("w_0") ?? db.wheelDatas[0];
        var colour = db.GetColorData("c_0") ?? db.colorDatas[0];
        player = RaceCarBuilder.BuildAssembled<PlayerCarController>("PlayerCar", 0, constructor, body, wheel, colour, asset);
        cars[0] = player;
        var bodies = db.vehicleBodyDatas.Where(b => b != body).ToList();
        var colours = db.colorDatas.Where(c => c != colour).ToList();
        for (int i = 1; i <= aiCount; i++)
            cars[i] = RaceCarBuilder.BuildAssembled<AICarController>("AICar" + i, i, constructor, bodies[(i - 1) % bodies.Count],
                db.wheelDatas[i % db.wheelDatas.Count], colours[(i - 1) % colours.Count], asset);
    }

    static int ClosestByProgress(RoadPoint[] points, float progress)
    {
        int best = 0;
        for (int i = 1; i < points.Length; i++)
            if (MathF.Abs(points[i].progress - progress) < MathF.Abs(points[best].progress - progress)) best = i;
        return best;
    }

    /// <summary>
    /// The session's grid for a field of up to eight; a larger field (only benches and tests race one) closes up
    /// along the road as <see cref="GridLayout"/> allows.
    /// </summary>
    void PlaceOnGrid(float restHeight)
    {
        var start = road.roadPoints[startPoint];
        if (cars.Length <= StartingGrid.Slots)
        {
            for (int i = 0; i < cars.Length; i++) StartingGrid.Place(cars[i], start, i);
            return;
        }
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

    public bool AllFinished => finishOrder.Count == cars.Length;

    /// <summary>The player's share of the way from the start line to the finish.</summary>
    public float PlayerProgressPercent()
    {
        float start = road.roadPoints[startPoint].progress;
        return raceLength <= 0f ? 0f : Math.Clamp((player.Progress - start) / raceLength, 0f, 1f);
    }
}

/// <summary>The session's running part of a race: ranks each frame and the player's progress each physics step.</summary>
public sealed class RaceTicker : Component
{
    public HeadlessRace race;

    protected internal override void Update()
    {
        if (race == null) return;
        race.manager.UpdateRank();
    }

    // On the step, not the frame: the player's late-race speed bonus reads it, so it must not depend on the frame rate.
    protected internal override void FixedUpdate()
    {
        if (race == null) return;
        race.player.progressPercent = race.PlayerProgressPercent();
    }
}
