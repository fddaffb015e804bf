/*
 * Checks how TextLayout splits text into lines, places them in a box and shrinks the font to fit.
 * Most tests build a layout with Lay and read it back with Lines, so they compare the actual
 * substrings as well as the numbers. Heights are measured up from the bottom of the box, so a line
 * at the top of a 100-high box has top 100. One test goes through a Text component instead, to
 * check when a layout is reused.
 */
using System.Numerics;
using Splinerush.Engine.UI;
using Xunit;

namespace Splinerush.Engine.Tests.UI;

/// <summary>Runs on the stand-in metrics: Latin 0.5 em, space 0.3 em, CJK 1 em, line 1.2 em.</summary>
public class TextLayoutTests
{
    static readonly IFontMetrics M = new ApproximateFontMetrics();

    static TextLayout Lay(string s, float w, float h, float size = 10, TextAnchor a = TextAnchor.UpperLeft, bool wrap = true, bool fit = false, float min = 4)
    {
        var l = new TextLayout();
        l.Build(s, new Vector2(w, h), size, a, wrap, fit, min, 1f, true, M);
        return l;
    }

    static string[] Lines(TextLayout l) => l.lines.Select(x => l.text.Substring(x.start, x.length)).ToArray();

    [Fact]
    public void WrapsAtSpacesAndKeepsWordsWhole()
    {
        var l = Lay("TAP TO START NOW", 50, 100);     // each letter 5, space 3
        // TAP TO is 28 wide and adding a space and START makes 56, over the 50 allowed. TrimEnd
        // keeps the check independent of which line holds the space at the break.
        Assert.Equal(new[] { "TAP TO", "START NOW" }, Lines(l).Select(s => s.TrimEnd()).ToArray());
        Assert.All(l.lines, x => Assert.True(x.width <= 50));
    }

    [Fact]
    public void LongWordBreaksAndCjkBreaksAnywhere()
    {
        Assert.Equal(new[] { "ABCD", "EFGH", "IJ" }, Lines(Lay("ABCDEFGHIJ", 20, 100)));
        Assert.Equal(new[] { "资金", "不够" }, Lines(Lay("资金不够", 25, 100)));
    }

    [Theory]
    // CJK 10 wide each at size 10: a 40-wide box holds four.
    [InlineData("一二三四，五六", new[] { "一二三", "四，五六" })]     // the comma would start line 2: its word goes with it
    [InlineData("一二三四。", new[] { "一二三", "四。" })]
    [InlineData("一二三（四五", new[] { "一二三", "（四五" })]     // an opening bracket never ends a line
    [InlineData("一二三四五六", new[] { "一二三四", "五六" })]
    public void NoLineStartsWithAClosingMarkOrEndsWithAnOpeningOne(string s, string[] expected)
    {
        // The last case has no punctuation and shows the plain rule: the first line takes all four
        // characters that fit.
        Assert.Equal(expected, Lines(Lay(s, 40, 100)));
    }

    [Fact]
    public void NewlinesStartLinesAndNoWrapLetsLinesRunOn()
    {
        var l = Lay("LEVEL\n3", 10, 100, wrap: false);
        Assert.Equal(new[] { "LEVEL", "3" }, Lines(l));
        Assert.Equal(25f, l.lines[0].width);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.UpperCenter, 35f, 100f)]
    [InlineData(TextAnchor.MiddleRight, 70f, 56f)]
    [InlineData(TextAnchor.LowerCenter, 35f, 12f)]
    public void AlignmentPlacesLinesInTheBox(TextAnchor a, float x, float top)
    {
        // Centring gives (100 - 30) / 2 = 35 and right alignment 100 - 30 = 70; a middle line has
        // its top at 50 + 6 = 56, a lower one at 12.
        var l = Lay("ABCDEF", 100, 100, a: a);     // 30 wide, one 12-high line
        Assert.Equal(x, l.lines[0].x, 3);
        Assert.Equal(top, l.lines[0].top, 3);
    }

    [Fact]
    public void BestFitShrinksUntilItFitsButNotBelowTheMinimum()
    {
        var l = Lay("CLAIM REWARD", 60, 15, size: 20, fit: true);
        // At size 20 the text is 116 wide on one line, or 48 high on two, so neither fits; a
        // single line fits from about 10.3 down.
        Assert.True(l.fontSize < 20);
        Assert.True(l.lines.Count * l.lineHeight <= 15.01f);
        Assert.All(l.lines, x => Assert.True(x.width <= 60.01f));
        var tiny = Lay("A VERY LONG TITLE INDEED", 10, 5, size: 20, fit: true, min: 8);
        // Even at 8 a line is 9.6 high in a 5-high box: the minimum wins and the text overflows.
        Assert.Equal(8f, tiny.fontSize);
    }

    [Fact]
    public void DigitsShareOneWidthSoCountersDoNotJitter()
    {
        Assert.Equal(TextLayout.MeasureWidth(M, "1111", 48, true), TextLayout.MeasureWidth(M, "8888", 48, true));
        Assert.Equal(4 * M.DigitAdvance(48), TextLayout.MeasureWidth(M, "1250", 48, true));
    }

    [Fact]
    public void TextReLaysOutOnlyWhenSomethingChanges()
    {
        using var host = new HeadlessHost();
        var t = Ui.Text(Ui.At("T", Ui.Canvas("C"), Vector2.Zero, Vector2.Zero, new Vector2(200, 100)), "LEVEL 3", 48);
        var a = t.Layout();
        Assert.Same(a, t.Layout());
        Assert.Single(a.lines);
        // Resizing must make the kept layout stale by itself, or the next call would return the
        // old single line.
        t.rectTransform.sizeDelta = new Vector2(100, 200);  // narrower: wraps
        Assert.Equal(2, t.Layout().lines.Count);
        t.text = null;
        Assert.Equal("", t.text);
    }

    [Fact]
    public void EndOfTextIsAfterTheLastCharacter()
    {
        var l = Lay("AB", 100, 20, a: TextAnchor.MiddleLeft);
        var end = l.EndOfText(M, true, new Vector2(100, 20), TextAnchor.MiddleLeft);
        // X is the width of two letters; Y is the middle of the line, not its top, which is at 16.
        Assert.Equal(10f, end.X, 3);
        Assert.Equal(10f, end.Y, 3);
        var empty = Lay("", 100, 20, a: TextAnchor.MiddleCenter);
        Assert.Equal(50f, empty.EndOfText(M, true, new Vector2(100, 20), TextAnchor.MiddleCenter).X, 3);
    }
}
