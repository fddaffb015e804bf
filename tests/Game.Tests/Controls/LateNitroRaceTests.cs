using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Controls;

/// <summary>
/// Nitro fired into the late-race bonus (80 × 1.3 m/s): at that speed the car leaves the road at crests and
/// its nitro pushes it on through the air. Off the road it must die and come back, as any car that leaves it.
/// </summary>
public sealed class LateNitroRaceTests
{
    [Fact]
    public void ACarThrownOffTheRoadAtLateNitroSpeedDiesComesBackAtItsCheckpointAndFinishes()
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        UserData.current.level = 6; // crests the car flew off (352 m beside the road, 281 m up) and still "finished"
        GameManager.Instance.data.nitro = 6;
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        KeyPilot.Attach(scene.player, host, usePad: false).lateNitro = true;
        Assert.True(host.StepUntil(() => scene.start.DailyBonusOpen, 2f));
        host.TapKey(KeyCode.Escape);
        Assert.True(host.StepUntil(() => !scene.start.DailyBonusOpen, 2f));
        host.Step(30);
        host.KeyDown(KeyCode.W);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 2f));

        var car = scene.player;
        var m = car.vehicleMovement;
        int deaths = 0, respawns = 0, aliveFrames = 0;
        float diedAt = 0f, widest = 0f;
        car.OnDie += () => { deaths++; diedAt = car.Progress; };
        bool done = host.StepUntil(() =>
        {
            if (!car.isAlive) { aliveFrames = 0; return false; }
            if (aliveFrames++ == 0 && deaths > 0)
            {
                // Back on the road at the checkpoint behind the place it left it.
                respawns++;
                Assert.True(CheckPointManager.current.GetCheckPoint(out var cp, diedAt));
                var spot = m.roadPoints[cp.roadPointIndex].position;
                Assert.True(System.Numerics.Vector3.Distance(car.transform.Position, spot) < RespawnRules.SideOffset + 1f,
                    $"respawned at {car.transform.Position}, the checkpoint is at {spot}");
            }
            // From the first steps it drives again (before them the offset is the one it died with).
            if (aliveFrames > 3 && m.maxLateralOffset > 0f) widest = MathF.Max(widest, MathF.Abs(m.currentLateralOffset) / m.maxLateralOffset);
            return scene.controller.isPlayerCompleted;
        }, 180f);
        Assert.True(widest <= 1.6f, $"alive at {widest:0.0} band widths beside the road");
        Assert.True(done, $"progress {m.progress:0} of {scene.controller.endRoadPoint.progress:0}, {deaths} deaths");
        Assert.Equal(deaths, respawns); // every car that left the road came back on it
    }
}
