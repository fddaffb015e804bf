using System.Reflection;

namespace Splinerush.Engine;

/// <summary>What the game knows about its host: data folder, version, frame target, quit requests.</summary>
public static class Application
{
    public static string persistentDataPath { get; set; } = DefaultDataPath();
    /// <summary>The game's version: the one number in Directory.Build.props, stamped into every assembly.</summary>
    public static string version { get; set; } = BuiltVersion();
    public static int targetFrameRate { get; set; } = 60;
    public static bool isPlaying { get; internal set; }
    /// <summary>No window: the headless host runs the frames (tests, benchmarks).</summary>
    public static bool isHeadless { get; set; }
    public static bool isFocused { get; internal set; } = true;
    public static bool QuitRequested { get; private set; }
    /// <summary>The host keeps the screen awake while true.</summary>
    public static bool keepScreenOn { get; set; }
    public static bool internetReachable { get; set; } = true;

    public static void Quit() => QuitRequested = true;
    internal static void ResetQuit() => QuitRequested = false;

    static string BuiltVersion() =>
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public static string DefaultDataPath() =>
        DataPathFor(CurrentSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public enum HostSystem { Linux, Windows, MacOS }

    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>
    /// The player's folder for saves, settings and logs, where each system keeps an application's own data:
    /// %APPDATA% on Windows, ~/Library/Application Support on macOS, $XDG_DATA_HOME or ~/.local/share elsewhere.
    /// </summary>
    public static string DataPathFor(HostSystem system, Func<string, string> environment, string home)
    {
        if (string.IsNullOrEmpty(home)) home = ".";
        string root = system switch
        {
            HostSystem.Windows => Set(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"),
            HostSystem.MacOS => Path.Combine(home, "Library", "Application Support"),
            _ => Set(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(root, "Splinerush");

        static string Set(string s) => string.IsNullOrEmpty(s) ? null : s;
    }
}

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static bool fullScreen { get; set; }
}
