using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// The meshes of one body, split by how they are drawn: three painted parts (white or grey vertex colours,
/// tinted by the renderer's "_Color"), fixed-colour details (glass, grille, tyres of the chassis, interior)
/// and the lamps, drawn unlit so they glow. Also where the wheels, the spoiler and the road collider go.
/// </summary>
public sealed class BodyMeshes
{
    /// <summary>Lower hull: casts the car's shadow.</summary>
    public Mesh paint;
    /// <summary>Roof, pillars, mirrors and other painted add-ons.</summary>
    public Mesh paintUpper;
    /// <summary>Darker painted trim (skirts, lips); drawn without shadows.</summary>
    public Mesh paintTrim;
    public Mesh details;
    public Mesh lights;
    /// <summary>Left front and left rear wheel centres at rest (x negative); the right side mirrors them.</summary>
    public Vector3 wheelPointFront, wheelPointRear;
    /// <summary>Top of the tail where a rear wing stands.</summary>
    public Vector3 spoilerMount;
    /// <summary>The road collider's box in body space.</summary>
    public Vector3 colliderCenter, colliderSize;
    /// <summary>Everything drawn, in body space.</summary>
    public Bounds bounds;

    public IEnumerable<Mesh> All() { yield return paint; yield return paintUpper; yield return paintTrim; yield return details; yield return lights; }
}

/// <summary>A wheel model: the rim (the same on both faces) and the tyre; both across the x axis, centred.</summary>
public sealed class WheelMeshes
{
    public Mesh rim;
    public Mesh tyre;
    public float radius;
    /// <summary>The whole wheel in a few dozen triangles, for wheels seen from afar; the far tyre is empty.</summary>
    public Mesh farRim, farTyre;
    /// <summary>Below this height on screen (pixels) a wheel is drawn with its far meshes.</summary>
    public const float FarBelowPixels = 24f;
}

/// <summary>
/// Builds the low-poly car meshes from the catalogue's shape numbers, once per id. Pure data: no scene objects.
/// </summary>
public static partial class CarMeshes
{
    static readonly Dictionary<string, (BodyShape shape, BodyMeshes meshes)> bodyCache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, (WheelShape shape, WheelMeshes meshes)> wheelCache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, (SpoilerShape shape, Mesh mesh)> spoilerCache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    /// <summary>The meshes of a body; built on first use, again only when the record's shape object changes.</summary>
    public static BodyMeshes Body(VehicleBodyData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var shape = data.shape ?? new BodyShape();
        lock (gate)
        {
            if (bodyCache.TryGetValue(data.name ?? "", out var hit) && ReferenceEquals(hit.shape, shape)) return hit.meshes;
            var built = BuildBody(shape, data.name);
            bodyCache[data.name ?? ""] = (shape, built);
            return built;
        }
    }

    public static WheelMeshes Wheel(WheelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var shape = data.shape ?? new WheelShape();
        lock (gate)
        {
            if (wheelCache.TryGetValue(data.name ?? "", out var hit) && ReferenceEquals(hit.shape, shape)) return hit.meshes;
            var built = BuildWheel(shape, data.name);
            wheelCache[data.name ?? ""] = (shape, built);
            return built;
        }
    }

