using System.Text.Json;
using System.Text.Json.Nodes;

namespace Splinerush.Engine;

/// <summary>
/// One settings file (service addresses, tokens, keys) of flat string values, with command-line overrides.
/// Defaults are registered by the code that reads them, so the file only holds what a user changed.
/// </summary>
public static class Settings
{
    static readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> fromFile = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);

    public static string FilePath { get; private set; }

    public static void Default(string key, string value) => defaults[key] = value;

    public static string Get(string key, string fallback = null)
    {
        if (overrides.TryGetValue(key, out var v)) return v;
        if (fromFile.TryGetValue(key, out v)) return v;
        if (defaults.TryGetValue(key, out v)) return v;
        return fallback;
    }

    public static float GetFloat(string key, float fallback)
        => float.TryParse(Get(key), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : fallback;
    public static int GetInt(string key, int fallback)
        => int.TryParse(Get(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : fallback;

    /// <summary>A number in [min, max]; anything else (not a number, infinite, outside the range) is logged once and gives the fallback.</summary>
    public static float GetFloat(string key, float fallback, float min, float max)
    {
        string text = Get(key);
        if (text == null) return fallback;
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)
            && float.IsFinite(f) && f >= min && f <= max) return f;
        Refuse(key, text, $"{min.ToString(System.Globalization.CultureInfo.InvariantCulture)}..{max.ToString(System.Globalization.CultureInfo.InvariantCulture)}", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>A whole number in [min, max]; anything else is logged once and gives the fallback.</summary>
    public static int GetInt(string key, int fallback, int min, int max)
    {
        string text = Get(key);
        if (text == null) return fallback;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) && i >= min && i <= max) return i;
        Refuse(key, text, $"{min}..{max}", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    static readonly HashSet<string> refused = new(StringComparer.Ordinal);

    // Settings are read at every use: say so once per key and value, not every frame.
    static void Refuse(string key, string text, string range, string fallback)
    {
        lock (refused)
            if (!refused.Add(key + "\n" + text)) return;
        string shown = text.Length > 40 ? text[..40] + "..." : text;
        Log.Warning($"Setting '{key}' = '{shown}' is not a number in {range}; using {fallback}.");
    }
    public static bool GetBool(string key, bool fallback)
        => bool.TryParse(Get(key), out var b) ? b : fallback;

    public static void Override(string key, string value) => overrides[key] = value;

    /// <summary>Change a value the user chose in the game; <see cref="Save"/> writes it to the file.</summary>
    public static void Set(string key, string value)
    {
        fromFile[key] = value;
        overrides.Remove(key);
    }

    /// <summary>
    /// Write the file's values (what the user changed) back to <see cref="FilePath"/>, replacing it in one
    /// rename so a crash never leaves half a file. No file path (tests without one): nothing is written.
    /// </summary>
    public static bool Save()
    {
        if (FilePath == null) return false;
        try
        {
            var o = new JsonObject();
            foreach (var kv in fromFile.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = kv.Value;
            Storage.AtomicFile.WriteAllText(FilePath, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) { Log.Warning($"Settings file '{FilePath}' not saved: {e.Message}"); return false; }
    }

    /// <summary>Read a JSON object of string values; a missing file is fine, a broken one is logged and ignored.</summary>
    public static void Load(string path)
    {
        FilePath = path;
        fromFile.Clear();
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
            foreach (var kv in node)
                if (kv.Value != null) fromFile[kv.Key] = kv.Value is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : kv.Value.ToJsonString();
        }
        catch (Exception e) { Log.Warning($"Settings file '{path}' ignored: {e.Message}"); }
    }

    /// <summary>Write every known key with its current value, so a user sees what can be set.</summary>
    public static void WriteTemplate(string path)
    {
        var o = new JsonObject();
        foreach (var k in defaults.Keys.Concat(fromFile.Keys).Distinct().OrderBy(k => k, StringComparer.Ordinal)) o[k] = Get(k);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    public static void Reset() { fromFile.Clear(); overrides.Clear(); FilePath = null; lock (refused) refused.Clear(); }
}
