using Splinerush.Game.Data;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Vehicles;

namespace Splinerush.Server;

/// <summary>What a level-loop run's race set-up may hold: every field bounded, every id one the game ships.</summary>
public static class SetupRules
{
    /// <summary>Five minutes of steps on the grid before the start: a re-drive steps them all.</summary>
    public const int MaxGridSteps = 15000;

    /// <summary>Null when the set-up is one the game can race; otherwise the one-line reason (never an echo of the client's text).</summary>
    public static string Check(RaceSetup s, string levelHash, KnownLevels levels)
    {
        if (s == null) return "a level-loop run (version 2) needs its race set-up";
        if (s.level < 1 || s.level > UserData.MaxLevel) return $"set-up: level out of range 1 to {UserData.MaxLevel}";
        if (levels.HashOfLevel(s.level) != levelHash) return $"set-up: level {s.level} of the loop is another level file";
        var db = VehicleCatalogue.Default.dataBase;
        if (s.body == null || db.GetVehicleBodyData(s.body) == null) return "set-up: unknown body";
        if (s.wheel == null || db.GetWheelData(s.wheel) == null) return "set-up: unknown wheels";
        if (s.colour == null || db.GetColorData(s.colour) == null) return "set-up: unknown colour";
        if (!Upgrade(s.speedLevel) || !Upgrade(s.accelerationLevel) || !Upgrade(s.handlingLevel))
            return $"set-up: upgrade level out of range 0 to {VehicleUpgradeUtility.MaxUpgradeLevel}";
        if (s.difficulty is not ("Easy" or "Normal" or "Hard")) return "set-up: difficulty is not Easy, Normal or Hard";
        if (s.nitro < 0 || s.nitro > UserData.MaxCounter || s.shield < 0 || s.shield > UserData.MaxCounter) return "set-up: nitro or shield stock out of range";
        if (s.gridSteps < 0 || s.gridSteps > MaxGridSteps) return $"set-up: grid steps out of range 0 to {MaxGridSteps}";
        if (s.placedSteps < 0 || s.placedSteps > s.gridSteps) return "set-up: the cars took the grid after the start";
        return null;
    }

    static bool Upgrade(int level) => level >= 0 && level <= VehicleUpgradeUtility.MaxUpgradeLevel;
}
