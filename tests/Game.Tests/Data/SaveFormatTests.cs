/*
 * Pins the stored JSON of the save records against literal samples. The first test reads three
 * samples through JsonRecord, spot-checks some values and compares the rewritten text with the
 * sample as a whole, so a change in key order, number form or escaping fails it. The second
 * damages two fields of the UserData sample and reads it through the tolerant path, and the third
 * hands JsonRecord a type it does not know. The samples stand for data already saved, so a failure
 * calls for changing the code and not the text.
 */
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Xunit;

namespace Splinerush.Game.Tests.Data;

/// <summary>Records as the build before source-generated JSON wrote them: read back and rewritten, not a byte moves.</summary>
public class SaveFormatTests
{
    /// <summary>
    /// The name mixes non-ASCII characters with escaped quotes, so the writer must keep the former
    /// as they are and write a quote with a backslash, not as a Unicode escape.
    /// </summary>
    const string User = """{"activeCount":0,"name":"资金 \"q\"","level":7,"cash":1234,"dayActive":3,"session":9,"rewardAdsCount":0,"rated":true,"lastActiveTime":"2027-01-04T15:00:00.0000000Z","vehicleArchivedData":{"upgradeDatas":[{"id":"bd_0","maxSpeedLevel":2,"accelerationLevel":1,"handlingLevel":3}],"unlockedBody":["bd_0"],"unlockedColor":[],"unlockedWheel":[],"currentBody":"bd_0","currentColor":"","currentWheel":""},"rewardedAdCounters":[{"id":"nitro","count":2}],"tempData":{"eventLoggedDayActive":[]}}""";
    const string Profile = """{"name":"Ann","key_cur":0,"countryCodePlayer":"","index_best_rw":0,"session":0,"lastActiveTime":"","count_freecash":0,"timedailybonus":"","timeEnd":"","timeEndBattlepass":"","count_bonus":0,"batlePass":{"level_batlepass":0,"exp_batlepass":0,"unlock_itemvip":[false,false],"unlock_itemfree":[false,false]},"freeNitro":false,"shield":0,"nitro":4,"lv_dailytask":0,"ready_dailybonus":true,"timeEndDailyBonus":"","spoiler":{"unlockitem":[true,false,false]},"id_spoilerCur":0,"gift":0.5,"rr_d1":false,"Cheat":false}""";
    const string Times = """{"levels":[{"level":"level01.json","ms":61234}]}""";

    [Fact]
    public void EarlierSavesReadAndWriteBackUnchanged()
    {
        var u = JsonRecord.FromJson<UserData>(User);
        Assert.Equal(("资金 \"q\"", 7, 1234, "bd_0", 3), (u.name, u.level, u.cash, u.vehicleArchivedData.currentBody, u.vehicleArchivedData.upgradeDatas[0].handlingLevel));
        Assert.Equal(User, JsonRecord.ToJson(u));
        var d = JsonRecord.FromJson<Data_User>(Profile);
        Assert.Equal(("Ann", 4, 0.5f, 3), (d.name, d.nitro, d.gift, d.spoiler.unlockitem.Count));
        Assert.Equal(Profile, JsonRecord.ToJson(d));
        var b = JsonRecord.FromJson<BestTimes>(Times);
        Assert.Equal(61234, b.levels[0].ms);
        Assert.Equal(Times, JsonRecord.ToJson(b));
    }

    [Fact]
    public void OneBadFieldInAnEarlierSaveCostsThatFieldOnly()
    {
        // One fault sits at the top level and one inside a list entry. Cash falls to 0, while
        // handlingLevel 3 of the same damaged entry survives, and a problem starts with the full
        // path of its field.
        string broken = User.Replace("\"cash\":1234", "\"cash\":\"lots\"").Replace("\"maxSpeedLevel\":2", "\"maxSpeedLevel\":[2]");
        Assert.True(JsonRecord.TryFromJsonTolerant<UserData>(broken, out var u, out var problems, out _));
        Assert.Equal((0, 7, 3), (u.cash, u.level, u.vehicleArchivedData.upgradeDatas[0].handlingLevel));
        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("cash:"));
        Assert.Contains(problems, p => p.StartsWith("vehicleArchivedData.upgradeDatas[0].maxSpeedLevel:"));
    }

    [Fact]
    public void ARecordNoContextNamesIsRefusedByName()
    {
        var e = Assert.Throws<NotSupportedException>(() => JsonRecord.ToJson(new Unlisted()));
        Assert.Contains(nameof(Unlisted), e.Message);
    }

    internal sealed class Unlisted { public int x = 1; }
}
