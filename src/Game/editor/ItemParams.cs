/*
 * Gives each kind of road item a table of adjustable numbers, each with a getter and setter that
 * work on the item passed in. Of picks the table from the item's runtime type and, for obstacles,
 * its kind. The tables are static and hold no item state, so one table serves all items of its
 * kind.
 */
using Splinerush.Game.Levels;

namespace Splinerush.Game.Editor;

/// <summary>The parameters of an item the toolbar can change, with the step one press moves them; the loader's limits still decide.</summary>
public static class ItemParams
{
    public readonly record struct Param(string name, float step, Func<object, float> get, Action<object, float> set);

    /// <summary>
    /// The casts throw on anything but an ObstacleDef, so use these entries only with the item
    /// given to Of.
    /// </summary>
    static Param Obstacle(string name, float step, Func<ObstacleDef, float> get, Action<ObstacleDef, float> set) =>
        new(name, step, o => get((ObstacleDef)o), (o, v) => set((ObstacleDef)o, v));

    /// <summary>
    /// Must stay above the tables: static initialisers run in textual order, so a table built
    /// earlier would hold null here.
    /// </summary>
    static readonly Param Lane = new("lane", 0.5f, o => RoadItems.MarkOf(o).lateral, (o, v) => RoadItems.MarkOf(o).lateral = MathF.Round(v, 2));
    /// <summary>
    /// Adding a step toggles the flag: 0 becomes 1 (true), 1 becomes 2 (false). Subtracting only
    /// clears it.
    /// </summary>
    static readonly Param Deadly = Obstacle("deadly", 1f, o => o.deadly ? 1f : 0f, (o, v) => o.deadly = v >= 0.5f && v < 1.5f);

    /// <summary>
    /// Rounding stops 0.1 and 0.05 steps from gathering float error. Narrowing swing from 3 to 2.5
    /// pulls a startLateral of 3 down to 2.5; widening leaves it.
    /// </summary>
    static readonly Param[] Saw =
    [
        Obstacle("speed", 0.1f, o => o.speed, (o, v) => o.speed = MathF.Round(v, 2)),
        Obstacle("swing", 0.5f, o => o.lateralOffset, (o, v) => { o.lateralOffset = MathF.Round(v, 2); o.startLateral = MathF.Min(o.startLateral, o.lateralOffset); }),
        Obstacle("radius", 0.05f, o => o.radius, (o, v) => o.radius = MathF.Round(v, 2)),
        Lane,
    ];
    static readonly Param[] Ball =
    [
        Obstacle("angularSpeed", 0.1f, o => o.angularSpeed, (o, v) => o.angularSpeed = MathF.Round(v, 2)),
        Obstacle("maxAngle", 5f, o => o.maxAngle, (o, v) => o.maxAngle = v),
        Obstacle("rope", 0.5f, o => o.rope, (o, v) => o.rope = v),
        Obstacle("startAngle", 5f, o => o.startAngle, (o, v) => o.startAngle = v),
        Lane,
    ];
    static readonly Param[] Mover =
    [
        Obstacle("speed", 10f, o => o.speed, (o, v) => o.speed = v),
        Obstacle("length", 0.5f, o => o.length, (o, v) => o.length = v),
        Obstacle("height", 0.5f, o => o.height, (o, v) => o.height = v),
        Deadly,
        Lane,
    ];
    static readonly Param[] Snowman = [Obstacle("delay", 0.25f, o => o.time_delay, (o, v) => o.time_delay = v), Deadly, Lane];
    /// <summary>
    /// Counts travel as floats and are rounded back to whole numbers.
    /// </summary>
    static readonly Param[] Pile =
    [
        new("rows", 1f, o => ((PileDef)o).rows, (o, v) => ((PileDef)o).rows = (int)MathF.Round(v)),
        new("columns", 1f, o => ((PileDef)o).columns, (o, v) => ((PileDef)o).columns = (int)MathF.Round(v)),
        Lane,
    ];
    static readonly Param[] Pad =
    [
        new("push", 1f, o => ((BoostPadDef)o).speed, (o, v) => ((BoostPadDef)o).speed = v),
        new("length", 1f, o => ((BoostPadDef)o).length, (o, v) => ((BoostPadDef)o).length = v),
    ];

    /// <summary>
    /// Other obstacle kinds fall through to Mover; null or a RoadMark gets an empty array, not
    /// null.
    /// </summary>
    public static Param[] Of(object item) => item switch
    {
        ObstacleDef { kind: ObstacleKinds.Saw } => Saw,
        ObstacleDef { kind: ObstacleKinds.WreckingBall } => Ball,
        ObstacleDef { kind: ObstacleKinds.SnowMan } => Snowman,
        ObstacleDef => Mover,
        PileDef => Pile,
        BoostPadDef => Pad,
        _ => [],
    };
}
