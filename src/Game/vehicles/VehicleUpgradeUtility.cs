namespace Splinerush.Game.Vehicles;

/// <summary>What an upgrade level is worth, what it costs, and how catalogue stats become physics values.</summary>
public static class VehicleUpgradeUtility
{
    /// <summary>Full scale of the speed bar.</summary>
    public const int maxSpeed = 240;
    public const int maxAcceleration = 120;
    public const int maxHandling = 40;

    /// <summary>Physics speed per catalogue km/h.</summary>
    public const float KmphSpeed_To_physicsSpeed = 0.4333333f;

    /// <summary>Levels a stat can be bought up to (one pip each on the upgrade screen).</summary>
    public const int MaxUpgradeLevel = 8;

    public static readonly int[] speedUpgradeCosts = { 50, 75, 125, 200, 300, 450, 600, 800 };
    public static readonly int[] accelrationUpgradeCosts = { 50, 75, 100, 150, 200, 300, 400, 500 };
    public static readonly int[] handlingUpgradeCosts = { 50, 110, 120, 140, 160, 180, 200, 240 };

    public static int GetSpeed(int baseSpeed, int level) => baseSpeed + 3 * level;
    public static int GetAccelration(int baseAccelration, int level) => baseAccelration + 4 * level;
    public static int GetHandling(int baseHandling, int level) => baseHandling + level;

    /// <summary>Cash to raise speed from <paramref name="level"/> to the next; every level from 7 on costs the last price.</summary>
    public static int GetSpeedUpgradeCost(int level) => PriceAt(speedUpgradeCosts, level);
    public static int GetAccelrationUpgradeCost(int level) => PriceAt(accelrationUpgradeCosts, level);
    public static int GetHandlingUpgradeCost(int level) => PriceAt(handlingUpgradeCosts, level);

    static int PriceAt(int[] table, int level) => table[Math.Clamp(level, 0, table.Length - 1)];

    /// <summary>Drive-train boost from an acceleration rating, computed in integers.</summary>
    public static float Acc_To_Boost(int acc) => acc * 65 + 3950;

    public static float Acc_To_DiffGearing(int acc) => (acc - 70) * 0.16f + 8.5f;

    /// <summary>Top speed in physics units for a speed rating.</summary>
    public static float ToPhysicsSpeed(int speedRating) => KmphSpeed_To_physicsSpeed * speedRating;

    /// <summary>
    /// The HUD's km/h reading for a physics surface speed: back in the catalogue's km/h, the unit the garage and the
    /// upgrade screen show, so a car at its top speed reads its TOP SPEED. Whole km/h reached, as a speedometer
    /// counts; a float's hair short of one (the unit round trip) counts as reached.
    /// </summary>
    public static int ToDisplaySpeed(float physicsSpeed)
    {
        float kmh = physicsSpeed / KmphSpeed_To_physicsSpeed;
        return (int)(kmh + (kmh >= 0f ? DisplaySpeedTolerance : -DisplaySpeedTolerance));
    }

    /// <summary>How far short of a whole km/h still reads it.</summary>
    public const float DisplaySpeedTolerance = 0.01f;

    /// <summary>Fill of a stat bar: value over its full scale.</summary>
    public static float BarFill(int value, int fullScale) => fullScale <= 0 ? 0f : (float)value / fullScale;
}
