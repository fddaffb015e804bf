using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Support;

namespace Splinerush.Game.Tests.Data;

/// <summary>
/// A clean data folder, an empty preferences store, a fixed UTC clock and a known culture for one test.
/// </summary>
public sealed class DataTestScope : IDisposable
{
    public readonly string Folder;
    readonly string previousPath;
    readonly CultureInfo previousCulture;
    DateTime now;

    public DataTestScope(DateTime? utcNow = null, string culture = "en-US")
    {
        Folder = Path.Combine(Path.GetTempPath(), "splinerush-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        FixtureContent.Use();
        previousPath = Application.persistentDataPath;
        previousCulture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        Application.persistentDataPath = Folder;
        PlayerPrefs.Reload();
        UserData.ResetForTests();
        Settings.Reset();
        Log.ClearRecent();
        now = DateTime.SpecifyKind(utcNow ?? new DateTime(2026, 5, 14, 12, 0, 0), DateTimeKind.Utc);
        TestHooks.UtcNow = () => now;
    }

    public DateTime Now { get => now; set => now = DateTime.SpecifyKind(value, DateTimeKind.Utc); }
    public void Advance(TimeSpan by) => now += by;

    /// <summary>Forget everything in memory and read the store back from its file, as a new process would.</summary>
    public void Restart()
    {
        PlayerPrefs.Reload();
        UserData.ResetForTests();
    }

    public string PrefsFile => Path.Combine(Folder, PlayerPrefs.FileName);

    public string[] RejectedFiles()
    {
        string dir = Path.Combine(Folder, StoredRecord.RejectedFolder);
        return Directory.Exists(dir) ? Directory.GetFiles(dir) : Array.Empty<string>();
    }

    public void Dispose()
    {
        TestHooks.Reset();
        FixtureContent.Release();
        UserData.ResetForTests();
        Settings.Reset();
        Application.persistentDataPath = previousPath;
        PlayerPrefs.Reload();
        CultureInfo.CurrentCulture = previousCulture;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
    }
}
