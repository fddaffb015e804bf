using Splinerush.Engine;

namespace Splinerush.Game;

/// <summary>The frame's menu actions from the keyboard and the gamepad (the pointer works the buttons itself).</summary>
public static class MenuActions
{
    /// <summary>Back out of the topmost popup: Esc, the pad's B or Back.</summary>
    public static bool Back => Input.GetKeyDown(KeyCode.Escape) || Input.GetPadButtonDown(GamepadButtons.B | GamepadButtons.Back);

    /// <summary>Pause a race: the pause key or the pad's Start (Esc pauses too, as the race's back key).</summary>
    public static bool Pause => KeyBindings.Pressed(GameAction.Pause) || Input.GetPadButtonDown(GamepadButtons.Start);

    /// <summary>Press the focused button: Enter or the pad's A.</summary>
    public static bool Submit => Input.GetKeyDown(KeyCode.Return) || Input.GetPadButtonDown(GamepadButtons.A);

    /// <summary>A focus move this frame: arrows, Tab (Shift+Tab back), d-pad; (0, 0) when none. Y up.</summary>
    public static (int x, int y) FocusMove
    {
        get
        {
            if (Input.GetKeyDown(KeyCode.Tab))
                return Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? (0, 1) : (0, -1);
            if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetPadButtonDown(GamepadButtons.DpadUp)) return (0, 1);
            if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetPadButtonDown(GamepadButtons.DpadDown)) return (0, -1);
            if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetPadButtonDown(GamepadButtons.DpadLeft)) return (-1, 0);
            if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetPadButtonDown(GamepadButtons.DpadRight)) return (1, 0);
            return (0, 0);
        }
    }
}
