/*
 * Checks the collision and render meshes that RoadMeshBuilder makes from road points and lateral
 * profiles. TwoSplines supplies two straight runs with a gap between them, and the tests check the
 * outline, the winding and the gap through vertex extremes and triangle cross products.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Race;

public class RoadMeshTests
{
    /// <summary>
    /// Each run has 11 points 1 m apart with the semilast flag on its tenth. By default the first
    /// covers z = 0 to 10 and the second z = 15 to 25, as 5 is added to gapStart.
    /// </summary>
    static RoadPoint[] TwoSplines(float gapStart = 10f)
    {
        var items = new List<(Vector3, bool)>();
        for (int i = 0; i <= 10; i++) items.Add((new Vector3(0, 0, i), i == 9));
        for (int i = 0; i <= 10; i++) items.Add((new Vector3(0, 0, gapStart + 5 + i), i == 9));
        var pts = RoadFixtures.Points(items.ToArray());
        // Points leaves lateralIndex at 0, so the second run must be moved to profile 1 here; the
        // change of index is also where one spline ends.
        for (int i = 11; i < pts.Length; i++) pts[i].lateralIndex = 1;
        return pts;
    }

    static IEnumerable<(Vector3 a, Vector3 b, Vector3 c)> Triangles(RoadMeshData m)
    {
        for (int i = 0; i < m.indices.Length; i += 3) yield return (m.positions[m.indices[i]], m.positions[m.indices[i + 1]], m.positions[m.indices[i + 2]]);
    }

    [Fact]
    public void Flat_band_faces_up_with_kerbs_and_stays_open_over_a_gap()
    {
        var lat = new[] { new RoadLateral(6f), new RoadLateral(6f) };
        var mesh = RoadMeshBuilder.BuildCollision(TwoSplines(), lat);
        // 5 spans (kerb, kerb, asphalt, kerb, kerb) × 10 intervals × 2 triangles, per spline.
        Assert.Equal(2 * 5 * 10 * 2, mesh.TriangleCount);
        float edge = 6f + RoadProfile.BandMargin + RoadProfile.KerbWidth;
        Assert.InRange(mesh.positions.Max(p => p.X), edge - 1e-4f, edge + 1e-4f);
        Assert.InRange(mesh.positions.Max(p => p.Y), RoadProfile.KerbHeight - 1e-4f, RoadProfile.KerbHeight + 1e-4f);
        foreach (var (a, b, c) in Triangles(mesh))
        {
            // The cross product follows the winding, so a positive Y means the triangle's front is
            // on top.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, "driving side up");
            // No triangle bridges the gap between z = 10 and z = 15.
            Assert.False(new[] { a.Z, b.Z, c.Z }.Min() < 12f && new[] { a.Z, b.Z, c.Z }.Max() > 13f);
        }
    }

    [Fact]
    public void Half_pipe_is_an_arc_around_the_spline_facing_its_axis()
    {
        var pts = TwoSplines();
        var lat = new[] { new RoadLateral(10f, 12f), new RoadLateral(10f, 12f) };
        var mesh = RoadMeshBuilder.BuildCollision(pts, lat);
        foreach (var p in mesh.positions)
            Assert.InRange(new Vector2(p.X, p.Y).Length(), 12f - 1e-3f, 12f + 1e-3f);
        // It reaches band + margin along the arc on each side, no further.
        float half = (10f + RoadProfile.ArcMargin) / 12f;
        // Arc length over radius gives the angle from the bottom, (10 + ArcMargin) / 12 radians,
        // and a point at that angle lies at -12 · cos(angle).
        Assert.InRange(mesh.positions.Max(p => p.Y), -12f * MathF.Cos(half) - 1e-3f, -12f * MathF.Cos(half) + 1e-3f);
        foreach (var (a, b, c) in Triangles(mesh))
        {
            var n = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, -new Vector3(centroid.X, centroid.Y, 0)) > 0f, "faces the axis");
        }
    }

    [Fact]
    public void A_wide_band_on_a_small_radius_closes_into_a_tube()
    {
        // A band of 40 to each side is 80 along the arc, more than the circumference of about 62.8
        // at radius 10, so the profile has to close.
        var lat = new[] { new RoadLateral(40f, 10f), new RoadLateral(6f) };
        var profile = new List<Vector2>(); var kinds = new List<RoadSurfaceKind>();
        Assert.True(RoadProfile.Build(lat[0], profile, kinds));
        Assert.Equal(profile.Count, kinds.Count); // a ring has as many spans as points
        var mesh = RoadMeshBuilder.BuildCollision(TwoSplines(), lat);
        Assert.Contains(mesh.positions, p => p.Y > 9.9f); // over the top
    }

    [Fact]
    public void Render_mesh_has_colours_normals_and_red_and_white_kerbs()
    {
        // One flat and one curved profile, so both kinds of surface pass through the colour and
        // normal checks.
        var lat = new[] { new RoadLateral(6f), new RoadLateral(10f, 12f) };
        var mesh = RoadMeshBuilder.BuildRender(TwoSplines(), lat);
        Assert.Equal(mesh.positions.Length, mesh.normals.Length);
        Assert.Equal(mesh.positions.Length, mesh.colors.Length);
        Assert.Contains(RoadMeshBuilder.KerbRed, mesh.colors);
        Assert.Contains(RoadMeshBuilder.KerbWhite, mesh.colors);
        Assert.Contains(RoadMeshBuilder.AsphaltColor, mesh.colors);
        for (int i = 0; i < mesh.indices.Length; i += 3)
        {
            var a = mesh.positions[mesh.indices[i]]; var b = mesh.positions[mesh.indices[i + 1]]; var c = mesh.positions[mesh.indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable normal, and normalising it would give
            // noise or NaN.
            if (n.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(Vector3.Normalize(n), mesh.normals[mesh.indices[i]]) > 0.9f, "winding agrees with the normal");
        }
    }
}