    /// <summary>The spoiler's mesh with its origin at the mounting point; null for the no-spoiler entry.</summary>
    public static Mesh Spoiler(SpoilerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.none) return null;
        var shape = data.shape ?? new SpoilerShape();
        if (shape.style == "none" || shape.width <= 0f) return null;
        lock (gate)
        {
            if (spoilerCache.TryGetValue(data.name ?? "", out var hit) && ReferenceEquals(hit.shape, shape)) return hit.mesh;
            var built = BuildSpoiler(shape, data.name);
            spoilerCache[data.name ?? ""] = (shape, built);
            return built;
        }
    }

    // ---- shared palette ----

    static readonly Color Paint = Color.white;
    static readonly Color Glass = Color.FromHex("#1C2633");
    static readonly Color GlassTop = Color.FromHex("#2C3B4E");
    static readonly Color Black = Color.FromHex("#16171A");
    static readonly Color DarkGrey = Color.FromHex("#2B2D31");
    static readonly Color Grey = Color.FromHex("#5A5E66");
    static readonly Color Chrome = Color.FromHex("#B9C0C9");
    static readonly Color Interior = Color.FromHex("#3A3330");
    static readonly Color HeadLamp = Color.FromHex("#FFF4D6");
    static readonly Color TailLamp = Color.FromHex("#FF2A2A");
    static readonly Color Indicator = Color.FromHex("#FF9A1F");
    static readonly Color PlateWhite = Color.FromHex("#EDEDE6");

    // ---- geometry helpers ----

    /// <summary>A triangle turned so that its front faces along <paramref name="facing"/>.</summary>
    static void Tri(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 facing, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(q - p, r - p), facing) < 0f) b.Triangle(p, r, q, color);
        else b.Triangle(p, q, r, color);
    }

    static void QuadFacing(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 s, Vector3 facing, Color color)
    {
        Tri(b, p, q, r, facing, color);
        Tri(b, p, r, s, facing, color);
    }

    /// <summary>One cross-section of a loft: a star-shaped outline in the x-y plane, counter-clockwise, at depth z.</summary>
    readonly struct Section
    {
        public readonly float z;
        public readonly Vector2[] points;
        public Section(float z, Vector2[] points) { this.z = z; this.points = points; }
    }

    /// <summary>
    /// Skins consecutive sections (same point count, increasing z) and caps both ends. Faces are turned by
    /// each edge's outward direction, so steps between two sections at the same z come out right too.
    /// </summary>
    static void Loft(MeshBuilder b, IReadOnlyList<Section> sections, Func<int, int, Color> color, bool capStart = true, bool capEnd = true)
    {
        int n = sections[0].points.Length;
        for (int s = 0; s + 1 < sections.Count; s++)
        {
            var A = sections[s]; var B = sections[s + 1];
            float dz = B.z - A.z;
            for (int k = 0; k < n; k++)
            {
                int k1 = (k + 1) % n;
                var a0 = A.points[k]; var a1 = A.points[k1];
                var b0 = B.points[k]; var b1 = B.points[k1];
                var e = a1 - a0;
                if (e.LengthSquared() < 1e-10f) e = b1 - b0;
                var n2 = new Vector2(e.Y, -e.X);
                float len = n2.Length();
                if (len < 1e-6f) continue;
                n2 /= len;
                float grow = Vector2.Dot((b0 + b1) * 0.5f - (a0 + a1) * 0.5f, n2);
                var facing = new Vector3(n2.X * dz, n2.Y * dz, -grow);
                if (facing.LengthSquared() < 1e-12f) continue;
                var col = color(s, k);
                var p = new Vector3(a0, A.z); var q = new Vector3(a1, A.z);
                var r = new Vector3(b1, B.z); var t = new Vector3(b0, B.z);
                Tri(b, p, q, r, facing, col);
                Tri(b, p, r, t, facing, col);
            }
        }
        if (capStart) Cap(b, sections[0], -1f, color(-1, 0));
        if (capEnd) Cap(b, sections[^1], 1f, color(-2, 0));
    }

    static void Cap(MeshBuilder b, Section s, float dir, Color color)
    {
        var c = Vector2.Zero;
        foreach (var p in s.points) c += p;
        c /= s.points.Length;
        var center = new Vector3(c, s.z);
        var facing = new Vector3(0, 0, dir);
        for (int k = 0; k < s.points.Length; k++)
        {
            var p = new Vector3(s.points[k], s.z);
            var q = new Vector3(s.points[(k + 1) % s.points.Length], s.z);
            Tri(b, center, p, q, facing, color);
        }
    }

    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/> with a square cross-section (struts, pillars, bars).</summary>
    static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color, float depth = -1f)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var dir = d / len;
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = Mathf.LookRotation(dir, up);
        var saved = b.transform;
        b.Place((from + to) * 0.5f, rot, Vector3.One);
        b.Box(Vector3.Zero, new Vector3(thickness, depth > 0f ? depth : thickness, len), color);
        b.transform = saved;
    }

    /// <summary>A box mirrored to both sides of the body (x and −x).</summary>
    static void BoxPair(MeshBuilder b, Vector3 center, Vector3 size, Color color)
    {
        b.Box(center, size, color);
        b.Box(new Vector3(-center.X, center.Y, center.Z), size, color);
    }

    static Mesh Finish(MeshBuilder b, string name)
    {
        var m = b.ToMesh(name);
        b.Clear();
        return m;
    }
}
