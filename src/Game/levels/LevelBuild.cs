using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Splines;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;

namespace Splinerush.Game.Levels;

/// <summary>A place on the road resolved against the sampled splines.</summary>
public struct ResolvedMark
{
    /// <summary>
    /// localIndex counts within samples[spline], while roadPointIndex counts along the whole road:
    /// splineFirst[spline] + localIndex.
    /// </summary>
    public int spline, localIndex, roadPointIndex;
    /// <summary>
    /// Copied from the nearest road point, so it moves in steps of the sampling, not with the
    /// mark's exact distance.
    /// </summary>
    public float progress;
    /// <summary>
    /// Includes the mark's sideways offset. On an arc it is measured from the sample, which lies
    /// one radius above the surface; SurfaceAt takes it down.
    /// </summary>
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, rotation);
}

/// <summary>
/// Everything about a level that can be worked out away from the scene: the checked file, the road
/// points exactly as the road model will build them, every place resolved, and the road, ground, wall
/// and scenery meshes. Made off the main thread; <see cref="LevelInstantiator"/> turns it into objects.
/// </summary>
public sealed class LevelBuild
{
    public string source;
    public LevelFile file;
    public LevelTheme theme;
    public Spline[] splines;
    public SplineSample[][] samples;
    public int[] splineFirst;
    public RoadPoint[] roadPoints;
    public RoadLateral[] laterals;
    public float totalLength;
    /// <summary>A fingerprint of everything in the file that changes a run (not the looks): a ghost recorded on another course is not shown.</summary>
    public ulong courseHash;
    public ResolvedMark start, finish;
    /// <summary>The file's medal times, or ones made from its length when those cannot be used.</summary>
    public LevelMedals medals;
    public ResolvedMark[] checkpoints, obstacles, piles, occluders, rendererTriggers, boostPads;
    public RoadMeshData collision;
    /// <summary>
    /// The glow mesh is null when no unnamed prop adds glowing vertices.
    /// </summary>
    public Mesh road, ground, groundBelow, walls, scenery, glow, tubes;
    /// <summary>Side of the square ground tiles the level's big meshes are cut on, so a host draws only what the camera can see.</summary>
    public const float ChunkTile = 80f;
    /// <summary>Props with an id: their own meshes, so they can be switched.</summary>
    public readonly Dictionary<string, (PropDef prop, Mesh lit, Mesh glow)> namedProps = new();

    // What a car meets on the level: the road and its width, the start, the finish, checkpoints, obstacles and piles;
    // not the looks (theme, sky, props, occluders).
    public static ulong CourseHash(LevelFile f)
    {
        var course = new LevelFile
        {
            format = f.format, sampleSpacing = f.sampleSpacing, runOff = f.runOff, splines = f.splines, start = f.start,
            finish = f.finish, checkpoints = f.checkpoints, obstacles = f.obstacles, piles = f.piles, boostPads = f.boostPads,
        };
        ulong h = 14695981039346656037UL;
        foreach (byte x in System.Text.Encoding.UTF8.GetBytes(LevelJson.Write(course))) { h ^= x; h *= 1099511628211UL; }
        return h == 0 ? 1 : h;
    }

    /// <summary>False when the level was built without its looks (nothing will draw it): its render meshes are empty.</summary>
    public bool looks = true;

    /// <summary>
    /// Checks and builds; throws <see cref="LevelLoadException"/> naming what is wrong. Without
    /// <paramref name="looks"/> (a race no one watches) the render meshes are left empty; the collision
    /// surface and everything a car meets are the same.
    /// </summary>
    public static LevelBuild From(LevelFile file, string source, bool looks = true)
    {
        var b = new LevelBuild { source = source, file = file, looks = looks };
        b.Check();
        b.courseHash = CourseHash(file);
        b.SampleRoad();
        b.ResolveAll();
        b.medals = MedalTimes.Mended(file.medals, file.RaceLength(), source);
        if (looks) b.BuildMeshes();
        else b.BuildCollisionOnly();
        return b;
    }

