using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game;

/// <summary>
/// Reads a JSON record from the preferences store. Text the reader rejects counts as missing, but is first
/// copied to a file under "rejected" in the data folder (or, failing that, another store key) and logged,
/// so a later build or a person can still recover it.
/// </summary>
public static class StoredRecord
{
    public const string RejectedFolder = "rejected";

    /// <summary>The record under <paramref name="key"/>, or null when there is none or it cannot be read.</summary>
    public static T Read<T>(string key) where T : class, new()
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        string text = PlayerPrefs.GetString(key, null);
        if (string.IsNullOrEmpty(text)) return null;
        if (JsonRecord.TryFromJsonTolerant<T>(text, out var record, out var problems, out var error))
        {
            if (problems.Count == 0) return record;
            // One bad field costs that field only, never the whole progress.
            string kept = KeepAside(key, text);
            Log.Error($"Stored record '{key}' is unreadable in part ({string.Join("; ", problems.Take(5))}); those fields start fresh, the rest is kept, the text is kept in {kept}.");
            return record;
        }
        string where = KeepAside(key, text);
        Log.Error($"Stored record '{key}' is unreadable ({error}); starting fresh, the text is kept in {where}.");
        return null;
    }

    /// <summary>Copy rejected text somewhere it is never overwritten; returns where it went.</summary>
    public static string KeepAside(string key, string text)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            string folder = Path.Combine(Application.persistentDataPath, RejectedFolder);
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, $"{SafeName(key)}-{stamp}.json");
            for (int n = 1; File.Exists(path); n++) path = Path.Combine(folder, $"{SafeName(key)}-{stamp}-{n}.json");
            AtomicFile.WriteAllText(path, text);
            return "'" + path + "'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string asideKey = $"{key}.rejected.{stamp}";
            PlayerPrefs.SetString(asideKey, text);
            Log.Warning($"Could not write rejected '{key}' to a file ({e.Message}).");
            return "store key '" + asideKey + "'";
        }
    }

    static string SafeName(string key)
    {
        var chars = key.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '_' && chars[i] != '-') chars[i] = '_';
        return new string(chars);
    }
}
