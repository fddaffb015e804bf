/*
 * Checks what the tracking helpers hand to an event sink: record names, kinds and text parameters
 * for ad, level, counter and user-property calls, plus a real POST to a loopback collector and the
 * format of attribution tokens. Most tests call Ready, make a tracking call and read the JSON
 * records kept by MemorySink. Tracker and the reachability flag are static, so the constructor and
 * Dispose put them back around each test. Tracker becomes ready only once a frame has run, so a
 * test that expects ordinary events to arrive has to step the host first.
 */
using System.Text.Json.Nodes;
using Splinerush.Engine;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Xunit;

namespace Splinerush.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly MemorySink sink = new();

    public AnalyticsTests()
    {
        Tracker.Reset();
        MainThread.Clear();
        Application.internetReachable = true;
    }

    public void Dispose() { Tracker.Reset(); Application.internetReachable = true; host.Dispose(); }

    /// <summary>
    /// Initialize alone leaves IsReady false, so a frame has to run before events get through. The
    /// assertion makes a failed start show up here and not later as an empty sink.
    /// </summary>
    void Ready() { Tracker.Initialize(sink); host.Step(); Assert.True(Tracker.IsReady); }

    /// <summary>
    /// The cast to string throws if a value was written as a JSON number, so reading through this
    /// helper also pins that parameters are sent as text.
    /// </summary>
    static Dictionary<string, string> Params(JsonObject o)
        => ((JsonObject)o["params"]).ToDictionary(kv => kv.Key, kv => (string)kv.Value);

    [Fact]
    public void RewardedSuccessSendsOnlySetMembers()
    {
        Ready();
        AppEventTracker.PushEvent_Rewarded_Ads("free_cash", true);
        var e = Assert.Single(sink.Records);
        Assert.Equal("ad_status", (string)e["name"]);
        Assert.Equal(new Dictionary<string, string>
        {
            ["action_name"] = "_ads_reward", ["status_Ad_position"] = "free_cash", ["status_result"] = "_succeed", ["status_internet"] = "_yes",
        }, Params(e));                                 // the two members left empty are not parameters
    }

    [Fact]
    public void NoNetworkRecordsNo()
    {
        Ready();
        Application.internetReachable = false;
        AppEventTracker.PushEvent_Rewarded_Ads("x2_complete", false);
        var p = Params(Assert.Single(sink.Records));
        Assert.Equal("_no", p["status_internet"]);
        Assert.Equal("_fail", p["status_result"]);
    }

    [Fact]
    public void RecordsAreDroppedBeforeReadyButMilestonesAreNot()
    {
        // No host step follows, which keeps the tracker unready. The level and session events are
        // then dropped, while the machine-learning milestone still reaches the sink.
        Tracker.Initialize(sink);
        Assert.False(Tracker.IsReady);
        AppEventTracker.PushEvent_Level(3, 0f, true, false);
        AppEventTracker.PushEvent_RewardedAds_Session(1, 2);
        AppEventTracker.PushEventMachineLearning(ML_EVENT_TYPE.fs_level_win_5);
        Assert.Equal(new[] { "fs_level_win_5" }, sink.Records.Select(r => (string)r["name"]));
    }

    [Fact]
    public void ReadyEventFiresOnTheMainThreadOnce()
    {
        int calls = 0;
        Tracker.OnFirebaseReady += () => calls++;
        Tracker.Initialize(sink);
        // Zero calls straight after Initialize shows that the event is not raised inside that
        // call. Three frames later the count must be one, so it is not repeated per frame either.
        Assert.Equal(0, calls);
        host.Step(3);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The rows flip both flags together: start false and online true give "_finish" and "_online",
    /// the reverse gives "_start" and "_offline". The duration is plain text with a decimal point
    /// and no padding, so 12.5 gives "12.5" and 0 gives "0".
    /// </summary>
    [Theory]
    [InlineData(4, 12.5f, false, true, "_finish", "_online", "4", "12.5")]
    [InlineData(7, 0f, true, false, "_start", "_offline", "7", "0")]
    public void LevelStatus(int level, float duration, bool start, bool online, string action, string mode, string levelText, string durationText)
    {
        Ready();
        AppEventTracker.PushEvent_Level(level, duration, start, online);
        var e = Assert.Single(sink.Records);
        Assert.Equal("level_status", (string)e["name"]);
        Assert.Equal(new Dictionary<string, string> { ["action_name"] = action, ["mode"] = mode, ["level"] = levelText, ["duration"] = durationText }, Params(e));
    }

    [Fact]
    public void NamedCountersAndUserProperty()
    {
        Ready();
        AppEventTracker.PushEvent_RewardedAds_Session(1, 3);
        AppEventTracker.PushEvent_RewardedAds_DayActive(1, 3);
        AppEventTracker.SetUserPropertyLevel(9);
        Assert.Equal("session1_rewardads_3", (string)sink.Records[0]["name"]);
        Assert.Equal("day1_rewardads_3", (string)sink.Records[1]["name"]);
        Assert.Equal("user_property", (string)sink.Records[2]["kind"]);
        Assert.Equal("unlock_level", (string)sink.Records[2]["name"]);
        Assert.Equal("9", (string)sink.Records[2]["value"]);
    }

    [Fact]
    public void CollectorReceivesPostedEvents()
    {
        using var server = new LoopbackHttpServer { Status = 204, Body = "" };
        Tracker.Initialize(new HttpCollectorSink(server.Url("/collect"), TimeSpan.FromSeconds(5)));
        host.Step();
        AppEventTracker.PushEvent("menu_open");
        var deadline = DateTime.UtcNow.AddSeconds(5);
        // The request arrives on a server thread in real time, so the test polls for up to five
        // seconds. The lock is the one the server holds while it adds to its lists.
        while (DateTime.UtcNow < deadline) { lock (server.Requests) if (server.Requests.Count > 0) break; Thread.Sleep(10); }
        lock (server.Requests)
        {
            Assert.StartsWith("POST /collect", Assert.Single(server.Requests));
            Assert.Contains("\"menu_open\"", server.RequestBodies[0]);
        }
    }

    /// <summary>
    /// Each failing row breaks one rule of the accepted form, six lower-case letters or digits:
    /// upper case, five characters, seven characters, a hyphen.
    /// </summary>
    [Theory]
    [InlineData("abc123", true)]
    [InlineData("ABC123", false)]
    [InlineData("abc12", false)]
    [InlineData("abc1234", false)]
    [InlineData("ab-123", false)]
    public void AttributionTokens(string token, bool valid) => Assert.Equal(valid, Attribution.IsValidToken(token));

    [Fact]
    public void ShippedTokensAreValidAndDistinct()
    {
        var tokens = Attribution.DefaultTokens.Keys.Select(Attribution.Token).ToList();
        Assert.All(tokens, t => Assert.True(Attribution.IsValidToken(t), t));
        // One token used under two keys would make the distinct count smaller than the full count.
        Assert.Equal(tokens.Count, tokens.Distinct().Count());
    }
}
