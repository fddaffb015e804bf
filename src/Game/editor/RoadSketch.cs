using System.Numerics;
using Splinerush.Engine.Rendering;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;

namespace Splinerush.Game.Editor;

/// <summary>
/// The level being edited as meshes: the road one mesh per segment (between two control points), made again only
/// when something that shapes that segment changed — its four neighbouring points or its stretch's profile — so a
/// point dragged on a long road rebuilds four segments, not the road. Handles, marks and items are small meshes
/// made again on every change; the ground grid grows with the road.
/// </summary>
public sealed class RoadSketch
{
    /// <summary>Metres between the samples of a segment's mesh: the look needs no more.</summary>
    public const float Spacing = 3f;
    public const float HandleSize = 2.4f;
    static readonly Color Handle = Color.FromHex("#0A84FF"), Selected = Color.FromHex("#FFD60A"), StretchStart = Color.FromHex("#AF52DE");
    static readonly Color Deadly = Color.FromHex("#FF453A"), Soft = Color.FromHex("#FF9F0A"), Boost = Color.FromHex("#5AC8FA"), CheckColor = Color.FromHex("#0A84FF");
    Color groundA = Color.FromHex("#5DBB45"), groundB = Color.FromHex("#52AD3C");

    readonly SceneObject root;
    readonly Material lit = new(ShaderNames.Lit, "EditorSketch");
    readonly Dictionary<(int spline, int segment), Piece> segments = new();
    readonly MeshRenderer handles, items, ground, chosen;
    int handlesKey;
    Bounds groundArea;
    int shownVersion = -1, shownSelection = -2;
    float shownHandle = float.NaN;

    sealed class Piece
    {
        public int key;
        public SceneObject obj;
        public Mesh mesh;
    }

    /// <summary>Segments made again by the last <see cref="Refresh"/> (what a drag costs).</summary>
    public int RebuiltLastRefresh { get; private set; }
    public int SegmentCount => segments.Count;

    /// <summary>The handles' layer: drawn in the view from above, sized for it; the preview leaves them out.</summary>
    public const int HandleLayer = 6;

    public RoadSketch(SceneObject parent)
    {
        root = new SceneObject("Sketch", parent.transform);
        handles = Renderer("Handles");
        handles.gameObject.Layer = HandleLayer;
        chosen = Renderer("Selected");
        chosen.gameObject.Layer = HandleLayer;
        items = Renderer("Items");
        ground = Renderer("Ground");
    }

    MeshRenderer Renderer(string name)
    {
        var o = new SceneObject(name, root.transform);
        o.AddComponent<MeshFilter>();
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = lit;
        r.castShadows = false;
        return r;
    }

    /// <summary>Brings the meshes up to the document; <paramref name="selected"/> is the selected point's (spline, index) or none.</summary>
    /// <param name="handleSize">metres across a point's handle: the view from above keeps them a few pixels wide at any height.</param>
    public void Refresh(EditorDocument doc, (int spline, int index)? selected, float handleSize = HandleSize)
    {
        RebuiltLastRefresh = 0;
        int sel = selected is { } s ? s.spline * 100_000 + s.index : -1;
        float size = MathF.Round(MathF.Log2(MathF.Max(handleSize, 0.5f)) * 4f) / 4f; // steps, so a zoom does not rebuild every frame
        if (doc.Version == shownVersion && sel == shownSelection && size == shownHandle) return;
        if (doc.Version != shownVersion) RefreshRoad(doc);
        shownVersion = doc.Version;
        shownSelection = sel;
        shownHandle = size;
        float handle = MathF.Pow(2f, size);
        int key = HandlesKey(doc, selected, handle);
        if (key != handlesKey || handles.GetComponent<MeshFilter>().sharedMesh == null)
        {
            Replace(handles, BuildHandles(doc, selected, handle));
            var one = new MeshBuilder();
            one.Box(new Vector3(0f, handle * 0.7f, 0f), new Vector3(handle * 1.4f), Selected);
            Replace(chosen, one.ToMesh("Selected"));
            handlesKey = key;
        }
        chosen.gameObject.SetActive(selected is { } c && doc.HasPoint(c.spline, c.index));
        if (selected is { } at && doc.HasPoint(at.spline, at.index)) chosen.transform.Position = doc.Level.splines[at.spline].points[at.index].position;
        Replace(items, BuildItems(doc));
        RefreshGround(doc);
    }

