/*
 * Turns a flag design string into colour layers and evaluates them for each pixel. Parse makes
 * layers from the commands in written order, each a yes/no test on a position plus a colour. Paint
 * runs those tests at the pixel's centre and keeps the colour of the last layer that matches, so
 * later commands cover earlier ones. Circles, stars and crosses multiply horizontal distances by
 * the aspect ratio, which measures both axes in flag heights and keeps them undistorted. Nothing
 * is cached between calls: each Paint parses its design again.
 */
using System.Globalization;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Flags;

/// <summary>
/// Draws flag designs into pixels. Commands (x as a fraction of the width, y and sizes as fractions of the height
/// unless said otherwise):
/// fill:C · h:C[*w],… and v:C[*w],… (stripes with optional weights) · stripes:n,C1,C2 · rect:x0,y0,x1,y1,C (all fractions) ·
/// dots:x0,y0,x1,y1,cols,rows,r,C · disc:cx,cy,r,C · halfdisc:cx,cy,r,C (upper half) · star:cx,cy,r,C (five points) ·
/// cross:cx,cy,length,thickness,C · nordic:bg,cross[,inner] · tri:C,depth (hoist triangle) · diamond:margin,C ·
/// union:x0,y0,x1,y1 (a saltire-and-cross ensign in that rectangle).
/// </summary>
public static class FlagsPainter
{
    /// <summary>
    /// Tests one position: u and v run 0..1 across the region, and aspect is width over height.
    /// Aspect arrives with each call because the region's size is unknown while parsing.
    /// </summary>
    delegate bool Shape(float u, float v, float aspect);

    readonly struct Layer
    {
        public readonly Shape shape;
        public readonly Color color;
        public Layer(Shape shape, Color color) { this.shape = shape; this.color = color; }
    }

    /// <summary>Paint one design into a region of a texture.</summary>
    public static void Paint(string design, Texture2D target, int x0, int y0, int width, int height)
    {
        // Parsing finishes before the first pixel is written, so a malformed design throws with
        // the target untouched.
        var layers = Parse(design);
        float aspect = (float)width / height;
        for (int py = 0; py < height; py++)
            for (int px = 0; px < width; px++)
            {
                // Samples at pixel centres: a width of 4 gives u = 0.125, 0.375, 0.625, 0.875.
                // Neither 0 nor 1 is ever hit, so ranges that exclude their upper edge still cover
                // the last pixel.
                float u = (px + 0.5f) / width, v = (py + 0.5f) / height;
                // Stays white where no layer matches.
                var c = Color.white;
                foreach (var layer in layers)
                    if (layer.shape(u, v, aspect)) c = layer.color;
                target.SetPixel(x0 + px, y0 + py, c);
            }
    }

