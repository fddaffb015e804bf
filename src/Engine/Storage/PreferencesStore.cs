using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Splinerush.Engine.Storage;

/// <summary>
/// Key-value store of strings, ints and floats kept in one JSON file. Saving writes a temporary file,
/// flushes it to disk and renames it over the old one, so a crash leaves either the old or the new file.
/// A file that cannot be read is moved aside, logged, and the store starts empty.
/// </summary>
public sealed class PreferencesStore
{
    enum Kind : byte { String, Int, Float }
    readonly Dictionary<string, (Kind kind, string s, int i, float f)> values = new(StringComparer.Ordinal);
    readonly object gate = new();
    // Saves may come from a worker and the main thread; they share one temporary file, so one at a time.
    readonly object saveGate = new();
    public string FilePath { get; }
    public bool Dirty { get; private set; }

    public PreferencesStore(string filePath)
    {
        FilePath = filePath;
        RemoveStaleTemporaries();
        Load();
    }

    // A process killed between writing and renaming leaves its temporary behind; the real file is intact.
    void RemoveStaleTemporaries()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (dir == null || !Directory.Exists(dir)) return;
            string own = Path.GetFileName(FilePath) + ".tmp-" + Environment.ProcessId;
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".tmp-*"))
                if (Path.GetFileName(f) != own) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not remove old temporary saves: " + e.Message); }
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception e) { Log.Error($"Preferences file '{FilePath}' could not be read: {e.Message}"); return; }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("root is not an object");
            foreach (var kv in root)
            {
                if (kv.Value is not JsonObject entry) throw new JsonException($"entry '{kv.Key}' is not an object");
                string type = (string)entry["t"];
                var v = entry["v"];
                values[kv.Key] = type switch
                {
                    "s" => (Kind.String, (string)v ?? "", 0, 0f),
                    "i" => (Kind.Int, null, (int)v, 0f),
                    "f" => (Kind.Float, null, 0, ReadFloat(v)),
                    _ => throw new JsonException($"entry '{kv.Key}' has unknown type '{type}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            values.Clear();
            string stamped = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            string aside = stamped;
            for (int n = 1; File.Exists(aside); n++) aside = stamped + "-" + n; // never replace an earlier bad copy
            try { File.Move(FilePath, aside, overwrite: false); }
            catch (Exception moveError) { Log.Error($"Could not move unreadable preferences aside: {moveError.Message}"); }
            Log.Error($"Preferences file '{FilePath}' is unreadable ({e.Message}); moved to '{aside}', starting empty.");
        }
    }

    // JSON has no NaN or infinities: those are kept as their invariant text.
    static float ReadFloat(JsonNode v)
        => v is JsonValue jv && jv.TryGetValue<string>(out var text) ? float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) : (float)v;

    static JsonNode WriteFloat(float f)
        => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }
    public void DeleteKey(string key) { lock (gate) { if (values.Remove(key)) Dirty = true; } }
    public void DeleteAll() { lock (gate) { values.Clear(); Dirty = true; } }

    public string GetString(string key, string fallback = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s : fallback;
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.kind == Kind.Int ? v.i : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.kind == Kind.Float ? v.f : fallback;
    }

    public void SetString(string key, string value) { lock (gate) { values[key] = (Kind.String, value ?? "", 0, 0f); Dirty = true; } }
    public void SetInt(string key, int value) { lock (gate) { values[key] = (Kind.Int, null, value, 0f); Dirty = true; } }
    public void SetFloat(string key, float value) { lock (gate) { values[key] = (Kind.Float, null, 0, value); Dirty = true; } }

    /// <summary>Write the whole store atomically.</summary>
    public void Save()
    {
        lock (saveGate) SaveLocked();
    }

    void SaveLocked()
    {
        string json;
        lock (gate)
        {
            var root = new JsonObject();
            foreach (var kv in values)
            {
                var (kind, s, i, f) = kv.Value;
                root[kv.Key] = kind switch
                {
                    Kind.String => new JsonObject { ["t"] = "s", ["v"] = s },
                    Kind.Int => new JsonObject { ["t"] = "i", ["v"] = i },
                    _ => new JsonObject { ["t"] = "f", ["v"] = WriteFloat(f) },
                };
            }
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            Dirty = false;
        }
        AtomicFile.WriteAllText(FilePath, json);
    }
}

/// <summary>Replace a file so that readers only ever see the old or the new whole content.</summary>
public static class AtomicFile
{
    /// <summary>Tests set this to simulate a crash after the temporary file is written but before the rename.</summary>
    internal static Action<string> BeforeRename;

    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string tmp = full + ".tmp-" + Environment.ProcessId;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(text);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(tmp);
        File.Move(tmp, full, overwrite: true);
    }
}

/// <summary>The game's preferences store, in the user data folder.</summary>
public static class PlayerPrefs
{
    static PreferencesStore store;
    public const string FileName = "prefs.json";

    public static PreferencesStore Store
    {
        get
        {
            if (store == null || store.FilePath != Path.Combine(Application.persistentDataPath, FileName))
                store = new PreferencesStore(Path.Combine(Application.persistentDataPath, FileName));
            return store;
        }
    }

    /// <summary>Forget the loaded store (tests, or after the data folder moves).</summary>
    public static void Reload() => store = null;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void Save() => Store.Save();
}
