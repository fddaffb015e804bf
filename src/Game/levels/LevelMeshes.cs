using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;

namespace Splinerush.Game.Levels;

/// <summary>The level's own meshes besides the road surface: centre line, barriers, supports, ground, start and finish lines.</summary>
public static class LevelMeshes
{
    static readonly Color LineWhite = new(0.97f, 0.97f, 0.97f);
    static readonly Color Concrete = Color.FromHex("#B8B4AC"), ConcreteTop = Color.FromHex("#D6D2CA");

    /// <summary>A dashed white centre line on flat splines, a hair above the asphalt.</summary>
    public static void CentreLines(MeshBuilder b, LevelBuild level)
    {
        var pts = level.roadPoints;
        for (int i = 0; i + 2 < pts.Length; i += 2)
        {
            if (pts[i].lateralIndex != pts[i + 2].lateralIndex || level.laterals[pts[i].lateralIndex].IsArc) continue;
            if (((int)(pts[i].progress / 4f) & 1) != 0) continue;
            Strip(b, pts[i], pts[i + 2], -0.15f, 0.15f, 0.03f, LineWhite);
        }
    }

    static void Strip(MeshBuilder b, in RoadPoint p0, in RoadPoint p1, float x0, float x1, float lift, Color c)
    {
        Vector3 At(in RoadPoint p, float x) => p.position + Vector3.Transform(new Vector3(x, lift, 0f), p.rotation);
        var a = At(p0, x0); var bb = At(p0, x1); var cc = At(p1, x1); var d = At(p1, x0);
        b.Quad(a, d, cc, bb, c);
    }

    /// <summary>Striped barriers along both edges of splines that ask for walls.</summary>
    public static Mesh Walls(LevelBuild level)
    {
        var b = new MeshBuilder();
        var white = new Color(0.96f, 0.96f, 0.96f);
        var profile = new[] { new Vector2(-0.25f, 0f), new Vector2(-0.25f, 1.1f), new Vector2(0.25f, 1.1f), new Vector2(0.25f, 0f) };
        for (int s = 0; s < level.file.splines.Count; s++)
        {
            var def = level.file.splines[s];
            if (!def.walls || def.lateral.IsArc) continue;
            var samples = level.samples[s];
            float edge = def.lateral.maxOffset + RoadProfile.BandMargin + RoadProfile.KerbWidth + 0.4f;
            foreach (float side in new[] { -1f, 1f })
            {
                var path = new List<Vector3>(); var ups = new List<Vector3>(); var progress = new List<float>();
                for (int j = 0; j < samples.Length; j += 2)
                {
                    var r = samples[j].rotation;
                    path.Add(samples[j].position + Vector3.Transform(new Vector3(side * edge, 0f, 0f), r));
                    ups.Add(Vector3.Transform(Vector3.UnitY, r));
                    progress.Add(samples[j].distance);
                }
                var wall = level.theme.wall;
                b.Extrude(profile, path, ups, (e, seg) => e < 0 ? white : ((int)(progress[Math.Max(seg, 0)] / 6f) & 1) == 0 ? wall : white, closedProfile: true, capEnds: true);
            }
        }
        var runOff = level.RunOffPoints(out var runOffLaterals);
        if (runOff.Length > 1)
        {
            float edge = runOffLaterals[0].maxOffset + RoadProfile.BandMargin + RoadProfile.KerbWidth + 0.4f;
            foreach (float side in new[] { -1f, 1f })
            {
                var path = runOff.Select(p => p.position + Vector3.Transform(new Vector3(side * edge, 0f, 0f), p.rotation)).ToList();
                var ups = runOff.Select(p => Vector3.Transform(Vector3.UnitY, p.rotation)).ToList();
                var wall = level.theme.wall;
                b.Extrude(profile, path, ups, (e, seg) => e < 0 ? white : (seg / 2 & 1) == 0 ? wall : white, closedProfile: true, capEnds: true);
            }
        }
        return b.ToMesh("Walls");
    }

    static readonly Color TubeInside = Color.FromHex("#A9B8D0"), TubeOutside = Color.FromHex("#D6DCE6"), TubeRib = Color.FromHex("#FFD60A");

    /// <summary>The upper part of tubes: the arc over the driving surface, inside and out, with a bright rib every 12 m.</summary>
    public static Mesh TubeCeilings(LevelBuild level)
    {
        var b = new MeshBuilder();
        for (int s = 0; s < level.file.splines.Count; s++)
        {
            var def = level.file.splines[s];
            var lat = def.lateral;
            if (!def.tube || !lat.IsArc) continue;
            float r = lat.radius;
            // From just past the driven arc's edge over the top to the other side; the road mesh draws the rest.
            float edge = MathF.Min((lat.maxOffset + RoadProfile.ArcMargin) / r, MathF.PI) - 0.02f;
            int spans = Math.Max(6, (int)MathF.Ceiling((2f * MathF.PI - 2f * edge) / (10f * Mathf.Deg2Rad)));
            var inner = new List<Vector2>(); var outer = new List<Vector2>();
            for (int i = 0; i <= spans; i++)
            {
                float phi = edge + (2f * MathF.PI - 2f * edge) * i / spans;
                var v = new Vector2(r * MathF.Sin(phi), -r * MathF.Cos(phi));
                inner.Add(v);
                outer.Add(v * ((r + 0.5f) / r));
            }
            outer.Reverse(); // the inner arc, right to left over the top, faces the axis; the outer faces away
            var samples = level.samples[s];
            var path = new List<Vector3>(); var ups = new List<Vector3>(); var dist = new List<float>();
            for (int j = 0; j < samples.Length; j += 2) { path.Add(samples[j].position); ups.Add(Vector3.Transform(Vector3.UnitY, samples[j].rotation)); dist.Add(samples[j].distance); }
            if (path.Count < 2) continue;
            b.Extrude(inner, path, ups, (e, seg) => ((int)(dist[Math.Max(seg, 0)] / 12f) % 4 == 0) ? TubeRib : TubeInside);
            b.Extrude(outer, path, ups, (e, seg) => TubeOutside);
        }
        return b.ToMesh("TubeCeilings");
    }

