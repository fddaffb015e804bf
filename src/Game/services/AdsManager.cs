/*
 * Runs rewarded ads through the mediation SDK, from start-up to payout. OnEnable starts the SDK,
 * its initialized event leads to InitializeRewardedAds, and that hooks up the ad events and asks
 * for the first load. From then on the events drive the cycle: a failed load, a display, a failed
 * display and a close each schedule the next load. ShowRewardVideo stores the caller's action in
 * the static actionRewarded, and WaitRewarded runs it after the reward event. With no ad ready the
 * request goes to AdsManagerAdmob, which keeps its own callbacks but adds to the same stored
 * revenue totals.
 */
using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;

namespace Splinerush.Game.Services;

/// <summary>
/// The one entry point for rewarded videos. Keeps one mediation ad loaded (back-off on failures),
/// grants a reward only when the network confirms it, and hands requests to the second network when
/// nothing is ready. Every paid impression is reported under the shared revenue rule.
/// </summary>
public class AdsManager : Component
{
    public static AdsManager instance { get; set; }
    public WaitForSecondsRealtime waitRewarded;
    /// <summary>
    /// The payout owed for the ad on show. WaitRewarded clears it after running it, so a later
    /// reward event without a new request finds null and pays nothing.
    /// </summary>
    public static Action actionRewarded { get; set; }
    public static string rewardAdsPosition { get; set; }
    public static string MaxSdkKey => AdKeys.MaxSdkKey;
    public static string RewardedAdUnitId => AdKeys.RewardedAdUnitId;
    public int rewardedRetryAttempt;
    /// <summary>
    /// Compared with AdInfo.NetworkName by exact match, case included, so another spelling of the
    /// network only counts once it is listed here.
    /// </summary>
    public string[] Network_Admob = { "Google AdMob", "Google AdMob Native", "AdMob Native", "AdMob" };

    /// <summary>The mediation network this manager talks to.</summary>
    public MediationAdSdk Sdk = new();
    bool firstActivation = true;

