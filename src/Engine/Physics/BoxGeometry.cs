/*
 * Decides whether two oriented boxes are apart by the separating axis theorem: Separated tries the
 * three face axes of each box, then the nine cross products of their edges, and ApartAlong
 * compares the projections on one axis. The first gap found ends the search.
 */
using System.Numerics;

namespace Splinerush.Engine.Physics;

/// <summary>Exact tests on oriented boxes (centre, rotation, half extents), world space.</summary>
internal static class BoxGeometry
{
    /// <summary>True when the two boxes are apart: some axis of the box-box test separates them.</summary>
    public static bool Separated(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb)
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        a[0] = Vector3.Transform(Vector3.UnitX, qa); a[1] = Vector3.Transform(Vector3.UnitY, qa); a[2] = Vector3.Transform(Vector3.UnitZ, qa);
        b[0] = Vector3.Transform(Vector3.UnitX, qb); b[1] = Vector3.Transform(Vector3.UnitY, qb); b[2] = Vector3.Transform(Vector3.UnitZ, qb);
        var d = cb - ca;
        for (int i = 0; i < 3; i++) if (ApartAlong(a[i], d, a, ha, b, hb)) return true;
        for (int i = 0; i < 3; i++) if (ApartAlong(b[i], d, a, ha, b, hb)) return true;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                if (axis.LengthSquared() < 1e-8f) continue; // parallel edges: the face axes have decided
                if (ApartAlong(axis, d, a, ha, b, hb)) return true;
            }
        return false;
    }

    static bool ApartAlong(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> a, Vector3 ha, ReadOnlySpan<Vector3> b, Vector3 hb)
    {
        // Half the box's extent along the axis: an unrotated box with half extents (1,2,3) gives 2
        // on (0,1,0). The axis need not have unit length, since both sides of the comparison scale
        // with it.
        float ra = ha.X * MathF.Abs(Vector3.Dot(a[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(a[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(a[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(b[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(b[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(b[2], axis));
        // Strictly greater, so boxes that just touch are not apart.
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
