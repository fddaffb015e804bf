using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Trial;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Data;

/// <summary>
/// The player's progress: level, cash, owned and fitted parts, upgrade levels, ad-unlock progress.
/// One instance per process in <see cref="current"/>; written on focus loss and quit, and at the safe points of <see cref="ProgressSaver"/>.
/// </summary>
public sealed class UserData
{
    public const string PrefsKey = "user_data";

    /// <summary>The bodies every player owns from the first start, in this order.</summary>
    public static readonly string[] StartingBodies =
        { "bd_11", "bd_1", "bd_2", "bd_3", "bd_4", "bd_14", "bd_6", "bd_10", "bd_8", "bd_12", "bd_9", "bd_13", "bd_16", "bd_17" };

    public static UserData current { get; set; }
    static bool isLoaded;
    static string directoryCache;
    /// <summary>Declared file location; the record lives in the preferences store only.</summary>
    public static string directory => directoryCache ??= Application.persistentDataPath;
    public const string fileName = "userdata_ferrum.txt";

    public static bool IsLoaded => isLoaded;

    // Stored fields, in key order.
    public int activeCount;
    public string name = "Me";
    public int level = 1;
    public int cash;
    public int dayActive;
    public int session;
    public int rewardAdsCount;
    public bool rated;
    public string lastActiveTime = "";
    public VehicleArchivedData vehicleArchivedData = new();
    public List<RewardedAdCounter> rewardedAdCounters = new();
    public TempData tempData = new();

    /// <summary>Load the record once per process; true when this call loaded it.</summary>
    public static bool Load(bool forceReload)
    {
        if (isLoaded && !forceReload) return false;
        var record = StoredRecord.Read<UserData>(PrefsKey);
        if (record == null)
        {
            record = new UserData();
            record.level = 1;
        }
        record.OnAfterDeserialize();
        current = record;
        BestTimes.Load();
        MedalBook.Load();
        isLoaded = true;
        return true;
    }

    /// <summary>Write the progress now through the one save path; nothing before the first load.</summary>
    public static void Save()
    {
        if (isLoaded) ProgressSaver.SaveNow();
    }

    /// <summary>Put <see cref="current"/> into the store without flushing it; false before the first load.</summary>
    public static bool Write()
    {
        if (current == null || !isLoaded) return false;
        current.OnBeforeSerialize();
        PlayerPrefs.SetString(PrefsKey, JsonRecord.ToJson(current));
        BestTimes.Store();
        MedalBook.Store();
        return true;
    }

    public void OnBeforeSerialize()
    {
        lastActiveTime = TimeText.NowText();
    }

    /// <summary>Counts an active day on a cold start on a new UTC date and fills in the parts defaults.</summary>
    public void OnAfterDeserialize()
    {
        vehicleArchivedData ??= new VehicleArchivedData();
        rewardedAdCounters ??= new List<RewardedAdCounter>();
        rewardedAdCounters.RemoveAll(c => c == null);
        tempData ??= new TempData();
        tempData.eventLoggedDayActive ??= new List<int>();

        Mend();
        lastActiveTime = TimeText.Normalize(lastActiveTime);
        var now = TimeText.Now;
        if (TimeText.TryParse(lastActiveTime, out var last))
        {
            if (now.Date != last.Date) dayActive++;
        }
        else if (dayActive == 0)
        {
            dayActive = 1;
        }
        vehicleArchivedData.OnAfterDeserialized();
        vehicleArchivedData.Mend(PartsCatalogue?.Invoke());
    }

    /// <summary>The highest level number kept: far past any real play, far from the int range's end.</summary>
    public const int MaxLevel = 1_000_000;
    /// <summary>Counters and cash stay this far below the int range's end, so adding to them never wraps.</summary>
    public const int MaxCounter = 1_000_000_000;

    /// <summary>The parts catalogue that stored ids are checked against (the shipped one unless a test sets another).</summary>
    internal static Func<VehicleDataBase> PartsCatalogue { get; set; } = () => VehicleCatalogue.Default.dataBase;

    // Values no play can produce (an edited or damaged file) are brought back into range, each logged.
    void Mend()
    {
        level = Mended("level", level, 1, MaxLevel);
        cash = Mended("cash", cash, 0, MaxCounter);
        dayActive = Mended("dayActive", dayActive, 0, MaxCounter);
        session = Mended("session", session, 0, MaxCounter);
        rewardAdsCount = Mended("rewardAdsCount", rewardAdsCount, 0, MaxCounter);
        name = Data_User.MendedName("progress name", name ?? "Me");
        if (name.Length == 0) name = "Me";
        lastActiveTime ??= "";
        rewardedAdCounters.RemoveAll(c => string.IsNullOrEmpty(c.id));
        foreach (var c in rewardedAdCounters) c.count = Mended($"rewardedAdCounters '{c.id}'", c.count, 0, MaxCounter);
    }

    internal static int Mended(string what, int value, int min, int max) => ValueCheck.Clamped("Stored progress mended: " + what, value, min, max);

