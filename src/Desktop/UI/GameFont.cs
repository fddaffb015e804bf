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
    /// <summary>
    /// Every character of the string tables the Latin face lacks: the CJK face's share (make-font.sh subsets the
    /// same), with the space. Empty when no table has one: then there is no face to build.
    /// </summary>
    public static int[] CjkCodepoints() => CjkCodepoints(Splinerush.Game.Localization.Strings.Languages);

    static int[] CjkCodepoints(IEnumerable<string> languages)
    {
        var latin = new HashSet<int>(LatinCodepoints());
        var set = new SortedSet<int>();
        foreach (var language in languages)
            foreach (var words in Splinerush.Game.Localization.Strings.TableOf(language).Values)
                foreach (var c in words) if (c > 0xFF && !latin.Contains(c)) set.Add(c);
        if (set.Count == 0) return Array.Empty<int>();
        set.Add(' ');
        return set.ToArray();
    }

    /// <summary>The CJK characters of one language's words: the face is built for the shown language only, so its atlas stays small.</summary>
    public static int[] CjkCodepointsOf(string language) => CjkCodepoints(new[] { language });

    /// <summary>Whether the language's own words need the CJK face.</summary>
    public static bool NeedsCjk(string language) => CjkCodepoints(new[] { language }).Length > 0;

    const int LoadSize = 144;

    /// <summary>One face: its Raylib font and its vertical metrics as fractions of the em (read from the font's hhea table).</summary>
    sealed class Face
    {
        public Font font;
        public float emScale;   // (ascent - descent) / em: Raylib sizes by that height
        public float ascent;    // ascent / em
        public int loadSize = LoadSize;
        public readonly Dictionary<int, int> glyphs = new();
    }

    readonly Face latin;
    Face cjk;
    readonly string cjkFile;
    readonly HashSet<int> cjkShare;
    bool cjkTried;
    string cjkLanguage;
    /// <summary>
    /// The CJK face, made when a text first needs one of its glyphs (an English player never pays for it) and
    /// freed when the language changes to one that needs none.
    /// </summary>
    Face Cjk
    {
        get
        {
            if (!cjkTried)
            {
                cjkTried = true;
                cjkLanguage = Splinerush.Game.Localization.Strings.Language;
                cjk = Load(cjkFile, CjkCodepointsOf(cjkLanguage), emScale: 2401f / 2048f, ascent: 1918f / 2048f);
            }
            return cjk;
        }
    }

    /// <summary>
    /// The whole CJK face (Chinese, Japanese, Korean), for what a player types that the subsets lack (a name):
    /// only the characters texts ask for are rasterised, smaller, and at most <see cref="MaxTypedGlyphs"/> of them.
    /// </summary>
    const string WholeFile = "GameCjkWhole.ttf";
    const int WholeLoadSize = 96;
    public const int MaxTypedGlyphs = 160;
    // Packed with the typed ones: one typed character alone would make an atlas shorter than a row.
    static readonly int[] WholeFiller = { 0x3001, 0x3002, 0x300C, 0x300D, 0x30FB, 0x30FC };
    readonly string wholeFile;
    readonly bool wholeShipped;
    readonly TypedGlyphs typed = new(MaxTypedGlyphs);
    readonly int mainThread = Environment.CurrentManagedThreadId;
    Face whole;
    bool wholeStale;

    /// <summary>The whole face's glyphs rasterised now (the memory figures).</summary>
    public int TypedGlyphCount => whole == null ? 0 : whole.glyphs.Count;

    /// <summary>A text is about to be laid out: characters no subset holds come from the whole face, made now.</summary>
    public void Need(string text)
    {
        if (!wholeShipped || string.IsNullOrEmpty(text)) return;
        for (int i = 0, units; i < text.Length; i += units)
        {
            int cp = TextLayout.CodePointAt(text, i, out units);
            // Below the CJK blocks nothing is typed that the Latin face or "?" does not answer.
            if (cp < 0x2E80 || latin != null && latin.glyphs.ContainsKey(cp)) continue;
            if (cjkShare.Contains(cp) && Cjk != null && cjk.glyphs.ContainsKey(cp)) continue;
            if (typed.Want(cp)) wholeStale = true;
        }
        // The atlas is a texture: made on the thread that owns the GL context, the next time it asks.
        if (wholeStale && Environment.CurrentManagedThreadId == mainThread) BuildWhole();
    }

    void BuildWhole()
    {
        wholeStale = false;
        var wanted = typed.Codepoints();
        var next = Load(wholeFile, wanted.Concat(WholeFiller).Distinct().Order().ToArray(), emScale: 2401f / 2048f, ascent: 1918f / 2048f, WholeLoadSize);
        if (whole != null) Raylib.UnloadFont(whole.font);
        whole = next;
        foreach (int cp in wanted) if (next == null || !next.glyphs.ContainsKey(cp)) typed.Absent(cp);
    }

    /// <summary>Whether the CJK face is built now (tests and the memory figures).</summary>
    public bool CjkBuilt => cjk != null;
    readonly float digitAdvance; // per em
    public bool Loaded { get; }

    public GameFont(string folder)
    {
        latin = Load(Path.Combine(folder, LatinFile), LatinCodepoints(), emScale: 1448f / 1000f, ascent: 1160f / 1000f);
        cjkFile = Path.Combine(folder, CjkFile);
        wholeFile = Path.Combine(folder, WholeFile);
        wholeShipped = File.Exists(wholeFile);
        cjkShare = new HashSet<int>(CjkCodepoints());
        cjkShare.Remove(' ');
        Loaded = latin != null;
        Splinerush.Game.Localization.Strings.LanguageChanged += OnLanguageChanged;
        float d = 0f;
        for (int c = '0'; c <= '9'; c++) d = MathF.Max(d, Advance(c, 1f));
        digitAdvance = d;
    }

    /// <summary>The Latin subset's characters, from the file make-font.sh subsets by (one list for both).</summary>
    public static int[] LatinCodepoints() => latinCodepoints ??= ReadRanges(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", LatinRangesFile));
    static int[] latinCodepoints;
    const string LatinRangesFile = "latin-ranges.txt";

    /// <summary>"U+0020-007E,U+00A0,…" (lines starting with # are comments); printable ASCII when the file is unreadable.</summary>
    internal static int[] ReadRanges(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{file}: {e.Message}");
            text = "U+0020-007E";
        }
        return ParseRanges(text);
    }

    internal static int[] ParseRanges(string text)
    {
        var set = new SortedSet<int>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            foreach (var part in line.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var ends = part.Split('-');
                if (ends.Length > 2 || !TryCodepoint(ends[0], out int from)) { Log.Warning($"font range '{part}' ignored"); continue; }
                int to = from;
                if (ends.Length == 2 && !TryCodepoint(ends[1], out to)) { Log.Warning($"font range '{part}' ignored"); continue; }
                for (int c = from; c <= to; c++) set.Add(c);
            }
        }
        return set.ToArray();
    }

    static bool TryCodepoint(string s, out int cp)
    {
        if (s.StartsWith("U+", StringComparison.OrdinalIgnoreCase)) s = s[2..];
        return int.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out cp)
            && cp is >= 0x20 and <= 0x10FFFF;
    }

    /// <summary>Faces rasterised on a worker: the font without its texture, and the atlas image to make it from.</summary>
    static readonly Dictionary<string, Task<(Font font, Raylib_cs.Image atlas)>> rasterised = new();
    static string aheadLanguage;

    /// <summary>
    /// Rasterise both faces on a worker while the window opens (a quarter of a second of CPU work that would
    /// otherwise hold up the first frame); only the texture is made later, on the main thread with the GL context.
    /// </summary>
    public static void Prefetch(string folder)
    {
        lock (rasterised)
        {
            Start(Path.Combine(folder, LatinFile), LatinCodepoints());
            aheadLanguage = Splinerush.Game.Localization.Strings.Language;
            if (NeedsCjk(aheadLanguage)) Start(Path.Combine(folder, CjkFile), CjkCodepointsOf(aheadLanguage));
        }
        static void Start(string file, int[] codepoints)
        {
            if (rasterised.ContainsKey(file) || !File.Exists(file) || codepoints.Length == 0) return;
            rasterised[file] = Task.Run(() => Rasterise(file, codepoints));
        }
    }

    const string LatinFile = "GameLatin.otf", CjkFile = "GameCjk.ttf";

    /// <summary>The CPU half of LoadFontEx: glyph images, the packed atlas, each glyph's image cut from it.</summary>
    internal static unsafe (Font, Raylib_cs.Image) Rasterise(string file, int[] codepoints, int loadSize = LoadSize)
    {
        if (codepoints.Length == 0) return (default, default);
        var bytes = File.ReadAllBytes(file);
        var font = new Font { BaseSize = loadSize, GlyphCount = codepoints.Length, GlyphPadding = 4 };
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, bytes.Length, loadSize, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return (default, default);
        if (!AtlasHolds(font.Glyphs, font.GlyphCount, loadSize, font.GlyphPadding))
        {
            // Raylib sizes the atlas by the glyphs' area alone: a lone narrow glyph gets an atlas shorter than one
            // row and the packing writes past its end.
            Log.Warning($"{Path.GetFileName(file)}: {font.GlyphCount} glyph(s) too few to pack; face not built");
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            return (default, default);
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, loadSize, font.GlyphPadding, 0);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(atlas, font.Recs[i]);
        }
        return (font, atlas);
    }

    /// <summary>Whether GenImageFontAtlas's atlas (its own size rule, restated) is at least one padded row tall.</summary>
    internal static unsafe bool AtlasHolds(GlyphInfo* glyphs, int count, int fontSize, int padding)
    {
        int totalWidth = 0;
        for (int i = 0; i < count; i++) totalWidth += glyphs[i].Image.Width + 2 * padding;
        return AtlasHolds(totalWidth, fontSize, padding);
    }

    internal static bool AtlasHolds(int totalWidth, int fontSize, int padding)
    {
        int row = fontSize + 2 * padding;
        float area = totalWidth * row * 1.2f;
        int size = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(MathF.Sqrt(area)) / MathF.Log(2)));
        int height = area < size * size / 2 ? size / 2 : size;
        return height >= row && size >= row;
    }

    /// <summary>What LoadFontEx gives, from the face rasterised ahead when it was.</summary>
    static Font LoadFont(string file, int[] codepoints, int loadSize)
    {
        Task<(Font font, Raylib_cs.Image atlas)> ahead;
        lock (rasterised) { rasterised.Remove(file, out ahead); }
        var (font, atlas) = ahead != null ? ahead.Result : Rasterise(file, codepoints, loadSize);
        if (font.GlyphCount == 0) return default;
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return font;
    }

    static unsafe Face Load(string file, int[] codepoints, float emScale, float ascent, int loadSize = LoadSize)
    {
        if (codepoints.Length == 0) return null;
        if (!File.Exists(file)) { Log.Warning("Font missing: " + file); return null; }
        var f = new Face { emScale = emScale, ascent = ascent, loadSize = loadSize };
        f.font = LoadFont(file, codepoints, loadSize);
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
        if (cjkShare.Contains(cp) && Cjk != null && cjk.glyphs.TryGetValue(cp, out index)) return cjk;
        if (whole != null && whole.glyphs.TryGetValue(cp, out index)) return whole;
        index = -1;
        return latin ?? cjk;
    }

    /// <summary>Another language lets the face go: it is made again, with that language's characters, when a text needs it.</summary>
    unsafe void OnLanguageChanged()
    {
        var language = Splinerush.Game.Localization.Strings.Language;
        if (cjkTried ? cjkLanguage == language : aheadLanguage == language) return;
        Task<(Font font, Raylib_cs.Image atlas)> ahead;
        lock (rasterised) { rasterised.Remove(cjkFile, out ahead); }
        if (ahead != null && ahead.Result.font.GlyphCount > 0)
        {
            var (font, atlas) = ahead.Result;
            Raylib.UnloadImage(atlas);
            Raylib.MemFree(font.Recs);
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        }
        if (cjk != null) Raylib.UnloadFont(cjk.font);
        cjk = null;
        cjkTried = false;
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
        if (i < 0) return FaceFor('?', out i) is Face q && i >= 0 ? RawAdvance(q, i) * size * q.emScale / q.loadSize : size * 0.5f;
        return RawAdvance(f, i) * size * f.emScale / f.loadSize;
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
        if ((f == cjk || f == whole) && size >= 12f)
        {
            float b = size * 0.045f;
            Raylib.DrawTextCodepoint(f.font, cp, at + new Vector2(b, 0), drawSize, tint);
            Raylib.DrawTextCodepoint(f.font, cp, at + new Vector2(0, b * 0.6f), drawSize, tint);
            Raylib.DrawTextCodepoint(f.font, cp, at + new Vector2(b, b * 0.6f), drawSize, tint);
        }
    }

    public void Dispose()
    {
        Splinerush.Game.Localization.Strings.LanguageChanged -= OnLanguageChanged;
        if (latin != null) Raylib.UnloadFont(latin.font);
        if (cjk != null) Raylib.UnloadFont(cjk.font);
        if (whole != null) Raylib.UnloadFont(whole.font);
    }
}
