using System.Numerics;

namespace Splinerush.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex position, normal, colour and uv. A front face is clockwise seen from the front
/// (cross(b − a, c − a) points out of it); uv (0, 0) is the bottom left of the image. <see cref="Version"/> changes
/// with the data so hosts upload again.
/// </summary>
public sealed class Mesh : GpuResource
{
    public string name;
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Color[] colors = Array.Empty<Color>();
    Vector2[] uv = Array.Empty<Vector2>();
    int[] triangles = Array.Empty<int>();

    public Bounds bounds;
    /// <summary>Runs of <see cref="Triangles"/> with their own bounds (see <see cref="MeshChunker"/>); null draws the mesh whole.</summary>
    public MeshChunk[] Chunks { get; private set; }
    public int Version { get; private set; }

    public Mesh(string name = "Mesh") { this.name = name; }

    public Vector3[] Vertices => vertices;
    public Vector3[] Normals => normals;
    public Color[] Colors => colors;
    public Vector2[] UV => uv;
    public int[] Triangles => triangles;
    public int vertexCount => DataReleased ? releasedVertices : vertices.Length;
    public int triangleCount => (DataReleased ? releasedIndices : triangles.Length) / 3;

    /// <summary>
    /// False for meshes only ever drawn (a level's road, ground, scenery): once a host has its own copy it calls
    /// <see cref="ReleaseData"/>, so the arrays are not kept twice. Counts, bounds and chunks stay.
    /// </summary>
    public bool keepDataAfterUpload = true;
    /// <summary>True once <see cref="ReleaseData"/> dropped the arrays: the mesh can be drawn from a host's copy only.</summary>
    public bool DataReleased { get; private set; }
    int releasedVertices, releasedIndices;

    /// <summary>Drop the arrays (a host holds the uploaded copy); the version stays, so the host does not upload again.</summary>
    public void ReleaseData()
    {
        if (DataReleased) return;
        releasedVertices = vertices.Length; releasedIndices = triangles.Length;
        vertices = Array.Empty<Vector3>(); normals = Array.Empty<Vector3>(); colors = Array.Empty<Color>();
        uv = Array.Empty<Vector2>(); triangles = Array.Empty<int>();
        DataReleased = true;
    }

    /// <summary>Take the arrays as the mesh (not copied). Missing normals are computed, missing colours are white.</summary>
    public void SetData(Vector3[] positions, int[] indices, Vector3[] normals = null, Color[] colors = null, Vector2[] uv = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.", nameof(indices));
        foreach (int i in indices) if ((uint)i >= (uint)n) throw new ArgumentException($"Index {i} outside {n} vertices.", nameof(indices));
        if (normals != null && normals.Length != n) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (colors != null && colors.Length != n) throw new ArgumentException("One colour per vertex.", nameof(colors));
        if (uv != null && uv.Length != n) throw new ArgumentException("One uv per vertex.", nameof(uv));
        vertices = positions; triangles = indices;
        Chunks = null;
        DataReleased = false;
        this.uv = uv ?? new Vector2[n];
        if (colors == null) { colors = new Color[n]; Array.Fill(colors, Color.white); }
        this.colors = colors;
        if (normals == null) { this.normals = new Vector3[n]; RecalculateNormals(); }
        else this.normals = normals;
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var lo = vertices[0]; var hi = vertices[0];
        for (int i = 1; i < vertices.Length; i++) { lo = Vector3.Min(lo, vertices[i]); hi = Vector3.Max(hi, vertices[i]); }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Area-weighted face normals summed per vertex; with one vertex per face corner this is flat shading.</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        Array.Clear(normals);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Mathf.Normalized(normals[i]);
        Version++;
    }

    /// <summary>
    /// Take <paramref name="reordered"/> (the same triangles in another order) as the index list, cut into
    /// <paramref name="chunks"/>: consecutive runs that cover every triangle once.
    /// </summary>
    public void SetChunks(int[] reordered, MeshChunk[] chunks)
    {
        ArgumentNullException.ThrowIfNull(reordered);
        ArgumentNullException.ThrowIfNull(chunks);
        if (reordered.Length != triangles.Length) throw new ArgumentException("The reordered list must hold every triangle.", nameof(reordered));
        int next = 0;
        foreach (var c in chunks)
        {
            if (c.firstTriangle != next || c.triangleCount < 0) throw new ArgumentException("Chunks must follow one another from triangle 0.", nameof(chunks));
            next += c.triangleCount;
        }
        if (next * 3 != triangles.Length) throw new ArgumentException("Chunks must cover every triangle.", nameof(chunks));
        foreach (int i in reordered) if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} outside {vertices.Length} vertices.", nameof(reordered));
        triangles = reordered;
        Chunks = chunks;
        Version++;
    }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged() { RecalculateBounds(); Chunks = null; Version++; }
}
