/*
 * Feeds untrusted-looking text to the game's own loaders and reports values that a loaded record
 * must not hold. A target supplies starting inputs in Seeds, and Run takes one input through the
 * real loading path, then tests the outcome: null means acceptable, a text describes the finding.
 * An exception that escapes Run is the other kind of finding, unless IsExpected claims it.
 * Preferences, settings and the remote configuration are static, so targets share process-wide
 * state and a run has to clear what an earlier input left behind. Checks holds the limits for the
 * player records and the remote configuration; the other targets test their limits inside Run.
 */
using System.Text.Json;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Levels;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Splinerush.Game.Vehicles;

namespace Splinerush.Bench.Fuzz;

/// <summary>One parser of outside input: real inputs to start from, and a run that returns what impossible value it accepted (or null).</summary>
public interface IFuzzTarget
{
    string Name { get; }
    string[] Seeds { get; }
    /// <summary>Throws when the game's code lets an exception escape; returns a description of an impossible value it accepted, or null.</summary>
    string Run(string input);
    /// <summary>Exceptions the parser throws on purpose to say "this is not a valid input".</summary>
    bool IsExpected(Exception e) => false;
}

/// <summary>The preferences store file and every record the game reads from it at start, through the game's own loaders.</summary>
public sealed class StoreTarget : IFuzzTarget
{
    /// <summary>
    /// The process id keeps two fuzz processes on one machine from deleting each other's folder,
    /// since Reset removes it whole.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sr-fuzz-store-" + Environment.ProcessId);
    readonly VehicleDataBase db = VehicleCatalogue.Default.dataBase;
    readonly int spoilers = VehicleCatalogue.Default.spoilers.Length;
    public string Name => "preferences store";
    public string[] Seeds { get; }

    public StoreTarget()
    {
        // Has to come first: it points the static stores at the scratch folder, so the Load and
        // Save calls below do not touch a real player's data.
        Reset();
        // A player well into the game: level 13, parts bought, upgrades, ad progress, a cached remote configuration.
        UserData.Load(false);
        var u = UserData.current;
        u.level = 13; u.cash = 2450; u.session = 9; u.rewardAdsCount = 4;
        u.vehicleArchivedData.unlockedColor.Add("c_3"); u.vehicleArchivedData.currentColor = "c_3";
        u.vehicleArchivedData.unlockedWheel.Add("w_2"); u.vehicleArchivedData.currentWheel = "w_2";
        u.vehicleArchivedData.currentBody = "bd_3";
        u.vehicleArchivedData.upgradeDatas.Add(new UpgradeData { id = "bd_3", maxSpeedLevel = 4, accelerationLevel = 2, handlingLevel = 1 });
        u.rewardedAdCounters.Add(new RewardedAdCounter { id = "bd_20", count = 2 });
        var profile = Data_User.CreateInitial(spoilers, 30, 30);
        profile.name = "Player"; profile.nitro = 3; profile.shield = 2; profile.countryCodePlayer = "de"; profile.gift = 0.4f;
        // The profile goes in as JSON text held in a string preference, the nested kind of record
        // that JsonMutator can open and mutate in place.
        PlayerPrefs.SetString(Data_User.PrefsKey, JsonRecord.ToJson(profile));
        PlayerPrefs.SetInt("sound", 1); PlayerPrefs.SetInt("music", 0); PlayerPrefs.SetInt("motion_blur", 1);
        RemoteConfigControl.SaveCache();
        PlayerPrefs.SetFloat("Total_Revenue", 0.12f);
        // The file is read straight after this call, so Save has to leave the preferences set
        // above on disk as well as the progress record.
        UserData.Save();
        string rich = File.ReadAllText(StoreFile);
        // Starts over for the second seed: the store of a player with no history, next to the rich
        // one.
        Reset();
        UserData.Load(false);
        UserData.Save();
        Seeds = new[] { rich, File.ReadAllText(StoreFile) };
    }

    string StoreFile => Path.Combine(dir, PlayerPrefs.FileName);

