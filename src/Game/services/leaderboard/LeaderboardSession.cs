using Splinerush.Engine;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;

namespace Splinerush.Game.Services.Leaderboard;

/// <summary>
/// The game's use of the world leaderboards, all of it off the main thread: each finished race submitted, the
/// world rank of the last one for the results, and RACE THE RECORD's download of the record's ghost. Does nothing
/// at all unless the player turned "Online leaderboards" on and `leaderboard.url` is set.
/// </summary>
public static class LeaderboardSession
{
    public sealed record WorldPlace(int Rank, int Of);

    static LeaderboardClient client;
    static Uri clientFor;
    static string clientFolder;

    /// <summary>The last race's world place once it is verified; null until then (or when it is not).</summary>
    public static WorldPlace LastPlace { get => Volatile.Read(ref lastPlace); set => Volatile.Write(ref lastPlace, value); }
    static WorldPlace lastPlace;
    /// <summary>The record's ghost fetched by RACE THE RECORD, and the level it is of.</summary>
    static volatile GhostRun recordGhost;
    static volatile string recordLevel;
    /// <summary>The record's holder and time, for the start screen; null until fetched.</summary>
    public static string RecordText { get => Volatile.Read(ref recordText); set => Volatile.Write(ref recordText, value); }
    static string recordText;

    public static bool On => OnlineLeaderboards.Address != null;

    /// <summary>A level's world record (holder and time) and this install's place on it, for the level map.</summary>
    public sealed record Standing(string RecordName, int RecordSteps, int Rank, int Of);

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Standing> standings = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> hashOfFile = new();
    static int standingsVersion;

    /// <summary>Moves on each time a level's standing arrives, so the map shows it.</summary>
    public static int StandingsVersion => Volatile.Read(ref standingsVersion);

    /// <summary>The standing fetched for a level file; null until one came (or when the leaderboards are off).</summary>
    public static Standing StandingOf(string levelFile)
        => On && levelFile != null && hashOfFile.TryGetValue(levelFile, out var hash) && standings.TryGetValue(hash, out var s) ? s : null;

    /// <summary>The level map: asks for each level's record and this install's place, one level after another, off the main thread.</summary>
    public static Task FetchStandings(IReadOnlyList<string> levelFiles)
    {
        var c = Client();
        if (c == null) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            foreach (var file in levelFiles)
            {
                if (file == null) continue;
                if (!hashOfFile.TryGetValue(file, out var hash))
                {
                    hash = HashOf(file);
                    if (hash == null) continue;
                    hashOfFile[file] = hash;
                }
                var top = await c.TopAsync(hash, 1).ConfigureAwait(false);
                if (top == null) return; // the server is away: the map shows what it had
                var record = top.entries.Count > 0 ? top.entries[0] : null;
                var around = await c.AroundMeAsync(hash).ConfigureAwait(false);
                var me = around?.entries.Find(e => e.installId == c.InstallId);
                standings[hash] = new Standing(record?.name, record?.steps ?? 0, me?.rank ?? 0, me != null ? around.total : top.total);
                Interlocked.Increment(ref standingsVersion);
            }
        });
    }

    /// <summary>The map's line for a standing: the record's holder and time, and this install's world place once it has one.</summary>
    public static string StandingText(Standing s)
    {
        if (s == null || s.RecordName == null) return "";
        string record = $"{s.RecordName} {RaceTime.Text(RaceTime.Seconds(s.RecordSteps))}";
        return s.Rank > 0 ? record + "  ·  " + Strings.Format(StringKey.WorldRank, s.Rank, s.Of) : record;
    }

    static LeaderboardClient Client()
    {
        var address = OnlineLeaderboards.Address;
        if (address == null) return null;
        string folder = Application.persistentDataPath;
        if (client == null || clientFor != address || clientFolder != folder) { client = new LeaderboardClient(address, folder); clientFor = address; clientFolder = folder; }
        return client;
    }

    /// <summary>The level file of a shipped level, hashed as the server knows it; null for a level built in code.</summary>
    static string HashOf(string levelFile)
    {
        try { return levelFile != null && File.Exists(levelFile) ? LeaderboardRules.LevelHash(File.ReadAllBytes(levelFile)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Queues the finished race and asks for its world rank; returns at once.</summary>
    /// <param name="setup">the level-loop race's set-up; without it the run is a ranked race (the standard field).</param>
    public static Task SubmitRace(string levelFile, int seed, RaceReplay replay, int raceSteps, string playerName, RaceSetup setup = null)
    {
        LastPlace = null;
        var c = Client();
        if (c == null || replay == null || raceSteps <= 0 || replay.steps.Length < raceSteps) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            string hash = HashOf(levelFile);
            if (hash == null) return;
            var run = new RunSubmission
            {
                name = LeaderboardRules.CheckName(playerName, out _) ?? "Player", levelHash = hash, buildId = LeaderboardRules.BuildId,
                seed = seed, replay = Convert.ToBase64String(replay.ToBytes()), claimedSteps = raceSteps,
                version = setup != null ? RunSubmission.SessionVersion : RunSubmission.RankedVersion, setup = setup,
            };
            c.LastStatus = null;
            await c.Submit(run).ConfigureAwait(false);
            if (await c.RankTextOfLastAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false) != null && c.LastStatus is { } done)
                LastPlace = new WorldPlace(done.rank, done.of);
        });
    }

    /// <summary>RACE THE RECORD: fetches the level's world record ghost; the level's next race runs against it.</summary>
    public static Task RaceTheRecord(string levelFile, string levelId)
    {
        var c = Client();
        if (c == null) return Task.CompletedTask;
        return Task.Run(async () =>
        {
            string hash = HashOf(levelFile);
            if (hash == null) return;
            var (ghost, record) = await c.RecordGhostAsync(hash).ConfigureAwait(false);
            if (record != null) RecordText = $"{record.name} {RaceTime.Text(RaceTime.Seconds(record.steps))}";
            if (ghost == null) return;
            recordGhost = ghost;
            recordLevel = levelId;
        });
    }

    /// <summary>The record's ghost for this level and road, once; null when none was fetched for it.</summary>
    public static GhostRun TakeRecordGhost(string levelId, ulong roadHash)
    {
        var g = recordGhost;
        if (g == null || recordLevel != levelId) return null;
        recordGhost = null;
        if (g.roadHash != roadHash || g.stepRate != GhostRun.StepRateNow) { Log.Warning("Leaderboard: the record's ghost is of another road; not shown."); return null; }
        return g;
    }

    /// <summary>Sends what waits in the queue (at start, after the player turned the switch on).</summary>
    public static void Resume()
    {
        var c = Client();
        if (c != null) _ = Task.Run(() => c.PumpAsync());
    }

    /// <summary>Tests: forget the client and what it fetched.</summary>
    public static void Reset()
    {
        client = null; clientFor = null; LastPlace = null; recordGhost = null; recordLevel = null; RecordText = null;
        standings.Clear();
        hashOfFile.Clear();
    }
}
