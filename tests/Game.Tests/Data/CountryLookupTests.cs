/*
 * Tests the country lookup against a loopback HTTP server, first by itself and then through
 * GameManager. Each test opens a DataTestScope before overriding settings, since the scope resets
 * them when it starts and when it ends. The direct tests call CountryLookup.Fetch and inspect its
 * Result. The manager tests store a profile, add the component and check which country ends up in
 * its data. The lookup works on the thread pool in real time while headless frames run in
 * simulated time, so tests wait for the task itself.
 */
using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Xunit;

namespace Splinerush.Game.Tests.Data;

public class CountryLookupTests
{
    // The game's lookup runs on the thread pool while the headless frames run here; tests wait for it in these two.
    static bool Finishes(Task task) => task.Wait(TimeSpan.FromSeconds(20));
    /// <summary>
    /// Reading Result on a hung task would block the run for good, so the bounded wait is asserted
    /// first.
    /// </summary>
    static T Finished<T>(Task<T> task) { Assert.True(Finishes(task), "the lookup never finished"); return task.Result; }

    /// <summary>
    /// Points the lookup at the server and runs it once. The caller needs an open DataTestScope, or
    /// the overrides would outlive the test. The 20 seconds limit the test's own wait and are
    /// separate from the lookup's timeout.
    /// </summary>
    static CountryLookup.Result Run(LoopbackHttpServer server, float timeoutSeconds = 5f)
    {
        Settings.Override(CountryLookup.AddressSetting, server.Address);
        // Written with the invariant culture so that 0.3 becomes "0.3" and not "0,3" on a machine
        // with a decimal comma.
        Settings.Override(CountryLookup.TimeoutSetting, timeoutSeconds.ToString(CultureInfo.InvariantCulture));
        var task = CountryLookup.Fetch();
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the lookup never finished");
        return task.Result;
    }

    [Fact]
    public void GoodReplyGivesTheLowerCaseCodeFromAPlainGetOnJson()
    {
        using var scope = new DataTestScope();
        // The code arrives in upper case among other fields, so the test covers both picking the
        // field and lowering its case.
        using var server = LoopbackHttpServer.Replying(200, "{\"status\":\"success\",\"country\":\"Germany\",\"countryCode\":\"DE\",\"lat\":52.5}");
        var r = Run(server);
        Assert.True(r.ok, r.error);
        Assert.Equal("de", r.countryCode);
        Assert.Equal("/json", server.LastPath);
        Assert.Equal("GET", server.LastMethod);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(429)]
    public void ErrorStatusIsReportedAsAFailure(int status)
    {
        using var scope = new DataTestScope();
        // The body carries a valid code, so only the status can be the reason for the failure.
        using var server = LoopbackHttpServer.Replying(status, "{\"countryCode\":\"FR\"}");
        var r = Run(server);
        Assert.False(r.ok);
        Assert.Contains($"HTTP {status}", r.error);
    }

    [Fact]
    public void SlowReplyPastTheTimeOutIsAFailure()
    {
        using var scope = new DataTestScope();
        // The server answers after 3 seconds and the lookup may wait 0.3, a wide enough gap that a
        // slow machine does not blur the result.
        using var server = LoopbackHttpServer.Replying(200, "{\"countryCode\":\"FR\"}", delayMs: 3000);
        var r = Run(server, timeoutSeconds: 0.3f);
        Assert.False(r.ok);
        Assert.Contains("no reply within", r.error);
    }

