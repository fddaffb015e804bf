using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splinerush.Engine.Physics;

/// <summary>
/// A static triangle mesh (the road) in world space with its own uniform grid over x and z.
/// Ray casts walk the grid instead of the world's tree, and only the triangles near moving bodies
/// are handed to the solver, so the broad phase never sees the thousands of others.
/// </summary>
internal sealed class StaticMesh
{
    public readonly MeshCollider collider;
    public readonly JBody body;

    readonly Vector3[] a, b, c, n;      // per kept triangle, world space; n is the unit normal
    readonly Vector3[] boxMin, boxMax;
    readonly int[] sourceIndex;         // kept triangle -> index in the collider's triangle list
    /// <summary>What a ray needs of a triangle, in one record: a wheel's ray touches one line of memory, not six arrays.</summary>
    struct RayTri
    {
        public Vector3 lo, hi, p0, e1, e2;
        public int testedStamp;
    }
    readonly RayTri[] rayTris;
    int stamp;

    // grid: cell (ix, iz) -> triangles[cellStart[k] .. cellStart[k] + cellCount[k])
    readonly float cellSize, originX, originZ;
    readonly int cellsX, cellsZ;
    readonly int[] cellStart, cellCount, cellTriangles;
    readonly float[] cellLowY, cellHighY; // the cell's triangles span these heights

    // triangles handed to the solver
    readonly TriangleMesh jmesh;
    readonly TriangleShape[] shapes;
    readonly int[] lastNeeded;
    readonly List<int> live = new();
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public int TriangleCount => a.Length;
    public int LiveTriangleCount => live.Count;

    public StaticMesh(MeshCollider collider, JBody body)
    {
        this.collider = collider;
        this.body = body;
        var verts = collider.vertices;
        var tris = collider.triangles;
        var m = collider.transform.LocalToWorld;
        var world = new Vector3[verts.Length];
        for (int i = 0; i < verts.Length; i++) world[i] = Vector3.Transform(verts[i], m);

        var keep = new List<int>(tris.Length / 3);
        for (int t = 0; t < tris.Length / 3; t++)
        {
            var p = world[tris[3 * t]]; var q = world[tris[3 * t + 1]]; var r = world[tris[3 * t + 2]];
            if (Vector3.Cross(q - p, r - p).LengthSquared() > 1e-12f) keep.Add(t);
        }
        int count = keep.Count;
        a = new Vector3[count]; b = new Vector3[count]; c = new Vector3[count]; n = new Vector3[count];
        boxMin = new Vector3[count]; boxMax = new Vector3[count];
        sourceIndex = keep.ToArray();
        rayTris = new RayTri[count];
        var jv = new JVector[world.Length];
        for (int i = 0; i < world.Length; i++) jv[i] = PhysicsWorld.ToJ(world[i]);
        var ji = new int[count * 3];
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        float extentSum = 0f;
        for (int k = 0; k < count; k++)
        {
            int t = keep[k];
            a[k] = world[tris[3 * t]]; b[k] = world[tris[3 * t + 1]]; c[k] = world[tris[3 * t + 2]];
            n[k] = Vector3.Normalize(Vector3.Cross(b[k] - a[k], c[k] - a[k]));
            boxMin[k] = Vector3.Min(a[k], Vector3.Min(b[k], c[k]));
            boxMax[k] = Vector3.Max(a[k], Vector3.Max(b[k], c[k]));
            min = Vector3.Min(min, boxMin[k]); max = Vector3.Max(max, boxMax[k]);
            rayTris[k] = new RayTri { lo = boxMin[k], hi = boxMax[k], p0 = a[k], e1 = b[k] - a[k], e2 = c[k] - a[k] };
            var e = boxMax[k] - boxMin[k];
            extentSum += MathF.Max(e.X, e.Z);
            ji[3 * k] = tris[3 * t]; ji[3 * k + 1] = tris[3 * t + 1]; ji[3 * k + 2] = tris[3 * t + 2];
        }
        if (count == 0) { min = max = collider.transform.Position; }
        Min = min; Max = max;

        // Cells half a triangle across keep lists short; cap the cell count for huge sparse meshes.
        float size = count > 0 ? Math.Clamp(0.5f * extentSum / count, 0.5f, 64f) : 1f;
        float spanX = max.X - min.X, spanZ = max.Z - min.Z;
        while ((long)(spanX / size + 1) * (long)(spanZ / size + 1) > Math.Max(4096, count * 8)) size *= 1.5f;
        cellSize = size; originX = min.X; originZ = min.Z;
        cellsX = (int)(spanX / size) + 1; cellsZ = (int)(spanZ / size) + 1;
        cellStart = new int[cellsX * cellsZ];
        cellCount = new int[cellsX * cellsZ];
        // Each triangle's cells are found once, kept in a list, then sorted into the cells' runs.
        var covered = new List<int>(count * 4);
        var coveredBy = new int[count + 1];
        for (int k = 0; k < count; k++)
        {
            coveredBy[k] = covered.Count;
            CellRange(boxMin[k], boxMax[k], out int x0, out int z0, out int x1, out int z1);
            var outline = new Outline(a[k], b[k], c[k]);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    // Only cells the triangle itself covers (seen from above), not every cell of its
                    // bounds: a road running across the grid's axes otherwise fills each cell with
                    // triangles a ray there can never hit.
                    if (!outline.Covers(originX + x * cellSize, originZ + z * cellSize, cellSize)) continue;
                    int cell = z * cellsX + x;
                    covered.Add(cell);
                    cellCount[cell]++;
                }
        }
        coveredBy[count] = covered.Count;
        int run = 0;
        for (int i = 0; i < cellStart.Length; i++) { cellStart[i] = run; run += cellCount[i]; cellCount[i] = 0; }
        cellTriangles = new int[run];
        cellLowY = new float[cellStart.Length];
        cellHighY = new float[cellStart.Length];
        Array.Fill(cellLowY, float.MaxValue);
        Array.Fill(cellHighY, float.MinValue);
        for (int k = 0; k < count; k++)
            for (int j = coveredBy[k]; j < coveredBy[k + 1]; j++)
            {
                int cell = covered[j];
                cellTriangles[cellStart[cell] + cellCount[cell]++] = k;
                cellLowY[cell] = MathF.Min(cellLowY[cell], boxMin[k].Y);
                cellHighY[cell] = MathF.Max(cellHighY[cell], boxMax[k].Y);
            }
        cellTriangles ??= Array.Empty<int>();

