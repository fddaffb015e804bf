/*
 * Checks the font and race code when the string tables hold only Latin text or are absent.
 * UseTables points the static Strings at a temporary folder and reloads; Dispose goes back to the
 * shipped folder before deleting the temporary one. The other tests keep the shipped tables and
 * check the code point lists, the rasteriser and the atlas rule directly.
 */
using Splinerush.Desktop.UI;
using Splinerush.Engine;
using Splinerush.Game.Localization;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Strings;

/// <summary>
/// String tables with no character beyond Latin (both missing, or an untranslated table): no CJK face is
/// built, the screens still read English, and a race starts.
/// </summary>
public sealed class NoCjkStringsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sr-strings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when the instance is built, before UseTables changes the static folder, so Dispose has
    /// the real path to go back to.
    /// </summary>
    readonly string shipped = Game.Localization.Strings.Folder;
    static string CjkFont => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "GameCjk.ttf");

    public NoCjkStringsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        Game.Localization.Strings.Folder = shipped;
        Game.Localization.Strings.Reload();
        Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);
        try { Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
    }

    /// <summary>
    /// With false the folder stays empty, so no table is found. With true each language gets the
    /// same two English entries, so even the Chinese table holds nothing beyond Latin. Reload must
    /// follow the change of folder, or the tables already read would stay in force.
    /// </summary>
    void UseTables(bool untranslated)
    {
        if (untranslated)
            foreach (var language in Game.Localization.Strings.Languages)
                File.WriteAllText(Path.Combine(folder, language + ".json"), "{ \"level_n\": \"LEVEL {0}\", \"rank_suffix_1\": \"st\" }");
        Game.Localization.Strings.Folder = folder;
        Game.Localization.Strings.Reload();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoTableNeedsTheCjkFaceAndNoneIsRasterised(bool untranslated)
    {
        UseTables(untranslated);
        Assert.Empty(GameFont.CjkCodepoints());
        Assert.False(GameFont.NeedsCjk(Game.Localization.Strings.Chinese));
        var (font, _) = GameFont.Rasterise(CjkFont, GameFont.CjkCodepoints());
        Assert.Equal(0, font.GlyphCount);
    }

    [Fact]
    public void ALoneSpaceGlyphIsRefusedInsteadOfOverrunningTheAtlas()
    {
        // One space glyph: Raylib's atlas would be shorter than the glyph (the heap corruption seen).
        var (font, _) = GameFont.Rasterise(CjkFont, new[] { (int)' ' });
        Assert.Equal(0, font.GlyphCount);
        // Only the total width differs between these two calls. A 144-high glyph with 4 of padding
        // above and below takes 152 rows, and a strip only 48 wide is too small to lead to an
        // atlas of that height, while 232 is enough.
        Assert.False(GameFont.AtlasHolds(totalWidth: 48, fontSize: 144, padding: 4));
        Assert.True(GameFont.AtlasHolds(totalWidth: 232, fontSize: 144, padding: 4));
    }

    [Fact]
    public void AnEnglishPlayerNeverNeedsTheCjkFace()
    {
        // The arrows of the key names and hints are in the Latin subset, drawn in its weight.
        Assert.False(GameFont.NeedsCjk(Game.Localization.Strings.English));
        // UseTables is not called here, so this answer comes from the shipped Chinese table; with
        // Latin-only tables the same question gives false.
        Assert.True(GameFont.NeedsCjk(Game.Localization.Strings.Chinese));
        foreach (var arrow in "←↑→↓") Assert.Contains((int)arrow, GameFont.LatinCodepoints());
        Assert.DoesNotContain((int)'↑', GameFont.CjkCodepoints());
    }

    [Fact]
    public unsafe void EveryCharacterOfTheLatinListIsInTheLatinFont()
    {
        var cps = GameFont.LatinCodepoints();
        var (font, atlas) = GameFont.Rasterise(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "GameLatin.otf"), cps);
        try
        {
            // The glyphs come back in the order of the requested code points, one for each, so
            // index i below means the same character in cps and in Recs.
            Assert.Equal(cps.Length, font.GlyphCount);
            // White space may rightly have an empty rectangle; for other characters a width of
            // zero means the font drew nothing.
            var lacking = Enumerable.Range(0, font.GlyphCount)
                .Where(i => !char.IsWhiteSpace((char)cps[i]) && font.Recs[i].Width <= 0).Select(i => $"U+{cps[i]:X4}").ToArray();
            Assert.True(lacking.Length == 0, "not in GameLatin.otf: " + string.Join(" ", lacking));
        }
        finally
        {
            // The atlas, rectangles and glyph data are unmanaged memory that the garbage collector
            // does not free, so they are released even when an assertion throws.
            Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.MemFree(font.Recs);
            Raylib_cs.Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        }
    }

    /// <summary>
    /// The first case counts both ends: 0x7E - 0x20 + 1 = 95. The second skips the comment line and
    /// adds four arrows to one minus sign, giving 5. In the third, the unreadable word and the
    /// range without an end are skipped without an exception, which leaves only U+0041.
    /// </summary>
    [Theory]
    [InlineData("U+0020-007E", 0x20, 0x7E, 95)]
    [InlineData("# a comment\nU+2190-2193,U+2212\n", 0x2190, 0x2212, 5)]
    [InlineData("U+0041,nonsense,U+0042-", 0x41, 0x41, 1)]
    public void LatinRangesAreReadFromTheirOneList(string text, int first, int last, int count)
    {
        var cps = GameFont.ParseRanges(text);
        Assert.Equal(count, cps.Length);
        Assert.Equal(first, cps[0]);
        Assert.Equal(last, cps[^1]);
    }

    [Fact]
    public void WithBothTablesMissingTheHudReadsEnglishAndTheRaceStarts()
    {
        using var scope = new SessionScope();
        // The tables are taken away before the scene is built, so its labels are made without
        // them.
        UseTables(untranslated: false);
        // The folder is empty now, so this word can only come from a fallback outside it.
        Assert.Equal("st", Game.Localization.Strings.Get(StringKey.RankSuffix1));
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(scope.Host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        Assert.Equal("LEVEL 1", scene.hud.textLevel.text);
        scope.Host.Tap(new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.55f));
        Assert.True(scope.Host.StepUntil(() => scene.controller.isRacing, 2f));
        scope.Host.StepSeconds(1f);
        // A key without words is shown as the key itself, so a lost fallback would put
        // "rank_suffix" on the screen.
        Assert.DoesNotContain("rank_suffix", scene.hud.textpos.text);
        Assert.False(string.IsNullOrEmpty(scene.hud.textpos.text));
    }
}
