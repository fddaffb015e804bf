/*
 * Tests how computer drivers choose speed and lane, by calling Decide() directly instead of
 * running the race. Field() lays the road and sets up the player and the computer cars; a test
 * then places them with SetProgress, adjusts the fields it cares about and reads the car's state,
 * lateral target or speed cap after one or more decisions. A decision stands for 0.02 seconds,
 * which is how step counts turn into times here. Obstacles have to exist before GetObstacle is
 * called, since that call is what gives the car its current obstacle.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

public class AIDriverTests
{
    /// <summary>The player and computer cars on a straight road, initialised and started; nothing decided yet.</summary>
    static (PlayerCarController player, AICarController[] ai) Field(int aiCount, float maxOffset = 6f)
    {
        // The road comes first, then the cars, then the manager that takes them all, and
        // activation last.
        RaceFixture.StraightRoad(3000, maxOffset);
        var player = RaceFixture.Car<PlayerCarController>(0);
        var ai = new AICarController[aiCount];
        var cars = new List<CarActor> { player };
        // The player has id 0 and ai[i] has id i + 1. The neighbour test depends on ai[0] having
        // the lower id of the two.
        for (int i = 0; i < aiCount; i++) { ai[i] = RaceFixture.Car<AICarController>(i + 1); cars.Add(ai[i]); }
        RaceFixture.Manager(cars.ToArray());
        RaceFixture.Activate(cars.ToArray());
        // These settings come after activation and hold until ResetState, which draws a new turn
        // delay and a new speed cap. A test that calls it loses the long delays set here.
        foreach (var c in ai)
        {
            c.SetMaxSpeed(70f);
            c.vehicleMovement.maxLateralOffset = maxOffset;
            c.randomTurnDelayTime = 100f; // no lane changes unless a test wants one
            c.maxSpeedChangeDelay = 100f;
        }
        return (player, ai);
    }

    /// <summary>
    /// Sets the offset in metres and its normalised form together, so the two agree: 0.8 on a 6 m
    /// band is 4.8 m. With target equal to current, no lane change is pending.
    /// </summary>
    static void Lateral(AICarController car, float normalized)
    {
        var m = car.vehicleMovement;
        m.currentLateralOffset = normalized * m.maxLateralOffset;
        car.lateralOffsetNormalizedCurrent = normalized;
        car.lateralOffsetNormalizedTarget = normalized;
    }

    /// <summary>
    /// Builds an obstacle system holding this single obstacle. Called without ranges, it gives an
    /// obstacle with a range count of 0, so no lateral position is listed as safe.
    /// </summary>
    static ObstacleController FixedObstacle(float progress, params FloatRange[] ranges)
    {
        var sys = new SceneObject("Obstacles").AddComponent<ObstacleSystem>();
        var o = new SceneObject("Obstacle").AddComponent<ObstacleController>();
        o.progress = progress;
        o.avoidData = new AvoidObstacleData { lateralOffsetNormalizedSafeRanges = ranges, floatRangeCount = ranges.Length };
        sys.obstacles = new[] { o };
        return o;
    }

    /// <summary>
    /// The factor is 1 at 30 m ahead of the player and shrinks as the lead grows, down to 0.15 at
    /// 600 m. A single decision is enough to reach it.
    /// </summary>
    [Theory]
    [InlineData(375f, 0.5f)]
    [InlineData(30f, 1f)]
    [InlineData(200f, 0.904f)]
    [InlineData(600f, 0.15f)]
    public void RubberBandAhead(float ahead, float factor)
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        RaceFixture.SetProgress(player, 100f);
        RaceFixture.SetProgress(ai[0], 100f + ahead);
        ai[0].Decide();
        Assert.Equal(factor, ai[0].vehicleMovement.maxSpeedFactor, 4);
    }

    /// <summary>
    /// The factor falls by 0.01 a decision: from 1.5 to 1.2 takes 30, from 1.5 to 1 takes 50.
    /// </summary>
    [Theory]
    [InlineData(100f, 1.2f, 30)]   // far behind: settles at the catch-up factor
    [InlineData(0f, 1f, 50)]       // level with the player: back to 1
    public void BoostedCarBehindSettlesAtItsCatchUp(float behind, float settled, int steps)
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        RaceFixture.SetProgress(player, 500f);
        RaceFixture.SetProgress(ai[0], 500f - behind);
        ai[0].vehicleMovement.maxSpeedFactor = 1.5f;
        int n = 0;
        // The exact comparison needs the factor to land on its goal without stepping past it. The
        // limit of 200 ends the loop if it never does, and the range check then fails.
        while (ai[0].vehicleMovement.maxSpeedFactor != settled && n < 200) { ai[0].Decide(); n++; }
        Assert.InRange(n, steps - 1, steps + 1);
    }

    /// <summary>
    /// The car is 500 behind in both cases, so a threshold of 100 is exceeded and one of 10000 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(10000f, false)]
    [InlineData(100f, true)]
    public void FarBehindTheCarIsTeleportedTowardThePlayer(float threshold, bool teleports)
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        ai[0].rushPlayerThreshold = threshold;
        RaceFixture.SetProgress(player, 1000f);
        RaceFixture.SetProgress(ai[0], 500f);
        ai[0].Decide();
        int index = ai[0].vehicleMovement.currentPointIndex;
        if (teleports)
        {
            // 9 to 12 road points behind the player (teleportPointDistance 5, plus 4 to 7).
            Assert.InRange(index, 1000 - 12, 1000 - 9);
            Assert.Equal(1.5f, ai[0].vehicleMovement.maxSpeedFactor);
            // On this straight road the point index equals the distance along Z, so this shows
            // that the car itself moved and not just its index.
            Assert.Equal(index, ai[0].transform.Position.Z, 2);
        }
        else Assert.Equal(500, index);
    }

    [Fact]
    public void NoTeleportOnceThePlayerHasFinished()
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        ai[0].rushPlayerThreshold = 100f;
        RaceFixture.SetProgress(player, 1000f);
        RaceFixture.SetProgress(ai[0], 500f);
        // The gap and threshold would cause a teleport, as in the test above; the finished player
        // is what prevents it.
        player.RaceComplete();
        ai[0].Decide();
        Assert.Equal(500, ai[0].vehicleMovement.currentPointIndex);
    }

    [Fact]
    public void SpeedWaveRisesHalfWayAndComesBack()
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        RaceFixture.SetProgress(player, 100f);
        RaceFixture.SetProgress(ai[0], 100f);
        var car = ai[0];
        // Shorter than one decision, so the wave starts at once.
        car.maxSpeedChangeDelay = 0.001f;
        car.maxSpeedChangeDuration = 2f;
        car.maxSpeedBegin = 60f;
        car.maxSpeedTarget = 80f;
        car.maxSpeedChangeTime = 0f;
        var caps = new List<float>();
        for (int i = 0; i < 100; i++) { car.Decide(); caps.Add(car.vehicleMovement.maxSpeed); }
        // The cap climbs half of the way from 60 to 80 and returns. The 2 second duration is 100
        // decisions, so the peak of 70 falls near the 50th, which is index 49.
        Assert.Equal(70f, caps.Max(), 1);
        Assert.Equal(60f, caps[^1], 0);
        Assert.InRange(caps.IndexOf(caps.Max()), 48, 51);
    }

    [Fact]
    public void ResetStartsStraightWithAFreshSlowerCap()
    {
        using var host = RaceFixture.NewHost();
        var (_, ai) = Field(1);
        var car = ai[0];
        // Starts from another state, so the check below proves that ResetState changes it.
        car.state = AICarController.State.AvoidObstacle;
        car.ResetState();
        Assert.Equal(AICarController.State.MoveStraight, car.state);
        // With a top speed of 70, the cap is drawn from 59.5 to 70 and the next target from 63 to
        // 98. The wave must begin at the drawn cap, or the speed limit would jump when it starts.
        Assert.InRange(car.vehicleMovement.maxSpeed, 70f * 0.85f, 70f * 1f);
        Assert.InRange(car.randomTurnDelayTime, 2f, 6f);
        Assert.InRange(car.maxSpeedTarget, 70f * 0.9f, 70f * 1.4f);
        Assert.Equal(car.vehicleMovement.maxSpeed, car.maxSpeedBegin);
        Assert.Equal(0f, car.lateralOffsetSpeed);
    }

    [Fact]
    public void RandomLaneChangeAfterTheDelay()
    {
        using var host = RaceFixture.NewHost();
        Rng.Seed(11);
        RaceRng.Seed(11); // the computer drivers draw from the race's own stream
        var (player, ai) = Field(1);
        RaceFixture.SetProgress(player, 100f);
        RaceFixture.SetProgress(ai[0], 100f);
        var car = ai[0];
        // Less than one decision's 0.02 seconds, so the first decision already begins the turn.
        car.randomTurnDelayTime = 0.01f;
        car.Decide();
        Assert.Equal(AICarController.State.RandomTurn, car.state);
        Assert.InRange(car.lateralOffsetNormalizedTarget, -0.75f, 0.75f);
        Assert.InRange(car.lateralOffsetSpeed, 0.01f, 0.025f);
        // At the slowest speed, 0.01 a decision, crossing 0.75 takes 75 decisions. The limit of
        // 400 leaves ample room and still ends the loop if the car never arrives.
        for (int i = 0; i < 400 && car.state == AICarController.State.RandomTurn; i++) car.Decide();
        Assert.Equal(AICarController.State.MoveStraight, car.state);
        Assert.Equal(car.lateralOffsetNormalizedTarget, car.lateralOffsetNormalizedCurrent, 4);
        // The movement code takes its target in metres, so the normalised value is multiplied by
        // the 6 m half-width.
        Assert.Equal(car.lateralOffsetNormalizedCurrent * 6f, car.vehicleMovement.targetLateralOffset, 3);
    }

    [Fact]
    public void NeighboursSideBySidePushApart()
    {
        using var host = RaceFixture.NewHost();
        Rng.Seed(5);
        RaceRng.Seed(5); // the computer drivers draw from the race's own stream
        var (player, ai) = Field(2);
        RaceFixture.SetProgress(player, 900f);
        ai[0].transform.Position = new Vector3(-0.5f, 0.5f, 200f);
        ai[1].transform.Position = new Vector3(0.5f, 0.5f, 200.5f);
        RaceFixture.SetProgress(ai[0], 200f);
        RaceFixture.SetProgress(ai[1], 200f);
        Lateral(ai[0], -0.1f);
        Lateral(ai[1], 0.1f);
        ai[1].Decide();                  // the higher id looks at nobody
        Assert.Equal(0f, ai[0].avoidOtherVehicleDistance);
        // The car with the lower id works out the push for the pair and writes it to both cars
        // with opposite signs. That handles the pair once, and it is why ai[1] has a push here
        // without deciding again.
        ai[0].Decide();
        Assert.Equal(-1f, ai[0].avoidOtherVehicleDistance, 4);
        Assert.Equal(1f, ai[1].avoidOtherVehicleDistance, 4);
        ai[0].Decide();
        ai[1].Decide();
        // The push shifts a target by at most about 0.21, so ai[0] ends between -0.31 and -0.1,
        // and ai[1] mirrors it.
        float reach = 0.25f * MathF.Sin(1f);
        Assert.InRange(ai[0].lateralOffsetNormalizedTarget, -0.1f - reach, -0.1f);
        Assert.InRange(ai[1].lateralOffsetNormalizedTarget, 0.1f, 0.1f + reach);
    }

    /// <summary>
    /// Level along the road but 4 m apart sideways, the cars ignore each other; the test above has
    /// them 1 m apart.
    /// </summary>
    [Fact]
    public void CarsFarApartDoNotPush()
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(2);
        RaceFixture.SetProgress(player, 900f);
        ai[0].transform.Position = new Vector3(-2f, 0.5f, 200f);
        ai[1].transform.Position = new Vector3(2f, 0.5f, 200f);
        ai[0].Decide();
        Assert.Equal(0f, ai[0].avoidOtherVehicleDistance);
        Assert.Equal(0f, ai[1].avoidOtherVehicleDistance);
    }

    [Fact]
    public void ObstacleAheadSendsTheCarIntoTheSafeRangeInTime()
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        var car = ai[0];
        var obstacle = FixedObstacle(300f, new FloatRange(-1f, 0.5f));
        RaceFixture.SetProgress(player, 250f);
        RaceFixture.SetProgress(car, 250f);
        car.GetObstacle();
        Assert.True(car.hasObstacle);
        car.aheadDistance = 10f;
        // 0.8 lies outside the safe range of -1 to 0.5, so the car has to move at least 0.3
        // across.
        Lateral(car, 0.8f);
        car.vehicleMovement.surfaceSpeed = 40f;
        car.Decide();
        Assert.Equal(AICarController.State.AvoidObstacle, car.state);
        Assert.InRange(car.lateralOffsetNormalizedTarget, -1f, 0.5f);
        // The obstacle is 50 m ahead, less the 10 m of aheadDistance, which leaves 40 m at a speed
        // of 40. The extra 0.1 in the divisor keeps the time finite for a standing car.
        float t = 40f / 40.1f;
        // The speed is a lateral step per decision. Covering the distance takes t / 0.05, about 20
        // decisions or 0.4 seconds, which is inside half of t.
        Assert.Equal(MathF.Abs(car.lateralOffsetNormalizedTarget - 0.8f) * 0.05f / t, car.lateralOffsetSpeed, 4);
        // Arrives within half the time to the obstacle.
        int steps = 0;
        while (car.lateralOffsetNormalizedCurrent != car.lateralOffsetNormalizedTarget && steps < 200) { car.Decide(); steps++; }
        Assert.True(steps * 0.02f < t * 0.5f, $"took {steps} steps");
    }

    [Fact]
    public void AlreadySafeCarKeepsItsLine()
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        var car = ai[0];
        FixedObstacle(300f, new FloatRange(-1f, 0.5f));
        RaceFixture.SetProgress(player, 250f);
        RaceFixture.SetProgress(car, 260f);
        car.GetObstacle();
        car.aheadDistance = 0f;
        // -0.3 is already within the safe range, so the car enters the avoiding state but keeps
        // its target and needs no sideways speed.
        Lateral(car, -0.3f);
        car.Decide();
        Assert.Equal(AICarController.State.AvoidObstacle, car.state);
        Assert.Equal(-0.3f, car.lateralOffsetNormalizedTarget, 4);
        Assert.Equal(0f, car.lateralOffsetSpeed);
    }

    [Fact]
    public void AvoidingEndsPastTheObstacleAndMovesToTheNext()
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        var car = ai[0];
        var sys = new SceneObject("Obstacles").AddComponent<ObstacleSystem>();
        var first = new SceneObject("A").AddComponent<ObstacleController>();
        first.progress = 300f;
        var second = new SceneObject("B").AddComponent<ObstacleController>();
        second.progress = 500f;
        sys.obstacles = new[] { first, second };
        RaceFixture.SetProgress(player, 200f);
        RaceFixture.SetProgress(car, 290f);
        car.GetObstacle();
        car.aheadDistance = 0f;
        car.Decide();
        Assert.Equal(AICarController.State.AvoidObstacle, car.state);
        // The car is 5 m past the obstacle here and still avoiding it; at 311, 11 m past, it lets
        // go. The next obstacle is then 189 m away, too far to start avoiding, so the car drives
        // straight.
        RaceFixture.SetProgress(car, 305f);
        car.Decide();
        Assert.Equal(AICarController.State.AvoidObstacle, car.state); // within the exit distance
        Assert.Same(first, car.currentObstacle);
        RaceFixture.SetProgress(car, 311f);
        car.Decide();
        Assert.Equal(AICarController.State.MoveStraight, car.state);
        Assert.Same(second, car.currentObstacle);
    }

    [Fact]
    public void ACarAlreadyPastItsObstacleMovesOn()
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        var car = ai[0];
        var obstacle = FixedObstacle(300f);
        RaceFixture.SetProgress(player, 200f);
        RaceFixture.SetProgress(car, 290f);
        car.GetObstacle();
        car.aheadDistance = 0f;
        // The car never entered the avoiding state for this obstacle, so the usual exit from that
        // state cannot clear it. One decision has to drop it, and with no other obstacle left
        // hasObstacle turns false.
        RaceFixture.SetProgress(car, 320f); // driven past without deciding (in the air)
        car.Decide();
        Assert.Equal(AICarController.State.MoveStraight, car.state);
        Assert.False(car.hasObstacle);
    }

    /// <summary>
    /// Normalising an offset by a band of width 0 would compute 0 / 0, which in float arithmetic
    /// gives NaN without an exception and spreads to whatever is calculated from it. Both the
    /// normalised target and the one in metres are therefore checked.
    /// </summary>
    [Fact]
    public void ADecisionBeforeTheFirstMovementStepIsNotNaN()
    {
        using var host = RaceFixture.NewHost();
        var (player, ai) = Field(1);
        var car = ai[0];
        FixedObstacle(60f, new FloatRange(0.2f, 1f));
        car.vehicleMovement.maxLateralOffset = 0f; // no step has measured the band yet
        RaceFixture.SetProgress(car, 30f);
        car.GetObstacle();
        car.aheadDistance = 0f;
        car.Decide();
        Assert.False(float.IsNaN(car.lateralOffsetNormalizedTarget));
        Assert.False(float.IsNaN(car.vehicleMovement.targetLateralOffset));
    }
}
