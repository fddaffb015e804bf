using System.Text.Json.Serialization;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>One paint colour of the catalogue; <see cref="name"/> is its id ("c_" plus a number).</summary>
public sealed class ColorData
{
    public string name = "";
    public Color color = Color.white;
    public UnlockCost unlockCost = new();

    [JsonIgnore] public Sprite iconSprite;

    public override string ToString() => name;
}
