/*
 * Tests finding parts by name, and the two methods that combine the database with the player's
 * saved data. The tests that need saved data open a DataTestScope and call UserData.Load(false)
 * before touching UserData.current, which is shared static state that they then edit in place. The
 * database itself comes from Small(), which builds a new one on each call.
 */
using Splinerush.Game.Data;
using Splinerush.Game.Tests.Data;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Vehicles;

public class VehicleDataBaseTests
{
    /// <summary>
    /// "bd_2" occurs twice, told apart by model, to show which record a look-up picks. "bd_11" and
    /// "w_0" must stay, because the freshly loaded user data refers to them.
    /// </summary>
    static VehicleDataBase Small() => new()
    {
        vehicleBodyDatas =
        {
            new VehicleBodyData { name = "bd_11", maxSpeed = 150, acceleration = 80, handling = 20 },
            new VehicleBodyData { name = "bd_2", maxSpeed = 120, acceleration = 60, handling = 10, model = "first" },
            new VehicleBodyData { name = "bd_2", model = "second" },
        },
        wheelDatas = { new WheelData { name = "w_0" }, new WheelData { name = "w_1" } },
        colorDatas = { new ColorData { name = "c_0" }, new ColorData { name = "c_4" } },
    };

    [Theory]
    [InlineData("bd_11", true)]
    [InlineData("BD_11", false)]
    [InlineData("bd_11 ", false)]
    [InlineData("bd_1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void BodyLookUpIsExactAndCaseSensitive(string id, bool found)
        => Assert.Equal(found, Small().GetVehicleBodyData(id) != null);

    [Fact]
    public void LookUpReturnsTheFirstRecordWithTheName()
    {
        var db = Small();
        Assert.Equal("first", db.GetVehicleBodyData("bd_2").model);
        Assert.Equal("w_1", db.GetWheelData("w_1").name);
        Assert.Null(db.GetWheelData("W_1"));
        Assert.Equal("c_4", db.GetColorData("c_4").name);
        Assert.Null(db.GetColorData("c_9"));
    }

    [Fact]
    public void FittedPartsComeFromTheSavedIds()
    {
        using var scope = new DataTestScope();
        UserData.Load(false);
        // Only the colour is changed; the body and wheel expected below are the ones that loading
        // leaves fitted.
        UserData.current.vehicleArchivedData.currentColor = "c_4";
        Small().GetCurrentUserVehicleData(out var body, out var wheel, out var color);
        Assert.Equal("bd_11", body.name);
        Assert.Equal("w_0", wheel.name);
        Assert.Equal("c_4", color.name);
    }

    [Fact]
    public void FirstStatLookUpAddsOneLevelZeroRecordAndTheSecondFindsIt()
    {
        using var scope = new DataTestScope();
        UserData.Load(false);
        var db = Small();
        var list = UserData.current.vehicleArchivedData.upgradeDatas;

        var u = db.GetCurrentUserVehicleProperty(out int speed, out int acc, out int handling);
        Assert.Single(list);
        Assert.Equal("bd_11", u.id);
        Assert.Equal((0, 0, 0), (u.maxSpeedLevel, u.accelerationLevel, u.handlingLevel));
        Assert.Equal((150, 80, 20), (speed, acc, handling));

        // The levels are set on the returned object and the next call sees them, so callers hold
        // the stored record and not a copy. The stats become 150 + 4 * 3 = 162, 80 + 2 * 4 = 88
        // and 20 + 5 = 25.
        u.maxSpeedLevel = 4; u.accelerationLevel = 2; u.handlingLevel = 5;
        var again = db.GetCurrentUserVehicleProperty(out speed, out acc, out handling);
        Assert.Same(u, again);
        Assert.Single(list);
        Assert.Equal((162, 88, 25), (speed, acc, handling));
        Assert.Equal(300, VehicleUpgradeUtility.GetSpeedUpgradeCost(u.maxSpeedLevel));
    }

    [Fact]
    public void UpgradeRecordOfAnotherBodyIsNotTaken()
    {
        using var scope = new DataTestScope();
        UserData.Load(false);
        var list = UserData.current.vehicleArchivedData.upgradeDatas;
        // Two near misses: an id that differs only in case and one of another body. Taking the
        // first would give a speed of 150 + 9 * 3 = 177; the expected 150 and the third record
        // show that a new level-zero one was added.
        list.Add(new UpgradeData { id = "BD_11", maxSpeedLevel = 9 });
        list.Add(new UpgradeData { id = "bd_2", maxSpeedLevel = 9 });
        Small().GetCurrentUserVehicleProperty(out int speed, out _, out _);
        Assert.Equal(150, speed);
        Assert.Equal(3, list.Count);
    }
}
