using System.Numerics;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;

namespace Splinerush.Game.Levels;

/// <summary>
/// A level as it is stored: the road splines with their cross-sections, places on the road (start,
/// finish, checkpoints, obstacles, piles, occluders, renderer triggers), scenery props and a theme.
/// Places on the road are a spline index and metres along that spline; the loader turns them into
/// road point indices and progress, so they always agree with the road.
/// </summary>
public sealed class LevelFile
{
    public const int CurrentFormat = 1;

    public int format = CurrentFormat;
    public string name = "";
    /// <summary>The look: "day", "desert", "snow", "night", "sunset".</summary>
    public string theme = LevelThemes.Day;
    /// <summary>The camera clears to its background colour instead of drawing a sky.</summary>
    public bool noSkybox;
    /// <summary>Metres between road samples.</summary>
    public float sampleSpacing = 1.5f;
    /// <summary>Straight walled road past the last sample, for finished cars that no longer follow the road.</summary>
    public float runOff = 200f;
    public List<SplineDef> splines = new();
    public RoadMark start = new();
    public RoadMark finish = new();
    public List<RoadMark> checkpoints = new();
    public List<ObstacleDef> obstacles = new();
    public List<PileDef> piles = new();
    public List<OccluderDef> occluders = new();
    public List<RendererTriggerDef> rendererTriggers = new();
    public List<PropDef> props = new();
    /// <summary>Strips across the road that push a car forward; none when left out.</summary>
    public List<BoostPadDef> boostPads;
    /// <summary>Target times; a file without them gets them from its length at load.</summary>
    public LevelMedals medals;

    /// <summary>Metres of road from the start mark to the finish mark along the control points (close to the sampled road).</summary>
    public float RaceLength()
    {
        float At(RoadMark m)
        {
            if (m == null || splines == null) return 0f;
            float before = 0f;
            for (int i = 0; i < m.spline && i < splines.Count; i++) before += PolylineLength(splines[i]);
            return before + m.distance;
        }
        return MathF.Max(0f, At(finish) - At(start));
    }

    static float PolylineLength(SplineDef s)
    {
        float sum = 0f;
        if (s?.points == null) return 0f;
        for (int i = 1; i < s.points.Count; i++)
            if (s.points[i] != null && s.points[i - 1] != null) sum += Vector3.Distance(s.points[i].position, s.points[i - 1].position);
        return sum;
    }
}

/// <summary>One spline of the road in driving order.</summary>
public sealed class SplineDef
{
    public string name = "";
    public List<ControlPointDef> points = new();
    public RoadLateral lateral = new(6f);
    /// <summary>Low barriers along both edges (outside of fast curves, the run-off).</summary>
    public bool walls;
    /// <summary>
    /// On a half-pipe: close it over the top into a tube. Only the look: cars keep to the band, which
    /// stays within a quarter turn of the bottom, where the road-following can tell one side from the other.
    /// </summary>
    public bool tube;
}

/// <summary>A control point in world space; banking by an up vector or a roll in degrees (positive raises the right edge).</summary>
public sealed class ControlPointDef
{
    public Vector3 position;
    /// <summary>None means world up.</summary>
    public Vector3? up;
    public float roll;

    public ControlPointDef() { }
    public ControlPointDef(Vector3 position, float roll = 0f) { this.position = position; this.roll = roll; }
}

/// <summary>A place on the road: a spline, metres along it, metres to the right of its centre line.</summary>
public sealed class RoadMark
{
    public int spline;
    public float distance;
    public float lateral;

    public RoadMark() { }
    public RoadMark(int spline, float distance, float lateral = 0f) { this.spline = spline; this.distance = distance; this.lateral = lateral; }
}

/// <summary>Every moving obstacle; which fields matter depends on <see cref="kind"/> (see <see cref="ObstacleKinds"/>).</summary>
public sealed class ObstacleDef
{
    public string kind = ObstacleKinds.Saw;
    public RoadMark at = new();
    /// <summary>Touching it destroys a car (the saw and the ball always do).</summary>
    public bool deadly = true;

