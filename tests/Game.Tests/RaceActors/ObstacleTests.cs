/*
 * Puts real obstacle components into a headless scene and steps the host to see how they start,
 * move and answer the drivers. The ObstacleSystem tests cover finding the next obstacle and road
 * order; the others take one kind of obstacle each. Components that read their fields on
 * activation are built on an inactive object, filled in and only then activated. Where a
 * prediction is checked, the clock is set back to zero after the first step, so that the start
 * phase alone decides the result.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

public class ObstacleTests
{
    /// <summary>
    /// Progress is written straight into each obstacle, in the order given, so no road is needed.
    /// </summary>
    static ObstacleSystem System(params float[] progress)
    {
        var sys = new SceneObject("Obstacles").AddComponent<ObstacleSystem>();
        sys.obstacles = progress.Select(p =>
        {
            var o = new SceneObject("O" + p).AddComponent<ObstacleController>();
            o.progress = p;
            return o;
        }).ToArray();
        return sys;
    }

    /// <summary>
    /// An expected value of -1 means that no obstacle is found, and the out parameter must then be
    /// null.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f)]
    [InlineData(100f, 100f)]    // not below: an obstacle right here still counts
    [InlineData(100.5f, 300f)]
    [InlineData(300f, 300f)]
    [InlineData(301f, -1f)]     // beyond the last one
    public void GetObstacleFindsTheFirstNotBehind(float progress, float expected)
    {
        using var host = RaceFixture.NewHost();
        var sys = System(100f, 300f);
        bool found = sys.GetObstacle(out var o, progress);
        Assert.Equal(expected >= 0f, found);
        if (found) Assert.Equal(expected, o.progress);
        else Assert.Null(o);
        // The system makes itself the current one; the test never assigns it.
        Assert.Same(sys, ObstacleSystem.current);
    }

    [Fact]
    public void GetObstacleWithoutAnArrayIsFalse()
    {
        using var host = RaceFixture.NewHost();
        var sys = System();
        // A missing array has to read as no obstacle, not throw.
        sys.obstacles = null;
        Assert.False(sys.GetObstacle(out var o, 0f));
        Assert.Null(o);
    }

    [Fact]
    public void FixedObstacleOffersItsLevelRanges()
    {
        using var host = RaceFixture.NewHost();
        var obj = new SceneObject("Bar");
        obj.SetActive(false);
        var o = obj.AddComponent<ObstacleController>();
        // Only the ranges are set here; the count of 2 checked below has to be filled in by the
        // obstacle itself when it starts.
        o.avoidData.lateralOffsetNormalizedSafeRanges = new[] { new FloatRange(-1f, -0.3f), new FloatRange(0.3f, 1f) };
        obj.SetActive(true);
        host.Step();
        Assert.Equal(2, o.avoidData.floatRangeCount);
        // The arrival time makes no difference to an obstacle that stands still, so it hands out
        // its own data object.
        Assert.Same(o.avoidData, o.GetAvoidData(3f));
        Assert.Equal((50f, 10f), (o.enterDistance, o.exitDistance));
    }

    /// <summary>
    /// Builds a saw whose moving body is a child, so the blade travels while the root stays put.
    /// Call it with a host already created, and step once before reading startAngle.
    /// </summary>
    static ObstacleMoveableSaw Saw(float startLateral, float lateralOffset, float speed = 1f)
    {
        var obj = new SceneObject("Saw");
        obj.SetActive(false);
        var blade = new SceneObject("Blade", obj.transform);
        var body = blade.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var saw = obj.AddComponent<ObstacleMoveableSaw>();
        saw.moveRigidbody = body;
        saw.startLateral = startLateral;
        saw.lateralOffset = lateralOffset;
        saw.speed = speed;
        obj.SetActive(true);
        return saw;
    }

    [Fact]
    public void SawStartingAtTheRightEndOffersTheLeftOnArrivalNow()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var saw = Saw(3f, 3f);
        host.Step(); // Start, then one step of the clock
        Assert.Equal(0f, saw.startAngle);
        // The step above has moved the clock on; back at zero, an arrival time of 0 means exactly
        // the start position.
        saw.time = 0f;
        var data = saw.GetAvoidData(0f);
        Assert.Equal(1, data.floatRangeCount);
        Assert.Equal((-1f, 0.5f), (data.lateralOffsetNormalizedSafeRanges[0].min, data.lateralOffsetNormalizedSafeRanges[0].max));
        // Half a swing later it is at the left end.
        data = saw.GetAvoidData(MathF.PI);
        // At speed 1, π seconds take the cosine from 1 to -1, so the one safe range is now the
        // mirrored one.
        Assert.Equal((-0.5f, 1f), (data.lateralOffsetNormalizedSafeRanges[0].min, data.lateralOffsetNormalizedSafeRanges[0].max));
    }

    [Fact]
    public void SawClockTicksPerStepWhateverTheStepLength()
    {
        // A step length other than the usual one shows that the clock counts steps, not seconds:
        // 100 steps make one second here, yet the clock reads 100 × 0.018 = 1.8.
        using var host = RaceFixture.NewHost(0.01f);
        Time.fixedDeltaTime = 0.01f;
        var saw = Saw(-1f, 3f);
        host.Step(100);
        // A negative start offset begins in the middle of the swing, not at the matching place on
        // the left.
        Assert.Equal(MathF.PI / 2f, saw.startAngle, 4);
        Assert.Equal(100 * 0.018f, saw.time, 3);
    }

    [Fact]
    public void BallPredictsWithItsPhaseInDegrees()
    {
        using var host = RaceFixture.NewHost();
        var obj = new SceneObject("Ball");
        obj.SetActive(false);
        var pivot = new SceneObject("Pivot", obj.transform).AddComponent<Rigidbody>();
        pivot.isKinematic = true;
        var ball = obj.AddComponent<ObstacleWreckingBall>();
        ball.rotateRigidbody = pivot;
        // In degrees this is the middle of the swing, so the gaps lie evenly at ±0.25. Taken as
        // radians, cos 90 is about -0.45 and the ranges would be lopsided.
        ball.startAngle = 90f; // starts mid-swing
        obj.SetActive(true);
        host.Step();
        ball.time = 0f;
        var data = ball.GetAvoidData(0f);
        Assert.Equal(2, data.floatRangeCount);
        Assert.Equal(0.25f, data.lateralOffsetNormalizedSafeRanges[0].min, 4);
        Assert.Equal(-0.25f, data.lateralOffsetNormalizedSafeRanges[1].max, 4);
    }

    /// <summary>
    /// Both x and y are flagged but the expected turn is 54 degrees about x alone; any turn about y
    /// as well would exceed the half degree allowed.
    /// </summary>
    [Fact]
    public void RotatingBarTurnsAboutTheFirstFlaggedAxisOnly()
    {
        using var host = RaceFixture.NewHost(0.1f);
        var bar = new SceneObject("Bar").AddComponent<Obstacle_rota>();
        bar.x = true;
        bar.y = true;
        bar.speed = 90;
        host.Step(6); // six frames of 0.1 s at 90 degrees a second
        Assert.True(Mathf.Angle(Mathf.Euler(54f, 0, 0), bar.transform.Rotation) < 0.5f);
    }

    /// <summary>
    /// No speed is set, so this pins the built-in one: 6 × 0.1 s × 100 = 60 degrees about y.
    /// </summary>
    [Fact]
    public void SpinnerTurnsAHundredDegreesASecond()
    {
        using var host = RaceFixture.NewHost(0.1f);
        var spinner = new SceneObject("Spinner").AddComponent<Rotate>();
        host.Step(6);
        Assert.True(Mathf.Angle(Mathf.Euler(0, 60f, 0), spinner.transform.Rotation) < 0.5f);
    }

    [Fact]
    public void TurbineStartsAtARandomAngleAndTurnsAtItsSpeed()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var obj = new SceneObject("Turbine");
        obj.SetActive(false);
        var blade = new SceneObject("Blade", obj.transform).AddComponent<Rigidbody>();
        blade.isKinematic = true;
        var turbine = obj.AddComponent<WindTurbine>();
        turbine.bladeRigidbody = blade;
        turbine.speed = 90f;
        obj.SetActive(true);
        Assert.InRange(turbine.startAngle, 0f, 360f);
        var start = Mathf.AngleAxis(turbine.startAngle, Vector3.UnitZ);
        // Checked before any step: activation alone must already have put the blade at its random
        // angle.
        Assert.True(Mathf.Angle(start, blade.rotation) < 0.1f);
        host.Step(50); // one second
        var expected = Mathf.AngleAxis(turbine.startAngle + 90f, Vector3.UnitZ);
        // The blade turns 1.8 degrees a step, so the tolerance of 3 forgives one step's delay but
        // not two.
        Assert.True(Mathf.Angle(expected, blade.rotation) < 3f, $"{Mathf.Angle(expected, blade.rotation)}");
    }

    /// <summary>
    /// The checks sit either side of the delay, at 1.4 s and 1.6 s. One second later about 2.6 -
    /// 1.5 = 1.1 s have been played, as playTime counts from the start of playing and not from the
    /// scene's.
    /// </summary>
    [Fact]
    public void SnowManStartsAfterItsDelay()
    {
        using var host = RaceFixture.NewHost(0.05f);
        var snowMan = new SceneObject("SnowMan").AddComponent<SnowMan>();
        snowMan.time_delay = 1.5f;
        host.StepSeconds(1.4f);
        Assert.False(snowMan.isPlaying);
        host.StepSeconds(0.2f);
        Assert.True(snowMan.isPlaying);
        host.StepSeconds(1f);
        Assert.InRange(snowMan.playTime, 0.9f, 1.2f);
    }

    /// <summary>
    /// The trigger method is called by hand, so no collision has to be simulated. The rock must
    /// leave the zone untouched; the tagged car switches the zone off and hands the pieces over to
    /// physics.
    /// </summary>
    [Fact]
    public void SoftPileLetsGoOnlyForCars()
    {
        using var host = RaceFixture.NewHost();
        var obj = new SceneObject("Pile");
        var zone = obj.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        var pieces = Enumerable.Range(0, 3).Select(i =>
        {
            var rb = new SceneObject("Piece" + i, obj.transform).AddComponent<Rigidbody>();
            rb.isKinematic = true;
            return rb;
        }).ToArray();
        var pile = obj.AddComponent<SoftObstacleTrigger>();
        pile.collider = zone;
        pile.GetRigidbodies();
        // Compares order as well as content: the pieces come in the order they were added as
        // children.
        Assert.Equal(pieces, pile.rigidbodies);

        pile.OnTriggerEnter(new SceneObject("Rock").AddComponent<BoxCollider>());
        Assert.True(zone.enabled);
        var car = new SceneObject("Car") { tag = CarActor.CarTag }.AddComponent<BoxCollider>();
        pile.OnTriggerEnter(car);
        Assert.False(zone.enabled);
        Assert.All(pieces, p => Assert.False(p.isKinematic));
    }

    [Fact]
    public void ObstaclesSortIntoRoadOrder()
    {
        using var host = RaceFixture.NewHost();
        // Equal progress for all three leaves roadPointIndex as the only thing that can order
        // them.
        var sys = System(0f, 0f, 0f);
        sys.obstacles[0].roadPointIndex = 30;
        sys.obstacles[1].roadPointIndex = 10;
        sys.obstacles[2].roadPointIndex = 20;
        sys.SortByRoad();
        Assert.Equal(new[] { 10, 20, 30 }, sys.obstacles.Select(o => o.roadPointIndex));
    }
}
