using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Splinerush.Engine.Physics;

/// <summary>
/// A collider from triangles. With <see cref="convex"/> it is the convex hull of the vertices and may
/// move with a rigid body; without it is a static triangle mesh (the road), built once and queried
/// through its own grid. A non-convex mesh under a rigid body falls back to its convex hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] meshVertices = Array.Empty<Vector3>();
    int[] meshTriangles = Array.Empty<int>();
    bool isConvex;

    public bool convex { get => isConvex; set { isConvex = value; ShapeChanged(); } }
    public Vector3[] vertices => meshVertices;
    public int[] triangles => meshTriangles;
    public int triangleCount => meshTriangles.Length / 3;

    /// <summary>Sets the mesh in the object's own space: three indices per triangle, wound either way.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        if (vertices == null || triangles == null) throw new ArgumentNullException(vertices == null ? nameof(vertices) : nameof(triangles));
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes.", nameof(triangles));
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        meshVertices = vertices;
        meshTriangles = triangles;
        ShapeChanged();
    }

    /// <summary>Static triangle meshes are handled by the world's mesh index, not by a shape.</summary>
    internal bool IsStaticTriangleMesh => !isConvex && owner == null;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (meshVertices.Length < 4) return null;
        var pts = new JVector[meshVertices.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = PhysicsWorld.ToJ(meshVertices[i] * scale);
        try { return new PointCloudShape(pts); }
        catch (Exception e) { Log.Warning($"MeshCollider on '{name}': no convex hull ({e.Message})."); return null; }
    }
}
