/*
 * Imitates a rewarded-ad network in memory, from SDK key to closed video. The key must be set
 * before initialisation; once that completes, a load either stores an AdInfo under its ad unit or
 * fails, and a show takes that entry out and plays a video through AdPresenter. Callers learn the
 * results from events, which Later raises after a delay and not within the call. Callers and
 * worker threads share the table of ready ads.
 */
using Splinerush.Engine;

namespace Splinerush.Game.Platform;

/// <summary>What the mediation network tells about an ad.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier;
    public string NetworkName;
    public string Placement;
    public double Revenue;
}

public sealed class ErrorInfo
{
    public int Code;
    public string Message;
}

public sealed class AdReward { public string Label = "coins"; public int Amount = 1; }

/// <summary>
/// A simulated ad-mediation network. Its events are raised on worker threads, as a real SDK's are;
/// the game brings them back to the main thread.
/// </summary>
public sealed class MediationAdSdk
{
    public readonly AdNetworkSettings Config = new("ads.mediation.");
    string sdkKey;
    /// <summary>
    /// Volatile because a worker thread sets it while callers poll it through IsInitialized.
    /// </summary>
    volatile bool initialized;
    readonly object gate = new();
    readonly Dictionary<string, AdInfo> ready = new();
    int loadsTried;
    int networkTurn;
    readonly Random random;

    /// <summary>
    /// Seed 0 gives an unseeded generator; another seed makes the sequence of draws repeatable.
    /// </summary>
    public MediationAdSdk(int seed = 0) { random = seed == 0 ? new Random() : new Random(seed); }

    public event Action OnSdkInitializedEvent;
    public event Action<string, AdInfo> OnAdLoadedEvent;
    public event Action<string, ErrorInfo> OnAdLoadFailedEvent;
    public event Action<string, AdInfo> OnAdDisplayedEvent;
    public event Action<string, ErrorInfo, AdInfo> OnAdDisplayFailedEvent;
#pragma warning disable CS0067 // part of the network's surface; the simulated video takes no clicks
    public event Action<string, AdInfo> OnAdClickedEvent;
#pragma warning restore CS0067
    public event Action<string, AdInfo> OnAdHiddenEvent;
    public event Action<string, AdReward, AdInfo> OnAdReceivedRewardEvent;
    public event Action<string, AdInfo> OnAdRevenuePaidEvent;

    public void SetSdkKey(string key) => sdkKey = key;
    public bool IsInitialized() => initialized;

    public void InitializeSdk()
    {
        if (!AdKeys.IsSdkKey(sdkKey)) { Log.Warning("Mediation SDK: bad SDK key; not initialised."); return; }
        // The flag is set before the event, so a handler can call LoadRewardedAd straight away.
        Later(0.1f, () => { initialized = true; OnSdkInitializedEvent?.Invoke(); });
    }

    public bool IsRewardedAdReady(string adUnit) { lock (gate) return initialized && ready.ContainsKey(adUnit); }

    public void LoadRewardedAd(string adUnit)
    {
        // A call made too early ends silently: neither the loaded nor the failed event follows.
        if (!initialized) return;
        Later(Config.LoadDelaySeconds, () =>
        {
            bool fill;
            lock (gate)
            {
                loadsTried++;
                // With LoadFailures at 2, the first two loads fail without a random draw; from the
                // third on, FillRate is the chance of success. The count runs across ad units.
                fill = loadsTried > Config.LoadFailures && random.NextDouble() < Config.FillRate;
                if (fill)
                {
                    var nets = Config.Networks;
                    // Networks take turns by fill: with two of them, turns 0, 1, 2 pick indexes 0,
                    // 1, 0. Another fill for the same unit replaces the waiting ad.
                    ready[adUnit] = new AdInfo
                    {
                        AdUnitIdentifier = adUnit,
                        NetworkName = nets.Length == 0 ? "BrightReel" : nets[networkTurn++ % nets.Length],
                        Revenue = Config.RevenuePerImpression,
                    };
                }
            }
            if (fill) OnAdLoadedEvent?.Invoke(adUnit, ready[adUnit]);
            else OnAdLoadFailedEvent?.Invoke(adUnit, new ErrorInfo { Code = 204, Message = "No fill" });
        });
    }

    public void ShowRewardedAd(string adUnit)
    {
        AdInfo info;
        // The ad is taken out before the display draw, so a fill is good for one attempt and a
        // failed display also needs a new load.
        lock (gate) { ready.Remove(adUnit, out info); }
        if (info == null) { Later(0f, () => OnAdDisplayFailedEvent?.Invoke(adUnit, new ErrorInfo { Code = -1, Message = "Not ready" }, new AdInfo { AdUnitIdentifier = adUnit })); return; }
        if (random.NextDouble() < Config.DisplayFailRate) { Later(0f, () => OnAdDisplayFailedEvent?.Invoke(adUnit, new ErrorInfo { Code = -2, Message = "Display failed" }, info)); return; }
        Later(0f, () =>
        {
            OnAdDisplayedEvent?.Invoke(adUnit, info);
            OnAdRevenuePaidEvent?.Invoke(adUnit, info);
            AdPresenter.Show(info.NetworkName, Config.VideoSeconds, watched =>
            {
                // The reward comes before the hidden event; a video not watched raises the hidden
                // event alone.
                if (watched) OnAdReceivedRewardEvent?.Invoke(adUnit, new AdReward(), info);
                OnAdHiddenEvent?.Invoke(adUnit, info);
            });
        });
    }

    static void Later(float seconds, Action a) => SdkThread.Later(seconds, a);
}
