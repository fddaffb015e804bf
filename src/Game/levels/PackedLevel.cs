using Splinerush.Engine;
using System.Numerics;
using System.Text;

namespace Splinerush.Game.Levels;

/// <summary>
/// A level in a share code's body, before deflate: the level file without its plain props and control points; the
/// scenery the composer scatters, named by its seed when it is exactly that (<see cref="SceneryComposer"/>); the
/// other plain props as columns of small integers (kind, position in decimetres as steps from the one before, yaw
/// in whole degrees, scale in hundredths); the control points the same way; then the validating run. Scenery is
/// most of a level, and a seed or a column of small steps is far shorter than the same numbers as text. Only what
/// comes back exactly — to the bit — is packed; every other prop or point (with an id, on the road, hidden, off the
/// grid) stays in the file, in its place, so the level read back writes the same file.
/// </summary>
public static class PackedLevel
{
    const byte Literal = 255;
    const byte Magic = (byte)'P';

    /// <summary>Seeds tried for the composer's scenery: the level designs use small ones.</summary>
    public const int ComposerSeeds = 4096;

    public static byte[] Pack(LevelFile level, byte[] run)
    {
        var props = level.props ?? new List<PropDef>();
        var (composedAt, composedCount, seed) = FindComposed(level);
        var all = composedCount == 0 ? props : props.Take(composedAt).Concat(props.Skip(composedAt + composedCount)).ToList();
        var kept = new List<PropDef>();
        var plain = new List<(int kind, int x, int y, int z, int yaw, int scale)>();
        var kinds = new byte[all.Count];
        for (int i = 0; i < all.Count; i++)
        {
            if (TryPlain(all[i], out var p)) { kinds[i] = (byte)p.kind; plain.Add(p); }
            else { kinds[i] = Literal; kept.Add(all[i]); }
        }
        // Control points of a spline whose points are all plain travel as columns too (centimetres, steps from the
        // point before, roll in hundredths of a degree).
        var splines = level.splines ?? new List<SplineDef>();
        var packedPoints = new List<ControlPointDef>[splines.Count];
        for (int i = 0; i < splines.Count; i++)
            if (splines[i]?.points is { Count: > 0 } pts && pts.TrueForAll(PlainPoint)) packedPoints[i] = pts;

        // The file written with the packed parts left out, then put back as they were: the caller's level is not changed.
        byte[] json;
        level.props = kept;
        for (int i = 0; i < splines.Count; i++) if (packedPoints[i] != null) splines[i].points = new List<ControlPointDef>();
        try { json = LevelJson.WriteCompact(level); }
        finally
        {
            level.props = props;
            for (int i = 0; i < splines.Count; i++) if (packedPoints[i] != null) splines[i].points = packedPoints[i];
        }

        var w = new Writer();
        w.Byte(Magic);
        w.Bytes(json);
        w.Count(composedCount);
        if (composedCount > 0)
        {
            w.Count(composedAt);
            w.Count(seed);
            w.Raw(RunCheck(props.Skip(composedAt).Take(composedCount)));
        }
        w.Count(all.Count);
        w.Raw(kinds);
        int px = 0, pz = 0;
        foreach (var p in plain) { w.Signed(p.x - px); px = p.x; }
        foreach (var p in plain) { w.Signed(p.z - pz); pz = p.z; }
        foreach (var p in plain) w.Signed(p.y);
        foreach (var p in plain) w.Signed(p.yaw);
        foreach (var p in plain) w.Signed(p.scale - 100);

        w.Count(splines.Count);
        foreach (var pts in packedPoints) w.Count(pts?.Count ?? 0);
        var points = packedPoints.Where(p => p != null).SelectMany(p => p).ToList();
        int cx = 0, cy = 0, cz = 0;
        foreach (var p in points) { int u = Units(p.position.X, 100f); w.Signed(u - cx); cx = u; }
        foreach (var p in points) { int u = Units(p.position.Y, 100f); w.Signed(u - cy); cy = u; }
        foreach (var p in points) { int u = Units(p.position.Z, 100f); w.Signed(u - cz); cz = u; }
        foreach (var p in points) w.Fixed(p.roll, 100f);
        if (run == null) w.Byte(0);
        else { w.Byte(1); w.Bytes(run); }
        return w.ToArray();
    }

