using System.Text.Json.Nodes;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Engine.UI;
using Xunit;

namespace Splinerush.Game.Tests.Data;

/// <summary>Progress reaches the disk at the game's safe points, not only on pause and quit.</summary>
public class ProgressSaverTests
{
    /// <summary>The records as the file on disk holds them now, as a process started after a crash would read them.</summary>
    static (UserData user, Data_User profile) OnDisk(DataTestScope scope)
    {
        ProgressSaver.WaitForWrite();
        if (!File.Exists(scope.PrefsFile)) return (null, null);
        var root = JsonNode.Parse(File.ReadAllText(scope.PrefsFile))!.AsObject();
        var user = root[UserData.PrefsKey] is { } u ? JsonRecord.FromJson<UserData>((string)u["v"]) : null;
        var profile = root[Data_User.PrefsKey] is { } p ? JsonRecord.FromJson<Data_User>((string)p["v"]) : null;
        return (user, profile);
    }

    static SerializeEventHandler Saver() => new SceneObject("Save").AddComponent<SerializeEventHandler>();

    [Fact]
    public void ATapThatSpendsOrGrantsIsOnDiskASecondLaterWithoutPauseOrQuit()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        Saver();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        var buy = new SceneObject("Buy").AddComponent<Button>();
        buy.onClick.AddListener(() => { UserData.current.cash = 340; gm.data.nitro = 4; });
        host.Step();

        buy.Click();
        host.StepSeconds(0.5f);
        Assert.Null(OnDisk(scope).user);               // gathered, not written at once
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
        for (int i = 0; i < 40; i++) { UserData.current.cash = i; ProgressSaver.Request(); host.StepSeconds(0.2f); }
        ProgressSaver.WaitForWrite();
        host.Step();
        Assert.InRange(ProgressSaver.Written, 1, 2);    // at most one per five seconds while requests keep coming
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
            PlayerPrefs.Save();                         // ...while the main thread flushes the same store
        }
        ProgressSaver.WaitForWrite();
        host.Step();                                    // a request that came while a write was running goes next
        Assert.Equal(49, OnDisk(scope).user.cash);
        Assert.Empty(Directory.GetFiles(scope.Folder, "*.tmp-*"));
    }
}
