using System.Buffers.Text;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Splinerush.Game.Levels;

/// <summary>
/// A level as one line of text a player can paste: "SR2-", the level deflated and base64url-encoded, ".", and eight
/// hex digits of the compressed bytes' SHA-256. Inside: the level file without its plain scenery, the scenery packed
/// as columns of small integers (what the file holds exactly, to the bit; anything else stays in the file), and
/// the validating run when there is one. "SR1-" codes (the level file alone) still read. Reading one never trusts
/// it: the version, the checksum, the inflated size (bounded, so a small code cannot become a huge level) and the
/// level's own limits are checked before anything is kept.
/// </summary>
public static class LevelShareCode
{
    public const int Version = 2;
    public const string Prefix = "SR2-";
    /// <summary>Codes of the first format: the compact level file alone.</summary>
    public const string PrefixV1 = "SR1-";
    /// <summary>The most a code may inflate to: far past any real level file (the shipped ones are under 200 kB).</summary>
    public const int MaxLevelBytes = 4 * 1024 * 1024;
    /// <summary>Longer than any code of a level within <see cref="MaxLevelBytes"/> deflates to; longer text is not read at all.</summary>
    public const int MaxCodeChars = 2 * MaxLevelBytes;

    /// <summary>The level's code; with <paramref name="validation"/> its validating run travels inside.</summary>
    public static string Export(LevelFile level, LevelValidation validation = null)
    {
        byte[] body = Deflate(PackedLevel.Pack(level, validation?.ToBytes()));
        return Prefix + Base64Url.EncodeToString(body) + "." + Check(body);
    }

    /// <summary>A code of the first format (the level file alone), as earlier builds wrote them.</summary>
    public static string ExportV1(LevelFile level)
    {
        byte[] body = Deflate(LevelJson.WriteCompact(level));
        return PrefixV1 + Base64Url.EncodeToString(body) + "." + Check(body);
    }

    static byte[] Deflate(byte[] raw)
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(raw);
        return packed.ToArray();
    }

    /// <summary>The level a code holds, or false with a one-line reason a player can read.</summary>
    public static bool TryImport(string code, out LevelFile level, out string reason) => TryImport(code, out level, out _, out reason);

    /// <summary>
    /// As above, with the validating run the code carries (null when none). The run is only read here, not driven:
    /// <see cref="LevelValidation.Confirm"/> decides whether the author time stands.
    /// </summary>
    public static bool TryImport(string code, out LevelFile level, out LevelValidation validation, out string reason)
    {
        level = null;
        validation = null;
        if (string.IsNullOrWhiteSpace(code)) { reason = "the code is empty"; return false; }
        if (code.Length > MaxCodeChars) { reason = "the code is too long to be a level"; return false; }
        // Pasted codes pick up spaces and line breaks; none is part of a code.
        var text = new StringBuilder(code.Length);
        foreach (char c in code) if (!char.IsWhiteSpace(c)) text.Append(c);
        string s = text.ToString();
        const string NotACode = "this is not a level code (it should start with SR2-)";
        if (!s.StartsWith("SR", StringComparison.Ordinal) || s.IndexOf('-') < 3) { reason = NotACode; return false; }
        string versionText = s[2..s.IndexOf('-')];
        if (versionText.StartsWith('0') || !int.TryParse(versionText, NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version < 1) { reason = NotACode; return false; }
        if (version > Version) { reason = $"the code was made by a newer version of the game (format {version})"; return false; }
        int headLength = versionText.Length + 3;
        int dot = s.LastIndexOf('.');
        if (dot < headLength) { reason = "the code is cut short (its checksum is missing)"; return false; }
        string bodyText = s[headLength..dot], check = s[(dot + 1)..];
        if (!TryDecode(bodyText, out byte[] body)) { reason = "the code is damaged (a character that no code holds)"; return false; }
        if (!string.Equals(check, Check(body), StringComparison.OrdinalIgnoreCase)) { reason = "the code is damaged or cut short (its checksum does not match)"; return false; }
        if (!TryInflate(body, out byte[] raw)) { reason = $"the level is larger than {MaxLevelBytes / (1024 * 1024)} MB or damaged"; return false; }
        try
        {
            byte[] run = null;
            level = version == 1 ? LevelJson.Parse(raw) : PackedLevel.Unpack(raw, out run);
            LevelLimits.Check(level);
            if (run != null)
            {
                validation = LevelValidation.FromBytes(run, out string problem);
                if (validation == null) throw new LevelLoadException(problem);
            }
        }
        catch (LevelLoadException e) { level = null; validation = null; reason = "the level can't be used: " + e.Message; return false; }
        reason = null;
        return true;
    }

    static string Check(byte[] body) => Convert.ToHexStringLower(SHA256.HashData(body).AsSpan(0, 4));

    static bool TryInflate(byte[] body, out byte[] json)
    {
        json = null;
        try
        {
            using var inflate = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = inflate.Read(buffer)) > 0)
            {
                if (output.Length + n > MaxLevelBytes) return false; // stop reading: a bomb never gets to its full size
                output.Write(buffer, 0, n);
            }
            json = output.ToArray();
            return true;
        }
        catch (InvalidDataException) { return false; }
    }

    static bool TryDecode(string text, out byte[] bytes)
    {
        bytes = null;
        if (text.Length == 0 || !Base64Url.IsValid(text)) return false;
        bytes = Base64Url.DecodeFromChars(text);
        return true;
    }
}