    /// <summary>Reads <see cref="Pack"/>; throws <see cref="LevelLoadException"/> when the body is damaged.</summary>
    public static LevelFile Unpack(byte[] raw, out byte[] run)
    {
        var r = new Reader(raw);
        if (r.Byte() != Magic) throw new LevelLoadException("the code's body is not a level");
        var level = LevelJson.Parse(r.Bytes());
        var kept = level.props ?? new List<PropDef>();
        int composedCount = r.Count(LevelLimits.MaxProps), composedAt = 0, seed = 0;
        byte[] check = null;
        if (composedCount > 0)
        {
            composedAt = r.Count(LevelLimits.MaxProps);
            seed = r.Count(ComposerSeeds - 1);
            check = r.Raw(4);
        }
        int count = r.Count(LevelLimits.MaxProps);
        var kinds = r.Raw(count);
        int plainCount = 0, literalCount = 0;
        foreach (byte k in kinds)
        {
            if (k == Literal) literalCount++;
            else if (k < PropKinds.All.Length) plainCount++;
            else throw new LevelLoadException("the code's scenery names a kind that does not exist");
        }
        if (literalCount != kept.Count) throw new LevelLoadException("the code's scenery does not add up");
        var x = new int[plainCount]; var z = new int[plainCount];
        int acc = 0;
        for (int i = 0; i < plainCount; i++) x[i] = acc += r.Signed();
        acc = 0;
        for (int i = 0; i < plainCount; i++) z[i] = acc += r.Signed();
        var y = new int[plainCount]; var yaw = new int[plainCount]; var scale = new int[plainCount];
        for (int i = 0; i < plainCount; i++) y[i] = r.Signed();
        for (int i = 0; i < plainCount; i++) yaw[i] = r.Signed();
        for (int i = 0; i < plainCount; i++) scale[i] = r.Signed() + 100;
        var props = new List<PropDef>(count);
        int next = 0, literal = 0;
        foreach (byte k in kinds)
        {
            if (k == Literal) { props.Add(kept[literal++]); continue; }
            int i = next++;
            props.Add(new PropDef { kind = PropKinds.All[k], position = new Vector3(x[i] / 10f, y[i] / 10f, z[i] / 10f), yaw = yaw[i], scale = scale[i] / 100f });
        }
        level.props = props;

        var splines = level.splines ?? new List<SplineDef>();
        if (r.Count(LevelLimits.MaxSplines) != splines.Count) throw new LevelLoadException("the code's road does not add up");
        var counts = new int[splines.Count];
        long total = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            counts[i] = r.Count(LevelLimits.MaxPointsPerSpline);
            if (counts[i] > 0 && (splines[i]?.points == null || splines[i].points.Count != 0)) throw new LevelLoadException("the code's road does not add up");
            total += counts[i];
        }
        var px = new int[total]; var py = new int[total]; var pz = new int[total]; var roll = new float[total];
        acc = 0;
        for (int i = 0; i < total; i++) px[i] = acc += r.Signed();
        acc = 0;
        for (int i = 0; i < total; i++) py[i] = acc += r.Signed();
        acc = 0;
        for (int i = 0; i < total; i++) pz[i] = acc += r.Signed();
        for (int i = 0; i < total; i++) roll[i] = r.Fixed(100f);
        int at = 0;
        for (int i = 0; i < counts.Length; i++)
            for (int k = 0; k < counts[i]; k++, at++)
                splines[i].points.Add(new ControlPointDef(new Vector3(px[at] / 100f, py[at] / 100f, pz[at] / 100f), roll[at]));

