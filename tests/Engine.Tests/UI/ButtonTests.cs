/*
 * Plays pointer and keyboard input into a headless host and checks how buttons and toggles react,
 * and whether the game behind them notices. Scene builds the host, a canvas and a tap counter; a
 * test adds controls, moves the pointer and calls Step so that a frame handles it. Tap does a
 * whole press and release. Positions are canvas units, turned into screen points by Screen. The
 * caller of Scene owns the host and disposes it when the test ends.
 */
using System.Numerics;
using Splinerush.Engine.UI;
using Xunit;
using static Splinerush.Engine.Tests.UI.UiFixture;

namespace Splinerush.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>Stands in for the game: counts taps that the UI did not take.</summary>
    sealed class GameTapCounter : Component
    {
        public int taps;
        protected internal override void Update()
        {
            // The same question a game would ask: a press counts only if PointerOverUI is false in
            // the frame where it starts.
            if (Input.GetMouseButtonDown(0) && !Input.PointerOverUI()) taps++;
        }
    }

    static (HeadlessHost host, Canvas canvas, GameTapCounter game) Scene()
    {
        var host = new HeadlessHost();
        // Being first, the counter asks PointerOverUI before the event system has had its update
        // in that frame, so the answer must already be right by then.
        var game = new SceneObject("Game").AddComponent<GameTapCounter>(); // updates before the event system
        Ui.EventSystem();
        return (host, Ui.Canvas("C"), game);
    }

    [Fact]
    public void TapOnButtonClicksOnceAndDoesNotReachTheGame()
    {
        var (host, canvas, game) = Scene();
        using var _ = host;
        int clicks = 0;
        ButtonAt("Nitro", canvas, 800, 60, 220, 220, () => clicks++);

        // The button covers 800 to 1020 across and 60 to 280 up or down, so (900, 150) hits it and
        // (500, 1000) below does not.
        host.Tap(Screen(900, 150));
        Assert.Equal(1, clicks);
        Assert.Equal(0, game.taps);

        host.Tap(Screen(500, 1000));  // the game area
        Assert.Equal(1, clicks);
        Assert.Equal(1, game.taps);
    }

    [Fact]
    public void AButtonOrToggleWorkedFromTheKeyboardIsAClickLikeATap()
    {
        var (host, canvas, _) = Scene();
        using var _h = host;
        var after = new List<Selectable>();
        // AfterAnyClick is static, so the earlier handler is kept and put back in the finally
        // block.
        var saved = Selectable.AfterAnyClick;
        Selectable.AfterAnyClick = s => after.Add(s);
        try
        {
            int clicks = 0;
            var button = ButtonAt("Go", canvas, 100, 100, 200, 120, () => clicks++);
            var toggle = Box("Music", canvas, 100, 400, 200, 120).gameObject.AddComponent<Toggle>();
            var focus = new UiFocus();
            host.Step();
            focus.Set(button);
            Assert.True(focus.Submit());
            focus.Set(toggle);
            Assert.True(focus.Submit());
            Assert.Equal(1, clicks);
            Assert.True(toggle.isOn);
            // The hook hears both controls in the order they were worked, just as it does for the
            // tap that follows.
            Assert.Equal(new Selectable[] { button, toggle }, after);
            host.Tap(Screen(200, 460));   // the same toggle by a tap
            Assert.False(toggle.isOn);
            Assert.Equal(3, after.Count);
        }
        finally { Selectable.AfterAnyClick = saved; }
    }

    /// <summary>
    /// While the pointer is held, PointerOverUI answers for the place of the press, not the current
    /// one. Steering across a button therefore stays with the game, and sliding off a button stays
    /// with the UI.
    /// </summary>
    [Fact]
    public void HeldPointerBelongsToWhereThePressBegan()
    {
        var (host, canvas, _) = Scene();
        using var __ = host;
        ButtonAt("Nitro", canvas, 800, 60, 220, 220, null);

        host.PointerDown(Screen(500, 1000)); host.Step();      // driving: press on the road
        Assert.False(Input.PointerOverUI());
        host.PointerMove(Screen(900, 150)); host.Step();        // steer across the nitro button
        Assert.False(Input.PointerOverUI());
        host.PointerUp(); host.Step();
        Assert.True(Input.PointerOverUI());                     // released: plain position again

        host.PointerDown(Screen(900, 150)); host.Step();        // press on the button
        host.PointerMove(Screen(500, 1000)); host.Step();       // and slide off onto the road
        Assert.True(Input.PointerOverUI());
        host.PointerUp(); host.Step();
        Assert.False(Input.PointerOverUI());
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameButton()
    {
        var (host, canvas, _) = Scene();
        using var __ = host;
        int a = 0, b = 0;
        ButtonAt("A", canvas, 0, 0, 300, 300, () => a++);
        ButtonAt("B", canvas, 500, 0, 300, 300, () => b++);

        host.PointerDown(Screen(100, 100)); host.Step();
        // Neither button may click: A had the press but not the release, and B the release but not
        // the press.
        host.PointerMove(Screen(600, 100)); host.Step();   // dragged onto B
        host.PointerUp(); host.Step();
        Assert.Equal((0, 0), (a, b));

        host.PointerDown(Screen(100, 100)); host.Step();
        // Leaving the button does not cancel the press, so coming back to A before the release
        // still clicks.
        host.PointerMove(Screen(1000, 1000)); host.Step(); // off and back on
        host.PointerMove(Screen(120, 120)); host.Step();
        host.PointerUp(); host.Step();
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void NonInteractableButtonsAndGroupsDoNotClick()
    {
        var (host, canvas, game) = Scene();
        using var _ = host;
        int clicks = 0;
        var button = ButtonAt("B", canvas, 0, 0, 300, 300, () => clicks++);
        button.interactable = false;
        host.Tap(Screen(100, 100));
        Assert.Equal(0, clicks);
        Assert.Equal(0, game.taps);          // still UI: the tap does not fall through to the game
        Assert.Equal(button.disabledColor, button.targetGraphic.stateTint);

        button.interactable = true;
        // The button's own flag is on again, so only the group blocks the click now: both have to
        // allow it.
        var group = button.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        host.Tap(Screen(100, 100));
        Assert.Equal(0, clicks);

        group.interactable = true;
        host.Tap(Screen(100, 100));
        Assert.Equal(1, clicks);
        Assert.Equal(button.normalColor, button.targetGraphic.stateTint);
    }

    [Fact]
    public void ButtonUnderAModalLayerIsNotReached()
    {
        var (host, canvas, _) = Scene();
        using var __ = host;
        int clicks = 0;
        ButtonAt("B", canvas, 0, 0, 300, 300, () => clicks++);
        var popups = Ui.Canvas("Popups", 5);
        // A plain box without a listener on a canvas with a higher order. It covers the full 1080
        // by 1920 area and so takes the tap before the button does.
        var dim = Box("Dim", popups, 0, 0, 1080, 1920);
        host.Tap(Screen(100, 100));
        Assert.Equal(0, clicks);
        dim.gameObject.SetActive(false);
        host.Tap(Screen(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PressTintsAndShrinksTo95PercentUntilReleased()
    {
        var (host, canvas, _) = Scene();
        using var __ = host;
        var button = ButtonAt("B", canvas, 0, 0, 300, 300, null);
        // A scale other than one shows that the press multiplies what is there: 2 × 0.95 = 1.9 and
        // 1 × 0.95 = 0.95. The release must bring back 2, not 1.
        button.transform.LocalScale = new Vector3(2, 2, 1);
        host.PointerDown(Screen(100, 100)); host.Step();
        Assert.True(button.isPressed);
        Assert.Equal(new Vector3(1.9f, 1.9f, 0.95f), button.transform.LocalScale);
        Assert.Equal(button.pressedColor, button.targetGraphic.stateTint);

        host.PointerMove(Screen(1000, 1800)); host.Step();  // slid off: looks released while still held
        Assert.Equal(new Vector3(2, 2, 1), button.transform.LocalScale);
        host.PointerMove(Screen(100, 100)); host.Step();
        Assert.Equal(new Vector3(1.9f, 1.9f, 0.95f), button.transform.LocalScale);

        host.PointerUp(); host.Step();
        Assert.False(button.isPressed);
        Assert.Equal(new Vector3(2, 2, 1), button.transform.LocalScale);
        Assert.Equal(button.normalColor, button.targetGraphic.stateTint);
    }

    [Fact]
    public void ButtonHiddenWhilePressedForgetsThePress()
    {
        var (host, canvas, _) = Scene();
        using var __ = host;
        int clicks = 0;
        var button = ButtonAt("B", canvas, 0, 0, 300, 300, () => clicks++);
        host.PointerDown(Screen(100, 100)); host.Step();
        button.gameObject.SetActive(false);
        // This frame passes while the button is hidden and the pointer still down. The release
        // then lands on the visible button, yet must not click, because hiding ended the press.
        host.Step();
        button.gameObject.SetActive(true);
        host.PointerUp(); host.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
        // The shrunken scale has to be undone as well, or the button would come back at 95
        // percent.
        Assert.Equal(Vector3.One, button.transform.LocalScale);
    }

    [Fact]
    public void FailingListenerDoesNotStopTheOthers()
    {
        var (host, canvas, _) = Scene();
        using var __ = host;
        int after = 0;
        // The throwing listener is added first, so the second one runs only if the exception is
        // caught per listener. It ends up in the log.
        var button = ButtonAt("B", canvas, 0, 0, 300, 300, () => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        host.Tap(Screen(100, 100));
        Assert.Equal(1, after);
        Assert.True(Log.Contains("boom"));
    }

    [Fact]
    public void ListenerAddedDuringAClickHearsTheNextOne()
    {
        var (host, canvas, _) = Scene();
        using var __ = host;
        int late = 0;
        // Declared before it is assigned because the listener refers to the button itself.
        Button button = null;
        button = ButtonAt("B", canvas, 0, 0, 300, 300, () => button.onClick.AddListener(() => late++));
        host.Tap(Screen(100, 100));
        Assert.Equal(0, late);
        host.Tap(Screen(100, 100));
        // The second tap adds another listener, but only the one from the first tap runs, so late
        // is 1 and not 2.
        Assert.Equal(1, late);
    }

    [Fact]
    public void ToggleFlipsAndShowsItsCheck()
    {
        var (host, canvas, _) = Scene();
        using var __ = host;
        var img = Box("T", canvas, 0, 0, 300, 300);
        var toggle = img.gameObject.AddComponent<Toggle>();
        toggle.graphic = Box("Check", img, 0, 0, 100, 100);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        // One frame lets the toggle bring its check in line with isOn, which starts as false.
        host.Step();
        Assert.False(toggle.graphic.gameObject.ActiveSelf);
        // Inside the toggle but outside the 100 by 100 check, so the hit is on the toggle's own
        // box.
        host.Tap(Screen(250, 250));
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.gameObject.ActiveSelf);
        host.Tap(Screen(250, 250));
        Assert.Equal(new[] { true, false }, seen);
        // Changes the state without calling the listeners, so seen keeps its two values.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
    }
}
