/*
 * Pins down which graphic the UI raycast returns at a canvas point, that Input.PointerOverUI
 * agrees with it, and that pointer, hit test and text layout work allocates next to nothing once
 * warm. Every test opens a HeadlessHost before it builds a canvas, and the host's disposal ends
 * the test's runtime. Boxes and points are given in 1080 x 1920 canvas units, and UiFixture.Screen
 * turns points into window pixels. Raycast tests need no frame, while pointer tests move the
 * pointer and then step the host before they ask.
 */
using System.Numerics;
using Splinerush.Engine.UI;
using Xunit;
using static Splinerush.Engine.Tests.UI.UiFixture;

namespace Splinerush.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Raycast takes screen pixels, so the canvas point is halved first: (400, 400) becomes (200,
    /// 200). The result is null when no graphic takes the point.
    /// </summary>
    static Graphic HitAt(float canvasX, float canvasY) => UiEventSystem.Raycast(UiFixture.Screen(canvasX, canvasY));

    [Fact]
    public void LaterSiblingsAndChildrenAreOnTop()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        var back = Box("Back", canvas, 0, 0, 1080, 1920);
        var first = Box("First", canvas, 100, 100, 400, 400);
        var second = Box("Second", canvas, 300, 300, 400, 400);
        var child = Box("Child", first, 0, 0, 100, 100); // inside First's lower-left corner

        Assert.Same(second, HitAt(400, 400));  // overlap: the later sibling wins
        // (150, 450) is inside First (100..500), left of Second, which starts at 300, and above
        // Child, which ends at 200.
        Assert.Same(first, HitAt(150, 450));
        Assert.Same(child, HitAt(150, 150));   // the child over its parent
        Assert.Same(back, HitAt(900, 1800));
    }

    [Fact]
    public void HigherSortOrderCanvasWinsWhateverTheCreationOrder()
    {
        using var host = new HeadlessHost();
        // Popups is created before HUD, so creation order alone would put HudButton on top; the
        // sort order of 10 has to override it.
        var popups = Ui.Canvas("Popups", 10);
        var hud = Ui.Canvas("HUD", 0);
        var dim = Box("Dim", popups, 0, 0, 1080, 1920);
        Box("HudButton", hud, 0, 0, 500, 500);
        Assert.Same(dim, HitAt(100, 100));
        popups.gameObject.SetActive(false);
        Assert.Equal("HudButton", HitAt(100, 100).name);
    }

    [Fact]
    public void InactiveDisabledAndNonTargetGraphicsAreSkipped()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        // Under is the earliest sibling, so if one of the later boxes were not skipped it would
        // win at (500, 500) instead.
        var under = Box("Under", canvas, 0, 0, 1000, 1000);
        var inactive = Box("Inactive", canvas, 0, 0, 1000, 1000);
        inactive.gameObject.SetActive(false);
        var parentOff = Box("ParentOff", canvas, 0, 0, 1000, 1000);
        // Kid stays active itself and is skipped because its parent is switched off.
        var kid = Box("Kid", parentOff, 0, 0, 1000, 1000);
        parentOff.gameObject.SetActive(false);
        var disabled = Box("Disabled", canvas, 0, 0, 1000, 1000);
        disabled.enabled = false;
        var decoration = Box("Decoration", canvas, 0, 0, 1000, 1000);
        decoration.raycastTarget = false;
        Ui.Text(Ui.Stretch("Label", canvas), "TAP TO START", 48); // texts let the pointer through by default

        Assert.Same(under, HitAt(500, 500));
    }

    [Fact]
    public void CanvasGroupThatDoesNotBlockLetsTapsThroughItsWholeSubtree()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        var under = Box("Under", canvas, 0, 0, 1080, 1920);
        var overlay = Box("Overlay", canvas, 0, 0, 1080, 1920);
        var inner = Box("Inner", overlay, 0, 0, 500, 500);
        // The group sits on Overlay alone, so Inner can only be affected through its parent.
        var group = overlay.gameObject.AddComponent<CanvasGroup>();

        Assert.Same(inner, HitAt(100, 100));
        group.blocksRaycasts = false;
        Assert.Same(under, HitAt(100, 100));
        group.enabled = false;                 // a disabled group has no say
        Assert.Same(inner, HitAt(100, 100));
    }

    [Fact]
    public void HitTestUsesTheScaledRectangle()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        // The centred card spans 140..940 across, so x = 200 is inside at full scale and outside
        // once it is halved; y = 960 is the centre line and stays inside.
        var card = Ui.At("Card", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 800));
        var img = Ui.Image(card, null, Color.white);
        Assert.Same(img, HitAt(200, 960));
        card.transform.LocalScale = new Vector3(0.5f, 0.5f, 1);  // now 340..740
        Assert.Null(HitAt(200, 960));
        Assert.Same(img, HitAt(350, 960));
    }

    [Fact]
    public void PointerOverUiAnswersFromTheHitTest()
    {
        using var host = new HeadlessHost();
        // With no event system yet the answer is false, not an error.
        Assert.False(Input.PointerOverUI());
        Ui.EventSystem();
        var canvas = Ui.Canvas("C");
        Box("Button", canvas, 0, 0, 200, 200);
        host.PointerMove(UiFixture.Screen(100, 100));
        host.Step();
        Assert.True(Input.PointerOverUI());
        // (600, 600) is on the canvas but outside the 0..200 button; a canvas without a graphic at
        // the point does not count as UI.
        host.PointerMove(UiFixture.Screen(600, 600));
        host.Step();
        Assert.False(Input.PointerOverUI());
        // Outside the letterboxed canvas nothing is hit.
        host.PointerMove(new Vector2(-10, -10));
        host.Step();
        Assert.False(Input.PointerOverUI());
    }

    [Fact]
    public void WithoutAnEventSystemPointerIsNeverOverUi()
    {
        using var host = new HeadlessHost();
        var es = Ui.EventSystem();
        var canvas = Ui.Canvas("C");
        Box("Button", canvas, 0, 0, 1080, 1920);
        host.PointerMove(UiFixture.Screen(100, 100));
        host.Step();
        Assert.True(Input.PointerOverUI());
        // There is no step after this, so the switched-off event system must change the answer at
        // once, although the pointer has not left the button.
        es.gameObject.SetActive(false);
        Assert.False(Input.PointerOverUI());
    }
}

