using Splinerush.Engine;

namespace Splinerush.Game.Menus.Widgets;

/// <summary>A short message shown over the game for two seconds; the window draws <see cref="Current"/>.</summary>
public static class ToastMessage
{
    public const float ShortSeconds = 2f;
    static string text;
    static float until;
    // The end time is on the clock of the runtime that showed it; a new runtime's clock starts again at 0.
    static IClock shownOn;

    /// <summary>The message showing now, or null.</summary>
    public static string Current => text != null && shownOn == Runtime.Current?.Clock && Time.realtimeSinceStartup < until ? text : null;

    public static float SecondsLeft => Current == null ? 0f : until - Time.realtimeSinceStartup;

    public static event Action<string> Shown;

    /// <summary>No message showing (a new scene, a test).</summary>
    public static void Clear() { text = null; until = 0f; shownOn = null; }

    public static void Show(string msg) => Show(msg, ShortSeconds);

    public static void Show(string msg, float seconds)
    {
        text = msg;
        until = Time.realtimeSinceStartup + seconds;
        shownOn = Runtime.Current?.Clock;
        Log.Info("Toast: " + msg);
        Shown?.Invoke(msg);
    }
}
