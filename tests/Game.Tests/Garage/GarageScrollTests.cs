/*
 * Builds the garage from a catalogue with sixty colours, focuses the last colour button and checks
 * that the page scrolls until that button lies inside the viewport.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Vehicles;
using Splinerush.Game.Vehicles.Garage;
using Xunit;

namespace Splinerush.Game.Tests.Garage;

/// <summary>A catalogue larger than a garage page still shows whole: the page's grid scrolls.</summary>
public class GarageScrollTests
{
    [Fact]
    public void AColourPageOfSixtyEntriesScrollsToItsLastOne()
    {
        using var host = new HeadlessHost();
        var events = Ui.EventSystem().GetComponent<UiEventSystem>();
        var db = new VehicleDataBase();
        var shipped = VehicleCatalogue.Default.dataBase;
        // Bodies and wheels come from the shipped catalogue, so the colour list is the one that is
        // oversized.
        db.vehicleBodyDatas.AddRange(shipped.vehicleBodyDatas);
        db.wheelDatas.AddRange(shipped.wheelDatas);
        for (int i = 0; i < 60; i++) db.colorDatas.Add(new ColorData { name = "c_many_" + i, color = new Color(i / 60f, 0.5f, 1f - i / 60f) });
        var v = GarageLayout.Build(Ui.Canvas("Garage"), db, null, null);
        var page = v.tabObjects[GarageView.TabColors];
        page.SetActive(true);
        host.Step();
        var scroll = page.GetComponent<ScrollView>();
        Assert.NotNull(scroll);
        Assert.Equal(60, v.colorButtons.Length);
        Assert.True(scroll.MaxOffset > 0f, "sixty colours fit on one page?");
        var last = v.colorButtons[^1].button;
        // Only focus is moved here; the scroll view has to follow it during the next step.
        events.Focus.Set(last);
        host.Step();
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 1);
        var window = scroll.viewport.CanvasRect;
        var shown = last.GetComponent<RectTransform>().CanvasRect;
        // Half a unit of slack at either edge absorbs layout rounding.
        Assert.True(shown.y >= window.y - 0.5f && shown.yMax <= window.yMax + 0.5f, $"{shown} outside {window}");
    }
}
