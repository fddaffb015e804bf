using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Race;

/// <summary>
/// Makes a complete racing car for a level without the garage: the physics set-up, the body's road
/// collider ("Collider_Road") and shield trigger ("Trigger"), every collider tagged "Car", and the driver.
/// </summary>
public static class RaceCarBuilder
{
    public static T Build<T>(string name, int id, CarPhysicsAsset asset = null, Transform parent = null) where T : CarActor, new()
    {
        asset ??= new CarPhysicsAsset();
        var obj = new SceneObject(name, parent) { tag = CarActor.CarTag };
        obj.SetActive(false); // wake once everything is wired
        var parts = CarPhysicsBuilder.Build(obj, asset);
        parts.bodyCollider.gameObject.name = PlayerCarController.RoadColliderName;

        var trigger = new SceneObject(PlayerCarController.ShieldTriggerName, obj.transform) { tag = CarActor.CarTag };
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = asset.bodySize + new Vector3(0.6f, 0.6f, 0.6f);
        box.center = asset.bodyCenter;
        trigger.SetActive(false);

        var car = obj.AddComponent<T>();
        car.id = id;
        car.vehicleMovement = parts.vehicleMovement;
        car.wheelVehicle = parts.wheelVehicle;
        if (car is PlayerCarController player) player.wheelplayer = parts.wheelVehicle;
        return car;
    }

    /// <summary>
    /// A racing car without body or wheels: rigid body, drive train, movement and driver, ready for the vehicle
    /// constructor (the race set-up builds it from the catalogue). The player's car also gets the spoiler holder.
    /// Left inactive, like <see cref="Build{T}"/>.
    /// </summary>
    public static T BuildBare<T>(string name, int id, CarPhysicsAsset asset = null, Transform parent = null) where T : CarActor, new()
    {
        asset ??= new CarPhysicsAsset();
        var obj = new SceneObject(name, parent) { tag = CarActor.CarTag };
        obj.SetActive(false); // wake once everything is wired
        var parts = CarPhysicsBuilder.BuildDriveTrain(obj, asset);
        var car = obj.AddComponent<T>();
        car.id = id;
        car.isPlayer = car is PlayerCarController;
        car.vehicleMovement = parts.vehicleMovement;
        car.wheelVehicle = parts.wheelVehicle;
        if (car is PlayerCarController player)
        {
            player.wheelplayer = parts.wheelVehicle;
            new SceneObject("Spoiler", obj.transform).AddComponent<Spoiler_Player>();
        }
        return car;
    }

    /// <summary>A bare car (<see cref="BuildBare{T}"/>) given its body, wheels and paint through <paramref name="constructor"/>.</summary>
    public static T BuildAssembled<T>(string name, int id, VehicleConstructor constructor, VehicleBodyData body, WheelData wheel,
                                      ColorData color, CarPhysicsAsset asset = null, Transform parent = null) where T : CarActor, new()
    {
        var car = BuildBare<T>(name, id, asset, parent);
        constructor.vehicleObject = car.gameObject;
        constructor.bodyTemplate = body?.vehicleBody;
        constructor.wheelTemplate = wheel?.wheel;
        constructor.color = color?.color ?? Color.white;
        constructor.Construct();
        return car;
    }
}
