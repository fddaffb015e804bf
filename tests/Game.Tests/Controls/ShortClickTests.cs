using System.Numerics;
using Splinerush.Desktop;
using Splinerush.Engine;
using Splinerush.Game.Menus;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Menus;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Controls;

/// <summary>A click whose press and release both fall between two frames reaches the UI and the race.</summary>
public sealed class ShortClickTests
{
    /// <summary>The window as the desktop reads it: button events in between polls, then the button state at the poll.</summary>
    sealed class WindowMouse : IInputSource
    {
        readonly ClickLatch latch = new();
        bool down;
        public Vector2 At;

        public void ShortClick(Vector2 at) { At = at; latch.Press(); down = false; }

        public void Poll(ref InputState s)
        {
            s.pointerPosition = At;
            s.pointerHeld = latch.Poll(down);
            Array.Clear(s.keysHeld);
            s.typed = "";
        }
    }

    [Theory]
    // per frame: p = a press and release before the poll, d = pressed and still down, u = released, . = nothing
    [InlineData("p.", "10")]
    [InlineData("pp..", "1100")]
    [InlineData("d.u.", "1100")]   // a held button is held until it lifts
    [InlineData("p.p.p", "10101")]
    public void APressSinceTheLastPollHoldsTheButtonForThatFrame(string events, string held)
    {
        var latch = new ClickLatch();
        bool down = false;
        var seen = new System.Text.StringBuilder();
        foreach (char e in events)
        {
            if (e == 'p') latch.Press();
            if (e == 'd') { latch.Press(); down = true; }
            if (e == 'u') down = false;
            seen.Append(latch.Poll(down) ? '1' : '0');
        }
        Assert.Equal(held, seen.ToString());
    }

    [Fact]
    public void EveryShortClickOnASwitchFlipsIt()
    {
        using var f = new MenuFixture();
        Engine.UI.Ui.EventSystem();
        var mouse = new WindowMouse();
        Input.SetSource(mouse);
        f.OpenMenu();
        f.menu.settingView.Open();
        f.host.StepSeconds(1f);
        var s = f.menu.settingView;
        for (int i = 0; i < 10; i++)
        {
            var shown = s.buttonSoundEnabled.gameObject.ActiveSelf ? s.buttonSoundEnabled : s.buttonSoundDisabled;
            mouse.ShortClick(shown.GetComponent<Engine.UI.RectTransform>().ScreenRect.center);
            f.host.Step(2);
            Assert.Equal(i % 2 == 1, SettingView.IsOn("sound"));
        }
    }

    [Fact]
    public void AShortClickStartsTheRaceAndReachesAPhysicsStep()
    {
        using var scope = new SessionScope();
        var scene = GameScene.Build(withAds: false);
        var mouse = new WindowMouse();
        Input.SetSource(mouse);
        var host = scope.Host;
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.activeInHierarchy, 30f));
        host.StepSeconds(1f);
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.55f);
        mouse.ShortClick(centre);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 1f));
        int stepsHeld = 0;
        scene.player.OnActionsRead = a => { if (a.PointerHeld) stepsHeld++; };
        // At 60 frames a second some frames have no physics step: a click held for one of those is still the step's.
        for (int i = 0; i < 20; i++)
        {
            stepsHeld = 0;
            mouse.ShortClick(centre);
            host.Step(4);
            Assert.Equal(1, stepsHeld);
        }
    }

    [Fact]
    public void TheShippedWindowLibraryHasTheButtonCallbackSetter()
    {
        if (!OperatingSystem.IsLinux()) return;
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Find(File.ReadAllBytes(lib), "PollInputEvents", "glfwSetMouseButtonCallback");
        Assert.True(found.ContainsKey("PollInputEvents") && found.ContainsKey("glfwSetMouseButtonCallback"));
        Assert.Throws<FormatException>(() => ElfSymbols.Find(new byte[100], "x"));
        var truncated = File.ReadAllBytes(lib).AsSpan(0, 4096).ToArray();
        Assert.Throws<FormatException>(() => ElfSymbols.Find(truncated, "x"));
    }
}
