/*
 * Checks the level format by writing, parsing and writing again, for the fixture and for each
 * catalogue file, from text and from raw bytes. Bad input must end in a LevelLoadException, not in
 * some other exception or a half-read level.
 */
using System.Numerics;
using Splinerush.Game.Levels;
using Xunit;

namespace Splinerush.Game.Tests.Levels;

/// <summary>The level file format: what is written reads back the same.</summary>
public class LevelFormatTests
{
    [Fact]
    public void ALevelWithEveryPartSurvivesAWriteAndARead()
    {
        var level = LevelFixtures.Small();
        var json = LevelJson.Write(level);
        var back = LevelJson.Parse(json);
        // Comparing texts covers what the writer puts out, but a value it dropped would be missing
        // from both. The checks below therefore compare parsed values with the fixture's own.
        Assert.Equal(json, LevelJson.Write(back));
        Assert.Equal(level.splines[1].lateral.radius, back.splines[1].lateral.radius);
        Assert.Equal(level.splines[1].lateral.falloutBias, back.splines[1].lateral.falloutBias);
        // Point 5 lies at z = 125, inside the fixture's rolled stretch.
        Assert.Equal(10f, back.splines[0].points[5].roll);
        Assert.Equal(Vector3.UnitY, back.splines[1].points[0].up);
        Assert.Null(back.splines[0].points[0].up);
        Assert.Equal(ObstacleKinds.All.OrderBy(k => k), back.obstacles.Select(o => o.kind).OrderBy(k => k));
        Assert.False(back.obstacles.Single(o => o.kind == ObstacleKinds.Spinner).deadly);
        Assert.True(back.props.Single(p => p.id == "tower").hidden);
        Assert.Equal(new[] { "tower" }, back.occluders[0].onEnterRenderers);
        Assert.Equal(new[] { "lamp" }, back.rendererTriggers[0].renderersDisabled);
        Assert.Equal(new Vector3(-60, 0, 300), back.props.Single(p => p.id == "tower").position);
    }

    public static IEnumerable<object[]> Shipped() => LevelCatalogue.FileNames().Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Shipped))]
    public void AShippedFileReadsBackToTheSameText(string file)
    {
        var text = File.ReadAllText(Path.Combine(LevelCatalogue.DefaultFolder, file));
        // The writer adds no final newline but the files end with one. A file must match the
        // writer's layout to the character, so different spacing or line endings fail here.
        Assert.Equal(text, LevelJson.Write(LevelJson.Parse(text)) + "\n");
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void AShippedFileReadsTheSameFromItsBytes(string file)
    {
        var path = Path.Combine(LevelCatalogue.DefaultFolder, file);
        var fromText = LevelJson.Write(LevelJson.Parse(File.ReadAllText(path)));
        Assert.Equal(fromText, LevelJson.Write(LevelJson.Parse(File.ReadAllBytes(path))));
        Assert.Equal(fromText, LevelJson.Write(LevelJson.Parse([0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]))); // saved with a byte-order mark
    }

    /// <summary>
    /// Each case pairs the bytes with a fragment of the expected message. A byte-order mark alone
    /// counts as empty, and "null" needs its own reason because it is valid JSON that yields no
    /// level.
    /// </summary>
    public static IEnumerable<object[]> BadBytes() => new[]
    {
        new object[] { Array.Empty<byte>(), "empty" },
        new object[] { "  \r\n\t"u8.ToArray(), "empty" },
        new object[] { new byte[] { 0xEF, 0xBB, 0xBF }, "empty" },
        new object[] { new byte[] { (byte)'{', (byte)'"', (byte)'n', 0xC3, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "malformed" },  // a cut UTF-8 sequence
        new object[] { "null"u8.ToArray(), "no level" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void BadBytesAreALoadFailWithAReason(byte[] bytes, string reason)
    {
        var e = Assert.Throws<LevelLoadException>(() => LevelJson.Parse(bytes));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("[1, 2, 3]", true)]
    [InlineData("[1.5, -2, 3e2]", true)]
    [InlineData("[1, 2]", false)]
    [InlineData("[1, 2, 3, 4]", false)]
    [InlineData("{\"X\": 1, \"Y\": 2, \"Z\": 3}", false)]
    [InlineData("[1, \"2\", 3]", false)]
    public void VectorsAreThreeNumbers(string vector, bool ok)
    {
        // The rest of the text is valid, so only the vector decides the outcome. Parsing accepts a
        // file without splines; that is refused later, when the level is loaded as an asset.
        var json = "{ \"props\": [ { \"kind\": \"rock\", \"position\": " + vector + " } ] }";
        if (ok) Assert.Equal(PropKinds.Rock, LevelJson.Parse(json).props[0].kind);
        else Assert.Throws<LevelLoadException>(() => LevelJson.Parse(json));
    }
}
