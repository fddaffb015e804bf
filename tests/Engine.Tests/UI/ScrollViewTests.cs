/*
 * Drives a ScrollView through a headless host with simulated wheel, pointer and focus input, then
 * checks its offset and which rows were clicked. xUnit builds a new instance for each test, so the
 * constructor gives every test a fresh canvas, masked window and row list, with the offset at 0
 * and no clicks. Tests set input on the host and call Step before reading the result. Positions
 * are canvas units with y up, which Screen halves into window pixels.
 */
using System.Numerics;
using Splinerush.Engine.UI;
using Xunit;
using static Splinerush.Engine.Tests.UI.UiFixture;

namespace Splinerush.Engine.Tests.UI;

/// <summary>A list of twenty 100-unit rows in a 400-unit window at canvas y 400..800.</summary>
public sealed class ScrollViewTests : IDisposable
{
    const int Rows = 20;
    const float RowH = 100f;
    readonly HeadlessHost host = new();
    readonly ScrollView view;
    readonly Button[] rows = new Button[Rows];
    readonly int[] clicks = new int[Rows];
    readonly UiEventSystem events;

    public ScrollViewTests()
    {
        events = Ui.EventSystem().GetComponent<UiEventSystem>();
        var canvas = Ui.Canvas("C");
        var viewport = Ui.Rect("Viewport", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 400), new Vector2(600, 400));
        Ui.Image(viewport, null, Color.clear).raycastTarget = true;
        viewport.gameObject.AddComponent<RectMask>();
        // Anchored and pivoted at the window's top edge, so the 2000-unit content hangs down from
        // canvas y 800 and a growing offset lifts it.
        var content = Ui.Rect("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, Rows * RowH));
        for (int i = 0; i < Rows; i++)
        {
            // The click handler needs its own copy: a captured loop variable would be 20 by the
            // time of a click, past the end of clicks.
            int k = i;
            // Each row is 90 tall in a 100-unit slot: at offset 0, row 0 covers canvas y 710..800
            // and row 5 covers 210..300.
            var rt = Ui.Rect("Row" + i, content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -i * RowH), new Vector2(0, RowH - 10));
            Ui.Image(rt, null, Color.white);
            rows[i] = Ui.Button(rt, () => clicks[k]++);
        }
        view = canvas.gameObject.AddComponent<ScrollView>();
        view.viewport = viewport;
        view.content = content;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    static Vector2 Window(float y) => Screen(400, y);

    [Fact]
    public void TheWheelScrollsByStepsWithinTheList()
    {
        Assert.Equal(Rows * RowH - 400f, view.MaxOffset);
        host.Input.PointerPosition = Window(600);
        host.Input.Scroll = -2f; // towards the user: further down the list
        host.Step();
        Assert.Equal(2 * view.wheelStep, view.Offset);
        host.Input.Scroll = -50f;
        host.Step();
        Assert.Equal(view.MaxOffset, view.Offset);
        host.Input.Scroll = 80f;
        host.Step();
        Assert.Equal(0f, view.Offset);
        // Outside the window the wheel is not the list's.
        host.Input.PointerPosition = Screen(400, 200);
        // The offset is already 0, so this scrolls towards the list's end; the other direction
        // would leave 0 even if the list took it.
        host.Input.Scroll = -1f;
        host.Step();
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void RowsCutAwayByTheWindowCannotBeTapped()
    {
        // Row 5 lies under the window's bottom edge at first: a tap there reaches nothing of the list.
        host.Tap(Screen(400, 800 - 5 * RowH - 40));
        Assert.Equal(0, clicks.Sum());
        host.Tap(Window(760));
        Assert.Equal(1, clicks[0]);
        // An offset of 500 lifts row 5 to 710..800, where row 0 was, so the same tap point now
        // hits it.
        view.ScrollTo(5 * RowH);
        host.Tap(Window(760));
        Assert.Equal(1, clicks[5]);
    }

    [Fact]
    public void ADragScrollsAndClicksNothing()
    {
        host.PointerDown(Window(500));
        host.Step();
        for (int i = 1; i <= 10; i++) { host.Input.PointerPosition = Window(500 + i * 20); host.Step(); }
        Assert.True(view.Dragging);
        host.PointerUp();
        host.Step();
        // The pointer rose from 500 to 700, and the whole distance counts, including any part
        // moved before the drag was recognised.
        Assert.Equal(200f, view.Offset, 1);
        Assert.Equal(0, clicks.Sum());
        // A tap that hardly moves is still a tap.
        host.PointerDown(Window(655));
        host.Step();
        // At offset 200 row 3 covers 610..700, so both 655 and 660 are on the same row.
        host.Input.PointerPosition = Window(660);
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(1, clicks.Sum());
    }

    [Fact]
    public void KeyboardFocusWalksDownTheListAndTheListFollows()
    {
        var focus = events.Focus;
        focus.Set(rows[0]);
        for (int i = 1; i < Rows; i++)
        {
            Assert.True(focus.Move(-Vector2.UnitY), $"no move to row {i}");
            Assert.Same(rows[i], focus.Current);
            host.Step();
            var shown = rows[i].GetComponent<RectTransform>().CanvasRect;
            Assert.InRange(shown.y, 400f - 0.5f, 800f);
            Assert.InRange(shown.yMax, 400f, 800f + 0.5f);
        }
        // Showing row 19 alone needs an offset of only 1590, as its lower edge is 1990 below the
        // content's top; 1600 means the list went on to its very end.
        Assert.Equal(view.MaxOffset, view.Offset, 1);
        Assert.True(focus.Submit());
        Assert.Equal(1, clicks[Rows - 1]);
    }
}
