using System.Text.Json;
using Splinerush.Engine;
using Splinerush.Game.Session;

namespace Splinerush.Game.Levels;

/// <summary>
/// The shipped levels in play order, from "catalogue.json" in the levels folder (a list of file names).
/// An entry that is not a file name (null, a number, empty) is skipped with a log line; a name whose file is
/// missing still takes its place in the order, and its load fails.
/// </summary>
public static class LevelCatalogue
{
    public const string CatalogueFile = "catalogue.json";

    /// <summary>Where the game's level files are copied with the build.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public sealed class Listing
    {
        public List<string> levels = new();
    }

    public static string[] FileNames(string folder = null)
    {
        folder ??= DefaultFolder;
        var file = Path.Combine(folder, CatalogueFile);
        try
        {
            var usable = Usable(File.ReadAllText(file), file);
            if (usable.Length > 0) return usable;
            Log.Warning($"{file}: lists no levels.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"{file}: {e.Message}");
        }
        // Without a usable list, every level file in name order.
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Where(n => n != CatalogueFile).OrderBy(n => n, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
    }

    // Entry by entry: one that is not a file name (null, a number, an empty text) is skipped and said so; a name
    // whose file is missing keeps its place in the order and fails when it is loaded.
    static string[] Usable(string text, string file)
    {
        var usable = new List<string>();
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the catalogue is not a JSON object");
        JsonElement? levels = null;
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.NameEquals("levels")) levels = p.Value;
        if (levels is not { ValueKind: JsonValueKind.Array } list) return usable.ToArray();
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            string n = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            string name = n == null || n.IndexOfAny(Path.GetInvalidPathChars()) >= 0 ? null : Path.GetFileName(n);
            if (string.IsNullOrWhiteSpace(name) || name.Length > 255 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name is "." or ".." || name == CatalogueFile)
                Log.Warning($"{file}: entry {i} ({Shown(e)}) is not a level file name; skipped.");
            else usable.Add(name);
            i++;
        }
        return usable.ToArray();
    }

    static string Shown(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 60 ? raw[..60] + "..." : raw;
    }

    /// <summary>The assets for <see cref="LevelCollection.assetMap"/>.</summary>
    public static ILevelAsset[] Assets(string folder = null)
    {
        folder ??= DefaultFolder;
        return FileNames(folder).Select(n => (ILevelAsset)new JsonLevelAsset(Path.Combine(folder, Path.GetFileName(n)))).ToArray();
    }
}
