/*
 * Runs the leaderboard client against a real test server, against a port where nothing listens,
 * and against a raw socket that returns rubbish. A submission goes into the client's queue and is
 * sent from there; the rank text is then awaited while the server verifies the run. Each test has
 * its own folder, where the client keeps its queue, so a second client over the same folder takes
 * up the work of the first.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Splinerush.Game.Race;
using Splinerush.Game.Services.Leaderboard;
using Xunit;

namespace Splinerush.Server.Tests;

/// <summary>The game's side: a finished race queued, sent, verified and ranked; the record's ghost fetched; a bad server survived.</summary>
public class ClientTests
{
    /// <summary>
    /// The install id is left unset, unlike in Runs.Submission. The first test shows the ranked
    /// entry ending up under the client's own InstallId.
    /// </summary>
    static RunSubmission Race(RankedRace.Result race, int seed) => new()
    {
        name = "Ann", levelHash = Runs.LevelHash, buildId = LeaderboardRules.BuildId, seed = seed,
        replay = Convert.ToBase64String(race.replay.ToBytes()), claimedSteps = race.playerSteps,
    };

    /// <summary>
    /// The random name keeps one test's queued races out of another's client.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "client-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task AFinishedRaceIsQueuedSentRankedAndTheRecordGhostFetched()
    {
        await using var server = await TestServer.StartAsync(Store.Engine.Sqlite);
        var client = new LeaderboardClient(server.Address, NewFolder());
        await client.Submit(Race(Runs.A, Runs.SeedA));
        Assert.Equal(0, client.Queued);
        // The wait is generous because the text is only ready once the server has verified the
        // run.
        Assert.Equal("World #1 of 1", await client.RankTextOfLastAsync(TimeSpan.FromSeconds(60)));

        var (ghost, record) = await client.RecordGhostAsync(Runs.LevelHash);
        Assert.NotNull(ghost);
        Assert.Equal(Runs.A.playerSteps, ghost.raceSteps);
        Assert.Equal("Ann", record.name);
        var mine = await client.AroundMeAsync(Runs.LevelHash);
        Assert.Equal(client.InstallId, Assert.Single(mine.entries).installId);
    }

    [Fact]
    public async Task WhileTheServerIsDownRacesWaitInTheQueueAndGoWhenItIsBack()
    {
        // A port nobody listens on, then a server there.
        int port;
        // Port 0 lets the system pick a free port. Leaving the block closes the listener, so
        // connections are refused until the server below takes the same port.
        using (var probe = new TcpListener(IPAddress.Loopback, 0)) { probe.Start(); port = ((IPEndPoint)probe.LocalEndpoint).Port; }
        string folder = NewFolder();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var client = new LeaderboardClient(address, folder);
        // Submit tries to send at once, so this first failure already sets the back-off to one
        // second.
        await client.Submit(Race(Runs.A, Runs.SeedA));
        Assert.Equal(1, client.Queued);
        Assert.Equal(TimeSpan.FromSeconds(1), client.BackOff);
        // The flag forces a second attempt without waiting out that second; its failure doubles
        // the back-off.
        await client.PumpAsync(ignoreBackOff: true);
        Assert.Equal(TimeSpan.FromSeconds(2), client.BackOff);

        await using var server = await TestServer.StartAsync(Store.Engine.Sqlite, o => o.Urls = address.ToString().TrimEnd('/'));
        // A new client over the same folder: the queue survived the game closing.
        var later = new LeaderboardClient(address, folder);
        await later.PumpAsync();
        Assert.Equal(0, later.Queued);
        // The new client knows which run was last, though another instance submitted it, so that
        // is kept in the folder too.
        Assert.Equal("World #1 of 1", await later.RankTextOfLastAsync(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public async Task AHostileServerCostsNothing()
    {
        // Answers every request with a huge body, then with nonsense that claims to be JSON.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource();
        var serve = Task.Run(async () =>
        {
            int n = 0;
            while (!stop.IsCancellationRequested)
            {
                using var c = await listener.AcceptTcpClientAsync(stop.Token);
                var s = c.GetStream();
                var buffer = new byte[8192];
                _ = await s.ReadAsync(buffer, stop.Token); // the request itself does not matter
                // Even-numbered requests, counted from 0, get 200,000 characters of filler; odd
                // ones get well-formed JSON with a bad hash, a negative total and a null entry.
                string body = n++ % 2 == 0 ? new string('x', 200_000) : "{\"levelHash\":\"zz\",\"total\":-1,\"entries\":[null]}";
                // No Content-Length is sent, so the body ends only when the connection closes,
                // which disposing the accepted socket does on each pass.
                var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n";
                try { await s.WriteAsync(Encoding.ASCII.GetBytes(head + body), stop.Token); } catch (IOException) { /* the client stops reading at its cap */ }
            }
        });
        var client = new LeaderboardClient(new Uri($"http://127.0.0.1:{port}/"), NewFolder());
        // Asked twice because the replies alternate, so that both kinds of bad answer are met.
        Assert.Null(await client.TopAsync(Runs.LevelHash, 10));
        Assert.Null(await client.TopAsync(Runs.LevelHash, 10));
        Assert.Equal((null, null), await client.RecordGhostAsync(Runs.LevelHash));
        stop.Cancel();
        listener.Stop();
        // Cancelling breaks the pending accept with one of these exceptions. Awaiting the task
        // still lets any other failure of the fake server fail the test.
        try { await serve; } catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { /* stopping */ }
    }
}
