using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Session;

namespace Splinerush.Game.Trial;

/// <summary>One level of the map: its number and name, best time, medals, a ghost mark, locked or open.</summary>
public sealed class LevelMapRow : Component
{
    public int level;
    public Text textNumber, textName, textBest;
    /// <summary>The world record and the player's world place (with online leaderboards on).</summary>
    public Text textWorld;
    public Image background;
    public Image[] medals = new Image[4];
    public SceneObject locked, ghostMark, nextMark;
    public Button button;
    public bool IsOpen { get; private set; }

    public void Show(LevelMapEntry e)
    {
        IsOpen = e.open;
        if (textNumber != null) textNumber.text = e.level.ToString();
        if (textName != null) textName.text = e.name;
        if (textBest != null)
        {
            if (!e.open) textBest.SetKey(StringKey.LevelLocked);
            else if (e.bestMs > 0) textBest.SetKey(StringKey.BestTime, RaceTime.TextOfMilliseconds(e.bestMs));
            else textBest.text = "";
        }
        for (int i = 0; i < medals.Length; i++)
            if (medals[i] != null)
            {
                medals[i].gameObject.SetActive(e.open);
                var m = (Medal)(i + 1);
                medals[i].color = e.held >= m ? TimeTrialResultsView.ColourOf(m) : new Color(1f, 1f, 1f, 0.16f);
            }
        // The next level to win is still locked: its badge stands where the lock would.
        locked?.SetActive(!e.open && !e.next);
        ghostMark?.SetActive(e.open && e.ghost);
        nextMark?.SetActive(e.next);
        if (button != null) button.interactable = e.open;
        if (background != null) background.color = e.next ? new Color(1f, 0.84f, 0.04f, 0.3f) : e.open ? new Color(1f, 1f, 1f, 0.14f) : new Color(1f, 1f, 1f, 0.06f);
    }

    public void ShowWorld(string line)
    {
        if (textWorld != null && textWorld.text != line) textWorld.text = line;
    }
}

/// <summary>What the map shows of a level.</summary>
public readonly record struct LevelMapEntry(int level, string name, bool open, bool next, int bestMs, Medal held, bool ghost);

/// <summary>
/// The level map: every level in a scrolling list, locked until won once in the level loop, with its best time,
/// medals and ghost; the next level to win marked. Choosing an open level starts its Time Trial.
/// </summary>
public sealed class LevelMapView : Component
{
    public ScrollView scroll;
    public LevelMapRow[] rows = Array.Empty<LevelMapRow>();
    public LevelCollection levels;
    /// <summary>Called with the chosen level number.</summary>
    public Action<int> OnChoose;
    public Action OnClosed;

    public bool IsOpen => gameObject.ActiveSelf;

    /// <summary>The map's entry for level <paramref name="level"/> (1-based) with the loop's record at <paramref name="loopLevel"/>.</summary>
    public static LevelMapEntry EntryOf(LevelCollection levels, int level, int loopLevel)
    {
        var summary = levels.SummaryOf(level);
        string id = levels.IdFor(level);
        int count = levels.assetMap.Length;
        return new LevelMapEntry(level, summary.name, IsWon(level, loopLevel, count), NextToWin(loopLevel, count) == level,
            BestTimes.current.BestTimeOf(id), MedalBook.current.Held(id, summary.medals), File.Exists(GhostStore.PathOf(id)));
    }

    /// <summary>Won once in the level loop: the loop has been past it (past the last level it starts again at 21).</summary>
    public static bool IsWon(int level, int loopLevel, int count) => loopLevel > count || level < loopLevel;

    /// <summary>The map's level the loop races next.</summary>
    public static int NextToWin(int loopLevel, int count) => count <= 0 ? 0 : LevelCollection.IndexFor(loopLevel, count) + 1;

    public void Open()
    {
        gameObject.SetActive(true);
        if (LeaderboardSession.On && levels != null)
            _ = LeaderboardSession.FetchStandings(Enumerable.Range(1, levels.assetMap.Length).Select(levels.FileFor).ToArray());
        Refresh();
        int next = NextToWin(UserData.current?.level ?? 1, levels?.assetMap.Length ?? 0);
        if (next >= 1 && next <= rows.Length && rows[next - 1] != null && scroll != null)
        {
            scroll.ScrollTo(0f);
            scroll.Reveal(rows[next - 1].GetComponent<RectTransform>());
        }
    }

    public void Refresh()
    {
        if (levels == null) return;
        int loop = UserData.current?.level ?? 1;
        for (int i = 0; i < rows.Length; i++)
        {
            bool exists = i < levels.assetMap.Length;
            rows[i].gameObject.SetActive(exists);
            if (exists) rows[i].Show(EntryOf(levels, i + 1, loop));
        }
        ShowStandings();
    }

    int standingsShown = -1;

    // The standings come off the main thread one level at a time: each shows once it is here.
    protected internal override void Update()
    {
        if (LeaderboardSession.StandingsVersion != standingsShown) ShowStandings();
    }

    void ShowStandings()
    {
        standingsShown = LeaderboardSession.StandingsVersion;
        if (levels == null) return;
        for (int i = 0; i < rows.Length && i < levels.assetMap.Length; i++)
            rows[i].ShowWorld(rows[i].IsOpen ? LeaderboardSession.StandingText(LeaderboardSession.StandingOf(levels.FileFor(i + 1))) : "");
    }

    public void Choose(int level)
    {
        if (level < 1 || level > rows.Length || !rows[level - 1].IsOpen) return;
        Hide(); // not a way back: what the map was opened over is not brought back
        OnChoose?.Invoke(level);
    }

    /// <summary>Back out of the map (its back button, the back key): to what it was opened over.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Hide();
        OnClosed?.Invoke();
    }

    public void Hide() => gameObject.SetActive(false);
}
