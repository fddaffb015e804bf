/*
 * Builds the meshes of a car body from a BodyShape. BuildBody first has MakeFrame turn the shape
 * into a Frame of resolved positions, then passes that Frame and five mesh builders to the racer,
 * buggy or general builder, and at last finishes the meshes and sets wheel points, bounds and
 * collider. The general path lofts a hull through cross-sections, then adds a cabin or open
 * cockpit, a bed if there is one, ends, sides and extras for the kind. Throughout, x runs across
 * the car, y up from the ground, and z along it from the tail (negative) to the nose (positive).
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

public static partial class CarMeshes
{
    /// <summary>What a silhouette family changes in the common recipe.</summary>
    struct Style
    {
        /// <summary>
        /// The two shares together must stay below 1, as what is left is the flat roof. SportsCoupe
        /// uses 0.42 + 0.42, which leaves 16% of the cabin length.
        /// </summary>
        public float frontRake, rearRake;   // share of the cabin length the screens lean over
        public bool cabinToTail;            // the roof runs back to the tail (hatches, wagons, vans)
        public bool openTop;                // no roof: a windscreen and seats
        public float cabinWidth;            // cabin base half-width over the hull's
        public float paintedCabinRear;      // share of the cabin side that is panel, not glass (vans)

        /// <summary>
        /// Kinds without a line of their own, the racer and the buggy among them, take the last
        /// entry. Those two builders do not read the style, but MakeFrame and SetCollider do.
        /// </summary>
        public static Style For(BodySilhouette kind) => kind switch
        {
            BodySilhouette.SportsCoupe => new Style { frontRake = 0.42f, rearRake = 0.42f, cabinWidth = 0.84f },
            BodySilhouette.Supercar => new Style { frontRake = 0.5f, rearRake = 0.38f, cabinWidth = 0.78f },
            BodySilhouette.MuscleCar => new Style { frontRake = 0.3f, rearRake = 0.38f, cabinWidth = 0.86f },
            BodySilhouette.Hatchback => new Style { frontRake = 0.32f, rearRake = 0.1f, cabinToTail = true, cabinWidth = 0.86f },
            BodySilhouette.Rally => new Style { frontRake = 0.3f, rearRake = 0.14f, cabinToTail = true, cabinWidth = 0.86f },
            BodySilhouette.Wagon => new Style { frontRake = 0.24f, rearRake = 0.06f, cabinToTail = true, cabinWidth = 0.86f },
            BodySilhouette.Suv => new Style { frontRake = 0.2f, rearRake = 0.05f, cabinToTail = true, cabinWidth = 0.88f },
            BodySilhouette.Van => new Style { frontRake = 0.14f, rearRake = 0.02f, cabinToTail = true, cabinWidth = 0.92f, paintedCabinRear = 0.62f },
            BodySilhouette.Pickup => new Style { frontRake = 0.24f, rearRake = 0.04f, cabinWidth = 0.88f },
            BodySilhouette.Roadster => new Style { frontRake = 0.4f, rearRake = 0.2f, openTop = true, cabinWidth = 0.84f },
            _ => new Style { frontRake = 0.35f, rearRake = 0.35f, cabinWidth = 0.84f },
        };
    }

    /// <summary>Numbers every part of a body is placed from.</summary>
    sealed class Frame
    {
        /// <summary>
        /// The source shape. Height and cabin position can be adjusted in the frame, so placing a
        /// part from the raw shape may leave it sunk in the hull or floating.
        /// </summary>
        public BodyShape s;
        public Style style;
        /// <summary>
        /// hw is half the width; zT and zN are the tail and nose ends, and zT1 and zN1 are where
        /// the body starts to taper towards them. The wells are cut up to wellTop and reach
        /// wellHalf to either side of an axle.
        /// </summary>
        public float hw, zT, zN, zT1, zN1, baseTop, wellTop, wellHalf, fenderRise, noseTop, tailTop;
        /// <summary>
        /// Cabin stations from back to front: zr0 foot of the rear screen, zr1 and zf1 the ends of
        /// the roof, zf0 foot of the windscreen. belt and roof are heights; the two halves are
        /// half-widths at the cabin's base and roof.
        /// </summary>
        public float zc, zr0, zr1, zf1, zf0, belt, roof, cabinHalf, roofHalf;
        public float bedStart, bedFloor;

        /// <summary>
        /// Both tests are needed: a pickup without a bed length keeps its closed rear deck, and a
        /// bed length on another kind is ignored.
        /// </summary>
        public bool HasBed => s.bedLength > 0.01f && s.kind == BodySilhouette.Pickup;

        /// <summary>
        /// Height of the hull top at z, before any fender swell. Going forward it climbs from
        /// tailTop to baseTop, runs level to the windscreen foot, loses 35% of the nose drop along
        /// the bonnet and the rest from zN1 to the nose. With hullHeight 0.5 and noseDrop 0.4, the
        /// top at zN1 is 0.07 below baseTop. The 1e-3 floors keep a zero-length stretch from
        /// dividing by zero.
        /// </summary>
        public float TopAt(float z)
        {
            // Must come first, since the bed covers the tail, where the next line would answer
            // with the tail slope.
            if (HasBed && z < bedStart) return bedFloor;
            if (z <= zT1) return Mathf.Lerp(tailTop, baseTop, (z - zT) / Math.Max(zT1 - zT, 1e-3f));
            // The bonnet starts at the windscreen foot but at least 0.05 behind zN1, so the slope
            // keeps some length when the two nearly meet.
            float hoodStart = Math.Min(zf0, zN1 - 0.05f);
            if (z <= hoodStart) return baseTop;
            if (z <= zN1) return Mathf.Lerp(baseTop, baseTop - s.hullHeight * s.noseDrop * 0.35f, (z - hoodStart) / Math.Max(zN1 - hoodStart, 1e-3f));
            return Mathf.Lerp(baseTop - s.hullHeight * s.noseDrop * 0.35f, noseTop, (z - zN1) / Math.Max(zN - zN1, 1e-3f));
        }

        /// <summary>
        /// Half-width at z: full between zT1 and zN1, narrowing to 93% at the tail and 88% at the
        /// nose. A half-width of 0.9 becomes 0.792 at the nose.
        /// </summary>
        public float WidthAt(float z)
        {
            if (z < zT1) return hw * Mathf.Lerp(0.93f, 1f, (z - zT) / Math.Max(zT1 - zT, 1e-3f));
            if (z > zN1) return hw * Mathf.Lerp(1f, 0.88f, (z - zN1) / Math.Max(zN - zN1, 1e-3f));
            return hw;
        }

        /// <summary>0..1: how far the fender over the nearest axle is raised at z.</summary>
        public float FenderAt(float z)
        {
            float best = 0f;
            foreach (float za in Axles)
            {
                float d = MathF.Abs(z - za);
                // Full height up to three quarters of wellHalf, then a straight fall to zero 0.32
                // beyond the well. For a wheel radius of 0.34, wellHalf is 0.408, so the swell is
                // full to 0.306 and ends at 0.728, where HullStations also asks for a section.
                float t = d <= wellHalf * 0.75f ? 1f : 1f - (d - wellHalf * 0.75f) / (wellHalf * 0.25f + 0.32f);
                best = MathF.Max(best, Mathf.Clamp01(t));
            }
            return best;
        }

        /// <summary>
        /// Rear axle first, front second, centred on z = 0. Each read makes a new array.
        /// </summary>
        public float[] Axles => new[] { -s.wheelBase * 0.5f, s.wheelBase * 0.5f };
    }

    /// <summary>
    /// Resolves the shape in a fixed order, and later lines depend on earlier ones: baseTop must
    /// have its final height before the nose drop is measured, and the cabin feet must be clamped
    /// before zN1 and the roof ends are taken from them.
    /// </summary>
    static Frame MakeFrame(BodyShape s)
    {
        var f = new Frame { s = s, style = Style.For(s.kind) };
        f.hw = s.width * 0.5f;
        f.zT = -s.length * 0.5f; f.zN = s.length * 0.5f;
        f.zT1 = f.zT + MathF.Min(0.28f, s.length * 0.07f);
        f.zN1 = f.zN - MathF.Min(0.5f, s.length * 0.11f);
        float r = s.wheelRadius;
        f.wellTop = 2f * r + 0.05f;
        f.wellHalf = r * 1.2f;
        f.baseTop = s.groundClearance + s.hullHeight;
        // Fenders swell a little over the tyres; a hull much lower than the tyres is raised instead.
        float needed = s.exposedWheels ? 0f : MathF.Max(0f, f.wellTop + 0.09f - f.baseTop);
        // The first 0.1 of missing height goes into the fenders and the rest lifts the hull. With
        // clearance 0.15, hull 0.5 and wheel radius 0.34, wellTop is 0.73 and 0.17 is missing:
        // fenders rise 0.1 and baseTop goes from 0.65 to 0.72. Together they then reach wellTop +
        // 0.09.
        f.fenderRise = MathF.Min(needed, 0.1f);
        f.baseTop += needed - f.fenderRise;
        float bottom = s.groundClearance + 0.08f;
        // Measured from the shape's own hull height, not the raised baseTop, so a lifted hull gets
        // a steeper nose. The lower limit keeps the nose at least 0.1 thick, and the next line
        // keeps the tail at least 0.12.
        f.noseTop = MathF.Max(bottom + 0.1f, s.groundClearance + s.hullHeight * (1f - s.noseDrop));
        f.tailTop = MathF.Max(bottom + 0.12f, s.groundClearance + s.hullHeight * (1f - s.tailDrop));

        // A steep nose drop is spread over a longer bonnet so the front does not end in a cliff.
        float drop = f.baseTop - f.noseTop;
        // On a car 4.2 long the nose taper is between 0.462 and 0.84; a drop of 0.4 gives 0.56.
        f.zN1 = f.zN - Math.Clamp(drop * 1.4f, MathF.Min(0.5f, s.length * 0.11f), s.length * 0.2f);
        f.zc = s.cabinOffset;
        f.zr0 = f.zc - s.cabinLength * 0.5f;
        f.zf0 = f.zc + s.cabinLength * 0.5f;
        // Hatches, wagons and vans have the cabin foot pulled back to within 0.16 of the tail. The
        // next line then stops it 0.06 short of the end, whatever the style.
        if (f.style.cabinToTail) f.zr0 = MathF.Min(f.zr0, f.zT + 0.16f);
        f.zr0 = MathF.Max(f.zr0, f.zT + 0.06f);
        f.zf0 = MathF.Min(f.zf0, f.zN - 0.35f);
        // Keeps the nose taper at least 0.1 ahead of the windscreen foot, so the cabin does not
        // stand on the narrowing part. It needs the clamped zf0 from the line above.
        f.zN1 = MathF.Max(f.zN1, MathF.Min(f.zf0 + 0.1f, f.zN - 0.25f));
        float cl = f.zf0 - f.zr0;
        f.zf1 = f.zf0 - cl * f.style.frontRake;
        f.zr1 = f.zr0 + cl * f.style.rearRake;
        // Steep rakes on a short cabin can leave almost no roof. A supercar cabin of 1.5 keeps
        // 12%, or 0.18, so the roof is widened to 0.2 about its middle.
        if (f.zf1 - f.zr1 < 0.2f) { float m = (f.zf1 + f.zr1) * 0.5f; f.zf1 = m + 0.1f; f.zr1 = m - 0.1f; }
        f.belt = f.baseTop + f.fenderRise * 0.35f;
        f.roof = f.belt + s.cabinHeight;
        f.cabinHalf = f.hw * f.style.cabinWidth;
        // The clamp keeps the roof from getting wider than the cabin's base or narrower than 30%
        // of it.
        f.roofHalf = f.cabinHalf * Math.Clamp(s.roofTaper, 0.3f, 1f);
        f.bedStart = f.zr0 - 0.06f;
        // The bed floor clears the rear wheel tubs, so the bed reads as one open box.
        f.bedFloor = MathF.Max(s.groundClearance + s.hullHeight * 0.45f, f.wellTop + 0.08f);
        return f;
    }

    /// <summary>
    /// The builders write into the five mesh builders and set the spoiler mount on the result; the
    /// rest of the result is filled in here, after they return.
    /// </summary>
    static BodyMeshes BuildBody(BodyShape s, string id)
    {
        var f = MakeFrame(s);
        var paint = new MeshBuilder();
        var upper = new MeshBuilder();
        var trim = new MeshBuilder();
        var det = new MeshBuilder();
        var lamps = new MeshBuilder();
        var result = new BodyMeshes();

        if (s.kind == BodySilhouette.OpenWheelRacer) BuildRacer(f, paint, upper, trim, det, lamps, result);
        else if (s.kind == BodySilhouette.Buggy) BuildBuggy(f, paint, upper, trim, det, lamps, result);
        else BuildSaloon(f, paint, upper, trim, det, lamps, result);

        var name = string.IsNullOrEmpty(id) ? "Body" : id;
        result.paint = Finish(paint, name + "_Paint");
        result.paintUpper = Finish(upper, name + "_PaintUpper");
        result.paintTrim = Finish(trim, name + "_Trim");
        result.details = Finish(det, name + "_Details");
        result.lights = Finish(lamps, name + "_Lights");
        // One side is given per axle, at negative x; the opposite wheel is found by flipping x, as
        // CarIcons.AddWheels does.
        result.wheelPointFront = new Vector3(-s.track * 0.5f, s.wheelRadius, s.wheelBase * 0.5f);
        result.wheelPointRear = new Vector3(-s.track * 0.5f, s.wheelRadius, -s.wheelBase * 0.5f);
        var bounds = result.paint.bounds;
        // A builder may have received nothing, for example no trim, so meshes without vertices are
        // left out of the bounds.
        foreach (var m in result.All()) if (m.vertexCount > 0) bounds.Encapsulate(m.bounds);
        result.bounds = bounds;
        SetCollider(f, result);
        return result;
    }

    /// <summary>
    /// Derives one box from the frame, not from the meshes, so wings, bars and mirrors do not
    /// change it. With clearance 0.15, baseTop 0.72 and cabin height 0.5 it runs from 0.28 to 1.02.
    /// The limits keep the bottom at 0.28 or higher and the box at least 0.35 tall.
    /// </summary>
    static void SetCollider(Frame f, BodyMeshes r)
    {
        var s = f.s;
        // Where the wheels stand outside the body, the width follows the track instead of the
        // narrow hull.
        float width = s.exposedWheels ? MathF.Max(s.width, s.track + 0.2f) : s.width;
        float bottom = MathF.Max(s.groundClearance + 0.08f, 0.28f);
        float top = MathF.Max(bottom + 0.35f, f.baseTop + (f.style.openTop ? 0.1f : s.cabinHeight * 0.6f));
        r.colliderCenter = new Vector3(0f, (bottom + top) * 0.5f, 0f);
        r.colliderSize = new Vector3(width * 0.92f, top - bottom, s.length * 0.94f);
    }

    // ---- closed cars: coupés, saloons, hatches, vans, pickups, roadsters ----

    static Vector2[] HullSection(float w, float yb, float yt, float fender)
    {
        // Height of the widest point: 45% of the way up, lifted by part of the swell. The fender
        // raises the shoulders at 0.9 w by its full amount, while the middle of the top stays put.
        // Every section has the same eight points, counter-clockwise from the lower left, so
        // neighbouring sections can be joined point to point.
        float ys = yb + (yt - yb) * 0.45f + fender * 0.4f;
        return new[]
        {
            new Vector2(-w * 0.93f, yb), new Vector2(w * 0.93f, yb),
            new Vector2(w, ys), new Vector2(w * 0.9f, yt + fender),
            new Vector2(w * 0.4f, yt + 0.015f), new Vector2(-w * 0.4f, yt + 0.015f),
            new Vector2(-w * 0.9f, yt + fender), new Vector2(-w, ys),
        };
    }

    /// <summary>Depths along the body where the hull gets a cross-section, with the wheel-well and bed steps doubled.</summary>
    static List<(float z, bool well, bool bedLow)> HullStations(Frame f)
    {
        // order decides between stations at the same z. It has to differ within a pair, because
        // List.Sort does not keep equal items in their first order.
        var list = new List<(float z, float order, bool well, bool bedLow)>();
        // Drops a station that lies off the hull or inside a wheel well; wells add their own
        // stations below.
        void Plain(float z) { if (z >= f.zT && z <= f.zN && !InWell(f, z)) list.Add((z, 0.5f, false, f.HasBed && z < f.bedStart)); }
        Plain(f.zT); Plain(f.zT1); Plain(f.zN1); Plain(f.zN); Plain(0f); Plain(f.zf0); Plain(f.zr0);
        // Two stations at one z, the low bed first and the full deck second, make the upright wall
        // behind the cab.
        if (f.HasBed && !InWell(f, f.bedStart)) { list.Add((f.bedStart, 0.2f, false, true)); list.Add((f.bedStart, 0.8f, false, false)); }
        foreach (float za in f.Axles)
        {
            float a = f.wellHalf;
            Plain(za - a - 0.32f); Plain(za + a + 0.32f);
            // A well that would reach past the end of the body is cut 0.02 short of it, which
            // leaves room for a closed end section.
            float lo = MathF.Max(za - a, f.zT + 0.02f), hi = MathF.Min(za + a, f.zN - 0.02f);
            bool Bed(float z) => f.HasBed && z < f.bedStart;
            // At the rear edge the plain section comes before the well section, and at the front
            // edge the other way round. That gives the well upright ends instead of ramps.
            list.Add((lo, 0f, false, Bed(lo))); list.Add((lo, 1f, true, Bed(lo)));
            foreach (float z in new[] { za - a * 0.75f, za, za + a * 0.75f }) list.Add((z, 0.5f, true, Bed(z)));
            list.Add((hi, 0f, true, Bed(hi))); list.Add((hi, 1f, false, Bed(hi)));
        }
        list.Sort((x, y) => x.z != y.z ? x.z.CompareTo(y.z) : x.order.CompareTo(y.order));
        var result = new List<(float, bool, bool)>();
        foreach (var (z, _, well, bed) in list)
        {
            // The stations inside a well did not pass through Plain, so those beyond the hull are
            // removed here.
            if (z < f.zT - 1e-4f || z > f.zN + 1e-4f) continue;
            // Merges repeats with the same flags, such as a cabin foot that falls on a taper
            // start. Stations that differ in a flag are the wanted steps and stay.
            if (result.Count > 0 && MathF.Abs(result[^1].Item1 - z) < 1e-4f && result[^1].Item2 == well && result[^1].Item3 == bed) continue;
            result.Add((z, well, bed));
        }
        // With an axle very close to the tail, a well station can sort first. A plain section at
        // zT is then put ahead of it, so the hull starts with a closed end.
        if (result.Count > 0 && result[0].Item2) result.Insert(0, (f.zT, false, f.HasBed));
        return result;
    }

    /// <summary>
    /// The test is strict, so a station exactly on the edge of a well counts as outside.
    /// </summary>
    static bool InWell(Frame f, float z)
    {
        foreach (float za in f.Axles) if (MathF.Abs(z - za) < f.wellHalf) return true;
        return false;
    }

    /// <summary>
    /// General recipe for the kinds with a closed hull round the wheels. The hull, cabin and
    /// details overlap rather than being cut to fit, so moving one part by a few hundredths can
    /// open a gap or bury another.
    /// </summary>
    static void BuildSaloon(Frame f, MeshBuilder paint, MeshBuilder upper, MeshBuilder trim, MeshBuilder det, MeshBuilder lamps, BodyMeshes result)
    {
        var s = f.s;
        var st = f.style;
        float C = s.groundClearance;

        // Lower hull, with wheel wells cut up to just over the tyres and fenders swelling over them.
        var sections = new List<Section>();
        var stations = HullStations(f);
        for (int i = 0; i < stations.Count; i++)
        {
            var (z, well, bedLow) = stations[i];
            bool end = i == 0 || i == stations.Count - 1;
            // The first and last sections start 0.08 higher than the rest; BuildEnds measures its
            // lamps and grille from that same raised edge.
            float yb = well ? f.wellTop : C + (end ? 0.08f : 0f);
            // The flag decides, not TopAt, because the two stations at bedStart share one z but
            // need different heights.
            float yt = bedLow ? f.bedFloor : f.TopAt(z);
            float fender = f.fenderRise * f.FenderAt(z);
            // Where a well cuts into a low nose or tail, the top could fall below the bottom and
            // turn the section inside out; this keeps 0.06 of thickness.
            if (yt - yb < 0.06f) yt = yb + 0.06f;
            sections.Add(new Section(z, HullSection(f.WidthAt(z), yb, yt, fender)));
        }
        Loft(paint, sections, (_, _) => Paint);

        // Dark underbody: fills the view through the wells.
        float inner = MathF.Min(f.hw * 0.78f, s.track * 0.5f - 0.17f);
        // Runs from C + 0.04 to 0.01 below wellTop, so it stays under the roof of the wells. Its
        // half-width ends at least 0.17 inside the wheel centre line.
        det.Box(new Vector3(0, (C + 0.03f + f.wellTop) * 0.5f, 0), new Vector3(inner * 2f, f.wellTop - C - 0.05f, s.length * 0.86f), DarkGrey);

        if (st.openTop) BuildOpenCockpit(f, upper, trim, det);
        else BuildCabin(f, paint, upper, det);
        if (f.HasBed) BuildBed(f, paint, det);

        BuildEnds(f, trim, det, lamps);
        BuildSides(f, upper, trim, det);
        BuildKindExtras(f, paint, upper, trim, det, lamps);
        result.spoilerMount = SpoilerMountFor(f);
    }

    static void BuildCabin(Frame f, MeshBuilder paint, MeshBuilder upper, MeshBuilder det)
    {
        var s = f.s;
        var st = f.style;
        // The glass starts 0.03 below the belt, inside the hull, so no gap shows along the foot.
        float yb = f.belt - 0.03f, yr = f.roof;
        Vector2[] Low(float w) => new[] { new Vector2(-w, yb), new Vector2(w, yb), new Vector2(w * 0.99f, yb + 0.03f), new Vector2(-w * 0.99f, yb + 0.03f) };
        Vector2[] High(float wb, float wt) => new[] { new Vector2(-wb, yb), new Vector2(wb, yb), new Vector2(wt, yr), new Vector2(-wt, yr) };
        // Flat sections at the two feet and tall ones at the roof ends: the stretches between them
        // become the sloping screens. The points run lower left, lower right, upper right, upper
        // left, so the edge starting at point 2 is the top, which covers roof and screens.
        var glass = new List<Section>
        {
            new(f.zr0, Low(f.cabinHalf)), new(f.zr1, High(f.cabinHalf, f.roofHalf)),
            new(f.zf1, High(f.cabinHalf, f.roofHalf)), new(f.zf0, Low(f.cabinHalf)),
        };
        Loft(det, glass, (seg, k) => k == 2 ? GlassTop : Glass);

        // Roof slab, a little proud of the glass.
        float rw = f.roofHalf * 1.04f;
        Vector2[] Slab(float w) => new[] { new Vector2(-w, yr - 0.025f), new Vector2(w, yr - 0.025f), new Vector2(w * 0.96f, yr + 0.045f), new Vector2(-w * 0.96f, yr + 0.045f) };
        // The slab overhangs the roof ends by 0.03 and spans roof - 0.025 to roof + 0.045; parts
        // set on the roof are placed against that upper face.
        Loft(upper, new List<Section> { new(f.zr1 - 0.03f, Slab(rw * 0.98f)), new(f.zf1 + 0.03f, Slab(rw)) }, (_, _) => Paint);

        // Pillars along the glass corners.
        float pw = 0.075f;
        for (int side = -1; side <= 1; side += 2)
        {
            // The factors just above 1 push the pillars outside the glass, so they are not hidden
            // in it.
            Beam(upper, new Vector3(side * f.cabinHalf * 1.005f, yb, f.zf0), new Vector3(side * f.roofHalf * 1.02f, yr, f.zf1), pw, Paint);
            Beam(upper, new Vector3(side * f.cabinHalf * 1.005f, yb, f.zr0), new Vector3(side * f.roofHalf * 1.02f, yr, f.zr1), st.cabinToTail ? 0.1f : 0.16f, Paint);
            // Door pillars: one for coupes and short cabins, two along long ones.
            float cab = f.zf1 - f.zr1;
            // Places are shares of the roof length counted from the rear. A roof 2.4 long gets
            // posts at 0.72 and 1.49 from its back edge.
            var posts = cab > 2.1f ? new[] { 0.3f, 0.62f } : new[] { st.cabinToTail ? 0.56f : 0.42f };
            foreach (float at in posts)
            {
                float z = f.zr1 + cab * at;
                Beam(upper, new Vector3(side * f.cabinHalf * 1.01f, yb, z), new Vector3(side * f.roofHalf * 1.03f, yr, z), 0.07f, Paint);
            }
        }

        // Panel vans: the rear of the cabin is bodywork, not glass.
        if (st.paintedCabinRear > 0f)
        {
            float zs = f.zr0 + (f.zf1 - f.zr0) * st.paintedCabinRear;
            // Sets the panels slightly outside the glass that still lies under them; at equal size
            // the two surfaces would coincide and flicker.
            float inflate = 1.015f;
            Vector2[] P(float wb, float wt) => new[] { new Vector2(-wb * inflate, yb - 0.005f), new Vector2(wb * inflate, yb - 0.005f), new Vector2(wt * inflate, yr - 0.02f), new Vector2(-wt * inflate, yr - 0.02f) };
            Loft(paint, new List<Section> { new(f.zr0 - 0.005f, P(f.cabinHalf, f.cabinHalf * 0.99f)), new(f.zr1, P(f.cabinHalf, f.roofHalf)), new(zs, P(f.cabinHalf, f.roofHalf)) }, (_, _) => Paint);
        }
    }

    static void BuildOpenCockpit(Frame f, MeshBuilder upper, MeshBuilder trim, MeshBuilder det)
    {
        var s = f.s;
        float top = f.belt;
        float zf = f.zf0, zr = f.zr0;
        // The tub: a dark floor just under the hull top, seats and a windscreen.
        det.Box(new Vector3(0, top - 0.02f, (zf + zr) * 0.5f), new Vector3(f.cabinHalf * 1.8f, 0.06f, zf - zr), Interior);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * f.cabinHalf * 0.45f;
            // Seats stand a third of the way forward from the rear of the opening, and the back
            // rest and painted fairing are set from the same z.
            float zs = zr + (zf - zr) * 0.32f;
            det.Box(new Vector3(x, top + 0.06f, zs), new Vector3(0.42f, 0.14f, 0.5f), Interior);
            det.Box(new Vector3(x, top + 0.28f, zs - 0.22f), new Vector3(0.4f, 0.46f, 0.1f), Interior);
            trim.Box(new Vector3(x, top + 0.2f, zs - 0.34f), new Vector3(0.34f, 0.3f, 0.12f), Paint);
        }
        det.Box(new Vector3(0, top + 0.1f, zf - 0.25f), new Vector3(f.cabinHalf * 1.6f, 0.16f, 0.3f), Black);
        var glassFrom = new Vector3(0, top, zf);
        // The screen is at least 0.25 tall even when cabinHeight is zero, and leans back 0.9 for
        // each unit of height: 0.4 tall means 0.36 back.
        var glassTo = new Vector3(0, top + MathF.Max(s.cabinHeight, 0.25f), zf - MathF.Max(s.cabinHeight, 0.25f) * 0.9f);
        Beam(det, glassFrom, glassTo, f.cabinHalf * 1.9f, Glass, 0.03f);
        // A short rail that carries on along the slope of the glass. Normalize needs two different
        // end points, which the 0.25 minimum ensures.
        Beam(upper, glassTo + new Vector3(0, 0.01f, 0), glassTo + new Vector3(0, 0.01f, -0.001f) + Vector3.Normalize(glassTo - glassFrom) * 0.04f, f.cabinHalf * 1.92f, Paint, 0.045f);
    }

    static void BuildBed(Frame f, MeshBuilder paint, MeshBuilder det)
    {
        float z0 = f.zT + 0.02f, z1 = f.bedStart;
        // The walls end 0.02 above the hull top; SpoilerMountFor uses the same height for a
        // pickup.
        float wall = 0.09f, top = f.baseTop + 0.02f;
        float len = z1 - z0;
        for (int side = -1; side <= 1; side += 2)
            paint.Box(new Vector3(side * (f.hw * 0.97f - wall * 0.5f), (f.bedFloor + top) * 0.5f, (z0 + z1) * 0.5f), new Vector3(wall, top - f.bedFloor, len), Paint);
        // The tailgate starts at the bed floor like the side walls but stops 0.02 lower.
        paint.Box(new Vector3(0, (f.bedFloor + top) * 0.5f - 0.01f, z0 + wall * 0.5f), new Vector3(f.hw * 1.9f, top - f.bedFloor - 0.02f, wall), Paint);
        // The liner's top is at bedFloor + 0.025, just above the middle of the hull section at
        // bedFloor + 0.015, so the black shows instead of paint.
        det.Box(new Vector3(0, f.bedFloor + 0.01f, (z0 + z1) * 0.5f + 0.02f), new Vector3(f.hw * 1.94f - wall * 2f, 0.03f, len - wall - 0.02f), Black);
        // Roll bar behind the cab.
        for (int side = -1; side <= 1; side += 2)
            Beam(det, new Vector3(side * f.hw * 0.8f, top, z1 - 0.1f), new Vector3(side * f.hw * 0.7f, f.roof - 0.08f, z1 - 0.18f), 0.06f, Grey);
        Beam(det, new Vector3(-f.hw * 0.72f, f.roof - 0.08f, z1 - 0.18f), new Vector3(f.hw * 0.72f, f.roof - 0.08f, z1 - 0.18f), 0.06f, Grey);
    }

    /// <summary>Nose and tail: bumpers, grille, lamps, plates, exhausts.</summary>
    static void BuildEnds(Frame f, MeshBuilder trim, MeshBuilder det, MeshBuilder lamps)
    {
        var s = f.s;
        float C = s.groundClearance;
        float noseBottom = C + 0.08f, tailBottom = C + 0.08f;
        // Usable heights of nose and tail. MakeFrame's limits keep them at 0.1 and 0.12 or more,
        // so the shares taken from them below stay positive.
        float nh = f.noseTop - noseBottom, th = f.tailTop - tailBottom;
        float wN = f.WidthAt(f.zN), wT = f.WidthAt(f.zT);

        // Bumpers.
        trim.Box(new Vector3(0, C + 0.1f, f.zN - 0.06f), new Vector3(wN * 1.96f, 0.15f, 0.2f), Paint);
        trim.Box(new Vector3(0, C + 0.1f, f.zT + 0.06f), new Vector3(wT * 1.96f, 0.15f, 0.2f), Paint);
        det.Box(new Vector3(0, C + 0.05f, f.zN - 0.02f), new Vector3(wN * 1.7f, 0.05f, 0.16f), Black);

        // Grille and lamps on the nose.
        float gy = noseBottom + nh * 0.45f;
        det.Box(new Vector3(0, gy, f.zN - 0.01f), new Vector3(wN * 0.9f, MathF.Max(nh * 0.42f, 0.05f), 0.05f), Black);
        float hy = f.noseTop - MathF.Min(0.07f, nh * 0.3f);
        // A lamp takes 35% of the nose height, held between 0.045 and 0.1: a nose 0.2 tall gives
        // 0.07, one of 0.1 gives 0.045.
        float lampH = MathF.Max(Math.Min(0.1f, nh * 0.35f), 0.045f);
        for (int side = -1; side <= 1; side += 2)
        {
            lamps.Box(new Vector3(side * wN * 0.66f, hy, f.zN - 0.03f), new Vector3(wN * 0.42f, lampH, 0.1f), HeadLamp);
            lamps.Box(new Vector3(side * wN * 0.93f, hy - lampH * 0.2f, f.zN - 0.06f), new Vector3(0.06f, lampH * 0.7f, 0.1f), Indicator);
            float ty = f.tailTop - MathF.Min(0.08f, th * 0.3f);
            lamps.Box(new Vector3(side * wT * 0.68f, ty, f.zT + 0.03f), new Vector3(wT * 0.46f, MathF.Max(Math.Min(0.1f, th * 0.35f), 0.05f), 0.1f), TailLamp);
            // Exhaust tips under the rear bumper.
            det.Cylinder(new Vector3(side * wT * 0.5f, C + 0.06f, f.zT - 0.01f), Vector3.UnitZ, 0.045f, 0.16f, 8, Grey, Black);
        }
        // Plates.
        det.Box(new Vector3(0, C + 0.24f, f.zT - 0.005f), new Vector3(0.36f, 0.11f, 0.03f), PlateWhite);
        // The front plate needs about 0.1 of height above the lower edge, so thin noses go
        // without.
        if (nh > 0.16f) det.Box(new Vector3(0, noseBottom + 0.06f, f.zN + 0.005f), new Vector3(0.34f, 0.09f, 0.03f), PlateWhite);
        // A dark band across the tail between the lamps.
        det.Box(new Vector3(0, f.tailTop - MathF.Min(0.08f, th * 0.3f), f.zT + 0.02f), new Vector3(wT * 0.9f, 0.05f, 0.08f), Black);
    }

    static void BuildSides(Frame f, MeshBuilder upper, MeshBuilder trim, MeshBuilder det)
    {
        var s = f.s;
        float C = s.groundClearance;
        // The sill runs between the inner edges of the two wells. A wheelbase of 2.6 with wellHalf
        // 0.408 gives a length of 1.784.
        float zFront = s.wheelBase * 0.5f - f.wellHalf, zRear = -s.wheelBase * 0.5f + f.wellHalf;
        float len = zFront - zRear;
        if (len > 0.2f)
            for (int side = -1; side <= 1; side += 2)
                trim.Box(new Vector3(side * f.hw * 0.955f, C + 0.06f, (zFront + zRear) * 0.5f), new Vector3(0.08f, 0.12f, len), Paint);
        // Wheel-arch lips: dark flares round the top of each well.
        foreach (float za in f.Axles)
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (f.hw * 0.985f);
                float a = f.wellHalf;
                // Three straight beams stand in for the arch: up from 0.12 below the top of the
                // well, level across it, and down again.
                Beam(det, new Vector3(x, f.wellTop - 0.12f, za - a), new Vector3(x, f.wellTop + 0.01f, za - a * 0.55f), 0.05f, Black);
                Beam(det, new Vector3(x, f.wellTop + 0.01f, za - a * 0.55f), new Vector3(x, f.wellTop + 0.01f, za + a * 0.55f), 0.05f, Black);
                Beam(det, new Vector3(x, f.wellTop + 0.01f, za + a * 0.55f), new Vector3(x, f.wellTop - 0.12f, za + a), 0.05f, Black);
            }
        // Open cars stop here; mirrors and door handles go on closed ones.
        if (f.style.openTop) return;
        // Mirrors on short stalks at the foot of the windscreen.
        for (int side = -1; side <= 1; side += 2)
        {
            var root = new Vector3(side * f.cabinHalf * 0.98f, f.belt + 0.05f, f.zf0 - 0.12f);
            var head = root + new Vector3(side * 0.13f, 0.06f, 0f);
            Beam(det, root, head, 0.035f, Black);
            upper.Box(head + new Vector3(side * 0.03f, 0.02f, 0), new Vector3(0.1f, 0.08f, 0.12f), Paint);
            // Door handle.
            det.Box(new Vector3(side * (f.hw * 0.99f), f.baseTop - 0.1f, (f.zf1 + f.zr1) * 0.5f + 0.15f), new Vector3(0.02f, 0.03f, 0.14f), Black);
        }
    }

    /// <summary>
    /// A cabin that reaches the tail carries the spoiler on the rear of its roof, other bodies 0.3
    /// ahead of the tail end. For a pickup TopAt would answer with the bed floor, so the top of the
    /// bed walls is used.
    /// </summary>
    static Vector3 SpoilerMountFor(Frame f)
    {
        if (f.style.cabinToTail) return new Vector3(0, f.roof + 0.04f, f.zr1 + 0.1f);
        float z = f.zT + 0.3f;
        float y = f.HasBed ? f.baseTop + 0.02f : f.TopAt(z);
        return new Vector3(0, y, z);
    }
}
