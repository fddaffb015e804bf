using Splinerush.Game.Data;

namespace Splinerush.Game.Vehicles;

/// <summary>Every body, wheel set and colour, in garage order, with look-ups from saved ids.</summary>
public sealed class VehicleDataBase
{
    public List<VehicleBodyData> vehicleBodyDatas = new();
    public List<WheelData> wheelDatas = new();
    public List<ColorData> colorDatas = new();

    public VehicleBodyData GetVehicleBodyData(string id) => Find(vehicleBodyDatas, id, static b => b.name);
    public WheelData GetWheelData(string id) => Find(wheelDatas, id, static w => w.name);
    public ColorData GetColorData(string id) => Find(colorDatas, id, static c => c.name);

    // First record whose name equals id exactly (ordinal, case-sensitive).
    static T Find<T>(List<T> list, string id, Func<T, string> nameOf) where T : class
    {
        if (id == null || list == null) return null;
        foreach (var item in list)
            if (item != null && string.Equals(nameOf(item), id, StringComparison.Ordinal)) return item;
        return null;
    }

    /// <summary>The records fitted in the saved progress.</summary>
    public void GetCurrentUserVehicleData(out VehicleBodyData bodyData, out WheelData wheelData, out ColorData colorData)
    {
        var archived = UserData.current.vehicleArchivedData;
        bodyData = GetVehicleBodyData(archived.currentBody);
        wheelData = GetWheelData(archived.currentWheel);
        colorData = GetColorData(archived.currentColor);
    }

    /// <summary>
    /// Upgraded stats of the fitted body. A body never upgraded gains its level-0 record in the saved progress;
    /// callers change the returned record's levels in place.
    /// </summary>
    public UpgradeData GetCurrentUserVehicleProperty(out int maxSpeed, out int acceleration, out int handling)
    {
        var archived = UserData.current.vehicleArchivedData;
        var body = GetVehicleBodyData(archived.currentBody);
        var upgrade = archived.FindOrAddUpgrade(archived.currentBody);
        maxSpeed = VehicleUpgradeUtility.GetSpeed(body?.maxSpeed ?? 0, upgrade.maxSpeedLevel);
        acceleration = VehicleUpgradeUtility.GetAccelration(body?.acceleration ?? 0, upgrade.accelerationLevel);
        handling = VehicleUpgradeUtility.GetHandling(body?.handling ?? 0, upgrade.handlingLevel);
        return upgrade;
    }
}
