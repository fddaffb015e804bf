/*
 * Builds the starting grid and sets the cars' performance for the race. LocateVehicles does the
 * main pass: for each car it picks a slot, constructs the vehicle, freezes its body and snaps it
 * to the road, then it aims the camera and sets vehicleReady. The player's car uses the current
 * body, wheel and colour data, while opponents take theirs from an OpponentPartsDraw made anew for
 * each grid. Closest-point searches over the road are also here.
 */
using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game;

/// <summary>The starting grid: every car rebuilt, placed behind the start, dropped onto the road and frozen.</summary>
public partial class GamePlayController
{
    /// <summary>How far behind the start road point (<paramref name="back"/>) and to its right (<paramref name="side"/>) slot <paramref name="k"/> stands.</summary>
    public static void GridSlot(int k, out float back, out float side)
    {
        // The rows follow from (l + h) * 6 + 10. Slot 4 is the front one at back 10, side 0; slot
        // 1 gives 16 and 3, slot 2 gives 16.6 and -3, slot 0 gives 22.6 and 0, slots 3 and 5 give
        // 27.04 with 6 and -6, and slot 6 gives 30.4 and 3. A negative side is left of the start
        // point.
        float h, l, g;
        switch (k)
        {
            case 0: h = 2f; l = 0.1f; g = 0f; break;
            case 1: case 2: h = 1f; l = (k - 1) * 0.1f; g = k - 1.5f; break;
            case 3: case 5: h = 2f; l = 0.84f; g = k - 4f; break;
            case 4: h = 0f; l = 0f; g = 0f; break;
            default: h = 3f; l = (k - 2) * 0.1f; g = k - 6.5f; break;
        }
        back = (l + h) * 6f + 10f;
        side = -6f * g;
    }

    /// <summary>Grid slot of car <paramref name="index"/>; in the online match the player swaps with car <paramref name="d"/>.</summary>
    public static int SlotOf(int index, bool multiPlayer, int d)
    {
        // With d = 3, car 0 stands in slot 3 and car 3 in slot 0; the others keep their own index,
        // so no slot is used twice.
        if (!multiPlayer) return index;
        if (index == 0) return d;
        if (index == d) return 0;
        return index;
    }

    public RoadPoint GetClosestRoadPoint(Vector3 position, int searchPoint, bool searchForward)
        => ClosestRoadPoint(splineManager.roadPoints, position, searchPoint, searchForward);

