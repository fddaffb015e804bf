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

/// <summary>What a host reports once per frame: the primary pointer (mouse or first finger), keys held, text typed.</summary>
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
    public string typed;
}

/// <summary>Pointer and keyboard as the game reads them, fixed for the whole frame.</summary>
public static class Input
{
    static IInputSource source;
    static InputState state = new() { keysHeld = new bool[(int)KeyCode.Count] };
    static readonly bool[] keysBefore = new bool[(int)KeyCode.Count];
    static bool pointerBefore;
    static Vector2 positionBefore;
    static bool pointerDown, pointerUp;

    /// <summary>Set by the UI: true while the pointer is over an interactive UI element.</summary>
    public static Func<bool> PointerOverUI = () => false;

    public static void SetSource(IInputSource s) => source = s;

    internal static void BeginFrame()
    {
        Array.Copy(state.keysHeld, keysBefore, keysBefore.Length);
        pointerBefore = state.pointerHeld;
        positionBefore = state.pointerPosition;
        state.typed = "";
        source?.Poll(ref state);
        pointerDown = state.pointerHeld && !pointerBefore;
        pointerUp = !state.pointerHeld && pointerBefore;
    }

    internal static void Reset()
    {
        source = null;
        state = new InputState { keysHeld = new bool[(int)KeyCode.Count], typed = "" };
        Array.Clear(keysBefore);
        pointerBefore = pointerDown = pointerUp = false;
        positionBefore = default;
        PointerOverUI = () => false;
    }

    public static Vector2 mousePosition => state.pointerPosition;
    public static Vector2 mouseDelta => state.pointerPosition - positionBefore;
    public static bool GetMouseButtonDown(int button) => button == 0 && pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && state.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && pointerUp;

    public static bool GetKey(KeyCode k) => state.keysHeld[(int)k];
    public static bool GetKeyDown(KeyCode k) => state.keysHeld[(int)k] && !keysBefore[(int)k];
    public static bool GetKeyUp(KeyCode k) => !state.keysHeld[(int)k] && keysBefore[(int)k];
    public static string inputString => state.typed ?? "";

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

/// <summary>Input a test or the autopilot sets directly.</summary>
public sealed class ScriptedInput : IInputSource
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public readonly HashSet<KeyCode> Keys = new();
    public string Typed = "";

    public void Poll(ref InputState s)
    {
        s.pointerPosition = PointerPosition;
        s.pointerHeld = PointerHeld;
        Array.Clear(s.keysHeld);
        foreach (var k in Keys) s.keysHeld[(int)k] = true;
        s.typed = Typed;
        Typed = "";
    }
}
