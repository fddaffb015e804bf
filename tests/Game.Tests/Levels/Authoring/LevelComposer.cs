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
        level.props.AddRange(SceneryComposer.Scatter(bare, level.theme, seed));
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

    public static float Clearance(string kind) => SceneryComposer.Clearance(kind);
    public static float Edge(RoadLateral lat) => SceneryComposer.Edge(lat);
    public static bool Clear(LevelBuild bare, Vector3 p, string kind, float spare = 0f) => SceneryComposer.Clear(bare, p, kind, spare);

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

    static float YawFacing(Vector3 dir) => SceneryComposer.YawFacing(dir);

    static Vector3 R(Vector3 v) => SceneryComposer.Round(v);
}
