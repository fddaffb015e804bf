/*
 * Checks the calculations behind filled, sliced, aspect-fitted and clipped images by comparing the
 * rectangles, points and texture coordinates of UiGeometry with values worked out by hand. These
 * are plain functions that need no running host; only the last test creates one, for a real image
 * component. Radial fills come back as points in a unit square, written into a buffer the caller
 * supplies, with the centre first and the outline after it. The Radial helper wraps that call for
 * the tests that use it.
 */
using System.Numerics;
using Splinerush.Engine.UI;
using Xunit;

namespace Splinerush.Engine.Tests.UI;

public class FillGeometryTests
{
    /// <summary>
    /// Position and size are non-zero and differ on each axis, so mixing up x with y or width with
    /// height changes the result.
    /// </summary>
    static readonly Rect Box = new(100, 200, 400, 100);

    /// <summary>
    /// After the method, origin and amount, each row lists the expected drawn rectangle and then
    /// the expected texture rectangle. Origin 1 fills from the far side: a quarter of 400 is 100
    /// wide, so it starts at x = 100 + 400 - 100 = 400, and the texture starts at 1 - 0.25 = 0.75.
    /// An amount below 0 gives zero width.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 200, 100, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 400, 200, 100, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 200, 400, 50, 0, 0, 1, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 250, 400, 50, 0, 0.5f, 1, 0.5f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 100, 200, 400, 100, 0, 0, 1, 1)]   // clamped
    [InlineData(FillMethod.Horizontal, 0, -1f, 100, 200, 0, 100, 0, 0, 0, 1)]
    public void LinearFillCutsRectangleAndTextureTogether(FillMethod m, int origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        UiGeometry.LinearFill(Box, m, origin, amount, out var drawn, out var uv);
        Assert.Equal(new Rect(x, y, w, h), drawn);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    /// <summary>
    /// RadialFill returns how many points it wrote, and only those are kept. Rounding to four
    /// places removes float noise, so the tests can compare points exactly.
    /// </summary>
    static Vector2[] Radial(int origin, float amount, bool clockwise)
    {
        var pts = new Vector2[UiGeometry.MaxRadialPoints];
        int n = UiGeometry.RadialFill(origin, amount, clockwise, pts);
        return pts.Take(n).Select(p => new Vector2(MathF.Round(p.X, 4), MathF.Round(p.Y, 4))).ToArray();
    }

    /// <summary>
    /// A quarter turn from the top middle ends at the right middle. The corner (1, 1) lies between
    /// them and needs its own point, or the outline would cut straight across it.
    /// </summary>
    [Fact]
    public void RadialFillFromTopClockwiseQuarterTurnsThroughTheCorner()
    {
        var pts = Radial((int)Origin360.Top, 0.25f, clockwise: true);
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f) }, pts);
    }

    [Fact]
    public void RadialFillCounterClockwiseGoesTheOtherWay()
    {
        var pts = Radial((int)Origin360.Top, 0.25f, clockwise: false);
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f) }, pts);
    }

    [Theory]
    [InlineData((int)Origin360.Bottom, new[] { 0.5f, 0f })]
    [InlineData((int)Origin360.Right, new[] { 1f, 0.5f })]
    [InlineData((int)Origin360.Top, new[] { 0.5f, 1f })]
    [InlineData((int)Origin360.Left, new[] { 0f, 0.5f })]
    public void RadialFillStartsAtItsOrigin(int origin, float[] start)
    {
        // A tenth of a turn is 36 degrees. The first corner is 45 degrees from the middle of a
        // side, so the sweep does not reach one.
        var pts = Radial(origin, 0.1f, true);
        Assert.Equal(new Vector2(start[0], start[1]), pts[1]);
        Assert.Equal(3, pts.Length); // a sliver: centre, start, end, no corner
    }

    [Fact]
    public void RadialFillEdgeAmounts()
    {
        Assert.Empty(Radial(0, 0f, true));
        // A full turn takes six points, one fewer than the nearly full fill below, where centre,
        // start, four corners and end make seven and use up the whole buffer.
        var full = Radial(0, 1f, true);
        Assert.Equal(6, full.Length);
        Assert.Contains(new Vector2(0, 0), full);
        Assert.Contains(new Vector2(1, 1), full);
        // Nearly full: every corner is on the outline, and every outline point is on the square's edge.
        var most = Radial((int)Origin360.Bottom, 0.99f, true);
        Assert.Equal(UiGeometry.MaxRadialPoints, most.Length);
        foreach (var p in most.Skip(1))
            Assert.True(p.X == 0 || p.X == 1 || p.Y == 0 || p.Y == 1, $"{p} is not on the edge");
    }

    [Fact]
    public void RadialFillPolygonAreaGrowsWithTheAmount()
    {
        float last = 0f;
        for (float a = 0.05f; a < 1f; a += 0.05f)
        {
            var p = Radial(2, a, true);
            float area = 0f;
            // Adds up the triangles that fan out from the centre p[0]. A quarter turn has two of
            // 0.125 each, which makes 0.25 of the unit square. A missing or misordered corner
            // would make the area stall or shrink as the amount grows.
            for (int i = 1; i < p.Length - 1; i++)
                area += MathF.Abs(Cross(p[i] - p[0], p[i + 1] - p[0])) * 0.5f;
            Assert.True(area > last, $"area {area} at {a}");
            last = area;
        }
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
    }

    [Fact]
    public void SlicedGridKeepsBordersAndShrinksThemWhenTooSmall()
    {
        // Four lines per axis bound the three columns and rows of the grid: positions in xs and
        // ys, matching texture fractions in us and vs. Each call overwrites the same buffers.
        Span<float> xs = stackalloc float[4], ys = stackalloc float[4], us = stackalloc float[4], vs = stackalloc float[4];
        UiGeometry.Sliced(new Rect(0, 0, 300, 200), 32, 32, 32, 32, 68, 68, 1f, xs, ys, us, vs);
        Assert.Equal(new[] { 0f, 32f, 268f, 300f }, xs.ToArray());
        Assert.Equal(new[] { 0f, 32f, 168f, 200f }, ys.ToArray());
        Assert.Equal(32f / 68f, us[1], 5);
        Assert.Equal(1f - 32f / 68f, vs[2], 5);

        // Two borders of 32 need 64 but only 40 is there, so each shrinks to 20 and the middle
        // column has no width. The lines never cross.
        UiGeometry.Sliced(new Rect(0, 0, 40, 200), 32, 32, 32, 32, 68, 68, 1f, xs, ys, us, vs);
        Assert.Equal(new[] { 0f, 20f, 20f, 40f }, xs.ToArray());

        UiGeometry.Sliced(new Rect(0, 0, 300, 200), 32, 32, 32, 32, 68, 68, 0.5f, xs, ys, us, vs); // half-size corners
        Assert.Equal(16f, xs[1]);
    }

    /// <summary>
    /// The sprite is scaled by the smaller of the two width and height ratios, and the pivot
    /// divides the space left over. For a 200 by 25 sprite in 400 by 100 that is min(2, 4) = 2,
    /// giving 400 by 50; the spare 50 in height times 0.5 moves y from 200 to 225.
    /// </summary>
    [Theory]
    [InlineData(400, 100, 100, 100, 0.5f, 0.5f, 250, 200, 100, 100)]  // square sprite in a wide box, centred
    [InlineData(400, 100, 100, 100, 0f, 0f, 100, 200, 100, 100)]      // pivot at the lower-left keeps it there
    [InlineData(400, 100, 200, 25, 0.5f, 0.5f, 100, 225, 400, 50)]    // wide sprite: full width, shorter, centred
    public void PreserveAspectFitsInsideAtThePivot(float bw, float bh, float sw, float sh, float px, float py, float x, float y, float w, float h)
    {
        var r = UiGeometry.PreserveAspect(new Rect(100, 200, bw, bh), sw, sh, new Vector2(px, py));
        Assert.Equal(x, r.x, 3); Assert.Equal(y, r.y, 3);
        Assert.Equal(w, r.width, 3); Assert.Equal(h, r.height, 3);
    }

    [Fact]
    public void ClipMovesTextureCoordinatesWithTheCut()
    {
        // The cut leaves x 25 to 100 and y 0 to 50. The texture spans only 0.5 across, so u starts
        // at 0.25 * 0.5 = 0.125 and is 0.75 * 0.5 = 0.375 wide. The clip area reaching past the
        // rectangle must not enlarge it.
        Assert.True(UiGeometry.Clip(new Rect(0, 0, 100, 100), new Rect(0, 0, 0.5f, 1f), new Rect(25, -10, 500, 60), out var d, out var uv));
        Assert.Equal(new Rect(25, 0, 75, 50), d);
        Assert.Equal(0.125f, uv.x, 5); Assert.Equal(0.375f, uv.width, 5);
        Assert.Equal(0f, uv.y, 5); Assert.Equal(0.5f, uv.height, 5);
        // With no overlap Clip returns false, and the out values are not used.
        Assert.False(UiGeometry.Clip(new Rect(0, 0, 100, 100), new Rect(0, 0, 1, 1), new Rect(200, 0, 10, 10), out _, out _));
    }

    /// <summary>
    /// The property itself limits what it stores, so reading it back gives 1 or 0 and not the value
    /// that was set.
    /// </summary>
    [Fact]
    public void FillAmountIsClampedOnTheImage()
    {
        using var host = new HeadlessHost();
        var img = Ui.Image(Ui.Stretch("I", Ui.Canvas("C")), null, Color.white, ImageType.Filled);
        img.fillAmount = 1.7f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -3f;
        Assert.Equal(0f, img.fillAmount);
    }
}
