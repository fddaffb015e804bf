/*
 * Tests the six-chest popup: five chests hold shuffled cash amounts and one, at count_best, holds
 * a car part from List_Rw, or 200 cash when that pool is empty. The first chest is free and each
 * further one needs a watched video. An opening takes about 2 s, during which other taps are
 * ignored, so the tests step the host between taps. The popup ends by Nothank or by itself after
 * the sixth chest, and OnClose is called before the fade is over.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Xunit;

namespace Splinerush.Game.Tests.Rewards;

public sealed class RewardChestTests
{
    /// <summary>
    /// Five amounts for six chests; the remaining one is the best chest. All are multiples of ten,
    /// so paying them in ten coins loses nothing.
    /// </summary>
    static readonly int[] Amounts = { 50, 80, 100, 120, 150 };

    static Pn_RewardChest Open(RewardsFixture f, int[] amounts = null)
    {
        var chest = RewardChestLayout.Build(f.popups, amounts ?? Amounts, null);
        chest.Open();
        f.host.Step(1);
        return chest;
    }

    /// <summary>
    /// Picks the nth chest that holds cash. The place of the best one is not fixed, so tests must
    /// not use a literal index.
    /// </summary>
    static int OrdinaryChest(Pn_RewardChest c, int nth = 0) => Enumerable.Range(0, 6).Where(i => i != c.count_best).ElementAt(nth);

    [Fact]
    public void TheFirstChestOpensFreeAndEveryFurtherOneNeedsAVideo()
    {
        using var f = new RewardsFixture();
        var c = Open(f);
        int a = OrdinaryChest(c, 0), b = OrdinaryChest(c, 1);
        f.Cash = 0;
        c.Tap_chest(a);
        Assert.Empty(f.videos);
        Assert.All(c.img_iconbtnads, m => Assert.True(m.ActiveSelf)); // the rest now show the video mark
        f.host.StepSeconds(2.1f);
        Assert.False(c.chest[a].gameObject.ActiveSelf);
        Assert.True(c.cash_bonus6x[a].ActiveSelf);
        f.LandCoins();
        Assert.Equal(c.chestAmount[a], f.Cash);

        // The refused tap asks for a video but opens nothing, so chest b can be tapped again below
        // and asks a second time.
        f.watchVideos = false;
        c.Tap_chest(b);
        Assert.Equal(new[] { "rw_OpenChest" }, f.videos);
        f.host.StepSeconds(2.5f);
        Assert.True(c.chest[b].gameObject.ActiveSelf); // no video, no chest

        f.watchVideos = true;
        c.Tap_chest(b);
        Assert.Equal(2, f.videos.Count);
        f.host.StepSeconds(2.1f);
        Assert.False(c.chest[b].gameObject.ActiveSelf);
        // Six minus the two opened; the refused tap did not count.
        Assert.Equal(4, c.count_chest);
    }

    [Fact]
    public void NoVideoIsAskedForWhileAChestIsOpeningOrForAnOpenChest()
    {
        using var f = new RewardsFixture();
        var c = Open(f);
        int a = OrdinaryChest(c, 0), b = OrdinaryChest(c, 1);
        c.Tap_chest(a);
        c.Tap_chest(b);         // the first is still opening
        f.host.StepSeconds(2.1f);
        c.Tap_chest(a);         // already open
        Assert.Empty(f.videos);
        // Only one chest was used up. The tap made during the opening is dropped, not kept for
        // later, or 4 would be left.
        Assert.Equal(5, c.count_chest);
    }

    [Fact]
    public void AmountsAreShuffledOnceAndKeepTheirOrderOnTheNextShowing()
    {
        using var f = new RewardsFixture();
        var c = Open(f);
        // The shuffle moves the amounts from cash_bonus to cash_random, and comparing both sorted
        // shows that none is lost or doubled.
        Assert.Empty(c.cash_bonus);
        Assert.Equal(Amounts.OrderBy(x => x), c.cash_random.OrderBy(x => x));
        // A copy, so that a reshuffle on the second showing would be noticed.
        var first = c.cash_random.ToList();
        Assert.Equal(first, Labels(c));

        c.Nothank();
        f.host.StepSeconds(1f);
        Assert.False(c.gameObject.ActiveSelf);
        c.Open();
        f.host.Step(1);
        Assert.Equal(first, c.cash_random);
        Assert.Equal(first, Labels(c));
        // A new showing resets the chests and the free first tap, but not the order of the
        // amounts.
        Assert.Equal(6, c.count_chest);
        Assert.True(c.tapfirst);
        Assert.False(c.btn_nothank.ActiveSelf);
    }

    /// <summary>
    /// The labels in chest order. The best chest is skipped because its text may be empty, which
    /// int.Parse would reject.
    /// </summary>
    static List<int> Labels(Pn_RewardChest c) => Enumerable.Range(0, 6).Where(i => i != c.count_best).Select(i => int.Parse(c.txt_cash[i].text)).ToList();

    [Fact]
    public void TheShuffleDependsOnTheDraw()
    {
        var orders = new HashSet<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var f = new RewardsFixture(seed: seed);
            orders.Add(string.Join(",", Open(f).cash_random));
        }
        // Two different orders among six seeds are enough, since separate seeds may well shuffle
        // alike.
        Assert.True(orders.Count > 1);
    }

    [Fact]
    public void TheBestChestUnlocksThePartItShowsAndTakesItOutOfThePool()
    {
        using var f = new RewardsFixture();
        var c = Open(f);
        string id = c.str_idbest;
        // The best chest names its part twice, by id and by its index in the pool, and the two
        // must agree before anything is opened.
        Assert.Equal(id, f.gm.List_Rw[c.id_best]);
        Assert.Equal("", c.txt_cash[c.count_best].text);
        Assert.Same(c.best_rw.sprite, c.img_rw[c.count_best].sprite);
        int poolBefore = f.gm.List_Rw.Count, cash = f.Cash;
        c.Tap_chest(c.count_best);
        f.host.StepSeconds(2.1f);
        f.LandCoins();
        var archived = UserData.current.vehicleArchivedData;
        // Ids starting with b are car bodies and are kept in another list than the colors.
        var owned = id[0] == 'b' ? archived.unlockedBody : archived.unlockedColor;
        Assert.Contains(id, owned);
        Assert.DoesNotContain(id, f.gm.List_Rw);
        Assert.Equal(poolBefore - 1, f.gm.List_Rw.Count);
        // A part pays no cash on top.
        Assert.Equal(cash, f.Cash);
        Assert.True(c.open_rw);
    }

    [Fact]
    public void WithAnEmptyPoolTheBestChestHolds200Cash()
    {
        using var f = new RewardsFixture();
        // Has to happen before Open, which chooses the content of the best chest.
        f.gm.List_Rw.Clear();
        var c = Open(f);
        Assert.Equal("200", c.txt_cash[c.count_best].text);
        Assert.Same(c.coin, c.best_rw.sprite);
        f.Cash = 0;
        c.Tap_chest(c.count_best);
        f.host.StepSeconds(2.1f);
        f.LandCoins();
        Assert.Equal(200, f.Cash);
    }

    [Fact]
    public void NoThanksComesAfterAnOpeningAndClosesWithOnCloseAtOnce()
    {
        using var f = new RewardsFixture();
        var c = Open(f);
        bool closed = false;
        c.OnClose = () => closed = true;
        c.Tap_chest(OrdinaryChest(c));
        f.host.StepSeconds(2.1f);
        Assert.False(c.btn_nothank.ActiveSelf);
        // The button is still hidden 2.1 s after the tap and must be there by 3.7 s.
        f.host.StepSeconds(1.6f);
        Assert.True(c.btn_nothank.ActiveSelf);
        c.Nothank();
        Assert.True(closed);
        Assert.True(c.gameObject.ActiveSelf); // still fading
        f.host.StepSeconds(0.6f);
        Assert.False(c.gameObject.ActiveSelf);
    }

    [Fact]
    public void AllSixOpenedClosesItselfThreeSecondsAfterTheLast()
    {
        using var f = new RewardsFixture();
        var c = Open(f);
        int closes = 0;
        c.OnClose = () => closes++;
        f.Cash = 0;
        int expected = 0;
        for (int i = 0; i < 6; i++)
        {
            // The best chest gives a part here, so it adds nothing to the expected cash.
            expected += i == c.count_best ? 0 : c.chestAmount[i];
            c.Tap_chest(i);
            // Just longer than an opening; a shorter wait would make the next tap be ignored.
            f.host.StepSeconds(2.05f);
        }
        Assert.Equal(0, c.count_chest);
        // Six chests minus the free first one.
        Assert.Equal(5, f.videos.Count);
        Assert.False(c.btn_nothank.ActiveSelf);
        // The wait in the loop already covered the last opening, so 2.8 s is short of the 3 s
        // delay and the next 0.3 s passes it. Counting the calls also shows that OnClose ran just
        // once.
        f.host.StepSeconds(2.8f);
        Assert.Equal(0, closes);
        f.host.StepSeconds(0.3f);
        Assert.Equal(1, closes);
        f.LandCoins();
        Assert.Equal(expected, f.Cash);
        f.host.StepSeconds(0.6f);
        Assert.False(c.gameObject.ActiveSelf);
    }
}
