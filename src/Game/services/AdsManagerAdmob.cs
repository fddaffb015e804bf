/*
 * Holds a single ad object and replaces it after each show or failure. OnEnable initializes the
 * SDK once and loads the first ad; from there the ad's own events keep the cycle going, with an
 * immediate reload after a close or a failed show and a delayed one after a failed load.
 * ShowRewardedAd keeps the caller's two actions in fields, and OnUserEarnedReward or
 * OnRewardedAdFailedToShow takes its action out and runs it. AdsManager calls in here when its own
 * ad isn't ready, and both add to the same revenue totals in PlayerPrefs.
 */
using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;
using Splinerush.Game.Support;

namespace Splinerush.Game.Services;

/// <summary>
/// The second source of rewarded videos: keeps one ad of its network loaded, shows it when the mediation
/// network has none, and toasts "No internet connection!" when it has nothing either.
/// </summary>
public class AdsManagerAdmob : SceneSingleton<AdsManagerAdmob>
{
    public string ad_id_rewarded = AdKeys.SecondRewardedUnitId;
    public SecondNetworkRewardedAd rewardedAd;
    /// <summary>
    /// Both actions belong to the latest show. Each is set to null before it is called, so a
    /// repeated event can't run it again.
    /// </summary>
    public Action RewardedAd_SucceededAction;
    public Action RewardedAd_FailedAction;
    public int rewardedRetryAttempt;
    /// <summary>
    /// Raised by OnUserEarnedReward after the payout; the paid event doesn't raise it.
    /// </summary>
    public Action OnRewardedAdRecordImpression;
    public static string rewardAdsPosition { get; set; }
    public bool isAdShowing;

    public SecondAdSdk Sdk = new();
    bool sdkStarted;

    protected internal override void OnEnable()
    {
        // Enabling the component again must not initialize the SDK or start another load.
        if (sdkStarted) return;
        sdkStarted = true;
        MainThread.Attach();
        Sdk.Initialize(() => MainThread.Post(() =>
        {
            Log.Info("Admob SDK initialized");
            LoadRewardedAd();
        }));
    }

    /// <summary>Delay before the next load after <paramref name="failures"/> consecutive failures: 2, 4, 6, 6, ...</summary>
    public static float BackOffSeconds(int failures) => Math.Clamp(MathF.Pow(2f, failures), 1f, 6f);

    /// <summary>
    /// Drops the current ad, even a loaded one, and starts a fresh load, so calling it while an ad
    /// is ready throws that ad away.
    /// </summary>
    public void LoadRewardedAd()
    {
        if (rewardedAd != null) { rewardedAd.Destroy(); rewardedAd = null; }
        var ad = Sdk.CreateRewardedAd(ad_id_rewarded);
        rewardedAd = ad;
        // Handlers go on before LoadAd so that no result is missed. They belong to the new ad
        // object, so a reload doesn't stack them.
        ad.OnAdLoaded += () => MainThread.Post(OnRewardedAdLoaded);
        ad.OnAdFailedToLoad += e => MainThread.Post(() => OnRewardedAdFailedToLoad(e));
        ad.OnAdOpening += () => MainThread.Post(OnRewardedAdOpening);
        ad.OnAdFailedToShow += e => MainThread.Post(() => OnRewardedAdFailedToShow(e));
        ad.OnUserEarnedReward += r => MainThread.Post(() => OnUserEarnedReward(r));
        ad.OnAdClosed += () => MainThread.Post(OnRewardedAdClosed);
        // Not wrapped like the others, because this handler posts its own work to the main thread.
        ad.OnPaidEvent += RewardedOnAdRevenuePaidEvent;
        ad.LoadAd(new AdRequest());
    }

    public void LoadRewardedAdDelay(float delay) => StartRoutine(LoadAfter(delay));

    IEnumerator LoadAfter(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        LoadRewardedAd();
    }

    public bool IsRewardedReady() => rewardedAd != null && rewardedAd.IsLoaded();

