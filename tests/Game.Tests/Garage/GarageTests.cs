/*
 * Drives the garage screen as a player would, through taps on options, unlock buttons, tabs and
 * the preview, and checks the saved user data, the widgets and the preview car. Each case gets its
 * own GarageFixture with its own data folder. Tests set the cash before opening the garage, open
 * it on a tab, then tap. A tap on an option previews it, its unlock button pays with cash or an
 * ad, and closing or changing tab drops what is not owned. Spoilers are kept in the profile by
 * index, the other parts in the user data by name.
 */
using Splinerush.Engine;
using Splinerush.Game.Vehicles;
using Splinerush.Game.Vehicles.Garage;
using Xunit;

namespace Splinerush.Game.Tests.Garage;

public sealed class GarageTests : IDisposable
{
    readonly GarageFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void AdPriceCountsOneAdPerTapAndTheCountSurvivesARestart()
    {
        f.OpenGarage(GarageView.TabWheels);
        var wheel = GarageFixture.Option(f.garage.wheelButtons, "w_6"); // three ads
        Assert.Equal("0/3", wheel.costText.text);
        Assert.True(wheel.costImageAds.gameObject.ActiveSelf);
        Assert.False(wheel.costImageCash.gameObject.ActiveSelf);

        // The fixture's ad grants at once, so one tap on the unlock button counts one ad.
        f.TapAndUnlock(wheel);
        Assert.Equal("1/3", wheel.costText.text);
        Assert.Equal(new[] { "unlock_w_6" }, f.placements);

        f.Restart();
        f.OpenGarage(GarageView.TabWheels);
        // The restart built new screens, so the old button is gone and must be looked up again;
        // the count it shows can only come from saved data.
        wheel = GarageFixture.Option(f.garage.wheelButtons, "w_6");
        Assert.Equal("1/3", wheel.costText.text);

        f.TapAndUnlock(wheel);
        Assert.Equal("2/3", wheel.costText.text);
        Assert.True(wheel.IsLocked);
        // The option is still selected from the tap before, so its unlock button alone is enough.
        // The third ad meets the price of three, which unlocks the wheel and fits it.
        wheel.unlockButton.Click();
        Assert.False(wheel.IsLocked);
        Assert.Contains("w_6", f.User.vehicleArchivedData.unlockedWheel);
        Assert.Equal("w_6", f.garage.currentWheelData.name);
    }

    [Fact]
    public void AnUnwatchedAdCountsNothing()
    {
        f.watchToEnd = false;
        f.OpenGarage(GarageView.TabColors);
        var colour = GarageFixture.Option(f.garage.colorButtons, "c_9");
        f.TapAndUnlock(colour);
        // The ad was requested but its callback never ran, so the shown count stays at 0 and no
        // counter entry is made.
        Assert.Single(f.placements);
        Assert.Equal("0/2", colour.costText.text);
        Assert.DoesNotContain(f.User.rewardedAdCounters, c => c.id == "c_9");
    }

    [Theory]
    [InlineData(199, false, 199)]
    [InlineData(200, true, 0)]
    [InlineData(1000, true, 800)]
    public void CashUnlockTakesThePriceOrToastsWhenShort(int cash, bool unlocks, int balanceAfter)
    {
        // The price is 200: 199 is one short and stays whole, 200 is just enough and leaves 0, and
        // 1000 leaves 800.
        f.User.cash = cash;
        f.OpenGarage(GarageView.TabColors);
        var colour = GarageFixture.Option(f.garage.colorButtons, "c_1"); // 200 cash
        Assert.Equal("200", colour.costText.text);
        f.TapAndUnlock(colour);
        // The stored balance changes at once; the label on screen follows only after its count,
        // hence the later wait of a second.
        Assert.Equal(balanceAfter, f.User.cash);
        Assert.Equal(unlocks, f.User.vehicleArchivedData.unlockedColor.Contains("c_1"));
        Assert.Equal(!unlocks, colour.IsLocked);
        Assert.Equal(unlocks ? Array.Empty<string>() : new[] { "NOT ENOUGH CASH" }, f.toasts.ToArray());
        f.host.StepSeconds(1f); // the balance counts down to its new value
        Assert.Equal(balanceAfter.ToString(), f.garage.textCash.text);
    }

