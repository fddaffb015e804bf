using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>One recorded pose of a car.</summary>
public struct GhostPose
{
    public Vector3 position;
    public Quaternion rotation;
}

/// <summary>
/// A recorded run: the car's pose every <see cref="stepsPerSample"/> physics steps from the start gate, and the
/// header that says which level, which version of its road and which step rate it belongs to. A ghost is the
/// poses, never a re-run: it replays the same on any machine.
/// </summary>
public sealed class GhostRun
{
    public const ushort FormatVersion = 1;
    /// <summary>Bytes of one stored pose: position as three floats, rotation as four 16-bit fractions.</summary>
    public const int PoseBytes = 20;
    static readonly byte[] Magic = "SRGH"u8.ToArray();

    public string levelId = "";
    public ulong roadHash;
    /// <summary>Physics steps per second the run was recorded at.</summary>
    public int stepRate;
    public int stepsPerSample = 1;
    /// <summary>The run's race time in physics steps.</summary>
    public int raceSteps;
    public GhostPose[] poses = Array.Empty<GhostPose>();

    public static int StepRateNow => (int)MathF.Round(1f / Time.fixedDeltaTime);

    /// <summary>The pose after <paramref name="steps"/> physics steps of the race (fractions blend neighbours); false past the end.</summary>
    public bool PoseAt(float steps, out GhostPose pose)
    {
        pose = default;
        if (poses.Length == 0 || steps < 0f) return false;
        float f = steps / stepsPerSample;
        int i = (int)f;
        if (i >= poses.Length - 1)
        {
            pose = poses[^1];
            return i == poses.Length - 1 && f - i < 1e-4f;
        }
        float k = f - i;
        pose.position = Vector3.Lerp(poses[i].position, poses[i + 1].position, k);
        pose.rotation = Quaternion.Slerp(poses[i].rotation, poses[i + 1].rotation, k);
        return true;
    }

    // ---- the file ----

