/*
 * Checks what the garage displays against the user's data: marks on the parts in use, price
 * colours, the running cash label and the layout of prices and icons. Tests write the cash or
 * owned parts into the fixture's user data and profile first, then open the garage and read its
 * widgets. Where cash is changed behind an open garage, RefreshCash has to be called before the
 * prices follow.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Vehicles;
using Splinerush.Game.Vehicles.Garage;
using Xunit;

namespace Splinerush.Game.Tests.Garage;

/// <summary>What the garage shows is true: the parts in use are marked, short cash looks short, cash counts down.</summary>
public sealed class GarageTruthTests : IDisposable
{
    readonly GarageFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Returns the names of the options whose mark is on, in button order. Comparing the whole list
    /// catches a second mark as well as a missing one.
    /// </summary>
    static string[] Marked(ButtonVehicleOption[] buttons) => buttons.Where(b => b.inUseMark.ActiveSelf).Select(b => b.gameObject.name).ToArray();

    [Fact]
    public void ThePartsInUseAreMarkedWhenTheGarageOpensAndOnlyThey()
    {
        var archived = f.User.vehicleArchivedData;
        // Parts are made owned and current directly in the stored data, before opening, so no
        // purchase takes part.
        archived.unlockedColor.Add("c_2"); archived.currentColor = "c_2";
        archived.unlockedWheel.Add("w_1"); archived.currentWheel = "w_1";
        f.Profile.spoiler.unlockitem[1] = true; f.Profile.id_spoilerCur = 1;
        f.OpenGarage();
        Assert.Equal(new[] { archived.currentBody }, Marked(f.garage.vehicleButtons));
        Assert.Equal(new[] { "c_2" }, Marked(f.garage.colorButtons));
        Assert.Equal(new[] { "w_1" }, Marked(f.garage.wheelButtons));
        Assert.Equal(new[] { f.garage.spoilerButtons[1].gameObject.name }, Marked(f.garage.spoilerButtons));

        // Previewing another colour does not move the mark: it is not in use until the garage closes with it owned.
        GarageFixture.Option(f.garage.colorButtons, "c_3").button.Click();
        f.host.Step();
        Assert.Equal(new[] { "c_2" }, Marked(f.garage.colorButtons));
    }

    [Theory]
    [InlineData(199, false)]
    [InlineData(200, true)]
    public void ACashPriceAboveTheBalanceLooksRedAndATapSaysWhy(int cash, bool affordable)
    {
        f.User.cash = cash;
        f.OpenGarage(GarageView.TabColors);
        var colour = GarageFixture.Option(f.garage.colorButtons, "c_1"); // 200 cash
        // The price is 200, so a balance of 200 still counts as affordable and 199 does not.
        // Colour, pill sprite and mark must all agree.
        Assert.Equal(affordable ? Icons.Yellow : Icons.Red, colour.costText.color);
        Assert.Same(GarageSprites.UnlockPill(affordable), colour.unlockButtonImage.sprite);
        Assert.Equal(!affordable, colour.tooDearMark.ActiveSelf);
        // With enough cash the tap would buy the colour, so only the short case goes on to the
        // toast.
        if (affordable) return;
        f.TapAndUnlock(colour);
        Assert.Equal(new[] { "NOT ENOUGH CASH" }, f.toasts);
    }

    [Fact]
    public void CashCountsDownOnAPurchaseAndTheOtherPricesFollowTheNewBalance()
    {
        f.User.cash = 1000;
        f.OpenGarage(GarageView.TabColors);
        Assert.Equal("1000", f.garage.textCash.text);
        var c3 = GarageFixture.Option(f.garage.colorButtons, "c_3"); // 300
        f.TapAndUnlock(GarageFixture.Option(f.garage.colorButtons, "c_1")); // 200: 800 left
        var seen = new List<int>();
        // Reads the label before each of 60 steps. More than five different values show a count
        // and not a jump, and equality with the descending sort shows that it never rises on the
        // way to 800.
        for (int i = 0; i < 60; i++) { seen.Add(int.Parse(f.garage.textCash.text)); f.host.Step(); }
        Assert.Equal(800, seen[^1]);
        Assert.True(seen.Distinct().Count() > 5, "the balance jumped: " + string.Join(",", seen.Distinct()));
        Assert.Equal(seen.OrderByDescending(v => v), seen);
        // 800 still covers the 300 of c_3, so its price stays yellow after the purchase.
        Assert.Equal(Icons.Yellow, c3.costText.color);
        f.User.cash = 250;
        // The cash was set directly, without a purchase, so the garage must be told. At 250 the
        // same 300 turns red.
        f.garage.RefreshCash();
        Assert.Equal(Icons.Red, c3.costText.color);
    }

    [Fact]
    public void APriceKeepsClearOfItsCoin()
    {
        f.OpenGarage(GarageView.TabBodies);
        foreach (var b in f.garage.vehicleButtons.Where(b => b.IsLocked && b.UnlockCost.useCash))
        {
            var coin = b.costImageCash.rectTransform.CanvasRect;
            var text = b.costText;
            var line = text.Layout();
            // The text box may start well left of its words, so the leftmost laid-out line is
            // added to the box's x to find where the price really begins.
            float textLeft = text.rectTransform.CanvasRect.x + line.lines.Min(l => l.x);
            Assert.True(textLeft >= coin.xMax + 2f, $"{b.gameObject.name}: '{text.text}' starts at {textLeft}, its coin ends at {coin.xMax}");
        }
    }

    [Fact]
    public void DarkWheelsAndSpoilersHaveALightRimBehindThem()
    {
        f.OpenGarage(GarageView.TabWheels);
        // Options with no icon sprite are left out, as there is nothing to put a rim behind.
        foreach (var b in f.garage.wheelButtons.Concat(f.garage.spoilerButtons).Where(b => b.iconImage.sprite != null))
        {
            var halo = b.transform.Find("Halo")?.GetComponent<Image>();
            Assert.NotNull(halo);
            Assert.True(halo.color.r > 0.7f && halo.color.g > 0.7f && halo.color.b > 0.7f);
            // Siblings are drawn in order, so the lower index lies underneath.
            Assert.True(halo.transform.GetSiblingIndex() < b.iconImage.transform.GetSiblingIndex(), "the rim is drawn under the icon");
        }
    }
}