    void RefreshRoad(EditorDocument doc)
    {
        var f = doc.Level;
        var seen = new HashSet<(int, int)>();
        for (int s = 0; s < f.splines.Count; s++)
        {
            var def = f.splines[s];
            for (int j = 0; j + 1 < def.points.Count; j++)
            {
                int key = SegmentKey(def, j);
                seen.Add((s, j));
                if (segments.TryGetValue((s, j), out var piece) && piece.key == key) continue;
                if (piece == null) { piece = new Piece { obj = new SceneObject($"Segment{s}_{j}", root.transform) }; piece.obj.AddComponent<MeshFilter>(); var r = piece.obj.AddComponent<MeshRenderer>(); r.sharedMaterial = lit; r.castShadows = false; segments[(s, j)] = piece; }
                piece.key = key;
                var mesh = BuildSegment(doc, s, j);
                piece.obj.GetComponent<MeshFilter>().sharedMesh = mesh;
                piece.mesh?.Dispose();
                piece.mesh = mesh;
                RebuiltLastRefresh++;
            }
        }
        foreach (var k in segments.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            segments[k].mesh?.Dispose();
            SceneObject.Destroy(segments[k].obj);
            segments.Remove(k);
        }
    }

    /// <summary>What shapes segment <paramref name="j"/>: the points either side and one beyond each, and the stretch's cross-section.</summary>
    static int SegmentKey(SplineDef def, int j)
    {
        var h = new HashCode();
        for (int k = j - 1; k <= j + 2; k++)
        {
            if (k < 0 || k >= def.points.Count) { h.Add(-1); continue; }
            var p = def.points[k];
            h.Add(p.position); h.Add(p.roll); h.Add(p.up);
        }
        h.Add(def.points.Count == j + 2); // the last segment ends the curve
        var lat = def.lateral;
        h.Add(lat?.maxOffset); h.Add(lat?.radius); h.Add(def.tube); h.Add(def.walls);
        return h.ToHashCode();
    }

    static Mesh BuildSegment(EditorDocument doc, int s, int j)
    {
        var curve = doc.Curve(s);
        float d0 = doc.DistanceToPoint(s, j), d1 = doc.DistanceToPoint(s, j + 1);
        int n = Math.Max(2, (int)MathF.Ceiling((d1 - d0) / Spacing));
        var pts = new RoadPoint[n + 1];
        for (int k = 0; k <= n; k++)
        {
            var e = curve.Evaluate(d0 + (d1 - d0) * k / n);
            pts[k] = new RoadPoint { position = e.position, rotation = e.rotation, lateralIndex = 0 };
        }
        for (int k = 0; k < n; k++)
        {
            var d = pts[k + 1].position - pts[k].position;
            float len = d.Length();
            pts[k].distanceToNext = len;
            pts[k].directionToNext = len > 1e-5f ? d / len : Vector3.Zero;
            pts[k + 1].progress = pts[k].progress + len;
        }
        pts[n].directionToNext = pts[n - 1].directionToNext;
        var lat = doc.Level.splines[s].lateral ?? new RoadLateral(6f);
        var data = RoadMeshBuilder.BuildRender(pts, new[] { lat });
        var mesh = new Mesh($"Segment{s}_{j}");
        var colors = data.colors;
        if (lat.IsArc)
            for (int i = 0; i < colors.Length; i++) if (colors[i].Equals(RoadMeshBuilder.AsphaltColor)) colors[i] = LevelBuild.PipeSurface;
        mesh.SetData(data.positions, data.indices, data.normals, colors);
        return mesh;
    }

    static void Replace(MeshRenderer r, Mesh mesh)
    {
        var filter = r.GetComponent<MeshFilter>();
        var old = filter.sharedMesh;
        filter.sharedMesh = mesh;
        old?.Dispose();
    }

    /// <summary>Every point but the selected one (that one is drawn on its own), the selection and the size.</summary>
    static int HandlesKey(EditorDocument doc, (int spline, int index)? selected, float handle)
    {
        var h = new HashCode();
        h.Add(handle); h.Add(selected);
        var f = doc.Level;
        for (int s = 0; s < f.splines.Count; s++)
        {
            var pts = f.splines[s].points;
            h.Add(pts.Count);
            for (int i = 0; i < pts.Count; i++)
                if (!(selected is { } x && x.spline == s && x.index == i)) h.Add(pts[i].position);
        }
        return h.ToHashCode();
    }

    static Mesh BuildHandles(EditorDocument doc, (int spline, int index)? selected, float handle)
    {
        var b = new MeshBuilder();
        var f = doc.Level;
        for (int s = 0; s < f.splines.Count; s++)
        {
            var pts = f.splines[s].points;
            for (int i = 0; i < pts.Count; i++)
            {
                if (selected is { } x && x.spline == s && x.index == i) continue;
                b.Box(pts[i].position + new Vector3(0f, handle * 0.5f, 0f), new Vector3(handle), i == 0 && s > 0 ? StretchStart : Handle);
            }
        }
        return b.ToMesh("Handles");
    }

