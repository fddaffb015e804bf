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
}
