/*
 * Serves a leaderboard over HTTP: it hands out install identities, accepts race replays, and
 * reports run status, ghosts and rankings. Build opens and migrates the store, registers the
 * shared services and, when the API is enabled, adds rate limits and routes. A submission is
 * checked in the handler, stored as queued, and the verifier pool is woken; clients then poll the
 * run by id. Handlers share the Store, KnownLevels and VerifierPool singletons, and refusals are
 * answered as a JSON problem with a reason.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Splinerush.Game.Race;
using Splinerush.Game.Services.Leaderboard;

namespace Splinerush.Server;

/// <summary>The leaderboard server: the JSON API over the store, and the verifier pool beside it.</summary>
public static class ServerApp
{
    public const string SecretHeader = "X-Install-Secret";
    public const string InstallHeader = "X-Install-Id";

    /// <summary>
    /// Returns an application that is configured but not started; the caller runs and disposes it.
    /// The API and the verifiers are switched on separately by the options, so a process can do
    /// either job or both.
    /// </summary>
    public static WebApplication Build(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // One byte above the API's own limit, so a body that is just too long still reaches
            // ReadJson, which answers with its own 413 message.
            k.Limits.MaxRequestBodySize = LeaderboardRules.MaxBodyBytes + 1;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        var store = Store.Open(options);
        // Blocks until the schema is up to date, so no request or verifier can meet an older one;
        // a failed migration stops start-up.
        store.MigrateAsync().GetAwaiter().GetResult();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new KnownLevels());
        // Registered even with no verifiers, because the /runs handler takes the pool as a
        // parameter. The hosted service below resolves this same instance, so the handler's Wake
        // reaches the pool that is running.
        builder.Services.AddSingleton<VerifierPool>();
        if (options.Verifiers > 0) builder.Services.AddHostedService(sp => sp.GetRequiredService<VerifierPool>());
        if (options.Api) AddRateLimits(builder.Services, options);
        // Put first so that the generated metadata for the API's records is consulted before other
        // resolvers.
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.TypeInfoResolverChain.Insert(0, LeaderboardJson.Default));

        var app = builder.Build();
        if (options.Api)
        {
            app.UseRateLimiter();
            MapApi(app);
        }
        return app;
    }

    // ---- abuse: 100 submissions a minute from one install or one address ----

    static void AddRateLimits(IServiceCollection services, ServerOptions options)
    {
        // Each submission passes two fixed one-minute windows, one keyed by install header and one
        // by remote address. Other requests fall into an unlimited partition.
        services.AddRateLimiter(r =>
        {
            // With no queue, a request over the limit is refused at once instead of waiting for
            // the next window.
            var window = new FixedWindowRateLimiterOptions { PermitLimit = options.SubmissionsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 };
            // A submission with no well-formed install header, such as a first POST to /installs,
            // takes no permit here and is counted by address alone.
            var byInstall = PartitionedRateLimiter.Create<HttpContext, string>(c =>
                IsSubmission(c) && c.Request.Headers.TryGetValue(InstallHeader, out var id) && LeaderboardRules.IsInstallId(id.ToString())
                    ? RateLimitPartition.GetFixedWindowLimiter("install:" + id, _ => window)
                    : RateLimitPartition.GetNoLimiter("-"));
            var byAddress = PartitionedRateLimiter.Create<HttpContext, string>(c =>
                IsSubmission(c)
                    ? RateLimitPartition.GetFixedWindowLimiter("address:" + (c.Connection.RemoteIpAddress ?? IPAddress.None), _ => window)
                    : RateLimitPartition.GetNoLimiter("-"));
            // Chaining requires a permit from both limiters, so whichever runs out first causes
            // the refusal.
            r.GlobalLimiter = PartitionedRateLimiter.CreateChained(byInstall, byAddress);
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = (ctx, cancel) => new ValueTask(Fail(ctx.HttpContext, 429,
                $"too many submissions: at most {options.SubmissionsPerMinute} a minute from one install or address").ExecuteAsync(ctx.HttpContext));
        });
    }

    static bool IsSubmission(HttpContext c) => HttpMethods.IsPost(c.Request.Method) && (c.Request.Path == "/runs" || c.Request.Path == "/installs");

    // ---- the API ----

    static IResult Fail(HttpContext _, int status, string reason) => Results.Json(new Problem { error = reason }, LeaderboardJson.Default.Problem, statusCode: status);
    static IResult Fail(int status, string reason) => Fail(null, status, reason);

    static void MapApi(WebApplication app)
    {
        app.MapGet("/health", async (Store store) =>
        {
            // The count itself is discarded; the query only proves that the database answers.
            // Other kinds of exception are not turned into a 503.
            try { await store.CountAsync("installs"); }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException or TimeoutException)
            {
                return Fail(503, "database unavailable");
            }
            return Results.Json(new Health { status = "ok", build = LeaderboardRules.BuildId, database = store.Describe() }, LeaderboardJson.Default.Health);
        });

        app.MapPost("/installs", async (HttpContext http, Store store) =>
        {
            var (body, problem) = await ReadJson(http, LeaderboardJson.Default.NewInstallRequest);
            if (problem != null) return problem;
            string name = LeaderboardRules.CheckName(body.name, out string why);
            if (name == null) return Fail(400, why);
            // Sixteen random bytes give an id of 32 hex digits.
            string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            // Thirty-two random bytes make 44 base64 characters; dropping the one padding sign and
            // swapping two symbols leaves 43 that fit in a header or URL. Only the hash is stored,
            // so this reply is the client's one chance to keep the secret.
            string secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            await store.CreateInstallAsync(id, HashSecret(secret), name, Now());
            return Results.Json(new NewInstallReply { installId = id, secret = secret }, LeaderboardJson.Default.NewInstallReply, statusCode: 201);
        });

        app.MapPut("/installs/{id}/name", async (string id, HttpContext http, Store store) =>
        {
            if (!LeaderboardRules.IsInstallId(id)) return Fail(400, "malformed install id");
            // The secret is checked before the body is read, so a refused caller costs no parsing.
            var denied = await CheckSecret(http, store, id);
            if (denied != null) return denied;
            var (body, problem) = await ReadJson(http, LeaderboardJson.Default.NameRequest);
            if (problem != null) return problem;
            string name = LeaderboardRules.CheckName(body.name, out string why);
            if (name == null) return Fail(400, why);
            await store.SetNameAsync(id, name);
            return Results.NoContent();
        });

        // Checks run from cheap to costly: field shapes, level and build, replay decoding, set-up
        // rules, then the secret lookup in the store. Nothing is written until all have passed,
        // and the 202 means queued, not verified.
        app.MapPost("/runs", async (HttpContext http, Store store, KnownLevels levels, VerifierPool pool) =>
        {
            var (run, problem) = await ReadJson(http, LeaderboardJson.Default.RunSubmission);
            if (problem != null) return problem;
            if (!LeaderboardRules.IsInstallId(run.installId)) return Fail(400, "malformed install id");
            string name = LeaderboardRules.CheckName(run.name, out string why);
            if (name == null) return Fail(400, why);
            if (!LeaderboardRules.IsLevelHash(run.levelHash) || !levels.TryGet(run.levelHash, out _)) return Fail(400, "unknown level hash");
            if (run.buildId != LeaderboardRules.BuildId) return Fail(400, "unknown build id: this server re-drives build " + LeaderboardRules.BuildId);
            if (run.claimedSteps < 1 || run.claimedSteps > ActionRecorder.MaxReplaySteps) return Fail(400, "claimed finish step out of range");
            byte[] packed;
            try { packed = Convert.FromBase64String(run.replay ?? ""); }
            catch (FormatException) { return Fail(400, "replay is not base64"); }
            var replay = RaceReplay.FromBytes(packed, ActionRecorder.MaxReplaySteps, out string bad);
            if (replay == null) return Fail(400, bad);
            // The claim may equal the replay's length but not exceed it: a replay of 900 steps
            // allows claims from 1 to 900.
            if (run.claimedSteps > replay.steps.Length) return Fail(400, "claimed finish step lies past the replay's last step");
            string setup = null;
            switch (run.version)
            {
                // Versions 0 and RankedVersion are treated alike and must carry no set-up; setup
                // then stays null, which also keeps it out of the run id.
                case 0 or RunSubmission.RankedVersion:
                    if (run.setup != null) return Fail(400, "a ranked run (version 1) carries no race set-up");
                    break;
                case RunSubmission.SessionVersion:
                    string unfit = SetupRules.Check(run.setup, run.levelHash, levels);
                    if (unfit != null) return Fail(400, unfit);
                    // Serialised again from the parsed record, so spacing or key order in the
                    // client's JSON does not change the stored text or the run id.
                    setup = JsonSerializer.Serialize(run.setup, LeaderboardJson.Default.RaceSetup);
                    break;
                default:
                    return Fail(400, $"unknown submission version {run.version}: this server reads 1 and 2");
            }
            var denied = await CheckSecret(http, store, run.installId);
            if (denied != null) return denied;

            string runId = RunId(run, packed, setup);
            // The insert reports false for an id already stored, which becomes a 409. The name is
            // updated and the pool woken only after a successful insert, so a repeated post
            // changes nothing.
            if (!await store.InsertRunAsync(runId, run.installId, run.levelHash, run.buildId, run.seed, run.claimedSteps, packed, Now(), setup))
                return Fail(409, "this run was already submitted as " + runId);
            await store.SetNameAsync(run.installId, name);
            pool.Wake();
            return Results.Json(new RunStatus { runId = runId, status = "queued" }, LeaderboardJson.Default.RunStatus, statusCode: 202);
        });

        app.MapGet("/runs/{id}", async (string id, Store store) =>
        {
            if (!LeaderboardRules.IsRunId(id)) return Fail(400, "malformed run id");
            var run = await store.RunAsync(id);
            if (run == null) return Fail(404, "no such run");
            var status = new RunStatus { runId = run.RunId, status = run.Status, reason = run.Reason, steps = run.Steps };
            // Rank and total are looked up only for a verified run; otherwise those fields keep
            // their defaults.
            if (run.Status == "verified")
            {
                status.rank = await store.RankOfAsync(run.LevelHash, run.InstallId, run.Steps, run.SubmittedAt);
                status.of = await store.TotalAsync(run.LevelHash);
            }
            return Results.Json(status, LeaderboardJson.Default.RunStatus);
        });

        app.MapGet("/runs/{id}/ghost", async (string id, Store store) =>
        {
            if (!LeaderboardRules.IsRunId(id)) return Fail(400, "malformed run id");
            var ghost = await store.GhostAsync(id);
            return ghost == null ? Fail(404, "no verified run with a ghost of that id") : Results.Bytes(ghost, "application/octet-stream");
        });

        app.MapGet("/levels/{hash}/top", async (string hash, HttpContext http, Store store, KnownLevels levels) =>
        {
            if (!levels.TryGet(hash, out _)) return Fail(404, "unknown level hash");
            // Used when the query has no n. A failed parse overwrites it with 0, but that path
            // returns 400.
            int n = 10;
            if (http.Request.Query.TryGetValue("n", out var text) && (!int.TryParse(text, out n) || n < 1 || n > LeaderboardRules.MaxTopN))
                return Fail(400, $"n must be 1 to {LeaderboardRules.MaxTopN}");
            return Results.Json(await BoardAsync(store, hash, 0, n), LeaderboardJson.Default.Board);
        });

        app.MapGet("/levels/{hash}/around/{installId}", async (string hash, string installId, Store store, KnownLevels levels) =>
        {
            if (!levels.TryGet(hash, out _)) return Fail(404, "unknown level hash");
            if (!LeaderboardRules.IsInstallId(installId)) return Fail(400, "malformed install id");
            var best = await store.BestOfAsync(hash, installId);
            // An install with no best on this level gets an empty board that still carries the
            // total, not a 404.
            if (best == null) return Results.Json(new Board { levelHash = hash, total = await store.TotalAsync(hash) }, LeaderboardJson.Default.Board);
            int rank = await store.RankOfAsync(hash, installId, best.Value.steps, best.Value.at);
            // Converts the 1-based rank to a 0-based offset and steps back five rows. Rank 8 gives
            // offset 2, so the eleven rows are ranks 3 to 13 with the player in the middle; rank 3
            // is clamped to offset 0 and shows ranks 1 to 11.
            int from = Math.Max(0, rank - 1 - 5);
            return Results.Json(await BoardAsync(store, hash, from, 11), LeaderboardJson.Default.Board);
        });
    }

    static async Task<Board> BoardAsync(Store store, string hash, int offset, int count)
    {
        var board = new Board { levelHash = hash, total = await store.TotalAsync(hash) };
        // Rows carry no rank of their own; it is counted from the offset, so the store must return
        // them in ranking order. Offset 2 makes the first row rank 3.
        int rank = offset;
        foreach (var row in await store.BestsAsync(hash, offset, count))
            board.entries.Add(new BoardEntry { rank = ++rank, installId = row.InstallId, name = row.Name, steps = row.Steps, runId = row.RunId });
        return board;
    }

    /// <summary>The body as one JSON record, at most 256 KB; otherwise the 4xx to answer with.</summary>
    static async Task<(T value, IResult problem)> ReadJson<T>(HttpContext http, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class
    {
        // A declared length over the limit is refused before reading. A chunked body declares
        // none, the comparison with null is false, and the loop below does the counting.
        if (http.Request.ContentLength > LeaderboardRules.MaxBodyBytes) return (null, Fail(413, "body over 256 KB"));
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await http.Request.Body.ReadAsync(chunk)) > 0)
            {
                buffer.Write(chunk, 0, n);
                // Tested after every read, so the buffer passes the limit by at most one 16 KB
                // chunk.
                if (buffer.Length > LeaderboardRules.MaxBodyBytes) return (null, Fail(413, "body over 256 KB"));
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == 413) { return (null, Fail(413, "body over 256 KB")); }
        try
        {
            // GetBuffer returns the whole backing array, so the span is cut to the bytes written;
            // spare capacity would break the parse. A literal null body deserialises to null and
            // gets a 400.
            var value = JsonSerializer.Deserialize(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), type);
            return value == null ? (null, Fail(400, "body is not a JSON object")) : (value, null);
        }
        catch (JsonException) { return (null, Fail(400, "body is not valid JSON for this request")); }
    }

    /// <summary>Null when the request carries the install's secret; the 4xx otherwise.</summary>
    static async Task<IResult> CheckSecret(HttpContext http, Store store, string installId)
    {
        // Only a hash is held, so the given secret is hashed the same way and the two hex strings
        // are compared.
        string stored = await store.SecretHashOfAsync(installId);
        if (stored == null) return Fail(403, "unknown install: ask POST /installs for one");
        string given = http.Request.Headers[SecretHeader].ToString();
        // Bounds the length before hashing; secrets issued here have 43 characters. An absent
        // header reads as an empty string and ends here too.
        if (given.Length == 0 || given.Length > 128) return Fail(403, "missing or wrong install secret");
        // Takes the same time wherever the first difference lies, so timing does not reveal how
        // much of the hash matched.
        bool same = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(HashSecret(given)), Encoding.ASCII.GetBytes(stored));
        return same ? null : Fail(403, "missing or wrong install secret");
    }

    /// <summary>Only a hash of an install's secret is stored.</summary>
    internal static string HashSecret(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>A run's id is its content hash: the same run posted twice is the same row.</summary>
    internal static string RunId(RunSubmission run, byte[] replay, string setup = null)
    {
        // Hashes the identifying fields, the raw replay bytes and any set-up, then keeps 32 of the
        // 64 hex digits. The player's name is left out, so reposting a run under a new name still
        // yields the same id. Changing the format or field order would give stored runs different
        // ids when resubmitted.
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(Encoding.UTF8.GetBytes($"{run.installId}|{run.levelHash}|{run.buildId}|{run.seed}|{run.claimedSteps}|"));
        h.AppendData(replay);
        // A ranked run's id stays what it was; a level-loop run's set-up is part of what it is.
        if (setup != null) h.AppendData(Encoding.UTF8.GetBytes("|" + setup));
        return Convert.ToHexStringLower(h.GetHashAndReset())[..32];
    }

    /// <summary>
    /// UTC milliseconds, the one clock used for both install and submission times.
    /// </summary>
    static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
