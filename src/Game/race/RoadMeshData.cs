using System.Numerics;
using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>
/// A triangle mesh as plain arrays. Triangles wind counter-clockwise seen from the side their normal
/// points to (cross(b − a, c − a) is along the normal).
/// </summary>
public sealed class RoadMeshData
{
    public Vector3[] positions = Array.Empty<Vector3>();
    /// <summary>One per position; null for the collision mesh.</summary>
    public Vector3[] normals;
    /// <summary>One per position; null for the collision mesh.</summary>
    public Color[] colors;
    public int[] indices = Array.Empty<int>();

    public int TriangleCount => indices.Length / 3;
}
