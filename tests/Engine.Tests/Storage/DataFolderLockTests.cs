using Splinerush.Engine.Storage;
using Xunit;

namespace Splinerush.Engine.Tests.Storage;

/// <summary>Two games on one data folder: the second is told the folder is taken, and never touches a save under way.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    readonly TempFolder dir = new();
    public void Dispose() => dir.Dispose();

    [Fact]
    public void TheSecondGameOnAFolderIsRefusedUntilTheFirstEnds()
    {
        using (var first = DataFolderLock.TryTake(dir.Path, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryTake(dir.Path, out string holder));
            Assert.Contains(Environment.ProcessId.ToString(), holder);
        }
        using var again = DataFolderLock.TryTake(dir.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void ATemporaryOfAProcessStillRunningIsLeftAlone()
    {
        string path = dir.File("prefs.json");
        // The test runner's parent (the dotnet host) is alive; a made-up number far past any pid is not.
        int running = Environment.ProcessId;
        File.WriteAllText(path + ".tmp-" + running + "0", "");        // not this process: looked up, not found
        using var other = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        File.WriteAllText(path + ".tmp-" + other.Id, "{ being written");
        try
        {
            _ = new PreferencesStore(path);
            Assert.True(File.Exists(path + ".tmp-" + other.Id));
            Assert.False(File.Exists(path + ".tmp-" + running + "0"));
        }
        finally { other.Kill(); }
    }
}
