namespace Splinerush.Game;

/// <summary>The numbers behind the computer drivers' speed and lane choices.</summary>
public static class AIDriverRules
{
    /// <summary>Speed-cap factor of a car <paramref name="aheadMetres"/> in front of the player: 1 up to 300 m, down to 0.15.</summary>
    public static float RubberBandFactorAhead(float aheadMetres)
        => MathF.Max(Math.Clamp((450f - aheadMetres) / 150f, 0f, 1f), 0.15f);

    /// <summary>One step of a car behind the player letting its factor back toward 1.</summary>
    public static float RecoverFactor(float factor)
    {
        if (MathF.Abs(factor - 1f) <= 0.01f) return 1f;
        return factor > 1f ? factor - 0.01f : factor + 0.01f;
    }

    /// <summary>The cap during a speed wave at progress <paramref name="p"/> (0..1): half-way to the target at mid-wave, back at the end.</summary>
    public static float SpeedWaveCap(float p, float begin, float target)
    {
        float w = p < 0.5f ? p : 1f - p;
        return w * target + (1f - w) * begin;
    }

    /// <summary>Seconds until a car at <paramref name="surfaceSpeed"/> covers <paramref name="distance"/>, never under 0.1.</summary>
    public static float ArrivalTime(float distance, float surfaceSpeed) => MathF.Max(distance / (surfaceSpeed + 0.1f), 0.1f);

    /// <summary>Lateral speed per step that covers the gap in 40 % of the arrival time (at 50 steps a second), well before the obstacle.</summary>
    public static float AvoidLateralSpeed(float target, float current, float arriveTime) => MathF.Abs(target - current) * 0.05f / arriveTime;

    /// <summary>Moves current toward target by at most <paramref name="speed"/>, landing on it when closer.</summary>
    public static float StepToward(float current, float target, float speed)
    {
        float d = target - current;
        if (MathF.Abs(d) <= speed) return target;
        return current + MathF.Sign(d) * speed;
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to a push only while the push does not yet point the way the gap
    /// <paramref name="dx"/> does; several neighbours on one side then count once.
    /// </summary>
    public static float AccumulatePush(float push, float dx, float delta)
    {
        if ((dx < 0f && push >= 0f) || (dx > 0f && push <= 0f)) return push + delta;
        return push;
    }
}