    /// <summary>
    /// The order matters. The folder is emptied and the data path set before PlayerPrefs reloads,
    /// so nothing from the last input is read back; then the static records that live outside the
    /// preferences are reset too.
    /// </summary>
    void Reset()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        Application.persistentDataPath = dir;
        PlayerPrefs.Reload();
        UserData.ResetForTests();
        RemoteConfigControl.ResetToBuiltInDefaults();
    }

    public string Run(string input)
    {
        Reset();
        File.WriteAllText(StoreFile, input);
        // Read only for the effect of the getter; the value is dropped. The input was written
        // after Reset, so this is the first use of the store with the new file in place.
        _ = PlayerPrefs.Store;
        UserData.Load(false);
        // A profile that cannot be restored is no finding: null leads to a fresh one, and the
        // checks below then run on that.
        var profile = Data_User.Restore(spoilers, 30, 30) ?? Data_User.CreateInitial(spoilers, 30, 30);
        RemoteConfigControl.LoadCache();
        // The results are dropped. These reads only show whether a stored value of the wrong type
        // makes a getter throw.
        PlayerPrefs.GetInt("sound", 1); PlayerPrefs.GetInt("music", 1); PlayerPrefs.GetFloat("Total_Revenue", 0f);
        // The first finding wins: a later check runs only when the ones before it gave null.
        return Checks.UserData(UserData.current, db) ?? Checks.Profile(profile, spoilers) ?? Checks.RemoteConfig();
    }
}

/// <summary>A remote-configuration document through the service's fetch and the control's apply step.</summary>
public sealed class RemoteConfigTarget : IFuzzTarget
{
    readonly string file = Path.Combine(Path.GetTempPath(), "sr-fuzz-rc-" + Environment.ProcessId + ".json");
    readonly RemoteConfigControl control;
    public string Name => "remote configuration";
    public string[] Seeds { get; } = { File.ReadAllText(RemoteConfigService.BundledDocument) };

    public RemoteConfigTarget()
    {
        string dir = Path.Combine(Path.GetTempPath(), "sr-fuzz-rcdata-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Application.persistentDataPath = dir;
        PlayerPrefs.Reload();
        control = new SceneObject("RemoteConfig").AddComponent<RemoteConfigControl>();
        // Points the service at a local file, so Run supplies the reply by writing that file. This
        // is set once here, so the runs rely on nothing else clearing the override in between.
        Settings.Override("remote_config.url", file);
    }

    public string Run(string input)
    {
        File.WriteAllText(file, input);
        // Clears the cached configuration and the static values, so a value found by the check
        // comes from this input or the defaults, not from an earlier run.
        PlayerPrefs.DeleteAll();
        RemoteConfigControl.ResetToBuiltInDefaults();
        // A new service for each input, so the fetch status tested below cannot be left over from
        // the last one.
        control.Service = new RemoteConfigService();
        control.LoadCachedData();
        _ = control.Service.SetDefaultsAsync(control.DefaultsMap());
        var task = control.Service.FetchAsync(TimeSpan.Zero);
        // Wait wraps a failed fetch in an AggregateException. A refused document is a normal
        // outcome here, so the failure is not rethrown and FetchComplete receives the faulted
        // task, as it must cope with that too.
        try { task.Wait(); } catch (AggregateException) { /* the task keeps its fault; it is read below */ }
        // A task that has ended must have moved the status on. This is thrown instead of returned
        // because it is a broken state, not a bad value.
        if (control.Service.Info.LastFetchStatus == LastFetchStatus.Pending)
            throw new InvalidOperationException("fetch ended but stays pending: " + task.Exception?.GetBaseException().Message);
        control.FetchComplete(task);
        return Checks.RemoteConfig();
    }
}

/// <summary>The settings file, and every numeric setting the game reads from it.</summary>
public sealed class SettingsTarget : IFuzzTarget
{
    readonly string file = Path.Combine(Path.GetTempPath(), "sr-fuzz-settings-" + Environment.ProcessId + ".json");
    public string Name => "settings";
    public string[] Seeds { get; } =
    {
        """
        {
          "analytics.url": "http://127.0.0.1:9/collect",
          "attribution.url": "",
          "http.timeout_seconds": "5",
          "remote_config.url": "",
          "remote_config.timeout_seconds": "5",
          "geo.lookup_address": "http://127.0.0.1:9",
          "geo.lookup_timeout_seconds": "5",
          "ads.mediation.fill_rate": "1", "ads.mediation.load_failures": "0", "ads.mediation.load_delay_seconds": "0.5",
          "ads.mediation.display_fail_rate": "0", "ads.mediation.revenue_usd": "0.004", "ads.mediation.video_seconds": "5",
          "ads.mediation.networks": "BrightReel,AdMob", "ads.mediation.sdk_key": "sR8kQm2vXw4nT6yB1cLp9dHf3gJs5aZe7uVo0iKr_qWx-NbMtYh2Cj4Dl6Ep8Fn1Gs3Hk5Iu7Jw9Kx0Ly2Mz4N",
          "ads.second.fill_rate": "1", "ads.second.revenue_usd": "0.004", "ads.second.video_seconds": "5", "ads.second.load_delay_seconds": "0.5",
          "store.listing_url": "https://example.org/app", "moregame.package": "org.example.other"
        }
        """,
    };

