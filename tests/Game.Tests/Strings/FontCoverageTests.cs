/*
 * Compares the shipped font files with the string tables, so a new word whose characters have no
 * glyph fails here. The first class reads each font's character map through Cmap and looks up the
 * tables' characters in the face that draws them. The second rasterises the CJK font for one
 * language at a time and checks its glyphs and atlas size. Both read the fonts from the assets
 * folder beside the test binaries.
 */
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
        var latinFace = Cmap.Read(File.ReadAllBytes(FontFile("GameLatin.otf"))).Keys.ToHashSet();
        var cjkFace = Cmap.Read(File.ReadAllBytes(FontFile("GameCjk.ttf"))).Keys.ToHashSet();
        var latinRanges = new HashSet<int>(GameFont.LatinCodepoints());
        // A set, so a character repeated within one string is reported once, and sorted, so the
        // message is stable.
        var missing = new SortedSet<string>();
        foreach (var language in Game.Localization.Strings.Languages)
            foreach (var (key, words) in Game.Localization.Strings.TableOf(language))
                for (int i = 0; i < words.Length; i += char.IsSurrogatePair(words, i) ? 2 : 1)
                {
                    // Characters above U+FFFF take two chars. The loop steps over both, so the
                    // second half is never read as a character of its own.
                    int c = char.ConvertToUtf32(words, i);
                    // Control characters such as a line break need no glyph.
                    if (c < 0x20) continue;
                    // Each character is looked up only in the face that draws it: é (U+00E9) must
                    // be in the Latin font, and having it in the CJK font would not help.
                    bool drawnByLatin = c <= 0xFF || latinRanges.Contains(c);
                    if (!(drawnByLatin ? latinFace : cjkFace).Contains(c))
                        missing.Add($"{language}:{key} '{char.ConvertFromUtf32(c)}' U+{c:X4}");
                }
        Assert.True(missing.Count == 0, "not in the font (run assets/fonts/make-font.sh): " + string.Join(", ", missing));
    }

    [Fact]
    public void TheCmapReaderFindsWhatAFontHasAndNotWhatItLacks()
    {
        var cjk = Cmap.Read(File.ReadAllBytes(FontFile("GameCjk.ttf"))).Keys.ToHashSet();
        Assert.Contains('级', cjk);          // in every Chinese table since the first
        Assert.DoesNotContain('A', cjk);     // the Latin face draws Latin
        var latin = Cmap.Read(File.ReadAllBytes(FontFile("GameLatin.otf"))).Keys.ToHashSet();
        Assert.Contains('A', latin);
        Assert.DoesNotContain('级', latin);
        // Data that is not a font must raise an error; an empty map would instead look like a font
        // lacking every character.
        Assert.Throws<InvalidDataException>(() => Cmap.Read(new byte[12]));
    }
}

/// <summary>The CJK face is rasterised for the shown language alone, so one more language does not grow its atlas.</summary>
public sealed class CjkFacePerLanguageTests
{
    public static TheoryData<string> CjkLanguages() => new(Game.Localization.Strings.Languages.Where(GameFont.NeedsCjk));

    [Theory]
    [MemberData(nameof(CjkLanguages))]
    public unsafe void EachLanguagesFaceHoldsItsOwnCharactersInASmallAtlas(string language)
    {
        var codepoints = GameFont.CjkCodepointsOf(language);
        Assert.True(codepoints.Length < GameFont.CjkCodepoints().Length, "the face of one language is all of them");
        var (font, atlas) = GameFont.Rasterise(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "GameCjk.ttf"), codepoints);
        try
        {
            // One glyph for each requested character. Having an entry is not enough, so the loop
            // also requires a drawn width, except for the space, which has no ink.
            Assert.Equal(codepoints.Length, font.GlyphCount);
            for (int i = 0; i < font.GlyphCount; i++)
                if (font.Glyphs[i].Value != ' ') Assert.True(font.Recs[i].Width > 0, $"{language}: no glyph for U+{font.Glyphs[i].Value:X4}");
            // The limit is on area, 8,388,608 pixels, so either side may be the longer one. The
            // cast to long keeps the product from overflowing an int.
            Assert.True((long)atlas.Width * atlas.Height <= 4096L * 2048, $"{language}: atlas {atlas.Width}x{atlas.Height}");
        }
        finally
        {
            // Raylib allocated these outside the garbage collector's reach, so they are freed by
            // hand, also when an assertion above has failed.
            Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.MemFree(font.Recs);
            Raylib_cs.Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        }
    }
}
