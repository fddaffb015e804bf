/*
 * Calls the race's rule functions directly with plain numbers, without a host, a road or a car.
 * The pacing rules are tested by shape instead of exact values: AssertPacingShape samples them
 * over a range of distances under whichever tuning is in force, so it can be run again after the
 * tuning is swapped. The other tests pin numbers for lateral movement, drag, the progress bonus,
 * the nitro label and respawning. The tuning is shared static state, so a test that replaces it
 * has to put it back before it ends.
 */
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

public class DriverRuleTests
{
    /// <summary>
    /// Half metres are exact in a float, so the sum never drifts and the last sample is exactly
    /// 1000.
    /// </summary>
    static IEnumerable<float> Distances() { for (float d = 0f; d <= 1000f; d += 0.5f) yield return d; }

    /// <summary>The pacing's shape, whatever the tuning: a car ahead never goes faster than its own, one behind never slower.</summary>
    internal static void AssertPacingShape()
    {
        // Start values that the first sample can't fail against: nothing exceeds infinity, and the
        // factor behind is already at least 1.
        float lastAhead = float.PositiveInfinity, lastBehind = 0f;
        foreach (float d in Distances())
        {
            float ahead = AIDriverRules.RubberBandFactorAhead(d), behind = AIDriverRules.CatchUpFactor(d);
            Assert.True(ahead <= 1f && ahead > 0f, $"{d} m ahead: {ahead}");
            Assert.True(behind >= 1f, $"{d} m behind: {behind}");
            // Equality is allowed in both order checks, so a rule may stay flat over a stretch;
            // only a turn in the wrong direction fails.
            Assert.True(ahead <= lastAhead, $"further ahead, faster: {d} m");
            Assert.True(behind >= lastBehind, $"further behind, slower: {d} m");
            lastAhead = ahead;
            lastBehind = behind;
        }
        // Side by side no car is pushed or held; far ahead a leader is held back harder than close ahead.
        Assert.Equal(1f, AIDriverRules.RubberBandFactorAhead(0f));
        Assert.Equal(1f, AIDriverRules.CatchUpFactor(0f));
        // A strict comparison: the factor must still fall somewhere beyond HoldBackFrom +
        // HoldBackSpan, so a rule that levelled out there would fail.
        Assert.True(AIDriverRules.RubberBandFactorAhead(1000f) < AIDriverRules.RubberBandFactorAhead(AIPace.HoldBackFrom + AIPace.HoldBackSpan));
        Assert.True(AIDriverRules.CatchUpFactor(1000f) > 1f);
    }

    [Fact]
    public void CarsAheadAreHeldBackAndCarsBehindCatchUpMoreTheFurtherTheyAre() => AssertPacingShape();

    [Fact]
    public void TheShapeHoldsForOtherTunings()
    {
        var other = new Tuning
        {
            aiPace = new Tuning.Pace
            {
                holdBackFromMetres = 10f, holdBackSpanMetres = 50f, holdBackMin = 0.6f,
                catchUpFromMetres = 20f, catchUpSpanMetres = 300f, catchUpMax = 1.05f,
            },
        };
        // The replacement has to be a valid tuning first, otherwise a failure below could come
        // from bad numbers and not from the rules.
        Assert.Empty(Tuning.Problems(other));
        try
        {
            // The tuning is global, so the finally block clears the override even when an
            // assertion throws; otherwise later tests would run on these numbers.
            Tuning.UseForTests(other);
            AssertPacingShape();
        }
        finally { Tuning.UseForTests(null); }
    }

    [Fact]
    public void BoostedCarBehindComesBackToOneInAboutFiftySteps()
    {
        float f = 1.5f;
        int steps = 0;
        // The exact comparison with 1 is deliberate: the rule must land on 1, not merely come near
        // it. The limit of 1000 turns a factor that never arrives into a failed assertion instead
        // of an endless loop.
        while (f != 1f && steps < 1000) { f = AIDriverRules.RecoverFactor(f); steps++; }
        Assert.Equal(1f, f);
        Assert.InRange(steps, 49, 51);
    }

    /// <summary>
    /// The wave is a triangle that climbs only to the middle of the two speeds: between 60 and 80
    /// the peak is 70 at p = 0.5, and p = 0.25 is half way up at 65.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(0.25f, 65f)]
    [InlineData(0.5f, 70f)]
    [InlineData(0.75f, 65f)]
    [InlineData(1f, 60f)]
    public void SpeedWavePeaksHalfWayAtMidWave(float p, float cap)
    {
        Assert.Equal(cap, AIDriverRules.SpeedWaveCap(p, 60f, 80f), 3);
    }

