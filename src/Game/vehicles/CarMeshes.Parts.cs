/*
 * Builds the wheel and spoiler meshes that Wheel and Spoiler cache, from the shape numbers of a
 * WheelShape or SpoilerShape. BuildWheel and BuildSpoiler fill a MeshBuilder through small shape
 * helpers, whose open surfaces go through QuadFacing and Tri so that an outward direction, not
 * corner order, decides the winding. Finish then turns the builder into a named mesh and clears
 * it. The builder's transform is shared state: code that calls Place must put the old transform
 * back, or later shapes land in the wrong frame.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

public static partial class CarMeshes
{
    /// <summary>
    /// Band and Annulus step through the same WheelSegments angles, so shoulder and sidewall meet
    /// corner to corner. The count must stay even for the staggered off-road blocks to alternate
    /// all the way round.
    /// </summary>
    const int WheelSegments = 16, FarWheelSegments = 10;

    static WheelMeshes BuildWheel(WheelShape w, string id)
    {
        // Zero or negative sizes become 0.05, so the wheel keeps some volume.
        float R = MathF.Max(w.radius, 0.05f), W = MathF.Max(w.width, 0.05f);
        // The upper limit keeps the sidewall ring the right way round: it runs from 0.92 R in to
        // 0.98 rimR, which is 0.882 R at ratio 0.9. Above about 0.939 the inner edge would pass
        // the outer one.
        float rimR = R * Math.Clamp(w.rimRatio, 0.3f, 0.9f);
        var tyre = new MeshBuilder();
        var tc = w.tyreColor;
        // Alpha is set explicitly so the brightening factor cannot carry into it.
        var side = tc * 1.25f; side.a = 1f;
        // Tread with chamfered shoulders, then the sidewalls down to the rim.
        tyre.Cylinder(Vector3.Zero, Vector3.UnitX, R, W * 0.76f, WheelSegments, tc, tc);
        for (int s = -1; s <= 1; s += 2)
        {
            // The shoulder starts where the tread ends, half of 0.76 W. With W = 0.2 it runs from
            // 0.076 to 0.1 on the positive side.
            float x0 = s * W * 0.38f, x1 = s * W * 0.5f;
            Band(tyre, x0, R, x1, R * 0.92f, side);
            // The inner edge reaches slightly under the rim lip, which starts at rimR and sits
            // 0.003 further out, so no gap shows between them.
            Annulus(tyre, x1 + s * 0.001f, R * 0.92f, rimR * 0.98f, s, side);
        }
        if (w.style == "offroad")
        {
            // Chunky tread blocks, staggered.
            for (int i = 0; i < WheelSegments; i++)
            {
                // The half step centres a block on a Band facet: with 16 segments the first sits
                // at 11.25 degrees.
                float a = MathF.Tau * (i + 0.5f) / WheelSegments;
                var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
                // A block is 0.42 W wide and centred 0.2 W off the middle, so it spans -0.01 W to
                // 0.41 W on its side: the two rows just overlap at the centre line.
                float x = (i % 2 == 0 ? 1 : -1) * W * 0.2f;
                // Forward is the rolling direction and up is radial, so the box's y size is the
                // block's height. Blocks reach R + 0.027, while the radius returned stays R.
                tyre.Place(new Vector3(x, 0, 0) + dir * (R + 0.012f), Mathf.LookRotation(Vector3.Cross(Vector3.UnitX, dir), dir), Vector3.One);
                tyre.Box(Vector3.Zero, new Vector3(W * 0.42f, 0.03f, R * 0.24f), tc);
            }
            // Place leaves the last block's frame on the builder; this clears it.
            tyre.transform = Matrix4x4.Identity;
        }

        var rim = new MeshBuilder();
        var rc = w.rimColor;
        var dark = new Color(rc.r * 0.3f, rc.g * 0.3f, rc.b * 0.3f);
        var hub = new Color(rc.r * 0.75f, rc.g * 0.75f, rc.b * 0.75f);
        rim.Cylinder(Vector3.Zero, Vector3.UnitX, rimR, W * 0.9f, WheelSegments, dark, dark);
        // s is also the outward sign: face + s * d lies outside the wheel, face - s * d inside.
        // With W = 0.2 and s = -1, face is -0.1 and a 0.006 inset gives -0.094.
        for (int s = -1; s <= 1; s += 2)
        {
            float face = s * W * 0.5f;
            // Dark rims get a lighter lip so their shape still reads.
            bool darkRim = rc.r + rc.g + rc.b < 0.9f;
            Annulus(rim, face + s * 0.004f, rimR, rimR * 0.86f, s, darkRim ? Grey : rc);
            var inner = new Vector3(face - s * 0.035f, 0, 0);
            rim.Cylinder(inner, Vector3.UnitX, rimR * 0.87f, 0.01f, WheelSegments, dark, dark);
            float spokeX = face - s * 0.006f;
            switch (w.style)
            {
                case "disc":
                    rim.Cylinder(new Vector3(face - s * 0.015f, 0, 0), Vector3.UnitX, rimR * 0.86f, 0.014f, WheelSegments, rc, rc);
                    for (int i = 0; i < 5; i++)
                    {
                        float a = MathF.Tau * i / 5f;
                        // The holes are dark discs, not openings: they reach to 0.003 below the
                        // face, the painted disc only to 0.008, so they show on top.
                        rim.Cylinder(new Vector3(face - s * 0.006f, MathF.Cos(a) * rimR * 0.55f, MathF.Sin(a) * rimR * 0.55f), Vector3.UnitX, rimR * 0.14f, 0.006f, 8, dark, dark);
                    }
                    break;
                case "mesh":
                    Spokes(rim, spokeX, rimR, Math.Max(w.spokes, 10), 0.025f, rc, 0f);
                    // The second layer is turned by half a spoke step, 18 degrees for 10 spokes,
                    // and set deeper so the two layers do not coincide.
                    Spokes(rim, spokeX - s * 0.006f, rimR, Math.Max(w.spokes, 10), 0.025f, hub, MathF.PI / Math.Max(w.spokes, 10));
                    Annulus(rim, spokeX + s * 0.008f, rimR * 0.55f, rimR * 0.48f, s, rc);
                    break;
                case "star":
                    for (int i = 0; i < Math.Max(w.spokes, 3); i++)
                    {
                        float a = MathF.Tau * i / Math.Max(w.spokes, 3);
                        var c = new Vector3(spokeX, 0, 0);
                        // An arm is a V: two beams from the axle to tips 0.17 radians (about 10
                        // degrees) either side of its angle.
                        var tipA = new Vector3(spokeX, MathF.Cos(a - 0.17f) * rimR * 0.86f, MathF.Sin(a - 0.17f) * rimR * 0.86f);
                        var tipB = new Vector3(spokeX, MathF.Cos(a + 0.17f) * rimR * 0.86f, MathF.Sin(a + 0.17f) * rimR * 0.86f);
                        Beam(rim, c, tipA, 0.02f, rc, rimR * 0.12f);
                        Beam(rim, c, tipB, 0.02f, rc, rimR * 0.12f);
                    }
                    break;
                case "offroad":
                    rim.Cylinder(new Vector3(face - s * 0.03f, 0, 0), Vector3.UnitX, rimR * 0.86f, 0.012f, WheelSegments, rc, rc);
                    for (int i = 0; i < 8; i++)
                    {
                        float a = MathF.Tau * i / 8f;
                        rim.Cylinder(new Vector3(face - s * 0.02f, MathF.Cos(a) * rimR * 0.6f, MathF.Sin(a) * rimR * 0.6f), Vector3.UnitX, rimR * 0.12f, 0.02f, 6, dark, dark);
                        // 0.93 is midway between the lip's edges at 0.86 and 1, so the bolts sit
                        // centred on it.
                        rim.Cylinder(new Vector3(face + s * 0.006f, MathF.Cos(a) * rimR * 0.93f, MathF.Sin(a) * rimR * 0.93f), Vector3.UnitX, 0.014f, 0.012f, 6, hub, hub);
                    }
                    break;
                // An unknown style also lands here and gets plain spokes, at least three.
                default:
                    Spokes(rim, spokeX, rimR, Math.Max(w.spokes, 3), rimR * 0.2f, rc, 0f);
                    break;
            }
            // Hub and centre cap.
            rim.Cylinder(new Vector3(face - s * 0.01f, 0, 0), Vector3.UnitX, rimR * 0.26f, 0.04f, 10, hub, rc);
            // The cap reaches 0.014 beyond the face and the hub 0.01, so the cap stays visible.
            rim.Cylinder(new Vector3(face + s * 0.008f, 0, 0), Vector3.UnitX, rimR * 0.12f, 0.012f, 8, dark, dark);
        }
        var name = string.IsNullOrEmpty(id) ? "Wheel" : id;
        // Far away: the tyre as a plain drum, the rim's faces as its caps.
        var far = new MeshBuilder();
        far.Cylinder(Vector3.Zero, Vector3.UnitX, R * 0.96f, W, FarWheelSegments, tc, side);
        // The extra 0.01 of width puts the rim's caps 0.005 outside the tyre's on both sides;
        // flush caps would flicker against each other.
        far.Cylinder(Vector3.Zero, Vector3.UnitX, rimR, W + 0.01f, FarWheelSegments, dark, rc);
        // The radius is the clamped R, not the raw shape value. The far wheel is wholly in farRim,
        // and farTyre is an empty mesh rather than null.
        return new WheelMeshes
        {
            rim = Finish(rim, name + "_Rim"), tyre = Finish(tyre, name + "_Tyre"), radius = R,
            farRim = Finish(far, name + "_Far"), farTyre = new Mesh(name + "_FarTyre"),
        };
    }

    /// <summary>
    /// Spokes run from 0.2 to 0.88 of rimR, so their ends tuck under the hub (0.26) and behind the
    /// lip (from 0.86). The phase is in radians.
    /// </summary>
    static void Spokes(MeshBuilder b, float x, float rimR, int count, float width, Color color, float phase)
    {
        for (int i = 0; i < count; i++)
        {
            float a = phase + MathF.Tau * i / count;
            var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            // Thin across the axle, wide in the wheel's plane.
            Beam(b, new Vector3(x, 0, 0) + dir * rimR * 0.2f, new Vector3(x, 0, 0) + dir * rimR * 0.88f, 0.022f, color, width);
        }
    }

    /// <summary>An open ring surface round the x axis from radius r0 at x0 to r1 at x1 (no caps: the rim shows through).</summary>
    static void Band(MeshBuilder b, float x0, float r0, float x1, float r1, Color color)
    {
        for (int i = 0; i < WheelSegments; i++)
        {
            float a0 = MathF.Tau * i / WheelSegments, a1 = MathF.Tau * (i + 1) / WheelSegments;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0)); var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            // The facing is the cone's normal: radial, plus an axial part equal to radius lost per
            // unit of x. From x 0.076 to 0.1 and radius 0.35 to 0.322 that part is about 1.17.
            // Length is irrelevant, as Tri reads only the sign. The floor prevents division by
            // zero when x0 equals x1.
            var facing = (d0 + d1) * 0.5f + new Vector3(MathF.Sign(x1 - x0) * (r0 - r1) / MathF.Max(MathF.Abs(x1 - x0), 1e-4f), 0, 0);
            QuadFacing(b, new Vector3(x0, 0, 0) + d0 * r0, new Vector3(x0, 0, 0) + d1 * r0, new Vector3(x1, 0, 0) + d1 * r1, new Vector3(x1, 0, 0) + d0 * r1, facing, color);
        }
    }

    /// <summary>A flat ring in the plane x = <paramref name="x"/>, facing +x (<paramref name="side"/> 1) or −x.</summary>
    static void Annulus(MeshBuilder b, float x, float outer, float inner, int side, Color color)
    {
        var facing = new Vector3(side, 0, 0);
        for (int i = 0; i < WheelSegments; i++)
        {
            float a0 = MathF.Tau * i / WheelSegments, a1 = MathF.Tau * (i + 1) / WheelSegments;
            var o0 = new Vector3(x, MathF.Cos(a0) * outer, MathF.Sin(a0) * outer);
            var o1 = new Vector3(x, MathF.Cos(a1) * outer, MathF.Sin(a1) * outer);
            var i0 = new Vector3(x, MathF.Cos(a0) * inner, MathF.Sin(a0) * inner);
            var i1 = new Vector3(x, MathF.Cos(a1) * inner, MathF.Sin(a1) * inner);
            // The corners go round the quad's outline, because QuadFacing splits it along the
            // first-to-third diagonal.
            QuadFacing(b, o0, o1, i1, i0, facing, color);
        }
    }

    // ---- spoilers: origin at the mounting point, reaching back (−z) and up ----

    static readonly Color Carbon = Color.FromHex("#25272B");
    static readonly Color CarbonTop = Color.FromHex("#3A3D43");
    static readonly Color Accent = Color.FromHex("#E8362C");

    /// <summary>
    /// Spoiler has already returned null for style "none" and for widths of zero or less, so
    /// neither reaches this method through it.
    /// </summary>
    static Mesh BuildSpoiler(SpoilerShape sp, string id)
    {
        var b = new MeshBuilder();
        float W = sp.width, c = MathF.Max(sp.chord, 0.05f), h = MathF.Max(sp.height, 0.02f);
        float tilt = sp.angle;
        switch (sp.style)
        {
            case "lip":
                // Profile points are (z, y), so negative X is towards the rear.
                Prism(b, W, new[] { new Vector2(0.02f, 0), new Vector2(-c, 0), new Vector2(-c, h) }, Carbon);
                break;
            case "duck":
                // The outline stays convex for any chord allowed here, which Prism relies on.
                Prism(b, W, new[] { new Vector2(0.1f, 0), new Vector2(-c, 0), new Vector2(-c - 0.04f, h), new Vector2(-c * 0.5f, h * 0.75f) }, Carbon);
                break;
            case "gt":
                Blade(b, W, c, new Vector3(0, h, -c * 0.6f), tilt, Carbon);
                Blade(b, W * 0.96f, c * 0.45f, new Vector3(0, h + 0.07f, -c * 0.95f), tilt + 14f, Accent);
                EndPlates(b, W, c * 1.5f, h + 0.12f, new Vector3(0, h - 0.02f, -c * 0.7f));
                for (int s = -1; s <= 1; s += 2)
                {
                    // Swan necks: up from the deck, over and down onto the blade.
                    float x = s * W * 0.28f;
                    Beam(b, new Vector3(x, 0, -0.05f), new Vector3(x, h + 0.12f, -c * 0.2f), 0.04f, Carbon, 0.1f);
                    Beam(b, new Vector3(x, h + 0.12f, -c * 0.2f), new Vector3(x, h + 0.04f, -c * 0.45f), 0.04f, Carbon, 0.08f);
                }
                break;
            case "twin":
                Blade(b, W, c, new Vector3(0, h * 0.6f, -c * 0.5f), tilt, Carbon);
                Blade(b, W, c * 0.85f, new Vector3(0, h, -c * 0.7f), tilt + 6f, Accent);
                EndPlates(b, W, c * 1.4f, h + 0.1f, new Vector3(0, h * 0.45f, -c * 0.6f));
                // The struts end at 0.6 h, the height of the lower blade; the end plates join the
                // upper one to it.
                for (int s = -1; s <= 1; s += 2)
                    Beam(b, new Vector3(s * W * 0.3f, 0, -0.1f), new Vector3(s * W * 0.3f, h * 0.6f, -c * 0.4f), 0.04f, Carbon, 0.12f);
                break;
            default: // "wing"
                Blade(b, W, c, new Vector3(0, h, -c * 0.5f), tilt, Carbon);
                EndPlates(b, W, c * 1.2f, 0.14f, new Vector3(0, h - 0.02f, -c * 0.5f));
                for (int s = -1; s <= 1; s += 2)
                    Beam(b, new Vector3(s * W * 0.3f, 0, -0.08f), new Vector3(s * W * 0.3f, h, -c * 0.4f), 0.035f, Carbon, 0.1f);
                break;
        }
        return Finish(b, string.IsNullOrEmpty(id) ? "Spoiler" : id);
    }

    /// <summary>A wing blade across x, its centre at <paramref name="center"/>, nose tilted down by <paramref name="tilt"/> degrees.</summary>
    static void Blade(MeshBuilder b, float width, float chord, Vector3 center, float tilt, Color color)
    {
        var saved = b.transform;
        b.Place(center, Mathf.Euler(-tilt, 0, 0), Vector3.One);
        // Only Carbon gets a lighter top; an Accent blade is one colour throughout.
        b.Box(Vector3.Zero, new Vector3(width, 0.035f, chord), color, color == Carbon ? CarbonTop : color);
        b.transform = saved;
    }

    /// <summary>
    /// BoxPair mirrors the plate across x = 0, so the centre's x should be 0, as callers pass it.
    /// The 0.012 is about half the plate's thickness, which puts its inner face at the blade tip.
    /// The plates sit 0.02 above the given centre.
    /// </summary>
    static void EndPlates(MeshBuilder b, float width, float length, float height, Vector3 center)
        => BoxPair(b, center + new Vector3(width * 0.5f + 0.012f, 0.02f, 0), new Vector3(0.025f, height, length), Accent);

    /// <summary>A profile in the z-y plane (counter-clockwise seen from +x) pushed across the width.</summary>
    static void Prism(MeshBuilder b, float width, Vector2[] zy, Color color)
    {
        float x0 = -width * 0.5f, x1 = width * 0.5f;
        // The corner average serves as an inside point: the direction from it to an edge's middle
        // gives that side's facing. This holds for convex profiles.
        var centroid = Vector2.Zero;
        foreach (var p in zy) centroid += p;
        centroid /= zy.Length;
        for (int i = 0; i < zy.Length; i++)
        {
            var p = zy[i]; var q = zy[(i + 1) % zy.Length];
            var mid = (p + q) * 0.5f - centroid;
            var facing = new Vector3(0, mid.Y, mid.X);
            QuadFacing(b, new Vector3(x0, p.Y, p.X), new Vector3(x1, p.Y, p.X), new Vector3(x1, q.Y, q.X), new Vector3(x0, q.Y, q.X), facing, color);
        }
        // Both ends are filled as a fan from the first corner, one triangle for three points and
        // two for four. The end's own x gives the facing, so the width must not be zero.
        for (int i = 1; i + 1 < zy.Length; i++)
            foreach (float x in new[] { x0, x1 })
                Tri(b, new Vector3(x, zy[0].Y, zy[0].X), new Vector3(x, zy[i].Y, zy[i].X), new Vector3(x, zy[i + 1].Y, zy[i + 1].X), new Vector3(x, 0, 0), color);
    }
}
