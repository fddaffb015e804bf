/*
 * Hosts the leaderboard server inside this process, loads it for a fixed time and reports
 * throughput, read latency and verification CPU. Run reads the options and blocks on RunAsync,
 * which records races before the server starts, so making the replays is no part of the measured
 * time. Submitters and one reader then work side by side until a shared token expires. Results are
 * gathered only after those tasks have ended: status counts from the store, CPU as the growth of
 * two static counters, and latencies from a list that the reads fill under a lock.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Session;
using Splinerush.Server;

namespace Splinerush.Bench;

/// <summary>
/// `bench -- server-load [--seconds S] [--submitters N] [--reads R] [--verifiers V] [--database CONN]`: a local server
/// (SQLite in a temporary folder, or PostgreSQL) under N clients submitting real recorded runs while top-10 reads come
/// at R a second; prints verified runs a second per verifier, the reads' p50/p99, and verification CPU per race second.
/// </summary>
public static class ServerLoadBench
{
    public static int Run(string[] args, TextWriter output)
    {
        // Half the processors verify by default, which leaves the rest to the server and the
        // clients; Math.Max keeps one verifier on a single-core machine.
        int seconds = 20, submitters = 4, readsPerSecond = 200, verifiers = Math.Max(1, Environment.ProcessorCount / 2);
        string database = null;
        bool loop = false, looks = false;
        for (int i = 0; i < args.Length; i++)
        {
            // The two flags take no value, so they are handled before the check below, which
            // demands a following argument for anything else.
            if (args[i] == "--loop") { loop = true; continue; }
            if (args[i] == "--looks") { looks = true; continue; }
            if (i + 1 >= args.Length) { output.WriteLine($"{args[i]} needs a value"); return 2; }
            // The increment moves i on to the value while the switch still tests the name, which
            // is why the default case reads the name back from args[i - 1].
            switch (args[i++])
            {
                case "--seconds": seconds = int.Parse(args[i]); break;
                case "--submitters": submitters = int.Parse(args[i]); break;
                case "--reads": readsPerSecond = int.Parse(args[i]); break;
                case "--verifiers": verifiers = int.Parse(args[i]); break;
                case "--database": database = args[i]; break;
                default: output.WriteLine($"unknown option {args[i - 1]}"); return 2;
            }
        }
        return RunAsync(seconds, submitters, readsPerSecond, verifiers, database, loop, looks, output).GetAwaiter().GetResult();
    }

    /// <summary>
    /// One race ready to be posted. The setup is null for a ranked race and filled for a level-loop
    /// race, and the submitters choose the submission version by that.
    /// </summary>
    sealed record Recorded(string levelHash, int seed, byte[] replay, int steps, RaceSetup setup = null);

    static async Task<int> RunAsync(int seconds, int submitters, int readsPerSecond, int verifiers, string database, bool loop, bool looks, TextWriter output)
    {
        // Real runs: the autopilot on the first three shipped levels, a few seeds each — ranked races, or with --loop
        // level-loop races (a garage car with upgrades, HARD) that the verifiers drive again in the game's own session.
        var runs = new List<Recorded>();
        var files = LevelCatalogue.FileNames().Take(3).ToArray();
        for (int level = 1; level <= files.Length; level++)
        {
            string file = files[level - 1];
            string path = Path.Combine(LevelCatalogue.DefaultFolder, file);
            // The hash is taken over the raw bytes of the level file, so any edit to the file,
            // even to its whitespace, gives another hash.
            string hash = LeaderboardRules.LevelHash(File.ReadAllBytes(path));
            for (int seed = 1; seed <= 3; seed++)
            {
                if (loop)
                {
                    // The same object is kept in the Recorded entry and sent with the submission,
                    // so the server is told exactly the settings this race was driven with.
                    var setup = new RaceSetup
                    {
                        level = level, body = "bd_4", wheel = "w_2", colour = "c_5", speedLevel = 3, accelerationLevel = 2,
                        difficulty = "Hard", nitro = 2, gridSteps = 120, placedSteps = 26,
                    };
                    var s = SessionRace.Run(setup, seed, null, 90 * 50);
                    // Races without player steps are dropped, because a claim must be at least 1
                    // step to be posted.
                    if (s.playerSteps > 0) runs.Add(new Recorded(hash, seed, s.replay.ToBytes(), s.playerSteps, setup));
                    continue;
                }
                var r = RankedRace.Run(JsonLevelAsset.Load(path), Path.GetFileNameWithoutExtension(file), seed, null, 90 * 50);
                if (r.playerSteps > 0) runs.Add(new Recorded(hash, seed, r.replay.ToBytes(), r.playerSteps));
            }
        }
        // Mean length of a recorded race, later multiplied by the number of settled runs to
        // estimate the race time verified. At least one run must have been kept, since Average
        // throws on an empty list.
        double raceSecondsEach = runs.Average(r => r.steps) * Engine.Time.DefaultFixedDeltaTime;
        output.WriteLine($"server-load: {runs.Count} recorded runs, {raceSecondsEach:F1} s of race each; {submitters} submitters, {readsPerSecond} top-10 reads/s, {verifiers} verifiers, {seconds} s, {(database == null ? "sqlite" : "postgresql")}, {(loop ? "level-loop races" : "ranked races")}, re-drives {(looks ? "with" : "without")} render meshes");

        string folder = Path.Combine(Path.GetTempPath(), "server-load-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions
        {
            DataDir = folder, Urls = "http://127.0.0.1:0", Verifiers = verifiers, Database = database,
            SubmissionsPerMinute = 1_000_000, // every client here shares one address
            VerifyWithLooks = looks,
        };
        await using var app = ServerApp.Build(options);
        await app.StartAsync();
        // Port 0 in the options lets the system pick a free port, so the real address can be read
        // only after StartAsync.
        var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
        var store = app.Services.GetRequiredService<Store>();
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

        // The counters are static and keep their totals, so their values before the load are
        // subtracted at the end.
        var cpuBefore = (ChildProcessVerifier.CpuMs, ChildProcessVerifier.DriveCpuMs);
        // The countdown starts here, so the registration of the installs below uses up part of the
        // load time.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        int submitted = 0;
        var submitterTasks = Enumerable.Range(0, submitters).Select(k => Task.Run(async () =>
        {
            // Each submitter registers its own install first; the id and secret in the reply go
            // into the headers of every run it posts.
            var install = await (await http.PostAsJsonAsync("/installs", new NewInstallRequest { name = $"Load{k}" }, LeaderboardJson.Default.NewInstallRequest))
                .Content.ReadFromJsonAsync(LeaderboardJson.Default.NewInstallReply);
            int n = 0;
            while (!stop.IsCancellationRequested)
            {
                // Each post a new run (another claim is another content hash): claims off by one are refused after the re-drive.
                var run = runs[(k + n) % runs.Count];
                // Integer division lowers the claim by one step after each full pass over the
                // runs. With 9 runs, posts 0 to 8 claim the true count, posts 9 to 17 one step
                // less, and so on. The submitter's number k only shifts which run it begins with.
                var body = new RunSubmission
                {
                    installId = install.installId, name = $"Load{k}", levelHash = run.levelHash, buildId = LeaderboardRules.BuildId,
                    seed = run.seed, replay = Convert.ToBase64String(run.replay), claimedSteps = run.steps - (n / runs.Count),
                    version = run.setup != null ? RunSubmission.SessionVersion : RunSubmission.RankedVersion, setup = run.setup,
                };
                n++;
                // A short run can be lowered to nothing after many passes; this submitter then
                // ends before the time is up.
                if (body.claimedSteps < 1) break;
                var request = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = JsonContent.Create(body, LeaderboardJson.Default.RunSubmission) };
                request.Headers.Add(ServerApp.InstallHeader, install.installId);
                request.Headers.Add(ServerApp.SecretHeader, install.secret);
                // Only status 202 counts as submitted; other replies are passed over and the loop
                // goes on. Cancellation during the post ends the submitter.
                try { using var reply = await http.SendAsync(request, stop.Token); if ((int)reply.StatusCode == 202) Interlocked.Increment(ref submitted); }
                catch (OperationCanceledException) { break; }
                // Submitters pace themselves at the verifiers' speed: a queue that only grows measures nothing.
                while (!stop.IsCancellationRequested && await QueuedAsync(store) > verifiers * 2)
                    try { await Task.Delay(20, stop.Token); } catch (OperationCanceledException) { /* stopping */ }
            }
        })).ToArray();

        // Filled by many read tasks at once, hence the lock around Add. It is sorted and read
        // without one only after the reader has awaited them all.
        var latencies = new List<double>();
        string topPath = $"/levels/{runs[0].levelHash}/top?n=10";
        var readers = Task.Run(async () =>
        {
            var clock = Stopwatch.StartNew();
            long issued = 0;
            var pending = new List<Task>();
            while (!stop.IsCancellationRequested)
            {
                // Reads follow the clock and not the replies, so a slow server still gets the full
                // rate. At 200 a second, 0.5 s in, 100 are due; if 90 have been issued, ten start
                // at once.
                long due = (long)(clock.Elapsed.TotalSeconds * readsPerSecond);
                for (; issued < due; issued++)
                    pending.Add(Task.Run(async () =>
                    {
                        var t = Stopwatch.StartNew();
                        // No stop token is passed, so reads under way at the deadline still finish
                        // and are measured. EnsureSuccessStatusCode turns an error status into
                        // HttpRequestException, which leaves that read out of the latencies.
                        try { using var r = await http.GetAsync(topPath); r.EnsureSuccessStatusCode(); }
                        catch (HttpRequestException) { return; }
                        lock (latencies) latencies.Add(t.Elapsed.TotalMilliseconds);
                    }));
                try { await Task.Delay(2, stop.Token); } catch (OperationCanceledException) { /* stopping */ }
            }
            await Task.WhenAll(pending);
        });
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(submitterTasks.Append(readers));
        // Includes the wait for the last reads, so it can be longer than the requested seconds.
        double elapsed = wall.Elapsed.TotalSeconds;
        // Runs still queued or being verified at this moment are in none of the three counts, so
        // settled can be lower than submitted.
        long verified = await CountAsync(store, "verified"), refused = await CountAsync(store, "refused"), failed = await CountAsync(store, "failed");
        long settled = verified + refused + failed;
        double cpuMs = ChildProcessVerifier.CpuMs - cpuBefore.CpuMs, driveMs = ChildProcessVerifier.DriveCpuMs - cpuBefore.DriveCpuMs;
        latencies.Sort();
        // Needs the sorted list. With 200 samples P(0.50) takes index 100; Math.Min guards the
        // upper end, and an empty list gives NaN instead of an index error.
        double P(double q) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        output.WriteLine($"  submitted {submitted}, settled {settled} (verified {verified}, refused {refused}, failed {failed}) in {elapsed:F1} s");
        output.WriteLine($"  runs settled per second per verifier: {settled / elapsed / verifiers:F2} ({settled / elapsed:F2}/s on {verifiers})");
        output.WriteLine($"  top-10 reads: {latencies.Count} ({latencies.Count / elapsed:F0}/s)  p50 {P(0.50):F1} ms  p99 {P(0.99):F1} ms");
        // Skipped when nothing settled, as the divisor would be 0. For example, 12000 ms of CPU
        // for 40 runs of 30 s is 12 / 1200 = 0.0100; the closing 1/N is the inverse of the
        // re-drive figure.
        if (settled > 0)
            output.WriteLine($"  verification CPU per race second: {cpuMs / 1000 / (settled * raceSecondsEach):F4} (whole child), {driveMs / 1000 / (settled * raceSecondsEach):F4} (level build + re-drive)  = 1/{settled * raceSecondsEach / (driveMs / 1000):F0}");
        // The server is stopped before its data folder is deleted, so that it no longer works in
        // it.
        await app.StopAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
        return 0;
    }

    /// <summary>
    /// Unfinished work, used to hold submitters back: with 4 verifiers they wait while it is above
    /// 8. The two counts are separate queries, so the sum is approximate while runs change status.
    /// </summary>
    static async Task<long> QueuedAsync(Store store) => await CountAsync(store, "queued") + await CountAsync(store, "verifying");

    static Task<long> CountAsync(Store store, string status) => store.CountByStatusAsync(status);
}
