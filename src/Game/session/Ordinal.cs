namespace Splinerush.Game;

public static class Ordinal
{
    /// <summary>English ordinal suffix of a rank: "st", "nd", "rd", else "th" (0 included).</summary>
    public static string Suffix(int rank) => rank switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
}
