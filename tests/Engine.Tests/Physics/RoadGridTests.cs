/*
 * Compares the engine's raycast on a road mesh with a plain loop over all triangles. The test
 * builds a wavy ribbon, turns it by a heading, hands it to a MeshCollider and steps once, then
 * fires 400 rays. FullSearch works on the same vertex and index lists, so both must agree on hit
 * or miss and on the distance.
 */
using System.Numerics;
using Splinerush.Engine.Physics;
using Xunit;

namespace Splinerush.Engine.Tests.Physics;

/// <summary>The road mesh's grid lists a triangle only in the cells it covers: rays still find what a full search finds.</summary>
public class RoadGridTests
{
    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(0f)]
    public void RaysOnADiagonalBumpyRibbonMatchAFullSearch(float headingDegrees)
    {
        using var host = new HeadlessHost();
        // A wavy, banked ribbon running across the grid's axes: long thin triangles with wide bounds.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        const int n = 60;
        // 61 rows of three vertices, at -6, 0 and 6 m across, with the surface between -1.2 and
        // 1.2 high.
        var verts = new Vector3[(n + 1) * 3];
        for (int i = 0; i <= n; i++)
        {
            float z = i * 1.5f, y = MathF.Sin(z * 0.2f) * 0.8f;
            for (int j = 0; j < 3; j++)
                verts[3 * i + j] = Vector3.Transform(new Vector3((j - 1) * 6f, y + (j - 1) * 0.4f, z), heading);
        }
        var tris = new List<int>();
        for (int i = 0; i < n; i++)
            for (int j = 0; j < 2; j++)
            {
                // a and b are neighbours in one row, c and d the same pair in the next: for i = 0,
                // j = 0 the triangles are 0, 3, 1 and 1, 3, 4.
                int a = 3 * i + j, b = a + 1, c = a + 3, d = a + 4;
                tris.AddRange(new[] { a, c, b, b, c, d });
            }
        var road = new SceneObject("Road");
        road.AddComponent<MeshCollider>().SetMesh(verts, tris.ToArray());
        host.Steps(1);

        // The fixed seed gives the same rays on each run.
        var rng = new Random(5);
        int hits = 0;
        for (int r = 0; r < 400; r++)
        {
            // Origins reach 2 m past the sides and 1 m past the ends, so misses are compared too.
            var local = new Vector3((float)rng.NextDouble() * 16f - 8f, 3f, (float)rng.NextDouble() * 92f - 1f);
            var origin = Vector3.Transform(local, heading);
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -1f, (float)rng.NextDouble() - 0.5f));
            bool expected = FullSearch(verts, tris, origin, dir, 10f, out float distance);
            bool found = Splinerush.Engine.Physics.Physics.Raycast(origin, dir, out var hit, 10f);
            Assert.Equal(expected, found);
            if (!found) continue;
            hits++;
            Assert.Equal(distance, hit.distance, 3);
        }
        // Without this, two searches that both found nothing would pass.
        Assert.True(hits > 200, $"{hits} hits");
    }

    /// <summary>
    /// Tests each triangle by its barycentric coordinates u and w, from either side, and keeps the
    /// nearest hit. On a miss, best stays at max.
    /// </summary>
    static bool FullSearch(Vector3[] v, List<int> t, Vector3 o, Vector3 d, float max, out float best)
    {
        best = max; bool any = false;
        for (int i = 0; i < t.Count; i += 3)
        {
            var p0 = v[t[i]]; var e1 = v[t[i + 1]] - p0; var e2 = v[t[i + 2]] - p0;
            var pv = Vector3.Cross(d, e2); float det = Vector3.Dot(e1, pv);
            // The ray runs parallel to the triangle or the triangle has no area; dividing by det
            // would give nonsense.
            if (MathF.Abs(det) < 1e-12f) continue;
            var tv = o - p0; float u = Vector3.Dot(tv, pv) / det;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1); float w = Vector3.Dot(d, qv) / det;
            if (w < 0f || u + w > 1f) continue;
            float dist = Vector3.Dot(e2, qv) / det;
            if (dist >= 0f && dist < best) { best = dist; any = true; }
        }
        return any;
    }
}