    [Theory]
    [InlineData(499999, GarageView.TabColors, "c_5", "unlock_c_5")]
    [InlineData(500000, GarageView.TabColors, "c_5", null)]
    [InlineData(499999, GarageView.TabSpoilers, "sp_3", "unlockspoiler_sp_3")]
    [InlineData(500000, GarageView.TabSpoilers, "sp_3", null)]
    public void AdUnlocksAreClosedAbove499999Cash(int cash, int tab, string id, string placement)
    {
        // The limit lies between the two amounts: at 499999 the tap requests an ad, at 500000 it
        // requests none. Cash is untouched either way, since these options are priced in ads.
        // Spoilers use a different placement prefix from colours.
        f.User.cash = cash;
        f.OpenGarage(tab);
        var option = GarageFixture.Option(f.Tab(tab), id);
        f.TapAndUnlock(option);
        Assert.Equal(placement == null ? Array.Empty<string>() : new[] { placement }, f.placements.ToArray());
        Assert.Equal(cash, f.User.cash);
    }

    [Theory]
    [InlineData(GarageView.TabBodies, "bd_0", 0, "bd_11")]        // previewed, locked: the car keeps its body
    [InlineData(GarageView.TabBodies, "bd_0", 6000, "bd_0")]      // bought while previewed: it becomes the body in use
    [InlineData(GarageView.TabBodies, "bd_4", 0, "bd_4")]         // owned: chosen
    [InlineData(GarageView.TabColors, "c_3", 0, "c_0")]
    [InlineData(GarageView.TabColors, "c_3", 300, "c_3")]
    [InlineData(GarageView.TabWheels, "w_1", 0, "w_0")]
    public void ClosingKeepsOnlyOwnedParts(int tab, string id, int cash, string inUseAfter)
    {
        f.User.cash = cash;
        string stored = null;
        // The handler reads the garage's current parts while Close is running, so Close has to put
        // the owned parts back before it calls OnClose. Otherwise a locked preview would be stored
        // as the part in use.
        f.garage.OnClose = () =>
        {
            // What the session controller stores when the garage closes.
            var a = f.User.vehicleArchivedData;
            a.currentBody = f.garage.currentBodyData.name;
            a.currentColor = f.garage.currentColorData.name;
            a.currentWheel = f.garage.currentWheelData.name;
            stored = tab switch { GarageView.TabBodies => a.currentBody, GarageView.TabColors => a.currentColor, _ => a.currentWheel };
        };
        f.OpenGarage(tab);
        // With too little cash the unlock is refused and the option stays a mere preview. For the
        // owned bd_4 the first tap already chooses it.
        f.TapAndUnlock(GarageFixture.Option(f.Tab(tab), id));
        f.garage.Close();
        Assert.Equal(inUseAfter, stored);
        Assert.False(f.garage.gameObject.ActiveSelf);
        Assert.False(f.garage.garagePreview.gameObject.ActiveSelf);
    }

    [Fact]
    public void OpeningBlanksTheRaceCameraAndClosingRestoresIt()
    {
        // A mask that is neither empty nor full shows that Close brings back the saved value and
        // not a fixed one.
        f.raceCamera.cullingMask = 0x0F0F;
        f.OpenGarage();
        Assert.Equal(0, f.raceCamera.cullingMask);
        Assert.True(f.garage.garagePreview.gameObject.activeInHierarchy);
        Assert.Same(f.garage.PreviewTexture, f.garage.garagePreview.camera.targetTexture);
        Assert.Same(f.garage.PreviewTexture, f.garage.previewImage.texture);
        Assert.Equal(720, f.garage.PreviewTexture.width); // a 540-wide screen
        Assert.Equal(16, f.garage.PreviewTexture.depth);
        f.garage.Close();
        Assert.Equal(0x0F0F, f.raceCamera.cullingMask);
    }

