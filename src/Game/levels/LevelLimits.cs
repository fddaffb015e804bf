using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Splinerush.Game.Levels;

/// <summary>
/// What a level file may hold, checked before anything is sampled or meshed, so a broken or hostile file fails
/// its load with a reason in bounded time and memory. The shipped levels stay well inside (under 4 km of road,
/// points within 3.2 km of the origin).
/// </summary>
public static class LevelLimits
{
    public const float MaxCoordinate = 20_000f;
    /// <summary>Road length, all splines together, in metres.</summary>
    public const float MaxRoadLength = 20_000f;
    public const int MaxSplines = 64, MaxPointsPerSpline = 4_000, MaxPlaces = 2_000, MaxProps = 10_000;
    public const float MaxBandWidth = 200f, MaxRunOff = 2_000f, MaxSize = 1_000f, MaxRate = 100_000f;
    public const int MaxPileSide = 20;
    /// <summary>
    /// Totals over the whole level, so values each inside their own range cannot add up to a level that takes
    /// minutes to build or stalls every step (1 980 full piles did): boxes in all piles (three full piles; the
    /// shipped levels have 12), physics bodies (boxes and obstacles), triangles of the props and boxes.
    /// </summary>
    public const int MaxBoxes = 1_200, MaxBodies = 1_500, MaxTriangles = 1_500_000;

    /// <summary>Throws <see cref="LevelLoadException"/> naming the first value out of range.</summary>
    public static void Check(LevelFile file)
    {
        if (file == null) Fail("the level is empty");
        if (file.splines == null || file.splines.Count == 0) Fail("the level has no splines");
        file.checkpoints ??= new(); file.obstacles ??= new(); file.piles ??= new();
        file.occluders ??= new(); file.rendererTriggers ??= new(); file.props ??= new();
        if (file.splines.Count > MaxSplines) Fail($"{file.splines.Count} splines (at most {MaxSplines})");
        Range(file.runOff, 0f, MaxRunOff, "runOff");
        float chords = 0f;
        for (int i = 0; i < file.splines.Count; i++)
        {
            var s = file.splines[i];
            if (s?.points == null) Fail($"spline {i} is empty");
            if (s.points.Count > MaxPointsPerSpline) Fail($"spline {i} has {s.points.Count} control points (at most {MaxPointsPerSpline})");
            for (int k = 0; k < s.points.Count; k++)
            {
                var p = s.points[k];
                if (p == null) Fail($"spline {i} point {k} is empty");
                Position(p.position, $"spline {i} point {k}");
                Range(p.roll, -3600f, 3600f, $"spline {i} point {k} roll");
                if (p.up is { } up && up.Length() > MaxSize) Fail($"spline {i} point {k} has an up vector of length {up.Length()}");
                if (k > 0) chords += Vector3.Distance(s.points[k - 1].position, p.position);
            }
            var lat = s.lateral;
            if (lat == null) continue; // the default band
            Range(lat.maxOffset, 0f, MaxBandWidth, $"spline {i} maxOffset");
            Range(lat.upOffset, -MaxBandWidth, MaxBandWidth, $"spline {i} upOffset");
            Range(lat.radius, 0f, MaxBandWidth, $"spline {i} radius");
            Range(lat.falloutBias, -MaxBandWidth, MaxBandWidth, $"spline {i} falloutBias");
        }
        // A curve is never much longer than its chords; this stops a 37 km road before it is sampled.
        if (chords > MaxRoadLength) Fail($"the road is over {chords:F0} m long (at most {MaxRoadLength:F0} m)");

        Count(file.checkpoints.Count + file.obstacles.Count + file.piles.Count + file.occluders.Count + file.rendererTriggers.Count, MaxPlaces, "places on the road");
        if (file.props.Count > MaxProps) Fail($"{file.props.Count} props (at most {MaxProps})");
        Mark(file.start, "the start");
        Mark(file.finish, "the finish");
        foreach (var c in file.checkpoints) Mark(c, "a checkpoint");
        foreach (var o in file.obstacles)
        {
            if (o == null) Fail("an obstacle is empty");
            Mark(o.at, $"obstacle {o.kind}");
            foreach (var (v, name) in new[] { (o.lateralOffset, "lateralOffset"), (o.startLateral, "startLateral"), (o.speed, "speed"), (o.radius, "radius"), (o.maxAngle, "maxAngle"),
                         (o.angularSpeed, "angularSpeed"), (o.startAngle, "startAngle"), (o.rope, "rope"), (o.length, "length"), (o.height, "height"), (o.time_delay, "time_delay") })
                Range(v, -MaxRate, MaxRate, $"obstacle {o.kind} {name}");
            Range(o.radius, 0f, MaxSize, $"obstacle {o.kind} radius");
            Range(o.rope, 0f, MaxSize, $"obstacle {o.kind} rope");
            Range(o.length, 0f, MaxSize, $"obstacle {o.kind} length");
            Range(o.height, 0f, MaxSize, $"obstacle {o.kind} height");
        }
        int boxes = 0;
        foreach (var p in file.piles)
        {
            if (p == null) Fail("a pile is empty");
            Mark(p.at, "a pile");
            if (p.rows < 1 || p.rows > MaxPileSide || p.columns < 1 || p.columns > MaxPileSide) Fail($"a pile of {p.rows} x {p.columns} boxes (1..{MaxPileSide} each way)");
            Range(p.boxSize, 0.05f, 10f, "a pile's boxSize");
            Range(p.mass, 0.01f, 100_000f, "a pile's mass");
            boxes += p.rows * p.columns;
        }
        Count(boxes, MaxBoxes, "boxes in piles");
        Count(boxes + file.obstacles.Count, MaxBodies, "bodies (boxes and obstacles)");
        foreach (var o in file.occluders)
        {
            if (o == null) Fail("an occluder is empty");
            Mark(o.at, "an occluder");
            Range(o.radius, 0f, MaxCoordinate, "an occluder's radius");
        }
        foreach (var t in file.rendererTriggers)
        {
            if (t == null) Fail("a renderer trigger is empty");
            Mark(t.at, "a renderer trigger");
            Range(t.size.X, 0f, MaxSize, "a renderer trigger's size"); Range(t.size.Y, 0f, MaxSize, "a renderer trigger's size"); Range(t.size.Z, 0f, MaxSize, "a renderer trigger's size");
        }
        long triangles = (long)boxes * PropMeshes.BoxTriangles;
        foreach (var p in file.props)
        {
            if (p == null) Fail("a prop is empty");
            triangles += PropMeshes.MostTriangles(p.kind);
            Position(p.position, $"prop '{p.id ?? p.kind}'");
            Range(p.scale, 0.001f, 100f, $"prop '{p.id ?? p.kind}' scale");
            Range(p.yaw, -36_000f, 36_000f, $"prop '{p.id ?? p.kind}' yaw");
            if (p.at != null) Mark(p.at, $"prop '{p.id ?? p.kind}'");
        }
        if (triangles > MaxTriangles) Fail($"{triangles} triangles of props and boxes (at most {MaxTriangles})");
    }

