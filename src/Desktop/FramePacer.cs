using System.Diagnostics;

namespace Splinerush.Desktop;

/// <summary>
/// Holds the frame rate cap itself, so the time a frame took to draw and show (up to the buffer swap) can be
/// told apart from the wait for the next frame — the render scale adapts to the first.
/// </summary>
sealed class FramePacer
{
    readonly long period;
    long next;

    // A hair faster than the cap (1 %), so timing jitter around the period does not read as missed frames.
    public FramePacer(int fps) { period = fps > 0 ? (long)(Stopwatch.Frequency / (fps * 1.01)) : 0; }

    /// <summary>Waits until the next frame is due (nothing when uncapped); sleeps coarsely, then spins the last stretch.</summary>
    public void Wait()
    {
        if (period == 0) return;
        long now = Stopwatch.GetTimestamp();
        if (next == 0 || now - next > period) next = now; // first frame, or far behind: start again from now
        next += period;
        long spinFrom = Stopwatch.Frequency / 500; // the last 2 ms
        while (next - Stopwatch.GetTimestamp() > spinFrom) Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < next) Thread.SpinWait(20);
    }
}
