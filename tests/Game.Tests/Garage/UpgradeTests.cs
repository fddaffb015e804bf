/*
 * Exercises the upgrade screen: its three stat rows, the ways out of it, the rating popup and the
 * bonus cash from a rewarded ad. Levels and cash are written to the user data first, then Open
 * shows the screen and lets it run for a while, and only then do the tests press buttons. The rows
 * buy for the body in use. Continue and Retry both leave the screen, by way of the rating popup at
 * certain levels. Anything that runs over time, such as closing or the bonus count, is stepped in
 * seconds on the fixture's host.
 */
using System.Diagnostics;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Splinerush.Game.Vehicles;
using Splinerush.Game.Vehicles.Garage;
using Xunit;

namespace Splinerush.Game.Tests.Garage;

public sealed class UpgradeTests : IDisposable
{
    readonly GarageFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// A name other than speed or acceleration falls through to handling, so a misspelt stat would
    /// test the wrong row.
    /// </summary>
    UpgradeOptionView Row(string stat) => stat switch
    {
        "speed" => f.upgrade.optionViewMaxSpeed,
        "acceleration" => f.upgrade.optionViewAcceleration,
        _ => f.upgrade.optionViewHandling,
    };

    /// <summary>
    /// The level is stored under the current body, so set currentBody before calling this, and call
    /// it before Open, as the tests here do.
    /// </summary>
    void SetLevel(string stat, int level)
    {
        var u = f.User.vehicleArchivedData.FindOrAddUpgrade(f.User.vehicleArchivedData.currentBody);
        if (stat == "speed") u.maxSpeedLevel = level;
        else if (stat == "acceleration") u.accelerationLevel = level;
        else u.handlingLevel = level;
    }

    /// <summary>
    /// Runs 0.8 seconds of frames after opening. Times given in the tests count from the end of
    /// that wait.
    /// </summary>
    void Open()
    {
        f.upgrade.Open();
        f.host.StepSeconds(0.8f);
    }

    [Theory]
    // stat, level, price shown, the stat text after buying (body bd_4: 150 / 84 / 26)
    [InlineData("speed", 0, "50", "153")]
    [InlineData("speed", 2, "125", "159")]
    [InlineData("speed", 7, "800", "174")]
    [InlineData("acceleration", 7, "500", "116")]
    [InlineData("handling", 0, "50", "27")]
    [InlineData("handling", 1, "110", "28")]
    public void ARowShowsItsLevelAndPriceAndABuyRaisesIt(string stat, int level, string price, string statAfter)
    {
        f.User.vehicleArchivedData.currentBody = "bd_4";
        // A level adds 3 to speed, 4 to acceleration and 1 to handling. From level 7 a buy makes
        // 8, so speed shows 150 + 8 x 3 = 174 and acceleration 84 + 8 x 4 = 116.
        f.User.cash = 1000;
        SetLevel(stat, level);
        Open();
        var row = Row(stat);
        Assert.Equal(price, row.textPrice.text);
        Assert.Equal(8, row.images.Length);
        // At level 2 the pips 0 and 1 are lit. After the buy pip 2 is lit too, which is why the
        // second loop compares with <=.
        for (int i = 0; i < 8; i++) Assert.Equal(i < level ? row.colorUpgraded : row.colorNormal, row.images[i].color);

        row.buttonUpgrade.Click();
        Assert.Equal(1000 - int.Parse(price), f.User.cash);
        Assert.Equal(level + 1, row.CurrentLevel);
        for (int i = 0; i < 8; i++) Assert.Equal(i <= level ? row.colorUpgraded : row.colorNormal, row.images[i].color);
        // Eight is the top level; on reaching it the buy button gives way to the max image.
        bool top = level + 1 == 8;
        Assert.Equal(!top, row.buttonUpgrade.gameObject.ActiveSelf);
        Assert.Equal(top, row.maxImage.gameObject.ActiveSelf);
        var text = stat == "speed" ? f.upgrade.textMaxSpeedProp : stat == "acceleration" ? f.upgrade.textAccProp : f.upgrade.textHandlingProp;
        Assert.Equal(statAfter, text.text);
        Assert.Equal((1000 - int.Parse(price)).ToString(), f.upgrade.textCash.text);
        // Read from the user data and not the row, so a level that only the screen knows about
        // would fail.
        var stored = f.User.vehicleArchivedData.FindOrAddUpgrade("bd_4");
        Assert.Equal(level + 1, stat == "speed" ? stored.maxSpeedLevel : stat == "acceleration" ? stored.accelerationLevel : stored.handlingLevel);
    }

    [Fact]
    public void ASpeedRowAtLevelTwoShowsTheUpgradedStatAndBar()
    {
        f.User.vehicleArchivedData.currentBody = "bd_4";
        SetLevel("speed", 2);
        Open();
        // Two levels of 3 on a base of 150 give 156, and the bar keeps the scale of 240.
        Assert.Equal("156", f.upgrade.textMaxSpeedProp.text);
        Assert.Equal(156f / 240f, f.upgrade.imageFillMaxSpeedProp.fillAmount, 4);
    }

