using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;

namespace Splinerush.Game.Tests.Levels.Authoring;

/// <summary>Finishes a designed road into a level: start and finish arches, checkpoints on straights, scenery off the road.</summary>
static class LevelComposer
{
    public const float StartDistance = 50f;
    public const float MinCheckpointGap = 150f, MaxCheckpointGap = 300f;

    public static LevelFile Compose(RoadDesigner d, int seed)
    {
        var level = d.level;
        level.start = new RoadMark(0, StartDistance);
        var bare = LevelBuild.From(level, level.name);

        ChooseCheckpoints(d, bare);
        level.props.Add(new PropDef { kind = PropKinds.Arch, at = new RoadMark(0, StartDistance), id = null });
        level.props.Add(new PropDef { kind = PropKinds.Arch, at = level.finish });
        Scatter(level, bare, new Random(seed));
        Celebration(level, bare);
        return level;
    }

    static bool IsDeadly(ObstacleDef o) => o.kind is ObstacleKinds.Saw or ObstacleKinds.WreckingBall || (o.deadly && o.kind is ObstacleKinds.RotatingBar or ObstacleKinds.Spinner or ObstacleKinds.Turbine);

    static void ChooseCheckpoints(RoadDesigner d, LevelBuild bare)
    {
        var level = d.level;
        var danger = level.obstacles.Where(IsDeadly).Select(o => bare.Resolve(o.at, "o").progress).ToList();
        danger.AddRange(level.piles.Select(p => bare.Resolve(p.at, "p").progress));
        var ramps = d.rampEnds.Select(r => bare.Resolve(r, "r").progress).ToList();
        float finish = bare.Resolve(level.finish, "f").progress;
        var start = bare.Resolve(level.start, "s");
        level.checkpoints.Clear();
        level.checkpoints.Add(level.start);
        float last = start.progress;
        var candidates = d.straights.Select(m => (mark: m, at: bare.Resolve(m, "c").progress)).OrderBy(c => c.at).ToList();
        for (int i = 0; i < candidates.Count; i++)
        {
            var (mark, at) = candidates[i];
            if (at - last < MinCheckpointGap || at > finish - 60f) continue;
            if (danger.Any(p => p > at - 10f && p < at + 45f)) continue;
            if (ramps.Any(r => r > at && r < at + 110f)) continue; // respawned cars need a run-up to clear the gap
            // Take the furthest suitable candidate before the gap grows too long.
            int best = i;
            for (int j = i + 1; j < candidates.Count && candidates[j].at - last <= MaxCheckpointGap; j++)
            {
                var cj = candidates[j].at;
                if (cj > finish - 60f || danger.Any(p => p > cj - 10f && p < cj + 45f) || ramps.Any(r => r > cj && r < cj + 110f)) continue;
                if (cj - last <= 240f) best = j;
            }
            level.checkpoints.Add(candidates[best].mark);
            last = candidates[best].at;
            i = best;
        }
        // Where straights were too far apart, a checkpoint on a hill or a curve near the middle of the stretch.
        var fallbacks = d.fallbacks.Select(m => (mark: m, at: bare.Resolve(m, "c").progress))
            .Where(c => c.at < finish - 60f && !danger.Any(p => p > c.at - 10f && p < c.at + 45f) && !ramps.Any(r => r > c.at && r < c.at + 110f)).ToList();
        for (int guard = 0; guard < 50; guard++)
        {
            var at = level.checkpoints.Select(c => bare.Resolve(c, "c").progress).ToList();
            int gap = -1;
            for (int i = 1; i <= at.Count; i++)
            {
                float end = i < at.Count ? at[i] : finish;
                if (end - at[i - 1] > (i < at.Count ? MaxCheckpointGap : 400f)) { gap = i; break; }
            }
            if (gap < 0) break;
            float from = at[gap - 1], to = gap < at.Count ? at[gap] : finish, mid = (from + to) * 0.5f;
            var pick = fallbacks.Where(c => c.at - from >= 140f && to - c.at >= 140f)
                .OrderBy(c => MathF.Abs(c.at - mid)).FirstOrDefault();
            if (pick.mark == null) break;
            level.checkpoints.Insert(gap, pick.mark);
        }
    }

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

