using System.Numerics;
using Raylib_cs;
using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Desktop.UI;

/// <summary>
/// The game's one type face: Latin glyphs from a bold font and the few CJK glyphs from a second one, both
/// rasterised large once and drawn scaled. Font sizes are em sizes; both faces share the baseline.
/// </summary>
public sealed class GameFont : IFontMetrics, IDisposable
{
    /// <summary>Every character of the string tables beyond Latin-1: the CJK face's share (make-font.sh subsets the same).</summary>
    public static int[] CjkCodepoints()
    {
        var set = new SortedSet<int> { ' ' };
        foreach (var language in Splinerush.Game.Strings.Languages)
            foreach (var words in Splinerush.Game.Strings.TableOf(language).Values)
                foreach (var c in words) if (c > 0xFF) set.Add(c);
        return set.ToArray();
    }
    const int LoadSize = 144;

    /// <summary>One face: its Raylib font and its vertical metrics as fractions of the em (read from the font's hhea table).</summary>
    sealed class Face
    {
        public Font font;
        public float emScale;   // (ascent - descent) / em: Raylib sizes by that height
        public float ascent;    // ascent / em
        public readonly Dictionary<int, int> glyphs = new();
    }

    readonly Face latin;
    Face cjk;
    readonly string cjkFile;
    bool cjkTried;
    /// <summary>The CJK face, made when a text first needs a glyph the Latin one lacks (an English start never waits for it).</summary>
    Face Cjk
    {
        get
        {
            if (!cjkTried) { cjkTried = true; cjk = Load(cjkFile, CjkCodepoints(), emScale: 2401f / 2048f, ascent: 1918f / 2048f); }
            return cjk;
        }
    }
    readonly float digitAdvance; // per em
    public bool Loaded { get; }

    public GameFont(string folder)
    {
        latin = Load(Path.Combine(folder, LatinFile), LatinCodepoints(), emScale: 1448f / 1000f, ascent: 1160f / 1000f);
        cjkFile = Path.Combine(folder, CjkFile);
        Loaded = latin != null;
        float d = 0f;
        for (int c = '0'; c <= '9'; c++) d = MathF.Max(d, Advance(c, 1f));
        digitAdvance = d;
    }

    static int[] LatinCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2212, 0x2264, 0x2265 });
        return list.ToArray();
    }

    /// <summary>Faces rasterised on a worker: the font without its texture, and the atlas image to make it from.</summary>
    static readonly Dictionary<string, Task<(Font font, Raylib_cs.Image atlas)>> rasterised = new();

    /// <summary>
    /// Rasterise both faces on a worker while the window opens (a quarter of a second of CPU work that would
    /// otherwise hold up the first frame); only the texture is made later, on the main thread with the GL context.
    /// </summary>
    public static void Prefetch(string folder)
    {
        lock (rasterised)
        {
            Start(Path.Combine(folder, LatinFile), LatinCodepoints());
            Start(Path.Combine(folder, CjkFile), CjkCodepoints());
        }
        static void Start(string file, int[] codepoints)
        {
            if (rasterised.ContainsKey(file) || !File.Exists(file)) return;
            rasterised[file] = Task.Run(() => Rasterise(file, codepoints));
        }
    }

    const string LatinFile = "GameLatin.otf", CjkFile = "GameCjk.ttf";

    /// <summary>The CPU half of LoadFontEx: glyph images, the packed atlas, each glyph's image cut from it.</summary>
    static unsafe (Font, Raylib_cs.Image) Rasterise(string file, int[] codepoints)
    {
        var bytes = File.ReadAllBytes(file);
        var font = new Font { BaseSize = LoadSize, GlyphCount = codepoints.Length, GlyphPadding = 4 };
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, bytes.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return (default, default);
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, LoadSize, font.GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        return (font, atlas);
    }

    /// <summary>What LoadFontEx gives, from the face rasterised ahead when it was.</summary>
    static Font LoadFont(string file, int[] codepoints)
    {
        Task<(Font font, Raylib_cs.Image atlas)> ahead;
        lock (rasterised) { rasterised.Remove(file, out ahead); }
        var (font, atlas) = ahead != null ? ahead.Result : Rasterise(file, codepoints);
        if (font.GlyphCount == 0) return default;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    static unsafe Face Load(string file, int[] codepoints, float emScale, float ascent)
    {
        if (!File.Exists(file)) { Log.Warning("Font missing: " + file); return null; }
        var f = new Face { emScale = emScale, ascent = ascent };
        f.font = LoadFont(file, codepoints);
        if (f.font.GlyphCount == 0 || f.font.Texture.Id == 0) { Log.Warning("Font failed to load: " + file); return null; }
        Raylib.GenTextureMipmaps(ref f.font.Texture);
        Raylib.SetTextureFilter(f.font.Texture, TextureFilter.Trilinear);
        for (int i = 0; i < f.font.GlyphCount; i++)
        {
            var g = f.font.Glyphs[i];
            // Raylib fills glyphs a face lacks with empty boxes; only real ones count.
            if (g.Value == ' ' || f.font.Recs[i].Width > 0) f.glyphs[g.Value] = i;
        }
        return f;
    }

    Face FaceFor(int cp, out int index)
    {
        if (latin != null && latin.glyphs.TryGetValue(cp, out index)) return latin;
        if (cp > 0xFF && Cjk != null && cjk.glyphs.TryGetValue(cp, out index)) return cjk;
        index = -1;
        return latin ?? Cjk;
    }

    unsafe float RawAdvance(Face f, int index)
    {
        var g = f.font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : f.font.Recs[index].Width;
    }

    public float Advance(int cp, float size)
    {
        var f = FaceFor(cp, out int i);
        if (f == null) return size * 0.5f;
        if (i < 0) return FaceFor('?', out i) is Face q && i >= 0 ? RawAdvance(q, i) * size * q.emScale / LoadSize : size * 0.5f;
        return RawAdvance(f, i) * size * f.emScale / LoadSize;
    }

    public float DigitAdvance(float size) => digitAdvance * size;
    public float LineHeight(float size) => size * 1.2f;

    /// <summary>
    /// Draw one glyph with its baseline at <paramref name="baseline"/> (screen pixels, y down) starting at x.
    /// Missing glyphs draw as '?'.
    /// </summary>
    public void DrawGlyph(int cp, float x, float baseline, float size, Raylib_cs.Color tint)
    {
        var f = FaceFor(cp, out int i);
        if (f == null) return;
        if (i < 0) { cp = '?'; f = FaceFor(cp, out i); if (i < 0) return; }
        if (cp == ' ') return;
        float drawSize = size * f.emScale;
        var at = new Vector2(x, baseline - f.ascent * size);
        Raylib.DrawTextCodepoint(f.font, cp, at, drawSize, tint);
        // The CJK face has one light weight: smear it a little so it stands beside the black Latin.
        if (f == cjk && size >= 12f)
        {
            float b = size * 0.045f;
            Raylib.DrawTextCodepoint(f.font, cp, at + new Vector2(b, 0), drawSize, tint);
            Raylib.DrawTextCodepoint(f.font, cp, at + new Vector2(0, b * 0.6f), drawSize, tint);
            Raylib.DrawTextCodepoint(f.font, cp, at + new Vector2(b, b * 0.6f), drawSize, tint);
        }
    }

    public void Dispose()
    {
        if (latin != null) Raylib.UnloadFont(latin.font);
        if (cjk != null) Raylib.UnloadFont(cjk.font);
    }
}
