using System.Numerics;
using System.Text;

namespace Splinerush.Engine.UI;

/// <summary>Glyph widths of the font the host draws with; the engine lays text out with them.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one code point at this font size (canvas units).</summary>
    float Advance(int codepoint, float size);
    /// <summary>Advance of the widest digit, used for every digit so counting numbers keep their width.</summary>
    float DigitAdvance(float size);
    float LineHeight(float size);
    /// <summary>A text is about to be laid out: a font that makes glyphs on demand makes its missing ones now.</summary>
    void Need(string text) { }
}

/// <summary>The metrics texts are laid out with: the host installs its font's; tests use the stand-in.</summary>
public static class FontMetrics
{
    static IFontMetrics current = new ApproximateFontMetrics();
    /// <summary>Bumped when the metrics change, so texts lay out again.</summary>
    public static int Version { get; private set; }
    public static IFontMetrics Current { get => current; set { current = value ?? new ApproximateFontMetrics(); Version++; } }
}

/// <summary>A fixed stand-in: Latin half an em, wide (CJK) characters a full em, spaces a third.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float Advance(int cp, float size) => cp == ' ' ? size * 0.3f : TextLayout.IsWide(cp) ? size : size * 0.5f;
    public float DigitAdvance(float size) => size * 0.5f;
    public float LineHeight(float size) => size * 1.2f;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public struct TextLine
{
    /// <summary>Start index and length in UTF-16 units of the laid-out string.</summary>
    public int start, length;
    public float width;
    /// <summary>Left end of the line's baseline box and its top, relative to the text rectangle's lower-left corner (y up).</summary>
    public float x, top;
}

/// <summary>Lines of a text in its rectangle: word wrap, alignment, best fit. Reuses its line list.</summary>
public sealed class TextLayout
{
    public readonly List<TextLine> lines = new();
    public float fontSize;
    public float lineHeight;
    /// <summary>The laid-out string (null-safe copy of the text's string).</summary>
    public string text = "";

    public static bool IsWide(int cp) => cp >= 0x2E80 && cp <= 0xFFEF;
    static bool IsDigit(int cp) => cp >= '0' && cp <= '9';

    public static float GlyphAdvance(IFontMetrics m, int cp, float size, bool tabularDigits)
        => tabularDigits && IsDigit(cp) ? m.DigitAdvance(size) : m.Advance(cp, size);

    /// <summary>Width of a single-line string.</summary>
    public static float MeasureWidth(IFontMetrics m, string s, float size, bool tabularDigits, int start = 0, int length = -1)
    {
        if (length < 0) length = s.Length - start;
        m.Need(s);
        float w = 0f;
        for (int i = start; i < start + length;)
        {
            int cp = CodePointAt(s, i, out int n);
            w += GlyphAdvance(m, cp, size, tabularDigits);
            i += n;
        }
        return w;
    }

