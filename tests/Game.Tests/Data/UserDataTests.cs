/*
 * Checks how UserData loads, repairs and saves the player's record. Many tests write raw text
 * under UserData.PrefsKey, call Load and inspect UserData.current; others save, restart the scope
 * and look at the stored text. Load fills gaps with the values of a new record, counts active days
 * from lastActiveTime, and puts unreadable text aside before starting fresh. UserData.current and
 * the preferences are shared static state, so a test that touches them opens a DataTestScope
 * first, and scope.Restart() must come before a second Load that is meant to read storage again.
 */
using System.Text.Json;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Xunit;

namespace Splinerush.Game.Tests.Data;

public class UserDataTests
{
    /// <summary>
    /// Writes text directly under the record's key, past UserData.Save, so a test can plant data
    /// that the game itself would not write.
    /// </summary>
    static void Store(string text) { PlayerPrefs.SetString(UserData.PrefsKey, text); PlayerPrefs.Save(); }

    [Fact]
    public void FirstStartOnCleanInstallGivesTheNewRecord()
    {
        using var scope = new DataTestScope();
        Assert.True(UserData.Load(false));
        var u = UserData.current;
        Assert.Equal(1, u.level);
        Assert.Equal(0, u.cash);
        Assert.Equal(1, u.dayActive);
        Assert.Equal("Me", u.name);
        Assert.False(u.rated);
        var v = u.vehicleArchivedData;
        Assert.Equal("bd_11", v.currentBody);
        Assert.Equal("c_0", v.currentColor);
        Assert.Equal("w_0", v.currentWheel);
        Assert.Equal(UserData.StartingBodies, v.unlockedBody);
        Assert.Equal(new[] { "c_0" }, v.unlockedColor);
        Assert.Equal(new[] { "w_0" }, v.unlockedWheel);
        Assert.Empty(v.upgradeDatas);
        Assert.Empty(u.rewardedAdCounters);
        Assert.True(UserData.IsLoaded);
    }

    [Fact]
    public void OwnedBodyOutsideTheStartingSetComesFirst()
    {
        using var scope = new DataTestScope();
        Store("{\"vehicleArchivedData\":{\"unlockedBody\":[\"bd_7\"]}}");
        UserData.Load(false);
        // The owned bd_7 is not a starting body. It keeps the first place and the starting bodies
        // are appended after it.
        Assert.Equal(new[] { "bd_7" }.Concat(UserData.StartingBodies), UserData.current.vehicleArchivedData.unlockedBody);
    }

    [Fact]
    public void FittedColourBecomesTheOnlyOwnedColourWhenNoneIsOwned()
    {
        using var scope = new DataTestScope();
        Store("{\"vehicleArchivedData\":{\"currentColor\":\"c_5\",\"unlockedColor\":[]}}");
        UserData.Load(false);
        Assert.Equal(new[] { "c_5" }, UserData.current.vehicleArchivedData.unlockedColor);
    }

    [Theory]
    [InlineData(0, 0)]      // same UTC date, later in the day
    [InlineData(1, 1)]      // next day
    [InlineData(9, 1)]      // many days: still one
    [InlineData(-3, 1)]     // clock set back to an earlier date
    public void ColdStartCountsAtMostOneActiveDay(int daysSinceSave, int expectedRise)
    {
        using var scope = new DataTestScope(new DateTime(2026, 5, 14, 8, 0, 0));
        UserData.Load(false);
        UserData.current.dayActive = 4;
        UserData.Save();
        scope.Restart();
        // The record was stamped on 14 May 08:00 with dayActive 4. Offset 0 gives 11:00 on the
        // same date and leaves 4; 9 gives 23 May and -3 gives 11 May, and both give 5, since a
        // different date counts once whatever the distance.
        scope.Now = scope.Now.AddDays(daysSinceSave).AddHours(3);
        UserData.Load(false);
        Assert.Equal(4 + expectedRise, UserData.current.dayActive);
    }