public class UiSteadyStateTests
{
    [Fact]
    public void PointerHitTestAndLayoutAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        Ui.EventSystem();
        var canvas = Ui.Canvas("C");
        int clicks = 0;
        for (int i = 0; i < 20; i++)
        {
            // Each panel is 40 further right and 80 higher than the last. At y = 900 the pointer's
            // sweep over x = 300..399 starts on empty canvas and enters Panel9, which spans
            // 360..660, so both misses and hits are exercised.
            var panel = UiFixture.Box("Panel" + i, canvas, i * 40, i * 80, 300, 200);
            Ui.Button(panel.rectTransform, () => clicks++);
            Ui.Text(Ui.Stretch("Label", panel, 10), "LEVEL " + i, 48);
        }
        // Collected once before measuring, so the search and its array stay out of the count.
        var texts = canvas.GetComponentsInChildren<Text>();
        // Warm up past the JIT's tiering so only steady-state work is counted.
        for (int i = 0; i < 300; i++)
        {
            host.PointerMove(UiFixture.Screen(300 + i % 100, 900));
            host.Step();
            _ = Input.PointerOverUI();
            foreach (var t in texts) _ = t.Layout();
        }
        // The counter covers the current thread, so work done on other threads would not show up
        // here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            host.PointerMove(UiFixture.Screen(300 + i, 900));
            host.Step();
            _ = Input.PointerOverUI();
            foreach (var t in texts) _ = t.Layout();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 256 bytes over 100 frames is under 3 a frame, so even one tiny object per frame would
        // fail. The message string is built after the total is taken and does not add to it.
        Assert.True(allocated < 256, $"{allocated} bytes over 100 frames");
    }
}