    /// <summary>A faceted ground plane under the whole road with a wide margin.</summary>
    public static Mesh Ground(LevelBuild level)
    {
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        foreach (var p in level.roadPoints) { lo = Vector3.Min(lo, p.position); hi = Vector3.Max(hi, p.position); }
        foreach (var p in level.file.props) { lo = Vector3.Min(lo, p.position); hi = Vector3.Max(hi, p.position); }
        const float margin = 600f, cell = 45f;
        float sx = hi.X - lo.X + 2 * margin, sz = hi.Z - lo.Z + 2 * margin;
        int cx = Math.Min(200, (int)(sx / cell)), cz = Math.Min(200, (int)(sz / cell));
        var b = new MeshBuilder();
        var ga = level.theme.groundA; var gb = level.theme.groundB;
        var theme = level.theme;
        float x0 = (lo.X + hi.X) * 0.5f - sx * 0.5f, z0 = (lo.Z + hi.Z) * 0.5f - sz * 0.5f;
        // Coarse road points for the coast line: far from the road the ground is sea.
        var coarse = new List<Vector2>();
        for (int i = 0; i < level.roadPoints.Length; i += 10) coarse.Add(new Vector2(level.roadPoints[i].position.X, level.roadPoints[i].position.Z));
        float sea2 = theme.seaBeyond * theme.seaBeyond;
        b.Plane(new Vector3((lo.X + hi.X) * 0.5f, -0.05f, (lo.Z + hi.Z) * 0.5f), sx, sz, cx, cz, (x, z) =>
        {
            uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            float f = (h & 1023) / 1023f;
            if (theme.seaBeyond > 0f)
            {
                var c = new Vector2(x0 + (x + 0.5f) * sx / cx, z0 + (z + 0.5f) * sz / cz);
                bool sea = true;
                foreach (var p in coarse) if (Vector2.DistanceSquared(p, c) < sea2) { sea = false; break; }
                if (sea) return Color.Lerp(theme.sea, theme.seaDeep, f);
            }
            return Color.Lerp(ga, gb, f);
        });
        return b.ToMesh("Ground");
    }

    /// <summary>
    /// One flat quad a little under the whole ground. Where a host leaves out ground tiles beyond the fog's end
    /// (all fog colour), this shows the same fog colour through the gap instead of the sky.
    /// </summary>
    public static Mesh GroundBelow(LevelBuild level, Mesh ground)
    {
        var b = ground.bounds;
        var mb = new MeshBuilder();
        mb.Plane(new Vector3(b.center.X, b.min.Y - 0.6f, b.center.Z), b.size.X, b.size.Z, 1, 1, (_, _) => level.theme.groundA);
        return mb.ToMesh("GroundBelow");
    }

    /// <summary>Pillars under road that runs above the ground, one every 24 m or so.</summary>
    public static void Supports(MeshBuilder b, LevelBuild level)
    {
        var pts = level.roadPoints;
        int every = Math.Max(1, (int)MathF.Round(24f / level.file.sampleSpacing));
        for (int i = every / 2; i < pts.Length; i += every)
        {
            var lat = level.laterals[pts[i].lateralIndex];
            var up = Vector3.Transform(Vector3.UnitY, pts[i].rotation);
            var bottom = pts[i].position - up * ((lat.IsArc ? lat.radius : 0f) + 0.5f);
            if (lat.IsArc && lat.maxOffset + RoadProfile.ArcMargin >= lat.radius * (MathF.PI - 0.05f))
                bottom = pts[i].position - up * (lat.radius + 0.5f);
            float h = bottom.Y;
            if (h < 1.2f) continue;
            b.Place(new Vector3(bottom.X, 0f, bottom.Z));
            b.Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(1.6f, h, 1.6f), Concrete, ConcreteTop);
        }
        b.transform = Matrix4x4.Identity;
    }

    /// <summary>Chequered lines across the road at the start and the finish.</summary>
    public static void StartAndFinish(MeshBuilder b, LevelBuild level)
    {
        foreach (var m in new[] { level.start, level.finish })
        {
            var lat = level.laterals[m.spline];
            if (lat.IsArc) continue;
            float half = lat.maxOffset + RoadProfile.BandMargin;
            int cells = 12;
            float w = half * 2f / cells;
            var pos = m.position - m.Right * Vector3.Dot(m.position - level.roadPoints[m.roadPointIndex].position, m.Right);
            b.Place(pos, m.rotation, Vector3.One);
            for (int i = 0; i < cells; i++)
                for (int j = 0; j < 2; j++)
                    b.Box(new Vector3(-half + (i + 0.5f) * w, 0.03f, (j - 0.5f) * w), new Vector3(w, 0.02f, w),
                        (i + j) % 2 == 0 ? Color.white : Color.FromHex("#1C1C1E"));
        }
        b.transform = Matrix4x4.Identity;
    }
}
