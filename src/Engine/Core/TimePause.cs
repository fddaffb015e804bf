using Splinerush.Engine.Audio;

namespace Splinerush.Engine;

/// <summary>
/// The game's pause: game time stops (time scale 0, so physics never steps), the sound stops, and waits in
/// real time wait too. Frames, the UI and tweens that ignore the time scale go on.
/// </summary>
public static class TimePause
{
    static float scaleBefore = 1f;
    static bool soundPausedBefore;

    public static bool IsPaused { get; private set; }

    /// <summary>Real seconds spent paused since the runtime started.</summary>
    public static float PausedSeconds { get; private set; }

    public static void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        scaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        soundPausedBefore = AudioListener.pause;
        AudioListener.pause = true;
    }

    public static void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Time.timeScale = scaleBefore;
        AudioListener.pause = soundPausedBefore;
        // What was pressed in the pause menu is not for the car.
        Input.ClearStepEdges();
    }

    internal static void CountFrame(float realDelta)
    {
        if (IsPaused) PausedSeconds += realDelta;
    }

    internal static void Reset()
    {
        IsPaused = false;
        PausedSeconds = 0f;
        scaleBefore = 1f;
        soundPausedBefore = false;
    }
}
