using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;

namespace Splinerush.Game.Services.Leaderboard;

/// <summary>
/// The player's "Online leaderboards" switch: off unless they turn it on, and nothing goes out without a
/// `leaderboard.url` either (the same opt-in rule as usage data).
/// </summary>
public static class OnlineLeaderboards
{
    public const string PrefsKey = "online_leaderboards";
    public const string UrlSetting = "leaderboard.url";

    public static bool Switch => PlayerPrefs.GetInt(PrefsKey, 0) == 1;
    public static void Set(bool on) => PlayerPrefs.SetInt(PrefsKey, on ? 1 : 0);

    /// <summary>The server's address when the player opted in and one is configured; null otherwise.</summary>
    public static Uri Address
    {
        get
        {
            if (!Switch) return null;
            string url = Settings.Get(UrlSetting, "");
            return !string.IsNullOrWhiteSpace(url) && HttpFetch.IsHttpAddress(url.TrimEnd('/') + "/", out var uri) ? uri : null;
        }
    }
}

/// <summary>
/// Talks to the leaderboard server off the main thread: finished races wait in a queue in the data folder and go
/// out with back-off while the server is away; replies are size-capped, time-limited and checked field by field,
/// so a server that is down, slow or hostile costs no frame, no save and no crash.
/// </summary>
public sealed class LeaderboardClient
{
    public const string Folder = "leaderboard";
    public const int MaxJsonBytes = 64 * 1024;
    public const int MaxGhostBytes = 4 * 1024 * 1024;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MaxBackOff = TimeSpan.FromMinutes(5);

    readonly string folder;
    readonly HttpClient http;
    readonly SemaphoreSlim pumping = new(1, 1);
    TimeSpan backOff = TimeSpan.Zero;
    DateTime nextTry = DateTime.MinValue;

    /// <summary>The last run sent from here and what the server made of it ("World #12 of 340" once verified).</summary>
    public volatile RunStatus LastStatus;

