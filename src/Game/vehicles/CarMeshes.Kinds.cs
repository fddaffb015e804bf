/*
 * Adds the parts that tell the closed silhouettes apart, and builds the two cars with open wheels,
 * the racer and the buggy, from start to finish. BuildKindExtras is called by BuildSaloon once the
 * common body is in the builders, and places its parts from the same Frame. BuildRacer and
 * BuildBuggy replace that common path: they loft their own narrow hulls, then add cockpit, wings
 * or cage and lamps, call SuspensionArms and set the spoiler mount. The choice of builder decides
 * the mesh, and so whether a part takes the car's paint (paint, upper, trim) or keeps its own
 * colour (det, lamps).
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

public static partial class CarMeshes
{
    static readonly Color StripeWhite = Color.FromHex("#F4F4F0");
    static readonly Color HelmetYellow = Color.FromHex("#FFD60A");

    /// <summary>What sets one closed silhouette apart from the next: scoops, stripes, rails, intakes, lamp pods.</summary>
    static void BuildKindExtras(Frame f, MeshBuilder paint, MeshBuilder upper, MeshBuilder trim, MeshBuilder det, MeshBuilder lamps)
    {
        var s = f.s;
        float C = s.groundClearance;
        // A kind without a case gets no extras and keeps the common body. The cases just append
        // parts, so their order inside a case does not matter.
        switch (s.kind)
        {
            case BodySilhouette.MuscleCar:
            {
                // Hood scoop and two stripes over the hood, roof and deck.
                float zs = (f.zf0 + f.zN1) * 0.5f;
                // Halfway between the windscreen foot and the nose taper. TopAt gives the bonnet
                // height there, so the scoop follows hulls that were raised or sloped.
                upper.Box(new Vector3(0, f.TopAt(zs) + 0.05f, zs), new Vector3(f.hw * 0.6f, 0.1f, 0.55f), Paint);
                // The scoop's front face is 0.275 ahead of zs, so this dark plate shows as its
                // mouth.
                det.Box(new Vector3(0, f.TopAt(zs) + 0.06f, zs + 0.28f), new Vector3(f.hw * 0.5f, 0.06f, 0.02f), Black);
                for (int side = -1; side <= 1; side += 2)
                {
                    float x = side * 0.16f;
                    // Bonnet and deck are striped apart from the roof, because TopAt knows the
                    // hull alone and would run a stripe straight through the cabin.
                    Stripe(det, f, x, f.zf0, f.zN - 0.02f);
                    Stripe(det, f, x, f.zT + 0.02f, f.zr0);
                    // The roof slab ends at roof + 0.045 and this strip spans 0.044 to 0.056, so
                    // its foot is sunk and its face stands just above the paint.
                    det.Box(new Vector3(x, f.roof + 0.05f, (f.zr1 + f.zf1) * 0.5f), new Vector3(0.14f, 0.012f, f.zf1 - f.zr1 + 0.04f), StripeWhite);
                }
                // Chrome bumpers over the painted ones.
                det.Box(new Vector3(0, C + 0.12f, f.zN - 0.02f), new Vector3(f.WidthAt(f.zN) * 1.98f, 0.07f, 0.16f), Chrome);
                // Chrome reaches 0.06 past the end of the body and the painted bumper 0.04, and
                // the chrome is slightly wider too, so it covers the paint at its height.
                det.Box(new Vector3(0, C + 0.12f, f.zT + 0.02f), new Vector3(f.WidthAt(f.zT) * 1.98f, 0.07f, 0.16f), Chrome);
                break;
            }
            case BodySilhouette.Supercar:
            {
                // Side intakes behind the doors, engine slats on the deck, a diffuser under the tail.
                float zi = -s.wheelBase * 0.5f + f.wellHalf + 0.3f;
                for (int side = -1; side <= 1; side += 2)
                {
                    // The intake begins 0.05 ahead of the rear wheel well: its centre is 0.3 from
                    // the edge and its half-length 0.25. Lengthening it without moving zi would
                    // push it into the well.
                    det.Box(new Vector3(side * f.hw * 0.99f, C + s.hullHeight * 0.55f, zi), new Vector3(0.04f, s.hullHeight * 0.4f, 0.5f), Black);
                    trim.Box(new Vector3(side * f.hw * 0.97f, C + s.hullHeight * 0.8f, zi + 0.1f), new Vector3(0.08f, 0.05f, 0.75f), Paint);
                }
                // Midway between the foot of the rear screen and the start of the tail taper. The
                // four slats share the height found here instead of asking for their own, so they
                // lie level with one another.
                float zd = (f.zr0 + f.zT1) * 0.5f;
                for (int i = 0; i < 4; i++)
                    det.Box(new Vector3(0, f.TopAt(zd) + 0.015f, zd - 0.12f + i * 0.1f), new Vector3(f.hw * 0.9f, 0.02f, 0.04f), Black);
                // Five upright fins at 0, 0.3 and 0.6 of the half-width to either side.
                for (int i = -2; i <= 2; i++)
                    det.Box(new Vector3(i * f.hw * 0.3f, C + 0.02f, f.zT + 0.14f), new Vector3(0.03f, 0.12f, 0.3f), DarkGrey);
                // The splitter's underside is level with the ground clearance, and it juts 0.05
                // past the nose.
                trim.Box(new Vector3(0, C + 0.02f, f.zN - 0.1f), new Vector3(f.WidthAt(f.zN) * 1.9f, 0.04f, 0.3f), Paint);
                break;
            }
            case BodySilhouette.SportsCoupe:
            {
                trim.Box(new Vector3(0, C + 0.02f, f.zN - 0.08f), new Vector3(f.WidthAt(f.zN) * 1.8f, 0.035f, 0.22f), Paint);
                // Bonnet vents.
                float zv = (f.zf0 + f.zN1) * 0.5f;
                // The middle of the hull top lies 0.015 above TopAt, and these vents reach 0.022
                // above it. So just 0.007 is visible; a thinner vent would vanish under the paint.
                for (int side = -1; side <= 1; side += 2)
                    det.Box(new Vector3(side * f.hw * 0.35f, f.TopAt(zv) + 0.012f, zv), new Vector3(0.2f, 0.02f, 0.26f), Black);
                break;
            }
            case BodySilhouette.Rally:
            {
                // Roof scoop, a four-lamp pod on the bonnet, mud flaps and door roundels.
                upper.Box(new Vector3(0, f.roof + 0.09f, f.zf1 - 0.25f), new Vector3(0.36f, 0.09f, 0.4f), Paint);
                // Sits directly against the front face of the scoop, which ends at zf1 - 0.05.
                det.Box(new Vector3(0, f.roof + 0.09f, f.zf1 - 0.04f), new Vector3(0.28f, 0.06f, 0.02f), Black);
                float zp = f.zN - 0.2f;
                // The pod is raised from the bonnet height at its own z. It is 0.16 tall, so it
                // clears the surface by 0.02 before the hull's slight crown is counted.
                float yp = f.TopAt(zp) + 0.1f;
                det.Box(new Vector3(0, yp, zp), new Vector3(f.hw * 1.5f, 0.16f, 0.07f), Black);
                // i - 1.5 gives -1.5, -0.5, 0.5 and 1.5, which spreads four lamps evenly about the
                // centre line. The pickup and the buggy use the same trick for their lamp bars.
                for (int i = 0; i < 4; i++)
                    lamps.Cylinder(new Vector3((i - 1.5f) * f.hw * 0.36f, yp, zp + 0.05f), Vector3.UnitZ, 0.065f, 0.04f, 10, HeadLamp, HeadLamp);
                for (int side = -1; side <= 1; side += 2)
                {
                    // A flap hangs 0.05 behind the rear edge of each well and is 0.26 tall,
                    // reaching 0.01 below the ground clearance.
                    foreach (float za in f.Axles)
                        det.Box(new Vector3(side * f.hw * 0.82f, C + 0.12f, za - f.wellHalf - 0.05f), new Vector3(0.3f, 0.26f, 0.02f), Black);
                    float zr = (f.zf1 + f.zr1) * 0.5f;
                    // The disc is 0.02 thick and centred on the widest line of the hull, so half
                    // of it stands out from the door.
                    det.Cylinder(new Vector3(side * f.hw * 1.0f, f.baseTop - s.hullHeight * 0.45f, zr), Vector3.UnitX, 0.19f, 0.02f, 14, StripeWhite, StripeWhite);
                    // Set a little further out than the disc. At a half-width of 0.9 its face is
                    // at 0.916 against 0.91, so the black bar stays in front of the white.
                    det.Box(new Vector3(side * f.hw * 1.012f, f.baseTop - s.hullHeight * 0.45f, zr), new Vector3(0.01f, 0.16f, 0.05f), Black);
                }
                break;
            }
            case BodySilhouette.Suv:
            case BodySilhouette.Wagon:
            {
                // Roof rails; the off-roader adds a bull bar, side steps and a spare wheel on the tailgate.
                for (int side = -1; side <= 1; side += 2)
                {
                    // Rails sit at 80% of the roof's half-width, so a strongly tapered roof brings
                    // them closer together.
                    float x = side * f.roofHalf * 0.8f;
                    // One long rail 0.1 above the roof, with a short post near either end. The
                    // posts start at roof + 0.03, inside the slab, so no gap shows below them.
                    Beam(det, new Vector3(x, f.roof + 0.1f, f.zr1 + 0.12f), new Vector3(x, f.roof + 0.1f, f.zf1 - 0.15f), 0.04f, Grey);
                    Beam(det, new Vector3(x, f.roof + 0.03f, f.zr1 + 0.14f), new Vector3(x, f.roof + 0.1f, f.zr1 + 0.14f), 0.04f, Grey);
                    Beam(det, new Vector3(x, f.roof + 0.03f, f.zf1 - 0.17f), new Vector3(x, f.roof + 0.1f, f.zf1 - 0.17f), 0.04f, Grey);
                }
                if (s.kind == BodySilhouette.Suv)
                {
                    // The bull bar stands 0.06 ahead of the nose, and its bars and uprights are
                    // all measured from this z.
                    float zb = f.zN + 0.06f;
                    det.Box(new Vector3(0, C + 0.18f, zb), new Vector3(f.hw * 1.5f, 0.06f, 0.06f), Grey);
                    det.Box(new Vector3(0, C + 0.38f, zb - 0.02f), new Vector3(f.hw * 1.2f, 0.05f, 0.05f), Grey);
                    for (int side = -1; side <= 1; side += 2)
                    {
                        det.Box(new Vector3(side * f.hw * 0.45f, C + 0.3f, zb - 0.01f), new Vector3(0.05f, 0.3f, 0.05f), Grey);
                        // The same well edges as in BuildSides. The step is 0.1 shorter than the
                        // space between them, which leaves 0.05 free at either wheel.
                        float zFront = s.wheelBase * 0.5f - f.wellHalf, zRear = -s.wheelBase * 0.5f + f.wellHalf;
                        det.Box(new Vector3(side * (f.hw + 0.06f), C + 0.08f, (zFront + zRear) * 0.5f), new Vector3(0.16f, 0.04f, zFront - zRear - 0.1f), Grey);
                    }
                    // Lies flat against the tail: the centre is 0.12 behind the end and half the
                    // thickness is 0.11, so it sits 0.01 clear. Its size follows the car's wheels
                    // at 95% of their radius.
                    det.Cylinder(new Vector3(0, f.tailTop + 0.05f, f.zT - 0.12f), Vector3.UnitZ, s.wheelRadius * 0.95f, 0.22f, 14, Black, DarkGrey);
                }
                break;
            }
            case BodySilhouette.Van:
            {
                // Sliding-door seam and a step under it.
                for (int side = -1; side <= 1; side += 2)
                {
                    // The upright seam stands 0.55 behind the front of the roof, and the rail line
                    // below is set from it too.
                    float zd = f.zf1 - 0.55f;
                    // With belt 0.9 and roof 1.9 the seam is 0.75 tall and runs from 0.925 to
                    // 1.675, inside the side panel.
                    det.Box(new Vector3(side * f.cabinHalf * 1.02f, (f.belt + f.roof) * 0.5f - 0.1f, zd), new Vector3(0.015f, f.roof - f.belt - 0.25f, 0.02f), Black);
                    // The rail starts 0.05 behind the seam and runs 1.1 towards the tail.
                    det.Box(new Vector3(side * f.hw * 1.0f, f.baseTop - 0.08f, zd - 0.6f), new Vector3(0.015f, 0.02f, 1.1f), Black);
                }
                break;
            }
            case BodySilhouette.Pickup:
            {
                // Lamp bar on the cab roof.
                det.Box(new Vector3(0, f.roof + 0.09f, f.zf1 - 0.1f), new Vector3(f.roofHalf * 1.6f, 0.08f, 0.1f), Black);
                // The bar's front face is at zf1 - 0.05. The lamps begin 0.005 behind it and end
                // 0.025 ahead, so they are anchored in the bar but stay visible.
                for (int i = 0; i < 4; i++)
                    lamps.Box(new Vector3((i - 1.5f) * f.roofHalf * 0.38f, f.roof + 0.09f, f.zf1 - 0.04f), new Vector3(0.16f, 0.06f, 0.03f), HeadLamp);
                // Two feet fill the 0.05 between the roof line and the bar's lower face, so the
                // bar does not float.
                for (int side = -1; side <= 1; side += 2)
                    det.Box(new Vector3(side * f.hw * 0.6f, f.roof + 0.05f, f.zf1 - 0.1f), new Vector3(0.04f, 0.06f, 0.04f), Black);
                break;
            }
            case BodySilhouette.Hatchback:
            {
                // Roof lip over the tailgate.
                upper.Box(new Vector3(0, f.roof + 0.03f, f.zr1 - 0.02f), new Vector3(f.roofHalf * 1.9f, 0.04f, 0.16f), Paint);
                break;
            }
            case BodySilhouette.Roadster:
            {
                // The stripes lie on the deck behind the cockpit, 0.1 to 0.6 behind its rear edge.
                // Their height is taken at a single point, so they stay level.
                for (int side = -1; side <= 1; side += 2)
                    det.Box(new Vector3(side * f.hw * 0.5f, f.TopAt(f.zr0 - 0.3f) + 0.015f, f.zr0 - 0.35f), new Vector3(0.12f, 0.02f, 0.5f), StripeWhite);
                break;
            }
        }
    }

    /// <summary>A thin stripe lying on the hull top from z0 to z1 (follows the slope of the hood or deck).</summary>
    static void Stripe(MeshBuilder det, Frame f, float x, float z0, float z1)
    {
        // Four straight pieces approximate the slope, with TopAt read at both ends of each. From
        // 0.9 to 2.1 the joints fall at 1.2, 1.5 and 1.8; a bend in the hull between joints is cut
        // across, not followed.
        int steps = 4;
        for (int i = 0; i < steps; i++)
        {
            float a = z0 + (z1 - z0) * i / steps, b = z0 + (z1 - z0) * (i + 1) / steps;
            // The 0.02 lift puts the strip above the hull's crown, which lies 0.015 over TopAt.
            Beam(det, new Vector3(x, f.TopAt(a) + 0.02f, a), new Vector3(x, f.TopAt(b) + 0.02f, b), 0.14f, StripeWhite, 0.012f);
        }
    }

    // ---- exposed-wheel cars ----

    /// <summary>A single-seater: needle nose, side pods, wings front and back, a helmet in the cockpit.</summary>
    static void BuildRacer(Frame f, MeshBuilder paint, MeshBuilder upper, MeshBuilder trim, MeshBuilder det, MeshBuilder lamps, BodyMeshes result)
    {
        var s = f.s;
        float C = s.groundClearance;
        // The tub takes 42% of the half-width, so a shape half-width of 0.9 gives 0.378. Use this
        // local value for parts on the tub; f.hw is far outside it.
        float hw = f.hw * 0.42f;
        float top = C + s.hullHeight;
        float zCock = s.cabinOffset;
        // A six-point outline, widest at half height and listed counter-clockwise like
        // HullSection, with the same number of points in every section.
        Vector2[] Sec(float w, float yb, float yt) => new[]
        {
            new Vector2(-w * 0.8f, yb), new Vector2(w * 0.8f, yb), new Vector2(w, yb + (yt - yb) * 0.5f),
            new Vector2(w * 0.55f, yt), new Vector2(-w * 0.55f, yt), new Vector2(-w, yb + (yt - yb) * 0.5f),
        };
        // Sections must run from tail to nose. The middle three move with cabinOffset while the
        // others are tied to the ends, so the offset has to keep zCock - 0.4 ahead of zT + 0.6 and
        // zCock + 1.2 behind zN - 0.3, or the hull folds back on itself.
        var secs = new List<Section>
        {
            new(f.zT + 0.1f, Sec(hw * 0.55f, C + 0.06f, top - 0.05f)),
            new(f.zT + 0.6f, Sec(hw * 0.8f, C, top + 0.04f)),
            new(zCock - 0.4f, Sec(hw, C, top + 0.24f)),
            new(zCock + 0.5f, Sec(hw, C, top + 0.08f)),
            new(zCock + 1.2f, Sec(hw * 0.75f, C + 0.02f, top)),
            new(f.zN - 0.3f, Sec(hw * 0.4f, C + 0.06f, C + s.hullHeight * (1f - s.noseDrop * 0.6f))),
            new(f.zN, Sec(hw * 0.25f, C + 0.08f, C + s.hullHeight * (1f - s.noseDrop))),
        };
        Loft(paint, secs, (_, _) => Paint);
        // Air box above the driver's head.
        upper.Box(new Vector3(0, top + 0.3f, zCock - 0.55f), new Vector3(0.22f, 0.2f, 0.4f), Paint);
        det.Box(new Vector3(0, top + 0.32f, zCock - 0.34f), new Vector3(0.16f, 0.12f, 0.02f), Black);
        // Side pods between the wheels.
        float zpF = s.wheelBase * 0.5f - s.wheelRadius - 0.15f, zpR = -s.wheelBase * 0.5f + s.wheelRadius + 0.2f;
        for (int side = -1; side <= 1; side += 2)
        {
            // The inner edge is at 0.9 of the tub's half-width, inside the hull at its widest, so
            // pod and tub overlap without a seam. The front ends 0.15 behind the front tyre and
            // the rear 0.2 ahead of the back one.
            var pod = new List<Section>
            {
                new(zpR, PodSec(side, hw * 0.9f, hw * 2.1f, C + 0.04f, top - 0.12f)),
                new(zpF - 0.35f, PodSec(side, hw * 0.9f, hw * 2.3f, C + 0.02f, top - 0.02f)),
                new(zpF, PodSec(side, hw * 0.9f, hw * 2.25f, C + 0.04f, top - 0.04f)),
            };
            Loft(trim, pod, (_, _) => Paint);
            // Black plate just ahead of the pod's front face, which makes it read as an air inlet.
            det.Box(new Vector3(side * hw * 1.6f, top - 0.08f, zpF + 0.005f), new Vector3(hw * 1.1f, 0.12f, 0.02f), Black);
        }
        // Cockpit opening, helmet and halo.
        det.Box(new Vector3(0, top + 0.06f, zCock), new Vector3(hw * 1.3f, 0.06f, 0.7f), Black);
        det.Sphere(new Vector3(0, top + 0.2f, zCock - 0.05f), 0.14f, 10, 6, HelmetYellow);
        det.Box(new Vector3(0, top + 0.2f, zCock + 0.08f), new Vector3(0.2f, 0.06f, 0.06f), Glass);
        // The centre post and the two side bars below meet at one point, (0, top + 0.36, zCock +
        // 0.2). Moving that point means changing all three calls.
        Beam(det, new Vector3(0, top + 0.08f, zCock + 0.45f), new Vector3(0, top + 0.36f, zCock + 0.2f), 0.05f, Black);
        Beam(det, new Vector3(-hw * 0.7f, top + 0.36f, zCock - 0.25f), new Vector3(0, top + 0.36f, zCock + 0.2f), 0.05f, Black);
        Beam(det, new Vector3(hw * 0.7f, top + 0.36f, zCock - 0.25f), new Vector3(0, top + 0.36f, zCock + 0.2f), 0.05f, Black);
        // Front wing with end plates, rear wing on a pillar.
        float fwZ = f.zN - 0.2f, fwW = s.track * 0.5f + 0.1f;
        // The front wing is wider than the track: a track of 1.6 gives a wing of 1.8. The rear
        // wing takes 90% of the track.
        trim.Box(new Vector3(0, C + 0.03f, fwZ), new Vector3(fwW * 2f, 0.04f, 0.4f), Paint);
        trim.Box(new Vector3(0, C + 0.1f, fwZ - 0.1f), new Vector3(fwW * 1.8f, 0.03f, 0.16f), Paint);
        BoxPair(det, new Vector3(fwW, C + 0.08f, fwZ), new Vector3(0.03f, 0.16f, 0.46f), Black);
        float rwZ = f.zT + 0.2f, rwY = top + 0.5f, rwW = s.track * 0.45f;
        upper.Box(new Vector3(0, rwY, rwZ), new Vector3(rwW * 2f, 0.05f, 0.36f), Paint);
        upper.Box(new Vector3(0, rwY + 0.12f, rwZ - 0.1f), new Vector3(rwW * 2f, 0.04f, 0.18f), Paint);
        BoxPair(det, new Vector3(rwW, rwY, rwZ), new Vector3(0.03f, 0.36f, 0.44f), Black);
        // Fills the gap between the tub and the rear wing, so its height follows rwY if the wing
        // is moved.
        det.Box(new Vector3(0, (top + rwY) * 0.5f, rwZ), new Vector3(0.06f, rwY - top, 0.16f), Black);
        lamps.Box(new Vector3(0, C + 0.18f, f.zT + 0.08f), new Vector3(0.1f, 0.06f, 0.05f), TailLamp);
        // The arms start at 80% of the tub's half-width, inside its widest part, which hides their
        // inner ends.
        SuspensionArms(det, f, hw * 0.8f);
        det.Box(new Vector3(0, C + 0.08f, f.zT + 0.05f), new Vector3(hw * 1.2f, 0.06f, 0.1f), Grey);
        result.spoilerMount = new Vector3(0, top + 0.06f, f.zT + 0.45f);
    }

    static Vector2[] PodSec(int side, float inner, float outer, float yb, float yt)
    {
        // Counter-clockwise whichever side the pod is on.
        var pts = new[]
        {
            new Vector2(inner, yb), new Vector2(outer, yb), new Vector2(outer, yt - 0.05f), new Vector2(outer * 0.9f, yt), new Vector2(inner, yt),
        };
        if (side > 0) return pts;
        var m = new Vector2[pts.Length];
        // Flipping x alone would turn the outline clockwise and its faces inwards, so the points
        // are also read backwards. The first point of a left pod is the last of a right one:
        // (inner, yt) becomes (-inner, yt).
        for (int i = 0; i < pts.Length; i++) m[i] = new Vector2(-pts[pts.Length - 1 - i].X, pts[pts.Length - 1 - i].Y);
        return m;
    }

    /// <summary>An off-road buggy: a small tub in a tube cage, engine out back, lamp bar on the cage.</summary>
    static void BuildBuggy(Frame f, MeshBuilder paint, MeshBuilder upper, MeshBuilder trim, MeshBuilder det, MeshBuilder lamps, BodyMeshes result)
    {
        var s = f.s;
        float C = s.groundClearance;
        // The tub is 60% of the shape's half-width. The cage, seats and lamps are set from this
        // value, while the mud guards follow the track.
        float hw = f.hw * 0.6f;
        float top = C + s.hullHeight;
        // Reuses the saloon's hull outline with no fender swell, since the guards over the wheels
        // are separate boxes. The sections run from tail to nose and depend on the length alone,
        // so the cabin offset moves the cage but not the tub.
        var secs = new List<Section>
        {
            new(f.zT + 0.3f, HullSection(hw * 0.85f, C + 0.1f, top - 0.05f, 0f)),
            new(f.zT + 0.7f, HullSection(hw, C, top, 0f)),
            new(f.zN - 0.8f, HullSection(hw, C, top, 0f)),
            new(f.zN - 0.15f, HullSection(hw * 0.8f, C + 0.1f, C + s.hullHeight * (1f - s.noseDrop), 0f)),
            new(f.zN, HullSection(hw * 0.7f, C + 0.16f, C + s.hullHeight * (1f - s.noseDrop) - 0.02f, 0f)),
        };
        Loft(paint, secs, (_, _) => Paint);

        float roofY = top + s.cabinHeight;
        float zc = s.cabinOffset;
        // The cage reaches 45% of the cabin length ahead of the centre and 50% behind it.
        float zF = zc + s.cabinLength * 0.45f, zR = zc - s.cabinLength * 0.5f;
        float cw = hw * 1.05f, rw = hw * 0.9f;
        float t = 0.06f;
        var cage = DarkGrey;
        for (int side = -1; side <= 1; side += 2)
        {
            var footF = new Vector3(side * cw, top, zF);
            var footR = new Vector3(side * cw, top, zR);
            // The front head joint is 0.45 behind its foot and the rear one 0.1 ahead, so the
            // front hoop leans back much more. The roof bars, panel and lamps below repeat these
            // offsets and must change with them.
            var headF = new Vector3(side * rw, roofY, zF - 0.45f);
            var headR = new Vector3(side * rw, roofY, zR + 0.1f);
            Beam(det, footF, headF, t, cage);
            Beam(det, footR, headR, t, cage);
            Beam(det, headF, headR, t, cage);
            // Two stays per side run from the foot and the head of the rear hoop to the tail,
            // framing the engine.
            Beam(det, footR, new Vector3(side * hw * 0.7f, top, f.zT + 0.35f), t, cage);
            Beam(det, headR, new Vector3(side * hw * 0.7f, top - 0.02f, f.zT + 0.4f), t, cage);
            // Side nerf bar.
            Beam(det, new Vector3(side * (hw + 0.08f), C + 0.15f, zF - 0.1f), new Vector3(side * (hw + 0.08f), C + 0.15f, zR), 0.05f, Grey);
        }
        // Cross bars tie the two sides together at the front and rear head joints; the thinner
        // third one is a diagonal brace across the roof.
        Beam(det, new Vector3(-rw, roofY, zF - 0.45f), new Vector3(rw, roofY, zF - 0.45f), t, cage);
        Beam(det, new Vector3(-rw, roofY, zR + 0.1f), new Vector3(rw, roofY, zR + 0.1f), t, cage);
        Beam(det, new Vector3(-rw, roofY, zR + 0.1f), new Vector3(rw, roofY, zF - 0.45f), t * 0.8f, cage);
        // Painted roof panel and light bar.
        upper.Box(new Vector3(0, roofY + 0.04f, (zF - 0.45f + zR + 0.1f) * 0.5f), new Vector3(rw * 2f, 0.03f, (zF - 0.45f) - (zR + 0.1f)), Paint);
        det.Box(new Vector3(0, roofY + 0.1f, zF - 0.45f), new Vector3(rw * 1.7f, 0.08f, 0.08f), Black);
        // Same even spread as the other lamp bars, with the outer lamps at 0.63 of the roof's
        // half-width. They stand 0.025 proud of the bar's front face.
        for (int i = 0; i < 4; i++)
            lamps.Box(new Vector3((i - 1.5f) * rw * 0.42f, roofY + 0.1f, zF - 0.4f), new Vector3(0.14f, 0.06f, 0.03f), HeadLamp);
        // Seats, engine, exhaust.
        det.Box(new Vector3(0, top + 0.1f, zc - 0.1f), new Vector3(hw * 1.4f, 0.2f, 0.5f), Interior);
        det.Box(new Vector3(0, top + 0.35f, zc - 0.35f), new Vector3(hw * 1.4f, 0.5f, 0.12f), Interior);
        // The engine block covers 0.15 to 0.65 ahead of the tail end, partly sunk in the tub. The
        // exhaust is on the positive x side alone, so the buggy is not symmetric.
        det.Box(new Vector3(0, top + 0.08f, f.zT + 0.4f), new Vector3(hw * 1.2f, 0.3f, 0.5f), Grey);
        det.Cylinder(new Vector3(hw * 0.4f, top + 0.15f, f.zT + 0.1f), Vector3.UnitZ, 0.06f, 0.3f, 8, Chrome, Black);
        // Bumper bar and lamps at the nose.
        Beam(det, new Vector3(-hw * 0.8f, C + 0.25f, f.zN + 0.08f), new Vector3(hw * 0.8f, C + 0.25f, f.zN + 0.08f), 0.07f, Grey);
        // Nose lamps take their height from the dropped nose, tail lamps from the full tub. The
        // guards sit 0.06 above the tyre, whose top is at twice the wheel radius.
        for (int side = -1; side <= 1; side += 2)
        {
            lamps.Cylinder(new Vector3(side * hw * 0.45f, C + s.hullHeight * (1f - s.noseDrop) + 0.02f, f.zN - 0.05f), Vector3.UnitZ, 0.07f, 0.06f, 10, HeadLamp, HeadLamp);
            lamps.Box(new Vector3(side * hw * 0.6f, top - 0.05f, f.zT + 0.28f), new Vector3(0.1f, 0.06f, 0.04f), TailLamp);
            // Wide mud guards over the wheels.
            foreach (float za in f.Axles)
                trim.Box(new Vector3(side * s.track * 0.5f, 2f * s.wheelRadius + 0.08f, za), new Vector3(0.42f, 0.04f, s.wheelRadius * 1.5f), Paint);
        }
        SuspensionArms(det, f, hw * 0.8f);
        result.spoilerMount = new Vector3(0, top + 0.25f, f.zT + 0.4f);
    }

    /// <summary>Two arms from the body to each wheel hub, where the wheels stand in the open.</summary>
    static void SuspensionArms(MeshBuilder det, Frame f, float bodyHalf)
    {
        var s = f.s;
        // The arms end 0.16 inside the wheel's centre line. A track narrow enough to bring this
        // below bodyHalf would make them point inwards.
        float hubX = s.track * 0.5f - 0.16f;
        foreach (float za in f.Axles)
            for (int side = -1; side <= 1; side += 2)
            {
                var hub = new Vector3(side * hubX, s.wheelRadius, za);
                // The upper arm starts 0.15 behind the axle and the lower one 0.15 ahead, and both
                // close in on the hub. Their outer ends stay 0.08 above and below its centre, so
                // seen from the side the two cross the axle line as a pair.
                Beam(det, new Vector3(side * bodyHalf, s.wheelRadius + 0.1f, za - 0.15f), hub + new Vector3(0, 0.08f, 0), 0.04f, Black);
                Beam(det, new Vector3(side * bodyHalf, s.wheelRadius - 0.08f, za + 0.15f), hub - new Vector3(0, 0.08f, 0), 0.04f, Black);
            }
    }
}
