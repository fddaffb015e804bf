/*
 * Sweeps a 2D cross-section along the road points to make two separate meshes. Both builders take
 * runs of points from Splines, look up each run's lateral settings and let RoadProfile.Build fill
 * the cross-section and say whether it is a closed ring. BuildCollision then shares vertices
 * between neighbouring quads, while BuildRender first closes the section into a solid outline and
 * gives it to AddRings, which writes four vertices per quad. Nothing is kept between calls; the
 * working lists are local and reused from spline to spline.
 */
using System.Numerics;
using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>
/// Turns the road points and each spline's cross-section into triangle meshes: a collision surface
/// (shared vertices, driving side only) and a flat-shaded render mesh with thickness and kerb stripes.
/// Splines are meshed separately, so a gap between two splines stays open.
/// </summary>
public static class RoadMeshBuilder
{
    /// <summary>Length of one red or white kerb stripe, metres.</summary>
    public const float StripeLength = 3f;
    /// <summary>
    /// Metres between the driven surface and the underside or outer shell; only the render mesh has
    /// it.
    /// </summary>
    const float Thickness = 0.5f;

    public static readonly Color AsphaltColor = new(0.22f, 0.23f, 0.27f);
    public static readonly Color KerbRed = new(0.86f, 0.12f, 0.12f);
    public static readonly Color KerbWhite = new(0.95f, 0.95f, 0.95f);
    public static readonly Color SideColor = new(0.62f, 0.6f, 0.56f);