        try { jmesh = count > 0 ? new TriangleMesh(jv, ji, false) : null; }
        catch (Exception e)
        {
            // Rays still work from our own copy; only solid contact with this mesh is lost.
            Log.Warning($"MeshCollider on '{collider.name}': the solver cannot use this mesh ({e.Message}).");
            jmesh = null;
        }
        shapes = new TriangleShape[jmesh != null ? count : 0];
        for (int k = 0; k < shapes.Length; k++) shapes[k] = new TriangleShape(jmesh, k); // all now: none is made mid-race
        lastNeeded = new int[count];
        live.Capacity = Math.Min(count, 512); // triangles near the cars come and go: no growing mid-race
        Array.Fill(lastNeeded, -1);
    }

    /// <summary>
    /// A triangle's outline from above, for a separating-axis test against cells grown by a hair: its three
    /// edges' normals in x/z, each turned toward the third corner.
    /// </summary>
    readonly struct Outline
    {
        const float Hair = 1e-3f;
        readonly Vector2 p0, p1, p2, n0, n1, n2;
        readonly bool e0, e1, e2; // the edge can separate (not degenerate, the triangle not flat in x/z)

        public Outline(Vector3 a, Vector3 b, Vector3 c)
        {
            p0 = new Vector2(a.X, a.Z); p1 = new Vector2(b.X, b.Z); p2 = new Vector2(c.X, c.Z);
            e0 = Edge(p0, p1, p2, out n0); e1 = Edge(p1, p2, p0, out n1); e2 = Edge(p2, p0, p1, out n2);
        }

        static bool Edge(Vector2 p, Vector2 q, Vector2 other, out Vector2 n)
        {
            n = new Vector2(q.Y - p.Y, p.X - q.X); // normal of the edge, in x/z
            if (n.LengthSquared() < 1e-12f) return false; // degenerate edge: the other edges and the bounds decide
            float side = Vector2.Dot(other - p, n);
            if (MathF.Abs(side) < 1e-9f) return false; // a triangle flat in x/z (a wall): only its bounds decide
            n *= MathF.Sign(side);
            return true;
        }

        /// <summary>The outline meets the cell [x, x + size] × [z, z + size] grown by a hair.</summary>
        public bool Covers(float x, float z, float size)
        {
            float x0 = x - Hair, z0 = z - Hair, x1 = x0 + size + 2f * Hair, z1 = z0 + size + 2f * Hair;
            return !(e0 && Separates(p0, n0, x0, z0, x1, z1)) && !(e1 && Separates(p1, n1, x0, z0, x1, z1)) && !(e2 && Separates(p2, n2, x0, z0, x1, z1));
        }

        /// <summary>The whole cell lies behind the edge: even its corner farthest along the normal.</summary>
        static bool Separates(Vector2 p, Vector2 n, float x0, float z0, float x1, float z1)
            => Vector2.Dot(new Vector2(n.X > 0f ? x1 : x0, n.Y > 0f ? z1 : z0) - p, n) < 0f;
    }

    void CellRange(Vector3 lo, Vector3 hi, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((lo.X - originX) / cellSize), 0, cellsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((lo.Z - originZ) / cellSize), 0, cellsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((hi.X - originX) / cellSize), 0, cellsX - 1);
        z1 = Math.Clamp((int)MathF.Floor((hi.Z - originZ) / cellSize), 0, cellsZ - 1);
    }

    /// <summary>Nearest hit of a ray (unit direction) closer than <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out int triangle)
    {
        distance = maxDistance; normal = default; triangle = -1;
        if (a.Length == 0) return false;
        // Clip the ray to the mesh's box first: most rays start near it, and this bounds the walk.
        if (!ClipToBox(origin, dir, Min - new Vector3(1e-3f), Max + new Vector3(1e-3f), 0f, maxDistance, out float t0, out float t1)) return false;
        if (++stamp == int.MaxValue) { for (int i = 0; i < rayTris.Length; i++) rayTris[i].testedStamp = 0; stamp = 1; }

        // The ray's own bounds over the mesh: a wheel's short ray rules most of a cell's triangles out by their bounds.
        var segA = origin + dir * t0; var segB = origin + dir * t1;
        var segLo = Vector3.Min(segA, segB) - new Vector3(1e-4f); var segHi = Vector3.Max(segA, segB) + new Vector3(1e-4f);
        float x = origin.X + dir.X * t0, z = origin.Z + dir.Z * t0;
        int ix = Math.Clamp((int)MathF.Floor((x - originX) / cellSize), 0, cellsX - 1);
        int iz = Math.Clamp((int)MathF.Floor((z - originZ) / cellSize), 0, cellsZ - 1);
        int stepX = dir.X > 0f ? 1 : -1, stepZ = dir.Z > 0f ? 1 : -1;
        float tMaxX = MathF.Abs(dir.X) < 1e-9f ? float.PositiveInfinity : (originX + (ix + (stepX > 0 ? 1 : 0)) * cellSize - origin.X) / dir.X;
        float tMaxZ = MathF.Abs(dir.Z) < 1e-9f ? float.PositiveInfinity : (originZ + (iz + (stepZ > 0 ? 1 : 0)) * cellSize - origin.Z) / dir.Z;
        float tDeltaX = MathF.Abs(dir.X) < 1e-9f ? float.PositiveInfinity : cellSize / MathF.Abs(dir.X);
        float tDeltaZ = MathF.Abs(dir.Z) < 1e-9f ? float.PositiveInfinity : cellSize / MathF.Abs(dir.Z);
        bool found = false;
        while (true)
        {
            int cell = iz * cellsX + ix;
            int start = cellStart[cell], end = start + cellCount[cell];
            for (int i = start; i < end; i++)
            {
                int k = cellTriangles[i];
                ref var tri = ref rayTris[k];
                if (tri.testedStamp == stamp) continue;
                tri.testedStamp = stamp;
                var lo = tri.lo; var hi = tri.hi;
                if (hi.X < segLo.X || hi.Y < segLo.Y || hi.Z < segLo.Z || lo.X > segHi.X || lo.Y > segHi.Y || lo.Z > segHi.Z) continue;
                if (RayTriangle(origin, dir, tri.p0, tri.e1, tri.e2, out float t) && t < distance)
                {
                    distance = t; triangle = k; found = true;
                }
            }
            float cellExit = MathF.Min(tMaxX, tMaxZ);
            if ((found && distance <= cellExit) || cellExit > t1) break;
            if (tMaxX < tMaxZ) { ix += stepX; tMaxX += tDeltaX; if (ix < 0 || ix >= cellsX) break; }
            else { iz += stepZ; tMaxZ += tDeltaZ; if (iz < 0 || iz >= cellsZ) break; }
        }
        if (!found) return false;
        normal = n[triangle];
        if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
        triangle = sourceIndex[triangle];
        return true;
    }

    static bool ClipToBox(Vector3 o, Vector3 d, Vector3 lo, Vector3 hi, float tMin, float tMax, out float t0, out float t1)
    {
        t0 = tMin; t1 = tMax;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float la = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float ha = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(da) < 1e-12f) { if (oa < la || oa > ha) return false; continue; }
            float inv = 1f / da;
            float ta = (la - oa) * inv, tb = (ha - oa) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > t0) t0 = ta;
            if (tb < t1) t1 = tb;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Two-sided ray/triangle test; t is along the unit direction.</summary>
    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 p0, Vector3 e1, Vector3 e2, out float t)
    {
        t = 0f;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = o - p0;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        return t >= 0f;
    }

    /// <summary>
    /// Hands the solver every triangle whose box meets [lo, hi] and whose plane the body's shapes
    /// come within <paramref name="margin"/> of (a car riding on its wheels stays clear of it).
    /// </summary>
    public void Need(Vector3 lo, Vector3 hi, JBody mover, Vector3 velocityStep, int step, PhysicsWorld world)
    {
        if (shapes.Length == 0) return;
        if (hi.X < Min.X || hi.Z < Min.Z || lo.X > Max.X || lo.Z > Max.Z || hi.Y < Min.Y || lo.Y > Max.Y) return;
        CellRange(lo, hi, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * cellsX + x;
                // A car riding on its wheels is above every triangle of most cells under it.
                if (cellHighY[cell] < lo.Y || cellLowY[cell] > hi.Y) continue;
                int start = cellStart[cell], end = start + cellCount[cell];
                for (int i = start; i < end; i++)
                {
                    int k = cellTriangles[i];
                    if (lastNeeded[k] == step) continue;
                    var bl = boxMin[k]; var bh = boxMax[k];
                    if (bh.X < lo.X || bh.Y < lo.Y || bh.Z < lo.Z || bl.X > hi.X || bl.Y > hi.Y || bl.Z > hi.Z) continue;
                    if (lastNeeded[k] < 0 && ClearOfPlane(mover, k, velocityStep)) continue;
                    if (lastNeeded[k] < 0)
                    {
                        var s = shapes[k];
                        world.RegisterShape(s, collider); // before the tree sees it: its pair filter looks the owner up
                        body.AddShape(s, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                        live.Add(k);
                    }
                    lastNeeded[k] = step;
                }
            }
    }

    /// <summary>True when every shape of the body stays off the triangle's plane by more than a margin this step.</summary>
    bool ClearOfPlane(JBody mover, int k, Vector3 velocityStep)
    {
        var normal = n[k];
        float margin = 0.1f + MathF.Abs(Vector3.Dot(velocityStep, normal));
        var q = PhysicsWorld.ToQuat(mover.Orientation);
        var qInv = Quaternion.Conjugate(q);
        var pos = PhysicsWorld.ToVec(mover.Position);
        var down = PhysicsWorld.ToJ(Vector3.Transform(-normal, qInv));
        var up = PhysicsWorld.ToJ(Vector3.Transform(normal, qInv));
        var shapes = mover.Shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            shapes[s].SupportMap(down, out var low);
            shapes[s].SupportMap(up, out var high);
            float dLow = Vector3.Dot(pos + Vector3.Transform(PhysicsWorld.ToVec(low), q) - a[k], normal);
            float dHigh = Vector3.Dot(pos + Vector3.Transform(PhysicsWorld.ToVec(high), q) - a[k], normal);
            if (dLow <= margin && dHigh >= -margin) return false;
        }
        return true;
    }

    /// <summary>Takes back triangles no moving body has needed for a while.</summary>
    public void Release(int step, int keepSteps, PhysicsWorld world)
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            int k = live[i];
            if (step - lastNeeded[k] <= keepSteps) continue;
            body.RemoveShape(shapes[k], Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
            world.UnregisterShape(shapes[k]);
            lastNeeded[k] = -1;
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }
    }

    /// <summary>Drops every live triangle (the mesh leaves the world).</summary>
    public void ReleaseAll(PhysicsWorld world) => Release(int.MaxValue, -1, world);

    public Bounds Bounds => Bounds.FromMinMax(Min, Max);
}
