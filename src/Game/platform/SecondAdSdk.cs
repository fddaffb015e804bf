/*
 * Imitates an ad network whose ads are objects: SecondAdSdk holds the settings, the random source
 * and the load count, while each SecondNetworkRewardedAd tracks its own loaded and destroyed
 * state. An ad goes from LoadAd to Show, and a show uses up the load, so the object must load
 * again before the next one. Outcomes arrive as events through SdkThread, which also serves
 * MediationAdSdk.
 */
using Splinerush.Engine;

namespace Splinerush.Game.Platform;

public enum PrecisionType { Unknown, Estimated, PublisherProvided, Precise }

/// <summary>A paid event's value in micro-units of US dollars.</summary>
public sealed class AdValue
{
    public long Value;
    public PrecisionType Precision = PrecisionType.Precise;
    public string CurrencyCode = "USD";
}

public sealed class AdError { public int Code; public string Message; }
public sealed class AdRequest { }

/// <summary>One rewarded ad of the simulated second network. Events arrive on worker threads.</summary>
public sealed class SecondNetworkRewardedAd
{
    readonly SecondAdSdk sdk;
    public readonly string AdUnitId;
    /// <summary>
    /// Volatile because load callbacks on worker threads and the caller's own thread both use these
    /// flags.
    /// </summary>
    volatile bool loaded, destroyed;

    internal SecondNetworkRewardedAd(SecondAdSdk sdk, string unit) { this.sdk = sdk; AdUnitId = unit; }

    public event Action OnAdLoaded;
    public event Action<AdError> OnAdFailedToLoad;
    public event Action OnAdOpening;
    public event Action<AdError> OnAdFailedToShow;
    public event Action<AdReward> OnUserEarnedReward;
    public event Action OnAdClosed;
    public event Action<AdValue> OnPaidEvent;

    public bool IsLoaded() => loaded && !destroyed;

    public void LoadAd(AdRequest request)
    {
        SecondAdSdk.Later(sdk.Config.LoadDelaySeconds, () =>
        {
            // An ad destroyed during the load delay raises neither the loaded nor the failed
            // event.
            if (destroyed) return;
            // The flag is set before the event, so a handler may call Show at once.
            if (sdk.TryFill()) { loaded = true; OnAdLoaded?.Invoke(); }
            else OnAdFailedToLoad?.Invoke(new AdError { Code = 3, Message = "No fill" });
        });
    }

    public void Show()
    {
        if (!IsLoaded()) { SecondAdSdk.Later(0f, () => OnAdFailedToShow?.Invoke(new AdError { Code = 1, Message = "Not loaded" })); return; }
        // Cleared before the display draw, so a failed display costs the load too.
        loaded = false;
        if (sdk.DisplayFails()) { SecondAdSdk.Later(0f, () => OnAdFailedToShow?.Invoke(new AdError { Code = 2, Message = "Display failed" })); return; }
        SecondAdSdk.Later(0f, () =>
        {
            OnAdOpening?.Invoke();
            // Converts dollars to micro-units: 0.0125 becomes 12500. Rounding keeps a product just
            // under a whole number from losing a unit in the cast.
            OnPaidEvent?.Invoke(new AdValue { Value = (long)Math.Round(sdk.Config.RevenuePerImpression * 1_000_000d) });
            AdPresenter.Show("AdMob", sdk.Config.VideoSeconds, watched =>
            {
                if (watched) OnUserEarnedReward?.Invoke(new AdReward());
                OnAdClosed?.Invoke();
            });
        });
    }

    /// <summary>
    /// Blocks later shows and mutes pending loads; a show already queued still raises its events.
    /// </summary>
    public void Destroy() { destroyed = true; loaded = false; }
}

/// <summary>The simulated second ad network.</summary>
public sealed class SecondAdSdk
{
    public readonly AdNetworkSettings Config = new("ads.second.");
    readonly Random random;
    readonly object gate = new();
    int loadsTried;

    public SecondAdSdk(int seed = 0) { random = seed == 0 ? new Random() : new Random(seed); }

    public void Initialize(Action onComplete) => Later(0.1f, onComplete);

    public SecondNetworkRewardedAd CreateRewardedAd(string unitId)
    {
        // A badly shaped id only logs a warning; the ad is still created.
        if (!AdKeys.IsSecondUnit(unitId)) Log.Warning("Second ad network: unit id has the wrong shape.");
        return new SecondNetworkRewardedAd(this, unitId);
    }

    internal bool TryFill()
    {
        // The counter and Random are shared by the ads of this SDK, whose loads finish on worker
        // threads, and Random is not thread-safe; hence the lock.
        lock (gate) { loadsTried++; return loadsTried > Config.LoadFailures && random.NextDouble() < Config.FillRate; }
    }

    internal bool DisplayFails() { lock (gate) return random.NextDouble() < Config.DisplayFailRate; }

    internal static void Later(float seconds, Action a) => SdkThread.Later(seconds, a);
}

/// <summary>Where the simulated SDKs raise their events: a worker thread, after a delay, as real SDKs do.</summary>
internal static class SdkThread
{
    /// <summary>
    /// Even at zero delay the action is queued to the thread pool, not run inside the call.
    /// Negative delays are raised to zero. An exception is logged here because nobody awaits the
    /// task, and it ends that action: a throwing OnAdOpening handler means no paid event and no
    /// video.
    /// </summary>
    public static void Later(float seconds, Action a)
        => _ = Task.Delay(TimeSpan.FromSeconds(Math.Max(0f, seconds))).ContinueWith(_ =>
        {
            try { a?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        }, TaskScheduler.Default);
}
