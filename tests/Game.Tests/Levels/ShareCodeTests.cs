/*
 * Round-trip tests for level share codes: a level goes through LevelShareCode.Export, comes back
 * through TryImport, and both sides are compared as the JSON that LevelJson.Write gives. Shipped
 * levels, values off the packed grid and levels with altered scenery take this path. The refusal
 * tests feed TryImport damaged text, or bodies that Sealed and Bomb wrap with a matching checksum
 * so that the checks behind the checksum are reached. A refusal must return false with a null
 * level and a readable reason, not throw.
 */
using System.IO.Compression;
using System.Text;
using Splinerush.Game.Levels;
using Xunit;

namespace Splinerush.Game.Tests.Levels;

public class ShareCodeTests
{
    /// <summary>
    /// Parses the file afresh on each call, so a test can change its level without touching the
    /// copy another call returned.
    /// </summary>
    static LevelFile Shipped(string file) => LevelJson.Parse(File.ReadAllBytes(Path.Combine(LevelCatalogue.DefaultFolder, file)));

    /// <summary>
    /// The cases come from the catalogue, so a level it lists is covered here without editing the
    /// tests.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() => LevelCatalogue.FileNames().Select(f => new object[] { f });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelComesBackTheSame(string file)
    {
        var level = Shipped(file);
        string code = LevelShareCode.Export(level);
        Assert.StartsWith(LevelShareCode.Prefix, code);
        Assert.DoesNotContain(code, char.IsWhiteSpace);
        Assert.True(LevelShareCode.TryImport(code, out var back, out var reason), reason);
        // Comparing the written JSON covers each field the writer emits, and a failure shows the
        // differing text.
        Assert.Equal(LevelJson.Write(level), LevelJson.Write(back));
        Assert.Equal(LevelBuild.From(level, file, looks: false).courseHash, LevelBuild.From(back, file, looks: false).courseHash);
    }

    /// <summary>
    /// Codes written in the first format must stay readable: TryImport takes both prefixes, and a
    /// code from ExportV1 yields no run.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelStillReadsFromAFirstFormatCode(string file)
    {
        var level = Shipped(file);
        string code = LevelShareCode.ExportV1(level);
        Assert.StartsWith(LevelShareCode.PrefixV1, code);
        Assert.True(LevelShareCode.TryImport(code, out var back, out var run, out var reason), reason);
        Assert.Null(run);
        Assert.Equal(LevelJson.Write(level), LevelJson.Write(back));
    }

    /// <summary>
    /// Packing may not round a value that its grid can't hold. The props mix tiny fractions, a
    /// negative zero and large coordinates, and one is inserted at index 1 so that the order of
    /// props is checked too.
    /// </summary>
    [Fact]
    public void ValuesOffThePackedGridComeBackToTheBit()
    {
        var level = LevelFixtures.Small();
        level.props.Add(new PropDef { kind = PropKinds.Rock, position = new System.Numerics.Vector3(0.123456f, -0f, 1e-7f), yaw = 12.5f, scale = 1.234f });
        level.props.Add(new PropDef { kind = PropKinds.Tree, position = new System.Numerics.Vector3(-19_999.9f, 0f, 5.5f), yaw = -720f, scale = 0.8f });
        level.props.Insert(1, new PropDef { kind = PropKinds.Bush, position = new System.Numerics.Vector3(-12.3f, 0.5f, 99.9f), yaw = 359f, scale = 1.3f });
        level.splines[0].points[2].roll = -0f;
        level.splines[0].points[3].position.X = 0.001f; // off the centimetre grid: this spline stays in the file
        level.splines[1].points[0].up = null;
        level.splines[1].points[1].roll = 33.33f;
        string code = LevelShareCode.Export(level);
        Assert.True(LevelShareCode.TryImport(code, out var back, out var reason), reason);
        Assert.Equal(LevelJson.Write(level), LevelJson.Write(back));
        // -0f == 0f is true for floats, so only the raw bits show that the sign survived.
        Assert.True(BitConverter.SingleToInt32Bits(back.splines[0].points[2].roll) == BitConverter.SingleToInt32Bits(-0f));
    }