    /// <summary>After the splines are built and before they are sampled: their true length.</summary>
    public static void CheckLength(float metres)
    {
        // Catches a curve that bulges past its chords: 19,900 m of chords passes Check, but a true
        // length of 20,100 m stops here. The negated comparison also rejects NaN, which a plain
        // "greater than" would let through.
        if (!(metres <= MaxRoadLength)) Fail($"the road is {metres:F0} m long (at most {MaxRoadLength:F0} m)");
    }

    /// <summary>
    /// Bounds the numbers only; whether the spline index exists or the distance lies on that spline
    /// is not checked here. Negative distances are allowed.
    /// </summary>
    static void Mark(RoadMark m, string what)
    {
        if (m == null) return; // named by the resolver, which says where it is missing
        Range(m.distance, -MaxRoadLength, MaxRoadLength, $"{what} distance");
        Range(m.lateral, -MaxBandWidth, MaxBandWidth, $"{what} lateral");
    }

    static void Position(Vector3 v, string what)
    {
        // NaN makes a comparison false, so the negation turns it into a failure; infinity fails as
        // well.
        if (!(MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate))
            Fail($"{what} lies at {v}, over {MaxCoordinate:F0} m from the origin");
    }

    /// <summary>
    /// Both ends are allowed, so a runOff of exactly 0 or 2,000 passes. Keep the negated form: "v
    /// &lt; min || v &gt; max" would accept NaN.
    /// </summary>
    static void Range(float v, float min, float max, string what)
    {
        if (!(v >= min && v <= max)) Fail($"{what} is {v} (allowed {min}..{max})");
    }

    static void Count(int n, int max, string what)
    {
        if (n > max) Fail($"{n} {what} (at most {max})");
    }

    [DoesNotReturn]
    static void Fail(string why) => throw new LevelLoadException(why);
}
