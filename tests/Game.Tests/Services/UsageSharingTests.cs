/*
 * Checks that the sharing switch picks the remote or the local sink, that EventSinks wraps an HTTP
 * collector in that choice, and that the switch survives a reload of the preferences. The switch
 * is static state, so each test runs inside its own SessionScope.
 */
using System.Text.Json.Nodes;
using Splinerush.Engine;
using Splinerush.Game.Platform;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Services;

/// <summary>"Share anonymous usage data": off by default; while off, records stay in the local JSON-lines file.</summary>
public sealed class UsageSharingTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    [Fact]
    public void WithACollectorSetRecordsStayLocalUntilThePlayerSharesAndStopWhenTheyStop()
    {
        var remote = new MemorySink();
        var local = new MemorySink();
        // The same sink object is used throughout, so "a" and "c" staying local while "b" goes out
        // proves that the switch is read at each write. It also shows that turning sharing on does
        // not send the earlier "a".
        var sink = new SharedOrLocalSink(remote, local);
        Assert.False(UsageSharing.Allowed);
        sink.Write(new JsonObject { ["name"] = "a" });
        UsageSharing.Set(true);
        sink.Write(new JsonObject { ["name"] = "b" });
        UsageSharing.Set(false);
        sink.Write(new JsonObject { ["name"] = "c" });
        Assert.Equal(new[] { "a", "c" }, local.Records.Select(r => (string)r["name"]));
        Assert.Equal(new[] { "b" }, remote.Records.Select(r => (string)r["name"]));
    }

    /// <summary>
    /// An empty or unusable address falls back to the local file sink alone, with no remote half to
    /// switch to.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/collect", true)]
    [InlineData("", false)]
    [InlineData("not an address", false)]
    public void AnHttpCollectorIsOnlyEverBehindTheSwitch(string address, bool behindSwitch)
    {
        Settings.Override("analytics.url", address);
        var sink = EventSinks.FromSetting("analytics.url", "analytics.jsonl");
        if (behindSwitch)
        {
            var s = Assert.IsType<SharedOrLocalSink>(sink);
            Assert.IsType<HttpCollectorSink>(s.Remote);
            Assert.IsType<JsonLinesSink>(s.Local);
        }
        else Assert.IsType<JsonLinesSink>(sink);
    }

    [Fact]
    public void TheSwitchIsKeptInThePreferences()
    {
        UsageSharing.Set(true);
        Engine.Storage.PlayerPrefs.Save();
        // Reloading discards the values in memory, so the switch has to come back from what Save
        // stored.
        Engine.Storage.PlayerPrefs.Reload();
        Assert.True(UsageSharing.Allowed);
    }
}
