using Splinerush.Game.Levels;
using Splinerush.Game.Race;

namespace Splinerush.Game.Editor;

/// <summary>What the palette puts down: every kind the level format has, with parameters a level author would start from.</summary>
public static class ItemPalette
{
    public const string Pile = "pile", BoostPad = "boostPad", Checkpoint = "checkpoint";

    /// <summary>The obstacle kinds, then the soft pile, the boost pad and the checkpoint.</summary>
    public static readonly string[] Kinds = [.. ObstacleKinds.All, Pile, BoostPad, Checkpoint];

    public static ItemKind KindOf(string entry) => entry switch
    {
        Pile => ItemKind.Pile,
        BoostPad => ItemKind.BoostPad,
        Checkpoint => ItemKind.Checkpoint,
        _ => ItemKind.Obstacle,
    };

    /// <summary>A new item of <paramref name="entry"/> at <paramref name="at"/> on a road <paramref name="band"/> metres wide each side.</summary>
    public static object Make(string entry, RoadMark at, float band)
    {
        var m = new RoadMark(at.spline, at.distance, at.lateral);
        // Beside the road, not on it: the posts of bars, signs and snowmen.
        float post = band + RoadProfile.BandMargin + RoadProfile.KerbWidth + 1.5f;
        return entry switch
        {
            Pile => new PileDef { at = m, rows = 2, columns = Math.Clamp((int)MathF.Round(band), 1, LevelLimits.MaxPileSide) },
            BoostPad => new BoostPadDef { at = m },
            Checkpoint => new RoadMark(m.spline, m.distance),
            ObstacleKinds.Saw => new ObstacleDef { kind = entry, at = m, lateralOffset = MathF.Max(0f, band - 2f), startLateral = MathF.Max(0f, band - 2f), speed = 0.8f, radius = 0.75f },
            ObstacleKinds.WreckingBall => new ObstacleDef { kind = entry, at = m, rope = 7f, maxAngle = 30f, angularSpeed = 1.2f, startAngle = 0f, radius = 1f },
            ObstacleKinds.Turbine => new ObstacleDef { kind = entry, at = m, speed = 60f, length = 10f, height = 5f },
            ObstacleKinds.Spinner or ObstacleKinds.RotatingBar => new ObstacleDef
            {
                kind = entry, at = new RoadMark(m.spline, m.distance, MathF.Sign(m.lateral == 0f ? 1f : m.lateral) * post),
                speed = 90f, length = post * 2f - 2f, height = 5.5f, y = true, local = true, deadly = false,
            },
            ObstacleKinds.Rotator => new ObstacleDef { kind = entry, at = new RoadMark(m.spline, m.distance, MathF.Sign(m.lateral == 0f ? 1f : m.lateral) * (band + 8f)), deadly = false },
            ObstacleKinds.SnowMan => new ObstacleDef { kind = entry, at = new RoadMark(m.spline, m.distance, MathF.Sign(m.lateral == 0f ? 1f : m.lateral) * (post + 0.3f)), time_delay = 1f, deadly = false },
            _ => new ObstacleDef { kind = entry, at = m },
        };
    }
}
