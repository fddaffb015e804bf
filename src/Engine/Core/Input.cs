using System.Numerics;

namespace Splinerush.Engine;

public enum KeyCode
{
    None = 0, Space, Escape, Return, Backspace, Delete, Tab, LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>What a host reports once per frame: the primary pointer (mouse or first finger), keys held, text typed, the pad.</summary>
public interface IInputSource
{
    void Poll(ref InputState state);
}

public struct InputState
{
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool[] keysHeld;
    /// <summary>Keys that went down since the last poll, even when already up again (a tap shorter than a frame).</summary>
    public bool[] keysPressed;
    public string typed;
    public GamepadState pad;
    /// <summary>Mouse wheel notches turned since the last poll, away from the user positive.</summary>
    public float scroll;
}

/// <summary>Pointer, keyboard and gamepad as the game reads them, fixed for the whole frame.</summary>
/// <remarks>
/// The "since step" edges are those since the previous physics step ended: a press or release that came
/// and went in frames without a step is still seen, once, by the next step.
/// </remarks>
public static class Input
{
    const int Keys = (int)KeyCode.Count;
    static IInputSource source;
    static InputState state = NewState();
    static readonly bool[] keysBefore = new bool[Keys];
    static readonly bool[] keyDown = new bool[Keys], keyUp = new bool[Keys];
    static readonly bool[] stepKeyDown = new bool[Keys], stepKeyUp = new bool[Keys];
    static bool pointerBefore;
    static Vector2 positionBefore;
    static bool pointerDown, pointerUp, stepPointerDown, stepPointerUp;
    static GamepadButtons padBefore, padDown, stepPadDown;

    /// <summary>Trigger travel (0…1) from which the trigger counts as a held button.</summary>
    public const float TriggerPressPoint = 0.3f;

    /// <summary>Set by the UI: true while the pointer is over an interactive UI element.</summary>
    public static Func<bool> PointerOverUI { get; set; } = () => false;

    static InputState NewState() => new() { keysHeld = new bool[Keys], keysPressed = new bool[Keys], typed = "" };

    public static void SetSource(IInputSource s) => source = s;

    internal static void BeginFrame()
    {
        Array.Copy(state.keysHeld, keysBefore, keysBefore.Length);
        pointerBefore = state.pointerHeld;
        positionBefore = state.pointerPosition;
        padBefore = state.pad.connected ? state.pad.buttons : GamepadButtons.None;
        state.typed = "";
        state.scroll = 0f;
        Array.Clear(state.keysPressed);
        source?.Poll(ref state);
        if (state.pad.rightTrigger > TriggerPressPoint) state.pad.buttons |= GamepadButtons.RightTrigger;
        else state.pad.buttons &= ~GamepadButtons.RightTrigger;
        for (int k = 0; k < Keys; k++)
        {
            bool held = state.keysHeld[k], before = keysBefore[k], tapped = state.keysPressed[k];
            keyDown[k] = (held && !before) || (tapped && !before);
            keyUp[k] = (!held && before) || (tapped && !held);
            stepKeyDown[k] |= keyDown[k];
            stepKeyUp[k] |= keyUp[k];
        }
        pointerDown = state.pointerHeld && !pointerBefore;
        pointerUp = !state.pointerHeld && pointerBefore;
        stepPointerDown |= pointerDown;
        stepPointerUp |= pointerUp;
        var pad = state.pad.connected ? state.pad.buttons : GamepadButtons.None;
        padDown = pad & ~padBefore;
        stepPadDown |= padDown;
    }

    internal static void EndFixedStep() => ClearStepEdges();

    /// <summary>Forget the edges no step has read yet (a pause ends: what was pressed in its menu is not for the car).</summary>
    public static void ClearStepEdges()
    {
        Array.Clear(stepKeyDown); Array.Clear(stepKeyUp);
        stepPointerDown = stepPointerUp = false;
        stepPadDown = GamepadButtons.None;
    }

    internal static void Reset()
    {
        source = null;
        state = NewState();
        Array.Clear(keysBefore); Array.Clear(keyDown); Array.Clear(keyUp);
        EndFixedStep();
        pointerBefore = pointerDown = pointerUp = false;
        positionBefore = default;
        padBefore = padDown = GamepadButtons.None;
        PointerOverUI = () => false;
    }

