/*
 * Checks which milestone events a session, a finished race and a second day of play send. Each
 * test stores a player's state, then builds the scene, so the game starts from that state as after
 * a real launch. Analytics and attribution each write to their own memory sink, which the tests
 * read back as event names and tokens. Dates come from a clock the test sets by hand, while time
 * within a session passes only as the host steps.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Support;
using Xunit;

namespace Splinerush.Game.Tests.Session;

/// <summary>The session counter and every milestone event of a whole game scene, with its attribution event where it has one.</summary>
public sealed class MilestoneTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly MemorySink analytics = new(), attribution = new();
    readonly HeadlessHost host;
    DateTime now = new(2026, 5, 14, 12, 0, 0, DateTimeKind.Utc);

    public MilestoneTests()
    {
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        // The lambda reads the field at each call, so a later change to now is seen at once.
        // Stepping the host does not move it.
        TestHooks.UtcNow = () => now;
    }

    public void Dispose() { Attribution.Reset(); scope.Dispose(); }

    /// <summary>
    /// Has to run before Build, which starts the scene that reads these preferences. Without a
    /// Data_User the second record is left as it is.
    /// </summary>
    void Store(UserData u, Data_User d = null)
    {
        PlayerPrefs.SetString(UserData.PrefsKey, JsonRecord.ToJson(u));
        if (d != null) PlayerPrefs.SetString(Data_User.PrefsKey, JsonRecord.ToJson(d));
    }

    /// <summary>
    /// The tracker gets its sink before the scene is built, so events sent while building are
    /// caught. Attribution is connected only afterwards.
    /// </summary>
    GameScene.Parts Build()
    {
        Tracker.Initialize(analytics);
        var scene = GameScene.Build(withAds: false);
        Attribution.Initialize(attribution);
        return scene;
    }

    /// <summary>
    /// Copies the names while holding the lock on the record list, so the caller filters a fixed
    /// snapshot even if a record is added meanwhile.
    /// </summary>
    List<string> Events() { lock (analytics.Records) return analytics.Records.Where(r => (string)r["kind"] == "event").Select(r => (string)r["name"]).ToList(); }
    List<string> Tokens() { lock (attribution.Records) return attribution.Records.Select(r => (string)r["token"]).ToList(); }
    static readonly string[] SessionMilestones = { "fs_total_session_1", "fs_total_session_2", "fs_total_session_4", "fs_total_session_6" };

    /// <summary>
    /// The milestones fall on counted sessions 1, 2, 4 and 6. With 3 stored, the launch becomes the
    /// fourth and sends fs_total_session_4; with 2 stored, it becomes the third and sends none of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(0, "fs_total_session_1", "s1k4qd")]
    [InlineData(1, "fs_total_session_2", "s2m8rt")]
    [InlineData(2, null, null)]
    [InlineData(3, "fs_total_session_4", "s4p2wx")]
    [InlineData(4, null, null)]
    [InlineData(5, "fs_total_session_6", "s6n7bc")]
    [InlineData(6, null, null)]
    public void ACountedSessionSendsItsMilestoneTenSecondsIntoTheLaunch(int sessionsBefore, string milestone, string token)
    {
        // Two hours since the last activity is well past the half hour a relaunch needs to count
        // as a new session.
        Store(new UserData { session = sessionsBefore, dayActive = 3, lastActiveTime = TimeText.Format(now.AddHours(-2)) });
        Build();
        // Stops just short of ten seconds, when nothing may be counted; the further second below
        // crosses the mark at 10.5.
        host.StepSeconds(9.5f);
        Assert.Equal(sessionsBefore, UserData.current.session);
        Assert.DoesNotContain(Events(), SessionMilestones.Contains);
        host.StepSeconds(1f);
        Assert.Equal(sessionsBefore + 1, UserData.current.session);
        Assert.Equal(milestone == null ? Array.Empty<string>() : new[] { milestone }, Events().Where(SessionMilestones.Contains));
        Assert.Equal(token == null ? Array.Empty<string>() : new[] { token }, Tokens());
        // The menu's first frame saw the stored count: three sessions before means the third-session event.
        Assert.Equal(sessionsBefore == 3, Events().Contains("fs_3_session_d0_d1"));
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(31, true)]
    public void ARelaunchCountsOnlyAfterHalfAnHourAway(int minutesAway, bool counted)
    {
        Store(new UserData { session = 1, dayActive = 1, lastActiveTime = TimeText.Format(now.AddMinutes(-minutesAway)) });
        Build();
        host.StepSeconds(11f);
        Assert.Equal(counted ? 2 : 1, UserData.current.session);
        Assert.Equal(counted, Events().Contains("fs_total_session_2"));
        // The counter's own flag must agree with the stored number and the event.
        Assert.Equal(counted, SessionCounter.Instance.isSessionRecorded);
    }

    [Fact]
    public void ALaunchThatEndsWithinTenSecondsIsNoSession()
    {
        Store(new UserData { session = 1, dayActive = 1, lastActiveTime = TimeText.Format(now.AddHours(-3)) });
        Build();
        host.StepSeconds(9f);
        host.Runtime.NotifyQuit();
        // Reads the preferences again, so the assertion sees what quitting saved and not values
        // still in memory.
        PlayerPrefs.Reload();
        Assert.Equal(1, JsonRecord.FromJson<UserData>(PlayerPrefs.GetString(UserData.PrefsKey)).session);
        Assert.DoesNotContain("fs_total_session_2", Events());
    }

    /// <summary>
    /// Levels 5, 10, 15 and 20 send an event with a token. Level 8 counts only while dayActive is 1
    /// or 2 and has no token, and level 6 stands for the levels without a milestone.
    /// </summary>
    [Theory]
    [InlineData(5, 3, "fs_level_win_5", "lw5a9e")]
    [InlineData(10, 3, "fs_level_win_10", "lw10hz")]
    [InlineData(15, 3, "fs_level_win_15", "lw15gy")]
    [InlineData(20, 3, "fs_level_win_20", "lw20fu")]
    [InlineData(8, 1, "fs_level_win_8_d0_d1", null)]
    [InlineData(8, 2, "fs_level_win_8_d0_d1", null)]
    [InlineData(8, 3, null, null)]
    [InlineData(6, 1, null, null)]
    public void AFinishedRaceSendsTheMilestoneOfItsLevel(int level, int dayActive, string milestone, string token)
    {
        // Keeps other events out: activity right now means no new session is counted, and rr_d1
        // already set means the second day is not reported again when dayActive is 2.
        Store(new UserData { level = level, dayActive = dayActive, session = 9, lastActiveTime = TimeText.Format(now) },
              new Data_User { rr_d1 = true, countryCodePlayer = "us", timedailybonus = TimeText.Format(now.AddHours(6)) });
        var scene = Build();
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 30f));
        // Events sent during the launch are skipped by this count. Tokens are not, so the launch
        // must send none for the comparison below to hold.
        int before = Events().Count;
        scene.player.RaceComplete();
        host.Step();
        var sent = Events().Skip(before).Where(n => n.StartsWith("fs_")).ToArray();
        Assert.Equal(milestone == null ? Array.Empty<string>() : new[] { milestone }, sent);
        Assert.Equal(token == null ? Array.Empty<string>() : new[] { token }, Tokens());
        // The level has already moved on by one, so the milestone belongs to the level just raced:
        // finishing 5 sends fs_level_win_5 and leaves the player on 6.
        Assert.Equal(level + 1, UserData.current.level);
    }

    [Fact]
    public void AFinishedRaceIsOnDiskBeforeTheResultsOpen()
    {
        Store(new UserData { level = 4, dayActive = 3, session = 9, lastActiveTime = TimeText.Format(now) });
        var scene = Build();
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 30f));
        scene.player.RaceComplete();
        // Long enough for the save to be requested, yet before the results view opens, which the
        // next line confirms.
        host.StepSeconds(1.5f);
        Assert.False(scene.controller.levelCompletedView.gameObject.ActiveSelf);
        ProgressSaver.WaitForWrite();
        // A separate store opened on the file itself, so the in-memory preferences cannot hide a
        // save that was never written.
        var onDisk = new PreferencesStore(Path.Combine(scope.Folder, PlayerPrefs.FileName));
        Assert.Equal(5, JsonRecord.FromJson<UserData>(onDisk.GetString(UserData.PrefsKey)).level);
    }

    [Fact]
    public void TheSecondDayOfPlayIsReportedOncePerPlayer()
    {
        // Last active a day earlier with dayActive 1, so this launch makes it 2 and triggers the
        // report.
        Store(new UserData { dayActive = 1, session = 2, lastActiveTime = TimeText.Format(now.AddDays(-1)) },
              new Data_User { countryCodePlayer = "us" });
        Build();
        host.Step(3);
        Assert.Equal(2, UserData.current.dayActive);
        Assert.Equal(1, Events().Count(n => n == "fs_total_active_d1"));
        Assert.Contains("ad1v3j", Tokens());
        // The flag is saved with the player's data, and it is what stops the later launch from
        // reporting again.
        Assert.True(GameManager.Instance.data.rr_d1);
        host.Runtime.NotifyQuit();

        // The same day, a later launch from the same data folder: already sent.
        now = now.AddHours(3);
        // The first host goes before the second opens on the same folder, which still holds the
        // files saved on quitting.
        host.Dispose();
        using var relaunch = new HeadlessHost(dataPath: scope.Folder);
        // Static state outlives a host within one process, so it is cleared by hand to make the
        // second launch start from disk like a new process.
        PlayerPrefs.Reload();
        UserData.ResetForTests();
        Tracker.Reset();
        MainThread.Clear();
        GameManager.Instance = null;
        GameStartView.Instance = null;
        var sink = new MemorySink();
        Tracker.Initialize(sink);
        GameScene.Build(withAds: false);
        relaunch.Step(3);
        // Three hours on is 15:00 of the same UTC day, so the day count stays at 2 and the new
        // sink must not receive the event.
        Assert.Equal(2, UserData.current.dayActive);
        Assert.DoesNotContain(sink.Records.ToList(), r => (string)r["name"] == "fs_total_active_d1");
    }
}