    [Fact]
    public void TheComposersSceneryTravelsAsItsSeedAndAnEditedOneAsItStands()
    {
        var level = Shipped("22-autumn-lanes.json");
        string code = LevelShareCode.Export(level);
        // One scattered tree moved a step: the run is no longer the composer's, so every prop travels itself.
        var moved = Shipped("22-autumn-lanes.json");
        // Picks a prop from the scattered run: props with an id or an at value, and lamps, are
        // passed over.
        var tree = moved.props.First(p => p.id == null && p.at == null && p.kind != PropKinds.Lamp);
        tree.position.X += 0.1f;
        string movedCode = LevelShareCode.Export(moved);
        // The gap of 1000 characters shows that the untouched scenery was left out of the first
        // code and spelled out in the second.
        Assert.True(movedCode.Length > code.Length + 1000, $"{code.Length} against {movedCode.Length}");
        foreach (var (original, shared) in new[] { (level, code), (moved, movedCode) })
        {
            Assert.True(LevelShareCode.TryImport(shared, out var back, out var reason), reason);
            Assert.Equal(LevelJson.Write(original), LevelJson.Write(back));
        }
        // The same road dressed from another seed is found too.
        var reseeded = Shipped("22-autumn-lanes.json");
        var bare = LevelBuild.From(Shipped("22-autumn-lanes.json"), "bare", looks: false);
        int first = reseeded.props.FindIndex(p => p.id == null && p.at == null);
        int count = reseeded.props.Count(p => p.id == null && p.at == null); // the composer's run: everything but arches and flags
        reseeded.props.RemoveRange(first, count);
        // Seed ComposerSeeds - 1 is the last one below the limit, so the exporter's search has to
        // reach its end. The new run goes in at the index where the old one began, which keeps the
        // props around it in order.
        reseeded.props.InsertRange(first, SceneryComposer.Scatter(bare, reseeded.theme, PackedLevel.ComposerSeeds - 1));
        string reseededCode = LevelShareCode.Export(reseeded);
        // Fewer than 100 extra characters means the seed was found; props written out one by one
        // would cost far more, as the moved tree shows.
        Assert.True(reseededCode.Length < code.Length + 100, $"{code.Length} against {reseededCode.Length}");
        Assert.True(LevelShareCode.TryImport(reseededCode, out var again, out var why), why);
        Assert.Equal(LevelJson.Write(reseeded), LevelJson.Write(again));
    }

