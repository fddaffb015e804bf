/*
 * Supplies the server tests with recorded races and the submissions built from them. Races are
 * driven on first use and then kept in static lazies, because driving one is slow compared with
 * reading it. The tampered replay is derived from race A by changing a step and driving it again.
 */
using System.IO.Compression;
using Splinerush.Game.Controls;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Services.Leaderboard;

namespace Splinerush.Server.Tests;

/// <summary>Races finished by the scripted player (the autopilot) on a short shipped level, recorded once per test run.</summary>
static class Runs
{
    public const string LevelFile = "01-first-drive.json";
    public const int SeedA = 101, SeedB = 202;

    public static string LevelPath => Path.Combine(LevelCatalogue.DefaultFolder, LevelFile);
    public static string LevelHash { get; } = LeaderboardRules.LevelHash(File.ReadAllBytes(LevelPath));
    public static LevelBuild Level() => JsonLevelAsset.Load(LevelPath);

    static readonly Lazy<RankedRace.Result> a = new(() => Record(SeedA));
    static readonly Lazy<RankedRace.Result> b = new(() => Record(SeedB));
    /// <summary>
    /// Lets one thread at a time record or search, so two races never run at once through these
    /// members. Tampered() holds it while FindTampered reads A; that works because a lock can be
    /// re-entered by the same thread.
    /// </summary>
    static readonly object gate = new();

    public static RankedRace.Result A { get { lock (gate) return a.Value; } }
    public static RankedRace.Result B { get { lock (gate) return b.Value; } }

    static RankedRace.Result Record(int seed)
    {
        // With no replay given, the autopilot drives, for at most 90 * 50 = 4500 steps.
        var r = RankedRace.Run(Level(), "01-first-drive", seed, null, 90 * 50);
        if (r.playerSteps <= 0 || r.replay == null) throw new InvalidOperationException("the scripted player did not finish");
        return r;
    }

    static readonly Lazy<RaceReplay> tampered = new(FindTampered);

    /// <summary>The first run's replay with one step changed — a drag the finger never made — where that changes the finish.</summary>
    public static RaceReplay Tampered() { lock (gate) return tampered.Value; }

    static RaceReplay FindTampered()
    {
        var original = A.replay.steps;
        for (int k = 1; k < 8; k++)
        {
            // Clone is shallow, so it protects A's recorded steps only as long as DriveActions is
            // a value type.
            var steps = (DriveActions[])original.Clone();
            // Each try starts an eighth further on: with 4000 steps, k = 1 searches from 500 and k
            // = 2 from 1000. Only a step with the pointer held is changed.
            int i = Array.FindIndex(steps, original.Length * k / 8, s => s.PointerHeld);
            if (i < 0) continue;
            steps[i].PointerX += 400f;
            var replay = new RaceReplay { steps = steps };
            // A change that leaves the finish step the same is no use to the tests, so the search
            // moves on.
            if (RankedRace.Run(Level(), "01-first-drive", SeedA, replay, steps.Length).playerSteps != A.playerSteps) return replay;
        }
        throw new InvalidOperationException("no single changed step moved the finish");
    }

    public static RunSubmission Submission(NewInstallReply install, RankedRace.Result race, int seed, string name = "Tester")
        => Submission(install, race.replay.ToBytes(), seed, race.playerSteps, name);

    /// <summary>
    /// The claim is passed apart from the replay, so a test can send a pair that does not match.
    /// </summary>
    public static RunSubmission Submission(NewInstallReply install, byte[] replay, int seed, int claimed, string name = "Tester") => new()
    {
        installId = install.installId, name = name, levelHash = LevelHash, buildId = LeaderboardRules.BuildId,
        seed = seed, replay = Convert.ToBase64String(replay), claimedSteps = claimed,
    };

    public static byte[] Gzip(byte[] raw)
    {
        using var o = new MemoryStream();
        // The gzip stream must be closed before ToArray, since closing writes the last data and
        // the trailer; leaveOpen keeps the memory stream usable.
        using (var gz = new GZipStream(o, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(raw);
        return o.ToArray();
    }
}
