using System.Globalization;

namespace Splinerush.Engine;

/// <summary>
/// The one rule for a value from outside (a settings file, a fetched document, a save): inside its range it is used;
/// otherwise one warning names the value, why it is not used and what is used instead.
/// </summary>
public static class ValueCheck
{
    /// <summary>Longest part of a refused value shown in the log.</summary>
    public const int ShownLength = 40;

    /// <summary>"SUBJECT = 'VALUE' WHY; INSTEAD." as a warning, the value cut to <see cref="ShownLength"/> characters.</summary>
    public static void Refuse(string subject, string value, string why, string instead)
    {
        string shown = value ?? "";
        if (shown.Length > ShownLength) shown = shown[..ShownLength] + "...";
        Log.Warning($"{subject} = '{shown}' {why}; {instead}.");
    }

    /// <summary>The range as the log shows it: "MIN..MAX", invariant.</summary>
    public static string Range(double min, double max)
        => min.ToString(CultureInfo.InvariantCulture) + ".." + max.ToString(CultureInfo.InvariantCulture);

    /// <summary>The value brought into [min, max]; a value that had to move is refused with what it became.</summary>
    public static int Clamped(string subject, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        Refuse(subject, value.ToString(CultureInfo.InvariantCulture), "is outside " + Range(min, max), "now " + clamped.ToString(CultureInfo.InvariantCulture));
        return clamped;
    }
}