    /// <summary>Where a mark stands on the road surface (a pipe's spline is its axis, the surface lies a radius below).</summary>
    public static Vector3 Surface(EditorDocument doc, RoadMark m, out Quaternion rotation)
    {
        int s = Math.Clamp(m.spline, 0, doc.Level.splines.Count - 1);
        var e = doc.Curve(s).Evaluate(m.distance);
        rotation = e.rotation;
        var lat = doc.Level.splines[s].lateral;
        var up = Vector3.Transform(Vector3.UnitY, e.rotation);
        var right = Vector3.Transform(Vector3.UnitX, e.rotation);
        return e.position - (lat != null && lat.IsArc ? up * lat.radius : Vector3.Zero) + right * m.lateral;
    }

    static Mesh BuildItems(EditorDocument doc)
    {
        var b = new MeshBuilder();
        var f = doc.Level;
        void Across(RoadMark m, float depth, Color a, Color c2, float height = 0.15f)
        {
            var p = Surface(doc, new RoadMark(m.spline, m.distance), out var rot);
            float band = f.splines[Math.Clamp(m.spline, 0, f.splines.Count - 1)].lateral?.maxOffset ?? 6f;
            b.Place(p, rot, Vector3.One);
            int cells = 8;
            for (int i = 0; i < cells; i++)
                b.Box(new Vector3(-band + (i + 0.5f) * (2f * band / cells), height, 0f), new Vector3(2f * band / cells, 0.1f, depth), i % 2 == 0 ? a : c2);
            b.transform = Matrix4x4.Identity;
        }
        Across(f.start, 1.5f, Color.white, Color.FromHex("#1C1C1E"));
        Across(f.finish, 3f, Color.white, Color.FromHex("#1C1C1E"));
        foreach (var c in f.checkpoints) Across(c, 0.8f, CheckColor, CheckColor, 0.12f);
        foreach (var o in f.obstacles)
        {
            var p = Surface(doc, o.at, out var rot);
            b.Place(p, rot, Vector3.One);
            b.Box(new Vector3(0f, 1.5f, 0f), new Vector3(2.2f, 3f, 2.2f), o.deadly ? Deadly : Soft, Color.white);
            b.transform = Matrix4x4.Identity;
        }
        foreach (var pile in f.piles)
        {
            var p = Surface(doc, pile.at, out var rot);
            b.Place(p, rot, Vector3.One);
            b.Box(new Vector3(0f, 0.6f, 0f), new Vector3(pile.columns * pile.boxSize, pile.rows * pile.boxSize * 0.6f, pile.boxSize), Soft);
            b.transform = Matrix4x4.Identity;
        }
        if (f.boostPads != null)
            foreach (var pad in f.boostPads)
            {
                var p = Surface(doc, pad.at, out var rot);
                b.Place(p, rot, Vector3.One);
                b.Box(new Vector3(0f, 0.1f, pad.length * 0.5f), new Vector3(8f, 0.08f, pad.length), Boost);
                b.transform = Matrix4x4.Identity;
            }
        return b.ToMesh("Items");
    }

    /// <summary>The ground in the level's own colours (a snow level on snow); made again at the next refresh.</summary>
    public void SetGround(Color a, Color b)
    {
        if (a.Equals(groundA) && b.Equals(groundB)) return;
        groundA = a; groundB = b;
        Replace(ground, null);
        shownVersion = -1;
    }

    /// <summary>A checked ground under the road, 20 m cells (coarser on big levels), made again when the road leaves it.</summary>
    void RefreshGround(EditorDocument doc)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var s in doc.Level.splines) foreach (var p in s.points) { min = Vector3.Min(min, p.position); max = Vector3.Max(max, p.position); }
        if (ground.GetComponent<MeshFilter>().sharedMesh != null && groundArea.Contains(min with { Y = 0f }) && groundArea.Contains(max with { Y = 0f })) return;
        var centre = (min + max) * 0.5f;
        float side = MathF.Max(max.X - min.X, max.Z - min.Z) + 600f;
        float cell = 20f;
        while (side / cell > 120f) cell *= 2f;
        int cells = (int)MathF.Ceiling(side / cell);
        side = cells * cell;
        var c = new Vector3(MathF.Round(centre.X / cell) * cell, 0f, MathF.Round(centre.Z / cell) * cell);
        var b = new MeshBuilder();
        b.Plane(c, side, side, cells, cells, (x, z) => ((x + z) & 1) == 0 ? groundA : groundB);
        Replace(ground, b.ToMesh("Ground"));
        groundArea = new Bounds(c, new Vector3(side - 200f, 1000f, side - 200f));
    }

    /// <summary>Forgets what every segment was made from, so the next refresh makes the whole road again (the bench's yardstick).</summary>
    public void Forget()
    {
        foreach (var p in segments.Values) p.key = 0;
        shownVersion = -1;
    }

    public void Destroy()
    {
        foreach (var p in segments.Values) p.mesh?.Dispose();
        segments.Clear();
        foreach (var r in new[] { handles, items, ground, chosen }) r.GetComponent<MeshFilter>().sharedMesh?.Dispose();
        SceneObject.Destroy(root);
    }
}
