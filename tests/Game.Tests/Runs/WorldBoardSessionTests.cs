/*
 * Plays a whole autopilot race against a loopback HTTP server that answers as the leaderboard
 * service, then checks what was sent and what the results screen shows. The constructor starts the
 * server and points the leaderboard URL setting at its address. The handler records each request
 * in a queue, which the tests read afterwards. With the switch off the queue must stay empty; with
 * it on, the test keeps stepping the game until a world place arrives and then compares the
 * submitted run with the race just driven.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Data;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>The whole game with the world leaderboards: nothing leaves unless the player opted in; then each finish is submitted and ranked.</summary>
public sealed class WorldBoardSessionTests : IDisposable
{
    readonly SessionScope scope = new();
    /// <summary>
    /// A concurrent queue, because the server's handler adds to it while the test drives the game.
    /// </summary>
    readonly ConcurrentQueue<(string method, string path, string body)> seen = new();
    readonly LoopbackHttpServer server;
    const string InstallId = "0123456789abcdef0123456789abcdef";
    const string RunId = "fedcba9876543210fedcba9876543210";

    public WorldBoardSessionTests()
    {
        RemoteConfigControl.time_load_startads = 1;
        LeaderboardSession.Reset();
        server = new LoopbackHttpServer(async ctx =>
        {
            string body = await new StreamReader(ctx.Request.InputStream).ReadToEndAsync();
            string path = ctx.Request.Url!.AbsolutePath;
            // Recorded before the reply is chosen, so a path that ends in 404 is still seen, and
            // Claimed() can already find the submitted run when its status is asked for.
            seen.Enqueue((ctx.Request.HttpMethod, path, body));
            (int status, string reply) = (ctx.Request.HttpMethod, path) switch
            {
                ("POST", "/installs") => (201, $"{{\"installId\":\"{InstallId}\",\"secret\":\"s3cret\"}}"),
                ("POST", "/runs") => (202, $"{{\"runId\":\"{RunId}\",\"status\":\"queued\"}}"),
                ("GET", "/runs/" + RunId) => (200, $"{{\"runId\":\"{RunId}\",\"status\":\"verified\",\"steps\":{Claimed()},\"rank\":12,\"of\":340}}"),
                _ => (404, "{\"error\":\"no\"}"),
            };
            ctx.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(reply);
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });
        Settings.Override(OnlineLeaderboards.UrlSetting, server.Address);
    }

    /// <summary>
    /// Echoes the step count of the first submitted run, so the verified reply agrees with the
    /// claim whatever the race took. Without a submission it gives 1.
    /// </summary>
    int Claimed()
    {
        foreach (var (m, p, b) in seen)
            if (m == "POST" && p == "/runs") return JsonSerializer.Deserialize(b, LeaderboardJson.Default.RunSubmission).claimedSteps;
        return 1;
    }

    public void Dispose()
    {
        server.Dispose();
        LeaderboardSession.Reset();
        scope.Dispose();
    }

    GameScene.Parts RaceToTheFinish()
    {
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, scope.Host.Input);
        scope.Host.Step(2);
        Assert.True(scope.Host.StepUntil(() => scene.controller.isPlayerCompleted, 200f), "the race never finished");
        return scene;
    }

    [Fact]
    public void WithTheSwitchOffNothingIsSent()
    {
        OnlineLeaderboards.Set(false);
        RaceToTheFinish();
        scope.Host.StepSeconds(1f);
        // Host steps advance game time only. This pause in real time lets a request already on its
        // way reach the server before the queue is checked.
        Thread.Sleep(300);
        Assert.Empty(seen);
    }

    [Fact]
    public void AFinishedRaceIsSubmittedAndItsWorldPlaceShownOnTheResults()
    {
        OnlineLeaderboards.Set(true);
        var scene = RaceToTheFinish();
        var gp = scene.controller;
        int steps = gp.playerRaceSteps;
        // Read after the finish, hence the minus one: the hash check below holds only if this is
        // the file that was raced.
        string levelFile = gp.levelCollection.FileFor(UserData.current.level - 1);
        var until = DateTime.UtcNow.AddSeconds(20);
        // The replies come in real time while the game moves only when stepped, so the loop does
        // both. After 20 seconds it gives up and the next assertion fails on a null place.
        while (LeaderboardSession.LastPlace == null && DateTime.UtcNow < until) { scope.Host.Step(); Thread.Sleep(5); }
        Assert.Equal(new LeaderboardSession.WorldPlace(12, 340), LeaderboardSession.LastPlace);

        // Single also fails if the race was submitted twice.
        var run = JsonSerializer.Deserialize(seen.Single(r => r.path == "/runs").body, LeaderboardJson.Default.RunSubmission);
        Assert.Equal(InstallId, run.installId);
        Assert.Equal(steps, run.claimedSteps);
        Assert.Equal(gp.raceSeed, run.seed);
        Assert.Equal(LeaderboardRules.BuildId, run.buildId);
        Assert.Equal(LeaderboardRules.LevelHash(File.ReadAllBytes(levelFile)), run.levelHash);
        var replay = RaceReplay.FromBytes(Convert.FromBase64String(run.replay), ActionRecorder.MaxReplaySteps, out string problem);
        Assert.True(replay != null, problem);
        // The recording may run on past the finish step, so only a lower bound is checked.
        Assert.True(replay.steps.Length >= steps);
        // The secret went in a header and stays out of the queue and the body.
        Assert.DoesNotContain("s3cret", seen.Single(r => r.path == "/runs").body);

        Assert.True(scope.Host.StepUntil(() => scene.results.gameObject.activeInHierarchy, 20f), "no results");
        scope.Host.Step(2);
        var line = Runtime.Current.FindObjectsOfType<WorldRankLine>(includeInactive: true).Single();
        Assert.Equal("World #12 of 340", line.text.text);
    }
}
