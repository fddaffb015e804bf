using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using Splinerush.Game.Session;

namespace Splinerush.Game.Trial;

/// <summary>What a Time Trial finish shows: the time, against the best before it, the medal and what comes next.</summary>
public readonly record struct TrialResult(int ms, int previousBestMs, Medal earned, LevelMedals medals, Medal held, int coins, RaceMode mode)
{
    public bool NewBest => ms > 0 && (previousBestMs <= 0 || ms < previousBestMs);
    public Medal Next => LevelMedals.Next(held);
}

/// <summary>
/// The Time Trial results: time, the difference to the best, the medal won, the four medal times (the author's
/// hidden until gold is held), the coins of a first win; RETRY, the level map, or back to the level loop.
/// </summary>
public sealed class TimeTrialResultsView : Component
{
    public const string HiddenTime = "??.??s";
    public Text textTitle, textLevel, textTime, textDelta, textMedal, textNext, textCoins;
    public Image imageMedal;
    public Text[] medalTimes = new Text[4];
    public Image[] medalIcons = new Image[4];
    public SceneObject coins;
    public Action OnLevels;
    GamePlayController gp;
    public TrialResult shown;

    public bool IsOpen => gameObject.ActiveSelf;

    public static Color ColourOf(Medal m) => m switch
    {
        Medal.Bronze => Palette.Current.Bronze,
        Medal.Silver => Palette.Current.Silver,
        Medal.Gold => Palette.Current.Gold,
        Medal.Author => Palette.Current.Author,
        _ => new Color(1f, 1f, 1f, 0.25f),
    };

    public static string NameKey(Medal m) => m switch
    {
        Medal.Bronze => StringKey.MedalBronze,
        Medal.Silver => StringKey.MedalSilver,
        Medal.Gold => StringKey.MedalGold,
        Medal.Author => StringKey.MedalAuthor,
        _ => StringKey.NoMedal,
    };

    /// <summary>A medal's time as a player may see it: the author's stays hidden until gold is held.</summary>
    public static string TimeShown(LevelMedals medals, Medal m, Medal held)
    {
        if (medals == null) return "";
        if (m == Medal.Author && held < Medal.Gold) return HiddenTime;
        return RaceTime.TextOfMilliseconds(medals.TimeOf(m));
    }

    public void Open(GamePlayController controller, TrialResult r)
    {
        gp = controller;
        shown = r;
        gameObject.SetActive(true);
        GamePlayController.Instance?.Bar_Cash?.SetActive(true);
        textTitle?.SetKey(r.mode.kind == PlayKind.Daily ? StringKey.DailyChallenge : StringKey.TimeTrial);
        if (r.mode.kind == PlayKind.MyLevel) { if (textLevel != null) textLevel.text = r.mode.name; }
        else textLevel?.SetKey(StringKey.LevelN, r.mode.level);
        if (textTime != null) textTime.text = RaceTime.TextOfMilliseconds(r.ms);
        if (textDelta != null)
        {
            if (r.previousBestMs <= 0) { textDelta.SetKey(StringKey.NewBest); textDelta.color = Icons.Yellow; }
            else
            {
                int d = r.ms - r.previousBestMs;
                textDelta.SetKey(r.NewBest ? StringKey.NewBestBy : StringKey.VersusBest, SplitBoard.DeltaText(d));
                textDelta.color = d <= 0 ? TimeTrialHud.Ahead : TimeTrialHud.Behind;
            }
        }
        textMedal?.SetKey(NameKey(r.earned));
        if (imageMedal != null) imageMedal.color = ColourOf(r.earned);
        for (int i = 0; i < 4; i++)
        {
            var m = (Medal)(i + 1);
            if (medalTimes[i] != null)
            {
                medalTimes[i].text = TimeShown(r.medals, m, r.held);
                medalTimes[i].color = m == r.Next ? Icons.Yellow : Color.white;
            }
            if (medalIcons[i] != null) medalIcons[i].color = r.held >= m ? ColourOf(m) : ColourOf(m).WithAlpha(0.3f);
        }
        if (textNext != null)
        {
            if (r.Next == Medal.None) textNext.SetKey(StringKey.AllMedals);
            else textNext.SetKey(StringKey.NextMedal, Strings.Get(NameKey(r.Next)), TimeShown(r.medals, r.Next, r.held));
        }
        coins?.SetActive(r.coins > 0);
        if (textCoins != null) textCoins.text = "+" + r.coins;
    }

    public void Close() => gameObject.SetActive(false);

    public void Retry() => gp?.Retry();
    /// <summary>The level map over the finished run; leaving the map comes back here.</summary>
    public void Levels()
    {
        if (OnLevels == null) return;
        Close();
        OnLevels();
    }

    /// <summary>Shows the last result again (back from the level map).</summary>
    public void Reopen() { if (gp != null) Open(gp, shown); }
    public void Continue() => gp?.BackToLevelLoop();

    protected internal override void Update()
    {
        if (gp == null || TimePause.IsPaused) return;
        if (Input.GetKeyDown(KeyCode.Escape)) Levels();
    }
}
