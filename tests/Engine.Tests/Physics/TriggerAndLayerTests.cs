/*
 * Checks which colliders report triggers and collisions to which objects, and how layers filter
 * them. The tests build a small scene inside a HeadlessHost, attach ContactLog components as
 * counters, advance the world with host.Steps and compare the counts with where the bodies ended
 * up. The layer rules go through the static physics class, aliased as World, and the bodies take
 * part through the layer of their scene object. A step is 0.02 s, so distances below follow from
 * speed times steps.
 */
using System.Numerics;
using Splinerush.Engine.Physics;
using Xunit;
using World = Splinerush.Engine.Physics.Physics;

namespace Splinerush.Engine.Tests.Physics;

public class TriggerAndLayerTests
{
    /// <summary>
    /// Layer numbers, which double as bit positions in the collision masks.
    /// </summary>
    const int Obstacle = 8, ObstacleTrigger = 9, Shielded = 12;

    /// <summary>
    /// The zone gets no rigidbody, so it counts as static: it reports moving bodies but not other
    /// static colliders. The log sits on the same object as the collider to receive its events.
    /// </summary>
    static (SceneObject zone, ContactLog log) TriggerZone(Vector3 at, Vector3 size, int layer = 0)
    {
        var zone = new SceneObject("Zone") { Layer = layer };
        zone.transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return (zone, zone.AddComponent<ContactLog>());
    }

