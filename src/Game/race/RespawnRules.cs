namespace Splinerush.Game;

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

    /// <summary>+1 (right) for even ids, −1 (left) for odd ones.</summary>
    public static float Side(int id) => id % 2 != 0 ? -1f : 1f;

    /// <summary>Cars in front of the player wait longer, so a crash costs the leaders their lead.</summary>
    public static float Delay(bool isPlayer, float progressRelativeToPlayer)
    {
        if (isPlayer) return PlayerDelay;
        return progressRelativeToPlayer > 0f ? AheadOfPlayerDelay : BehindPlayerDelay;
    }
}
