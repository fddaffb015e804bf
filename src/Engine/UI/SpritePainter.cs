using System.Numerics;
using Splinerush.Engine.Rendering;

namespace Splinerush.Engine.UI;

/// <summary>A signed distance: negative inside the shape, in pixels.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>
/// Paints flat shapes into a texture by signed distance, with one pixel of anti-aliasing at every edge.
/// Coordinates are pixels with y down (row 0 at the top), as the texture stores them.
/// </summary>
public sealed class SpritePainter
{
    public readonly int width, height;
    readonly Vector4[] px; // straight colour, alpha in w

    public SpritePainter(int width, int height)
    {
        this.width = width; this.height = height;
        px = new Vector4[width * height];
    }

    /// <summary>Composite a colour over everything inside the shape.</summary>
    public void Fill(Sdf shape, Color c)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Over(ref px[y * width + x], c, cover);
            }
    }

    /// <summary>Fill, then the same shape shrunk by <paramref name="edge"/> in the second colour: a shape with a rim.</summary>
    public void FillWithRim(Sdf shape, Color rim, Color body, float edge)
    {
        Fill(shape, rim);
        Fill(p => shape(p) + edge, body);
    }

    static void Over(ref Vector4 dst, Color c, float cover)
    {
        float a = c.a * cover;
        float outA = a + dst.W * (1f - a);
        if (outA <= 0f) { dst = Vector4.Zero; return; }
        var src = new Vector3(c.r, c.g, c.b);
        var d = new Vector3(dst.X, dst.Y, dst.Z);
        var rgb = (src * a + d * dst.W * (1f - a)) / outA;
        dst = new Vector4(rgb, outA);
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(width, height, name);
        for (int i = 0; i < px.Length; i++)
        {
            var v = px[i];
            t.pixels[i * 4] = ToByte(v.X); t.pixels[i * 4 + 1] = ToByte(v.Y); t.pixels[i * 4 + 2] = ToByte(v.Z); t.pixels[i * 4 + 3] = ToByte(v.W);
        }
        t.Apply();
        return t;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Signed distance shapes and their combinations, in pixels.</summary>
public static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Sdf Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f;

    /// <summary>Box centred at <paramref name="c"/> with half sizes and rounded corners of <paramref name="radius"/>.</summary>
    public static Sdf RoundBox(Vector2 c, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A line from a to b with round ends, <paramref name="r"/> thick on each side.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>Any simple polygon (either winding).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    public static Sdf Union(params Sdf[] parts) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>Union that blends the joint over <paramref name="k"/> pixels.</summary>
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => p =>
    {
        float da = a(p), db = b(p);
        float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
        return db + (da - db) * h - k * h * (1f - h);
    };

    public static Sdf Subtract(Sdf a, Sdf cut) => p => MathF.Max(a(p), -cut(p));
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="by"/> pixels.</summary>
    public static Sdf Grow(Sdf a, float by) => p => a(p) - by;

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) about <paramref name="c"/>.</summary>
    public static Sdf Rotate(Sdf a, Vector2 c, float degrees)
    {
        float r = -degrees * MathF.PI / 180f, cs = MathF.Cos(r), sn = MathF.Sin(r);
        return p => { var d = p - c; return a(c + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs)); };
    }
}
