using System.Text.Json;
using System.Text.Json.Nodes;
using Splinerush.Engine.Storage;

namespace Splinerush.Engine;

/// <summary>
/// One settings file (service addresses, tokens, keys) of flat string values, with command-line overrides.
/// Defaults are registered by the code that reads them, so the file only holds what a user changed.
/// </summary>
public static class Settings
{
    static readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);

    public static string FilePath => File?.Path;

    public static void Default(string key, string value) => defaults[key] = value;

    public static string Get(string key, string fallback = null)
    {
        if (overrides.TryGetValue(key, out var v)) return v;
        if (File != null && File.TryGet(key, out v)) return v;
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
        Refuse(key, text, ValueCheck.Range(min, max), fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>A whole number in [min, max]; anything else is logged once and gives the fallback.</summary>
    public static int GetInt(string key, int fallback, int min, int max)
    {
        string text = Get(key);
        if (text == null) return fallback;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) && i >= min && i <= max) return i;
        Refuse(key, text, ValueCheck.Range(min, max), fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    static readonly HashSet<string> refused = new(StringComparer.Ordinal);

    // Settings are read at every use: say so once per key and value, not every frame.
    static void Refuse(string key, string text, string range, string fallback)
    {
        lock (refused)
            if (!refused.Add(key + "\n" + text)) return;
        ValueCheck.Refuse($"Setting '{key}'", text, "is not a number in " + range, "using " + fallback);
    }
    public static bool GetBool(string key, bool fallback)
        => bool.TryParse(Get(key), out var b) ? b : fallback;

    public static void Override(string key, string value) => overrides[key] = value;

    /// <summary>The loaded settings file, or null before <see cref="Load"/> (tests without one).</summary>
    public static SettingsFile File { get; private set; }

    /// <summary>Change a value the user chose in the game; <see cref="Save"/> writes it to the file.</summary>
    public static void Set(string key, string value)
    {
        (File ??= SettingsFile.InMemory()).Set(key, value);
        overrides.Remove(key);
    }

    /// <summary>Write the file (what the user changed, and every value it held, each of its own type); false when not written.</summary>
    public static bool Save() => File != null && File.Save();

    /// <summary>Read the settings file; a missing file is fine, a broken one is kept aside, logged, and never written over.</summary>
    public static void Load(string path) => File = SettingsFile.Load(path);

    /// <summary>Write every known key with its current value, so a user sees what can be set.</summary>
    public static void WriteTemplate(string path)
    {
        var o = new JsonObject();
        var fileKeys = File?.Keys ?? Array.Empty<string>();
        foreach (var k in defaults.Keys.Concat(fileKeys).Distinct().OrderBy(k => k, StringComparer.Ordinal)) o[k] = Get(k);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        System.IO.File.WriteAllText(path, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    public static void Reset() { File = null; overrides.Clear(); lock (refused) refused.Clear(); }
}

/// <summary>
/// The settings file: its values as the file has them (a number stays a number), the ones the player changed, and
/// the file's one writer. A file that is there but cannot be read (broken JSON, not a regular file, far too large)
/// is kept aside, logged, and never written over: the session runs on the defaults and saves no setting.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>The largest settings file read: a few kB of keys and addresses in practice.</summary>
    public const int MaxBytes = 1 << 20;

    readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    readonly object gate = new();

    /// <summary>The file, or null for settings kept in memory only.</summary>
    public string Path { get; }
    /// <summary>Why this file is never written this session (it is there but could not be read), or null.</summary>
    public string SavingDisabledReason { get; private set; }

    SettingsFile(string path) { Path = path; }

    internal static SettingsFile InMemory() => new(null);

    public static SettingsFile Load(string path)
    {
        var file = new SettingsFile(path);
        if (path == null || !System.IO.File.Exists(path) && !Directory.Exists(path)) return file;
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxBytes); }
        catch (FileNotFoundException) { return file; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            file.Refuse(e.Message, aside: null);
            return file;
        }
        if (string.IsNullOrWhiteSpace(text)) return file; // an empty file holds nothing to lose
        try
        {
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject
                ?? throw new JsonException("not an object");
            foreach (var kv in node)
                if (kv.Value != null) file.values[kv.Key] = kv.Value.DeepClone();
        }
        catch (JsonException e)
        {
            file.values.Clear();
            file.Refuse(e.Message, KeepAside.File(path, move: false));
        }
        return file;
    }

    void Refuse(string why, string aside)
    {
        SavingDisabledReason = $"the settings file '{Path}' cannot be read ({why})";
        Log.Warning($"Settings file '{Path}' ignored: {why}; it is kept as it is" + (aside != null ? $" (a copy is in '{aside}')" : "")
            + " and no setting is saved this session.");
    }

    public IReadOnlyCollection<string> Keys { get { lock (gate) return values.Keys.ToArray(); } }

    /// <summary>The value as text: a text as it is, any other value as its JSON.</summary>
    public bool TryGet(string key, out string text)
    {
        lock (gate)
        {
            if (!values.TryGetValue(key, out var node)) { text = null; return false; }
            text = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
            return true;
        }
    }

    /// <summary>Change a value; one that was a number or a true/false in the file stays one when the new text is one.</summary>
    public void Set(string key, string text)
    {
        lock (gate)
        {
            JsonNode node = JsonValue.Create(text);
            if (values.TryGetValue(key, out var old) && old is JsonValue ov && text != null)
            {
                var kind = ov.GetValueKind();
                if (kind == JsonValueKind.Number && double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
                    node = JsonNode.Parse(d.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                else if (kind is JsonValueKind.True or JsonValueKind.False && bool.TryParse(text, out var b))
                    node = JsonValue.Create(b);
            }
            values[key] = node;
        }
    }

    /// <summary>
    /// Write the file in one rename, so a crash never leaves half a file. False (logged) when it is not written:
    /// no path, a file that could not be read, or a disk that refuses.
    /// </summary>
    public bool Save()
    {
        if (Path == null) return false;
        if (SavingDisabledReason != null) { Log.Warning($"Settings not saved: {SavingDisabledReason}."); return false; }
        try
        {
            var o = new JsonObject();
            lock (gate)
                foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal)) o[kv.Key] = kv.Value.DeepClone();
            AtomicFile.WriteAllText(Path, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning($"Settings file '{Path}' not saved: {e.Message}");
            return false;
        }
    }
}
