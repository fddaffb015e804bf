using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Race;

public enum Difficulty { Easy, Normal, Hard }

/// <summary>
/// What a difficulty changes about the rivals: their top speed against the player's (or, with
/// <see cref="OwnCars"/>, against their own car's), how hard they catch up from behind, and how many of them
/// take risks (never easing off when ahead of the player).
/// </summary>
/// <param name="CatchUpGain">scales the catch-up above 1 (<see cref="AIPace.CatchUpMax"/>): 1 is the level loop's own</param>
public sealed record DifficultyRules(float RivalTopSpeedFactor, float CatchUpGain, int RiskTakers, bool OwnCars);

/// <summary>The difficulty the player chose in the settings ("race.difficulty"), and its rules.</summary>
public static class RaceDifficulty
{
    public const string SettingKey = "race.difficulty";

    static Tuning.Difficulties T => Tuning.Current.difficulty;

    /// <summary>The level loop's own rules: about 1.15 times the player's top speed, the catch-up of <see cref="AIPace"/> (content/tuning.json).</summary>
    public static DifficultyRules Normal => From(T.normal, false);
    public static DifficultyRules Easy => From(T.easy, false);
    /// <summary>Rivals in their own cars, upgraded as the level goes: the player's upgrades are theirs alone.</summary>
    public static DifficultyRules Hard => From(T.hard, true);

    static DifficultyRules From(Tuning.Rivals r, bool ownCars) => new(r.topSpeedFactor, r.catchUpGain, r.riskTakers, ownCars);

    public static DifficultyRules RulesOf(Difficulty d) => d switch
    {
        Difficulty.Easy => Easy,
        Difficulty.Hard => Hard,
        _ => Normal,
    };

    /// <summary>The chosen difficulty; anything unreadable in the settings is NORMAL.</summary>
    public static Difficulty Current
    {
        get => Enum.TryParse<Difficulty>(Settings.Get(SettingKey), true, out var d) && Enum.IsDefined(d) ? d : Difficulty.Normal;
        set
        {
            Settings.Set(SettingKey, value.ToString());
            Settings.Save();
        }
    }

    public static DifficultyRules Rules => RulesOf(Current);

    /// <summary>EASY → NORMAL → HARD → EASY.</summary>
    public static Difficulty Next(Difficulty d) => (Difficulty)(((int)d + 1) % 3);

    public static string NameKey(Difficulty d) => d switch
    {
        Difficulty.Easy => StringKey.DifficultyEasy,
        Difficulty.Hard => StringKey.DifficultyHard,
        _ => StringKey.DifficultyNormal,
    };

    /// <summary>HARD: the upgrade level every rival's car has on <paramref name="level"/> (one more every four levels, up to 8).</summary>
    public static int RivalUpgradeLevel(int level) => Math.Clamp(level / 4, 0, 8);

    /// <summary>
    /// HARD: the best speed rating a rival's car may have on <paramref name="level"/>: what a player who spends their
    /// winnings on upgrades has there, so the player's own upgrades decide the race.
    /// </summary>
    public static int RivalSpeedCeiling(int level)
        => (int)MathF.Round(MathF.Min(T.hardSpeedRatingLevel1 + T.hardSpeedRatingPerLevel * (Math.Max(level, 1) - 1), T.hardSpeedRatingMax));

    /// <summary>HARD: a rival's speed rating from its own car's and the level, never from the player's.</summary>
    public static int RivalSpeedRating(int bodySpeed, int level)
        => Math.Min(VehicleUpgradeUtility.GetSpeed(bodySpeed, RivalUpgradeLevel(level)), RivalSpeedCeiling(level));

    /// <summary>HARD: a rival's acceleration rating: its own car's, upgraded as the level has it.</summary>
    public static int RivalAccelerationRating(int bodyAcceleration, int level)
        => VehicleUpgradeUtility.GetAccelration(bodyAcceleration, RivalUpgradeLevel(level));
}
