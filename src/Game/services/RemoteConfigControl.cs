/*
 * Holds ad, level and prompt tuning values in static properties that outlive any one component and
 * passes them between the preferences cache, a remote service and the game. At start LoadCache
 * fills them. InitializeFirebase then offers those values to the service as defaults and starts a
 * fetch. The fetch outcome is posted to the main thread, where FetchComplete adopts the values
 * through RefrectProperties when the service reports success. That step checks each value,
 * rebuilds the rate levels and writes the cache for the next launch. InitializeFirebase should
 * therefore run after LoadCache, or the service gets the built-in defaults instead of the cached
 * values.
 */
using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Platform;
using Splinerush.Game.Support;

namespace Splinerush.Game.Services;

/// <summary>
/// The game's tunable values: built-in defaults, restored from the cache at every launch, replaced by a
/// successful fetch and cached again. Every consumer reads the static fields at the moment of use.
/// </summary>
public class RemoteConfigControl : SceneSingleton<RemoteConfigControl>
{
    /// <summary>
    /// Raised at the end of FetchComplete whatever the fetch status was, so a listener that needs
    /// fresh values must also look at isDataFetched.
    /// </summary>
    public Action OnFetchDone;
    /// <summary>
    /// Set once RefrectProperties has run through all keys. It stays true even if some of those
    /// values were refused, and a later failed fetch does not clear it.
    /// </summary>
    public bool isDataFetched;

    public static int interstitialAds_Interval { get; set; } = 30;
    public static int interstitialAds_MinLevel { get; set; } = 1;
    public static string iOS_BlockAds_Version { get; set; } = "";
    /// <summary>
    /// Level numbers separated by '|'. Consumers get the parsed form from rateLevels, so after
    /// changing this text call ParseRateLevelData.
    /// </summary>
    public static string levelRateData { get; set; } = "9|20|40";
    public static int userGet_Count { get; set; } = 70;
    public static int fullads_enable { get; set; } = 0;
    public static float taichi_Threshold { get; set; } = 0.01f;
    public static int time_showadsmenu { get; set; } = 20;
    public static int lv_adsmenu { get; set; } = 10;
    public static int lv_moregame { get; set; } = 100;
    public static int time_load_startads { get; set; } = 6;
    public static int level_gift { get; set; } = 30;
    /// <summary>
    /// Derived from levelRateData and empty until ParseRateLevelData runs. A failed parse assigns a
    /// new list, so read the property each time rather than holding on to the list.
    /// </summary>
    public static List<int> rateLevels { get; set; } = new();

    /// <summary>The remote-configuration service this component talks to.</summary>
    public RemoteConfigService Service { get; set; } = new();

    /// <summary>Back to the built-in defaults (a new launch in tests).</summary>
    public static void ResetToBuiltInDefaults()
    {
        // Touches the fields alone: the cache is left as it is, so a following LoadCache brings
        // cached values back. The rate levels stay empty until the next parse.
        interstitialAds_Interval = 30; interstitialAds_MinLevel = 1; iOS_BlockAds_Version = ""; levelRateData = "9|20|40";
        userGet_Count = 70; fullads_enable = 0; taichi_Threshold = 0.01f; time_showadsmenu = 20; lv_adsmenu = 10;
        lv_moregame = 100; time_load_startads = 6; level_gift = 30; rateLevels = new List<int>();
    }

    // Sane ranges: a value outside its range is refused and the last good one kept, so no remote value can
    // hold the loading screen for hours or wrap a counter.
    public const int MaxSeconds = 3600, MaxLevelNumber = 100_000, MaxStartWaitSeconds = 30, MaxTextLength = 1024;

    public void LoadCachedData() => LoadCache();

    /// <summary>Every field from the cache (defaults where it holds none or an unusable value), then the rate levels.</summary>
    public static void LoadCache()
    {
        interstitialAds_Interval = CachedInt("interstitialAds_Interval", 30, 0, MaxSeconds);
        interstitialAds_MinLevel = CachedInt("interstitialAds_MinLevel", 1, 0, MaxLevelNumber);
        // The cache and service key is iOS_BlockAds_Code, unlike the property's name. The same key
        // is used when loading, saving, fetching and handing over defaults, so it has to change in
        // all four places together.
        iOS_BlockAds_Version = CachedString("iOS_BlockAds_Code", "");
        levelRateData = CachedString("levelRateData", "9|20|40");
        userGet_Count = CachedInt("userGet_Count", 70, 0, 1_000_000);
        fullads_enable = CachedInt("fullads_enable", 1, 0, 1);
        taichi_Threshold = CachedFloat("taichi_Threshold", 0.01f, 0f, 100f);
        time_showadsmenu = CachedInt("time_showadsmenu", 20, 0, MaxSeconds);
        lv_adsmenu = CachedInt("lv_adsmenu", 10, 0, MaxLevelNumber);
        lv_moregame = CachedInt("lv_moregame", 100, 0, MaxLevelNumber);
        time_load_startads = CachedInt("time_load_startads", 6, 0, MaxStartWaitSeconds);
        level_gift = CachedInt("level_gift", 30, 0, MaxLevelNumber);
        // Has to come after levelRateData is loaded, since the list is built from that text.
        ParseRateLevelData();
    }

