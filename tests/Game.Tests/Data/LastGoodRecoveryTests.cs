using System.Text.Json.Nodes;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Xunit;

namespace Splinerush.Game.Tests.Data;

/// <summary>
/// A store file that reads as a whole but holds a damaged progress record: the record comes back from the last
/// good copy, and the last good copy is never replaced by a state that lost something at load.
/// </summary>
public sealed class LastGoodRecoveryTests
{
    const string Good = "{\"level\":8,\"cash\":1320}";

    static string Nested(int depth) => "{\"level\":" + new string('[', depth) + new string(']', depth) + "}";

    public static IEnumerable<object[]> Damaged() => new[]
    {
        new object[] { "torn", "{\"level\":8,\"cash\":13" },
        new object[] { "nested 100 000 deep", Nested(100_000) },
        new object[] { "a level no number type holds", "{\"level\":1e308,\"cash\":1320}" },
        new object[] { "cash as a text", "{\"level\":8,\"cash\":\"NaN\"}" },
        new object[] { "not an object", "[8, 1320]" },
    };

    /// <summary>Saves the good record (so the last good copy holds it), then damages only the record in the main file.</summary>
    static void SaveGoodThenDamage(DataTestScope scope, string damaged)
    {
        PlayerPrefs.SetString(UserData.PrefsKey, Good);
        PlayerPrefs.Save();
        var root = JsonNode.Parse(File.ReadAllText(scope.PrefsFile))!.AsObject();
        root[UserData.PrefsKey] = new JsonObject { ["t"] = "s", ["v"] = damaged };
        File.WriteAllText(scope.PrefsFile, root.ToJsonString());
        scope.Restart();
    }

    static string LastGoodRecord(DataTestScope scope)
        => (string)JsonNode.Parse(File.ReadAllText(scope.PrefsFile + PreferencesStore.LastGoodSuffix))![UserData.PrefsKey]!["v"];

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedRecordComesBackFromTheLastGoodCopyAndStaysThere(string what, string damaged)
    {
        using var scope = new DataTestScope();
        SaveGoodThenDamage(scope, damaged);

        UserData.Load(false);
        Assert.True((8, 1320) == (UserData.current.level, UserData.current.cash), what);
        Assert.True(Log.Contains("restored from the last good copy"));
        Assert.Single(scope.RejectedFiles());   // the damaged text is kept for a person to look at

        UserData.current.cash += 10;
        UserData.Save();
        scope.Restart();
        UserData.Load(false);
        Assert.Equal((8, 1330), (UserData.current.level, UserData.current.cash));
        Assert.Contains("1330", LastGoodRecord(scope));
    }

    [Fact]
    public void WhenTheLastGoodCopyCannotHelpItIsNotReplacedThisSession()
    {
        using var scope = new DataTestScope();
        PlayerPrefs.SetString("other", "kept");
        PlayerPrefs.SetString(UserData.PrefsKey, "{\"level\":8,\"cash\":13");   // damaged in both files
        PlayerPrefs.Save();
        string before = File.ReadAllText(scope.PrefsFile + PreferencesStore.LastGoodSuffix);
        scope.Restart();

        UserData.Load(false);
        Assert.Equal(1, UserData.current.level);
        UserData.Save();
        Assert.NotNull(PlayerPrefs.Store.LastGoodHeldReason);
        Assert.Equal(before, File.ReadAllText(scope.PrefsFile + PreferencesStore.LastGoodSuffix));
        Assert.Contains("\"level\":1,", File.ReadAllText(scope.PrefsFile).Replace("\\\"", "\""));
    }

    [Fact]
    public void AGoodRecordLeavesTheLastGoodCopyFollowingEverySave()
    {
        using var scope = new DataTestScope();
        PlayerPrefs.SetString(UserData.PrefsKey, Good);
        PlayerPrefs.Save();
        scope.Restart();
        UserData.Load(false);
        UserData.current.level = 9;
        UserData.Save();
        Assert.Null(PlayerPrefs.Store.LastGoodHeldReason);
        Assert.Contains("\"level\":9", LastGoodRecord(scope));
    }
}