    public static int CodePointAt(string s, int i, out int units)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { units = 2; return char.ConvertToUtf32(s[i], s[i + 1]); }
        units = 1; return s[i];
    }

    public void Build(string s, Vector2 box, float size, TextAnchor alignment, bool wrap, bool bestFit, float minSize, float lineSpacing,
        bool tabularDigits, IFontMetrics m, int maxLines = int.MaxValue)
    {
        text = s ?? "";
        m.Need(text);
        float chosen = size;
        if (bestFit)
        {
            // Largest size (down to the minimum, in whole steps) whose lines fit the box.
            chosen = minSize;
            for (float f = size; f >= minSize; f -= 1f)
            {
                Break(text, box.X, f, wrap, tabularDigits, m);
                float h = lines.Count * m.LineHeight(f) * lineSpacing;
                bool fits = h <= box.Y + 0.01f && lines.Count <= maxLines;
                if (fits) foreach (var l in lines) if (l.width > box.X + 0.01f) { fits = false; break; }
                if (fits) { chosen = f; break; }
            }
        }
        fontSize = chosen;
        Break(text, box.X, chosen, wrap, tabularDigits, m);
        lineHeight = m.LineHeight(chosen) * lineSpacing;
        Place(box, alignment);
    }

    void Break(string s, float maxWidth, float size, bool wrap, bool tabular, IFontMetrics m)
    {
        lines.Clear();
        int lineStart = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            int end = i > lineStart && s[i - 1] == '\r' ? i - 1 : i;
            if (wrap) WrapParagraph(s, lineStart, end, maxWidth, size, tabular, m);
            else lines.Add(new TextLine { start = lineStart, length = end - lineStart, width = MeasureWidth(m, s, size, tabular, lineStart, end - lineStart) });
            lineStart = i + 1;
        }
    }

    /// <summary>Greedy wrap: break at the last space that fits, anywhere between wide characters, mid-word only when a word alone is too long.</summary>
    void WrapParagraph(string s, int start, int end, float maxWidth, float size, bool tabular, IFontMetrics m)
    {
        if (start == end) { lines.Add(new TextLine { start = start, length = 0, width = 0f }); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            float w = 0f;
            int i = lineStart, lastBreak = -1;

            while (i < end)
            {
                int cp = CodePointAt(s, i, out int n);
                float adv = GlyphAdvance(m, cp, size, tabular);
                if (cp == ' ') lastBreak = i;
                else if (IsWide(cp) && i > lineStart && CanBreakBefore(s, i, cp)) lastBreak = i;
                if (w + adv > maxWidth + 0.01f && i > lineStart && cp != ' ') break;
                w += adv; i += n;
            }
            if (i >= end)
            {
                lines.Add(new TextLine { start = lineStart, length = end - lineStart, width = TrimmedWidth(s, lineStart, end, size, tabular, m) });
                break;
            }
            int cut = lastBreak > lineStart ? lastBreak : i;
            // A word cut mid-way still never starts a line with a closing mark: the character before it goes down too.
            if (cut == i && cut - 1 > lineStart && !CanBreakBefore(s, cut, CodePointAt(s, cut, out _))) cut--;
            lines.Add(new TextLine { start = lineStart, length = cut - lineStart, width = TrimmedWidth(s, lineStart, cut, size, tabular, m) });
            lineStart = cut;
            while (lineStart < end && s[lineStart] == ' ') lineStart++;
        }
    }

    /// <summary>Marks that close a phrase (commas, stops, closing brackets) never start a line; opening brackets never end one.</summary>
    const string NoLineStart = "，。、！？：；）」』】〉》〕…‥・ー％,.!?:;)]}%";
    const string NoLineEnd = "（「『【〈《〔([{";

    static bool CanBreakBefore(string s, int i, int cp)
    {
        if (cp <= 0xFFFF && NoLineStart.Contains((char)cp)) return false;
        return i == 0 || !NoLineEnd.Contains(s[i - 1]);
    }

    static float TrimmedWidth(string s, int start, int end, float size, bool tabular, IFontMetrics m)
    {
        while (end > start && s[end - 1] == ' ') end--;
        return MeasureWidth(m, s, size, tabular, start, end - start);
    }

    void Place(Vector2 box, TextAnchor a)
    {
        int col = (int)a % 3, row = (int)a / 3;
        float total = lines.Count * lineHeight;
        float top = row switch { 0 => box.Y, 1 => (box.Y + total) * 0.5f, _ => total };
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            l.x = col switch { 0 => 0f, 1 => (box.X - l.width) * 0.5f, _ => box.X - l.width };
            l.top = top - i * lineHeight;
            lines[i] = l;
        }
    }

    /// <summary>The point just after the last character, at the middle of its line (for a caret), relative to the box's lower-left corner.</summary>
    public Vector2 EndOfText(IFontMetrics m, bool tabular, Vector2 box, TextAnchor a)
    {
        if (lines.Count == 0)
        {
            int col = (int)a % 3, row = (int)a / 3;
            float x = col switch { 0 => 0f, 1 => box.X * 0.5f, _ => box.X };
            float y = row switch { 0 => box.Y - lineHeight * 0.5f, 1 => box.Y * 0.5f, _ => lineHeight * 0.5f };
            return new Vector2(x, y);
        }
        var last = lines[^1];
        float w = MeasureWidth(m, text, fontSize, tabular, last.start, last.length);
        return new Vector2(last.x + w, last.top - lineHeight * 0.5f);
    }
}
