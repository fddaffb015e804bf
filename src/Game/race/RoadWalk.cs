using System.Numerics;

namespace Splinerush.Game.Race;

/// <summary>
/// Walks along the road point array. Forward walks never pass a spline's second-to-last sample:
/// there they go on in a straight line, so a car approaching a gap aims across it.
/// </summary>
public static class RoadWalk
{
    public static void Forward(RoadPoint[] points, int pointIndex, float distance, out Vector3 position, out Quaternion rotation)
    {
        int last = points.Length - 1;
        int i = Math.Clamp(pointIndex, 0, Math.Max(last - 1, 0));
        float r = distance;
        while (true)
        {
            ref readonly var p = ref points[i];
            if (p.distanceToNext >= r || p.semilast || i + 1 >= last) break;
            r -= p.distanceToNext;
            i++;
        }
        ref readonly var a = ref points[i];
        position = a.position + a.directionToNext * r;
        if (i >= last) { rotation = a.rotation; return; }
        rotation = Slerp(a.rotation, points[i + 1].rotation, a.distanceToNext, r);
    }

    public static Vector3 ForwardPosition(RoadPoint[] points, int pointIndex, float distance)
    {
        Forward(points, pointIndex, distance, out var p, out _);
        return p;
    }

    public static Quaternion ForwardRotation(RoadPoint[] points, int pointIndex, float distance)
    {
        Forward(points, pointIndex, distance, out _, out var q);
        return q;
    }

    /// <summary>
    /// Measures back from <paramref name="pointIndex"/> along the segments ending there. A negative
    /// distance gives a point ahead of it on the line of the segment that ends there.
    /// </summary>
    public static void Backward(RoadPoint[] points, int pointIndex, float distance, out Vector3 position, out Quaternion rotation)
    {
        int last = points.Length - 1;
        if (last < 1) { position = points[0].position; rotation = points[0].rotation; return; }
        int n = Math.Clamp(pointIndex - 1, 0, last - 1);
        float r = distance;
        while (points[n].distanceToNext < r && n > 0)
        {
            r -= points[n].distanceToNext;
            n--;
        }
        ref readonly var a = ref points[n];
        if (a.distanceToNext <= 1e-5f) { position = a.position; rotation = a.rotation; return; }
        float t = 1f - r / a.distanceToNext;
        if (n == 0 && t < 0f) t = 0f; // never before road point 0
        position = a.position + a.directionToNext * (a.distanceToNext * t);
        rotation = Quaternion.Slerp(a.rotation, points[n + 1].rotation, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>Rotation r metres into a segment; a zero-length segment keeps its start rotation.</summary>
    static Quaternion Slerp(Quaternion from, Quaternion to, float segmentLength, float r)
    {
        if (segmentLength <= 1e-5f) return from;
        return Quaternion.Slerp(from, to, Math.Clamp(r / segmentLength, 0f, 1f));
    }
}
