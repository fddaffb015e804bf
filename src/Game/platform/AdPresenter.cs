namespace Splinerush.Game.Platform;

/// <summary>
/// Shows a rewarded "video": the window puts up a full-screen panel with a countdown and a close button.
/// <c>done(true)</c> when it played to the end, <c>done(false)</c> when closed early. May be called from any thread.
/// </summary>
public interface IAdPresenter
{
    void Present(string network, float seconds, Action<bool> done);
}

/// <summary>Without a window: the video plays to its end in real time on a worker thread.</summary>
public sealed class TimedAdPresenter : IAdPresenter
{
    public void Present(string network, float seconds, Action<bool> done)
        => _ = Task.Delay(TimeSpan.FromSeconds(Math.Max(0f, seconds))).ContinueWith(_ => done(true), TaskScheduler.Default);
}

/// <summary>Where the simulated networks show their videos; the window replaces the default with its panel.</summary>
public static class AdPresenter
{
    public static IAdPresenter Current { get; set; } = new TimedAdPresenter();

    static int showing;

    /// <summary>A video is on screen (asked of <see cref="Current"/> and not yet done).</summary>
    public static bool IsShowing => Volatile.Read(ref showing) > 0;

    /// <summary>Shows a video through <see cref="Current"/>, counted in <see cref="IsShowing"/> until it is done.</summary>
    public static void Show(string network, float seconds, Action<bool> done)
    {
        Interlocked.Increment(ref showing);
        Current.Present(network, seconds, watched =>
        {
            Interlocked.Decrement(ref showing);
            done(watched);
        });
    }

    /// <summary>Forgets videos a test host left unfinished.</summary>
    public static void Reset() => Volatile.Write(ref showing, 0);
}
