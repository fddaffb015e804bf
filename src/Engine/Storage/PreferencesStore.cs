using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Splinerush.Engine.Storage;

/// <summary>
/// Key-value store of strings, ints and floats kept in one JSON file. Saving writes a temporary file,
/// flushes it to disk and renames it over the old one, so a crash leaves either the old or the new file;
/// after a save that reads back whole, the same text becomes the last good copy beside the file.
/// An entry that cannot be read is dropped on its own (the rest is kept) and the original file is copied aside;
/// a file that cannot be read at all is moved aside and the last good copy, if any, takes its place. A file
/// the process may not read (left by another user) is never overwritten: the store then runs without saving.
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
    int fileWrites;
    /// <summary>Times the file was written since this store was loaded (diagnostics and tests).</summary>
    public int FileWrites => Volatile.Read(ref fileWrites);
    /// <summary>Where the last good copy lives.</summary>
    public string LastGoodPath => FilePath + LastGoodSuffix;
    public const string LastGoodSuffix = ".last-good";
    /// <summary>Why this store does not save (its file exists but cannot be read), or null when it saves normally.</summary>
    public string SavingDisabledReason { get; private set; }
    /// <summary>What went wrong with the stored file at load (recovered, entries dropped, not readable), or null.</summary>
    public string LoadProblem { get; private set; }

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
            foreach (var name in new[] { Path.GetFileName(FilePath), Path.GetFileName(LastGoodPath) })
            {
                string own = name + ".tmp-" + Environment.ProcessId;
                foreach (var f in Directory.EnumerateFiles(dir, name + ".tmp-*"))
                    if (Path.GetFileName(f) != own && !WriterAlive(f)) File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not remove old temporary saves: " + e.Message); }
    }

    // A temporary is named after the process writing it: one whose process still runs is a save under way.
    static bool WriterAlive(string temporary)
    {
        string tail = temporary[(temporary.LastIndexOf(".tmp-", StringComparison.Ordinal) + 5)..];
        if (!int.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    void Load()
    {
        if (!File.Exists(FilePath))
        {
            if (Directory.Exists(FilePath)) { Block("it is a folder"); return; }
            // A missing file is a fresh start (the player may have deleted it to begin again), never a damaged one:
            // the last good copy is only for a file that is there and cannot be read.
            if (File.Exists(LastGoodPath)) Log.Info($"Preferences file '{FilePath}' is missing; starting fresh (the last good copy is only used for a damaged file).");
            return;
        }
        if (!TryReadFile(FilePath, out var text, out var readError, out bool unusable) && !unusable) { Block(readError); return; }
        // Something that is no file of ours (a FIFO, a device, far too large) is damage: moved aside, never read.
        string error = readError;
        if (!unusable && TryParse(text, out var entries, out var rejected, out error))
        {
            foreach (var kv in entries) values[kv.Key] = kv.Value;
            var overlong = entries.Where(e => e.Value.Item1 == Kind.String && e.Value.Item2.Length > MaxTextLength).Select(e => e.Key).ToList();
            if (overlong.Count > 0)
                Report($"Preferences entries {string.Join(", ", overlong.Take(5).Select(k => "'" + k + "'"))} hold texts longer than {MaxTextLength} characters; they are read once and not written back as they are; the original is kept in '{KeepAside(move: false)}'.");
            if (rejected.Count == 0) return;
            string aside = KeepAside(move: false);
            var restored = new List<string>();
            var lastGood = LastGood();
            foreach (var (key, why) in rejected)
            {
                bool back = key != null && lastGood != null && lastGood.TryGetValue(key, out var v) && (values.TryAdd(key, v));
                if (back) restored.Add(key);
                Log.Error($"Preferences entry '{key}' is unreadable ({why}); {(back ? "restored from the last good copy" : "dropped")}, the rest is kept.");
            }
            if (restored.Count < rejected.Count) HoldLastGood("entries of the file could not be read");
            Report($"Preferences file '{FilePath}' had {rejected.Count} unreadable entries ({restored.Count} restored from the last good copy); the original is kept in '{aside}'.");
            Dirty = true;
            return;
        }
        string moved = KeepAside(move: true);
        var recovered = LastGood();
        if (recovered != null)
        {
            foreach (var kv in recovered) values[kv.Key] = kv.Value;
            Dirty = true;
            // Put the copy in place at once: a process ended before its first save must find it there next time.
            try { AtomicFile.WriteAllText(FilePath, lastGoodText); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not put the last good copy in place of '{FilePath}': {e.Message}"); }
        }
        Report($"Preferences file '{FilePath}' is unreadable ({error}); moved to '{moved}', "
            + (recovered != null ? $"recovered {recovered.Count} entries from the last good copy." : "starting empty."));
    }

    /// <summary>
    /// Why the last good copy is not replaced this session (something read at start was damaged and could not be
    /// recovered from it), or null. The main file is still saved.
    /// </summary>
    public string LastGoodHeldReason { get; private set; }

    /// <summary>Keep the last good copy as it is for the rest of the session: the state in memory lost something at load.</summary>
    public void HoldLastGood(string why)
    {
        if (LastGoodHeldReason != null) return;
        LastGoodHeldReason = why;
        Log.Warning($"The last good copy '{LastGoodPath}' is kept as it is this session: {why}.");
    }

    /// <summary>The text entry under <paramref name="key"/> in the last good copy as it was at load, or null.</summary>
    public string LastGoodString(string key)
        => LastGood() is { } good && good.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s : null;

    void Report(string message)
    {
        LoadProblem = message;
        Log.Error(message);
    }

    // Never write over a file we could not read: it is most likely the player's progress, owned by someone else.
    void Block(string why)
    {
        SavingDisabledReason = $"the file '{FilePath}' cannot be read ({why})";
        var lastGood = LastGood();
        if (lastGood != null) foreach (var kv in lastGood) values[kv.Key] = kv.Value;
        Report($"Preferences file '{FilePath}' cannot be read ({why}); it will not be overwritten and nothing is saved this session"
            + (lastGood != null ? $" (playing on from the last good copy, {lastGood.Count} entries)." : "."));
    }

    // The last good copy as it was at load, read once: every recovery takes it from here, under one rule
    // (it parses as a whole and every entry reads).
    bool lastGoodRead;
    string lastGoodText;
    Dictionary<string, (Kind kind, string s, int i, float f)> lastGood;

    Dictionary<string, (Kind kind, string s, int i, float f)> LastGood()
    {
        lock (gate)
        {
            if (lastGoodRead) return lastGood;
            lastGoodRead = true;
            if (File.Exists(LastGoodPath) && TryReadFile(LastGoodPath, out var text, out _) && TryParse(text, out var good, out var bad, out _) && bad.Count == 0)
            {
                lastGoodText = text;
                lastGood = good;
            }
            return lastGood;
        }
    }

    /// <summary>The largest store file read; a larger one is taken for damage (no play makes one near it).</summary>
    public const int MaxFileBytes = 64 << 20;
    /// <summary>
    /// The longest text entry written: records are a few kB. A longer one read from the file is there for its reader
    /// to mend (the file is copied aside first), but is not written back, so it is not rewritten and flushed at every save.
    /// </summary>
    public const int MaxTextLength = 1 << 20;

    /// <summary>Tests set this to make a file unreadable (a root-owned file is readable when the tests run as root).</summary>
    internal static Func<string, string> ReadText { get; set; } = DefaultReadText;
    internal static string DefaultReadText(string path) => BoundedFile.ReadAllText(path, MaxFileBytes);

    static bool TryReadFile(string path, out string text, out string error) => TryReadFile(path, out text, out error, out _);

    static bool TryReadFile(string path, out string text, out string error, out bool unusable)
    {
        unusable = false;
        try { text = ReadText(path); error = null; return true; }
        catch (UnusableFileException e) { text = null; error = e.Message; unusable = true; return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        { text = null; error = e.Message; return false; }
    }

    string KeepAside(bool move) => Storage.KeepAside.File(FilePath, move);

    /// <summary>
    /// The entries of a store text. False when the text as a whole is not a store; otherwise every entry that reads,
    /// and the keys of those that do not (a wrong type, a missing or null value, a number out of range) with the reason.
    /// A key given twice counts once, the last one.
    /// </summary>
    static bool TryParse(string text, out Dictionary<string, (Kind, string, int, float)> entries, out List<(string key, string why)> rejected, out string error)
    {
        entries = new(StringComparer.Ordinal);
        rejected = new();
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "root is not an object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (TryEntry(p.Value, out var entry, out var why))
                {
                    entries[p.Name] = entry;
                    rejected.RemoveAll(r => r.key == p.Name);
                }
                else
                {
                    entries.Remove(p.Name);
                    rejected.Add((p.Name, why));
                }
            }
            return true;
        }
        catch (JsonException e) { error = e.Message; return false; }
    }

    static bool TryEntry(JsonElement e, out (Kind, string, int, float) entry, out string why)
    {
        entry = default;
        why = null;
        if (e.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
        JsonElement? t = null, v = null;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("t")) t = p.Value;
            else if (p.NameEquals("v")) v = p.Value;
        }
        if (t is not { ValueKind: JsonValueKind.String } type) { why = "no type"; return false; }
        if (v is not { } value || value.ValueKind == JsonValueKind.Null) { why = "no value"; return false; }
        switch (type.GetString())
        {
            case "s":
                if (value.ValueKind != JsonValueKind.String) { why = "a text entry without text"; return false; }
                entry = (Kind.String, value.GetString() ?? "", 0, 0f);
                return true;
            case "i":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i)) { why = "not a whole number in the int range"; return false; }
                entry = (Kind.Int, null, i, 0f);
                return true;
            case "f":
                if (!TryReadFloat(value, out float f)) { why = "not a number"; return false; }
                entry = (Kind.Float, null, 0, f);
                return true;
            default:
                why = $"unknown type '{type.GetString()}'";
                return false;
        }
    }

    // JSON has no NaN or infinities: those are kept as their invariant text.
    static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0f;
        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString();
            return text is "NaN" or "Infinity" or "-Infinity" && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) return false;
        f = (float)d;
        return float.IsFinite(f);
    }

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

    /// <summary>Keep a text; one longer than <see cref="MaxTextLength"/> is refused (logged) and the key keeps what it held.</summary>
    public void SetString(string key, string value)
    {
        if (value != null && value.Length > MaxTextLength)
        {
            Log.Error($"Preferences entry '{key}' not kept: {value.Length} characters is more than {MaxTextLength}.");
            return;
        }
        lock (gate) { values[key] = (Kind.String, value ?? "", 0, 0f); Dirty = true; }
    }
    public void SetInt(string key, int value) { lock (gate) { values[key] = (Kind.Int, null, value, 0f); Dirty = true; } }
    public void SetFloat(string key, float value) { lock (gate) { values[key] = (Kind.Float, null, 0, value); Dirty = true; } }

    /// <summary>
    /// Write the whole store atomically, then make the text read back from disk the last good copy. Throws when
    /// the file cannot be written (the previous file stays whole); does nothing when saving is disabled.
    /// </summary>
    public void Save()
    {
        if (SavingDisabledReason != null) return;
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
                if (kind == Kind.String && s.Length > MaxTextLength) continue; // read at load, never written back as it is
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
        try { AtomicFile.WriteAllText(FilePath, json); }
        catch { lock (gate) Dirty = true; throw; }
        Interlocked.Increment(ref fileWrites);
        if (LastGoodHeldReason != null) return;
        LastGood(); // what recovery at this session's start may still need is the copy before this save
        // Only a file that reads back as written may replace the last good copy.
        if (TryReadFile(FilePath, out var back, out var readError) && back == json)
        {
            try { AtomicFile.WriteAllText(LastGoodPath, json); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not update the last good copy of the preferences: {e.Message}"); }
        }
        else Log.Error($"Preferences file '{FilePath}' did not read back as written ({readError ?? "different text"}); the last good copy is kept.");
    }
}

