/*
 * Builds a whole 3D scene in code, then keeps it moving. DemoScene.Build writes sky, fog and sun
 * into the shared RenderSettings, creates the meshes, cameras and spark emitter under one root,
 * and returns that root. RoadPoint is the common source of positions: road, cars, arch, scenery
 * clearances, screen and camera focus are all worked out from it, so changing its formula moves
 * them together. Afterwards DemoCarDriver advances the cars, DemoOrbit flies the main camera, and
 * DemoMotionBlur, if requested, blurs that camera's image.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Showcase;

/// <summary>
/// A small bright track to look at the renderer before a race exists: a curvy road with kerbs on grass, cars
/// driving round it, trees, a start arch with a title, a fountain of sparks, sun, sky and fog, and an orbiting camera.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Number of segments in the road mesh. Kerb and centre line colours repeat every 4 segments,
    /// so keep this a multiple of 4 (240 / 4 = 60 repeats) or the pattern breaks where the loop
    /// closes.
    /// </summary>
    const int RoadSamples = 240;
    const int ScreenLayer = 5;
    const float RoadHalfWidth = 5f;

    static readonly Color Asphalt = Color.FromHex("#3B4150"), KerbRed = Color.FromHex("#F2301F"), KerbWhite = Color.FromHex("#F7F7F7");
    static readonly Color GrassA = Color.FromHex("#5DCB3A"), GrassB = Color.FromHex("#4FB832"), Line = Color.FromHex("#FFFFFF");

    /// <summary>Centre line of the loop at angle <paramref name="theta"/> (radians).</summary>
    public static Vector3 RoadPoint(float theta)
    {
        // Both waves repeat a whole number of times per turn, so theta and theta + 2π give the
        // same point and the loop closes. The radius stays between 58 - 22 = 36 and 58 + 22 = 80,
        // so it never reaches the origin, which Inward needs when it normalises. At theta 0 it is
        // 58 + 0 + 6 = 64.
        float r = 58f + 16f * MathF.Sin(3f * theta) + 6f * MathF.Cos(2f * theta);
        return new Vector3(MathF.Cos(theta) * r, 0f, MathF.Sin(theta) * r);
    }

    /// <summary>Builds the track in the active scene; <paramref name="withMotionBlur"/> adds the speed blur and a fast orbit.</summary>
    public static SceneObject Build(bool withMotionBlur = false)
    {
        var root = new SceneObject("Demo");
        var lit = new Material(ShaderNames.Lit, "DemoLit");

        // These settings live outside the returned root. Build overwrites what was there, and
        // env.sun below ties them to a Light that belongs to the demo.
        var env = RenderSettings.Current;
        env.skyMode = SkyMode.Procedural;
        env.skyTopColor = Color.FromHex("#1F6FE5");
        env.skyHorizonColor = Color.FromHex("#BEE6FF");
        env.skyBottomColor = Color.FromHex("#9CCBEA");
        env.cloudCover = 0.5f;
        env.fog = true;
        env.fogColor = Color.FromHex("#C4E6FB");
        env.fogStartDistance = 90f;
        env.fogEndDistance = 420f;
        env.ambientLight = new Color(0.62f, 0.66f, 0.76f);

        var sun = new SceneObject("Sun", root.transform).AddComponent<Light>();
        sun.transform.Rotation = Mathf.Euler(48f, -35f, 0f);
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 0.75f;
        env.sun = sun;

        AddMesh(root, "Ground", BuildGround(), lit);
        AddMesh(root, "Road", BuildRoad(), lit);
        BuildStartArch(root, lit);
        BuildTrees(root, lit);
        BuildCars(root, lit);
        BuildFountain(root, lit);

        var camObj = new SceneObject("Main Camera", root.transform) { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 55f; cam.nearClipPlane = 0.3f; cam.farClipPlane = 800f;
        var orbit = camObj.AddComponent<DemoOrbit>();
        orbit.focus = OrbitFocus;
        // The effect finds its Camera on the object it is added to, so it has to go on camObj. At
        // 40 degrees per second a full turn takes 9 seconds instead of 72.
        if (withMotionBlur)
        {
            // A fast orbit, so the speed blur has something to show.
            camObj.AddComponent<DemoMotionBlur>().material = new Material(ShaderNames.MotionBlur);
            orbit.degreesPerSecond = 40f;
        }
        BuildScreen(root);
        return root;
    }

    /// <summary>
    /// Mesh and material are assigned as shared assets, so many objects can use one mesh, as the
    /// cars and roadside trees do. The renderer is returned so that callers can place or adjust the
    /// new object through it.
    /// </summary>
    static MeshRenderer AddMesh(SceneObject parent, string name, Mesh mesh, Material mat, bool shadows = false)
    {
        var o = new SceneObject(name, parent.transform);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat; r.castShadows = shadows;
        return r;
    }

    static Mesh BuildGround()
    {
        var b = new MeshBuilder();
        // Cells tinted by a cheap hash so the flat grass reads as low-poly facets.
        b.Plane(Vector3.Zero, 900f, 900f, 36, 36, (x, z) =>
        {
            // Mixes the two inputs so that neighbouring cells get unrelated tints that are the
            // same in each run. The low 10 bits, 0 to 1023, become a blend factor from 0 to 1;
            // inputs (0, 0) hash to 0 and give pure GrassA.
            uint h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            return Color.Lerp(GrassA, GrassB, (h & 1023) / 1023f);
        });
        return b.ToMesh("Ground");
    }

    static Mesh BuildRoad()
    {
        var path = new List<Vector3>(RoadSamples + 1);
        // Runs up to and including i = 240, which is angle 2π and so the starting point again.
        // Without it the last segment would be missing.
        for (int i = 0; i <= RoadSamples; i++) path.Add(RoadPoint(i * MathF.Tau / RoadSamples));
        var b = new MeshBuilder();
        // Surfaces are stacked by height so that they do not flicker through each other: ground at
        // 0, asphalt at 0.03, centre line at 0.045, top of the start line at 0.05.
        b.Extrude(new[] { new Vector2(-RoadHalfWidth, 0.03f), new Vector2(RoadHalfWidth, 0.03f) }, path, null, (_, _) => Asphalt);
        // Kerbs: closed profiles (clockwise with x right, y up), red and white blocks along the road.
        Color Kerb(int e, int s) => (s / 2) % 2 == 0 ? KerbRed : KerbWhite;
        // Steps 0 and 1 along the road are red, 2 and 3 white, 4 and 5 red again. Kerbs reach from
        // 5 to 6.3 units off the centre line.
        float k0 = RoadHalfWidth, k1 = RoadHalfWidth + 1.3f, kh = 0.14f;
        b.Extrude(new[] { new Vector2(-k1, 0f), new Vector2(-k1, kh), new Vector2(-k0, kh), new Vector2(-k0, 0f) }, path, null, Kerb, closedProfile: true);
        b.Extrude(new[] { new Vector2(k0, 0f), new Vector2(k0, kh), new Vector2(k1, kh), new Vector2(k1, 0f) }, path, null, Kerb, closedProfile: true);
        // Dashed centre line.
        b.Extrude(new[] { new Vector2(-0.18f, 0.045f), new Vector2(0.18f, 0.045f) }, path, null, (_, s) => s % 4 < 2 ? Line : Asphalt);
        return b.ToMesh("Road");
    }

    static void BuildStartArch(SceneObject root, Material lit)
    {
        var p = RoadPoint(0f);
        // A point 0.01 radians further on gives the driving direction, here about (0.6, 0, 0.8).
        // The arch is modelled with z along the road and x across it.
        var fwd = Vector3.Normalize(RoadPoint(0.01f) - p);
        var arch = new SceneObject("StartArch", root.transform);
        arch.transform.Position = p;
        arch.transform.Rotation = Mathf.LookRotation(fwd, Mathf.Up);
        var b = new MeshBuilder();
        var pillar = Color.FromHex("#0A84FF");
        // Pillar centres are 7.2 units out. Being 1.1 wide, their inner faces are at 6.65, just
        // clear of the kerbs, which end at 6.3.
        float half = RoadHalfWidth + 2.2f;
        b.Box(new Vector3(-half, 3.5f, 0), new Vector3(1.1f, 7f, 1.1f), pillar);
        b.Box(new Vector3(half, 3.5f, 0), new Vector3(1.1f, 7f, 1.1f), pillar);
        b.Box(new Vector3(0, 7.4f, 0), new Vector3(half * 2 + 1.6f, 1.6f, 0.8f), Color.FromHex("#FFD60A"));
        // A chequered start line across the road.
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 2; j++)
                b.Box(new Vector3(-RoadHalfWidth + (i + 0.5f) * (RoadHalfWidth * 2 / 10f), 0.04f, (j - 0.5f) * 1f),
                    new Vector3(RoadHalfWidth * 2 / 10f, 0.02f, 1f), (i + j) % 2 == 0 ? Color.white : Color.FromHex("#1C1C1E"));
        var mr = AddMesh(arch, "Arch", b.ToMesh("Arch"), lit);
        mr.castShadows = false;

        var title = new SceneObject("Title", arch.transform);
        title.transform.LocalPosition = new Vector3(0, 11f, 0);
        var text = title.AddComponent<TextMesh>();
        text.text = "SPLINERUSH";
        text.color = Color.FromHex("#FFD60A");
        text.characterSize = 3.2f;
        text.fontSize = 96;
        text.outlineWidth = 5f;
        text.outlineColor = new Color(0.05f, 0.08f, 0.2f, 1f);
    }

    static Vector3 OrbitFocus => RoadPoint(0f) + Inward(0f) * 6f;

    /// <summary>Inside the circle the demo camera flies along, where a tree would fill the view.</summary>
    static bool OnCameraRing(Vector3 p)
    {
        // Without the height this is a distance on the ground. The test covers the whole disc of
        // 36 + 9 = 45 units, middle included, and follows the default radius, not a radius set on
        // one orbit component.
        var d = p - OrbitFocus; d.Y = 0;
        float r = d.Length();
        return r < DemoOrbit.DefaultRadius + 9f;
    }

    static Vector3 FountainPosition => RoadPoint(0.12f) + Inward(0.12f) * 17f;

    static void BuildTrees(SceneObject root, Material lit)
    {
        var fountainAt = FountainPosition;
        // The fixed seed repeats the same scenery in each run. Scattered trees and rocks draw from
        // this one sequence, so adding or removing a draw changes everything placed after it.
        var rnd = new System.Random(7);
        var trees = new MeshBuilder();
        var greens = new[] { Color.FromHex("#1E9E4A"), Color.FromHex("#2DB85A"), Color.FromHex("#178A3E"), Color.FromHex("#3CC766") };
        int placed = 0;
        // Unsuitable spots are dropped and tried again elsewhere, so the attempt limit guarantees
        // an end even if 260 allowed spots are not found.
        for (int attempt = 0; attempt < 1500 && placed < 260; attempt++)
        {
            var pos = new Vector3((float)(rnd.NextDouble() * 2 - 1) * 200f, 0, (float)(rnd.NextDouble() * 2 - 1) * 200f);
            if (DistanceToRoad(pos) < RoadHalfWidth + 6f) continue;
            if (Vector3.Distance(pos, fountainAt) < 12f || OnCameraRing(pos)) continue; // keep the fountain and the camera's path clear
            float s = 0.8f + (float)rnd.NextDouble() * 0.9f;
            var col = greens[rnd.Next(greens.Length)];
            trees.Place(pos, Mathf.AngleAxis((float)rnd.NextDouble() * 360f, Mathf.Up), new Vector3(s));
            trees.Frustum(new Vector3(0, 1.1f, 0), Mathf.Up, 0.45f, 0.32f, 2.2f, 6, Color.FromHex("#8B5A2B"), Color.FromHex("#6E4620"));
            if (rnd.Next(3) == 0)
                trees.Icosphere(new Vector3(0, 3.6f, 0), 2.2f, 0, col);
            else
            {
                trees.Cone(new Vector3(0, 1.8f, 0), Mathf.Up, 2.6f, 3.6f, 7, col);
                trees.Cone(new Vector3(0, 3.6f, 0), Mathf.Up, 2.0f, 3.2f, 7, Color.Lerp(col, Color.white, 0.12f));
            }
            placed++;
        }
        // Puts the builder back to identity after the last Place. The scattered trees form one
        // mesh on one object, so none can be moved singly.
        trees.transform = Matrix4x4.Identity;
        AddMesh(root, "Trees", trees.ToMesh("Trees"), lit);

        // Shadow-casting single trees near the road, so blobs show on the grass.
        var single = new MeshBuilder();
        single.Frustum(new Vector3(0, 1.1f, 0), Mathf.Up, 0.45f, 0.32f, 2.2f, 6, Color.FromHex("#8B5A2B"), Color.FromHex("#6E4620"));
        single.Cone(new Vector3(0, 1.8f, 0), Mathf.Up, 2.6f, 3.6f, 7, greens[1]);
        single.Cone(new Vector3(0, 3.6f, 0), Mathf.Up, 2.0f, 3.2f, 7, greens[3]);
        var tree = single.ToMesh("Tree");
        // One candidate per 15 degrees. i % 3 sets it 11, 13.5 or 16 units out along the radius
        // and i % 4 picks a scale from 0.9 to 1.35, which looks irregular without random draws.
        for (int i = 0; i < 24; i++)
        {
            float th = i * MathF.Tau / 24f + 0.07f;
            var p = RoadPoint(th);
            var outward = Vector3.Normalize(new Vector3(p.X, 0, p.Z));
            var at = p + outward * (RoadHalfWidth + 6f + (i % 3) * 2.5f);
            if (OnCameraRing(at)) continue;
            var r = AddMesh(root, "Tree", tree, lit, shadows: true);
            r.transform.Position = at;
            r.transform.LocalScale = new Vector3(0.9f + (i % 4) * 0.15f);
        }

        var rocks = new MeshBuilder();
        // These are 160 tries, not 160 rocks: a rejected spot is not replaced.
        for (int i = 0; i < 160; i++)
        {
            // Low rocks and bushes may stand anywhere off the road: the camera flies over them.
            var pos = OrbitFocus + new Vector3((float)(rnd.NextDouble() * 2 - 1) * 90f, 0, (float)(rnd.NextDouble() * 2 - 1) * 90f);
            if (DistanceToRoad(pos) < RoadHalfWidth + 3f || Vector3.Distance(pos, FountainPosition) < 6f) continue;
            bool bush = i % 3 != 0;
            rocks.Place(pos, Mathf.AngleAxis((float)rnd.NextDouble() * 360f, Mathf.Up), (bush ? new Vector3(1.2f, 0.9f, 1.2f) : new Vector3(1.4f, 0.7f, 1.1f)) * (0.5f + (float)rnd.NextDouble() * 0.6f));
            rocks.Icosphere(new Vector3(0, bush ? 0.6f : 0.3f, 0), 1f, 0, bush ? greens[rnd.Next(greens.Length)] : Color.FromHex("#A7A9B4"));
        }
        rocks.transform = Matrix4x4.Identity;
        AddMesh(root, "Rocks", rocks.ToMesh("Rocks"), lit);
    }

    /// <summary>Unit vector from the road at <paramref name="theta"/> toward the loop's middle.</summary>
    static Vector3 Inward(float theta) { var p = RoadPoint(theta); return Vector3.Normalize(new Vector3(-p.X, 0, -p.Z)); }

    /// <summary>
    /// Measures to the nearest of 120 points on the centre line, not to the line itself. Near the
    /// start they are about 4.2 units apart, so the result can slightly exceed the true distance.
    /// </summary>
    static float DistanceToRoad(Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < RoadSamples; i += 2) best = MathF.Min(best, Vector3.Distance(p, RoadPoint(i * MathF.Tau / RoadSamples)));
        return best;
    }

    /// <summary>A car of white paint (tinted per car through a property block), dark glass, wheels and a spoiler.</summary>
    static (Mesh body, Mesh glass, Mesh wheels) CarMeshes()
    {
        // The car faces +z, which DemoCarDriver relies on when turning it. Painted parts are white
        // so that the tint decides their colour.
        var body = new MeshBuilder();
        body.Box(new Vector3(0, 0.6f, 0), new Vector3(1.9f, 0.5f, 4.1f), Color.white);
        // Cabin: a side silhouette with raked screens swept across the car (the profile's x runs backwards).
        var cabinPath = new[] { new Vector3(-0.78f, 0, 0), new Vector3(0.78f, 0, 0) };
        // The sweep runs along +x, so profile x becomes -z: -1.1 is the foot of the windscreen at
        // z = 1.1, and 1.5 is the rear edge at z = -1.5.
        var cabin = new[] { new Vector2(-1.1f, 0.85f), new Vector2(-0.35f, 1.45f), new Vector2(0.9f, 1.45f), new Vector2(1.5f, 0.85f) };
        body.Extrude(cabin, cabinPath, null, (_, _) => Color.white, closedProfile: true, capEnds: true);
        body.Box(new Vector3(0, 0.6f, 2.08f), new Vector3(1.7f, 0.28f, 0.1f), new Color(0.85f, 0.85f, 0.85f));
        body.Box(new Vector3(-0.7f, 1.08f, -1.92f), new Vector3(0.12f, 0.45f, 0.12f), new Color(0.2f, 0.2f, 0.22f));
        body.Box(new Vector3(0.7f, 1.08f, -1.92f), new Vector3(0.12f, 0.45f, 0.12f), new Color(0.2f, 0.2f, 0.22f));
        body.Box(new Vector3(0, 1.32f, -1.95f), new Vector3(1.95f, 0.08f, 0.5f), Color.white);
        var glass = new MeshBuilder();
        var g = Color.FromHex("#1B2A3C");
        // Slightly longer than the cabin's path, ±0.8 against ±0.78, so the side windows stand
        // 0.02 out from the paint instead of sharing its plane.
        var glassPath = new[] { new Vector3(-0.8f, 0, 0), new Vector3(0.8f, 0, 0) };
        var windows = new[] { new Vector2(-0.95f, 0.98f), new Vector2(-0.38f, 1.38f), new Vector2(0.85f, 1.38f), new Vector2(1.36f, 0.98f) };
        glass.Extrude(windows, glassPath, null, (_, _) => g, closedProfile: true, capEnds: true);
        glass.Box(new Vector3(-0.5f, 0.66f, 2.1f), new Vector3(0.35f, 0.14f, 0.06f), Color.FromHex("#FFF4C2"));
        glass.Box(new Vector3(0.5f, 0.66f, 2.1f), new Vector3(0.35f, 0.14f, 0.06f), Color.FromHex("#FFF4C2"));
        var wheels = new MeshBuilder();
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
            wheels.Wheel(new Vector3(x, 0.42f, z), 0.42f, 0.34f, 10, Color.FromHex("#202024"), Color.FromHex("#C8CCD4"));
        // Kept as three meshes because BuildCars sets the paint colour on a whole renderer; in a
        // single mesh it would tint the windows and tyres too.
        return (body.ToMesh("CarBody"), glass.ToMesh("CarGlass"), wheels.ToMesh("CarWheels"));
    }

    static void BuildCars(SceneObject root, Material lit)
    {
        var (body, glass, wheels) = CarMeshes();
        var paints = new[] { "#FF3B30", "#0A84FF", "#FFD60A", "#34C759", "#AF52DE", "#FF9F0A", "#FF2D92", "#5AC8FA" };
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < paints.Length; i++)
        {
            var car = new SceneObject("Car" + i, root.transform);
            var bodyR = AddMesh(car, "Body", body, lit);
            block.SetColor(MaterialPropertyBlock.ColorName, Color.FromHex(paints[i]));
            bodyR.SetPropertyBlock(block);
            AddMesh(car, "Glass", glass, lit);
            AddMesh(car, "Wheels", wheels, lit);
            var shadow = car.AddComponent<BlobShadow>();
            shadow.size = new Vector2(2.6f, 4.9f);
            shadow.opacity = 0.6f;
            var driver = car.AddComponent<DemoCarDriver>();
            // Cars start 0.42 radians apart, from 0.35 to 3.29. Even ones drive 2.2 units to the
            // inner side of the centre line and odd ones to the outer side, at speeds of 17, 19.5
            // or 22.
            driver.theta = 0.35f + i * 0.42f;
            driver.lateral = (i % 2 == 0 ? -1 : 1) * 2.2f;
            driver.speed = 17f + (i % 3) * 2.5f;
            // Puts the car on the road at once instead of leaving it at the origin until its first
            // Update.
            driver.Place();
        }
    }

    /// <summary>A big screen by the start showing a second camera's view of the track (a render texture).</summary>
    static void BuildScreen(SceneObject root)
    {
        var rt = new RenderTexture(384, 256, 24, "TrackView");
        var camObj = new SceneObject("Track Camera", root.transform);
        var view = RoadPoint(0.5f);
        camObj.transform.Position = view + new Vector3(0, 40f, 0) - Inward(0.5f) * 30f;
        camObj.transform.LookAt(view);
        var cam = camObj.AddComponent<Camera>();
        cam.targetTexture = rt; cam.depth = -1f; cam.fieldOfView = 50f; cam.farClipPlane = 500f;
        // The screen must not see itself: reading a texture while drawing into it is undefined.
        cam.cullingMask = ~(1 << ScreenLayer);

        var at = RoadPoint(-0.08f) + Inward(-0.08f) * 14f;
        var frame = new MeshBuilder();
        frame.Box(new Vector3(0, 3f, 0), new Vector3(0.5f, 6f, 0.5f), Color.FromHex("#3A3A3C"));
        frame.Box(new Vector3(0, 7.6f, 0.05f), new Vector3(9.2f, 6.2f, 0.4f), Color.FromHex("#1C1C1E"));
        var stand = AddMesh(root, "ScreenFrame", frame.ToMesh("ScreenFrame"), new Material(ShaderNames.Lit), shadows: true);
        // Forward points away from the orbit's centre, so the panel's -z face looks back at it.
        // The stand is about 12.6 units from that centre, well inside the 36-unit orbit, so the
        // camera gets to see both sides.
        var facing = Mathf.LookRotation(Vector3.Normalize(new Vector3(at.X - OrbitFocus.X, 0, at.Z - OrbitFocus.Z)), Mathf.Up);
        stand.transform.SetPositionAndRotation(at, facing);

        var panel = new MeshBuilder();
        // One face each way, uv (0,0) at the bottom left as each is seen from its front.
        for (int side = 0; side < 2; side++)
        {
            // The frame's slab spans z from -0.15 to 0.25, so each face floats 0.05 off it. Left
            // and right swap for the back face, which keeps the picture unmirrored and the winding
            // facing outward.
            float z = side == 0 ? -0.2f : 0.3f, l = side == 0 ? -4.35f : 4.35f, r = -l;
            var bl = new Vector3(l, 4.8f, z); var br = new Vector3(r, 4.8f, z); var tl = new Vector3(l, 10.4f, z); var tr = new Vector3(r, 10.4f, z);
            panel.Triangle(bl, tl, tr, Color.white, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1));
            panel.Triangle(bl, tr, br, Color.white, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0));
        }
        var screenMat = new Material(ShaderNames.Unlit, "TrackViewScreen") { mainTexture = rt };
        var screen = AddMesh(stand.gameObject, "Screen", panel.ToMesh("Screen"), screenMat);
        screen.castShadows = false;
        // Matches the bit cleared in the track camera's mask: 1 << 5 is 32, and ~32 keeps the
        // other layers. The frame is not moved, so that camera can still draw it.
        screen.gameObject.Layer = ScreenLayer;
    }

    static void BuildFountain(SceneObject root, Material lit)
    {
        var b = new MeshBuilder();
        b.Frustum(new Vector3(0, 0.35f, 0), Mathf.Up, 4.2f, 3.8f, 0.7f, 12, Color.FromHex("#E9E4D8"), Color.FromHex("#5AC8FA"));
        b.Frustum(new Vector3(0, 1.4f, 0), Mathf.Up, 0.6f, 0.45f, 1.6f, 8, Color.FromHex("#E9E4D8"), Color.FromHex("#E9E4D8"));
        var fountain = AddMesh(root, "Fountain", b.ToMesh("Fountain"), lit, shadows: true);
        fountain.transform.Position = FountainPosition;

        var emitter = new SceneObject("Sparks", root.transform);
        emitter.transform.LocalPosition = FountainPosition + new Vector3(0, 2.3f, 0);
        emitter.transform.LocalRotation = Mathf.Euler(-90f, 0, 0); // +z up
        var ps = emitter.AddComponent<ParticleSystem>();
        // The steady rate keeps at most about 140 × 2.4 = 336 sparks alive. With the burst of 60
        // that fits under this cap; check it again when raising rate or lifetime.
        ps.maxParticles = 600;
        ps.rateOverTime = 140f;
        ps.startLifetime = new MinMax(1.6f, 2.4f);
        ps.startSpeed = new MinMax(9f, 13f);
        ps.startSize = new MinMax(0.35f, 0.7f);
        ps.startColor = new MinMaxColor(Color.FromHex("#FFE45C"), Color.FromHex("#FF8A1F"));
        ps.gravityModifier = 0.9f;
        ps.shape = ParticleShape.Cone(16f, 0.3f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.colorOverLifetime = new ColorGradient((0f, Color.white), (0.7f, Color.white), (1f, new Color(1f, 0.4f, 0.2f, 0f)));
        ps.sizeOverLifetimeEnd = 0.4f;
        ps.bursts = new[] { new ParticleBurst(0f, 60) };
        ps.material = new Material(ShaderNames.Particle, "Sparks") { blendMode = BlendMode.Additive };
    }
}

/// <summary>Drives a demo car round the loop at a steady speed.</summary>
public sealed class DemoCarDriver : Component
{
    public float theta, lateral, speed = 18f;

    protected internal override void Update()
    {
        // Speed 17 gives 17 / 60 = 0.283 radians per second, a lap in about 22 seconds. The angle
        // grows evenly, not the distance, so ground speed varies with the shape of the loop.
        theta += speed * Time.deltaTime / 60f;
        Place();
    }

    public void Place()
    {
        var p = DemoScene.RoadPoint(theta);
        var ahead = DemoScene.RoadPoint(theta + 0.01f);
        var fwd = Vector3.Normalize(ahead - p);
        // Points to the outer side of the loop, about (0.8, 0, -0.6) at theta 0, so a positive
        // lateral means further out.
        var right = Vector3.Cross(Mathf.Up, fwd);
        transform.SetPositionAndRotation(p + right * lateral + new Vector3(0, 0.03f, 0), Mathf.LookRotation(fwd, Mathf.Up));
    }
}

/// <summary>Circles the track slowly, looking at its middle.</summary>
public sealed class DemoOrbit : Component
{
    public const float DefaultRadius = 36f;
    public float radius = DefaultRadius, height = 15f, degreesPerSecond = 5f, angle = 150f;
    public Vector3 focus = new(0, 0, 0);

    protected internal override void LateUpdate()
    {
        angle += degreesPerSecond * Time.deltaTime;
        float a = angle * Mathf.Deg2Rad;
        // At the default 150 degrees the offset is about (-31.2, 15, 18). Position is set before
        // LookAt because the rotation depends on it. In the demo, focus is beside the start line,
        // not at the loop's middle.
        transform.Position = focus + new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
        transform.LookAt(focus + new Vector3(0, 2f, 0));
    }

    /// <summary>
    /// Takes up the orbit position right away, and advances the angle by one step in doing so.
    /// </summary>
    protected internal override void Start() => LateUpdate();
}

/// <summary>Speed blur for the demo camera, driven by how far the view moved since the last image.</summary>
public sealed class DemoMotionBlur : PostProcessEffect
{
    public float distance = 0.065f, fade = 0.8f;
    /// <summary>
    /// Divisor for the size of the blurred copy: 4 turns 1920 × 1080 into 480 × 270. It must not be
    /// 0, because the integer division would throw.
    /// </summary>
    public int filter = 4;
    Matrix4x4 previousViewProjection;
    bool hasPrevious;
    Camera cam;

    /// <summary>
    /// Forgetting the old view keeps a re-enabled effect from blurring by all the movement made
    /// while it was off.
    /// </summary>
    protected internal override void OnEnable() { base.OnEnable(); cam = GetComponent<Camera>(); hasPrevious = false; }

    public override void OnRenderImage(RenderTexture source, RenderTexture destination, IRenderCommands commands)
    {
        var viewProj = cam.viewProjectionMatrix;
        // On the first image previous equals current, so the combined matrix is close to identity
        // and shows no movement.
        if (!hasPrevious) { previousViewProjection = viewProj; hasPrevious = true; }
        Matrix4x4.Invert(viewProj, out var inverse);
        // System.Numerics multiplies row vectors from the left, so this first undoes the current
        // view and then applies the previous one, taking a point in this image to its place in the
        // last one.
        material.SetMatrix("_CurrentToPreviousViewProjectionMatrix", inverse * previousViewProjection);
        material.SetFloat("_Distance", 1f - distance);
        material.SetFloat("_Fade", fade);
        // Saved after the matrix above has used the old value; doing it earlier would cancel the
        // blur.
        previousViewProjection = viewProj;
        var small = commands.GetTemporary(Math.Max(1, source.width / filter), Math.Max(1, source.height / filter));
        commands.Blit(source, small, material, 0);
        // Pass 0 has filled the small copy and pass 1 reads it as _BlurTex, so it may be released
        // only after the second Blit.
        material.SetTexture("_BlurTex", small);
        commands.Blit(source, destination, material, 1);
        commands.ReleaseTemporary(small);
    }
}
