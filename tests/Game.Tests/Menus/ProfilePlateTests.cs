/*
 * Checks the profile plate in the menu fixture: a tap at any of four spots opens the name panel,
 * and names of different widths fit on one line. The first test works in screen coordinates,
 * because it taps; the second compares canvas rectangles, because it measures layout.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Menus;
using Xunit;

namespace Splinerush.Game.Tests.Menus;

/// <summary>The profile plate on the start screen opens the profile wherever it is tapped.</summary>
public sealed class ProfilePlateTests
{
    [Theory]
    [InlineData(0.15f, 0.5f)]   // on the avatar
    [InlineData(0.6f, 0.7f)]    // on the name
    [InlineData(0.45f, 0.2f)]   // on the flag's row
    [InlineData(0.97f, 0.9f)]   // by the pencil
    public void ATapAnywhereOnThePlateOpensTheNameEntry(float fx, float fy)
    {
        using var f = new MenuFixture();
        // MenuFixture's constructor does not call this, and this test sends a tap through the
        // screen instead of calling a handler.
        Ui.EventSystem();
        f.OpenMenu();
        var plate = f.menu.profileView.GetComponent<RectTransform>();
        Assert.True(plate.gameObject.activeInHierarchy);
        var edit = Component.FindObjectsOfType<EditNameView>(includeInactive: true).Single();
        Assert.False(edit.gameObject.activeInHierarchy);
        var r = plate.ScreenRect;
        // The arguments are fractions of the plate's size. For a plate at x 50 that is 200 wide,
        // 0.6 taps at x 170.
        f.host.Tap(new Vector2(r.x + r.width * fx, r.y + r.height * fy));
        f.host.Step(2);
        Assert.True(edit.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Minh_Nguyen")]
    [InlineData("Maximilian_Wei")]   // 14 characters, the most a name takes
    [InlineData("WWWWWWWWWWWWWW")]
    public void TheNameStaysOnOneLineInsideThePlateAndClearOfThePencil(string name)
    {
        using var f = new MenuFixture(d => d.name = name);
        f.OpenMenu();
        var text = f.menu.profileView.textName;
        Assert.Equal(name, text.text);
        var box = text.rectTransform.CanvasRect;
        var layout = text.Layout();
        Assert.Single(layout.lines);
        Assert.True(layout.lines[0].width <= box.width + 0.01f, $"'{name}' is {layout.lines[0].width} wide in {box.width}");
        var pencil = f.menu.profileView.transform.FindDeep("ButtonEditName").FindDeep("Badge").GetComponent<RectTransform>().CanvasRect;
        // A line's x counts from the left of its box, so the right edge is the sum of all three:
        // 100 + 5 + 80 ends at 185.
        float textRight = box.x + layout.lines[0].x + layout.lines[0].width;
        Assert.True(textRight <= pencil.x, $"'{name}' ends at {textRight}, the pencil starts at {pencil.x}");
    }
}
