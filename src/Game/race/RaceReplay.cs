using System.Buffers.Binary;
using System.IO.Compression;
using Splinerush.Engine;
using Splinerush.Game.Controls;

namespace Splinerush.Game.Race;

/// <summary>
/// A race as its inputs: the seed the race was run with and the player's drive actions for every physics step
/// from the start gate. Everything in a race runs on physics steps and the race's own seeded draws, so the same
/// actions give the same race on this build whatever the frame rate.
/// </summary>
public sealed class RaceReplay
{
    public int seed;
    public string levelId = "";
    public DriveActions[] steps = Array.Empty<DriveActions>();

    // ---- the compact file: "SRRP", version, step count, then per step a flag byte and the floats it calls for; gzip ----

    /// <summary>
    /// Version 2 adds a second flag byte per step (the brake), version 3 its back-to-checkpoint flag; a run is written
    /// in the oldest version that holds it, so a run without either is still version 1.
    /// </summary>
    public const ushort FormatVersion = 3;
    const byte F2Brake = 1, F2Back = 2;
    static readonly byte[] Magic = "SRRP"u8.ToArray();
    const byte FThrottle = 1, FSteerByKeys = 2, FPointerHeld = 4, FPointerReleased = 8, FPointerOverUI = 16, FNitro = 32, FShield = 64, FSteer = 128;

    /// <summary>The steps as the compact binary, gzipped (the seed and level travel beside it).</summary>
    public byte[] ToBytes()
    {
        using var raw = new MemoryStream(16 + steps.Length * 3);
        Span<byte> head = stackalloc byte[10];
        Magic.CopyTo(head);
        bool back = steps.Any(a => a.BackToCheckpoint);
        bool second = back || steps.Any(a => a.Brake);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], back ? FormatVersion : second ? (ushort)2 : (ushort)1);
        BinaryPrimitives.WriteInt32LittleEndian(head[6..], steps.Length);
        raw.Write(head);
        Span<byte> f = stackalloc byte[4];
        foreach (var a in steps)
        {
            byte flags = (byte)((a.Throttle ? FThrottle : 0) | (a.SteerByKeys ? FSteerByKeys : 0) | (a.PointerHeld ? FPointerHeld : 0)
                | (a.PointerReleased ? FPointerReleased : 0) | (a.PointerOverUI ? FPointerOverUI : 0) | (a.Nitro ? FNitro : 0)
                | (a.Shield ? FShield : 0) | (a.Steer != 0f ? FSteer : 0));
            raw.WriteByte(flags);
            if (second) raw.WriteByte((byte)((a.Brake ? F2Brake : 0) | (a.BackToCheckpoint ? F2Back : 0)));
            if (a.Steer != 0f) { BinaryPrimitives.WriteSingleLittleEndian(f, a.Steer); raw.Write(f); }
            // The pointer's x counts only while it is held (a drag steers by its moves).
            if (a.PointerHeld) { BinaryPrimitives.WriteSingleLittleEndian(f, a.PointerX); raw.Write(f); }
        }
        using var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(gz);
        return packed.ToArray();
    }

    /// <summary>
    /// Reads <see cref="ToBytes"/>; null with a one-line reason when the gzip or the binary is damaged, or the run is
    /// longer than <paramref name="maxSteps"/> steps. Unpacking stops at the size such a run can have, so a small
    /// body cannot inflate into a large one.
    /// </summary>
    public static RaceReplay FromBytes(byte[] packed, int maxSteps, out string problem)
    {
        problem = null;
        long limit = 10L + (long)maxSteps * 10 + 1;
        byte[] raw;
        try
        {
            using var gz = new GZipStream(new MemoryStream(packed ?? Array.Empty<byte>()), CompressionMode.Decompress);
            using var into = new MemoryStream();
            var buffer = new byte[8192];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                into.Write(buffer, 0, n);
                if (into.Length > limit) { problem = $"replay longer than {maxSteps} steps"; return null; }
            }
            raw = into.ToArray();
        }
        catch (InvalidDataException) { problem = "replay is not valid gzip"; return null; }
        catch (EndOfStreamException) { problem = "replay is not valid gzip"; return null; }

        var b = raw.AsSpan();
        if (b.Length < 10 || !b[..4].SequenceEqual(Magic)) { problem = "replay is not a replay"; return null; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(b[4..]);
        if (version is < 1 or > FormatVersion) { problem = $"replay format version {version}, this build reads 1 to {FormatVersion}"; return null; }
        bool second = version >= 2;
        byte known2 = version >= 3 ? (byte)(F2Brake | F2Back) : F2Brake;
        int count = BinaryPrimitives.ReadInt32LittleEndian(b[6..]);
        if (count < 1) { problem = "replay has no steps"; return null; }
        if (count > maxSteps) { problem = $"replay longer than {maxSteps} steps"; return null; }
        var steps = new DriveActions[count];
        int o = 10;
        for (int i = 0; i < count; i++)
        {
            if (o >= b.Length) { problem = "replay cut short"; return null; }
            byte flags = b[o++];
            var a = new DriveActions
            {
                Throttle = (flags & FThrottle) != 0, SteerByKeys = (flags & FSteerByKeys) != 0, PointerHeld = (flags & FPointerHeld) != 0,
                PointerReleased = (flags & FPointerReleased) != 0, PointerOverUI = (flags & FPointerOverUI) != 0,
                Nitro = (flags & FNitro) != 0, Shield = (flags & FShield) != 0,
            };
            if (second)
            {
                if (o >= b.Length) { problem = "replay cut short"; return null; }
                byte more = b[o++];
                if ((more & ~known2) != 0) { problem = $"replay step {i}: unknown flags"; return null; }
                a.Brake = (more & F2Brake) != 0;
                a.BackToCheckpoint = (more & F2Back) != 0;
            }
            if ((flags & FSteer) != 0)
            {
                if (o + 4 > b.Length) { problem = "replay cut short"; return null; }
                a.Steer = BinaryPrimitives.ReadSingleLittleEndian(b[o..]); o += 4;
                if (!float.IsFinite(a.Steer) || a.Steer < -1f || a.Steer > 1f || a.Steer == 0f) { problem = $"replay step {i}: steer out of range"; return null; }
            }
            if (a.PointerHeld)
            {
                if (o + 4 > b.Length) { problem = "replay cut short"; return null; }
                a.PointerX = BinaryPrimitives.ReadSingleLittleEndian(b[o..]); o += 4;
                if (!float.IsFinite(a.PointerX) || MathF.Abs(a.PointerX) > 100_000f) { problem = $"replay step {i}: pointer out of range"; return null; }
            }
            steps[i] = a;
        }
        if (o != b.Length) { problem = "replay has bytes after its last step"; return null; }
        return new RaceReplay { steps = steps };
    }
}

