using Splinerush.Game.Data;

namespace Splinerush.Game.Support;

/// <summary>
/// The developer tools (the cheat button and its cash, the level loader, RELOAD LEVEL) exist only when the game
/// is started with --debug; a player never meets them, whatever an older save says about cheat mode.
/// </summary>
public static class DevTools
{
    static bool debugRun;

    /// <summary>On in a --debug run (or when a test turns them on).</summary>
    public static bool Enabled => debugRun || TestHooks.DevTools;

    /// <summary>The host passes --debug before the scene is built.</summary>
    public static void FromCommandLine(bool debug) => debugRun = debug;

    /// <summary>Cheat mode as the screens see it: switched on in the profile and the tools enabled.</summary>
    public static bool CheatOn => Enabled && GameManager.Instance?.data?.Cheat == true;
}
