/*
 * Tests when progress is written to disk by the autosave scheduler, using a headless host whose
 * clock the tests step by hand. A request is written after about one quiet second, or after about
 * five seconds if requests keep coming, and the write itself runs on a worker. Tests therefore
 * step the host to start a write, then wait for the worker or poll before they look at the file or
 * the write counters. The first class checks saved values through game actions; the second pins
 * the timing, overlap and failure rules one by one.
 */
using System.Text.Json.Nodes;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Data;

/// <summary>Progress reaches the disk at the game's safe points, not only on pause and quit.</summary>
public class ProgressSaverTests
{
    /// <summary>The records as the file on disk holds them now, as a process started after a crash would read them.</summary>
    static (UserData user, Data_User profile) OnDisk(DataTestScope scope)
    {
        // The write runs on a worker, so the file is read only after a running one has ended. A
        // missing file or record comes back as null, which lets a test assert that nothing was
        // saved yet.
        ProgressSaver.WaitForWrite();
        if (!File.Exists(scope.PrefsFile)) return (null, null);
        var root = JsonNode.Parse(File.ReadAllText(scope.PrefsFile))!.AsObject();
        var user = root[UserData.PrefsKey] is { } u ? JsonRecord.FromJson<UserData>((string)u["v"]) : null;
        var profile = root[Data_User.PrefsKey] is { } p ? JsonRecord.FromJson<Data_User>((string)p["v"]) : null;
        return (user, profile);
    }

    static SerializeEventHandler Saver() => new SceneObject("Save").AddComponent<SerializeEventHandler>();

    [Fact]
    public void ATapThatSpendsOrGrantsIsOnDiskASecondLaterWithoutFocusLossOrQuit()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        Saver();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        var buy = new SceneObject("Buy").AddComponent<Button>();
        // The listener changes both records but requests no save, so the click itself has to lead
        // to one.
        buy.onClick.AddListener(() => { UserData.current.cash = 340; gm.data.nitro = 4; });
        host.Step();

        buy.Click();
        host.StepSeconds(0.5f);
        Assert.Null(OnDisk(scope).user);               // gathered, not written at once
        // 0.5 + 0.7 = 1.2 s since the click, past the quiet second.
        host.StepSeconds(0.7f);
        var (user, profile) = OnDisk(scope);
        Assert.Equal(340, user.cash);
        Assert.Equal(4, profile.nitro);
    }

    [Fact]
    public void RequestsInQuickSuccessionAreGatheredIntoFewWrites()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        Saver();
        host.Step();
        // 40 requests 0.2 s apart last 8 s and never leave a quiet second, so only the five-second
        // limit can start a write in this loop.
        for (int i = 0; i < 40; i++) { UserData.current.cash = i; ProgressSaver.Request(); host.StepSeconds(0.2f); }
        ProgressSaver.WaitForWrite();
        host.Step();
        Assert.InRange(ProgressSaver.Written, 1, 2);    // at most one per five seconds while requests keep coming
        // With no further requests the quiet second passes, and the last value, 39, must reach the
        // disk.
        host.StepSeconds(1.2f);
        Assert.Equal(39, OnDisk(scope).user.cash);
    }

    [Fact]
    public void CashGrantedWithoutTheCoinEffectIsSaved()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        Saver();
        host.Step();
        DiamondEffect.Startfreecoin(200); // no coin effect on screen: credited at once
        host.StepSeconds(1.2f);
        Assert.Equal(200, OnDisk(scope).user.cash);
    }

    [Fact]
    public void ASaveOnTheWorkerNeverTearsTheFileWhileTheMainThreadFlushesToo()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        Saver();
        host.Step();
        for (int i = 0; i < 50; i++)
        {
            UserData.current.cash = i;
            ProgressSaver.Request();
            host.StepSeconds(1.1f);                     // a write starts on the worker...
            // Deliberately not preceded by a wait, so that the two writers can overlap on the same
            // store.
            PlayerPrefs.Save();                         // ...while the main thread flushes the same store
        }
        ProgressSaver.WaitForWrite();
        host.Step();                                    // a request that came while a write was running goes next
        Assert.Equal(49, OnDisk(scope).user.cash);
        // A leftover temporary file would mean that a write did not complete its replacement of
        // the store file.
        Assert.Empty(Directory.GetFiles(scope.Folder, "*.tmp-*"));
    }
}

