using Splinerush.Engine;
using Splinerush.Game.Levels;

namespace Splinerush.Desktop;

/// <summary>
/// --export-code, --import-code and --check-code: a level in and out of its share code without opening the window;
/// 0 on success, 2 with a one-line reason.
/// </summary>
public static class ShareCodeCommand
{
    public static int Run(Options options)
    {
        if (options.CheckCode) return Check(Console.In.ReadToEnd());
        if (options.ExportCode != null)
        {
            try
            {
                var level = MyLevelStore.Load(options.ExportCode);
                // A level validated in the game has its run beside it; it travels with the code.
                var run = MyLevelStore.Read(options.ExportCode).validation;
                Console.WriteLine(LevelShareCode.Export(level, run));
                return 0;
            }
            catch (LevelLoadException e)
            {
                return Fail($"'{options.ExportCode}' can't be shared: {e.Message}");
            }
        }
        if (!LevelShareCode.TryImport(options.ImportCode, out var imported, out var validation, out var reason)) return Fail("the code was refused: " + reason);
        if (validation != null && !LevelValidation.Confirm(imported, validation, out _, out reason)) return Fail("the code was refused: " + reason);
        var store = new MyLevelStore(Path.Combine(options.DataDir != null ? Path.GetFullPath(options.DataDir) : Application.persistentDataPath, MyLevelStore.FolderName));
        string path;
        try { path = store.Save(imported, validation); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"the level could not be kept in '{store.folder}': {e.Message}");
        }
        Console.WriteLine(path);
        return 0;
    }

    /// <summary>The game's check of a pasted code, in a process of its own: "validated MS", "none", or "refused: REASON".</summary>
    static int Check(string code)
    {
        if (!LevelShareCode.TryImport(code, out var level, out var validation, out var reason)) { Console.WriteLine("refused: " + reason); return 2; }
        if (validation == null) { Console.WriteLine("none"); return 0; }
        if (!LevelValidation.Confirm(level, validation, out int ms, out reason)) { Console.WriteLine("refused: " + reason); return 2; }
        Console.WriteLine("validated " + ms.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    static int Fail(string reason)
    {
        Console.Error.WriteLine("Splinerush: " + reason);
        return 2;
    }
}