    protected internal override void Awake()
    {
        // The first live instance stays and survives scene changes; a later copy destroys its
        // whole game object. The Alive test lets a new manager take over when the static still
        // refers to a destroyed one.
        if (instance == null || !instance.Alive()) instance = this;
        else if (instance != this) { SceneObject.Destroy(gameObject); return; }
        SceneObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void OnEnable()
    {
        // Re-enabling must not subscribe again, and a duplicate must not start the SDK a second
        // time, so only the first activation of the chosen instance goes on.
        if (!firstActivation || instance != this) return;
        firstActivation = false;
        MainThread.Attach();
        waitRewarded = new WaitForSecondsRealtime(0.3f);
        // Subscribed before InitializeSdk, so the event can't be raised while nobody listens.
        Sdk.OnSdkInitializedEvent += () => MainThread.Post(InitializeRewardedAds);
        Sdk.SetSdkKey(MaxSdkKey);
        Sdk.InitializeSdk();
    }

    /// <summary>
    /// Must run once per SDK object: another call would add the handlers again, and one reward
    /// event would then start WaitRewarded twice. Each event is posted through MainThread because
    /// the handlers touch audio, routines and PlayerPrefs.
    /// </summary>
    public void InitializeRewardedAds()
    {
        Sdk.OnAdLoadedEvent += (u, i) => MainThread.Post(() => RewardedOnAdLoadedEvent(u, i));
        Sdk.OnAdLoadFailedEvent += (u, e) => MainThread.Post(() => RewardedOnAdLoadFailedEvent(u, e));
        Sdk.OnAdDisplayedEvent += (u, i) => MainThread.Post(() => RewardedOnAdDisplayedEvent(u, i));
        Sdk.OnAdDisplayFailedEvent += (u, e, i) => MainThread.Post(() => RewardedOnAdDisplayFailedEvent(u, e, i));
        Sdk.OnAdClickedEvent += (u, i) => MainThread.Post(() => RewardedOnAdClickedEvent(u, i));
        Sdk.OnAdHiddenEvent += (u, i) => MainThread.Post(() => RewardedOnAdHiddenEvent(u, i));
        Sdk.OnAdReceivedRewardEvent += (u, r, i) => MainThread.Post(() => RewardedOnAdReceivedRewardEvent(u, r, i));
        Sdk.OnAdRevenuePaidEvent += (u, i) => MainThread.Post(() => RewardedOnAdRevenuePaidEvent(u, i));
        Invoke(LoadRewardedAd, 1f);
    }

    public void LoadRewardedAd()
    {
        // Before the SDK is initialized the call does nothing and schedules no retry.
        if (Sdk.IsInitialized()) Sdk.LoadRewardedAd(RewardedAdUnitId);
    }

    /// <summary>Delay before the next load after <paramref name="failures"/> consecutive failures.</summary>
    public static float BackOffSeconds(int failures) => MathF.Pow(2f, Math.Min(6, failures));

    public void ShowRewardVideo(Action actionDone, string position)
    {
        rewardAdsPosition = position;
        if (!Sdk.IsRewardedAdReady(RewardedAdUnitId))
        {
            // The null is the failure action: the caller isn't told when the second network has no
            // ad either, and the player sees only its toast.
            AdsManagerAdmob.Instance.ShowRewardedAd(actionDone, position, null);
            return;
        }
        // Set before the show call, so the reward event finds the action of this request.
        actionRewarded = actionDone;
        Sdk.ShowRewardedAd(RewardedAdUnitId);
        if (GameManager.Instance != null) GameManager.Instance.show_ads = true;
    }

    public void ShowMessage(string msg) => ToastMessage.Show(msg);

    public bool CheckInternet() => Application.internetReachable;

    internal void RewardedOnAdLoadedEvent(string adUnitId, AdInfo adInfo) => rewardedRetryAttempt = 0;

    internal void RewardedOnAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo)
    {
        // Counted before the delay is worked out, so failures in a row wait 2, 4, 8, 16, 32 and 64
        // seconds; from the seventh on the exponent stays at 6 and the wait at 64.
        rewardedRetryAttempt++;
        Invoke(LoadRewardedAd, BackOffSeconds(rewardedRetryAttempt));
    }

