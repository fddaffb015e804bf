using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Controls;

/// <summary>Whole races driven with the keyboard alone and with a gamepad alone.</summary>
public sealed class KeyboardAndPadRaceTests
{
    readonly ITestOutputHelper output;
    public KeyboardAndPadRaceTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFullRaceIsWonWithOneDeviceAlone(bool pad)
    {
        using var scope = new SessionScope(8); // a field the scripted driver can beat (the field is drawn from the race seed)
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        UserData.current.level = 6; // nitro is on offer from level 3; 6 opens no offer on the first tap
        GameManager.Instance.data.nitro = 2;
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        KeyPilot.Attach(scene.player, host, pad);
        int deaths = 0;
        scene.player.OnDie += () => deaths++;
        // The daily bonus greets the player (within its one-second watch of the start screen): the back key (Esc, the pad's B) leaves it.
        Assert.True(host.StepUntil(() => scene.start.DailyBonusOpen, 2f));
        if (pad)
        {
            host.PlugPad(true);
            host.PadDown(GamepadButtons.B);
            host.Step(2);
            host.PadUp(GamepadButtons.B);
        }
        else host.TapKey(KeyCode.Escape);
        Assert.True(host.StepUntil(() => !scene.start.DailyBonusOpen, 2f));
        host.Step(30);
        if (pad) host.PadTrigger(1f); // pulling the trigger starts the race and holds the throttle
        else host.KeyDown(KeyCode.W); // W taps the game area, then holds the throttle
        bool racing = host.StepUntil(() => scene.controller.isRacing, 2f);
        Assert.True(racing);
        bool done = host.StepUntil(() => scene.controller.isPlayerCompleted, 180f);
        var pm = scene.player.vehicleMovement;
        Assert.True(done, $"progress {pm.progress:0} of {scene.controller.endRoadPoint.progress:0}, {deaths} deaths, lateral {pm.currentLateralOffset:0.0}, speed {pm.surfaceSpeed:0.0}");
        output.WriteLine($"rank {scene.player.rank} at t={Time.time:0.0}, {deaths} deaths, nitro left {GameManager.Instance.data.nitro}");
        // Both charges fired by the device (the boost meter may have added charges of its own).
        int fired = 2 + scene.player.boostMeter.NitroGiven - GameManager.Instance.data.nitro;
        Assert.True(fired >= 2, $"{fired} bursts fired");
        Assert.Equal(1, scene.player.rank);
    }

    [Fact]
    public void KeySteeringMovesTheTargetLikeADragAndStopsWhereItIsWhenLetGo()
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        host.KeyDown(KeyCode.W);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 2f));
        host.StepSeconds(1f);
        var m = scene.player.vehicleMovement;
        float before = m.targetLateralOffset;
        host.KeyDown(KeyCode.D);
        host.StepSeconds(0.3f);
        host.KeyUp(KeyCode.D);
        float moved = m.targetLateralOffset - before;
        // Eased in over the first 0.18 s, then full rate: between a full-rate 0.3 s and a full-rate 0.12 s.
        Assert.InRange(moved, PlayerControlRules.KeySteerRate * 0.12f, PlayerControlRules.KeySteerRate * 0.3f);
        host.StepSeconds(0.3f); // eased out
        float settled = m.targetLateralOffset;
        Assert.True(settled > before + moved);
        host.StepSeconds(1f);
        Assert.Equal(settled, m.targetLateralOffset, 3);
        // The pointer moved last: its drag steers, the keys' easing is gone.
        host.PointerDown(new System.Numerics.Vector2(270, 300));
        host.Step(3);
        host.PointerMove(new System.Numerics.Vector2(250, 300));
        host.Step(3);
        Assert.True(m.targetLateralOffset < settled);
        Assert.False(scene.player.lastActions.SteerByKeys);
    }
}