    [Theory]
    [InlineData("{\"countryCode\":\"../../etc\"}")]
    [InlineData("{\"countryCode\":\"DEU\"}")]
    [InlineData("{\"countryCode\":\"d\"}")]
    [InlineData("{\"countryCode\":\"\"}")]
    [InlineData("{\"countryCode\":\"D\\u00c9\"}")]
    [InlineData("{\"countryCode\":\"\\u0414\\u0415\"}")]
    [InlineData("{\"countryCode\":\"d\\u0000\"}")]
    [InlineData("{\"countryCode\":\"<b\"}")]
    [InlineData("{\"countryCode\":42}")]
    [InlineData("{\"country\":\"Nowhere\"}")]
    [InlineData("<html>rate limited</html>")]
    [InlineData("[\"de\"]")]
    public void ReplyWithoutAPlainTwoLetterCodeIsRejected(string body)
    {
        using var scope = new DataTestScope();
        using var server = LoopbackHttpServer.Replying(200, body);
        var r = Run(server);
        Assert.False(r.ok);
        Assert.Null(r.countryCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void NoUsableAddressMakesNoRequest(string address)
    {
        using var scope = new DataTestScope();
        Settings.Override(CountryLookup.AddressSetting, address);
        var r = Finished(CountryLookup.Fetch());
        Assert.False(r.ok);
        // skipped tells a lookup that was not attempted from one that was tried and failed.
        Assert.True(r.skipped);
    }

    [Fact]
    public void DefaultAddressIsEmptySoNothingLeavesTheMachineUnasked()
    {
        // The scope has reset the settings and nothing is overridden, so Fetch sees the default
        // address.
        using var scope = new DataTestScope();
        Assert.True(Finished(CountryLookup.Fetch()).skipped);
    }

    [Fact]
    public void ManagerFillsAnEmptyCountryFromTheLookup()
    {
        using var scope = new DataTestScope();
        using var server = LoopbackHttpServer.Replying(200, "{\"countryCode\":\"BR\"}");
        Settings.Override(CountryLookup.AddressSetting, server.Address);
        using var host = new HeadlessHost();
        // Stored before the component is added, because the manager takes its profile from the
        // preferences when it starts.
        PlayerPrefs.SetString(Data_User.PrefsKey, "{\"countryCodePlayer\":\"\"}");
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        // Twenty simulated seconds can pass in far less real time, so the frames may run out
        // before the reply arrives. In that case the task is awaited, and the step below gives the
        // manager a frame in which to take the result.
        Assert.True(host.StepUntil(() => gm.data.countryCodePlayer != "", 20f) || Finishes(gm.countryLookupTask));
        host.Step();
        Assert.Equal("br", gm.data.countryCodePlayer);
        Assert.NotNull(gm.sprFlag.GetSprite(gm.data.countryCodePlayer));
    }

    [Fact]
    public void ManagerKeepsTheCountryEmptyAndLogsWhenTheLookupFails()
    {
        using var scope = new DataTestScope();
        using var server = LoopbackHttpServer.Replying(503, "busy");
        Settings.Override(CountryLookup.AddressSetting, server.Address);
        using var host = new HeadlessHost();
        PlayerPrefs.SetString(Data_User.PrefsKey, "{\"countryCodePlayer\":\"\"}");
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.True(Finishes(gm.countryLookupTask));
        // The task is finished, but its outcome is handled on a frame, so frames have to run
        // before the data and the log are checked.
        host.Step(2);
        Assert.Equal("", gm.data.countryCodePlayer);
        Assert.True(Log.Contains("Country lookup failed: HTTP 503"));
    }

    [Fact]
    public void KnownCountryIsNotLookedUp()
    {
        using var scope = new DataTestScope();
        using var server = LoopbackHttpServer.Replying(200, "{\"countryCode\":\"BR\"}");
        Settings.Override(CountryLookup.AddressSetting, server.Address);
        using var host = new HeadlessHost();
        PlayerPrefs.SetString(Data_User.PrefsKey, "{\"countryCodePlayer\":\"jp\"}");
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        host.Step(3);
        // No task and no request: a country that is already known stops the lookup before it
        // starts.
        Assert.Null(gm.countryLookupTask);
        Assert.Equal(0, server.Requests);
        Assert.Equal("jp", gm.data.countryCodePlayer);
    }
}
