using System.Numerics;

namespace Splinerush.Engine;

/// <summary>Runs the engine without a window: fixed frame time, a fake clock, scripted input.</summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }
    public ManualClock Clock { get; } = new();
    public ScriptedInput Input { get; } = new();
    public float FrameTime { get; set; }

    public HeadlessHost(float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960, string dataPath = null)
    {
        FrameTime = frameTime;
        Runtime = new Runtime(Clock);
        Application.isHeadless = true;
        Engine.Input.SetSource(Input);
        Screen.width = screenWidth; Screen.height = screenHeight;
        if (dataPath != null) Application.persistentDataPath = dataPath;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="maxSeconds"/> of frames pass; true when it held.</summary>
    public bool StepUntil(Func<bool> done, float maxSeconds)
    {
        int max = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < max; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    public void PointerDown(Vector2 screen) { Input.PointerPosition = screen; Input.PointerHeld = true; }
    public void PointerMove(Vector2 screen) => Input.PointerPosition = screen;
    public void PointerUp() => Input.PointerHeld = false;

    /// <summary>A key pressed and released again before the next frame reads input.</summary>
    public void TapKey(KeyCode key) => Input.Taps.Add(key);
    public void KeyDown(KeyCode key) => Input.Keys.Add(key);
    public void KeyUp(KeyCode key) => Input.Keys.Remove(key);

    /// <summary>The scripted gamepad: plug it in or out, hold or release buttons, move the stick and trigger.</summary>
    public void PlugPad(bool connected) => Input.Pad.connected = connected;
    public void PadDown(GamepadButtons b) { Input.Pad.connected = true; Input.Pad.buttons |= b; }
    public void PadUp(GamepadButtons b) => Input.Pad.buttons &= ~b;
    public void PadStick(float x, float y = 0f) { Input.Pad.connected = true; Input.Pad.leftX = x; Input.Pad.leftY = y; }
    public void PadTrigger(float value) { Input.Pad.connected = true; Input.Pad.rightTrigger = value; }

    /// <summary>Press and release over two frames, as a tap.</summary>
    public void Tap(Vector2 screen) { PointerDown(screen); Step(); PointerUp(); Step(); }

    public void Dispose() => Runtime.Shutdown();
}