    public void ShowRewardedAd(Action SucceededAction, string position, Action FailedAction)
    {
        Log.Info("Call Show Ads Reward Admob");
        // Set even when no ad can be shown, since the failure report below uses it too. The suffix
        // sets these reports apart from those of AdsManager for the same position.
        rewardAdsPosition = position + "_admob";
        if (rewardedAd != null && rewardedAd.IsLoaded())
        {
            // Stored before Show, so events raised by the show find the actions of this request.
            RewardedAd_SucceededAction = SucceededAction;
            RewardedAd_FailedAction = FailedAction;
            rewardedAd.Show();
            isAdShowing = true;
            if (GameManager.Instance != null) GameManager.Instance.show_ads = true;
            Log.Info("Show Ads Reward Admob");
            return;
        }
        // Nothing was shown, so the passed action is called directly and the stored ones stay
        // untouched.
        FailedAction?.Invoke();
        ShowMessage(Strings.Get(StringKey.NoInternet));
        // The connection state only picks the event name and the reported status; the toast is out
        // by then.
        bool online = CheckInternet();
        GameEventLog(online ? "RewardedVideoAdNotReady_InternetReady" : "RewardedVideoAdNotReady_InternetNotReady");
        Tracker.LogEvent(new Feature_AD_STATUS
        {
            action_name = Feature_AD_STATUS.ACTION_NAME._ads_reward, status_Ad_position = rewardAdsPosition,
            status_result = Feature_AD_STATUS.STATUS_RESULT._fail,
            status_internet = online ? Feature_AD_STATUS.STATUS_INTERNET._yes : Feature_AD_STATUS.STATUS_INTERNET._no,
        });
        GameEventLog("RewardedVideoAdNotReady");
        LogEventFirebase("RewardedVideoAdNotReady_Admob");
    }

    public void ShowMessage(string msg) => ToastMessage.Show(msg);
    public bool CheckInternet() => Application.internetReachable;
    /// <summary>
    /// Goes straight to the Tracker, so unlike GameEventLog it doesn't depend on a GameManager.
    /// </summary>
    public void LogEventFirebase(string eventName) => Tracker.LogEventDirect(eventName);

    internal void OnRewardedAdLoaded()
    {
        // A success ends the run of failures, so the next failed load waits 2 seconds again.
        rewardedRetryAttempt = 0;
        LogEventFirebase("OnRewardedAdLoaded_Admob");
    }

    internal void OnRewardedAdFailedToLoad(AdError error)
    {
        // Counted before the delay is worked out: the first failure waits 2 s, the second 4 s, and
        // from the third on 2^3 = 8 or more is clamped to 6 s.
        rewardedRetryAttempt++;
        LoadRewardedAdDelay(BackOffSeconds(rewardedRetryAttempt));
        LogEventFirebase("OnRewardedAdFailedToLoad_Admob");
    }

    internal void OnRewardedAdOpening() => AudioListener.volume = 0f;

    internal void OnRewardedAdFailedToShow(AdError error)
    {
        // The failed ad is still in rewardedAd here, so LoadRewardedAd destroys it before making
        // the new one.
        LoadRewardedAd();
        var failed = RewardedAd_FailedAction;
        // Cleared before the call, so if the action itself asks for another ad, the action stored
        // by that request isn't wiped.
        RewardedAd_FailedAction = null;
        failed?.Invoke();
        AudioListener.volume = 1f;
        Tracker.LogEvent(new Feature_AD_STATUS
        {
            action_name = Feature_AD_STATUS.ACTION_NAME._ads_reward, status_Ad_position = rewardAdsPosition,
            status_result = Feature_AD_STATUS.STATUS_RESULT._fail, status_internet = Feature_AD_STATUS.STATUS_INTERNET._yes,
        });
        GameEventLog("RewardedVideoAdShowFailedEvent");
        LogEventFirebase("OnRewardedAdFailedToShow_Admob");
    }

    /// <summary>
    /// Pays at once, without the 0.3 s wait of AdsManager, and leaves the user's rewardAdsCount
    /// alone. A save is requested only if an action ran; a second event finds null and pays
    /// nothing.
    /// </summary>
    internal void OnUserEarnedReward(AdReward reward)
    {
        var done = RewardedAd_SucceededAction;
        RewardedAd_SucceededAction = null;
        done?.Invoke();
        if (done != null) ProgressSaver.Request();
        OnRewardedAdRecordImpression?.Invoke();
        LogEventFirebase("OnUserEarnedReward");
    }

