/*
 * Tests the choice of the player's data folder, the version number and the crash report. The
 * folder cases hand DataPathFor a system, an environment lookup and a home folder, so all systems
 * can be checked on one machine. The crash tests point the static Application.persistentDataPath
 * at a temporary folder and put it back afterwards. They write a report for an exception that was
 * really thrown, then check its text, its path, and that TakeUnreported hands the path out once.
 */
using Splinerush.Engine.Tests.Storage;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

/// <summary>Where each system keeps the player's data: the path logic, not a run on each system.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Stands in for the environment. A key not in the list yields the default tuple, whose value
    /// is null, just as an unset variable reads.
    /// </summary>
    static Func<string, string> Env(params (string key, string value)[] set) =>
        key => set.FirstOrDefault(p => p.key == key).value;

    /// <summary>
    /// Each row gives the system, one variable with its value, and the expected folder; an empty
    /// name means that no useful variable is set. Windows without APPDATA falls back to a path
    /// under home, macOS must ignore XDG_DATA_HOME, and Linux treats an empty XDG_DATA_HOME like a
    /// missing one. Path.Combine builds the expected values, so the separators suit the machine
    /// running the test.
    /// </summary>
    public static TheoryData<Application.HostSystem, string, string, string> Cases => new()
    {
        { Application.HostSystem.Windows, "APPDATA", @"C:\Users\ann\AppData\Roaming", Path.Combine(@"C:\Users\ann\AppData\Roaming", "Splinerush") },
        { Application.HostSystem.Windows, "", "", Path.Combine("/home/ann", "AppData", "Roaming", "Splinerush") },
        { Application.HostSystem.MacOS, "XDG_DATA_HOME", "/elsewhere", Path.Combine("/home/ann", "Library", "Application Support", "Splinerush") },
        { Application.HostSystem.Linux, "XDG_DATA_HOME", "/data/ann", Path.Combine("/data/ann", "Splinerush") },
        { Application.HostSystem.Linux, "XDG_DATA_HOME", "", Path.Combine("/home/ann", ".local", "share", "Splinerush") },
        { Application.HostSystem.Linux, "", "", Path.Combine("/home/ann", ".local", "share", "Splinerush") },
    };

    [Theory, MemberData(nameof(Cases))]
    public void EachSystemKeepsTheDataWhereItKeepsAnApplications(Application.HostSystem system, string key, string value, string expected)
        => Assert.Equal(expected, Application.DataPathFor(system, Env((key, value)), "/home/ann"));

    /// <summary>
    /// With neither a variable nor a home folder, "." takes the place of home and the rest of the
    /// Linux path stays the same.
    /// </summary>
    [Fact]
    public void NoHomeFallsBackToTheWorkingFolder()
        => Assert.Equal(Path.Combine(".", ".local", "share", "Splinerush"), Application.DataPathFor(Application.HostSystem.Linux, Env(), null));
}

/// <summary>The one version number reaches the game unchanged.</summary>
public class VersionTests
{
    [Fact]
    public void TheVersionIsTheOneInDirectoryBuildProps()
    {
        // The search starts at the test's output folder and climbs until a parent holds the props
        // file or the root is passed.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        if (dir == null) return; // not run from a source tree
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props"));
        // Single throws unless there is exactly one Version element, so a second, competing
        // version number fails the test.
        string version = props.Descendants("Version").Single().Value;
        Assert.Equal(version, Application.version);
        Assert.StartsWith($"Splinerush {version} on ", CrashReport.SystemLine);
    }
}

/// <summary>An unhandled exception leaves a report, told to the player once on the next start.</summary>
public class CrashReportTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old path before it is
    /// replaced.
    /// </summary>
    readonly string previous = Application.persistentDataPath;

    public CrashReportTests() { Application.persistentDataPath = dir.Path; }

    /// <summary>
    /// The shared path is restored first, so it no longer points at the folder when that is
    /// deleted.
    /// </summary>
    public void Dispose() { Application.persistentDataPath = previous; dir.Dispose(); }

    /// <summary>
    /// The exception has to be thrown and caught: one merely created has no stack trace, and the
    /// report test looks for this method's name in it.
    /// </summary>
    static Exception Thrown()
    {
        try { throw new InvalidOperationException("the wheel fell off"); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void TheReportHoldsVersionSystemExceptionAndTheLastLogLines()
    {
        for (int i = 0; i < 250; i++) Log.Info($"line {i}");
        // A fixed UTC time makes the file name predictable: 15:30:05 on 4 January 2027 becomes
        // 20270104T153005Z.
        var at = new DateTime(2027, 1, 4, 15, 30, 5, DateTimeKind.Utc);
        string path = CrashReport.Write(Thrown(), at);
        Assert.Equal(Path.Combine(dir.Path, "logs", "crash-20270104T153005Z.txt"), path);
        string text = File.ReadAllText(path);
        Assert.StartsWith(CrashReport.SystemLine, text);
        Assert.Contains("InvalidOperationException: the wheel fell off", text);
        Assert.Contains(nameof(Thrown), text); // the stack
        Assert.Contains("line 249", text);
        Assert.Contains("line 50" + Environment.NewLine, text);
        Assert.DoesNotContain("line 49" + Environment.NewLine, text); // 200 lines, no more
        // A second crash in the same second keeps the first report.
        Assert.NotEqual(path, CrashReport.Write(Thrown(), at));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void TheNextStartIsToldOnceWhereTheReportIs()
    {
        // The folder is new, so there is nothing to tell yet. After a write the first call returns
        // the path and the second returns null, which keeps the player from being told again.
        Assert.Null(CrashReport.TakeUnreported());
        string path = CrashReport.Write(Thrown(), DateTime.UtcNow);
        Assert.Equal(path, CrashReport.TakeUnreported());
        Assert.Null(CrashReport.TakeUnreported());
        Assert.Equal($"Splinerush closed unexpectedly last time. The report is in {path}", CrashReport.Notice(path));
    }

    [Fact]
    public void TheReportTouchesNoSave()
    {
        string prefs = Path.Combine(dir.Path, "prefs.json");
        File.WriteAllText(prefs, "{\"level\":{\"t\":\"i\",\"v\":7}}");
        // The time is compared as well as the text, to catch a rewrite that leaves the same
        // content.
        var before = File.GetLastWriteTimeUtc(prefs);
        CrashReport.Write(Thrown(), DateTime.UtcNow);
        Assert.Equal("{\"level\":{\"t\":\"i\",\"v\":7}}", File.ReadAllText(prefs));
        Assert.Equal(before, File.GetLastWriteTimeUtc(prefs));
        // The logs folder may be the only new entry. Sorting is needed because the order of a
        // directory listing is not guaranteed.
        Assert.Equal(new[] { "logs", "prefs.json" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AFolderThatCannotBeWrittenGivesNoReportAndNoException()
    {
        // A file already called "logs" keeps the folder of that name from being created, so the
        // write fails on any system.
        File.WriteAllText(Path.Combine(dir.Path, "logs"), "a file where the folder should be");
        // Failure is reported as null, because a second exception while handling a crash would
        // hide the first.
        Assert.Null(CrashReport.Write(Thrown(), DateTime.UtcNow));
    }
}
