/*
 * Checks that Settings looks up a key in overrides, then the loaded file, then defaults, and that
 * Log keeps recent lines in memory and writes them to a file. Both hold static state, so the
 * constructor and Dispose reset them around each test, as xUnit creates a new instance per test.
 * Files are written under a TempFolder owned by that instance.
 */
using Splinerush.Engine.Tests.Storage;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class SettingsAndLogTests : IDisposable
{
    readonly TempFolder dir = new();

    public SettingsAndLogTests() { Settings.Reset(); Log.ClearRecent(); }
    /// <summary>
    /// The log file is closed before the folder is disposed, so no handle is still open on a file
    /// inside it.
    /// </summary>
    public void Dispose() { Settings.Reset(); Log.CloseFile(); dir.Dispose(); }

    [Fact]
    public void OverrideBeatsFileBeatsDefault()
    {
        Settings.Default("test.url", "http://default");
        Settings.Default("test.count", "3");
        File.WriteAllText(dir.File("settings.json"), "{\"test.url\":\"http://file\",\"test.ratio\":0.25,\"test.flag\":true}");
        Settings.Load(dir.File("settings.json"));

        Assert.Equal("http://file", Settings.Get("test.url"));
        // The file has no test.count, so the default string "3" is found and parsed.
        Assert.Equal(3, Settings.GetInt("test.count", 0));
        Assert.Equal(0.25f, Settings.GetFloat("test.ratio", 0f));
        Assert.True(Settings.GetBool("test.flag", false));
        Settings.Override("test.url", "http://cli");
        Assert.Equal("http://cli", Settings.Get("test.url"));
        Assert.Equal("fallback", Settings.Get("test.none", "fallback"));
        // The key exists, but its text does not parse, so the caller's fallback is returned.
        Assert.Equal(7, Settings.GetInt("test.url", 7)); // not a number
    }

    [Fact]
    public void BrokenSettingsFileIsIgnoredWithWarning()
    {
        Settings.Default("test.key", "d");
        File.WriteAllText(dir.File("settings.json"), "{ nope");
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
        Log.CloseFile();

        Assert.True(Log.Contains("Load Fail"));
        Assert.Equal(new[] { "Load Fail", "[warn] careful", "[error] broken" }, Log.Recent().TakeLast(3));
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        // Lines in the file carry a prefix before the level, so only the end is compared.
        Assert.EndsWith(" [error] broken", lines[2]);
        Log.ClearRecent();
        Assert.False(Log.Contains("Load Fail"));
    }
}
