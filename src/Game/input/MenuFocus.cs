using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game;

/// <summary>
/// Drives the UI's focus from the keyboard and the pad: Tab / Shift+Tab, arrows and d-pad move it, Enter
/// and the pad's A press the focused button. Off while the player drives (the same keys steer).
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>True while the keys belong to the car, not the menus.</summary>
    public Func<bool> Suspended = static () => false;

    public static UiFocus Current => UiEventSystem.current?.Focus;

    protected internal override void Update()
    {
        var focus = Current;
        if (focus == null) return;
        if (Suspended()) { focus.Clear(); return; }
        if (KeyBindingsView.OwnsKeys) { focus.Refresh(); return; }
        int step = MenuActions.FocusStep;
        var direction = MenuActions.FocusDirection;
        if (step != 0) focus.Step(step);
        else if (direction != System.Numerics.Vector2.Zero) focus.Move(direction);
        else if (MenuActions.Submit && focus.Current != null) focus.Submit();
        focus.Refresh();
    }
}