    /// <summary>
    /// Checks at most searchPoint + 1 points, counted from the start of the array or back from its
    /// end, so a nearer point outside that window is not found. On equal distances the first one
    /// met wins. The array must not be empty.
    /// </summary>
    public static RoadPoint ClosestRoadPoint(RoadPoint[] points, Vector3 position, int searchPoint, bool searchForward)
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
        return points[best];
    }

    public IEnumerator LocateVehiclesDelay()
    {
        yield return WaitForFixedUpdate.Instance;
        yield return new WaitForSeconds(0.5f);
        LocateVehicles();
    }

    /// <summary>Place every car on its grid slot, build it, freeze it and point the camera at the grid.</summary>
    public void LocateVehicles()
    {
        // One draw serves the whole loop; a new one per car could hand the same body to two
        // opponents.
        var opponents = new OpponentPartsDraw(vehicleDataBase, currentBodyData, currentWheelData, currentColorData);

        Vector3 S = startRoadPoint.position;
        Quaternion R = startRoadPoint.rotation;
        Vector3 F = Vector3.Transform(Vector3.UnitZ, R), Rt = Vector3.Transform(Vector3.UnitX, R), U = Vector3.Transform(Vector3.UnitY, R);
        // Math.Max keeps the range from being empty when there is only one car. The result matters
        // only in multiplayer, where SlotOf uses it.
        int d = Rng.Range(1, Math.Max(2, carActors.Length));

        for (int i = 0; i < carActors.Length; i++)
        {
            var car = carActors[i];
            car.isAlive = true;
            car.canControl = false;
            car.vehicleMovement.isCameraControl = false;
            car.vehicleMovement.SetStartRotation(R);
            GridSlot(SlotOf(i, isMultiPlayer, d), out float back, out float side);
            // Progress starts below the start point's by the same distance the car stands behind
            // it, so a car with back 16 begins 16 lower.
            car.vehicleMovement.progress = startRoadPoint.progress - back;
            Vector3 P = S + Rt * side - F * back;
            if (car.isPlayer)
            {
                playerStartPosition = P;
                playerStartRotation = R;
                // The data passed in is already the current data, so without forceUpdate the
                // constructor step would see no change and build nothing.
                ConstructVehicle(car.gameObject, currentBodyData, currentWheelData, currentColorData, true, true);
                UpdatePlayerProperty();
            }
            else
            {
                opponents.Next(out var body, out var wheel, out var color);
                ConstructVehicle(car.gameObject, body, wheel, color, false, true);
            }
            car.ResetState();
            var rb = car.Body;
            if (rb != null) rb.constraints = RigidbodyConstraints.FreezeAll;
            SnapVehicleToGround(car, P, R, U);
            car.StopAllRoutines();
        }
        if (camera != null)
        {
            // The camera offset is given in the start point's frame, so R turns it to fit the
            // direction of the road.
            camera.transform.LocalPosition = S + Vector3.Transform(cameraToStartPosition, R);
            camera.transform.LocalRotation = R * Mathf.Euler(cameraToStartRotation);
        }
        // The chase rig takes the start view from its camera, so the race start eases out of it.
        FollowTarget?.HoldStartView();
        // Set last, because StartMatchWhenDue starts no match until the cars stand on the grid.
        vehicleReady = true;
    }

    public void SnapVehicleToGround(CarActor carActor, Vector3 position, Quaternion rotation, Vector3 up)
    {
        var wheels = carActor.wheelVehicle?.driveWheel;
        float r = wheels != null && wheels.Length > 0 ? wheels[0].radius : 0.35f;
        // Height of the car's origin above the road; it falls back to the wheel radius, or 0.35
        // without wheels.
        float e = carActor.wheelVehicle?.body?.GetContactWheelPointOffset(r) ?? r;
        int mask = LayerMask.GetMask("Road");
        // The ray starts 4 above the slot and is 20 long, so it finds road down to 16 below it.
        // Only the Road layer counts.
        if (Physics.Raycast(position + up * 4f, -up, out var hit, 20f, mask))
        {
            carActor.SetPosition(hit.point + hit.normal * e);
            // Heading comes from the start rotation and the up axis from the surface, so the car
            // sits flat on a banked or sloping road.
            carActor.SetRotation(Mathf.LookRotation(Vector3.Transform(Vector3.UnitZ, rotation), hit.normal));
        }
        else
        {
            carActor.SetPosition(position + up * e);
            carActor.SetRotation(rotation);
        }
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

    /// <summary>
    /// Sets every car's numbers, not just the player's. Opponents get the body's own acceleration,
    /// or the upgraded value when there is no current body.
    /// </summary>
    public void UpdatePlayerProperty()
    {
        vehicleDataBase.GetCurrentUserVehicleProperty(out int maxSpeed, out int acceleration, out _);
        ApplyGridStats(carActors, maxSpeed, acceleration, currentBodyData?.acceleration ?? acceleration);
    }

    /// <summary>
    /// The race's numbers from the player's car: its upgraded top speed and acceleration; the computer cars
    /// get 1.15 times that top speed and the body's acceleration without upgrades.
    /// </summary>
    public static void ApplyGridStats(IReadOnlyList<CarActor> carActors, int maxSpeed, int acceleration, int baseAcceleration)
    {
        float top = VehicleUpgradeUtility.KmphSpeed_To_physicsSpeed * maxSpeed;
        foreach (var car in carActors)
        {
            if (car.isPlayer)
            {
                car.vehicleMovement.maxSpeed = top;
                // The player's boost gets a further 10 percent that opponents do not.
                car.wheelVehicle.boostForce = VehicleUpgradeUtility.Acc_To_Boost(acceleration) * 1.1f;
                car.wheelVehicle.diffGearing = VehicleUpgradeUtility.Acc_To_DiffGearing(acceleration);
            }
            else
            {
                // Only an AICarController takes the raised top speed; any other opponent keeps its
                // own but still gets the boost and gearing below.
                if (car is AICarController ai) ai.SetMaxSpeed(top * 1.15f);
                car.wheelVehicle.boostForce = VehicleUpgradeUtility.Acc_To_Boost(baseAcceleration);
                car.wheelVehicle.diffGearing = VehicleUpgradeUtility.Acc_To_DiffGearing(baseAcceleration);
            }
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

    public OpponentPartsDraw(VehicleDataBase catalogue, VehicleBodyData playerBody, WheelData playerWheel, ColorData playerColor)
    {
        // The lists are copies, so taking parts out of the pools leaves the catalogue whole for
        // the next grid.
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

    /// <summary>
    /// Returns null on an empty pool, which Next turns into the player's part.
    /// </summary>
    static T Take<T>(List<T> pool, bool remove) where T : class
    {
        if (pool.Count == 0) return null;
        int i = Rng.Range(0, pool.Count);
        var item = pool[i];
        if (remove) pool.RemoveAt(i);
        return item;
    }
}
