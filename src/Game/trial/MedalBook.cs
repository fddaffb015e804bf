using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;

namespace Splinerush.Game.Trial;

/// <summary>
/// The medals won per level and which of them have been paid, and the days whose daily challenge has paid.
/// A record of its own beside the best times ("medals"), read and written with the progress record.
/// </summary>
public sealed class MedalBook
{
    public const string PrefsKey = "medals";
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>Coins for a medal's first win.</summary>
    public static int CoinsFor(Medal m) => m switch
    {
        Medal.Bronze => 50,
        Medal.Silver => 100,
        Medal.Gold => 200,
        Medal.Author => 400,
        _ => 0,
    };

    /// <summary>The daily challenge's reward for gold, once a day.</summary>
    public const int DailyGoldCoins = 300;

    public static MedalBook current { get; set; } = new();

    public List<LevelMedalRecord> levels = new();
    /// <summary>Days ("yyyy-MM-dd", UTC) whose daily challenge has paid: a clock set back finds them here.</summary>
    public List<string> dailyPaid = new();

    public static void Load()
    {
        current = StoredRecord.Read<MedalBook>(PrefsKey) ?? new MedalBook();
        current.Mend();
    }

    public static void Store() => PlayerPrefs.SetString(PrefsKey, JsonRecord.ToJson(current));

    /// <summary>Entries that no play can write are dropped, one by one; the rest is kept.</summary>
    public void Mend()
    {
        levels ??= new List<LevelMedalRecord>();
        int before = levels.Count;
        levels.RemoveAll(r => r == null || string.IsNullOrEmpty(r.level));
        foreach (var r in levels)
        {
            r.earned = Math.Clamp(r.earned, 0, (int)Medal.Author);
            r.paid &= AllMedalBits;
        }
        dailyPaid ??= new List<string>();
        int days = dailyPaid.Count;
        dailyPaid.RemoveAll(d => d == null || !DateOnly.TryParseExact(d, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        if (levels.Count != before || dailyPaid.Count != days)
            Log.Warning($"Stored medals mended: {before - levels.Count} level entries and {days - dailyPaid.Count} daily entries could not be used.");
    }

    const int AllMedalBits = 0b11110;
    static int Bit(Medal m) => 1 << (int)m;

    LevelMedalRecord Find(string levelId)
    {
        foreach (var r in levels)
            if (string.Equals(r.level, levelId, StringComparison.Ordinal)) return r;
        return null;
    }

    /// <summary>
    /// The best medal held on a level: the one stored, or the one the stored best time deserves (a save from
    /// before medals earns them that way).
    /// </summary>
    public Medal Held(string levelId, LevelMedals times)
    {
        var stored = (Medal)(Find(levelId)?.earned ?? 0);
        var deserved = times?.Earned(BestTimes.current.BestTimeOf(levelId)) ?? Medal.None;
        return deserved > stored ? deserved : stored;
    }

    /// <summary>The author time is shown once gold is held.</summary>
    public bool AuthorShown(string levelId, LevelMedals times) => Held(levelId, times) >= Medal.Gold;

    /// <summary>
    /// A finish that earned <paramref name="earned"/>: it and every medal under it are held from now on; the
    /// coins are those of each medal never paid before.
    /// </summary>
    public int Award(string levelId, Medal earned)
    {
        if (string.IsNullOrEmpty(levelId) || earned == Medal.None) return 0;
        var r = Find(levelId);
        if (r == null) levels.Add(r = new LevelMedalRecord { level = levelId });
        if ((int)earned > r.earned) r.earned = (int)earned;
        int coins = 0;
        for (var m = Medal.Bronze; m <= earned; m++)
        {
            if ((r.paid & Bit(m)) != 0) continue;
            r.paid |= Bit(m);
            coins += CoinsFor(m);
        }
        return coins;
    }

    public bool MedalPaid(string levelId, Medal m) => ((Find(levelId)?.paid ?? 0) & Bit(m)) != 0;

    public static string DayKey(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    public bool DailyPaid(DateOnly day) => dailyPaid.Contains(DayKey(day));

    /// <summary>True the first time a day's daily challenge pays; never again for that day, whatever the clock says later.</summary>
    public bool PayDaily(DateOnly day)
    {
        string key = DayKey(day);
        if (dailyPaid.Contains(key)) return false;
        dailyPaid.Add(key);
        return true;
    }
}

/// <summary>One level's medals: the best held (0 none … 4 author) and a bit per medal already paid.</summary>
public sealed class LevelMedalRecord
{
    public string level = "";
    public int earned;
    public int paid;
}
