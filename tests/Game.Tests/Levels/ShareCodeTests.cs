using System.IO.Compression;
using System.Text;
using Splinerush.Game.Levels;
using Xunit;

namespace Splinerush.Game.Tests.Levels;

public class ShareCodeTests
{
    static LevelFile Shipped(string file) => LevelJson.Parse(File.ReadAllBytes(Path.Combine(LevelCatalogue.DefaultFolder, file)));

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
        Assert.Equal(LevelJson.Write(level), LevelJson.Write(back));
        Assert.Equal(LevelBuild.From(level, file, looks: false).courseHash, LevelBuild.From(back, file, looks: false).courseHash);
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
        char other = good[mid] == 'A' ? 'B' : 'A';
        var tooManyPiles = Shipped("03-saw-mill.json");
        for (int i = 0; i < 2000; i++) tooManyPiles.piles.Add(new PileDef { rows = 20, columns = 20 });
        return new[]
        {
            new object[] { "", "empty" },
            new object[] { "hello world", "not a level code" },
            new object[] { "SR2-" + good[4..], "newer version" },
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
