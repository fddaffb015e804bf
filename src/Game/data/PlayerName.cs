using System.Text;

namespace Splinerush.Game.Data;

/// <summary>The rules of the player's name, the same for the name field and for a name read from the save.</summary>
public static class PlayerName
{
    /// <summary>The longest name the name field takes, in characters.</summary>
    public const int MaxLength = 14;

    /// <summary>The name without control characters or surrounding spaces, cut to <see cref="MaxLength"/> (never inside a surrogate pair).</summary>
    public static string Clean(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        // Look at no more of a stored text than a name can use: a damaged save may hold millions of characters.
        var head = name.AsSpan(0, Math.Min(name.Length, 4 * MaxLength + 64));
        var sb = new StringBuilder(MaxLength);
        foreach (char ch in head)
            if (!char.IsControl(ch)) sb.Append(ch);
        string clean = sb.ToString().Trim();
        if (clean.Length <= MaxLength) return clean;
        int cut = MaxLength;
        if (char.IsHighSurrogate(clean[cut - 1])) cut--;
        return clean[..cut].TrimEnd();
    }
}
