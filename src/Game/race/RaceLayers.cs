using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>
/// The physics layers the race relies on. Obstacles' solid parts sit on <see cref="ObstacleSolid"/>, which
/// does not collide with <see cref="Protected"/>: a car under shield or nitro drives through them, while
/// the obstacles' trigger volumes (on the default layer) still notice it.
/// </summary>
public static class RaceLayers
{
    public const int Default = 0;
    public const int ObstacleSolid = 9;
    public const int Protected = 12;

    public const string ObstacleSolidName = "Obstacle";
    public const string ProtectedName = "Protected";

    public static int RoadMask => 1 << RoadLayer.Ensure();

    /// <summary>Names the layers and sets the collision matrix; run once when a race scene is built.</summary>
    public static void Configure()
    {
        RoadLayer.Ensure();
        LayerMask.SetLayerName(ObstacleSolid, ObstacleSolidName);
        LayerMask.SetLayerName(Protected, ProtectedName);
        Physics.IgnoreLayerCollision(Protected, ObstacleSolid, true);
    }
}
