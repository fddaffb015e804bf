using Splinerush.Engine.UI;
using Xunit;

namespace Splinerush.Game.Tests.Strings;

static class TextFit
{
    /// <summary>The text's lines (at most <paramref name="lines"/>) lie inside its box at the size it is drawn.</summary>
    public static void AssertFits(Text t, int lines)
    {
        var layout = t.Layout();
        var box = t.rectTransform.rect.size;
        Assert.True(layout.lines.Count <= lines, $"'{t.text}' takes {layout.lines.Count} lines, {lines} at most");
        foreach (var l in layout.lines)
            Assert.True(l.width <= box.X + 0.01f, $"'{t.text}' is {l.width:0} wide in a box of {box.X:0}");
        Assert.True(layout.lines.Count * layout.lineHeight <= box.Y + 0.01f, $"'{t.text}' is {layout.lines.Count * layout.lineHeight:0} high in a box of {box.Y:0}");
    }
}
