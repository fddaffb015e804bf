namespace Splinerush.Game;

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
    public static IAdPresenter Current = new TimedAdPresenter();
}