    public string Run(string input)
    {
        File.WriteAllText(file, input);
        // Without the reset, a key missing from this input could still answer with the value of
        // the previous one.
        Settings.Reset();
        Settings.Load(file);
        foreach (var prefix in new[] { "ads.mediation.", "ads.second." })
        {
            // Both networks are read through the same class, told apart only by the key prefix,
            // and so share the same limits.
            var a = new AdNetworkSettings(prefix);
            if (!InRange(a.FillRate, 0, 1) || !InRange(a.DisplayFailRate, 0, 1)) return prefix + " rate outside 0..1";
            if (!InRange(a.LoadDelaySeconds, 0, 120) || !InRange(a.VideoSeconds, 0, 120)) return prefix + " seconds outside 0..120";
            if (!InRange(a.RevenuePerImpression, 0, 100)) return prefix + "revenue_usd " + a.RevenuePerImpression;
            if (a.LoadFailures < 0) return prefix + "load_failures negative";
            _ = a.Networks;
        }
        // The values are dropped: keys, addresses and sinks built from odd text only have to come
        // through without an exception.
        _ = AdKeys.MaxSdkKey; _ = AdKeys.RewardedAdUnitId; _ = AdKeys.SecondRewardedUnitId;
        _ = EventSinks.FromSetting("analytics.url", "analytics.jsonl");
        _ = EventSinks.FromSetting("attribution.url", "attribution.jsonl");
        // The lower limit of 0.1 rules out zero and negative timeouts as well as very short ones.
        if (!InRange(EventSinks.HttpTimeoutSeconds, 0.1, 600)) return "http.timeout_seconds " + EventSinks.HttpTimeoutSeconds;
        if (!InRange(RemoteConfigService.TimeoutSeconds, 0.1, 600)) return "remote_config.timeout_seconds " + RemoteConfigService.TimeoutSeconds;
        if (!InRange(CountryLookup.TimeoutSeconds, 0.1, 600)) return "geo.lookup_timeout_seconds " + CountryLookup.TimeoutSeconds;
        _ = CountryLookup.RequestUri(out _);
        return null;
    }

    /// <summary>
    /// Both ends count as inside, while NaN and the infinities fail. With limits 0 and 1, the value
    /// 1 passes and 1.01 does not.
    /// </summary>
    static bool InRange(double v, double lo, double hi) => double.IsFinite(v) && v >= lo && v <= hi;
}

/// <summary>A shipped level file through the game's reader and builder (up to the meshes).</summary>
public sealed class LevelTarget : IFuzzTarget
{
    public string Name => "level files";
    /// <summary>
    /// The catalogue is left out because it is not a level. Ordinal sorting gives the same seed
    /// order whatever order the file system lists the files in, which keeps seeded runs repeatable.
    /// </summary>
    public string[] Seeds { get; } = Directory.GetFiles(LevelCatalogue.DefaultFolder, "*.json")
        .Where(f => Path.GetFileName(f) != LevelCatalogue.CatalogueFile).OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllText).ToArray();

