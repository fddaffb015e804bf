using System.Numerics;
using Splinerush.Engine.UI;
using Xunit;
using static Splinerush.Engine.Tests.UI.UiFixture;

namespace Splinerush.Engine.Tests.UI;

/// <summary>UI elements turned about z: where they are drawn and where they take taps.</summary>
public class UiTurnTests
{
    static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{expected} vs {actual}");

    [Theory]
    [InlineData(90f, 10f, 20f, 0f, 30f)]    // a point right of the pivot ends above it
    [InlineData(-90f, 10f, 20f, 0f, 10f)]   // clockwise: below
    [InlineData(180f, 10f, 20f, -10f, 20f)]
    [InlineData(0f, 10f, 20f, 10f, 20f)]
    public void ATurnAboutAPivotKeepsThePivotAndSwingsTheRest(float degrees, float px, float py, float ex, float ey)
    {
        var pivot = new Vector2(0f, 20f);
        var t = UiTurn.About(pivot, degrees);
        Near(pivot, t.Apply(pivot));
        Near(new Vector2(ex, ey), t.Apply(new Vector2(px, py)));
        Near(new Vector2(px, py), t.Inverse(t.Apply(new Vector2(px, py))));
    }

    [Fact]
    public void TurnsComposeInnerFirst()
    {
        var inner = UiTurn.About(new Vector2(100, 0), 30f);
        var outer = UiTurn.About(new Vector2(-50, 40), -75f);
        var both = outer.Then(inner);
        var p = new Vector2(12, -7);
        Near(outer.Apply(inner.Apply(p)), both.Apply(p));
        Assert.Equal(-45f, both.degrees, 3);
    }

    [Theory]
    [InlineData(-30f)]
    [InlineData(135f)]
    [InlineData(0f)]
    public void TheAngleIsReadBackFromTheRotation(float degrees)
        => Assert.Equal(degrees, UiTurn.DegreesOf(Mathf.AngleAxis(degrees, Vector3.UnitZ)), 3);

    [Fact]
    public void ATurnedParentCarriesItsChildrenAndTheirTaps()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        // A 200 x 100 bar centred at (540, 960), turned a quarter counter-clockwise: it now stands upright.
        var bar = Ui.At("Bar", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        Ui.Image(bar, null, Color.white);
        bar.transform.LocalRotation = Mathf.AngleAxis(90f, Vector3.UnitZ);
        // Its child sits at the bar's right end, 80 wide.
        var tip = Ui.Rect("Tip", bar, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(80, 40));
        var tipImage = Ui.Image(tip, null, Color.red);

        Span<Vector2> c = stackalloc Vector2[4];
        bar.CanvasCorners(c);
        Near(new Vector2(590, 860), c[0]);   // lower-left went to the lower right
        Near(new Vector2(490, 1060), c[2]);   // upper-right went to the upper left
        Assert.Equal(90f, tip.CanvasTurn.degrees, 3);
        tip.CanvasCorners(c);
        Near(new Vector2(560, 980), c[0]);
        Near(new Vector2(520, 1060), c[2]);

        // Taps follow the drawing: the tip is above the centre now, not to its right.
        Assert.Same(tipImage, UiEventSystem.Raycast(Screen(540, 1040)));
        Assert.NotSame(tipImage, UiEventSystem.Raycast(Screen(620, 960)));
        Assert.False(tip.ContainsCanvasPoint(new Vector2(620, 960)));
    }
}
