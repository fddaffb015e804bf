using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Splinerush.Engine.Storage;

/// <summary>
/// The record serialiser: public fields in declaration order, compact; keys the text lacks keep the
/// record's constructor values, unknown keys are ignored; nested records, lists and arrays.
/// The shapes come from each assembly's source-generated <see cref="JsonSerializerContext"/> (registered with
/// <see cref="Register"/>, usually from a module initializer), so nothing here reflects over a type.
/// </summary>
public static class JsonRecord
{
    static readonly Contexts contexts = new();

    public static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = contexts,
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        IgnoreReadOnlyProperties = true,
        IgnoreReadOnlyFields = true,
    };

    /// <summary>
    /// Adds an assembly's source-generated context: the records it names can be read and written from then on.
    /// Its <see cref="JsonSourceGenerationOptionsAttribute"/> should match <see cref="Options"/> (fields included,
    /// read-only members ignored), which decides what it generates.
    /// </summary>
    public static void Register(IJsonTypeInfoResolver context) => contexts.Add(context);

    /// <summary>The shape of <typeparamref name="T"/>; throws <see cref="NotSupportedException"/> naming the type when no context knows it.</summary>
    public static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Info(typeof(T));

    static JsonTypeInfo Info(Type type) => Options.GetTypeInfo(type);

    public static string ToJson<T>(T record) => JsonSerializer.Serialize(record, Info<T>());

    /// <summary>Parse a record; throws <see cref="JsonException"/> on text the reader rejects.</summary>
    public static T FromJson<T>(string json) where T : new()
        => string.IsNullOrEmpty(json) ? new T() : JsonSerializer.Deserialize(json, Info<T>()) ?? new T();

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
            record = (T)ReadObject(doc.RootElement, Info(typeof(T)), "", problems);
            return true;
        }
        catch (JsonException) { record = null; return false; }
    }

    static object ReadObject(JsonElement obj, JsonTypeInfo type, string path, List<string> problems)
    {
        var target = type.CreateObject();
        foreach (var f in type.Properties)
        {
            if (f.Set == null) continue;
            JsonElement? last = null;
            foreach (var p in obj.EnumerateObject()) if (p.NameEquals(f.Name)) last = p.Value; // a repeated key: the last one counts
            if (last is not { } value || value.ValueKind == JsonValueKind.Null) continue; // null: the field keeps its new-record value
            if (TryReadValue(value, Info(f.PropertyType), path + f.Name, problems, out var v)) f.Set(target, v);
        }
        return target;
    }

    static bool TryReadValue(JsonElement e, JsonTypeInfo type, string path, List<string> problems, out object value)
    {
        try
        {
            value = e.Deserialize(type);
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
            if (e.ValueKind == JsonValueKind.Array && type.Kind == JsonTypeInfoKind.Enumerable && type.CreateObject != null
                && type.Type.IsGenericType && type.Type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (System.Collections.IList)type.CreateObject();
                var elementType = Info(type.ElementType);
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

    static bool IsRecord(JsonTypeInfo t) => t.Kind == JsonTypeInfoKind.Object && t.Type.IsClass && t.CreateObject != null;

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
        // Read every value before writing any, so broken text leaves the target as it was.
        var values = new List<(JsonPropertyInfo field, object value)>();
        foreach (var f in Info<T>().Properties)
        {
            if (f.Set == null || !root.TryGetPropertyValue(f.Name, out var node)) continue;
            values.Add((f, node?.Deserialize(Info(f.PropertyType))));
        }
        foreach (var (f, v) in values) f.Set(target, v);
    }

    /// <summary>
    /// The registered contexts, asked in turn. A type none of them knows gets its assembly's module initializer run
    /// first (where that assembly registers its context), so a record named before its assembly ran still reads.
    /// </summary>
    sealed class Contexts : IJsonTypeInfoResolver
    {
        volatile IJsonTypeInfoResolver[] all = [];
        readonly object gate = new();

        public void Add(IJsonTypeInfoResolver context)
        {
            lock (gate) if (Array.IndexOf(all, context) < 0) all = [.. all, context];
        }

        public JsonTypeInfo GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            if (Find(type, options) is { } info) return info;
            System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
            return Find(type, options) ?? throw new NotSupportedException(
                $"{type} is not in a JsonSerializerContext: add [JsonSerializable(typeof({type.Name}))] to its assembly's context.");
        }

        JsonTypeInfo Find(Type type, JsonSerializerOptions options)
        {
            foreach (var c in all) if (c.GetTypeInfo(type, options) is { } info) return info;
            return null;
        }
    }
}
