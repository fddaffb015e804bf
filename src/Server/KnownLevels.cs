using Splinerush.Game.Levels;
using Splinerush.Game.Services.Leaderboard;

namespace Splinerush.Server;

/// <summary>The levels this server ranks: the game's shipped level files, by the content hash of each file.</summary>
public sealed class KnownLevels
{
    readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public KnownLevels(string folder = null)
    {
        folder ??= LevelCatalogue.DefaultFolder;
        foreach (var name in LevelCatalogue.FileNames(folder))
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path)) files[LeaderboardRules.LevelHash(File.ReadAllBytes(path))] = path;
        }
    }

    public int Count => files.Count;

    /// <summary>The level file of a hash the server knows; the path comes from this table, never from the client.</summary>
    public bool TryGet(string hash, out string path) => files.TryGetValue(hash ?? "", out path);

    public IEnumerable<KeyValuePair<string, string>> All => files;
}