    // sliding saw
    public float lateralOffset = 4f;
    public float startLateral = 4f;
    public float speed = 1f;
    /// <summary>Saw blade, ball or hub radius.</summary>
    public float radius = 0.6f;

    // wrecking ball
    public float maxAngle = 30f;
    public float angularSpeed = 1f;
    public float startAngle = 30f;
    public float rope = 7f;

    // movers: turbine (degrees a second), rotating bars (axis flags), snowman (start delay)
    public float length = 8f;
    public float height = 1f;
    public bool x, y = true, z;
    public bool local;
    public float time_delay;
}

public static class ObstacleKinds
{
    public const string Saw = "saw";
    public const string WreckingBall = "wreckingBall";
    public const string Turbine = "turbine";
    /// <summary>A bar turning about one axis, local or world angles.</summary>
    public const string RotatingBar = "rotatingBar";
    /// <summary>A bar turning about one axis in world angles.</summary>
    public const string Spinner = "spinner";
    /// <summary>A sign turning about the world's up at a fixed rate.</summary>
    public const string Rotator = "rotator";
    public const string SnowMan = "snowman";

    public static readonly string[] All = { Saw, WreckingBall, Turbine, RotatingBar, Spinner, Rotator, SnowMan };
}

/// <summary>A boost pad: <see cref="length"/> metres of road from its mark, the whole band wide; a push of <see cref="speed"/> m/s.</summary>
public sealed class BoostPadDef
{
    public RoadMark at = new();
    public float length = 14f;
    public float speed = 10f;
}

/// <summary>A pile of loose boxes across the road that scatters when a car drives in.</summary>
public sealed class PileDef
{
    public RoadMark at = new();
    public int rows = 2;
    public int columns = 6;
    public float boxSize = 1f;
    public float mass = 15f;
}

/// <summary>Switches named props' renderers on or off when the camera comes within <see cref="radius"/>, and when it leaves.</summary>
public sealed class OccluderDef
{
    public RoadMark at = new();
    public float radius = 60f;
    public bool onEnterEnabled = true;
    public List<string> onEnterRenderers = new();
    public bool onExitEnabled;
    public List<string> onExitRenderers = new();
}

/// <summary>A volume across the road: the first thing to enter switches named props' renderers.</summary>
public sealed class RendererTriggerDef
{
    public RoadMark at = new();
    public Vector3 size = new(20f, 8f, 4f);
    public List<string> renderersEnabled = new();
    public List<string> renderersDisabled = new();
}

/// <summary>A piece of scenery (see <see cref="PropKinds"/>). Props with an id get their own renderer.</summary>
public sealed class PropDef
{
    public string kind = PropKinds.Tree;
    public string id;
    public Vector3 position;
    /// <summary>Turn about world up, degrees.</summary>
    public float yaw;
    public float scale = 1f;
    /// <summary>Props that span the road (arches) follow the road at this place instead of a position.</summary>
    public RoadMark at;
    /// <summary>Starts hidden (shown later by an occluder or trigger).</summary>
    public bool hidden;
}

public static class PropKinds
{
    public const string Tree = "tree", Pine = "pine", Palm = "palm", Bush = "bush", Rock = "rock", Cactus = "cactus",
        SnowmanFigure = "snowmanFigure", Building = "building", Tower = "tower", Lamp = "lamp", Arch = "arch", Flag = "flag",
        Billboard = "billboard", Hut = "hut", Mesa = "mesa";

    public static readonly string[] All = { Tree, Pine, Palm, Bush, Rock, Cactus, SnowmanFigure, Building, Tower, Lamp, Arch, Flag, Billboard, Hut, Mesa };
    /// <summary>Kinds that stand over the road on purpose.</summary>
    public static bool SpansRoad(string kind) => kind == Arch;
}
