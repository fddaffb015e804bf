using System.Globalization;

namespace Splinerush.Game;

/// <summary>
/// The records' time texts: a UTC time in the device culture's general date-and-time format, read back with
/// the same culture's default parser. The clock can be replaced so day boundaries can be tested.
/// </summary>
public static class TimeText
{
    /// <summary>The current UTC time; tests set their own.</summary>
    public static Func<DateTime> UtcNow = static () => DateTime.UtcNow;

    public static DateTime Now => DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc);

    public static string Format(DateTime utc) => utc.ToString(CultureInfo.CurrentCulture);

    public static string NowText() => Format(Now);

    /// <summary>Parse a stored time; false for empty or foreign text (another culture, garbage), never throws.</summary>
    public static bool TryParse(string text, out DateTime utc)
    {
        if (!string.IsNullOrWhiteSpace(text)
            && DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var parsed))
        {
            utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
            return true;
        }
        utc = default;
        return false;
    }

    public static void ResetClock() => UtcNow = static () => DateTime.UtcNow;
}