    /// <summary>
    /// "SRGH", version, level id (length-prefixed UTF-8), road hash, step rate, steps per sample, race steps,
    /// pose count, the poses, and an FNV-1a checksum of everything before it. Little-endian.
    /// </summary>
    public byte[] ToBytes()
    {
        byte[] id = Encoding.UTF8.GetBytes(levelId ?? "");
        if (id.Length > 255) Array.Resize(ref id, 255);
        int size = 4 + 2 + 1 + id.Length + 8 + 2 + 2 + 4 + 4 + poses.Length * PoseBytes + 8;
        var b = new byte[size];
        var s = b.AsSpan();
        int o = 0;
        Magic.CopyTo(s); o += 4;
        BinaryPrimitives.WriteUInt16LittleEndian(s[o..], FormatVersion); o += 2;
        s[o++] = (byte)id.Length;
        id.CopyTo(s[o..]); o += id.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(s[o..], roadHash); o += 8;
        BinaryPrimitives.WriteUInt16LittleEndian(s[o..], (ushort)stepRate); o += 2;
        BinaryPrimitives.WriteUInt16LittleEndian(s[o..], (ushort)stepsPerSample); o += 2;
        BinaryPrimitives.WriteInt32LittleEndian(s[o..], raceSteps); o += 4;
        BinaryPrimitives.WriteInt32LittleEndian(s[o..], poses.Length); o += 4;
        foreach (var p in poses)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[o..], p.position.X); o += 4;
            BinaryPrimitives.WriteSingleLittleEndian(s[o..], p.position.Y); o += 4;
            BinaryPrimitives.WriteSingleLittleEndian(s[o..], p.position.Z); o += 4;
            var q = Quaternion.Normalize(p.rotation);
            BinaryPrimitives.WriteInt16LittleEndian(s[o..], Fraction(q.X)); o += 2;
            BinaryPrimitives.WriteInt16LittleEndian(s[o..], Fraction(q.Y)); o += 2;
            BinaryPrimitives.WriteInt16LittleEndian(s[o..], Fraction(q.Z)); o += 2;
            BinaryPrimitives.WriteInt16LittleEndian(s[o..], Fraction(q.W)); o += 2;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(s[o..], Fnv(s[..o]));
        return b;
    }

    /// <summary>Reads a ghost file; null with the reason when it is damaged or of another format version.</summary>
    public static GhostRun FromBytes(ReadOnlySpan<byte> b, out string problem)
    {
        problem = null;
        const int fixedPart = 4 + 2 + 1 + 8 + 2 + 2 + 4 + 4 + 8;
        if (b.Length < fixedPart || !b[..4].SequenceEqual(Magic)) { problem = "not a ghost file"; return null; }
        int o = 4;
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(b[o..]); o += 2;
        if (version != FormatVersion) { problem = $"format version {version}, this build reads {FormatVersion}"; return null; }
        int idLength = b[o++];
        if (b.Length < fixedPart + idLength) { problem = "cut short"; return null; }
        var run = new GhostRun { levelId = Encoding.UTF8.GetString(b.Slice(o, idLength)) };
        o += idLength;
        run.roadHash = BinaryPrimitives.ReadUInt64LittleEndian(b[o..]); o += 8;
        run.stepRate = BinaryPrimitives.ReadUInt16LittleEndian(b[o..]); o += 2;
        run.stepsPerSample = BinaryPrimitives.ReadUInt16LittleEndian(b[o..]); o += 2;
        run.raceSteps = BinaryPrimitives.ReadInt32LittleEndian(b[o..]); o += 4;
        int count = BinaryPrimitives.ReadInt32LittleEndian(b[o..]); o += 4;
        if (count < 1 || (long)count * PoseBytes != b.Length - o - 8) { problem = "pose count does not match the file's length"; return null; }
        if (BinaryPrimitives.ReadUInt64LittleEndian(b[^8..]) != Fnv(b[..^8])) { problem = "checksum mismatch"; return null; }
        if (run.stepsPerSample < 1 || run.stepRate < 1 || run.raceSteps < 1) { problem = "header values out of range"; return null; }
        run.poses = new GhostPose[count];
        for (int i = 0; i < count; i++)
        {
            var p = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(b[o..]), BinaryPrimitives.ReadSingleLittleEndian(b[(o + 4)..]),
                BinaryPrimitives.ReadSingleLittleEndian(b[(o + 8)..]));
            o += 12;
            var q = new Quaternion(Unfraction(BinaryPrimitives.ReadInt16LittleEndian(b[o..])), Unfraction(BinaryPrimitives.ReadInt16LittleEndian(b[(o + 2)..])),
                Unfraction(BinaryPrimitives.ReadInt16LittleEndian(b[(o + 4)..])), Unfraction(BinaryPrimitives.ReadInt16LittleEndian(b[(o + 6)..])));
            o += 8;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || q.LengthSquared() < 0.25f) { problem = "a pose is not a pose"; return null; }
            run.poses[i] = new GhostPose { position = p, rotation = Quaternion.Normalize(q) };
        }
        return run;
    }

    static short Fraction(float v) => (short)Math.Clamp(MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue);
    static float Unfraction(short v) => v / (float)short.MaxValue;

    static ulong Fnv(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte x in data) { h ^= x; h *= 1099511628211UL; }
        return h;
    }

    /// <summary>
    /// A fingerprint of a level as a run meets it: its road points to the centimetre (any change to the road's shape,
    /// height or length), and the course fingerprint of its file (the start, finish, checkpoints, obstacles and piles).
    /// </summary>
    public static ulong RoadHash(RoadPoint[] points, ulong course = 0)
    {
        ulong h = 14695981039346656037UL;
        void Mix(int v)
        {
            for (int k = 0; k < 4; k++) { h ^= (byte)(v >> (8 * k)); h *= 1099511628211UL; }
        }
        if (course != 0) { Mix((int)course); Mix((int)(course >> 32)); }
        Mix(points?.Length ?? 0);
        if (points == null) return h;
        foreach (var p in points)
        {
            Mix((int)MathF.Round(p.position.X * 100f));
            Mix((int)MathF.Round(p.position.Y * 100f));
            Mix((int)MathF.Round(p.position.Z * 100f));
        }
        return h;
    }
}