    public static Vector2 mousePosition => state.pointerPosition;
    /// <summary>Wheel notches this frame (positive: the content should move down, as when scrolling up a page).</summary>
    public static float mouseScrollDelta => state.scroll;
    public static Vector2 mouseDelta => state.pointerPosition - positionBefore;
    public static bool GetMouseButtonDown(int button) => button == 0 && pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && state.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && pointerUp;
    public static bool GetMouseButtonDownSinceStep(int button) => button == 0 && stepPointerDown;
    public static bool GetMouseButtonUpSinceStep(int button) => button == 0 && stepPointerUp;

    public static bool GetKey(KeyCode k) => state.keysHeld[(int)k];
    public static bool GetKeyDown(KeyCode k) => keyDown[(int)k];
    public static bool GetKeyUp(KeyCode k) => keyUp[(int)k];
    public static bool GetKeyDownSinceStep(KeyCode k) => stepKeyDown[(int)k];
    public static bool GetKeyUpSinceStep(KeyCode k) => stepKeyUp[(int)k];
    /// <summary>The first key that went down this frame, or <see cref="KeyCode.None"/>.</summary>
    public static KeyCode AnyKeyDown()
    {
        for (int k = 1; k < Keys; k++) if (keyDown[k]) return (KeyCode)k;
        return KeyCode.None;
    }
    public static string inputString => state.typed ?? "";

    /// <summary>The first gamepad; <see cref="GamepadState.connected"/> is false when none is plugged in.</summary>
    public static GamepadState gamepad => state.pad;
    public static bool GetPadButton(GamepadButtons b) => state.pad.connected && (state.pad.buttons & b) != 0;
    public static bool GetPadButtonDown(GamepadButtons b) => (padDown & b) != 0;
    public static bool GetPadButtonDownSinceStep(GamepadButtons b) => (stepPadDown & b) != 0;

    /// <summary>The mouse counts as the first finger: one touch while held and in the frame it lifts.</summary>
    public static int touchCount => state.pointerHeld || pointerUp ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var d = pointerDown ? Vector2.Zero : state.pointerPosition - positionBefore;
        var phase = pointerDown ? TouchPhase.Began : pointerUp ? TouchPhase.Ended : d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch { fingerId = 0, position = state.pointerPosition, deltaPosition = d, phase = phase };
    }
}

[Flags]
public enum GamepadButtons
{
    None = 0, A = 1, B = 2, X = 4, Y = 8, Back = 16, Start = 32,
    DpadUp = 64, DpadDown = 128, DpadLeft = 256, DpadRight = 512, LeftBumper = 1024, RightBumper = 2048,
    /// <summary>The right trigger pulled past <see cref="Input.TriggerPressPoint"/>.</summary>
    RightTrigger = 4096,
}

/// <summary>One gamepad as polled: sticks −1…1 (y up), trigger 0…1, buttons held.</summary>
public struct GamepadState
{
    public bool connected;
    public float leftX, leftY;
    public float rightTrigger;
    public GamepadButtons buttons;
}

/// <summary>Input a test or the autopilot sets directly.</summary>
public sealed class ScriptedInput : IInputSource
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public readonly HashSet<KeyCode> Keys = new();
    /// <summary>Keys pressed and released again before the next poll.</summary>
    public readonly HashSet<KeyCode> Taps = new();
    public string Typed = "";
    public GamepadState Pad;
    /// <summary>Wheel notches for the next poll only.</summary>
    public float Scroll;

    public void Poll(ref InputState s)
    {
        s.pointerPosition = PointerPosition;
        s.pointerHeld = PointerHeld;
        Array.Clear(s.keysHeld);
        foreach (var k in Keys) s.keysHeld[(int)k] = true;
        foreach (var k in Taps) s.keysPressed[(int)k] = true;
        Taps.Clear();
        s.typed = Typed;
        Typed = "";
        s.pad = Pad;
        s.scroll = Scroll;
        Scroll = 0f;
    }
}
