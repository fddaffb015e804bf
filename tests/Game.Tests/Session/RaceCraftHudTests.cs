/*
 * Runs one race headlessly for twelve seconds, then compares the race HUD with the cars it
 * describes. SessionScope supplies the host and clean statics, GameScene builds the level, and the
 * W key starts the race once KeyPilot is attached to the player. The expected dot positions and
 * the name ahead are worked out again from each car's Progress, so the HUD is not checked against
 * itself.
 */
using Splinerush.Engine;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Controls;
using Xunit;

namespace Splinerush.Game.Tests.Session;

public sealed class RaceCraftHudTests
{
    [Fact]
    public void EachRivalHasADotWhereItIsOnTheProgressBarAndTheNeighboursAreNamed()
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        KeyPilot.Attach(scene.player, host, usePad: false);
        host.KeyDown(KeyCode.W);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 2f));
        host.StepSeconds(12f);
        var hud = scene.hud.GetComponent<RaceCraftHud>();
        var gp = scene.controller;
        float width = hud.progressBar.rect.width;
        var rivals = gp.carActors.Where(c => !c.isPlayer).ToArray();
        Assert.Equal(rivals.Length, hud.rivalDots.Count(d => d.gameObject.ActiveSelf));
        for (int i = 0; i < rivals.Length; i++)
        {
            float share = RaceCraftHud.BarShare(rivals[i].Progress, gp.startRoadPoint.progress, gp.totalSplineLength);
            Assert.True(share > 0f && share < 1f);
            // Dot i belongs to the i-th car that is not the player, in carActors order. Precision
            // 0 rounds both sides to whole units before comparing.
            Assert.Equal(share * width, hud.rivalDots[i].anchoredPosition.X, 0);
        }
        Assert.False(hud.ghostDot.gameObject.ActiveSelf);         // no best run yet: no ghost
        // The nearest rival level with or ahead of the player, within GapMetres. Null means the
        // label must be hidden.
        var ahead = rivals.Where(r => r.Progress >= scene.player.Progress && r.Progress - scene.player.Progress <= RaceCraftHud.GapMetres)
            .OrderBy(r => r.Progress).FirstOrDefault();
        Assert.Equal(ahead != null, hud.gapAhead.gameObject.ActiveSelf);
        if (ahead != null) Assert.StartsWith("↑ " + RaceCraftHud.DriverName(ahead), hud.gapAhead.text);
    }
}
