/*
 * Tests the free cash ladder, whose five steps pay 100, 150, 200, 300 and 500 and then start over.
 * The first test calls FreeCashLadder.Claim directly; the others go through the popup, which asks
 * for a video before each claim. The current step is count_freecash in the profile, and the button
 * shown follows it.
 */
using Splinerush.Game.Menus;
using Xunit;

namespace Splinerush.Game.Tests.Rewards;

public sealed class FreeCashTests
{
    [Theory]
    [InlineData(0, 100, 1)]
    [InlineData(1, 150, 2)]
    [InlineData(2, 200, 3)]
    [InlineData(3, 300, 4)]
    [InlineData(4, 500, 0)]   // after the top step the ladder starts again
    [InlineData(7, 0, 0)]     // a step off the ladder pays nothing and restarts it
    [InlineData(-1, 0, 0)]
    public void EachStepPaysItsAmountAndMovesOn(int step, int paid, int next)
    {
        using var f = new RewardsFixture(d => d.count_freecash = step);
        f.Cash = 0;
        // The amount is returned at once, but the balance catches up only when the coins land, so
        // both are checked.
        Assert.Equal(paid, FreeCashLadder.Claim(f.Profile));
        f.LandCoins();
        Assert.Equal(paid, f.Cash);
        Assert.Equal(next, f.Profile.count_freecash);
    }

    [Fact]
    public void SixVideosInARowWrapToTheFirstGift()
    {
        using var f = new RewardsFixture(d => d.count_freecash = 0);
        var popup = FreeCashLayout.Build(f.popups);
        popup.gameObject.SetActive(true);
        var paid = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // Only the button of the current step is visible, and it must already have moved on
            // after the previous claim. Following step 4 it is button 0 again, so the sixth video
            // pays 100.
            Assert.Equal(new[] { f.Profile.count_freecash }, ShownButtons(popup));
            int before = f.Cash;
            popup.Claim();
            f.LandCoins();
            paid.Add(f.Cash - before);
        }
        Assert.Equal(new[] { 100, 150, 200, 300, 500, 100 }, paid);
        Assert.All(f.videos, v => Assert.Equal("free_cash", v));
        Assert.Equal(6, f.videos.Count);
    }

    [Fact]
    public void AnUnwatchedVideoGivesNothing()
    {
        using var f = new RewardsFixture(d => d.count_freecash = 2);
        var popup = FreeCashLayout.Build(f.popups);
        popup.gameObject.SetActive(true);
        // A refused video must leave cash, step and button alone, so the same 200 gift can be
        // tried again.
        f.watchVideos = false;
        int before = f.Cash;
        popup.Claim();
        f.LandCoins();
        Assert.Equal(before, f.Cash);
        Assert.Equal(2, f.Profile.count_freecash);
        Assert.Equal(new[] { 2 }, ShownButtons(popup));
    }

    static int[] ShownButtons(Pn_FreeCash p) => Enumerable.Range(0, p.btn_cash.Length).Where(i => p.btn_cash[i].ActiveSelf).ToArray();
}
