using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle: anchors are fractions of the parent (0,0 lower-left),
/// the pivot a fraction of the element itself; <see cref="anchoredPosition"/> moves the pivot away from
/// the anchor point, <see cref="sizeDelta"/> is the size beyond the anchors' span. Units are those of the
/// reference canvas (1080 x 1920, y up). The transform's local scale scales the element and its children
/// about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Both anchors at once (a point anchor).</summary>
    public Vector2 anchor { set { anchorMin = value; anchorMax = value; } }

    public Vector2 localScale2
    {
        get { var s = transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => transform.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    /// <summary>Stretch to fill the parent, inset by nothing.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
    }

    /// <summary>The nearest RectTransform above this one, or null at the top of a UI tree.</summary>
    public RectTransform parentRect
    {
        get
        {
            for (var t = transform.Parent; t != null; t = t.Parent)
            {
                var rt = t.gameObject.GetComponent<RectTransform>();
                if (rt != null) return rt;
            }
            return null;
        }
    }

    /// <summary>The element's rectangle relative to its own pivot, unscaled (x, y are minus pivot times size).</summary>
    public Rect rect
    {
        get
        {
            var l = LayoutRect();
            return new Rect(-pivot.X * l.width, -pivot.Y * l.height, l.width, l.height);
        }
    }

    /// <summary>The rectangle in the parent's unscaled space, before this element's own scale.</summary>
    public Rect LayoutRect()
    {
        if (GetComponent<Canvas>() is Canvas own && own.isRootCanvas) return Canvas.ReferenceRect(own);
        var p = parentRect;
        Rect parent = p == null ? Canvas.ReferenceRect(GetComponentInParent<Canvas>()) : p.LayoutRect();
        return Layout(parent, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
    }

    /// <summary>Where an element lands in a parent rectangle; the one layout rule of the UI.</summary>
    public static Rect Layout(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var aMin = parent.PointAt(anchorMin);
        var aMax = parent.PointAt(anchorMax);
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        return new Rect(pivotPos.X - pivot.X * size.X, pivotPos.Y - pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Maps this element's layout space (its parent's space) to canvas units, including every ancestor's scale.</summary>
    internal UiMap ParentToCanvas()
    {
        var p = parentRect;
        if (p == null) return UiMap.Identity;
        return p.ParentToCanvas().Then(p.OwnScale());
    }

    /// <summary>The scale this element applies about its pivot, as a map of its parent's space.</summary>
    internal UiMap OwnScale()
    {
        if (GetComponent<Canvas>() is Canvas c && c.isRootCanvas) return UiMap.Identity;
        var l = LayoutRect();
        var s = localScale2;
        var pv = l.PointAt(pivot);
        return UiMap.ScaleAbout(pv, s);
    }

    /// <summary>The element's rectangle in reference-canvas units, with every scale on the way applied.</summary>
    public Rect CanvasRect => ParentToCanvas().Then(OwnScale()).Apply(LayoutRect());

    /// <summary>Scale from canvas units to this element's drawn size (product of the scales above and its own).</summary>
    public Vector2 CanvasScale => ParentToCanvas().Then(OwnScale()).scale;

    /// <summary>The element's rectangle in screen pixels (y up), through its canvas's scaling.</summary>
    public Rect ScreenRect
    {
        get
        {
            var c = GetComponentInParent<Canvas>();
            var r = CanvasRect;
            return c == null ? r : c.CanvasToScreen(r);
        }
    }

    /// <summary>This element's own turn about its pivot, in canvas units (its z rotation; none when unrotated).</summary>
    internal UiTurn OwnTurn()
    {
        float degrees = UiTurn.DegreesOf(transform.LocalRotation);
        if (degrees == 0f || GetComponent<Canvas>() is Canvas c && c.isRootCanvas) return UiTurn.None;
        return UiTurn.About(ParentToCanvas().Then(OwnScale()).Apply(LayoutRect().PointAt(pivot)), degrees);
    }

    /// <summary>
    /// Every turn from this element up to its canvas, composed: <see cref="CanvasRect"/> is the element unturned,
    /// this takes it to where it is drawn.
    /// </summary>
    public UiTurn CanvasTurn
    {
        get
        {
            var turn = OwnTurn();
            for (var p = parentRect; p != null; p = p.parentRect)
            {
                var up = p.OwnTurn();
                if (!up.IsNone) turn = up.Then(turn);
            }
            return turn;
        }
    }

    /// <summary>The drawn corners in canvas units, turned: lower-left, lower-right, upper-right, upper-left.</summary>
    public void CanvasCorners(Span<Vector2> corners)
    {
        var r = CanvasRect;
        var t = CanvasTurn;
        corners[0] = t.Apply(r.min); corners[1] = t.Apply(new Vector2(r.xMax, r.y));
        corners[2] = t.Apply(r.max); corners[3] = t.Apply(new Vector2(r.x, r.yMax));
    }

    /// <summary>Whether a canvas point lies on the element as drawn, turns included.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        var t = CanvasTurn;
        return CanvasRect.Contains(t.IsNone ? canvasPoint : t.Inverse(canvasPoint));
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var c = GetComponentInParent<Canvas>();
        var p = c == null ? screen : c.ScreenToCanvas(screen);
        return ContainsCanvasPoint(p);
    }
}

/// <summary>A 2D map made of a per-axis scale and an offset: p -> p * scale + offset.</summary>
public readonly struct UiMap
{
    public readonly Vector2 scale, offset;
    public UiMap(Vector2 scale, Vector2 offset) { this.scale = scale; this.offset = offset; }
    public static readonly UiMap Identity = new(Vector2.One, Vector2.Zero);
    public static UiMap ScaleAbout(Vector2 pivot, Vector2 s) => new(s, pivot - pivot * s);
    public Vector2 Apply(Vector2 p) => p * scale + offset;
    public Rect Apply(Rect r)
    {
        var a = Apply(r.min); var b = Apply(r.max);
        return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
    /// <summary>First <paramref name="inner"/>, then this.</summary>
    public UiMap Then(UiMap inner) => new(scale * inner.scale, scale * inner.offset + offset);
}
