using System.Buffers.Binary;
using Splinerush.Engine;
using Splinerush.Game.Race;

namespace Splinerush.Game.Levels;

/// <summary>
/// The proof that a level can be finished in its author time: the validating run's inputs (the race seed and the
/// player's actions from the gate on) and the time it claims. Nobody takes the time on trust: <see cref="Confirm"/>
/// drives the run again headless and checks it reaches the finish within the claim.
/// </summary>
public sealed class LevelValidation
{
    public int seed;
    public RaceReplay replay;
    /// <summary>The author time claimed, whole milliseconds.</summary>
    public int authorMs;
    /// <summary>The course the run was driven on (<see cref="LevelBuild.CourseHash"/>): a changed road drops the validation.</summary>
    public ulong courseHash;

    /// <summary>The run as it ends up in a file or a code: "SRVL", version, course hash, seed, author time, the compact replay.</summary>
    public byte[] ToBytes()
    {
        byte[] run = replay.ToBytes();
        var bytes = new byte[HeadBytes + run.Length];
        var b = bytes.AsSpan();
        Magic.CopyTo(b);
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], Version);
        BinaryPrimitives.WriteUInt64LittleEndian(b[6..], courseHash);
        BinaryPrimitives.WriteInt32LittleEndian(b[14..], seed);
        BinaryPrimitives.WriteInt32LittleEndian(b[18..], authorMs);
        run.CopyTo(b[HeadBytes..]);
        return bytes;
    }

    /// <summary>Reads <see cref="ToBytes"/>; null with a one-line reason when it is damaged or not a validation.</summary>
    public static LevelValidation FromBytes(ReadOnlySpan<byte> bytes, out string problem)
    {
        if (bytes.Length < HeadBytes || !bytes[..4].SequenceEqual(Magic)) { problem = "the validation is damaged"; return null; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version) { problem = $"the validation is of format {version}, this game reads {Version}"; return null; }
        var v = new LevelValidation
        {
            courseHash = BinaryPrimitives.ReadUInt64LittleEndian(bytes[6..]),
            seed = BinaryPrimitives.ReadInt32LittleEndian(bytes[14..]),
            authorMs = BinaryPrimitives.ReadInt32LittleEndian(bytes[18..]),
        };
        if (v.authorMs <= 0 || v.authorMs > MaxAuthorMs) { problem = "the validation claims no usable author time"; return null; }
        v.replay = RaceReplay.FromBytes(bytes[HeadBytes..].ToArray(), ActionRecorder.MaxReplaySteps, out string replayProblem);
        if (v.replay == null) { problem = "the validation's " + replayProblem; return null; }
        v.replay.seed = v.seed;
        problem = null;
        return v;
    }

    const ushort Version = 1;
    const int HeadBytes = 22;
    static readonly byte[] Magic = "SRVL"u8.ToArray();
    /// <summary>The longest run a replay may hold, in milliseconds.</summary>
    static int MaxAuthorMs => RaceTime.Milliseconds(ActionRecorder.MaxReplaySteps);

    /// <summary>
    /// Drives the run again on <paramref name="level"/> in a fresh headless host (seven computer cars on the game's
    /// grid, as <see cref="RankedRace"/> runs every checked race) and tells whether the player reaches the finish
    /// within the claimed time. Bounded: the drive stops a step past the claim. It replaces the running host, so the
    /// game calls it in a child process (see <see cref="CodeCheck"/>).
    /// </summary>
    public static bool Confirm(LevelFile level, LevelValidation v, out int finishMs, out string reason)
    {
        finishMs = 0;
        if (v?.replay == null || v.replay.steps.Length == 0) { reason = "the validation holds no run"; return false; }
        if (v.authorMs <= 0 || v.authorMs > MaxAuthorMs) { reason = "the validation claims no usable author time"; return false; }
        ulong hash = LevelBuild.CourseHash(level);
        if (v.courseHash != hash) { reason = "the validation was driven on another version of this level"; return false; }
        LevelBuild build;
        try { build = LevelBuild.From(level, string.IsNullOrWhiteSpace(level.name) ? "level" : level.name, looks: false); }
        catch (LevelLoadException e) { reason = "the level can't be used: " + e.Message; return false; }
        int claimedSteps = (int)Math.Ceiling(v.authorMs / (Time.DefaultFixedDeltaTime * 1000.0) - 1e-6);
        var result = RankedRace.Run(build, RecordIdOf(hash), v.seed, v.replay, Math.Min(claimedSteps + 1, ActionRecorder.MaxReplaySteps));
        if (result.playerSteps <= 0)
        {
            reason = $"the validating run does not finish in the claimed {RaceTime.TextOfMilliseconds(v.authorMs)}";
            return false;
        }
        finishMs = RaceTime.Milliseconds(result.playerSteps);
        if (finishMs > v.authorMs)
        {
            reason = $"the validating run finishes in {RaceTime.TextOfMilliseconds(finishMs)}, not in the claimed {RaceTime.TextOfMilliseconds(v.authorMs)}";
            return false;
        }
        reason = null;
        return true;
    }

    /// <summary>The key of a player's level's best time, ghost and medals: its course, so a changed road starts fresh.</summary>
    public static string RecordIdOf(ulong courseHash) => "my-" + courseHash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
