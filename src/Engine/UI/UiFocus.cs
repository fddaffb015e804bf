using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over the buttons (and text fields) a tap could reach: one counts when it is interactable
/// and the hit test at its centre lands on it (so buttons under a popup's dim layer are skipped). The
/// focused button wears a ring: white 6 units with a dark 2-unit edge.
/// </summary>
public sealed class UiFocus
{
    public const float RingGap = 14f;
    static readonly Color RingEdge = new(0.05f, 0.06f, 0.1f, 0.9f);

    readonly List<Selectable> all = new(), reachable = new();
    RectTransform ring;

    public Selectable Current { get; private set; }

    /// <summary>The buttons a tap could reach now, in reading order (top to bottom, left to right).</summary>
    public List<Selectable> Reachable()
    {
        reachable.Clear();
        var canvases = Canvas.ActiveRootCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            all.Clear();
            canvases[i].gameObject.CollectInChildren(all, includeInactive: false);
            foreach (var s in all)
                if (s is Button or Toggle or InputField && s.IsInteractable() && IsOnTop(s)) reachable.Add(s);
        }
        reachable.Sort(static (a, b) =>
        {
            var ca = Centre(a); var cb = Centre(b);
            if (MathF.Abs(ca.Y - cb.Y) > 8f) return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
        return reachable;
    }

    static Vector2 Centre(Selectable s) => s.GetComponent<RectTransform>().ScreenRect.center;

    static bool IsOnTop(Selectable s)
    {
        if (UiEventSystem.HandlerOf(UiEventSystem.Raycast(Centre(s))) == s) return true;
        // Scrolled out of a list's window: reachable while the window itself is (the list brings it into sight).
        var mask = RectMask.Above(s.transform.Parent);
        if (mask == null) return false;
        var window = mask.GetComponent<RectTransform>();
        if (window.ScreenRect.Contains(Centre(s))) return false;
        var hit = UiEventSystem.Raycast(window.ScreenRect.center);
        return hit != null && hit.transform.IsChildOf(window.transform);
    }

    public void Set(Selectable s)
    {
        Current = s;
        PlaceRing();
    }

    public void Clear()
    {
        Current = null;
        PlaceRing();
    }

    /// <summary>Tab order: the next (+1) or previous (−1) reachable button, wrapping; the first when none has focus.</summary>
    public bool Step(int direction)
    {
        var list = Reachable();
        if (list.Count == 0) { Clear(); return false; }
        int i = Current == null ? -1 : list.IndexOf(Current);
        int next = i < 0 ? (direction >= 0 ? 0 : list.Count - 1) : ((i + direction) % list.Count + list.Count) % list.Count;
        Set(list[next]);
        return true;
    }

    /// <summary>
    /// The nearest reachable button in a screen direction (y up), favouring ones straight ahead; with no
    /// focus yet, the first in reading order.
    /// </summary>
    public bool Move(Vector2 direction)
    {
        if (Current == null || !reachableNow(Current)) return Step(1);
        var from = Centre(Current);
        Selectable best = null;
        float bestCost = float.MaxValue;
        foreach (var s in Reachable())
        {
            if (s == Current) continue;
            var d = Centre(s) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float cost = along + 2.5f * across;
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        if (best == null) return false;
        Set(best);
        return true;
    }

    bool reachableNow(Selectable s) => s != null && !s.IsDestroyed && s.IsInteractable() && IsOnTop(s);

    /// <summary>Presses the focused button as a tap would.</summary>
    public bool Submit()
    {
        if (!reachableNow(Current)) return false;
        switch (Current)
        {
            case Button b: b.Click(); return true;
            case Toggle t: t.Click(); return true;
            case InputField f: f.ActivateInputField(); return true;
        }
        return false;
    }

    /// <summary>Once a frame: focus that went away (its popup closed) is dropped, and the ring follows the focus.</summary>
    public void Refresh()
    {
        if (Current != null && !reachableNow(Current)) Current = null;
        PlaceRing();
    }

    public bool RingShown => ring != null && !ring.IsDestroyed && ring.gameObject.activeInHierarchy;

    void PlaceRing()
    {
        if (Current == null)
        {
            if (ring != null && !ring.IsDestroyed) ring.gameObject.SetActive(false);
            return;
        }
        if (ring == null || ring.IsDestroyed) ring = BuildRing();
        if (ring.transform.Parent != Current.transform)
        {
            ring.transform.SetParent(Current.transform, false);
            var rt = ring;
            rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.pivot = new Vector2(0.5f);
            rt.anchoredPosition = Vector2.Zero; rt.sizeDelta = new Vector2(2f * RingGap);
        }
        else ring.transform.SetAsLastSibling();
        ring.gameObject.SetActive(true);
    }

    static RectTransform BuildRing()
    {
        var obj = new SceneObject("FocusRing");
        var rt = obj.AddComponent<RectTransform>();
        var edge = Ui.Image(Ui.Stretch("Edge", rt, -2f), Icons.RoundedOutline(40, 10), RingEdge, ImageType.Sliced);
        edge.raycastTarget = false;
        var white = Ui.Image(Ui.Stretch("White", rt, 0f), Icons.RoundedOutline(38, 6), Color.white, ImageType.Sliced);
        white.raycastTarget = false;
        return rt;
    }
}