/// <summary>What the autosave scheduler promises, each pinned on its own (no test calls WaitForWrite for the game).</summary>
public class ProgressSaverRuleTests
{
    /// <summary>
    /// Looked up at each use, so a test sees the store that is current within its own scope.
    /// </summary>
    static PreferencesStore Store => PlayerPrefs.Store;

    [Fact]
    public void OneFocusLossWritesTheStoreOnceInTheWholeGame()
    {
        using var session = new Session.SessionScope();
        var scene = GameScene.Build(withAds: false);
        session.Host.Step(5);
        // Writes are counted from here, so any made while the scene was built do not matter.
        int before = Store.FileWrites;
        session.Host.Runtime.NotifyFocusLoss(true);
        Assert.Equal(before + 1, Store.FileWrites);
        session.Host.Runtime.NotifyFocusLoss(false);
        session.Host.Runtime.NotifyFocusLoss(true);     // a new focus loss is a new write
        Assert.Equal(before + 2, Store.FileWrites);
        Assert.NotNull(scene);
    }

    [Fact]
    public void TwoAutosavesReachTheDiskThroughTickAlone()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        new SceneObject("Save").AddComponent<SerializeEventHandler>();
        host.StepSeconds(7.3f);                       // the rules hold away from t = 0 too
        UserData.current.cash = 1;
        ProgressSaver.Request();
        host.StepSeconds(1.5f);
        UserData.current.cash = 2;
        ProgressSaver.Request();
        host.StepSeconds(1.5f);
        // The host is stepped inside the condition because the second save can need further ticks
        // once the first has ended; WaitForWrite is left out on purpose.
        Assert.True(SpinUntil(() => { host.Step(); return Store.FileWrites >= 2 && ProgressSaver.Written >= 2; }));
        // The record is stored as JSON text inside a JSON file, so its quotes appear with a
        // backslash in the raw text.
        Assert.Contains("\\\"cash\\\":2", File.ReadAllText(scope.PrefsFile));
    }

    [Theory]
    [InlineData(0.9f, false)]   // quiet for less than a second: not yet
    [InlineData(1.1f, true)]
    public void ASaveWaitsForOneQuietSecondAwayFromTheStart(float quiet, bool written)
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        new SceneObject("Save").AddComponent<SerializeEventHandler>();
        host.StepSeconds(12.4f);
        // Taken after 12.4 s of running, so that a rule measured from time zero instead of from
        // the request would show up.
        int before = Store.FileWrites;
        ProgressSaver.Request();
        host.StepSeconds(quiet);
        ProgressSaver.WaitForWrite();
        // One comparison serves both rows: no new write after 0.9 s, at least one after 1.1 s.
        Assert.Equal(written, Store.FileWrites > before);
    }

    [Fact]
    public void RequestsThatNeverSettleAreWrittenAfterFiveSecondsAwayFromTheStart()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        new SceneObject("Save").AddComponent<SerializeEventHandler>();
        host.StepSeconds(20.2f);
        int before = Store.FileWrites;
        // 24 steps of 0.2 s stay just below the five-second limit, and no gap reaches a full
        // second, so no write is due.
        for (int i = 0; i < 24; i++) { ProgressSaver.Request(); host.StepSeconds(0.2f); }   // 4.8 s of requests
        ProgressSaver.WaitForWrite();
        Assert.Equal(before, Store.FileWrites);
        // Three more steps bring the total to 5.4 s, which crosses the limit exactly once.
        for (int i = 0; i < 3; i++) { ProgressSaver.Request(); host.StepSeconds(0.2f); }
        ProgressSaver.WaitForWrite();
        Assert.Equal(before + 1, Store.FileWrites);
    }

    [Fact]
    public void AChangeMadeDuringAWriteIsWrittenNext()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        new SceneObject("Save").AddComponent<SerializeEventHandler>();
        host.Step();
        using var inWrite = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Holds the worker in the middle of a write until the test releases it. The timeout, and
        // the release repeated in the finally block, keep a failed assertion from leaving the
        // worker stuck.
        ProgressSaver.DuringWrite = () => { inWrite.Set(); release.Wait(5000); };
        try
        {
            UserData.current.cash = 10;
            ProgressSaver.Request();
            host.StepSeconds(1.1f);
            // Without this wait the cash could change before the worker had begun, and no overlap
            // would be tested.
            Assert.True(inWrite.Wait(5000));
            UserData.current.cash = 20;                 // while the worker writes 10
            ProgressSaver.Request();
            // The second request's quiet second runs out while the first write is still held, so
            // it has to be remembered and written afterwards.
            host.StepSeconds(1.1f);
            // Cleared before the release, so the follow-up write runs without the hook.
            ProgressSaver.DuringWrite = null;
            release.Set();
            Assert.True(SpinUntil(() => { host.Step(); return !ProgressSaver.Pending && File.ReadAllText(scope.PrefsFile).Contains("\\\"cash\\\":20"); }));
        }
        finally { ProgressSaver.DuringWrite = null; release.Set(); }
    }

    [Fact]
    public void TheFirstFailedBackgroundSaveIsTold()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        new SceneObject("Save").AddComponent<SerializeEventHandler>();
        host.Step();
        var told = new List<StorageTrouble>();
        void Listen(StorageTrouble t) => told.Add(t);
        PlayerPrefs.Trouble += Listen;
        // The temporary's name taken by a folder: the write fails as on a full disk.
        string temporary = scope.PrefsFile + ".tmp-" + Environment.ProcessId;
        // This only blocks the write if the name matches the one the store uses for its temporary,
        // process id included.
        Directory.CreateDirectory(temporary);
        try
        {
            UserData.current.cash = 5;
            ProgressSaver.Request();
            host.StepSeconds(1.1f);
            // The failure happens on the worker, so the host is stepped until the notice reaches
            // the listener.
            Assert.True(SpinUntil(() => { host.Step(); return told.Count > 0; }));
            Assert.Equal(new[] { StorageTrouble.SaveFailed }, told);
        }
        finally { Directory.Delete(temporary); PlayerPrefs.Trouble -= Listen; }
    }

    [Fact]
    public void SavingDisabledIsToldThroughTheGame()
    {
        using var scope = new DataTestScope();
        // Must exist before the save component is created, so that the component starts with a
        // store path it cannot use.
        Directory.CreateDirectory(scope.PrefsFile);     // a folder where the store should be: never replaced
        using var host = new HeadlessHost();
        var told = new List<StorageTrouble>();
        void Listen(StorageTrouble t) => told.Add(t);
        PlayerPrefs.Trouble += Listen;
        try
        {
            new SceneObject("Save").AddComponent<SerializeEventHandler>();
            StorageNotice.TellStartProblems();
            Assert.Equal(new[] { StorageTrouble.SavingDisabled }, told);
            Assert.True(Directory.Exists(scope.PrefsFile));
        }
        finally { PlayerPrefs.Trouble -= Listen; }
    }

    /// <summary>
    /// Polls every 5 ms for up to ten real seconds, with one last check after the deadline.
    /// Conditions that call host.Step also move the game clock on at each poll, on the test's own
    /// thread.
    /// </summary>
    static bool SpinUntil(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until) { if (done()) return true; Thread.Sleep(5); }
        return done();
    }
}
