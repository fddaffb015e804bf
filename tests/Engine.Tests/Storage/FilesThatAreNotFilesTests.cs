using System.Diagnostics;
using Splinerush.Engine.Storage;
using Xunit;

namespace Splinerush.Engine.Tests.Storage;

/// <summary>
/// Paths the player (or anyone) can point at something that is not a file: a FIFO nobody writes, an endless
/// device, a huge file. Readers refuse them at once instead of hanging or filling the memory.
/// </summary>
public sealed class FilesThatAreNotFilesTests : IDisposable
{
    readonly TempFolder dir = new();
    public FilesThatAreNotFilesTests() => Log.ClearRecent();
    public void Dispose() { Settings.Reset(); dir.Dispose(); }

    /// <summary>A FIFO at <paramref name="path"/>; false where there are none (then the test has nothing to show).</summary>
    public static bool MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false });
        p!.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>A link to the endless zero device.</summary>
    public static bool LinkToZero(string path)
    {
        if (!File.Exists("/dev/zero")) return false;
        File.CreateSymbolicLink(path, "/dev/zero");
        return true;
    }

    /// <summary>Runs <paramref name="read"/> and fails the test (instead of hanging it) when it does not return within seconds.</summary>
    public static T Within<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the reader hung");
        return task.Result;
    }

    public static IEnumerable<object[]> Unusable() => new[] { new object[] { "fifo" }, new object[] { "zero" }, new object[] { "huge" }, new object[] { "folder" } };
    // A folder in the store's place is left alone and saving stops (a test of its own says so).
    public static IEnumerable<object[]> NotStores() => Unusable().Where(k => (string)k[0] != "folder");

    string Make(string kind, string name)
    {
        string path = dir.File(name);
        switch (kind)
        {
            case "fifo": if (!MakeFifo(path)) return null; break;
            case "zero": if (!LinkToZero(path)) return null; break;
            case "huge": using (var f = File.Create(path)) f.SetLength(64L << 20); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void TheBoundedReaderRefusesAtOnce(string kind)
    {
        string path = Make(kind, "thing");
        if (path == null) return;
        var e = Within(() => Record.Exception(() => BoundedFile.ReadAllBytes(path, 1 << 20)));
        Assert.IsType<UnusableFileException>(e);
    }

    [Fact]
    public void TheBoundedReaderReadsARegularFileAndSaysWhenThereIsNone()
    {
        File.WriteAllBytes(dir.File("a.json"), new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' });
        Assert.Equal("{}", BoundedFile.ReadAllText(dir.File("a.json"), 16));
        Assert.Throws<UnusableFileException>(() => BoundedFile.ReadAllText(dir.File("a.json"), 4));
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(dir.File("none"), 16));
    }

    [Theory]
    [MemberData(nameof(NotStores))]
    public void AStoreFileThatIsNoFileIsSetAsideAndTheLastGoodCopyPlays(string kind)
    {
        string path = dir.File("prefs.json");
        var first = new PreferencesStore(path);
        first.SetString("user_data", "{\"level\":8}");
        first.Save();
        File.Delete(path);
        if (Make(kind, "prefs.json") == null) return;

        var store = Within(() => new PreferencesStore(path));
        Assert.Equal("{\"level\":8}", store.GetString("user_data"));
        Assert.Null(store.SavingDisabledReason);
        store.SetString("user_data", "{\"level\":9}");
        store.Save();
        Assert.Equal("{\"level\":9}", new PreferencesStore(path).GetString("user_data"));
        Assert.Single(Directory.EnumerateFileSystemEntries(dir.Path, "prefs.json.unreadable-*"));
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void ASettingsFileThatIsNoFileGivesTheDefaultsAndIsNeverWritten(string kind)
    {
        string path = Make(kind, "settings.json");
        if (path == null) return;
        Settings.Default("test.key", "d");
        Within(() => { Settings.Load(path); return 0; });
        Assert.Equal("d", Settings.Get("test.key"));
        Assert.NotNull(Settings.File.SavingDisabledReason);
        Settings.Set("test.key", "x");
        Assert.False(Settings.Save());
    }
}
