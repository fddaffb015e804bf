using System.Numerics;

namespace Splinerush.Engine.Splines;

/// <summary>
/// A curve through control points, open or closed, measured by arc length. Every segment is held
/// as a cubic Bézier, so both kinds share one evaluator; an arc-length table turns distances into
/// curve parameters. Call <see cref="MarkChanged"/> after editing <see cref="points"/> in place.
/// </summary>
public sealed class Spline
{
    /// <summary>Table entries per segment; enough for sub-centimetre spacing error on road-sized curves.</summary>
    const int Subdivisions = 32;

    public readonly List<SplinePoint> points = new();
    bool closed;
    SplineKind kind;

    Vector3[] controls = Array.Empty<Vector3>(); // 4 per segment: p0, c0, c1, p1
    float[] table = Array.Empty<float>();         // arc length at each table entry
    bool dirty = true;
    int version;

    public Spline(SplineKind kind = SplineKind.CatmullRom, bool closed = false)
    {
        this.kind = kind;
        this.closed = closed;
    }

    public Spline(IEnumerable<SplinePoint> points, SplineKind kind = SplineKind.CatmullRom, bool closed = false) : this(kind, closed)
    {
        this.points.AddRange(points);
    }

    public bool Closed { get => closed; set { closed = value; MarkChanged(); } }
    public SplineKind Kind { get => kind; set { kind = value; MarkChanged(); } }
    /// <summary>Grows on every change; holders of derived data compare it.</summary>
    public int Version => version;

    public void MarkChanged() { dirty = true; version++; }

    public int SegmentCount => points.Count < 2 ? 0 : closed ? points.Count : points.Count - 1;

    public float Length { get { Refresh(); return table.Length == 0 ? 0f : table[^1]; } }

    // ---- evaluation ----

    public Vector3 Position(int segment, float t)
    {
        Refresh();
        int b = segment * 4;
        float u = 1f - t;
        return controls[b] * (u * u * u) + controls[b + 1] * (3f * u * u * t) + controls[b + 2] * (3f * u * t * t) + controls[b + 3] * (t * t * t);
    }

    public Vector3 Derivative(int segment, float t)
    {
        Refresh();
        int b = segment * 4;
        float u = 1f - t;
        var d = (controls[b + 1] - controls[b]) * (3f * u * u) + (controls[b + 2] - controls[b + 1]) * (6f * u * t) + (controls[b + 3] - controls[b + 2]) * (3f * t * t);
        if (d.LengthSquared() < 1e-12f) d = controls[b + 3] - controls[b]; // coincident handles
        return d;
    }

