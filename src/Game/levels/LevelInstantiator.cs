/*
 * Lays out one level's scene graph from a LevelBuild, whose meshes and resolved road marks are
 * ready before this code runs. Instantiate works through it in one pass: splines, checkpoints,
 * road, meshes, named props, finish, obstacles, then the occluders and triggers that look props up
 * by id, so the props must exist by then. The stored definitions in level.file and the resolved
 * arrays in LevelBuild are read in parallel, entry i of one belonging to entry i of the other.
 * AddRenderer, Marker, BuildBoostPad and BuildFinish are helpers for single pieces and rely on the
 * root still being inactive while they add components.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Splines;
using Splinerush.Game.Race;
using Splinerush.Game.Session;

namespace Splinerush.Game.Levels;

/// <summary>
/// Turns a <see cref="LevelBuild"/> into the level object, on the main thread. The object is built
/// inactive and woken at the end, so the road model, checkpoints and obstacles start fully wired.
/// </summary>
public static class LevelInstantiator
{
    public static SceneObject Instantiate(LevelBuild level, Transform parent)
    {
        RaceLayers.Configure();
        var file = level.file;
        var root = new SceneObject("Level " + file.name, parent);
        root.SetActive(false);
        var map = root.AddComponent<LevelRoadMap>();
        map.skybox = level.theme.sky();
        map.no_skybox = file.noSkybox;
        // Taken from the build and not from file.medals, which is null when the file names no
        // target times.
        map.medals = level.medals;
        map.courseHash = level.courseHash;

        // One instance of each material is shared by the renderers below, so changing a property
        // on it changes the look of road, ground, walls, scenery and props together.
        var lit = new Material(ShaderNames.Lit, "Level");
        var glow = new Material(ShaderNames.Unlit, "LevelGlow");

        // Splines first, as the only spline objects under one parent: road snapping finds them there in this order.
        var splineRoot = new SceneObject("Splines", root.transform);
        var paths = new SplinePath[level.splines.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            // An unnamed spline is called after its index, so the first one becomes "Spline0".
            var o = new SceneObject(string.IsNullOrEmpty(file.splines[i].name) ? "Spline" + i : file.splines[i].name, splineRoot.transform);
            paths[i] = o.AddComponent<SplinePath>();
            paths[i].sampleSpacing = file.sampleSpacing;
            paths[i].spline = level.splines[i];
            var lat = file.splines[i].lateral;
            // A new RoadLateral is built from the four values, so the component does not hold the
            // file's own.
            o.AddComponent<SplineLateralInfo>().roadData = new RoadLateral(lat.maxOffset, lat.radius, lat.falloutBias, lat.upOffset);
        }

        var cpRoot = new SceneObject("CheckPoints", root.transform);
        var cpm = cpRoot.AddComponent<CheckPointManager>();
        cpm.checkPoints = new CheckPoint[level.checkpoints.Length];
        for (int i = 0; i < level.checkpoints.Length; i++)
        {
            var m = level.checkpoints[i];
            var o = new SceneObject("CheckPoint" + i, cpRoot.transform);
            o.transform.SetPositionAndRotation(m.position, m.rotation);
            var cp = o.AddComponent<CheckPoint>();
            cp.roadPointIndex = m.roadPointIndex;
            cp.splineIndex = m.spline;
            // Index, spline and progress were resolved from the same mark as the pose, so they
            // must be copied together; a checkpoint moved by its transform alone would no longer
            // agree with them.
            cp.progress = m.progress;
            cpm.checkPoints[i] = cp;
        }

        var roadObj = new SceneObject("Road", root.transform);
        var manager = roadObj.AddComponent<MapSplineManager>();
        // The array keeps the file's spline order, which is what a mark's spline index counts in.
        manager.splineComputers = paths;
        map.splineManager = manager;

        // The surface's meshes were made with the level; it must not rebuild them here, so it wakes without a road.
        var surfaceObj = new SceneObject("RoadSurface", root.transform);
        var surface = surfaceObj.AddComponent<RoadSurface>();
        surface.collisionMesh = level.collision;
        // The collider has its own child object so that the road layer is set on it alone, not on
        // the visible mesh beside it.
        var colliderObj = new SceneObject("RoadCollider", surfaceObj.transform) { Layer = RoadLayer.Ensure() };
        surface.meshCollider = colliderObj.AddComponent<MeshCollider>();
        surface.meshCollider.friction = surface.friction;
        surface.meshCollider.SetMesh(level.collision.positions, level.collision.indices);
        AddRenderer(surfaceObj, "RoadMesh", level.road, lit, receiveShadows: true);

        AddRenderer(root, "Ground", level.ground, lit, receiveShadows: true);
        // Absence is told in two ways: groundBelow and glow are null when there is nothing to
        // draw, while walls and tubes are meshes that may hold zero triangles.
        if (level.groundBelow != null) AddRenderer(root, "GroundBelow", level.groundBelow, lit);
        if (level.walls.triangleCount > 0) AddRenderer(root, "Walls", level.walls, lit);
        if (level.tubes.triangleCount > 0)
        {
            // Tubes get their own material because they are drawn from both sides; setting
            // doubleSided on the shared one would affect everything else that uses it.
            var tubeMaterial = new Material(ShaderNames.Lit, "Tube") { doubleSided = true };
            AddRenderer(root, "Tubes", level.tubes, tubeMaterial);
        }
        AddRenderer(root, "Scenery", level.scenery, lit);
        if (level.glow != null) AddRenderer(root, "Glow", level.glow, glow);

        var named = new Dictionary<string, Renderer>();
        var propRoot = new SceneObject("Props", root.transform);
        foreach (var (id, (prop, mesh, glowMesh)) in level.namedProps)
        {
            var o = new SceneObject(id, propRoot.transform);
            var r = AddRenderer(o, "Mesh", mesh, lit);
            // Maps a prop's id to the renderer of its main mesh, the one occluders and renderer
            // triggers switch.
            named[id] = r;
            if (glowMesh != null) AddRenderer(o, "Glow", glowMesh, glow);
            // Only the renderer is turned off and the object stays active, so switching that
            // renderer on is enough to show the mesh later.
            if (prop.hidden) r.enabled = false;
        }

        map.startPoint = Marker(root, "StartPoint", level.start);
        var finish = Marker(root, "FinishPoint", level.finish);
        map.finishPoint = finish;
        BuildFinish(finish, level);

        var obstacleRoot = new SceneObject("Obstacles", root.transform);
        var system = obstacleRoot.AddComponent<ObstacleSystem>();
        var known = new List<ObstacleController>();
        for (int i = 0; i < file.obstacles.Count; i++)
        {
            var c = ObstacleFactory.Build(obstacleRoot.transform, file.obstacles[i], level.obstacles[i], level, lit);
            // The factory may return null; leaving those out keeps the array free of nulls, but
            // its positions then no longer match file.obstacles.
            if (c != null) known.Add(c);
        }
        system.obstacles = known.ToArray();
        system.SortByRoad();
        for (int i = 0; i < file.piles.Count; i++) ObstacleFactory.BuildPile(obstacleRoot.transform, file.piles[i], level.piles[i], level, lit);
        // Counted by the resolved marks because file.boostPads is null when the level has none;
        // with zero marks the list is not touched.
        for (int i = 0; i < level.boostPads.Length; i++) BuildBoostPad(obstacleRoot.transform, file.boostPads[i], level.boostPads[i], level, glow);

        if (file.occluders.Count > 0)
        {
            var occRoot = new SceneObject("Occluders", root.transform);
            var occManager = occRoot.AddComponent<OccluderManager>();
            occManager.occuluders = new Occluder[file.occluders.Count];
            for (int i = 0; i < file.occluders.Count; i++)
            {
                var def = file.occluders[i];
                var o = new SceneObject("Occluder" + i, occRoot.transform);
                o.transform.SetPositionAndRotation(level.occluders[i].position, level.occluders[i].rotation);
                var occ = o.AddComponent<Occluder>();
                occ.radius = def.radius;
                occ.onEnterEnabled = def.onEnterEnabled;
                // Each name must be the id of a named prop: an unknown one throws
                // KeyNotFoundException and stops the build.
                occ.onEnterRenderers = def.onEnterRenderers.Select(n => named[n]).ToArray();
                occ.onExitEnabled = def.onExitEnabled;
                occ.onExitRenderers = def.onExitRenderers.Select(n => named[n]).ToArray();
                occManager.occuluders[i] = occ;
            }
        }
        for (int i = 0; i < file.rendererTriggers.Count; i++)
        {
            var def = file.rendererTriggers[i];
            var m = level.rendererTriggers[i];
            var o = new SceneObject("RendererTrigger" + i, root.transform);
            o.transform.SetPositionAndRotation(level.SurfaceAt(m), m.rotation);
            var box = o.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = def.size;
            // Raises the box by half its height so that it stands on the road surface: with a
            // height of 8 the centre is at 4 and the box reaches from 0 to 8.
            box.center = new Vector3(0f, def.size.Y * 0.5f, 0f);
            var t = o.AddComponent<ActiveRendererTrigger>();
            t.renderersEnabled = def.renderersEnabled.Select(n => named[n]).ToArray();
            t.renderersDisabled = def.renderersDisabled.Select(n => named[n]).ToArray();
        }

        // Every mesh under the level was made for it: they go, with their GPU buffers, when the level does.
        root.AddComponent<GpuOwner>().OwnMeshesBelow();
        root.SetActive(true);
        // Must stay after the wake-up above; assigned earlier, the surface would wake with a road
        // and rebuild its meshes.
        surface.road = manager;
        return root;
    }

    /// <summary>
    /// Puts the mesh on a new child object, so one parent can carry several renderers with
    /// different materials. Shadows are off unless asked for; here only the road and the ground
    /// receive them.
    /// </summary>
    public static MeshRenderer AddRenderer(SceneObject parent, string name, Mesh mesh, Material material, bool receiveShadows = false, bool castShadows = false)
    {
        var o = new SceneObject(name, parent.transform);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.receiveShadows = receiveShadows;
        r.castShadows = castShadows;
        return r;
    }

    static Transform Marker(SceneObject root, string name, in ResolvedMark m)
    {
        var o = new SceneObject(name, root.transform);
        o.transform.SetPositionAndRotation(m.position, m.rotation);
        return o.transform;
    }

    static void BuildBoostPad(Transform parent, BoostPadDef def, in ResolvedMark m, LevelBuild level, Material glow)
    {
        var lat = level.laterals[m.spline];
        // On an arc the half width is capped at the radius, so an offset of 9 on a radius of 7
        // gives 7.
        float half = lat.IsArc ? MathF.Min(lat.maxOffset, lat.radius) : lat.maxOffset;
        var o = new SceneObject("BoostPad", parent);
        o.transform.SetPositionAndRotation(m.position, m.rotation);
        var zone = o.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // The zone reaches 1 m past the band on each side, so a half width of 6 makes it 14 wide.
        zone.size = new Vector3(half * 2f + 2f, 4f, def.length);
        // The mark is the near end of the pad: a length of 14 puts the centre at 7 and the zone
        // runs from 0 to 14 along the road. In height it spans -0.5 to 3.5.
        zone.center = new Vector3(0f, 1.5f, def.length * 0.5f);
        o.AddComponent<BoostPad>().speed = def.speed;
        var look = new SceneObject("Chevrons", o.transform);
        look.AddComponent<MeshFilter>().sharedMesh = BoostPad.ChevronMesh(half, def.length);
        var r = look.AddComponent<MeshRenderer>();
        r.sharedMaterial = glow;
        r.castShadows = false;
        r.receiveShadows = false;
    }

    /// <summary>
    /// The finish camera's pose in the finish point's frame (+z down the road): over the middle of the road past the
    /// line, looking on down the road at the car rolling out. The chase camera looks that way too, so the flight is a
    /// rise with hardly a turn: the view never swings sideways across the gantry's posts.
    /// </summary>
    public static readonly Vector3 FinishCameraPosition = new(0f, 6f, 10f);
    public static readonly Quaternion FinishCameraRotation = Mathf.Euler(10f, 0f, 0f);

    static void BuildFinish(Transform at, LevelBuild level)
    {
        var lat = level.laterals[level.finish.spline];
        // The zone is wider than the drivable band so that a car at the very edge still crosses
        // it. On an arc it is sized from the radius: 8 gives a half width of 12.
        float half = lat.IsArc ? lat.radius + 4f : lat.maxOffset + RoadProfile.BandMargin + RoadProfile.KerbWidth + 3f;
        var zone = at.gameObject.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        // An arc's zone is centred on the mark and covers the whole circle with 2 m to spare above
        // and below, so radius 8 makes it 20 high. On other roads it reaches from 1 m below the
        // mark to 7 m above.
        zone.size = new Vector3(half * 2f, lat.IsArc ? lat.radius * 2f + 4f : 8f, 2f);
        zone.center = lat.IsArc ? Vector3.Zero : new Vector3(0f, 3f, 0f);
        var cam = new SceneObject("FinishCamera", at);
        cam.transform.LocalPosition = FinishCameraPosition;
        cam.transform.LocalRotation = FinishCameraRotation;
        var finish = at.gameObject.AddComponent<FinishPointTrigger>();
        finish.camTransformation = cam.transform;
    }
}
