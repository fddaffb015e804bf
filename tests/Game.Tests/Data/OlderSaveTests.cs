using System.Globalization;
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Xunit;

namespace Splinerush.Game.Tests.Data;

/// <summary>
/// The preferences file a build from before the invariant time form wrote (en-US, level 4, 600 cash, a season
/// started 25 Dec 2026 17:44:14 UTC) still loads with every value as it was.
/// </summary>
public class OlderSaveTests
{
    static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "prefs-before-invariant-times.json");

    [Theory]
    [InlineData("en-US")]   // the device that wrote it
    [InlineData("en-GB")]   // the same player after switching the device language
    [InlineData("")]
    public void ASaveFromTheEarlierBuildLoadsUnchanged(string culture)
    {
        using var scope = new DataTestScope(new DateTime(2026, 12, 25, 18, 0, 0), culture: "en-US");
        CultureInfo.CurrentCulture = culture == "" ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        File.Copy(Fixture, scope.PrefsFile);
        using var host = new HeadlessHost();
        new SceneObject("Save").AddComponent<SerializeEventHandler>();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();

        var u = UserData.current;
        Assert.Equal((4, 600, 1, 1), (u.level, u.cash, u.session, u.dayActive));
        Assert.Equal(UserData.StartingBodies, u.vehicleArchivedData.unlockedBody);
        Assert.Equal(("bd_11", "c_0", "w_0"), (u.vehicleArchivedData.currentBody, u.vehicleArchivedData.currentColor, u.vehicleArchivedData.currentWheel));

        var d = gm.data;
        Assert.Equal(TimeText.Format(new DateTime(2026, 12, 26, 0, 0, 1)), d.timedailybonus);  // no reset: it is still 25 Dec
        Assert.Equal(TimeText.Format(new DateTime(2026, 12, 25, 17, 49, 14)), d.timeEnd);
        Assert.Equal(TimeText.Format(new DateTime(2027, 1, 24, 17, 44, 14)), d.timeEndBattlepass);
        Assert.True(BattlePass.SeasonRunning(d.timeEndBattlepass, TimeText.Now));
        Assert.Equal(new[] { true, false, false, false, false, false }, d.spoiler.unlockitem);
        Assert.True(d.ready_dailybonus);

        host.Runtime.NotifyQuit();
        scope.Restart();
        UserData.Load(false);
        Assert.Equal((4, 600), (UserData.current.level, UserData.current.cash));
        Assert.Equal(TimeText.Format(scope.Now), UserData.current.lastActiveTime);
    }
}
