namespace Splinerush.Game.Services;

/// <summary>
/// The ad a build may show as the game starts. This build has none; one that does says here while its start
/// ad is loading or showing, and the first loading screen stays up that long (at most time_load_startads).
/// </summary>
public static class StartAd
{
    public static Func<bool> Busy { get; set; } = static () => false;
}
