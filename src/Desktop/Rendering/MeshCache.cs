using Raylib_cs;
using EngineMesh = Splinerush.Engine.Rendering.Mesh;

namespace Splinerush.Desktop.Rendering;

/// <summary>GPU copy of an engine mesh, kept in its HostHandle.</summary>
sealed class GpuMesh
{
    public Raylib_cs.Mesh mesh;
    public int version = -1;
}

/// <summary>
/// Uploads meshes on first draw and again when their version changes. Uploaded without an index buffer (the
/// meshes are flat-shaded, so vertices are not shared anyway) and with each triangle's winding reversed:
/// the engine's front faces are clockwise, the GPU's counter-clockwise.
/// </summary>
static class MeshCache
{
    static readonly List<(WeakReference<EngineMesh> owner, GpuMesh gpu)> uploaded = new();

    public static bool TryGet(EngineMesh m, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        if (m == null || m.triangleCount == 0) return false;
        var g = m.HostHandle as GpuMesh;
        if (g == null) { g = new GpuMesh(); m.HostHandle = g; uploaded.Add((new WeakReference<EngineMesh>(m), g)); }
        if (g.version != m.Version)
        {
            // A mesh whose arrays went after its upload cannot be made again (its owner let the level go).
            if (m.DataReleased) return false;
            if (g.mesh.VaoId != 0) Raylib.UnloadMesh(g.mesh);
            g.mesh = Upload(m);
            g.version = m.Version;
            if (!m.keepDataAfterUpload) m.ReleaseData();
        }
        gpu = g.mesh;
        return gpu.VaoId != 0;
    }

    static unsafe Raylib_cs.Mesh Upload(EngineMesh m)
    {
        var idx = m.Triangles; var pos = m.Vertices; var nor = m.Normals; var col = m.Colors; var uv = m.UV;
        int n = idx.Length;
        var mesh = new Raylib_cs.Mesh(n, n / 3);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocColors();
        float* v = mesh.Vertices, nn = mesh.Normals, t = mesh.TexCoords;
        byte* c = mesh.Colors;
        for (int tri = 0; tri < n; tri += 3)
            for (int k = 0; k < 3; k++)
            {
                int src = idx[tri + (k == 0 ? 0 : 3 - k)]; // 0, 2, 1
                int dst = tri + k;
                v[dst * 3] = pos[src].X; v[dst * 3 + 1] = pos[src].Y; v[dst * 3 + 2] = pos[src].Z;
                nn[dst * 3] = nor[src].X; nn[dst * 3 + 1] = nor[src].Y; nn[dst * 3 + 2] = nor[src].Z;
                t[dst * 2] = uv[src].X; t[dst * 2 + 1] = uv[src].Y;
                var cc = col[src];
                c[dst * 4] = ToByte(cc.r); c[dst * 4 + 1] = ToByte(cc.g); c[dst * 4 + 2] = ToByte(cc.b); c[dst * 4 + 3] = ToByte(cc.a);
            }
        Raylib.UploadMesh(ref mesh, false);
        // The GL buffers hold the data now; Raylib's own CPU copy would be a second one.
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        return mesh;
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    public static void Unload(EngineMesh m)
    {
        if (m?.HostHandle is GpuMesh g && g.mesh.VaoId != 0) { Raylib.UnloadMesh(g.mesh); g.mesh = default; g.version = -1; }
        if (m != null) m.HostHandle = null;
    }

    static int collectionsSeen = -1;

    /// <summary>
    /// After a full collection, free the GPU copies of the meshes it took, so an unloaded level's buffers go before
    /// the next level's are made (the level change collects).
    /// </summary>
    public static void ReleaseAfterCollection()
    {
        int n = GC.CollectionCount(2);
        if (n == collectionsSeen) return;
        collectionsSeen = n;
        ReleaseCollected();
    }

    /// <summary>Free the GPU copies of meshes the game no longer holds (levels build new roads each time).</summary>
    public static void ReleaseCollected()
    {
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            if (uploaded[i].owner.TryGetTarget(out var m) && ReferenceEquals(m.HostHandle, uploaded[i].gpu)) continue;
            var g = uploaded[i].gpu;
            if (g.mesh.VaoId != 0) Raylib.UnloadMesh(g.mesh);
            g.mesh = default;
            uploaded.RemoveAt(i);
        }
    }

    public static int Count => uploaded.Count;

    /// <summary>The most uploaded mesh names with their count and triangles (the --stats census).</summary>
    public static string Census()
    {
        var byName = new Dictionary<string, (int n, long tris)>();
        foreach (var (owner, _) in uploaded)
        {
            if (!owner.TryGetTarget(out var m)) continue;
            var key = m.name ?? "?";
            byName.TryGetValue(key, out var v);
            byName[key] = (v.n + 1, v.tris + m.triangleCount);
        }
        return string.Join(", ", byName.OrderByDescending(kv => kv.Value.tris).Take(6).Select(kv => $"{kv.Key} ×{kv.Value.n} {kv.Value.tris / 1000}k"));
    }
}