    [Fact]
    public void ShortCashToastsAndTheLevelStays()
    {
        // One below the price of 50, so the purchase must fail without touching cash or level.
        f.User.cash = 49;
        Open();
        // The row it cannot pay looks it; the others cost 50 too.
        Assert.Equal(Splinerush.Engine.UI.Icons.Red, f.upgrade.optionViewMaxSpeed.buttonFace.color);
        Assert.True(f.upgrade.optionViewMaxSpeed.tooDearMark.ActiveSelf, "a price above the balance carries its mark, not the red alone");
        f.upgrade.optionViewMaxSpeed.buttonUpgrade.Click();
        Assert.Equal(new[] { "NOT ENOUGH CASH" }, f.toasts);
        Assert.Equal(0, f.upgrade.optionViewMaxSpeed.CurrentLevel);
        Assert.Equal(49, f.User.cash);
        f.User.cash = 50;
        // Cash set directly does not come from a purchase, so the rows are refreshed by hand; 50
        // is just enough.
        f.upgrade.RefreshCash();
        Assert.Equal(Splinerush.Engine.UI.Icons.Green, f.upgrade.optionViewMaxSpeed.buttonFace.color);
        Assert.False(f.upgrade.optionViewMaxSpeed.tooDearMark.ActiveSelf);
    }

    [Fact]
    public void TheShortCashToastLiesOverNoButton()
    {
        // The fixture builds no toast view, so one is made here before the message is raised.
        var view = ToastView.Create();
        f.User.cash = 0;
        Open();
        f.upgrade.optionViewMaxSpeed.buttonUpgrade.Click();
        f.host.Step(2);
        // Both sides are measured as screen rectangles, so the toast and the buttons can be
        // compared whatever canvas they sit on.
        var pill = view.transform.FindDeep("Toast").GetComponent<Splinerush.Engine.UI.RectTransform>().ScreenRect;
        var buttons = MenuFocus.Current.Reachable();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
            Assert.False(pill.Overlaps(b.GetComponent<Splinerush.Engine.UI.RectTransform>().ScreenRect), $"the toast lies over {b.gameObject.name}");
        ToastMessage.Clear();
    }

    [Fact]
    public void ARowAtItsTopLevelSellsNothing()
    {
        f.User.cash = 5000;
        SetLevel("handling", 8);
        Open();
        var row = f.upgrade.optionViewHandling;
        Assert.False(row.buttonUpgrade.gameObject.ActiveSelf);
        // The button is hidden, so Upgrade is called directly: the limit must hold in the method
        // itself, even with cash to spare.
        row.Upgrade();
        Assert.Equal(8, row.CurrentLevel);
        Assert.Equal(5000, f.User.cash);
    }

    [Theory]
    // level after the win, rating levels, rated, retry: popup shown, level after
    [InlineData(10, 9, false, false, true, 10)]
    [InlineData(10, 9, true, false, false, 10)]
    [InlineData(10, 9, false, true, false, 9)]   // retry: the check uses 8
    [InlineData(10, 8, false, true, true, 9)]
    [InlineData(11, 9, false, false, false, 11)]
    public void TheRatingPopupComesFirstAtItsLevels(int level, int rateLevel, bool rated, bool retry, bool popup, int levelAfter)
    {
        f.User.level = level;
        f.User.rated = rated;
        RemoteConfigControl.rateLevels = new List<int> { rateLevel };
        bool closed = false;
        f.upgrade.OnClose = () => closed = true;
        Open();
        // The popup check uses the level before the current one, so 10 matches a rating level of 9
        // and 11 does not. Retry first lowers 10 to 9, and the check then looks for 8.
        if (retry) f.upgrade.Retry(); else f.upgrade.Continue();
        f.host.Step(2);
        Assert.Equal(levelAfter, f.User.level);
        Assert.Equal(popup, f.upgrade.rateView.gameObject.ActiveSelf);
        Assert.Equal(!popup, closed);
        if (!popup) return;
        // Two seconds is longer than the screen needs to close, so staying open shows that it is
        // held by the popup and not merely slow.
        f.host.StepSeconds(2f);
        Assert.False(closed); // the screen waits for the popup
        f.upgrade.rateView.Close();
        f.host.StepSeconds(0.6f);
        Assert.True(closed);
    }

    [Fact]
    public void RetryTwiceLowersTheLevelOnce()
    {
        f.User.level = 5;
        int closes = 0;
        f.upgrade.OnClose = () => closes++;
        Open();
        // The first call lowers 5 to 4 and starts the exit. The later Retry and Continue must then
        // do nothing, or the level would drop again or OnClose run twice.
        f.upgrade.Retry();
        f.upgrade.Retry();
        f.upgrade.Continue();
        f.host.StepSeconds(1f);
        Assert.Equal(4, f.User.level);
        Assert.Equal(1, closes);
        Assert.False(f.upgrade.gameObject.ActiveSelf);
    }

