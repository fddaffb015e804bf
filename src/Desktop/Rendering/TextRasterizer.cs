using System.Numerics;
using Raylib_cs;
using Splinerush.Engine.Rendering;

namespace Splinerush.Desktop.Rendering;

/// <summary>Turns each 3D text into a texture (with its outline), again only when the text or its look changes.</summary>
sealed class TextRasterizer : IDisposable
{
    sealed class Entry { public int version = -1; public Raylib_cs.Texture2D texture; public int lastUsed; public TextMesh owner; }

    readonly Dictionary<TextMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<TextMesh> stale = new();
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
        if (!ownFont) font = Raylib.GetFontDefault();
    }

    static IEnumerable<string> FontCandidates()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)).OrderBy(f => f))
                yield return f;
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    }

    public Raylib_cs.Texture2D Get(TextMesh text, int frame)
    {
        if (!entries.TryGetValue(text, out var e)) { e = new Entry { owner = text }; entries[text] = e; }
        e.lastUsed = frame;
        if (e.version != text.Version)
        {
            if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
            e.texture = Rasterize(text);
            e.version = text.Version;
        }
        return e.texture;
    }

    Raylib_cs.Texture2D Rasterize(TextMesh t)
    {
        string s = string.IsNullOrEmpty(t.text) ? " " : t.text;
        int size = Math.Clamp(t.fontSize, 8, 256);
        float spacing = size / 24f;
        var measure = Raylib.MeasureTextEx(font, s, size, spacing);
        int pad = (int)MathF.Ceiling(t.outlineWidth) + 2;
        int w = Math.Max(1, (int)MathF.Ceiling(measure.X) + pad * 2), h = Math.Max(1, (int)MathF.Ceiling(measure.Y) + pad * 2);
        var img = Raylib.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
        if (t.outlineWidth > 0f && t.outlineColor.a > 0f)
        {
            var oc = RaylibColors.From(t.outlineColor);
            int o = (int)MathF.Round(t.outlineWidth);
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

    /// <summary>Drop textures of texts that are gone or unseen for a while (every few seconds).</summary>
    public void Purge(int frame)
    {
        if (frame - lastPurge < 300) return;
        lastPurge = frame;
        stale.Clear();
        foreach (var (k, e) in entries) if (k.IsDestroyed || frame - e.lastUsed > 600) stale.Add(k);
        foreach (var k in stale) { var e = entries[k]; if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture); entries.Remove(k); }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.texture.Id != 0) Raylib.UnloadTexture(e.texture);
        entries.Clear();
        if (ownFont) Raylib.UnloadFont(font);
    }
}

static class RaylibColors
{
    public static Raylib_cs.Color From(Engine.Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
