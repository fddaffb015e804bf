using System.Numerics;
using Splinerush.Engine;

namespace Splinerush.Game.Controls;

/// <summary>The frame's menu actions from the keyboard and the gamepad (the pointer works the buttons itself).</summary>
public static class MenuActions
{
    /// <summary>Back out of the topmost popup: Esc, the pad's B or Back.</summary>
    public static bool Back => Input.GetKeyDown(KeyCode.Escape) || Input.GetPadButtonDown(GamepadButtons.B | GamepadButtons.Back);

    /// <summary>Pause a race: the pause key or the pad's Start (Esc pauses too, as the race's back key).</summary>
    public static bool Pause => KeyBindings.Pressed(GameAction.Pause) || Input.GetPadButtonDown(GamepadButtons.Start);

    /// <summary>Start a Time Trial run again: R or the pad's Back.</summary>
    public static bool Retry => Input.GetKeyDown(KeyCode.R) || Input.GetPadButtonDown(GamepadButtons.Back);

    /// <summary>Press the focused button: Enter or the pad's A.</summary>
    public static bool Submit => Input.GetKeyDown(KeyCode.Return) || Input.GetPadButtonDown(GamepadButtons.A);

    /// <summary>Tab order this frame: +1 Tab, −1 Shift+Tab, 0 none.</summary>
    public static int FocusStep
    {
        get
        {
            if (!Input.GetKeyDown(KeyCode.Tab)) return 0;
            // A quick Shift+Tab may have let go of Shift before the frame read the keys.
            bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift)
                || Input.GetKeyDown(KeyCode.LeftShift) || Input.GetKeyDown(KeyCode.RightShift);
            return shift ? -1 : 1;
        }
    }

    /// <summary>A spatial focus move this frame from the arrows or the d-pad, y up; (0, 0) when none.</summary>
    public static Vector2 FocusDirection
    {
        get
        {
            if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetPadButtonDown(GamepadButtons.DpadUp)) return Vector2.UnitY;
            if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetPadButtonDown(GamepadButtons.DpadDown)) return -Vector2.UnitY;
            if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetPadButtonDown(GamepadButtons.DpadLeft)) return -Vector2.UnitX;
            if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetPadButtonDown(GamepadButtons.DpadRight)) return Vector2.UnitX;
            return Vector2.Zero;
        }
    }

    /// <summary>
    /// Tap the game area (start the race): Space or W (the throttle keys that do not move the focus), the pad's
    /// trigger, or Enter / the pad's A while no button has the focus.
    /// </summary>
    public static bool Go(bool buttonFocused)
    {
        foreach (var k in KeyBindings.KeysOf(GameAction.Throttle))
            if (k is not (KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow) && Input.GetKeyDown(k)) return true;
        if (!buttonFocused && Submit) return true;
        return Input.GetPadButtonDown(GamepadButtons.RightTrigger);
    }
}
