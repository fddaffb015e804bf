/*
 * Checks the spline code through sampling, orientation, Bézier evaluation and projection, first on
 * plain Spline objects and then through the SplinePath scene component. The small builders make a
 * spline from a few points whose length or shape can be worked out by hand, and each test compares
 * samples with that geometry or with a dense sampling. Sample takes a wished spacing and adjusts
 * it so that a whole number of equal steps fits the length. The scene tests need a HeadlessHost
 * alive while they build objects, and call MarkChanged after editing a point list.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Splines;
using Xunit;

namespace Splinerush.Engine.Tests.Splines;

public class SplineTests
{
    /// <summary>
    /// Gives an open spline with the default kind; each point carries a position and no explicit
    /// roll, up vector or tangent.
    /// </summary>
    static Spline Line(params Vector3[] points) => new(points.Select(p => new SplinePoint(p)));

    /// <summary>
    /// Starts at +Z and turns toward +X, which is why sine feeds X and cosine feeds Z. The start
    /// point is not added again at the end, because the closed flag joins the last point to the
    /// first. With 24 points the step is 15 degrees.
    /// </summary>
    static Spline Circle(float radius, int points)
    {
        var s = new Spline(closed: true);
        for (int i = 0; i < points; i++)
        {
            float a = 2f * MathF.PI * i / points;
            s.points.Add(new SplinePoint(new Vector3(radius * MathF.Sin(a), 0f, radius * MathF.Cos(a))));
        }
        return s;
    }

    [Theory]
    [InlineData(10f, 1f, 11)]
    [InlineData(10f, 1.5f, 8)]   // 10 / 1.5 rounds to 7 intervals
    [InlineData(0.4f, 1f, 2)]    // never fewer than both ends
    public void Open_spline_samples_cover_both_ends_evenly(float length, float spacing, int expectedCount)
    {
        // The middle point sits at 30% of the length, so the two segments are unequal and even
        // samples cannot come from splitting each segment alike.
        var s = Line(Vector3.Zero, new Vector3(0, 0, length * 0.3f), new Vector3(0, 0, length));
        var samples = s.Sample(spacing);
        Assert.Equal(expectedCount, samples.Length);
        Assert.Equal(Vector3.Zero, samples[0].position);
        Assert.True(Vector3.Distance(samples[^1].position, new Vector3(0, 0, length)) < 1e-4f);
        // The real step differs from the wished one: 10 at spacing 1.5 gives 7 intervals of about
        // 1.43 and so 8 samples. A length of 0.4 at spacing 1 rounds to 0 intervals, yet one is
        // kept, giving 2 samples.
        float step = length / (expectedCount - 1);
        for (int i = 1; i < samples.Length; i++)
            Assert.InRange(Vector3.Distance(samples[i].position, samples[i - 1].position), step * 0.99f, step * 1.01f);
    }

    [Fact]
    public void Samples_on_a_curve_are_evenly_spaced_by_arc_length()
    {
        // Control points crowded at one end: parameter spacing would bunch samples there.
        var s = Line(Vector3.Zero, new Vector3(1, 0, 1), new Vector3(2, 0, 1.5f), new Vector3(30, 0, 40), new Vector3(80, 0, 40));
        var samples = s.Sample(1f);
        // An open spline has one interval fewer than samples, so this is the exact step the
        // sampler should have settled on.
        float step = s.Length / (samples.Length - 1);
        for (int i = 1; i < samples.Length; i++)
            Assert.InRange(samples[i].distance - samples[i - 1].distance, step - 1e-3f, step + 1e-3f);
        // A straight chord cannot be longer than the arc it spans, so the upper bound is tight,
        // while the lower one leaves 5% for bends.
        for (int i = 1; i < samples.Length; i++)
            Assert.InRange(Vector3.Distance(samples[i].position, samples[i - 1].position), step * 0.95f, step * 1.005f); // chords cut tight bends
    }

    [Fact]
    public void Closed_circle_has_its_length_and_stays_on_the_radius()
    {
        var s = Circle(60f, 24);
        // The ideal circumference is about 377, and 0.2% leaves about 0.75 for the curve through
        // 24 points not being a true circle.
        Assert.InRange(s.Length, 2f * MathF.PI * 60f * 0.998f, 2f * MathF.PI * 60f * 1.002f);
        var samples = s.Sample(1.5f);
        // On a closed spline the sample count equals the interval count, here about 377 / 1.5, or
        // 251.
        Assert.Equal((int)MathF.Round(s.Length / 1.5f), samples.Length); // no duplicate of the start
        foreach (var p in samples)
        {
            Assert.InRange(new Vector2(p.position.X, p.position.Z).Length(), 59.9f, 60.1f);
            // Forward is the tangent: perpendicular to the radius.
            Assert.InRange(Vector3.Dot(p.Forward, Vector3.Normalize(p.position)), -0.01f, 0.01f);
        }
    }

    [Fact]
    public void Rotation_faces_along_the_curve_with_world_up_by_default()
    {
        var s = Line(Vector3.Zero, new Vector3(10, 0, 0));
        // Eleven samples cover the 10 units, so index 5 is the middle, away from both ends.
        var sample = s.Sample(1f)[5];
        Assert.True(Vector3.Distance(sample.Forward, Vector3.UnitX) < 1e-4f);
        Assert.True(Vector3.Distance(sample.Up, Vector3.UnitY) < 1e-4f);
        // Right is up cross forward: Y cross X gives -Z. Swapping the operands would flip the
        // sign.
        Assert.True(Vector3.Distance(sample.Right, -Vector3.UnitZ) < 1e-4f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void Roll_banks_the_up_vector_about_forward(float roll)
    {
        var s = new Spline(new[] { new SplinePoint(Vector3.Zero, roll), new SplinePoint(new Vector3(0, 0, 10), roll) });
        // Both ends have the same roll, so the bank is constant and an inner sample shows it free
        // of any end effect.
        var up = s.Sample(1f)[4].Up;
        // Positive roll turns up toward the left (lifts the right side).
        float angle = MathF.Atan2(-up.X, up.Y) * Mathf.Rad2Deg;
        // For a roll of 30 up is about (-0.5, 0.866, 0), and atan2(0.5, 0.866) gives 30 back.
        Assert.InRange(angle, roll - 0.01f, roll + 0.01f);
    }

    [Fact]
    public void Per_point_up_vectors_twist_the_road_through_half_a_turn()
    {
        // The half turn is split into two quarter turns. Between two exactly opposite up vectors
        // the direction of the twist would be undefined.
        var s = new Spline(new[]
        {
            new SplinePoint(Vector3.Zero, Vector3.UnitY),
            new SplinePoint(new Vector3(0, 0, 10), -Vector3.UnitX),
            new SplinePoint(new Vector3(0, 0, 20), -Vector3.UnitY),
        });
        // 20 units at spacing 1 give 21 samples, so index 10 falls on the middle control point.
        var samples = s.Sample(1f);
        Assert.True(Vector3.Distance(samples[0].Up, Vector3.UnitY) < 1e-3f);
        Assert.True(Vector3.Distance(samples[10].Up, -Vector3.UnitX) < 1e-3f);
        Assert.True(Vector3.Distance(samples[^1].Up, -Vector3.UnitY) < 1e-3f);
        // An even twist is 180 / 20 = 9 degrees a sample, a dot product near 0.988; the limit of
        // 0.95 allows about 18 degrees.
        for (int i = 1; i < samples.Length; i++)
            Assert.True(Vector3.Dot(samples[i].Up, samples[i - 1].Up) > 0.95f, "up turns smoothly");
    }

    [Fact]
    public void Vertical_stretch_keeps_a_continuous_up()
    {
        // Straight up the wall: world up is useless there, the previous sample's up carries on.
        var s = Line(Vector3.Zero, new Vector3(0, 10, 0.001f), new Vector3(0, 20, 0.002f));
        var samples = s.Sample(1f);
        // A dot product of 0.99 allows about 8 degrees between neighbours, so a sudden flip of up
        // anywhere on the climb fails here.
        for (int i = 1; i < samples.Length; i++)
            Assert.True(Vector3.Dot(samples[i].Up, samples[i - 1].Up) > 0.99f);
    }

    [Fact]
    public void Bezier_handles_shape_the_curve()
    {
        // Tangents are offsets from their own point, not positions. The inner control points
        // become (0, 0, 10) and (10, 0, 10) + (-10, 0, 0) = (0, 0, 10), so they coincide and the
        // expected middle is (1.25, 0, 8.75).
        var a = new SplinePoint(Vector3.Zero) { tangentOut = new Vector3(0, 0, 10) };
        var b = new SplinePoint(new Vector3(10, 0, 10)) { tangentIn = new Vector3(-10, 0, 0) };
        var s = new Spline(new[] { a, b }, SplineKind.Bezier);
        // Cubic Bézier at t = 0.5: (p0 + 3c0 + 3c1 + p1) / 8.
        var expected = (Vector3.Zero + 3 * new Vector3(0, 0, 10) + 3 * new Vector3(0, 0, 10) + new Vector3(10, 0, 10)) / 8f;
        // The arguments are the segment index and the parameter within that segment, not a
        // distance along the spline.
        Assert.True(Vector3.Distance(s.Position(0, 0.5f), expected) < 1e-4f);
    }

    [Fact]
    public void Projection_finds_the_nearest_point_over_the_whole_length()
    {
        // A hairpin: the point is near the start of the far leg, not the near end of the first.
        var s = Line(Vector3.Zero, new Vector3(0, 0, 50), new Vector3(10, 0, 60), new Vector3(20, 0, 50), new Vector3(20, 0, 0));
        var query = new Vector3(21, 3, 10);
        var p = s.Project(query);
        // Brute force over a dense sampling is the reference.
        var dense = s.Sample(0.01f);
        // Dense samples are 0.01 apart, so the nearest one lies within about 0.005 of the true
        // foot along the curve; the tolerances below leave room for that.
        var nearest = dense.OrderBy(d => Vector3.Distance(d.position, query)).First();
        Assert.True(Vector3.Distance(p.position, nearest.position) < 0.02f);
        // The offset is the full 3D distance, height included: about sqrt(1 + 9) = 3.16 here.
        Assert.InRange(p.offset, Vector3.Distance(nearest.position, query) - 1e-3f, Vector3.Distance(nearest.position, query) + 1e-3f);
        Assert.InRange(p.distance, nearest.distance - 0.05f, nearest.distance + 0.05f);
        // Roughly 50 up, 30 through the bend and 40 down put the hit near 120 of about 130.
        Assert.True(p.distance > s.Length * 0.7f, "on the far leg");
    }

    [Fact]
    public void Projection_beyond_the_end_clamps_to_the_end()
    {
        var s = Line(Vector3.Zero, new Vector3(0, 0, 10));
        var p = s.Project(new Vector3(0, 0, 25));
        Assert.True(Vector3.Distance(p.position, new Vector3(0, 0, 10)) < 1e-3f);
        Assert.InRange(p.distance, 9.99f, 10.01f);
    }

    [Fact]
    public void Scene_spline_samples_in_world_space_and_follows_its_object()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("spline");
        var path = obj.AddComponent<SplinePath>();
        path.sampleSpacing = 1f;
        path.spline.points.Add(new SplinePoint(Vector3.Zero));
        path.spline.points.Add(new SplinePoint(new Vector3(0, 0, 10)));
        // Points were added straight to the list, so the change is announced before samples are
        // read.
        path.spline.MarkChanged();
        Assert.Equal(11, path.SampleCount);
        // Moving the object needs no MarkChanged. A 90 degree turn about Y takes local (0, 0, 10)
        // to (10, 0, 0), and adding the position gives (15, 2, 0).
        obj.transform.Position = new Vector3(5, 2, 0);
        obj.transform.Rotation = Mathf.Euler(0, 90, 0);
        Assert.True(Vector3.Distance(path.GetSample(10).position, new Vector3(15, 2, 0)) < 1e-3f);
        Assert.True(Vector3.Distance(path.GetSample(3).Forward, Vector3.UnitX) < 1e-3f);
        Assert.InRange(path.Length, 9.99f, 10.01f);
        // In world space the path now runs from x = 5 to 15 at y = 2, z = 0, so the query drops
        // onto (8, 2, 0).
        var pr = path.Project(new Vector3(8, 10, 1));
        Assert.True(Vector3.Distance(pr.position, new Vector3(8, 2, 0)) < 1e-2f);
    }

    [Fact]
    public void A_cloned_spline_is_independent_of_its_template()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("spline");
        var path = template.AddComponent<SplinePath>();
        path.spline.points.Add(new SplinePoint(Vector3.Zero));
        path.spline.points.Add(new SplinePoint(new Vector3(0, 0, 10)));
        path.spline.MarkChanged();
        // The default spacing is in force here: 8 samples mean 7 intervals over 10 units.
        Assert.Equal(8, path.SampleCount);
        var clone = SceneObject.Instantiate(template).GetComponent<SplinePath>();
        clone.transform.Position = new Vector3(100, 0, 0);
        // If clone and template shared one point list, this third point would double the
        // template's length and raise its sample count, which the last assertions rule out.
        clone.spline.points.Add(new SplinePoint(new Vector3(0, 0, 20)));
        clone.spline.MarkChanged();
        Assert.True(clone.GetSample(0).position.X > 99f);
        Assert.Equal(8, path.SampleCount);
        Assert.Equal(0f, path.GetSample(0).position.X);
        Assert.InRange(path.Length, 9.99f, 10.01f);
    }
}
