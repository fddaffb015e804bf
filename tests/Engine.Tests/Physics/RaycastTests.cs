/*
 * Checks ray queries against boxes, spheres and triangle meshes, and then bodies resting and
 * sliding on those same meshes. The ray tests place colliders at known heights, so each expected
 * distance is a plain subtraction. Several of them cast without a single step, so a query has to
 * see colliders that were only just added. The body tests step the host and look at the height at
 * which boxes end up.
 */
using System.Numerics;
using Splinerush.Engine.Physics;
using Xunit;
using World = Splinerush.Engine.Physics.Physics;

namespace Splinerush.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// These are bit positions for the ray mask: 1 &lt;&lt; 10 lets a ray see the road layer and
    /// nothing else.
    /// </summary>
    const int RoadLayer = 10, CarLayer = 11;

    [Fact]
    public void RayHitsTheNearestColliderWithPointNormalAndDistance()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f));
        // Kinematic, so gravity cannot move it from the height the distances below rely on.
        box.isKinematic = true;
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 100f));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(box, hit.rigidbody);
        // The box's top is at 3 + 0.5 = 3.5, and 10 - 3.5 = 6.5; the ground behind it would give
        // 10.
        Assert.Equal(6.5f, hit.distance, 3);
        Assert.Equal(3.5f, hit.point.Y, 3);
        Assert.True(hit.normal.Y > 0.99f);
    }

    [Fact]
    public void MaskMaxDistanceAndTriggers()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(layer: RoadLayer);
        var car = PhysicsScene.Box("Car", new Vector3(0f, 3f, 0f));
        car.isKinematic = true;
        car.gameObject.Layer = CarLayer;
        var zone = new SceneObject("Zone");
        zone.transform.Position = new Vector3(0f, 6f, 0f);
        var zc = zone.AddComponent<SphereCollider>();
        zc.isTrigger = true;

        var origin = new Vector3(0f, 10f, 0f);
        Assert.True(World.Raycast(origin, -Vector3.UnitY, out var hit, 100f, 1 << RoadLayer));
        Assert.Equal(10f, hit.distance, 3); // straight through the car to the ground
        // The ground is 10 m away, so a limit of 9.9 must end the ray just short of it.
        Assert.False(World.Raycast(origin, -Vector3.UnitY, out _, 9.9f, 1 << RoadLayer));
        Assert.True(World.Raycast(origin, -Vector3.UnitY, out hit));
        Assert.Equal("Car", hit.collider.name); // triggers are ignored by default
        // The zone's centre at y = 6 is above the car, so once triggers count it is the nearer
        // hit.
        Assert.True(World.Raycast(origin, -Vector3.UnitY, out hit, 100f, World.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(zc, hit.collider);
        // A direction without length gives no hit rather than an error.
        Assert.False(World.Raycast(origin, Vector3.Zero, out _));
        // From inside the car the ray does not see the car itself.
        Assert.True(World.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out hit));
        // The car spans 2.5 to 3.5 around the origin; the hit is the ground, 3 m below.
        Assert.Equal(3f, hit.distance, 3);
        Assert.False(World.Raycast(origin, Vector3.UnitY, out _));
    }

    [Fact]
    public void RayFindsTheRightTriangleOfAStaticRoadMesh()
    {
        using var host = new HeadlessHost();
        var road = RoadMesh.Straight(4000f, 10f, 4f, slopeDegrees: 0f, layer: RoadLayer);
        road.transform.Position = new Vector3(0f, 1f, 0f); // moved before the first step: rebuilt there
        host.Steps(1);
        // Eleven rays, from z = 2 to z = 3972, cover the mesh from near its start to near its end.
        for (float z = 2f; z < 4000f; z += 397f)
        {
            Assert.True(World.Raycast(new Vector3(3f, 5f, z), -Vector3.UnitY, out var hit, 10f, 1 << RoadLayer), $"z={z}");
            // The road was raised to y = 1, so a ray from y = 5 travels 4; a mesh left at its old
            // place would give 5.
            Assert.Equal(4f, hit.distance, 3);
            Assert.Same(road, hit.collider);
            Assert.Equal(z, hit.point.Z, 3);
            Assert.True(hit.normal.Y > 0.99f);
            Assert.InRange(hit.triangleIndex, 0, road.triangleCount - 1);
        }
        Assert.False(World.Raycast(new Vector3(6f, 5f, 20f), -Vector3.UnitY, out _, 10f)); // beside the ribbon
        Assert.False(World.Raycast(new Vector3(0f, 5f, 20f), -Vector3.UnitY, out _, 3.9f));
        // A long slanted ray along the road meets it far away.
        Assert.True(World.Raycast(new Vector3(0f, 11f, 0f), Vector3.Normalize(new Vector3(0f, -1f, 100f)), out var far, 2000f));
        Assert.InRange(far.point.Z, 990f, 1010f);
        // From below the normal faces the ray.
        Assert.True(World.Raycast(new Vector3(0f, -5f, 20f), Vector3.UnitY, out var under, 10f));
        Assert.True(under.normal.Y < -0.99f);
    }

    [Fact]
    public void MeshDataIsCheckedAndDegenerateTrianglesAreSkipped()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Mesh");
        var mc = o.AddComponent<MeshCollider>();
        var v = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(2f, 0f, 0f) };
        // Two indices do not make a triangle.
        Assert.Throws<ArgumentException>(() => mc.SetMesh(v, new[] { 0, 1 }));
        // Index 9 points past the four vertices.
        Assert.Throws<ArgumentException>(() => mc.SetMesh(v, new[] { 0, 1, 9 }));
        mc.SetMesh(v, new[] { 0, 1, 3, 0, 2, 1 }); // the first is a line (no area), the second is real
        Assert.True(World.Raycast(new Vector3(0.2f, 1f, 0.2f), -Vector3.UnitY, out var hit, 2f));
        // The index counts the triangles as they were passed in, so skipping the first does not
        // renumber the second.
        Assert.Equal(1, hit.triangleIndex);
        // x = 1.5 lies on the flat first triangle but beyond the real one, which ends at x = 1, so
        // a hit could only come from the skipped one.
        Assert.False(World.Raycast(new Vector3(1.5f, 1f, 0.0f), -Vector3.UnitY, out _, 2f));
    }

    [Fact]
    public void BodiesRestOnAStaticRoadMesh()
    {
        using var host = new HeadlessHost();
        RoadMesh.Straight(400f, 10f);
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 5; i++) boxes.Add(PhysicsScene.Box($"Box{i}", new Vector3(0f, 2f, 20f + 70f * i)));
        var log = boxes[0].gameObject.AddComponent<ContactLog>();
        host.Steps(100);
        foreach (var b in boxes) Assert.InRange(b.transform.Position.Y, 0.45f, 0.56f);
        // Exactly one enter: the mesh counts as one partner, however many triangles the box lies
        // on, and the box must not bounce off and land again.
        Assert.Equal(1, log.collisionEnters);
        Assert.Equal("Road", log.lastEnter.collider.name);
    }

    [Fact]
    public void FastBodySlidesAlongTheRoadWithoutFallingThrough()
    {
        using var host = new HeadlessHost();
        var road = RoadMesh.Straight(1000f, 10f);
        // Friction is removed on both sides so that the box keeps its speed.
        road.friction = 0f;
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 5f));
        box.GetComponent<BoxCollider>().friction = 0f;
        host.Steps(5);
        // 60 m/s is 1.2 m per step, more than the box's own length; two seconds carry it about 120
        // m.
        box.velocity = new Vector3(0f, 0f, 60f);
        host.Steps(100);
        Assert.True(box.transform.Position.Z > 100f);
        Assert.InRange(box.transform.Position.Y, 0.4f, 0.6f);
    }
}
