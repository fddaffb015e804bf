using Splinerush.Game.Data;

namespace Splinerush.Game.Race;

/// <summary>The numbers behind the computer drivers' speed and lane choices.</summary>
public static class AIDriverRules
{
    /// <summary>
    /// Speed-cap factor of a car <paramref name="aheadMetres"/> in front of the player: eased off gently from
    /// <see cref="AIPace.HoldBackFrom"/>, and hard from 300 m on (down to 0.15 at 427.5 m), so a leader stays in
    /// the player's sight.
    /// </summary>
    public static float RubberBandFactorAhead(float aheadMetres)
    {
        float far = FarHoldBack(aheadMetres, 300f);
        float near = 1f - Math.Clamp((aheadMetres - AIPace.HoldBackFrom) / AIPace.HoldBackSpan, 0f, 1f) * (1f - AIPace.HoldBackMin);
        return MathF.Min(far, near);
    }

    /// <summary>The factor a car <paramref name="behindMetres"/> behind the player works toward: 1 close up, more further back.</summary>
    public static float CatchUpFactor(float behindMetres, float gain = 1f)
        => 1f + Math.Clamp((behindMetres - AIPace.CatchUpFrom) / AIPace.CatchUpSpan, 0f, 1f) * (AIPace.CatchUpMax - 1f) * gain;

    /// <summary>A risk taker ahead of the player keeps its pace, held back only from <see cref="AIPace.RiskTakerHoldBackFrom"/> on.</summary>
    public static float RiskTakerFactorAhead(float aheadMetres) => FarHoldBack(aheadMetres, AIPace.RiskTakerHoldBackFrom);

    /// <summary>The hard hold-back of a car <paramref name="fromMetres"/> and more ahead: down to 0.15 over the next 150 m.</summary>
    static float FarHoldBack(float aheadMetres, float fromMetres) => MathF.Max(Math.Clamp((fromMetres + 150f - aheadMetres) / 150f, 0f, 1f), 0.15f);

    /// <summary>One step of a car behind the player moving its factor 0.01 toward <paramref name="target"/>.</summary>
    public static float RecoverFactor(float factor, float target = 1f)
    {
        if (MathF.Abs(factor - target) <= 0.01f) return target;
        return factor > target ? factor - 0.01f : factor + 0.01f;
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

/// <summary>
/// How the computer drivers keep the field together: the "aiPace" part of content/tuning.json, which the field
/// bench (bench/FieldBench.cs) checks over every shipped level.
/// </summary>
public static class AIPace
{
    static Tuning.Pace P => Tuning.Current.aiPace;
    /// <summary>A car this far ahead of the player starts easing off...</summary>
    public static float HoldBackFrom => P.holdBackFromMetres;
    /// <summary>...reaching <see cref="HoldBackMin"/> this many metres further ahead.</summary>
    public static float HoldBackSpan => P.holdBackSpanMetres;
    public static float HoldBackMin => P.holdBackMin;
    /// <summary>A car this far behind the player starts to catch up...</summary>
    public static float CatchUpFrom => P.catchUpFromMetres;
    /// <summary>...reaching <see cref="CatchUpMax"/> this many metres further back.</summary>
    public static float CatchUpSpan => P.catchUpSpanMetres;
    public static float CatchUpMax => P.catchUpMax;
    /// <summary>The cap a car sets off with (start and respawn), as a share of its own: random between these.</summary>
    public static float StartCapMin => P.startCapMin;
    public static float StartCapMax => P.startCapMax;
    /// <summary>A risk taker (HARD) is held back only this far ahead of the player.</summary>
    public static float RiskTakerHoldBackFrom => P.riskTakerHoldBackFromMetres;
}
