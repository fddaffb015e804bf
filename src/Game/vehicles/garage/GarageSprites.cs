/*
 * Paints small flat sprites from geometric shapes at run time and keeps them for reuse. A public
 * method forms a key and passes it with a drawing routine to Cached, which runs the routine when
 * the key is new; Paint supplies the SpritePainter and turns the result into a Sprite. Callers
 * share one instance per key, so changing a returned sprite changes it wherever it is shown.
 * Shapes are placed in texture pixels with y growing downwards, and later fills lie over earlier
 * ones.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using static Splinerush.Engine.UI.Shapes;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>The garage's own flat pictures: tab faces and icons, option frames, the price pill, stars, the back arrow.</summary>
public static class GarageSprites
{
    public const int TabWidth = 250, TabHeight = 130, TabIconSize = 72;
    public const int PillWidth = 188, PillHeight = 120, PillFace = 78;

    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// The key must name whatever alters the picture, or the wrong sprite comes back. Drawing runs
    /// inside the lock, so two threads cannot both paint one key; if it throws, nothing is stored
    /// and the next call tries again.
    /// </summary>
    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            if (cache.TryGetValue(key, out var s)) return s;
            return cache[key] = make();
        }
    }

    static Sprite Paint(string name, int w, int h, Action<SpritePainter> draw)
    {
        var p = new SpritePainter(w, h);
        draw(p);
        return new Sprite(p.ToTexture(name));
    }

    /// <summary>The tab face: bright blue when active, a dim slate when not.</summary>
    public static Sprite TabFace(bool active) => Cached("tab" + active, () => Paint("garage_tab_" + active, TabWidth, TabHeight, p =>
    {
        var c = new Vector2(TabWidth / 2f, TabHeight / 2f);
        var half = c - new Vector2(2f);
        if (active)
        {
            // The dark box spans y 2 to 128 and the bright one 2 to 118, so 10 pixels of dark
            // remain as a lip along the bottom.
            p.Fill(RoundBox(c, half, 30), Color.FromHex("0A5FC2"));
            p.Fill(RoundBox(c - new Vector2(0, 5), half - new Vector2(0, 5), 28), Icons.Blue);
        }
        else p.FillWithRim(RoundBox(c, half, 30), Color.FromHex("3A4560"), Color.FromHex("262E42"), 4);
    }));

    /// <summary>Tab icons: 0 car, 1 paint, 2 wheel, 3 wing; white when active, grey-blue when not.</summary>
    public static Sprite TabIcon(int tab, bool active) => Cached("tabicon" + tab + active, () => Paint("garage_tabicon_" + tab + active, TabIconSize, TabIconSize, p =>
    {
        // The coordinates below are on an 84-unit grid and scaled to the sprite: at 72 pixels s is
        // 0.857, and the centre 42 lands on 36.
        float s = TabIconSize / 84f;
        var ink = active ? Color.white : Color.FromHex("8E9AB5");
        var accent = active ? Icons.Yellow : Color.FromHex("5C6883");
        switch (tab)
        {
            case 0: // car side view
                p.Fill(Union(RoundBox(new Vector2(42, 50) * s, new Vector2(36, 12) * s, 8 * s),
                             RoundBox(new Vector2(40, 34) * s, new Vector2(20, 10) * s, 8 * s)), ink);
                p.Fill(RoundBox(new Vector2(40, 34) * s, new Vector2(14, 5) * s, 3 * s), accent);
                p.Fill(Circle(new Vector2(22, 62) * s, 9 * s), accent);
                p.Fill(Circle(new Vector2(62, 62) * s, 9 * s), accent);
                break;
            case 1: // paint: three swatches
                p.Fill(Circle(new Vector2(30, 34) * s, 17 * s), active ? Icons.Red : ink);
                p.Fill(Circle(new Vector2(54, 34) * s, 17 * s), active ? Icons.Yellow : accent);
                p.Fill(Circle(new Vector2(42, 56) * s, 17 * s), active ? Icons.Blue : ink);
                break;
            case 2: // wheel
                // The discs stack: the accent covers the ink out to radius 22, leaving an outer
                // ring 12 units wide.
                p.Fill(Circle(new Vector2(42, 42) * s, 34 * s), ink);
                p.Fill(Circle(new Vector2(42, 42) * s, 22 * s), accent);
                p.Fill(Circle(new Vector2(42, 42) * s, 8 * s), ink);
                break;
            // A tab number other than 0, 1 or 2 lands here, not just 3.
            default: // rear wing on two posts
                p.Fill(Polygon(new Vector2(8, 26) * s, new Vector2(76, 18) * s, new Vector2(76, 32) * s, new Vector2(8, 38) * s), ink);
                p.Fill(RoundBox(new Vector2(26, 52) * s, new Vector2(4, 16) * s, 2 * s), accent);
                p.Fill(RoundBox(new Vector2(58, 50) * s, new Vector2(4, 16) * s, 2 * s), accent);
                p.Fill(RoundBox(new Vector2(42, 70) * s, new Vector2(34, 5) * s, 3 * s), ink);
                break;
        }
    }));

    /// <summary>Option frame: a quiet card, or with a thick yellow rim when selected. Sliced.</summary>
    public static Sprite OptionFrame(bool selected) => Cached("frame" + selected, () =>
    {
        const int r = 28, size = r * 2 + 4;
        var c = new Vector2(size / 2f);
        var sprite = Paint("garage_frame_" + selected, size, size, p =>
        {
            float rim = selected ? 8 : 3;
            var outer = RoundBox(c, c, r);
            var inner = RoundBox(c, c - new Vector2(rim), r - rim);
            p.Fill(inner, selected ? new Color(1f, 0.84f, 0.04f, 0.2f) : new Color(1f, 1f, 1f, 0.1f));
            // The face is translucent, so the rim is painted as outer minus inner; filling the
            // whole outer box would tint the face as well.
            p.Fill(Subtract(outer, inner), selected ? Icons.Yellow : new Color(1f, 1f, 1f, 0.28f));
        });
        // Borders of 29 in a 60-pixel sprite hold the rounded corners whole and leave 2 pixels in
        // the middle to stretch, so larger cells keep the same corners.
        sprite.borderLeft = sprite.borderRight = sprite.borderTop = sprite.borderBottom = r + 1;
        return sprite;
    });

    /// <summary>The unlock button: a green pill in a taller clear area, so the target is 120 high while the pill stays slim.</summary>
    public static Sprite UnlockPill(bool affordable = true)
    {
        var face = affordable ? Palette.Current.Buy : Palette.Current.TooDear;
        // The colour is part of the key, so after a palette change the same argument does not
        // bring back a pill in the old colour.
        string key = "pill" + affordable + face.GetHashCode();
        return Cached(key, () => Paint("garage_" + key, PillWidth, PillHeight, p =>
        {
            var c = new Vector2(PillWidth / 2f, PillHeight / 2f);
            var half = new Vector2(PillWidth / 2f - 4, PillFace / 2f);
            p.Fill(RoundBox(c + new Vector2(0, 3), half, PillFace / 2f), face * new Color(0.62f, 0.62f, 0.62f));
            p.Fill(RoundBox(c - new Vector2(0, 3), half, PillFace / 2f), face);
        }));
    }

    public static Sprite Star(bool gold) => Cached("star" + gold, () => Paint("star_" + gold, 128, 128, p =>
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up, alternate between radius 60 and
            // 26. Point 0 is (64, 8) and the lowest tips reach about y 116; centring on 68 instead
            // of 64 evens the space above and below.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rad = i % 2 == 0 ? 60f : 26f;
            pts[i] = new Vector2(64 + MathF.Cos(a) * rad, 68 + MathF.Sin(a) * rad);
        }
        var star = Polygon(pts);
        if (gold) p.FillWithRim(star, Icons.YellowRing, Icons.Yellow, 6);
        else p.FillWithRim(star, Color.FromHex("A7ADBD"), Color.FromHex("DADDE5"), 6);
    }));

    /// <summary>
    /// The head ends at x 48 and the shaft starts at 34, so they overlap and the union is one solid
    /// shape.
    /// </summary>
    public static Sprite BackArrow() => Cached("back", () => Paint("garage_back", 96, 96, p =>
        p.Fill(Union(Polygon(new Vector2(14, 48), new Vector2(48, 16), new Vector2(48, 80)),
                     RoundBox(new Vector2(60, 48), new Vector2(26, 11), 5)), Color.white)));

    /// <summary>A rounded pip of an upgrade row, white so the tint shows.</summary>
    public static Sprite Pip() => Cached("pip", () => Paint("upgrade_pip", 64, 44, p => p.Fill(RoundBox(new Vector2(32, 22), new Vector2(30, 20), 12), Color.white)));
}
