/*
 * Tests the layered settings store and its JSON file, the log, and the checks on values that come
 * from outside. Settings and Log are static, so what one test leaves there would reach the next;
 * the constructors and Dispose methods clear it around each test, and a temporary folder holds the
 * files. Most settings tests write a file by hand, call Settings.Load and read back through the
 * getters. Where the code under test reports a problem instead of throwing, the test looks for the
 * warning in the log's recent lines.
 */
using Splinerush.Engine.Tests.Storage;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class SettingsAndLogTests : IDisposable
{
    readonly TempFolder dir = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one of them and not
    /// once per class.
    /// </summary>
    public SettingsAndLogTests() { Settings.Reset(); Log.ClearRecent(); }
    /// <summary>
    /// The log file is closed before the folder goes, because an open file can block the deletion
    /// on Windows.
    /// </summary>
    public void Dispose() { Settings.Reset(); Log.CloseFile(); dir.Dispose(); }

    [Fact]
    public void OverrideBeatsFileBeatsDefault()
    {
        Settings.Default("test.url", "http://default");
        Settings.Default("test.count", "3");
        // The file leaves out test.count, so that key must still come from its default, while
        // test.url is in both and the file has to win. The number and the boolean are real JSON
        // values, not text.
        File.WriteAllText(dir.File("settings.json"), "{\"test.url\":\"http://file\",\"test.ratio\":0.25,\"test.flag\":true}");
        Settings.Load(dir.File("settings.json"));

        Assert.Equal("http://file", Settings.Get("test.url"));
        // The default was given as the text "3"; the typed getter parses it.
        Assert.Equal(3, Settings.GetInt("test.count", 0));
        Assert.Equal(0.25f, Settings.GetFloat("test.ratio", 0f));
        Assert.True(Settings.GetBool("test.flag", false));
        Settings.Override("test.url", "http://cli");
        Assert.Equal("http://cli", Settings.Get("test.url"));
        Assert.Equal("fallback", Settings.Get("test.none", "fallback"));
        Assert.Equal(7, Settings.GetInt("test.url", 7)); // not a number
    }

    [Fact]
    public void BrokenSettingsFileIsIgnoredWithWarning()
    {
        Settings.Default("test.key", "d");
        File.WriteAllText(dir.File("settings.json"), "{ nope");
        // Load must swallow the parse error: an exception here would fail the test before the
        // default is read.
        Settings.Load(dir.File("settings.json"));
        Assert.Equal("d", Settings.Get("test.key"));
        Assert.True(Log.Contains("[warn] Settings file"));
    }

    [Fact]
    public void TemplateListsKnownKeys()
    {
        Settings.Default("test.a", "1");
        Settings.WriteTemplate(dir.File("out/settings.json"));
        Settings.Load(dir.File("out/settings.json"));
        Assert.Equal("1", Settings.Get("test.a"));
    }

    [Fact]
    public void LogKeepsRecentLinesAndWritesFile()
    {
        var path = dir.File("logs/game.log");
        Log.OpenFile(path);
        Log.Info("Load Fail");
        Log.Warning("careful");
        Log.Error("broken");
        // Closing comes before the read below, so that all three lines are on disk and the file is
        // free to open.
        Log.CloseFile();

        Assert.True(Log.Contains("Load Fail"));
        // Info lines carry no prefix, while warnings and errors are tagged. Only the last three
        // are compared, so earlier lines do not matter.
        Assert.Equal(new[] { "Load Fail", "[warn] careful", "[error] broken" }, Log.Recent().TakeLast(3));
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        // Only the end is compared, since a line in the file has more text in front of the message
        // than the one kept in memory.
        Assert.EndsWith(" [error] broken", lines[2]);
        Log.ClearRecent();
        Assert.False(Log.Contains("Load Fail"));
    }
}

/// <summary>The settings file's one writer: a file it could not read is never written over, and values keep their JSON types.</summary>
public sealed class SettingsFileTests : IDisposable
{
    readonly TempFolder dir = new();
    string FilePath => dir.File("settings.json");

    public SettingsFileTests() { Settings.Reset(); Log.ClearRecent(); }
    public void Dispose() { Settings.Reset(); dir.Dispose(); }