    internal void OnRewardedAdClosed()
    {
        // Nulled first, so LoadRewardedAd goes straight to a new ad and doesn't call Destroy on
        // the closed one.
        rewardedAd = null;
        LoadRewardedAd();
        AudioListener.volume = 1f;
        LogEventFirebase("OnRewardedAdClosed_Admob");
        Tracker.LogEvent(new Feature_AD_STATUS
        {
            action_name = Feature_AD_STATUS.ACTION_NAME._ads_reward, status_Ad_position = rewardAdsPosition,
            status_result = Feature_AD_STATUS.STATUS_RESULT._succeed, status_internet = Feature_AD_STATUS.STATUS_INTERNET.NONE,
        });
        GameEventLog("RewardedVideoAdRewardedEvent");
    }

    internal void RewardedOnAdRevenuePaidEvent(AdValue value)
    {
        // The paid event may arrive on a worker thread; its work touches main-thread state.
        MainThread.Post(() =>
        {
            // Can run ahead of the null test because it makes its own.
            ImpressionSuccessEvent(value, "Rewarded_Video", ad_id_rewarded);
            if (value == null) return;
            // Value counts millionths of the currency unit: 12,500 becomes 0.0125. The total below
            // is kept by this manager alone, on top of the shared Total_Revenue.
            float amount = value.Value / 1_000_000f;
            PlayerPrefs.SetFloat("Total_Revenue_RewardAd", PlayerPrefs.GetFloat("Total_Revenue_RewardAd", 0f) + amount);
            Tracker.Service?.LogEvent("rev_reward_ad", new KeyValuePair<string, object>[]
            {
                new("ad_platform", "admob"), new("ad_format", "Rewarded_Video"), new("currency", "usd"),
                new("value", (double)amount), new("precision", value.Precision.ToString()), new("ad_unit_name", ad_id_rewarded),
            });
        });
    }

    /// <summary>
    /// Works on PlayerPrefs, so it belongs on the main thread, where the paid handler calls it. It
    /// sends no ad_impression, just as AdsManager leaves that event out for the names in
    /// Network_Admob.
    /// </summary>
    public void ImpressionSuccessEvent(AdValue adInfo, string placement, string ad_unit_id)
    {
        if (adInfo == null) return;
        double revenue = adInfo.Value / 1_000_000d;
        PlayerPrefs.SetFloat("Total_Revenue", PlayerPrefs.GetFloat("Total_Revenue", 0f) + (float)revenue);
        // The same pool AdsManager fills, so either can take it over the threshold: 0.04 from
        // there and 0.02 from here pass a threshold of 0.05, and the event sent here carries the
        // joint 0.06. Changing the key or the rule in one class only would split the sums.
        float cache = PlayerPrefs.GetFloat("TaichiTroasCache", 0f) + (float)revenue;
        if (RemoteConfigControl.taichi_Threshold <= cache)
        {
            Tracker.Service?.LogEvent("ad_revenue_with_threshold", new KeyValuePair<string, object>[] { new("ad_platform", "admob"), new("currency", "usd"), new("value", (double)cache) });
            cache = 0f;
        }
        // Written on both paths: the grown pool while below the threshold, 0 after a report.
        PlayerPrefs.SetFloat("TaichiTroasCache", cache);
        Tracker.Service?.LogEvent("paid_ad_impression", new KeyValuePair<string, object>[]
        {
            new("currency", "usd"), new("value", revenue), new("ad_platform", "admob"), new("ad_format", placement),
            new("precision", adInfo.Precision.ToString()), new("ad_unit_name", ad_unit_id),
        });
        Attribution.TrackAdRevenue(new AdRevenueRecord { source = "admob_sdk", revenue = revenue, currency = "usd", adUnit = ad_unit_id, placement = placement });
        Log.Info("Ads revenue admob : " + revenue);
        Log.Info("Ads Success revenue admob : " + revenue);
    }

    static void GameEventLog(string name) => GameManager.Instance?.LogEventFirebase(name);
}
