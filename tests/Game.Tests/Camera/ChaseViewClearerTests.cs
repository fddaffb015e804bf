using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.ChaseCamera;

/// <summary>A rival or a ghost between the chase camera and the player's car steps out of the view, and back in after.</summary>
public sealed class ChaseViewClearerTests
{
    [Theory]
    // camera at the origin looking down +z at the player 10 m on
    [InlineData(0f, 0f, 5f, 0f)]            // on the sight line, half way
    [InlineData(1f, 0f, 5f, 1f)]            // a metre beside it
    [InlineData(0f, 0f, 12f, float.PositiveInfinity)]   // beyond the player: not in the way
    [InlineData(0f, 0f, -1f, float.PositiveInfinity)]   // behind the camera
    [InlineData(0f, 0f, 9.5f, float.PositiveInfinity)]  // alongside the player
    public void DistanceFromTheSightLine(float x, float y, float z, float expected)
    {
        float d = ChaseViewClearer.DistanceFromSight(Vector3.Zero, new Vector3(0, 0, 10), new Vector3(x, y, z));
        if (float.IsPositiveInfinity(expected)) Assert.True(float.IsPositiveInfinity(d));
        else Assert.Equal(expected, d, 3);
    }

    [Fact]
    public void ARivalOnTheSightLineIsHiddenAndShownAgainOnceClear()
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.activeInHierarchy, 30f));
        host.Step(2);
        var clearer = scene.viewClearer;
        var rival = scene.cars.carActors[1].transform;
        var renderers = new List<Renderer>();
        rival.gameObject.CollectInChildren(renderers, includeInactive: false);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.enabled));

        // The clearer reads where things stand after the frame's moves: put the rival half way along the sight line.
        var eye = scene.camera.transform.Position;
        var target = scene.player.transform.Position + ChaseViewClearer.SightLift;
        var far = rival.Position;
        rival.Position = Vector3.Lerp(eye, target, 0.5f);
        clearer.LateUpdateForTests();
        Assert.True(clearer.IsHidden(rival));
        Assert.All(renderers, r => Assert.False(r.enabled));

        rival.Position = Vector3.Lerp(eye, target, 0.5f) + Vector3.UnitX * (ChaseViewClearer.HideRadius + 0.2f);
        clearer.LateUpdateForTests();
        Assert.True(clearer.IsHidden(rival), "shown again inside the hysteresis band");
        rival.Position = far;
        clearer.LateUpdateForTests();
        Assert.False(clearer.IsHidden(rival));
        Assert.All(renderers, r => Assert.True(r.enabled));
        Assert.Contains(scene.ghost.transform, clearer.others);
    }
}

/// <summary>The shield's bubble is never drawn around the camera itself (the view would turn pale blue).</summary>
public sealed class ShieldBubbleViewTests
{
    [Fact]
    public void TheBubbleIsNotDrawnWhileTheCameraIsInsideIt()
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.activeInHierarchy, 30f));
        host.Step(2);
        var fx = scene.player.GetComponent<PlayerCarEffects>();
        scene.player.shield.SetActive(true);
        var cam = scene.camera.transform;
        fx.LateUpdate();
        Assert.True(fx.bubble.enabled, "the bubble from the chase camera");
        cam.Position = fx.bubble.transform.Position + new Vector3(0.2f, 0.3f, 0.1f);
        fx.LateUpdate();
        Assert.False(fx.bubble.enabled, "the bubble drawn around the camera");
        cam.Position = fx.bubble.transform.Position + new Vector3(0f, 6f, -8f);
        fx.LateUpdate();
        Assert.True(fx.bubble.enabled);
    }
}
