using System.Globalization;

namespace Splinerush.Engine.Storage;

/// <summary>
/// Where damaged input goes instead of being lost: beside its file as "NAME.unreadable-STAMP", or as a text under a
/// folder; always under a name no later copy takes, so an earlier copy is never replaced.
/// </summary>
public static class KeepAside
{
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>Copy (or move) a damaged file beside itself; returns the new name (also when the copy failed, logged).</summary>
    public static string File(string path, bool move)
    {
        string aside = FreeName(path + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), "");
        try
        {
            if (move) System.IO.File.Move(path, aside, overwrite: false);
            else System.IO.File.Copy(path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep the unreadable '{path}' aside: {e.Message}");
        }
        return aside;
    }

    /// <summary>Write a rejected text as "STEM-STAMP.json" in <paramref name="folder"/>; returns the file. Throws when the folder cannot take it.</summary>
    public static string Text(string folder, string stem, string text)
    {
        System.IO.Directory.CreateDirectory(folder);
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
        string path = FreeName(Path.Combine(folder, $"{stem}-{stamp}"), ".json");
        AtomicFile.WriteAllText(path, text);
        return path;
    }

    static string FreeName(string stem, string extension)
    {
        string name = stem + extension;
        for (int n = 1; System.IO.File.Exists(name) || Directory.Exists(name); n++) name = $"{stem}-{n}{extension}";
        return name;
    }
}
