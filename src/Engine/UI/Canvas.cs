using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>How the reference canvas is fitted into the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole canvas is visible: scale by the tighter of width and height, centred, bars on the other axis.</summary>
    Fit,
    /// <summary>Scale so the canvas width matches the window width, centred vertically.</summary>
    MatchWidth,
    /// <summary>Scale so the canvas height matches the window height, centred horizontally.</summary>
    MatchHeight,
}

/// <summary>
/// The root of a UI tree. Lays its children out on a reference canvas (1080 x 1920 by default) and fits
/// that into the window; canvases draw and take the pointer in <see cref="sortOrder"/> (higher on top).
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 referenceResolution = DefaultReferenceResolution;
    public CanvasScaleMode scaleMode = CanvasScaleMode.Fit;
    public int sortOrder;

    static readonly List<Canvas> live = new();
    static Runtime liveOwner;
    static readonly List<Canvas> sorted = new();

    /// <summary>A canvas with no canvas above it; nested canvases only lay out.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.Parent; t != null; t = t.Parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnable() { var l = Live(); if (!l.Contains(this)) l.Add(this); }
    protected internal override void OnDisable() => Live().Remove(this);
    protected internal override void OnDestroy() => Live().Remove(this);

    static List<Canvas> Live()
    {
        // The list belongs to one runtime; a fresh runtime (a new test) starts with none.
        if (liveOwner != Runtime.Current) { live.Clear(); liveOwner = Runtime.Current; }
        return live;
    }

    /// <summary>Active root canvases, lowest sort order first (ties in the order they were enabled). Reused list: do not keep it.</summary>
    public static List<Canvas> ActiveRootCanvases()
    {
        sorted.Clear();
        foreach (var c in Live())
            if (c.isActiveAndEnabled && c.isRootCanvas) sorted.Add(c);
        // Insertion sort: stable and allocation-free for the handful of canvases a game has.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i]; int j = i - 1;
            while (j >= 0 && sorted[j].sortOrder > c.sortOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        return sorted;
    }

    public static Rect ReferenceRect(Canvas c)
    {
        var r = c?.referenceResolution ?? DefaultReferenceResolution;
        return new Rect(0f, 0f, r.X, r.Y);
    }

    /// <summary>Pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        float sx = screenWidth / referenceResolution.X, sy = screenHeight / referenceResolution.Y;
        return scaleMode switch
        {
            CanvasScaleMode.MatchWidth => sx,
            CanvasScaleMode.MatchHeight => sy,
            _ => MathF.Min(sx, sy),
        };
    }

    public float scaleFactor => ScaleFactor(Screen.width, Screen.height);

    /// <summary>The canvas's lower-left corner in screen pixels (y up).</summary>
    public Vector2 ScreenOffset(int screenWidth, int screenHeight)
    {
        float s = ScaleFactor(screenWidth, screenHeight);
        return new Vector2((screenWidth - referenceResolution.X * s) * 0.5f, (screenHeight - referenceResolution.Y * s) * 0.5f);
    }

    /// <summary>Canvas units to screen pixels (both y up) for the current window.</summary>
    public UiMap ToScreen
    {
        get
        {
            float s = scaleFactor;
            return new UiMap(new Vector2(s, s), ScreenOffset(Screen.width, Screen.height));
        }
    }

    public Vector2 CanvasToScreen(Vector2 p) => ToScreen.Apply(p);
    public Rect CanvasToScreen(Rect r) => ToScreen.Apply(r);

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var m = ToScreen;
        return (screen - m.offset) / m.scale;
    }

    /// <summary>The canvas's area in screen pixels (y up).</summary>
    public Rect ScreenRect => CanvasToScreen(ReferenceRect(this));
}
