using Raylib_cs;
using Splinerush.Engine.Rendering;
using EngineMesh = Splinerush.Engine.Rendering.Mesh;

namespace Splinerush.Desktop.Rendering;

/// <summary>GPU copy of an engine mesh.</summary>
sealed class GpuMesh
{
    public Raylib_cs.Mesh mesh;
    public int version = -1;
}

/// <summary>
/// Uploads meshes on first draw and again when their version changes; a mesh's buffers go when it is disposed
/// (by the level or screen that made it). Uploaded without an index buffer (the meshes are flat-shaded, so
/// vertices are not shared anyway) and with each triangle's winding reversed: the engine's front faces are
/// clockwise, the GPU's counter-clockwise.
/// </summary>
static class MeshCache
{
    static readonly HostCopies<EngineMesh, GpuMesh> uploaded = new(Free);

    public static bool TryGet(EngineMesh m, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        if (m == null || m.triangleCount == 0) return false;
        var g = uploaded.Get(m);
        if (g == null) return false; // disposed: its owner let it go
        if (g.version != m.Version)
        {
            // A mesh whose arrays went after its upload cannot be made again.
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

    static void Free(GpuMesh g)
    {
        if (g.mesh.VaoId != 0) Raylib.UnloadMesh(g.mesh);
        g.mesh = default; g.version = -1;
    }

    /// <summary>Free every buffer (the window is closing).</summary>
    public static void ReleaseAll() => uploaded.ReleaseAll();

    public static int Count => uploaded.Count;

    /// <summary>The most uploaded mesh names with their count and triangles (the --stats census).</summary>
    public static string Census()
    {
        var byName = new Dictionary<string, (int n, long tris)>();
        for (int i = 0; i < uploaded.Count; i++)
        {
            var m = uploaded.OwnerAt(i);
            var key = m.name ?? "?";
            byName.TryGetValue(key, out var v);
            byName[key] = (v.n + 1, v.tris + m.triangleCount);
        }
        return string.Join(", ", byName.OrderByDescending(kv => kv.Value.tris).Take(6).Select(kv => $"{kv.Key} ×{kv.Value.n} {kv.Value.tris / 1000}k"));
    }
}
