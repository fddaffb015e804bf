/*
 * Tests rewarded videos over two ad networks, from loading and showing to the reward, the sound,
 * the revenue totals and the tracked events. Some tests call the managers' event handlers
 * directly; the others run a whole show through a presenter that replaces the video. The networks
 * work on their own threads and in real time, while their results reach the game when the host
 * steps, so those tests wait with WaitReal. Preferences, settings, tracker, user data and
 * presenter are static, and the constructor and Dispose reset them around each test.
 */
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Xunit;

namespace Splinerush.Game.Tests.Services;

public sealed class AdsTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, so saved revenue totals cannot carry over from one test to
    /// another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sr-ads-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;
    readonly MemorySink sink = new();

    /// <summary>
    /// Calls done from inside Present, so a video takes no time. WatchToEnd chooses how it ends,
    /// and Count tells how many videos were opened.
    /// </summary>
    sealed class InstantPresenter : IAdPresenter
    {
        public bool WatchToEnd = true;
        public int Count;
        public void Present(string network, float seconds, Action<bool> done) { Count++; done(WatchToEnd); }
    }

    public AdsTests()
    {
        // The host gets its data folder first and the preferences are reloaded after it. The sink
        // is attached only after the tracker's reset, and the volume starts at 1 because the tests
        // read a later 1 as sound restored.
        host = new HeadlessHost(dataPath: dir);
        PlayerPrefs.Reload();
        Settings.Reset();
        Tracker.Reset();
        MainThread.Clear();
        RemoteConfigControl.ResetToBuiltInDefaults();
        UserData.current = new UserData { session = 1, dayActive = 1 };
        Tracker.Initialize(sink);
        host.Step();
        AudioListener.volume = 1f;
    }

    public void Dispose()
    {
        // The host ends before its data folder is deleted.
        host.Dispose();
        Settings.Reset();
        Tracker.Reset();
        AdPresenter.Current = new TimedAdPresenter();
        try { Directory.Delete(dir, true); } catch { /* a leftover temporary folder is harmless */ }
    }

    /// <summary>
    /// ToList runs the query while the lock is held. Without it the lazy query would read the
    /// records after the lock was released, when a worker could be adding to them.
    /// </summary>
    IEnumerable<string> EventNames() { lock (sink.Records) return sink.Records.Where(r => (string)r["kind"] == "event").Select(r => (string)r["name"]).ToList(); }

    /// <summary>
    /// The wait is 2 to the power of the failure count, capped at 64: five failures give 32
    /// seconds, six give 64, and seven give 64 rather than 128.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(8, 64f)]
    public void MediationBackOff(int failures, float seconds) => Assert.Equal(seconds, AdsManager.BackOffSeconds(failures));

    /// <summary>
    /// This one grows by 2 seconds a failure and stops at 6: three failures give 6, and a fourth
    /// gives 6 rather than 8.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 6f)]
    [InlineData(4, 6f)]
    public void SecondNetworkBackOff(int failures, float seconds) => Assert.Equal(seconds, AdsManagerAdmob.BackOffSeconds(failures));

    AdsManager NewManager() => new SceneObject("Ads").AddComponent<AdsManager>();

    /// <summary>Holds the network's worker inside the video until the test lets it go.</summary>
    sealed class HeldPresenter : IAdPresenter
    {
        /// <summary>
        /// Entered tells the test that the worker is inside the video, and Release lets it out. The
        /// wait on Release ends after 10 seconds, so a failed test does not hold the worker for
        /// good.
        /// </summary>
        public readonly ManualResetEventSlim Entered = new(), Release = new();
        /// <summary>
        /// Starts at -1, a value the test never sets as volume, so a video that was never shown
        /// cannot pass for one shown at full sound.
        /// </summary>
        public float VolumeWhenShown = -1f;
        public void Present(string network, float seconds, Action<bool> done)
        {
            VolumeWhenShown = AudioListener.volume;
            Entered.Set();
            Release.Wait(TimeSpan.FromSeconds(10));
            done(true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachNetworksOpeningReachesTheGameOnTheMainThread(bool mediation)
    {
        var presenter = new HeldPresenter();
        AdPresenter.Current = presenter;
        Settings.Override("ads.mediation.load_delay_seconds", "0");
        Settings.Override("ads.second.load_delay_seconds", "0");
        // With nothing to fill the mediation, the same ShowRewardVideo call has to fall through to
        // the second network, so both rows start from one entry point.
        if (!mediation) Settings.Override("ads.mediation.fill_rate", "0");
        var ads = NewManager();
        var admob = new SceneObject("Admob").AddComponent<AdsManagerAdmob>();
        WaitReal(host, () => mediation ? ads.Sdk.IsRewardedAdReady(AdsManager.RewardedAdUnitId) : admob.IsRewardedReady());
        int granted = 0;
        ads.ShowRewardVideo(() => granted++, "free_cash");
        Assert.True(presenter.Entered.Wait(TimeSpan.FromSeconds(10)));
        // The network's worker is inside the video: the game's sound is untouched until the main thread runs.
        Assert.Equal(1f, presenter.VolumeWhenShown);
        // The host has not stepped since the worker entered the video, so the volume is still 1.
        // The mute arrives with the next step, which shows that it runs on the main thread and not
        // on the worker.
        Assert.Equal(1f, AudioListener.volume);
        host.Step();
        Assert.Equal(0f, AudioListener.volume);
        presenter.Release.Set();
        WaitReal(host, () => granted > 0);
        // Half a second more, in which a second grant would show up.
        host.Step(30);
        Assert.Equal(1, granted);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void AMediationVideoClosedEarlyGrantsNothing()
    {
        var presenter = new InstantPresenter { WatchToEnd = false };
        AdPresenter.Current = presenter;
        Settings.Override("ads.mediation.load_delay_seconds", "0");
        var ads = NewManager();
        new SceneObject("Admob").AddComponent<AdsManagerAdmob>();
        WaitReal(host, () => ads.Sdk.IsRewardedAdReady(AdsManager.RewardedAdUnitId));
        int granted = 0;
        ads.ShowRewardVideo(() => granted++, "free_cash");
        // Either sign is enough to go on: the dismissed event, or a video that was opened with the
        // sound at full. The reward itself is ruled out by the 60 steps that follow, about one
        // second.
        WaitReal(host, () => EventNames().Contains("RewardedVideoAdDismissedEvent") || presenter.Count > 0 && AudioListener.volume == 1f, 3f);
        host.Step(60);                                  // well past the 0.3 s the reward would wait
        Assert.Equal(1, presenter.Count);
        Assert.Equal(0, granted);
        Assert.Equal(0, UserData.current.rewardAdsCount);
        Assert.DoesNotContain(sink.Records.ToList(), r => (string)r["name"] == "ad_status" && (string)r["params"]["status_result"] == "_succeed");
        Assert.Equal(1f, AudioListener.volume);
    }

    /// <summary>
    /// Three impressions of 0.004 each: the sum of 0.008 is only cached, and the third brings it to
    /// 0.012, which fires the event with the whole sum as its value. The cache then returns to 0,
    /// while Total_Revenue keeps the 0.012.
    /// </summary>
    [Fact]
    public void ThresholdRuleAccumulatesAndFires()
    {
        var ads = NewManager();
        var info = new AdInfo { AdUnitIdentifier = "u", NetworkName = "BrightReel", Revenue = 0.004 };
        ads.ImpressionSuccessEvent(info, "Rewarded_Video");
        ads.ImpressionSuccessEvent(info, "Rewarded_Video");
        Assert.DoesNotContain("ad_revenue_with_threshold", EventNames());
        Assert.Equal(0.008f, PlayerPrefs.GetFloat("TaichiTroasCache"), 5);
        ads.ImpressionSuccessEvent(info, "Rewarded_Video");
        var fired = sink.Records.Single(r => (string)r["name"] == "ad_revenue_with_threshold");
        Assert.Equal(0.012, (double)fired["params"]["value"], 4);
        Assert.Equal(0f, PlayerPrefs.GetFloat("TaichiTroasCache"));
        Assert.Equal(0.012f, PlayerPrefs.GetFloat("Total_Revenue"), 5);
    }

    [Fact]
    public void SingleImpressionAtThresholdFiresAtOnce()
    {
        // With an empty cache, 0.01 in one impression is already enough; nothing has to build up
        // first.
        NewManager().ImpressionSuccessEvent(new AdInfo { NetworkName = "X", Revenue = 0.01 }, "Rewarded_Video");
        Assert.Contains("ad_revenue_with_threshold", EventNames());
    }

    /// <summary>
    /// The names are told apart by case: "Google AdMob" counts as AdMob because it contains that
    /// spelling, while "admob" counts as another network and does send ad_impression. The
    /// paid_ad_impression event is sent in all four rows.
    /// </summary>
    [Theory]
    [InlineData("AdMob", false)]
    [InlineData("Google AdMob", false)]
    [InlineData("admob", true)]
    [InlineData("BrightReel", true)]
    public void AdImpressionOnlyForOtherNetworks(string network, bool expectAdImpression)
    {
        NewManager().ImpressionSuccessEvent(new AdInfo { NetworkName = network, Revenue = 0.001 }, "Rewarded_Video");
        Assert.Contains("paid_ad_impression", EventNames());
        Assert.Equal(expectAdImpression, EventNames().Contains("ad_impression"));
    }

    /// <summary>
    /// Ten steps are 0.17 seconds, too short for the reward; fifteen more make 0.42. The wait has
    /// to run from the reward event, since the steps after the hidden event are only 0.25 seconds.
    /// The second reward event must neither run the callback again nor raise the count.
    /// </summary>
    [Fact]
    public void RewardRunsOnceAfterPointThreeRealSeconds()
    {
        var ads = NewManager();
        int granted = 0;
        AdsManager.actionRewarded = () => granted++;
        AdsManager.rewardAdsPosition = "free_cash";
        AudioListener.volume = 0f;
        ads.RewardedOnAdReceivedRewardEvent("u", new AdReward(), new AdInfo());
        host.Step(10); // 0.17 s
        Assert.Equal(0, granted);
        ads.RewardedOnAdHiddenEvent("u", new AdInfo());
        host.Step(15);
        Assert.Equal(1, granted);
        ads.RewardedOnAdReceivedRewardEvent("u", new AdReward(), new AdInfo()); // a second reward event
        host.Step(30);
        Assert.Equal(1, granted);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1, UserData.current.rewardAdsCount);
        Assert.Contains("session1_rewardads_1", EventNames());
        Assert.Contains("day1_rewardads_1", EventNames());
    }

    /// <summary>
    /// The count rises in each row, but the events depend on more. A session event comes only in
    /// the last row, with 3 rewards before and session 1; ten rewards before, or session 2,
    /// suppress it. Day 2 sends no day event, and neither does day 1 once ten rewards came before.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 1, false)]
    [InlineData(3, 2, 2, false)]
    [InlineData(3, 1, 2, true)]
    public void RewardCountersEvents(int countBefore, int session, int day, bool sessionEvent)
    {
        var ads = NewManager();
        UserData.current.rewardAdsCount = countBefore;
        UserData.current.session = session;
        UserData.current.dayActive = day;
        AdsManager.actionRewarded = () => { };
        ads.RewardedOnAdReceivedRewardEvent("u", new AdReward(), new AdInfo());
        host.Step(30);
        Assert.Equal(countBefore + 1, UserData.current.rewardAdsCount);
        Assert.Equal(sessionEvent, EventNames().Any(n => n.StartsWith("session")));
        Assert.DoesNotContain(EventNames(), n => n.StartsWith("day2") || (countBefore >= 10 && n.StartsWith("day")));
    }

    /// <summary>
    /// Steps the game so that queued results are handled, and sleeps so that the networks' threads
    /// get on. At the deadline it returns without failing, so the caller must assert what it waited
    /// for.
    /// </summary>
    static void WaitReal(HeadlessHost host, Func<bool> done, float seconds = 10f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(2); }
    }

    [Fact]
    public void WatchedVideoThroughMediationGrantsOnce()
    {
        var presenter = new InstantPresenter();
        AdPresenter.Current = presenter;
        Settings.Override("ads.mediation.load_delay_seconds", "0");
        var ads = NewManager();
        new SceneObject("Admob").AddComponent<AdsManagerAdmob>();
        WaitReal(host, () => ads.Sdk.IsRewardedAdReady(AdsManager.RewardedAdUnitId));
        int granted = 0;
        ads.ShowRewardVideo(() => granted++, "free_cash");
        WaitReal(host, () => granted > 0);
        host.Step(30);
        Assert.Equal(1, granted);
        // Both networks are present, so a count of 1 also shows that the second did not play a
        // video of its own.
        Assert.Equal(1, presenter.Count);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Contains("paid_ad_impression", EventNames());
    }

    [Fact]
    public void NothingLoadedAnywhereToastsOnceAndGrantsNothing()
    {
        Settings.Override("ads.mediation.fill_rate", "0");
        Settings.Override("ads.second.fill_rate", "0");
        var toasts = new List<string>();
        // The event is static, so the handler is taken off in the finally block; otherwise toasts
        // of later tests would still be added to this list.
        ToastMessage.Shown += toasts.Add;
        try
        {
            var ads = NewManager();
            new SceneObject("Admob").AddComponent<AdsManagerAdmob>();
            host.Step(5);
            int granted = 0;
            ads.ShowRewardVideo(() => granted++, "free_cash");
            host.Step(30);
            Assert.Equal(0, granted);
            // Neither network has a video, yet the player is told only once. The last status
            // carries the _admob suffix, so the request did reach the second network before it
            // failed.
            Assert.Equal(new[] { "No internet connection!" }, toasts);
            var status = sink.Records.Last(r => (string)r["name"] == "ad_status");
            Assert.Equal("free_cash_admob", (string)status["params"]["status_Ad_position"]);
            Assert.Equal("_fail", (string)status["params"]["status_result"]);
        }
        finally { ToastMessage.Shown -= toasts.Add; }
    }

    /// <summary>
    /// On this network _succeed does not mean that a reward was earned: the status is sent although
    /// the callback never runs. The mediation differs, as a video closed early there sends no
    /// _succeed at all.
    /// </summary>
    [Fact]
    public void SecondNetworkClosedEarlySendsSuccessButNoReward()
    {
        var presenter = new InstantPresenter { WatchToEnd = false };
        AdPresenter.Current = presenter;
        Settings.Override("ads.second.load_delay_seconds", "0");
        var admob = new SceneObject("Admob").AddComponent<AdsManagerAdmob>();
        WaitReal(host, admob.IsRewardedReady);
        int granted = 0;
        admob.ShowRewardedAd(() => granted++, "x2_complete", null);
        WaitReal(host, () => EventNames().Contains("OnRewardedAdClosed_Admob"));
        // Two more steps for work queued along with the closed event, so that a late reward or a
        // sound left off would be noticed.
        host.Step(2);
        Assert.Equal(0, granted);
        var status = sink.Records.Last(r => (string)r["name"] == "ad_status");
        Assert.Equal("_succeed", (string)status["params"]["status_result"]);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void SecondNetworkPaidEventAddsRevenue()
    {
        var admob = new SceneObject("Admob").AddComponent<AdsManagerAdmob>();
        // The network states its value in millionths: 2500 becomes 0.0025, added both to the
        // overall total and to the one for rewarded ads.
        admob.RewardedOnAdRevenuePaidEvent(new AdValue { Value = 2500 });
        host.Step();
        Assert.Equal(0.0025f, PlayerPrefs.GetFloat("Total_Revenue"), 6);
        Assert.Equal(0.0025f, PlayerPrefs.GetFloat("Total_Revenue_RewardAd"), 6);
        Assert.Contains("rev_reward_ad", EventNames());
    }

    [Fact]
    public void KeysHaveTheirShapes()
    {
        Assert.True(AdKeys.IsSdkKey(AdKeys.MaxSdkKey));
        Assert.True(AdKeys.IsMediationUnit(AdKeys.RewardedAdUnitId));
        Assert.True(AdKeys.IsSecondUnit(AdKeys.SecondRewardedUnitId));
        // A string of another shape must be refused, so the checks above cannot pass merely
        // because the test accepts everything.
        Assert.False(AdKeys.IsMediationUnit("3FA9C1E07B2D4856"));
    }
}
