using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Levels;

namespace Splinerush.Desktop;

/// <summary>--export-code and --import-code: a level in and out of its share code without opening the window; 0 on success, 2 with a one-line reason.</summary>
public static class ShareCodeCommand
{
    public static int Run(Options options)
    {
        if (options.ExportCode != null)
        {
            try
            {
                var level = LevelJson.Parse(File.ReadAllBytes(options.ExportCode));
                LevelLimits.Check(level);
                Console.WriteLine(LevelShareCode.Export(level));
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelLoadException)
            {
                return Fail($"'{options.ExportCode}' can't be shared: {e.Message}");
            }
        }
        if (!LevelShareCode.TryImport(options.ImportCode, out var imported, out var reason)) return Fail("the code was refused: " + reason);
        string folder = Path.Combine(options.DataDir != null ? Path.GetFullPath(options.DataDir) : Application.persistentDataPath, "levels");
        string path = Path.Combine(folder, FileName(imported.name));
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, LevelJson.Write(imported) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"the level could not be kept in '{folder}': {e.Message}");
        }
        Console.WriteLine(path);
        return 0;
    }

    static int Fail(string reason)
    {
        Console.Error.WriteLine("Splinerush: " + reason);
        return 2;
    }

    // The level's name as a file name of plain letters and digits; a number keeps two levels of one name apart.
    static string FileName(string name)
    {
        var stem = new string((name ?? "").Trim().ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray()).Trim('-');
        if (stem.Length == 0) stem = "level";
        if (stem.Length > 40) stem = stem[..40];
        return stem + "-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".json";
    }
}
