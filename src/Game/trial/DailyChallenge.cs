using Splinerush.Game.Data;

namespace Splinerush.Game.Trial;

/// <summary>
/// One level a day for everybody: picked from the shipped levels by the UTC date alone (a day number, never a
/// text or a local clock), raced in Time Trial with the same car and paint for all.
/// </summary>
public static class DailyChallenge
{
    /// <summary>The car everybody drives in the daily challenge, with fixed numbers instead of the player's upgrades.</summary>
    public const string Body = "bd_11", Wheel = "w_0", Paint = "c_0";
    public const int TopSpeed = 150, Acceleration = 100;

    /// <summary>Today in UTC, from the game's clock.</summary>
    public static DateOnly Today() => DateOnly.FromDateTime(TimeText.Now);

    /// <summary>The level number (1-based) of <paramref name="day"/> among <paramref name="levelCount"/> shipped levels.</summary>
    public static int LevelFor(DateOnly day, int levelCount)
    {
        if (levelCount <= 0) return 1;
        // A fixed integer mix of the day number: consecutive days land far apart, the same on every machine.
        ulong x = (ulong)day.DayNumber * 0x9E3779B97F4A7C15UL;
        x ^= x >> 29; x *= 0xBF58476D1CE4E5B9UL; x ^= x >> 32;
        return (int)(x % (ulong)levelCount) + 1;
    }

    /// <summary>The key of the day's own best time and ghost.</summary>
    public static string RecordId(DateOnly day, string levelId) => "daily-" + MedalBook.DayKey(day) + "-" + levelId;

    /// <summary>How long until the next challenge (the next UTC midnight).</summary>
    public static TimeSpan UntilNext(DateTime utcNow)
    {
        var next = DateOnly.FromDateTime(utcNow).AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc);
        return next - DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    }

    /// <summary>"07:42:05": hours, minutes, seconds, the same in every culture.</summary>
    public static string CountdownText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}";
    }
}
