/*
 * Tests how GameManager loads, repairs and saves the player profile, and the daily reset, bonus
 * times, session count and reward lists that depend on it. A test opens a DataTestScope for clean
 * storage and a fixed clock, then a HeadlessHost, stores a profile if it needs one, and only then
 * calls Create, which loads it. Two clocks are in play: scope.Advance moves the UTC time used for
 * dates, while host steps move frame time. Work left to the first frame, such as building the
 * reward lists, needs a host step before it can be checked.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Session;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Data;

public class GameManagerTests
{
    /// <summary>
    /// Indexed by count_bonus, with time in minutes: at count 0 the next bonus is due 5 minutes
    /// from now, at count 2 it is due in 30.
    /// </summary>
    static readonly Bonus[] Ladder = { new() { coin = 100, time = 5 }, new() { coin = 200, time = 15 }, new() { coin = 300, time = 30 } };

    /// <summary>Creates the manager the way the scene does: fields set on a template, then instantiated.</summary>
    static GameManager Create(Action<GameManager> setUp = null)
    {
        // Fields are set on the template so that they are in place before the instance starts.
        // setUp runs last and can therefore replace the ladder or supply a scene profile.
        var template = SceneObject.CreateTemplate("GameManager");
        var gm = template.AddComponent<GameManager>();
        gm.ListCoinBonus = Ladder;
        setUp?.Invoke(gm);
        return SceneObject.Instantiate(gm);
    }

    /// <summary>
    /// Has to run before Create, which reads the profile only as the manager starts.
    /// </summary>
    static void StoreProfile(Data_User d) => StoreProfileText(JsonRecord.ToJson(d));
    /// <summary>
    /// Takes raw text so that tests can store broken or incomplete JSON.
    /// </summary>
    static void StoreProfileText(string text) { PlayerPrefs.SetString(Data_User.PrefsKey, text); PlayerPrefs.Save(); }

    [Fact]
    public void FirstStartWithoutProfileRunsTheDailyResetAndDrawsOpponents()
    {
        using var scope = new DataTestScope(new DateTime(2026, 5, 14, 15, 20, 40));
        using var host = new HeadlessHost();
        var gm = Create();
        Assert.Same(gm, GameManager.Instance);
        Assert.True(Application.keepScreenOn);
        var d = gm.data;
        // The clock reads 15:20:40 on the 14th, so the next reset falls one second after midnight
        // on the 15th.
        Assert.Equal(TimeText.Format(new DateTime(2026, 5, 15, 0, 0, 1)), d.timedailybonus);
        Assert.Equal(0, d.count_bonus);
        Assert.Equal(0, d.count_freecash);
        // The reset has put count_bonus at 0, so the first rung of the ladder applies.
        Assert.Equal(TimeText.Format(scope.Now.AddMinutes(5)), d.timeEnd);
        Assert.Equal(TimeText.Format(scope.Now.AddDays(30)), d.timeEndBattlepass);
        Assert.True(d.spoiler.unlockitem[0]);
        Assert.Equal(gm.spoilerData.Length, d.spoiler.unlockitem.Count);
        Assert.Equal(GameManager.OpponentCount, gm.data_AI.Count);
        Assert.All(gm.data_AI, ai =>
        {
            Assert.Contains(ai.Name, gm.data_nameAI.namePlayer);
            Assert.Contains(ai.flag, gm.sp_flag);
        });
    }

    /// <summary>
    /// From 23:59:30 it is 30 seconds to midnight plus the extra one, giving 31. From 10:00:05 it
    /// is 14 hours less 5 seconds plus 1, hence the minus 4. At exactly midnight the next reset is
    /// a full day away.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 30, 31)]
    [InlineData(0, 0, 0, 24 * 3600)]       // seconds 0: the reset lands on midnight itself
    [InlineData(10, 0, 0, 14 * 3600)]
    [InlineData(10, 0, 5, 14 * 3600 - 4)]
    public void DailyResetIsDueJustAfterTheNextUtcMidnight(int h, int m, int s, int secondsAway)
    {
        using var scope = new DataTestScope(new DateTime(2026, 5, 14, h, m, s));
        using var host = new HeadlessHost();
        // A reset time one day in the past makes the reset due, and the non-zero counters show
        // that it really ran.
        StoreProfile(new Data_User { timedailybonus = TimeText.Format(scope.Now.AddDays(-1)), count_bonus = 2, count_freecash = 3 });
        var gm = Create();
        Assert.True(TimeText.TryParse(gm.data.timedailybonus, out var due));
        Assert.Equal(secondsAway, (due - scope.Now).TotalSeconds);
        Assert.Equal(0, gm.data.count_bonus);
        Assert.Equal(0, gm.data.count_freecash);
    }

    [Fact]
    public void FutureResetTimeChangesNothing()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        string due = TimeText.Format(scope.Now.AddHours(2));
        // "kept" is not a time at all; a reset would have overwritten it, so finding it again
        // proves that none took place.
        StoreProfile(new Data_User { timedailybonus = due, count_bonus = 2, count_freecash = 3, timeEnd = "kept" });
        var gm = Create();
        Assert.Equal(due, gm.data.timedailybonus);
        Assert.Equal(2, gm.data.count_bonus);
        Assert.Equal(3, gm.data.count_freecash);
        Assert.Equal("kept", gm.data.timeEnd);
        Assert.False(gm.CheckNewDay());
    }

    [Fact]
    public void UnreadableResetTimeResetsNowInsteadOfFailing()
    {
        using var scope = new DataTestScope(new DateTime(2026, 5, 14, 9, 0, 7));
        using var host = new HeadlessHost();
        // There is no month 13, so the text cannot be parsed as a time.
        StoreProfile(new Data_User { timedailybonus = "31.13.2026 00:00:01", count_bonus = 2 });
        var gm = Create();
        Assert.Equal(TimeText.Format(new DateTime(2026, 5, 15, 0, 0, 1)), gm.data.timedailybonus);
        Assert.Equal(0, gm.data.count_bonus);
        Assert.True(Log.Contains("is unreadable; resetting now"));
    }

    [Fact]
    public void NoTimedBonusIsScheduledPastTheEndOfTheLadder()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        var gm = Create();
        // The count equals the ladder's length, so there is no rung left at that index and timeEnd
        // must stay as it is. Count 2 is the last valid index and gives 30 minutes.
        gm.data.count_bonus = Ladder.Length;
        gm.data.timeEnd = "unchanged";
        gm.Add_TimeBonus();
        Assert.Equal("unchanged", gm.data.timeEnd);
        gm.data.count_bonus = 2;
        gm.Add_TimeBonus();
        Assert.Equal(TimeText.Format(scope.Now.AddMinutes(30)), gm.data.timeEnd);
    }

    [Fact]
    public void SeasonEndThatIsSetIsLeftAloneEvenWhenPast()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        // Only a profile without a season end is given one 30 days ahead, as in the first-start
        // test. A date that is set stays, even 40 days after it passed.
        string past = TimeText.Format(scope.Now.AddDays(-40));
        StoreProfile(new Data_User { timeEndBattlepass = past });
        Assert.Equal(past, Create().data.timeEndBattlepass);
    }

    /// <summary>
    /// The two cases sit on either side of the absence that counts as a new session.
    /// </summary>
    [Theory]
    [InlineData(29, 0)]
    [InlineData(31, 1)]
    public void ResumeCountsASessionOnlyAfterALongAbsence(int minutesAway, int expectedRise)
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        var gm = Create();
        int raised = -1;
        // Hooked up after Create but before the session is counted, which happens only after about
        // ten seconds of frames, so the first count is caught too.
        gm.OnSessionRecorded = n => raised = n;
        host.StepSeconds(11f);                          // the start itself is a new session
        Assert.Equal(1, gm.data.session);

        host.Runtime.NotifyFocusLoss(true);
        // Only the UTC clock moves here. The absence is measured on it and no frames run, so the
        // ten-second delay starts afresh on return.
        scope.Advance(TimeSpan.FromMinutes(minutesAway));
        host.Runtime.NotifyFocusLoss(false);
        // Still short of the delay, so the count has not moved; the further second takes it past
        // 10.
        host.StepSeconds(9.5f);
        Assert.Equal(1, gm.data.session);
        host.StepSeconds(1f);
        Assert.Equal(1 + expectedRise, gm.data.session);
        // After a short absence the hook is not called again, so raised still holds the 1 from the
        // start.
        Assert.Equal(1 + expectedRise, raised);
        Assert.Equal(expectedRise == 1, gm.isSessionRecorded);
    }

    [Fact]
    public void UnreadableLastActiveTimeCountsAsNewSession()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        StoreProfile(new Data_User { lastActiveTime = "not a time", session = 4 });
        var gm = Create();
        // Only half a second past the delay. The stored count of 4 becomes 5, so an unreadable
        // time is treated like a long absence.
        host.StepSeconds(10.5f);
        Assert.Equal(5, gm.data.session);
    }

    [Fact]
    public void ResumeAfterAnAdClearsTheAdFlagAndShowsNothing()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        var gm = Create();
        // Counts the active root objects, so any popup opened as a new root on return would raise
        // the number.
        int before = Runtime.Current.AllRoots().Count(r => r.ActiveSelf);
        gm.show_ads = true;
        host.Runtime.NotifyFocusLoss(true);
        host.Runtime.NotifyFocusLoss(false);
        Assert.False(gm.show_ads);
        // Repeats the trip with the flag already cleared, since a return without an ad behind it
        // must not open anything either.
        host.Runtime.NotifyFocusLoss(true);
        host.Runtime.NotifyFocusLoss(false);
        Assert.Equal(before, Runtime.Current.AllRoots().Count(r => r.ActiveSelf));
    }

    [Fact]
    public void EveryObjectTheManagerReferencesIsBuiltWithTheGameScene()
    {
        using var session = new Session.SessionScope();
        GameScene.Build(withAds: false);
        var gm = GameManager.Instance;
        // Goes through the public SceneObject fields by reflection, so a field added later is
        // covered without touching this test. The field's name is in the failure message.
        foreach (var field in typeof(GameManager).GetFields().Where(f => f.FieldType == typeof(SceneObject)))
            Assert.True(field.GetValue(gm) is SceneObject o && !o.IsDestroyed, field.Name + " is never built");
    }

    [Fact]
    public void SaveStoresThePreviousSaveTimeAndKeepsThisOneInMemory()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        var gm = Create();
        var first = scope.Now;
        // SaveData writes the profile first and only then stamps the new time in memory, so the
        // stored time lags one save behind. With saves at 12:00 and 12:03 the store holds 12:00
        // and memory holds 12:03.
        gm.SaveData();
        scope.Advance(TimeSpan.FromMinutes(3));
        gm.SaveData();
        var stored = JsonRecord.FromJson<Data_User>(PlayerPrefs.GetString(Data_User.PrefsKey));
        Assert.Equal(TimeText.Format(first), stored.lastActiveTime);
        Assert.Equal(TimeText.Format(scope.Now), gm.data.lastActiveTime);
    }

    [Fact]
    public void FocusLossAndQuitReachTheFile()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        var gm = Create();
        gm.data.nitro = 3;
        host.Runtime.NotifyFocusLoss(true);
        gm.data.nitro = 9;                              // lost: no notice follows
        // Reads the preferences back from the file, which tells a value that was really written
        // from one that is only in memory.
        scope.Restart();
        Assert.Equal(3, JsonRecord.FromJson<Data_User>(PlayerPrefs.GetString(Data_User.PrefsKey)).nitro);

        gm.data.shield = 2;
        // Quitting saves too, so the shield count set after the focus loss reaches the file.
        host.Runtime.NotifyQuit();
        scope.Restart();
        Assert.Equal(2, JsonRecord.FromJson<Data_User>(PlayerPrefs.GetString(Data_User.PrefsKey)).shield);
    }

    [Fact]
    public void ProfileKeysAreWrittenInOrder()
    {
        // The two ones give the pass lists a single entry each, which keeps the expected batlePass
        // text short.
        var json = JsonRecord.ToJson(Data_User.CreateInitial(2, 1, 1));
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // Compares the names and their order, so adding, renaming or moving a serialized field
        // fails here.
        Assert.Equal(new[] { "name", "key_cur", "countryCodePlayer", "index_best_rw", "session", "lastActiveTime", "count_freecash",
                             "timedailybonus", "timeEnd", "timeEndBattlepass", "count_bonus", "batlePass", "freeNitro", "shield", "nitro",
                             "lv_dailytask", "ready_dailybonus", "timeEndDailyBonus", "spoiler", "id_spoilerCur", "gift", "rr_d1", "Cheat" },
                     doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("{\"level_batlepass\":0,\"exp_batlepass\":0,\"unlock_itemvip\":[false],\"unlock_itemfree\":[false]}",
                     doc.RootElement.GetProperty("batlePass").GetRawText());
        Assert.Equal("us", new Data_User().countryCodePlayer);
        Assert.True(new Data_User().ready_dailybonus);
    }

    [Fact]
    public void ProfileFromAnOlderBuildGainsSpoilerAndPassRecords()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        // Has two spoiler entries and no batlePass, so loading must extend the one and create the
        // other.
        StoreProfileText("{\"name\":\"Kim\",\"countryCodePlayer\":\"kr\",\"nitro\":4,\"spoiler\":{\"unlockitem\":[true,true]}}");
        var gm = Create();
        host.Step();
        Assert.Equal("Kim", gm.data.name);
        Assert.Equal(4, gm.data.nitro);
        // The stored entries keep their values and places, and the list is filled up with false to
        // six.
        Assert.Equal(new[] { true, true, false, false, false, false }, gm.data.spoiler.unlockitem);
        Assert.Equal(gm.Data_BatleVip.data_Itembatlepass.Length, gm.data.batlePass.unlock_itemvip.Count);
        // Entries without the "w_" prefix are indices of locked spoilers. 0 and 1 are unlocked
        // here, which leaves 2 to 5.
        Assert.Equal(new[] { "2", "3", "4", "5" }, gm.List_RwGift.Where(e => !e.StartsWith("w_")));
        // Restored profiles are written back at once.
        Assert.Contains("\"unlock_itemfree\"", PlayerPrefs.GetString(Data_User.PrefsKey));
    }

    [Fact]
    public void UnreadableProfileFallsBackToTheSceneProfileAndIsKeptAside()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        // Cut off in the middle of a value, so it cannot be parsed.
        StoreProfileText("{\"name\":\"Kim\",\"nitro\":");
        var sceneProfile = Data_User.CreateInitial(6, 30, 30);
        sceneProfile.nitro = 1;
        // The scene profile is set on the template, and the manager falls back to that same
        // object, not to a fresh profile.
        var gm = Create(g => g.data = sceneProfile);
        Assert.Same(sceneProfile, gm.data);
        Assert.True(Log.Contains("Stored record 'Data_User' is unreadable"));
        // Exactly one file is set aside, and it holds the unreadable text unchanged.
        Assert.Equal("{\"name\":\"Kim\",\"nitro\":", File.ReadAllText(Assert.Single(scope.RejectedFiles())));
    }

    [Fact]
    public void RewardCandidatesAreTheUnownedPartsInCatalogueOrder()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        // The owned parts are added before the manager starts, so its reward lists are built with
        // them already known.
        UserData.Load(false);
        var archived = UserData.current.vehicleArchivedData;
        archived.unlockedColor.Add("c_3");
        archived.unlockedWheel.Add("w_2");
        archived.unlockedBody.Add("bd_7");
        var gm = Create();
        // Set after Create and before the step: the lists are built on the first frame, so this
        // still takes spoiler 3 out of the gifts.
        gm.data.spoiler.unlockitem[3] = true;
        host.Step();

        var db = VehicleCatalogue.Default.dataBase;
        // Bodies come first and colours after them, each in catalogue order without the owned
        // ones.
        var expectedChest = db.vehicleBodyDatas.Select(b => b.name).Where(id => !archived.unlockedBody.Contains(id))
            .Concat(db.colorDatas.Select(c => c.name).Where(id => !archived.unlockedColor.Contains(id)));
        Assert.Equal(expectedChest, gm.List_Rw);
        // Literal ids as a second check, because the expected list above is computed from the same
        // catalogue as the actual one.
        Assert.Equal(new[] { "bd_0", "bd_5", "bd_15", "bd_18", "bd_19", "c_1", "c_2" }, gm.List_Rw.Take(7));
        Assert.True(gm.Get_Rw());
        Assert.Equal("bd_5", gm.Get_ID_RW(1));

        // Wheels come before spoilers. Spoiler "0" is unlocked from the start and "3" was unlocked
        // above, so neither is listed.
        var expectedGift = db.wheelDatas.Select(w => w.name).Where(id => id != "w_0" && id != "w_2").Concat(new[] { "1", "2", "4", "5" });
        Assert.Equal(expectedGift, gm.List_RwGift);
    }

    [Fact]
    public void RandomRewardKeepsItsIndexWhenThereAreNoCandidates()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        var gm = Create();
        host.Step();
        gm.List_Rw.Clear();
        // With the list empty there is nothing to draw from, so RandomRW must leave this 4 alone
        // and Get_Rw must return false.
        gm.best_rw = 4;
        gm.RandomRW();
        Assert.Equal(4, gm.best_rw);
        Assert.False(gm.Get_Rw());
        gm.List_Rw.AddRange(new[] { "a", "b", "c" });
        // The leftover 4 lies outside a list of three, so each draw has to replace it. Both ends
        // of the range are allowed, and repeating it 50 times makes an index that is off by one
        // likely to show.
        for (int i = 0; i < 50; i++) { gm.RandomRW(); Assert.InRange(gm.best_rw, 0, 2); }
    }

    [Fact]
    public void AnalyticsEventsWaitForReadiness()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        var sent = new List<string>();
        // The sink is static, so the finally block clears it even when an assertion fails;
        // otherwise later tests would go on writing to this list.
        GameManager.AnalyticsSink = sent.Add;
        try
        {
            var gm = Create();
            gm.LogEventFirebase("early");
            gm.firebaseIsReady = true;
            gm.LogEventFirebase("ready");
            // "early" does not turn up once the flag is set, so events logged before readiness are
            // dropped and not queued.
            Assert.Equal(new[] { "ready" }, sent);
        }
        finally { GameManager.AnalyticsSink = null; }
    }
}