    /// <summary>
    /// Returns positions and indices only, without normals or colours. Each road point contributes
    /// one row of n vertices, so a vertex's neighbour along the road is always n places further on.
    /// </summary>
    public static RoadMeshData BuildCollision(RoadPoint[] points, RoadLateral[] laterals)
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        var profile = new List<Vector2>();
        var kinds = new List<RoadSurfaceKind>();
        foreach (var (start, end, lateral) in Splines(points))
        {
            // The same two lists serve each spline, so this call has to refill them from empty; n
            // below is taken as this spline's point count.
            bool ring = RoadProfile.Build(Lateral(laterals, lateral), profile, kinds);
            int n = profile.Count;
            // Vertices of earlier splines are already in the list; starting from their count keeps
            // triangles from joining two splines.
            int baseIndex = positions.Count;
            for (int s = start; s <= end; s++)
                for (int j = 0; j < n; j++)
                    positions.Add(points[s].position + Vector3.Transform(new Vector3(profile[j], 0f), points[s].rotation));
            // A ring needs one more span, from its last point back to the first. The modulo below
            // matters only there: with n = 3 and baseIndex 0, s = 1 and j = 2 give a0 = 5, b0 = 3,
            // a1 = 8, b1 = 6.
            int spans = ring ? n : n - 1;
            // Stops one short of the vertex loop above, because each step joins a row to the one
            // after it.
            for (int s = 0; s < end - start; s++)
                for (int j = 0; j < spans; j++)
                {
                    int a0 = baseIndex + s * n + j, b0 = baseIndex + s * n + (j + 1) % n;
                    int a1 = a0 + n, b1 = b0 + n;
                    indices.Add(a0); indices.Add(a1); indices.Add(b0);
                    indices.Add(b0); indices.Add(a1); indices.Add(b1);
                }
        }
        return new RoadMeshData { positions = positions.ToArray(), indices = indices.ToArray() };
    }

    public static RoadMeshData BuildRender(RoadPoint[] points, RoadLateral[] laterals)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var profile = new List<Vector2>();
        var kinds = new List<RoadSurfaceKind>();
        var loop = new List<Vector2>();
        var loopKinds = new List<RoadSurfaceKind>();
        foreach (var (start, end, lateral) in Splines(points))
        {
            var lat = Lateral(laterals, lateral);
            bool ring = RoadProfile.Build(lat, profile, kinds);
            if (ring)
            {
                // Inner ring as driven; the outer shell runs the other way so it faces out.
                AddRings(points, start, end, profile, kinds, true, positions, normals, colors, indices);
                // The shell is a mesh loop of its own here, since inner and outer rings of a
                // closed tube share no edge.
                Shell(profile, lat.radius, loop);
                loopKinds.Clear();
                for (int i = 0; i < loop.Count; i++) loopKinds.Add(RoadSurfaceKind.Side);
                AddRings(points, start, end, loop, loopKinds, true, positions, normals, colors, indices);
                continue;
            }
            loop.Clear(); loopKinds.Clear();
            loop.AddRange(profile); loopKinds.AddRange(kinds);
            if (lat.IsArc)
            {
                // The outer arc is appended in reverse, so the loop runs along the inside, crosses
                // at one edge, returns along the outside and closes at the other edge.
                Shell(profile, lat.radius, out var outer);
                loop.AddRange(outer);
            }
            else
            {
                var first = profile[0]; var last = profile[^1];
                // Last point first, then the first one: the outline goes down one side, back
                // underneath and up the other when the loop closes. A flat profile of n points
                // becomes a loop of n + 2.
                loop.Add(new Vector2(last.X, last.Y - Thickness));
                loop.Add(new Vector2(first.X, first.Y - Thickness));
            }
            while (loopKinds.Count < loop.Count) loopKinds.Add(RoadSurfaceKind.Side);
            AddRings(points, start, end, loop, loopKinds, true, positions, normals, colors, indices);
        }
        return new RoadMeshData { positions = positions.ToArray(), normals = normals.ToArray(), colors = colors.ToArray(), indices = indices.ToArray() };
    }

    /// <summary>Outer ring of a tube: the inner ring pushed out by the thickness, in reverse order.</summary>
    static void Shell(List<Vector2> inner, float radius, List<Vector2> into)
    {
        // The target is emptied before the source is read, so the two must be different lists.
        into.Clear();
        // Scaling is about the profile's origin, so the offset equals Thickness only for points at
        // the given radius from it, and the radius must not be zero. With radius 5 the factor is
        // 1.1, and (0, -5) becomes (0, -5.5).
        float scale = (radius + Thickness) / radius;
        for (int i = inner.Count - 1; i >= 0; i--) into.Add(inner[i] * scale);
    }

    static void Shell(List<Vector2> inner, float radius, out List<Vector2> outer)
    {
        outer = new List<Vector2>();
        Shell(inner, radius, outer);
    }

    /// <summary>One flat-shaded quad per span and sample interval; spans wrap when <paramref name="closed"/>.</summary>
    static void AddRings(RoadPoint[] points, int start, int end, List<Vector2> loop, List<RoadSurfaceKind> kinds, bool closed,
        List<Vector3> positions, List<Vector3> normals, List<Color> colors, List<int> indices)
    {
        int n = loop.Count;
        int spans = closed ? n : n - 1;
        for (int s = start; s < end; s++)
        {
            ref readonly var p0 = ref points[s];
            ref readonly var p1 = ref points[s + 1];
            // Whole stripes passed, even ones red: progress 7.5 gives 2 and red, 4 gives 1 and
            // white. The quad's starting point decides for its full length, so stripes change only
            // at road points.
            bool red = ((int)(p0.progress / StripeLength) & 1) == 0;
            for (int j = 0; j < spans; j++)
            {
                var la = loop[j]; var lb = loop[(j + 1) % n];
                var a0 = p0.position + Vector3.Transform(new Vector3(la, 0f), p0.rotation);
                var b0 = p0.position + Vector3.Transform(new Vector3(lb, 0f), p0.rotation);
                var a1 = p1.position + Vector3.Transform(new Vector3(la, 0f), p1.rotation);
                var b1 = p1.position + Vector3.Transform(new Vector3(lb, 0f), p1.rotation);
                // Sum of both triangles' cross products, taken in the winding of the indices
                // below. On a twisted quad the larger triangle weighs more.
                var normal = Vector3.Cross(a1 - a0, b0 - a0) + Vector3.Cross(a1 - b0, b1 - b0);
                float len = normal.Length();
                // A quad squeezed to no area has no direction; straight up avoids dividing by
                // zero.
                normal = len > 1e-9f ? normal / len : Vector3.UnitY;
                var kind = j < kinds.Count ? kinds[j] : RoadSurfaceKind.Side;
                var color = kind switch
                {
                    RoadSurfaceKind.Asphalt => AsphaltColor,
                    RoadSurfaceKind.Kerb => red ? KerbRed : KerbWhite,
                    _ => SideColor,
                };
                // Taken before the four vertices are added. They go in as a0, a1, b0, b1, and the
                // two triangles below wind the same way as in the collision mesh. No quad shares
                // vertices, which keeps normals and colours flat.
                int b = positions.Count;
                positions.Add(a0); positions.Add(a1); positions.Add(b0); positions.Add(b1);
                for (int k = 0; k < 4; k++) { normals.Add(normal); colors.Add(color); }
                indices.Add(b); indices.Add(b + 1); indices.Add(b + 2);
                indices.Add(b + 2); indices.Add(b + 1); indices.Add(b + 3);
            }
        }
    }

    /// <summary>
    /// A missing array, an index out of range or an empty slot all give a default cross-section
    /// instead of failing.
    /// </summary>
    static RoadLateral Lateral(RoadLateral[] laterals, int index)
        => laterals != null && index >= 0 && index < laterals.Length && laterals[index] != null ? laterals[index] : new RoadLateral();

    /// <summary>First and last road point of each spline, with its lateral index.</summary>
    static IEnumerable<(int start, int end, int lateral)> Splines(RoadPoint[] points)
    {
        int start = 0;
        // Runs one past the last index so that the final spline is closed too; the length test
        // comes first and keeps that step from reading outside the array. An empty array yields
        // nothing.
        for (int i = 1; i <= points.Length; i++)
        {
            // A spline ends where lateralIndex changes, so neighbouring splines must carry
            // different indices for the gap between them to stay open.
            if (i == points.Length || points[i].lateralIndex != points[start].lateralIndex)
            {
                // A lone point has no interval to mesh and is skipped: indices 0, 0, 0, 1, 2, 2
                // yield (0, 2, 0) and (4, 5, 2).
                if (i - 1 > start) yield return (start, i - 1, points[start].lateralIndex);
                start = i;
            }
        }
    }
}
