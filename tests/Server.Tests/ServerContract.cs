/*
 * Drives the leaderboard server over real HTTP and checks what it answers and what it leaves in
 * the database. The tests live once in the abstract class, and two small subclasses at the end run
 * them against SQLite and PostgreSQL. A test starts its own server through Start, registers
 * installs, posts runs and, where the verdict matters, polls until the run has settled, because a
 * 202 only means the run was queued. Recorded races and ready-made submissions come from Runs.
 * Nothing is shared between tests on the database side, so ranks and counts can be asserted as
 * exact numbers.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Splinerush.Game.Controls;
using Splinerush.Game.Race;
using Splinerush.Game.Services.Leaderboard;
using Xunit;

namespace Splinerush.Server.Tests;

/// <summary>What the server promises, on whichever database a subclass gives it.</summary>
public abstract class ServerContract
{
    /// <summary>
    /// Chooses the database that Start asks for, and also decides which database name the health
    /// test expects.
    /// </summary>
    protected abstract Store.Engine Engine { get; }

    /// <summary>Why this engine cannot be tested here; null when it can.</summary>
    protected virtual string Unavailable => null;

    /// <summary>
    /// Gives the test a server with an empty database of its own. The optional callback changes the
    /// options before the server is built, which is how the crash test swaps in its own verifier.
    /// </summary>
    Task<TestServer> Start(Action<ServerOptions> configure = null)
    {
        // Skip.If throws a special exception that only SkippableFact reports as skipped; under a
        // plain Fact it would count as a failure. It has to come before StartAsync, which would
        // otherwise try to reach a PostgreSQL that is not there.
        Skip.If(Unavailable != null, Unavailable);
        return TestServer.StartAsync(Engine, configure);
    }

    /// <summary>
    /// Follows two honest runs from submission to ranking, then downloads the leader's ghost and
    /// races against it. The slower run goes in first, so the second has to push it down from rank
    /// 1 to rank 2 instead of merely being appended below it.
    /// </summary>
    [SkippableFact]
    public async Task ARaceFinishedByTheScriptedPlayerIsVerifiedRankedAndItsGhostRaced()
    {
        await using var server = await Start();
        var first = await server.NewInstallAsync("Ann");
        var second = await server.NewInstallAsync("Bob");
        // Orders the two recorded races by their step count, since fewer steps is the better
        // result; a tie makes A the fast one. With A at 2000 steps and B at 2100, fast is A and
        // slow is B.
        var fast = Runs.A.playerSteps <= Runs.B.playerSteps ? (race: Runs.A, seed: Runs.SeedA) : (race: Runs.B, seed: Runs.SeedB);
        // Takes whichever race fast did not, telling them apart by seed, so SeedA and SeedB must
        // differ.
        var slow = fast.seed == Runs.SeedA ? (race: Runs.B, seed: Runs.SeedB) : (race: Runs.A, seed: Runs.SeedA);

        var posted = await server.SubmitAsync(second, Runs.Submission(second, slow.race, slow.seed, "Bob"));
        // Accepted says the run passed the checks made on the request itself. The verdict, rank
        // and total come later, from the polled status.
        Assert.Equal(HttpStatusCode.Accepted, posted.StatusCode);
        var queued = await posted.Content.ReadFromJsonAsync(LeaderboardJson.Default.RunStatus);
        var done = await server.SettledAsync(queued.runId);
        Assert.True(done.status == "verified", $"{done.status}: {done.reason}");
        Assert.Equal(slow.race.playerSteps, done.steps);
        // Bob is alone on the board of a fresh database, hence 1 of 1.
        Assert.Equal("World #1 of 1", LeaderboardRules.FormatRank(done.rank, done.of));

        posted = await server.SubmitAsync(first, Runs.Submission(first, fast.race, fast.seed, "Ann"));
        var record = await server.SettledAsync((await posted.Content.ReadFromJsonAsync(LeaderboardJson.Default.RunStatus)).runId);
        Assert.Equal("verified", record.status);
        // Ann's faster run takes first place and the total grows to two, one for each install.
        Assert.Equal((1, 2), (record.rank, record.of));

        var top = await server.Http.GetFromJsonAsync($"/levels/{Runs.LevelHash}/top?n=10", LeaderboardJson.Default.Board);
        Assert.Equal(2, top.total);
        Assert.Equal(new[] { "Ann", "Bob" }, top.entries.Select(e => e.name));
        Assert.Equal(new[] { 1, 2 }, top.entries.Select(e => e.rank));
        var around = await server.Http.GetFromJsonAsync($"/levels/{Runs.LevelHash}/around/{second.installId}", LeaderboardJson.Default.Board);
        // Bob's own row must now say rank 2, although his run was stored when he was first.
        Assert.Contains(around.entries, e => e.installId == second.installId && e.rank == 2);

        // RACE THE RECORD: the record's ghost, as the game reads ghost files, run beside a new race.
        var bytes = await server.Http.GetByteArrayAsync($"/runs/{top.entries[0].runId}/ghost");
        // FromBytes reports unusable bytes by returning null and filling in the problem, which
        // becomes the failure message on the next line.
        var ghost = GhostRun.FromBytes(bytes, out string problem);
        Assert.True(ghost != null, problem);
        Assert.Equal(fast.race.playerSteps, ghost.raceSteps);
        // Replays race A with the downloaded ghost as the rival. The track and seed are those of
        // A's recording, because a replay holds inputs that only reproduce the race under the
        // conditions they were recorded in.
        var raced = RankedRace.Run(Runs.Level(), "01-first-drive", Runs.SeedA, Runs.A.replay, 90 * 50, rival: ghost);
        Assert.True(raced.rivalRan);
        // The rival must end where the ghost's last pose lies. A tolerance of 0.01 is allowed
        // because the positions are floating-point values.
        Assert.True(System.Numerics.Vector3.Distance(ghost.poses[^1].position, raced.rivalPosition) < 0.01f);
    }

    /// <summary>
    /// The altered replay is well formed, so the request is accepted and the refusal can only come
    /// from the verifier driving the race again.
    /// </summary>
    [SkippableFact]
    public async Task AReplayWithOneStepChangedIsRefusedWithTheReason()
    {
        await using var server = await Start();
        var install = await server.NewInstallAsync();
        var tampered = Runs.Tampered().ToBytes();
        // Claims the step count of the untouched race A alongside the altered inputs; the
        // disagreement between the two is what the verifier has to find.
        var posted = await server.SubmitAsync(install, Runs.Submission(install, tampered, Runs.SeedA, Runs.A.playerSteps));
        Assert.Equal(HttpStatusCode.Accepted, posted.StatusCode);
        var done = await server.SettledAsync((await posted.Content.ReadFromJsonAsync(LeaderboardJson.Default.RunStatus)).runId);
        Assert.Equal("refused", done.status);
        Assert.Contains("re-driven race", done.reason);
        // A refused run must not count towards the level's total, nor appear on the board read
        // below.
        Assert.Equal(0, await server.Store.TotalAsync(Runs.LevelHash));
        var top = await server.Http.GetFromJsonAsync($"/levels/{Runs.LevelHash}/top", LeaderboardJson.Default.Board);
        Assert.Empty(top.entries);
    }

    /// <summary>Each bad request: its status, a word of its one-line reason, and a database left as it was.</summary>
    [SkippableFact]
    public async Task BadInputIsRefusedWithAOneLineReasonAndChangesNothing()
    {
        await using var server = await Start();
        var install = await server.NewInstallAsync();
        var other = await server.NewInstallAsync("Other");
        var good = Runs.A.replay.ToBytes();
        // This run has to be accepted before the table is worked through, because the case that
        // sends the same run twice expects a conflict with it.
        var accepted = await server.SubmitAsync(install, Runs.Submission(install, good, Runs.SeedA, Runs.A.playerSteps));
        Assert.Equal(HttpStatusCode.Accepted, accepted.StatusCode);
        // Builds a new submission on each call, so a field spoiled for one case cannot leak into
        // the next.
        RunSubmission Good() => Runs.Submission(install, good, Runs.SeedA, Runs.A.playerSteps);
        // Applies one change to an otherwise good submission, which leaves that change as the one
        // reason to refuse it.
        RunSubmission With(Action<RunSubmission> change) { var s = Good(); change(s); return s; }
        // Exactly one step over the limit. The steps are all default values and compress to very
        // little, so the replay is refused for its length and not for the size of the body.
        var tooLong = new RaceReplay { steps = new DriveActions[ActionRecorder.MaxReplaySteps + 1] }.ToBytes();
        // A level-loop run (version 2) of level 1 with a set-up that would be raced, and each field of it spoiled in turn.
        RunSubmission Loop(Action<RaceSetup> spoil)
        {
            // These values are valid together, so a case fails on the field it spoils. For
            // example, the cars are placed at step 26 of 300 on the grid; setting placedSteps to
            // 301 puts that one step after the start. Level 2 is in range but does not match the
            // level hash, while level 0 is out of range.
            var setup = new RaceSetup { level = 1, body = "bd_4", wheel = "w_2", colour = "c_5", speedLevel = 3, difficulty = "Hard", nitro = 2, gridSteps = 300, placedSteps = 26 };
            spoil(setup);
            return With(s => { s.version = RunSubmission.SessionVersion; s.setup = setup; });
        }

        // The requests are held as functions, so nothing is sent until the loop reaches a case.
        // Most cases spoil one thing just past its rule: the long name has 17 letters against 16,
        // the difficulty differs in case alone, and the cut-short replay loses three bytes before
        // being packed again, so its gzip is still valid. Refused submissions also count towards
        // the install's limit per minute, which matters when adding cases.
        var cases = new (string what, Func<Task<HttpResponseMessage>> send, HttpStatusCode status, string reason)[]
        {
            ("body over 256 KB", () => PostLarge(server), HttpStatusCode.RequestEntityTooLarge, "256 KB"),
            ("replay over 20 minutes", () => server.SubmitAsync(install, With(s => s.replay = Convert.ToBase64String(tooLong))), HttpStatusCode.BadRequest, "longer than"),
            ("unknown level hash", () => server.SubmitAsync(install, With(s => s.levelHash = new string('0', 64))), HttpStatusCode.BadRequest, "unknown level"),
            ("level hash with SQL in it", () => server.SubmitAsync(install, With(s => s.levelHash = "x'; DROP TABLE runs; --")), HttpStatusCode.BadRequest, "unknown level"),
            ("unknown build id", () => server.SubmitAsync(install, With(s => s.buildId = "0123456789abcdef")), HttpStatusCode.BadRequest, "unknown build id"),
            ("malformed gzip", () => server.SubmitAsync(install, With(s => s.replay = Convert.ToBase64String(Encoding.ASCII.GetBytes("not gzip at all")))), HttpStatusCode.BadRequest, "gzip"),
            ("malformed binary", () => server.SubmitAsync(install, With(s => s.replay = Convert.ToBase64String(Runs.Gzip(Encoding.ASCII.GetBytes("SRRPxxxxxxxxxxxx"))))), HttpStatusCode.BadRequest, "replay"),
            ("cut-short binary", () => server.SubmitAsync(install, With(s => s.replay = Convert.ToBase64String(Runs.Gzip(Gunzip(good)[..^3])))), HttpStatusCode.BadRequest, "cut short"),
            ("unknown submission version", () => server.SubmitAsync(install, With(s => s.version = 7)), HttpStatusCode.BadRequest, "unknown submission version"),
            ("a ranked run with a set-up", () => server.SubmitAsync(install, With(s => s.setup = new RaceSetup())), HttpStatusCode.BadRequest, "carries no race set-up"),
            ("a level-loop run without its set-up", () => server.SubmitAsync(install, With(s => s.version = RunSubmission.SessionVersion)), HttpStatusCode.BadRequest, "needs its race set-up"),
            ("set-up of another level's number", () => server.SubmitAsync(install, Loop(u => u.level = 2)), HttpStatusCode.BadRequest, "another level file"),
            ("set-up level out of range", () => server.SubmitAsync(install, Loop(u => u.level = 0)), HttpStatusCode.BadRequest, "level out of range"),
            ("set-up with an unknown body", () => server.SubmitAsync(install, Loop(u => u.body = "bd_4'; DROP TABLE runs; --")), HttpStatusCode.BadRequest, "unknown body"),
            ("set-up with no wheels", () => server.SubmitAsync(install, Loop(u => u.wheel = null)), HttpStatusCode.BadRequest, "unknown wheels"),
            ("set-up with an unknown colour", () => server.SubmitAsync(install, Loop(u => u.colour = "../c_5")), HttpStatusCode.BadRequest, "unknown colour"),
            ("set-up upgrade out of range", () => server.SubmitAsync(install, Loop(u => u.accelerationLevel = 9)), HttpStatusCode.BadRequest, "upgrade level"),
            ("set-up with an unknown difficulty", () => server.SubmitAsync(install, Loop(u => u.difficulty = "hard")), HttpStatusCode.BadRequest, "difficulty"),
            ("set-up with a negative stock", () => server.SubmitAsync(install, Loop(u => u.shield = -1)), HttpStatusCode.BadRequest, "stock"),
            ("set-up with too long on the grid", () => server.SubmitAsync(install, Loop(u => u.gridSteps = SetupRules.MaxGridSteps + 1)), HttpStatusCode.BadRequest, "grid steps"),
            ("set-up placing the cars after the start", () => server.SubmitAsync(install, Loop(u => u.placedSteps = 301)), HttpStatusCode.BadRequest, "after the start"),
            ("not base64", () => server.SubmitAsync(install, With(s => s.replay = "%%%")), HttpStatusCode.BadRequest, "base64"),
            ("name over 16", () => server.SubmitAsync(install, With(s => s.name = "ABCDEFGHIJKLMNOPQ")), HttpStatusCode.BadRequest, "16"),
            ("name with markup", () => server.SubmitAsync(install, With(s => s.name = "bob<script>")), HttpStatusCode.BadRequest, "letters"),
            ("name with a control character", () => server.SubmitAsync(install, With(s => s.name = "bob\u0000")), HttpStatusCode.BadRequest, "letters"),
            ("claim past the replay", () => server.SubmitAsync(install, With(s => s.claimedSteps = Runs.A.replay.steps.Length + 1)), HttpStatusCode.BadRequest, "past"),
            ("claim out of range", () => server.SubmitAsync(install, With(s => s.claimedSteps = -5)), HttpStatusCode.BadRequest, "range"),
            ("not JSON", () => server.Http.PostAsync("/runs", new StringContent("{nope", Encoding.UTF8, "application/json")), HttpStatusCode.BadRequest, "JSON"),
            ("malformed install id", () => server.SubmitAsync(install, With(s => s.installId = "../../etc/passwd")), HttpStatusCode.BadRequest, "install id"),
            ("another install's secret", () => server.SubmitAsync(new NewInstallReply { installId = install.installId, secret = other.secret }, Good()), HttpStatusCode.Forbidden, "secret"),
            ("the same run twice", () => server.SubmitAsync(install, Good()), HttpStatusCode.Conflict, "already submitted"),
            ("a name change by another install", () => Rename(server, install.installId, other.secret, "Thief"), HttpStatusCode.Forbidden, "secret"),
            ("top of an unknown level", () => server.Http.GetAsync($"/levels/{new string('a', 64)}/top"), HttpStatusCode.NotFound, "unknown level"),
            ("top of too many", () => server.Http.GetAsync($"/levels/{Runs.LevelHash}/top?n=100000"), HttpStatusCode.BadRequest, "n must"),
            ("ghost of no run", () => server.Http.GetAsync($"/runs/{new string('b', 32)}/ghost"), HttpStatusCode.NotFound, "no verified run"),
        };
        var before = await server.CountsAsync();
        foreach (var (what, send, status, reason) in cases)
        {
            var response = await send();
            string body = await response.Content.ReadAsStringAsync();
            // The case's name and the response body go into the message, since a bare status
            // mismatch would not say which row of the table failed.
            Assert.True(status == response.StatusCode, $"{what}: {(int)response.StatusCode} {body}");
            Assert.True(body.Contains(reason, StringComparison.OrdinalIgnoreCase), $"{what}: {body}");
            // Reasons are promised to be a single line, so a stack trace or a multi-line error
            // page fails here.
            Assert.DoesNotContain('\n', body);
            Assert.Equal(before, await server.CountsAsync());
        }
        // A name is compared after normalisation: four decomposed é's are four letters.
        var renamed = await Rename(server, install.installId, install.secret, string.Concat(Enumerable.Repeat("Zoe\u0301", 4)));
        Assert.Equal(HttpStatusCode.NoContent, renamed.StatusCode);
    }

    [SkippableFact]
    public async Task TheHundredAndFirstSubmissionInAMinuteIsRefused()
    {
        await using var server = await Start();
        var install = await server.NewInstallAsync();
        // The angle brackets make the name invalid, so these submissions get a 400 and never reach
        // the queue.
        var bad = Runs.Submission(install, Runs.A.replay.ToBytes(), Runs.SeedA, Runs.A.playerSteps, name: "no<good>");
        // One install's hundred (refused on their merits, but counted), then its next one, good as it is.
        for (int i = 0; i < LeaderboardRules.SubmissionsPerMinute - 1; i++)
            Assert.Equal(HttpStatusCode.BadRequest, (await server.SubmitAsync(install, bad)).StatusCode);
        // Counted after the refused submissions, so the later comparison covers the limited
        // request by itself.
        var before = await server.CountsAsync();
        // This run has nothing wrong with it, which leaves the rate limit as the one cause for
        // refusing it.
        var limited = await server.SubmitAsync(install, Runs.Submission(install, Runs.A, Runs.SeedA));
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.Contains("too many submissions", await limited.Content.ReadAsStringAsync());
        Assert.Equal(before, await server.CountsAsync());
        // The limit must not spill over to other requests: the health check from the same client
        // still answers.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/health")).StatusCode);
    }

    /// <summary>
    /// Shows that one bad verification costs its own run and not the queue. The crashing and
    /// hanging runs go in ahead of a good one, and the good one must still come out verified.
    /// </summary>
    [SkippableFact]
    public async Task AVerifierThatCrashesOrHangsFailsItsRunAndGoesOn()
    {
        await using var server = await Start(o =>
        {
            // With a single verifier the three runs share one worker, so the last can only settle
            // if that worker outlives the crash and the hang.
            o.Verifiers = 1;
            // Short enough to keep the test quick. The expected reason further down spells out
            // this value as 1 s, so the two must change together.
            o.VerifyTimeout = TimeSpan.FromSeconds(1);
            o.Verifier = new FaultyVerifier(crashSeed: 1, hangSeed: 2);
        });
        var install = await server.NewInstallAsync();
        var replay = Runs.A.replay.ToBytes();
        var ids = new List<string>();
        // The seed selects the fault, and it also keeps the three submissions from being refused
        // as duplicates, since the replay is the same in all of them.
        foreach (int seed in new[] { 1, 2, Runs.SeedA })
        {
            var r = await server.SubmitAsync(install, Runs.Submission(install, replay, seed, Runs.A.playerSteps));
            ids.Add((await r.Content.ReadFromJsonAsync(LeaderboardJson.Default.RunStatus)).runId);
        }
        var crashed = await server.SettledAsync(ids[0]);
        var hung = await server.SettledAsync(ids[1]);
        var fine = await server.SettledAsync(ids[2]);
        // Compares the beginning of the reason only, so the text that follows it is free to
        // change.
        Assert.Equal(("failed", true), (crashed.status, crashed.reason.StartsWith("verifier crashed")));
        Assert.Equal(("failed", "verifier ran past 1 s"), (hung.status, hung.reason));
        Assert.Equal("verified", fine.status);
    }

    /// <summary>
    /// Migrates twice more on a server that is already running. The test passes if neither call
    /// throws and the health check still reports a working database.
    /// </summary>
    [SkippableFact]
    public async Task TheSchemaIsMigratedOnceAndAgainIsANoOp()
    {
        await using var server = await Start();
        await server.Store.MigrateAsync();
        await server.Store.MigrateAsync();
        var health = await server.Http.GetFromJsonAsync("/health", LeaderboardJson.Default.Health);
        Assert.Equal("ok", health.status);
        Assert.Equal(LeaderboardRules.BuildId, health.build);
        // The expected names are written out here, so a third engine would need its own branch; as
        // it stands, anything but SQLite is expected to answer postgresql.
        Assert.Equal(Engine == Store.Engine.Sqlite ? "sqlite" : "postgresql", health.database);
    }

    /// <summary>A body over the limit, announced: the server answers from its length, before the client sends it all.</summary>
    static Task<HttpResponseMessage> PostLarge(TestServer server)
    {
        // 300,000 characters of x are as many bytes in UTF-8, above the 262,144 bytes of 256 KB.
        var request = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = new StringContent(new string('x', 300_000), Encoding.UTF8, "application/json") };
        // Makes the client send the headers and wait before the body. Without it the client could
        // still be writing when the server turns the request down, and the test might see a broken
        // connection instead of the 413.
        request.Headers.ExpectContinue = true;
        return server.Http.SendAsync(request);
    }

    /// <summary>
    /// Takes the install id and the secret separately, so a test can pair one install's id with
    /// another's secret and expect a 403.
    /// </summary>
    static Task<HttpResponseMessage> Rename(TestServer server, string installId, string secret, string name)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, $"/installs/{installId}/name")
        {
            Content = JsonContent.Create(new NameRequest { name = name }, LeaderboardJson.Default.NameRequest),
        };
        request.Headers.Add(ServerApp.SecretHeader, secret);
        return server.Http.SendAsync(request);
    }

    /// <summary>
    /// Unpacks a replay so that a test can damage the bytes inside and pack them again, which
    /// reaches the replay reader instead of failing at the gzip layer.
    /// </summary>
    static byte[] Gunzip(byte[] packed)
    {
        using var gz = new System.IO.Compression.GZipStream(new MemoryStream(packed), System.IO.Compression.CompressionMode.Decompress);
        using var o = new MemoryStream();
        gz.CopyTo(o);
        return o.ToArray();
    }

    /// <summary>Crashes on one seed, hangs on another, and answers the rest with the recorded race's own verdict.</summary>
    sealed class FaultyVerifier(int crashSeed, int hangSeed) : IRunVerifier
    {
        /// <summary>
        /// Being async, it delivers the crash through the returned task, where the server meets it
        /// on awaiting the verdict.
        /// </summary>
        public async Task<Verdict> VerifyAsync(string levelFile, RunJob job, CancellationToken cancel)
        {
            if (job.Seed == crashSeed) throw new InvalidOperationException("verifier exited with 134: boom");
            // Waits without end unless the token is cancelled, in which case the delay throws and
            // no verdict is returned.
            if (job.Seed == hangSeed) await Task.Delay(Timeout.Infinite, cancel);
            // The real child is tested on its own (ChildVerifierTests); here a time limit of 1 s must not race a cold start.
            return new Verdict(Runs.A.playerSteps, Runs.A.ghost.ToBytes(), null);
        }
    }
}

/// <summary>
/// Needs no outside service, so it keeps the inherited null and is not skipped.
/// </summary>
public sealed class SqliteServerTests : ServerContract
{
    protected override Store.Engine Engine => Store.Engine.Sqlite;
}

public sealed class PostgresServerTests : ServerContract
{
    protected override Store.Engine Engine => Store.Engine.Postgres;
    /// <summary>
    /// Skips these tests with a message naming the missing variable, so a machine without
    /// PostgreSQL shows them as skipped, not passed.
    /// </summary>
    protected override string Unavailable => TestServer.PostgresConnection == null
        ? $"no PostgreSQL: {TestServer.PostgresVariable} is not set (.ci/run sets it up)" : null;
}
