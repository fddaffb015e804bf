/*
 * Drives the daily bonus panel through a MenuFixture: Open prepares a profile, shows the panel,
 * and the tests then press its buttons and read back profile, cash and widgets. A claim pays the
 * reward of the day in lv_dailytask, moves that index on, clears ready_dailybonus and stores an
 * end time 24 hours ahead. Readiness returns when that time has passed, can't be read, or is
 * skipped by a video. Cash is checked after LandCoins, while the other rewards reach the profile
 * at once or are read after the same call.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus;
using Xunit;

namespace Splinerush.Game.Tests.Menus;

/// <summary>The shipped ladder: 200 cash, 1 nitro, 400 cash, 1 shield, colour c_5, 800 cash, body bd_15.</summary>
public sealed class DailyBonusTests
{
    /// <summary>
    /// The profile callback sets the stored state before the menu opens, so the panel shows that
    /// state from the start. The caller disposes the fixture.
    /// </summary>
    static MenuFixture Open(Action<Data_User> profile = null)
    {
        var f = new MenuFixture(profile, level: 2);
        f.OpenMenu();
        f.menu.BTN_DailyBonus();
        f.host.Step(1);
        return f;
    }

    [Fact]
    public void FirstLaunchIsReadyOnDayOneAndAClaimStartsTheDayLongWait()
    {
        using var f = Open();
        var p = f.Daily;
        Assert.True(f.Profile.ready_dailybonus);
        Assert.Same(p.sp_cur, p.ListItem[0].bg.sprite);
        Assert.True(p.BTN_Claim.ActiveSelf && p.BTN_Claimx2.ActiveSelf);
        Assert.False(p.BTN_Next.ActiveSelf);
        Assert.False(p.time.ActiveSelf);

        p.Claim();
        f.LandCoins();
        Assert.Equal(200, f.Cash);
        Assert.Equal(1, f.Profile.lv_dailytask);
        Assert.False(f.Profile.ready_dailybonus);
        Assert.Same(p.sp_lock, p.ListItem[0].bg.sprite);
        Assert.True(p.ListItem[0].img_claim.ActiveSelf);
        Assert.True(p.time.ActiveSelf);
        Assert.True(p.BTN_Next.ActiveSelf);
        Assert.False(p.BTN_Claim.ActiveSelf);
        // Four neighbouring texts are accepted, so the test doesn't depend on how many seconds
        // have been counted down by now.
        Assert.Contains(p.txt_time.text, new[] { "23h 59m 59s ", "23h 59m 58s ", "23h 59m 57s ", "23h 59m 56s " });
        Assert.True(TimeText.TryParse(f.Profile.timeEndDailyBonus, out var end));
        // Holds only while f.Now reads the same as at the claim: the fixture's clock is moved by
        // hand, apart from the game time that LandCoins may use.
        Assert.Equal(f.Now.AddHours(24), end);
    }

    [Fact]
    public void TheRewardWordsFollowALanguageSwitchBackAndForth()
    {
        using var f = Open();
        var items = f.Daily.ListItem;
        try
        {
            Game.Localization.Strings.SetLanguage(Game.Localization.Strings.Chinese, remember: false);
            // The labels are compared only after a step, which gives the texts a frame to take up
            // the new language.
            f.host.Step();
            Assert.Equal(Game.Localization.Strings.Get(StringKey.RewardColor), items[4].txt_rw.text);
            Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);
            f.host.Step();
            Assert.Equal("COLOR", Game.Localization.Strings.Get(StringKey.RewardColor));
            Assert.Equal(Game.Localization.Strings.Get(StringKey.RewardColor), items[4].txt_rw.text);
            Assert.Equal(Game.Localization.Strings.Get(StringKey.RewardCar), items[6].txt_rw.text);
            Assert.Equal("200", items[0].txt_rw.text);
        }
        finally { Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false); }
    }

    [Fact]
    public void TheChineseCountdownFitsItsPanel()
    {
        // A wait of 23.99 hours is 23h 59m 24s, so each field has two digits when the width is
        // measured.
        using var f = Open(d => { d.ready_dailybonus = false; d.lv_dailytask = 1; d.timeEndDailyBonus = TimeText.Format(TimeText.Now.AddHours(23.99)); });
        try
        {
            Game.Localization.Strings.SetLanguage(Game.Localization.Strings.Chinese, remember: false);
            // Just over one second lets the countdown tick once and write its text again in the
            // new language.
            f.host.StepSeconds(1.01f);
            Tests.Strings.ShippedFontMetrics.With(() =>
            {
                // Proves the text has switched before it is measured; a leftover English text
                // could fit and hide a problem.
                Assert.Contains("时", f.Daily.txt_time.text);
                Tests.Strings.TextFit.AssertFits(f.Daily.txt_time, lines: 1);
                Tests.Strings.TextFit.AssertFits(f.Daily.time.transform.Find("Next").GetComponent<Engine.UI.Text>(), lines: 1);
            });
        }
        finally { Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false); }
    }

    [Fact]
    public void CountdownStepsOneSecondPerSecondOfGameTime()
    {
        // The callback runs while the fixture is still being built, so it reads TimeText.Now
        // because f is not assigned yet.
        using var f = Open(d => { d.ready_dailybonus = false; d.lv_dailytask = 1; d.timeEndDailyBonus = TimeText.Format(TimeText.Now.AddHours(1)); });
        Assert.Equal("01h 00m 00s ", f.Daily.txt_time.text);
        // The extra hundredth carries the clock past the tenth tick: 01:00:00 less 10 seconds is
        // 00:59:50.
        f.host.StepSeconds(10.01f);
        Assert.Equal("00h 59m 50s ", f.Daily.txt_time.text);
    }

    /// <summary>
    /// Days count from 0, so day 6 is the seventh. The multiplier scales amounts (200 x 2 = 400
    /// cash) but not parts: bd_15 is added once for both multiplier 1 and 2.
    /// </summary>
    [Theory]
    //        day mult cash nitro shield body     colour
    [InlineData(0, 1, 200, 0, 0, null, null)]
    [InlineData(0, 2, 400, 0, 0, null, null)]
    [InlineData(1, 2, 0, 2, 0, null, null)]
    [InlineData(3, 2, 0, 0, 2, null, null)]
    [InlineData(4, 2, 0, 0, 0, null, "c_5")]
    [InlineData(6, 2, 0, 0, 0, "bd_15", null)]
    [InlineData(6, 1, 0, 0, 0, "bd_15", null)]
    public void ClaimGrantsTheDayAndParticularlyPartsOnlyOnce(int day, int multiplier, int cash, int nitro, int shield, string body, string colour)
    {
        using var f = Open(d => d.lv_dailytask = day);
        var archived = UserData.current.vehicleArchivedData;
        // Counts are taken before the claim, so the checks below measure what was added, whatever
        // the profile already owned. A new part is expected at the end of its list.
        int bodies = archived.unlockedBody.Count, colours = archived.unlockedColor.Count;
        f.Daily.Claim_ImgRw(multiplier);
        f.LandCoins();
        Assert.Equal(cash, f.Cash);
        Assert.Equal(nitro, f.Profile.nitro);
        Assert.Equal(shield, f.Profile.shield);
        Assert.Equal(bodies + (body != null ? 1 : 0), archived.unlockedBody.Count);
        Assert.Equal(colours + (colour != null ? 1 : 0), archived.unlockedColor.Count);
        if (body != null) Assert.Equal(body, archived.unlockedBody[^1]);
        if (colour != null) Assert.Equal(colour, archived.unlockedColor[^1]);
    }

    [Fact]
    public void DoubledClaimNeedsAWatchedVideo()
    {
        using var f = Open();
        // With the video unwatched the claim pays nothing and the day stays. Both attempts are
        // still recorded in f.videos, hence two entries for one reward.
        f.watchVideos = false;
        f.Daily.ClaimX2();
        f.LandCoins();
        Assert.Equal(0, f.Cash);
        Assert.Equal(0, f.Profile.lv_dailytask);
        f.watchVideos = true;
        f.Daily.ClaimX2();
        f.LandCoins();
        Assert.Equal(400, f.Cash);
        Assert.Equal(new[] { "Claimx2_dailybonus", "Claimx2_dailybonus" }, f.videos);
    }

    [Fact]
    public void LastDayStartsTheLadderAgainAndClearsTheMarks()
    {
        // Index 6 is the last of 7 items, so the claim wraps lv_dailytask to 0 and takes the
        // claimed marks off the whole ladder at once.
        using var f = Open(d => d.lv_dailytask = 6);
        var p = f.Daily;
        Assert.Equal(7, p.ListItem.Length);
        p.Claim();
        Assert.Equal(0, f.Profile.lv_dailytask);
        Assert.All(p.ListItem, item => Assert.False(item.img_claim.ActiveSelf));
        // The claim has just started a wait, so it is skipped before day 1 can be claimed again.
        // The seventh day pays a body and no cash, which is why 200 is the full sum.
        p.SkipWait();
        p.Claim();
        f.LandCoins();
        Assert.Equal(200, f.Cash); // day 1 again
    }

    [Fact]
    public void SkipVideoMakesTheNextDayReadyAndKeepsThePlace()
    {
        using var f = Open();
        var p = f.Daily;
        p.Claim();
        string end = f.Profile.timeEndDailyBonus;
        p.Next_Day();
        Assert.True(f.Profile.ready_dailybonus);
        Assert.False(p.time.ActiveSelf);
        Assert.True(p.BTN_Claim.ActiveSelf);
        Assert.Same(p.sp_cur, p.ListItem[1].bg.sprite);
        // Skipping only raises the ready flag; the stored end time stays in the future and must
        // not hold the claim back.
        Assert.Equal(end, f.Profile.timeEndDailyBonus);
        p.Claim();
        Assert.Equal(1, f.Profile.nitro); // day 2
        Assert.Equal("Next_dailybonus", Assert.Single(f.videos));
    }

    /// <summary>
    /// Pressing skip while a claim is already due must not move the ladder on and lose that day's
    /// reward.
    /// </summary>
    [Fact]
    public void SkipWhenAlreadyReadyChangesNothing()
    {
        using var f = Open();
        f.Daily.Next_Day();
        Assert.True(f.Profile.ready_dailybonus);
        Assert.Equal(0, f.Profile.lv_dailytask);
    }

    [Fact]
    public void ReopeningAfterTheWaitShowsTheClaimAtOnce()
    {
        using var f = Open();
        f.Daily.Claim();
        f.menu.BTN_BackDailyBonus();
        // The clock jumps past the stored end with no host step after it, so opening the panel
        // must itself compare the times.
        f.Now = f.Now.AddHours(24).AddSeconds(1);
        f.menu.BTN_DailyBonus();
        Assert.True(f.Profile.ready_dailybonus);
        Assert.True(f.Daily.BTN_Claim.ActiveSelf);
        Assert.False(f.Daily.BTN_Next.ActiveSelf);
        Assert.False(f.Daily.time.ActiveSelf);
    }

    [Fact]
    public void UnreadableEndTimeCountsAsPassed()
    {
        // Hour 25 and minute 61 can't be parsed. Treating that as passed keeps a damaged save from
        // locking the bonus for good.
        using var f = Open(d => { d.ready_dailybonus = false; d.lv_dailytask = 2; d.timeEndDailyBonus = "31.12.2026 25:61"; });
        Assert.True(f.Profile.ready_dailybonus);
        Assert.True(f.Daily.BTN_Claim.ActiveSelf);
    }

    /// <summary>
    /// Parts show a word and ignore the value; amounts show the number. The words are the English
    /// ones, so the language must be English when this runs.
    /// </summary>
    [Theory]
    [InlineData(RW_Dailybonus.car, 1, "CAR")]
    [InlineData(RW_Dailybonus.color, 1, "COLOR")]
    [InlineData(RW_Dailybonus.wheel, 1, "WHEEL")]
    [InlineData(RW_Dailybonus.cash, 800, "800")]
    [InlineData(RW_Dailybonus.nitro, 2, "2")]
    [InlineData(RW_Dailybonus.shield, 1, "1")]
    public void DayLabels(RW_Dailybonus kind, int value, string label)
        => Assert.Equal(label, Item_DailyBonus.Label(new ItemData { rw = kind, value = value }));
}
