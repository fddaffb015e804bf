/*
 * Checks the geometry that MeshBuilder produces and the rules Mesh applies to its data. Tests
 * chain shapes onto a builder, turn the result into a mesh with ToMesh and inspect its counts,
 * normals, colours and bounds. Facing is tested by comparing a triangle's normal with the
 * direction from a point inside the shape to the triangle. Normals must match the winding, whose
 * cross product of edges points out of the shape.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    static readonly Color Paint = Color.FromHex("#FF3B30");

    /// <summary>
    /// Kinds with their triangle counts. The cylinder has 8 sides of 2 triangles and two caps of 8,
    /// the cone 6 sides and 6 for its base. An icosphere has 20, times 4 for each subdivision. The
    /// sphere has 8 slices of 6, because the rings at the poles need one triangle per slice instead
    /// of two.
    /// </summary>
    public static IEnumerable<object[]> ConvexPrimitives() => new[]
    {
        new object[] { "box", 12 },
        new object[] { "cylinder8", 32 },
        new object[] { "cone6", 12 },
        new object[] { "ico0", 20 },
        new object[] { "ico1", 80 },
        new object[] { "ico2", 320 },
        new object[] { "sphere8x4", 8 * (2 * 4 - 2) },
    };

    /// <summary>
    /// The kind must match a name listed in ConvexPrimitives: an unknown one adds no shape and
    /// yields an empty mesh.
    /// </summary>
    static Mesh Build(string kind, Vector3 center)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case "box": b.Box(center, new Vector3(2, 1, 4), Paint); break;
            case "cylinder8": b.Cylinder(center, Mathf.Right, 0.5f, 0.3f, 8, Paint, Paint); break;
            case "cone6": b.Cone(center, Mathf.Up, 1f, 2f, 6, Paint); break;
            case "ico0": b.Icosphere(center, 1.5f, 0, Paint); break;
            case "ico1": b.Icosphere(center, 1.5f, 1, Paint); break;
            case "ico2": b.Icosphere(center, 1.5f, 2, Paint); break;
            case "sphere8x4": b.Sphere(center, 1f, 8, 4, Paint); break;
        }
        return b.ToMesh(kind);
    }

    [Theory]
    [MemberData(nameof(ConvexPrimitives))]
    public void ConvexPrimitivesAreFlatShadedWithUnitOutwardNormalsMatchingTheirWinding(string kind, int triangles)
    {
        // Away from the origin, so a shape that ignored its centre would fail the outward check.
        var center = new Vector3(3, -2, 7);
        var m = Build(kind, center);
        Assert.Equal(triangles, m.triangleCount);
        Assert.Equal(triangles * 3, m.vertexCount); // one vertex per face corner
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        // A cone's inner reference point is a quarter up its axis; every other shape's is its centre.
        var inside = kind.StartsWith("cone") ? center + new Vector3(0, 0.5f, 0) : center;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // The normal is worked out again from the corner order, so stored normals and winding
            // are checked against each other.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, n[t[i + k]].Length(), 4);
                Assert.True(Vector3.Distance(face, n[t[i + k]]) < 1e-4f, $"{kind}: normal does not match the clockwise winding");
            }
            // For a convex shape, the vector from an inner point to a face's middle has a positive
            // product with the outward normal.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - inside) > 0f, $"{kind}: face {i / 3} points inward");
        }
    }

    [Fact]
    public void BoundsHoldTheBoxAndFollowThePlacement()
    {
        var b = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 1, 4), Paint);
        var m = b.ToMesh();
        Assert.Equal(Vector3.Zero, m.bounds.center);
        Assert.Equal(new Vector3(2, 1, 4), m.bounds.size);

        // Place comes before Box, because it sets the transform for shapes added after it.
        var placed = new MeshBuilder().Place(new Vector3(10, 0, 0), Mathf.AngleAxis(90, Mathf.Up), Vector3.One)
            .Box(Vector3.Zero, new Vector3(2, 1, 4), Paint).ToMesh();
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), placed.bounds.center) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(4, 1, 2), placed.bounds.size) < 1e-4f); // turned a quarter: x and z swap
    }

    [Fact]
    public void BoxTopTakesItsOwnColourAndEveryVertexHasAColourAndUv()
    {
        var top = Color.FromHex("#FFD60A");
        var m = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Paint, top).ToMesh();
        int topCorners = 0;
        for (int i = 0; i < m.vertexCount; i++)
        {
            if (m.Normals[i].Y > 0.99f) { Assert.Equal(top, m.Colors[i]); topCorners++; }
            else Assert.Equal(Paint, m.Colors[i]);
        }
        // The top is two triangles of three corners, as corners are not shared.
        Assert.Equal(6, topCorners);
        Assert.Equal(m.vertexCount, m.UV.Length);
    }

    /// <summary>
    /// A negative scale on one axis reverses the winding, so normals taken from it would point
    /// inward unless the builder turns the triangles back.
    /// </summary>
    [Fact]
    public void MirroredPlacementStillFacesOut()
    {
        var m = new MeshBuilder().Place(Vector3.Zero, Quaternion.Identity, new Vector3(-1, 1, 1)).Box(Vector3.Zero, Vector3.One, Paint).ToMesh();
        for (int i = 0; i < m.vertexCount; i += 3)
        {
            // The box is centred on the origin, so the triangle's middle is itself the outward
            // direction.
            var mid = (m.Vertices[i] + m.Vertices[i + 1] + m.Vertices[i + 2]) / 3f;
            Assert.True(Vector3.Dot(m.Normals[i], mid) > 0f);
        }
    }

    [Fact]
    public void ExtrudedRibbonFacesUpAndKerbProfileFacesOutWithCaps()
    {
        var path = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 5), new Vector3(2, 0, 10) };
        // The profile runs from left to right, which makes the surface face up. The next profile's
        // top edge runs the same way.
        var road = new MeshBuilder().Extrude(new[] { new Vector2(-5, 0), new Vector2(5, 0) }, path, null, (_, _) => Paint).ToMesh();
        Assert.Equal(2 * 2, road.triangleCount); // two segments, one quad each
        Assert.All(road.Normals, nn => Assert.True(nn.Y > 0.99f));
        // The road is 10 wide and its path moves 2 sideways, with some slack for the way the ends
        // turn at the bend.
        Assert.InRange(road.bounds.size.X, 10f, 13f);

        // A 1 x 1 block along a straight path: four sides and two capped ends, all facing away from its axis.
        var straight = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4) };
        var block = new[] { new Vector2(-0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, -0.5f) };
        var m = new MeshBuilder().Extrude(block, straight, null, (_, _) => Paint, closedProfile: true, capEnds: true).ToMesh();
        // Four sides of 2 triangles plus two caps of 2 make 12.
        Assert.Equal(4 * 2 + 2 * 2, m.triangleCount);
        // Halfway along the axis, so that the end caps as well as the sides lie outward from it.
        var axisMid = new Vector3(0, 0, 2);
        for (int i = 0; i < m.vertexCount; i += 3)
        {
            var mid = (m.Vertices[i] + m.Vertices[i + 1] + m.Vertices[i + 2]) / 3f;
            Assert.True(Vector3.Dot(m.Normals[i], mid - axisMid) > 0f);
        }
    }

    [Fact]
    public void WheelIsATyreWithTwoHubs()
    {
        var m = new MeshBuilder().Wheel(Vector3.Zero, 0.4f, 0.3f, 10, Color.black, Color.white).ToMesh();
        // Three cylinders of 10 sides, one tyre and two hubs, each with 20 side and 20 cap
        // triangles.
        Assert.Equal(3 * 40, m.triangleCount);
        // With radius 0.4 the height lies between 0.8 across corners and 0.8 × cos 18° = 0.76
        // across flats.
        Assert.InRange(m.bounds.size.Y, 0.75f, 0.81f); // a decagon spans between its inner and outer diameter
        // Wider than the tyre's 0.3, so the hubs stand out from its sides.
        Assert.True(m.bounds.size.X > 0.3f);
    }

    [Fact]
    public void DegenerateTrianglesAreDropped()
    {
        // The three points lie on one line, so the triangle has no area and no normal could be
        // worked out for it.
        var m = new MeshBuilder().Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2, Paint).ToMesh();
        Assert.Equal(0, m.triangleCount);
    }

    [Fact]
    public void SetDataChecksItsArraysAndBumpsTheVersion()
    {
        var m = new Mesh();
        int v0 = m.Version;
        // Only positions and indices are given, so the white colours and the normals checked below
        // are filled in by SetData.
        m.SetData(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, new[] { 0, 1, 2 });
        Assert.True(m.Version > v0);
        Assert.Equal(Color.white, m.Colors[0]);
        Assert.Equal(-1f, m.Normals[0].Z, 4); // clockwise seen from -z faces -z
        // The refused inputs are, in turn, indices beyond the last vertex, an index count that is
        // not a multiple of three, and a colour array shorter than the vertices.
        Assert.Throws<ArgumentException>(() => m.SetData(new[] { Vector3.Zero }, new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => m.SetData(new[] { Vector3.Zero, Vector3.One }, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => m.SetData(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, new[] { 0, 1, 2 }, colors: new Color[2]));
    }
}
