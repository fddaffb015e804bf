/*
 * Checks the tuning file that ships with the game and what Tuning.Parse does with bad text. The
 * shipped text must pass Tuning.Problems and match the defaults of a new Tuning, and text that
 * cannot be read or holds a value outside its range must yield those defaults. The range cases are
 * made by replacing a fragment of the shipped text, so the fragments must follow that file when it
 * is edited. The last test installs a changed tuning and reads it back through PlayerControlRules.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Data;

public class TuningTests
{
    static string ShippedText() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, Tuning.RelativePath));

    [Fact]
    public void TheShippedFileReadsWholeAndHoldsTheBuiltInValues()
    {
        Log.ClearRecent();
        var shipped = Tuning.Parse(ShippedText());
        Assert.Empty(Tuning.Problems(shipped));
        // A missing or broken file falls back to the built-in values: they must be the shipped ones.
        var builtIn = new Tuning();
        // The property loop compares value types and does not descend into nested objects, which
        // is why the three difficulty levels are listed beside difficulty itself. A new group has
        // to be added here to be compared.
        foreach (var (a, b) in new (object, object)[] { (shipped.nitro, builtIn.nitro), (shipped.drive, builtIn.drive), (shipped.shield, builtIn.shield), (shipped.aiPace, builtIn.aiPace), (shipped.obstacles, builtIn.obstacles),
            (shipped.difficulty, builtIn.difficulty), (shipped.difficulty.easy, builtIn.difficulty.easy), (shipped.difficulty.normal, builtIn.difficulty.normal), (shipped.difficulty.hard, builtIn.difficulty.hard), (shipped.draft, builtIn.draft) })
            foreach (var prop in a.GetType().GetProperties().Where(p => p.PropertyType.IsValueType))
                Assert.True(Equals(prop.GetValue(a), prop.GetValue(b)), $"{a.GetType().Name}.{prop.Name}: file {prop.GetValue(a)}, built in {prop.GetValue(b)}");
    }

    [Theory]
    [InlineData("\"seconds\": 5,", "\"seconds\": 0,", "nitro.seconds")]
    [InlineData("\"seconds\": 5,", "\"seconds\": 1e9,", "nitro.seconds")]
    [InlineData("\"holdBackMin\": 0.88,", "\"holdBackMin\": 2,", "aiPace.holdBackMin")]
    [InlineData("\"startCapMax\": 1", "\"startCapMax\": 0.5", "aiPace.startCapMax")]
    [InlineData("\"graceSeconds\": 5,", "\"graceSeconds\": -1,", "shield.graceSeconds")]
    [InlineData("\"riskTakers\": 7", "\"riskTakers\": -1", "difficulty.hard.riskTakers")]
    [InlineData("\"speedGain\": 1.", "\"speedGain\": 0.", "draft.speedGain")]
    [InlineData("\"hardSpeedRatingMax\": 1", "\"hardSpeedRatingMax\": -1", "difficulty.hardSpeedRatingMax")]
    public void AValueOutsideItsRangeIsRefusedByNameAndTheBuiltInValuesPlay(string shipped, string bad, string name)
    {
        string text = ShippedText();
        // Without this check a fragment no longer in the file would make Replace do nothing, and
        // the case would run on good text.
        Assert.Contains(shipped, text);
        Log.ClearRecent();
        var t = Tuning.Parse(text.Replace(shipped, bad), "test");
        Assert.Contains(Log.Recent(), line => line.Contains(name));
        Assert.Empty(Tuning.Problems(t));
        Assert.Equal(new Tuning().nitro.seconds, t.nitro.seconds);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"nitro\": null}")]
    [InlineData("[1, 2]")]
    public void AnUnreadableFileGivesTheBuiltInValues(string text)
    {
        var t = Tuning.Parse(text, "test");
        Assert.Empty(Tuning.Problems(t));
        Assert.Equal(new Tuning().drive.maxSpeedMetresPerSecond, t.drive.maxSpeedMetresPerSecond);
    }

    [Fact]
    public void TheRulesReadTheTuning()
    {
        var longer = Tuning.Parse(ShippedText().Replace("\"seconds\": 5,", "\"seconds\": 7.5,"));
        try
        {
            // The override is shared static state, so the finally clears it with null even when an
            // assertion fails.
            Tuning.UseForTests(longer);
            // 7.5 s of nitro gives a bar of 7.8 s, 0.3 s longer, and a label of 00:08, not 00:07.
            Assert.Equal(7.5f, PlayerControlRules.NitroSeconds);
            Assert.Equal(7.8f, PlayerControlRules.NitroBarSeconds, 4);
            Assert.Equal("00:08", PlayerControlRules.NitroLabel(PlayerControlRules.NitroSeconds));
        }
        finally { Tuning.UseForTests(null); }
    }
}
