namespace Splinerush.Game.Race;

/// <summary>
/// Steering assist: the road's band holds <see cref="LaneCount"/> lanes, and when the player stops steering the
/// car's target settles on a lane centre, so one short press or drag is a whole lane change.
/// </summary>
public static class SteeringAssist
{
    public const int LaneCount = 3;
    /// <summary>A steer that carried the target this share of a lane on goes to the next lane.</summary>
    public const float CommitShare = 0.25f;
    /// <summary>Steering that pauses this long has ended (a slow drag holds still for a step now and then).</summary>
    public const float SettleSeconds = 0.12f;

    /// <summary>The centre of lane <paramref name="lane"/> (0 leftmost) across a band of ±<paramref name="maxOffset"/>.</summary>
    public static float LaneCentre(int lane, float maxOffset) => -maxOffset + (lane + 0.5f) * (2f * maxOffset / LaneCount);

    /// <summary>The lane whose centre a target settles on, given the way the last steer went (−1, 0, 1).</summary>
    public static int SettleLane(float target, float maxOffset, float direction)
    {
        if (maxOffset <= 0f) return LaneCount / 2;
        float laneWidth = 2f * maxOffset / LaneCount;
        float at = (target + maxOffset) / laneWidth - 0.5f + CommitShare * Math.Sign(direction);
        return Math.Clamp((int)MathF.Round(at), 0, LaneCount - 1);
    }

    /// <summary>The target after settling: the centre of <see cref="SettleLane"/>.</summary>
    public static float Settle(float target, float maxOffset, float direction)
        => maxOffset <= 0f ? target : LaneCentre(SettleLane(target, maxOffset, direction), maxOffset);
}
