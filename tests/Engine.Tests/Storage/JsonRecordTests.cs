/*
 * Pins down how JsonRecord turns objects with public fields into JSON text and back. The nested
 * record classes supply constructor values that the tests look for when a key is missing, so
 * reading means filling a constructed object rather than starting from zeros. ToJson and FromJson
 * are checked as a pair, TryFromJson as the variant that reports failure without throwing, and
 * Overwrite as the one that fills an object the caller already holds.
 */
using System.Text.Json;
using Splinerush.Engine.Storage;
using Xunit;

namespace Splinerush.Engine.Tests.Storage;

public class JsonRecordTests
{
    /// <summary>
    /// Both fields start at non-zero values, so a field left at its constructor value can be told
    /// from one reset to the type's default.
    /// </summary>
    public class Upgrade
    {
        public int speed = 1;
        public int grip = 2;
    }

    public class Profile
    {
        public string name = "Player";
        public int level = 1;
        public float cash = 10.5f;
        public bool sound = true;
        public List<string> ownedBodies = new() { "bd_0" };
        public int[] colours = { 3, 4 };
        public Upgrade upgrade = new();
        public List<Upgrade> perBody = new();
        /// <summary>
        /// A computed property must stay out of the text; the exact string compared in the first
        /// test would show it.
        /// </summary>
        public int ignoredGetter => level * 2;
    }

    [Fact]
    public void WritesFieldsInDeclarationOrderCompactly()
    {
        var json = JsonRecord.ToJson(new Profile());
        Assert.Equal("{\"name\":\"Player\",\"level\":1,\"cash\":10.5,\"sound\":true,\"ownedBodies\":[\"bd_0\"],\"colours\":[3,4],"
            + "\"upgrade\":{\"speed\":1,\"grip\":2},\"perBody\":[]}", json);
    }

    [Fact]
    public void NonAsciiTextIsKeptReadable()
    {
        var json = JsonRecord.ToJson(new Profile { name = "资金不够 \"q\"" });
        // The Chinese characters appear as they are, but quotes still need their backslash for the
        // text to remain valid JSON.
        Assert.Contains("资金不够 \\\"q\\\"", json);
    }

    [Fact]
    public void RoundTripKeepsEverything()
    {
        var p = new Profile
        {
            name = "Zed", level = 12, cash = 0.1f, sound = false,
            ownedBodies = new() { "bd_1", "bd_7" }, colours = new[] { 9 },
            upgrade = new Upgrade { speed = 5, grip = 0 },
            perBody = new() { new Upgrade { speed = 2 }, new Upgrade { grip = 8 } },
        };
        var back = JsonRecord.FromJson<Profile>(JsonRecord.ToJson(p));
        // Profile defines no equality, so the two records are compared through their text. The
        // direct checks below then look at single values.
        Assert.Equal(JsonRecord.ToJson(p), JsonRecord.ToJson(back));
        // 0.1 has no exact binary form, so exact equality requires the text to carry enough digits
        // to give the same float.
        Assert.Equal(0.1f, back.cash);
        Assert.Equal(8, back.perBody[1].grip);
        Assert.Equal(1, back.perBody[1].speed);
    }

    [Fact]
    public void KeysTheTextLacksKeepConstructorValues()
    {
        var p = JsonRecord.FromJson<Profile>("{\"level\":7,\"upgrade\":{\"grip\":9}}");
        Assert.Equal(7, p.level);
        Assert.Equal("Player", p.name);
        Assert.Equal(10.5f, p.cash);
        Assert.Equal(new[] { "bd_0" }, p.ownedBodies);
        Assert.Equal(new[] { 3, 4 }, p.colours);
        Assert.Equal(9, p.upgrade.grip);
        Assert.Equal(1, p.upgrade.speed); // a nested record also starts from its constructor
    }

    [Fact]
    public void UnknownKeysAreIgnored()
    {
        // The unknown value is nested, so the reader must skip the whole subtree, null included,
        // and still get past the key after it.
        var p = JsonRecord.FromJson<Profile>("{\"level\":3,\"retired\":{\"deep\":[1,2,{\"x\":null}]},\"alsoGone\":\"x\"}");
        Assert.Equal(3, p.level);
        Assert.Equal("Player", p.name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EmptyTextGivesConstructorRecord(string text)
    {
        var p = JsonRecord.FromJson<Profile>(text);
        Assert.Equal(1, p.level);
    }

    [Theory]
    [InlineData("{\"level\":")]
    [InlineData("{\"level\":\"seven\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"colours\":{}}")]
    public void BrokenTextIsReported(string text)
    {
        // The cases are cut-off text, a string for an int, an array as the root and an object for
        // an array. ThrowsAny also accepts types derived from JsonException, which the JSON
        // library uses for syntax errors.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.FromJson<Profile>(text));
        Assert.False(JsonRecord.TryFromJson<Profile>(text, out var p, out var error));
        Assert.Null(p);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TryFromJsonSucceedsOnGoodText()
    {
        Assert.True(JsonRecord.TryFromJson<Profile>("{\"name\":\"A\"}", out var p, out var error));
        Assert.Equal("A", p.name);
        Assert.Null(error);
    }

    [Fact]
    public void OverwriteFillsAnExistingObjectAndKeepsAbsentFields()
    {
        var p = new Profile { level = 50, name = "Kept", upgrade = new Upgrade { speed = 6 } };
        var same = p;
        // An array in the text replaces the old one: colours ends with one element, not three.
        JsonRecord.Overwrite("{\"level\":4,\"colours\":[1],\"unknown\":true}", p);
        Assert.Same(same, p);
        Assert.Equal(4, p.level);
        Assert.Equal(new[] { 1 }, p.colours);
        Assert.Equal("Kept", p.name);
        Assert.Equal(6, p.upgrade.speed);
    }

    [Fact]
    public void OverwriteWithBrokenTextChangesNothing()
    {
        var p = new Profile { level = 50 };
        // The valid level comes before the bad cash, so a reader that wrote fields as it went
        // would leave 4 behind. The text must prove good as a whole before the object is touched.
        Assert.ThrowsAny<JsonException>(() => JsonRecord.Overwrite("{\"level\":4,\"cash\":\"lots\"}", p));
        Assert.Equal(50, p.level);
        Assert.ThrowsAny<JsonException>(() => JsonRecord.Overwrite("[]", p));
    }

    /// <summary>
    /// JSON has no number literal for NaN or infinity, so these values need a special written form.
    /// </summary>
    public class WithSpecialFloat { public float f = float.NaN; public double d = double.PositiveInfinity; }

    [Fact]
    public void SpecialFloatsRoundTrip()
    {
        var back = JsonRecord.FromJson<WithSpecialFloat>(JsonRecord.ToJson(new WithSpecialFloat()));
        Assert.True(float.IsNaN(back.f));
        Assert.True(double.IsPositiveInfinity(back.d));
    }
}
