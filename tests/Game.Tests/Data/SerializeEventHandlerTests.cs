/*
 * Checks when the save component loads and writes UserData, driving it through a HeadlessHost as
 * the runtime would. Adding the component loads the record; NotifyFocusLoss(true) and NotifyQuit
 * write it, and NotifyFocusLoss(false) must not. DataTestScope supplies the clock and the
 * preferences, and its Restart comes before stored data is read back, so the assertions see what
 * was written and not what is still in memory.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Xunit;

namespace Splinerush.Game.Tests.Data;

public class SerializeEventHandlerTests
{
    static string StoredLastActive() => JsonRecord.FromJson<UserData>(PlayerPrefs.GetString(UserData.PrefsKey)).lastActiveTime;

    [Fact]
    public void LoadsAtCreationAndTheSecondHandlerRemovesItself()
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        var first = new SceneObject("Save").AddComponent<SerializeEventHandler>();
        Assert.True(UserData.IsLoaded);
        Assert.Same(UserData.current, first.userData);
        Assert.False(first.saveData);

        var secondObject = new SceneObject("Save copy");
        secondObject.AddComponent<SerializeEventHandler>();
        host.Step();
        Assert.True(secondObject.IsDestroyed);
        Assert.False(first.gameObject.IsDestroyed);
    }

    [Fact]
    public void FocusLossAndQuitWriteTheRecordWithTheirTimeButFocusBackDoesNot()
    {
        using var scope = new DataTestScope(new DateTime(2026, 5, 14, 10, 0, 0));
        using var host = new HeadlessHost();
        var handler = new SceneObject("Save").AddComponent<SerializeEventHandler>();
        UserData.current.cash = 120;

        host.Runtime.NotifyFocusLoss(true);
        Assert.True(handler.saveData);
        var pauseTime = scope.Now;
        scope.Advance(TimeSpan.FromMinutes(5));
        // This change after the pause is the probe: had the return of focus written the record,
        // the reload below would give 999, not 120, and a time five minutes later.
        UserData.current.cash = 999;
        host.Runtime.NotifyFocusLoss(false);

        // A process killed now keeps the text of the last pause.
        scope.Restart();
        Assert.Equal(TimeText.Format(pauseTime), StoredLastActive());
        UserData.Load(false);
        Assert.Equal(120, UserData.current.cash);
    }

    [Fact]
    public void QuitWithoutFocusLossStillWrites()
    {
        using var scope = new DataTestScope(new DateTime(2026, 5, 14, 10, 0, 0));
        using var host = new HeadlessHost();
        new SceneObject("Save").AddComponent<SerializeEventHandler>();
        UserData.current.level = 9;
        host.Runtime.NotifyQuit();
        scope.Restart();
        UserData.Load(false);
        Assert.Equal(9, UserData.current.level);
        Assert.Equal(TimeText.Format(scope.Now), UserData.current.lastActiveTime);
    }
}
