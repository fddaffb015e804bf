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

    /// <summary>
    /// Parse a record, keeping what can be kept: when the whole text does not read, every field that does is
    /// taken on its own (nested records field by field, lists element by element) and each one that does not is
    /// named in <paramref name="problems"/>. False only when the text is not a JSON object at all.
    /// </summary>
    public static bool TryFromJsonTolerant<T>(string json, out T record, out List<string> problems, out string error) where T : class, new()
    {
        problems = new List<string>();
        if (TryFromJson(json, out record, out error)) return true;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { record = null; return false; }
            record = (T)ReadObject(doc.RootElement, typeof(T), "", problems);
            return true;
        }
        catch (JsonException) { record = null; return false; }
    }

    static object ReadObject(JsonElement obj, Type type, string path, List<string> problems)
    {
        var target = Activator.CreateInstance(type);
        foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            if (f.IsInitOnly || f.IsDefined(typeof(JsonIgnoreAttribute), false)) continue;
            JsonElement? last = null;
            foreach (var p in obj.EnumerateObject()) if (p.NameEquals(f.Name)) last = p.Value; // a repeated key: the last one counts
            if (last is not { } value || value.ValueKind == JsonValueKind.Null) continue; // null: the field keeps its new-record value
            if (TryReadValue(value, f.FieldType, path + f.Name, problems, out var v)) f.SetValue(target, v);
        }
        return target;
    }

    static bool TryReadValue(JsonElement e, Type type, string path, List<string> problems, out object value)
    {
        try
        {
            value = e.Deserialize(type, Options);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            value = null;
            if (e.ValueKind == JsonValueKind.Object && IsRecord(type))
            {
                value = ReadObject(e, type, path + ".", problems);
                return true;
            }
            if (e.ValueKind == JsonValueKind.Array && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (System.Collections.IList)Activator.CreateInstance(type);
                var elementType = type.GetGenericArguments()[0];
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (TryReadValue(item, elementType, $"{path}[{i}]", problems, out var element)) list.Add(element);
                    i++;
                }
                value = list;
                return true;
            }
            problems.Add($"{path}: {FirstLine(ex.Message)}");
            return false;
        }
    }

    static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null;

    static string FirstLine(string s)
    {
        int cut = s.IndexOfAny(new[] { '\n', '.' });
        return cut > 0 ? s[..cut] : s;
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