    /// <summary>
    /// Three ways to be unusable: a doubled comma, a missing closing brace, and well-formed JSON
    /// whose root is an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{\"remote_config.url\": \"https://example.org/rc\", \"ads.mediation.key\": \"abc\",, \"keys.Nitro\": \"N\"}")]
    [InlineData("{\"remote_config.url\": \"https://example.org/rc\"")]
    [InlineData("[\"remote_config.url\"]")]
    public void AFileWithASyntaxErrorIsKeptAsItIsAndACopyIsMade(string broken)
    {
        File.WriteAllText(FilePath, broken);
        Settings.Load(FilePath);
        Assert.NotNull(Settings.File.SavingDisabledReason);
        // Set still works in memory after the failed load; only Save refuses, and it says so by
        // returning false.
        Settings.Set("keys.Throttle", "W");
        Assert.False(Settings.Save());
        Assert.Equal("W", Settings.Get("keys.Throttle"));      // the change holds for this session
        Assert.Equal(broken, File.ReadAllText(FilePath));
        // Assert.Single both demands exactly one copy and returns its path, so a second copy would
        // fail here too.
        Assert.Equal(broken, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "settings.json.unreadable-*"))));
    }

    [Fact]
    public void ValuesThatAreNotTextKeepTheirTypeAfterASave()
    {
        File.WriteAllText(FilePath, "{\"a.ratio\": 0.25, \"a.on\": true, \"a.count\": 3, \"a.list\": [1, 2], \"a.url\": \"x\"}");
        Settings.Load(FilePath);
        // Set takes text for every key. The type written comes from the value already in the file:
        // "4" is saved as the number 4 and "false" as a boolean, while a.ratio and a.list are not
        // set and must pass through unchanged.
        Settings.Set("a.url", "y");
        Settings.Set("a.count", "4");
        Settings.Set("a.on", "false");
        Assert.True(Settings.Save());
        // The file is parsed directly, because the getters convert from text and would hide a
        // number saved as a string.
        var back = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal(System.Text.Json.JsonValueKind.Number, back["a.ratio"]!.GetValueKind());
        Assert.Equal(0.25, (double)back["a.ratio"]!);
        Assert.Equal(4, (int)back["a.count"]!);
        Assert.False((bool)back["a.on"]!);
        Assert.Equal("[1,2]", back["a.list"]!.ToJsonString());
        Assert.Equal("y", (string)back["a.url"]!);
        Settings.Load(FilePath);
        Assert.Equal(0.25f, Settings.GetFloat("a.ratio", 0f));
    }

    [Fact]
    public void AMissingFileIsMadeOnTheFirstSave()
    {
        // No file exists yet. That must not disable saving the way an unreadable file does, or a
        // new player could never store a setting.
        Settings.Load(FilePath);
        Assert.Null(Settings.File.SavingDisabledReason);
        File.WriteAllText(FilePath, " \n");           // an empty file holds nothing to lose either
        Settings.Load(FilePath);
        Assert.Null(Settings.File.SavingDisabledReason);
        Settings.Set("keys.Throttle", "W");
        Assert.True(Settings.Save());
        // Loading again shows that the value comes from the file and not just from the earlier
        // Set.
        Settings.Load(FilePath);
        Assert.Equal("W", Settings.Get("keys.Throttle"));
    }
}

/// <summary>The one range check for outside values and the one fill of keyed words.</summary>
public sealed class ValueCheckTests
{
    /// <summary>
    /// Each theory row is its own instance, so the row that expects no message cannot find one left
    /// by another row.
    /// </summary>
    public ValueCheckTests() => Log.ClearRecent();

    /// <summary>
    /// With the range 0..10, 5 passes silently, -3 becomes 0 and 99 becomes 10, the last two with a
    /// log line.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(-3, 0, true)]
    [InlineData(99, 10, true)]
    public void AValueOutsideItsRangeIsClampedAndSaidOnce(int value, int kept, bool logged)
    {
        Assert.Equal(kept, ValueCheck.Clamped("Stored level", value, 0, 10));
        Assert.Equal(logged, Log.Contains($"Stored level = '{value}' is outside 0..10; now {kept}."));
    }

    [Fact]
    public void ALongRefusedValueIsCutInTheLog()
    {
        // 500 digits go in; the log may show only the first ShownLength of them, followed by three
        // dots.
        ValueCheck.Refuse("Setting 'x'", new string('9', 500), "is not a number in 0..1", "using 0");
        Assert.True(Log.Contains("Setting 'x' = '" + new string('9', ValueCheck.ShownLength) + "...' is not a number in 0..1; using 0."));
    }

    /// <summary>
    /// In the second row 1.25 lies halfway and rounds to 1.3. In the third, {1} asks for a second
    /// argument when one is given, which makes string.Format throw; Fill returns the words
    /// untouched instead.
    /// </summary>
    [Theory]
    [InlineData("Level {0}", new object[] { 3 }, "Level 3")]
    [InlineData("{0:0.0} s", new object[] { 1.25 }, "1.3 s")]   // invariant: a point in every language
    [InlineData("Level {1}", new object[] { 3 }, "Level {1}")]   // a hand-edited table: shown, never thrown
    [InlineData("Plain", new object[0], "Plain")]
    public void WordsAreFilledOrShownAsTheyAre(string words, object[] args, string shown)
        => Assert.Equal(shown, Splinerush.Engine.UI.TextTable.Fill(words, args));
}
