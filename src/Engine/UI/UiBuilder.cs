using System.Numerics;
using Splinerush.Engine.Rendering;

namespace Splinerush.Engine.UI;

/// <summary>Short hands for building UI trees in code, with the game's look as defaults.</summary>
public static class Ui
{
    /// <summary>A root canvas on the reference resolution.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        return c;
    }

    /// <summary>An element anchored at one point of its parent, its pivot at the same fraction of itself.</summary>
    public static RectTransform At(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size)
        => Rect(name, parent, anchor, anchor, anchor, position, size);

    public static RectTransform Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var o = new SceneObject(name, parent.transform);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot;
        rt.anchoredPosition = position; rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>An element filling its parent, inset on every side.</summary>
    public static RectTransform Stretch(string name, Component parent, float inset = 0f)
        => Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>Canvas units a backdrop reaches past its parent on every side: far enough for any window shape.</summary>
    public const float BackdropOverscan = 20000f;

    /// <summary>
    /// A plain layer behind a popup or a screen that covers the whole window, not just the canvas: in a window wider
    /// or taller than the canvas it dims the bars beside it too and takes every tap there.
    /// </summary>
    public static Image Backdrop(string name, Component parent, Color color)
    {
        var i = Image(Stretch(name, parent, -BackdropOverscan), null, color);
        i.raycastTarget = true;
        return i;
    }

    public static Image Image(RectTransform rt, Sprite sprite, Color color, ImageType type = ImageType.Simple)
    {
        var i = rt.gameObject.AddComponent<Image>();
        i.sprite = sprite; i.color = color; i.type = type;
        if (type == ImageType.Simple && sprite != null && sprite.HasBorder) i.type = ImageType.Sliced;
        return i;
    }

    /// <summary>Game text: white with a 4-unit dark outline unless told otherwise.</summary>
    public static Text Text(RectTransform rt, string s, float size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 4f)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = s; t.fontSize = size; t.color = color ?? Color.white; t.alignment = alignment; t.outlineWidth = outline;
        return t;
    }

    /// <summary>Game text showing a string-table key's words (see <see cref="TextTable"/>); it follows a language switch.</summary>
    public static Text Label(RectTransform rt, string key, float size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 4f)
        => Text(rt, "", size, color, alignment, outline).SetKey(key);

    public static Button Button(RectTransform rt, Action onClick = null)
    {
        var b = rt.gameObject.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>The event system, made once per scene.</summary>
    public static UiEventSystem EventSystem()
    {
        if (UiEventSystem.current != null && UiEventSystem.current.Alive()) return UiEventSystem.current;
        return new SceneObject("EventSystem").AddComponent<UiEventSystem>();
    }
}
