/*
 * Checks the path from a leaderboard record to a ghost on the road. The constructor races a level
 * to make a real ghost, then serves it with a one-entry top list from a local HTTP server and
 * points the leaderboard setting there before switching leaderboards on. The test presses the
 * button, steps the game while the answers arrive, and lets autoplay start the race that should
 * carry the ghost.
 */
using System.Text;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Levels;
using Splinerush.Game.Menus;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Data;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>RACE THE RECORD in the whole game: the record's ghost comes from the server and drives in the race that follows.</summary>
public sealed class RaceTheRecordSessionTests : IDisposable
{
    /// <summary>
    /// Used as both the install id and the run id of the entry; the ghost's address is built from
    /// it too.
    /// </summary>
    const string RunId = "00112233445566778899aabbccddeeff";
    readonly GhostRun record;
    readonly SessionScope scope;
    readonly LoopbackHttpServer server;

    public RaceTheRecordSessionTests()
    {
        // The record as a server would hold it: a ranked race of the first level (before the session's own engine starts).
        string file = Path.Combine(LevelCatalogue.DefaultFolder, "01-first-drive.json");
        // Seed 5, no replay to follow, and at most 90 * 50 = 4500 steps.
        record = RankedRace.Run(JsonLevelAsset.Load(file), "01-first-drive", 5, null, 90 * 50).ghost;
        // Taken over the file's raw bytes: the server answers with the record if the game asks for
        // this same hash.
        string hash = LeaderboardRules.LevelHash(File.ReadAllBytes(file));
        byte[] ghostBytes = record.ToBytes();
        scope = new SessionScope();
        RemoteConfigControl.time_load_startads = 1;
        LeaderboardSession.Reset();
        server = new LoopbackHttpServer(async ctx =>
        {
            string path = ctx.Request.Url!.AbsolutePath;
            byte[] body = path == $"/levels/{hash}/top"
                ? Encoding.UTF8.GetBytes($"{{\"levelHash\":\"{hash}\",\"total\":3,\"entries\":[{{\"rank\":1,\"installId\":\"{RunId}\",\"name\":\"Ann\",\"steps\":{record.raceSteps},\"runId\":\"{RunId}\"}}]}}")
                : path == $"/runs/{RunId}/ghost" ? ghostBytes : Encoding.UTF8.GetBytes("{\"error\":\"no\"}");
            // Arrays compare by reference, so the ghost route is recognised by having picked
            // ghostBytes itself.
            ctx.Response.StatusCode = body == ghostBytes || path.EndsWith("/top") ? 200 : 404;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        Settings.Override(OnlineLeaderboards.UrlSetting, server.Address);
        OnlineLeaderboards.Set(true);
    }

    public void Dispose()
    {
        server.Dispose();
        LeaderboardSession.Reset();
        scope.Dispose();
    }

    [Fact]
    public void TheRecordsGhostDrivesInTheNextRace()
    {
        var scene = GameScene.Build(withAds: false);
        var host = scope.Host;
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        // Inactive objects are searched too, and Single fails unless exactly one button exists.
        var button = Runtime.Current.FindObjectsOfType<RaceTheRecordButton>(includeInactive: true).Single();
        host.Step();
        Assert.True(button.button.ActiveSelf, "RACE THE RECORD is shown once the leaderboards are on");
        button.Press();
        var until = DateTime.UtcNow.AddSeconds(20);
        // The HTTP answers arrive in real time, not in stepped time, so each step is followed by a
        // short sleep, for up to 20 seconds.
        while (LeaderboardSession.RecordText == null && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(5); }
        // The ghost has its own route, so this leaves time for a download still under way after
        // the record's text is known.
        Thread.Sleep(200);
        host.Step(2);
        Assert.StartsWith("Ann ", button.textRecord.text);

        // Autoplay joins after the wait, so the race does not start before the record has come in.
        SessionAutoplay.Attach(scene.player, host.Input);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 10f));
        var ghost = scene.controller.ghostCar;
        Assert.True(ghost.IsPlaying);
        // The ghost went through bytes and HTTP, so it is compared by its contents and not as the
        // same object.
        Assert.Equal(record.poses.Length, ghost.run.poses.Length);
        Assert.Equal(record.raceSteps, ghost.run.raceSteps);
    }
}
