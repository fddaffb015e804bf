using Splinerush.Game.Localization;

namespace Splinerush.Game.Session;

public static class Ordinal
{
    /// <summary>The string-table key of a rank's suffix: "st", "nd", "rd", else "th" (0 included) in English.</summary>
    public static string SuffixKey(int rank) => rank switch
    {
        1 => StringKey.RankSuffix1,
        2 => StringKey.RankSuffix2,
        3 => StringKey.RankSuffix3,
        _ => StringKey.RankSuffixN,
    };

    /// <summary>A rank's suffix in the player's language.</summary>
    public static string Suffix(int rank) => Strings.Get(SuffixKey(rank));
}