    /// <summary>
    /// A push adds up only against the one already there: 1 with a delta of -1 gives 0, while -1
    /// with a delta of -1 stays at -1 instead of reaching -2.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, -1f, -1f)]
    [InlineData(-1f, -1f, -1f, -1f)]   // already pushed that way: no more
    [InlineData(1f, -1f, -1f, 0f)]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0f, -1f, 1f, 1f)]      // the other car of the pair takes the gap with the other sign
    [InlineData(0.5f, 0f, 0f, 0.5f)]
    public void PushesDoNotPileUpOneWay(float push, float dx, float delta, float expected)
    {
        Assert.Equal(expected, AIDriverRules.AccumulatePush(push, dx, delta));
    }

    /// <summary>
    /// The step stops at the target: 0.9 + 0.3 would be 1.2, but the result is 1. A speed of zero
    /// is valid when the car is already there.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.3f, 0.3f)]
    [InlineData(0.9f, 1f, 0.3f, 1f)]
    [InlineData(0f, -1f, 0.3f, -0.3f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f)]
    public void LateralTargetSteps(float current, float target, float speed, float expected)
    {
        Assert.Equal(expected, AIDriverRules.StepToward(current, target, speed), 5);
    }

    [Fact]
    public void AvoidSpeedArrivesWellBeforeTheObstacle()
    {
        // The expected time of 1 matches 40 / (39.9 + 0.1); a plain 40 / 39.9 is 1.0025 and would
        // fail at four decimals.
        float t = AIDriverRules.ArrivalTime(40f, 40f - 0.1f);
        Assert.Equal(1f, t, 4);
        float speed = AIDriverRules.AvoidLateralSpeed(-0.2f, 0.8f, t);
        // The way from -0.2 to 0.8 is 1 long, so 1 / speed is the number of steps it takes. At
        // 0.02 s a step and t = 1 the move has to be done in 24 steps at most.
        int steps = (int)MathF.Ceiling(1f / speed);
        Assert.True(steps * 0.02f < t * 0.5f);
        // An obstacle already passed gives a small positive time, never a negative one.
        Assert.Equal(0.1f, AIDriverRules.ArrivalTime(-5f, 10f));
    }

    /// <summary>
    /// The share grows from 0 at 40 % to the full bonus at 65 %: 0.525 is (0.525 - 0.4) / 0.25 =
    /// 0.5. Exactly 40 % does not count yet.
    /// </summary>
    [Theory]
    [InlineData(0.525f, true, 0.5f)]
    [InlineData(0.9f, true, 1f)]
    [InlineData(0.65f, true, 1f)]
    [InlineData(0.3f, false, 0f)]
    [InlineData(0.4f, false, 0f)]
    public void ProgressBonusFromFortyPercent(float progress, bool applies, float shareOfTheBonus)
    {
        Assert.Equal(applies, PlayerControlRules.TryProgressBonus(progress, out float f));
        // Reading the gain from the tuning keeps the test valid when the bonus is retuned. It must
        // be above zero, or the check below would pass without any bonus.
        float gain = Tuning.Current.drive.lateBonusGain;
        Assert.True(gain > 0f);
        if (applies) Assert.Equal(1f + gain * shareOfTheBonus, f, 4);
    }

    /// <summary>
    /// Ten pixels give 0.45 m, so a hundred would give 4.5 m; the limit of 0.6 cuts that off, in
    /// both directions.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.6f)]
    [InlineData(-100f, -0.6f)]
    [InlineData(10f, 0.45f)]
    [InlineData(0f, 0f)]
    public void DragIsLimitedPerStep(float pixels, float metres)
    {
        Assert.Equal(metres, PlayerControlRules.DragStep(0.02f, pixels, 0.6f), 5);
    }

    /// <summary>
    /// Seconds are rounded up, so 4.01 still reads 5 and 00:00 appears only once nothing is left.
    /// Negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(5f, "00:05")]
    [InlineData(4.01f, "00:05")]
    [InlineData(4f, "00:04")]
    [InlineData(1.5f, "00:02")]
    [InlineData(0.01f, "00:01")]
    [InlineData(0f, "00:00")]
    [InlineData(-0.3f, "00:00")]
    public void NitroLabelCountsDownTheSecondsLeft(float secondsLeft, string label)
    {
        Assert.Equal(label, PlayerControlRules.NitroLabel(secondsLeft));
    }

    /// <summary>
    /// Ids share a distance in pairs, 5 m per pair, and the odd one of a pair gets side -1. Id 7 is
    /// in pair 3, so its walk is 3 × -5 = -15.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(1, 0f, -1f)]
    [InlineData(4, -10f, 1f)]
    [InlineData(5, -10f, -1f)]
    [InlineData(7, -15f, -1f)]
    public void RespawnSpreadByIdPairs(int id, float walk, float side)
    {
        Assert.Equal(walk, RespawnRules.BackwardWalkDistance(id));
        Assert.Equal(side, RespawnRules.Side(id));
    }

    /// <summary>
    /// For the same 30 the player waits 1 s and another car 2.5 s. For the others, zero and
    /// negative values both end at the floor of 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(true, 30f, 1f)]
    [InlineData(false, 30f, 2.5f)]
    [InlineData(false, -5f, 0.05f)]
    [InlineData(false, 0f, 0.05f)]
    public void RespawnDelay(bool isPlayer, float relative, float delay)
    {
        Assert.Equal(delay, RespawnRules.Delay(isPlayer, relative));
    }
}
