using System.Diagnostics;

namespace Splinerush.Desktop;

/// <summary>
/// Seconds since the process started, on a monotonic clock: the wall clock is read once, as early as Main, for
/// the runtime's own start-up before it; a stopwatch counts from there, so a clock change while the game starts
/// cannot bend the figures.
/// </summary>
static class StartupClock
{
    static readonly double ageAtStart;
    static readonly long startedAt;

    static StartupClock()
    {
        startedAt = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        ageAtStart = Math.Max(0.0, (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds);
    }

    /// <summary>Takes the one wall-clock reading (call first thing).</summary>
    public static void Start() { }

    public static double Seconds => ageAtStart + Stopwatch.GetElapsedTime(startedAt).TotalSeconds;
}
