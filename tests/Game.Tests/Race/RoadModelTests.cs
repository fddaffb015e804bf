/*
 * Covers the road model from its samples up: how splines become road points, how checkpoints
 * receive progress, how walks move along the points, and how respawn and snapping choose a place.
 * Tests of the walks use bare point arrays from RoadFixtures, while those that need the managers
 * build a level inside a HeadlessHost. The last test checks that TestTrack keeps the rules other
 * tests rely on.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Splines;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Race;

public class RoadModelTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_splines_of_three_samples_make_six_road_points()
    {
        using var host = new HeadlessHost();
        var road = RoadFixtures.TwoShortSplines();
        var p = road.roadPoints;
        Assert.Same(road, MapSplineManager.current);
        Assert.Equal(6, p.Length);
        // The flag sits on the second-to-last sample of each spline, indices 1 and 4 here, where
        // the spline's last segment begins.
        Assert.Equal(new[] { false, true, false, false, true, false }, p.Select(x => x.semilast));
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1 }, p.Select(x => x.lateralIndex));
        Assert.Equal(Vector3.UnitZ, p[5].directionToNext);
        Assert.Equal(0f, p[5].distanceToNext);
        Assert.Equal(road.totalLength, p[5].progress);
        Assert.Equal(5f, road.totalLength, 3);
        // The joint between splines counts in progress like any other segment.
        Assert.Equal(2f, p[2].progress, 3);
        Assert.Equal(3f, p[3].progress, 3);
        Assert.Equal(2, road.roadLaterals.Length);
        // 5 and 6 are the fixture's default widths for splines 0 and 1, so this also proves that
        // the profiles arrive in spline order.
        Assert.Equal(5f, road.roadLaterals[0].maxOffset);
        Assert.Equal(6f, road.roadLaterals[1].maxOffset);
    }

    [Fact]
    public void Profiles_from_the_info_list_give_the_same_laterals()
    {
        using var host = new HeadlessHost();
        var laterals = new[] { new RoadLateral(5f), new RoadLateral(7f, 12f, 1f) };
        var road = RoadFixtures.Level(new[] { (0f, 2f, 1f), (3f, 5f, 1f) }, laterals: laterals, splineNew: true).road;
        Assert.Equal(new[] { 5f, 7f }, road.roadLaterals.Select(l => l.maxOffset));
        Assert.Equal(12f, road.roadLaterals[1].radius);
    }

    [Fact]
    public void Coincident_samples_get_a_zero_direction()
    {
        using var host = new HeadlessHost();
        // The second spline starts where the first ends.
        var road = RoadFixtures.Level(new[] { (0f, 2f, 1f), (2f, 4f, 1f) }).road;
        // Points 2 and 3 both lie at z = 2. The segment between them has no length, so its
        // direction must be zero and not NaN.
        Assert.Equal(Vector3.Zero, road.roadPoints[2].directionToNext);
        Assert.Equal(0f, road.roadPoints[2].distanceToNext, 5);
        // A walk that ends on the zero-length segment keeps its start point.
        road.GetPositionAndRotationForward(2, 0f, out var pos, out var rot);
        Near(new Vector3(0, 0, 2), pos);
        Assert.False(float.IsNaN(rot.W));
    }

    /// <summary>
    /// The road points are passed once while one checkpoint is awaited at a time. With 5, 3, 9, the
    /// first matches at 5, then 3 is awaited although it is already behind, so 9 is never reached
    /// and both keep -1.
    /// </summary>
    [Theory]
    // checkpoints at road points, expected progress (−1 = untouched)
    [InlineData(new[] { 7 }, new[] { 7f })]
    [InlineData(new[] { 0, 5, 9 }, new[] { 0f, 5f, 9f })]
    [InlineData(new[] { 5, 3, 9 }, new[] { 5f, -1f, -1f })] // matched in list order: an out-of-order one blocks the rest
    [InlineData(new[] { 20 }, new[] { 20f })]
    public void Checkpoints_receive_their_road_points_progress(int[] roadPoints, float[] expected)
    {
        using var host = new HeadlessHost();
        var (road, _, cps) = RoadFixtures.Level(new[] { (0f, 30f, 1f) }, roadPoints);
        for (int i = 0; i < cps.Length; i++) Assert.Equal(expected[i], cps[i].progress, 3);
        Assert.Same(CheckPointManager.current, road.transform.Parent.gameObject.GetComponentInChildren<CheckPointManager>());
    }

    [Fact]
    public void A_checkpoint_on_the_last_road_point_keeps_its_progress()
    {
        using var host = new HeadlessHost();
        // The road has 11 points, 0 to 10, so this checkpoint sits on the last one. It is not
        // given a progress and keeps the fixture's -1.
        var (_, _, cps) = RoadFixtures.Level(new[] { (0f, 10f, 1f) }, new[] { 10 });
        Assert.Equal(-1f, cps[0].progress);
    }

    [Fact]
    public void Forward_walk_past_a_splines_end_extrapolates_from_its_semilast_point()
    {
        // One 3-sample spline bent at point 1: the walk must stop there and go straight on.
        var pts = RoadFixtures.Points((new Vector3(0, 0, 0), false), (new Vector3(0, 0, 1), true), (new Vector3(1, 0, 2), false));
        pts[2].rotation = Mathf.Euler(0, 45, 0);
        RoadWalk.Forward(pts, 0, 10f, out var pos, out var rot);
        var d1 = pts[1].directionToNext;
        // The first metre leads to point 1, and the other 9 run along the direction from point 1
        // to 2, far past that segment's length of about 1.41.
        Near(pts[1].position + d1 * 9f, pos);
        // Beyond the end, the rotation is that of the spline's last point, with no further
        // turning.
        Assert.True(Mathf.Angle(pts[2].rotation, rot) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1.25f, 0f, 1.25f)]
    public void Forward_walk_inside_a_spline_interpolates(float distance, float x, float z)
    {
        var pts = RoadFixtures.Points((new Vector3(0, 0, 0), false), (new Vector3(0, 0, 1), false), (new Vector3(0, 0, 2), true), (new Vector3(0, 0, 3), false));
        pts[1].rotation = Mathf.Euler(0, 90, 0);
        RoadWalk.Forward(pts, 0, distance, out var pos, out var rot);
        Near(new Vector3(x, 0, z), pos);
        // Only point 1 is turned, by 90 degrees, so the angle rises to it and falls again: 45 at
        // 0.5 m, 90 at 1 m and 67.5 at 1.25 m.
        float expectedAngle = distance <= 1f ? 90f * distance : 90f * (2f - distance);
        Assert.InRange(Mathf.Angle(Quaternion.Identity, rot), expectedAngle - 0.05f, expectedAngle + 0.05f);
    }

    [Fact]
    public void A_walk_from_the_last_sample_of_a_spline_continues_into_the_next()
    {
        using var host = new HeadlessHost();
        var road = RoadFixtures.TwoShortSplines();
        // Point 2 is past its spline's semilast point, so the walk is not stopped there: 1 m
        // crosses the joint to z = 3 and 0.5 m goes on into the second spline.
        road.GetPositionAndRotationForward(2, 1.5f, out var pos, out _);
        Near(new Vector3(0, 0, 3.5f), pos);
    }

    [Theory]
    // from road point, distance, expected z
    [InlineData(3, 0f, 3f)]     // distance 0: the road point itself
    [InlineData(0, 0f, 1f)]     // from road point 0 the walk measures back from road point 1
    [InlineData(4, 2.5f, 1.5f)]
    [InlineData(5, -10f, 15f)]  // negative: ahead along segment 4→5
    [InlineData(3, 50f, 0f)]    // never before road point 0
    public void Backward_walk(int from, float distance, float expectedZ)
    {
        // Points lie at z = 0 to 5, so expected z is simply start minus distance, as in 4 - 2.5 =
        // 1.5, apart from the start at point 0 and the stop at z = 0.
        var pts = RoadFixtures.Points(Enumerable.Range(0, 6).Select(i => (new Vector3(0, 0, i), i == 4)).ToArray());
        RoadWalk.Backward(pts, from, distance, out var pos, out var rot);
        Near(new Vector3(0, 0, expectedZ), pos);
        Assert.True(Mathf.Angle(Quaternion.Identity, rot) < 0.01f);
    }

    [Fact]
    public void Backward_walk_ahead_uses_the_road_points_rotation()
    {
        var pts = RoadFixtures.Points(Enumerable.Range(0, 6).Select(i => (new Vector3(i, 0, i), false)).ToArray());
        pts[5].rotation = Mathf.Euler(0, 45, 0);
        // A negative distance goes ahead from point 5 along the segment that leads into it, as
        // there is no segment after it.
        RoadWalk.Backward(pts, 5, -10f, out var pos, out var rot);
        Near(pts[5].position + pts[4].directionToNext * 10f, pos);
        Assert.True(Mathf.Angle(pts[5].rotation, rot) < 0.01f);
    }

    /// <summary>
    /// Strictly behind means that a car exactly at 500 gets the checkpoint at 0. With none behind,
    /// as at 0 or -5, the first one is returned, so a respawn place still exists.
    /// </summary>
    [Theory]
    // checkpoints at progress 0, 500, 1000
    [InlineData(750f, 500f)]
    [InlineData(500f, 0f)]
    [InlineData(1200f, 1000f)]
    [InlineData(0f, 0f)]
    [InlineData(-5f, 0f)]
    public void Respawn_checkpoint_is_the_last_one_strictly_behind(float progress, float expected)
    {
        using var host = new HeadlessHost();
        var cpm = new SceneObject("cpm").AddComponent<CheckPointManager>();
        cpm.checkPoints = new[] { 0f, 500f, 1000f }.Select(p => { var c = new SceneObject("c").AddComponent<CheckPoint>(); c.progress = p; return c; }).ToArray();
        Assert.True(cpm.GetCheckPoint(out var cp, progress));
        Assert.Equal(expected, cp.progress);
    }

    [Fact]
    public void No_checkpoints_means_no_respawn_place()
    {
        using var host = new HeadlessHost();
        var cpm = new SceneObject("cpm").AddComponent<CheckPointManager>();
        // checkPoints has not been assigned yet at this point; the empty array is tried further
        // down, and both must give false.
        Assert.False(cpm.GetCheckPoint(out var cp, 10f));
        Assert.Null(cp);
        cpm.checkPoints = Array.Empty<CheckPoint>();
        Assert.False(cpm.GetCheckPoint(out cp, 10f));
    }

    [Fact]
    public void Snap_finds_the_nearest_sample_of_the_nearest_spline()
    {
        using var host = new HeadlessHost();
        RoadFixtures.Level(new[] { (0f, 10f, 1f), (20f, 30f, 2f) });
        // The second spline is sampled every 2 m from z = 20, so 24.2 is nearest to its sample 2.
        // The offsets in x and y do not carry over into the result.
        var r = SplineSnap.Snap(new Vector3(3f, 1f, 24.2f));
        Assert.Equal(1, r.splineIndex);
        Assert.Equal(2, r.localIndex);          // z = 24
        Assert.Equal(11 + 2, r.roadPointIndex); // the first spline has 11 samples
        Near(new Vector3(0, 0, 24), r.position);

        var obj = new SceneObject("saw");
        obj.transform.Position = new Vector3(-2f, 0f, 4.4f);
        var snap = obj.AddComponent<SplineSnap>();
        // The instance call also moves the object onto the sample, dropping its sideways offset of
        // -2, and stores the three indices.
        snap.Snap();
        Assert.Equal((4, 0, 4), (snap.roadPointIndex, snap.splineIndex, snap.localIndex));
        Near(new Vector3(0, 0, 4), obj.transform.Position);
    }

    [Fact]
    public void Snap_without_splines_is_all_zero()
    {
        using var host = new HeadlessHost();
        var r = SplineSnap.Snap(new Vector3(5, 5, 5));
        // With no spline to search, the result is the default struct and no exception is thrown,
        // so index 0 alone does not prove that something was found.
        Assert.Equal(default, r);
    }

    [Fact]
    public void Compare_orders_snapped_objects_by_road_point()
    {
        using var host = new HeadlessHost();
        var list = new[] { 30, 5, 12, 5 }.Select(i => { var s = new SceneObject("s").AddComponent<SplineSnap>(); s.roadPointIndex = i; return s; }).ToList();
        list.Sort(SplineSnap.Compare);
        Assert.Equal(new[] { 5, 5, 12, 30 }, list.Select(s => s.roadPointIndex));
        // Equal road points must compare as 0, which Sort needs for a consistent order.
        Assert.Equal(0, SplineSnap.Compare(list[0], list[1]));
    }

    [Fact]
    public void Test_track_keeps_the_level_rules_for_start_samples_and_checkpoints()
    {
        using var host = new HeadlessHost();
        var t = TestTrack.Build();
        var p = t.road.roadPoints;
        Assert.InRange(t.startPoint, 1, 39);
        Assert.True(p[t.startPoint].progress >= 40f);
        // Pairs with different lateralIndex are skipped because they are joints between splines,
        // where a jump such as the 25 m gap is allowed.
        for (int i = 0; i < p.Length - 1; i++)
            if (p[i].lateralIndex == p[i + 1].lateralIndex) Assert.InRange(p[i].distanceToNext, 1f, 2f);
        var cps = t.checkPointManager.checkPoints;
        Assert.All(cps, c => Assert.Equal(p[c.roadPointIndex].progress, c.progress));
        // Checkpoints are matched in list order, so one out of order would block those after it.
        for (int i = 1; i < cps.Length; i++) Assert.True(cps[i].progress > cps[i - 1].progress);
        // The gap: the landing starts lower than the take-off ends, 25 m on.
        Assert.True(p[t.landingStart].position.Y < p[t.takeOffEnd].position.Y);
        Assert.InRange(p[t.takeOffEnd].distanceToNext, 24f, 26f);
        Assert.Equal(TestTrack.PipeRadius, t.road.roadLaterals[p[t.halfPipeStart].lateralIndex].radius);
        Assert.NotNull(t.surface.meshCollider);
        Assert.Equal(Splinerush.Engine.Physics.LayerMask.NameToLayer("Road"), t.surface.meshCollider.gameObject.Layer);
    }
}
