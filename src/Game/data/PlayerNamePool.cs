/*
 * Turns the shipped name list into two parallel arrays, cached on first use of Default, while Load
 * reads the file anew each call.
 */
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

    /// <summary>
    /// An empty pool from a failed load is kept too, so Default doesn't retry.
    /// </summary>
    static Data_NamePlayer shared;

    /// <summary>The pool shipped beside the game, loaded once.</summary>
    public static Data_NamePlayer Default => shared ??= Load(Path.Combine(AppContext.BaseDirectory, RelativePath));

    public static Data_NamePlayer Load(string path)
    {
        if (!ShippedFile.TryReadText(path, "Name pool", out var text) || !ShippedFile.TryParse(text, path, "Name pool", out File file))
            return new Data_NamePlayer();
        // Both arrays come from this one filtered list, so an index means the same entry in each.
        var entries = (file.names ?? new()).Where(e => e != null && !string.IsNullOrWhiteSpace(e.name)).ToList();
        // Invariant lower-casing turns "IT" into "it" even under a Turkish culture; a null country
        // becomes "".
        return new Data_NamePlayer
        {
            namePlayer = entries.Select(e => e.name).ToArray(),
            countryCodes = entries.Select(e => (e.country ?? "").ToLowerInvariant()).ToArray(),
        };
    }
}
