using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game.Data;

/// <summary>
/// Reads a JSON record from the preferences store. Text the reader rejects counts as missing, but is first
/// copied to a file under "rejected" in the data folder (or, failing that, another store key) and logged,
/// so a later build or a person can still recover it.
/// </summary>
public static class StoredRecord
{
    public const string RejectedFolder = "rejected";

    /// <summary>
    /// The record under <paramref name="key"/>, or null when there is none or it cannot be read. A record that does
    /// not read whole comes back from the store's last good copy when that one reads whole; otherwise the fields
    /// that read are kept, and the last good copy is left as it is this session.
    /// </summary>
    public static T Read<T>(string key) where T : class, new()
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        string text = PlayerPrefs.GetString(key, null);
        if (string.IsNullOrEmpty(text)) return null;
        bool partly = JsonRecord.TryFromJsonTolerant<T>(text, out var record, out var problems, out var error);
        if (partly && problems.Count == 0) return record;
        string kept = KeepAside(key, text);
        string why = partly ? string.Join("; ", problems.Take(5)) : error;
        if (FromLastGood<T>(key, text) is { } good)
        {
            Log.Error($"Stored record '{key}' is unreadable ({why}); restored from the last good copy, the damaged text is kept in {kept}.");
            return good;
        }
        PlayerPrefs.Store.HoldLastGood($"the stored record '{key}' could not be read");
        // One bad field costs that field only, never the whole progress.
        if (partly) Log.Error($"Stored record '{key}' is unreadable in part ({why}); those fields start fresh, the rest is kept, the text is kept in {kept}.");
        else Log.Error($"Stored record '{key}' is unreadable ({why}); starting fresh, the text is kept in {kept}.");
        return partly ? record : null;
    }

    // The same record from the last good copy, put back into the store, when it reads whole there.
    static T FromLastGood<T>(string key, string damaged) where T : class, new()
    {
        string text = PlayerPrefs.Store.LastGoodString(key);
        if (string.IsNullOrEmpty(text) || text == damaged) return null;
        if (!JsonRecord.TryFromJsonTolerant<T>(text, out var record, out var problems, out _) || problems.Count > 0) return null;
        PlayerPrefs.SetString(key, text);
        return record;
    }

    /// <summary>Copy rejected text somewhere it is never overwritten; returns where it went.</summary>
    public static string KeepAside(string key, string text)
    {
        try
        {
            return "'" + Engine.Storage.KeepAside.Text(Path.Combine(Application.persistentDataPath, RejectedFolder), SafeName(key), text) + "'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string asideKey = $"{key}.rejected.{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture)}";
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
