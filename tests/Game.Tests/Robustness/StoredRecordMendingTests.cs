/*
 * Writes damaged or impossible records into the preferences, loads them the way the game does and
 * checks what survives. StoredRecordMendingTests covers single values: numbers are brought into
 * range, unknown part ids fall back to a default, and one unreadable field leaves its neighbours
 * alone. ListSalvageTests does the same for lists, entry by entry. Each test opens a DataTestScope
 * before it stores anything, then loads and reads the static UserData.current or the returned
 * profile.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Data;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>Stored records with impossible values or damaged fields load, mended, with a log line each.</summary>
public sealed class StoredRecordMendingTests
{
    static void Store(string text) { PlayerPrefs.SetString(UserData.PrefsKey, text); PlayerPrefs.Save(); }

    /// <summary>
    /// Each row pairs a stored text with a check on the loaded record. Levels are held between 1
    /// and MaxLevel, negative counts become 0, and unknown ids become bd_11, w_0 or c_0. In the
    /// upgrade row 1000000000 drops to MaxUpgradeLevel and -7 rises to 0, while the valid 3 stays.
    /// The casts are needed because a lambda with an untyped parameter has no type of its own in an
    /// object array.
    /// </summary>
    public static IEnumerable<object[]> Impossible() => new[]
    {
        // stored text, what the loaded record shows
        new object[] { "{\"level\":2147483647}", (Func<UserData, bool>)(u => u.level == UserData.MaxLevel) },
        new object[] { "{\"level\":-4}", (Func<UserData, bool>)(u => u.level == 1) },
        new object[] { "{\"level\":9,\"cash\":-500}", (Func<UserData, bool>)(u => u.cash == 0 && u.level == 9) },
        new object[] { "{\"session\":-1,\"rewardAdsCount\":-3}", (Func<UserData, bool>)(u => u.session == 0 && u.rewardAdsCount == 0) },
        new object[] { "{\"rewardedAdCounters\":[{\"id\":\"bd_20\",\"count\":-2}]}", (Func<UserData, bool>)(u => u.rewardedAdCounters[0].count == 0) },
        new object[] { "{\"vehicleArchivedData\":{\"currentBody\":\"bd_999\"}}", (Func<UserData, bool>)(u => u.vehicleArchivedData.currentBody == "bd_11") },
        new object[] { "{\"vehicleArchivedData\":{\"currentWheel\":\"w_77\",\"unlockedWheel\":[\"w_77\"]}}", (Func<UserData, bool>)(u => u.vehicleArchivedData.currentWheel == "w_0" && u.vehicleArchivedData.unlockedWheel.Contains("w_0")) },
        new object[] { "{\"vehicleArchivedData\":{\"currentColor\":\"c_-1\"}}", (Func<UserData, bool>)(u => u.vehicleArchivedData.currentColor == "c_0") },
        new object[] { "{\"vehicleArchivedData\":{\"upgradeDatas\":[{\"id\":\"bd_11\",\"maxSpeedLevel\":1000000000,\"accelerationLevel\":-7,\"handlingLevel\":3}]}}",
            (Func<UserData, bool>)(u => u.vehicleArchivedData.upgradeDatas[0] is { maxSpeedLevel: VehicleUpgradeUtility.MaxUpgradeLevel, accelerationLevel: 0, handlingLevel: 3 }) },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void ImpossibleValuesAreMendedAndLogged(string text, Func<UserData, bool> mended)
    {
        using var scope = new DataTestScope();
        Store(text);
        UserData.Load(false);
        // Load puts its result into the static UserData.current, which is why the check reads it
        // from there.
        Assert.True(mended(UserData.current));
        Assert.True(Log.Contains("Stored progress mended"));
    }

    [Fact]
    public void TheHighestLevelStillGoesUpAfterAWin()
    {
        using var scope = new DataTestScope();
        Store("{\"level\":2147483647}");
        UserData.Load(false);
        // Adding 1 to 2147483647 would wrap to a negative level in unchecked arithmetic. The cap
        // applied at load leaves room for this step.
        UserData.current.level += 1;
        Assert.True(UserData.current.level > 1);
    }

    [Fact]
    public void AnUnknownBodyStillDrives()
    {
        using var scope = new DataTestScope();
        Store("{\"vehicleArchivedData\":{\"currentBody\":\"bd_999\"}}");
        UserData.Load(false);
        // The lookup goes by the current body, so it yields a speed only if bd_999 was replaced by
        // a body the catalogue knows.
        VehicleCatalogue.Default.dataBase.GetCurrentUserVehicleProperty(out int speed, out _, out _);
        Assert.True(speed > 0);
    }

    // One damaged field used to throw the whole progress away.
    [Theory]
    [InlineData("{\"level\":13,\"cash\":null,\"vehicleArchivedData\":{\"currentBody\":\"bd_3\"}}", false)]
    [InlineData("{\"level\":13,\"cash\":\"lots\",\"vehicleArchivedData\":{\"currentBody\":\"bd_3\"}}", true)]
    [InlineData("{\"level\":13,\"vehicleArchivedData\":{\"currentBody\":\"bd_3\",\"unlockedColor\":[7,\"c_2\"]}}", true)]
    [InlineData("{\"level\":13,\"vehicleArchivedData\":{\"currentBody\":\"bd_3\",\"upgradeDatas\":[{\"id\":\"bd_3\",\"handlingLevel\":\"x\"}]}}", true)]
    [InlineData("{\"level\":12,\"level\":13,\"vehicleArchivedData\":{\"currentBody\":\"bd_3\"}}", false)]
    public void OneBadFieldCostsOnlyThatField(string text, bool keptAside)
    {
        using var scope = new DataTestScope();
        Store(text);
        UserData.Load(false);
        // The level and the body stand before and after the bad field in most rows, so both must
        // survive it. In the row with two levels the later one counts: 12, then 13, loads as 13.
        Assert.Equal(13, UserData.current.level);
        Assert.Equal("bd_3", UserData.current.vehicleArchivedData.currentBody);
        // A field of the wrong type puts one copy of the record aside. A null or a repeated key
        // does not count as damage, so those rows expect no such file.
        Assert.Equal(keptAside, scope.RejectedFiles().Length == 1);
        if (keptAside) Assert.True(Log.Contains("Stored record 'user_data' is unreadable in part"));
    }

    [Theory]
    [InlineData("{\"nitro\":-3,\"shield\":-1}")]
    [InlineData("{\"gift\":\"NaN\"}")]
    [InlineData("{\"id_spoilerCur\":99}")]
    [InlineData("{\"batlePass\":{\"level_batlepass\":-2,\"exp_batlepass\":-9}}")]
    public void TheProfileIsMendedToo(string text)
    {
        using var scope = new DataTestScope();
        PlayerPrefs.SetString(Data_User.PrefsKey, text);
        // The first argument bounds id_spoilerCur: with 6 the valid ids are 0 to 5, so the stored
        // 99 has to be mended.
        var d = Data_User.Restore(6, 30, 30);
        Assert.True(d.nitro >= 0 && d.shield >= 0 && float.IsFinite(d.gift) && d.id_spoilerCur is >= 0 and < 6);
        Assert.True(d.batlePass.level_batlepass >= 0 && d.batlePass.exp_batlepass >= 0);
        Assert.True(Log.Contains("mended"));
    }
}

/// <summary>A damaged list in the progress record is salvaged element by element: one bad entry never costs the others.</summary>
public sealed class ListSalvageTests
{
    [Theory]
    [InlineData("unlockedBody", "[\"bd_20\", 7, \"bd_21\", {\"x\":1}, \"bd_22\"]")]
    [InlineData("unlockedColor", "[\"c_5\", null, \"c_6\", [1], \"c_7\"]")]
    [InlineData("unlockedWheel", "[\"w_3\", true, \"w_4\", 1e400, \"w_5\"]")]
    public void EveryReadableUnlockedPartIsKept(string list, string items)
    {
        using var scope = new DataTestScope();
        // The level beside the list shows that damage inside the list does not reach the rest of
        // the record.
        PlayerPrefs.SetString(UserData.PrefsKey, "{\"level\":13,\"vehicleArchivedData\":{\"" + list + "\":" + items + "}}");
        PlayerPrefs.Save();
        // The restart comes between saving and loading, so the record is read back from storage as
        // a new process would read it.
        scope.Restart();
        UserData.Load(false);
        var a = UserData.current.vehicleArchivedData;
        var owned = list switch { "unlockedBody" => a.unlockedBody, "unlockedColor" => a.unlockedColor, _ => a.unlockedWheel };
        // Works out the expected ids from the same text by keeping only the strings: the first row
        // gives bd_20, bd_21 and bd_22. A JSON null is a null node and fails the type test. 1e400
        // is beyond the range of a double, so it is swapped for 0, which is filtered out just the
        // same.
        var wanted = System.Text.Json.Nodes.JsonNode.Parse(items.Replace("1e400", "0"))!.AsArray()
            .Where(n => n is System.Text.Json.Nodes.JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String)
            .Select(n => (string)n!);
        // Contains is used and not equality, because loading may add entries of its own, as it
        // adds w_0 when the stored wheel is unknown.
        foreach (var id in wanted) Assert.Contains(id, owned);
        Assert.Equal(13, UserData.current.level);
    }

    [Fact]
    public void ADamagedUpgradeEntryCostsOnlyItself()
    {
        using var scope = new DataTestScope();
        // The damaged entry sits between two good ones, so the test notices if reading stops at
        // the damage or drops what came before it.
        PlayerPrefs.SetString(UserData.PrefsKey, "{\"vehicleArchivedData\":{\"upgradeDatas\":[{\"id\":\"bd_3\",\"maxSpeedLevel\":2},{\"id\":\"bd_4\",\"handlingLevel\":\"x\"},{\"id\":\"bd_5\",\"accelerationLevel\":3}]}}");
        PlayerPrefs.Save();
        scope.Restart();
        UserData.Load(false);
        var ups = UserData.current.vehicleArchivedData.upgradeDatas;
        Assert.Equal(2, ups.Single(u => u.id == "bd_3").maxSpeedLevel);
        Assert.Equal(3, ups.Single(u => u.id == "bd_5").accelerationLevel);
        Assert.Contains(ups, u => u.id == "bd_4");   // the entry stays; only its bad field starts at 0
    }

    [Fact]
    public void AGhostSwitchStoredAsTextLeavesTheGhostOn()
    {
        using var scope = new DataTestScope();
        PlayerPrefs.SetString(GamePlayController.prefsKey_Ghost, "0");
        // The text "0" must not be read as the number 0, which would turn the ghost off.
        Assert.True(GamePlayController.GhostsOn);
    }
}
