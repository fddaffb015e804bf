/*
 * Shows the day's challenge and counts down to the next one. Update polls the game clock every
 * frame but calls Refresh only when the second changes. Refresh then rewrites the reward and
 * countdown, and the level line only on a new day or while it is empty.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Session;

namespace Splinerush.Game.Trial;

/// <summary>The daily challenge on the start screen: today's level, what gold pays (or that it has paid), and the time to the next one.</summary>
public sealed class DailyChallengeCard : Component
{
    public Text textLevel, textReward, textNext;
    public LevelCollection levels;
    public Action OnPlay;
    int shownSecond = -1;
    DateOnly shownDay;

    /// <summary>
    /// A missing or empty collection counts as one level, which makes the result 1.
    /// </summary>
    public int TodayLevel => DailyChallenge.LevelFor(DailyChallenge.Today(), Math.Max(1, levels?.assetMap.Length ?? 1));

    public void Play() => OnPlay?.Invoke();

    protected internal override void OnEnable() { shownSecond = -1; Refresh(); }

    protected internal override void Update()
    {
        var now = TimeText.Now;
        // Second of the day, so 00:01:05 gives 65; the remainder comes before the cast because the
        // full count of seconds overflows an int.
        int second = (int)(now.Ticks / TimeSpan.TicksPerSecond % 86400);
        if (second != shownSecond) Refresh();
    }

    public void Refresh()
    {
        var now = TimeText.Now;
        shownSecond = (int)(now.Ticks / TimeSpan.TicksPerSecond % 86400);
        var day = DateOnly.FromDateTime(now);
        if (day != shownDay || textLevel != null && string.IsNullOrEmpty(textLevel.text))
        {
            shownDay = day;
            textLevel?.SetKey(StringKey.LevelN, TodayLevel);
        }
        if (textReward != null)
        {
            if (MedalBook.current.DailyPaid(day)) textReward.SetKey(StringKey.DailyDone);
            else textReward.SetKey(StringKey.DailyReward, MedalBook.DailyGoldCoins);
        }
        textNext?.SetKey(StringKey.DailyNextIn, DailyChallenge.CountdownText(DailyChallenge.UntilNext(now)));
    }
}
