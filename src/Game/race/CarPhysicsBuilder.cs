using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>What <see cref="CarPhysicsBuilder.Build"/> put on a car.</summary>
public sealed class CarPhysicsParts
{
    public Rigidbody rigidbody;
    public BoxCollider bodyCollider;
    public WheelCollider[] wheels;
    public WheelVehicle wheelVehicle;
    public VehicleMovement vehicleMovement;
    public Transform centerOfMass;
}

/// <summary>Puts a rigid body, a body box, wheel colliders, the drive train and the road movement on a car object.</summary>
public static class CarPhysicsBuilder
{
    public static CarPhysicsParts Build(SceneObject car, CarPhysicsAsset asset)
    {
        var parts = new CarPhysicsParts();
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = asset.mass;
        rb.useGravity = false; // the road movement pulls the car toward the road itself
        rb.angularDrag = asset.angularDrag;
        parts.rigidbody = rb;

        var com = new SceneObject("CenterOfMass", car.transform);
        com.transform.LocalPosition = asset.centerOfMass;
        parts.centerOfMass = com.transform;

        var bodyObj = new SceneObject("Body", car.transform) { tag = car.tag };
        var box = bodyObj.AddComponent<BoxCollider>();
        box.size = asset.bodySize;
        box.center = asset.bodyCenter;
        box.friction = asset.bodyFriction;
        parts.bodyCollider = box;

        int roadMask = 1 << RoadLayer.Ensure();
        parts.wheels = new WheelCollider[asset.wheelPositions.Length];
        for (int i = 0; i < parts.wheels.Length; i++)
        {
            var wo = new SceneObject("Wheel" + i, car.transform) { tag = car.tag };
            wo.transform.LocalPosition = asset.wheelPositions[i];
            var w = wo.AddComponent<WheelCollider>();
            w.radius = asset.wheelRadius;
            w.mass = asset.wheelMass;
            w.suspensionDistance = asset.suspensionDistance;
            w.suspensionSpring = new JointSpring(asset.spring, asset.damper, asset.targetPosition);
            w.forwardFriction = asset.forwardFriction;
            w.sidewaysFriction = asset.sidewaysFriction;
            w.groundMask = roadMask;
            parts.wheels[i] = w;
        }

        var wv = car.AddComponent<WheelVehicle>();
        wv.driveWheel = parts.wheels;
        var turn = new WheelCollider[Math.Min(asset.steeredWheels, parts.wheels.Length)];
        Array.Copy(parts.wheels, turn, turn.Length);
        wv.turnWheel = turn;
        wv.SetCenterOfMass(com.transform);
        foreach (var w in parts.wheels) w.motorTorque = 0.001f;
        parts.wheelVehicle = wv;

        var vm = car.AddComponent<VehicleMovement>();
        vm.vehicle = wv;
        vm.targetRigidbody = rb;
        parts.vehicleMovement = vm;
        return parts;
    }

    /// <summary>
    /// Only the rigid body, the drive train and the road movement: the body and the wheels come from the
    /// vehicle constructor, which also sets the centre of mass.
    /// </summary>
    public static CarPhysicsParts BuildDriveTrain(SceneObject car, CarPhysicsAsset asset)
    {
        var parts = new CarPhysicsParts();
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = asset.mass;
        rb.useGravity = false;
        rb.angularDrag = asset.angularDrag;
        parts.rigidbody = rb;
        parts.wheels = Array.Empty<WheelCollider>();

        var wv = car.AddComponent<WheelVehicle>();
        parts.wheelVehicle = wv;
        var vm = car.AddComponent<VehicleMovement>();
        vm.vehicle = wv;
        vm.targetRigidbody = rb;
        parts.vehicleMovement = vm;
        return parts;
    }
}
