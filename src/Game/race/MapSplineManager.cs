/*
 * Flattens the level's splines into one array of road points and measures it. Awake publishes the
 * instance through the static current, then runs GeneratePoints, which gathers samples and
 * cross-sections in a first pass and fills in directions, lengths and progress in a second,
 * handing checkpoints their progress on the way. Position queries and the nearest-point search
 * read the finished array, so they need Awake to have run.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Splines;

namespace Splinerush.Game.Race;

/// <summary>
/// The level's road: all spline samples as one array of road points, numbered from the start line,
/// plus one cross-section per spline. Built once when the level's manager is created.
/// </summary>
public class MapSplineManager : Component
{
    public static MapSplineManager current { get; set; }

    public RoadPoint[] roadPoints = Array.Empty<RoadPoint>();
    public RoadLateral[] roadLaterals = Array.Empty<RoadLateral>();
    public float totalLength;
    /// <summary>The level's splines in driving order.</summary>
    public SplinePath[] splineComputers = Array.Empty<SplinePath>();
    /// <summary>Profiles in spline order; read only when <see cref="SplineNew"/> is set.</summary>
    public SplineLateralInfo[] splineInfo = Array.Empty<SplineLateralInfo>();
    public bool SplineNew;

    protected internal override void Awake()
    {
        current = this;
        GeneratePoints();
    }

    public void GeneratePoints()
    {
        var parent = transform.Parent;
        // Searching from the parent, when there is one, also finds a checkpoint manager on a
        // sibling object; with none, the road is built without checkpoints.
        var cpm = (parent != null ? parent.gameObject : gameObject).GetComponentInChildren<CheckPointManager>(includeInactive: true);
        var checkPoints = cpm?.checkPoints ?? Array.Empty<CheckPoint>();

        var points = new List<RoadPoint>();
        var laterals = new List<RoadLateral>();
        var splines = splineComputers ?? Array.Empty<SplinePath>();
        for (int i = 0; i < splines.Length; i++)
        {
            var samples = splines[i].Samples;
            for (int j = 0; j < samples.Length; j++)
            {
                // lateralIndex ties the point to its spline's cross-section. semilast marks the
                // sample before a spline's last: of 5 samples, the one at index 3.
                points.Add(new RoadPoint
                {
                    position = samples[j].position,
                    rotation = samples[j].rotation,
                    lateralIndex = i,
                    semilast = j == samples.Length - 2,
                });
            }
            // A missing profile still adds a blank entry, because skipping it would shift later
            // cross-sections away from their points' lateralIndex.
            if (!SplineNew) laterals.Add(splines[i].GetComponent<SplineLateralInfo>()?.roadData ?? new RoadLateral());
        }
        if (SplineNew)
            foreach (var info in splineInfo ?? Array.Empty<SplineLateralInfo>())
                laterals.Add(info?.roadData ?? new RoadLateral());

        var arr = points.ToArray();
        totalLength = 0f;
        int m = 0;
        for (int k = 0; k < arr.Length - 1; k++)
        {
            var d = arr[k + 1].position - arr[k].position;
            float len = d.Length();
            // Points that coincide get a zero direction, where dividing by their length would give
            // NaN.
            arr[k].directionToNext = len > 0.00001f ? d / len : Vector3.Zero;
            arr[k].distanceToNext = len;
            // Taken before this length is added: gaps of 3 and 4 give progress 0, 3 and finally 7.
            arr[k].progress = totalLength;
            totalLength += len;
            // One cursor serves the whole walk and moves only on a match, so checkpoints must be
            // sorted by ascending roadPointIndex.
            if (m < checkPoints.Length && checkPoints[m] != null && k == checkPoints[m].roadPointIndex)
            {
                checkPoints[m].progress = arr[k].progress;
                m++;
            }
        }
        if (arr.Length > 0)
        {
            ref var lastPoint = ref arr[^1];
            lastPoint.directionToNext = Vector3.UnitZ;
            lastPoint.distanceToNext = 0f;
            lastPoint.progress = totalLength;
        }
        roadPoints = arr;
        roadLaterals = laterals.ToArray();
    }

    public void GetPositionAndRotationForward(int pointIndex, float distance, out Vector3 position, out Quaternion rotation)
        => RoadWalk.Forward(roadPoints, pointIndex, distance, out position, out rotation);

    public void GetPositionAndRotationBackward(int pointIndex, float distance, out Vector3 position, out Quaternion rotation)
        => RoadWalk.Backward(roadPoints, pointIndex, distance, out position, out rotation);

    /// <summary>The road point nearest to a world position (linear scan; for set-up, not per step).</summary>
    public int FindNearestRoadPoint(Vector3 position)
    {
        // Ties keep the lower index, and an empty road gives 0.
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < roadPoints.Length; i++)
        {
            float d = Vector3.DistanceSquared(roadPoints[i].position, position);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
