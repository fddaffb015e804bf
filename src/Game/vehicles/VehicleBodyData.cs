using System.Text.Json.Serialization;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>One car body of the catalogue; <see cref="name"/> is its id ("bd_" plus a number).</summary>
public sealed class VehicleBodyData
{
    public string name = "";
    /// <summary>Model label; the game never reads it.</summary>
    public string model = "model";
    /// <summary>Base top speed in the game's km/h units.</summary>
    public int maxSpeed;
    public int acceleration;
    public int handling;
    public UnlockCost unlockCost = new();
    /// <summary>What the mesh builder makes of this body.</summary>
    public BodyShape shape = new();

    /// <summary>Garage button picture; made at run time, not stored.</summary>
    [JsonIgnore] public Sprite iconSprite;
    /// <summary>The body template the car assembly builds from; made at run time, not stored.</summary>
    [JsonIgnore] public VehicleBody vehicleBody;

    public override string ToString() => name;
}

/// <summary>The silhouette families a body mesh is built from.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<BodySilhouette>))]
public enum BodySilhouette
{
    SportsCoupe, MuscleCar, Pickup, Buggy, Van, OpenWheelRacer, Hatchback, Roadster, Suv, Supercar, Rally, Wagon,
}

/// <summary>
/// Proportions of a body in metres (x across, y up, z forward, origin on the ground under the body's centre).
/// The lower hull is a box with tapered nose and tail; the cabin sits on it.
/// </summary>
public sealed class BodyShape
{
    public BodySilhouette kind = BodySilhouette.SportsCoupe;
    public float length = 4.2f;
    public float width = 1.9f;
    /// <summary>Height of the lower hull above its underside.</summary>
    public float hullHeight = 0.55f;
    public float groundClearance = 0.18f;
    /// <summary>How far the nose top drops (0 flat, 1 down to the underside).</summary>
    public float noseDrop = 0.35f;
    public float tailDrop = 0.15f;
    public float cabinLength = 1.9f;
    public float cabinHeight = 0.5f;
    /// <summary>Cabin centre along z from the body centre (negative: towards the tail).</summary>
    public float cabinOffset = -0.2f;
    /// <summary>Roof width as a fraction of the cabin's base width.</summary>
    public float roofTaper = 0.75f;
    /// <summary>Distance between front and rear axles.</summary>
    public float wheelBase = 2.6f;
    /// <summary>Distance between left and right wheel centres.</summary>
    public float track = 1.7f;
    /// <summary>Wheel radius the body's arches are made for.</summary>
    public float wheelRadius = 0.34f;
    /// <summary>Open cargo bed behind the cabin (pickups), as a fraction of the length.</summary>
    public float bedLength;
    /// <summary>Wheels stand outside the hull (buggies, open-wheel racers).</summary>
    public bool exposedWheels;
}
