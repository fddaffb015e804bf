/*
 * Checks where elements land on the 1080 x 1920 reference canvas, how that canvas is fitted to a
 * window, and in which order active canvases are listed. Positions are lower-left based with y up.
 * CanvasRect is in canvas units with scale applied, rect is the unscaled box measured from the
 * pivot, and ScreenRect is in window pixels after the canvas scale and offset. The host must exist
 * before the canvas, since the window size and the canvas list belong to the running runtime.
 */
using System.Numerics;
using Splinerush.Engine.UI;
using Xunit;

namespace Splinerush.Engine.Tests.UI;

public class RectLayoutTests
{
    static Rect R(float x, float y, float w, float h) => new(x, y, w, h);

    /// <summary>
    /// The size is the anchor span times the parent's size plus sizeDelta, and the lower-left
    /// corner is the anchor point plus anchoredPosition minus pivot times size. Third row: the
    /// anchor is (1080, 0), the offset gives (1030, 60), and a pivot of (1, 0) on a 220 box gives
    /// (810, 60).
    /// </summary>
    public static IEnumerable<object[]> Placements => new[]
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect on the 1080 x 1920 canvas
        new object[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50), R(490, 935, 100, 50) },
        new object[] { new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(120, 120), R(40, 1760, 120, 120) },
        new object[] { new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-50, 60), new Vector2(220, 220), R(810, 60, 220, 220) },
        new object[] { Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, R(0, 0, 1080, 1920) },
        new object[] { Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, -40), R(20, 20, 1040, 1880) },
        new object[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0, 200), R(0, 1710, 1080, 200) },
        new object[] { new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(600, 110), R(240, 1705, 600, 110) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void ElementLandsWhereItsAnchorsPivotAndOffsetSay(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        var rt = Ui.Rect("E", canvas, aMin, aMax, pivot, pos, size);
        Assert.Equal(expected, rt.CanvasRect);
        // The local rect has its origin at the pivot: a centred 600 x 110 box gives (-300, -55,
        // 600, 110).
        Assert.Equal(new Rect(-pivot.X * expected.width, -pivot.Y * expected.height, expected.width, expected.height), rt.rect);
    }

    [Fact]
    public void ChildrenLayOutInTheirParentAndScaleAboutItsPivot()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        var card = Ui.At("Card", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1000)); // 90..990 x 460..1460
        // Ui.At uses its one point as both anchor and pivot. The card's bottom centre is (540,
        // 460), so the button's bottom centre is (540, 560) and its left edge 340.
        var button = Ui.At("Button", card, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 100));
        Assert.Equal(new Rect(340, 560, 400, 100), button.CanvasRect);

        card.transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);   // about the card's centre (540, 960)
        Assert.Equal(new Rect(315, 710, 450, 500), card.CanvasRect);
        // Distances from (540, 960) halve: the left edge goes from 200 to 100 away, giving 440,
        // and the bottom from 400 to 200 below, giving 760.
        Assert.Equal(new Rect(440, 760, 200, 50), button.CanvasRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), button.CanvasScale);
        // Layout itself is unscaled: the size a child sees does not shrink.
        Assert.Equal(new Vector2(400, 100), button.rect.size);
    }

    [Fact]
    public void StretchedChildFollowsParentSizeChanges()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        var bar = Ui.At("Bar", canvas, new Vector2(0, 0), new Vector2(100, 100), new Vector2(600, 40));
        // The 6 is taken off each side, so the fill is 12 smaller than the bar both ways: 600 x 40
        // leaves 588 x 28.
        var fill = Ui.Stretch("Fill", bar, 6);
        Assert.Equal(new Rect(106, 106, 588, 28), fill.CanvasRect);
        bar.sizeDelta = new Vector2(300, 40);
        Assert.Equal(new Rect(106, 106, 288, 28), fill.CanvasRect);
    }

    /// <summary>
    /// Fit takes the smaller of width / 1080 and height / 1920, the Match modes the one they name.
    /// The offset is half of what is left and turns negative when the canvas overflows: at 540 x
    /// 1200 MatchHeight gives 0.625, a canvas 675 wide, and (540 - 675) / 2 = -67.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaleMode.Fit, 0.5f, 0f, 0f)]
    [InlineData(1080, 1920, CanvasScaleMode.Fit, 1f, 0f, 0f)]
    [InlineData(1280, 1024, CanvasScaleMode.Fit, 0.5333333f, 352f, 0f)]     // landscape window: pillarboxed
    [InlineData(540, 1200, CanvasScaleMode.Fit, 0.5f, 0f, 120f)]            // taller phone: letterboxed top and bottom
    [InlineData(540, 1200, CanvasScaleMode.MatchHeight, 0.625f, -67.5f, 0f)]
    [InlineData(1280, 1024, CanvasScaleMode.MatchWidth, 1.1851852f, 0f, -625.7778f)]
    public void CanvasFitsTheWindow(int w, int h, CanvasScaleMode mode, float scale, float offX, float offY)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var canvas = Ui.Canvas("C");
        canvas.scaleMode = mode;
        Assert.Equal(scale, canvas.scaleFactor, 4);
        var off = canvas.ScreenOffset(w, h);
        Assert.Equal(offX, off.X, 2);
        Assert.Equal(offY, off.Y, 2);
        // An arbitrary point away from centre and edges, so the round trip fails if either the
        // scale or the offset is not undone.
        var p = new Vector2(123, 456);
        var back = canvas.ScreenToCanvas(canvas.CanvasToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void ScreenRectFollowsWindowResize()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        var rt = Ui.At("E", canvas, new Vector2(0, 1), new Vector2(40, -40), new Vector2(120, 120));
        Assert.Equal(new Rect(20, 880, 60, 60), rt.ScreenRect);
        // The window changes with no step afterwards, so ScreenRect must work from the current
        // size. The scale becomes 1024 / 1920 = 0.5333, and the 120 wide element comes out at 64
        // pixels.
        Screen.width = 1280; Screen.height = 1024; // pillarboxed: 576 wide from x = 352
        var r = rt.ScreenRect;
        Assert.Equal(352f + 40f * 0.533333f, r.x, 2);
        Assert.Equal(1760f * 0.533333f, r.y, 2);
        Assert.Equal(64f, r.width, 2);
    }

    [Fact]
    public void CanvasesSortByOrderThenByWhenTheyWereEnabled()
    {
        using var host = new HeadlessHost();
        var a = Ui.Canvas("A", 5);
        var b = Ui.Canvas("B", 0);
        var c = Ui.Canvas("C", 5);
        var d = Ui.Canvas("D", -1);
        // A and C tie at 5, and A comes first because it was enabled first. The list runs from
        // lowest to highest order.
        Assert.Equal(new[] { "D", "B", "A", "C" }, Canvas.ActiveRootCanvases().Select(x => x.name));
        b.gameObject.SetActive(false);
        Assert.Equal(new[] { "D", "A", "C" }, Canvas.ActiveRootCanvases().Select(x => x.name));
    }

    [Fact]
    public void CanvasListDoesNotLeakIntoTheNextRuntime()
    {
        // The first host is disposed at the end of this statement with its canvas still active, so
        // ending the runtime has to empty the list.
        using (var first = new HeadlessHost()) Ui.Canvas("Old");
        using var host = new HeadlessHost();
        Assert.Empty(Canvas.ActiveRootCanvases());
    }
}