    [Fact]
    public void SelectingABodyShowsItsBaseStatsAndPreviewsIt()
    {
        f.OpenGarage();
        var body = GarageFixture.Option(f.garage.vehicleButtons, "bd_4"); // 150 / 84 / 26
        body.button.Click();
        Assert.Equal("150", f.garage.textMaxSpeedProp.text);
        // Each bar is the stat over its own full scale: 150 / 240 = 0.625, 84 / 120 = 0.7 and 26 /
        // 40 = 0.65.
        Assert.Equal(150f / 240f, f.garage.imageFillMaxSpeedProp.fillAmount, 4);
        Assert.Equal("84", f.garage.textAccProp.text);
        Assert.Equal(84f / 120f, f.garage.imageFillAccProp.fillAmount, 4);
        Assert.Equal("26", f.garage.textHandlingProp.text);
        Assert.Equal(26f / 40f, f.garage.imageFillHandlingProp.fillAmount, 4);
        // The preview holds the shared template object for the body, so identity is compared and
        // not just looks.
        Assert.Same(PreviewTemplates.Body(f.garage.currentBodyData), f.garage.garagePreview.currentBody);
    }

    [Fact]
    public void OnlyTheSelectedOptionsUnlockButtonTakesTaps()
    {
        f.User.cash = 10000;
        f.OpenGarage(GarageView.TabColors);
        var a = GarageFixture.Option(f.garage.colorButtons, "c_1");
        var b = GarageFixture.Option(f.garage.colorButtons, "c_2");
        Assert.False(a.unlockButton.interactable);
        a.button.Click();
        Assert.True(a.unlockButton.interactable);
        b.button.Click();
        Assert.False(a.unlockButton.interactable);
        Assert.False(a.unlockButtonImage.enabled);
        Assert.True(b.unlockButton.interactable);
        // The balance would cover c_1, so unchanged cash shows that the click was ignored because
        // another option is selected.
        a.unlockButton.Click();
        Assert.Equal(10000, f.User.cash);
    }

    [Fact]
    public void ALockedSpoilerIsDroppedOnTabChangeAndTheOwnedOneComesBack()
    {
        f.User.cash = 5000;
        f.OpenGarage(GarageView.TabSpoilers);
        f.TapAndUnlock(GarageFixture.Option(f.garage.spoilerButtons, "sp_2")); // 800 cash: owned and fitted
        Assert.Equal(2, f.Profile.id_spoilerCur);
        var fitted = f.garage.spoiler_Cur;
        Assert.NotNull(fitted);

        // A locked spoiler replaces the fitted one on the car only; the profile keeps index 2.
        f.garage.BTN_TapSpoiler(3); // locked
        var previewed = f.garage.spoiler_Cur;
        Assert.NotNull(previewed);
        Assert.NotSame(fitted, previewed);
        // A repeated tap must keep the same object and not build a second one.
        f.garage.BTN_TapSpoiler(3); // the same again: nothing happens
        Assert.Same(previewed, f.garage.spoiler_Cur);

        // Leaving the tab hides the locked preview and shows a spoiler again, which is the owned
        // one according to the profile index.
        f.garage.SelectTab(GarageView.TabBodies);
        Assert.False(previewed.ActiveSelf);
        Assert.NotNull(f.garage.spoiler_Cur);
        Assert.True(f.garage.spoiler_Cur.activeInHierarchy);
        Assert.Equal(2, f.Profile.id_spoilerCur);
    }

    [Fact]
    public void NoSpoilerCanBePickedAfterARestart()
    {
        f.User.cash = 5000;
        f.OpenGarage(GarageView.TabSpoilers);
        f.TapAndUnlock(GarageFixture.Option(f.garage.spoilerButtons, "sp_2"));
        f.garage.Close();
        // After this the spoiler on the car can only come from the saved profile, as the garage
        // and its preview are built anew.
        f.Restart();
        f.OpenGarage(GarageView.TabSpoilers);
        Assert.Equal(2, f.Profile.id_spoilerCur);
        Assert.True(f.garage.spoiler_Cur.activeInHierarchy);

        // Index 0 is the entry for no spoiler: it clears the object on the car as well as the
        // stored index.
        f.garage.BTN_TapSpoiler(0);
        Assert.Equal(0, f.Profile.id_spoilerCur);
        Assert.Null(f.garage.spoiler_Cur);
    }

