using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>
/// The road as a thing in the world: a static triangle mesh on the "Road" layer for wheels, bodies and
/// ray casts, and the render mesh (asphalt, kerbs) as data for the renderer.
/// </summary>
public class RoadSurface : Component
{
    public MapSplineManager road;
    public MeshCollider meshCollider;
    public RoadMeshData collisionMesh;
    public RoadMeshData renderMesh;
    /// <summary>Grip of the asphalt for the road-following wheels.</summary>
    public float friction = 1f;

    protected internal override void Awake()
    {
        if (road == null) road = GetComponent<MapSplineManager>();
        if (road != null && road.roadPoints.Length > 1) Build();
    }

    /// <summary>Builds (or rebuilds) both meshes from the road points and their cross-sections.</summary>
    public void Build()
    {
        collisionMesh = RoadMeshBuilder.BuildCollision(road.roadPoints, road.roadLaterals);
        renderMesh = RoadMeshBuilder.BuildRender(road.roadPoints, road.roadLaterals);
        if (meshCollider == null)
        {
            // Road points are in world space: the collider's object sits at the world origin.
            var obj = new SceneObject("RoadCollider", transform);
            obj.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            obj.transform.LocalScale = Vector3.One;
            obj.Layer = RoadLayer.Ensure();
            meshCollider = obj.AddComponent<MeshCollider>();
            meshCollider.friction = friction;
        }
        meshCollider.SetMesh(collisionMesh.positions, collisionMesh.indices);
    }
}