    [Fact]
    public void TimeTextFromAnotherCultureCountsNoDay()
    {
        using var scope = new DataTestScope(new DateTime(2026, 5, 14, 8, 0, 0));
        // Written by a device set to German: day first, not readable as month/day.
        Store("{\"dayActive\":3,\"lastActiveTime\":\"23.04.2026 10:00:00\"}");
        // Had the text been read as 23 April, the start on 14 May would have raised the count to
        // 4. Unread text leaves it at 3.
        UserData.Load(false);
        Assert.Equal(3, UserData.current.dayActive);

        scope.Restart();
        // A stored count of 0 with an unreadable time is lifted to 1, the value a new record has.
        Store("{\"dayActive\":0,\"lastActiveTime\":\"garbage\"}");
        UserData.Load(false);
        Assert.Equal(1, UserData.current.dayActive);
    }

    [Fact]
    public void SecondLoadKeepsInMemoryChanges()
    {
        using var scope = new DataTestScope();
        UserData.Load(false);
        UserData.current.cash = 777;
        // False tells that nothing was loaded. A second load would have replaced the record and
        // lost the unsaved cash.
        Assert.False(UserData.Load(false));
        Assert.Equal(777, UserData.current.cash);
    }

    [Fact]
    public void SaveGoesThroughTheOneSavePath()
    {
        using var scope = new DataTestScope();
        UserData.Load(false);
        int settled = 0, written = ProgressSaver.Written;
        void Settle() => settled++;
        ProgressSaver.BeforeSave += Settle; // cash still flying as coins is credited before a save
        // BeforeSave is a static event: unsubscribing in finally keeps Settle from running in
        // later tests when Save throws.
        try { UserData.Save(); }
        finally { ProgressSaver.BeforeSave -= Settle; }
        Assert.Equal(1, settled);
        Assert.Equal(written + 1, ProgressSaver.Written);
        Assert.True(File.Exists(scope.PrefsFile));
    }

    [Fact]
    public void SaveBeforeAnyLoadWritesNothing()
    {
        using var scope = new DataTestScope();
        // Assigning current does not count as loading. Save must then write nothing, or a fresh
        // record could replace progress that was stored but not yet read.
        UserData.current = new UserData { cash = 5 };
        UserData.Save();
        Assert.False(PlayerPrefs.HasKey(UserData.PrefsKey));
        Assert.False(File.Exists(scope.PrefsFile));
    }

