using Splinerush.Game.Levels;
using Splinerush.Game.Session;
using Splinerush.Game.Services.Leaderboard;

namespace Splinerush.Server;

/// <summary>The levels this server ranks: the game's shipped level files, by the content hash of each file.</summary>
public sealed class KnownLevels
{
    readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    /// <summary>The catalogue's files' hashes in play order (null for a file that is missing).</summary>
    readonly List<string> inOrder = new();

    public KnownLevels(string folder = null)
    {
        folder ??= LevelCatalogue.DefaultFolder;
        foreach (var name in LevelCatalogue.FileNames(folder))
        {
            string path = Path.Combine(folder, name);
            string hash = File.Exists(path) ? LeaderboardRules.LevelHash(File.ReadAllBytes(path)) : null;
            if (hash != null) files[hash] = path;
            inOrder.Add(hash);
        }
    }

    /// <summary>The hash of the level file the level loop races as level <paramref name="level"/> (the loop starts again past the end).</summary>
    public string HashOfLevel(int level) => inOrder.Count == 0 ? null : inOrder[LevelCollection.IndexFor(level, inOrder.Count)];

    public int Count => files.Count;

    /// <summary>The level file of a hash the server knows; the path comes from this table, never from the client.</summary>
    public bool TryGet(string hash, out string path) => files.TryGetValue(hash ?? "", out path);

    public IEnumerable<KeyValuePair<string, string>> All => files;
}
