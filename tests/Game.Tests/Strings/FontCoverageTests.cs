using System.Buffers.Binary;
using Splinerush.Desktop.UI;
using Xunit;

namespace Splinerush.Game.Tests.Strings;

/// <summary>Every character of every shipped string table has a glyph in the face that draws it (else it shows as "?").</summary>
public sealed class FontCoverageTests
{
    static string FontFile(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", name);

    [Fact]
    public void EveryStringTableCharacterIsInTheShippedFontThatDrawsIt()
    {
        var latinFace = Cmap.Read(File.ReadAllBytes(FontFile("GameLatin.otf")));
        var cjkFace = Cmap.Read(File.ReadAllBytes(FontFile("GameCjk.ttf")));
        var latinRanges = new HashSet<int>(GameFont.LatinCodepoints());
        var missing = new SortedSet<string>();
        foreach (var language in Game.Strings.Languages)
            foreach (var (key, words) in Game.Strings.TableOf(language))
                for (int i = 0; i < words.Length; i += char.IsSurrogatePair(words, i) ? 2 : 1)
                {
                    int c = char.ConvertToUtf32(words, i);
                    if (c < 0x20) continue;
                    bool drawnByLatin = c <= 0xFF || latinRanges.Contains(c);
                    if (!(drawnByLatin ? latinFace : cjkFace).Contains(c))
                        missing.Add($"{language}:{key} '{char.ConvertFromUtf32(c)}' U+{c:X4}");
                }
        Assert.True(missing.Count == 0, "not in the font (run assets/fonts/make-font.sh): " + string.Join(", ", missing));
    }

    [Fact]
    public void TheCmapReaderFindsWhatAFontHasAndNotWhatItLacks()
    {
        var cjk = Cmap.Read(File.ReadAllBytes(FontFile("GameCjk.ttf")));
        Assert.Contains('级', cjk);          // in every Chinese table since the first
        Assert.DoesNotContain('A', cjk);     // the Latin face draws Latin
        var latin = Cmap.Read(File.ReadAllBytes(FontFile("GameLatin.otf")));
        Assert.Contains('A', latin);
        Assert.DoesNotContain('级', latin);
        Assert.Throws<InvalidDataException>(() => Cmap.Read(new byte[12]));
    }

    /// <summary>The code points an OpenType font maps to glyphs (cmap formats 4 and 12).</summary>
    static class Cmap
    {
        public static HashSet<int> Read(byte[] font)
        {
            var f = font.AsSpan();
            int tables = U16(f, 4);
            for (int t = 0; t < tables; t++)
            {
                int rec = 12 + 16 * t;
                if (f.Slice(rec, 4).SequenceEqual("cmap"u8)) return ReadCmap(f[(int)U32(f, rec + 8)..]);
            }
            throw new InvalidDataException("no cmap table");
        }

        static HashSet<int> ReadCmap(ReadOnlySpan<byte> cmap)
        {
            var set = new HashSet<int>();
            int count = U16(cmap, 2);
            for (int i = 0; i < count; i++)
            {
                var sub = cmap[(int)U32(cmap, 4 + 8 * i + 4)..];
                int format = U16(sub, 0);
                if (format == 4)
                {
                    int segs = U16(sub, 6) / 2;
                    for (int s = 0; s < segs; s++)
                    {
                        int end = U16(sub, 14 + 2 * s), start = U16(sub, 16 + 2 * segs + 2 * s);
                        int delta = (short)U16(sub, 16 + 4 * segs + 2 * s);
                        int rangeAt = 16 + 6 * segs + 2 * s, range = U16(sub, rangeAt);
                        for (int c = start; c <= end && c != 0xFFFF; c++)
                        {
                            int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(sub, rangeAt + range + 2 * (c - start));
                            if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                            if (glyph != 0) set.Add(c);
                        }
                    }
                }
                else if (format == 12)
                {
                    long groups = U32(sub, 12);
                    for (int g = 0; g < groups; g++)
                    {
                        long start = U32(sub, 16 + 12 * g), end = U32(sub, 20 + 12 * g);
                        for (long c = start; c <= end; c++) set.Add((int)c);
                    }
                }
            }
            return set;
        }

        static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);
        static long U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
    }
}