    [Fact]
    public void SaveWritesCompactJsonInKeyOrderAndFlushes()
    {
        using var scope = new DataTestScope(new DateTime(2026, 5, 14, 18, 30, 5));
        UserData.Load(false);
        UserData.current.rewardedAdCounters.Add(new RewardedAdCounter { id = "bd_5", count = 2 });
        UserData.Save();
        scope.Restart();
        string text = PlayerPrefs.GetString(UserData.PrefsKey);
        Assert.DoesNotContain("\n", text);
        Assert.DoesNotContain("\": ", text);
        Assert.DoesNotContain(", \"", text);
        using var doc = JsonDocument.Parse(text);
        // Key order is part of the stored format, so the names are compared as a sequence; a new
        // field has to be added here at its place.
        Assert.Equal(new[] { "activeCount", "name", "level", "cash", "dayActive", "session", "rewardAdsCount", "rated",
                             "lastActiveTime", "vehicleArchivedData", "rewardedAdCounters", "tempData" },
                     doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "upgradeDatas", "unlockedBody", "unlockedColor", "unlockedWheel", "currentBody", "currentColor", "currentWheel" },
                     doc.RootElement.GetProperty("vehicleArchivedData").EnumerateObject().Select(p => p.Name));
        Assert.Equal("{\"id\":\"bd_5\",\"count\":2}", doc.RootElement.GetProperty("rewardedAdCounters")[0].GetRawText());
        Assert.Equal("{\"eventLoggedDayActive\":[]}", doc.RootElement.GetProperty("tempData").GetRawText());
        Assert.Equal(TimeText.Format(scope.Now), doc.RootElement.GetProperty("lastActiveTime").GetString());
    }

    [Fact]
    public void UpgradeRecordKeysAreInOrder()
    {
        Assert.Equal("{\"id\":\"bd_3\",\"maxSpeedLevel\":1,\"accelerationLevel\":2,\"handlingLevel\":3}",
            JsonRecord.ToJson(new UpgradeData { id = "bd_3", maxSpeedLevel = 1, accelerationLevel = 2, handlingLevel = 3 }));
    }

    [Fact]
    public void TextFromAnOlderBuildKeepsNewRecordValuesForMissingKeys()
    {
        using var scope = new DataTestScope();
        // An early build wrote neither the ad counters, the temp data, the owned lists nor the wheel.
        Store("{\"level\":7,\"cash\":300,\"dayActive\":2,\"vehicleArchivedData\":{\"currentBody\":\"bd_4\",\"upgradeDatas\":[{\"id\":\"bd_4\",\"maxSpeedLevel\":2}]},\"retiredField\":true}");
        UserData.Load(false);
        var u = UserData.current;
        Assert.Equal(7, u.level);
        Assert.Equal(300, u.cash);
        Assert.Equal("Me", u.name);
        Assert.Empty(u.rewardedAdCounters);
        Assert.NotNull(u.tempData.eventLoggedDayActive);
        var v = u.vehicleArchivedData;
        Assert.Equal("bd_4", v.currentBody);
        Assert.Equal("w_0", v.currentWheel);
        // No owned list was stored, so the fitted bd_4 comes first and is left out of the starting
        // bodies that follow, to appear once.
        Assert.Equal(new[] { "bd_4" }.Concat(UserData.StartingBodies.Where(b => b != "bd_4")), v.unlockedBody);
        Assert.Equal(2, v.upgradeDatas[0].maxSpeedLevel);
        Assert.Equal(0, v.upgradeDatas[0].handlingLevel);
    }

    [Fact]
    public void NullListsAndRecordsInStoredTextAreFilledIn()
    {
        using var scope = new DataTestScope();
        // An explicit null must behave like a missing key: lists come back empty or with the
        // starting bodies, and the null entry inside upgradeDatas is dropped.
        Store("{\"level\":3,\"vehicleArchivedData\":{\"unlockedBody\":null,\"upgradeDatas\":[null],\"currentBody\":null},\"rewardedAdCounters\":null,\"tempData\":null}");
        UserData.Load(false);
        var u = UserData.current;
        Assert.Equal(3, u.level);
        Assert.Equal(UserData.StartingBodies, u.vehicleArchivedData.unlockedBody);
        Assert.Empty(u.vehicleArchivedData.upgradeDatas);
        Assert.NotNull(u.rewardedAdCounters);

        scope.Restart();
        Store("{\"vehicleArchivedData\":null}");
        UserData.Load(false);
        Assert.Equal("bd_11", UserData.current.vehicleArchivedData.currentBody);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"level\":3,\"cash\":")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"level\":\"high\"}")]
    [InlineData("\"just a string\"")]
    public void UnreadableTextStartsFreshAndIsKeptAside(string text)
    {
        using var scope = new DataTestScope();
        Store(text);
        Assert.True(UserData.Load(false));
        Assert.Equal(1, UserData.current.level);
        Assert.Equal(1, UserData.current.dayActive);
        // The rows cover broken syntax, cut-off text, a wrong root kind and a field of the wrong
        // type. The player starts on level 1, but the log names the record and the exact text
        // survives in one rejected file.
        Assert.True(Log.Contains("Stored record 'user_data' is unreadable"));
        var kept = Assert.Single(scope.RejectedFiles());
        Assert.Equal(text, File.ReadAllText(kept));

        // The next save replaces the stored text; the kept copy stays.
        UserData.Save();
        Assert.Equal(text, File.ReadAllText(kept));
        scope.Restart();
        Assert.True(JsonRecord.TryFromJson<UserData>(PlayerPrefs.GetString(UserData.PrefsKey), out _, out _));
    }

    [Fact]
    public void NullTextCountsAsNoRecord()
    {
        using var scope = new DataTestScope();
        // The text null is valid JSON with no record in it, so it counts as a first start and
        // leaves no rejected file.
        Store("null");
        UserData.Load(false);
        Assert.Equal(1, UserData.current.level);
        Assert.Empty(scope.RejectedFiles());
    }

    [Fact]
    public void RewardedAdCounterIsAddedOncePerItem()
    {
        using var scope = new DataTestScope();
        UserData.Load(false);
        // The counter returned must be the one held in the list, since the increments are made
        // through the returned object and counted there.
        UserData.current.GetOrAddRewardedAdCounter("bd_5").count++;
        UserData.current.GetOrAddRewardedAdCounter("bd_5").count++;
        var c = Assert.Single(UserData.current.rewardedAdCounters);
        Assert.Equal(2, c.count);
    }
}
