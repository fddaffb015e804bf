/*
 * Puts a FIFO or a link to /dev/zero where a ghost or a remote configuration is expected, and
 * checks that the readers refuse it with a log line instead of blocking or reading without end.
 * Make prepares the path and Within turns a hanging read into a failed test.
 */
using System.Diagnostics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Tests.Data;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>A ghost or a remote configuration path that names a FIFO or an endless device: refused at once, the level still starts.</summary>
public sealed class NotAFileTests
{
    /// <summary>
    /// Returns false away from Linux or when mkfifo fails; the tests then return early and pass
    /// without checking anything.
    /// </summary>
    static bool Make(string kind, string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (kind == "zero") { File.CreateSymbolicLink(path, "/dev/zero"); return true; }
        using var p = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false });
        p!.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// The read runs on another thread because a blocked one cannot be interrupted. After ten
    /// seconds the test fails and the reader is left behind.
    /// </summary>
    static T Within<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the reader hung");
        return task.Result;
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    public void AGhostThatIsNoFileIsIgnored(string kind)
    {
        using var scope = new DataTestScope();
        if (!Make(kind, GhostStore.PathOf("01-first-drive"))) return;
        // A refused ghost comes back as null, not as an exception.
        Assert.Null(Within(() => GhostStore.Load("01-first-drive", 1UL)));
        Assert.True(Log.Contains("not a regular file"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    public void ARemoteConfigurationThatIsNoFileIsNotUsed(string kind)
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost(dataPath: scope.Folder);
        string path = Path.Combine(scope.Folder, "rc.json");
        if (!Make(kind, path)) return;
        // Points the fetch at the local path, so no network is involved.
        Settings.Override("remote_config.url", path);
        var control = new SceneObject("RemoteConfig").AddComponent<RemoteConfigControl>();
        _ = control.Service.SetDefaultsAsync(control.DefaultsMap());
        var task = control.Service.FetchAsync(TimeSpan.Zero);
        Assert.True(Within(() => { try { task.Wait(); } catch (AggregateException) { /* the task keeps its fault; it is read below */ } return true; }));
        Assert.True(task.IsFaulted);
        Assert.True(Log.Contains("not a regular file"));
        // The remote values are static, so the built-in ones are put back for later tests.
        RemoteConfigControl.ResetToBuiltInDefaults();
    }
}
