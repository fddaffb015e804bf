/*
 * Checks that a pause freezes the race completely and that each way in and out of it works.
 * StartRace brings a real scene to the moment the cars move, and most tests then send keys, pad
 * buttons or focus notices through the headless host and read TimePause, racePause and the clocks.
 * Input is read on a frame, so a tap is followed by a host step before its effect is checked. The
 * countdown test needs no race and builds its view by hand on a bare host.
 */
using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Controls;

public sealed class RacePauseTests
{
    readonly ITestOutputHelper output;
    public RacePauseTests(ITestOutputHelper output) => this.output = output;

    /// <summary>What a race ended with: the player's finish time and rank, and where every car stood then.</summary>
    record Finish(float time, int rank, string cars);

    /// <summary>
    /// Returns with the race running and W still held down. The caller owns the scope and has to
    /// dispose it.
    /// </summary>
    static (SessionScope scope, GameScene.Parts scene) StartRace()
    {
        var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        KeyPilot.Attach(scene.player, host, usePad: false);
        host.KeyDown(KeyCode.W);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 2f));
        return (scope, scene);
    }

    /// <summary>
    /// Runs one race to the player's finish, with one pause in it if pauseSeconds is above zero;
    /// otherwise pauseAt is ignored. RunRace(12, 10) presses Escape once 12 seconds of game time
    /// have passed, steps the host for 10 seconds and presses Escape again.
    /// </summary>
    Finish RunRace(float pauseAt, float pauseSeconds)
    {
        var (scope, scene) = StartRace();
        using var _ = scope;
        var host = scope.Host;
        float start = Time.time;
        if (pauseSeconds > 0f)
        {
            Assert.True(host.StepUntil(() => Time.time - start >= pauseAt, 60f));
            host.TapKey(KeyCode.Escape);
            host.Step();
            Assert.True(TimePause.IsPaused);
            host.StepSeconds(pauseSeconds);
            host.TapKey(KeyCode.Escape);
            host.Step();
            Assert.False(TimePause.IsPaused);
        }
        Assert.True(host.StepUntil(() => scene.controller.isPlayerCompleted, 180f));
        var cars = string.Join(" ", scene.controller.carActors.Select(c => $"{c.vehicleMovement.progress:R}"));
        // Time.time stands still during a pause, so the paused seconds do not count here and the
        // two finishes can be compared for exact equality.
        return new Finish(Time.time - start, scene.player.rank, cars);
    }

    [Fact]
    public void ARacePausedForTenSecondsFinishesExactlyAsOneNeverPaused()
    {
        var straight = RunRace(0f, 0f);
        var paused = RunRace(12f, 10f);
        output.WriteLine($"{straight}\n{paused}");
        Assert.Equal(straight, paused);
    }

    public enum Trigger { Esc, P, PadStart, FocusLost }

    [Theory]
    [InlineData(Trigger.Esc)]
    [InlineData(Trigger.P)]
    [InlineData(Trigger.PadStart)]
    [InlineData(Trigger.FocusLost)]
    public void EachWayOfPausingStopsTheRaceItsSoundAndRealTimeWaits(Trigger trigger)
    {
        var (scope, scene) = StartRace();
        using var _ = scope;
        var host = scope.Host;
        host.StepSeconds(3f);
        bool waited = false;
        // The wait starts before the pause and lasts one second of real time. Five paused seconds
        // must not complete it, which shows that the pause holds unscaled waits as well.
        scene.controller.StartRoutine(WaitRealtime(1f, () => waited = true));
        switch (trigger)
        {
            case Trigger.Esc: host.TapKey(KeyCode.Escape); break;
            case Trigger.P: host.TapKey(KeyCode.P); break;
            case Trigger.PadStart: host.PadDown(GamepadButtons.Start); break;
            case Trigger.FocusLost: host.Runtime.NotifyFocusLoss(true); break;
        }
        host.Step();
        // Lifts the pad button for the PadStart case, so it is not still held while the pause view
        // is open.
        host.PadUp(GamepadButtons.Start);
        Assert.True(scene.racePause.IsOpen);
        Assert.True(scene.racePause.panel.activeInHierarchy);
        Assert.True(AudioListener.pause);
        var position = scene.player.transform.Position;
        // Both clocks are kept: the frame time and the physics time each have to stand still.
        float time = Time.time, fixedTime = Time.fixedTime;
        host.StepSeconds(5f);
        Assert.Equal(position, scene.player.transform.Position);
        Assert.Equal(time, Time.time);
        Assert.Equal(fixedTime, Time.fixedTime);
        Assert.False(waited);
        // The focus sits on Resume: Enter goes on.
        Assert.Same(scene.racePause.buttonResume, MenuFocus.Current.Current);
        Assert.True(MenuFocus.Current.RingShown);
        host.TapKey(KeyCode.Return);
        host.Step();
        Assert.False(scene.racePause.IsOpen);
        Assert.False(AudioListener.pause);
        // Slightly more than the full second, so the wait must complete even if none of it had
        // elapsed before the pause.
        host.StepSeconds(1.1f);
        Assert.True(waited);
        Assert.True(Time.time > time + 1f);
    }

    /// <summary>
    /// Coroutine that reports through the callback once the real-time wait is over.
    /// </summary>
    static IEnumerator WaitRealtime(float seconds, Action done)
    {
        yield return new WaitForSecondsRealtime(seconds);
        done();
    }

    [Fact]
    public void RestartLevelPutsTheCarsBackOnTheGridToWaitForTheStartTapAndQuitGoesBackToTheStartScreen()
    {
        var (scope, scene) = StartRace();
        using var _ = scope;
        var host = scope.Host;
        host.StepSeconds(6f);
        float startProgress = scene.controller.startRoadPoint.progress;
        // Shows the car has travelled well beyond the grid, so the later check of less than 5 past
        // the start can only pass if it was put back.
        Assert.True(scene.player.vehicleMovement.progress > startProgress + 50f);
        // W is also the key that starts a race. It is let go first so that the three seconds of
        // waiting below are not spent with the start key down.
        host.KeyUp(KeyCode.W);
        host.TapKey(KeyCode.P);
        host.Step();
        scene.racePause.RestartLevel();
        // RestartLevel ends the pause by itself; no Escape is sent.
        Assert.False(TimePause.IsPaused);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 10f));
        host.StepSeconds(3f);
        Assert.False(scene.controller.isRacing);
        Assert.True(scene.start.gameObject.activeInHierarchy);
        Assert.True(scene.player.vehicleMovement.progress < startProgress + 5f);
        // Restarting leaves the level where it was.
        Assert.Equal(1, UserData.current.level);
        host.TapKey(KeyCode.W);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 1f));
        host.StepSeconds(2f);
        host.TapKey(KeyCode.Escape);
        host.Step();
        // Called from inside a second pause. Afterwards the vehicle must be ready again, with the
        // start screen shown and the HUD hidden.
        scene.racePause.QuitToMenu();
        host.StepSeconds(3f);
        Assert.False(scene.controller.isRacing);
        Assert.True(scene.controller.vehicleReady);
        Assert.True(scene.start.gameObject.activeInHierarchy);
        Assert.False(scene.hud.gameObject.activeInHierarchy);
    }

    [Fact]
    public void SettingsOpenOverThePauseAndTheBackKeyReturnsToIt()
    {
        var (scope, scene) = StartRace();
        using var _ = scope;
        var host = scope.Host;
        host.StepSeconds(2f);
        host.TapKey(KeyCode.Escape);
        host.Step();
        scene.racePause.OpenSettings();
        host.Step();
        var settings = scene.start.settingView;
        Assert.True(settings.gameObject.activeInHierarchy);
        // The panel is hidden while settings are up, yet the pause itself stays open. That is why
        // the first Escape below only brings the panel back and it takes a second one to end the
        // pause.
        Assert.False(scene.racePause.panel.ActiveSelf);
        host.TapKey(KeyCode.Escape); // the settings' way out, not the end of the pause
        host.Step();
        Assert.False(settings.gameObject.ActiveSelf);
        Assert.True(scene.racePause.IsOpen);
        Assert.True(scene.racePause.panel.ActiveSelf);
        host.TapKey(KeyCode.Escape);
        host.Step();
        Assert.False(scene.racePause.IsOpen);
    }

    [Fact]
    public void TheCountdownWaitsThroughAPause()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Countdown");
        var view = obj.AddComponent<CountdownView>();
        // Makes a child object with a text on it, one for each step of the countdown.
        Engine.UI.Text Number(string name) => new SceneObject(name, obj.transform).AddComponent<Engine.UI.Text>();
        (view.text_3, view.text_2, view.text_1, view.text_Go) = (Number("3"), Number("2"), Number("1"), Number("Go"));
        view.Open();
        // At 1.5 seconds "2" is fully visible and "1" is still transparent, so the pause falls in
        // the middle of a step.
        host.StepSeconds(1.5f);
        Assert.Equal(1f, view.text_2.color.a);
        var scale = view.text_2.transform.LocalScale;
        TimePause.Pause();
        // Ten seconds is longer than the whole countdown, which is over within the 1.5 + 0.6 + 3
        // seconds stepped outside the pause. A countdown that ignored the pause would have closed
        // the object by now.
        host.StepSeconds(10f);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(scale, view.text_2.transform.LocalScale);
        Assert.Equal(0f, view.text_1.color.a);
        TimePause.Resume();
        // Brings the counted time to 2.1 seconds, where "1" has become visible.
        host.StepSeconds(0.6f);
        Assert.Equal(1f, view.text_1.color.a);
        host.StepSeconds(3f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void AnUnattendedAutoplayRunIsNotPausedByAFocusLoss()
    {
        var (scope, scene) = StartRace();
        using var _ = scope;
        // The same focus notice pauses a race driven by keys, as the FocusLost trigger shows;
        // attaching the autoplay is what makes the difference here.
        SessionAutoplay.Attach(scene.player, scope.Host.Input);
        scope.Host.Runtime.NotifyFocusLoss(true);
        scope.Host.Step();
        Assert.False(scene.racePause.IsOpen);
        Assert.False(TimePause.IsPaused);
    }
}
