using System.Numerics;
using Raylib_cs;
using Splinerush.Engine;

namespace Splinerush.Desktop;

/// <summary>
/// Mouse as the primary pointer (and first touch), keyboard keys held and pressed, typed characters, the first
/// gamepad. A key tapped or a button clicked between two polls is still reported once (from the window's key
/// queue and the per-event button hook).
/// </summary>
sealed class DesktopInput : IInputSource
{
    static readonly (Engine.KeyCode ours, KeyboardKey theirs)[] map = BuildMap();
    /// <summary>
    /// Built from map, so it must stay declared below it: static initialisers run in textual order.
    /// ToDictionary throws on a repeated key, so each raylib key may appear in map only once.
    /// </summary>
    static readonly Dictionary<KeyboardKey, Engine.KeyCode> reverse = map.ToDictionary(m => m.theirs, m => m.ours);

    static readonly (GamepadButtons ours, GamepadButton theirs)[] padMap =
    {
        (GamepadButtons.A, GamepadButton.RightFaceDown), (GamepadButtons.B, GamepadButton.RightFaceRight),
        (GamepadButtons.X, GamepadButton.RightFaceLeft), (GamepadButtons.Y, GamepadButton.RightFaceUp),
        (GamepadButtons.Back, GamepadButton.MiddleLeft), (GamepadButtons.Start, GamepadButton.MiddleRight),
        (GamepadButtons.DpadUp, GamepadButton.LeftFaceUp), (GamepadButtons.DpadDown, GamepadButton.LeftFaceDown),
        (GamepadButtons.DpadLeft, GamepadButton.LeftFaceLeft), (GamepadButtons.DpadRight, GamepadButton.LeftFaceRight),
        (GamepadButtons.LeftBumper, GamepadButton.LeftTrigger1), (GamepadButtons.RightBumper, GamepadButton.RightTrigger1),
    };

    static (Engine.KeyCode, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Engine.KeyCode, KeyboardKey)>
        {
            (Engine.KeyCode.Space, KeyboardKey.Space), (Engine.KeyCode.Escape, KeyboardKey.Escape), (Engine.KeyCode.Return, KeyboardKey.Enter),
            (Engine.KeyCode.Backspace, KeyboardKey.Backspace), (Engine.KeyCode.Delete, KeyboardKey.Delete), (Engine.KeyCode.Tab, KeyboardKey.Tab),
            (Engine.KeyCode.LeftArrow, KeyboardKey.Left), (Engine.KeyCode.RightArrow, KeyboardKey.Right), (Engine.KeyCode.UpArrow, KeyboardKey.Up),
            (Engine.KeyCode.DownArrow, KeyboardKey.Down), (Engine.KeyCode.LeftShift, KeyboardKey.LeftShift), (Engine.KeyCode.RightShift, KeyboardKey.RightShift),
            (Engine.KeyCode.LeftControl, KeyboardKey.LeftControl), (Engine.KeyCode.RightControl, KeyboardKey.RightControl),
        };
        // Relies on both enums numbering these keys consecutively: i = 4 pairs F5 with F5.
        for (int i = 0; i < 12; i++) list.Add((Engine.KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Engine.KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Engine.KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    readonly ClickLatch clicks = new();

    /// <summary>Made once the window is open: the per-event hook needs the window.</summary>
    public DesktopInput() => MouseButtonHook.Install(clicks);

    public void Poll(ref InputState s)
    {
        var m = Raylib.GetMousePosition();
        s.pointerPosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        // A click shorter than a frame still counts as one frame held.
        s.pointerHeld = clicks.Poll(Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left));
        foreach (var (ours, theirs) in map) s.keysHeld[(int)ours] = Raylib.IsKeyDown(theirs);
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (reverse.TryGetValue(k, out var ours)) s.keysPressed[(int)ours] = true;
        string typed = "";
        for (int ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed()) typed += char.ConvertFromUtf32(ch);
        s.typed = typed;
        s.scroll = Raylib.GetMouseWheelMove();
        PollPad(ref s.pad);
    }

    /// <summary>Asked every frame, so a pad plugged in or pulled out mid-race is noticed at once.</summary>
    static void PollPad(ref GamepadState pad)
    {
        // Clearing first means a pad that was pulled out leaves no stick, trigger or button held.
        pad = default;
        if (!Raylib.IsGamepadAvailable(0)) return;
        pad.connected = true;
        pad.leftX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        // Raylib's stick Y is positive downwards; the sign is turned so that up is positive.
        pad.leftY = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        // The trigger axis rests at −1 and reads 1 fully pulled.
        pad.rightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        foreach (var (ours, theirs) in padMap) if (Raylib.IsGamepadButtonDown(0, theirs)) pad.buttons |= ours;
        // A trigger reported as a pressed button counts as fully pulled, whatever its axis reads.
        if (Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2)) pad.rightTrigger = MathF.Max(pad.rightTrigger, 1f);
    }
}
