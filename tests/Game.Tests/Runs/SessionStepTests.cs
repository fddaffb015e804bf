using Splinerush.Engine;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>The session's race numbers that the physics reads are kept per physics step, not per frame.</summary>
public sealed class SessionStepTests
{
    /// <summary>Runs after the session's own step callbacks: compares what the player's car is told with where it is.</summary>
    sealed class ProgressProbe : Component
    {
        public GamePlayController gp;
        public int steps, stale;

        protected override void FixedUpdate()
        {
            if (!gp.isRacing || gp.isPlayerCompleted) return;
            float p = Math.Clamp((gp.playerCar.vehicleMovement.progress - gp.startRoadPoint.progress) / gp.totalSplineLength, 0f, 1f);
            steps++;
            if (gp.playerCar.progressPercent != p) stale++;
        }
    }

    [Fact]
    public void WithTwoStepsAFrameThePlayersProgressIsFreshOnEveryStep()
    {
        using var scope = new SessionScope();
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, scope.Host.Input);
        Assert.True(scope.Host.StepUntil(() => scene.controller.isRacing, 30f));
        var probe = new SceneObject("Probe").AddComponent<ProgressProbe>();
        probe.gp = scene.controller;
        scope.Host.FrameTime = 0.04f; // 25 fps: two physics steps in every frame
        scope.Host.StepSeconds(20f);
        Assert.True(probe.steps > 500, $"{probe.steps} steps seen");
        Assert.Equal(0, probe.stale);
    }
}
