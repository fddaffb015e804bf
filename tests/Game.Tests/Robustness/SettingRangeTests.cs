/*
 * Overrides one setting at a time with text that is not a number, not finite or out of range, and
 * checks what its reader makes of it. Timeouts and ad amounts must come out as usable numbers, and
 * the country lookup must end without a faulted task, also when its address cannot be parsed.
 * Overrides and the log are static, so the constructor and Dispose reset the settings around each
 * test.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Platform;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>Every numeric setting is finite and in range before use; a bad one is logged and the default used.</summary>
public sealed class SettingRangeTests : IDisposable
{
    /// <summary>
    /// The log is cleared so that Log.Contains cannot match a line left by an earlier test.
    /// </summary>
    public SettingRangeTests() { Settings.Reset(); Log.ClearRecent(); }
    public void Dispose() => Settings.Reset();

    [Theory]
    [InlineData("1e30")]
    [InlineData("Infinity")]
    [InlineData("NaN")]
    [InlineData("-1")]
    [InlineData("0")]
    [InlineData("soon")]
    public void TheHttpTimeoutFallsBackToItsDefault(string value)
    {
        Settings.Override("http.timeout_seconds", value);
        // With an address set, FromSetting wraps an HttpCollectorSink as the Remote of a
        // SharedOrLocalSink. The type checks show that a bad timeout does not keep the collector
        // from being built.
        Settings.Override("analytics.url", "http://127.0.0.1:9/collect");
        Assert.Equal(5f, EventSinks.HttpTimeoutSeconds);
        Assert.IsType<HttpCollectorSink>(Assert.IsType<SharedOrLocalSink>(EventSinks.FromSetting("analytics.url", "analytics.jsonl")).Remote);
        Assert.True(Log.Contains("Setting 'http.timeout_seconds'"));
    }

    [Theory]
    [InlineData("ads.mediation.revenue_usd", "Infinity")]
    [InlineData("ads.second.revenue_usd", "-0.5")]
    [InlineData("ads.mediation.revenue_usd", "NaN")]
    public void AdRevenueIsAFiniteAmount(string key, string value)
    {
        Settings.Override(key, value);
        // Cuts the key after its last dot to get the network's prefix: "ads.second.revenue_usd"
        // gives "ads.second.".
        var ads = new AdNetworkSettings(key[..(key.LastIndexOf('.') + 1)]);
        Assert.Equal(0.004f, (float)ads.RevenuePerImpression);
    }

    [Theory]
    [InlineData("fill_rate", "NaN")]
    [InlineData("load_delay_seconds", "1e30")]
    [InlineData("video_seconds", "-Infinity")]
    [InlineData("load_failures", "-3")]
    public void OtherAdNumbersToo(string key, string value)
    {
        Settings.Override("ads.mediation." + key, value);
        var ads = new AdNetworkSettings("ads.mediation.");
        // All four numbers are checked whichever one was overridden, so the untouched defaults are
        // covered as well.
        Assert.True(float.IsFinite(ads.FillRate) && float.IsFinite(ads.LoadDelaySeconds) && float.IsFinite(ads.VideoSeconds) && ads.LoadFailures >= 0);
        Assert.True(Log.Contains("Setting 'ads.mediation." + key + "'"));
    }

    [Theory]
    [InlineData("1e30")]
    [InlineData("Infinity")]
    [InlineData("NaN")]
    [InlineData("-1")]
    public void TheCountryLookupNeverFaults(string timeout)
    {
        Settings.Override(CountryLookup.AddressSetting, "http://127.0.0.1:9");
        Settings.Override(CountryLookup.TimeoutSetting, timeout);
        var task = CountryLookup.Fetch();
        // Wait throws on a faulted task, so a fault surfaces here, and false means that the 20
        // seconds ran out.
        Assert.True(Finishes(task));
        Assert.False(task.IsFaulted);
    }

    [Theory]
    [InlineData("http://[::1")]
    [InlineData("http://a b")]
    [InlineData("\u0000")]
    public void TheCountryLookupNeverFaultsOnAnAddressEither(string address)
    {
        Settings.Override(CountryLookup.AddressSetting, address);
        var task = CountryLookup.Fetch();
        Assert.True(Finishes(task));
        Assert.False(ResultOf(task).ok);
    }

    // The lookup runs on the thread pool; the test waits for it here.
    static bool Finishes(Task task) => task.Wait(TimeSpan.FromSeconds(20));
    /// <summary>
    /// Result blocks until the task ends, so call this only after Finishes has returned true.
    /// </summary>
    static CountryLookup.Result ResultOf(Task<CountryLookup.Result> task) => task.Result;
}