/// <summary>Records the player's actions per physics step into a buffer made once: nothing is allocated while the race runs.</summary>
public sealed class ActionRecorder
{
    /// <summary>Ten minutes of 0.02 s steps.</summary>
    public const int MaxSteps = 30000;
    /// <summary>The longest run a replay may hold: twenty minutes of 0.02 s steps.</summary>
    public const int MaxReplaySteps = 60000;

    public bool IsRecording { get; private set; }
    public bool Overflowed { get; private set; }
    public int Count { get; private set; }
    readonly DriveActions[] buffer;
    readonly Action<DriveActions> onStep;
    PlayerCarController car;

    public ActionRecorder(int capacity = MaxSteps)
    {
        buffer = new DriveActions[capacity];
        onStep = Add;
    }

    /// <summary>From the car's next physics step on; called at the start gate.</summary>
    public void Begin(PlayerCarController player)
    {
        Stop();
        car = player;
        Count = 0;
        Overflowed = false;
        IsRecording = true;
        car.OnActionsRead += onStep;
    }

    public void Stop()
    {
        IsRecording = false;
        if (car != null) car.OnActionsRead -= onStep;
        car = null;
    }

    void Add(DriveActions a)
    {
        if (!IsRecording) return;
        if (Count == buffer.Length) { Overflowed = true; Stop(); return; }
        buffer[Count++] = a;
    }

    public RaceReplay Take(int seed, string levelId)
    {
        if (Overflowed) return null;
        var steps = new DriveActions[Count];
        Array.Copy(buffer, steps, Count);
        return new RaceReplay { seed = seed, levelId = levelId, steps = steps };
    }
}

/// <summary>Feeds recorded actions to the player's car, one per physics step; after the last one the controls are let go.</summary>
public sealed class ReplayActions : IDriveActionSource
{
    readonly RaceReplay replay;
    int next;

    public ReplayActions(RaceReplay replay) { this.replay = replay; }

    public bool Finished => next >= replay.steps.Length;

    public DriveActions ReadStep(float stepLength) => Finished ? default : replay.steps[next++];
}