    [Fact]
    public void ALockedSpoilerTappedClosedAndReopenedPreviewsAgain()
    {
        f.OpenGarage(GarageView.TabSpoilers);
        f.garage.BTN_TapSpoiler(3);
        Assert.NotNull(f.garage.spoiler_Cur);
        f.garage.Close();
        Assert.Null(f.garage.spoiler_Cur);

        f.OpenGarage(GarageView.TabSpoilers);
        // The rule that a repeated tap does nothing must not swallow this one: closing dropped the
        // preview, so index 3 has to be shown afresh.
        f.garage.BTN_TapSpoiler(3);
        Assert.NotNull(f.garage.spoiler_Cur);
        Assert.True(f.garage.spoiler_Cur.activeInHierarchy);
        Assert.Equal(0, f.Profile.id_spoilerCur);
    }

    [Fact]
    public void WithNoSpoilerOwnedATappedOneIsDroppedToNone()
    {
        f.OpenGarage(GarageView.TabSpoilers);
        f.garage.BTN_TapSpoiler(4);
        Assert.NotNull(f.garage.spoiler_Cur);
        var shown = f.garage.spoiler_Cur;
        // There is no owned spoiler to go back to, so the tab change leaves null and index 0.
        f.garage.SelectTab(GarageView.TabColors);
        Assert.False(shown.ActiveSelf);
        Assert.Null(f.garage.spoiler_Cur);
        Assert.Equal(0, f.Profile.id_spoilerCur);
    }

    [Fact]
    public void TabsShowOnePageWithTheActiveFaceAndIcon()
    {
        f.OpenGarage(GarageView.TabWheels);
        // The button faces are one shared pair of sprites, while the icons are arrays indexed by
        // tab. The icon is expected as the first child of its tab button, so adding a child before
        // it breaks this lookup.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == GarageView.TabWheels, f.garage.tabObjects[i].ActiveSelf);
            var face = f.garage.selectTabButtons[i].GetComponent<Splinerush.Engine.UI.Image>();
            Assert.Same(i == GarageView.TabWheels ? f.garage.btn_taptrue : f.garage.btn_tapfalse, face.sprite);
            var icon = f.garage.selectTabButtons[i].transform.GetChild(0).gameObject.GetComponent<Splinerush.Engine.UI.Image>();
            Assert.Same((i == GarageView.TabWheels ? f.garage.sp_icbtnTrue : f.garage.sp_icbtnfalse)[i], icon.sprite);
        }
        Assert.Equal(GarageView.TabWheels, f.garage.CurrentTabIndex);
    }

    [Fact]
    public void AnAdRewardArrivingAfterTheGarageClosedStillCounts()
    {
        Action pending = null;
        // Keeps the reward callback instead of running it, so the test can fire it after the
        // garage has closed. The fixture's Dispose puts the real ad call back.
        Splinerush.Game.Vehicles.Garage.ScreenAds.Show = (done, _) => pending = done;
        f.OpenGarage(GarageView.TabColors);
        var colour = GarageFixture.Option(f.garage.colorButtons, "c_5"); // one ad
        f.TapAndUnlock(colour);
        f.garage.Close();
        pending();
        Assert.Contains("c_5", f.User.vehicleArchivedData.unlockedColor);
        Assert.False(colour.IsLocked);
        // Counts the entries equal to c_5: the late reward must add the colour once, not twice.
        Assert.Single(f.User.vehicleArchivedData.unlockedColor, "c_5");
    }

    [Fact]
    public void DraggingAcrossThePreviewTurnsTheCarAndLettingGoTurnsItOnItsOwnAgain()
    {
        f.OpenGarage();
        var preview = f.garage.garagePreview;
        var car = preview.vehicle.transform;
        f.host.PointerDown(new System.Numerics.Vector2(270, 700)); // over the preview picture
        f.host.Step();
        // While the pointer is held the car's own turning is off, so the drag is the only thing
        // that moves it below.
        Assert.False(preview.rotateEnabled);
        var before = car.LocalRotation;
        f.host.PointerMove(new System.Numerics.Vector2(370, 700));
        f.host.Step();
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because a quaternion and its negative are the same rotation, and the clamp keeps
        // rounding above 1 from giving NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(before, car.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
        // The pointer moved 100 pixels at half a degree each, so the car turns 50 degrees.
        Assert.Equal(100 * 0.5f, turned, 1);
        f.host.PointerUp();
        f.host.Step();
        Assert.True(preview.rotateEnabled);
    }
}
