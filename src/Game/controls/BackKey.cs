using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Controls;

/// <summary>
/// The back key (Esc on a desktop): presses the way out of the topmost popup — its back, close or
/// "no thanks" button — as a tap on it would.
/// </summary>
public sealed class BackKey : Component
{
    static readonly string[] WayOut = { "back", "close", "nothank", "no_thank", "exit" };
    static readonly List<Button> buttons = new();

    /// <summary>True while something else answers the back key (the pause menu, a key being rebound).</summary>
    public static Func<bool> Taken { get; set; } = static () => false;

    protected internal override void Update()
    {
        if (!MenuActions.Back || Taken()) return;
        var way = FindWayOut();
        way?.Click();
    }

    /// <summary>The first way-out button of the highest canvas that has one.</summary>
    public static Button FindWayOut()
    {
        var canvases = Canvas.ActiveRootCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            buttons.Clear();
            canvases[i].gameObject.CollectInChildren(buttons, includeInactive: false);
            for (int b = buttons.Count - 1; b >= 0; b--)
            {
                var button = buttons[b];
                if (button.IsInteractable() && IsWayOut(button.gameObject.name)) return button;
            }
        }
        return null;
    }

    public static bool IsWayOut(string name)
    {
        string n = name.ToLowerInvariant();
        foreach (var w in WayOut) if (n.Contains(w)) return true;
        return n == "x";
    }
}
