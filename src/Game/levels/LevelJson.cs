using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Splinerush.Game.Data;

namespace Splinerush.Game.Levels;

/// <summary>Reads and writes level files. Vectors are [x, y, z]; unknown keys are errors, so a typo does not pass unnoticed.</summary>
public static class LevelJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        PropertyNamingPolicy = null,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new Vector3Converter() },
        TypeInfoResolver = GameJson.Default,
    };

    static JsonTypeInfo<LevelFile> Info => (JsonTypeInfo<LevelFile>)Options.GetTypeInfo(typeof(LevelFile));

    public static string Write(LevelFile level) => JsonSerializer.Serialize(level, Info);

    /// <summary>The same level as UTF-8 without indentation (what a share code carries).</summary>
    public static byte[] WriteCompact(LevelFile level)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = Options.Encoder }))
            JsonSerializer.Serialize(writer, level, Info);
        return buffer.ToArray();
    }

    /// <summary>Parses a level; throws <see cref="LevelLoadException"/> saying why when the text is not a level.</summary>
    public static LevelFile Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new LevelLoadException("the file is empty");
        return Parse(Encoding.UTF8.GetBytes(json));
    }

    /// <summary>
    /// As above, from the file's bytes, as the game reads its levels. The serializer given text transcodes it into a
    /// buffer rented from the shared pool, and every worker thread that built a level kept one (256–512 kB) for good.
    /// </summary>
    public static LevelFile Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        if (utf8.Trim(" \t\r\n"u8).IsEmpty) throw new LevelLoadException("the file is empty");
        try
        {
            return JsonSerializer.Deserialize(utf8, Info) ?? throw new LevelLoadException("the file holds no level");
        }
        catch (JsonException e) { throw new LevelLoadException("malformed JSON: " + e.Message); }
        catch (NotSupportedException e) { throw new LevelLoadException("malformed JSON: " + e.Message); }
    }

    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector is written [x, y, z]");
            Span<float> v = stackalloc float[3];
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || n == 3) throw new JsonException("a vector is written [x, y, z]");
                v[n++] = reader.GetSingle();
            }
            if (n != 3) throw new JsonException("a vector is written [x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            // One line per vector keeps the files readable.
            var c = System.Globalization.CultureInfo.InvariantCulture;
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new JsonException("a vector must be finite");
            writer.WriteRawValue($"[{value.X.ToString(c)}, {value.Y.ToString(c)}, {value.Z.ToString(c)}]");
        }
    }
}

/// <summary>A level that cannot be loaded, with the reason in words.</summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(string message) : base(message) { }
}
