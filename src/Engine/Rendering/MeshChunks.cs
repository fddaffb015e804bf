using System.Numerics;

namespace Splinerush.Engine.Rendering;

/// <summary>A run of a mesh's triangles that lie together, with the box around them: a host can skip it unseen.</summary>
public readonly struct MeshChunk
{
    public readonly int firstTriangle, triangleCount;
    public readonly Bounds bounds;

    public MeshChunk(int firstTriangle, int triangleCount, Bounds bounds)
    {
        this.firstTriangle = firstTriangle; this.triangleCount = triangleCount; this.bounds = bounds;
    }
}

/// <summary>
/// Cuts a mesh into chunks on square tiles of the ground plane. Each triangle goes to the tile under its centre;
/// tiles keep the order in which the mesh first reaches them and triangles keep their order inside a tile, so a
/// mesh made along the road gives chunks along the road, and chunks seen together are mostly neighbours in the
/// index order (a host can draw them as one run).
/// </summary>
public static class MeshChunker
{
    public static void CutIntoTiles(Mesh mesh, float tileSize)
    {
        if (!(tileSize > 0f)) throw new ArgumentOutOfRangeException(nameof(tileSize));
        var tris = mesh.Triangles; var verts = mesh.Vertices;
        int count = tris.Length / 3;
        if (count == 0) return;
        var tileOf = new int[count];
        var tiles = new Dictionary<(int, int), int>();
        var sizes = new List<int>();
        float inv = 1f / tileSize;
        for (int t = 0; t < count; t++)
        {
            var c = (verts[tris[t * 3]] + verts[tris[t * 3 + 1]] + verts[tris[t * 3 + 2]]) * (1f / 3f);
            var key = ((int)MathF.Floor(c.X * inv), (int)MathF.Floor(c.Z * inv));
            if (!tiles.TryGetValue(key, out int tile)) { tile = sizes.Count; tiles[key] = tile; sizes.Add(0); }
            tileOf[t] = tile;
            sizes[tile]++;
        }
        var first = new int[sizes.Count];
        for (int i = 1; i < first.Length; i++) first[i] = first[i - 1] + sizes[i - 1];
        var next = (int[])first.Clone();
        var ordered = new int[tris.Length];
        var lo = new Vector3[sizes.Count]; var hi = new Vector3[sizes.Count];
        Array.Fill(lo, new Vector3(float.MaxValue)); Array.Fill(hi, new Vector3(float.MinValue));
        for (int t = 0; t < count; t++)
        {
            int tile = tileOf[t], dst = next[tile]++ * 3;
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t * 3 + k];
                ordered[dst + k] = v;
                lo[tile] = Vector3.Min(lo[tile], verts[v]); hi[tile] = Vector3.Max(hi[tile], verts[v]);
            }
        }
        var chunks = new MeshChunk[sizes.Count];
        for (int i = 0; i < chunks.Length; i++) chunks[i] = new MeshChunk(first[i], sizes[i], Bounds.FromMinMax(lo[i], hi[i]));
        mesh.SetChunks(ordered, chunks);
    }
}