    void BuildCollisionOnly()
    {
        var runOff = RunOffPoints(out var runOffLaterals);
        collision = RoadMeshBuilder.BuildCollision(roadPoints, laterals);
        if (runOff.Length > 1)
        {
            var rc = RoadMeshBuilder.BuildCollision(runOff, runOffLaterals);
            collision = new RoadMeshData { positions = Concat(collision.positions, rc.positions), indices = ConcatIndices(collision.indices, collision.positions.Length, rc.indices) };
        }
        road = new Mesh("Road"); ground = new Mesh("Ground"); walls = new Mesh("Walls"); tubes = new Mesh("TubeCeilings"); scenery = new Mesh("Scenery");
        foreach (var p in file.props)
            if (p.id != null) namedProps[p.id] = (p, new Mesh(p.id), null);
    }

    /// <summary>The checks a build makes before sampling anything; throws <see cref="LevelLoadException"/> naming what is wrong.</summary>
    public static void CheckFile(LevelFile file) => new LevelBuild { file = file }.Check();

    /// <summary>
    /// Runs first, so that later steps can index and loop without repeating these tests. Range
    /// tests are written as "not inside" because a NaN fails each comparison and is then refused as
    /// well.
    /// </summary>
    void Check()
    {
        if (file.format != LevelFile.CurrentFormat) throw new LevelLoadException($"format {file.format} is not known (expected {LevelFile.CurrentFormat})");
        if (!LevelThemes.TryGet(file.theme, out theme)) throw new LevelLoadException($"theme '{file.theme}' does not exist");
        if (!(file.sampleSpacing >= 0.25f && file.sampleSpacing <= 10f)) throw new LevelLoadException($"sampleSpacing {file.sampleSpacing} is outside 0.25..10");
        if (file.splines == null || file.splines.Count == 0) throw new LevelLoadException("the level has no splines");
        for (int i = 0; i < file.splines.Count; i++)
        {
            var s = file.splines[i] ?? throw new LevelLoadException($"spline {i} is empty");
            if (s.points == null || s.points.Count < 2) throw new LevelLoadException($"spline {i} needs at least 2 control points");
            foreach (var p in s.points)
                if (p == null || !Finite(p.position) || (p.up.HasValue && !Finite(p.up.Value)) || !float.IsFinite(p.roll)) throw new LevelLoadException($"spline {i} has a control point that is not a number");
            // The default is stored in the file's spline itself, where SampleRoad picks it up.
            s.lateral ??= new RoadLateral(6f);
            if (!(s.lateral.maxOffset > 0f)) throw new LevelLoadException($"spline {i} has no drivable band (maxOffset {s.lateral.maxOffset})");
        }
        if (file.start == null) throw new LevelLoadException("the level has no start");
        if (file.finish == null) throw new LevelLoadException("the level has no finish");
        // A list the file leaves out becomes an empty one, so the loops here and in the later
        // steps simply do nothing.
        file.checkpoints ??= new(); file.obstacles ??= new(); file.piles ??= new();
        file.occluders ??= new(); file.rendererTriggers ??= new(); file.props ??= new();
        foreach (var o in file.obstacles)
            if (o == null || Array.IndexOf(ObstacleKinds.All, o.kind) < 0) throw new LevelLoadException($"obstacle kind '{o?.kind}' does not exist");
        // Has to hold each prop id before the occluders and triggers below are checked against it.
        var ids = new HashSet<string>();
        foreach (var p in file.props)
        {
            if (p == null || Array.IndexOf(PropKinds.All, p.kind) < 0) throw new LevelLoadException($"prop kind '{p?.kind}' does not exist");
            if (!Finite(p.position) || !(p.scale > 0f)) throw new LevelLoadException($"prop '{p.id ?? p.kind}' has a bad position or scale");
            if (p.id != null && !ids.Add(p.id)) throw new LevelLoadException($"prop id '{p.id}' is used twice");
        }
        // A missing list counts as naming nothing; a null entry inside a list is refused.
        void Named(IEnumerable<string> names, string what)
        {
            foreach (var n in names ?? Enumerable.Empty<string>())
                if (n == null || !ids.Contains(n)) throw new LevelLoadException($"{what} names prop '{n}', which does not exist");
        }
        foreach (var o in file.occluders) { Named(o?.onEnterRenderers, "an occluder"); Named(o?.onExitRenderers, "an occluder"); }
        foreach (var t in file.rendererTriggers) { Named(t?.renderersEnabled, "a renderer trigger"); Named(t?.renderersDisabled, "a renderer trigger"); }
        LevelLimits.Check(file);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The same samples the scene's spline paths make (the level sits at the origin), joined as the road model joins them.</summary>
    void SampleRoad()
    {
        // With splines of 5 and 4 samples, splineFirst becomes 0 and 5, and semilast is set on
        // road points 3 and 7, the last but one of each spline.
        int n = file.splines.Count;
        splines = new Spline[n];
        samples = new SplineSample[n][];
        splineFirst = new int[n];
        laterals = new RoadLateral[n];
        var points = new List<RoadPoint>();
        float sampledLength = 0f;
        for (int i = 0; i < n; i++)
        {
            var def = file.splines[i];
            splines[i] = ToSpline(def);
            sampledLength += splines[i].Length;
            // The running length is checked before this spline is sampled, so a refused length
            // costs no samples.
            LevelLimits.CheckLength(sampledLength);
            samples[i] = splines[i].Sample(file.sampleSpacing);
            splineFirst[i] = points.Count;
            laterals[i] = def.lateral;
            for (int j = 0; j < samples[i].Length; j++)
                points.Add(new RoadPoint { position = samples[i][j].position, rotation = samples[i][j].rotation, lateralIndex = i, semilast = j == samples[i].Length - 2 });
        }
        var arr = points.ToArray();
        float total = 0f;
        // Joins between splines are measured like any other pair of points. Gaps of 2, 0 and 3 m
        // give progress 0, 2, 2, 5 and a total of 5.
        for (int k = 0; k < arr.Length - 1; k++)
        {
            var d = arr[k + 1].position - arr[k].position;
            float len = d.Length();
            // Where two points coincide, as when one spline starts where the last one ended,
            // dividing by the length would give NaN, so the direction is zero.
            arr[k].directionToNext = len > 0.00001f ? d / len : Vector3.Zero;
            arr[k].distanceToNext = len;
            arr[k].progress = total;
            total += len;
        }
        // The last point has no next one: its direction is plain world +Z, whatever way the road
        // heads, and its distanceToNext stays 0.
        arr[^1].directionToNext = Vector3.UnitZ;
        arr[^1].progress = total;
        roadPoints = arr;
        totalLength = total;
    }

    /// <summary>
    /// An up vector that is missing or exactly zero has no direction to offer, so world up stands
    /// in for it.
    /// </summary>
    public static Spline ToSpline(SplineDef def)
    {
        var list = new List<SplinePoint>(def.points.Count);
        foreach (var p in def.points) list.Add(new SplinePoint(p.position) { up = p.up is { } u && u != Vector3.Zero ? u : Vector3.UnitY, roll = p.roll });
        return new Spline(list);
    }

    void ResolveAll()
    {
        start = Resolve(file.start, "the start");
        finish = Resolve(file.finish, "the finish");
        if (finish.roadPointIndex <= start.roadPointIndex) throw new LevelLoadException("the finish is not after the start");
        checkpoints = file.checkpoints.Select((c, i) => Resolve(c, $"checkpoint {i}")).ToArray();
        for (int i = 1; i < checkpoints.Length; i++)
            if (checkpoints[i].roadPointIndex <= checkpoints[i - 1].roadPointIndex) throw new LevelLoadException($"checkpoint {i} is not after checkpoint {i - 1}");
        obstacles = file.obstacles.Select((o, i) => Resolve(o.at, $"obstacle {i} ({o.kind})")).ToArray();
        piles = file.piles.Select((p, i) => Resolve(p?.at, $"pile {i}")).ToArray();
        boostPads = (file.boostPads ?? new List<BoostPadDef>()).Select((p, i) =>
        {
            if (p == null || !(p.length > 0f && p.length <= 60f) || !(p.speed > 0f && p.speed <= 40f)) throw new LevelLoadException($"boost pad {i} needs a length of 0..60 m and a push of 0..40 m/s");
            return Resolve(p.at, $"boost pad {i}");
        }).ToArray();
        occluders = file.occluders.Select((o, i) => Resolve(o.at, $"occluder {i}")).ToArray();
        rendererTriggers = file.rendererTriggers.Select((t, i) => Resolve(t.at, $"renderer trigger {i}")).ToArray();
        foreach (var p in file.props) if (p.at != null) Resolve(p.at, $"prop '{p.id ?? p.kind}'");
    }

    /// <summary>The sample nearest to the mark's distance along its spline.</summary>
    public ResolvedMark Resolve(RoadMark mark, string what)
    {
        if (mark == null) throw new LevelLoadException($"{what} has no place on the road");
        if (mark.spline < 0 || mark.spline >= samples.Length) throw new LevelLoadException($"{what} names spline {mark.spline}, which does not exist (the level has {samples.Length})");
        var s = samples[mark.spline];
        float length = s[^1].distance;
        // Up to half a metre past the end is accepted and snaps to the last sample.
        if (!(mark.distance >= 0f && mark.distance <= length + 0.5f)) throw new LevelLoadException($"{what} is {mark.distance} m along spline {mark.spline}, which is {length:F0} m long");
        // Binary search that closes in on the two neighbouring samples around the mark. For
        // samples at 0, 2, 4, 6 and a mark at 3.1, lo and hi end on 2 and 4; 1.1 is more than 0.9,
        // so the sample at 4 wins. A tie goes to the earlier one.
        int lo = 0, hi = s.Length - 1;
        while (hi - lo > 1) { int mid = (lo + hi) >> 1; if (s[mid].distance <= mark.distance) lo = mid; else hi = mid; }
        int j = mark.distance - s[lo].distance <= s[hi].distance - mark.distance ? lo : hi;
        int index = splineFirst[mark.spline] + j;
        var rot = s[j].rotation;
        return new ResolvedMark
        {
            spline = mark.spline, localIndex = j, roadPointIndex = index, progress = roadPoints[index].progress,
            position = s[j].position + Vector3.Transform(Vector3.UnitX, rot) * mark.lateral, rotation = rot,
        };
    }

    /// <summary>The run-off as road points of its own: straight on from the last sample, flat, as wide as the last band.</summary>
    public RoadPoint[] RunOffPoints(out RoadLateral[] runOffLaterals)
    {
        // Points lie 3 m apart and the length is rounded up: a runOff of 10 gives n = 4, so five
        // points reaching 12 m. Zero or less gives an empty array. The points leave lateralIndex
        // at 0, so they belong with runOffLaterals, not with the level's laterals.
        var last = roadPoints[^1];
        var lat = laterals[last.lateralIndex];
        runOffLaterals = new[] { new RoadLateral(lat.maxOffset) };
        int n = (int)MathF.Ceiling(MathF.Max(file.runOff, 0f) / 3f);
        if (n < 1) return Array.Empty<RoadPoint>();
        var forward = Vector3.Transform(Vector3.UnitZ, last.rotation);
        // An arc's samples run one radius above its bottom, so the flat run-off starts that much
        // lower to meet the surface.
        var origin = last.position - Vector3.Transform(Vector3.UnitY, last.rotation) * (lat.IsArc ? lat.radius : 0f);
        var pts = new RoadPoint[n + 1];
        for (int i = 0; i <= n; i++)
            pts[i] = new RoadPoint { position = origin + forward * (i * 3f), rotation = last.rotation, progress = totalLength + i * 3f, distanceToNext = 3f, directionToNext = forward };
        return pts;
    }

    void BuildMeshes()
    {
        var runOff = RunOffPoints(out var runOffLaterals);
        collision = RoadMeshBuilder.BuildCollision(roadPoints, laterals);
        var render = RenderRoad(Thinned(roadPoints));
        if (runOff.Length > 1)
        {
            var rc = RoadMeshBuilder.BuildCollision(runOff, runOffLaterals);
            // The right side is worked out before the assignment, so the offset is still the
            // vertex count of the road without its run-off. The render mesh below relies on the
            // same.
            collision = new RoadMeshData { positions = Concat(collision.positions, rc.positions), indices = ConcatIndices(collision.indices, collision.positions.Length, rc.indices) };
            var rr = RoadMeshBuilder.BuildRender(runOff, runOffLaterals);
            render = new RoadMeshData
            {
                positions = Concat(render.positions, rr.positions), normals = Concat(render.normals, rr.normals),
                colors = Concat(render.colors, rr.colors), indices = ConcatIndices(render.indices, render.positions.Length, rr.indices),
            };
        }
        // The centre lines are appended to the road's own arrays, which makes both one mesh.
        var mb = new MeshBuilder();
        LevelMeshes.CentreLines(mb, this);
        road = new Mesh("Road");
        var extra = mb.ToMesh("Lines");
        road.SetData(Concat(render.positions, extra.Vertices), ConcatIndices(render.indices, render.positions.Length, extra.Triangles),
            Concat(render.normals, extra.Normals), Concat(render.colors, extra.Colors));
        walls = LevelMeshes.Walls(this);
        tubes = LevelMeshes.TubeCeilings(this);
        ground = LevelMeshes.Ground(this);
        var lit = new MeshBuilder(); var glowing = new MeshBuilder();
        LevelMeshes.Supports(lit, this);
        LevelMeshes.StartAndFinish(lit, this);
        foreach (var p in file.props)
        {
            // A prop with an id gets separate builders; the rest are merged into the shared
            // scenery and glow meshes and cannot be told apart afterwards.
            if (p.id != null)
            {
                var l = new MeshBuilder(); var g = new MeshBuilder();
                PropMeshes.Add(l, g, p, this);
                namedProps[p.id] = (p, l.ToMesh(p.id), g.VertexCount > 0 ? g.ToMesh(p.id + "Glow") : null);
            }
            else PropMeshes.Add(lit, glowing, p, this);
        }
        scenery = lit.ToMesh("Scenery");
        glow = glowing.VertexCount > 0 ? glowing.ToMesh("Glow") : null;
        // Has to come before the cutting below, as it is made from the ground while that is still
        // whole.
        groundBelow = LevelMeshes.GroundBelow(this, ground);
        foreach (var m in new[] { road, ground, walls, tubes, scenery, glow })
            if (m != null) MeshChunker.CutIntoTiles(m, ChunkTile);
        // Only drawn: a window keeps them on the GPU alone.
        foreach (var m in new[] { road, ground, groundBelow, walls, tubes, scenery, glow })
            if (m != null) m.keepDataAfterUpload = false;
    }

    public static readonly Color PipeSurface = Color.FromHex("#7F93B3");

    /// <summary>The road's render mesh, spline by spline, with the inside of half-pipes and tubes in a lighter colour than asphalt.</summary>
    RoadMeshData RenderRoad(RoadPoint[] points)
    {
        var positions = new List<Vector3>(); var normals = new List<Vector3>(); var colors = new List<Color>(); var indices = new List<int>();
        // Walks runs of points that share a spline, with i going one past the end to flush the
        // last run. Spline indices 0, 0, 0, 1, 1 emit points 0 to 2 at i = 3 and points 3 to 4 at
        // i = 5.
        int start = 0;
        for (int i = 1; i <= points.Length; i++)
        {
            if (i < points.Length && points[i].lateralIndex == points[start].lateralIndex) continue;
            var part = RoadMeshBuilder.BuildRender(points[start..i], laterals);
            bool arc = laterals[points[start].lateralIndex].IsArc;
            // Taken before this part's vertices are added, since its indices count from 0.
            int offset = positions.Count;
            positions.AddRange(part.positions); normals.AddRange(part.normals);
            // Only vertices in exactly the asphalt colour are repainted; other colours on an arc
            // stay.
            foreach (var c in part.colors) colors.Add(arc && c.Equals(RoadMeshBuilder.AsphaltColor) ? PipeSurface : c);
            foreach (int k in part.indices) indices.Add(k + offset);
            start = i;
        }
        return new RoadMeshData { positions = positions.ToArray(), normals = normals.ToArray(), colors = colors.ToArray(), indices = indices.ToArray() };
    }

    /// <summary>Every other sample (keeping each spline's ends): the look needs no more, the collision surface keeps them all.</summary>
    static RoadPoint[] Thinned(RoadPoint[] points)
    {
        var list = new List<RoadPoint>(points.Length / 2 + 8);
        for (int i = 0; i < points.Length; i++)
        {
            // The tests for the first and last point come first and keep i - 1 and i + 1 inside
            // the array. Splines of 5 and 4 samples keep points 0, 2, 4, 5, 6 and 8. A kept
            // point's distanceToNext still refers to its neighbour in the full list.
            bool end = i == 0 || i == points.Length - 1 || points[i - 1].lateralIndex != points[i].lateralIndex || points[i + 1].lateralIndex != points[i].lateralIndex;
            if (end || (i & 1) == 0) list.Add(points[i]);
        }
        return list.ToArray();
    }

    static T[] Concat<T>(T[] a, T[] b) { var r = new T[a.Length + b.Length]; a.CopyTo(r, 0); b.CopyTo(r, a.Length); return r; }
    /// <summary>
    /// Shifts the second mesh's indices past the first one's vertices: with an offset of 4,
    /// triangle 0, 1, 2 becomes 4, 5, 6.
    /// </summary>
    static int[] ConcatIndices(int[] a, int offset, int[] b)
    {
        var r = new int[a.Length + b.Length];
        a.CopyTo(r, 0);
        for (int i = 0; i < b.Length; i++) r[a.Length + i] = b[i] + offset;
        return r;
    }

    /// <summary>The placement of a mark's spot on the road surface (arcs: the bottom of the arc).</summary>
    public Vector3 SurfaceAt(in ResolvedMark m)
    {
        var lat = laterals[m.spline];
        return lat.IsArc ? m.position - m.Up * lat.radius : m.position;
    }

    /// <summary>Distance in the ground plane from a point to the nearest road sample, and that sample's surface height.</summary>
    public float DistanceToRoad(Vector3 p, out float roadHeight, out int nearest)
    {
        // Scans all road points and compares squared distances, taking the root once at the end.
        // Height plays no part in the choice, so where the road crosses over itself the sample
        // nearest in plan wins, and the earlier one on a tie. The distance is to a sample, not to
        // the line between two.
        float best = float.MaxValue; nearest = 0;
        for (int i = 0; i < roadPoints.Length; i++)
        {
            var d = roadPoints[i].position - p;
            float h = d.X * d.X + d.Z * d.Z;
            if (h < best) { best = h; nearest = i; }
        }
        var lat = laterals[roadPoints[nearest].lateralIndex];
        roadHeight = roadPoints[nearest].position.Y - (lat.IsArc ? lat.radius : 0f);
        return MathF.Sqrt(best);
    }
}
