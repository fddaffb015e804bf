/*
 * Runs the main menu in a MenuFixture and checks its countdowns, pass bar, free cash, offers,
 * daily bonus announcement and outgoing links. Two kinds of time are in play: f.Now is the clock
 * that stored end times are compared with, and host.StepSeconds advances game time, which drives
 * ticks and animations. A test sets the profile, opens the menu, presses a button, then reads
 * widgets and profile. f.watchVideos decides whether a video counts as watched, while f.videos and
 * f.openedUrls record what was asked for.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Xunit;

namespace Splinerush.Game.Tests.Menus;

public sealed class MainMenuTests
{
    [Fact]
    public void TimedBonusCountsDownOncePerSecondThenTurnsReady()
    {
        // The end time is emptied first and set afterwards, because it is measured from f.Now,
        // which exists only once the fixture is built.
        using var f = new MenuFixture(d => d.timeEnd = "");
        f.Profile.timeEnd = TimeText.Format(f.Now.AddSeconds(90));
        f.menu.Open();
        f.host.Step(1);
        f.host.StepSeconds(1.01f); // the countdown starts 1 s after the menu shows
        Assert.Equal("01:30", f.menu.txt_timebonus.text);
        f.host.StepSeconds(1f);
        Assert.Equal("01:29", f.menu.txt_timebonus.text);
        Assert.False(f.menu.readybonus);
        // The steps add up to 91.51 s. Less the 1 s before the countdown starts, that is 90.51 s,
        // just past the 90 s wait.
        f.host.StepSeconds(89.5f);
        Assert.Equal("FREE", f.menu.txt_timebonus.text);
        Assert.True(f.menu.readybonus);
    }

    [Fact]
    public void TimedBonusLongerThanAnHourShowsOnlyMinutesAndSeconds()
    {
        using var f = new MenuFixture(d => d.timeEnd = "");
        // 2 h 5 min reads 05:00, since the format has no field for hours.
        f.Profile.timeEnd = TimeText.Format(f.Now.AddHours(2).AddMinutes(5));
        f.OpenMenu();
        Assert.Equal("05:00", f.menu.txt_timebonus.text);
    }

    [Fact]
    public void RestartedCountdownReadsTheStoredEndAgainAndStillStepsOncePerSecond()
    {
        using var f = new MenuFixture(d => d.timeEnd = "");
        f.Profile.timeEnd = TimeText.Format(f.Now.AddMinutes(3));
        f.OpenMenu();
        Assert.Equal("03:00", f.menu.txt_timebonus.text);
        f.Now = f.Now.AddSeconds(20); // the clock moved while the popup was open
        f.menu.BTN_RewardBonus();
        f.menu.RunTimeBonus();
        // 3:00 less the 20 seconds the clock moved gives 02:40, so the restart reads the stored
        // end and doesn't carry on from the old text.
        Assert.Equal("02:40", f.menu.txt_timebonus.text);
        // Three ticks must take off exactly 3 seconds. If the earlier countdown were still running
        // beside the new one, the text would fall faster.
        f.host.StepSeconds(3.02f);
        Assert.Equal("02:37", f.menu.txt_timebonus.text);
    }

    [Fact]
    public void UsedUpDayHidesTheBonusButton()
    {
        using var f = new MenuFixture(d => d.count_bonus = 5);
        // Pins the precondition: a count of 5 means used up only while the list holds 5 bonuses.
        Assert.Equal(5, f.gm.ListCoinBonus.Length);
        f.OpenMenu();
        Assert.False(f.menu.btn_bonus.ActiveSelf);
    }

    /// <summary>
    /// The bar shows the state before the level is raised: at level 3 with 5 of 5 it reads full,
    /// while the profile already holds level 4 and 0 experience. From level 31 on it reads MAX and
    /// leaves both numbers alone.
    /// </summary>
    [Theory]
    [InlineData(3, 5, "5/5", 1f, 4, 0)]
    [InlineData(3, 2, "2/5", 0.4f, 3, 2)]
    [InlineData(0, 0, "0/5", 0f, 0, 0)]
    [InlineData(31, 3, "MAX", 1f, 31, 3)]
    [InlineData(40, 0, "MAX", 1f, 40, 0)]
    public void PassBarShowsExperienceAndRaisesTheLevelOnce(int level, int exp, string text, float fill, int newLevel, int newExp)
    {
        using var f = new MenuFixture(d => { d.batlePass.level_batlepass = level; d.batlePass.exp_batlepass = exp; }, level: 12);
        // 32 entries of 5 make index 31 the last one, which is where the MAX rows begin, and give
        // simple fills such as 2/5 = 0.4.
        f.gm.expBattlepass = Enumerable.Repeat(5, 32).ToArray();
        f.menu.Load_battlepassmenu();
        Assert.Equal(text, f.menu.txt_battlepass.text);
        Assert.Equal(fill, f.menu.img_battlepass.fillAmount, 3);
        Assert.Equal(newLevel, f.Profile.batlePass.level_batlepass);
        Assert.Equal(newExp, f.Profile.batlePass.exp_batlepass);
    }

    [Fact]
    public void ReachedLevelIsShownAtTheNextRefresh()
    {
        using var f = new MenuFixture(d => { d.batlePass.level_batlepass = 3; d.batlePass.exp_batlepass = 5; }, level: 12);
        f.gm.expBattlepass = Enumerable.Repeat(5, 32).ToArray();
        f.menu.Load_battlepassmenu();
        // The first call raises the level but still shows 5/5; the second shows the new level's
        // 0/5 and must not raise it again.
        f.menu.Load_battlepassmenu();
        Assert.Equal("0/5", f.menu.txt_battlepass.text);
        Assert.Equal(4, f.Profile.batlePass.level_batlepass);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(30, true)]
    public void PassBarShowsFromLevelTen(int level, bool shown)
    {
        using var f = new MenuFixture(level: level);
        f.OpenMenu();
        Assert.Equal(shown, f.menu.Bar_Battlepass.ActiveSelf);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void MoreGamesShowsFromTheRemoteLevel(int level, bool shown)
    {
        using var f = new MenuFixture(level: level);
        // The rows 99 and 100 test the border only while the remote value is 100, so that is
        // checked first.
        Assert.Equal(100, RemoteConfigControl.lv_moregame);
        f.OpenMenu();
        Assert.Equal(shown, f.menu.moregame.ActiveSelf);
    }

    [Fact]
    public void FreeCashClimbsTheLadderAndStartsAgain()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        var paid = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // The payout is measured as a difference around each press, with the coins landed
            // before the second reading.
            int before = f.Cash;
            f.menu.BTN_FreeCash();
            f.LandCoins();
            paid.Add(f.Cash - before);
        }
        Assert.Equal(new[] { 100, 150, 200, 300, 500, 100 }, paid);
        Assert.All(f.videos, v => Assert.Equal("free_cash", v));
        // Five presses bring the counter back to 0 and the sixth makes it 1, so the button now
        // offers the second step, 150.
        Assert.Equal(1, f.Profile.count_freecash);
        Assert.Equal("+150", f.menu.txt_cashmenu.text);
    }

    [Fact]
    public void UnwatchedFreeCashVideoGrantsNothing()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        // A video that isn't watched to its end must leave both the cash and the place on the
        // ladder alone.
        f.watchVideos = false;
        f.menu.BTN_FreeCash();
        f.LandCoins();
        Assert.Equal(0, f.Cash);
        Assert.Equal(0, f.Profile.count_freecash);
    }

    [Fact]
    public void FirstNitroOfferIsFreeThenTheVideoOfferWithItsDismiss()
    {
        using var f = new MenuFixture(level: 3);
        f.OpenMenu();
        f.menu.Open_Nitro();
        Assert.True(f.menu.pn_nitro.ActiveSelf);
        Assert.True(f.menu.obj_freeNitro.ActiveSelf);
        Assert.False(f.menu.obj_nitro.ActiveSelf);
        Assert.False(f.menu.btn_nothanknitro.ActiveSelf);
        f.menu.Btn_getitNitro();
        Assert.Equal(1, f.Profile.nitro);
        // This flag is what turns the next opening into the video offer.
        Assert.True(f.Profile.freeNitro);
        Assert.False(f.menu.pn_nitro.ActiveSelf);
        Assert.False(f.menu.OfferOpen);

        f.menu.Open_Nitro();
        Assert.False(f.menu.obj_freeNitro.ActiveSelf);
        Assert.True(f.menu.obj_nitro.ActiveSelf);
        Assert.True(f.menu.btn_nothanknitro.ActiveSelf);
        f.menu.BTN_Nitropopup();
        // 1 from the free offer plus 2 from the video. The list of videos then holds a single
        // entry, so the free one played none.
        Assert.Equal(3, f.Profile.nitro);
        Assert.Equal(new[] { "rw_nitropopup" }, f.videos);
        Assert.False(f.menu.pn_nitro.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 3, false)]
    [InlineData(false, 0, true)]
    public void ShieldVideoAddsThreeOnlyWhenWatched(bool watched, int shields, bool stillOpen)
    {
        using var f = new MenuFixture(level: 4);
        f.OpenMenu();
        f.watchVideos = watched;
        f.menu.Open_Shield();
        f.menu.BTN_shieldpopup();
        Assert.Equal(shields, f.Profile.shield);
        Assert.Equal(stillOpen, f.menu.pn_shield.ActiveSelf);
        // The video is recorded in both cases; only the watched one pays and closes the popup.
        Assert.Equal("rw_shieldpopup", Assert.Single(f.videos));
    }

    [Fact]
    public void OfferPreviewsRenderIntoTexturesTheSizeOfTheirImages()
    {
        using var f = new MenuFixture(level: 3);
        f.OpenMenu();
        f.menu.Open_Nitro();
        var nitroTarget = f.menu.nitroView.camera.targetTexture;
        Assert.NotNull(nitroTarget);
        Assert.Same(nitroTarget, f.menu.previewImage1.texture);
        // Width and height follow the image that shows the preview, and 24 is the depth of the
        // texture.
        Assert.Equal((600, 420, 24), (nitroTarget.width, nitroTarget.height, nitroTarget.depth));
        Assert.True(f.menu.obj_nitroView.activeInHierarchy);
        f.menu.Nothank();
        // Declining the offer also switches its preview scene off, so it isn't left active behind
        // the menu.
        Assert.False(f.menu.obj_nitroView.activeInHierarchy);

        f.menu.Open_Shield();
        Assert.Same(f.menu.shieldView.camera.targetTexture, f.menu.previewImage.texture);
        f.menu.Open_Shield(); // a second opening reuses the texture
        Assert.Same(f.menu.shieldView.camera.targetTexture, f.menu.previewImage.texture);
    }

    [Fact]
    public void OffersTakeTheMenuOutAndDeclineBringsItBack()
    {
        using var f = new MenuFixture(level: 4);
        f.OpenMenu();
        f.menu.Open_Shield();
        // Half a second of game time lets the animator enter its new state: Pn_menuBack while an
        // offer is in front, Pn_menuOpen once it is declined.
        f.host.StepSeconds(0.5f);
        Assert.Equal("Pn_menuBack", f.menu.pn_menuAni.currentState);
        f.menu.Nothank();
        f.host.StepSeconds(0.5f);
        Assert.Equal("Pn_menuOpen", f.menu.pn_menuAni.currentState);
        Assert.False(f.menu.pn_shield.ActiveSelf);
    }

    [Fact]
    public void MissingPopupLeavesTheMenuIn()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.menu.BTN_RewardBonus();
        f.menu.BTN_Battlepass();
        // Neither press may send the menu to Pn_menuBack, the state an opened offer puts it in, or
        // the player would be left without a menu.
        Assert.Equal("Pn_menuOpen", f.menu.pn_menuAni.currentState);
    }

    [Theory]
    [InlineData(-1)]     // the wait ended while the game was closed (a claim 25 hours ago)
    [InlineData(90)]     // the wait ends while the player looks at the hub
    public void TheHubAnnouncesTheDailyBonusWhenItsWaitIsOver(int secondsLeft)
    {
        using var f = new MenuFixture(d => { d.ready_dailybonus = false; d.lv_dailytask = 2; }, level: 4);
        f.Profile.timeEndDailyBonus = TimeText.Format(f.Now.AddSeconds(secondsLeft));
        var badge = f.menu.transform.FindDeep("BTN_DailyBonus").Find("Badge").gameObject;
        f.OpenMenu();
        if (secondsLeft > 0)
        {
            Assert.False(badge.ActiveSelf);
            Assert.False(f.menu.DailyBonusOpen);
            // The clock jumps 91 s while only 1.1 s of game time passes, so the hub must compare
            // the stored end with the clock at a tick and not count 90 seconds itself.
            f.Now = f.Now.AddSeconds(secondsLeft + 1);
            f.host.StepSeconds(1.1f);
        }
        Assert.True(f.Profile.ready_dailybonus);
        Assert.True(badge.ActiveSelf);
        Assert.True(f.menu.DailyBonusOpen);
    }

    [Fact]
    public void AWaitEndingBehindAnotherPopupLightsTheBadgeButOpensNothingOverIt()
    {
        using var f = new MenuFixture(d => { d.ready_dailybonus = false; }, level: 4);
        f.Profile.timeEndDailyBonus = TimeText.Format(f.Now.AddSeconds(30));
        f.OpenMenu();
        f.menu.Open_Nitro();                           // the nitro offer is in front
        f.Now = f.Now.AddSeconds(31);
        f.host.StepSeconds(1.1f);
        Assert.True(f.Profile.ready_dailybonus);
        // The wait has ended and the profile is ready, yet the daily panel must not open over the
        // offer that is in front.
        Assert.False(f.menu.DailyBonusOpen);
    }

    [Fact]
    public void DailyBonusOpensWhenDueAfterTheFirstLevel()
    {
        using var f = new MenuFixture(level: 1);
        f.OpenMenu();
        f.menu.Check_ShowBonus();
        Assert.False(f.menu.Pn_DailyBonus.ActiveSelf);
        // The level is changed under the open menu, so the second call has to read it from the
        // profile again.
        UserData.current.level = 2;
        f.menu.Check_ShowBonus();
        Assert.True(f.menu.Pn_DailyBonus.ActiveSelf);
        f.menu.BTN_BackDailyBonus();
        Assert.False(f.menu.Pn_DailyBonus.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void ShowingTheMenuOpensTheDueDailyBonusAfterLevelOne(int level, bool ready, bool opened)
    {
        // The row that isn't ready also needs an end time in the future, since a wait that has
        // passed would turn the bonus ready as the menu opens.
        using var f = new MenuFixture(d => { d.ready_dailybonus = ready; if (!ready) d.timeEndDailyBonus = TimeText.Format(TimeText.Now.AddHours(3)); }, level: level);
        f.OpenMenu();
        Assert.Equal(opened, f.menu.DailyBonusOpen);
    }

    [Fact]
    public void MoreGamesOpensTheStoreLinkOfTheConfiguredGame()
    {
        using var f = new MenuFixture();
        f.menu.currentPackageName = "com.example.other";
        f.menu.BTN_MoreGame();
        Assert.Equal("market://details?id=com.example.other&referrer=utm_source%3DTrailhop", Assert.Single(f.openedUrls));
    }

    [Fact]
    public void PackageIdCannotAddToTheStoreLink()
    {
        // The package name is escaped as one value: & becomes %26, = becomes %3D and a space %20.
        // Unescaped, the text after & would be read as a second referrer parameter.
        Assert.Equal("market://details?id=a%26referrer%3Devil%20x&referrer=utm_source%3DTrailhop", GameStartView.MoreGameUrl("a&referrer=evil x"));
    }

    /// <summary>
    /// Refusal depends on more than the scheme: an https link with a space or a line break is
    /// turned down too. The return value and the number of opened links must agree.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.example.other", true)]
    [InlineData("https://example.org/page", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\nrm", false)]
    [InlineData("", false)]
    [InlineData("not a url", false)]
    public void UrlOpenerTakesOnlyStoreAndWebLinks(string url, bool allowed)
    {
        using var f = new MenuFixture();
        Assert.Equal(allowed, UrlOpener.Open(url));
        Assert.Equal(allowed ? 1 : 0, f.openedUrls.Count);
    }

    [Fact]
    public void SeasonCountdownWritesItsTextAndStopsWhenPast()
    {
        using var f = new MenuFixture(d => d.timeEndBattlepass = "");
        f.Profile.timeEndBattlepass = TimeText.Format(f.Now.AddDays(1).AddHours(5));
        f.OpenMenu();
        var text = f.menu.textLevel; // any text of the menu will do as the target
        f.menu.Start_battlePass(text);
        Assert.Equal("01d 05h ", text.text);
        f.Profile.timeEndBattlepass = TimeText.Format(f.Now.AddHours(-2));
        // A second text is the target here, so the countdown started above on textLevel isn't what
        // fills it.
        var past = f.menu.txt_battlepass;
        f.menu.Start_battlePass(past);
        // Two hours past gives 0 days and -2 hours, so only the hours carry a sign. The text must
        // stay the same over the next two seconds.
        Assert.Equal("00d -02h ", past.text);
        f.host.StepSeconds(2f);
        Assert.Equal("00d -02h ", past.text);
    }
}