    /// <summary>
    /// An out-of-range value is replaced by the fallback, not clamped: a cached time_load_startads
    /// of 45 against 0 to 30 gives 6. Both bounds are allowed values.
    /// </summary>
    static int CachedInt(string key, int fallback, int min, int max)
    {
        // An absent key is normal on a first launch, so it returns the fallback without logging a
        // refusal.
        if (!PlayerPrefs.HasKey(key)) return fallback;
        int v = PlayerPrefs.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        ValueCheck.Refuse($"Cached remote value '{key}'", v.ToString(CultureInfo.InvariantCulture), "is outside " + ValueCheck.Range(min, max), "using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static float CachedFloat(string key, float fallback, float min, float max)
    {
        if (!PlayerPrefs.HasKey(key)) return fallback;
        float v = PlayerPrefs.GetFloat(key, fallback);
        // NaN and the infinities are refused here along with finite values outside the bounds.
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        ValueCheck.Refuse($"Cached remote value '{key}'", v.ToString(CultureInfo.InvariantCulture), "is outside " + ValueCheck.Range(min, max), "using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    static string CachedString(string key, string fallback)
    {
        string v = PlayerPrefs.GetString(key, fallback) ?? fallback;
        if (v.Length <= MaxTextLength) return v;
        // Logs the length and not the text itself, which keeps an oversized value out of the log.
        Log.Warning($"Cached remote value '{key}' is {v.Length} characters long; using '{fallback}'.");
        return fallback;
    }

    /// <summary>The values handed to the service as its defaults: the fields as they are now (the cached ones at start).</summary>
    public Dictionary<string, object> DefaultsMap() => new()
    {
        ["interstitialAds_Interval"] = interstitialAds_Interval,
        ["lv_adsmenu"] = lv_adsmenu,
        ["lv_moregame"] = lv_moregame,
        ["time_showadsmenu"] = time_showadsmenu,
        ["fullads_enable"] = fullads_enable,
        ["interstitialAds_MinLevel"] = interstitialAds_MinLevel,
        ["taichi_Threshold"] = taichi_Threshold,
        ["userGet_Count"] = userGet_Count,
        ["iOS_BlockAds_Code"] = iOS_BlockAds_Version,
        ["levelRateData"] = levelRateData,
        ["level_gift"] = level_gift,
        ["time_load_startads"] = time_load_startads,
    };

    public void InitializeFirebase()
    {
        // Taken as a snapshot before the fetch starts, so the map is not affected by values that
        // the fetch later brings in.
        var defaults = DefaultsMap();
        _ = Service.SetDefaultsAsync(defaults);
        Log.Info("RemoteConfig configured and ready!");
        _ = FetchDataAsync(); // FetchComplete takes the outcome
    }

    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        MainThread.Attach();
        var task = Service.FetchAsync(TimeSpan.Zero);
        // The continuation also runs for a failed or cancelled fetch, so FetchComplete hears of
        // every ending. It starts on a pool thread, and the post moves the field updates and the
        // OnFetchDone listeners to the main thread.
        _ = task.ContinueWith(t => MainThread.Post(() => FetchComplete(t)), TaskScheduler.Default);
        // This is the fetch itself, not the continuation: awaiting it does not mean that
        // FetchComplete has run or that the fields are updated.
        return task;
    }

    public void FetchComplete(Task fetchTask)
    {
        // IsCompleted is also true for cancelled and faulted tasks, so it has to be tested last.
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = Service.Info;
        // The service's own status decides whether values are taken; the task's outcome above is
        // merely logged.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.CurrentCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info("Fetch failed: " + (info.LastFailureMessage ?? "no reason given"));
                break;
            case LastFetchStatus.Success:
                _ = Service.ActivateAsync();
                Log.Info(string.Format(CultureInfo.CurrentCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                RefrectProperties();
                break;
        }
        OnFetchDone?.Invoke();
    }

    /// <summary>
    /// Takes the service's values key by key. A value of the wrong kind ("abc" for a number), outside its range
    /// or beyond the int range is refused with the reason logged, and the field keeps its last good value.
    /// </summary>
    public void RefrectProperties()
    {
        // The current value is passed as the one to keep, so a missing or refused key leaves the
        // field unchanged.
        interstitialAds_Interval = Whole("interstitialAds_Interval", interstitialAds_Interval, 0, MaxSeconds);
        time_showadsmenu = Whole("time_showadsmenu", time_showadsmenu, 0, MaxSeconds);
        fullads_enable = Whole("fullads_enable", fullads_enable, 0, 1);
        lv_adsmenu = Whole("lv_adsmenu", lv_adsmenu, 0, MaxLevelNumber);
        lv_moregame = Whole("lv_moregame", lv_moregame, 0, MaxLevelNumber);
        interstitialAds_MinLevel = Whole("interstitialAds_MinLevel", interstitialAds_MinLevel, 0, MaxLevelNumber);
        userGet_Count = Whole("userGet_Count", userGet_Count, 0, 1_000_000);
        iOS_BlockAds_Version = Text("iOS_BlockAds_Code", iOS_BlockAds_Version);
        // Number returns false for a missing or refused value, and the field is then not assigned.
        if (Number("taichi_Threshold", 0d, 100d, out double threshold)) taichi_Threshold = (float)threshold;
        // Read as a number and cut toward zero: 6.9 waits 6 s.
        if (Number("time_load_startads", 0d, MaxStartWaitSeconds + 0.999999d, out double wait)) time_load_startads = (int)Math.Truncate(wait);
        levelRateData = Text("levelRateData", levelRateData);
        level_gift = Whole("level_gift", level_gift, 0, MaxLevelNumber);
        ParseRateLevelData();
        // Comes after all fields are settled, so the cache receives the mix of accepted and kept
        // values that the game is now using.
        SaveData();
        isDataFetched = true;
    }

    /// <summary>The service's whole number for key, or kept when it has none or a bad one.</summary>
    int Whole(string key, int kept, int min, int max)
    {
        var v = Service.GetValue(key);
        if (v.IsMissing) return kept;
        // Read as a long so that the range check sees the full number. Cast straight to int,
        // 4294967326 would wrap to 30 and pass as valid; here it is refused.
        if (!v.TryGetLong(out long l)) { Refuse(key, v, "not a whole number", kept); return kept; }
        if (l < min || l > max) { Refuse(key, v, "outside " + ValueCheck.Range(min, max), kept); return kept; }
        return (int)l;
    }

    /// <summary>
    /// Use d only when the result is true: after an out-of-range refusal it still holds the refused
    /// number.
    /// </summary>
    bool Number(string key, double min, double max, out double d)
    {
        var v = Service.GetValue(key);
        d = 0d;
        if (v.IsMissing) return false;
        if (!v.TryGetDouble(out d) || !double.IsFinite(d)) { Refuse(key, v, "not a finite number", null); return false; }
        // The floor affects the message alone: the start wait's limit of 30.999999 is reported as
        // 30, while 30.5 is still accepted.
        if (d < min || d > max) { Refuse(key, v, "outside " + ValueCheck.Range(min, Math.Floor(max)), null); return false; }
        return true;
    }

    string Text(string key, string kept)
    {
        var v = Service.GetValue(key);
        if (v.IsMissing) return kept;
        string s = v.StringValue;
        if (s.Length > MaxTextLength) { Refuse(key, v, $"longer than {MaxTextLength} characters", kept); return kept; }
        return s;
    }

    /// <summary>
    /// Number passes null for kept because it does not know the field's value, and the message then
    /// ends without one. Whole and Text pass theirs, giving for example "keeping the last good
    /// value 30".
    /// </summary>
    static void Refuse(string key, ConfigValue v, string why, object kept)
        => ValueCheck.Refuse($"Remote value '{key}'", v.StringValue, "refused: " + why, "keeping the last good value" + (kept is int or string ? " " + kept : ""));

    public void SaveData() => SaveCache();

    /// <summary>Caches every field in the preferences store.</summary>
    public static void SaveCache()
    {
        // Keys and value types must match those LoadCache reads, or a saved value is not found at
        // the next launch.
        PlayerPrefs.SetInt("interstitialAds_Interval", interstitialAds_Interval);
        PlayerPrefs.SetInt("lv_adsmenu", lv_adsmenu);
        PlayerPrefs.SetInt("lv_moregame", lv_moregame);
        PlayerPrefs.SetInt("time_showadsmenu", time_showadsmenu);
        PlayerPrefs.SetInt("fullads_enable", fullads_enable);
        PlayerPrefs.SetInt("interstitialAds_MinLevel", interstitialAds_MinLevel);
        PlayerPrefs.SetInt("userGet_Count", userGet_Count);
        PlayerPrefs.SetInt("time_load_startads", time_load_startads);
        PlayerPrefs.SetString("iOS_BlockAds_Code", iOS_BlockAds_Version);
        PlayerPrefs.SetFloat("taichi_Threshold", taichi_Threshold);
        PlayerPrefs.SetString("levelRateData", levelRateData);
        PlayerPrefs.SetInt("level_gift", level_gift);
    }

    public static void ParseRateLevelData()
    {
        rateLevels.Clear();
        foreach (var piece in (levelRateData ?? "").Split('|'))
        {
            // One bad piece discards the whole text: "9|x|40" adds 9, fails on "x" and ends as 9,
            // 20, 40. Null or empty text yields a single empty piece and takes the same path.
            // Numbers are not checked for range, order or duplicates.
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.CurrentCulture, out int n)) rateLevels.Add(n);
            else { rateLevels = new List<int> { 9, 20, 40 }; return; }
        }
    }
}
