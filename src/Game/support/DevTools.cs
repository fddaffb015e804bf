using Splinerush.Game.Data;

namespace Splinerush.Game.Support;

/// <summary>
/// The developer tools (the cheat button and its cash, the level loader, RELOAD LEVEL) exist only when the game
/// is started with --debug; a player never meets them, whatever an older save says about cheat mode.
/// </summary>
public static class DevTools
{
    /// <summary>Set by the host from --debug before the scene is built.</summary>
    public static bool Enabled;

    /// <summary>Cheat mode as the screens see it: switched on in the profile and the tools enabled.</summary>
    public static bool CheatOn => Enabled && GameManager.Instance?.data?.Cheat == true;
}
