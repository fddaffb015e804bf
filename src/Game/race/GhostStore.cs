using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game.Race;

/// <summary>
/// The ghost files: one per level under "ghosts" in the user data folder. A file that is missing, damaged,
/// of another format, another level, another road or another step rate is ignored (and logged), never trusted.
/// </summary>
public static class GhostStore
{
    public const string Folder = "ghosts";
    public const string Extension = ".ghost";
    /// <summary>The largest ghost file read: about 30 kB a minute, so hours of driving; a larger one is not a ghost.</summary>
    public const int MaxBytes = 4 << 20;

    public static string PathOf(string levelId)
    {
        var chars = (levelId ?? "").ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '_' && chars[i] != '-') chars[i] = '_';
        return Path.Combine(Application.persistentDataPath, Folder, new string(chars) + Extension);
    }

    /// <summary>The level's ghost when a usable one is stored; null otherwise.</summary>
    public static GhostRun Load(string levelId, ulong roadHash)
    {
        string path = PathOf(levelId);
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
        }
        catch (FileNotFoundException) { Log.Info($"No ghost of level '{levelId}' yet."); return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ghost '{path}' ignored: {e.Message}");
            return null;
        }
        var run = GhostRun.FromBytes(bytes, out string problem);
        if (run == null) { Log.Warning($"Ghost '{path}' ignored: {problem}."); return null; }
        if (run.levelId != levelId) { Log.Warning($"Ghost '{path}' ignored: it is of level '{run.levelId}'."); return null; }
        if (run.roadHash != roadHash) { Log.Warning($"Ghost '{path}' ignored: the level's road has changed since it was recorded."); return null; }
        if (run.stepRate != GhostRun.StepRateNow) { Log.Warning($"Ghost '{path}' ignored: recorded at {run.stepRate} steps a second."); return null; }
        return run;
    }

    /// <summary>Writes the ghost in place of the level's old one (atomically); false, logged, when the disk refuses.</summary>
    public static bool Save(GhostRun run)
    {
        string path = PathOf(run.levelId);
        try
        {
            AtomicFile.WriteAllBytes(path, run.ToBytes());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ghost '{path}' not saved: {e.Message}");
            return false;
        }
    }
}