    /// <summary>
    /// Flags beside the finish stay hidden until the first car passes a trigger across the road 250 m
    /// before it; an occluder raises them too once the camera comes near, whoever is ahead.
    /// </summary>
    static void Celebration(LevelFile level, LevelBuild bare)
    {
        var finish = bare.Resolve(level.finish, "finish");
        var right = Vector3.Normalize(new Vector3(finish.Right.X, 0f, finish.Right.Z));
        var forward = Vector3.Normalize(new Vector3(Vector3.Transform(Vector3.UnitZ, finish.rotation).X, 0f, Vector3.Transform(Vector3.UnitZ, finish.rotation).Z));
        float edge = Edge(bare.laterals[finish.spline]) + Clearance(PropKinds.Flag) + 1.5f;
        var ids = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var p = new Vector3(finish.position.X, 0f, finish.position.Z) + right * side * edge + forward * (-24f + (i / 2) * 12f);
            if (!Clear(bare, p, PropKinds.Flag, 0.3f)) continue;
            string id = "finishFlag" + i;
            ids.Add(id);
            level.props.Add(new PropDef { kind = PropKinds.Flag, id = id, position = R(p), yaw = YawFacing(forward), hidden = true });
        }
        if (ids.Count == 0) return;
        int s = level.finish.spline;
        var before = new RoadMark(s, level.finish.distance - 250f);
        if (before.distance < 0f) // the finish spline is short: find the place on the road 250 m back
        {
            int k = finish.roadPointIndex;
            while (k > 0 && bare.roadPoints[k].progress > finish.progress - 250f) k--;
            int sp = bare.roadPoints[k].lateralIndex;
            var first = Array.FindIndex(bare.roadPoints, r => r.lateralIndex == sp);
            before = new RoadMark(sp, bare.samples[sp][k - first].distance);
        }
        var lat = bare.laterals[before.spline];
        level.rendererTriggers.Add(new RendererTriggerDef
        {
            at = before, size = new Vector3((lat.IsArc ? lat.radius : lat.maxOffset + 3f) * 2f, lat.IsArc ? lat.radius * 2f : 8f, 4f),
            renderersEnabled = new List<string>(ids),
        });
        level.occluders.Add(new OccluderDef { at = level.finish, radius = 150f, onEnterEnabled = true, onEnterRenderers = new List<string>(ids) });
    }

    static void Scatter(LevelFile level, LevelBuild bare, Random rnd)
    {
        var palette = Palettes[level.theme];
        float total = palette.Sum(p => p.weight);
        var pts = bare.roadPoints;
        int every = 10;
        bool lamps = level.theme is LevelThemes.Night or LevelThemes.Sunset;
        for (int i = 0; i < pts.Length; i += every)
        {
            var rp = pts[i];
            var right = Vector3.Normalize(new Vector3(Vector3.Transform(Vector3.UnitX, rp.rotation).X, 0f, Vector3.Transform(Vector3.UnitX, rp.rotation).Z));
            var ground = new Vector3(rp.position.X, 0f, rp.position.Z);
            float edge = Edge(bare.laterals[rp.lateralIndex]);
            foreach (float side in new[] { -1f, 1f })
            {
                if (lamps && i % 20 == 0 && !bare.laterals[rp.lateralIndex].IsArc && rp.position.Y < 1.5f)
                {
                    var lp = ground + right * side * (edge + Clearance(PropKinds.Lamp) + 0.5f);
                    if (Clear(bare, lp, PropKinds.Lamp, 0.3f)) level.props.Add(new PropDef { kind = PropKinds.Lamp, position = R(lp), yaw = YawFacing(right * -side) });
                }
                if (rnd.NextDouble() < 0.25) continue;
                string kind = Pick(palette, total, rnd);
                float clearance = Clearance(kind);
                float dist = edge + clearance + 1f + (float)(rnd.NextDouble() * rnd.NextDouble()) * 70f;
                var p = ground + right * side * dist + new Vector3((float)rnd.NextDouble() * 6f - 3f, 0f, (float)rnd.NextDouble() * 6f - 3f);
                if (!Clear(bare, p, kind, 1f)) continue;
                level.props.Add(new PropDef { kind = kind, position = R(p), yaw = MathF.Round((float)rnd.NextDouble() * 360f), scale = MathF.Round(0.8f + (float)rnd.NextDouble() * 0.5f, 2) });
            }
        }
    }

    static float YawFacing(Vector3 dir) => MathF.Round(90f - MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);

    static Vector3 R(Vector3 v) => new(MathF.Round(v.X, 1), MathF.Round(v.Y, 1), MathF.Round(v.Z, 1));

    static string Pick((string kind, float weight)[] palette, float total, Random rnd)
    {
        double x = rnd.NextDouble() * total;
        foreach (var (kind, w) in palette) { if (x < w) return kind; x -= w; }
        return palette[^1].kind;
    }
}
