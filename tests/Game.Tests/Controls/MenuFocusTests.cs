/*
 * Drives the start screen, settings and key list of a full game scene with simulated keyboard and
 * gamepad input, and checks where the focus goes and what gets pressed. The constructor builds the
 * scene and waits for loading to end, so a test starts with the menus ready. Small helpers send
 * one press and step the host, and the focus is walked to a button by name before it is pressed.
 * Rebinding changes static state, which is restored on disposal.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Content;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Controls;

/// <summary>Menus driven by Tab / arrows / Enter and by the pad's d-pad and A, with the focus ring shown.</summary>
public sealed class MenuFocusTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly HeadlessHost host;
    readonly GameScene.Parts scene;

    public MenuFocusTests()
    {
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        scene = GameScene.Build(withAds: false);
        // Waits up to 30 s for the vehicle and for the loading screen to go; if that fails, the
        // test stops here.
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
    }

    public void Dispose() { scope.Dispose(); Settings.Reset(); KeyBindings.Load(); }

    static UiFocus Focus => MenuFocus.Current;

    void Press(KeyCode key) { host.TapKey(key); host.Step(); }

    /// <summary>
    /// The release gets its own step, so that the same button sent twice in a row counts as two
    /// presses.
    /// </summary>
    void Pad(GamepadButtons b) { host.PadDown(b); host.Step(); host.PadUp(b); host.Step(); }

    Button Focused => Focus.Current as Button;

    /// <summary>Moves the focus with <paramref name="move"/> until <paramref name="name"/> has it.</summary>
    void FocusOn(string name, Action move)
    {
        // The name is checked before each move, so nothing is sent when the focus is already
        // there. The limit of 40 ends the walk if the button can't be reached, and the assertion
        // then names the one that has the focus.
        for (int i = 0; i < 40 && Focused?.gameObject.name != name; i++) move();
        Assert.Equal(name, Focused?.gameObject.name);
    }

    [Fact]
    public void TabMovesAFocusRingOverTheReachableButtonsAndEnterPressesIt()
    {
        Assert.Null(Focus.Current);
        Press(KeyCode.Tab);
        Assert.NotNull(Focus.Current);
        Assert.True(Focus.RingShown);
        var first = Focus.Current;
        Press(KeyCode.Tab);
        Assert.NotSame(first, Focus.Current);
        // Shift is put straight into the held keys so that it is down for the whole frame in which
        // Tab is read.
        host.TapKey(KeyCode.Tab); host.Input.Keys.Add(KeyCode.LeftShift); host.Step(); host.Input.Keys.Remove(KeyCode.LeftShift);
        Assert.Same(first, Focus.Current);
        // A quick Shift+Tab, both keys up again before the frame reads them, still goes back.
        Press(KeyCode.Tab);
        host.TapKey(KeyCode.LeftShift); host.TapKey(KeyCode.Tab); host.Step();
        Assert.Same(first, Focus.Current);
        FocusOn("buttonSetting", () => Press(KeyCode.Tab));
        Press(KeyCode.Return);
        Assert.True(scene.start.settingView.gameObject.activeInHierarchy);
        // Under the settings' dim layer the hub's buttons are out of reach.
        host.Step();
        foreach (var s in Focus.Reachable()) Assert.True(s.transform.IsChildOf(scene.start.settingView.transform), s.gameObject.name);
        // A pointer press takes the ring away.
        host.PointerDown(new System.Numerics.Vector2(5, 5)); host.Step(); host.PointerUp(); host.Step();
        Assert.False(Focus.RingShown);
    }

    [Fact]
    public void ThePadsDpadAndAWorkTheMenusAndBClosesThePopup()
    {
        host.PlugPad(true);
        Pad(GamepadButtons.DpadDown);
        Assert.NotNull(Focus.Current);
        FocusOn("buttonSetting", () => { Pad(GamepadButtons.DpadUp); Pad(GamepadButtons.DpadLeft); Pad(GamepadButtons.DpadLeft); }); // the profile plate is a stop on the way left
        Pad(GamepadButtons.A);
        var settings = scene.start.settingView;
        Assert.True(settings.gameObject.activeInHierarchy);
        // B acts as the back key and closes the popup without the focus being on a close button.
        Pad(GamepadButtons.B);
        Assert.False(settings.gameObject.activeSelf_Safe());
    }

    [Fact]
    public void TheControlsListRebindsAKeyAndRefusesAConflictWithAMessage()
    {
        scene.start.settingView.Open();
        host.Step();
        FocusOn("buttonControls", () => Press(KeyCode.Tab));
        Press(KeyCode.Return);
        var view = scene.start.settingView.GetComponentInChildren<KeyBindingsView>();
        Assert.True(view.gameObject.activeInHierarchy);
        // The texts are indexed by the numeric value of the action, so their order has to follow
        // the enum.
        Assert.Equal("N  L-Shift  R-Shift", view.keyTexts[(int)GameAction.Nitro].text);

        FocusOn("Key_Nitro", () => Press(KeyCode.Tab));
        Press(KeyCode.Return);
        Assert.True(KeyBindingsView.IsListening);
        // While the list is listening, the next key becomes the binding. Only the first key is
        // replaced: N turns into J and both Shift keys stay.
        Press(KeyCode.J);
        Assert.Equal("J  L-Shift  R-Shift", view.keyTexts[(int)GameAction.Nitro].text);
        Assert.Equal(GameAction.Nitro, KeyBindings.ActionOf(KeyCode.J));

        // Listening is started directly this time, and the step lets it take hold before the key
        // arrives.
        view.Listen(GameAction.Nitro);
        host.Step();
        Press(KeyCode.W);
        Assert.Equal("W is already used by Throttle", view.MessageText);
        Assert.Equal(KeyBindingsView.Refused, view.message.color);
        Assert.Equal(KeyCode.J, KeyBindings.KeysOf(GameAction.Nitro)[0]);

        // Esc while a key is awaited keeps the binding and the list open.
        view.Listen(GameAction.Shield);
        host.Step();
        Press(KeyCode.Escape);
        Assert.True(view.gameObject.activeInHierarchy);
        Assert.Equal(KeyCode.S, KeyBindings.KeysOf(GameAction.Shield)[0]);
        // The first Esc was used up by cancelling the wait; with nothing awaited, this one closes
        // the list.
        Press(KeyCode.Escape);
        Assert.False(view.gameObject.activeInHierarchy);
    }
}

static class SceneObjectTestExtensions
{
    /// <summary>
    /// Null, destroyed and inactive objects all give false, so a popup counts as closed whether it
    /// was hidden or destroyed. Being an extension method, it can be called on null.
    /// </summary>
    public static bool activeSelf_Safe(this SceneObject o) => o != null && !o.IsDestroyed && o.ActiveSelf;
}
