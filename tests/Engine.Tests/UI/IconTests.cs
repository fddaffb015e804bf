using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Xunit;

namespace Splinerush.Engine.Tests.UI;

public class IconTests
{
    static int Opaque(Texture2D t) { int n = 0; for (int i = 3; i < t.pixels.Length; i += 4) if (t.pixels[i] > 200) n++; return n; }

    public static IEnumerable<object[]> Kinds => Enum.GetValues<IconKind>().Select(k => new object[] { k });

    [Theory, MemberData(nameof(Kinds))]
    public void EveryIconIsAShapeWithClearCorners(IconKind kind)
    {
        var s = Icons.Get(kind, 64);
        var t = s.texture;
        Assert.Equal((64, 64), (t.width, t.height));
        int opaque = Opaque(t);
        Assert.InRange(opaque, 64 * 64 / 10, 64 * 64 * 9 / 10);
        Assert.Equal(0f, t.GetPixel(0, 0).a);
        Assert.Same(s, Icons.Get(kind, 64));          // drawn once
        // Flat: a handful of solid colours cover nearly all of it; the rest is anti-aliased edges.
        var counts = new Dictionary<int, int>();
        int solid = 0;
        for (int i = 0; i < t.pixels.Length; i += 4)
            if (t.pixels[i + 3] == 255)
            {
                int c = t.pixels[i] << 16 | t.pixels[i + 1] << 8 | t.pixels[i + 2];
                counts[c] = counts.GetValueOrDefault(c) + 1; solid++;
            }
        int topFive = counts.Values.OrderByDescending(v => v).Take(5).Sum();
        Assert.True(topFive >= solid * 0.8f, $"{kind}: {counts.Count} colours, top five cover {topFive} of {solid}");
    }

    [Fact]
    public void PanelIsAWhiteSlicedRoundedRectangle()
    {
        var p = Icons.RoundedPanel(32);
        Assert.True(p.HasBorder);
        Assert.Equal(33f, p.borderLeft);
        Assert.Equal(0f, p.texture.GetPixel(0, 0).a);                   // the corner is cut round
        var mid = p.texture.GetPixel(p.w / 2, p.h / 2);
        Assert.Equal(Color.white, mid);
        Assert.Equal(1f, p.texture.GetPixel(0, p.h / 2).a, 1);         // the straight edge reaches the side
        // At 45 degrees the edge is radius * (1 - 1/sqrt 2) ~ 9.4 px in from the corner.
        Assert.True(p.texture.GetPixel(7, 7).a < 0.5f);
        Assert.True(p.texture.GetPixel(12, 12).a > 0.5f);
    }
}
