using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game.Data;

/// <summary>Loads content/names.json, the opponents' names with the country each was written for.</summary>
public static class PlayerNamePool
{
    public const string RelativePath = "content/names.json";

    public sealed class File
    {
        public List<Entry> names = new();
    }

    public sealed class Entry
    {
        public string name = "";
        /// <summary>Lower-case two-letter country code.</summary>
        public string country = "";
    }

    static Data_NamePlayer shared;

    /// <summary>The pool shipped beside the game, loaded once.</summary>
    public static Data_NamePlayer Default => shared ??= Load(Path.Combine(AppContext.BaseDirectory, RelativePath));

    public static Data_NamePlayer Load(string path)
    {
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Name pool '{path}' could not be read: {e.Message}");
            return new Data_NamePlayer();
        }
        if (!JsonRecord.TryFromJson<File>(text, out var file, out var error))
        {
            Log.Error($"Name pool '{path}' is unreadable: {error}");
            return new Data_NamePlayer();
        }
        var entries = (file.names ?? new()).Where(e => e != null && !string.IsNullOrWhiteSpace(e.name)).ToList();
        return new Data_NamePlayer
        {
            namePlayer = entries.Select(e => e.name).ToArray(),
            countryCodes = entries.Select(e => (e.country ?? "").ToLowerInvariant()).ToArray(),
        };
    }
}
