using Splinerush.Engine.Storage;

namespace Splinerush.Game.Support;

/// <summary>
/// The seams tests and benches turn to reach what play can't on demand: a fixed clock, a save without the
/// quiet wait, the developer tools, a store file that can't be read, a crash before a rename. Internal, so they
/// are not part of what the game offers its host; <see cref="Reset"/> puts the real behaviour back.
/// </summary>
internal static class TestHooks
{
    /// <summary>The UTC clock the records read; null reads the system's.</summary>
    internal static Func<DateTime> UtcNow { get; set; }
    /// <summary>Seconds of quiet before a requested save is written; null keeps <see cref="Data.ProgressSaver.QuietSeconds"/>.</summary>
    internal static float? SaveQuietSeconds { get; set; }
    /// <summary>The developer tools on, as in a --debug run.</summary>
    internal static bool DevTools { get; set; }

    /// <summary>Reads a store file (a root-owned file is readable when the tests run as root, so they fail it here).</summary>
    internal static Func<string, string> ReadText
    {
        get => PreferencesStore.ReadText;
        set => PreferencesStore.ReadText = value ?? PreferencesStore.DefaultReadText;
    }

    /// <summary>Runs after a temporary file is written and before its rename: a crash there.</summary>
    internal static Action<string> BeforeRename
    {
        get => AtomicFile.BeforeRename;
        set => AtomicFile.BeforeRename = value;
    }

    internal static void Reset()
    {
        UtcNow = null;
        SaveQuietSeconds = null;
        DevTools = false;
        ReadText = null;
        BeforeRename = null;
    }
}
