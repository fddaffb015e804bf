using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game.Data;

/// <summary>
/// The data files shipped beside the game (tuning, catalogue, name pool), read at start. One that can't be read
/// or parsed is named in the log, and its reader plays on with what it has built in.
/// </summary>
public static class ShippedFile
{
    /// <summary>The file's text; false, logged as "{what} '{path}' could not be read: why", when there is none.</summary>
    public static bool TryReadText(string path, string what, out string text, string fallback = null)
    {
        try { text = File.ReadAllText(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what} '{path}' could not be read: {e.Message}{Then(fallback)}");
            text = null;
            return false;
        }
    }

    /// <summary>The record in the text; false, logged as "{what} '{origin}' is unreadable: why", when it isn't one.</summary>
    public static bool TryParse<T>(string json, string origin, string what, out T record, string fallback = null) where T : new()
    {
        if (JsonRecord.TryFromJson(json, out record, out var error)) return true;
        Log.Error($"{what} '{origin}' is unreadable: {error}{Then(fallback)}");
        return false;
    }

    static string Then(string fallback) => fallback == null ? "" : "; " + fallback;
}
