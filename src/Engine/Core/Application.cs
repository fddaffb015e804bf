namespace Splinerush.Engine;

/// <summary>What the game knows about its host: data folder, version, frame target, quit requests.</summary>
public static class Application
{
    public static string persistentDataPath { get; set; } = DefaultDataPath();
    public static string version { get; set; } = "1.0.0";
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

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(string.IsNullOrEmpty(home) ? "." : home, ".local", "share");
        return Path.Combine(root, "Splinerush");
    }
}

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int width { get; set; } = 540;
    public static int height { get; set; } = 960;
    public static bool fullScreen { get; set; }
}
