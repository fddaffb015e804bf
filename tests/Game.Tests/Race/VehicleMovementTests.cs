/*
 * Pins the rules of VehicleMovement's step with exact numbers, on small roads and with wheels
 * whose grounded flag the test sets. The usual path is to place the body through MovementFixture,
 * overwrite the state under test, run one or a few steps, and compare velocity, steering, offsets
 * or the fall count. The number of steps matters: the first grounded step after a reset captures
 * the current offset as the target, and the correction ramps grow from step to step. Tests that
 * change the road must regenerate its points and then call ResetState, so that the movement picks
 * them up.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Race;

/// <summary>
/// On the fixture's plain road, x is the lateral offset and y the height over the centre line. Road
/// points lie 1 m apart, so z is both the progress in metres and, rounded down, the road point
/// index.
/// </summary>
public class VehicleMovementTests
{
    /// <summary>
    /// Length of one step in seconds. Expected velocity changes are an acceleration times this, so
    /// it has to match the step the fixture runs.
    /// </summary>
    const float Dt = 0.02f;

    [Fact]
    public void A_car_standing_still_keeps_zero_planar_speed()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        f.Place(2f, 0.5f, 10f);
        f.Step(30);
        var v = f.body.velocity;
        Assert.Equal(0f, new Vector2(v.X, v.Z).Length(), 4);
        Assert.Equal(0f, f.movement.surfaceSpeed);
        Assert.Equal(2f, f.movement.targetLateralOffset, 4); // captured, not pulled to the centre
        Assert.Equal(0, f.falls);
    }

    /// <summary>
    /// The limit is maxSpeed times the factor: 100 at 0.5 brings 150 down to 50. The last row shows
    /// that a car below the limit keeps its 60 and is not pushed up to it.
    /// </summary>
    [Theory]
    [InlineData(150f, 100f, 0.5f, 50f)]
    [InlineData(150f, 100f, 1f, 100f)]
    [InlineData(60f, 100f, 1f, 60f)]
    public void Planar_speed_is_capped_in_one_step_once_the_ramp_is_full(float speed, float maxSpeed, float factor, float expected)
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        f.Place(0f, 0.5f, 10f);
        f.movement.maxSpeed = maxSpeed;
        f.movement.maxSpeedFactor = factor;
        // Fills the ramp by hand; grown from zero it would stand at 0.04 after one step and could
        // not show the full cap.
        f.movement.fixVelocitySpeed = 1f;
        f.body.velocity = new Vector3(0, 0, speed);
        f.Step();
        var v = f.body.velocity;
        Assert.Equal(expected, new Vector2(v.X, v.Z).Length(), 2);
        Assert.Equal(expected, f.movement.GetSurfaceSpeed(), 3);
        // The road's gravity is added on top: 25 m/s² for one step.
        Assert.Equal(-25f * Dt, v.Y, 4);
    }

    [Fact]
    public void Steering_is_45_degrees_per_9_metres_of_smoothed_error()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        f.Place(2f, 0.5f, 10f);
        f.Step(); // captures 2 as the target
        // The captured target equals the car's own offset, so there is no error to steer against.
        Assert.Equal(0f, f.wheels.steering, 4);

        f.movement.SetTargetLateralOffset(0f);
        f.Step();
        Assert.Equal(1.6f, f.movement.targetLateralOffsetSmooth, 4); // a fifth of the way
        // Steering is the smoothed target minus the offset, times 45 / 9: (1.6 - 2) * 5 = -2. A
        // negative angle steers toward smaller offsets.
        Assert.Equal(-2f, f.wheels.steering, 3);

        // Setting the smoothed value to the target removes the lag, so the full error of -2 m
        // gives -2 * 5 = -10 degrees.
        f.movement.targetLateralOffsetSmooth = 0f; // settled
        f.Step();
        Assert.Equal(-10f, f.wheels.steering, 3);
    }

    [Fact]
    public void Smoothing_uses_the_target_before_it_is_clamped_to_the_band()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(5f));
        f.Place(0f, 0.5f, 10f);
        f.Step();
        f.movement.SetTargetLateralOffset(20f);
        f.Step();
        // A fifth of the way from 0 to the raw 20 is 4. Clamping to the band of 5 first would have
        // given 1.
        Assert.Equal(4f, f.movement.targetLateralOffsetSmooth, 4);
        Assert.Equal(5f, f.movement.targetLateralOffset, 4);
        // The normalised form scales by the band: -0.5 * 5 = -2.5.
        f.movement.SetTargetLateralOffsetNormalized(-0.5f);
        Assert.Equal(-2.5f, f.movement.targetLateralOffset, 4);
    }

    /// <summary>
    /// The rows bracket the limits from both sides: 4 m below the centre line on a flat road, and
    /// the radius plus 4, here 14 m, on an arc.
    /// </summary>
    [Theory]
    // depth below a flat road's centre line, radius, bias, fallen
    [InlineData(-4.1f, 0f, 0f, true)]
    [InlineData(-3.9f, 0f, 0f, false)]
    [InlineData(-5f, 0f, 2f, false)]     // the bias allows more depth
    [InlineData(-13.9f, 10f, 0f, false)] // an arc road measures from its axis
    [InlineData(-14.1f, 10f, 0f, true)]
    public void A_car_too_far_below_the_road_falls_off(float y, float radius, float bias, bool fallen)
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(5f, radius, bias));
        f.Place(0f, y, 10f);
        // Depth is judged in the very first step; it does not wait for a captured target as the
        // sideways check does.
        f.Step();
        Assert.Equal(fallen ? 1 : 0, f.falls);
    }

    [Fact]
    public void A_car_far_to_the_side_falls_off_only_once_its_target_is_captured()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(5f));
        f.Place(8.5f, 0.5f, 10f); // ratio 1.7
        f.Step();
        Assert.Equal(0, f.falls);   // first step after a reset captures the offset
        var before = f.body.velocity;
        // A normal step would add 25 * 0.02 = 0.5 m/s of gravity, so an unchanged velocity shows
        // that the falling step ends before its write.
        f.Step();
        Assert.Equal(1, f.falls);
        Assert.Equal(before, f.body.velocity); // a fall writes no velocity
    }

    [Theory]
    [InlineData(7.9f, 0)]  // ratio 1.58
    [InlineData(8.1f, 1)]  // ratio 1.62
    [InlineData(-8.1f, 1)]
    public void Sideways_fall_threshold_is_1_6_of_the_band(float x, int falls)
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(5f));
        f.Place(x, 0.5f, 10f);
        // The first step captures the offset and the second can fall. With a band of 5 the
        // threshold is 8 m, on either side.
        f.Step(2);
        Assert.Equal(falls, f.falls);
    }

    [Theory]
    [InlineData(8.5f, 1)]  // ratio 1.7
    [InlineData(-8.5f, 1)]
    [InlineData(7.9f, 0)]  // ratio 1.58: over the road's edge yet
    public void An_airborne_car_far_to_the_side_falls_off_though_its_target_is_let_go_every_step(float x, int falls)
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(5f));
        f.Place(0f, 0.5f, 10f);
        // Lets the car capture a target on the ground first, so that the next airborne step has
        // something to let go.
        f.Step(3);
        f.wheels.grounded = false;
        f.Step(); // in the air: the target is let go
        Assert.False(f.movement.useTargetLateralOffset);
        f.Place(x, 3f, 10f);
        // The fall has to come without a captured target. In the air the target is dropped in each
        // step, so a check that waited for it would never fire.
        f.Step();
        Assert.Equal(falls, f.falls);
    }

    [Fact]
    public void At_the_bottom_of_an_arc_road_gravity_points_straight_down_the_road()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(8f, 10f));
        // The spline of an arc road is its axis, so the floor of a radius 10 road lies at y = -10.
        f.Place(0f, -10f, 10f);
        f.Step();
        Assert.Equal(0, f.falls);
        Assert.Equal(0f, f.movement.currentLateralOffset, 4);
        Assert.True(Vector3.Distance(-f.movement.targetUp, f.movement.gravityDirection) < 1e-4f);
    }

    [Fact]
    public void On_an_arc_road_the_offset_is_the_arc_length_and_gravity_points_to_the_wanted_spot()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(12f, 10f));
        float angle = 0.6f; // radians from the bottom
        // A point on the surface 0.6 rad round from the floor, about (5.65, -8.25). The offset is
        // 10 * 0.6 = 6 along the arc, not the 5.65 m of x, and stays inside the band of 12, so the
        // captured target is not clamped.
        f.Place(10f * MathF.Sin(angle), -10f * MathF.Cos(angle), 10f);
        f.Step();
        Assert.Equal(6f, f.movement.currentLateralOffset, 3);
        // Target captured there: gravity from the axis toward the car's own spot.
        var expected = Vector3.Normalize(new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0));
        Assert.True(Vector3.Distance(expected, f.movement.gravityDirection) < 1e-3f);
    }

    [Fact]
    public void The_current_road_point_moves_at_most_8_ahead_and_never_back()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        f.Place(0f, 0.5f, 10f);
        // The body jumps 30 m ahead, but the search advances 8 points at most in a step, from 10
        // to 18.
        f.body.position = new Vector3(0, 0.5f, 40f);
        f.Step();
        Assert.Equal(18, f.movement.currentPointIndex);
        f.body.position = new Vector3(0, 0.5f, 5f);
        f.Step();
        Assert.Equal(18, f.movement.currentPointIndex);
        Assert.Equal(18f + 13f, f.movement.progress, 3); // dv is a length: behind counts as ahead
    }

    [Fact]
    public void Progress_is_the_road_points_progress_plus_the_distance_along_its_segment()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        f.Place(1f, 0.5f, 10f);
        // Point 12 is the last one behind the body, and the remaining 0.4 m along its segment
        // completes the progress.
        f.body.position = new Vector3(1f, 0.5f, 12.4f);
        f.Step();
        Assert.Equal(12, f.movement.currentPointIndex);
        Assert.Equal(12.4f, f.movement.progress, 3);
    }

    [Fact]
    public void Near_the_end_of_the_road_the_step_does_nothing()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f), length: 20f);
        f.Place(0f, 0.5f, 19f);
        f.body.velocity = new Vector3(0, 0, 10);
        f.Step();
        // The whole vector is compared, so this also shows that gravity was not added.
        Assert.Equal(new Vector3(0, 0, 10), f.body.velocity);
    }

    [Fact]
    public void Airborne_cars_lose_their_target_and_ramps_each_step()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        f.Place(1f, 0.5f, 10f);
        // The ramp gains 0.04 a step and is full after 25, so 30 steps leave it at its limit of 1.
        f.Step(30);
        Assert.Equal(1f, f.movement.fixVelocitySpeed);
        f.wheels.grounded = false;
        f.Step();
        Assert.False(f.movement.useTargetLateralOffset);
        Assert.Equal(0f, f.movement.fixVelocitySpeed);
        Assert.Equal(0f, f.movement.fixRotationSpeed);
        // The wheels still report no ground; the flag alone makes the step treat the car as
        // grounded, capture a target again and restart the ramp from zero.
        f.movement.isForceGround = true;
        f.Step();
        Assert.True(f.movement.useTargetLateralOffset);
        Assert.Equal(0.04f, f.movement.fixVelocitySpeed, 5);
    }

    [Fact]
    public void A_first_airborne_step_does_not_break_the_velocity()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        f.wheels.grounded = false;
        f.Place(0f, 3f, 10f);
        f.body.velocity = new Vector3(0, 0, 20);
        f.Step();
        var v = f.body.velocity;
        // X and Y are tested here because the check below reads Z alone, and one NaN would spread
        // into the body's position.
        Assert.False(float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z));
        Assert.Equal(20f, v.Z, 3);
    }

    [Fact]
    public void Over_a_gap_a_car_falls_only_when_below_both_splines()
    {
        using var host = new HeadlessHost();
        // Spline 0 flat, spline 1 a half-pipe of radius 10 whose axis is 10 m up: a car 5 m below
        // spline 0 is still above the pipe's floor.
        var road = RoadFixtures.Level(new[] { (0f, 10f, 1f), (12f, 30f, 1f) },
            laterals: new[] { new RoadLateral(6f), new RoadLateral(6f, 10f) }).road;
        var f = new MovementFixture(new RoadLateral(6f)); // builds its own level: use the two-spline one
        road.GeneratePoints();
        // The swap comes after the fixture has built its own level and before ResetState, which
        // takes its road points from the current road.
        MapSplineManager.current = road;
        f.movement.ResetState();
        f.body.position = new Vector3(0f, -5f, 10.5f);
        f.movement.SetCurrentRoadPointIndex(10);
        f.body.velocity = new Vector3(0, 0, 30);
        f.Step();
        Assert.Equal(0, f.falls);
        Assert.False(f.movement.useTargetLateralOffset);
        // In the gap the velocity changes by gravity alone, 0.5 m/s for the step, with no cap and
        // no sideways correction.
        Assert.Equal(new Vector3(0, 0, 30) + f.movement.gravityDirection * 25f * Dt, f.body.velocity);

        // With radius 0 the second spline no longer allows the extra depth of a pipe, so the car
        // is now below both.
        road.roadLaterals[1].radius = 0f;
        f.Step();
        Assert.Equal(1, f.falls);
    }

    [Fact]
    public void Apply_gravity_pulls_along_the_roads_down_at_30()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        // A road rolled by 90 degrees has its down along world X, so a pull along world Y would
        // fail the test. The expected change is 30 * 0.02 = 0.6 m/s.
        f.movement.SetStartRotation(Mathf.Euler(0, 0, 90));
        f.body.velocity = Vector3.Zero;
        f.movement.ApplyGravity();
        var up = Vector3.Transform(Vector3.UnitY, Mathf.Euler(0, 0, 90));
        Assert.True(Vector3.Distance(up * (-30f * Dt), f.body.velocity) < 1e-5f);
    }

    [Fact]
    public void Teleport_to_the_current_point_does_nothing_and_otherwise_lands_within_a_metre_of_the_centre()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        f.Place(3f, 0.5f, 10f);
        f.movement.currentLateralOffset = 3f;
        f.movement.Teleport(10);
        Assert.Equal(new Vector3(3f, 0.5f, 10f), f.body.position);

        f.movement.Teleport(50);
        Assert.Equal(50, f.movement.currentPointIndex);
        Assert.Equal(50f, f.movement.progress, 3);
        // The offset of 3 m is limited to 1 on landing, which keeps the car near the centre and on
        // its own side.
        Assert.Equal(1f, f.body.position.X, 3);
        Assert.Equal(50f, f.body.position.Z, 3);

        // Indices outside the road are ignored, both negative and past the end, and the car stays
        // at point 50.
        f.movement.Teleport(-1);
        f.movement.Teleport(10_000);
        Assert.Equal(50, f.movement.currentPointIndex);
    }

    [Fact]
    public void On_a_banked_road_offsets_and_gravity_follow_the_bank()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        var spline = f.road.splineComputers[0].spline;
        for (int i = 0; i < spline.points.Count; i++) spline.points[i] = new Splinerush.Engine.Splines.SplinePoint(spline.points[i].position, -20f);
        // The order matters: the spline is marked as changed, the road points are rebuilt from it,
        // and ResetState then hands them to the movement.
        spline.MarkChanged();
        f.road.GeneratePoints();
        f.movement.ResetState();
        var bank = Mathf.Euler(0, 0, -20f);
        var right = Vector3.Transform(Vector3.UnitX, bank);
        var up = Vector3.Transform(Vector3.UnitY, bank);
        f.body.position = new Vector3(0, 0, 10) + right * 3f + up * 0.5f;
        f.body.rotation = bank;
        f.movement.SetCurrentRoadPointIndex(10);
        f.Step();
        Assert.Equal(3f, f.movement.currentLateralOffset, 3);
        // World down would miss this by about 0.35, far more than the tolerance, so gravity has to
        // follow the 20 degree bank.
        Assert.True(Vector3.Distance(-up, f.movement.gravityDirection) < 1e-3f);
        Assert.Equal(0, f.falls);
    }

    [Fact]
    public void Normalised_offset_is_zero_before_the_band_is_known()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(4f));
        f.Place(2f, 0.5f, 10f);
        // No step has read the road's band yet, so the result is 0; the step below makes it 2 / 4
        // = 0.5.
        Assert.Equal(0f, f.movement.GetCurrentLateralOffsetNormalized());
        f.Step();
        Assert.Equal(0.5f, f.movement.GetCurrentLateralOffsetNormalized(), 4);
    }

    [Fact]
    public void Reset_takes_the_current_road_and_clears_the_captured_target()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        f.Place(1f, 0.5f, 10f);
        f.Step();
        Assert.True(f.movement.useTargetLateralOffset);
        f.movement.ResetState();
        Assert.False(f.movement.useTargetLateralOffset);
        // Compares identity, not contents: the movement works on the road's own points.
        Assert.Same(MapSplineManager.current.roadPoints, f.movement.roadPoints);
    }

    [Fact]
    public void The_camera_step_runs_only_for_the_car_the_camera_follows()
    {
        using var host = new HeadlessHost();
        var f = new MovementFixture(new RoadLateral(6f));
        var cam = new CountingCamera();
        f.movement.cameraStep = cam;
        f.Place(0f, 0.5f, 10f);
        f.Step();
        Assert.Equal(0, cam.calls);
        f.movement.isCameraControl = true;
        f.body.position = new Vector3(0, 0.5f, 10.25f);
        f.Step();
        Assert.Equal(1, cam.calls);
        Assert.Equal(0.25f, cam.lastDistance, 3);
        // Ten metres down is past the depth limit of 4, so the step ends in a fall and the count
        // stays at 1.
        f.body.position = new Vector3(0, -10f, 10.5f);
        f.Step(); // fallen: no camera step
        Assert.Equal(1, cam.calls);
    }

    /// <summary>
    /// Records the calls and leaves the movement untouched, so it cannot affect the step it
    /// observes.
    /// </summary>
    sealed class CountingCamera : IVehicleCameraStep
    {
        public int calls; public float lastDistance;
        public void CameraStep(VehicleMovement movement, float distanceOnSegment) { calls++; lastDistance = distanceOnSegment; }
    }
}
