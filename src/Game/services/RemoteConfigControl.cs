using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game;

/// <summary>
/// The game's tunable values: built-in defaults, restored from the cache at every launch, replaced by a
/// successful fetch and cached again. Every consumer reads the static fields at the moment of use.
/// </summary>
public class RemoteConfigControl : SceneSingleton<RemoteConfigControl>
{
    public Action OnFetchDone;
    public bool isDataFetched;

    public static int interstitialAds_Interval = 30;
    public static int interstitialAds_MinLevel = 1;
    public static string iOS_BlockAds_Version = "";
    public static string levelRateData = "9|20|40";
    public static int userGet_Count = 70;
    public static int fullads_enable = 0;
    public static float taichi_Threshold = 0.01f;
    public static int time_showadsmenu = 20;
    public static int lv_adsmenu = 10;
    public static int lv_moregame = 100;
    public static int time_load_startads = 6;
    public static int level_gift = 30;
    public static List<int> rateLevels = new();

    /// <summary>The remote-configuration service this component talks to.</summary>
    public RemoteConfigService Service { get; set; } = new();

    /// <summary>Back to the built-in defaults (a new launch in tests).</summary>
    public static void ResetToBuiltInDefaults()
    {
        interstitialAds_Interval = 30; interstitialAds_MinLevel = 1; iOS_BlockAds_Version = ""; levelRateData = "9|20|40";
        userGet_Count = 70; fullads_enable = 0; taichi_Threshold = 0.01f; time_showadsmenu = 20; lv_adsmenu = 10;
        lv_moregame = 100; time_load_startads = 6; level_gift = 30; rateLevels = new List<int>();
    }

    public void LoadCachedData()
    {
        interstitialAds_Interval = PlayerPrefs.GetInt("interstitialAds_Interval", 30);
        interstitialAds_MinLevel = PlayerPrefs.GetInt("interstitialAds_MinLevel", 1);
        iOS_BlockAds_Version = PlayerPrefs.GetString("iOS_BlockAds_Code", "");
        levelRateData = PlayerPrefs.GetString("levelRateData", "9|20|40");
        userGet_Count = PlayerPrefs.GetInt("userGet_Count", 70);
        fullads_enable = PlayerPrefs.GetInt("fullads_enable", 1);
        taichi_Threshold = PlayerPrefs.GetFloat("taichi_Threshold", 0.01f);
        time_showadsmenu = PlayerPrefs.GetInt("time_showadsmenu", 20);
        lv_adsmenu = PlayerPrefs.GetInt("lv_adsmenu", 10);
        lv_moregame = PlayerPrefs.GetInt("lv_moregame", 100);
        time_load_startads = PlayerPrefs.GetInt("time_load_startads", 6);
        level_gift = PlayerPrefs.GetInt("level_gift", 30);
        ParseRateLevelData();
    }

    public void InitializeFirebase()
    {
        var defaults = new Dictionary<string, object>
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
        _ = Service.SetDefaultsAsync(defaults);
        Log.Info("RemoteConfig configured and ready!");
        FetchDataAsync();
    }

    public Task FetchDataAsync()
    {
        Log.Info("Fetching data...");
        MainThread.Attach();
        var task = Service.FetchAsync(TimeSpan.Zero);
        task.ContinueWith(t => MainThread.Post(() => FetchComplete(t)), TaskScheduler.Default);
        return task;
    }

    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info("Fetch completed successfully!");

        var info = Service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled)
                    Log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.CurrentCulture));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error)
                    Log.Info("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Success:
                _ = Service.ActivateAsync();
                Log.Info(string.Format(CultureInfo.CurrentCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                RefrectProperties();
                break;
        }
        OnFetchDone?.Invoke();
    }

    public void RefrectProperties()
    {
        interstitialAds_Interval = (int)Service.GetValue("interstitialAds_Interval").LongValue;
        time_showadsmenu = (int)Service.GetValue("time_showadsmenu").LongValue;
        fullads_enable = (int)Service.GetValue("fullads_enable").LongValue;
        lv_adsmenu = (int)Service.GetValue("lv_adsmenu").LongValue;
        lv_moregame = (int)Service.GetValue("lv_moregame").LongValue;
        interstitialAds_MinLevel = (int)Service.GetValue("interstitialAds_MinLevel").LongValue;
        userGet_Count = (int)Service.GetValue("userGet_Count").LongValue;
        iOS_BlockAds_Version = Service.GetValue("iOS_BlockAds_Code").StringValue;
        taichi_Threshold = (float)Service.GetValue("taichi_Threshold").DoubleValue;
        time_load_startads = (int)Math.Truncate(Service.GetValue("time_load_startads").DoubleValue);
        levelRateData = Service.GetValue("levelRateData").StringValue;
        level_gift = (int)Service.GetValue("level_gift").LongValue;
        ParseRateLevelData();
        SaveData();
        isDataFetched = true;
    }

    public void SaveData()
    {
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
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.CurrentCulture, out int n)) rateLevels.Add(n);
            else { rateLevels = new List<int> { 9, 20, 40 }; return; }
        }
    }
}
