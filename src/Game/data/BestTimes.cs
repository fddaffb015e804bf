using Splinerush.Engine.Storage;

namespace Splinerush.Game;

/// <summary>
/// The player's fastest finish per level. A record of its own beside "user_data" (whose keys stay as older
/// builds wrote them), read and written with it, in the same store and the same flush.
/// </summary>
public sealed class BestTimes
{
    public const string PrefsKey = "best_times";

    public static BestTimes current = new();

    public List<LevelBestTime> levels = new();

    /// <summary>Read with the progress record; a save from before best times, or an unreadable one, gives none.</summary>
    public static void Load()
    {
        current = StoredRecord.Read<BestTimes>(PrefsKey) ?? new BestTimes();
        current.Mend();
    }

    /// <summary>Put into the store with the progress record; the caller flushes.</summary>
    public static void Store() => PlayerPrefs.SetString(PrefsKey, JsonRecord.ToJson(current));

    /// <summary>Missing lists and entries without a level or a time are dropped rather than trusted.</summary>
    public void Mend()
    {
        levels ??= new List<LevelBestTime>();
        levels.RemoveAll(b => b == null || string.IsNullOrEmpty(b.level) || b.ms <= 0);
    }

    /// <summary>The best time on a level in milliseconds, 0 when it has never been finished.</summary>
    public int BestTimeOf(string levelId)
    {
        foreach (var b in levels)
            if (string.Equals(b.level, levelId, StringComparison.Ordinal)) return b.ms;
        return 0;
    }

    /// <summary>Keep <paramref name="ms"/> as the level's best when it beats the stored one (or there is none); true when it did.</summary>
    public bool OfferBestTime(string levelId, int ms)
    {
        if (string.IsNullOrEmpty(levelId) || ms <= 0) return false;
        foreach (var b in levels)
        {
            if (!string.Equals(b.level, levelId, StringComparison.Ordinal)) continue;
            if (ms >= b.ms) return false;
            b.ms = ms;
            return true;
        }
        levels.Add(new LevelBestTime { level = levelId, ms = ms });
        return true;
    }
}

/// <summary>A level's best finish: whole milliseconds from the start gate, an integer in any culture.</summary>
public sealed class LevelBestTime
{
    public string level = "";
    public int ms;
}
