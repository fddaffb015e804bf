using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;

namespace Splinerush.Game.Services.Leaderboard;

/// <summary>What the game and the leaderboard server say to each other: the same records on both ends.</summary>
public sealed class NewInstallRequest { public string name { get; set; } }
public sealed class NewInstallReply { public string installId { get; set; } public string secret { get; set; } }
public sealed class NameRequest { public string name { get; set; } }

/// <summary>A run as its inputs; the secret travels in a header, never in the body.</summary>
public sealed class RunSubmission
{
    public string installId { get; set; }
    public string name { get; set; }
    public string levelHash { get; set; }
    public string buildId { get; set; }
    public int seed { get; set; }
    /// <summary>The replay's compact binary, gzipped, as base64.</summary>
    public string replay { get; set; }
    public int claimedSteps { get; set; }
    /// <summary>The body's format: absent or 1, a ranked race (the standard field); 2, a level-loop race with its <see cref="setup"/>.</summary>
    public int version { get; set; }
    public RaceSetup setup { get; set; }

    public const int RankedVersion = 1, SessionVersion = 2;
}

/// <summary>
/// What a level-loop race was set up with besides its seed: the level's number in the loop, the player's car and its
/// upgrades, the difficulty, the nitro and shield stock at the start, the physics steps from the level's wake to the
/// start, and the driving aids. The computer drivers' cars come from the seed.
/// </summary>
public sealed class RaceSetup
{
    public int level { get; set; }
    public string body { get; set; }
    public string wheel { get; set; }
    public string colour { get; set; }
    public int speedLevel { get; set; }
    public int accelerationLevel { get; set; }
    public int handlingLevel { get; set; }
    /// <summary>"Easy", "Normal" or "Hard".</summary>
    public string difficulty { get; set; }
    public int nitro { get; set; }
    public int shield { get; set; }
    public int gridSteps { get; set; }
    /// <summary>The physics steps from the level's wake to the cars taking the grid (at most <see cref="gridSteps"/>).</summary>
    public int placedSteps { get; set; }
    public bool autoThrottle { get; set; }
    public bool steeringAssist { get; set; }
}

public sealed class RunStatus
{
    public string runId { get; set; }
    /// <summary>"queued", "verifying", "verified", "refused" or "failed".</summary>
    public string status { get; set; }
    public string reason { get; set; }
    public int steps { get; set; }
    public int rank { get; set; }
    public int of { get; set; }
}

public sealed class BoardEntry
{
    public int rank { get; set; }
    public string installId { get; set; }
    public string name { get; set; }
    public int steps { get; set; }
    public string runId { get; set; }
}

public sealed class Board
{
    public string levelHash { get; set; }
    public int total { get; set; }
    public List<BoardEntry> entries { get; set; } = new();
}

public sealed class Problem { public string error { get; set; } }
public sealed class Health { public string status { get; set; } public string build { get; set; } public string database { get; set; } }

[JsonSerializable(typeof(NewInstallRequest))]
[JsonSerializable(typeof(NewInstallReply))]
[JsonSerializable(typeof(NameRequest))]
[JsonSerializable(typeof(RunSubmission))]
[JsonSerializable(typeof(RaceSetup))]
[JsonSerializable(typeof(RunStatus))]
[JsonSerializable(typeof(Board))]
[JsonSerializable(typeof(Problem))]
[JsonSerializable(typeof(Health))]
public sealed partial class LeaderboardJson : JsonSerializerContext { }

/// <summary>The rules both ends check a run by.</summary>
public static class LeaderboardRules
{
    public const int MaxBodyBytes = 256 * 1024;
    public const int MaxNameLength = 16;
    public const int MaxTopN = 100;
    public const int SubmissionsPerMinute = 100;

    /// <summary>This build of the race code: a run re-drives the same only on the build that recorded it.</summary>
    public static string BuildId { get; } = MakeBuildId();

    static string MakeBuildId()
    {
        var ids = typeof(RankedRace).Assembly.ManifestModule.ModuleVersionId.ToString("N")
                  + typeof(Engine.Runtime).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ids)))[..16];
    }

    /// <summary>A level file's content hash: lowercase hex SHA-256 of its bytes.</summary>
    public static string LevelHash(ReadOnlySpan<byte> levelFile) => Convert.ToHexStringLower(SHA256.HashData(levelFile));

    /// <summary>
    /// A player name as stored: NFC-normalised, 1 to 16 characters, letters, digits, space and "-_." only, no space at
    /// either end. Null with the reason otherwise.
    /// </summary>
    public static string CheckName(string name, out string problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(name)) { problem = "name is empty"; return null; }
        if (name.Length > 4 * MaxNameLength) { problem = $"name longer than {MaxNameLength} characters"; return null; }
        string n;
        try { n = name.Normalize(NormalizationForm.FormC); }
        catch (ArgumentException) { problem = "name is not valid text"; return null; }
        int count = 0;
        foreach (var r in n.EnumerateRunes())
        {
            count++;
            bool ok = Rune.IsLetter(r) || Rune.IsDigit(r) || r.Value is ' ' or '-' or '_' or '.';
            if (!ok) { problem = $"name may hold only letters, digits, space and -_. (not U+{r.Value:X4})"; return null; }
        }
        if (count > MaxNameLength) { problem = $"name longer than {MaxNameLength} characters"; return null; }
        if (n.Trim().Length != n.Length) { problem = "name starts or ends with a space"; return null; }
        return n;
    }

    /// <summary>An install id as the server hands them out: 32 lowercase hex digits.</summary>
    public static bool IsInstallId(string id)
    {
        if (id == null || id.Length != 32) return false;
        foreach (char c in id) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    public static bool IsRunId(string id) => IsInstallId(id);

    public static bool IsLevelHash(string hash)
    {
        if (hash == null || hash.Length != 64) return false;
        foreach (char c in hash) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>"World #12 of 340" in the shown language.</summary>
    public static string FormatRank(int rank, int of) => Strings.Format(StringKey.WorldRank, rank, of);
}
