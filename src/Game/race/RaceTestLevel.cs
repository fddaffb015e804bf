/*
 * Builds a complete small race course in code: spline, road, checkpoints, two deadly obstacles, a
 * box pile and a finish. Build lays control points, samples the path once, and turns distances
 * from the start line into sample indices, which then place everything else. The helper methods
 * each return one finished object, and the level keeps the references callers need. The whole tree
 * stays inactive until its fields are filled and is switched on last, so components must be wired
 * before that point.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Splines;

namespace Splinerush.Game.Race;

/// <summary>
/// A short proving level for whole races: a straight with a sliding saw and a wrecking ball, a right
/// curve, a straight with a pile of loose boxes, the finish and a run-off. Checkpoints every 150–200 m.
/// </summary>
public sealed class RaceTestLevel
{
    public const float Spacing = 1.5f;
    public const float BandOffset = 6f;
    /// <summary>
    /// This and the other progress constants are metres from the start line; Build adds the 60 m of
    /// road behind that line when it looks up a sample.
    /// </summary>
    public const float SawProgress = 230f;
    public const float BallProgress = 390f;
    public const float PileProgress = 720f;
    public const float FinishProgress = 1000f;
    public const float SawAmplitude = 4f;
    public const float SawRadius = 0.5f;
    public const float BallRope = 7f;
    public const float BallRadius = 0.9f;
    /// <summary>
    /// Obstacle shapes and trigger volumes stop this far above the road: clear of the road mesh they cost
    /// the physics nothing until a car comes, yet still meet the car's body.
    /// </summary>
    public const float RoadClearance = 0.1f;
    /// <summary>
    /// Extra radius of the shield trigger over the solid sphere. It also enters the mounting
    /// heights of the saw and the ball, so that the larger sphere, not just the solid one, keeps
    /// RoadClearance above the road.
    /// </summary>
    public const float ShieldZoneMargin = 0.4f;

    public SceneObject root;
    public MapSplineManager road;
    public CheckPointManager checkPointManager;
    public ObstacleSystem obstacleSystem;
    public ObstacleMoveableSaw saw;
    public ObstacleWreckingBall ball;
    public SoftObstacleTrigger pile;
    public FinishPointTrigger finish;
    public int startPoint;

    public static RaceTestLevel Build(Transform parent = null)
    {
        RaceLayers.Configure();
        var level = new RaceTestLevel();
        var root = new SceneObject("RaceTestLevel", parent);
        // Components added below get their fields only after AddComponent, so the tree is kept
        // inactive until all of them are set.
        root.SetActive(false);
        level.root = root;

        var points = new List<SplinePoint>();
        // Gives z = -60 to 420. The point at 450 is left out because the curve's first point (i =
        // 0) lies exactly there, and adding both would duplicate it.
        for (float z = -60f; z < 450f; z += 30f) points.Add(new SplinePoint(new Vector3(0, 0, z)));
        const float radius = 150f;
        for (int i = 0; i <= 6; i++)
        {
            float a = i * 10f * Mathf.Deg2Rad;
            // Circle centred 150 m to the right of the straight: i = 0 gives (0, 0, 450), and i =
            // 6 gives about (75, 0, 580) after some 157 m of arc.
            points.Add(new SplinePoint(new Vector3(radius - radius * MathF.Cos(a), 0, 450f + radius * MathF.Sin(a))));
        }
        // Leave the curve along its 60° heading.
        var end = points[^1].position;
        // Tangent of the arc at its last point, about (0.87, 0, 0.5), so the road leaves the curve
        // without a kink.
        var heading = new Vector3(MathF.Sin(60f * Mathf.Deg2Rad), 0, MathF.Cos(60f * Mathf.Deg2Rad));
        // Starts at 30 because the end point is already in the list. The last point is at 750 m,
        // which puts the road's end some 350 m past the finish.
        for (float s = 30f; s <= 760f; s += 30f) points.Add(new SplinePoint(end + heading * s));

        var splineObj = new SceneObject("Spline", root.transform);
        var path = splineObj.AddComponent<SplinePath>();
        path.sampleSpacing = Spacing;
        path.spline = new Spline(points);
        splineObj.AddComponent<SplineLateralInfo>().roadData = new RoadLateral(BandOffset);

        // Road progress is measured from road point 0, 60 m behind the start line.
        var samples = path.Samples;
        // Running sum of straight distances between neighbouring samples, starting at 0, so on the
        // curve it comes out slightly shorter than the true arc.
        float[] progress = new float[samples.Length];
        for (int i = 1; i < samples.Length; i++) progress[i] = progress[i - 1] + Vector3.Distance(samples[i - 1].position, samples[i].position);
        // Index of the sample nearest to a distance from the start line. It scans all samples; a
        // tie keeps the earlier one, and a distance beyond either end gives the first or last
        // sample. For the saw, 230 becomes a target of 290.
        int PointAt(float metresFromStart)
        {
            float target = metresFromStart + 60f;
            int best = 0;
            for (int i = 0; i < progress.Length; i++) if (MathF.Abs(progress[i] - target) < MathF.Abs(progress[best] - target)) best = i;
            return best;
        }
        level.startPoint = PointAt(0f);

        var cpObj = new SceneObject("CheckPoints", root.transform);
        level.checkPointManager = cpObj.AddComponent<CheckPointManager>();
        var cps = new List<CheckPoint>();
        // Kept in rising order, since the array takes the order of this list. The 320 m one lies
        // between the saw and the ball, the 660 m one between the curve and the pile.
        foreach (float at in new[] { 0f, 160f, 320f, 500f, 660f, 850f })
        {
            var cp = new SceneObject("CheckPoint" + cps.Count, cpObj.transform).AddComponent<CheckPoint>();
            // The index alone says where the checkpoint is; its object is not moved to the road.
            cp.roadPointIndex = PointAt(at);
            cps.Add(cp);
        }
        level.checkPointManager.checkPoints = cps.ToArray();

        var roadObj = new SceneObject("Road", root.transform);
        level.road = roadObj.AddComponent<MapSplineManager>();
        level.road.splineComputers = new[] { path };
        roadObj.AddComponent<RoadSurface>().road = level.road;

        var obstacles = new SceneObject("Obstacles", root.transform);
        level.obstacleSystem = obstacles.AddComponent<ObstacleSystem>();
        int sawPoint = PointAt(SawProgress), ballPoint = PointAt(BallProgress), pilePoint = PointAt(PileProgress), finishPoint = PointAt(FinishProgress);
        // The progress handed over is the sample's own, measured from road point 0, so the saw
        // gets about 290 rather than 230. The index is used for both samples and road points,
        // which relies on this path being the road's only spline.
        level.saw = BuildSaw(obstacles.transform, samples[sawPoint], sawPoint, progress[sawPoint]);
        level.ball = BuildBall(obstacles.transform, samples[ballPoint], ballPoint, progress[ballPoint]);
        // Only the saw and the ball are listed here; the pile works through its own trigger.
        level.obstacleSystem.obstacles = new ObstacleController[] { level.saw, level.ball };
        level.pile = BuildPile(obstacles.transform, samples[pilePoint], pilePoint);
        level.finish = BuildFinish(root.transform, samples[finishPoint]);

        // Must stay last: from here on the components can run, and they need the road, checkpoints
        // and obstacles already assigned.
        root.SetActive(true);
        return level;
    }

    static void Place(SceneObject obj, in SplineSample sample)
    {
        obj.transform.SetPositionAndRotation(sample.position, sample.rotation);
    }

    /// <summary>A deadly part: a solid collider on the obstacle layer and a slightly larger trigger for the shield.</summary>
    static void AddDeadlyShape(SceneObject part, float radius)
    {
        part.Layer = RaceLayers.ObstacleSolid;
        part.tag = "Obstacle";
        part.AddComponent<SphereCollider>().radius = radius;
        part.AddComponent<DestroyCarOnCollision>();
        // A child of the part, so the trigger follows the moving blade or ball. Its radius is 0.9
        // m for the saw and 1.3 m for the ball.
        var zone = new SceneObject("ShieldZone", part.transform) { tag = "Obstacle" };
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.radius = radius + ShieldZoneMargin;
        trigger.isTrigger = true;
        zone.AddComponent<DestroyCarOnCollision>();
    }

    static ObstacleMoveableSaw BuildSaw(Transform parent, in SplineSample at, int roadPoint, float progress)
    {
        var obj = new SceneObject("Saw", parent);
        obj.SetActive(false);
        Place(obj, at);
        var blade = new SceneObject("Blade", obj.transform);
        // 0.5 + 0.4 + 0.1 = 1 m up, so the 0.9 m trigger sphere ends 0.1 m above the road.
        blade.transform.LocalPosition = new Vector3(0, SawRadius + ShieldZoneMargin + RoadClearance, 0);
        var body = blade.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        AddDeadlyShape(blade, SawRadius);
        var saw = obj.AddComponent<ObstacleMoveableSaw>();
        saw.roadPointIndex = roadPoint;
        saw.progress = progress;
        saw.moveRigidbody = body;
        saw.lateralOffset = SawAmplitude;
        saw.startLateral = SawAmplitude;
        saw.speed = 0.8f;
        saw.lateralRatio = SawAmplitude / BandOffset; // the AI's ranges are in the band's normalised measure
        obj.SetActive(true);
        return saw;
    }

    static ObstacleWreckingBall BuildBall(Transform parent, in SplineSample at, int roadPoint, float progress)
    {
        var obj = new SceneObject("WreckingBall", parent);
        obj.SetActive(false);
        Place(obj, at);
        var pivot = new SceneObject("Pivot", obj.transform);
        // The pivot is 8.4 m up, so the hanging ball's centre is at 1.4 m and its 1.3 m trigger
        // sphere clears the road by 0.1 m. This is the lowest point of the swing; at 30° the
        // centre has risen to about 2.3 m.
        pivot.transform.LocalPosition = new Vector3(0, BallRope + BallRadius + ShieldZoneMargin + RoadClearance, 0);
        var body = pivot.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.centerOfMass = Vector3.Zero; // swing about the pivot, not about the ball's own centre
        var ballObj = new SceneObject("Ball", pivot.transform);
        ballObj.transform.LocalPosition = new Vector3(0, -BallRope, 0);
        AddDeadlyShape(ballObj, BallRadius);
        var ball = obj.AddComponent<ObstacleWreckingBall>();
        ball.roadPointIndex = roadPoint;
        ball.progress = progress;
        ball.rotateRigidbody = body;
        ball.maxAngle = 30f;
        ball.angularSpeed = 1.2f;
        ball.startAngle = 0f;
        // Sideways reach of the swing as a share of the band: 7 × sin 30° = 3.5 m, over 6 m, is
        // about 0.58. The 30 here has to match maxAngle.
        ball.lateralRatio = BallRope * MathF.Sin(30f * Mathf.Deg2Rad) / BandOffset;
        obj.SetActive(true);
        return ball;
    }

    static SoftObstacleTrigger BuildPile(Transform parent, in SplineSample at, int roadPoint)
    {
        var obj = new SceneObject("BoxPile", parent);
        obj.SetActive(false);
        Place(obj, at);
        var zone = obj.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // 14 m wide, so it reaches 1 m past the band on both sides.
        zone.size = new Vector3(BandOffset * 2f + 2f, 3f, 4f);
        // Spans z = -6 to -2 locally, while the first row's boxes begin at -0.5, so a car coming
        // along the road enters the trigger before it touches a box.
        zone.center = new Vector3(0, 1.5f + RoadClearance, -4f);
        // Two staggered rows across the band: every line through the pile meets a box.
        for (int i = 0; i < 12; i++)
        {
            var box = new SceneObject("Box" + i, obj.transform);
            int row = i / 6;
            // The first row stands at x = -5, -3 … 5 and the second at -4, -2 … 6, 2 m further on.
            // With boxes 1 m wide, the second row fills the gaps of the first: box 7 is in row 1
            // at x = -2.
            box.transform.LocalPosition = new Vector3(-5f + (i % 6) * 2f + row, 0.5f + RoadClearance, row * 2f);
            var rb = box.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.mass = 15f;
            rb.allowSleep = true; // scattered pieces come to rest and stop costing a step
            box.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        }
        var pile = obj.AddComponent<SoftObstacleTrigger>();
        pile.roadPointIndex = roadPoint;
        pile.collider = zone;
        // Called after the loop, when all the boxes with their bodies are already children of the
        // pile.
        pile.GetRigidbodies();
        obj.SetActive(true);
        return pile;
    }

    static FinishPointTrigger BuildFinish(Transform parent, in SplineSample at)
    {
        var obj = new SceneObject("Finish", parent);
        obj.SetActive(false);
        Place(obj, at);
        var zone = obj.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // 18 m wide, 3 m past the band on each side, so a car running wide still crosses it.
        zone.size = new Vector3(BandOffset * 2f + 6f, 6f, 2f);
        zone.center = new Vector3(0, 3f + RoadClearance, 0);
        var cam = new SceneObject("FinishCamera", obj.transform);
        cam.transform.LocalPosition = new Vector3(6f, 4f, 12f);
        // The camera stands 12 m past the line and 6 m to the right; a yaw of 200° turns it back
        // towards the finish and slightly inwards.
        cam.transform.LocalRotation = Mathf.Euler(10f, 200f, 0f);
        var finish = obj.AddComponent<FinishPointTrigger>();
        finish.camTransformation = cam.transform;
        obj.SetActive(true);
        return finish;
    }
}