    public LeaderboardClient(Uri server, string dataFolder)
    {
        folder = Path.Combine(dataFolder, Folder);
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false, ConnectTimeout = RequestTimeout })
        { Timeout = Timeout.InfiniteTimeSpan, BaseAddress = server };
    }

    string QueueFolder => Path.Combine(folder, "queue");
    string InstallFile => Path.Combine(folder, "install.json");

    // ---- the queue ----

    /// <summary>Queues a finished race and starts sending; returns at once (the file is written off the main thread).</summary>
    public Task Submit(RunSubmission run)
    {
        return Task.Run(async () =>
        {
            try
            {
                Directory.CreateDirectory(QueueFolder);
                // Named by time, so the oldest goes first; the name is ours, nothing of the run is in it.
                string name = $"{DateTime.UtcNow.Ticks:D19}-{Guid.NewGuid():N}.json";
                AtomicFile.WriteAllText(Path.Combine(QueueFolder, name), JsonSerializer.Serialize(run, LeaderboardJson.Default.RunSubmission));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Leaderboard: run not queued: {e.Message}"); return; }
            await PumpAsync().ConfigureAwait(false);
        });
    }

    public int Queued => Directory.Exists(QueueFolder) ? Directory.GetFiles(QueueFolder, "*.json").Length : 0;

    /// <summary>Sends what waits in the queue, oldest first, unless the back-off says wait. Never throws.</summary>
    public async Task PumpAsync(bool ignoreBackOff = false)
    {
        if (!await pumping.WaitAsync(0).ConfigureAwait(false)) return;
        try
        {
            if (!ignoreBackOff && DateTime.UtcNow < nextTry) return;
            if (!Directory.Exists(QueueFolder)) return;
            foreach (var file in Directory.GetFiles(QueueFolder, "*.json").Order(StringComparer.Ordinal))
            {
                var outcome = await SendQueuedAsync(file).ConfigureAwait(false);
                if (outcome == Outcome.TryLater)
                {
                    backOff = backOff == TimeSpan.Zero ? TimeSpan.FromSeconds(1) : TimeSpan.FromTicks(Math.Min(backOff.Ticks * 2, MaxBackOff.Ticks));
                    nextTry = DateTime.UtcNow + backOff;
                    return;
                }
                backOff = TimeSpan.Zero;
                TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Leaderboard: queue unreadable: {e.Message}"); }
        finally { pumping.Release(); }
    }

    /// <summary>The wait before the next try after a failure; zero while the server answers.</summary>
    public TimeSpan BackOff => backOff;

    enum Outcome { Done, TryLater }

    async Task<Outcome> SendQueuedAsync(string file)
    {
        RunSubmission run;
        try { run = JsonSerializer.Deserialize(File.ReadAllText(file), LeaderboardJson.Default.RunSubmission); }
        catch (Exception e) when (e is JsonException or IOException) { Log.Warning($"Leaderboard: dropped a damaged queue entry: {e.Message}"); return Outcome.Done; }
        if (run == null) return Outcome.Done;
        var install = await EnsureInstallAsync(run.name).ConfigureAwait(false);
        if (install == null) return Outcome.TryLater;
        run.installId = install.installId;
        var (status, reply, error) = await SendAsync(HttpMethod.Post, "runs", JsonSerializer.Serialize(run, LeaderboardJson.Default.RunSubmission),
            LeaderboardJson.Default.RunStatus, install).ConfigureAwait(false);
        if (status == HttpStatusCode.Accepted && reply != null && LeaderboardRules.IsRunId(reply.runId))
        {
            LastStatus = reply;
            return Outcome.Done;
        }
        if (status is HttpStatusCode.TooManyRequests or 0 || (int)status >= 500) { Log.Info($"Leaderboard: will retry ({error})"); return Outcome.TryLater; }
        if (status == HttpStatusCode.Forbidden)
        {
            // The server no longer knows this install (a new database): ask for a new one and send again.
            this.install = null; // the cached install, not the local copy of it
            TryDelete(InstallFile);
            return Outcome.TryLater;
        }
        // Refused for good (4xx): telling again would not help.
        Log.Warning($"Leaderboard: run refused: {error}");
        return Outcome.Done;
    }

    static void TryDelete(string file) { try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* best effort: a leftover file is harmless */ } }

    // ---- the install ----

    NewInstallReply install;

    /// <summary>This install's id and secret on this server, asked for once; null while the server is away.</summary>
    async Task<NewInstallReply> EnsureInstallAsync(string name)
    {
        if (install != null) return install;
        if ((install = KeptInstall()) != null) return install;
        string body = JsonSerializer.Serialize(new NewInstallRequest { name = LeaderboardRules.CheckName(name, out _) ?? "Player" }, LeaderboardJson.Default.NewInstallRequest);
        var (status, reply, error) = await SendAsync(HttpMethod.Post, "installs", body, LeaderboardJson.Default.NewInstallReply, null).ConfigureAwait(false);
        if (status != HttpStatusCode.Created || reply == null || !LeaderboardRules.IsInstallId(reply.installId) || string.IsNullOrEmpty(reply.secret) || reply.secret.Length > 128)
        {
            Log.Info($"Leaderboard: no install yet ({error ?? "bad reply"})");
            return null;
        }
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(InstallFile, JsonSerializer.Serialize(reply, LeaderboardJson.Default.NewInstallReply));
            // The secret is the player's own: readable by them alone where the system allows it.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(InstallFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Leaderboard: install not kept: {e.Message}"); }
        return install = reply;
    }

    public string InstallId => install?.installId;

    /// <summary>The install kept in the data folder from an earlier contact; null when there is none (nothing is sent).</summary>
    NewInstallReply KeptInstall()
    {
        try
        {
            if (!File.Exists(InstallFile)) return null;
            var r = JsonSerializer.Deserialize(File.ReadAllText(InstallFile), LeaderboardJson.Default.NewInstallReply);
            if (r != null && LeaderboardRules.IsInstallId(r.installId) && !string.IsNullOrEmpty(r.secret)) return r;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { Log.Warning($"Leaderboard: install record unreadable: {e.Message}"); }
        return null;
    }

    // ---- reading ----

    /// <summary>What the server says of a run now; null when it cannot be asked or answers nonsense.</summary>
    public async Task<RunStatus> StatusAsync(string runId)
    {
        if (!LeaderboardRules.IsRunId(runId)) return null;
        var (status, reply, _) = await SendAsync(HttpMethod.Get, $"runs/{runId}", null, LeaderboardJson.Default.RunStatus, null).ConfigureAwait(false);
        if (status != HttpStatusCode.OK || reply == null || reply.runId != runId) return null;
        if (reply.status == "verified" && (reply.rank < 1 || reply.of < reply.rank || reply.steps < 1)) return null;
        return reply;
    }

    /// <summary>Asks until the last run sent is settled (or <paramref name="wait"/> passes); "World #12 of 340" once verified.</summary>
    public async Task<string> RankTextOfLastAsync(TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (LastStatus != null && DateTime.UtcNow < until)
        {
            var s = await StatusAsync(LastStatus.runId).ConfigureAwait(false);
            if (s != null) LastStatus = s;
            if (s != null && s.status == "verified") return LeaderboardRules.FormatRank(s.rank, s.of);
            if (s != null && s.status is "refused" or "failed") return null;
            await Task.Delay(250).ConfigureAwait(false);
        }
        return null;
    }

    /// <summary>The level's top entries, checked; null when the board cannot be had.</summary>
    public async Task<Board> TopAsync(string levelHash, int n)
    {
        if (!LeaderboardRules.IsLevelHash(levelHash)) return null;
        var (status, board, _) = await SendAsync(HttpMethod.Get, $"levels/{levelHash}/top?n={Math.Clamp(n, 1, LeaderboardRules.MaxTopN)}", null,
            LeaderboardJson.Default.Board, null).ConfigureAwait(false);
        return status == HttpStatusCode.OK ? Checked(board, levelHash) : null;
    }

    /// <summary>This install's place on the level with its neighbours; null when unknown.</summary>
    public async Task<Board> AroundMeAsync(string levelHash)
    {
        install ??= KeptInstall();
        if (!LeaderboardRules.IsLevelHash(levelHash) || install == null) return null;
        var (status, board, _) = await SendAsync(HttpMethod.Get, $"levels/{levelHash}/around/{install.installId}", null,
            LeaderboardJson.Default.Board, null).ConfigureAwait(false);
        return status == HttpStatusCode.OK ? Checked(board, levelHash) : null;
    }

    static Board Checked(Board board, string levelHash)
    {
        if (board?.entries == null || board.levelHash != levelHash || board.total < 0 || board.entries.Count > LeaderboardRules.MaxTopN) return null;
        foreach (var e in board.entries)
        {
            if (e == null || e.rank < 1 || e.rank > board.total || e.steps < 1 || !LeaderboardRules.IsRunId(e.runId)) return null;
            e.name = LeaderboardRules.CheckName(e.name, out _) ?? "?";
        }
        return board;
    }

    /// <summary>The world record's ghost on the level: fetched, size-capped and read as any ghost file; null otherwise.</summary>
    public async Task<(GhostRun ghost, BoardEntry record)> RecordGhostAsync(string levelHash)
    {
        var top = await TopAsync(levelHash, 1).ConfigureAwait(false);
        if (top == null || top.entries.Count == 0) return (null, null);
        var record = top.entries[0];
        var (ok, bytes, error) = await GetBytesAsync($"runs/{record.runId}/ghost", MaxGhostBytes).ConfigureAwait(false);
        if (!ok) { Log.Info($"Leaderboard: no record ghost ({error})"); return (null, record); }
        var ghost = GhostRun.FromBytes(bytes, out string problem);
        if (ghost == null) Log.Warning($"Leaderboard: record ghost ignored: {problem}");
        return (ghost, record);
    }

    // ---- the wire ----

    async Task<(HttpStatusCode status, T reply, string error)> SendAsync<T>(HttpMethod method, string path, string json, JsonTypeInfo<T> type,
        NewInstallReply auth) where T : class
    {
        using var cancel = new CancellationTokenSource(RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (json != null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
            if (auth != null)
            {
                request.Headers.Add("X-Install-Id", auth.installId);
                request.Headers.Add("X-Install-Secret", auth.secret);
            }
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            var (ok, bytes, error) = await ReadCapped(response, MaxJsonBytes, cancel.Token).ConfigureAwait(false);
            if (!ok) return (response.StatusCode, null, error);
            if (!response.IsSuccessStatusCode)
            {
                string reason = TryRead(bytes, LeaderboardJson.Default.Problem)?.error ?? "";
                return (response.StatusCode, null, $"status {(int)response.StatusCode} {OneLine(reason)}");
            }
            var value = TryRead(bytes, type);
            return (response.StatusCode, value, value == null ? "reply is not what was asked for" : null);
        }
        catch (OperationCanceledException) { return (0, null, $"no answer within {RequestTimeout.TotalSeconds:0} s"); }
        catch (HttpRequestException e) { return (0, null, e.Message); }
        catch (IOException e) { return (0, null, e.Message); }
    }

    async Task<(bool ok, byte[] bytes, string error)> GetBytesAsync(string path, int maxBytes)
    {
        using var cancel = new CancellationTokenSource(RequestTimeout);
        try
        {
            using var response = await http.GetAsync(path, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (false, null, $"status {(int)response.StatusCode}");
            return await ReadCapped(response, maxBytes, cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { return (false, null, $"no answer within {RequestTimeout.TotalSeconds:0} s"); }
        catch (HttpRequestException e) { return (false, null, e.Message); }
        catch (IOException e) { return (false, null, e.Message); }
    }

    static async Task<(bool ok, byte[] bytes, string error)> ReadCapped(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > maxBytes) return (false, null, "reply too large");
        using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var into = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            into.Write(buffer, 0, n);
            if (into.Length > maxBytes) return (false, null, "reply too large");
        }
        return (true, into.ToArray(), null);
    }

    static T TryRead<T>(byte[] bytes, JsonTypeInfo<T> type) where T : class
    {
        try { return bytes == null || bytes.Length == 0 ? null : JsonSerializer.Deserialize(bytes, type); }
        catch (JsonException) { return null; }
    }

    static string OneLine(string s)
    {
        s = (s ?? "").Split('\n', 2)[0];
        var chars = s.Where(c => !char.IsControl(c)).Take(200).ToArray();
        return new string(chars);
    }
}
