/*
 * Assembles a drivable test level and gives roads and cars a simple generated look. Build, run
 * through Asset, takes the level made by RaceTestLevel, adds the road map with its start and
 * finish markers, then hands the road surface to RoadLook for drawing. PlaceholderCarLook works
 * separately: as a component it dresses its own object when it awakes.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Content;

/// <summary>The proving level (saw, wrecking ball, box pile) as a level asset with a road to look at.</summary>
public static class ProvingLevel
{
    public static readonly ILevelAsset Asset = new CodeLevelAsset("Proving", Build);

    static SceneObject Build(Transform parent)
    {
        var level = RaceTestLevel.Build(parent);
        var root = level.root;
        var map = root.AddComponent<LevelRoadMap>();
        map.splineManager = level.road;
        var start = new SceneObject("StartPoint", root.transform);
        // startPoint is an index into roadPoints, so it must lie within that list.
        start.transform.Position = level.road.roadPoints[level.startPoint].position;
        map.startPoint = start.transform;
        var finish = new SceneObject("FinishPoint", root.transform);
        // Without a finish object the last road point serves as the finish, which needs at least
        // one point.
        finish.transform.Position = level.finish != null ? level.finish.transform.Position : level.road.roadPoints[^1].position;
        map.finishPoint = finish.transform;
        RoadLook.Add(level.road.GetComponent<RoadSurface>(), root.transform);
        return root;
    }
}

/// <summary>Draws a road surface's render mesh and a ground plane under it.</summary>
public static class RoadLook
{
    public static void Add(RoadSurface surface, Transform parent)
    {
        // A road without a surface component simply gets no look, and no ground either.
        if (surface == null) return;
        // The render mesh is built on demand, so callers need not call Build first.
        if (surface.renderMesh == null) surface.Build();
        var data = surface.renderMesh;
        var mesh = new Mesh("Road");
        mesh.SetData(data.positions, data.indices, data.normals, data.colors);
        var road = new SceneObject("RoadLook", parent);
        road.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = road.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderNames.Lit, "Asphalt");
        r.castShadows = false;

        var b = mesh.bounds;
        var ground = new SceneObject("Ground", parent);
        var g = new MeshBuilder();
        var size = b.size + new Vector3(600f, 0f, 600f);
        // The ground follows the road's bounds with 300 units to spare on each side in X and Z. It
        // is 1 thick and centred 3.5 below the lowest road point, so its top lies 3 below and does
        // not cut through the road.
        g.Box(new Vector3(b.center.X, b.min.Y - 3.5f, b.center.Z), new Vector3(size.X, 1f, size.Z), Color.FromHex("58C46A"));
        ground.AddComponent<MeshFilter>().sharedMesh = g.ToMesh("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.sharedMaterial = new Material(ShaderNames.Lit, "Grass");
        gr.castShadows = false;
    }
}

/// <summary>A simple painted box with wheels, until the garage's car models are in.</summary>
public sealed class PlaceholderCarLook : Component
{
    /// <summary>
    /// Shared by all cars: the first Awake builds both meshes and later ones reuse them, so
    /// changing one changes every car.
    /// </summary>
    static Mesh body, wheel;
    public Color paint = Color.FromHex("0A84FF");

    protected internal override void Awake()
    {
        body ??= BuildBody();
        wheel ??= BuildWheel();
        var look = new SceneObject("Look", transform);
        look.AddComponent<MeshFilter>().sharedMesh = body;
        var r = look.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(ShaderNames.Lit, "CarPaint");
        var block = new MaterialPropertyBlock();
        var car = GetComponent<CarActor>();
        // The palette repeats after eight cars, so id 9 gets the same colour as id 1. The id must
        // not be negative. A car's palette colour overrides any paint set beforehand; that value
        // only counts without a CarActor.
        paint = car != null ? Palette[car.id % Palette.Length] : paint;
        block.SetColor(MaterialPropertyBlock.ColorName, paint);
        r.SetPropertyBlock(block);
        // Each wheel look is parented to its collider's transform and follows it. The colliders
        // must already exist when Awake runs.
        foreach (var w in GetComponentsInChildren<Engine.Physics.WheelCollider>(true))
        {
            var wo = new SceneObject("WheelLook", w.transform);
            wo.AddComponent<MeshFilter>().sharedMesh = wheel;
            wo.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Lit, "Tyre");
        }
    }

    static readonly Color[] Palette =
    {
        Color.FromHex("FF3B30"), Color.FromHex("0A84FF"), Color.FromHex("FFD60A"), Color.FromHex("34C759"),
        Color.FromHex("AF52DE"), Color.FromHex("FF9F0A"), Color.FromHex("64D2FF"), Color.FromHex("FF2D55"),
    };

    static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.5f, 4.0f), Color.white);
        b.Box(new Vector3(0, 1.0f, -0.3f), new Vector3(1.5f, 0.45f, 1.9f), Color.FromHex("1B2A4A"));
        return b.ToMesh("CarBody");
    }

    static Mesh BuildWheel()
    {
        var b = new MeshBuilder();
        b.Wheel(Vector3.Zero, 0.35f, 0.3f, 12, Color.FromHex("222228"), Color.FromHex("C7C7CC"));
        return b.ToMesh("Wheel");
    }
}
