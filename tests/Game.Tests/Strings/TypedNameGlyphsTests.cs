/*
 * Checks that names typed in Chinese, Japanese or Korean can be drawn although the small subset
 * font lacks some of their characters. The tests go from the font files' character maps, through
 * text layout in a profile-sized field, to rasterising a few glyphs into an atlas. The last one
 * exercises TypedGlyphs, the bounded set that decides which typed characters are held.
 */
using Splinerush.Desktop.UI;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Xunit;

namespace Splinerush.Game.Tests.Strings;

/// <summary>A name typed in Chinese, Japanese or Korean draws whole: the characters the subsets lack come from the whole face.</summary>
public sealed class TypedNameGlyphsTests
{
    static readonly string[] Names = { "张伟明", "佐藤健太", "김민준", "鈴木ひなた", "박서연", "龍之介", "黃曉玲" };

    static string Fonts(string file) => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);

    [Fact]
    public void NamesOutsideTheTablesHaveCharactersOnlyTheWholeFaceHolds()
    {
        var subset = Cmap.Read(File.ReadAllBytes(Fonts("GameCjk.ttf"))).Keys.ToHashSet();
        var whole = Cmap.Read(File.ReadAllBytes(Fonts("GameCjkWhole.ttf"))).Keys.ToHashSet();
        // The names lie in the Basic Multilingual Plane, so one char is one code point and can be
        // looked up in the map directly.
        var outside = Names.SelectMany(n => n).Where(c => !subset.Contains(c)).ToArray();
        Assert.True(outside.Length >= 10, "the fixture should hold characters the tables never use");
        Assert.All(Names.SelectMany(n => n), c => Assert.Contains((int)c, whole));
        // The whole face: every Hangul syllable, all kana, the unified ideographs.
        Assert.All(new[] { 0xAC00, 0xD7A3, 0x3042, 0x30F3, 0x4E00, 0x9FA5 }, cp => Assert.Contains(cp, whole));
    }

    [Fact]
    public void ANameLaysOutWithNoMissingGlyphInTheProfileField()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var text = Ui.Text(Ui.At("Name", canvas, new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600, 80)), "", 48);
        ShippedFontMetrics.With(() =>
        {
            foreach (var name in Names)
            {
                text.text = name;
                host.Step();
                Assert.Empty(ScreenTextFitTests.Overflowing());
                // Laid out at the whole face's widths, not at "?"'s.
                float question = ShippedFontMetrics.Instance.Advance('?', 48) * name.Length;
                // A name falling back to question marks would be exactly as wide as the computed
                // value. If '?' were 20 wide, a three-character name would come to 60 and has to
                // exceed 78 here, which fallback cannot reach.
                Assert.True(text.Layout().lines[0].width > question * 1.3f, name);
            }
        });
    }

    [Fact]
    public unsafe void TheWholeFaceRasterisesATypedNameInASmallAtlas()
    {
        // The nine characters are distinct, so the glyph count can equal the array length. Sorting
        // fixes the order in which cps[i] names the glyph of Recs[i] in the failure message.
        var cps = "佐藤健太김민준、。".Select(c => (int)c).Order().ToArray();
        var (font, atlas) = GameFont.Rasterise(Fonts("GameCjkWhole.ttf"), cps, 96);
        try
        {
            Assert.Equal(cps.Length, font.GlyphCount);
            for (int i = 0; i < font.GlyphCount; i++) Assert.True(font.Recs[i].Width > 0, $"no glyph for U+{cps[i]:X4}");
            // The limit is on area, about a million pixels in whatever shape; the cast to long
            // keeps the product from overflowing.
            Assert.True((long)atlas.Width * atlas.Height <= 1024L * 1024, $"atlas {atlas.Width}x{atlas.Height}");
        }
        finally
        {
            // Image, rectangles and glyphs are native memory the garbage collector does not free,
            // so they are released even after a failed assertion.
            Raylib_cs.Raylib.UnloadImage(atlas);
            Raylib_cs.Raylib.MemFree(font.Recs);
            Raylib_cs.Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        }
    }

    [Fact]
    public void TypedGlyphsAreBoundedAndTheLongestUnusedGoFirst()
    {
        // With room for three, Want returns true when it takes a character in and false when it is
        // already held or known to be absent.
        var t = new TypedGlyphs(3);
        Assert.True(t.Want('张'));
        Assert.True(t.Want('伟'));
        Assert.False(t.Want('张'));   // asked again: held, and now the most recent
        Assert.True(t.Want('明'));
        Assert.True(t.Want('佐'));    // over the limit: 伟 was asked longest ago
        Assert.Equal(3, t.Count);
        Assert.False(t.Holds('伟'));
        Assert.Equal(new[] { (int)'佐', '张', '明' }.Order(), t.Codepoints());
        t.Absent('佐');
        Assert.False(t.Holds('佐'));
        Assert.False(t.Want('佐'));   // the face lacks it: never asked again
        // Absent left two held, so a thousand further requests first fill the set and then keep
        // evicting, with the count ending at the limit.
        for (int cp = 0x4E00; cp < 0x4E00 + 1000; cp++) t.Want(cp);
        Assert.Equal(3, t.Count);
    }
}
