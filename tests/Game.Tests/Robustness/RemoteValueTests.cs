/*
 * Feeds RemoteConfigControl a JSON document from disk and checks which values reach its static
 * fields. The constructor gives the test a host over its own temporary folder and clears the
 * static state the tests share: settings, remote defaults, the main-thread queue and the recent
 * log. Most tests go through Fetch, which loads the cached values, fetches the document and hands
 * the finished task to the control. The last two skip the fetch and put a bad value straight into
 * the preferences. A rejected value must leave the cached or built-in one standing, and most cases
 * also look for the log line that reports it.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Splinerush.Game.Tests.Services;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>No remote value can lock or break the game: each key is checked on its own, the last good value kept.</summary>
public sealed class RemoteValueTests : IDisposable
{
    /// <summary>
    /// The Guid keeps tests from sharing a folder. It is the host's data path and also holds the
    /// rc.json that Fetch writes.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sr-rv-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;
    readonly RemoteConfigControl control;

    public RemoteValueTests()
    {
        host = new HeadlessHost(dataPath: dir);
        PlayerPrefs.Reload();
        Settings.Reset();
        RemoteConfigControl.ResetToBuiltInDefaults();
        MainThread.Clear();
        Log.ClearRecent();
        control = new SceneObject("RemoteConfig").AddComponent<RemoteConfigControl>();
    }

    public void Dispose()
    {
        host.Dispose();
        Settings.Reset();
        RemoteConfigControl.ResetToBuiltInDefaults();
        try { Directory.Delete(dir, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
    }

    /// <summary>
    /// Runs one whole round on the calling thread. The cache is loaded before the fetch, so a value
    /// stored by the test is already in force when the fetched one is judged.
    /// </summary>
    void Fetch(string document)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "rc.json");
        File.WriteAllText(path, document);
        Settings.Override("remote_config.url", path);
        control.LoadCachedData();
        _ = control.Service.SetDefaultsAsync(control.DefaultsMap());
        var task = control.Service.FetchAsync(TimeSpan.Zero);
        try { task.Wait(); } catch (AggregateException) { /* the task keeps its fault; it is read below */ }
        // Wait has returned or thrown by now, so the control gets a finished task, whether it
        // succeeded or faulted.
        control.FetchComplete(task);
    }

    [Theory]
    [InlineData("{\"time_load_startads\": 1e12}")]
    [InlineData("{\"time_load_startads\": 100000}")]
    [InlineData("{\"time_load_startads\": \"Infinity\"}")]
    [InlineData("{\"time_load_startads\": -5}")]
    [InlineData("{\"time_load_startads\": \"abc\"}")]
    public void AStartWaitOutOfRangeKeepsTheLastGoodValue(string document)
    {
        // The stored 4 differs from the built-in 6, so reading 4 afterwards shows that the cached
        // value was kept and not replaced by the default.
        PlayerPrefs.SetInt("time_load_startads", 4);
        Fetch(document);
        Assert.Equal(4, RemoteConfigControl.time_load_startads);
        Assert.Equal(4, PlayerPrefs.GetInt("time_load_startads"));
        Assert.True(Log.Contains("Remote value 'time_load_startads'"));
    }

    [Theory]
    [InlineData("{\"level_gift\": \"abc\"}", 30)]          // text is not 0
    [InlineData("{\"level_gift\": 4294967326}", 30)]       // beyond the int range does not wrap to 30
    [InlineData("{\"level_gift\": 12.7}", 12)]             // a fraction is cut, as the service does
    [InlineData("{\"level_gift\": \"15\"}", 15)]
    [InlineData("{\"level_gift\": true}", 30)]
    public void WholeNumbersAreCheckedNotCast(string document, int expected)
    {
        // Nothing is stored for level_gift here, so 30 is the built-in value that stays when the
        // remote one is refused. A refused value does not fail the fetch: isDataFetched is still
        // true.
        Fetch(document);
        Assert.Equal(expected, RemoteConfigControl.level_gift);
        Assert.True(control.isDataFetched);
    }

    [Fact]
    public void ANullIsThatKeyMissingNotTheWholeDocumentLost()
    {
        Fetch("{\"level_gift\": null, \"lv_moregame\": 7}");
        Assert.Equal(7, RemoteConfigControl.lv_moregame);
        Assert.Equal(30, RemoteConfigControl.level_gift);
    }

    [Fact]
    public void ARepeatedKeyIsLoggedAndTheFetchEnds()
    {
        Fetch("{\"level_gift\": 5, \"level_gift\": 7}");
        Assert.NotEqual(LastFetchStatus.Pending, control.Service.Info.LastFetchStatus);
        // The later of two equal keys wins: 5 is read first, then 7 replaces it.
        Assert.Equal(7, RemoteConfigControl.level_gift);
        Assert.True(Log.Contains("names 'level_gift' twice"));
    }

    [Theory]
    [InlineData("time_load_startads", 100000, 6)]
    [InlineData("time_load_startads", 2147483647, 6)]
    [InlineData("fullads_enable", 7, 1)]
    [InlineData("level_gift", -1, 30)]
    public void ABadCachedValueIsNotTakenAtLaunch(string key, int cached, int expected)
    {
        PlayerPrefs.SetInt(key, cached);
        control.LoadCachedData();
        // The last arm serves level_gift, the only other key in the data. A new key in the rows
        // needs an arm of its own.
        Assert.Equal(expected, key switch
        {
            "time_load_startads" => RemoteConfigControl.time_load_startads,
            "fullads_enable" => RemoteConfigControl.fullads_enable,
            _ => RemoteConfigControl.level_gift,
        });
        Assert.True(Log.Contains($"Cached remote value '{key}'"));
    }

    [Fact]
    public void TheCachedThresholdMustBeFinite()
    {
        // Positive infinity would pass a plain lower bound, so only a check for finiteness brings
        // back the default 0.01.
        PlayerPrefs.SetFloat("taichi_Threshold", float.PositiveInfinity);
        control.LoadCachedData();
        Assert.Equal(0.01f, RemoteConfigControl.taichi_Threshold);
    }
}
