namespace Splinerush.Game.Race;

/// <summary>Where and when a dead car comes back.</summary>
public static class RespawnRules
{
    public const float PlayerDelay = 1f;
    public const float AheadOfPlayerDelay = 2.5f;
    public const float BehindPlayerDelay = 0.05f;
    public const float RowSpacing = 5f;
    public const float SideOffset = 2f;

    /// <summary>Distance for the backward walk: negative, so pairs of ids stand 5 m apart ahead of the checkpoint.</summary>
    public static float BackwardWalkDistance(int id) => id / 2 * -RowSpacing;

    /// <summary>Spots around a checkpoint: four pairs up to 15 m ahead, the spread the levels are made for.</summary>
    public const int SpreadSlots = 8;
    /// <summary>A spot with another car's centre this close is taken.</summary>
    public const float ClearRadius = 4.5f;

    /// <summary>+1 (right) for even ids, −1 (left) for odd ones.</summary>
    public static float Side(int id) => id % 2 != 0 ? -1f : 1f;

    /// <summary>Cars in front of the player wait longer, so a crash costs the leaders their lead.</summary>
    public static float Delay(bool isPlayer, float progressRelativeToPlayer)
    {
        if (isPlayer) return PlayerDelay;
        return progressRelativeToPlayer > 0f ? AheadOfPlayerDelay : BehindPlayerDelay;
    }
}
