using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.RaceEffectsTests;

/// <summary>The player's nitro and shield as the race shows them: on the car and on the HUD.</summary>
public sealed class PlayerCarEffectsTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    [Fact]
    public void ShieldBubbleNitroFlameHitFlashAndTheNitroGaugeShow()
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        UserData.current.level = 6;
        GameManager.Instance.data.nitro = 1;
        GameManager.Instance.data.shield = 2;
        SessionAutoplay.Attach(scene.player, host.Input);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 40f));
        host.StepSeconds(2f);
        var car = scene.player;
        var fx = car.GetComponent<PlayerCarEffects>();
        var gauge = scene.hud.GetComponentInChildren<NitroGauge>();

        // A shield held: the bubble is up around the body, the flame and the gauge are not.
        var bubble = fx.bubble;
        Assert.True(bubble.gameObject.activeInHierarchy);
        Assert.True(bubble.enabled);
        var box = bubble.bounds;
        Assert.True(box.Contains(car.transform.Position), "the bubble is not around the car");
        Assert.InRange(box.size.Z, 3f, 8f);
        Assert.False(fx.flame.gameObject.activeInHierarchy);
        Assert.False(gauge.panel.activeInHierarchy);

        // The hit that spends a shield flashes the bubble white, then it is blue again.
        var blue = bubble.PropertyBlock.GetColor(MaterialPropertyBlock.ColorName);
        new SceneObject("Saw").AddComponent<DestroyCarOnCollision>().OnTriggerEnter(car.RoadCollider.GetComponent<Engine.Physics.Collider>());
        host.Step();
        Assert.True(bubble.PropertyBlock.GetColor(MaterialPropertyBlock.ColorName).b > blue.b - 0.01f);
        Assert.True(bubble.PropertyBlock.GetColor(MaterialPropertyBlock.ColorName).r > 0.9f, "no flash on the hit");
        host.StepSeconds(0.3f);
        Assert.Equal(blue, bubble.PropertyBlock.GetColor(MaterialPropertyBlock.ColorName));

        // Nitro: the flame burns at the tail, the HUD shows the time and the bar.
        car.Nitro();
        host.Step(2);
        Assert.True(fx.flame.gameObject.activeInHierarchy);
        var local = car.transform.InverseTransformPoint(fx.flame.Position);
        Assert.True(local.Z < -1.5f, $"the flame is not at the tail ({local})");
        Assert.True(gauge.panel.activeInHierarchy);
        Assert.Equal(PlayerControlRules.NitroLabel(PlayerControlRules.NitroSeconds), gauge.time.text); // the whole burst to come
        Assert.True(gauge.bar.fillAmount > 0.9f);
        host.StepSeconds(PlayerControlRules.NitroSeconds / 2f);
        Assert.InRange(gauge.bar.fillAmount, 0.05f, 0.95f);     // emptying (on the tween's ease)
        Assert.Equal(car.nitroFill, gauge.bar.fillAmount);
        Assert.Equal(car.txt_time_nitro, gauge.time.text);
        host.StepSeconds(PlayerControlRules.NitroBarSeconds - PlayerControlRules.NitroSeconds / 2f + 0.2f);
        Assert.False(fx.flame.gameObject.activeInHierarchy);
        Assert.False(gauge.panel.activeInHierarchy);
    }
}
