using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Xunit;

namespace Splinerush.Game.Tests.Data;

/// <summary>A stored name follows the name field's rules when it is read, whatever the save holds.</summary>
public sealed class LongNameTests
{
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("  Ana  ", "Ana")]
    [InlineData("A\nn\ta\u0000", "Ana")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMN")]
    [InlineData("ABCDEFGHIJKLM😀", "ABCDEFGHIJKLM")]   // a pair is never cut in half
    [InlineData("", "")]
    [InlineData(null, "")]
    public void TheNameRules(string stored, string kept) => Assert.Equal(kept, PlayerName.Clean(stored));

    [Theory]
    [InlineData(1_000_000)]
    [InlineData(5_000_000)]
    public void AMillionsLongNameIsCutAtLoadAndTheRestOfTheProfileKept(int length)
    {
        using var scope = new DataTestScope();
        var profile = Data_User.CreateInitial(6, 30, 30);
        profile.name = "Zed" + new string('x', length);
        profile.nitro = 7;
        // As a damaged or hand-edited file holds it: the game itself never writes such a text.
        var file = new System.Text.Json.Nodes.JsonObject
        {
            [Data_User.PrefsKey] = new System.Text.Json.Nodes.JsonObject { ["t"] = "s", ["v"] = JsonRecord.ToJson(profile) },
            [UserData.PrefsKey] = new System.Text.Json.Nodes.JsonObject { ["t"] = "s", ["v"] = "{\"level\":8,\"cash\":1320,\"name\":\"" + new string('y', length) + "\"}" },
        };
        File.WriteAllText(scope.PrefsFile, file.ToJsonString());
        scope.Restart();

        using var host = new HeadlessHost();
        new SceneObject("Save").AddComponent<SerializeEventHandler>();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.Equal("Zedxxxxxxxxxxx", gm.data.name);
        Assert.Equal(7, gm.data.nitro);
        Assert.Equal((8, 1320), (UserData.current.level, UserData.current.cash));
        Assert.Equal(PlayerName.MaxLength, UserData.current.name.Length);

        host.Runtime.NotifyQuit();
        Assert.InRange(new FileInfo(scope.PrefsFile).Length, 1, 64 << 10);   // written back short
        scope.Restart();
        UserData.Load(false);
        Assert.Equal((8, 1320), (UserData.current.level, UserData.current.cash));
    }
}

/// <summary>A settings file the game could not read is told to the player once the start screen is up.</summary>
public sealed class SettingsNoticeTests
{
    [Fact]
    public void ABrokenSettingsFileIsTold()
    {
        using var scope = new DataTestScope();
        string path = Path.Combine(scope.Folder, "settings.json");
        File.WriteAllText(path, "{ \"keys.Nitro\": \"N\",, }");
        Settings.Load(path);
        var told = new List<StorageTrouble>();
        void Listen(StorageTrouble t) => told.Add(t);
        PlayerPrefs.Trouble += Listen;
        try
        {
            StorageNotice.TellStartProblems();
            Assert.Equal(new[] { StorageTrouble.SettingsUnreadable }, told);
            Assert.Contains("Settings", Game.Localization.Strings.Get(StorageNotice.MessageKey(StorageTrouble.SettingsUnreadable)));
        }
        finally { PlayerPrefs.Trouble -= Listen; }
    }
}