    // A code whose checksum is right for a body that is not: made on purpose, not by a typo.
    static string Sealed(byte[] raw)
    {
        using var packed = new MemoryStream();
        // The deflater writes its last block when disposed, so this inner using has to end before
        // ToArray reads the stream.
        using (var d = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) d.Write(raw);
        byte[] body = packed.ToArray();
        // The layout TryImport expects: prefix, base64url body, a dot, then the first 4 bytes of
        // the body's SHA-256 as 8 lowercase hex digits.
        return LevelShareCode.Prefix + System.Buffers.Text.Base64Url.EncodeToString(body) + "." + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body).AsSpan(0, 4));
    }

    [Fact]
    public void AForgedBodyIsRefusedNeverThrown()
    {
        var raw = PackedLevel.Pack(Shipped("01-first-drive.json"), null);
        // The fixed seed repeats the same 300 damaged bodies on each run, so a failure can be
        // reproduced.
        var rnd = new Random(3);
        int refused = 0;
        for (int i = 0; i < 300; i++)
        {
            var bad = (byte[])raw.Clone();
            // Even rounds hit the first 64 bytes, odd rounds any byte; every third round also cuts
            // the body to a random shorter length, possibly zero.
            int at = rnd.Next(i % 2 == 0 ? Math.Min(bad.Length, 64) : bad.Length);
            bad[at] = (byte)rnd.Next(256);
            if (i % 3 == 0) bad = bad[..rnd.Next(bad.Length)];
            // Acceptance is allowed, because a changed byte can still describe a usable level.
            // Only a refusal is checked further, and an exception would fail the test.
            if (!LevelShareCode.TryImport(Sealed(bad), out var level, out var reason)) { refused++; Assert.Null(level); Assert.False(string.IsNullOrEmpty(reason)); }
        }
        Assert.True(refused > 100, $"{refused} of 300 refused");
        // The undamaged body through the same Sealed must import, which proves the refusals come
        // from the damage and not from the wrapping.
        Assert.True(LevelShareCode.TryImport(Sealed(raw), out _, out var ok), ok);
    }

    [Fact]
    public void APastedCodeMayCarrySpacesAndLineBreaks()
    {
        string code = LevelShareCode.Export(Shipped("01-first-drive.json"));
        string pasted = "  " + code[..40] + "\r\n" + code[40..80] + " " + code[80..] + "\n";
        Assert.True(LevelShareCode.TryImport(pasted, out _, out var reason), reason);
    }

    static string Bomb()
    {
        // A valid code whose body inflates past the cap: 5 MB of spaces deflate to a few kB.
        using var packed = new MemoryStream();
        // The strongest compression keeps the code short enough to pass the length check, so the
        // refusal comes from the inflated size: 5,242,880 bytes against 4,194,304.
        using (var d = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) d.Write(Encoding.ASCII.GetBytes(new string(' ', 5 * 1024 * 1024)));
        byte[] body = packed.ToArray();
        string b64 = System.Buffers.Text.Base64Url.EncodeToString(body);
        string check = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body).AsSpan(0, 4));
        return LevelShareCode.Prefix + b64 + "." + check;
    }

    static string OfLevel(LevelFile level) => LevelShareCode.Export(level);

    public static IEnumerable<object[]> BadCodes()
    {
        string good = LevelShareCode.Export(Shipped("03-saw-mill.json"));
        int mid = good.Length / 2;
        // Picks a letter that differs from the one at mid, so the swapped code is really a changed
        // one.
        char other = good[mid] == 'A' ? 'B' : 'A';
        var tooManyPiles = Shipped("03-saw-mill.json");
        // 2000 piles of 20 by 20 multiply to 800,000. The code itself is well formed, so only the
        // check of the level's content can refuse it.
        for (int i = 0; i < 2000; i++) tooManyPiles.piles.Add(new PileDef { rows = 20, columns = 20 });
        // Each row pairs a code with a part of its expected reason. Cutting at mid loses the dot
        // and checksum, which reads as cut short, while dropping the last 3 characters leaves 5 of
        // the 8 checksum digits, which reads as a mismatch.
        return new[]
        {
            new object[] { "", "empty" },
            new object[] { "hello world", "not a level code" },
            new object[] { $"SR{LevelShareCode.Version + 1}-" + good[4..], "newer version" },
            new object[] { "SRX-" + good[4..], "not a level code" },
            new object[] { good[..mid], "cut short" },
            new object[] { good[..^3], "checksum does not match" },
            new object[] { good[..mid] + other + good[(mid + 1)..], "checksum does not match" },
            new object[] { good[..mid] + "*" + good[(mid + 1)..], "a character that no code holds" },
            new object[] { Bomb(), "larger than 4 MB" },
            new object[] { OfLevel(tooManyPiles), "can't be used" },
            new object[] { new string('A', LevelShareCode.MaxCodeChars + 1), "too long" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void ABadCodeIsRefusedWithItsReason(string code, string reasonHas)
    {
        Assert.False(LevelShareCode.TryImport(code, out var level, out var reason));
        Assert.Null(level);
        Assert.Contains(reasonHas, reason);
    }
}
