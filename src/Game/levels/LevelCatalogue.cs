using System.Text.Json;
using Splinerush.Engine;

namespace Splinerush.Game.Levels;

/// <summary>
/// The shipped levels in play order, from "catalogue.json" in the levels folder (a list of file names).
/// A name whose file is missing still takes its place in the order; its load fails.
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
            var listing = JsonSerializer.Deserialize<Listing>(File.ReadAllText(file), LevelJson.Options);
            if (listing?.levels != null && listing.levels.Count > 0) return listing.levels.ToArray();
            Log.Warning($"{file}: lists no levels.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{file}: {e.Message}");
        }
        // Without a usable list, every level file in name order.
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(Path.GetFileName).Where(n => n != CatalogueFile).OrderBy(n => n, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
    }

    /// <summary>The assets for <see cref="LevelCollection.assetMap"/>.</summary>
    public static ILevelAsset[] Assets(string folder = null)
    {
        folder ??= DefaultFolder;
        return FileNames(folder).Select(n => (ILevelAsset)new JsonLevelAsset(Path.Combine(folder, Path.GetFileName(n)))).ToArray();
    }
}
