using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>A string drawn in the element's rectangle with the game font, optionally outlined.</summary>
public sealed class Text : Graphic
{
    string value = "";
    string key; object[] args; int keyVersion = -1;

    /// <summary>The string shown. Setting it drops a key given by <see cref="SetKey"/>.</summary>
    public string text
    {
        get { if (key != null && keyVersion != TextTable.Version) Resolve(); return value; }
        set { key = null; args = null; this.value = value ?? ""; }
    }

    /// <summary>The string-table key this text follows, or null for a plain string.</summary>
    public string textKey => key;

    /// <summary>
    /// Shows the words of <paramref name="textKey"/> in the current language, formatted with <paramref name="formatArgs"/>
    /// ({0}, {1}…), and follows a language switch at once.
    /// </summary>
    public Text SetKey(string textKey, params object[] formatArgs)
    {
        key = textKey; args = formatArgs is { Length: > 0 } ? formatArgs : null;
        if (key == null) value = ""; else Resolve();
        return this;
    }

    void Resolve()
    {
        keyVersion = TextTable.Version;
        var words = TextTable.Lookup(key);
        value = TextTable.Fill(words, args);
    }
    public float fontSize = 48f;
    /// <summary>
    /// The player's text size (1, 1.25, 1.5): every text is laid out this much larger and, where the larger size
    /// does not fit its rectangle, shrinks back toward its own size, so no layout overflows more than at 1.
    /// </summary>
    public static float SizeScale { get; set; } = 1f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color outlineColor = new(0.08f, 0.08f, 0.12f, 0.9f);
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    /// <summary>Wrap at the rectangle's width; otherwise lines run past it.</summary>
    public bool wrap = true;
    /// <summary>Shrink the font (down to <see cref="minFontSize"/>) until the text fits the rectangle.</summary>
    public bool bestFit;
    /// <summary>Drawn in capitals whatever the string's case (a type style: <see cref="text"/> keeps its own case).</summary>
    public bool capitals;
    public float minFontSize = 12f;
    public float lineSpacing = 1f;
    /// <summary>Every digit gets the same width, so a counting number does not jitter.</summary>
    public bool tabularDigits = true;

    readonly TextLayout layout = new();
    string laidText; float laidSize, laidMin, laidSpacing; Vector2 laidBox; TextAnchor laidAlign; bool laidWrap, laidFit, laidTab, laidCaps; int laidMetrics = -1;

    public Text() { raycastTarget = false; }

    /// <summary>The lines for the current string and rectangle, laid out again only when something changed.</summary>
    public TextLayout Layout()
    {
        var box = rectTransform.rect.size;
        var value = text;
        float size = fontSize * SizeScale;
        if (!string.Equals(laidText, value, StringComparison.Ordinal) || laidSize != size || laidBox != box || laidAlign != alignment || laidWrap != wrap
            || laidFit != bestFit || laidMin != minFontSize || laidSpacing != lineSpacing || laidTab != tabularDigits || laidCaps != capitals
            || laidMetrics != FontMetrics.Version)
        {
            var shown = capitals ? value?.ToUpperInvariant() : value;
            var metrics = FontMetrics.Current;
            if (size > fontSize)
            {
                // Grown, a text fits as best-fit does, on no more lines than at its own size (no word broken in
                // two), and never below the size it has without growing.
                layout.Build(shown, box, fontSize, alignment, wrap, bestFit, minFontSize, lineSpacing, tabularDigits, metrics);
                float own = layout.fontSize;
                layout.Build(shown, box, size, alignment, wrap, true, own, lineSpacing, tabularDigits, metrics, layout.lines.Count);
            }
            else layout.Build(shown, box, size, alignment, wrap, bestFit, minFontSize, lineSpacing, tabularDigits, metrics);
            laidText = value; laidSize = size; laidBox = box; laidAlign = alignment; laidWrap = wrap; laidFit = bestFit; laidCaps = capitals;
            laidMin = minFontSize; laidSpacing = lineSpacing; laidTab = tabularDigits; laidMetrics = FontMetrics.Version;
        }
        return layout;
    }

    /// <summary>Width of the string on one line at the current size.</summary>
    public float preferredWidth => TextLayout.MeasureWidth(FontMetrics.Current, text, fontSize * SizeScale, tabularDigits);

    /// <summary>Caret place after the last character, relative to the rectangle's lower-left corner.</summary>
    public Vector2 EndOfTextPosition() => Layout().EndOfText(FontMetrics.Current, tabularDigits, rectTransform.rect.size, alignment);
}
