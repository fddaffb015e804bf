using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Menus;

namespace Splinerush.Game.Controls;

/// <summary>
/// Drives the UI's focus from the keyboard and the pad: Tab / Shift+Tab, arrows and d-pad move it, Enter
/// and the pad's A press the focused button (or start typing in a focused field). Off while the player drives (the same keys steer).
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
        // Keys typed into a field are its own; only Tab leaves it (Return and Esc end the edit in the field).
        var field = UiEventSystem.current?.selected;
        if (field != null && field.isFocused)
        {
            if (step != 0) { field.DeactivateInputField(); focus.Step(step); }
            focus.Refresh();
            return;
        }
        var direction = MenuActions.FocusDirection;
        if (step != 0) focus.Step(step);
        else if (direction != System.Numerics.Vector2.Zero) focus.Move(direction);
        else if (MenuActions.Submit && focus.Current != null) focus.Submit();
        focus.Refresh();
    }
}
