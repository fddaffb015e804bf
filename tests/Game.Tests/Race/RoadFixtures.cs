/*
 * Builds roads for tests in two ways. Level assembles a scene with splines, lateral profiles,
 * checkpoints and a MapSplineManager, and switches it on last so the manager works from complete
 * data. Points skips the scene and fills a RoadPoint array directly, for code that takes only the
 * array.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Splines;
using Splinerush.Game.Race;

namespace Splinerush.Game.Tests.Race;

/// <summary>Small roads built from straight splines, for the road model's own tests.</summary>
static class RoadFixtures
{
    /// <summary>A level with straight splines along +z; each given as (start z, end z, spacing).</summary>
    public static (MapSplineManager road, SplinePath[] splines, CheckPoint[] checkPoints) Level(
        (float from, float to, float spacing)[] splines, int[] checkPointRoadPoints = null, RoadLateral[] laterals = null, bool splineNew = false)
    {
        var root = new SceneObject("Level");
        // Kept inactive while components are added and their fields set; activating the root
        // earlier would start them with splines and checkpoints still missing.
        root.SetActive(false);
        var splineRoot = new SceneObject("Splines", root.transform);
        var paths = new SplinePath[splines.Length];
        var infos = new SplineLateralInfo[splines.Length];
        for (int i = 0; i < splines.Length; i++)
        {
            // MovementFixture looks up "Splines" and "Spline0" by name, so these names must stay.
            var o = new SceneObject("Spline" + i, splineRoot.transform);
            var p = o.AddComponent<SplinePath>();
            p.sampleSpacing = splines[i].spacing;
            p.spline = new Spline(new[] { new SplinePoint(new Vector3(0, 0, splines[i].from)), new SplinePoint(new Vector3(0, 0, splines[i].to)) });
            paths[i] = p;
            // Without given laterals, the splines get widths 5, 6, 7 and so on, so a test can tell
            // which profile a road point uses. A given array needs an entry for each spline.
            var lateral = laterals != null ? laterals[i] : new RoadLateral(5f + i);
            if (splineNew)
            {
                var io = new SceneObject("Info" + i, root.transform);
                infos[i] = io.AddComponent<SplineLateralInfo>();
                infos[i].roadData = lateral;
            }
            else o.AddComponent<SplineLateralInfo>().roadData = lateral;
        }
        var cpObj = new SceneObject("CheckPoints", root.transform);
        var cpm = cpObj.AddComponent<CheckPointManager>();
        var cps = (checkPointRoadPoints ?? Array.Empty<int>()).Select((rp, i) =>
        {
            var c = new SceneObject("CP" + i, cpObj.transform).AddComponent<CheckPoint>();
            c.roadPointIndex = rp;
            // Marks the checkpoint as not yet matched: a value still at -1 after activation shows
            // that the road never assigned its progress.
            c.progress = -1f;
            return c;
        }).ToArray();
        cpm.checkPoints = cps;
        var roadObj = new SceneObject("Road", root.transform);
        var road = roadObj.AddComponent<MapSplineManager>();
        road.splineComputers = paths;
        road.SplineNew = splineNew;
        road.splineInfo = splineNew ? infos : Array.Empty<SplineLateralInfo>();
        root.SetActive(true);
        return (road, paths, cps);
    }

    /// <summary>Two 3-sample splines of 2 m each, 1 m apart: z = 0,1,2 then 3,4,5.</summary>
    public static MapSplineManager TwoShortSplines(int[] checkPoints = null)
        => Level(new[] { (0f, 2f, 1f), (3f, 5f, 1f) }, checkPoints).road;

    /// <summary>
    /// Derives direction, length and running progress from the positions; lateralIndex stays 0 for
    /// the caller to set.
    /// </summary>
    public static RoadPoint[] Points(params (Vector3 position, bool semilast)[] items)
    {
        var pts = new RoadPoint[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            pts[i].position = items[i].position;
            pts[i].rotation = Quaternion.Identity;
            pts[i].semilast = items[i].semilast;
        }
        float total = 0f;
        for (int k = 0; k < pts.Length - 1; k++)
        {
            var d = pts[k + 1].position - pts[k].position;
            float l = d.Length();
            // Coincident points get a zero direction, since dividing by a length of 0 would give
            // NaN.
            pts[k].directionToNext = l > 0.00001f ? d / l : Vector3.Zero;
            pts[k].distanceToNext = l;
            pts[k].progress = total;
            total += l;
        }
        // The last point has no next one, so it gets +z as direction, keeps distance 0 and carries
        // the full length as progress.
        pts[^1].directionToNext = Vector3.UnitZ;
        pts[^1].progress = total;
        return pts;
    }
}
