using System.Numerics;
using Splinerush.Engine;

namespace Splinerush.Game;

/// <summary>
/// A whole race on <see cref="RaceTestLevel"/> without the session screens: the player's car (driven by
/// an <see cref="Autopilot"/> through a scripted pointer) and the computer cars on a two-column grid,
/// ranks and the player's race progress updated every frame. For tests, benchmarks and the autoplay run.
/// </summary>
public sealed class HeadlessRace
{
    public const float PlayerTopSpeed = PlayerControlRules.NormalMaxSpeed;
    /// <summary>Computer cars get this much more top speed than the player, as in the race set-up.</summary>
    public const float AITopSpeedFactor = 1.15f;
    public const float GridRowSpacing = GridLayout.RowSpacing;
    public const float GridColumnOffset = GridLayout.ColumnOffset;

    public RaceTestLevel level;
    public CarActorManager manager;
    public PlayerCarController player;
    public CarActor[] cars;
    public Autopilot autopilot;
    public RaceTicker ticker;
    public readonly List<CarActor> finishOrder = new();
    public int deaths;

    /// <param name="parts">when given, every car is assembled from this catalogue's parts (player: "bd_11", "w_0",
    /// "c_0"; the others each a different body and colour); otherwise all cars are plain test cars.</param>
    public static HeadlessRace Build(ScriptedInput input, int aiCount = 7, CarPhysicsAsset asset = null, VehicleCatalogue parts = null)
    {
        var race = new HeadlessRace();
        race.level = RaceTestLevel.Build();
        asset ??= new CarPhysicsAsset();

        race.cars = new CarActor[aiCount + 1];
        if (parts != null) race.BuildAssembledCars(parts, aiCount, asset);
        else
        {
            race.player = RaceCarBuilder.Build<PlayerCarController>("PlayerCar", 0, asset);
            race.cars[0] = race.player;
            for (int i = 1; i <= aiCount; i++) race.cars[i] = RaceCarBuilder.Build<AICarController>("AICar" + i, i, asset);
        }

        var managerObj = new SceneObject("CarActorManager");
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
            if (car is AICarController ai) ai.SetMaxSpeed(PlayerTopSpeed * AITopSpeedFactor);
        race.player.vehicleMovement.maxSpeed = PlayerTopSpeed;
        race.player.wheelVehicle.boostForce = PlayerControlRules.NormalBoostForce;
        race.finishOrder.Capacity = race.cars.Length; // a finish adds to it without growing it
        race.PlaceOnGrid(asset.RestHeight());

        var pilotObj = new SceneObject("Autopilot");
        race.autopilot = pilotObj.AddComponent<Autopilot>();
        race.autopilot.car = race.player;
        race.autopilot.input = input;

        race.ticker = new SceneObject("RaceTicker").AddComponent<RaceTicker>();
        race.ticker.race = race;
        return race;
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

    /// <summary>Height of a car's origin over the road when it rests on its wheels.</summary>
    static float RestHeightOf(CarActor car, float fallback)
    {
        var wv = car.wheelVehicle;
        if (wv?.body == null || wv.driveWheel.Length == 0 || wv.driveWheel[0] == null) return fallback;
        return wv.body.GetContactWheelPointOffset(wv.driveWheel[0].radius) + 0.05f;
    }

    /// <summary>Two columns behind the start line, the player's car in front on the right.</summary>
    void PlaceOnGrid(float restHeight)
    {
        var start = level.road.roadPoints[level.startPoint];
        float room = start.progress;
        var laterals = level.road.roadLaterals;
        float halfBand = start.lateralIndex < laterals.Length ? laterals[start.lateralIndex].maxOffset : 6f;
        var road = level.road;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            GridLayout.Slot(i, cars.Length, room, halfBand, out float back, out float side);
            road.GetPositionAndRotationBackward(level.startPoint, back, out Vector3 p, out Quaternion r);
            var right = Vector3.Transform(Vector3.UnitX, r);
            var up = Vector3.Transform(Vector3.UnitY, r);
            car.ResetState();
            car.SetPosition(p + right * side + up * RestHeightOf(car, restHeight));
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
        float start = level.road.roadPoints[level.startPoint].progress;
        float length = level.finish != null ? RaceTestLevel.FinishProgress : 1f;
        return Math.Clamp((player.Progress - start) / length, 0f, 1f);
    }
}

/// <summary>The session's per-frame part of a race: ranks and the player's progress.</summary>
public sealed class RaceTicker : Component
{
    public HeadlessRace race;

    protected internal override void Update()
    {
        if (race == null) return;
        race.manager.UpdateRank();
        race.player.progressPercent = race.PlayerProgressPercent();
    }
}
