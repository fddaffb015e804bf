/*
 * Checks how a mesh is cut into chunks, which are consecutive runs of triangles with their own
 * bounds, and how those chunks are culled against a camera and fog. The first tests cut a
 * generated strip with MeshChunker, then follow the chunks through changed, released and replaced
 * mesh data. The later ones hand-build MeshChunk boxes and pass them to ChunkCulling.Collect,
 * which leaves the visible count and the merged index runs to be read from the same object. The
 * culling tests create a HeadlessHost before the camera object.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class MeshChunkTests
{
    /// <summary>A strip of 1 m quads along +z, as a road mesh is made: in driving order.</summary>
    static Mesh Strip(int metres)
    {
        // A strip of n metres holds 2n triangles, and the tile counts and refused ranges below are
        // worked out from that.
        var b = new MeshBuilder();
        for (int z = 0; z < metres; z++)
            b.Quad(new Vector3(1, 0, z), new Vector3(1, 0, z + 1), new Vector3(3, 0, z + 1), new Vector3(3, 0, z), Color.white);
        return b.ToMesh("Strip");
    }

    /// <summary>
    /// Keys triangles by corner positions instead of indices, so two meshes compare equal even when
    /// their triangles are stored in another order. Corner order is part of the key, so a flipped
    /// triangle would not match. Add returns false for a duplicate, which makes the assert fail on
    /// a triangle stored twice.
    /// </summary>
    static HashSet<(Vector3, Vector3, Vector3)> TriangleSet(Mesh m)
    {
        var set = new HashSet<(Vector3, Vector3, Vector3)>();
        var t = m.Triangles; var v = m.Vertices;
        for (int i = 0; i < t.Length; i += 3) Assert.True(set.Add((v[t[i]], v[t[i + 1]], v[t[i + 2]])));
        return set;
    }

    [Fact]
    public void TilesKeepEveryTriangleOnceInRunsWithBoundsAroundThem()
    {
        // 250 quads make 500 triangles, so 100 m tiles should hold 200, 200 and 100.
        var mesh = Strip(250);
        var before = TriangleSet(mesh);
        int version = mesh.Version;
        MeshChunker.CutIntoTiles(mesh, 100f);

        Assert.True(mesh.Version > version);
        Assert.Equal(before, TriangleSet(mesh));
        var chunks = mesh.Chunks;
        Assert.Equal(3, chunks.Length);
        // Along the strip, in its own order: 0–100 m, 100–200 m, 200–250 m.
        Assert.Equal(new[] { 200, 200, 100 }, chunks.Select(c => c.triangleCount));
        // Each chunk must begin where the last one ended, so the runs have neither gaps nor
        // overlaps.
        int next = 0;
        foreach (var c in chunks)
        {
            Assert.Equal(next, c.firstTriangle);
            next += c.triangleCount;
            for (int t = c.firstTriangle; t < c.firstTriangle + c.triangleCount; t++)
                for (int k = 0; k < 3; k++)
                {
                    // Chunk ranges count triangles, while the index array holds three entries for
                    // each, hence t * 3 + k.
                    var p = mesh.Vertices[mesh.Triangles[t * 3 + k]];
                    Assert.True(c.bounds.Contains(p));
                }
        }
        // The last box hugs its 50 m of geometry and is not widened to the full 100 m tile.
        Assert.Equal(new Vector3(1, 0, 200), chunks[2].bounds.min);
        Assert.Equal(new Vector3(3, 0, 250), chunks[2].bounds.max);
    }

    [Fact]
    public void NewDataOrMovedVerticesDropTheChunks()
    {
        var mesh = Strip(10);
        MeshChunker.CutIntoTiles(mesh, 4f);
        Assert.NotNull(mesh.Chunks);
        mesh.MarkChanged();
        Assert.Null(mesh.Chunks);
        MeshChunker.CutIntoTiles(mesh, 4f);
        // The mesh is cut again first, so the null below can only come from SetData, even though
        // it is handed the same arrays.
        mesh.SetData(mesh.Vertices, mesh.Triangles);
        Assert.Null(mesh.Chunks);
    }

    [Fact]
    public void ADrawOnlyMeshLetsItsArraysGoAndKeepsWhatDrawingNeeds()
    {
        var mesh = Strip(100);
        MeshChunker.CutIntoTiles(mesh, 40f);
        // Taken before the release, because the checks below compare against them once the arrays
        // are empty.
        var bounds = mesh.bounds; var chunks = mesh.Chunks; int version = mesh.Version;
        mesh.ReleaseData();
        Assert.True(mesh.DataReleased);
        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Triangles);
        // The counts outlive the arrays: 100 quads give 200 triangles with three vertices each,
        // none shared.
        Assert.Equal(600, mesh.vertexCount);
        Assert.Equal(200, mesh.triangleCount);
        Assert.Equal(bounds, mesh.bounds);
        Assert.Same(chunks, mesh.Chunks);
        Assert.Equal(version, mesh.Version); // a host that has it uploaded keeps its copy
        // New data makes it whole again.
        mesh.SetData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 2, 1 });
        Assert.False(mesh.DataReleased);
        Assert.Equal(3, mesh.vertexCount);
    }

    [Fact]
    public void ChunksThatLeaveTrianglesOutAreRefused()
    {
        var mesh = Strip(4);
        // Four quads give 8 triangles, numbered 0 to 7, or 24 indices.
        var all = (int[])mesh.Triangles.Clone();
        var b = mesh.bounds;
        // Covers triangles 0–6 and leaves out the last one.
        Assert.Throws<ArgumentException>(() => mesh.SetChunks(all, new[] { new MeshChunk(0, 7, b) }));
        // Covers 0–3 and 5–7, with a gap at triangle 4.
        Assert.Throws<ArgumentException>(() => mesh.SetChunks(all, new[] { new MeshChunk(0, 4, b), new MeshChunk(5, 3, b) }));
        // Here the chunk covers all 21 indices passed in, but the mesh has 24, so the shortened
        // index array is itself refused.
        Assert.Throws<ArgumentException>(() => mesh.SetChunks(all[..^3], new[] { new MeshChunk(0, 7, b) }));
        mesh.SetChunks(all, new[] { new MeshChunk(0, 4, b), new MeshChunk(4, 4, b) });
        Assert.Equal(2, mesh.Chunks.Length);
    }

    static Camera LookingAlongZ(Vector3 eye)
    {
        var o = new SceneObject("Cam");
        // Identity rotation looks along +z, so a box's z minus the eye's z is its depth.
        o.transform.SetPositionAndRotation(eye, Quaternion.Identity);
        var c = o.AddComponent<Camera>();
        c.fieldOfView = 60f; c.nearClipPlane = 0.3f; c.farClipPlane = 1200f;
        return c;
    }

    static MeshChunk Box(int first, Vector3 min, Vector3 max) => new(first, 1, Bounds.FromMinMax(min, max));

    public static IEnumerable<object[]> CullingCases()
    {
        // The camera stands 5 m up at the origin looking along +z. Chunk box, fog end (0 = no fog), drawn?, fog end (0 = no fog), drawn?
        yield return new object[] { "ahead, near", new Vector3(-10, 0, 20), new Vector3(10, 0, 60), 400f, true };
        yield return new object[] { "behind the camera", new Vector3(-10, 0, -80), new Vector3(10, 0, -40), 400f, false };
        // Even its nearest corner direction, x 300 at depth 60, lies about 79 degrees off the view
        // axis.
        yield return new object[] { "far off to the side", new Vector3(300, 0, 20), new Vector3(340, 0, 60), 400f, false };
        yield return new object[] { "past the fog end, on the ground", new Vector3(-10, 0, 420), new Vector3(10, 1, 460), 400f, false };
        yield return new object[] { "past the fog end without fog", new Vector3(-10, 0, 420), new Vector3(10, 1, 460), 0f, true };
        yield return new object[] { "across the fog end", new Vector3(-10, 0, 380), new Vector3(10, 1, 460), 400f, true };
        // Fog-coloured against the sky: taking it away would show the sky instead.
        yield return new object[] { "past the fog end, rising over the eye", new Vector3(-10, 0, 420), new Vector3(10, 40, 460), 400f, true };
    }

    /// <summary>
    /// Fog hides a chunk only when the whole box is past the fog end and its top stays below the
    /// eye. With the eye at 5 m and fog ending at 400 m, a box at 420–460 m is skipped when it is 1
    /// m high but drawn when it is 40 m high.
    /// </summary>
    [Theory]
    [MemberData(nameof(CullingCases))]
    public void ChunksOutOfViewOrLostInTheFogBelowTheEyeAreSkipped(string what, Vector3 min, Vector3 max, float fogEnd, bool drawn)
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var eye = new Vector3(0, 5, 0);
        var cam = LookingAlongZ(eye);
        var culling = new ChunkCulling();
        culling.Collect(new[] { Box(0, min, max) }, Matrix4x4.Identity, cam, eye, fogEnd);
        // Only one chunk goes in, so the visible count is 0 or 1 and can be compared with the
        // expected flag.
        Assert.True((culling.ChunksVisible == 1) == drawn, what);
    }

    [Fact]
    public void VisibleNeighboursInTheIndexOrderDrawAsOneRun()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var eye = new Vector3(0, 5, 0);
        var cam = LookingAlongZ(eye);
        var near = (new Vector3(-5, 0, 10), new Vector3(5, 0, 20));
        var away = (new Vector3(-5, 0, -60), new Vector3(5, 0, -50));
        var chunks = new[]
        {
            new MeshChunk(0, 2, Bounds.FromMinMax(near.Item1, near.Item2)),
            new MeshChunk(2, 3, Bounds.FromMinMax(near.Item1, near.Item2)),
            new MeshChunk(5, 1, Bounds.FromMinMax(away.Item1, away.Item2)),
            new MeshChunk(6, 4, Bounds.FromMinMax(near.Item1, near.Item2)),
        };
        // Chunks 0, 1 and 3 are in view. The first two touch in the index order and merge, while
        // the hidden triangle 5 splits them from the last.
        var culling = new ChunkCulling();
        culling.Collect(chunks, Matrix4x4.Identity, cam, eye, 400f);
        Assert.Equal(3, culling.ChunksVisible);
        Assert.Equal(2, culling.RunCount);
        Assert.Equal((0, 15), culling.Run(0));  // triangles 0–4, three vertices each
        Assert.Equal((18, 12), culling.Run(1)); // triangles 6–9

        // A moved mesh is culled where it stands: pushed 100 m to the side, nothing is seen.
        culling.Collect(chunks, Matrix4x4.CreateTranslation(100, 0, 0), cam, eye, 400f);
        // The same culling object is used again, so this also shows that Collect drops the runs of
        // the call before.
        Assert.Equal(0, culling.RunCount);
    }
}
