/*
 * Checks the built-in pool of player names and the atlas of flag sprites, and that the two fit
 * together: each country code in the pool must find a sprite. The flag tests read one shared
 * atlas, comparing whole sprites by a hash of their pixels and sampling single points for expected
 * colours.
 */
using Splinerush.Game.Data;
using Splinerush.Game.Flags;
using Xunit;

namespace Splinerush.Game.Tests.Data;

public class NamesAndFlagsTests
{
    /// <summary>
    /// Built once for the class and only read by the tests.
    /// </summary>
    static readonly FlagsAtlas Atlas = FlagsAtlas.Build();

    [Fact]
    public void NamePoolIsLargeAndFromManyCountries()
    {
        var pool = PlayerNamePool.Default;
        Assert.True(pool.namePlayer.Length >= 200);
        // The two arrays are parallel: the code at an index belongs to the name at that index, so
        // their lengths must match.
        Assert.Equal(pool.namePlayer.Length, pool.countryCodes.Length);
        Assert.Equal(pool.namePlayer.Length, pool.namePlayer.Distinct().Count());
        Assert.True(pool.countryCodes.Distinct().Count() >= 40);
        Assert.All(pool.namePlayer, n => Assert.InRange(n.Length, 2, 16));
        Assert.All(pool.countryCodes, c => Assert.True(CountryLookup.IsCountryCode(c) && c == c.ToLowerInvariant(), c));
    }

    [Fact]
    public void EveryNamesCountryHasAFlag()
    {
        foreach (var code in PlayerNamePool.Default.countryCodes.Distinct()) Assert.NotNull(Atlas.GetSprite(code));
    }

    [Fact]
    public void AtlasHoldsFortyOrMoreDistinctFlagsKeyedByLowerCaseCode()
    {
        Assert.True(Atlas.spriteCount >= 40);
        Assert.Same(Atlas.GetSprite("de"), Atlas.GetSprite("DE"));
        Assert.Null(Atlas.GetSprite("xx"));
        Assert.Null(Atlas.GetSprite(""));
        Assert.Null(Atlas.GetSprite(null));
        var seen = new HashSet<string>();
        foreach (var code in Atlas.codes)
        {
            var s = Atlas.GetSprite(code);
            Assert.Equal(code, code.ToLowerInvariant());
            // The rectangle must lie inside the texture, which the row copy in Pixels also relies
            // on.
            Assert.True(s.x >= 0 && s.y >= 0 && s.x + s.w <= Atlas.texture.width && s.y + s.h <= Atlas.texture.height);
            Assert.Same(Atlas.texture, s.texture);
            Assert.True(seen.Add(Pixels(s)), $"flag '{code}' looks like another");
        }
    }

    [Theory]
    [InlineData("jp", 0.5f, 0.5f, "BC002D")]
    [InlineData("jp", 0.05f, 0.1f, "FFFFFF")]
    [InlineData("de", 0.5f, 0.1f, "000000")]
    [InlineData("de", 0.5f, 0.9f, "FFCE00")]
    [InlineData("fr", 0.1f, 0.5f, "0055A4")]
    [InlineData("se", 0.36f, 0.1f, "FECC00")]
    [InlineData("se", 0.1f, 0.1f, "006AA7")]
    public void FlagsAreDrawnWhereTheirDesignSays(string code, float u, float v, string hex)
    {
        var s = Atlas.GetSprite(code);
        // u and v are fractions of the sprite's width and height, so the points hold at any flag
        // size; v = 0.1 hits the black top band of "de" and 0.9 the gold bottom one.
        var c = Atlas.texture.GetPixel(s.x + (int)(u * s.w), s.y + (int)(v * s.h));
        var expected = Splinerush.Engine.Color.FromHex(hex);
        Assert.InRange(Math.Abs(c.r - expected.r) + Math.Abs(c.g - expected.g) + Math.Abs(c.b - expected.b), 0f, 0.02f);
    }

    static string Pixels(Splinerush.Engine.Rendering.Sprite s)
    {
        var bytes = new byte[s.w * s.h * 4];
        // A sprite's rows are not adjacent in the atlas, so each is copied on its own, at 4 bytes
        // a pixel. In a texture 10 wide, a sprite at x = 2, y = 1 starts at byte (1 * 10 + 2) * 4
        // = 48.
        for (int y = 0; y < s.h; y++)
            Array.Copy(s.texture.pixels, ((s.y + y) * s.texture.width + s.x) * 4, bytes, y * s.w * 4, s.w * 4);
        return Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(bytes));
    }
}