    static List<Layer> Parse(string design)
    {
        var layers = new List<Layer>();
        // Blank commands are dropped, so a trailing semicolon does no harm.
        foreach (var raw in design.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int colon = raw.IndexOf(':');
            if (colon < 0) throw new FormatException($"flag command '{raw}' has no arguments");
            string op = raw[..colon];
            // Empty arguments are kept, so the later ones hold their positions. Too few arguments
            // fail on the array index.
            string[] a = raw[(colon + 1)..].Split(',', StringSplitOptions.TrimEntries);
            switch (op)
            {
                case "fill": layers.Add(new Layer(static (_, _, _) => true, Hex(a[0]))); break;
                case "h": AddBands(layers, a, vertical: false); break;
                case "v": AddBands(layers, a, vertical: true); break;
                case "stripes":
                {
                    int n = int.Parse(a[0], CultureInfo.InvariantCulture);
                    layers.Add(new Layer(static (_, _, _) => true, Hex(a[1])));
                    // Only odd stripes are painted, over a full coat of the first colour. With n =
                    // 5, v = 0.3 gives (int)1.5 = 1, the second colour; stripes 0, 2 and 4 keep
                    // the first.
                    layers.Add(new Layer((_, v, _) => ((int)(v * n)) % 2 == 1, Hex(a[2])));
                    break;
                }
                case "rect":
                {
                    float rx0 = F(a[0]), ry0 = F(a[1]), rx1 = F(a[2]), ry1 = F(a[3]);
                    // The upper edges are excluded, so two rectangles sharing an edge don't both
                    // claim a pixel.
                    layers.Add(new Layer((u, v, _) => u >= rx0 && u < rx1 && v >= ry0 && v < ry1, Hex(a[4])));
                    break;
                }
                case "dots":
                {
                    float rx0 = F(a[0]), ry0 = F(a[1]), rx1 = F(a[2]), ry1 = F(a[3]), r = F(a[6]);
                    int cols = int.Parse(a[4], CultureInfo.InvariantCulture), rows = int.Parse(a[5], CultureInfo.InvariantCulture);
                    layers.Add(new Layer((u, v, aspect) =>
                    {
                        if (u < rx0 || u >= rx1 || v < ry0 || v >= ry1) return false;
                        float cw = (rx1 - rx0) / cols, ch = (ry1 - ry0) / rows;
                        // Snaps to the centre of the grid cell holding the pixel, so one test
                        // serves the whole grid: with rx0 = 0 and cw = 0.1, u = 0.37 falls in cell
                        // 3, centre 0.35. Neighbouring cells aren't tested, so a dot larger than
                        // its cell is cut at the cell's border.
                        float cx = rx0 + (MathF.Floor((u - rx0) / cw) + 0.5f) * cw;
                        float cy = ry0 + (MathF.Floor((v - ry0) / ch) + 0.5f) * ch;
                        float dx = (u - cx) * aspect, dy = v - cy;
                        return dx * dx + dy * dy <= r * r;
                    }, Hex(a[7])));
                    break;
                }
                case "disc":
                {
                    float cx = F(a[0]), cy = F(a[1]), r = F(a[2]);
                    layers.Add(new Layer((u, v, aspect) => Sq((u - cx) * aspect) + Sq(v - cy) <= r * r, Hex(a[3])));
                    break;
                }
                case "halfdisc":
                {
                    float cx = F(a[0]), cy = F(a[1]), r = F(a[2]);
                    layers.Add(new Layer((u, v, aspect) => v < cy && Sq((u - cx) * aspect) + Sq(v - cy) <= r * r, Hex(a[3])));
                    break;
                }
                case "star":
                {
                    float cx = F(a[0]), cy = F(a[1]), r = F(a[2]);
                    // Computed once per command around the origin; the test shifts each pixel to
                    // match.
                    var points = StarPoints(r);
                    layers.Add(new Layer((u, v, aspect) => InPolygon(points, (u - cx) * aspect, v - cy), Hex(a[3])));
                    break;
                }
                case "cross":
                {
                    float cx = F(a[0]), cy = F(a[1]), half = F(a[2]) / 2f, t = F(a[3]) / 2f;
                    layers.Add(new Layer((u, v, aspect) =>
                    {
                        float dx = MathF.Abs((u - cx) * aspect), dy = MathF.Abs(v - cy);
                        return (dx <= t && dy <= half) || (dy <= t && dx <= half);
                    }, Hex(a[4])));
                    break;
                }
                case "nordic":
                    layers.Add(new Layer(static (_, _, _) => true, Hex(a[0])));
                    // The wide cross must precede the narrow one. Half-widths 0.1 and 0.05 leave a
                    // 0.05 border on each side of the inner cross.
                    layers.Add(new Layer(static (u, v, aspect) => Nordic(u, v, aspect, 0.1f), Hex(a[1])));
                    if (a.Length > 2) layers.Add(new Layer(static (u, v, aspect) => Nordic(u, v, aspect, 0.05f), Hex(a[2])));
                    break;
                case "tri":
                {
                    float depth = F(a[1]);
                    // The reach shrinks linearly from the middle row: depth 0.4 reaches u = 0.4 at
                    // v = 0.5, 0.2 at v = 0.25 and nothing at the top or bottom edge.
                    layers.Add(new Layer((u, v, _) => u <= depth * (1f - 2f * MathF.Abs(v - 0.5f)), Hex(a[0])));
                    break;
                }
                case "diamond":
                {
                    float m = F(a[0]);
                    // Ignores aspect on purpose of shape: the tips sit at the margin on both axes,
                    // so m = 0.1 spans 0.1..0.9 each way. The margin must stay below 0.5, where
                    // the divisor reaches zero.
                    layers.Add(new Layer((u, v, _) => MathF.Abs(u - 0.5f) / (0.5f - m) + MathF.Abs(v - 0.5f) / (0.5f - m) <= 1f, Hex(a[1])));
                    break;
                }
                case "union": AddUnion(layers, F(a[0]), F(a[1]), F(a[2]), F(a[3])); break;
                default: throw new FormatException($"unknown flag command '{op}'");
            }
        }
        return layers;
    }

