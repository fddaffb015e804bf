/*
 * Covers the battle pass in two layers. The first tests call the static rules on a bare
 * ItemBattlePass with a small experience table, passing in the clock where one is needed. The
 * later ones open the popup through Open on a RewardsFixture, press its buttons and read both the
 * widgets and the saved profile. Level and experience live in that profile, so they are set before
 * the popup is built, and claimed cash counts only after the flying coins have landed.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Xunit;

namespace Splinerush.Game.Tests.Rewards;

public sealed class BattlePassTests
{
    /// <summary>
    /// Entry i is the experience needed to leave level i, so level 2 needs 5. Levels past the end
    /// use the last entry, 4.
    /// </summary>
    static readonly int[] Table = { 3, 3, 5, 4, 4 };

    /// <summary>
    /// Experience restarts at 0 after a rise and the surplus is dropped: level 1 with 40 points
    /// needs 3, becomes level 2 and keeps none of the other 37. Level 31 is the ceiling, where
    /// experience stays untouched.
    /// </summary>
    [Theory]
    // level, exp before → level, exp after one refresh
    [InlineData(0, 2, 0, 2)]
    [InlineData(0, 3, 1, 0)]
    [InlineData(3, 5, 4, 0)]    // 5 of 4 needed
    [InlineData(2, 4, 2, 4)]    // 4 of 5: not yet
    [InlineData(1, 40, 2, 0)]   // far past: still one level per refresh
    [InlineData(30, 99, 31, 0)] // the last level (table entry past the end: the last one)
    [InlineData(31, 99, 31, 99)]
    public void ARefreshRaisesAtMostOneLevel(int level, int exp, int levelAfter, int expAfter)
    {
        var pass = new ItemBattlePass { level_batlepass = level, exp_batlepass = exp };
        BattlePass.LevelUpOnRefresh(pass, Table);
        Assert.Equal((levelAfter, expAfter), (pass.level_batlepass, pass.exp_batlepass));
    }

    [Fact]
    public void RepeatedRefreshesClimbOneLevelEach()
    {
        var pass = new ItemBattlePass { level_batlepass = 0, exp_batlepass = 3 };
        Assert.True(BattlePass.LevelUpOnRefresh(pass, Table));
        // The first call used up the 3 points, so a second one has nothing to raise with and must
        // report false.
        Assert.False(BattlePass.LevelUpOnRefresh(pass, Table)); // experience restarted at 0
        Assert.Equal(1, pass.level_batlepass);
    }

    /// <summary>
    /// Fill is experience over the table entry, so 4 of 5 gives 0.8. Display only reads: level 3
    /// with 4 of 4 shows a full bar and is not raised here. From level 31 up both texts read MAX
    /// and the bar is full, whatever experience is stored.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0", "0/3", 0f)]
    [InlineData(2, 4, "2", "4/5", 0.8f)]
    [InlineData(3, 4, "3", "4/4", 1f)]
    [InlineData(31, 0, "MAX", "MAX", 1f)]
    [InlineData(40, 7, "MAX", "MAX", 1f)]
    public void TheBarReadsLevelExperienceAndFill(int level, int exp, string levelText, string expText, float fill)
    {
        var (l, e, fl) = BattlePass.Display(new ItemBattlePass { level_batlepass = level, exp_batlepass = exp }, Table);
        Assert.Equal(levelText, l);
        Assert.Equal(expText, e);
        Assert.Equal(fill, fl, 4);
    }

    /// <summary>
    /// Three conditions must hold together: player level at least 11, pass level below 31, and a
    /// season end that is not yet past. The rows at 10 and 11, and at 30 and 31, pin both borders;
    /// -0.001 days puts the end about 86 seconds before now.
    /// </summary>
    [Theory]
    [InlineData(11, 0, 5.0, true)]
    [InlineData(10, 0, 5.0, false)]    // from player level 11 only
    [InlineData(25, 31, 5.0, false)]   // the pass is full
    [InlineData(25, 30, 5.0, true)]
    [InlineData(25, 3, -0.001, false)] // the season has ended
    public void ARaceEarnsOnePointWhileTheSeasonRuns(int playerLevel, int passLevel, double daysLeft, bool earns)
    {
        var now = new DateTime(2026, 5, 14, 12, 0, 0, DateTimeKind.Utc);
        var pass = new ItemBattlePass { level_batlepass = passLevel, exp_batlepass = 2 };
        // The season end goes in as formatted text, the form the method takes, and the current
        // time is an argument, so the result does not depend on the day the test runs.
        Assert.Equal(earns, BattlePass.EarnRaceExperience(pass, TimeText.Format(now.AddDays(daysLeft)), playerLevel, now));
        Assert.Equal(earns ? 3 : 2, pass.exp_batlepass);
    }

    /// <summary>
    /// Minutes are cut off, not rounded: 59 minutes leave the hour at 23, and 30 minutes alone read
    /// as zero. Days are padded to two digits but may grow to three, and the trailing space belongs
    /// to the expected text.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, "01d 05h ")]
    [InlineData(29, 23, 59, "29d 23h ")]
    [InlineData(0, 0, 30, "00d 00h ")]
    [InlineData(120, 1, 0, "120d 01h ")]
    public void TheSeasonCountdownShowsDaysAndHours(int days, int hours, int minutes, string text)
        => Assert.Equal(text, BattlePass.SeasonText(new TimeSpan(days, hours, minutes, 0)));

    // ---- the popup ----

    static PN_BattlePass Open(RewardsFixture f, int level, int exp = 0)
    {
        // Level and experience must be in the profile before the popup is activated, because the
        // rows and the bar are drawn from them. The single step lets the popup start up before a
        // test looks at it.
        f.Profile.batlePass.level_batlepass = level;
        f.Profile.batlePass.exp_batlepass = exp;
        var p = BattlePassLayout.Build(f.popups, f.gm.Data_BatleVip.data_Itembatlepass.Length);
        p.gameObject.SetActive(true);
        f.host.Step(1);
        return p;
    }

    /// <summary>
    /// Turns a row of objects into the indices of the active ones, so one assertion checks both
    /// what is shown and what is hidden.
    /// </summary>
    static int[] Shown(SceneObject[] objects) => Enumerable.Range(0, objects.Length).Where(i => objects[i].ActiveSelf).ToArray();

    [Fact]
    public void AtLevelZeroEveryRowIsLockedAndNoSkipIsOffered()
    {
        using var f = new RewardsFixture();
        var p = Open(f, 0);
        Assert.All(p.List_Itemvip.Concat(p.List_ItemFree), i => Assert.Equal(Type_Item.lock_, i.type));
        Assert.All(p.List_ItemFree, i => Assert.True(i.obj_lock.ActiveSelf));
        Assert.Empty(Shown(p.BTN_SkipBattlePass));
        Assert.Empty(Shown(p.BG_Unlock));
        Assert.Equal("0", p.txt_levelbar.text);
    }

    [Fact]
    public void AtLevelThreeRowsZeroToTwoOpenAndTheTracksAreClaimedApart()
    {
        using var f = new RewardsFixture(d => { });
        var p = Open(f, 3);
        // Row i opens once the pass level is above i, so level 3 opens rows 0, 1 and 2. The skip
        // button appears only on the last open row, index level - 1.
        Assert.Equal(new[] { 0, 1, 2 }, Shown(p.BG_Unlock));
        Assert.Equal(new[] { 2 }, Shown(p.BTN_SkipBattlePass));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Type_Item.unlock_, p.List_Itemvip[i].type);
            Assert.Equal(Type_Item.unlock_, p.List_ItemFree[i].type);
        }
        Assert.Equal(Type_Item.lock_, p.List_Itemvip[3].type);

        f.Cash = 0;
        p.List_Itemvip[1].Claim();
        f.LandCoins();
        // A reward is paid as ten equal coins, so the integer division drops the remainder: a
        // value of 155 would credit 150.
        Assert.Equal(f.gm.Data_BatleVip.data_Itembatlepass[1].value / 10 * 10, f.Cash);
        Assert.Equal(Type_Item.claim_, p.List_Itemvip[1].type);
        Assert.True(p.List_Itemvip[1].obj_claim.ActiveSelf);
        // Each track keeps its own claimed flags, so taking row 1 of one must leave row 1 of the
        // other open.
        Assert.True(f.Profile.batlePass.unlock_itemvip[1]);
        Assert.False(f.Profile.batlePass.unlock_itemfree[1]);
        Assert.Equal(Type_Item.unlock_, p.List_ItemFree[1].type);

        // Both refused claims are made before the coins get time to land, so a wrongly started
        // payment of either would show up in the balance.
        int cash = f.Cash;
        p.List_Itemvip[1].Claim();                 // already claimed
        p.List_ItemFree[4].Claim();                // above the pass level
        f.LandCoins();
        Assert.Equal(cash, f.Cash);
        Assert.False(f.Profile.batlePass.unlock_itemfree[4]);
        Assert.Equal(Type_Item.lock_, p.List_ItemFree[4].type);

        p.List_ItemFree[1].Claim();
        f.LandCoins();
        Assert.Equal(cash + f.gm.Data_BatleFree.data_Itembatlepass[1].value / 10 * 10, f.Cash);
        Assert.Empty(f.videos);
    }

    [Fact]
    public void ASkipKeepsTheExperienceAndTheNextRefreshMayRaiseAgain()
    {
        using var f = new RewardsFixture();
        // The table is replaced before opening so that 4 points fall short at level 2, which needs
        // 5, yet are enough at level 3, which needs 4.
        f.gm.expBattlepass = new[] { 3, 3, 5, 4, 6 };
        var p = Open(f, 2, 4);
        Assert.Equal("4/5", p.txt_expbar.text);
        Assert.True(p.BTN_SkipBattlePass[1].ActiveSelf);
        p.BTN_SkipBattlePass1();
        Assert.Equal(new[] { "skip_battlepass" }, f.videos);
        // The skip adds a level without touching experience: 2 with 4 points becomes 3 with 4
        // points. An ordinary rise would have reset them to 0.
        Assert.Equal((3, 4), (f.Profile.batlePass.level_batlepass, f.Profile.batlePass.exp_batlepass));
        Assert.Equal(new[] { 2 }, Shown(p.BTN_SkipBattlePass));
        Assert.Equal(Type_Item.unlock_, p.List_ItemFree[2].type);
        Assert.True(BattlePass.LevelUpOnRefresh(f.Profile.batlePass, f.gm.expBattlepass)); // entry 3 is 4
        Assert.Equal(4, f.Profile.batlePass.level_batlepass);
    }

    [Fact]
    public void AnUnwatchedSkipLeavesTheLevel()
    {
        using var f = new RewardsFixture();
        var p = Open(f, 2, 1);
        // Refusing the video comes after Open, so only the skip itself is affected.
        f.watchVideos = false;
        p.BTN_SkipBattlePass1();
        Assert.Equal(2, f.Profile.batlePass.level_batlepass);
    }

    [Fact]
    public void AtLevel31TheBarReadsMaxAndIsFull()
    {
        using var f = new RewardsFixture();
        var p = Open(f, 31, 0);
        Assert.Equal("MAX", p.txt_levelbar.text);
        Assert.Equal("MAX", p.txt_expbar.text);
        Assert.Equal(1f, p.img_bar.fillAmount);
        Assert.Empty(Shown(p.BTN_SkipBattlePass));
        // Checks for not locked instead of unlocked, since the claim state is not the point here.
        Assert.All(p.List_Itemvip, i => Assert.NotEqual(Type_Item.lock_, i.type));
    }

    [Fact]
    public void APartRewardIsAppendedEvenWhenAlreadyOwned()
    {
        using var f = new RewardsFixture();
        var rows = f.gm.Data_BatleVip.data_Itembatlepass;
        // The row is looked up in the reward data, so moving the car to another level does not
        // break the test. FindIndex gives -1 when there is none, which the next assertion catches.
        int row = Array.FindIndex(rows, r => r.rw == Type_RW.car);
        Assert.True(row >= 0);
        var owned = UserData.current.vehicleArchivedData.unlockedBody;
        // Owning the part beforehand makes the claim add a duplicate; the count must rise by
        // exactly one.
        owned.Add(rows[row].id_rw);
        int before = owned.Count(x => x == rows[row].id_rw);
        // Level row + 1 is the lowest one at which this row is open.
        var p = Open(f, row + 1);
        Assert.Equal("NEW CAR", p.List_Itemvip[row].txt_rw.text);
        p.List_Itemvip[row].Claim();
        Assert.Equal(before + 1, owned.Count(x => x == rows[row].id_rw));
    }

    [Fact]
    public void EachPageShowsItsRowsWithTheirTrackEntries()
    {
        using var f = new RewardsFixture();
        var p = Open(f, 0);
        var vip = f.gm.Data_BatleVip.data_Itembatlepass;
        for (int first = 0; first < vip.Length; first += p.rowsPerPage)
        {
            // The last page may be short, hence the Min. With 12 rows and 5 per page, the third
            // page would hold rows 10 and 11 and read LEVELS 11-12.
            int last = Math.Min(vip.Length, first + p.rowsPerPage) - 1;
            Assert.Equal(Enumerable.Range(first, last - first + 1), Shown(p.rows));
            Assert.Equal($"LEVELS {first + 1}-{last + 1}", p.txt_page.text); // levels count from 1
            Assert.Equal(first > 0, p.btnPrev.IsInteractable());               // no page before the first
            Assert.Equal(last < vip.Length - 1, p.btnNext.IsInteractable());   // nor after the last
            for (int i = first; i <= last; i++)
            {
                Assert.Equal((i + 1).ToString(), p.txtlevel[i].text);
                // Every reward says what it is; a bare number says nothing.
                string expected = vip[i].rw switch
                {
                    Type_RW.car => "NEW CAR",
                    Type_RW.color => "NEW COLOR",
                    Type_RW.wheel => "NEW WHEELS",
                    _ => vip[i].value + " CASH",
                };
                Assert.Equal(expected, p.List_Itemvip[i].txt_rw.text);
                Assert.NotNull(p.List_Itemvip[i].img_rw.sprite);
            }
            // Must follow the checks, since the popup has to be on the page that first points to
            // when the loop comes round.
            p.NextPage();
        }
    }

    /// <summary>
    /// The notice stays through level 10 and is gone at 11, the same border at which races begin to
    /// earn. It takes the place of the countdown row, so exactly one of the two is visible.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void BeforeRacesEarnThePopupSaysFromWhenTheyWill(int playerLevel, bool notice)
    {
        using var f = new RewardsFixture();
        UserData.current.level = playerLevel;
        var p = Open(f, 0);
        Assert.Equal(notice, p.txt_notice.gameObject.activeInHierarchy);
        Assert.Equal(!notice, p.timeRow.ActiveSelf);
        if (notice) Assert.Equal("FINISH LEVEL 10 TO START EARNING", p.txt_notice.text);
    }
}
