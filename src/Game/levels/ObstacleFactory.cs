/*
 * Turns the obstacle and box-pile definitions of a level into scene objects standing on the road.
 * Build places an inactive root at the resolved mark, hands it to the method for its kind, then
 * links every deadly part to that root and its controller before switching it on; BuildPile
 * follows the same inactive-then-active order for loose boxes. In the root's local space X runs
 * across the road, Y up and Z along it, and every size and offset below relies on that. Only the
 * saw and the wrecking ball yield a controller, the object that carries road position and reach
 * for the computer drivers. SnowManDance animates the snowman's figure once it plays.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Access;
using Splinerush.Game.Race;

namespace Splinerush.Game.Levels;

/// <summary>Builds each obstacle kind as objects: its moving body, deadly shapes, the mover component and its look.</summary>
public static class ObstacleFactory
{
    /// <summary>
    /// Read from the current palette at each use, unlike the fixed colours below. The colour goes
    /// into the mesh as it is built, so a later palette change shows only on obstacles built after
    /// it.
    /// </summary>
    static Color Hub => Palette.Current.Hazard;
    static readonly Color Blade = Color.FromHex("#D9DDE3"), Warning = Color.FromHex("#FFD60A");
    static readonly Color Iron = Color.FromHex("#3A3F4B"), Post = Color.FromHex("#5A6170"), Chain = Color.FromHex("#9AA0AA");
    static readonly Color TurbineWhite = Color.FromHex("#F4F6F8"), BarRed = Color.FromHex("#FF3B30"), BoxWood = Color.FromHex("#D9A05B");

    /// <summary>Builds one obstacle; returns its controller when the computer drivers should know about it.</summary>
    public static ObstacleController Build(Transform parent, ObstacleDef def, in ResolvedMark at, LevelBuild level, Material lit)
    {
        // A kind with no case in the switch below still leaves this root in the scene, bare, and
        // returns null.
        var obj = new SceneObject(def.kind, parent);
        // Kept inactive while parts and components are added, so that nothing starts running
        // before its fields are filled in below.
        obj.SetActive(false);
        obj.transform.SetPositionAndRotation(level.SurfaceAt(at), at.rotation);
        // The measures of the drivable band for this spline; maxOffset is its half width, used to
        // place posts and to normalise reach.
        var lat = level.laterals[at.spline];
        ObstacleController controller = null;
        switch (def.kind)
        {
            case ObstacleKinds.Saw: controller = Saw(obj, def, lat, lit); break;
            case ObstacleKinds.WreckingBall: controller = Ball(obj, def, lat, lit); break;
            case ObstacleKinds.Turbine: Turbine(obj, def, lit); break;
            case ObstacleKinds.RotatingBar:
            case ObstacleKinds.Spinner: Bar(obj, def, lit); break;
            case ObstacleKinds.Rotator: Rotator(obj, lit); break;
            case ObstacleKinds.SnowMan: SnowMan(obj, def, lit); break;
        }
        if (controller != null)
        {
            // Tells the computer drivers where along the road the obstacle stands; kinds without a
            // controller skip this.
            controller.roadPointIndex = at.roadPointIndex;
            controller.splineIndex = at.spline;
            controller.localIndex = at.localIndex;
            controller.progress = at.progress;
        }
        // Must come after the switch, when all deadly parts exist, and must include inactive ones
        // because the root is still off. Each deadly shape is found twice, as the solid part and
        // as its shield zone: a deadly turbine with three blades gives six.
        foreach (var part in obj.GetComponentsInChildren<DestroyCarOnCollision>(includeInactive: true))
        {
            part.obstacle = obj;
            // The controller is null here for kinds that have none, such as bars and turbines.
            part.gameObject.AddComponent<ObstacleNotify>().obstacle = controller;
        }
        obj.SetActive(true);
        return controller;
    }

    static MeshRenderer Look(SceneObject on, MeshBuilder b, Material lit, string name = "Look")
        => LevelInstantiator.AddRenderer(on, name, b.ToMesh(name), lit, castShadows: true);

    /// <summary>A deadly part: a solid collider on the obstacle layer and a slightly larger trigger for the shield.</summary>
    static void Deadly(SceneObject part, Collider solid, float margin, Func<SceneObject, Collider> zoneShape)
    {
        part.Layer = RaceLayers.ObstacleSolid;
        part.tag = "Obstacle";
        part.AddComponent<DestroyCarOnCollision>();
        // A child of the part, so the trigger follows each movement of the solid shape without
        // code of its own.
        var zone = new SceneObject("ShieldZone", part.transform) { tag = "Obstacle" };
        var trigger = zoneShape(zone);
        trigger.isTrigger = true;
        zone.AddComponent<DestroyCarOnCollision>();
    }

    static void DeadlySphere(SceneObject part, float radius, Vector3 center = default)
    {
        var s = part.AddComponent<SphereCollider>(); s.radius = radius; s.center = center;
        // The trigger reaches 0.4 beyond the solid on all sides, so a car enters it before it
        // touches the solid: a radius of 0.7 gets a zone of 1.1.
        Deadly(part, s, 0.4f, z => { var t = z.AddComponent<SphereCollider>(); t.radius = radius + 0.4f; t.center = center; return t; });
    }

    static void DeadlyBox(SceneObject part, Vector3 size, Vector3 center)
    {
        var s = part.AddComponent<BoxCollider>(); s.size = size; s.center = center;
        // A box size is a full width, so 0.8 more on each axis gives the same 0.4 on each side as
        // the sphere has.
        Deadly(part, s, 0.4f, z => { var t = z.AddComponent<BoxCollider>(); t.size = size + new Vector3(0.8f); t.center = center; return t; });
    }

    /// <summary>
    /// A body that neither gravity nor contacts can move; the mover component holding it drives it.
    /// </summary>
    static Rigidbody Kinematic(SceneObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return body;
    }

    static ObstacleMoveableSaw Saw(SceneObject obj, ObstacleDef def, RoadLateral lat, Material lit)
    {
        float r = def.radius;
        // A warning track across the road under the saw's swing; nothing to hit.
        var track = new MeshBuilder();
        // Half the track's length: the farthest the blade's centre swings, plus its radius and a
        // little to spare.
        float span = def.lateralOffset + r + 0.5f;
        for (int i = 0; i < 8; i++)
        {
            // Eight tiles of span / 4 cover -span to +span. With an offset of 3 and a radius of 1,
            // span is 4.5, each tile is 1.125 wide, and the centres run from -3.94 to 3.94.
            float x0 = -span + i * span / 4f;
            track.Box(new Vector3(x0 + span / 8f, 0.04f, 0f), new Vector3(span / 4f, 0.04f, 0.7f), i % 2 == 0 ? Warning : Iron);
        }
        LevelInstantiator.AddRenderer(obj, "Track", track.ToMesh("SawTrack"), lit);

        var blade = new SceneObject("Blade", obj.transform);
        // Raised by its radius, so the rim just meets the road.
        blade.transform.LocalPosition = new Vector3(0, r, 0);
        var body = Kinematic(blade);
        DeadlySphere(blade, r * 0.7f); // the AI passes a quarter of the band from its centre: the deadly core is smaller than it looks
        var look = new MeshBuilder();
        look.Cylinder(Vector3.Zero, Vector3.UnitZ, r, 0.25f, 16, Blade, Blade);
        for (int i = 0; i < 12; i++)
        {
            float a = i * 30f * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            // Twelve teeth, 30 degrees apart, set 0.05 inside the rim so no gap shows. Adding 0.6
            // of the tangent leans each one about 31 degrees round the blade.
            look.Cone(dir * (r - 0.05f), Vector3.Normalize(dir + new Vector3(-dir.Y, dir.X, 0f) * 0.6f), 0.12f, 0.35f, 3, Blade);
        }
        look.Cylinder(Vector3.Zero, Vector3.UnitZ, r * 0.3f, 0.4f, 10, Hub, Hub);
        Look(blade, look, lit);

        // The mover sits on the root, which stays at the mark, and moves the blade's body, so the
        // track and the centre of the swing stay put.
        var saw = obj.AddComponent<ObstacleMoveableSaw>();
        saw.moveRigidbody = body;
        saw.lateralOffset = def.lateralOffset;
        saw.startLateral = def.startLateral;
        saw.speed = def.speed;
        saw.lateralRatio = def.lateralOffset / lat.maxOffset; // the AI's ranges are in the band's normalised measure
        return saw;
    }

    static ObstacleWreckingBall Ball(SceneObject obj, ObstacleDef def, RoadLateral lat, Material lit)
    {
        float r = def.radius, rope = def.rope;
        // Leaves 0.3 between the ball and the road at the bottom of the swing. With a rope of 5
        // and a radius of 1 the pivot is at 6.3, the ball's centre at 1.3 and its underside at
        // 0.3.
        float pivotHeight = rope + r + 0.3f;
        // A gantry over the road, its posts outside the band.
        var gantry = new MeshBuilder();
        // Measured from the band's edge past its margin and kerb, plus 1, so the gantry widens
        // with the road.
        float postX = lat.maxOffset + RoadProfile.BandMargin + RoadProfile.KerbWidth + 1f;
        gantry.Box(new Vector3(-postX, pivotHeight * 0.5f + 0.3f, 0), new Vector3(0.7f, pivotHeight + 0.6f, 0.7f), Post);
        gantry.Box(new Vector3(postX, pivotHeight * 0.5f + 0.3f, 0), new Vector3(0.7f, pivotHeight + 0.6f, 0.7f), Post);
        // As wide as the outer faces of both posts, whose tops end at the beam's mid height.
        gantry.Box(new Vector3(0, pivotHeight + 0.6f, 0), new Vector3(postX * 2f + 0.7f, 0.6f, 0.7f), Warning);
        LevelInstantiator.AddRenderer(obj, "Gantry", gantry.ToMesh("Gantry"), lit);

        var pivot = new SceneObject("Pivot", obj.transform);
        pivot.transform.LocalPosition = new Vector3(0, pivotHeight, 0);
        var body = Kinematic(pivot);
        body.centerOfMass = Vector3.Zero; // swing about the pivot, not about the ball's own centre
        // A child of the pivot, so turning the pivot's body swings the ball and its collider
        // together.
        var ballObj = new SceneObject("Ball", pivot.transform);
        ballObj.transform.LocalPosition = new Vector3(0, -rope, 0);
        // Smaller than the drawn ball, so a near miss by eye is not a hit; the shield zone is
        // still 0.4 larger than this core.
        DeadlySphere(ballObj, r * 0.8f);
        var look = new MeshBuilder();
        look.Icosphere(Vector3.Zero, r, 1, Iron);
        look.Box(new Vector3(0, r, 0), new Vector3(0.3f, 0.3f, 0.3f), Chain);
        Look(ballObj, look, lit);
        var chain = new MeshBuilder();
        chain.Cylinder(new Vector3(0, -rope * 0.5f, 0), Mathf.Up, 0.08f, rope, 6, Chain, Chain);
        Look(pivot, chain, lit, "Chain");

        var ball = obj.AddComponent<ObstacleWreckingBall>();
        ball.rotateRigidbody = body;
        ball.maxAngle = def.maxAngle;
        ball.angularSpeed = def.angularSpeed;
        ball.startAngle = def.startAngle;
        // The farthest sideways reach of the ball's centre as a share of the band's half width. A
        // rope of 6 at 30 degrees reaches 3, which is 0.5 on a band with a maxOffset of 6.
        ball.lateralRatio = rope * MathF.Sin(def.maxAngle * Mathf.Deg2Rad) / lat.maxOffset;
        return ball;
    }

    /// <summary>A wind turbine over the road: the blades turn about the road's direction, the hub a blade's length and more above it.</summary>
    static void Turbine(SceneObject obj, ObstacleDef def, Material lit)
    {
        // Each blade starts 0.6 from the hub's centre, so its tip passes height - 0.6 above the
        // road, not height. With a length of 10 and a height of 3 the hub is at 13 and the tip
        // comes down to 2.4.
        float len = def.length, hubHeight = len + def.height;
        var tower = new MeshBuilder();
        float side = len * 0.35f + 8f;
        // Set back to Z 1.2, so even at its widest, 0.9, the tower begins at 0.3, while the blades
        // turn at about -0.3 and pass in front of it.
        tower.Frustum(new Vector3(side, hubHeight * 0.5f, 1.2f), Mathf.Up, 0.9f, 0.5f, hubHeight, 8, TurbineWhite, TurbineWhite);
        tower.Box(new Vector3(side * 0.5f, hubHeight, 1.2f), new Vector3(side, 0.8f, 0.8f), TurbineWhite);
        LevelInstantiator.AddRenderer(obj, "Tower", tower.ToMesh("TurbineTower"), lit);
        var hub = new SceneObject("Hub", obj.transform);
        hub.transform.LocalPosition = new Vector3(0, hubHeight, 0);
        var body = Kinematic(hub);
        body.centerOfMass = Vector3.Zero;
        var look = new MeshBuilder();
        look.Cylinder(Vector3.Zero, Vector3.UnitZ, 0.9f, 1.6f, 10, Hub, Hub);
        for (int i = 0; i < 3; i++)
        {
            // Turns all that is added next by 120 degrees per blade, so one upright box serves for
            // all three. The turn stays in the builder until it is reset after the loop.
            look.Place(Vector3.Zero, Mathf.AngleAxis(i * 120f, Vector3.UnitZ), Vector3.One);
            look.Box(new Vector3(0, len * 0.5f + 0.6f, -0.3f), new Vector3(1.1f, len, 0.25f), i == 0 ? BarRed : TurbineWhite);
        }
        look.transform = Matrix4x4.Identity;
        Look(hub, look, lit);
        // Without this flag the blades get no colliders and the turbine is scenery. The boxes
        // repeat the turn and centre of the drawn blades, so a change to one must be made to the
        // other.
        if (def.deadly)
            for (int i = 0; i < 3; i++)
            {
                var part = new SceneObject("Blade" + i, hub.transform);
                part.transform.LocalRotation = Mathf.AngleAxis(i * 120f, Vector3.UnitZ);
                DeadlyBox(part, new Vector3(1.1f, len, 0.4f), new Vector3(0, len * 0.5f + 0.6f, -0.3f));
            }
        var turbine = obj.AddComponent<WindTurbine>();
        turbine.speed = def.speed;
        turbine.bladeRigidbody = body;
    }

    /// <summary>A bar turning about one axis on a post beside or over the road.</summary>
    static void Bar(SceneObject obj, ObstacleDef def, Material lit)
    {
        float h = def.height;
        var post = new MeshBuilder();
        post.Cylinder(new Vector3(0, h * 0.5f, 0), Mathf.Up, 0.35f, h, 8, Post, Post);
        LevelInstantiator.AddRenderer(obj, "Post", post.ToMesh("BarPost"), lit);
        var pivot = new SceneObject("Bar", obj.transform);
        // At the top of the post, with the bar centred on it, so it turns about its middle.
        pivot.transform.LocalPosition = new Vector3(0, h, 0);
        var look = new MeshBuilder();
        // Picks a long axis at right angles to the turning axis, since a bar spun about its own
        // length would sweep nothing. Turning about Y or Z lays it along X, turning about X stands
        // it along Y; when several flags are set, Y is checked first.
        var along = def.y ? Vector3.UnitX : def.x ? Vector3.UnitY : Vector3.UnitX;
        for (int i = 0; i < 6; i++)
        {
            float s = -def.length * 0.5f + def.length * (i + 0.5f) / 6f;
            // Vector3.One - along is 1 on the two short axes only, so it gives them the thickness
            // of 0.6. A bar of length 6 along X becomes six pieces of (1, 0.6, 0.6) with centres
            // from -2.5 to 2.5.
            look.Box(along * s, along * (def.length / 6f) + (Vector3.One - along) * 0.6f, i % 2 == 0 ? BarRed : TurbineWhite);
        }
        look.Cylinder(Vector3.Zero, Vector3.UnitY, 0.5f, 0.8f, 8, Iron, Iron);
        Look(pivot, look, lit);
        // One box over the whole bar, placed on the turning object itself so that it turns with
        // the look.
        if (def.deadly) DeadlyBox(pivot, along * def.length + (Vector3.One - along) * 0.6f, Vector3.Zero);
        if (def.kind == ObstacleKinds.RotatingBar)
        {
            var rota = pivot.AddComponent<Obstacle_rota>();
            rota.x = def.x; rota.y = def.y; rota.z = def.z;
            // The cast drops the fraction: 45.9 turns at 45, and anything between -1 and 1 stands
            // still. The other component, below, takes the speed as it is.
            rota.speed = (int)def.speed;
            rota.local = def.local;
        }
        else
        {
            var rota = pivot.AddComponent<Rota_Obstacle>();
            rota.x = def.x; rota.y = def.y; rota.z = def.z;
            rota.speed = def.speed;
        }
    }

    /// <summary>A sign turning about the world's up.</summary>
    static void Rotator(SceneObject obj, Material lit)
    {
        var post = new MeshBuilder();
        post.Cylinder(new Vector3(0, 2.5f, 0), Mathf.Up, 0.2f, 5f, 6, Post, Post);
        LevelInstantiator.AddRenderer(obj, "Post", post.ToMesh("SignPost"), lit);
        var sign = new SceneObject("Sign", obj.transform);
        // The panel is 2.2 high, so its lower edge is at 4.9 and hides the top of the 5-high post.
        sign.transform.LocalPosition = new Vector3(0, 6f, 0);
        var look = new MeshBuilder();
        look.Box(Vector3.Zero, new Vector3(4f, 2.2f, 0.3f), Warning);
        // The inset starts 0.005 in front of the panel's face at 0.15, so the two surfaces never
        // share a plane and flicker.
        look.Box(new Vector3(0, 0, 0.18f), new Vector3(3.2f, 1.4f, 0.05f), BarRed);
        look.Box(new Vector3(0, 0, -0.18f), new Vector3(3.2f, 1.4f, 0.05f), Hub);
        Look(sign, look, lit);
        sign.AddComponent<Rotate>();
    }

    static void SnowMan(SceneObject obj, ObstacleDef def, Material lit)
    {
        // A child of its own, because the dance rewrites its local position and rotation while the
        // root stays at the mark.
        var figure = new SceneObject("Figure", obj.transform);
        var look = new MeshBuilder();
        PropMeshes.Snowman(look, Vector3.Zero);
        Look(figure, look, lit);
        var snowman = figure.AddComponent<SnowMan>();
        snowman.time_delay = def.time_delay;
        figure.AddComponent<SnowManDance>().snowMan = snowman;
        // Spans 0.1 to 2.3 above the figure's base and hops along with it, being on the same
        // object.
        if (def.deadly) DeadlySphere(figure, 1.1f, new Vector3(0, 1.2f, 0));
    }

    /// <summary>Loose boxes in staggered rows across the band: every line through the pile meets a box.</summary>
    public static SoftObstacleTrigger BuildPile(Transform parent, PileDef def, in ResolvedMark at, LevelBuild level, Material lit)
    {
        var lat = level.laterals[at.spline];
        var obj = new SceneObject("BoxPile", parent);
        obj.SetActive(false);
        obj.transform.SetPositionAndRotation(level.SurfaceAt(at), at.rotation);
        float s = def.boxSize;
        // Each box takes up twice its size, so the gaps between boxes are as wide as the boxes.
        float width = def.columns * s * 2f;
        var zone = obj.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(lat.maxOffset * 2f + 4f, 3f, 4f);
        // The zone covers Z -6 to -2, ahead of the first row at 0, so a car coming from that side
        // trips it before reaching the boxes. It extends 2 past each edge of the band.
        zone.center = new Vector3(0, 1.5f, -4f);
        var mesh = new MeshBuilder();
        mesh.Box(Vector3.Zero, new Vector3(s, s, s), BoxWood, Color.Lerp(BoxWood, Color.white, 0.2f));
        // Built once and shared by all the boxes of this pile.
        var boxMesh = mesh.ToMesh("Box");
        int n = def.rows * def.columns;
        for (int i = 0; i < n; i++)
        {
            int row = i / def.columns, col = i % def.columns;
            var box = new SceneObject("Box" + i, obj.transform);
            // Each row moves half a pitch further across, so its boxes stand behind the previous
            // row's gaps. With size 1 and 4 columns, row 0 is at -3, -1, 1, 3 and row 1 at -2, 0,
            // 2, 4. The shift adds up, so a third row starts at -1.
            box.transform.LocalPosition = new Vector3(-width * 0.5f + s + col * 2f * s + row * s, s * 0.5f, row * 2f * s);
            var rb = box.AddComponent<Rigidbody>();
            // Holds the box in place until it is released; its mass matters only from then on.
            rb.isKinematic = true;
            rb.mass = def.mass;
            rb.allowSleep = true; // scattered boxes come to rest and stop costing a step
            box.AddComponent<BoxCollider>().size = new Vector3(s, s, s);
            LevelInstantiator.AddRenderer(box, "Look", boxMesh, lit, castShadows: false);
        }
        var pile = obj.AddComponent<SoftObstacleTrigger>();
        pile.roadPointIndex = at.roadPointIndex;
        pile.splineIndex = at.spline;
        pile.localIndex = at.localIndex;
        pile.collider = zone;
        // Called after the loop, since the boxes' bodies do not exist before it.
        pile.GetRigidbodies();
        obj.SetActive(true);
        return pile;
    }
}

/// <summary>Once its snowman's animation runs, the figure bobs and turns side to side.</summary>
public sealed class SnowManDance : Component
{
    public SnowMan snowMan;
    Vector3 basePosition;
    Quaternion baseRotation;

    /// <summary>
    /// The pose at rest, which Update always offsets from, so the movement never adds up from frame
    /// to frame.
    /// </summary>
    protected internal override void Start() { basePosition = transform.LocalPosition; baseRotation = transform.LocalRotation; }

    protected internal override void Update()
    {
        // Leaves the pose alone while the snowman is not playing, and does nothing when no snowman
        // was set.
        if (snowMan == null || !snowMan.isPlaying) return;
        float t = snowMan.playTime;
        // The absolute value turns the sine into hops of 0 to 0.6 that never go below the ground.
        // The figure makes four hops for each full sway of 25 degrees to both sides, and at time 0
        // both offsets are zero, so the dance starts without a jump.
        transform.LocalPosition = basePosition + new Vector3(0, MathF.Abs(MathF.Sin(t * 4f)) * 0.6f, 0);
        transform.LocalRotation = baseRotation * Mathf.AngleAxis(MathF.Sin(t * 2f) * 25f, Mathf.Up);
    }
}
