/*
 * Reads the shipped OpenType files so that tests without a window can measure text with real glyph
 * advances. Cmap finds tables by tag and maps code points to glyph ids; ShippedFontMetrics loads
 * three faces through it, scales their advances to the em and tries the faces in turn for each
 * character. With puts the shared Instance into the static FontMetrics.Current while a callback
 * runs. Numbers in the font files are big-endian.
 */
using System.Buffers.Binary;
using Splinerush.Desktop.UI;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Tests.Strings;

/// <summary>The code points an OpenType font maps to glyphs (cmap formats 4 and 12), with each glyph's id.</summary>
static class Cmap
{
    public static Dictionary<int, int> Read(byte[] font)
    {
        var f = font.AsSpan();
        if (f.Length < 12) throw new InvalidDataException("not a font");
        return ReadCmap(f[(int)Table(f, "cmap"u8)..]);
    }

    /// <summary>A table's offset in the file.</summary>
    public static long Table(ReadOnlySpan<byte> f, ReadOnlySpan<byte> tag)
    {
        int tables = U16(f, 4);
        for (int t = 0; t < tables; t++)
        {
            // The directory follows a 12-byte header in 16-byte records, with the tag first and
            // the offset 8 bytes in; record 2 starts at 12 + 32 = 44.
            int rec = 12 + 16 * t;
            if (f.Slice(rec, 4).SequenceEqual(tag)) return U32(f, rec + 8);
        }
        throw new InvalidDataException("no " + System.Text.Encoding.ASCII.GetString(tag) + " table");
    }

    static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        var map = new Dictionary<int, int>();
        int count = U16(cmap, 2);
        for (int i = 0; i < count; i++)
        {
            // Subtable offsets count from the start of the cmap table, not of the file. All
            // subtables of format 4 or 12 fill one map, a later one overwriting a shared code
            // point; other formats are passed over.
            var sub = cmap[(int)U32(cmap, 4 + 8 * i + 4)..];
            int format = U16(sub, 0);
            if (format == 4)
            {
                // The file stores twice the segment count. The end codes, start codes, deltas and
                // range offsets lie in parallel arrays, with two spare bytes after the end codes,
                // hence 14 for the first and 16 for the rest.
                int segs = U16(sub, 6) / 2;
                for (int s = 0; s < segs; s++)
                {
                    int end = U16(sub, 14 + 2 * s), start = U16(sub, 16 + 2 * segs + 2 * s);
                    // The delta is signed: 0xFFE3 is -29, which takes 'A' (65) to glyph 36.
                    int delta = (short)U16(sub, 16 + 4 * segs + 2 * s);
                    int rangeAt = 16 + 6 * segs + 2 * s, range = U16(sub, rangeAt);
                    // 0xFFFF belongs to the closing segment and is no character.
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // A range offset counts from the position of its own field, so rangeAt is
                        // part of the address. Glyph 0 means "missing" and must not have the delta
                        // added, or it would look like a real glyph.
                        int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(sub, rangeAt + range + 2 * (c - start));
                        if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        if (glyph != 0) map[c] = glyph;
                    }
                }
            }
            else if (format == 12)
            {
                long groups = U32(sub, 12);
                for (int g = 0; g < groups; g++)
                {
                    long start = U32(sub, 16 + 12 * g), end = U32(sub, 20 + 12 * g), glyph = U32(sub, 24 + 12 * g);
                    // Glyph ids run on with the code points: a group from U+4E00 at glyph 100
                    // gives U+4E02 glyph 102.
                    for (long c = start; c <= end; c++) map[(int)c] = (int)(glyph + c - start);
                }
            }
        }
        return map;
    }

    public static int U16(ReadOnlySpan<byte> b, long at) => BinaryPrimitives.ReadUInt16BigEndian(b[(int)at..]);
    public static long U32(ReadOnlySpan<byte> b, long at) => BinaryPrimitives.ReadUInt32BigEndian(b[(int)at..]);
}

/// <summary>
/// The shipped fonts' own advances (hmtx over the em), chosen per character as the game's font does: the Latin face
/// first, the CJK face for what it lacks, "?" for what neither has. Lets a headless test see real text widths.
/// </summary>
sealed class ShippedFontMetrics : IFontMetrics
{
    sealed class Face
    {
        public Dictionary<int, int> glyphs;
        public float[] advances;   // per glyph, in ems
        /// <summary>
        /// hmtx may list fewer advances than there are glyphs, and the last one then holds for the
        /// rest: with 3 advances, glyph 10 uses advances[2].
        /// </summary>
        public float Of(int glyph) => advances[Math.Min(glyph, advances.Length - 1)];
    }

    public static readonly ShippedFontMetrics Instance = new();
    readonly Face latin = Load("GameLatin.otf"), cjk = Load("GameCjk.ttf"), whole = Load("GameCjkWhole.ttf");
    readonly float digit;

    ShippedFontMetrics()
    {
        // The faces are loaded by field initialisers, which run before this body, so Advance
        // already works. The widest of the ten digits is kept.
        for (int c = '0'; c <= '9'; c++) digit = MathF.Max(digit, Advance(c, 1f));
    }

    static Face Load(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name));
        var f = bytes.AsSpan();
        long head = Cmap.Table(f, "head"u8), hhea = Cmap.Table(f, "hhea"u8), hmtx = Cmap.Table(f, "hmtx"u8);
        // Units per em stand at byte 18 of head and the number of advances at byte 34 of hhea.
        // Each hmtx entry is 4 bytes, advance first; 600 units in an em of 1000 become 0.6.
        float em = Cmap.U16(f, head + 18);
        int n = Cmap.U16(f, hhea + 34);
        var adv = new float[n];
        for (int g = 0; g < n; g++) adv[g] = Cmap.U16(f, hmtx + 4 * g) / em;
        return new Face { glyphs = Cmap.Read(bytes), advances = adv };
    }

    public float Advance(int cp, float size)
    {
        if (latin.glyphs.TryGetValue(cp, out int g)) return latin.Of(g) * size;
        if (cjk.glyphs.TryGetValue(cp, out g)) return cjk.Of(g) * size;
        // The whole face is asked only from U+2E80 up, so a lower character that the first two
        // faces lack is measured as "?".
        if (cp >= 0x2E80 && whole.glyphs.TryGetValue(cp, out g)) return whole.Of(g) * size;
        return latin.Of(latin.glyphs['?']) * size;
    }

    /// <summary>Either face draws <paramref name="cp"/> (what neither has shows as "?").</summary>
    public bool Has(int cp) => latin.glyphs.ContainsKey(cp) || cjk.glyphs.ContainsKey(cp) || cp >= 0x2E80 && whole.glyphs.ContainsKey(cp);

    public float DigitAdvance(float size) => digit * size;
    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Runs <paramref name="body"/> with these metrics in force, then puts the previous ones back.</summary>
    public static void With(Action body)
    {
        var before = FontMetrics.Current;
        FontMetrics.Current = Instance;
        try { body(); }
        finally { FontMetrics.Current = before; }
    }
}
