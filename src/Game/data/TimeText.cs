using System.Globalization;
using Splinerush.Game.Support;

namespace Splinerush.Game.Data;

/// <summary>
/// The records' time texts: a UTC time written in the invariant round-trip form ("2026-05-14T12:00:00.0000000Z"),
/// so a change of the device language never moves a stored time. Texts written by earlier builds are in the
/// device culture's general format; they are still read, as a fallback. Tests set the clock through
/// <see cref="TestHooks.UtcNow"/> to cross day boundaries.
/// </summary>
public static class TimeText
{
    const string RoundTrip = "o";

    public static DateTime Now => DateTime.SpecifyKind(TestHooks.UtcNow?.Invoke() ?? DateTime.UtcNow, DateTimeKind.Utc);

    public static string Format(DateTime utc)
    {
        var asUtc = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return asUtc.ToString(RoundTrip, CultureInfo.InvariantCulture);
    }

    public static string NowText() => Format(Now);

    /// <summary>
    /// Parse a stored time: the round-trip form first, then the culture text of earlier builds (this device's
    /// culture, then the invariant one). False for empty or foreign text; never throws.
    /// </summary>
    public static bool TryParse(string text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, RoundTrip, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact))
        {
            utc = exact.Kind == DateTimeKind.Utc ? exact : DateTime.SpecifyKind(exact.Kind == DateTimeKind.Local ? exact.ToUniversalTime() : exact, DateTimeKind.Utc);
            return true;
        }
        // Earlier builds wrote the UTC time in the culture's general form, without a zone.
        const DateTimeStyles asUtc = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, asUtc, out var old)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, asUtc, out old))
        {
            utc = DateTime.SpecifyKind(old, DateTimeKind.Utc);
            return true;
        }
        return false;
    }

    /// <summary>A readable text in the round-trip form; unreadable text is left as it is for its owner to repair.</summary>
    public static string Normalize(string text) => TryParse(text, out var utc) ? Format(utc) : text;
}
