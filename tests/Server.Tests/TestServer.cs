/*
 * Starts the leaderboard server inside the test process and gives tests a client, the store and
 * helpers for the common requests. StartAsync prepares the database, applies the test's options,
 * starts the app and then reads back the address it was given. The helpers go through HTTP as a
 * game client would, except for the counts, which are read straight from the store. DisposeAsync
 * undoes the set-up in reverse: it stops the server, then drops the database and deletes the
 * folder.
 */
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Splinerush.Game.Services.Leaderboard;

namespace Splinerush.Server.Tests;

/// <summary>
/// A real server in the test process, listening on a free port, over a fresh database: SQLite in a temporary folder,
/// or a fresh database on the PostgreSQL that <c>SPLINERUSH_TEST_POSTGRES</c> points at.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    public const string PostgresVariable = "SPLINERUSH_TEST_POSTGRES";

    public WebApplication App { get; private set; }
    public HttpClient Http { get; private set; }
    public Store Store { get; private set; }
    public Uri Address { get; private set; }
    string folder;
    /// <summary>
    /// Set for PostgreSQL only; a null here tells DisposeAsync that there is no database to drop.
    /// </summary>
    string database;
    string adminConnection;

    /// <summary>
    /// An empty variable counts as not set, so both cases give null and skip the PostgreSQL tests.
    /// </summary>
    public static string PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static async Task<TestServer> StartAsync(Store.Engine engine, Action<ServerOptions> configure = null)
    {
        var t = new TestServer();
        t.folder = Path.Combine(Path.GetTempPath(), "srv-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose a free port, so servers can run side by side without
        // clashing.
        var options = new ServerOptions { DataDir = t.folder, Urls = "http://127.0.0.1:0", Verifiers = 2, Database = null };
        if (engine == Store.Engine.Postgres)
        {
            t.adminConnection = PostgresConnection;
            // The prefix makes the name start with a letter, and the rest is 12 lower-case hex
            // digits, so it can stand in SQL without quotes.
            t.database = "sr_" + Guid.NewGuid().ToString("N")[..12];
            await using (var admin = new NpgsqlConnection(t.adminConnection))
            {
                await admin.OpenAsync();
                await using var create = new NpgsqlCommand($"CREATE DATABASE {t.database}", admin); // a name of our own making
                await create.ExecuteNonQueryAsync();
            }
            // Keeps the host and login of the given connection and changes nothing but the
            // database.
            options.Database = new NpgsqlConnectionStringBuilder(t.adminConnection) { Database = t.database }.ToString();
        }
        // Runs after the defaults, so a test can override any of them, and before the app is built
        // from them.
        configure?.Invoke(options);
        t.App = ServerApp.Build(options);
        await t.App.StartAsync();
        // The real port is known only once the server is listening, so the address is read after
        // the start.
        var addresses = t.App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        t.Address = new Uri(addresses.First());
        t.Http = new HttpClient { BaseAddress = t.Address, Timeout = TimeSpan.FromSeconds(60) };
        // Taken from the server's own services, so tests look at the database the server writes
        // to.
        t.Store = t.App.Services.GetRequiredService<Store>();
        return t;
    }

    /// <summary>
    /// Throws on a failed request, since tests use it as a set-up step; SubmitAsync hands back the
    /// response so that refusals can be checked.
    /// </summary>
    public async Task<NewInstallReply> NewInstallAsync(string name = "Tester")
    {
        var r = await Http.PostAsJsonAsync("/installs", new NewInstallRequest { name = name }, LeaderboardJson.Default.NewInstallRequest);
        r.EnsureSuccessStatusCode();
        return await r.Content.ReadFromJsonAsync(LeaderboardJson.Default.NewInstallReply);
    }

    /// <summary>
    /// The headers come from the install and the body from the run, so a test can make the two
    /// disagree.
    /// </summary>
    public async Task<HttpResponseMessage> SubmitAsync(NewInstallReply install, RunSubmission run)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = JsonContent.Create(run, LeaderboardJson.Default.RunSubmission) };
        request.Headers.Add(ServerApp.InstallHeader, install.installId);
        request.Headers.Add(ServerApp.SecretHeader, install.secret);
        return await Http.SendAsync(request);
    }

    /// <summary>The run's status once its verifier is done with it.</summary>
    public async Task<RunStatus> SettledAsync(string runId, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var s = await Http.GetFromJsonAsync($"/runs/{runId}", LeaderboardJson.Default.RunStatus);
            // Also returns once the time is up, with the run still queued or verifying, so the
            // caller's own assertion shows where it got stuck.
            if (s.status is not ("queued" or "verifying") || DateTime.UtcNow > until) return s;
            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Returned as a tuple of values, so two counts can be compared in one assertion.
    /// </summary>
    public async Task<(long installs, long runs, long bests)> CountsAsync()
        => (await Store.CountAsync("installs"), await Store.CountAsync("runs"), await Store.CountAsync("bests"));

    public async ValueTask DisposeAsync()
    {
        Http?.Dispose();
        // The server must be down before its database and files are removed. The null checks allow
        // for a server that was never fully started.
        if (App != null) { await App.StopAsync(); await App.DisposeAsync(); }
        // Pooled connections keep the SQLite file open after use, and an open file can stop the
        // folder from being deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (database != null)
        {
            NpgsqlConnection.ClearAllPools();
            // Connects to the original database, because PostgreSQL does not let a session drop
            // the database it is connected to.
            await using var admin = new NpgsqlConnection(adminConnection);
            await admin.OpenAsync();
            // FORCE ends sessions that are still connected, which would otherwise make the drop
            // fail.
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }
        try { if (folder != null && Directory.Exists(folder)) Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
    }
}