    static void AddBands(List<Layer> layers, string[] args, bool vertical)
    {
        var colors = new Color[args.Length];
        // Running sums of the weights, with edges[0] left at 0: weights 1, 2, 1 give 0, 1, 3, 4.
        var edges = new float[args.Length + 1];
        float total = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            string[] parts = args[i].Split('*');
            colors[i] = Hex(parts[0]);
            total += parts.Length > 1 ? F(parts[1]) : 1f;
            edges[i + 1] = total;
        }
        // Needs a second pass because the fractions depend on the final total; the sums above
        // become 0..0.25, 0.25..0.75 and 0.75..1.
        for (int i = 0; i < args.Length; i++)
        {
            float from = edges[i] / total, to = edges[i + 1] / total;
            layers.Add(new Layer(vertical
                ? (u, _, _) => u >= from && u < to
                : (_, v, _) => v >= from && v < to, colors[i]));
        }
    }

    static void AddUnion(List<Layer> layers, float x0, float y0, float x1, float y1)
    {
        var blue = Hex("012169"); var white = Color.white; var red = Hex("C8102E");
        // Local coordinates: X across in height units of the rectangle, Y down in 0..1.
        bool Local(float u, float v, float aspect, out float X, out float Y, out float A)
        {
            // A is the rectangle's width in units of its own height; half the width and half the
            // height of a 2:1 flag gives A = 2.
            A = (x1 - x0) * aspect / (y1 - y0);
            X = (u - x0) / (x1 - x0) * A; Y = (v - y0) / (y1 - y0);
            return u >= x0 && u < x1 && v >= y0 && v < y1;
        }
        float Diagonal(float X, float Y, float A)
        {
            // Distance to the nearer of the two diagonals, X = Y * A and X = A - Y * A; dividing
            // by n turns the line equations into true distances.
            float n = MathF.Sqrt(1f + A * A);
            return MathF.Min(MathF.Abs(X - Y * A) / n, MathF.Abs(X + Y * A - A) / n);
        }
        // The order builds the borders: each red band is narrower than the white one beneath it,
        // and the upright cross covers the diagonals.
        layers.Add(new Layer((u, v, aspect) => Local(u, v, aspect, out _, out _, out _), blue));
        layers.Add(new Layer((u, v, aspect) => Local(u, v, aspect, out var X, out var Y, out var A) && Diagonal(X, Y, A) < 0.1f, white));
        layers.Add(new Layer((u, v, aspect) => Local(u, v, aspect, out var X, out var Y, out var A) && Diagonal(X, Y, A) < 0.04f, red));
        layers.Add(new Layer((u, v, aspect) => Local(u, v, aspect, out var X, out var Y, out var A) && (MathF.Abs(X - A / 2) < 0.17f || MathF.Abs(Y - 0.5f) < 0.17f), white));
        layers.Add(new Layer((u, v, aspect) => Local(u, v, aspect, out var X, out var Y, out var A) && (MathF.Abs(X - A / 2) < 0.1f || MathF.Abs(Y - 0.5f) < 0.1f), red));
    }

    /// <summary>
    /// The upright arm is centred at 36% of the width. Scaling by aspect gives both arms equal
    /// thickness.
    /// </summary>
    static bool Nordic(float u, float v, float aspect, float halfWidth)
        => MathF.Abs((u - 0.36f) * aspect) < halfWidth || MathF.Abs(v - 0.5f) < halfWidth;

    static Vector2[] StarPoints(float r)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points are tips, odd ones notches; 0.382 is about the inner-to-outer ratio of a
            // regular five-pointed star, which keeps its edges in line.
            float rr = i % 2 == 0 ? r : r * 0.382f;
            // Starts at the tip with the smallest y and advances 36 degrees per point.
            float ang = -MathF.PI / 2f + i * MathF.PI / 5f;
            pts[i] = new Vector2(MathF.Cos(ang) * rr, MathF.Sin(ang) * rr);
        }
        return pts;
    }

    static bool InPolygon(Vector2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            // Toggles for each edge crossed by a ray towards larger x; an odd count means inside.
            // The first condition skips horizontal edges, so the division never meets a zero
            // height difference.
            if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static float Sq(float x) => x * x;
    /// <summary>
    /// The invariant culture keeps "0.5" readable on machines that use a decimal comma.
    /// </summary>
    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    static Color Hex(string s) => Color.FromHex(s);
}
