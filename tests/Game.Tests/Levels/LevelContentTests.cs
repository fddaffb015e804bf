/*
 * Holds the shipped level files to the limits a race depends on, and checks that a built level
 * behaves in a running scene. The theories run once for each file name in the catalogue and get
 * their level through one static cache, so a file is built once and shared between tests. One fact
 * loads the whole catalogue in order and compares levels with each other. The last two facts use
 * the small fixture level instead: they start a host, instantiate the level into it, then step
 * time and read the components and static managers that result.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Levels.Authoring;
using Splinerush.Game.Tests.RaceActors;
using Xunit;

namespace Splinerush.Game.Tests.Levels;

/// <summary>What the race's rules need of every shipped level, and what the catalogue as a whole offers.</summary>
public class LevelContentTests
{
    /// <summary>
    /// Static because xUnit makes a new test object for each case; an instance field would rebuild
    /// the level each time. Tests must only read what they get from here, since a changed build
    /// would be seen by later ones.
    /// </summary>
    static readonly Dictionary<string, LevelBuild> cache = new();
    static LevelBuild Load(string file)
    {
        // The lock is held through the load itself, so two threads asking for the same file cannot
        // both build it. A load that throws stores nothing, and the next test to ask tries again.
        lock (cache)
        {
            if (!cache.TryGetValue(file, out var b)) cache[file] = b = JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file));
            return b;
        }
    }

    /// <summary>
    /// Each name is wrapped in an array because xUnit takes a row as the argument list of one test
    /// call. A level added to the catalogue is covered with no change here.
    /// </summary>
    public static IEnumerable<object[]> Shipped() => LevelCatalogue.FileNames().Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Shipped))]
    public void TheFinishCameraFliesBetweenTheGantrysPostsWithoutTurningAcrossThem(string file)
    {
        var l = Load(file);
        var lat = l.laterals[l.finish.spline];
        // The posts stand beyond the road's band; the camera's pose and its straight flight from the chase camera
        // (behind the car as it meets the line, over the road's middle) stay inside the band.
        float band = lat.IsArc ? lat.radius : lat.maxOffset;
        var chase = new Vector3(0f, 5.2f, -18f);
        for (float t = 0f; t <= 1f; t += 0.1f)
        {
            var p = Vector3.Lerp(chase, LevelInstantiator.FinishCameraPosition, t);
            // The chase camera starts at X = 0, so the sideways distance only grows along the
            // flight, towards the final pose. On a band of 6 m it must stay under 5 m.
            Assert.True(MathF.Abs(p.X) < band - 1f, $"{file}: the finish camera at {p} is {band - MathF.Abs(p.X):0.0} m from the band's edge");
        }
        // It looks on down the road as the chase camera did: turning round would sweep the view across a post.
        var look = Vector3.Transform(Vector3.UnitZ, LevelInstantiator.FinishCameraRotation);
        // A unit vector with Z above 0.9 lies within about 26° of straight ahead.
        Assert.True(look.Z > 0.9f, $"the finish camera looks along {look}");
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void TheRoadMeetsTheRulesOfTheRace(string file)
    {
        var l = Load(file);
        var pts = l.roadPoints;
        Assert.True(l.start.roadPointIndex < 40, "start within the first 40 road points");
        Assert.True(l.start.progress >= 40f, "40 m of road behind the start for the grid");
        Assert.True(l.finish.roadPointIndex >= pts.Length - 75, "finish within the last 75 road points");
        Assert.True(l.file.runOff >= 150f, "run-off past the end");
        // Measured from start line to finish line, so the grid road behind and the road past the
        // finish do not count: a start at 50 m and a finish at 2100 m give 2050 m, which passes.
        float length = l.finish.progress - l.start.progress;
        Assert.InRange(length, 2000f, 4000f);
        // Pairs that cross from one lateral to the next are skipped: splines joined end to end
        // meet in a zero-length segment and a jump leaves a gap of many metres, and neither fits
        // the normal point spacing.
        for (int i = 0; i + 1 < pts.Length; i++)
            if (pts[i].lateralIndex == pts[i + 1].lateralIndex) Assert.InRange(pts[i].distanceToNext, 0.9f, 2.1f);
        foreach (var s in l.file.splines)
        {
            var lat = s.lateral;
            // Arcs are taken first, whatever their name, because their offset runs along the
            // curved surface and the flat widths do not apply. A flat "Gate" matches no case, so
            // its width, which the designer takes down to 1.8 m, is not limited here.
            if (lat.IsArc) Assert.InRange(lat.radius, 10f, 20f);
            // Narrower only as a feature: the gates into pipes, and narrowing lanes (never under a car and a half).
            else if (s.name is "Funnel" or "Narrows") Assert.InRange(lat.maxOffset, 3.5f, 7f);
            else if (s.name is not "Gate") Assert.InRange(lat.maxOffset, 4.5f, 7f);
        }
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void CheckpointsAndObstaclesAreSpacedForRespawnsAndTheComputerDrivers(string file)
    {
        var l = Load(file);
        var cps = l.checkpoints;
        Assert.Equal(l.start.roadPointIndex, cps[0].roadPointIndex);
        for (int i = 1; i < cps.Length; i++)
        {
            float gap = cps[i].progress - cps[i - 1].progress;
            Assert.True(gap >= 140f && gap <= 300f, $"{file}: {gap:F0} m between checkpoints at {cps[i - 1].progress:F0} and {cps[i].progress:F0} m");
        }
        // The lower bound keeps the last checkpoint from lying past the finish; the stretch to the
        // line may be longer than the 300 m allowed between checkpoints.
        Assert.InRange(l.finish.progress - cps[^1].progress, 0f, 420f);
        // The built obstacles are in the same order as those in the file, so the index pairs a
        // definition with its place on the road. The file's order need not follow the road, hence
        // the sort before neighbours are compared.
        var deadly = l.file.obstacles.Select((o, i) => (o, m: l.obstacles[i]))
            .Where(x => x.o.kind is ObstacleKinds.Saw or ObstacleKinds.WreckingBall).OrderBy(x => x.m.progress).ToArray();
        for (int i = 1; i < deadly.Length; i++)
            Assert.True(deadly[i].m.progress - deadly[i - 1].m.progress >= 60f, $"{file}: obstacles at {deadly[i - 1].m.progress:F0} and {deadly[i].m.progress:F0} m");
        foreach (var (o, m) in deadly)
        {
            // Only the road after a checkpoint is kept free, where a respawned car sets off. With
            // a checkpoint at 300 m, a saw at 310 m fails and one at 325 m passes.
            Assert.DoesNotContain(cps, c => m.progress > c.progress && m.progress < c.progress + 25f);
            float band = l.laterals[m.spline].maxOffset;
            // A saw reaches as far as its swing, a ball as far as its rope carries it sideways: 7
            // m of rope at 30° gives 3.5 m, which needs a band of at least 4.5 m.
            float reach = o.kind == ObstacleKinds.Saw ? o.lateralOffset : o.rope * MathF.Sin(o.maxAngle * Mathf.Deg2Rad);
            Assert.True(reach <= band - 1f, $"{file}: a {o.kind} reaching {reach:F1} m on a {band} m band");
        }
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void TheBigMeshesComeInChunksAndTheGroundHasAFloorUnderIt(string file)
    {
        var l = Load(file);
        foreach (var m in new[] { l.road, l.ground, l.walls, l.tubes, l.scenery, l.glow })
        {
            // A level may lack some of these, such as tubes, so a null or empty mesh passes.
            if (m == null || m.triangleCount == 0) continue;
            Assert.NotNull(m.Chunks);
            Assert.True(m.Chunks.Length > 1, $"{file}: {m.name} is one chunk");
            var last = m.Chunks[^1];
            // The last chunk has to end exactly at the mesh's last triangle; any triangle after it
            // would belong to no chunk.
            Assert.Equal(m.triangleCount, last.firstTriangle + last.triangleCount);
            foreach (var c in m.Chunks)
                Assert.True(c.bounds.size.X <= 4f * LevelBuild.ChunkTile && c.bounds.size.Z <= 4f * LevelBuild.ChunkTile, $"{file}: a {m.name} chunk spans {c.bounds.size}");
        }
        // Only drawn: a window keeps them on the GPU alone.
        foreach (var m in new[] { l.road, l.ground, l.groundBelow, l.walls, l.scenery })
            Assert.False(m.keepDataAfterUpload, m.name);
        // The floor covers all the ground, a little under it.
        var g = l.ground.bounds; var below = l.groundBelow.bounds;
        Assert.True(below.max.Y < g.min.Y);
        Assert.True(below.min.X <= g.min.X + 0.01f && below.max.X >= g.max.X - 0.01f && below.min.Z <= g.min.Z + 0.01f && below.max.Z >= g.max.Z - 0.01f);
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void PropsStandOffTheRoad(string file)
    {
        var l = Load(file);
        foreach (var p in l.file.props)
        {
            // These props cross the road on purpose and would fail the distance rule.
            if (PropKinds.SpansRoad(p.kind)) continue;
            Assert.True(LevelComposer.Clear(l, p.position, p.kind), $"{file}: a {p.kind} at {p.position} is too close to the road");
        }
    }

    [Fact]
    public void TheCatalogueUsesEveryKindAndRisesInDifficulty()
    {
        var files = LevelCatalogue.FileNames();
        Assert.True(files.Length >= 20);
        // Keeps the catalogue's order, which the comparisons of early and later levels below rely
        // on.
        var levels = files.Select(Load).ToArray();
        var kinds = levels.SelectMany(l => l.file.obstacles.Select(o => o.kind)).ToHashSet();
        // Compared as whole sets, so a declared kind that no level uses fails just as an
        // undeclared one does.
        Assert.Equal(ObstacleKinds.All.OrderBy(k => k), kinds.OrderBy(k => k));
        Assert.Contains(levels, l => l.file.piles.Count > 0);
        Assert.Contains(levels, l => l.file.splines.Any(s => s.points.Any(p => p.roll != 0f)));
        Assert.Contains(levels, l => l.file.splines.Any(s => s.lateral.IsArc && s.name == "HalfPipe"));
        Assert.Contains(levels, l => l.file.splines.Any(s => s.name == "Tube" && s.tube));
        // The road-following tells left from right only within a quarter turn of a pipe's bottom.
        Assert.All(levels, l => Assert.All(l.file.splines.Where(s => s.lateral.IsArc), s => Assert.True(s.lateral.maxOffset <= s.lateral.radius * MathF.PI * 0.5f)));
        Assert.Contains(levels, l => l.file.splines.Any(s => s.name == "Landing"));
        Assert.True(levels.Select(l => l.file.theme).Distinct().Count() >= 5);
        Assert.All(levels, l => Assert.NotEmpty(l.file.occluders));
        Assert.All(levels, l => Assert.NotEmpty(l.file.rendererTriggers));
        // The first two teach steering: nothing deadly.
        foreach (var l in levels.Take(2)) Assert.DoesNotContain(l.file.obstacles, o => o.kind is ObstacleKinds.Saw or ObstacleKinds.WreckingBall);
        // Later halves hold more danger than earlier ones.
        int Danger(LevelBuild l) => l.file.obstacles.Count(o => o.kind is ObstacleKinds.Saw or ObstacleKinds.WreckingBall) + l.file.piles.Count
            + l.file.splines.Count(s => s.name is "Landing" or "Tube" or "HalfPipe");
        // Each saw, ball, pile, jump landing and pipe counts one: two saws, a pile and a "Landing"
        // make 4. The sums compare the first ten levels with the second ten, so a single easier
        // level among the later ones is allowed.
        Assert.True(levels.Skip(10).Take(10).Sum(Danger) > levels.Take(10).Sum(Danger));
    }

    [Fact]
    public void TheBuiltLevelAgreesWithTheRoadModelAndSwitchesItsRenderers()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var build = LevelBuild.From(LevelFixtures.Small(), "fixture");
        var root = LevelInstantiator.Instantiate(build, null);
        var map = root.GetComponent<LevelRoadMap>();
        var road = map.splineManager;
        Assert.Same(road, MapSplineManager.current);
        Assert.Equal(build.roadPoints.Length, road.roadPoints.Length);
        for (int i = 0; i < road.roadPoints.Length; i++)
        {
            // Exact equality on purpose: the scene's road must carry the build's own values, since
            // checkpoints and obstacles refer to it by road point index.
            Assert.Equal(build.roadPoints[i].position, road.roadPoints[i].position);
            Assert.Equal(build.roadPoints[i].progress, road.roadPoints[i].progress);
        }
        foreach (var cp in CheckPointManager.current.checkPoints) Assert.Equal(road.roadPoints[cp.roadPointIndex].progress, cp.progress);
        var system = ObstacleSystem.current;
        Assert.Equal(2, system.obstacles.Length); // the saw and the ball; the movers are not for the computer drivers
        foreach (var o in system.obstacles) Assert.Equal(road.roadPoints[o.roadPointIndex].progress, o.progress);
        Assert.True(system.obstacles[0].roadPointIndex < system.obstacles[1].roadPointIndex);
        Assert.NotNull(root.GetComponentInChildren<WindTurbine>());
        Assert.NotNull(root.GetComponentInChildren<Obstacle_rota>());
        Assert.NotNull(root.GetComponentInChildren<Rota_Obstacle>());
        Assert.NotNull(root.GetComponentInChildren<Rotate>());
        Assert.NotNull(root.GetComponentInChildren<SnowMan>());
        Assert.NotNull(root.GetComponentInChildren<SoftObstacleTrigger>());
        Assert.NotNull(root.GetComponentInChildren<FinishPointTrigger>());
        Assert.Equal(build.finish.position, map.finishPoint.Position);

        // The occluder shows the hidden tower once the camera comes near, and hides it once it leaves.
        var tower = root.transform.Find("Props").Find("tower").gameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        // The tower must start hidden, or the check after the camera's approach would prove
        // nothing.
        Assert.False(tower.enabled);
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.Position = new Vector3(0, 5, 0);
        host.Step();
        Assert.False(tower.enabled);
        cam.transform.Position = build.occluders[0].position + new Vector3(0, 5, 0);
        host.Step();
        Assert.True(tower.enabled);
        cam.transform.Position = new Vector3(0, 5, 0);
        host.Step();
        Assert.False(tower.enabled);
        cam.transform.Position = build.occluders[0].position;
        host.Step();
        Assert.False(tower.enabled); // once each way per level

        // Anything entering the trigger volume switches the lamp off.
        var lamp = root.transform.Find("Props").Find("lamp").gameObject.GetComponentInChildren<MeshRenderer>();
        Assert.True(lamp.enabled);
        var probe = new SceneObject("Probe");
        probe.transform.Position = build.rendererTriggers[0].position + new Vector3(0, 2, -30);
        var body = probe.AddComponent<Splinerush.Engine.Physics.Rigidbody>();
        // Kinematic, so gravity does not pull the probe down and only MovePosition moves it.
        body.isKinematic = true;
        probe.AddComponent<Splinerush.Engine.Physics.BoxCollider>().size = Vector3.One;
        // The probe starts 30 m short of the trigger's centre and moves 1.5 m a step, so 40 steps
        // take it up to 30 m past the centre. The loop stops early once the lamp is off.
        for (int i = 0; i < 40 && lamp.enabled; i++) { body.MovePosition(probe.transform.Position + new Vector3(0, 0, 1.5f)); host.Step(); }
        Assert.False(lamp.enabled);
    }

    [Fact]
    public void TheSkyOfTheLevelIsSetATenthOfASecondAfterItIsCreated()
    {
        using var host = RaceFixture.NewHost();
        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        // The camera and sky start with values other than the expected ones, so the later asserts
        // can only pass if the level changed them.
        cam.clearFlags = CameraClearFlags.SolidColor;
        RenderSettings.Current.skyTopColor = Color.black;
        var build = LevelBuild.From(LevelFixtures.Small(), "fixture");
        LevelInstantiator.Instantiate(build, null);
        host.Step();
        // One step is shorter than the delay, so nothing may have changed yet; the 0.15 s that
        // follow carry the time past it.
        Assert.Equal(CameraClearFlags.SolidColor, cam.clearFlags);
        host.StepSeconds(0.15f);
        Assert.Equal(CameraClearFlags.Skybox, cam.clearFlags);
        Assert.Equal(LevelThemes.SnowSky().top, RenderSettings.Current.skyTopColor);
    }
}
