using System.Numerics;

namespace Splinerush.Engine.Rendering;

/// <summary>
/// Which chunks of a mesh a camera may see: inside the view and, with fog on, not wholly past the fog's end
/// below the eye (there everything is fog colour, and the level's ground-below shows that same colour through
/// the gap). Visible chunks that follow one another in the index order come out as one run of vertices.
/// </summary>
public sealed class ChunkCulling
{
    (int first, int count)[] runs = new (int, int)[64];
    public int RunCount { get; private set; }
    public int ChunksVisible { get; private set; }

    public (int first, int count) Run(int i) => runs[i];

    /// <summary>Fills the runs of <paramref name="chunks"/> (vertex ranges of the uploaded mesh, three a triangle).</summary>
    public void Collect(MeshChunk[] chunks, in Matrix4x4 localToWorld, Camera cam, Vector3 eye, float fogEnd)
    {
        RunCount = 0; ChunksVisible = 0;
        bool moved = !localToWorld.IsIdentity;
        int runStart = -1, runEnd = -1;
        for (int i = 0; i < chunks.Length; i++)
        {
            var b = moved ? chunks[i].bounds.Transformed(localToWorld) : chunks[i].bounds;
            if (!cam.MaybeVisible(b.center, b.extents.Length())) continue;
            if (fogEnd > 0f && b.max.Y < eye.Y && DistanceToBox(eye, b) > fogEnd) continue;
            ChunksVisible++;
            int first = chunks[i].firstTriangle * 3, end = first + chunks[i].triangleCount * 3;
            if (first == runEnd) { runEnd = end; continue; }
            if (runStart >= 0) Add(runStart, runEnd);
            runStart = first; runEnd = end;
        }
        if (runStart >= 0) Add(runStart, runEnd);
    }

    void Add(int start, int end)
    {
        if (RunCount == runs.Length) Array.Resize(ref runs, RunCount * 2);
        runs[RunCount++] = (start, end - start);
    }

    public static float DistanceToBox(Vector3 p, in Bounds b)
    {
        var d = Vector3.Max(Vector3.Abs(p - b.center) - b.extents, Vector3.Zero);
        return d.Length();
    }
}