    /// <summary>
    /// Mutes the game while the ad plays; the close, a failed display or the end of WaitRewarded
    /// brings the volume back. The next load is already requested one second into the show.
    /// </summary>
    internal void RewardedOnAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        AudioListener.volume = 0f;
        Invoke(LoadRewardedAd, 1f);
        GameEventLog("RewardedVideoAdDisplayedEvent");
    }

    internal void RewardedOnAdDisplayFailedEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        Invoke(LoadRewardedAd, 1f);
        AudioListener.volume = 1f;
        Tracker.LogEvent(new Feature_AD_STATUS
        {
            action_name = Feature_AD_STATUS.ACTION_NAME._ads_reward, status_Ad_position = rewardAdsPosition,
            status_result = Feature_AD_STATUS.STATUS_RESULT._fail, status_internet = Feature_AD_STATUS.STATUS_INTERNET._yes,
        });
        GameEventLog("RewardedVideoAdShowFailedEvent");
    }

    internal void RewardedOnAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    /// <summary>
    /// Closing pays nothing by itself: the payout hangs on the separate reward event.
    /// </summary>
    internal void RewardedOnAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        Invoke(LoadRewardedAd, 1f);
        AudioListener.volume = 1f;
        GameEventLog("RewardedVideoAdDismissedEvent");
    }

    internal void RewardedOnAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        // The SDK's reward amount isn't read; what the player gets is decided by the stored
        // action.
        StartRoutine(WaitRewarded());
        GameEventLog("RewardedVideoAdRewardedEvent");
        GameEventLog("RewardedVideoAdRewardedEvent_" + rewardAdsPosition);
    }

    internal void RewardedOnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => ImpressionSuccessEvent(adInfo, "Rewarded_Video");

    /// <summary>
    /// Waits 0.3 s of real time, then pays out if an action is stored. The volume is restored
    /// either way.
    /// </summary>
    public IEnumerator WaitRewarded()
    {
        yield return waitRewarded;
        if (actionRewarded != null)
        {
            var done = actionRewarded;
            done();
            actionRewarded = null;
            // Requested after the action has run, so the save can take in what it granted.
            ProgressSaver.Request();
            Tracker.LogEvent(new Feature_AD_STATUS
            {
                action_name = Feature_AD_STATUS.ACTION_NAME._ads_reward, status_Ad_position = rewardAdsPosition,
                status_result = Feature_AD_STATUS.STATUS_RESULT._succeed, status_internet = Feature_AD_STATUS.STATUS_INTERNET.NONE,
            });
            var user = UserData.current;
            user.rewardAdsCount++;
            // These events stop after the tenth ad. The third ad, in session 1 and on active day
            // 1, sends both with (1, 3); the eleventh sends neither.
            if (user.rewardAdsCount <= 10)
            {
                if (user.session == 1) AppEventTracker.PushEvent_RewardedAds_Session(1, user.rewardAdsCount);
                if (user.dayActive == 1) AppEventTracker.PushEvent_RewardedAds_DayActive(1, user.rewardAdsCount);
            }
        }
        AudioListener.volume = 1f;
    }

    /// <summary>
    /// Books one paid impression: stored totals first, then analytics, then attribution. A null
    /// adInfo books nothing.
    /// </summary>
    public void ImpressionSuccessEvent(AdInfo adInfo, string ad_format)
    {
        if (adInfo == null) return;
        double revenue = adInfo.Revenue;
        PlayerPrefs.SetFloat("Total_Revenue", PlayerPrefs.GetFloat("Total_Revenue", 0f) + (float)revenue);
        float cache = PlayerPrefs.GetFloat("TaichiTroasCache", 0f) + (float)revenue;
        // Revenue is pooled until it reaches the threshold, then reported as one sum, with no
        // remainder carried over. Given a threshold of 0.05, a pool of 0.04 and a new 0.02 make
        // 0.06: the event carries 0.06 and the pool restarts at 0.
        if (RemoteConfigControl.taichi_Threshold <= cache)
        {
            Tracker.Service?.LogEvent("ad_revenue_with_threshold", new KeyValuePair<string, object>[] { new("currency", "usd"), new("value", (double)cache) });
            cache = 0f;
        }
        PlayerPrefs.SetFloat("TaichiTroasCache", cache);
        Tracker.Service?.LogEvent("paid_ad_impression", new KeyValuePair<string, object>[]
        {
            new("ad_platform", "Applovin"), new("ad_unit", adInfo.AdUnitIdentifier), new("ad_format", ad_format),
            new("ad_network", adInfo.NetworkName), new("currency", "usd"), new("value", revenue),
        });
        bool admob = false;
        foreach (var name in Network_Admob)
            if (adInfo.NetworkName == name) { Log.Info("ad_impression : admob"); admob = true; }
        // Only networks outside Network_Admob get ad_impression; paid_ad_impression above goes out
        // for both kinds.
        if (!admob)
        {
            Tracker.Service?.LogEvent("ad_impression", new KeyValuePair<string, object>[]
            {
                new("ad_unit", adInfo.AdUnitIdentifier), new("ad_format", ad_format), new("ad_network", adInfo.NetworkName),
                new("currency", "usd"), new("value", revenue),
            });
            Log.Info("ad_impression : non admob");
        }
        Attribution.TrackAdRevenue(new AdRevenueRecord
        {
            source = "applovin_max_sdk", revenue = revenue, currency = "USD",
            network = adInfo.NetworkName, adUnit = adInfo.AdUnitIdentifier, placement = adInfo.Placement,
        });
        Attribution.TrackNamed("ad_revenue", revenue, "USD");
    }

    /// <summary>
    /// Without a GameManager the event is dropped silently.
    /// </summary>
    static void GameEventLog(string name) => GameManager.Instance?.LogEventFirebase(name);
}
