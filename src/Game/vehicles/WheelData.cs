using System.Text.Json.Serialization;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;

namespace Splinerush.Game.Vehicles;

/// <summary>One wheel set of the catalogue; <see cref="name"/> is its id ("w_" plus a number).</summary>
public sealed class WheelData
{
    public string name = "";
    public UnlockCost unlockCost = new();
    public WheelShape shape = new();

    [JsonIgnore] public Sprite iconSprite;
    /// <summary>The wheel template (suspension, collider, model) the assembly clones; made at run time.</summary>
    [JsonIgnore] public WheelSuspension wheel;

    public override string ToString() => name;
}

/// <summary>Look of a wheel: tyre and rim proportions in metres, rim style and colours.</summary>
public sealed class WheelShape
{
    public float radius = 0.34f;
    public float width = 0.24f;
    /// <summary>Rim radius as a fraction of the wheel radius.</summary>
    public float rimRatio = 0.62f;
    public int spokes = 5;
    /// <summary>"spokes", "disc", "mesh", "star" or "offroad".</summary>
    public string style = "spokes";
    public Color rimColor = new(0.8f, 0.8f, 0.82f);
    public Color tyreColor = new(0.1f, 0.1f, 0.1f);
}
