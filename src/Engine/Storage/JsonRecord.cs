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

    /// <summary>Fill an existing object's public fields from the text; fields whose keys are absent keep their values.</summary>
    public static void Overwrite<T>(string json, T target) where T : class, new()
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        if (string.IsNullOrEmpty(json)) return;
        var root = System.Text.Json.Nodes.JsonNode.Parse(json) as System.Text.Json.Nodes.JsonObject
            ?? throw new JsonException("The text is not a JSON object.");
        var fields = target.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public);
        // Read every value before writing any, so broken text leaves the target as it was.
        var values = new List<(System.Reflection.FieldInfo field, object value)>();
        foreach (var f in fields)
        {
            if (f.IsInitOnly || !root.TryGetPropertyValue(f.Name, out var node)) continue;
            values.Add((f, node?.Deserialize(f.FieldType, Options)));
        }
        foreach (var (f, v) in values) f.SetValue(target, v);
    }
}
