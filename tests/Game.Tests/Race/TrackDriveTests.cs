/*
 * Drives ProvingDriver cars along TestTrack in a HeadlessHost that advances 0.02 s per step, and
 * judges the run by its extremes rather than by its final state. Setup supplies host, track and
 * one car; the eight-car test builds its own set. A typical test steps the host until the car's
 * road point index reaches a landmark of the track, folds worst values into running minima and
 * maxima on the way, and asserts on them at the end. Landmarks are road point indices, not metres,
 * and the wait conditions also stop on a fall, so a later assertion has to tell the two endings
 * apart.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Race;

/// <summary>Headless drives on the test track with the real physics world and the tuned car.</summary>
public class TrackDriveTests
{
    /// <summary>
    /// Speed limit in m/s that Setup and the grid test write to maxSpeed; the nitro test overwrites
    /// it after Setup.
    /// </summary>
    const float Cap = 65f;
    readonly ITestOutputHelper output;
    public TrackDriveTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The start point is passed as a function because the track it reads from is built in here;
    /// null selects startPoint. The caller owns the returned host and must dispose it, which the
    /// tests do with a separate using, since a deconstruction cannot carry one.
    /// </summary>
    static (HeadlessHost host, TestTrack track, ProvingDriver car) Setup(Func<TestTrack, int> roadPoint = null, float lateral = 0f)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var track = TestTrack.Build();
        var car = ProvingDriver.Spawn(track, new CarPhysicsAsset(), roadPoint?.Invoke(track) ?? track.startPoint, lateral);
        car.movement.maxSpeed = Cap;
        return (host, track, car);
    }

    /// <summary>The car's speed over the road's plane (what the cap holds on the road).</summary>
    static float AlongTheRoad(VehicleMovement m)
    {
        var v = m.targetRigidbody.velocity;
        var up = Vector3.Transform(Vector3.UnitY, m.projectRotation);
        // Removes the part of the velocity along the road's up. On level road (0, -10, 60) becomes
        // (0, 0, 60), so falling speed does not count.
        return (v - up * Vector3.Dot(v, up)).Length();
    }

    /// <summary>How upright the car is relative to the road under it (1 = wheels down).</summary>
    static float Upright(VehicleMovement m)
        => Vector3.Dot(Vector3.Transform(Vector3.UnitY, m.targetRigidbody.rotation), Vector3.Transform(Vector3.UnitY, m.projectRotation));

    [Fact]
    public void From_standstill_the_car_reaches_its_cap_and_holds_its_line_on_the_straight()
    {
        var (host, track, car) = Setup(lateral: 2f);
        using var _ = host;
        car.lateralTarget = 2f;
        float t = 0f, minUpright = 1f;
        // Stops half a metre per second short of the cap, and after 15 s at the latest, so a car
        // that never gets there fails the range check instead of looping on.
        while (car.movement.surfaceSpeed < Cap - 0.5f && t < 15f)
        {
            host.Step(); t += 0.02f;
            minUpright = MathF.Min(minUpright, Upright(car.movement));
        }
        output.WriteLine($"cap reached after {t:F2} s at progress {car.movement.progress:F0} m");
        // Bounded on both sides: reaching 64.5 m/s in 6 to 10 s means a mean acceleration between
        // about 6.5 and 10.8 m/s², so a car that pulls too hard fails as well.
        Assert.InRange(t, 6f, 10f);
        float worstError = 0f, slowest = float.MaxValue;
        for (int i = 0; i < 100; i++) // 2 s at the cap
        {
            host.Step();
            worstError = MathF.Max(worstError, MathF.Abs(car.movement.currentLateralOffset - 2f));
            slowest = MathF.Min(slowest, car.movement.surfaceSpeed);
            minUpright = MathF.Min(minUpright, Upright(car.movement));
        }
        output.WriteLine($"worst lateral error {worstError:F3} m, slowest {slowest:F2} m/s, least upright {minUpright:F3}");
        // Confirms that the two measured seconds lie on the straight; otherwise the curve would be
        // part of the lateral error.
        Assert.True(car.movement.currentPointIndex < track.curveStart, "still on the straight");
        Assert.False(car.fallen);
        Assert.True(worstError < 0.5f, $"lateral error {worstError}");
        Assert.True(slowest > Cap - 1f, $"slowest {slowest}");
        Assert.True(minUpright > 0.9f, $"upright {minUpright}");
    }

    [Fact]
    public void At_the_cap_the_car_holds_the_60_metre_curve_on_the_band()
    {
        // Start well back so the car arrives at full speed.
        var (host, track, car) = Setup(lateral: 0f);
        using var _ = host;
        car.lateralTarget = 0f;
        // A fall also satisfies this wait, so passing here does not prove arrival; the check on
        // fallen after the loop does.
        Assert.True(host.StepUntil(() => car.movement.currentPointIndex >= track.curveStart || car.fallen, 20f));
        float entry = car.movement.surfaceSpeed, slowest = float.MaxValue, widest = 0f, minUpright = 1f;
        while (car.movement.currentPointIndex < track.curveEnd && !car.fallen)
        {
            host.Step();
            slowest = MathF.Min(slowest, car.movement.surfaceSpeed);
            widest = MathF.Max(widest, MathF.Abs(car.movement.currentLateralOffset));
            minUpright = MathF.Min(minUpright, Upright(car.movement));
        }
        output.WriteLine($"curve entry {entry:F1} m/s, slowest {slowest:F1}, widest {widest:F2} m, least upright {minUpright:F3}");
        Assert.False(car.fallen);
        Assert.True(entry > Cap - 1f);
        Assert.True(slowest > Cap - 1.5f, $"slowest {slowest}");
        Assert.True(widest < TestTrack.BandOffset, $"widest {widest}");
        Assert.True(minUpright > 0.8f, $"upright {minUpright}");
    }

    [Fact]
    public void A_car_steered_past_the_band_edge_falls_off()
    {
        var (host, track, car) = Setup(lateral: 0f);
        using var _ = host;
        // Three seconds without a fall show that the car is stable before the steering changes, so
        // the later fall can be put down to the target.
        host.StepSeconds(3f);
        Assert.False(car.fallen);
        car.lateralTarget = 20f; // the driver keeps asking for 20 m: the smoothing follows, the band does not hold it
        Assert.True(host.StepUntil(() => car.fallen, 5f), $"offset {car.movement.currentLateralOffset}");
        Assert.True(car.movement.currentLateralOffset > TestTrack.BandOffset);
        // The fall has to happen before the curve, so that it cannot be the bend that carried the
        // car over the edge.
        Assert.True(car.movement.currentPointIndex < track.curveStart);
    }

    [Fact]
    public void A_car_leaping_the_gap_lands_and_drives_on()
    {
        // Start after the hill so the run to the ramp is at speed, as in a race.
        var (host, track, car) = Setup(track0 => track0.hillEnd);
        using var _ = host;
        Assert.True(host.StepUntil(() => car.movement.currentPointIndex >= track.takeOffEnd || car.fallen, 20f));
        float takeOff = car.movement.surfaceSpeed;
        // Waits until 40 road points past the start of the landing, and the half second after it
        // adds 25 steps, so the grounded and upright checks see a car that has had time to settle.
        Assert.True(host.StepUntil(() => car.movement.currentPointIndex >= track.landingStart + 40 || car.fallen, 10f));
        Assert.False(car.fallen);
        host.StepSeconds(0.5f);
        output.WriteLine($"take-off {takeOff:F1} m/s, after landing {car.movement.surfaceSpeed:F1} m/s, offset {car.movement.currentLateralOffset:F2}");
        Assert.False(car.fallen);
        Assert.True(car.wheels.IsGrounded());
        Assert.True(car.movement.surfaceSpeed > 40f);
        Assert.True(Upright(car.movement) > 0.9f);
    }

    [Fact]
    public void On_the_half_pipe_the_car_stays_on_the_arc()
    {
        // Starts beyond the gap, so the jump has no influence on how the car enters the pipe.
        var (host, track, car) = Setup(track0 => track0.landingStart + 20);
        using var _ = host;
        Assert.True(host.StepUntil(() => car.movement.currentPointIndex >= track.halfPipeStart + 10 || car.fallen, 15f));
        car.lateralTarget = 6f; // up the right wall
        float worstRadius = 0f, worstOffset = 0f;
        int steps = 0;
        // The 1000 steps are a limit of 20 s for a car that gets stuck, and the last 20 road
        // points are left out of the measurement.
        while (car.movement.currentPointIndex < track.halfPipeEnd - 20 && !car.fallen && steps < 1000)
        {
            host.Step(); steps++;
            var m = car.movement;
            // Distance from the pipe's axis at the car: the surface is a radius away, the car just inside it.
            track.road.GetPositionAndRotationForward(m.currentPointIndex, m.distanceOnSegment, out var axis, out var rot);
            // Turns the offset from the axis into the road's own frame. Its Z runs along the road
            // and is dropped, so the length of X and Y is the distance from the axis wherever the
            // pipe points.
            var across = Vector3.Transform(m.targetRigidbody.position - axis, Quaternion.Inverse(rot));
            float fromAxis = new Vector2(across.X, across.Y).Length();
            // The body is expected 0.3 m inside the surface. The absolute value counts both
            // sinking through the wall and lifting off it.
            worstRadius = MathF.Max(worstRadius, MathF.Abs(fromAxis - (TestTrack.PipeRadius - 0.3f)));
            // The target has just jumped to 6 m, so the first 100 steps, 2 s, are the climb and do
            // not count as error.
            if (steps > 100) worstOffset = MathF.Max(worstOffset, MathF.Abs(m.currentLateralOffset - 6f));
        }
        output.WriteLine($"worst distance from the surface {worstRadius:F2} m, worst offset error after 2 s {worstOffset:F2} m");
        Assert.False(car.fallen);
        Assert.True(worstRadius < 1f, $"radius error {worstRadius}");
        Assert.True(worstOffset < 1f, $"offset error {worstOffset}");
    }

    [Theory]
    [InlineData(0f, 1.3f)] // nitro with the late-race bonus: flew at 200 m/s to 29 m beside the road, never fell
    [InlineData(3f, 1f)]   // nitro alone: 138 m beside and 80 m above the road, never fell
    public void Over_the_crest_at_nitro_speed_the_push_stops_at_the_cap_and_the_car_is_never_alive_beside_the_road(float lateral, float bonus)
    {
        var (host, track, car) = Setup(track0 => track0.curveEnd, lateral);
        using var _ = host;
        car.lateralTarget = lateral;
        var m = car.movement;
        m.maxSpeed = PlayerControlRules.NitroMaxSpeed;
        m.maxSpeedFactor = bonus;
        car.wheels.boostForce = PlayerControlRules.NitroBoostForce;
        // The factor multiplies the limit, so a bonus of 1.3 allows 30% more than NitroMaxSpeed.
        float cap = m.maxSpeed * bonus, widest = 0f, fastest = 0f; // widest in band widths
        int airSteps = 0;
        // The condition doubles as a probe that samples the car while the host steps. Its result
        // is ignored because falling and reaching the end are both acceptable here; the assertions
        // below judge what happened on the way.
        host.StepUntil(() =>
        {
            float band = m.roadLaterals[m.roadPoints[m.currentPointIndex].lateralIndex].maxOffset;
            // Sampling stops at the fall, since a fallen car may drift any distance from the road.
            if (!car.fallen) widest = MathF.Max(widest, MathF.Abs(m.currentLateralOffset) / band);
            if (!car.wheels.IsGrounded()) { airSteps++; fastest = MathF.Max(fastest, AlongTheRoad(m)); }
            return car.fallen || m.currentPointIndex >= track.lastPoint - 10;
        }, 30f);
        output.WriteLine($"{airSteps} steps in the air, fastest there along the road {fastest:F1} m/s (cap {cap:F0}), widest alive {widest:F2} band widths, fallen {car.fallen} at road point {m.currentPointIndex}");
        // Without this the speed check could pass on nothing: a car that never left the ground
        // would keep fastest at 0.
        Assert.True(airSteps > 25, "the crest throws the car");
        Assert.True(fastest < cap * 1.5f, $"{fastest:F0} m/s in the air"); // falling adds some; the push no longer doubles it
        // The ratio is the sideways fall threshold that VehicleMovementTests pins, so a car beyond
        // it should already have fallen.
        Assert.True(widest <= 1.6f, $"alive {widest:F2} band widths beside the road");
    }

    [Fact]
    public void The_whole_track_at_full_throttle_never_flips_or_falls()
    {
        var (host, track, car) = Setup();
        using var _ = host;
        float minUpright = 1f;
        int flatSteps = 0;
        while (car.movement.currentPointIndex < track.lastPoint - 60 && !car.fallen && flatSteps < 3000)
        {
            host.Step(); flatSteps++;
            var m = car.movement;
            // The road piece is looked up at the car's current point, as its shape changes along
            // the track. Arc pieces are left out because their walls tilt the car on purpose.
            bool flat = m.roadLaterals[m.roadPoints[m.currentPointIndex].lateralIndex].radius <= 1f;
            if (flat && car.wheels.IsGrounded()) minUpright = MathF.Min(minUpright, Upright(m));
        }
        output.WriteLine($"finished in {flatSteps * 0.02f:F1} s, least upright on flat road {minUpright:F3}");
        Assert.False(car.fallen);
        // The loop can also end on its 3000 steps, 60 s, so arrival is checked separately from not
        // having fallen.
        Assert.True(car.movement.currentPointIndex >= track.lastPoint - 60);
        Assert.True(minUpright > 0.8f);
    }

    [Fact]
    public void Eight_cars_on_a_grid_race_the_whole_track_and_all_arrive()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var track = TestTrack.Build();
        var cars = new ProvingDriver[8];
        // The integer division puts two cars in a row: 0 and 1 on startPoint, 2 and 3 four road
        // points behind, 6 and 7 twelve behind. Even numbers take the left lane at -2, odd ones
        // the right.
        for (int i = 0; i < cars.Length; i++)
        {
            // Two abreast, 6 m between rows, as a starting grid.
            cars[i] = ProvingDriver.Spawn(track, new CarPhysicsAsset(), track.startPoint - (i / 2) * 4, i % 2 == 0 ? -2f : 2f, "Car" + i);
            cars[i].movement.maxSpeed = Cap;
        }
        // A fallen car counts as finished, so one fall does not use up the whole 60 s; the last
        // assertion then reports it.
        bool done = host.StepUntil(() => cars.All(c => c.fallen || c.movement.currentPointIndex >= track.lastPoint - 60), 60f);
        output.WriteLine(string.Join(", ", cars.Select(c => $"{c.name}: {(c.fallen ? "fell at step " + c.fallStep : "at road point " + c.movement.currentPointIndex)}")));
        Assert.True(done);
        Assert.DoesNotContain(cars, c => c.fallen);
    }
}