    /// <summary>
    /// An overlap reaches both sides, with the other side's collider as argument, and a trigger
    /// leaves the motion untouched.
    /// </summary>
    [Fact]
    public void BodyPassingThroughATriggerEntersAndExitsOnce()
    {
        using var host = new HeadlessHost();
        var (zone, zoneLog) = TriggerZone(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 2f));
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        ball.gameObject.tag = "Car";
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        ball.useGravity = false;
        ball.velocity = new Vector3(0f, 0f, 5f);
        // 150 steps are 3 s, so the ball travels 15 m, while the zone spans z = 4 to 6. That
        // leaves time for the exit to be reported too.
        host.Steps(150); // passes the zone at 5 m/s
        Assert.True(ball.transform.Position.Z > 10f);
        Assert.Equal(1, zoneLog.triggerEnters);
        Assert.Equal(1, zoneLog.triggerExits);
        Assert.Equal("Car", zoneLog.entered[0].tag);
        // The log receives the collider itself, not the body or its scene object.
        Assert.Same(ball.GetComponent<SphereCollider>(), zoneLog.entered[0]);
        Assert.Equal(1, ballLog.triggerEnters);
        Assert.Equal(1, ballLog.triggerExits);
        Assert.Same(zone.GetComponent<BoxCollider>(), ballLog.entered[0]);
        Assert.Equal(0, zoneLog.collisionEnters);
        Assert.Equal(5f, ball.velocity.Z, 3); // no contact response
    }

    /// <summary>
    /// A child trigger without its own rigidbody belongs to the parent's body, so its overlaps are
    /// heard on the child and on the body as well.
    /// </summary>
    [Fact]
    public void TriggerOnAChildOfABodyReportsToTheBodyToo()
    {
        using var host = new HeadlessHost();
        var (_, zoneLog) = TriggerZone(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 2f));
        var car = PhysicsScene.Box("Car", Vector3.Zero);
        car.useGravity = false;
        var carLog = car.gameObject.AddComponent<ContactLog>();
        var sensor = new SceneObject("Sensor", car.transform);
        var sc = sensor.AddComponent<SphereCollider>();
        sc.isTrigger = true;
        sc.radius = 0.3f;
        var sensorLog = sensor.AddComponent<ContactLog>();
        car.velocity = new Vector3(0f, 0f, 5f);
        host.Steps(100);
        // The solid box and the sensor both pass the zone: the zone hears both colliders.
        Assert.Equal(2, zoneLog.triggerEnters);
        // The sensor's object hears its own overlap but not that of the parent's box.
        Assert.Equal(1, sensorLog.triggerEnters);
        Assert.Equal(2, carLog.triggerEnters); // its box's overlap and its sensor's
        Assert.Equal(5f, car.velocity.Z, 3);
    }

    /// <summary>
    /// A kinematic body makes its trigger a moving one, which is why it also finds the static post
    /// that a static trigger would miss.
    /// </summary>
    [Fact]
    public void MovingKinematicTriggerSweepsOverBodies()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var crate = PhysicsScene.Box("Crate", new Vector3(0f, 0.5f, 0f));
        var post = new SceneObject("Post");
        post.transform.Position = new Vector3(0f, 0.5f, 3f);
        post.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f); // static, but the trigger moves: reported
        var sweeper = new SceneObject("Sweeper");
        sweeper.transform.Position = new Vector3(-6f, 0.6f, 1.5f);
        var zone = sweeper.AddComponent<BoxCollider>();
        // Centred at y = 0.6 and 1 m tall, the zone reaches down to 0.1 and so never enters the
        // ground. In z it covers -1 to 4, which takes in both the crate at 0 and the post at 3.
        zone.size = new Vector3(1f, 1f, 5f); // clear of the ground
        zone.isTrigger = true;
        var body = sweeper.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var log = sweeper.AddComponent<ContactLog>();
        host.Steps(5);
        // Goes from x = -6 to 6 in moves of 0.1 m with a step after each, so the 1 m wide zone
        // cannot jump over an object and ends clear of both.
        for (int i = 1; i <= 120; i++) { body.MovePosition(new Vector3(-6f + 0.1f * i, 0.6f, 1.5f)); host.Steps(1); }
        Assert.Equal(2, log.triggerEnters);
        Assert.Equal(2, log.triggerExits);
        // Sorted by name, so the test does not depend on which of the two was entered first.
        Assert.Equal(new[] { "Crate", "Post" }, log.entered.Select(c => c.name).OrderBy(n => n));
        Assert.InRange(crate.transform.Position.X, -0.01f, 0.01f); // a trigger pushes nothing
    }

    /// <summary>
    /// The zone reaches through the ground at y = 0, yet neither side has a body, so the pair goes
    /// unreported.
    /// </summary>
    [Fact]
    public void StaticTriggerDoesNotSeeStaticColliders()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var (_, log) = TriggerZone(Vector3.Zero, new Vector3(4f, 4f, 4f));
        host.Steps(10);
        Assert.Equal(0, log.triggerEnters);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var host = new HeadlessHost();
        World.IgnoreLayerCollision(Obstacle, Shielded);
        // Asked with the layers swapped: the ignore rule holds in both directions.
        Assert.True(World.GetIgnoreLayerCollision(Shielded, Obstacle));
        Assert.False(World.GetIgnoreLayerCollision(Obstacle, 0));
        // The mask has a bit set for each layer that still collides, here all 32 but bit 12.
        Assert.Equal(~(1 << Shielded), World.GetLayerCollisionMask(Obstacle));
        var floor = PhysicsScene.Ground(layer: Obstacle);
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 3f, 0f));
        ball.gameObject.Layer = Shielded;
        // One second of free fall is about 4.9 m, which takes the ball from 3 to about -1.9 if
        // nothing holds it.
        host.Steps(50);
        Assert.True(ball.transform.Position.Y < -1f, "fell through the ignored floor");
        Assert.NotNull(floor);
    }

    /// <summary>
    /// Ignoring a layer pair is looked up by the object's current layer, and it concerns that pair
    /// alone: the trigger volume on its own layer keeps seeing the shielded car.
    /// </summary>
    [Fact]
    public void LayerSwitchAtRunTimePassesSolidsButTriggersStillSeeIt()
    {
        using var host = new HeadlessHost();
        World.IgnoreLayerCollision(Obstacle, Shielded);
        // An obstacle: a solid wall on the obstacle layer with a larger trigger volume around it.
        var wall = new SceneObject("Wall") { Layer = Obstacle };
        wall.transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 1f);
        var wallLog = wall.AddComponent<ContactLog>();
        // The volume is a child at the wall's centre and spans z = 8 to 12, around the wall's 9.5
        // to 10.5.
        var volume = new SceneObject("Volume", wall.transform) { Layer = ObstacleTrigger };
        var vc = volume.AddComponent<BoxCollider>();
        vc.size = new Vector3(6f, 6f, 4f);
        vc.isTrigger = true;
        var volumeLog = volume.AddComponent<ContactLog>();

        var car = PhysicsScene.Box("Car", Vector3.Zero);
        car.useGravity = false;
        car.velocity = new Vector3(0f, 0f, 8f);
        // The car takes its first steps on layer 0, so the change below meets a body already known
        // to the world.
        host.Steps(2);
        car.gameObject.Layer = Shielded; // shield on
        host.Steps(100);
        // 102 steps at 8 m/s make about 16.3 m, past the far side of the volume at 12, so its exit
        // has been reported as well.
        Assert.True(car.transform.Position.Z > 14f, $"passed the wall: {car.transform.Position}");
        Assert.Equal(0, wallLog.collisionEnters);
        Assert.Equal(1, volumeLog.triggerEnters);
        Assert.Equal(1, volumeLog.triggerExits);

        // Shield off: the same wall now stops the car.
        car.gameObject.Layer = 0;
        // Back to the start for a second run. The wall's count was still 0 after the first, so a
        // hit found below belongs to this one.
        car.transform.Position = Vector3.Zero;
        car.velocity = new Vector3(0f, 0f, 8f);
        host.Steps(100);
        Assert.True(car.transform.Position.Z < 9.6f, $"stopped by the wall: {car.transform.Position}");
        Assert.True(wallLog.collisionEnters >= 1);
    }

    /// <summary>
    /// Changing the layer has to act on a contact that already exists, not just on pairs that meet
    /// later.
    /// </summary>
    [Fact]
    public void LayerSwitchTakesEffectWhileTouching()
    {
        using var host = new HeadlessHost();
        World.IgnoreLayerCollision(Obstacle, Shielded);
        PhysicsScene.Ground(layer: Obstacle);
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        host.Steps(20);
        Assert.InRange(box.transform.Position.Y, 0.45f, 0.55f); // resting on the floor
        box.gameObject.Layer = Shielded;
        host.Steps(20);
        // 0.4 s of free fall is about 0.8 m, enough to bring the centre from 0.5 to below the
        // floor's surface.
        Assert.True(box.transform.Position.Y < 0f, $"sinks through once shielded: {box.transform.Position}");
        box.gameObject.Layer = 0;
        // The box is falling at about 4 m/s here. Without this reset it would sink further before
        // the contact could push it out.
        box.velocity = Vector3.Zero;
        host.Steps(30);
        Assert.True(box.transform.Position.Y > 0.3f, $"pushed back out once the shield is off: {box.transform.Position}");
    }

    /// <summary>
    /// Both partners of a collision get the event, each with the normal pointing toward itself, so
    /// the two normals are opposite.
    /// </summary>
    [Fact]
    public void CollisionReportsContactsNormalAndRelativeVelocity()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsScene.Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 3f, 0f));
        var log = ball.gameObject.AddComponent<ContactLog>();
        host.Steps(60);
        // A single enter alongside many stays shows that the resting contact is not dropped and
        // started anew.
        Assert.Equal(1, log.collisionEnters);
        Assert.True(log.collisionStays > 10);
        Assert.True(log.lastContactCount >= 1);
        Assert.True(log.lastEnterNormal.Y > 0.9f, $"normal {log.lastEnterNormal}");      // from the ground toward the ball
        // Speed after a fall of h metres is the root of 2 × 9.81 × h, so about 1.3 m is enough for
        // 5 m/s.
        Assert.True(log.lastRelativeVelocity.Y > 5f, $"rel {log.lastRelativeVelocity}"); // the ground comes up at the ball
        Assert.Equal(1, groundLog.collisionEnters);
        Assert.True(groundLog.lastEnterNormal.Y < -0.9f);
        Assert.Same(ball, groundLog.lastEnter.rigidbody);

        // Moved away by its transform, the ball still owes an exit. Five steps of falling from 20
        // m are far too few to touch the ground again.
        ball.transform.Position = new Vector3(0f, 20f, 0f);
        host.Steps(5);
        Assert.Equal(1, log.collisionExits);
    }

    /// <summary>
    /// Deactivating the zone drops its overlap without an exit event, so the ball, still inside
    /// when the zone returns, is entered a second time.
    /// </summary>
    [Fact]
    public void DisablingATriggerForgetsTheOverlapQuietly()
    {
        using var host = new HeadlessHost();
        var (zone, log) = TriggerZone(Vector3.Zero, new Vector3(4f, 4f, 4f));
        var ball = PhysicsScene.Ball("Ball", Vector3.Zero);
        // Keeps the ball inside the zone throughout, so the enter count can change only through
        // the switching.
        ball.useGravity = false;
        host.Steps(3);
        Assert.Equal(1, log.triggerEnters);
        zone.SetActive(false);
        host.Steps(3);
        zone.SetActive(true);
        host.Steps(3);
        Assert.Equal(2, log.triggerEnters);
        Assert.Equal(0, log.triggerExits);
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        LayerMask.SetLayerName(10, "Road");
        LayerMask.SetLayerName(11, "Car");
        Assert.Equal(10, LayerMask.NameToLayer("Road"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        Assert.Equal("Car", LayerMask.LayerToName(11));
        Assert.Equal("", LayerMask.LayerToName(40));
        // An unknown name adds no bit instead of failing: the result is 1024 + 2048 = 3072.
        Assert.Equal((1 << 10) | (1 << 11), LayerMask.GetMask("Road", "Car", "Nowhere"));
        // Layers run from 0 to 31, one for each bit of an int mask, so 32 is the first number
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => World.IgnoreLayerCollision(32, 0));
    }
}
