using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>The physics layer the road surface is on; named on first use when nothing named it yet.</summary>
public static class RoadLayer
{
    public const string Name = "Road";
    /// <summary>Used when the project has not named a layer "Road".</summary>
    public const int DefaultIndex = 8;

    public static int Ensure()
    {
        int layer = LayerMask.NameToLayer(Name);
        if (layer >= 0) return layer;
        if (LayerMask.LayerToName(DefaultIndex) == "") LayerMask.SetLayerName(DefaultIndex, Name);
        return LayerMask.NameToLayer(Name);
    }
}