    /// <summary>
    /// The reader refuses a bad level with this exception, so only other exception types count as
    /// findings.
    /// </summary>
    public bool IsExpected(Exception e) => e is LevelLoadException;

    public string Run(string input)
    {
        var b = LevelBuild.From(LevelJson.Parse(System.Text.Encoding.UTF8.GetBytes(input)), "fuzz"); // as the game reads a file
        // Caps what a small file can make the game build. A length that is NaN or infinite is
        // caught first, since a NaN would pass the size comparison.
        if (!float.IsFinite(b.totalLength) || b.totalLength > 50_000f) return $"road of {b.totalLength} m accepted";
        if (b.roadPoints.Length > 100_000) return $"{b.roadPoints.Length} road points accepted";
        foreach (var p in b.roadPoints)
            if (!float.IsFinite(p.position.X) || !float.IsFinite(p.position.Y) || !float.IsFinite(p.position.Z)) return "road point not a number";
        return null;
    }
}

/// <summary>The level catalogue: which files the game will play, in order.</summary>
public sealed class CatalogueTarget : IFuzzTarget
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sr-fuzz-levels-" + Environment.ProcessId);
    public string Name => "level catalogue";
    public string[] Seeds { get; } = { File.ReadAllText(Path.Combine(LevelCatalogue.DefaultFolder, LevelCatalogue.CatalogueFile)) };

    public CatalogueTarget()
    {
        Directory.CreateDirectory(dir);
        // Copies the levels so that catalogue entries find real files, while Run overwrites only
        // the copy of the catalogue and leaves the shipped one alone.
        foreach (var f in Directory.GetFiles(LevelCatalogue.DefaultFolder, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
    }

    public string Run(string input)
    {
        File.WriteAllText(Path.Combine(dir, LevelCatalogue.CatalogueFile), input);
        var assets = LevelCatalogue.Assets(dir);
        if (assets.Length == 0) return "no levels at all";
        foreach (var a in assets)
        {
            if (a is not JsonLevelAsset j) return "a level that is not a file";
            string full = Path.GetFullPath(j.path); // names whose file is missing keep their place and fail to load
            // GetFullPath resolves "..", so the comparison sees where the name really leads:
            // "../a.json" ends up in the parent folder and is reported. A name in a subfolder,
            // such as "sub/a.json", is reported as well.
            if (Path.GetDirectoryName(full) != Path.GetFullPath(dir)) return $"a level outside the folder: {j.path}";
            // Still needed after the folder test: a path that ends in a separator has the right
            // folder as its directory part but an empty file name.
            if (string.IsNullOrWhiteSpace(Path.GetFileName(full))) return "an empty level name";
        }
        return null;
    }
}

/// <summary>The geolocation service's reply.</summary>
public sealed class GeoReplyTarget : IFuzzTarget
{
    public string Name => "geolocation reply";
    public string[] Seeds { get; } =
    {
        """{"status":"success","country":"Germany","countryCode":"DE","region":"BE","regionName":"Berlin","city":"Berlin","zip":"10115","lat":52.52,"lon":13.405,"timezone":"Europe/Berlin","isp":"Example","org":"Example","as":"AS0 Example","query":"192.0.2.1"}""",
    };

    public string Run(string input)
    {
        var r = CountryLookup.ReadReply(input);
        // A reply that is refused is fine, whatever the input was; only an accepted one is tested
        // further.
        if (!r.ok) return null;
        string c = r.countryCode;
        // The code must be two lower-case ASCII letters, so the seed's "DE" has to come back as
        // "de" to pass.
        return c != null && c.Length == 2 && char.IsAsciiLetterLower(c[0]) && char.IsAsciiLetterLower(c[1]) ? null : $"country code '{c}' accepted";
    }
}

/// <summary>What no record may hold after the game has loaded it.</summary>
static class Checks
{
    public static string UserData(Game.Data.UserData u, VehicleDataBase db)
    {
        if (u == null) return "no progress record";
        if (u.level < 1 || u.level > 1_000_000) return $"level {u.level}";
        if (u.cash < 0 || u.dayActive < 0 || u.session < 0 || u.rewardAdsCount < 0) return "a negative counter";
        var v = u.vehicleArchivedData;
        // Tested before the lists and parts are used below, so that a missing one is reported by
        // name and not as a null reference.
        if (v == null || v.unlockedBody == null || v.unlockedColor == null || v.unlockedWheel == null || v.upgradeDatas == null) return "missing parts lists";
        // The chosen parts must exist in the catalogue, where a null lookup means an unknown id.
        // An id such as "bd_999" must have been replaced by the time loading ends.
        if (db.GetVehicleBodyData(v.currentBody) == null) return $"unknown body '{v.currentBody}'";
        if (db.GetWheelData(v.currentWheel) == null) return $"unknown wheel '{v.currentWheel}'";
        if (db.GetColorData(v.currentColor) == null) return $"unknown colour '{v.currentColor}'";
        foreach (var up in v.upgradeDatas)
            if (up == null || !Level(up.maxSpeedLevel) || !Level(up.accelerationLevel) || !Level(up.handlingLevel)) return "upgrade level outside 0..8";
        foreach (var c in u.rewardedAdCounters) if (c == null || c.count < 0) return "ad counter below 0";
        return null;
        static bool Level(int l) => l >= 0 && l <= 8;
    }

    public static string Profile(Data_User d, int spoilers)
    {
        if (d == null) return "no profile";
        if (d.nitro < 0 || d.shield < 0 || d.session < 0 || d.key_cur < 0) return "a negative profile counter";
        if (!float.IsFinite(d.gift) || d.gift < 0) return $"gift progress {d.gift}";
        // With 5 spoilers the index may be 0 to 4. With none, Math.Max still lets index 0 through,
        // the value an empty catalogue leaves.
        if (d.id_spoilerCur < 0 || d.id_spoilerCur >= Math.Max(1, spoilers)) return $"spoiler {d.id_spoilerCur}";
        if (d.batlePass == null || d.batlePass.level_batlepass < 0 || d.batlePass.exp_batlepass < 0) return "battle pass below 0";
        return null;
    }

    /// <summary>
    /// Reads the static fields, so it judges whatever was applied last and has to be called right
    /// after the load or fetch under test.
    /// </summary>
    public static string RemoteConfig()
    {
        if (RemoteConfigControl.time_load_startads < 0 || RemoteConfigControl.time_load_startads > 60) return $"time_load_startads {RemoteConfigControl.time_load_startads}";
        // Pairs each value with its name so that the report says which setting broke the shared
        // range of 0 to 1,000,000.
        foreach (var (name, v) in new[]
        {
            ("interstitialAds_Interval", RemoteConfigControl.interstitialAds_Interval), ("interstitialAds_MinLevel", RemoteConfigControl.interstitialAds_MinLevel),
            ("userGet_Count", RemoteConfigControl.userGet_Count), ("time_showadsmenu", RemoteConfigControl.time_showadsmenu),
            ("lv_adsmenu", RemoteConfigControl.lv_adsmenu), ("lv_moregame", RemoteConfigControl.lv_moregame), ("level_gift", RemoteConfigControl.level_gift),
        })
            if (v < 0 || v > 1_000_000) return $"{name} {v}";
        if (RemoteConfigControl.fullads_enable is < 0 or > 1) return $"fullads_enable {RemoteConfigControl.fullads_enable}";
        if (!float.IsFinite(RemoteConfigControl.taichi_Threshold) || RemoteConfigControl.taichi_Threshold < 0) return $"taichi_Threshold {RemoteConfigControl.taichi_Threshold}";
        // An empty text passes; only null is refused.
        if (RemoteConfigControl.levelRateData == null || RemoteConfigControl.iOS_BlockAds_Version == null) return "a null text";
        return null;
    }
}
