using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game.Levels;

/// <summary>One file in the player's levels folder: the level, or why it can't be opened.</summary>
public sealed class MyLevelEntry
{
    public string path;
    /// <summary>The level's own name; the file's name when it has none or can't be opened.</summary>
    public string name;
    /// <summary>Null when the file can't be opened; <see cref="problem"/> says why.</summary>
    public LevelFile level;
    public string problem;
    public ulong courseHash;
    /// <summary>The validating run kept beside the level, when it was driven on the level as it is now.</summary>
    public LevelValidation validation;
    public DateTime written;

    public bool CanOpen => level != null;
    /// <summary>The key of the level's best time, ghost and medals.</summary>
    public string RecordId => LevelValidation.RecordIdOf(courseHash);
}

/// <summary>
/// The player's own levels: one file each under "levels" in the data folder, in the shipped level format, written
/// atomically; a level's validating run beside it ("NAME.run"). A file that can't be opened is listed with its
/// reason, never thrown on; every read is bounded.
/// </summary>
public sealed class MyLevelStore
{
    public const string FolderName = "levels";
    public const string Extension = ".json", RunExtension = ".run";
    /// <summary>The largest level file read (the shipped ones are under 200 kB).</summary>
    public const int MaxFileBytes = LevelShareCode.MaxLevelBytes;
    /// <summary>The largest validation file read: twenty minutes of driving is well under it.</summary>
    public const int MaxRunBytes = 2 << 20;
    /// <summary>No list holds more files than this (the newest); a folder of thousands never stalls the screen.</summary>
    public const int MaxListed = 500;

    public readonly string folder;

    public MyLevelStore(string folder) { this.folder = folder; }

    /// <summary>The store in the data folder.</summary>
    public static MyLevelStore Open() => new(Path.Combine(Application.persistentDataPath, FolderName));

    /// <summary>Every level file, newest first.</summary>
    public List<MyLevelEntry> List()
    {
        var entries = new List<MyLevelEntry>();
        string[] files;
        try { files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + Extension) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"My levels: '{folder}' can't be read ({e.Message})");
            return entries;
        }
        var ordered = files.Where(f => f.EndsWith(Extension, StringComparison.Ordinal))
            .Select(f => (path: f, written: WrittenAt(f)))
            .OrderByDescending(f => f.written).ThenBy(f => f.path, StringComparer.Ordinal).Take(MaxListed);
        foreach (var (path, written) in ordered) entries.Add(Read(path, written));
        return entries;
    }

    static DateTime WrittenAt(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
    }

    /// <summary>One file as the list shows it.</summary>
    public static MyLevelEntry Read(string path, DateTime written = default)
    {
        var entry = new MyLevelEntry { path = path, name = Path.GetFileNameWithoutExtension(path), written = written };
        try
        {
            entry.level = Load(path);
            entry.courseHash = LevelBuild.CourseHash(entry.level);
            if (!string.IsNullOrWhiteSpace(entry.level.name)) entry.name = entry.level.name;
            entry.validation = ReadValidation(path, entry.courseHash);
        }
        catch (LevelLoadException e) { entry.level = null; entry.problem = e.Message; }
        return entry;
    }

    /// <summary>The level in a file, checked as a load checks it; throws <see cref="LevelLoadException"/> with a one-line reason.</summary>
    public static LevelFile Load(string path)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes); }
        catch (UnusableFileException e) { throw new LevelLoadException(e.Message.Contains("larger", StringComparison.Ordinal) ? $"the file is larger than {MaxFileBytes >> 20} MB" : e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LevelLoadException("the file can't be read: " + e.Message); }
        var level = LevelJson.Parse(bytes);
        LevelBuild.CheckFile(level);
        return level;
    }

    static LevelValidation ReadValidation(string levelPath, ulong courseHash)
    {
        string path = RunPathOf(levelPath);
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxRunBytes); }
        catch (FileNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"My levels: validation '{path}' ignored ({e.Message})");
            return null;
        }
        var v = LevelValidation.FromBytes(bytes, out string problem);
        if (v == null) { Log.Warning($"My levels: validation '{path}' ignored ({problem})"); return null; }
        // A run on an older road proves nothing about this one.
        return v.courseHash == courseHash ? v : null;
    }

    public static string RunPathOf(string levelPath) => Path.ChangeExtension(levelPath, RunExtension);

    /// <summary>
    /// Writes the level (a new file named after it when <paramref name="path"/> is null) and its validating run, or
    /// takes away a run kept for an earlier version when there is none; returns the file's path. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the disk refuses.
    /// </summary>
    public string Save(LevelFile level, LevelValidation validation = null, string path = null)
    {
        Directory.CreateDirectory(folder);
        path ??= NewPath(level.name);
        AtomicFile.WriteAllText(path, LevelJson.Write(level) + "\n");
        string run = RunPathOf(path);
        if (validation != null && validation.courseHash == LevelBuild.CourseHash(level)) AtomicFile.WriteAllBytes(run, validation.ToBytes());
        else if (File.Exists(run)) File.Delete(run);
        return path;
    }

    /// <summary>A copy beside the original, named "NAME copy"; returns its path.</summary>
    public string Duplicate(string path)
    {
        var level = Load(path);
        var validation = ReadValidation(path, LevelBuild.CourseHash(level));
        level.name = CopyName(level.name);
        return Save(level, validation);
    }

    /// <summary>A new name inside the file (the file keeps its path, so nothing that points to it is lost). The validation stays: a name is not the road.</summary>
    public void Rename(string path, string name)
    {
        name = CleanName(name);
        if (name.Length == 0) throw new LevelLoadException("a level needs a name");
        var level = Load(path);
        var validation = ReadValidation(path, LevelBuild.CourseHash(level));
        level.name = name;
        Save(level, validation, path);
    }

    /// <summary>Takes the level and its validation away.</summary>
    public static void Delete(string path)
    {
        File.Delete(path);
        string run = RunPathOf(path);
        if (File.Exists(run)) File.Delete(run);
    }

    public const int MaxNameLength = 40;

    /// <summary>A name as a player typed it: one line, no control characters, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string name)
    {
        var kept = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        return kept.Length > MaxNameLength ? kept[..MaxNameLength].TrimEnd() : kept;
    }

    static string CopyName(string name)
    {
        string baseName = string.IsNullOrWhiteSpace(name) ? "level" : name.Trim();
        string copy = baseName + " copy";
        return copy.Length > MaxNameLength ? baseName[..Math.Max(1, MaxNameLength - 5)].TrimEnd() + " copy" : copy;
    }

    /// <summary>A free file name from the level's name: plain letters and digits, "-2", "-3"… when it is taken.</summary>
    public string NewPath(string name)
    {
        var stem = new string((name ?? "").Trim().ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
        while (stem.Contains("--", StringComparison.Ordinal)) stem = stem.Replace("--", "-", StringComparison.Ordinal);
        if (stem.Length == 0) stem = "level";
        if (stem.Length > MaxNameLength) stem = stem[..MaxNameLength].TrimEnd('-');
        string path = Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path) || File.Exists(RunPathOf(path)); n++) path = Path.Combine(folder, $"{stem}-{n}{Extension}");
        return path;
    }
}
