using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Session;

/// <summary>The starting grid: every car rebuilt, placed behind the start, dropped onto the road and frozen.</summary>
public partial class GamePlayController
{
    const int GridDraws = 1;

    /// <summary>The physics step count when the cars last took the grid: they settle there from then on.</summary>
    public int gridPlacedAtStep;

    public RoadPoint GetClosestRoadPoint(Vector3 position, int searchPoint, bool searchForward)
        => ClosestRoadPoint(splineManager.roadPoints, position, searchPoint, searchForward);

    public static RoadPoint ClosestRoadPoint(RoadPoint[] points, Vector3 position, int searchPoint, bool searchForward)
        => points[ClosestRoadPointIndex(points, position, searchPoint, searchForward)];

    /// <summary>The road point nearest <paramref name="position"/> among the first (or last) <paramref name="searchPoint"/> + 1.</summary>
    public static int ClosestRoadPointIndex(RoadPoint[] points, Vector3 position, int searchPoint, bool searchForward)
    {
        int last = points.Length - 1;
        int best = searchForward ? 0 : last;
        float bestDistance = float.MaxValue;
        if (searchForward)
        {
            for (int i = 0; i <= Math.Min(searchPoint, last); i++)
            {
                float d = Vector3.DistanceSquared(position, points[i].position);
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
        }
        else
        {
            for (int i = last; i >= Math.Max(last - searchPoint, 0); i--)
            {
                float d = Vector3.DistanceSquared(position, points[i].position);
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
        }
        return best;
    }

    /// <summary>
    /// Places the cars once the level's colliders have had a physics step. The grid's half-second settle runs under
    /// the loading screen's fade-out instead of before it: the first start screen takes taps that much sooner.
    /// </summary>
    public IEnumerator LocateVehiclesDelay()
    {
        yield return WaitForFixedUpdate.Instance;
        LocateVehicles();
    }

    /// <summary>Place every car on its grid slot, build it, freeze it and point the camera at the grid.</summary>
    public void LocateVehicles()
    {
        // The grid is part of the race: drawn from the race seed, not the shared generator (a re-drive makes the same),
        // and the drivers' own draws start here whatever the cars did while the level loaded.
        var draws = RaceRng.SetUpStream(GridDraws);
        RaceRng.Restart(GridDraws + 1);
        gridPlacedAtStep = Time.fixedStepCount;
        var opponents = new OpponentPartsDraw(vehicleDataBase, currentBodyData, currentWheelData, currentColorData, draws);

        Vector3 S = startRoadPoint.position;
        Quaternion R = startRoadPoint.rotation;
        int d = draws.Range(1, Math.Max(2, carActors.Length));

        for (int i = 0; i < carActors.Length; i++)
        {
            var car = carActors[i];
            int slot = StartingGrid.SlotOf(i, isMultiPlayer, d);
            TrialOnLocate(car, slot);
            if (car.isPlayer)
            {
                playerStartPosition = StartingGrid.SlotPosition(startRoadPoint, slot, out _);
                playerStartRotation = R;
                if (DailyParts(out var body, out var wheel, out var colour))
                {
                    ConstructVehicle(car.gameObject, body, wheel, colour, true, true);
                    ApplyGridStats(carActors, DailyChallenge.TopSpeed, DailyChallenge.Acceleration, DailyChallenge.Acceleration);
                }
                else
                {
                    ConstructVehicle(car.gameObject, currentBodyData, currentWheelData, currentColorData, true, true);
                    UpdatePlayerProperty();
                }
            }
            else
            {
                opponents.Next(out var body, out var wheel, out var color);
                ConstructVehicle(car.gameObject, body, wheel, color, false, true);
                // Its own car is known only now: its numbers again, before the grid slot sets off its start cap.
                if (car is AICarController ai) { ai.ownBody = body; UpdatePlayerProperty(); }
            }
            StartingGrid.Place(car, startRoadPoint, slot);
            car.StopAllRoutines();
        }
        if (camera != null)
        {
            camera.transform.LocalPosition = S + Vector3.Transform(cameraToStartPosition, R);
            camera.transform.LocalRotation = R * Mathf.Euler(cameraToStartRotation);
        }
        // The chase rig takes the start view from its camera, so the race start eases out of it.
        FollowTarget?.HoldStartView();
        vehicleReady = true;
    }

    /// <summary>
    /// Opponents are always built in full and leave the current data alone. For the player, the
    /// current data is compared and then updated, so a call that changes nothing returns early.
    /// </summary>
    public void ConstructVehicle(SceneObject go, VehicleBodyData bodyData, WheelData wheelData, ColorData colorData, bool isPlayer, bool forceUpdate)
    {
        var c = vehicleConstructor;
        if (c == null) return;
        c.vehicleObject = go;
        if (!isPlayer)
        {
            c.bodyTemplate = bodyData?.vehicleBody;
            c.wheelTemplate = wheelData?.wheel;
            c.color = colorData != null ? colorData.color : c.color;
            c.Construct();
            return;
        }
        // After a new body or wheels the code goes on to the colour step even if the colour is
        // unchanged, so the rebuilt parts are painted too.
        if (forceUpdate || bodyData != currentBodyData || wheelData != currentWheelData)
        {
            currentBodyData = bodyData;
            c.bodyTemplate = bodyData?.vehicleBody;
            c.ConstructBody(true);
            currentWheelData = wheelData;
            c.wheelTemplate = wheelData?.wheel;
            c.ConstructWheel();
        }
        else if (colorData == currentColorData) return;
        currentColorData = colorData;
        // Null colour data keeps the colour the shared constructor already holds.
        c.color = colorData != null ? colorData.color : c.color;
        c.ConstructColor();
    }

    public void UpdatePlayerProperty()
    {
        vehicleDataBase.GetCurrentUserVehicleProperty(out int maxSpeed, out int acceleration, out _);
        ApplyGridStats(carActors, maxSpeed, acceleration, currentBodyData?.acceleration ?? acceleration, RaceDifficulty.Rules, UserData.current?.level ?? 1);
    }

    /// <summary>
    /// The race's numbers from the player's car: its upgraded top speed and acceleration; the computer cars
    /// get the difficulty's factor (NORMAL: 1.15) times that top speed and the body's acceleration without
    /// upgrades. With <see cref="DifficultyRules.OwnCars"/> (HARD) a rival's numbers come from its own car and
    /// the level instead, whatever the player's upgrades.
    /// </summary>
    public static void ApplyGridStats(IReadOnlyList<CarActor> carActors, int maxSpeed, int acceleration, int baseAcceleration,
        DifficultyRules rules = null, int level = 1)
    {
        rules ??= RaceDifficulty.Normal;
        float top = VehicleUpgradeUtility.KmphSpeed_To_physicsSpeed * maxSpeed;
        int risks = 0;
        foreach (var car in carActors)
        {
            if (car.isPlayer)
            {
                car.vehicleMovement.maxSpeed = top;
                car.wheelVehicle.boostForce = VehicleUpgradeUtility.Acc_To_Boost(acceleration) * 1.1f;
                car.wheelVehicle.diffGearing = VehicleUpgradeUtility.Acc_To_DiffGearing(acceleration);
                continue;
            }
            var ai = car as AICarController;
            int rivalAcceleration = baseAcceleration;
            float rivalTop = top;
            if (rules.OwnCars && ai?.ownBody != null)
            {
                rivalTop = VehicleUpgradeUtility.ToPhysicsSpeed(RaceDifficulty.RivalSpeedRating(ai.ownBody.maxSpeed, level));
                rivalAcceleration = RaceDifficulty.RivalAccelerationRating(ai.ownBody.acceleration, level);
            }
            if (ai != null)
            {
                ai.SetMaxSpeed(rivalTop * rules.RivalTopSpeedFactor);
                ai.catchUpGain = rules.CatchUpGain;
                ai.takesRisks = risks++ < rules.RiskTakers;
            }
            car.wheelVehicle.boostForce = VehicleUpgradeUtility.Acc_To_Boost(rivalAcceleration);
            car.wheelVehicle.diffGearing = VehicleUpgradeUtility.Acc_To_DiffGearing(rivalAcceleration);
        }
    }
}

/// <summary>
/// The computer drivers' parts for one grid: each opponent a body and a colour no other car has (the player's
/// excluded) while the catalogue has them, and any wheel set; the player's parts once a pool runs dry.
/// </summary>
public sealed class OpponentPartsDraw
{
    readonly List<VehicleBodyData> bodies;
    readonly List<WheelData> wheels;
    readonly List<ColorData> colors;
    readonly VehicleBodyData playerBody;
    readonly WheelData playerWheel;
    readonly ColorData playerColor;
    readonly RandomStream draws;

    public OpponentPartsDraw(VehicleDataBase catalogue, VehicleBodyData playerBody, WheelData playerWheel, ColorData playerColor, RandomStream draws)
    {
        this.draws = draws;
        bodies = new List<VehicleBodyData>(catalogue.vehicleBodyDatas);
        bodies.Remove(playerBody);
        wheels = new List<WheelData>(catalogue.wheelDatas);
        colors = new List<ColorData>(catalogue.colorDatas);
        colors.Remove(playerColor);
        this.playerBody = playerBody;
        this.playerWheel = playerWheel;
        this.playerColor = playerColor;
    }

    /// <summary>The next opponent's parts, drawn in this order: body, wheels, colour.</summary>
    public void Next(out VehicleBodyData body, out WheelData wheel, out ColorData color)
    {
        // With four bodies in the catalogue including the player's, three opponents get different
        // ones and a fourth gets the player's body.
        body = Take(bodies, remove: true) ?? playerBody;
        // Wheel sets stay in the pool, so opponents may share one, and the fallback applies only
        // when the catalogue has none.
        wheel = Take(wheels, remove: false) ?? playerWheel;
        color = Take(colors, remove: true) ?? playerColor;
    }

    T Take<T>(List<T> pool, bool remove) where T : class
    {
        if (pool.Count == 0) return null;
        int i = draws.Range(0, pool.Count);
        var item = pool[i];
        if (remove) pool.RemoveAt(i);
        return item;
    }
}
