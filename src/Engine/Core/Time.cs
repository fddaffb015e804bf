namespace Splinerush.Engine;

/// <summary>Frame and physics clocks. Inside a physics step <see cref="deltaTime"/> is the step length.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Game time since start, scaled by <see cref="timeScale"/>.</summary>
    public static float time { get; internal set; }
    /// <summary>Game time summed in double: timed waits end on the frame they are due (summed floats drift a frame).</summary>
    internal static double timeExact { get; set; }
    public static float fixedTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    /// <summary>Real seconds since the runtime started, from the host's clock.</summary>
    public static float realtimeSinceStartup => Runtime.Current?.Clock.Now ?? 0f;
    /// <summary>Real seconds since start without the time spent in the game's pause (<see cref="TimePause"/>).</summary>
    public static float realtimeUnpaused => realtimeSinceStartup - TimePause.PausedSeconds;
    public static int frameCount { get; internal set; }
    /// <summary>Physics steps run since start: an exact clock for race times (summed floats drift).</summary>
    public static int fixedStepCount { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    /// <summary>A frame never advances game time by more than this, so a stall does not run away.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static int maxStepsPerFrame { get; set; } = 8;
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = fixedTime = unscaledTime = 0f;
        timeExact = 0;
        fixedDeltaTime = DefaultFixedDeltaTime; frameCount = 0; fixedStepCount = 0; timeScale = 1f;
        maximumDeltaTime = 1f / 3f; maxStepsPerFrame = 8; inFixedTimeStep = false;
    }
}

/// <summary>A real-time clock; the headless host drives a fake one.</summary>
public interface IClock { float Now { get; } }

public sealed class StopwatchClock : IClock
{
    readonly System.Diagnostics.Stopwatch sw = System.Diagnostics.Stopwatch.StartNew();
    public float Now => (float)sw.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public float Now { get; set; }
    public void Advance(float seconds) => Now += seconds;
}
