/*
 * Draws queued meshes into an icon on the CPU. Callers queue meshes with Add; Paint then measures
 * them along the view, shades each triangle and hands it to Raster, which writes a depth and a
 * colour array at twice the requested size. Paint averages those samples into the texture's
 * pixels, adds the rim and calls Apply. The queue is never cleared, so a second Paint on the same
 * painter draws the same parts again plus those added since.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// Paints meshes into a texture with an orthographic view: a depth buffer, one sun and flat faces, drawn
/// at twice the size and averaged down, with a soft dark rim round the shape. Works without a window.
/// </summary>
public sealed class IconPainter
{
    readonly struct Part
    {
        public readonly Mesh mesh;
        public readonly Matrix4x4 placement;
        public readonly Color tint;
        public readonly bool unlit;
        public Part(Mesh mesh, Matrix4x4 placement, Color tint, bool unlit) { this.mesh = mesh; this.placement = placement; this.tint = tint; this.unlit = unlit; }
    }

    readonly List<Part> parts = new();
    /// <summary>
    /// The direction the light travels, in world space, so the shading stays with the model when
    /// the view changes.
    /// </summary>
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f));

    public IconPainter Add(Mesh mesh, Matrix4x4 placement, Color tint, bool unlit = false)
    {
        // Null and empty meshes are dropped here, so Paint reads each mesh unchecked and a count
        // of zero means nothing to draw.
        if (mesh != null && mesh.vertexCount > 0) parts.Add(new Part(mesh, placement, tint, unlit));
        return this;
    }

    /// <summary>Renders looking along <paramref name="viewDirection"/>, the shape fitted with a margin.</summary>
    public Texture2D Paint(int width, int height, Vector3 viewDirection, string name, float margin = 0.08f)
    {
        const int ss = 2;
        int W = width * ss, H = height * ss;
        var d = Vector3.Normalize(viewDirection);
        // The view must not be zero or vertical: the cross product with the y axis would be zero
        // and have no direction. Looking along +z gives right = +x and up = +y.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d));
        var up = Vector3.Cross(d, right);

        // Fit: the projected extent of every vertex.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in parts)
            foreach (var v in p.mesh.Vertices)
            {
                var w = Vector3.Transform(v, p.placement);
                float x = Vector3.Dot(w, right), y = Vector3.Dot(w, up);
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        var tex = new Texture2D(width, height, name);
        // With nothing queued the extents are still at their start values, so the texture goes
        // back before any pixel is written or Apply is called.
        if (parts.Count == 0) return tex;
        float spanX = MathF.Max(maxX - minX, 1e-3f), spanY = MathF.Max(maxY - minY, 1e-3f);
        // The tighter side decides, which keeps the proportions. For a 100 by 50 icon with margin
        // 0.08 the usable area is 168 by 84 samples; a shape 4 wide and 1 high allows 42 or 84 per
        // unit, so 42 is used.
        float scale = MathF.Min(W * (1f - 2f * margin) / spanX, H * (1f - 2f * margin) / spanY);
        float cx = (minX + maxX) * 0.5f, cy = (minY + maxY) * 0.5f;

        var depth = new float[W * H];
        Array.Fill(depth, float.MaxValue);
        // Starts at zero, and a W of 0 marks a sample no triangle has reached.
        var color = new Vector4[W * H];
        foreach (var p in parts)
        {
            var verts = p.mesh.Vertices; var cols = p.mesh.Colors; var tris = p.mesh.Triangles;
            for (int t = 0; t < tris.Length; t += 3)
            {
                var a = Vector3.Transform(verts[tris[t]], p.placement);
                var b = Vector3.Transform(verts[tris[t + 1]], p.placement);
                var c = Vector3.Transform(verts[tris[t + 2]], p.placement);
                var n = Vector3.Cross(b - a, c - a);
                float len = n.Length();
                // A triangle without area has no normal, and dividing by its length would spread
                // NaN into the shading.
                if (len < 1e-12f) continue;
                n /= len;
                if (Vector3.Dot(n, d) > 0f) continue; // facing away
                var col = cols[tris[t]] * p.tint;
                // Up to 0.62 from the sun and 0.12 for facing up are added to a base of 0.5. A
                // level roof gets about 1.125, which is why the next line caps each channel at 1.
                float light = p.unlit ? 1f : 0.5f + 0.62f * MathF.Max(0f, Vector3.Dot(n, -Sun)) + 0.12f * MathF.Max(0f, n.Y);
                var shaded = new Vector4(MathF.Min(col.r * light, 1f), MathF.Min(col.g * light, 1f), MathF.Min(col.b * light, 1f), 1f);
                Raster(Project(a), Project(b), Project(c), shaded, depth, color, W, H);
            }
        }

        // The y term is subtracted because row 0 is the top of the picture. Z stays in world
        // units, as it is only compared with other depths.
        Vector3 Project(Vector3 w) => new(
            W * 0.5f + (Vector3.Dot(w, right) - cx) * scale,
            H * 0.5f - (Vector3.Dot(w, up) - cy) * scale,
            Vector3.Dot(w, d));

        // Down-sample, then a soft rim where the shape meets the empty background.
        var px = tex.pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var sum = Vector4.Zero;
                for (int j = 0; j < ss; j++)
                    for (int i = 0; i < ss; i++)
                    {
                        var c = color[(y * ss + j) * W + x * ss + i];
                        // Weighting by coverage keeps empty black samples from darkening the edge.
                        // With two of four samples at red 0.8, the averages are 0.4 and 0.5, and
                        // dividing them gives 0.8 back.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= ss * ss;
                int k = (y * width + x) * 4;
                if (sum.W > 0f)
                {
                    px[k] = Byte(sum.X / sum.W); px[k + 1] = Byte(sum.Y / sum.W); px[k + 2] = Byte(sum.Z / sum.W);
                }
                px[k + 3] = Byte(sum.W);
            }
        var alpha = new byte[width * height];
        // The rim loop overwrites alpha as it goes, so it searches this copy; otherwise the rim
        // would grow from its own output.
        for (int i = 0; i < alpha.Length; i++) alpha[i] = px[i * 4 + 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int k = y * width + x;
                // Four samples give an alpha of 0, 64, 128, 191 or 255, so only fully covered
                // pixels are skipped.
                if (alpha[k] > 200) continue;
                int near = 0;
                for (int j = -2; j <= 2; j++)
                    for (int i = -2; i <= 2; i++)
                    {
                        int xx = x + i, yy = y + j;
                        // A negative coordinate cast to uint becomes huge, so one comparison
                        // checks both ends.
                        if ((uint)xx < (uint)width && (uint)yy < (uint)height) near = Math.Max(near, alpha[yy * width + xx]);
                    }
                if (near == 0) continue;
                // Blend a dark rim under whatever coverage the pixel already has.
                float a0 = alpha[k] / 255f, rim = near / 255f * 0.55f;
                // An empty pixel beside a solid one has a0 = 0 and rim = 0.55, and ends with alpha
                // 140 and a grey of 15.
                float outA = a0 + rim * (1f - a0);
                if (outA <= 0f) continue;
                for (int ch = 0; ch < 3; ch++)
                {
                    float c0 = px[k * 4 + ch] / 255f;
                    px[k * 4 + ch] = Byte((c0 * a0 + 0.06f * rim * (1f - a0)) / outA);
                }
                px[k * 4 + 3] = Byte(outA);
            }
        tex.Apply();
        return tex;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static void Raster(Vector3 a, Vector3 b, Vector3 c, Vector4 col, float[] depth, Vector4[] color, int W, int H)
    {
        // Twice the signed area. Dividing the weights by it cancels the sign, so either winding on
        // screen fills correctly.
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(W - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(H - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * W + x;
                // On equal depth the earlier triangle stays, so the order of Add calls decides
                // between coinciding faces.
                if (z >= depth[i]) continue;
                depth[i] = z;
                color[i] = col;
            }
    }
}
