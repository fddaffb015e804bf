/*
 * Drives one autoplayed race with a ten-second pause in the middle, then compares the duration in
 * the finish record with the race clock kept by CarActorManager. The sink is installed before the
 * scene is built, and the race is awaited together with a ready tracker, because level records
 * sent earlier would be dropped.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Splinerush.Engine;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Services;

/// <summary>The level record's race duration is the race's own time: a pause in the middle does not count.</summary>
public sealed class RaceDurationTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    [Fact]
    public void ARacePauseIsNotPartOfTheDurationSent()
    {
        var host = scope.Host;
        var sink = new MemorySink();
        Tracker.Initialize(sink);
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        Assert.True(host.StepUntil(() => scene.controller.isRacing && Tracker.IsReady, 40f));
        host.StepSeconds(3f);
        scene.racePause.Open();
        host.StepSeconds(10f);
        scene.racePause.Resume();
        host.StepSeconds(2f);
        scene.player.RaceComplete();
        host.Step(2);

        var finish = sink.Records.Last(r => (string)r["name"] == "level_status" && (string)((JsonObject)r["params"])["action_name"] == "_finish");
        float sent = float.Parse((string)((JsonObject)finish["params"])["duration"], CultureInfo.InvariantCulture);
        float race = CarActorManager.Instance.RaceTimeOf(scene.player);
        // Three seconds before the pause and two after make about 5; counting the pause would give
        // about 15. Without this range, the comparison below could pass with both values wrong in
        // the same way.
        Assert.InRange(race, 4.5f, 5.5f);
        Assert.Equal(race, sent, 2);
    }
}