        if (composedCount > 0)
        {
            if (composedAt > level.props.Count || !SceneryComposer.HasPalette(level.theme)) throw new LevelLoadException("the code's scenery does not add up");
            var composed = Compose(level, seed).ToList();
            if (composed.Count != composedCount) throw new LevelLoadException("the code's scenery does not add up");
            // Scenery is looks only: made a hair apart on another machine it still races the same.
            if (!RunCheck(composed).AsSpan().SequenceEqual(check)) Log.Warning("A shared level's scenery came out slightly different here.");
            level.props.InsertRange(composedAt, composed);
        }

        run = r.Byte() switch
        {
            0 => null,
            1 => r.Bytes(),
            _ => throw new LevelLoadException("the code's body is damaged"),
        };
        if (!r.AtEnd) throw new LevelLoadException("the code's body has bytes after its end");
        return level;
    }

    /// <summary>
    /// Where the props hold, in one run, exactly what the composer scatters on this road from one of the small seeds:
    /// (first index, count, seed), or a count of 0. A wrong seed differs at its first prop, so the search is short.
    /// </summary>
    static (int at, int count, int seed) FindComposed(LevelFile level)
    {
        var props = level.props;
        if (props == null || props.Count == 0 || !SceneryComposer.HasPalette(level.theme)) return (0, 0, 0);
        int at = props.FindIndex(p => p != null && p.id == null && p.at == null && !p.hidden);
        if (at < 0) return (0, 0, 0);
        LevelBuild bare;
        try { bare = Bare(level); }
        catch (LevelLoadException) { return (0, 0, 0); }
        for (int seed = 0; seed < ComposerSeeds; seed++)
        {
            int n = 0;
            bool same = true;
            foreach (var made in SceneryComposer.Scatter(bare, level.theme, seed))
            {
                if (at + n >= props.Count || !Same(made, props[at + n])) { same = false; break; }
                n++;
            }
            if (same && n > 0) return (at, n, seed);
        }
        return (0, 0, 0);
    }

    static IEnumerable<PropDef> Compose(LevelFile level, int seed)
    {
        LevelBuild bare;
        try { bare = Bare(level); }
        catch (LevelLoadException e) { throw new LevelLoadException("the code's road can't be built: " + e.Message); }
        return SceneryComposer.Scatter(bare, level.theme, seed);
    }

    // The road alone decides where scenery may stand; nothing is meshed.
    static LevelBuild Bare(LevelFile level) => LevelBuild.From(LevelJson.Parse(LevelJson.WriteCompact(level)), string.IsNullOrWhiteSpace(level.name) ? "shared level" : level.name, looks: false);

    static bool Same(PropDef a, PropDef b) =>
        b != null && a.kind == b.kind && b.id == null && b.at == null && !b.hidden && Bits(a.position.X) == Bits(b.position.X)
        && Bits(a.position.Y) == Bits(b.position.Y) && Bits(a.position.Z) == Bits(b.position.Z) && Bits(a.yaw) == Bits(b.yaw) && Bits(a.scale) == Bits(b.scale);

    static int Bits(float v) => BitConverter.SingleToInt32Bits(v);

    static byte[] RunCheck(IEnumerable<PropDef> run)
    {
        uint h = 2166136261;
        foreach (var p in run)
            foreach (int v in new[] { Bits(p.position.X), Bits(p.position.Y), Bits(p.position.Z), Bits(p.yaw), Bits(p.scale), p.kind.Length })
                for (int i = 0; i < 4; i++) { h ^= (byte)(v >> (8 * i)); h *= 16777619; }
        return BitConverter.GetBytes(h);
    }

    // Packed only when the integers give back the very same floats; -0 and values past the columns' range stay text.
    static bool TryPlain(PropDef p, out (int kind, int x, int y, int z, int yaw, int scale) packed)
    {
        packed = default;
        if (p == null || p.id != null || p.at != null || p.hidden) return false;
        int kind = Array.IndexOf(PropKinds.All, p.kind);
        if (kind < 0 || kind >= Literal) return false;
        if (!Grid(p.position.X, 10f, out int x) || !Grid(p.position.Y, 10f, out int y) || !Grid(p.position.Z, 10f, out int z)) return false;
        if (!Grid(p.yaw, 1f, out int yaw) || !Grid(p.scale, 100f, out int scale)) return false;
        packed = (kind, x, y, z, yaw, scale);
        return true;
    }

    static bool PlainPoint(ControlPointDef p) =>
        p != null && p.up == null && Grid(p.position.X, 100f, out _) && Grid(p.position.Y, 100f, out _) && Grid(p.position.Z, 100f, out _) && FixedOk(p.roll, 100f);

    static int Units(float v, float per) => (int)MathF.Round(v * per);

    /// <summary>On the grid, or a negative zero (the files hold "-0" rolls).</summary>
    static bool FixedOk(float v, float per) => IsNegativeZero(v) || Grid(v, per, out _);

    static bool IsNegativeZero(float v) => BitConverter.SingleToInt32Bits(v) == unchecked((int)0x80000000);

    static bool Grid(float v, float per, out int units)
    {
        units = 0;
        if (!float.IsFinite(v) || MathF.Abs(v) > 1_000_000f) return false;
        units = (int)MathF.Round(v * per);
        float back = per == 1f ? units : units / per;
        return BitConverter.SingleToInt32Bits(back) == BitConverter.SingleToInt32Bits(v);
    }

    sealed class Writer
    {
        readonly MemoryStream buffer = new();
        public void Byte(byte b) => buffer.WriteByte(b);
        public void Raw(byte[] bytes) => buffer.Write(bytes);
        public void Bytes(byte[] bytes) { Count(bytes.Length); buffer.Write(bytes); }
        public void Count(int n)
        {
            uint v = (uint)n;
            while (v >= 0x80) { buffer.WriteByte((byte)(v | 0x80)); v >>= 7; }
            buffer.WriteByte((byte)v);
        }
        public void Signed(int n) => Count((int)(((uint)n << 1) ^ (uint)(n >> 31)));
        /// <summary>A value on its grid, its lowest bit set for a negative zero.</summary>
        public void Fixed(float v, float per) => Count(IsNegativeZero(v) ? 1 : (int)((uint)ZigZag(Units(v, per)) << 1));
        static int ZigZag(int n) => (int)(((uint)n << 1) ^ (uint)(n >> 31));
        public byte[] ToArray() => buffer.ToArray();
    }

    sealed class Reader
    {
        readonly byte[] data;
        int at;
        public Reader(byte[] data) { this.data = data; }
        public bool AtEnd => at == data.Length;
        public byte Byte() => at < data.Length ? data[at++] : throw CutShort();
        public byte[] Raw(int n)
        {
            if (n < 0 || n > data.Length - at) throw CutShort();
            var bytes = data.AsSpan(at, n).ToArray();
            at += n;
            return bytes;
        }
        public byte[] Bytes() => Raw(Count(data.Length));
        uint Unsigned()
        {
            uint v = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                byte b = Byte();
                v |= (uint)(b & 0x7f) << shift;
                if ((b & 0x80) == 0) return v;
            }
            throw new LevelLoadException("the code's body is damaged");
        }
        public int Count(int max)
        {
            uint v = Unsigned();
            return v <= (uint)max ? (int)v : throw new LevelLoadException("the code's body is damaged");
        }
        public int Signed()
        {
            uint v = Unsigned();
            return (int)(v >> 1) ^ -(int)(v & 1);
        }
        public float Fixed(float per)
        {
            uint v = Unsigned();
            if ((v & 1) != 0) return -0f;
            v >>= 1;
            int units = (int)(v >> 1) ^ -(int)(v & 1);
            return units / per;
        }
        static LevelLoadException CutShort() => new("the code's body is cut short");
    }
}
