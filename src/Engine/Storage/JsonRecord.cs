using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Splinerush.Engine.Storage;

/// <summary>
/// The record serialiser: public fields in declaration order, compact; keys the text lacks keep the
/// record's constructor values, unknown keys are ignored; nested records, lists and arrays.
/// </summary>
public static class JsonRecord
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        IgnoreReadOnlyProperties = true,
        IgnoreReadOnlyFields = true,
    };

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>Parse a record; throws <see cref="JsonException"/> on text the reader rejects.</summary>
    public static T FromJson<T>(string json) where T : new()
        => string.IsNullOrEmpty(json) ? new T() : JsonSerializer.Deserialize<T>(json, Options) ?? new T();

    /// <summary>Parse a record, or report why not.</summary>
    public static bool TryFromJson<T>(string json, out T record, out string error) where T : new()
    {
        try { record = FromJson<T>(json); error = null; return true; }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        { record = default; error = e.Message; return false; }
    }

    /// <summary>Fill an existing object's fields from the text (keys absent keep their values).</summary>
    public static void Overwrite<T>(string json, T target) where T : class, new()
    {
        var fresh = FromJson<T>(json);
        foreach (var f in typeof(T).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
            f.SetValue(target, f.GetValue(fresh));
    }
}
