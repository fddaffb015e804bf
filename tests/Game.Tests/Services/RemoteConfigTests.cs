/*
 * Takes RemoteConfigControl from its cached defaults through a fetch to the values the game reads,
 * using documents from a temporary file, a loopback server or the default address. Fetch tests may
 * override remote_config.url, then call LoadCachedData so the fields hold defaults, then
 * FetchAndPump, which starts the fetch and steps frames until the log shows its outcome. Success
 * sets isDataFetched and changes fields and preferences, while a failure has to leave the defaults
 * standing. Fields, settings and log are static, so the constructor resets them before each test.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Xunit;

namespace Splinerush.Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance keeps preferences and documents from one test out of the
    /// next.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sr-rc-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;
    readonly RemoteConfigControl control;

    public RemoteConfigTests()
    {
        host = new HeadlessHost(dataPath: dir);
        // Comes after the host has been given the new folder, so preferences left in memory by an
        // earlier test are not carried on.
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
        try { Directory.Delete(dir, true); } catch { /* a leftover temporary folder is harmless */ }
    }

    /// <summary>
    /// Spaces around a number and negative numbers are accepted. One bad piece, whether empty, not
    /// a number or too large for an int, rejects the whole text: "1|2|99999999999" gives 9, 20, 40
    /// and not 1, 2.
    /// </summary>
    [Theory]
    [InlineData("9|20|40", new[] { 9, 20, 40 })]
    [InlineData("5|15", new[] { 5, 15 })]
    [InlineData("12", new[] { 12 })]
    [InlineData(" 7 |-3", new[] { 7, -3 })]
    [InlineData("", new[] { 9, 20, 40 })]
    [InlineData("9||40", new[] { 9, 20, 40 })]
    [InlineData("9|x|40", new[] { 9, 20, 40 })]
    [InlineData("1|2|99999999999", new[] { 9, 20, 40 })]
    public void RateLevelsParse(string text, int[] expected)
    {
        RemoteConfigControl.levelRateData = text;
        RemoteConfigControl.ParseRateLevelData();
        Assert.Equal(expected, RemoteConfigControl.rateLevels);
    }

    [Fact]
    public void FirstLaunchReadsCacheDefaults()
    {
        // The built-in value is 0 and the cache default is 1, so the change proves that
        // LoadCachedData supplies its own default even when nothing has been stored.
        Assert.Equal(0, RemoteConfigControl.fullads_enable);
        control.LoadCachedData();
        Assert.Equal(1, RemoteConfigControl.fullads_enable);
        Assert.Equal(6, RemoteConfigControl.time_load_startads);
        Assert.Equal(new[] { 9, 20, 40 }, RemoteConfigControl.rateLevels);
        // The value handed to the service as its default is the cached one.
        _ = control.Service.SetDefaultsAsync(new Dictionary<string, object> { ["fullads_enable"] = RemoteConfigControl.fullads_enable });
        Assert.Equal(1, control.Service.GetValue("fullads_enable").LongValue);
    }

    /// <summary>
    /// Returns a plain file path, which the address setting takes just as it takes an HTTP address.
    /// </summary>
    string WriteDocument(string json)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "rc.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Waits on log messages, so either outcome ends the loop. A message left from an earlier fetch
    /// would end it at once, which is why the log has to be cleared before a test gets here.
    /// </summary>
    void FetchAndPump()
    {
        control.InitializeFirebase();
        // The fetch runs on another thread in real time; its completion comes back through a frame.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(Log.Contains("Fetch completed successfully!") || Log.Contains("Fetch encountered an error.")) && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.True(DateTime.UtcNow < deadline, "fetch did not complete");
        // Gives work that follows the completion two more frames before the caller checks its
        // results.
        host.Step(2);
    }

    [Fact]
    public void SuccessfulFetchAppliesTruncatesAndCaches()
    {
        Log.ClearRecent();
        // Covers the conversions in one document: 6.9 goes into an int field as 6, not rounded to
        // 7, while 0.5 stays a fraction in a float field.
        Settings.Override("remote_config.url", WriteDocument("""{"time_load_startads": 6.9, "level_gift": 12, "levelRateData": "3|4", "taichi_Threshold": 0.5, "lv_moregame": 7}"""));
        control.LoadCachedData();
        FetchAndPump();
        Assert.True(control.isDataFetched);
        Assert.Equal(6, RemoteConfigControl.time_load_startads);
        Assert.Equal(12, RemoteConfigControl.level_gift);
        Assert.Equal(new[] { 3, 4 }, RemoteConfigControl.rateLevels);
        Assert.Equal(0.5f, RemoteConfigControl.taichi_Threshold);
        // The stored copy is the truncated value too, so the next launch starts from the same 6.
        Assert.Equal(6, PlayerPrefs.GetInt("time_load_startads"));
        Assert.Equal("3|4", PlayerPrefs.GetString("levelRateData"));
        // Keys the document lacks keep the values given as defaults.
        Assert.Equal(30, RemoteConfigControl.interstitialAds_Interval);
        Assert.True(Log.Contains("RemoteConfig configured and ready!"));
        Assert.True(Log.Contains("Remote data loaded and ready"));
    }

    /// <summary>
    /// Three kinds of bad document: broken syntax, an array at the root, and valid JSON with an
    /// object where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"level_gift\": {\"nested\": 1}}")]
    public void MalformedDocumentChangesNothing(string body)
    {
        Log.ClearRecent();
        Settings.Override("remote_config.url", WriteDocument(body));
        control.LoadCachedData();
        FetchAndPump();
        Assert.False(control.isDataFetched);
        Assert.Equal(30, RemoteConfigControl.level_gift);
        // A missing key shows that the failed fetch wrote nothing to the cache, which the
        // unchanged field alone could not prove.
        Assert.False(PlayerPrefs.HasKey("level_gift"));
        Assert.True(Log.Contains("Fetch failed: "));          // with the reason already logged, not "unknown"
        Assert.False(Log.Contains("unknown reason"));
        Assert.True(Log.Contains("not used"));
    }

    [Fact]
    public void KeysADocumentLeavesOutKeepTheirDefaultsWithoutAComplaint()
    {
        Log.ClearRecent();
        Settings.Override("remote_config.url", WriteDocument("{\"level_gift\": 12}"));
        control.LoadCachedData();
        FetchAndPump();
        Assert.True(control.isDataFetched);
        Assert.Equal(12, RemoteConfigControl.level_gift);
        // Keys filled in from defaults must not be reported as if the document had supplied bad
        // values for them.
        Assert.False(Log.Contains("refused"), "a default was refused");
    }

    [Fact]
    public void OversizedReplyOverHttpChangesNothing()
    {
        // The padding alone is as long as the limit, so the JSON around it takes the reply over.
        // The document is otherwise valid and sets level_gift to 5, which leaves size as the
        // reason it is not applied.
        using var server = new LoopbackHttpServer { Body = "{\"level_gift\": 5, \"pad\": \"" + new string('x', RemoteConfigService.MaxDocumentBytes) + "\"}" };
        Settings.Override("remote_config.url", server.Url("/config"));
        control.LoadCachedData();
        FetchAndPump();
        Assert.False(control.isDataFetched);
        Assert.Equal(30, RemoteConfigControl.level_gift);
    }

    /// <summary>
    /// The 500 row carries the same usable body as the 200 row, so it is the status that must stop
    /// it from being applied.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"level_gift\": 5}", true)]
    [InlineData(500, "{\"level_gift\": 5}", false)]
    [InlineData(404, "", false)]
    public void FetchOverHttp(int status, string body, bool applied)
    {
        using var server = new LoopbackHttpServer { Status = status, Body = body };
        Settings.Override("remote_config.url", server.Url("/config"));
        control.LoadCachedData();
        FetchAndPump();
        Assert.Equal(applied, control.isDataFetched);
        Assert.Equal(applied ? 5 : 30, RemoteConfigControl.level_gift);
    }

    [Fact]
    public void PendingStatusLeavesFieldsAndCache()
    {
        Log.ClearRecent();
        control.LoadCachedData();
        // The task passed in has already completed, so this pins that the service's reported
        // status decides, not the state of the task.
        control.Service.Info.LastFetchStatus = LastFetchStatus.Pending;
        control.FetchComplete(Task.CompletedTask);
        Assert.True(Log.Contains("Latest Fetch call still pending."));
        Assert.False(control.isDataFetched);
        Assert.False(PlayerPrefs.HasKey("level_gift"));
    }

    [Fact]
    public void BundledDocumentIsValid()
    {
        // No address is overridden here, so the default one is used. The expected values equal the
        // cache defaults, which makes isDataFetched the real evidence that a document was read.
        control.LoadCachedData();
        FetchAndPump();
        Assert.True(control.isDataFetched);
        Assert.Equal(6, RemoteConfigControl.time_load_startads);
        Assert.Equal(new[] { 9, 20, 40 }, RemoteConfigControl.rateLevels);
    }
}