    [Fact]
    public void OpeningBlanksTheRaceCameraUntilTheScreenCloses()
    {
        f.raceCamera.cullingMask = 0x00FF;
        Open();
        Assert.Equal(0, f.raceCamera.cullingMask);
        Assert.True(f.upgrade.vehiclePreview.gameObject.activeInHierarchy);
        Assert.Same(f.upgrade.PreviewTexture, f.upgrade.vehiclePreview.camera.targetTexture);
        f.upgrade.Continue();
        // The exit takes some frames, so the camera mask is read only after a second.
        f.host.StepSeconds(1f);
        Assert.Equal(0x00FF, f.raceCamera.cullingMask);
        Assert.False(f.upgrade.vehiclePreview.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void SubmittingFourOrFiveStarsRatesAndOpensTheStore(int stars, bool opens)
    {
        var launched = new List<ProcessStartInfo>();
        // Stands in for the system launcher, so no browser starts and the request can be examined.
        // The fixture's Dispose restores the real one.
        UrlOpener.Launch = info => { launched.Add(info); return true; };
        var rate = f.upgrade.rateView;
        rate.Open();
        // The popup starts with all five stars chosen, so Submit without a choice counts as a
        // five.
        Assert.Equal(5, rate.StarScore);
        Assert.All(rate.imagesStarGold, s => Assert.True(s.gameObject.ActiveSelf));
        rate.SelectStar(stars);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i < stars, rate.imagesStarGold[i].gameObject.ActiveSelf);
            Assert.Equal(i >= stars, rate.imagesStarGray[i].gameObject.ActiveSelf);
        }
        rate.Submit();
        f.host.StepSeconds(0.5f);
        // Three stars leave the user unrated and open nothing; four or more do both.
        Assert.Equal(opens, f.User.rated);
        Assert.Equal(opens ? 1 : 0, launched.Count);
        if (opens)
        {
            Assert.False(launched[0].UseShellExecute);
            Assert.Contains(RateView.DefaultStoreAddress, launched[0].ArgumentList);
        }
        Assert.False(rate.gameObject.ActiveSelf);
    }

    [Fact]
    public void AnUnsafeStoreAddressIsNotOpenedButTheRatingHolds()
    {
        var launched = new List<ProcessStartInfo>();
        UrlOpener.Launch = info => { launched.Add(info); return true; };
        // The override ends with this test, because the next fixture resets the settings as it
        // starts.
        Settings.Override(RateView.StoreAddressSetting, "file:///etc/passwd");
        f.upgrade.rateView.Open();
        // With the five stars set by Open this takes the store path. The file address never
        // reaches the launcher, yet the rating is still recorded.
        f.upgrade.rateView.Submit();
        Assert.Empty(launched);
        Assert.True(f.User.rated);
    }

    [Fact]
    public void BonusCashCountsUpBetweenAQuarterSecondAndOneAndAQuarter()
    {
        f.User.cash = 1000;
        Open();
        f.upgrade.WatchRewardedAds();
        Assert.Equal(new[] { UpgradeView.BonusPlacement }, f.placements);
        f.host.StepSeconds(0.2f);
        Assert.Equal(1000, f.User.cash);
        // The bonus of 200 is added over one second after a quarter-second delay. At 0.75 s half
        // of it is in, about 1100, and the range allows for frame steps.
        f.host.StepSeconds(0.55f); // 0.75 s
        Assert.InRange(f.User.cash, 1050, 1150);
        f.host.StepSeconds(0.6f); // 1.35 s
        Assert.Equal(1200, f.User.cash);
        Assert.Equal("1200", f.upgrade.textCash.text);
    }

    [Fact]
    public void QuittingDuringTheBonusCountSavesTheWholeBonus()
    {
        f.User.cash = 1000;
        Open();
        f.upgrade.WatchRewardedAds();
        f.host.StepSeconds(0.5f);
        Assert.InRange(f.User.cash, 1000, 1100);
        // About 50 of the 200 has been added by now; quitting must pay the remaining part at once.
        f.host.Runtime.NotifyQuit();
        Assert.Equal(1200, f.User.cash);
        // Reloading makes the next check read what was stored on quitting and not the live object.
        PlayerPrefs.Reload();
        Assert.Equal(1200, JsonRecord.FromJson<UserData>(PlayerPrefs.GetString(UserData.PrefsKey)).cash);
        // Steps past the normal end of the count, to show that it does not pay the bonus a second
        // time.
        f.host.StepSeconds(1.5f);
        Assert.Equal(1200, f.User.cash);
    }

    [Fact]
    public void APurchaseDuringTheBonusCountIsStillPaidFor()
    {
        f.User.cash = 1000;
        Open();
        f.upgrade.WatchRewardedAds();
        f.host.StepSeconds(0.6f);
        // Bought in the middle of the count, so 1000 + 200 - 50 = 1150 must remain. A count that
        // wrote its own running total over the balance would wipe out the payment.
        f.upgrade.optionViewMaxSpeed.buttonUpgrade.Click(); // 50
        f.host.StepSeconds(1f);
        Assert.Equal(1150, f.User.cash);
    }
}
