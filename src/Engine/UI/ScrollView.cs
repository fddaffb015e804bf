using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>Clips what lies under it to its own rectangle, for drawing and for hit tests.</summary>
public sealed class RectMask : Component
{
    /// <summary>The nearest mask above <paramref name="t"/> (itself included), or null.</summary>
    public static RectMask Above(Transform t)
    {
        for (; t != null; t = t.Parent)
        {
            var m = t.gameObject.GetComponent<RectMask>();
            if (m != null && m.enabled) return m;
        }
        return null;
    }
}

/// <summary>
/// A vertical list taller than its window: the content slides under a clipping viewport, moved by the mouse
/// wheel, by dragging (a drag that moves never clicks the button it began on), and by keyboard or gamepad
/// focus, which the view keeps in sight.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>The window: clips and takes the wheel and drags (its image is the hit area).</summary>
    public RectTransform viewport;
    /// <summary>The list: a child of the viewport, anchored and pivoted at its top.</summary>
    public RectTransform content;
    /// <summary>Canvas units a wheel notch moves.</summary>
    public float wheelStep = 180f;
    /// <summary>Canvas units the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold = 24f;
    /// <summary>Room kept above and below a focused item brought into sight.</summary>
    public float focusMargin = 24f;

    /// <summary>How far the content is moved up, 0 at the top, <see cref="MaxOffset"/> at the bottom.</summary>
    public float Offset { get; private set; }
    public bool Dragging { get; private set; }

    bool pressed;
    Vector2 pressAt;
    float offsetAtPress;
    Selectable followed;

    public float MaxOffset => content == null || viewport == null ? 0f : MathF.Max(0f, content.rect.height - viewport.rect.height);

    public void ScrollTo(float offset)
    {
        Offset = Math.Clamp(offset, 0f, MaxOffset);
        if (content != null) content.anchoredPosition = new Vector2(content.anchoredPosition.X, Offset);
    }

    /// <summary>Scrolls as little as needed for <paramref name="item"/> (anything in the content) to show whole.</summary>
    public void Reveal(RectTransform item)
    {
        if (item == null || viewport == null) return;
        var view = viewport.CanvasRect;
        var r = item.CanvasRect;
        float margin = MathF.Min(focusMargin, MathF.Max(0f, (view.height - r.height) * 0.5f));
        if (r.yMax + margin > view.yMax) ScrollTo(Offset - (r.yMax + margin - view.yMax));
        else if (r.y - margin < view.y) ScrollTo(Offset + (view.y - (r.y - margin)));
    }

    protected internal override void OnEnable() => ScrollTo(Offset);

    protected internal override void Update()
    {
        if (viewport == null || content == null) return;
        var pointer = Input.mousePosition;
        bool over = viewport.ScreenRect.Contains(pointer);
        float unitsPerPixel = UnitsPerPixel();

        float wheel = Input.mouseScrollDelta;
        if (wheel != 0f && over) ScrollTo(Offset - wheel * wheelStep);

        if (Input.GetMouseButtonDown(0) && over && UiEventSystem.Raycast(pointer) is Graphic g && g.transform.IsChildOf(viewport.transform))
        {
            pressed = true;
            pressAt = pointer;
            offsetAtPress = Offset;
        }
        if (pressed && Input.GetMouseButton(0))
        {
            float moved = (pointer.Y - pressAt.Y) * unitsPerPixel;
            if (!Dragging && MathF.Abs(moved) >= dragThreshold)
            {
                Dragging = true;
                UiEventSystem.current?.CancelPress(); // the button under the finger is not clicked by a drag
            }
            if (Dragging) ScrollTo(offsetAtPress + moved);
        }
        else pressed = Dragging = false;

        // Keyboard and gamepad focus: a newly focused item inside the list is brought into sight.
        var focused = UiEventSystem.current?.Focus.Current;
        if (focused != followed)
        {
            followed = focused;
            if (focused != null && focused.transform.IsChildOf(content.transform)) Reveal(focused.GetComponent<RectTransform>());
        }
    }

    float UnitsPerPixel()
    {
        float px = viewport.ScreenRect.height, units = viewport.CanvasRect.height;
        return px > 0f ? units / px : 1f;
    }
}
