/*
 * Drives PreferencesStore, and PlayerPrefs on top of it, through damaged files, failing writes and
 * overlapping saves, each test in a temporary folder of its own. The usual path is to save a good
 * state, break the file or a step of the write, then open a new store on the same path and see
 * what survived. Faults are injected through static hooks on AtomicFile and PreferencesStore.
 * These outlive a test, so the Dispose of each class that sets them puts them back.
 */
using Splinerush.Engine.Storage;
using Xunit;

namespace Splinerush.Engine.Tests.Storage;

/// <summary>Damaged, unreadable and unwritable store files: nothing escapes, the player's progress survives.</summary>
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so no test finds files left by
    /// another.
    /// </summary>
    readonly TempFolder dir = new();
    string FilePath => dir.File("prefs.json");
    /// <summary>
    /// One stored entry without the outer braces, for tests to wrap: "t" is the type and "v" the
    /// value. The value is itself JSON kept as text, hence the double escaping; the store returns
    /// it as {"level":13}.
    /// </summary>
    const string Progress = "\"user_data\": {\"t\": \"s\", \"v\": \"{\\\"level\\\":13}\"}";

    public StoreFaultTests() => Log.ClearRecent();

    public void Dispose()
    {
        // The hooks are static, so a fault left in place would break the saves and loads of later
        // tests.
        AtomicFile.BeforeRename = null;
        PreferencesStore.ReadText = PreferencesStore.DefaultReadText;
        dir.Dispose();
    }

    // Each of these threw (NullReferenceException, ArgumentException) or emptied the whole store.
    [Theory]
    [InlineData("{" + Progress + ", \"sound\": {\"t\": \"i\", \"v\": 1}, \"sound\": {\"t\": \"i\", \"v\": 0}}", 0)] // a key twice: the last counts
    [InlineData("{" + Progress + ", \"sound\": {\"t\": \"i\"}}", null)]        // an entry without its value
    [InlineData("{" + Progress + ", \"sound\": {\"t\": \"i\", \"v\": null}}", null)] // a null value
    [InlineData("{" + Progress + ", \"sound\": {\"t\": 5, \"v\": 1}}", null)]   // a type that is not a text
    [InlineData("{" + Progress + ", \"sound\": {\"t\": \"s\", \"v\": 1}}", null)] // a text entry holding a number
    [InlineData("{" + Progress + ", \"sound\": {\"t\": \"i\", \"v\": 3000000000}}", null)] // beyond the int range
    [InlineData("{" + Progress + ", \"sound\": null}", null)]
    public void ABadEntryCostsOnlyItself(string content, int? sound)
    {
        File.WriteAllText(FilePath, content);
        var store = new PreferencesStore(FilePath);

        Assert.Equal("{\"level\":13}", store.GetString("user_data"));
        // A null sound in the test data means the entry must be absent. There is no last good copy
        // in this folder, so nothing can bring it back.
        Assert.Equal(sound.HasValue, store.HasKey("sound"));
        // The fallback of -1 differs from the stored 0, so a lost entry cannot pass for a read
        // one.
        if (sound.HasValue) Assert.Equal(sound.Value, store.GetInt("sound", -1));
        else
        {
            Assert.True(Log.Contains("Preferences entry 'sound' is unreadable"));
            // The kept copy holds the original text in full, the bad entry included, so nothing is
            // lost when a later save rewrites the file.
            Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"))));
        }
    }

    [Fact]
    public void AnUnreadableFileIsRecoveredFromTheLastGoodCopy()
    {
        var store = new PreferencesStore(FilePath);
        store.SetString("user_data", "{\"level\":13}");
        store.Save();
        // A successful save leaves the same text in both files, which is what the recovery below
        // relies on.
        Assert.Equal(File.ReadAllText(FilePath), File.ReadAllText(store.LastGoodPath));

        // The text ends inside a string, so the file as a whole is no JSON and no single entry can
        // be saved from it.
        File.WriteAllText(FilePath, "{\"user_data\": {\"t\": \"s\", \"v\": \"{\\\"lev"); // torn
        var back = new PreferencesStore(FilePath);
        Assert.Equal("{\"level\":13}", back.GetString("user_data"));
        Assert.True(Log.Contains("recovered 1 entries from the last good copy"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void ABadEntryIsRestoredFromTheLastGoodCopy()
    {
        var store = new PreferencesStore(FilePath);
        store.SetString("user_data", "{\"level\":13}");
        store.SetInt("sound", 1);
        store.Save();
        // Here the file is valid JSON and only user_data lacks its value, so that one entry comes
        // from the copy while sound is read from the file.
        File.WriteAllText(FilePath, "{\"user_data\": {\"t\": \"s\"}, \"sound\": {\"t\": \"i\", \"v\": 1}}");
        var back = new PreferencesStore(FilePath);
        Assert.Equal("{\"level\":13}", back.GetString("user_data"));
        Assert.True(Log.Contains("restored from the last good copy"));
    }

    [Fact]
    public void TheLastGoodCopyMovesOnlyAfterAWholeSave()
    {
        var store = new PreferencesStore(FilePath);
        store.SetInt("level", 5);
        store.Save();
        string good = File.ReadAllText(store.LastGoodPath);
        store.SetInt("level", 6);
        // Throws after the temporary is written but before it replaces the file, as if the process
        // stopped between the two steps.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(() => store.Save());
        AtomicFile.BeforeRename = null;
        Assert.Equal(good, File.ReadAllText(store.LastGoodPath));
        // Dirty has to survive the failure, or the next save would take the store for written and
        // the 6 would be lost.
        Assert.True(store.Dirty);
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverOverwritten()
    {
        File.WriteAllText(FilePath, "{" + Progress + "}");
        string before = File.ReadAllText(FilePath);
        // Only the main file is refused; other paths are read as usual. Refused access says
        // nothing about the content, so the store must not treat the file as damaged.
        PreferencesStore.ReadText = p => p == FilePath ? throw new UnauthorizedAccessException("Access to the path is denied.") : File.ReadAllText(p);
        var store = new PreferencesStore(FilePath);
        Assert.NotNull(store.SavingDisabledReason);
        Assert.True(Log.Contains("will not be overwritten"));
        store.SetString("user_data", "{\"level\":1}");
        // With saving disabled, Save returns without an exception and without writing.
        store.Save();
        PreferencesStore.ReadText = PreferencesStore.DefaultReadText;
        Assert.Equal(before, File.ReadAllText(FilePath));
        // The file was never found to be damaged, so no copy is set aside either.
        Assert.Empty(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void AFailedSaveThroughTheGameFacadeIsLoggedToldOnceAndKeepsThePreviousFile()
    {
        string previous = Application.persistentDataPath;
        Application.persistentDataPath = dir.Path;
        // PlayerPrefs holds on to the store it has loaded, so the new folder counts only after a
        // Reload; the finally block does the same on the way back.
        PlayerPrefs.Reload();
        var told = new List<StorageTrouble>();
        void Listen(StorageTrouble t) => told.Add(t);
        PlayerPrefs.Trouble += Listen;
        try
        {
            PlayerPrefs.SetInt("level", 5);
            PlayerPrefs.Save();
            string before = File.ReadAllText(FilePath);
            AtomicFile.BeforeRename = _ => throw new IOException("No space left on device");
            PlayerPrefs.SetInt("level", 6);
            PlayerPrefs.Save(); // never throws into the game
            PlayerPrefs.Save();
            // Two saves failed but the listener heard of one: repeated failures are not told
            // again.
            Assert.Equal(new[] { StorageTrouble.SaveFailed }, told);
            Assert.True(Log.Contains("No space left on device"));
            Assert.Equal(before, File.ReadAllText(FilePath));
        }
        finally
        {
            PlayerPrefs.Trouble -= Listen;
            Application.persistentDataPath = previous;
            PlayerPrefs.Reload();
        }
    }

    [Fact]
    public void TheLogNeverThrows()
    {
        // A log folder that cannot exist (its parent is a file): the game logs to standard error only.
        File.WriteAllText(dir.File("plain"), "");
        // OpenFile reports the failure by its result, and the Info call after it must still work
        // without a file.
        Assert.False(Log.OpenFile(Path.Combine(dir.File("plain"), "logs", "game.log")));
        Log.Info("still logging");
        Assert.True(Log.Contains("cannot be written"));
        Log.CloseFile();
    }
}

/// <summary>The last good copy is for a damaged file only: a deleted file is a fresh start.</summary>
public sealed class LastGoodCopyTests : IDisposable
{
    readonly TempFolder dir = new();
    string FilePath => dir.File("prefs.json");

    /// <summary>
    /// The list of recent log lines is shared by the whole process, so it is emptied before each
    /// test.
    /// </summary>
    public LastGoodCopyTests() => Log.ClearRecent();
    public void Dispose() => dir.Dispose();

    [Fact]
    public void DeletingTheFileStartsOverAndTheFirstSaveReplacesTheCopy()
    {
        var store = new PreferencesStore(FilePath);
        store.SetInt("level", 8);
        store.Save();
        // A missing file is taken as the player's wish to start over, so the last good copy, still
        // there with level 8, is not used.
        File.Delete(FilePath);

        var fresh = new PreferencesStore(FilePath);
        Assert.False(fresh.HasKey("level"));
        Assert.Null(fresh.LoadProblem);
        fresh.SetInt("level", 1);
        fresh.Save();
        Assert.Equal(1, new PreferencesStore(FilePath).GetInt("level"));
        // The first save must replace the old copy too; otherwise later damage to the file would
        // bring level 8 back.
        Assert.DoesNotContain("8", File.ReadAllText(fresh.LastGoodPath));
    }

    [Fact]
    public void ARecoveredFileIsPutInPlaceBeforeAnySave()
    {
        var store = new PreferencesStore(FilePath);
        store.SetInt("level", 8);
        store.Save();
        File.WriteAllText(FilePath, "{ torn");

        _ = new PreferencesStore(FilePath);   // recovers, then the process ends before it saves
        var next = new PreferencesStore(FilePath);
        // The second store finds a sound file, because the first one wrote the recovered state
        // back while loading. That is also why there is no LoadProblem and only one file set
        // aside.
        Assert.Equal(8, next.GetInt("level"));
        Assert.Null(next.LoadProblem);
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void ADamagedOriginalIsMovedAsideWhenWholeAndCopiedWhenOnlyAnEntryIsBad()
    {
        File.WriteAllText(FilePath, "{ torn");
        _ = new PreferencesStore(FilePath);
        Assert.False(File.Exists(FilePath));   // moved: nothing was in it to keep, and no last good copy
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));

        string partly = "{\"a\": {\"t\": \"i\", \"v\": 1}, \"b\": {\"t\": \"i\"}}";
        File.WriteAllText(FilePath, partly);
        var store = new PreferencesStore(FilePath);
        // The entry "a" is good and "b" has no value, so the store loads with "a" and leaves the
        // file where it is.
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(partly, File.ReadAllText(FilePath));   // copied: the file stays until the next save replaces it
        // One from each half of the test: the second copy must get a name of its own instead of
        // replacing the first.
        Assert.Equal(2, Directory.GetFiles(dir.Path, "prefs.json.unreadable-*").Length);
    }
}

/// <summary>The folder flush after the rename is part of the save: when it fails, the save is not reported written.</summary>
public sealed class FolderFlushTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// Puts the real flush back, since the hook is static and later saves depend on it.
    /// </summary>
    public void Dispose() { AtomicFile.FlushFolder = Libc.FsyncFolder; dir.Dispose(); }

    [Fact]
    public void AFailedFolderFlushFailsTheSave()
    {
        var store = new PreferencesStore(dir.File("prefs.json"));
        store.SetInt("level", 3);
        // The hook returns the error as text, and null when the flush worked. The store turns a
        // text into an IOException that carries it.
        AtomicFile.FlushFolder = _ => "fsync: Input/output error";
        var e = Assert.Throws<IOException>(() => store.Save());
        Assert.Contains("Input/output error", e.Message);
        Assert.True(store.Dirty);   // asked again at the next safe point
        AtomicFile.FlushFolder = Libc.FsyncFolder;
        store.Save();
        Assert.False(store.Dirty);
    }

    [Fact]
    public void TheFlushSaysWhenTheFolderCannotBeOpened()
    {
        // Without the native library there is nothing to check, and the test passes.
        if (!Libc.Available) return;
        Assert.Null(Libc.FsyncFolder(dir.Path));
        // The prefix names the step that failed, so a folder that cannot be opened is told apart
        // from a flush that failed.
        Assert.StartsWith("open:", Libc.FsyncFolder(dir.File("no-such-folder")));
    }
}

/// <summary>Stored texts have a cap: a longer one is never written, and one found in the file is read once, not rewritten at every save.</summary>
public sealed class StoredTextCapTests : IDisposable
{
    readonly TempFolder dir = new();
    string FilePath => dir.File("prefs.json");
    public void Dispose() => dir.Dispose();

    [Fact]
    public void ATextOverTheCapIsRefusedAndTheKeyKeepsItsValue()
    {
        var store = new PreferencesStore(FilePath);
        store.SetString("note", "short");
        // One character over the cap is enough. SetString drops the text without an exception, so
        // the earlier value stays.
        store.SetString("note", new string('x', PreferencesStore.MaxTextLength + 1));
        Assert.Equal("short", store.GetString("note"));
    }

    [Fact]
    public void AnOverlongTextInTheFileIsReadOnceAndNotWrittenBack()
    {
        string big = new string('x', PreferencesStore.MaxTextLength + 10);
        File.WriteAllText(FilePath, "{\"junk\": {\"t\": \"s\", \"v\": \"" + big + "\"}, \"level\": {\"t\": \"i\", \"v\": 8}}");
        var store = new PreferencesStore(FilePath);
        // The cap applies to writing, not to loading: the whole text can be read from this store
        // until it is opened anew.
        Assert.Equal(big, store.GetString("junk"));      // its reader can still mend it
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.unreadable-*"));
        store.SetInt("level", 9);
        store.Save();
        // The small size shows that the overlong text was left out of the save, while level was
        // written with its new value.
        Assert.True(new FileInfo(FilePath).Length < 1000);
        Assert.Equal(9, new PreferencesStore(FilePath).GetInt("level"));
    }
}

/// <summary>What the store promises that no other test would notice missing.</summary>
public sealed class StorePromiseTests : IDisposable
{
    readonly TempFolder dir = new();
    string FilePath => dir.File("prefs.json");
    public void Dispose() { AtomicFile.BeforeRename = null; dir.Dispose(); }

    [Fact]
    public async Task TwoSavesAtOnceNeverOverlapInsideTheWrite()
    {
        var store = new PreferencesStore(FilePath);
        store.SetInt("level", 1);
        int inside = 0, most = 0;
        using var firstIn = new ManualResetEventSlim();
        AtomicFile.BeforeRename = tmp =>
        {
            // The hook runs for every file written through AtomicFile; only temporaries of
            // prefs.json itself are counted.
            if (!tmp.Contains("prefs.json.tmp")) return;
            // Counts the saves inside the write at this moment; most keeps the highest count,
            // which reaches 2 if the saves overlap.
            int now = Interlocked.Increment(ref inside);
            most = Math.Max(most, now);
            firstIn.Set();
            Thread.Sleep(150);       // the other save has every chance to come in now
            Interlocked.Decrement(ref inside);
        };
        var worker = Task.Run(store.Save);
        // Makes sure the worker is inside the write before the main thread saves; the limit keeps
        // a broken save from hanging the test.
        Assert.True(firstIn.Wait(5000));
        store.SetInt("level", 2);
        store.Save();                // the main thread's save, while the worker's is inside the write
        await worker;
        Assert.Equal(1, most);
        // The save that began later carries level 2, and it must also be the one that ends up on
        // disk.
        Assert.Equal(2, new PreferencesStore(FilePath).GetInt("level"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp-*"));
    }

    [Fact]
    public void ReadingAWholeNumberFromATextGivesTheFallback()
    {
        var store = new PreferencesStore(FilePath);
        store.SetString("ghost", "1");
        // The text "1" is not converted: a getter returns the stored value only when the entry has
        // its own type, and its fallback otherwise.
        Assert.Equal(7, store.GetInt("ghost", 7));
        Assert.Equal(2.5f, store.GetFloat("ghost", 2.5f));
        store.SetInt("n", 3);
        Assert.Equal("x", store.GetString("n", "x"));
    }

    [Fact]
    public void APartialTemporaryOnAFullDiskIsRemovedAndTheFileKept()
    {
        if (!File.Exists("/dev/full")) return;
        var store = new PreferencesStore(FilePath);
        store.SetInt("level", 5);
        store.Save();
        string before = File.ReadAllText(FilePath);
        // Must match the name AtomicFile gives its temporary, path plus ".tmp-" plus process id;
        // otherwise the write misses the link and succeeds.
        string temporary = FilePath + ".tmp-" + Environment.ProcessId;
        File.CreateSymbolicLink(temporary, "/dev/full");   // every write to it: "No space left on device"
        store.SetString("big", new string('x', 100_000));
        Assert.ThrowsAny<IOException>(() => store.Save());
        // LinkTarget looks at the link itself, so a link left behind is noticed whatever
        // File.Exists says about the device.
        Assert.False(File.Exists(temporary) || new FileInfo(temporary).LinkTarget != null);
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.True(store.Dirty);
    }

    /// <summary>
    /// No save has succeeded before this one, so the notice cannot depend on an earlier good save.
    /// </summary>
    [Fact]
    public void TheFirstFailedSaveIsToldAtOnce()
    {
        string previous = Application.persistentDataPath;
        Application.persistentDataPath = dir.Path;
        PlayerPrefs.Reload();
        var told = new List<StorageTrouble>();
        void Listen(StorageTrouble t) => told.Add(t);
        PlayerPrefs.Trouble += Listen;
        try
        {
            AtomicFile.BeforeRename = _ => throw new IOException("No space left on device");
            PlayerPrefs.SetInt("level", 6);
            PlayerPrefs.Save();
            Assert.Equal(new[] { StorageTrouble.SaveFailed }, told);
        }
        finally
        {
            PlayerPrefs.Trouble -= Listen;
            Application.persistentDataPath = previous;
            PlayerPrefs.Reload();
        }
    }
}
