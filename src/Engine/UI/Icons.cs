/*
 * Builds the UI's icon and panel sprites from signed distance shapes. Get looks icons up by kind
 * and size, while the panel makers hand a drawing function to Cached. On a miss, either path fills
 * shapes into a SpritePainter back to front, turns it into a texture and wraps that in a Sprite,
 * all under one lock. Callers with the same key share one Sprite object, so changing it changes it
 * for all of them. In the drawings y grows downward and a shape is negative inside, so a cut like
 * q.Y - limit keeps the part above the limit.
 */
using System.Numerics;
using Splinerush.Engine.Rendering;
using static Splinerush.Engine.UI.Shapes;

namespace Splinerush.Engine.UI;

/// <summary>The drawn icons; <see cref="IconKind.TrophyPlain"/> and <see cref="IconKind.Medal"/> are pale, for an image's colour to make their metal.</summary>
public enum IconKind { Coin, PlayVideo, Lock, GiftBox, Chest, NitroFlame, Shield, Trophy, Gear, Garage, Calendar, Clock, Hand, Restart, Checkpoint, TrophyPlain, Medal }

/// <summary>
/// The game's flat icons and panel shapes, drawn in code on first use and kept. Icons are drawn on a
/// 128-unit design grid scaled to the requested size; panels are white so an image's colour tints them.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Draw uses Orange, Blue, Yellow, YellowRing, Red and Ink itself, so a new value for one of
    /// these recolours icons as well as whatever else reads the palette.
    /// </summary>
    public static readonly Color Green = Color.FromHex("34C759"), GreenEdge = Color.FromHex("1E8E3E"),
        Orange = Color.FromHex("FF9F0A"), Blue = Color.FromHex("0A84FF"), Yellow = Color.FromHex("FFD60A"),
        YellowRing = Color.FromHex("D99A00"), Purple = Color.FromHex("AF52DE"), Red = Color.FromHex("FF453A"),
        Panel = new(0.05f, 0.06f, 0.09f, 0.65f), Ink = Color.FromHex("1C1C28");

    static readonly Color White = Color.white, Grey = Color.FromHex("C7C7CC"), DarkGrey = Color.FromHex("6E6E78"),
        Brown = Color.FromHex("B5652B"), DarkBrown = Color.FromHex("7A3E16"), LightBlue = Color.FromHex("64D2FF");

    /// <summary>
    /// Size is part of the key, so each size is drawn afresh from the shapes rather than resampled.
    /// Nothing here removes entries: asking for many different sizes keeps a texture for each.
    /// </summary>
    static readonly Dictionary<(IconKind, int), Sprite> icons = new();
    /// <summary>
    /// The key is the shape's name and two numbers whose meaning depends on the shape: radius and
    /// lip for a button, size and 0 for a disc. A new shape needs a name of its own, or it would be
    /// handed another shape's sprite.
    /// </summary>
    static readonly Dictionary<(string, int, int), Sprite> panels = new();
    /// <summary>
    /// Guards both dictionaries. It is held while drawing too, so two threads that want the same
    /// missing sprite get one drawing, not two.
    /// </summary>
    static readonly object gate = new();

    public static Sprite Get(IconKind kind, int size = 128)
    {
        lock (gate)
        {
            if (icons.TryGetValue((kind, size), out var s)) return s;
            var painter = new SpritePainter(size, size);
            // Converts design units to pixels: size 64 gives a factor of 0.5, so the design point
            // (64, 60) lands on pixel (32, 30).
            Draw(kind, painter, size / 128f);
            s = new Sprite(painter.ToTexture("icon_" + kind.ToString().ToLowerInvariant()));
            icons[(kind, size)] = s;
            return s;
        }
    }

    /// <summary>White rounded rectangle, sliced so the corners keep radius <paramref name="radius"/> at any size.</summary>
    public static Sprite RoundedPanel(int radius = 32) => Cached("panel", radius, 0, () =>
    {
        // The 4 extra pixels keep a strip between the corners for slicing to stretch: radius 32
        // gives a 68 pixel square with borders of 33, leaving 68 - 66 = 2 pixels in the middle.
        int size = radius * 2 + 4;
        var p = new SpritePainter(size, size);
        p.Fill(RoundBox(new Vector2(size / 2f), new Vector2(size / 2f), radius), White);
        return Sliced(p.ToTexture("panel_r" + radius), radius + 1);
    });

    /// <summary>Only the rim of a rounded rectangle, <paramref name="thickness"/> wide (focus frames, highlights).</summary>
    public static Sprite RoundedOutline(int radius = 32, int thickness = 6) => Cached("outline", radius, thickness, () =>
    {
        int size = radius * 2 + 4;
        var c = new Vector2(size / 2f);
        var p = new SpritePainter(size, size);
        // The hole's corner radius shrinks by the thickness so both corner arcs share a centre and
        // the rim stays equally wide around the bend: 32 and 6 give an inner radius of 26. The
        // floor of 1 keeps the radius positive when the rim is as thick as the corner or thicker.
        p.Fill(Subtract(RoundBox(c, new Vector2(size / 2f), radius), RoundBox(c, new Vector2(size / 2f - thickness), MathF.Max(1f, radius - thickness))), White);
        return Sliced(p.ToTexture("outline_r" + radius), radius + 1);
    });

    /// <summary>A button face: white with a grey lip along the bottom, so a tint shows the colour and a darker edge.</summary>
    public static Sprite ButtonFace(int radius = 40, int lip = 12) => Cached("button", radius, lip, () =>
    {
        int w = radius * 2 + 4, h = radius * 2 + lip + 4;
        var p = new SpritePainter(w, h);
        var c = new Vector2(w / 2f, h / 2f);
        var half = new Vector2(w / 2f, h / 2f);
        // The grey fills the whole sprite and must come first; the white face then covers all but
        // the lip.
        p.Fill(RoundBox(c, half, radius), new Color(0.58f, 0.62f, 0.6f));
        // Shorter by the lip and moved up by half of it, so the tops line up. With radius 40 and
        // lip 12 the sprite is 96 high and the face spans 0 to 84, leaving 12 grey pixels below.
        p.Fill(RoundBox(c - new Vector2(0, lip / 2f), half - new Vector2(0, lip / 2f), radius), White);
        var s = new Sprite(p.ToTexture("button_r" + radius));
        // The bottom border also takes in the lip, so stretching never thickens it: 96 - 41 - 53
        // leaves 2 rows to stretch.
        s.borderLeft = s.borderRight = radius + 1; s.borderTop = radius + 1; s.borderBottom = radius + lip + 1;
        return s;
    });

    /// <summary>A white disc (round buttons, badges, dots).</summary>
    public static Sprite Disc(int size = 128) => Cached("disc", size, 0, () =>
    {
        var p = new SpritePainter(size, size);
        // One pixel short of the edge, so the rim of the circle is not cut off by the texture's
        // border.
        p.Fill(Circle(new Vector2(size / 2f), size / 2f - 1f), White);
        return new Sprite(p.ToTexture("disc"));
    });

    /// <summary>A white ring for radial timers.</summary>
    public static Sprite RingSprite(int size = 128, float thickness = 18) => Cached("ring", size, (int)thickness, () =>
    {
        var p = new SpritePainter(size, size);
        // The radius runs to the middle of the band, so half the thickness comes off: 64 - 9 - 1 =
        // 54, and the band's outer edge is at 63, matching the disc of the same size.
        p.Fill(Ring(new Vector2(size / 2f), size / 2f - thickness / 2f - 1f, thickness), White);
        return new Sprite(p.ToTexture("ring"));
    });

    /// <summary>
    /// Returns the stored sprite, or runs make and stores its result. If make throws, nothing is
    /// stored and the next call tries again.
    /// </summary>
    static Sprite Cached(string kind, int a, int b, Func<Sprite> make)
    {
        lock (gate)
        {
            if (panels.TryGetValue((kind, a, b), out var s)) return s;
            s = make();
            panels[(kind, a, b)] = s;
            return s;
        }
    }

    /// <summary>
    /// Sets one border on all four sides; it must stay below half the texture's size, or no middle
    /// is left to stretch.
    /// </summary>
    static Sprite Sliced(Texture2D t, float border)
    {
        var s = new Sprite(t);
        s.borderLeft = s.borderRight = s.borderTop = s.borderBottom = border;
        return s;
    }

    /// <summary>
    /// Paints one icon; later fills cover earlier ones, so the order within a case matters. There
    /// is no default case: a new IconKind without a case here gives a blank sprite, which Get then
    /// caches.
    /// </summary>
    static void Draw(IconKind kind, SpritePainter p, float k)
    {
        // V scales points and L scales lengths. The cut functions below receive pixels, so their
        // limits must go through L as well.
        Vector2 V(float x, float y) => new(x * k, y * k);
        float L(float v) => v * k;
        switch (kind)
        {
            case IconKind.Coin:
                p.Fill(Circle(V(64, 64), L(60)), YellowRing);
                p.Fill(Circle(V(64, 60), L(52)), Yellow);
                p.Fill(Ring(V(64, 60), L(40), L(5)), YellowRing);
                p.Fill(Star(V(64, 60), L(24), L(10.5f)), YellowRing);
                break;
            case IconKind.PlayVideo:
                p.Fill(RoundBox(V(64, 64), V(60, 46), L(18)), Orange);
                p.Fill(Grow(Polygon(V(52, 42), V(52, 86), V(88, 64)), L(3)), White);
                break;
            case IconKind.Lock:
                // The upper half of a ring makes the bow. The two legs continue it: they stand at
                // 64 - 28 and 64 + 28, and their radius of 6.5 is half the ring's thickness of 13.
                // The body comes later and hides their lower ends.
                p.Fill(Intersect(Ring(V(64, 52), L(28), L(13)), q => q.Y - L(52)), Grey);
                p.Fill(Capsule(V(36, 52), V(36, 70), L(6.5f)), Grey);
                p.Fill(Capsule(V(92, 52), V(92, 70), L(6.5f)), Grey);
                p.Fill(RoundBox(V(64, 88), V(44, 34), L(10)), Yellow);
                p.Fill(Union(Circle(V(64, 82), L(9)), Capsule(V(64, 84), V(64, 102), L(4.5f))), YellowRing);
                break;
            case IconKind.GiftBox:
                p.Fill(RoundBox(V(64, 86), V(46, 36), L(6)), Red);
                p.Fill(RoundBox(V(64, 50), V(54, 13), L(5)), Color.FromHex("FF6B5E"));
                p.Fill(RoundBox(V(64, 82), V(9, 46), L(1)), Yellow);
                p.Fill(Union(Ring(V(48, 28), L(13), L(8)), Ring(V(80, 28), L(13), L(8))), Yellow);
                p.Fill(Circle(V(64, 34), L(8)), YellowRing);
                break;
            case IconKind.Chest:
                p.Fill(RoundBox(V(64, 88), V(54, 30), L(6)), Brown);
                // A tall rounded box cut off at y 60 gives a lid with a round top and a flat
                // bottom. The smaller brown one, cut at 58, leaves a dark rim around it.
                p.Fill(Intersect(RoundBox(V(64, 52), V(54, 30), L(26)), q => q.Y - L(60)), DarkBrown);
                p.Fill(Intersect(RoundBox(V(64, 54), V(49, 25), L(22)), q => q.Y - L(58)), Brown);
                p.Fill(RoundBox(V(64, 62), V(56, 5), L(2)), Yellow);
                p.Fill(RoundBox(V(30, 80), V(6, 38), L(2)), Yellow);
                p.Fill(RoundBox(V(98, 80), V(6, 38), L(2)), Yellow);
                p.Fill(RoundBox(V(64, 70), V(12, 14), L(4)), Yellow);
                p.Fill(Capsule(V(64, 68), V(64, 76), L(3.5f)), DarkBrown);
                break;
            case IconKind.NitroFlame:
                p.Fill(Flame(V(64, 82), L(40), V(64, 4)), Orange);
                p.Fill(Flame(V(64, 90), L(26), V(60, 36)), Yellow);
                p.Fill(Flame(V(64, 98), L(12), V(64, 70)), White);
                break;
            case IconKind.Shield:
            {
                var outer = ShieldShape(V(64, 8), L(52), L(118));
                p.Fill(outer, White);
                // The same outline shrunk by 9 units, so the white shape beneath shows as an even
                // rim. The next cut lightens its left half.
                var inner = Grow(ShieldShape(V(64, 8), L(52), L(118)), -L(9));
                p.Fill(inner, Blue);
                p.Fill(Intersect(inner, q => q.X - L(64)), LightBlue);
                break;
            }
            case IconKind.Trophy:
            case IconKind.TrophyPlain:
            {
                bool plain = kind == IconKind.TrophyPlain;
                Color face = plain ? White : Yellow, rim = plain ? new Color(0.72f, 0.72f, 0.72f, 1f) : YellowRing;
                // The handles go in before the cup, which covers their inner halves.
                p.Fill(Ring(V(30, 44), L(17), L(8)), rim);
                p.Fill(Ring(V(98, 44), L(17), L(8)), rim);
                p.Fill(Intersect(Circle(V(64, 30), L(46)), q => q.Y - L(76)), face);
                p.Fill(Intersect(RoundBox(V(64, 30), V(46, 20), L(2)), q => q.Y - L(30)), face);
                p.Fill(RoundBox(V(64, 92), V(8, 14), L(2)), rim);
                p.Fill(RoundBox(V(64, 110), V(30, 9), L(4)), rim);
                p.Fill(Star(V(64, 44), L(16), L(7)), rim);
                break;
            }
            case IconKind.Gear:
                // The hole is taken out of both layers, so the middle stays transparent instead of
                // showing the dark cog through the grey disc.
                p.Fill(Subtract(Gear(V(64, 64), L(42), L(56), 8, L(9)), Circle(V(64, 64), L(17))), DarkGrey);
                p.Fill(Subtract(Circle(V(64, 64), L(30)), Circle(V(64, 64), L(17))), Grey);
                break;
            case IconKind.Garage:
                p.Fill(Grow(Polygon(V(10, 54), V(64, 14), V(118, 54), V(118, 118), V(10, 118)), -L(2)), Blue);
                p.Fill(RoundBox(V(64, 90), V(36, 28), L(3)), White);
                for (int i = 0; i < 4; i++) p.Fill(RoundBox(V(64, 72 + i * 13), V(32, 2.2f), L(1)), Blue);
                break;
            case IconKind.Calendar:
                p.Fill(RoundBox(V(64, 70), V(52, 50), L(12)), White);
                // Cutting the page shape itself, rather than drawing a plain bar, keeps the
                // header's top corners rounded like the page's.
                p.Fill(Intersect(RoundBox(V(64, 70), V(52, 50), L(12)), q => q.Y - L(46)), Red);
                p.Fill(Capsule(V(40, 14), V(40, 32), L(6)), Ink);
                p.Fill(Capsule(V(88, 14), V(88, 32), L(6)), Ink);
                for (int r = 0; r < 3; r++)
                    for (int c = 0; c < 4; c++)
                        p.Fill(RoundBox(V(28 + c * 24, 62 + r * 18), V(8, 6), L(2)), r == 1 && c == 2 ? Red : Grey);
                break;
            case IconKind.Clock:
                p.Fill(Circle(V(64, 64), L(60)), Ink);
                p.Fill(Circle(V(64, 64), L(50)), White);
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.PI / 6f;
                    // With y downward this starts at twelve o'clock and runs clockwise: i = 3
                    // gives (1, 0), three o'clock. Each third mark is thicker.
                    var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                    p.Fill(Capsule(V(64, 64) + dir * L(40), V(64, 64) + dir * L(44), L(i % 3 == 0 ? 3.5f : 2f)), DarkGrey);
                }
                p.Fill(Capsule(V(64, 64), V(64, 30), L(5)), Ink);
                p.Fill(Capsule(V(64, 64), V(88, 72), L(5)), Ink);
                p.Fill(Circle(V(64, 64), L(7)), Red);
                break;
            case IconKind.Restart:
                // Cuts a gap in the ring from about -126 to -69 degrees, which is at the top
                // because y grows downward. The function returns 1 inside the gap and -1
                // elsewhere, only a sign and not a distance. The arrowhead drawn next sits over
                // the gap.
                p.Fill(Intersect(Ring(V(64, 66), L(36), L(16)), q => MathF.Atan2(q.Y - L(66), q.X - L(64)) is float a && a > -2.2f && a < -1.2f ? 1 : -1), White);
                p.Fill(Grow(Polygon(V(54, 8), V(86, 30), V(50, 50)), L(2)), White);
                break;
            case IconKind.Checkpoint:
                // A checkpoint flag with an arrow pointing back to it.
                p.Fill(Capsule(V(36, 16), V(36, 114), L(5)), White);
                p.Fill(Polygon(V(40, 14), V(100, 34), V(40, 56)), Yellow);
                p.Fill(Capsule(V(66, 90), V(110, 90), L(7)), White);
                p.Fill(Polygon(V(50, 90), V(74, 68), V(74, 112)), White);
                break;
            case IconKind.Medal:
                // Pale so an image's colour tints it: bronze, silver, gold, author.
                p.Fill(Polygon(V(30, 6), V(56, 6), V(74, 60), V(52, 66)), Grey);
                p.Fill(Polygon(V(98, 6), V(72, 6), V(54, 60), V(76, 66)), Grey);
                // Drawn after the ribbons to cover their lower ends, which stop at y 60 to 66
                // while the disc begins at 46.
                p.Fill(Circle(V(64, 84), L(38)), White);
                p.Fill(Ring(V(64, 84), L(29), L(4)), Grey);
                p.Fill(Star(V(64, 84), L(20), L(9)), Grey);
                break;
            case IconKind.Hand:
            {
                var hand = Union(
                    Capsule(V(52, 20), V(52, 74), L(11)),
                    RoundBox(V(70, 92), V(30, 28), L(16)),
                    Capsule(V(72, 66), V(72, 80), L(10)),
                    Capsule(V(90, 70), V(90, 84), L(9.5f)),
                    Capsule(V(36, 88), V(46, 70), L(10)));
                // The parts are joined before growing, so the dark outline follows the whole hand
                // and no lines appear between the fingers.
                p.Fill(Grow(hand, L(6)), Ink);
                p.Fill(hand, White);
                p.Fill(Capsule(V(66, 64), V(66, 72), L(1.3f)), Grey);
                p.Fill(Capsule(V(82, 68), V(82, 78), L(1.3f)), Grey);
                break;
            }
        }
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius; the first is an
    /// outer one pointing straight up.
    /// </summary>
    static Sdf Star(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }

    /// <summary>A drop pointing up: round bottom at <paramref name="c"/> melting into a tip.</summary>
    static Sdf Flame(Vector2 c, float r, Vector2 tip)
    {
        var body = Circle(c, r);
        // The base corners lie about 0.98 r from the centre, just inside the circle, so the cone's
        // flat base is hidden in the body. The tip need not be above the centre, which lets a
        // flame lean.
        var cone = Polygon(c + new Vector2(-r * 0.92f, -r * 0.35f), tip, c + new Vector2(r * 0.92f, -r * 0.35f));
        return SmoothUnion(body, cone, r * 0.35f);
    }

    /// <summary>
    /// Traces the outline clockwise from the left shoulder over the top, down the right side to the
    /// point and back up the left. The order matters because Polygon joins neighbours.
    /// </summary>
    static Sdf ShieldShape(Vector2 top, float halfWidth, float height)
    {
        var pts = new List<Vector2>();
        pts.Add(top + new Vector2(-halfWidth, height * 0.1f));
        pts.Add(top);
        pts.Add(top + new Vector2(halfWidth, height * 0.1f));
        for (int i = 1; i <= 12; i++)
        {
            float t = i / 12f;
            // At t = 1 the width is 0 and the height is full, so the sides meet in a point.
            // Halfway, with half-width 52 and height 118, the point is 39 out and about 77 down.
            float x = halfWidth * (1f - t * t);
            float y = height * 0.1f + (height * 0.9f) * (0.45f * t + 0.55f * MathF.Sin(t * MathF.PI / 2f));
            pts.Add(top + new Vector2(x, y));
        }
        // Mirrors the right side upward. It starts at 11 because the bottom point is already in
        // the list, and stops at 1 because t = 0 is the left shoulder.
        for (int i = 11; i >= 1; i--)
        {
            float t = i / 12f;
            float x = halfWidth * (1f - t * t);
            float y = height * 0.1f + (height * 0.9f) * (0.45f * t + 0.55f * MathF.Sin(t * MathF.PI / 2f));
            pts.Add(top + new Vector2(-x, y));
        }
        return Polygon(pts.ToArray());
    }

    /// <summary>
    /// Joins a disc with teeth made by turning one upright tooth around the centre, 45 degrees
    /// apart for 8 teeth.
    /// </summary>
    static Sdf Gear(Vector2 c, float body, float tip, int teeth, float toothHalf)
    {
        var disc = Circle(c, body);
        var parts = new Sdf[teeth + 1];
        parts[0] = disc;
        for (int i = 0; i < teeth; i++)
        {
            float deg = i * 360f / teeth;
            // The extra 4 sinks the tooth into the disc so no gap opens at its root: with body 42
            // and tip 56 the tooth is centred 49 out and runs from 38 to 60.
            var tooth = RoundBox(c + new Vector2(0, -(body + tip) / 2f), new Vector2(toothHalf, (tip - body) / 2f + 4f), 3f);
            parts[i + 1] = Rotate(tooth, c, deg);
        }
        return Union(parts);
    }
}
