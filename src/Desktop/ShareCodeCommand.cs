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
        var store = new MyLevelStore(Path.Combine(options.DataDir != null ? Path.GetFullPath(options.DataDir) : Application.persistentDataPath, MyLevelStore.FolderName));
        string path;
        try { path = store.Save(imported); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"the level could not be kept in '{store.folder}': {e.Message}");
        }
        Console.WriteLine(path);
        return 0;
    }

    static int Fail(string reason)
    {
        Console.Error.WriteLine("Splinerush: " + reason);
        return 2;
    }
}
