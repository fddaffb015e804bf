using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>
/// The race's starting grid: where each of the eight slots stands behind the start road point, and how a car is
/// put there — its road progress set, its state reset, frozen, and dropped onto the road under it. The session
/// and the headless races place cars through here, so both race from the same grid.
/// </summary>
public static class StartingGrid
{
    /// <summary>Slots the grid has; a larger field (only benches and tests race one) uses <see cref="GridLayout"/>.</summary>
    public const int Slots = 8;

    /// <summary>How far behind the start road point (<paramref name="back"/>) and to its right (<paramref name="side"/>) slot <paramref name="k"/> stands.</summary>
    public static void Slot(int k, out float back, out float side)
    {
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
        if (!multiPlayer) return index;
        if (index == 0) return d;
        if (index == d) return 0;
        return index;
    }

    /// <summary>Where slot <paramref name="slot"/> stands: straight back from the start along its heading.</summary>
    public static Vector3 SlotPosition(RoadPoint start, int slot, out float back)
    {
        Slot(slot, out back, out float side);
        var forward = Vector3.Transform(Vector3.UnitZ, start.rotation);
        var right = Vector3.Transform(Vector3.UnitX, start.rotation);
        return start.position + right * side - forward * back;
    }

    /// <summary>Puts a built car on slot <paramref name="slot"/>, frozen until the race starts.</summary>
    public static void Place(CarActor car, RoadPoint start, int slot)
    {
        var p = SlotPosition(start, slot, out float back);
        var up = Vector3.Transform(Vector3.UnitY, start.rotation);
        car.isAlive = true;
        car.canControl = false;
        car.vehicleMovement.isCameraControl = false;
        car.vehicleMovement.SetStartRotation(start.rotation);
        car.vehicleMovement.progress = start.progress - back;
        car.ResetState();
        var rb = car.Body;
        if (rb != null) rb.constraints = RigidbodyConstraints.FreezeAll;
        SnapToGround(car, p, start.rotation, up);
    }

    /// <summary>Sets the car on the road under <paramref name="position"/>, resting on its wheels.</summary>
    public static void SnapToGround(CarActor car, Vector3 position, Quaternion rotation, Vector3 up)
    {
        var wheels = car.wheelVehicle?.driveWheel;
        float r = wheels != null && wheels.Length > 0 && wheels[0] != null ? wheels[0].radius : 0.35f;
        float e = car.wheelVehicle?.body?.GetContactWheelPointOffset(r) ?? r;
        int mask = LayerMask.GetMask("Road");
        if (Physics.Raycast(position + up * 4f, -up, out var hit, 20f, mask))
        {
            car.SetPosition(hit.point + hit.normal * e);
            car.SetRotation(Mathf.LookRotation(Vector3.Transform(Vector3.UnitZ, rotation), hit.normal));
        }
        else
        {
            car.SetPosition(position + up * e);
            car.SetRotation(rotation);
        }
    }
}
