using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;

namespace Splinerush.Game.Levels;

/// <summary>
/// Scenery along a road from a seed: the theme's palette of trees, rocks, huts and signs scattered off both sides,
/// every kind clear of the road by its own margin, lamps along the straights at night and at sunset. The level
/// designs use it; a share code names a run of props by its seed instead of carrying them.
/// </summary>
public static class SceneryComposer
{
    static readonly Dictionary<string, (string kind, float weight)[]> Palettes = new()
    {
        [LevelThemes.Day] = new[] { (PropKinds.Tree, 4f), (PropKinds.Pine, 2f), (PropKinds.Bush, 3f), (PropKinds.Rock, 1.5f), (PropKinds.Hut, 0.3f), (PropKinds.Flag, 0.2f) },
        [LevelThemes.Desert] = new[] { (PropKinds.Cactus, 4f), (PropKinds.Rock, 3f), (PropKinds.Bush, 0.8f), (PropKinds.Mesa, 0.35f), (PropKinds.Hut, 0.2f) },
        [LevelThemes.Snow] = new[] { (PropKinds.Pine, 5f), (PropKinds.Rock, 1.5f), (PropKinds.SnowmanFigure, 0.6f), (PropKinds.Hut, 0.3f), (PropKinds.Bush, 0.5f) },
        [LevelThemes.Night] = new[] { (PropKinds.Building, 3.5f), (PropKinds.Tower, 1.2f), (PropKinds.Tree, 1f), (PropKinds.Bush, 1f), (PropKinds.Billboard, 0.4f) },
        [LevelThemes.Sunset] = new[] { (PropKinds.Palm, 4f), (PropKinds.Bush, 2f), (PropKinds.Rock, 2f), (PropKinds.Hut, 0.5f), (PropKinds.Flag, 0.3f) },
        [LevelThemes.Volcano] = new[] { (PropKinds.Rock, 5f), (PropKinds.Mesa, 0.6f), (PropKinds.Bush, 0.6f), (PropKinds.Pine, 0.5f), (PropKinds.Hut, 0.1f) },
        [LevelThemes.Autumn] = new[] { (PropKinds.Tree, 5f), (PropKinds.Pine, 1.5f), (PropKinds.Bush, 2.5f), (PropKinds.Rock, 1f), (PropKinds.Hut, 0.4f), (PropKinds.Flag, 0.15f) },
    };

    public static bool HasPalette(string theme) => theme != null && Palettes.ContainsKey(theme);

    /// <summary>Clearance from the road's edge each kind needs (tall things further out, off the chase camera's line).</summary>
    public static float Clearance(string kind) => kind switch
    {
        PropKinds.Bush or PropKinds.Rock or PropKinds.Cactus or PropKinds.SnowmanFigure or PropKinds.Lamp or PropKinds.Flag => 4f,
        PropKinds.Tree or PropKinds.Pine or PropKinds.Palm => 6f,
        PropKinds.Hut or PropKinds.Billboard => 12f,
        PropKinds.Building => 22f,
        _ => 45f,
    };

    /// <summary>Half-width of the road's body at a road point: the band, its margin and kerb, or the pipe.</summary>
    public static float Edge(RoadLateral lat) => lat.IsArc ? lat.radius + 1.5f : lat.maxOffset + RoadProfile.BandMargin + RoadProfile.KerbWidth;

    /// <summary>Whether a prop of this kind at p keeps its clearance from every part of the road.</summary>
    public static bool Clear(LevelBuild bare, Vector3 p, string kind, float spare = 0f)
    {
        float need = Clearance(kind) + spare;
        foreach (var rp in bare.roadPoints)
        {
            float dx = rp.position.X - p.X, dz = rp.position.Z - p.Z;
            float edge = Edge(bare.laterals[rp.lateralIndex]) + need;
            if (dx * dx + dz * dz < edge * edge) return false;
        }
        return true;
    }

    /// <summary>The scattered props of <paramref name="bare"/>'s road in the theme of <paramref name="theme"/>, from <paramref name="seed"/>.</summary>
    public static IEnumerable<PropDef> Scatter(LevelBuild bare, string theme, int seed)
    {
        var rnd = new Random(seed);
        var palette = Palettes[theme];
        float total = palette.Sum(p => p.weight);
        var pts = bare.roadPoints;
        const int every = 10;
        bool lamps = theme is LevelThemes.Night or LevelThemes.Sunset;
        for (int i = 0; i < pts.Length; i += every)
        {
            var rp = pts[i];
            var right = Vector3.Normalize(new Vector3(Vector3.Transform(Vector3.UnitX, rp.rotation).X, 0f, Vector3.Transform(Vector3.UnitX, rp.rotation).Z));
            var ground = new Vector3(rp.position.X, 0f, rp.position.Z);
            float edge = Edge(bare.laterals[rp.lateralIndex]);
            for (int s = 0; s < 2; s++)
            {
                float side = s == 0 ? -1f : 1f;
                if (lamps && i % 20 == 0 && !bare.laterals[rp.lateralIndex].IsArc && rp.position.Y < 1.5f)
                {
                    var lp = ground + right * side * (edge + Clearance(PropKinds.Lamp) + 0.5f);
                    if (Clear(bare, lp, PropKinds.Lamp, 0.3f)) yield return new PropDef { kind = PropKinds.Lamp, position = Round(lp), yaw = YawFacing(right * -side) };
                }
                if (rnd.NextDouble() < 0.25) continue;
                string kind = Pick(palette, total, rnd);
                float clearance = Clearance(kind);
                float dist = edge + clearance + 1f + (float)(rnd.NextDouble() * rnd.NextDouble()) * 70f;
                var p = ground + right * side * dist + new Vector3((float)rnd.NextDouble() * 6f - 3f, 0f, (float)rnd.NextDouble() * 6f - 3f);
                if (!Clear(bare, p, kind, 1f)) continue;
                yield return new PropDef { kind = kind, position = Round(p), yaw = MathF.Round((float)rnd.NextDouble() * 360f), scale = MathF.Round(0.8f + (float)rnd.NextDouble() * 0.5f, 2) };
            }
        }
    }

    public static float YawFacing(Vector3 dir) => MathF.Round(90f - MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);

    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 1), MathF.Round(v.Y, 1), MathF.Round(v.Z, 1));

    static string Pick((string kind, float weight)[] palette, float total, Random rnd)
    {
        double x = rnd.NextDouble() * total;
        foreach (var (kind, w) in palette) { if (x < w) return kind; x -= w; }
        return palette[^1].kind;
    }
}
