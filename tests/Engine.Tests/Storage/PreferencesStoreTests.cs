/*
 * Exercises PreferencesStore, a typed key-value store kept in one JSON file, and the static
 * PlayerPrefs facade. Most tests write with one store and read with a second one on the same path,
 * so what they see has been through the disk. Constructing a store loads the file and moves an
 * unreadable one aside; setters change memory and mark the store dirty until Save. Saves write a
 * temporary file and then rename it, and the BeforeRename hook lets a test stop between the two.
 */
using Splinerush.Engine.Storage;
using Xunit;

namespace Splinerush.Engine.Tests.Storage;

public class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder.
    /// </summary>
    readonly TempFolder dir = new();
    string FilePath => dir.File("prefs.json");

    /// <summary>
    /// The recent log is shared static state; without clearing it, a line from an earlier test
    /// could satisfy or spoil a Log.Contains check.
    /// </summary>
    public PreferencesStoreTests() => Log.ClearRecent();
    /// <summary>
    /// The hook is static too. Resetting it here keeps a test that failed halfway from breaking the
    /// saves of later tests.
    /// </summary>
    public void Dispose() { AtomicFile.BeforeRename = null; dir.Dispose(); }

    [Fact]
    public void ValuesSurviveSaveAndReload()
    {
        var store = new PreferencesStore(FilePath);
        store.SetString("name", "Ana \"Zoom\" 资金 ✓\n");
        store.SetString("empty", "");
        store.SetInt("cash", int.MaxValue);
        store.SetInt("debt", -42);
        store.SetFloat("volume", 0.1f);
        // These are the smallest positive float and the most negative finite one, so both ends of
        // the range must survive being written as text.
        store.SetFloat("tiny", 1.401298E-45f);
        store.SetFloat("big", -3.4028235E+38f);
        Assert.True(store.Dirty);
        store.Save();
        Assert.False(store.Dirty);

        var back = new PreferencesStore(FilePath);
        Assert.Equal("Ana \"Zoom\" 资金 ✓\n", back.GetString("name"));
        // A stored empty string counts as a value, so the fallback is not used.
        Assert.Equal("", back.GetString("empty", "fallback"));
        Assert.Equal(int.MaxValue, back.GetInt("cash"));
        Assert.Equal(-42, back.GetInt("debt"));
        Assert.Equal(0.1f, back.GetFloat("volume"));
        Assert.Equal(1.401298E-45f, back.GetFloat("tiny"));
        Assert.Equal(-3.4028235E+38f, back.GetFloat("big"));
    }

    [Fact]
    public void MissingKeysAndWrongTypesGiveTheFallback()
    {
        var store = new PreferencesStore(FilePath);
        store.SetInt("n", 3);
        // Entries keep their type and are not converted: an int asked for as text or float acts
        // like a missing key.
        Assert.Equal("x", store.GetString("n", "x"));
        Assert.Equal(2.5f, store.GetFloat("n", 2.5f));
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal("", store.GetString("absent"));
        // Setting a key again under another type replaces the entry, so the old 3 is gone and
        // GetInt gives its default of 0.
        store.SetString("n", "now text");
        Assert.Equal(0, store.GetInt("n"));
    }

    [Fact]
    public void HasKeyDeleteKeyAndDeleteAll()
    {
        var store = new PreferencesStore(FilePath);
        store.SetInt("a", 1); store.SetString("b", "2");
        Assert.True(store.HasKey("a"));
        Assert.False(store.HasKey("A")); // keys are case-sensitive
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        // Deleting a key that is not there must pass quietly.
        store.DeleteKey("never there");
        store.Save();
        var back = new PreferencesStore(FilePath);
        Assert.False(back.HasKey("a"));
        Assert.True(back.HasKey("b"));
        back.DeleteAll();
        back.Save();
        Assert.False(new PreferencesStore(FilePath).HasKey("b"));
    }

    [Fact]
    public void NoFileMeansEmptyStoreAndNoComplaint()
    {
        var store = new PreferencesStore(dir.File("sub/dir/prefs.json"));
        Assert.False(store.HasKey("x"));
        // A missing file is the normal first start, so it must not be logged as an error the way a
        // damaged one is.
        Assert.False(Log.Contains("[error]"));
        store.SetInt("x", 1);
        store.Save(); // makes the folders
        Assert.Equal(1, new PreferencesStore(dir.File("sub/dir/prefs.json")).GetInt("x"));
    }

    [Fact]
    public void CrashBetweenWriteAndRenameLeavesPreviousFileWhole()
    {
        var store = new PreferencesStore(FilePath);
        store.SetInt("level", 5);
        store.Save();
        string before = File.ReadAllText(FilePath);

        store.SetInt("level", 6);
        string writtenTemp = null;
        // The hook runs once the temporary is written and before it takes the real name; throwing
        // there acts as a crash at that moment.
        AtomicFile.BeforeRename = tmp => { writtenTemp = tmp; throw new IOException("power cut"); };
        Assert.Throws<IOException>(() => store.Save());
        AtomicFile.BeforeRename = null;

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(5, new PreferencesStore(FilePath).GetInt("level"));
        Assert.NotNull(writtenTemp);
        Assert.Contains("6", File.ReadAllText(writtenTemp)); // the new content was complete, just never put in place

        // The failed save left 6 in memory, so saving again needs no new SetInt.
        store.Save(); // the next save goes through
        Assert.Equal(6, new PreferencesStore(FilePath).GetInt("level"));
    }

    /// <summary>
    /// The cases range from broken syntax and a wrong root to single entries with an unknown type,
    /// a missing type or a value that does not fit, such as 1e40 for an int. In each, nothing
    /// usable remains, so the store starts empty.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"t\": \"q\", \"v\": 1}}")]
    [InlineData("{\"a\": {\"t\": \"i\", \"v\": \"five\"}}")]
    [InlineData("{\"a\": {\"t\": \"i\", \"v\": 1e40}}")]
    [InlineData("{\"a\": {\"v\": 1}}")]
    [InlineData("{\"a\": null}")]
    [InlineData("{\"a\": {\"t\": \"f\", \"v\": \"fast\"}}")]
    public void UnreadableFileIsMovedAsideLoggedAndStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new PreferencesStore(FilePath);

        Assert.False(store.HasKey("a"));
        Assert.True(Log.Contains("unreadable"));
        var aside = Directory.GetFiles(dir.Path, "prefs.json.unreadable-*");
        Assert.Single(aside);
        // The copy must hold the exact old content, so that it can still be examined or repaired
        // by hand.
        Assert.Equal(content, File.ReadAllText(aside[0]));

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(content, File.ReadAllText(aside[0])); // saving never touches the bad copy
        Assert.Equal(1, new PreferencesStore(FilePath).GetInt("fresh"));
    }

    [Fact]
    public void SecondUnreadableFileDoesNotReplaceTheFirstCopy()
    {
        File.WriteAllText(FilePath, "first broken");
        // Constructing the store is enough to move the file aside, so the instance itself is not
        // needed.
        _ = new PreferencesStore(FilePath);
        File.WriteAllText(FilePath, "second broken");
        var store = new PreferencesStore(FilePath);
        store.SetInt("x", 1);
        store.Save();

        // The two copies need different names, or the second would replace the first. Sorting the
        // contents makes the check independent of the order in which the folder lists them.
        var kept = Directory.GetFiles(dir.Path, "prefs.json.unreadable-*").Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "first broken", "second broken" }, kept);
    }

    [Fact]
    public void SpecialFloatsSaveAndComeBack()
    {
        var store = new PreferencesStore(FilePath);
        // An ordinary entry beside the special ones shows that they do not make the file
        // unreadable.
        store.SetInt("keep", 9);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        store.Save();
        var back = new PreferencesStore(FilePath);
        Assert.Equal(9, back.GetInt("keep"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("inf"));
    }

    [Fact]
    public void PlayerPrefsUsesTheDataFolder()
    {
        using var host = new HeadlessHost(dataPath: dir.Path);
        // PlayerPrefs is static, so it is reloaded to read from this host's folder and not keep
        // values from earlier use.
        PlayerPrefs.Reload();
        PlayerPrefs.SetString("sound", "on");
        PlayerPrefs.Save();
        Assert.True(File.Exists(dir.File(PlayerPrefs.FileName)));
        // Reloading before the read makes the value come from the file, not from memory.
        PlayerPrefs.Reload();
        Assert.Equal("on", PlayerPrefs.GetString("sound"));
        Assert.True(PlayerPrefs.HasKey("sound"));
        PlayerPrefs.DeleteKey("sound");
        Assert.False(PlayerPrefs.HasKey("sound"));
        PlayerPrefs.Reload();
    }
}
