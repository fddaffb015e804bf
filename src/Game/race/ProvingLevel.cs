/*
 * Builds the test level in code and fits it out as a level asset. The build step adds a road map
 * to the level's root, giving it the spline, a start and a finish, then passes the road's surface
 * on to be drawn. The drawing step makes a mesh from that surface and sizes the ground from the
 * mesh's bounds, so the road comes first.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Session;

namespace Splinerush.Game.Race;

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
        start.transform.Position = level.road.roadPoints[level.startPoint].position;
        map.startPoint = start.transform;
        var finish = new SceneObject("FinishPoint", root.transform);
        // A level without a finish object ends at the road's last point.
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
        // With no surface, neither road nor ground is made.
        if (surface == null) return;
        // The render mesh is read just below, so it is built here if it does not exist yet.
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
        // Adds 300 beyond the road's bounds on each side: a road 200 wide gets ground 800 wide.
        // Height is left out, as the slab is always 1 thick.
        var size = b.size + new Vector3(600f, 0f, 600f);
        g.Box(new Vector3(b.center.X, b.min.Y - 3.5f, b.center.Z), new Vector3(size.X, 1f, size.Z), Color.FromHex("58C46A"));
        ground.AddComponent<MeshFilter>().sharedMesh = g.ToMesh("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.sharedMaterial = new Material(ShaderNames.Lit, "Grass");
        gr.castShadows = false;
    }
}
