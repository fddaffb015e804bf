using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Splines;

namespace Splinerush.Game.Race;

/// <summary>Something that stands on the road and remembers which road sample it sits on.</summary>
public class SplineSnap : Component
{
    public int roadPointIndex;
    public int splineIndex;
    public int localIndex;

    /// <summary>The road sample nearest to a world position; all zero when the scene has no spline.</summary>
    public static SnapResult Snap(Vector3 currentPosition)
    {
        var any = FindObjectOfType<SplinePath>();
        if (any == null) return default;
        var splines = SiblingSplines(any);

        int bestSpline = 0; float bestDistance = float.MaxValue; Vector3 projected = default;
        for (int i = 0; i < splines.Count; i++)
        {
            var p = splines[i].Project(currentPosition);
            float d = Vector3.Distance(currentPosition, p.position);
            if (d < bestDistance) { bestDistance = d; bestSpline = i; projected = p.position; }
        }
        int first = 0;
        for (int i = 0; i < bestSpline; i++) first += splines[i].SampleCount;

        var samples = splines[bestSpline].Samples;
        int bestSample = 0; float bestSampleD = float.MaxValue;
        for (int j = 0; j < samples.Length; j++)
        {
            float d = Vector3.DistanceSquared(samples[j].position, projected);
            if (d < bestSampleD) { bestSampleD = d; bestSample = j; }
        }
        if (samples.Length == 0) return new SnapResult { splineIndex = bestSpline, roadPointIndex = first };
        return new SnapResult
        {
            position = samples[bestSample].position,
            rotation = samples[bestSample].rotation,
            localIndex = bestSample,
            splineIndex = bestSpline,
            roadPointIndex = first + bestSample,
        };
    }

    /// <summary>Authoring: moves this object onto the nearest road sample and stores where it is.</summary>
    public void Snap()
    {
        var r = Snap(transform.Position);
        transform.SetPositionAndRotation(r.position, r.rotation);
        roadPointIndex = r.roadPointIndex;
        splineIndex = r.splineIndex;
        localIndex = r.localIndex;
    }

    /// <summary>Orders snapped objects by road point index.</summary>
    public static int Compare(SplineSnap a, SplineSnap b)
        => a.roadPointIndex > b.roadPointIndex ? 1 : a.roadPointIndex < b.roadPointIndex ? -1 : 0;

    /// <summary>The splines that are children of the found spline's parent, in hierarchy order.</summary>
    static List<SplinePath> SiblingSplines(SplinePath any)
    {
        var list = new List<SplinePath>();
        var parent = any.transform.Parent;
        if (parent == null) { list.Add(any); return list; }
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var s = parent.GetChild(i).GetComponent<SplinePath>();
            if (s != null) list.Add(s);
        }
        return list;
    }
}
