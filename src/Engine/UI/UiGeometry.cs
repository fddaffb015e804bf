using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>The shapes images are drawn with, worked out in canvas units so hosts only draw them.</summary>
public static class UiGeometry
{
    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="r"/>, placed at the pivot.</summary>
    public static Rect PreserveAspect(Rect r, float spriteWidth, float spriteHeight, Vector2 pivot)
    {
        if (spriteWidth <= 0 || spriteHeight <= 0 || r.width <= 0 || r.height <= 0) return r;
        float aspect = spriteWidth / spriteHeight;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var p = r.PointAt(pivot);
        return new Rect(p.X - (p.X - r.x) * (w / r.width), p.Y - (p.Y - r.y) * (h / r.height), w, h);
    }

    /// <summary>Horizontal or vertical fill: the drawn part of the rectangle and the matching part of the sprite (0..1, y up).</summary>
    public static void LinearFill(Rect r, FillMethod method, int origin, float amount, out Rect drawn, out Rect uv)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Vertical)
        {
            float h = r.height * amount;
            bool fromTop = origin == (int)OriginVertical.Top;
            drawn = new Rect(r.x, fromTop ? r.yMax - h : r.y, r.width, h);
            uv = new Rect(0f, fromTop ? 1f - amount : 0f, 1f, amount);
        }
        else
        {
            float w = r.width * amount;
            bool fromRight = origin == (int)OriginHorizontal.Right;
            drawn = new Rect(fromRight ? r.xMax - w : r.x, r.y, w, r.height);
            uv = new Rect(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
        }
    }

    /// <summary>Most points a radial fill outline can have: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// Radial fill as a triangle fan: points[0] is the centre, then the outline from the start edge around to the
    /// end. The sweep starts at <paramref name="origin"/> (an <see cref="Origin360"/>) and goes clockwise or not.
    /// Returns the number of points (0 when nothing shows). A full fill returns the four corners as a fan.
    /// Points are in 0..1 of the rectangle (y up) so they double as texture coordinates.
    /// </summary>
    public static int RadialFill(int origin, float amount, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints) throw new ArgumentException("needs room for 7 points", nameof(points));
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        var c = new Vector2(0.5f, 0.5f);
        if (amount >= 1f)
        {
            points[0] = c; points[1] = new(0, 0); points[2] = new(1, 0); points[3] = new(1, 1); points[4] = new(0, 1); points[5] = new(0, 0);
            return 6;
        }
        float start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float dir = clockwise ? -1f : 1f; // y up: clockwise is decreasing angle
        float sweep = amount * 360f;
        int n = 0;
        points[n++] = c;
        points[n++] = OnSquare(start);
        // Corners sit at 45 + k*90 degrees; add each one the sweep passes.
        for (int k = 0; k < 8 && n < MaxRadialPoints - 1; k++)
        {
            float a = clockwise ? Floor45(start) - 90f * k : Ceil45(start) + 90f * k;
            float travelled = (a - start) * dir;
            if (travelled <= 1e-4f) continue;
            if (travelled >= sweep) break;
            points[n++] = OnSquare(a);
        }
        points[n++] = OnSquare(start + dir * sweep);
        return n;
    }

    static float Floor45(float a) => MathF.Floor((a - 45f) / 90f) * 90f + 45f;
    static float Ceil45(float a) => MathF.Ceiling((a - 45f) / 90f) * 90f + 45f;

    /// <summary>Where a ray from the centre at this angle leaves the unit square, in 0..1.</summary>
    static Vector2 OnSquare(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float cx = MathF.Cos(r), cy = MathF.Sin(r);
        float m = MathF.Max(MathF.Abs(cx), MathF.Abs(cy));
        return new Vector2(0.5f + 0.5f * cx / m, 0.5f + 0.5f * cy / m);
    }

    /// <summary>
    /// Nine-slice grid lines: four x and four y positions in canvas units (x left to right, y bottom to top),
    /// and the matching four per axis in the sprite (0..1, y up). Borders shrink evenly when the rectangle is too small.
    /// </summary>
    public static void Sliced(Rect r, float left, float bottom, float right, float top, float spriteWidth, float spriteHeight,
        float unitsPerPixel, Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        float l = left * unitsPerPixel, rr = right * unitsPerPixel, b = bottom * unitsPerPixel, t = top * unitsPerPixel;
        if (l + rr > r.width && l + rr > 0) { float k = r.width / (l + rr); l *= k; rr *= k; }
        if (b + t > r.height && b + t > 0) { float k = r.height / (b + t); b *= k; t *= k; }
        xs[0] = r.x; xs[1] = r.x + l; xs[2] = r.xMax - rr; xs[3] = r.xMax;
        ys[0] = r.y; ys[1] = r.y + b; ys[2] = r.yMax - t; ys[3] = r.yMax;
        us[0] = 0f; us[1] = left / spriteWidth; us[2] = 1f - right / spriteWidth; us[3] = 1f;
        vs[0] = 0f; vs[1] = bottom / spriteHeight; vs[2] = 1f - top / spriteHeight; vs[3] = 1f;
    }

    /// <summary>Cut a textured rectangle to <paramref name="clip"/>, moving its texture coordinates with it. False when nothing is left.</summary>
    public static bool Clip(Rect dst, Rect uv, Rect clip, out Rect clippedDst, out Rect clippedUv)
    {
        float x0 = MathF.Max(dst.x, clip.x), x1 = MathF.Min(dst.xMax, clip.xMax);
        float y0 = MathF.Max(dst.y, clip.y), y1 = MathF.Min(dst.yMax, clip.yMax);
        clippedDst = default; clippedUv = default;
        if (x1 - x0 <= 1e-4f || y1 - y0 <= 1e-4f || dst.width <= 0 || dst.height <= 0) return false;
        clippedDst = new Rect(x0, y0, x1 - x0, y1 - y0);
        float u0 = uv.x + (x0 - dst.x) / dst.width * uv.width, u1 = uv.x + (x1 - dst.x) / dst.width * uv.width;
        float v0 = uv.y + (y0 - dst.y) / dst.height * uv.height, v1 = uv.y + (y1 - dst.y) / dst.height * uv.height;
        clippedUv = new Rect(u0, v0, u1 - u0, v1 - v0);
        return true;
    }
}
