/*
 * Builds a ribbon-shaped mesh collider for physics tests. Straight lays pairs of left and right
 * vertices along z, and Build joins neighbouring pairs into quads, then hangs the collider on a
 * new scene object called Road. A scene object is created on the way, so tests call it once their
 * host exists.
 */
using System.Numerics;
using Splinerush.Engine.Physics;

namespace Splinerush.Engine.Tests.Physics;

/// <summary>A flat or sloped ribbon of quads along z, as a road would be.</summary>
internal static class RoadMesh
{
    /// <summary>A straight ribbon from z = 0 to <paramref name="length"/>, rising by <paramref name="slopeDegrees"/>.</summary>
    public static MeshCollider Straight(float length, float width, float segment = 4f, float slopeDegrees = 0f, int layer = 0)
    {
        // Rounds up to whole segments, so the ribbon can overshoot: length 10 with segment 4 gives
        // 3 quads and ends at z = 12.
        int n = (int)MathF.Ceiling(length / segment);
        var verts = new Vector3[(n + 1) * 2];
        float tan = MathF.Tan(slopeDegrees * MathF.PI / 180f);
        for (int i = 0; i <= n; i++)
        {
            float z = i * segment;
            verts[2 * i] = new Vector3(-width / 2f, z * tan, z);
            verts[2 * i + 1] = new Vector3(width / 2f, z * tan, z);
        }
        return Build(verts, n, layer);
    }

    static MeshCollider Build(Vector3[] verts, int quads, int layer)
    {
        var tris = new int[quads * 6];
        for (int i = 0; i < quads; i++)
        {
            int a = 2 * i, b = 2 * i + 1, c = 2 * i + 2, d = 2 * i + 3;
            // The order a, c, b is clockwise seen from above, so the cross product of its edges
            // points to +y, the side that bodies land on.
            tris[6 * i] = a; tris[6 * i + 1] = c; tris[6 * i + 2] = b;
            tris[6 * i + 3] = b; tris[6 * i + 4] = c; tris[6 * i + 5] = d;
        }
        var road = new SceneObject("Road") { Layer = layer };
        var mc = road.AddComponent<MeshCollider>();
        mc.SetMesh(verts, tris);
        return mc;
    }
}