    /// <summary>Forward along the curve, up blended from the two end points' up and roll.</summary>
    public Quaternion Rotation(int segment, float t, Vector3 fallbackUp)
    {
        Refresh();
        var forward = Normalize(Derivative(segment, t));
        if (forward == Vector3.Zero) forward = Vector3.UnitZ;
        var a = points[segment];
        var b = points[(segment + 1) % points.Count];
        var up = Normalize(Vector3.Lerp(UpOf(a), UpOf(b), t));
        if (up == Vector3.Zero || MathF.Abs(Vector3.Dot(up, forward)) > 0.999f) up = fallbackUp;
        var look = Mathf.LookRotation(forward, up);
        float roll = a.roll + (b.roll - a.roll) * t;
        if (roll != 0f) look = look * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathf.Deg2Rad);
        return Quaternion.Normalize(look);
    }

    static Vector3 UpOf(in SplinePoint p) => p.up == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(p.up);

    /// <summary>Segment and parameter at an arc length (clamped to the curve).</summary>
    public void Locate(float distance, out int segment, out float t)
    {
        Refresh();
        int n = table.Length;
        if (n == 0) { segment = 0; t = 0f; return; }
        if (distance <= 0f) { segment = 0; t = 0f; return; }
        if (distance >= table[n - 1]) { segment = SegmentCount - 1; t = 1f; return; }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = table[hi] - table[lo];
        float f = span > 1e-9f ? (distance - table[lo]) / span : 0f;
        float param = (lo + f) / Subdivisions;
        segment = Math.Min((int)param, SegmentCount - 1);
        t = Math.Clamp(param - segment, 0f, 1f);
        // One Newton step on the true arc length tightens the chord-table estimate.
        float s = DistanceAt(segment, t);
        float speed = Derivative(segment, t).Length();
        if (speed > 1e-6f) t = Math.Clamp(t + (distance - s) / speed, 0f, 1f);
    }

    /// <summary>Arc length from the start to (segment, t), from the table.</summary>
    public float DistanceAt(int segment, float t)
    {
        Refresh();
        float param = (segment + t) * Subdivisions;
        int i = Math.Clamp((int)param, 0, table.Length - 2);
        float f = param - i;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    // ---- samples ----

    /// <summary>
    /// Samples every <paramref name="spacing"/> metres of arc length (adjusted so they divide the length evenly).
    /// An open spline gets both ends; a closed one starts at point 0 and stops one spacing short of it.
    /// </summary>
    public SplineSample[] Sample(float spacing)
    {
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing));
        if (SegmentCount == 0) return points.Count == 1
            ? new[] { new SplineSample { position = points[0].position, rotation = Quaternion.Identity } }
            : Array.Empty<SplineSample>();
        float length = Length;
        int intervals = Math.Max(1, (int)MathF.Round(length / spacing));
        int count = closed ? intervals : intervals + 1;
        var samples = new SplineSample[count];
        float step = length / intervals;
        var up = Vector3.UnitY;
        for (int k = 0; k < count; k++)
        {
            float d = k == intervals ? length : k * step;
            Locate(d, out int seg, out float t);
            var rot = Rotation(seg, t, up);
            up = Vector3.Transform(Vector3.UnitY, rot);
            samples[k] = new SplineSample { position = Position(seg, t), rotation = rot, distance = d };
        }
        return samples;
    }

    /// <summary>Position and rotation at an arc length.</summary>
    public SplineSample Evaluate(float distance)
    {
        Locate(distance, out int seg, out float t);
        return new SplineSample { position = Position(seg, t), rotation = Rotation(seg, t, Vector3.UnitY), distance = Math.Clamp(distance, 0f, Length) };
    }

    // ---- projection ----

    /// <summary>The nearest point of the whole curve to <paramref name="point"/>.</summary>
    public SplineProjection Project(Vector3 point)
    {
        Refresh();
        if (SegmentCount == 0)
        {
            var only = points.Count > 0 ? points[0].position : Vector3.Zero;
            return new SplineProjection { position = only, rotation = Quaternion.Identity, offset = Vector3.Distance(only, point) };
        }
        // Coarse: nearest chord of the arc-length table.
        int entries = SegmentCount * Subdivisions;
        float best = float.MaxValue; int bestSeg = 0; float bestT = 0f;
        var prev = controls[0];
        for (int i = 0; i < entries; i++)
        {
            int seg = i / Subdivisions;
            float t1 = (float)(i % Subdivisions + 1) / Subdivisions;
            var next = Position(seg, t1);
            var chord = next - prev;
            float len2 = chord.LengthSquared();
            float f = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(point - prev, chord) / len2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(prev + chord * f, point);
            if (d2 < best) { best = d2; bestSeg = seg; bestT = t1 - (1f - f) / Subdivisions; }
            prev = next;
        }
        // Fine: golden-section search on the true curve around the coarse answer.
        float lo = (bestSeg + bestT) - 1f / Subdivisions, hi = (bestSeg + bestT) + 1f / Subdivisions;
        lo = MathF.Max(lo, 0f); hi = MathF.Min(hi, SegmentCount);
        const float G = 0.618034f;
        float x1 = hi - G * (hi - lo), x2 = lo + G * (hi - lo);
        float f1 = DistSq(x1, point), f2 = DistSq(x2, point);
        for (int it = 0; it < 30; it++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - G * (hi - lo); f1 = DistSq(x1, point); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + G * (hi - lo); f2 = DistSq(x2, point); }
        }
        float p = 0.5f * (lo + hi);
        Split(p, out int s, out float tt);
        var pos = Position(s, tt);
        return new SplineProjection
        {
            position = pos,
            rotation = Rotation(s, tt, Vector3.UnitY),
            distance = DistanceAt(s, tt),
            offset = Vector3.Distance(pos, point),
            segment = s,
            t = tt,
        };
    }

    float DistSq(float param, Vector3 point)
    {
        Split(param, out int s, out float t);
        return Vector3.DistanceSquared(Position(s, t), point);
    }

    void Split(float param, out int segment, out float t)
    {
        segment = Math.Clamp((int)param, 0, SegmentCount - 1);
        t = Math.Clamp(param - segment, 0f, 1f);
    }

    // ---- building ----

    void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        int segs = SegmentCount;
        controls = new Vector3[segs * 4];
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % points.Count;
            var a = points[i]; var b = points[j];
            var outHandle = kind == SplineKind.Bezier && a.tangentOut != Vector3.Zero ? a.tangentOut : AutoTangent(i, true);
            var inHandle = kind == SplineKind.Bezier && b.tangentIn != Vector3.Zero ? b.tangentIn : AutoTangent(j, false);
            controls[i * 4] = a.position;
            controls[i * 4 + 1] = a.position + outHandle;
            controls[i * 4 + 2] = b.position + inHandle;
            controls[i * 4 + 3] = b.position;
        }
        table = new float[segs == 0 ? 0 : segs * Subdivisions + 1];
        if (segs == 0) return;
        float total = 0f;
        var prev = controls[0];
        for (int i = 1; i < table.Length; i++)
        {
            int seg = Math.Min((i - 1) / Subdivisions, segs - 1);
            float t = i - seg * Subdivisions;
            var p = EvalRaw(seg, t / Subdivisions);
            total += Vector3.Distance(prev, p);
            table[i] = total;
            prev = p;
        }
    }

    Vector3 EvalRaw(int segment, float t)
    {
        int b = segment * 4;
        float u = 1f - t;
        return controls[b] * (u * u * u) + controls[b + 1] * (3f * u * u * t) + controls[b + 2] * (3f * u * t * t) + controls[b + 3] * (t * t * t);
    }

    /// <summary>
    /// Smooth handle at point i: along the neighbour-to-neighbour direction, a third of the adjacent
    /// chord long, so unevenly spaced points do not overshoot.
    /// </summary>
    Vector3 AutoTangent(int i, bool outgoing)
    {
        int n = points.Count;
        var p = points[i].position;
        bool hasPrev = closed || i > 0, hasNext = closed || i < n - 1;
        var prev = hasPrev ? points[(i - 1 + n) % n].position : p;
        var next = hasNext ? points[(i + 1) % n].position : p;
        var dir = Normalize(next - prev);
        float chord = outgoing ? Vector3.Distance(next, p) : Vector3.Distance(p, prev);
        return dir * (outgoing ? chord / 3f : -chord / 3f);
    }

    static Vector3 Normalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : Vector3.Zero;
    }
}
