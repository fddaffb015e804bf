using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using Splinerush.Game.Session;

namespace Splinerush.Game.Trial;

/// <summary>
/// Over the race HUD in a Time Trial: the running time, the split at each checkpoint against the best run
/// (green ahead, red behind, for two seconds), the launch's verdict and the RETRY button.
/// </summary>
public sealed class TimeTrialHud : Component
{
    public const float SplitSeconds = 2f, LaunchSeconds = 1.5f;
    public static Color Ahead => Palette.Current.Ahead;
    public static Color Behind => Palette.Current.Behind;

    public Text textTime, textSplit, textLaunch, textBest;
    public SceneObject buttonRetry;
    GamePlayController gp;
    float splitUntil = -1f, launchUntil = -1f;
    int shownCentiseconds = -1;

    public bool IsOpen => gameObject.ActiveSelf;
    /// <summary>The split shown now, or null (tests).</summary>
    public string SplitShown => textSplit != null && textSplit.gameObject.ActiveSelf ? textSplit.text : null;

    public void Open(GamePlayController controller)
    {
        gp = controller;
        gameObject.SetActive(true);
        textSplit?.gameObject.SetActive(false);
        textLaunch?.gameObject.SetActive(false);
        splitUntil = launchUntil = -1f;
        shownCentiseconds = -1;
        int best = BestTimes.current.BestTimeOf(gp.recordId);
        if (textBest != null)
        {
            if (best > 0) textBest.SetKey(StringKey.BestTime, RaceTime.TextOfMilliseconds(best));
            else textBest.text = "";
        }
        ShowTime(0);
    }

    public void Close() => gameObject.SetActive(false);

    public void Retry() => gp?.Retry();

    /// <summary>A checkpoint's (or the finish's) time; against the best run's when it has one there.</summary>
    public void ShowSplit(int gate, int ms, int? deltaMs)
    {
        if (textSplit == null) return;
        textSplit.gameObject.SetActive(true);
        textSplit.text = deltaMs is int d ? SplitBoard.DeltaText(d) : RaceTime.TextOfMilliseconds(ms);
        textSplit.color = deltaMs is int e ? (e <= 0 ? Ahead : Behind) : Color.white;
        splitUntil = Time.time + SplitSeconds;
    }

    public void ShowLaunch(LaunchRules.Launch launch)
    {
        if (textLaunch == null || launch == LaunchRules.Launch.Normal) return;
        textLaunch.gameObject.SetActive(true);
        textLaunch.SetKey(launch == LaunchRules.Launch.Perfect ? StringKey.PerfectStart : StringKey.Stalled);
        textLaunch.color = launch == LaunchRules.Launch.Perfect ? Ahead : Behind;
        launchUntil = Time.time + LaunchSeconds;
    }

    protected internal override void Update()
    {
        if (gp == null) return;
        if (splitUntil >= 0f && Time.time >= splitUntil) { textSplit?.gameObject.SetActive(false); splitUntil = -1f; }
        if (launchUntil >= 0f && Time.time >= launchUntil) { textLaunch?.gameObject.SetActive(false); launchUntil = -1f; }
        var manager = CarActorManager.Instance;
        if (manager == null) return;
        int steps = gp.isPlayerCompleted ? gp.playerRaceSteps : gp.isRacing ? Time.fixedStepCount - manager.raceStartStep : 0;
        ShowTime(RaceTime.Milliseconds(Math.Max(0, steps)));
    }

    // A new text only when the shown hundredths change.
    void ShowTime(int ms)
    {
        int cs = ms / 10;
        if (cs == shownCentiseconds || textTime == null) return;
        shownCentiseconds = cs;
        textTime.text = RaceTime.TextOfMilliseconds(cs * 10);
    }
}
