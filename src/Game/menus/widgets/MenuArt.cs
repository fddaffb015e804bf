/*
 * Paints the menus' icons and card faces in code from shape functions, so no image files are
 * loaded for them. Icon and Card go through Cached, which paints a sprite on the first request for
 * its key and returns the same instance afterwards; DefaultAvatar bypasses the cache. In the shape
 * functions a negative value means inside, so a lambda such as q => 80 - q.X keeps what lies right
 * of x = 80. Y grows downwards, and later fills cover earlier ones.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using static Splinerush.Engine.UI.Shapes;

namespace Splinerush.Game.Menus.Widgets;

/// <summary>The menus' own flat icons and card faces, drawn once on first use.</summary>
public static class MenuArt
{
    /// <summary>
    /// A member's name becomes part of its cache key and texture name. A new member also needs a
    /// case in Draw, or a blank sprite is painted and then cached.
    /// </summary>
    public enum Glyph { Speaker, Music, Blur, Person, Gamepad, Check, Pencil, Globe, Ghost, Eye }

    /// <summary>
    /// Read and written only inside Cached, under its own lock. Entries are not removed, so a
    /// sprite lives as long as the program.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new();
    static readonly Color White = Color.white, Ink = Icons.Ink;

    public static Sprite Icon(Glyph g) => Cached("glyph_" + g, () =>
    {
        var p = new SpritePainter(128, 128);
        Draw(g, p);
        return new Sprite(p.ToTexture("glyph_" + g.ToString().ToLowerInvariant()));
    });

    /// <summary>A day card face: a fill with a coloured rim, nine-sliced so any size keeps its corners.</summary>
    public static Sprite Card(string name, Color rim, Color fill, float rimWidth = 7f) => Cached("card_" + name, () =>
    {
        // The square is 60 pixels wide: two 28-pixel corners and 4 straight pixels between them.
        // The cache key holds only the name, so each combination of colours and rim width needs
        // its own name; a repeated name returns the first card painted.
        const int r = 28, size = r * 2 + 4;
        var p = new SpritePainter(size, size);
        p.FillWithRim(RoundBox(new Vector2(size / 2f), new Vector2(size / 2f), r), rim, fill, rimWidth);
        var s = new Sprite(p.ToTexture("card_" + name));
        // Borders of 29 take in the whole 28-pixel curve plus one straight pixel, leaving 60 - 58
        // = 2 pixels in the middle to stretch.
        s.borderLeft = s.borderRight = s.borderTop = s.borderBottom = r + 1;
        return s;
    });

    /// <summary>Day card faces: waiting, claimable now, claimed.</summary>
    public static Sprite DayWaiting => Card("day", Color.FromHex("B8C2D9"), Color.FromHex("FFFFFF"));
    public static Sprite DayCurrent => Card("day_cur", Icons.Yellow, Color.FromHex("FFF6C7"), 10f);
    public static Sprite DayClaimed => Card("day_lock", Color.FromHex("9AA0AE"), Color.FromHex("DDE1EA"));

    /// <summary>The default avatar: a person on a blue disc, as a texture for a raw image.</summary>
    public static Texture2D DefaultAvatar()
    {
        // Each call paints a new texture, so a caller that needs it repeatedly should keep the
        // result.
        var p = new SpritePainter(128, 128);
        p.Fill(Circle(new Vector2(64), 62), Icons.Blue);
        p.Fill(Circle(new Vector2(64, 48), 22), White);
        // The shoulders are a large circle reaching below the disc, cut to the disc's outline so
        // they don't spill over its edge.
        p.Fill(Intersect(Circle(new Vector2(64, 120), 44), Circle(new Vector2(64), 62)), White);
        return p.ToTexture("avatar_default");
    }

    static Sprite Cached(string key, Func<Sprite> make)
    {
        // Painting happens inside the lock, so two threads asking for one key can't both paint it.
        // If make throws, nothing is stored and the next request tries again.
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = make();
            return s;
        }
    }

    static void Draw(Glyph g, SpritePainter p)
    {
        Vector2 V(float x, float y) => new(x, y);
        switch (g)
        {
            case Glyph.Globe:
                p.Fill(Ring(V(64, 64), 46, 9), White);
                // The two outer rings are centred 48 to either side of the globe, so only their
                // near arcs, around x = 50 and x = 78, show as meridians. Cutting by the 46 circle
                // removes the rest.
                p.Fill(Intersect(Union(Capsule(V(18, 64), V(110, 64), 4), Capsule(V(64, 18), V(64, 110), 4),
                    Capsule(V(22, 40), V(106, 40), 4), Capsule(V(22, 88), V(106, 88), 4),
                    Ring(V(112, 64), 62, 8), Ring(V(16, 64), 62, 8)), Circle(V(64, 64), 46)), White);
                break;
            case Glyph.Speaker:
                p.Fill(Polygon(V(18, 48), V(44, 48), V(74, 20), V(74, 108), V(44, 80), V(18, 80)), White);
                p.Fill(Intersect(Ring(V(74, 64), 22, 8), q => 80 - q.X), White);
                p.Fill(Intersect(Ring(V(74, 64), 40, 8), q => 90 - q.X), White);
                break;
            case Glyph.Music:
                p.Fill(Circle(V(40, 96), 16), White);
                p.Fill(Circle(V(94, 84), 16), White);
                p.Fill(Capsule(V(52, 96), V(52, 30), 5), White);
                p.Fill(Capsule(V(106, 84), V(106, 18), 5), White);
                p.Fill(Polygon(V(48, 24), V(110, 10), V(110, 30), V(48, 44)), White);
                break;
            case Glyph.Blur:
                // The streaks come before the disc so that it covers the ends that reach it.
                for (int i = 0; i < 3; i++) p.Fill(Capsule(V(12 + i * 6, 40 + i * 24), V(52 + i * 6, 40 + i * 24), 5), White.WithAlpha(0.75f));
                p.Fill(Circle(V(84, 64), 30), White);
                p.Fill(Circle(V(84, 64), 14), Icons.Blue);
                break;
            case Glyph.Person:
                p.Fill(Circle(V(64, 42), 24), White);
                // The box runs from y = 72 to 152; the cut at 118 gives rounded shoulders with a
                // flat base.
                p.Fill(Intersect(RoundBox(V(64, 112), V(46, 40), 36), q => q.Y - 118), White);
                break;
            case Glyph.Gamepad:
                p.Fill(RoundBox(V(64, 70), V(56, 32), 28), White);
                p.Fill(RoundBox(V(38, 70), V(16, 5), 2), Ink);
                p.Fill(RoundBox(V(38, 70), V(5, 16), 2), Ink);
                p.Fill(Circle(V(88, 62), 7), Icons.Red);
                p.Fill(Circle(V(100, 78), 7), Icons.Green);
                break;
            case Glyph.Check:
                p.Fill(Circle(V(64, 64), 60), Icons.Green);
                p.Fill(Union(Capsule(V(34, 66), V(56, 88), 10), Capsule(V(56, 88), V(96, 42), 10)), White);
                break;
            case Glyph.Ghost:
                // A see-through car seen from behind, with its trail.
                for (int i = 0; i < 3; i++) p.Fill(Capsule(V(14, 92 - i * 14), V(34 - i * 6, 92 - i * 14), 4), White.WithAlpha(0.5f));
                p.Fill(RoundBox(V(76, 78), V(40, 18), 10), White.WithAlpha(0.7f));
                p.Fill(RoundBox(V(76, 52), V(26, 14), 10), White.WithAlpha(0.55f));
                p.Fill(Circle(V(52, 98), 10), White);
                p.Fill(Circle(V(100, 98), 10), White);
                break;
            case Glyph.Eye:
                // An almond of two arcs with a split iris: the colours seen two ways.
                p.Fill(Intersect(Circle(V(64, 118), 74), Circle(V(64, 10), 74)), White);
                p.Fill(Circle(V(64, 64), 24), Icons.Blue);
                p.Fill(Intersect(Circle(V(64, 64), 24), q => q.X - 64), Icons.Orange);
                p.Fill(Circle(V(64, 64), 9), Ink);
                break;
            case Glyph.Pencil:
                p.Fill(Capsule(V(30, 98), V(94, 34), 14), Icons.Yellow);
                p.Fill(Polygon(V(18, 110), V(24, 86), V(42, 104)), Ink);
                p.Fill(Capsule(V(90, 38), V(98, 30), 14), Icons.Red);
                break;
        }
    }
}
