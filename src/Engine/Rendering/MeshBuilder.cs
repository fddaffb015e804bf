using System.Numerics;

namespace Splinerush.Engine.Rendering;

/// <summary>
/// Builds flat-shaded low-poly meshes: every triangle gets its own three vertices and its face normal.
/// Primitives are placed through <see cref="transform"/> (row-vector matrix) and oriented so their faces point out.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<Vector2> uvs = new();

    /// <summary>Applied to every point added after it is set.</summary>
    public Matrix4x4 transform = Matrix4x4.Identity;

    public int VertexCount => positions.Count;
    public int TriangleCount => positions.Count / 3;

    public MeshBuilder Clear() { positions.Clear(); normals.Clear(); colors.Clear(); uvs.Clear(); transform = Matrix4x4.Identity; return this; }

    /// <summary>Sets the placement to a translation, rotation and scale.</summary>
    public MeshBuilder Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder Place(Vector3 position) { transform = Matrix4x4.CreateTranslation(position); return this; }

    // ---- raw faces (points in local space, before transform) ----

    /// <summary>A triangle whose front is clockwise seen from the front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        AddWorld(Vector3.Transform(a, transform), Vector3.Transform(b, transform), Vector3.Transform(c, transform), color, uvA, uvB, uvC);
        return this;
    }

    /// <summary>A quad a-b-c-d, clockwise seen from the front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1));
        Triangle(a, c, d, color, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0));
        return this;
    }

    void AddWorld(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return; // degenerate: nothing to see, and no normal to give it
        n /= len;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        colors.Add(color); colors.Add(color); colors.Add(color);
        uvs.Add(uvA); uvs.Add(uvB); uvs.Add(uvC);
    }

    /// <summary>A triangle turned so that its front faces away from <paramref name="inside"/> (all in placed space).</summary>
    void Outward(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        var mid = (a + b + c) / 3f;
        if (Vector3.Dot(n, mid - inside) < 0f) AddWorld(a, c, b, color, uvA, uvC, uvB);
        else AddWorld(a, b, c, color, uvA, uvB, uvC);
    }

    /// <summary>A triangle turned so that its front faces along <paramref name="facing"/> (placed space).</summary>
    void Facing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, facing) < 0f) AddWorld(a, c, b, color, uvA, uvC, uvB);
        else AddWorld(a, b, c, color, uvA, uvB, uvC);
    }

    Vector3 P(Vector3 local) => Vector3.Transform(local, transform);

    // ---- primitives ----

    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color);

    /// <summary>A box; the top face may have its own colour (roofs, lids).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Color topColor)
    {
        var h = size * 0.5f;
        var inside = P(center);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = P(center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z));
        BoxFace(c[0], c[1], c[3], c[2], inside, color);     // -z
        BoxFace(c[4], c[5], c[7], c[6], inside, color);     // +z
        BoxFace(c[0], c[4], c[6], c[2], inside, color);     // -x
        BoxFace(c[1], c[5], c[7], c[3], inside, color);     // +x
        BoxFace(c[0], c[1], c[5], c[4], inside, color);     // -y
        BoxFace(c[2], c[3], c[7], c[6], inside, topColor);  // +y
        return this;
    }

    void BoxFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Color color)
    {
        Outward(a, b, c, inside, color, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        Outward(a, c, d, inside, color, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    /// <summary>A closed cylinder (prism of <paramref name="segments"/> sides) along <paramref name="axis"/>.</summary>
    public MeshBuilder Cylinder(Vector3 center, Vector3 axis, float radius, float length, int segments, Color sideColor, Color capColor)
        => Frustum(center, axis, radius, radius, length, segments, sideColor, capColor);

    /// <summary>A cone: base circle at <paramref name="baseCenter"/>, apex <paramref name="height"/> along <paramref name="axis"/>.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, Vector3 axis, float radius, float height, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        var ax = Mathf.Normalized(axis);
        Basis(ax, out var u, out var v);
        var apex = P(baseCenter + ax * height);
        var b = P(baseCenter);
        var inside = P(baseCenter + ax * (height * 0.25f));
        for (int i = 0; i < segments; i++)
        {
            var p0 = P(baseCenter + Ring(u, v, radius, i, segments));
            var p1 = P(baseCenter + Ring(u, v, radius, i + 1, segments));
            Outward(p0, p1, apex, inside, color);
            Outward(p0, p1, b, inside, color);
        }
        return this;
    }

    /// <summary>A closed cylinder whose two ends have different radii (tree trunks, cones with flat tops).</summary>
    public MeshBuilder Frustum(Vector3 center, Vector3 axis, float radiusStart, float radiusEnd, float length, int segments, Color sideColor, Color capColor)
    {
        segments = Math.Max(3, segments);
        var ax = Mathf.Normalized(axis);
        Basis(ax, out var u, out var v);
        var s = center - ax * (length * 0.5f); var e = center + ax * (length * 0.5f);
        var inside = P(center);
        var ps = P(s); var pe = P(e);
        for (int i = 0; i < segments; i++)
        {
            var r0 = Ring(u, v, 1f, i, segments); var r1 = Ring(u, v, 1f, i + 1, segments);
            var a = P(s + r0 * radiusStart); var b = P(s + r1 * radiusStart);
            var c = P(e + r1 * radiusEnd); var d = P(e + r0 * radiusEnd);
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            Outward(a, b, c, inside, sideColor, new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1));
            Outward(a, c, d, inside, sideColor, new Vector2(u0, 0), new Vector2(u1, 1), new Vector2(u0, 1));
            if (radiusStart > 0f) Outward(a, b, ps, inside, capColor);
            if (radiusEnd > 0f) Outward(d, c, pe, inside, capColor);
        }
        return this;
    }

    /// <summary>
    /// A wheel across the x axis: a tyre of <paramref name="segments"/> sides with a hub disc on both faces.
    /// </summary>
    public MeshBuilder Wheel(Vector3 center, float radius, float width, int segments, Color tyreColor, Color hubColor, float hubRadiusFraction = 0.6f)
    {
        Cylinder(center, Mathf.Right, radius, width, segments, tyreColor, tyreColor);
        // Hubs sit a hair outside the tyre faces so they never fight its caps in the depth buffer.
        float hubR = radius * hubRadiusFraction, off = width * 0.5f + 0.01f;
        Cylinder(center + new Vector3(off, 0, 0), Mathf.Right, hubR, 0.02f, segments, hubColor, hubColor);
        Cylinder(center - new Vector3(off, 0, 0), Mathf.Right, hubR, 0.02f, segments, hubColor, hubColor);
        return this;
    }

    /// <summary>A sphere of rings and segments (a low-poly globe).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var inside = P(center);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                float p0 = 2f * MathF.PI * s / segments, p1 = 2f * MathF.PI * (s + 1) / segments;
                var a = P(center + radius * SpherePoint(t0, p0)); var b = P(center + radius * SpherePoint(t0, p1));
                var c = P(center + radius * SpherePoint(t1, p1)); var d = P(center + radius * SpherePoint(t1, p0));
                if (r > 0) Outward(a, b, c, inside, color);
                if (r < rings - 1) Outward(a, c, d, inside, color);
            }
        }
        return this;
    }

    static Vector3 SpherePoint(float theta, float phi) => new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    /// <summary>An icosahedron split <paramref name="subdivisions"/> times (0 = 20 faces, 1 = 80, 2 = 320).</summary>
    public MeshBuilder Icosphere(Vector3 center, float radius, int subdivisions, Color color) => Icosphere(center, radius, subdivisions, _ => color);

    /// <summary>An icosphere whose face colours come from <paramref name="faceColor"/> (given the face's unit direction).</summary>
    public MeshBuilder Icosphere(Vector3 center, float radius, int subdivisions, Func<Vector3, Color> faceColor)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < Math.Clamp(subdivisions, 0, 5); s++)
        {
            var mids = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mids.TryGetValue(key, out int m)) return m;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                mids[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var inside = P(center);
        foreach (var (a, b, c) in faces)
        {
            var dir = Vector3.Normalize(verts[a] + verts[b] + verts[c]);
            Outward(P(center + verts[a] * radius), P(center + verts[b] * radius), P(center + verts[c] * radius), inside, faceColor(dir));
        }
        return this;
    }

    /// <summary>A flat grid on the xz plane facing up; each cell's two triangles take <paramref name="cellColor"/>(x, z).</summary>
    public MeshBuilder Plane(Vector3 center, float sizeX, float sizeZ, int cellsX, int cellsZ, Func<int, int, Color> cellColor)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var up = Vector3.TransformNormal(Mathf.Up, transform);
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                float x0 = -sizeX / 2 + sizeX * x / cellsX, x1 = -sizeX / 2 + sizeX * (x + 1) / cellsX;
                float z0 = -sizeZ / 2 + sizeZ * z / cellsZ, z1 = -sizeZ / 2 + sizeZ * (z + 1) / cellsZ;
                var a = P(center + new Vector3(x0, 0, z0)); var b = P(center + new Vector3(x0, 0, z1));
                var c = P(center + new Vector3(x1, 0, z1)); var d = P(center + new Vector3(x1, 0, z0));
                var col = cellColor(x, z);
                Vector2 ua = new(x0 / sizeX + 0.5f, z0 / sizeZ + 0.5f), ub = new(x0 / sizeX + 0.5f, z1 / sizeZ + 0.5f);
                Vector2 uc = new(x1 / sizeX + 0.5f, z1 / sizeZ + 0.5f), ud = new(x1 / sizeX + 0.5f, z0 / sizeZ + 0.5f);
                // Alternate the diagonal so a tinted grid does not show a row of parallel seams.
                if (((x + z) & 1) == 0) { Facing(a, b, c, up, col, ua, ub, uc); Facing(a, c, d, up, col, ua, uc, ud); }
                else { Facing(a, b, d, up, col, ua, ub, ud); Facing(b, c, d, up, col, ub, uc, ud); }
            }
        return this;
    }

    /// <summary>
    /// Sweeps a 2D <paramref name="profile"/> (x to the path's right, y up) along a path. Each profile edge faces to its
    /// left-hand side (a profile drawn from left to right faces up). <paramref name="color"/>(edge, segment) paints it;
    /// v of the uv runs along the path in metres divided by <paramref name="uvMetresPerUnit"/>. With <paramref name="capEnds"/>
    /// a closed convex profile is closed at both ends too (its colour comes as edge −1).
    /// </summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector3> path, IReadOnlyList<Vector3> ups, Func<int, int, Color> color,
        bool closedProfile = false, float uvMetresPerUnit = 1f, bool capEnds = false)
    {
        if (profile.Count < 2 || path.Count < 2) return this;
        int n = path.Count;
        var right = new Vector3[n]; var upv = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var fwd = Mathf.Normalized(path[Math.Min(i + 1, n - 1)] - path[Math.Max(i - 1, 0)]);
            var up = ups != null ? ups[i] : Mathf.Up;
            var r = Mathf.Normalized(Vector3.Cross(up, fwd));
            if (r == Vector3.Zero) r = Mathf.Right;
            right[i] = r; upv[i] = Vector3.Cross(fwd, r);
        }
        int edges = closedProfile ? profile.Count : profile.Count - 1;
        float dist = 0f;
        float total = 0f;
        for (int i = 0; i < profile.Count; i++) total += i > 0 ? Vector2.Distance(profile[i], profile[i - 1]) : 0f;
        for (int s = 0; s < n - 1; s++)
        {
            float seg = Vector3.Distance(path[s], path[s + 1]);
            float v0 = dist / uvMetresPerUnit, v1 = (dist + seg) / uvMetresPerUnit;
            float along = 0f;
            for (int e = 0; e < edges; e++)
            {
                var q0 = profile[e]; var q1 = profile[(e + 1) % profile.Count];
                float el = Vector2.Distance(q0, q1);
                float u0 = total > 0 ? along / total : 0f, u1 = total > 0 ? (along + el) / total : 1f;
                along += el;
                var a = P(path[s] + right[s] * q0.X + upv[s] * q0.Y);
                var b = P(path[s] + right[s] * q1.X + upv[s] * q1.Y);
                var c = P(path[s + 1] + right[s + 1] * q1.X + upv[s + 1] * q1.Y);
                var d = P(path[s + 1] + right[s + 1] * q0.X + upv[s + 1] * q0.Y);
                var d2 = q1 - q0;
                var facingLocal = right[s] * -d2.Y + upv[s] * d2.X;
                var facing = Vector3.TransformNormal(facingLocal, transform);
                var col = color(e, s);
                Facing(a, b, c, facing, col, new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1));
                Facing(a, c, d, facing, col, new Vector2(u0, v0), new Vector2(u1, v1), new Vector2(u0, v1));
            }
            dist += seg;
        }
        if (capEnds && closedProfile && profile.Count >= 3)
        {
            // Fans over a convex profile, facing back at the start and forward at the end.
            for (int end = 0; end < 2; end++)
            {
                int i = end == 0 ? 0 : n - 1;
                var along = Mathf.Normalized(path[Math.Min(i + 1, n - 1)] - path[Math.Max(i - 1, 0)]);
                var facing = Vector3.TransformNormal(end == 0 ? -along : along, transform);
                var col = color(-1, end == 0 ? 0 : n - 2);
                var a = P(path[i] + right[i] * profile[0].X + upv[i] * profile[0].Y);
                for (int k = 1; k + 1 < profile.Count; k++)
                {
                    var b = P(path[i] + right[i] * profile[k].X + upv[i] * profile[k].Y);
                    var c = P(path[i] + right[i] * profile[k + 1].X + upv[i] * profile[k + 1].Y);
                    Facing(a, b, c, facing, col);
                }
            }
        }
        return this;
    }

    static void Basis(Vector3 axis, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Mathf.Up : Mathf.Right;
        u = Vector3.Normalize(Vector3.Cross(helper, axis));
        v = Vector3.Cross(axis, u);
    }

    static Vector3 Ring(Vector3 u, Vector3 v, float r, int i, int n)
    {
        float a = 2f * MathF.PI * i / n;
        return (u * MathF.Cos(a) + v * MathF.Sin(a)) * r;
    }

    /// <summary>Everything added so far as a new mesh (the builder keeps its contents).</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        WriteTo(m);
        return m;
    }

    /// <summary>Replace the contents of <paramref name="mesh"/> (its version changes).</summary>
    public void WriteTo(Mesh mesh)
    {
        var idx = new int[positions.Count];
        for (int i = 0; i < idx.Length; i++) idx[i] = i;
        mesh.SetData(positions.ToArray(), idx, normals.ToArray(), colors.ToArray(), uvs.ToArray());
    }
}
