/*
 * Runs the level map against a small local HTTP server that plays the leaderboard service. The
 * constructor starts the server, points the address setting at it and writes an install file, all
 * before a scene exists. A test then sets the opt-in switch and calls MapOpen, and reads the rows'
 * world text and the paths the server was asked for. Replies arrive in real time, so the tests
 * wait on the clock as well as stepping the game.
 */
using System.Collections.Concurrent;
using System.Text;
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Data;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Trial;

/// <summary>The level map with the world leaderboards: each open level's world record and the player's world place, only when the player opted in.</summary>
public sealed class LevelMapWorldTests : IDisposable
{
    readonly SessionScope scope = new();
    /// <summary>
    /// Filled by the server's handler while the test's own thread reads it, hence a concurrent
    /// queue.
    /// </summary>
    readonly ConcurrentQueue<string> asked = new();
    readonly LoopbackHttpServer server;
    /// <summary>
    /// The server answers an "around" request for this id alone, so a world place on the map proves
    /// that the id was read from the install file.
    /// </summary>
    const string InstallId = "0123456789abcdef0123456789abcdef";
    const string RunId = "fedcba9876543210fedcba9876543210";

    public LevelMapWorldTests()
    {
        RemoteConfigControl.time_load_startads = 1;
        LeaderboardSession.Reset();
        server = new LoopbackHttpServer(async ctx =>
        {
            string path = ctx.Request.Url!.AbsolutePath;
            asked.Enqueue(path);
            // A path such as /levels/abc/top splits into three parts, which the list patterns
            // below match; a path of any other shape gets a 404.
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries); // levels, {hash}, top | around, {id}
            string hash = parts.Length > 1 ? parts[1] : "";
            (int status, string reply) = parts is ["levels", _, "top"]
                ? (200, $"{{\"levelHash\":\"{hash}\",\"total\":40,\"entries\":[{{\"rank\":1,\"installId\":\"{new string('e', 32)}\",\"name\":\"Ann\",\"steps\":1943,\"runId\":\"{RunId}\"}}]}}")
                : parts is ["levels", _, "around", InstallId]
                    ? (200, $"{{\"levelHash\":\"{hash}\",\"total\":40,\"entries\":[{{\"rank\":3,\"installId\":\"{InstallId}\",\"name\":\"Me\",\"steps\":2001,\"runId\":\"{RunId}\"}}]}}")
                    : (404, "{\"error\":\"no\"}");
            ctx.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(reply);
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });
        Settings.Override(OnlineLeaderboards.UrlSetting, server.Address);
        // The install this game was given on an earlier day: the map only reads it, it asks for none.
        var folder = Path.Combine(scope.Folder, LeaderboardClient.Folder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "install.json"), $"{{\"installId\":\"{InstallId}\",\"secret\":\"s3cret\"}}");
    }

    public void Dispose()
    {
        // Undone in the reverse order of setting up: the server first, then the static session,
        // and last the scope with the folder.
        server.Dispose();
        LeaderboardSession.Reset();
        scope.Dispose();
    }

    /// <summary>
    /// The opt-in switch has to be set before this call, because opening the map is what asks for
    /// the boards.
    /// </summary>
    GameScene.Parts MapOpen()
    {
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        Assert.True(scope.Host.StepUntil(() => gp.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        UserData.current.level = 4; // levels 1–3 won
        gp.OpenLevelMap();
        scope.Host.Step();
        return scene;
    }

    [Fact]
    public void EachOpenLevelShowsTheWorldRecordAndThePlayersWorldPlace()
    {
        OnlineLeaderboards.Set(true);
        var map = MapOpen().levelMap;
        var until = DateTime.UtcNow.AddSeconds(20);
        // The replies come over a socket in real time, so the limit is on the wall clock. The
        // steps let the game take them in, and the sleep keeps the loop from spinning. Row 2 is
        // the last open level.
        while (map.rows[2].textWorld.text == "" && DateTime.UtcNow < until) { scope.Host.Step(); Thread.Sleep(5); }
        // The record is the top entry's 1943 steps at 0.02 s each, 38.86 s; the place is rank 3 of
        // a total of 40 from the "around" reply.
        Assert.Equal("Ann 38.86s  ·  World #3 of 40", map.rows[0].textWorld.text);
        // The server gives the same entries for every level hash, so the open rows read alike.
        Assert.Equal(map.rows[0].textWorld.text, map.rows[2].textWorld.text);
        Assert.Equal("", map.rows[5].textWorld.text);            // a locked level shows nothing of it
        Assert.DoesNotContain(asked, p => p == "/installs");       // reading the boards asks for no install
    }

    [Fact]
    public void WithTheSwitchOffTheMapAsksNothingAndShowsNothing()
    {
        OnlineLeaderboards.Set(false);
        var map = MapOpen().levelMap;
        scope.Host.StepSeconds(1f);
        // Stepping advances game time only. The real pause gives a request that had been sent time
        // to reach the server and show up in the queue.
        Thread.Sleep(300);
        scope.Host.Step();
        Assert.Empty(asked);
        Assert.All(map.rows, r => Assert.Equal("", r.textWorld.text));
    }
}