/// <summary>Replace a file so that readers only ever see the old or the new whole content.</summary>
public static class AtomicFile
{
    /// <summary>Tests set this to simulate a crash after the temporary file is written but before the rename.</summary>
    internal static Action<string> BeforeRename { get; set; }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string tmp = full + ".tmp-" + Environment.ProcessId;
        try
        {
            using var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a partial temporary: take it away, it would only take more room.
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { /* best effort: a leftover file is harmless */ }
            throw;
        }
        BeforeRename?.Invoke(tmp);
        File.Move(tmp, full, overwrite: true);
        FlushFolderOf(Path.GetDirectoryName(full));
    }

    /// <summary>Tests set this to make the folder flush fail; returns null when done, else why not.</summary>
    internal static Func<string, string> FlushFolder { get; set; } = Libc.FsyncFolder;

    // The rename lives in the folder: until the folder is flushed, a power cut may bring back the old name,
    // so a flush that fails is a save that may not be there.
    static void FlushFolderOf(string dir)
    {
        string error = FlushFolder(dir);
        if (error != null) throw new IOException($"The folder '{dir}' could not be flushed to the disk ({error}); the save may not survive a power cut.");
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
    public static void Reload() { store = null; lock (told) told.Clear(); }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    /// <summary>
    /// Write the store. A failed write never throws into the game: it is logged, the previous file stays whole,
    /// and <see cref="Trouble"/> is raised once.
    /// </summary>
    public static void Save()
    {
        var s = Store;
        if (s.SavingDisabledReason != null) { Tell(StorageTrouble.SavingDisabled); return; }
        try { s.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Error($"Saving the preferences to '{s.FilePath}' failed ({e.Message}); the previous save is kept.");
            Tell(StorageTrouble.SaveFailed);
        }
    }

    static readonly HashSet<StorageTrouble> told = new();

    /// <summary>Raised once per kind of trouble, for the game to tell the player; the log has the details.</summary>
    public static event Action<StorageTrouble> Trouble;

    /// <summary>Raise <see cref="Trouble"/> unless this kind was already told since the store was loaded.</summary>
    public static void Tell(StorageTrouble kind)
    {
        lock (told) if (!told.Add(kind)) return;
        Trouble?.Invoke(kind);
    }
}

public enum StorageTrouble
{
    /// <summary>The stored file exists but cannot be read: it is left alone and nothing is saved.</summary>
    SavingDisabled,
    /// <summary>A save could not be written (read-only folder, full disk); the previous save is intact.</summary>
    SaveFailed,
    /// <summary>The settings file exists but cannot be read: it is kept as it is and no setting is saved.</summary>
    SettingsUnreadable,
}
