/*
 * Draws text labels into CPU images and uploads them as textures. Get returns the texture a
 * TextMesh already holds while its Version is unchanged; otherwise it builds a Look key and takes
 * the matching texture or calls Rasterize. It stamps the texture with the frame number that Purge
 * later compares, so both need the same frame counter. The textures belong to this class, so
 * callers must not unload them, and construction and use need raylib's window.
 */
using System.Numerics;
using Raylib_cs;
using Splinerush.Engine.Rendering;

namespace Splinerush.Desktop.Rendering;

/// <summary>
/// Turns each 3D text into a texture (with its outline), again only when the text or its look changes. Texts
/// that read and look the same share one texture (the rank digits of every name tag), so a changing rank costs
/// no rasterising once each digit has been drawn.
/// </summary>
sealed class TextRasterizer : IDisposable
{
    readonly record struct Look(string text, int size, Engine.Color color, float outlineWidth, Engine.Color outlineColor);
    sealed class Shared { public Raylib_cs.Texture2D texture; public int lastUsed; }
    sealed class Entry { public int version = -1; public Shared shared; }

    /// <summary>
    /// Compares keys by reference, so two texts with equal content keep separate entries. The keys
    /// are strong references: a text stays in memory until Purge drops it.
    /// </summary>
    readonly Dictionary<TextMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Look, Shared> textures = new();
    readonly List<TextMesh> stale = new();
    readonly List<Look> staleLooks = new();
    Font font;
    bool ownFont;
    int lastPurge;

    public TextRasterizer()
    {
        foreach (var path in FontCandidates())
        {
            if (!File.Exists(path)) continue;
            font = Raylib.LoadFontEx(path, 96, null, 0);
            if (font.Texture.Id != 0) { ownFont = true; Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear); break; }
        }
        // ownFont stays false here, so Dispose leaves alone the default font, which raylib itself
        // owns.
        if (!ownFont) font = Raylib.GetFontDefault();
    }

    // The Latin face first: it has the ASCII glyphs the default load asks for (the CJK subset does not).
    static IEnumerable<string> FontCandidates()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        yield return Path.Combine(dir, "GameLatin.otf");
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).OrderBy(f => f))
                yield return f;
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    }

    public Raylib_cs.Texture2D Get(TextMesh text, int frame)
    {
        if (!entries.TryGetValue(text, out var e)) { e = new Entry(); entries[text] = e; }
        if (e.version != text.Version || e.shared == null)
        {
            // The key must hold each property Rasterize reads, with the same clamp and the same
            // space for empty text, or texts that look different would share one texture. Sizes
            // 256 and 300 both become 256 and rightly share.
            var look = new Look(string.IsNullOrEmpty(text.text) ? " " : text.text, Math.Clamp(text.fontSize, 8, 256), text.color, text.outlineWidth, text.outlineColor);
            if (!textures.TryGetValue(look, out var sh))
            {
                sh = new Shared { texture = Rasterize(text) };
                textures[look] = sh;
            }
            e.shared = sh;
            e.version = text.Version;
        }
        e.shared.lastUsed = frame;
        return e.shared.texture;
    }

    Raylib_cs.Texture2D Rasterize(TextMesh t)
    {
        string s = string.IsNullOrEmpty(t.text) ? " " : t.text;
        int size = Math.Clamp(t.fontSize, 8, 256);
        float spacing = size / 24f;
        var measure = Raylib.MeasureTextEx(font, s, size, spacing);
        // Leaves room for the outline on each side: a width of 2.5 gives 3 + 2 = 5 pixels, while
        // the outline radius below rounds to 2.
        int pad = (int)MathF.Ceiling(t.outlineWidth) + 2;
        int w = Math.Max(1, (int)MathF.Ceiling(measure.X) + pad * 2), h = Math.Max(1, (int)MathF.Ceiling(measure.Y) + pad * 2);
        var img = Raylib.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
        if (t.outlineWidth > 0f && t.outlineColor.a > 0f)
        {
            var oc = RaylibColors.From(t.outlineColor);
            int o = (int)MathF.Round(t.outlineWidth);
            // Stamps the whole text once per offset in a rough disc, so the cost grows with the
            // square of the radius. The + 1 lets in the diagonals at radius 1, giving 8 copies.
            // The centre is left out because the fill is drawn there last, over the outline.
            for (int dy = -o; dy <= o; dy++)
                for (int dx = -o; dx <= o; dx++)
                    if (dx * dx + dy * dy <= o * o + 1 && (dx != 0 || dy != 0))
                        Raylib.ImageDrawTextEx(ref img, font, s, new Vector2(pad + dx, pad + dy), size, spacing, oc);
        }
        Raylib.ImageDrawTextEx(ref img, font, s, new Vector2(pad, pad), size, spacing, RaylibColors.From(t.color));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Drop textures unseen for a while and the entries of texts that are gone (every few seconds).</summary>
    public void Purge(int frame)
    {
        if (frame - lastPurge < 300) return;
        lastPurge = frame;
        stale.Clear();
        // Uses the same 600-frame limit as the textures below, so no entry outlives its texture;
        // Get would hand out the unloaded one without checking.
        foreach (var (k, e) in entries) if (k.IsDestroyed || e.shared == null || frame - e.shared.lastUsed > 600) stale.Add(k);
        foreach (var k in stale) entries.Remove(k);
        staleLooks.Clear();
        foreach (var (k, sh) in textures) if (frame - sh.lastUsed > 600) staleLooks.Add(k);
        foreach (var k in staleLooks) { var sh = textures[k]; if (sh.texture.Id != 0) Raylib.UnloadTexture(sh.texture); textures.Remove(k); }
    }

    public void Dispose()
    {
        foreach (var sh in textures.Values) if (sh.texture.Id != 0) Raylib.UnloadTexture(sh.texture);
        textures.Clear();
        entries.Clear();
        if (ownFont) Raylib.UnloadFont(font);
    }
}

static class RaylibColors
{
    public static Raylib_cs.Color From(Engine.Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    /// <summary>
    /// Adding 0.5 rounds to the nearest step, so 0.5 becomes 128, and the clamp holds values such
    /// as 1.2 at 255 instead of letting the byte wrap.
    /// </summary>
    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