    /// <summary>The ad counter of an item, added with 0 when the item has none yet.</summary>
    public RewardedAdCounter GetOrAddRewardedAdCounter(string id)
    {
        foreach (var c in rewardedAdCounters)
            if (string.Equals(c.id, id, StringComparison.Ordinal)) return c;
        var added = new RewardedAdCounter { id = id, count = 0 };
        rewardedAdCounters.Add(added);
        return added;
    }

    /// <summary>Forget the loaded record (tests, and the durability bench).</summary>
    internal static void ResetForTests()
    {
        current = null;
        BestTimes.current = new BestTimes();
        MedalBook.current = new MedalBook();
        isLoaded = false;
        directoryCache = null;
    }
}

/// <summary>Owned and fitted parts, and upgrade levels per body.</summary>
public sealed class VehicleArchivedData
{
    public List<UpgradeData> upgradeDatas = new();
    public List<string> unlockedBody = new();
    public List<string> unlockedColor = new();
    public List<string> unlockedWheel = new();
    public string currentBody = "";
    public string currentColor = "";
    public string currentWheel = "";

    public void OnAfterDeserialized()
    {
        upgradeDatas ??= new List<UpgradeData>();
        upgradeDatas.RemoveAll(u => u == null);
        unlockedBody ??= new List<string>();
        unlockedColor ??= new List<string>();
        unlockedWheel ??= new List<string>();

        if (string.IsNullOrEmpty(currentBody)) currentBody = "bd_11";
        if (string.IsNullOrEmpty(currentColor)) currentColor = "c_0";
        if (string.IsNullOrEmpty(currentWheel)) currentWheel = "w_0";

        if (unlockedBody.Count == 0) unlockedBody.Add(currentBody);
        if (unlockedColor.Count == 0) unlockedColor.Add(currentColor);
        if (unlockedWheel.Count == 0) unlockedWheel.Add(currentWheel);

        foreach (var id in UserData.StartingBodies)
            if (!unlockedBody.Contains(id)) unlockedBody.Add(id);
    }

    /// <summary>Unknown fitted parts fall back to the default ones; upgrade levels stay within what can be bought.</summary>
    internal void Mend(VehicleDataBase db)
    {
        unlockedBody.RemoveAll(string.IsNullOrEmpty);
        unlockedColor.RemoveAll(string.IsNullOrEmpty);
        unlockedWheel.RemoveAll(string.IsNullOrEmpty);
        upgradeDatas.RemoveAll(u => string.IsNullOrEmpty(u.id));
        foreach (var u in upgradeDatas)
        {
            u.maxSpeedLevel = UserData.Mended($"speed level of '{u.id}'", u.maxSpeedLevel, 0, VehicleUpgradeUtility.MaxUpgradeLevel);
            u.accelerationLevel = UserData.Mended($"acceleration level of '{u.id}'", u.accelerationLevel, 0, VehicleUpgradeUtility.MaxUpgradeLevel);
            u.handlingLevel = UserData.Mended($"handling level of '{u.id}'", u.handlingLevel, 0, VehicleUpgradeUtility.MaxUpgradeLevel);
        }
        if (db == null) return;
        // An empty catalogue list (a broken catalogue file) says nothing about what is unknown.
        if (db.vehicleBodyDatas.Count > 0 && !string.IsNullOrEmpty(currentBody) && db.GetVehicleBodyData(currentBody) == null) currentBody = MendedPart("body", currentBody, "bd_11", unlockedBody);
        if (db.wheelDatas.Count > 0 && !string.IsNullOrEmpty(currentWheel) && db.GetWheelData(currentWheel) == null) currentWheel = MendedPart("wheel", currentWheel, "w_0", unlockedWheel);
        if (db.colorDatas.Count > 0 && !string.IsNullOrEmpty(currentColor) && db.GetColorData(currentColor) == null) currentColor = MendedPart("colour", currentColor, "c_0", unlockedColor);
    }

    static string MendedPart(string what, string id, string fallback, List<string> owned)
    {
        Log.Warning($"Stored progress mended: the fitted {what} '{id}' is not in the catalogue, now '{fallback}'.");
        if (!owned.Contains(fallback)) owned.Add(fallback);
        return fallback;
    }

    /// <summary>The upgrade record of a body; a body never upgraded gains one with all levels 0.</summary>
    public UpgradeData FindOrAddUpgrade(string bodyId)
    {
        foreach (var u in upgradeDatas)
            if (string.Equals(u.id, bodyId, StringComparison.Ordinal)) return u;
        var added = new UpgradeData { id = bodyId };
        upgradeDatas.Add(added);
        return added;
    }
}

/// <summary>Upgrade levels of one body.</summary>
public sealed class UpgradeData
{
    public string id = "";
    public int maxSpeedLevel;
    public int accelerationLevel;
    public int handlingLevel;
}

/// <summary>Rewarded ads watched toward one ad-priced item.</summary>
public sealed class RewardedAdCounter
{
    public string id = "";
    public int count;
}

/// <summary>Reserved; always written with an empty list.</summary>
public sealed class TempData
{
    public List<int> eventLoggedDayActive = new();
}
