using System.Text.Json.Serialization;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>One spoiler; addressed by its index in the game manager's list, index 0 being "no spoiler".</summary>
public sealed class SpoilerData
{
    public string name = "";
    public UnlockCost unlockCost = new();
    /// <summary>This entry is the choice of no spoiler.</summary>
    public bool none;
    public SpoilerShape shape = new();

    [JsonIgnore] public Sprite iconSprite;
    [JsonIgnore] public SceneObject spoilerTemplate;

    public override string ToString() => name;
}

/// <summary>Proportions of a rear wing in metres.</summary>
public sealed class SpoilerShape
{
    /// <summary>"lip", "wing", "duck", "gt" or "twin".</summary>
    public string style = "wing";
    public float width = 1.5f;
    /// <summary>Depth of the wing blade front to back.</summary>
    public float chord = 0.3f;
    /// <summary>Height of the blade above the mounting point.</summary>
    public float height = 0.3f;
    /// <summary>Blade tilt in degrees, nose down.</summary>
    public float angle = 8f;
}
