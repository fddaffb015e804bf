/*
 * Checks the timed bonus panel: when its buttons appear, what a collect pays and when the next
 * wait ends. A test first puts count_bonus and timeEnd into the profile, then opens the panel and
 * reads its widgets and the cash. Two clocks are in play: f.Now decides whether a wait is over and
 * moves only when a test sets it, while stepping the host runs the frames in which the panel
 * refreshes and coins land.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Xunit;

namespace Splinerush.Game.Tests.Rewards;

public sealed class TimedBonusTests
{
    /// <summary>
    /// The step after activation gives the panel its first frame before a test looks at the
    /// buttons.
    /// </summary>
    static Pn_RewardBonus Open(RewardsFixture f)
    {
        var p = RewardBonusLayout.Build(f.popups);
        p.gameObject.SetActive(true);
        f.host.Step(1);
        return p;
    }

    /// <summary>
    /// An end time one second in the past makes the bonus ready; the count selects the table entry
    /// to be paid. Called before Open, so the panel finds these values.
    /// </summary>
    static void Ready(RewardsFixture f, int collected)
    {
        f.Profile.count_bonus = collected;
        f.Profile.timeEnd = TimeText.Format(f.Now.AddSeconds(-1));
    }

    [Fact]
    public void AReadyBonusOffersTheDoubleAtOnceAndThePlainCollectTwoSecondsLater()
    {
        // The empty callback matters: with null the fixture would not write its prepared profile,
        // which keeps the daily reset twelve hours away.
        using var f = new RewardsFixture(d => { });
        Ready(f, 1);
        var p = Open(f);
        Assert.Equal(f.gm.ListCoinBonus[1].coin.ToString(), p.txt_coin.text);
        Assert.True(p.btn_x2claim.ActiveSelf);
        Assert.False(p.Btn_CollectCoin.ActiveSelf);
        Assert.False(p.txt_time.gameObject.ActiveSelf);
        f.host.StepSeconds(2.1f);
        Assert.True(p.Btn_CollectCoin.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void CollectingPaysTheEntryAndStartsTheNextWait(bool doubled, int times)
    {
        using var f = new RewardsFixture(d => { });
        Ready(f, 0);
        var p = Open(f);
        // Zeroed after opening, so the balance afterwards is the payment itself.
        f.Cash = 0;
        if (doubled) p.Claimx2(); else p.Collect();
        f.LandCoins();
        var entry = f.gm.ListCoinBonus[0];
        Assert.Equal(times * entry.coin, f.Cash);
        Assert.Equal(1, f.Profile.count_bonus);
        // The wait comes from the entry just paid, not from the next one. The times match exactly
        // because stepping the host leaves f.Now alone.
        Assert.Equal(TimeText.Format(f.Now.AddMinutes(entry.time)), f.Profile.timeEnd);
        Assert.Equal(doubled ? new[] { "Claim_x2bonus" } : Array.Empty<string>(), f.videos);
        Assert.True(p.txt_time.gameObject.ActiveSelf);
        Assert.False(p.btn_x2claim.ActiveSelf);
        p.Collect();                                   // nothing is ready any more
        f.LandCoins();
        Assert.Equal(times * entry.coin, f.Cash);
    }

    [Fact]
    public void TheLastBonusOfTheDayUsesTheDayUp()
    {
        using var f = new RewardsFixture(d => { });
        int n = f.gm.ListCoinBonus.Length;
        Ready(f, n - 1);
        var p = Open(f);
        f.Cash = 0;
        p.Collect();
        f.LandCoins();
        Assert.Equal(f.gm.ListCoinBonus[n - 1].coin, f.Cash);
        Assert.Equal(n, f.Profile.count_bonus);        // not clamped back: there is no sixth bonus
        Assert.Equal(Pn_RewardBonus.DayDoneText, p.txt_time.text);
        // Three hours is still short of the daily reset at twelve, so reopening the panel must not
        // bring a bonus back.
        f.Now = f.Now.AddHours(3);
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        f.host.Step(2);
        Assert.False(p.btn_x2claim.ActiveSelf);
        p.Collect();
        f.LandCoins();
        Assert.Equal(f.gm.ListCoinBonus[n - 1].coin, f.Cash);
    }

    [Fact]
    public void TheWaitCountsDownAndTheButtonsComeWhenItEnds()
    {
        using var f = new RewardsFixture(d => { });
        f.Profile.count_bonus = 0;
        f.Profile.timeEnd = TimeText.Format(f.Now.AddSeconds(90));
        var p = Open(f);
        Assert.Equal("01:30", p.txt_time.text);
        Assert.False(p.btn_x2claim.ActiveSelf);
        // 89 of the 90 seconds pass, leaving "00:01"; the 1.1 seconds of frames let the panel
        // refresh its text.
        f.Now = f.Now.AddSeconds(89);
        f.host.StepSeconds(1.1f);
        Assert.Equal("00:01", p.txt_time.text);
        f.Now = f.Now.AddSeconds(1);
        f.host.StepSeconds(1.1f);
        Assert.True(p.btn_x2claim.ActiveSelf);
    }

    /// <summary>
    /// With five entries the last index is 4, so counts of 5 and 9 both give 4 instead of running
    /// past the table.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    [InlineData(9, 4)]
    public void ACountPastTheTableShowsAndPaysTheLastEntry(int count, int entry)
        => Assert.Equal(entry, Pn_RewardBonus.EntryIndex(new Data_User { count_bonus = count }, 5));
}
