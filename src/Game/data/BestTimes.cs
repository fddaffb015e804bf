using System.Text.Json.Serialization;
using Splinerush.Engine.Storage;

namespace Splinerush.Game.Data;

/// <summary>
/// The player's fastest finish per level. A record of its own beside "user_data" (whose keys stay as older
/// builds wrote them), read and written with it, in the same store and the same flush.
/// </summary>
public sealed class BestTimes
{
    public const string PrefsKey = "best_times";

    public static BestTimes current { get; set; } = new();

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
        // Checkpoint times that cannot belong to the run (not rising, past its finish) are dropped; its time stays.
        foreach (var b in levels)
            if (b.splits != null && !Rising(b.splits, b.ms)) b.splits = null;
    }

    static bool Rising(List<int> splits, int finishMs)
    {
        int last = 0;
        foreach (int t in splits)
        {
            if (t <= last || t >= finishMs) return false;
            last = t;
        }
        return true;
    }

    /// <summary>The best time on a level in milliseconds, 0 when it has never been finished.</summary>
    public int BestTimeOf(string levelId)
    {
        foreach (var b in levels)
            if (string.Equals(b.level, levelId, StringComparison.Ordinal)) return b.ms;
        return 0;
    }

    /// <summary>Keep <paramref name="ms"/> as the level's best when it beats the stored one (or there is none); true when it did.</summary>
    public bool OfferBestTime(string levelId, int ms) => OfferBestTime(levelId, ms, null);

    /// <summary>As above, keeping the run's checkpoint times (milliseconds from the start) with it when it is the best.</summary>
    public bool OfferBestTime(string levelId, int ms, IReadOnlyList<int> splits)
    {
        if (string.IsNullOrEmpty(levelId) || ms <= 0) return false;
        foreach (var b in levels)
        {
            if (!string.Equals(b.level, levelId, StringComparison.Ordinal)) continue;
            if (ms >= b.ms) return false;
            b.ms = ms;
            b.splits = splits != null ? new List<int>(splits) : null;
            return true;
        }
        levels.Add(new LevelBestTime { level = levelId, ms = ms, splits = splits != null ? new List<int>(splits) : null });
        return true;
    }

    /// <summary>The best run's checkpoint times; empty when none were kept (a level-loop best, an older save).</summary>
    public IReadOnlyList<int> SplitsOf(string levelId)
    {
        foreach (var b in levels)
            if (string.Equals(b.level, levelId, StringComparison.Ordinal)) return (IReadOnlyList<int>)b.splits ?? Array.Empty<int>();
        return Array.Empty<int>();
    }
}

/// <summary>A level's best finish: whole milliseconds from the start gate, an integer in any culture.</summary>
public sealed class LevelBestTime
{
    public string level = "";
    public int ms;
    /// <summary>Milliseconds at each checkpoint of that run, when it was a Time Trial (left out of the record otherwise).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<int> splits;
}
