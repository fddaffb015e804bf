namespace Splinerush.Engine.UI;

/// <summary>
/// Where keyed texts find their words. The game installs its string table's look-up; <see cref="Changed"/> after a
/// language switch makes every keyed <see cref="Text"/> look its words up again on its next read.
/// </summary>
public static class TextTable
{
    static Func<string, string> lookup = key => key;

    /// <summary>Bumped on every change; a keyed text re-reads its words when its copy is older.</summary>
    public static int Version { get; private set; }

    /// <summary>The words for a key; an unknown key (or no table) gives the key itself.</summary>
    public static string Lookup(string key) => lookup(key) ?? key;

    public static void Install(Func<string, string> table)
    {
        lookup = table ?? (key => key);
        Changed();
    }

    public static void Changed() => Version++;

    /// <summary>
    /// The words with {0}, {1}… filled in, invariant; words whose placeholders do not fit the arguments (a table
    /// edited by hand) are shown as they are rather than thrown.
    /// </summary>
    public static string Fill(string words, object[] args)
    {
        if (args == null || args.Length == 0) return words;
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, words, args); }
        catch (FormatException) { return words; }
    }
}
