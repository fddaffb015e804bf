using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>
/// Finds the topmost UI element under the pointer and hands it presses, releases and clicks. While it is
/// enabled, <see cref="Input.PointerOverUI"/> answers from the same hit test, so the game can ignore a tap
/// that landed on a button. One per scene; the last one enabled is <see cref="current"/>.
/// </summary>
public sealed class UiEventSystem : Component
{
    static UiEventSystem currentSystem;
    static Runtime currentOwner;
    /// <summary>The enabled event system of the running runtime (one left over from an earlier runtime does not count).</summary>
    public static UiEventSystem current
    {
        get => currentOwner == Runtime.Current ? currentSystem : null;
        private set { currentSystem = value; currentOwner = Runtime.Current; }
    }

    Selectable pressed;
    /// <summary>Keyboard and gamepad focus; a press of the pointer takes it away.</summary>
    public UiFocus Focus { get; } = new();
    /// <summary>The field that takes typed keys, if any.</summary>
    public InputField selected { get; private set; }

    int cachedFrame = -1; Vector2 cachedPos; Graphic cachedHit;
    readonly Func<bool> overUi;

    public UiEventSystem() { overUi = IsPointerOverUI; }

    protected internal override void OnEnable()
    {
        current = this;
        Input.PointerOverUI = overUi;
    }

    protected internal override void OnDisable()
    {
        if (current != this) return;
        current = null;
        Input.PointerOverUI = static () => false;
    }

    int pressFrame = -1;
    bool pressOverUi;

    /// <summary>
    /// The pointer is over a raycast target (a button, a panel) this frame. While it is held, the answer is
    /// where the press began: a drag that started on the road stays the game's when it slides over a button,
    /// and one that started on a button stays the UI's when it slides off.
    /// </summary>
    public bool IsPointerOverUI()
    {
        NotePress();
        if (Input.GetMouseButton(0) && pressFrame >= 0) return pressOverUi;
        return HitAtPointer() != null;
    }

    /// <summary>Remember, once per press, whether it began over the UI (whoever asks first in that frame).</summary>
    void NotePress()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (pressFrame != Time.frameCount) { pressFrame = Time.frameCount; pressOverUi = HitAtPointer() != null; }
        }
        else if (!Input.GetMouseButton(0)) pressFrame = -1;
    }

    Graphic HitAtPointer()
    {
        var pos = Input.mousePosition;
        if (cachedFrame != Time.frameCount || cachedPos != pos)
        {
            cachedHit = Raycast(pos);
            cachedFrame = Time.frameCount; cachedPos = pos;
        }
        return cachedHit;
    }

    /// <summary>Topmost raycast target at a screen point (pixels, y up): highest canvas first, later siblings over earlier ones, children over parents.</summary>
    public static Graphic Raycast(Vector2 screen)
    {
        var canvases = Canvas.ActiveRootCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            var hit = RaycastTree(c.gameObject, c.ScreenToCanvas(screen));
            if (hit != null) return hit;
        }
        return null;
    }

    static Graphic RaycastTree(SceneObject o, Vector2 p)
    {
        if (!o.activeInHierarchy) return null;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        // What a mask cuts away is not there for the pointer either.
        var mask = o.GetComponent<RectMask>();
        if (mask != null && mask.enabled && !o.GetComponent<RectTransform>().ContainsCanvasPoint(p)) return null;
        var kids = o.transform.Children;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var h = RaycastTree(kids[i].gameObject, p);
            if (h != null) return h;
        }
        var g = o.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && g.HitTest(p)) return g;
        return null;
    }

    /// <summary>The selectable a hit belongs to: on the hit object or the nearest above it.</summary>
    public static Selectable HandlerOf(Graphic hit)
    {
        if (hit == null) return null;
        for (var t = hit.transform; t != null; t = t.Parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s != null && s.enabled) return s;
        }
        return null;
    }

    protected internal override void Update()
    {
        NotePress();
        var hit = HitAtPointer();
        var handler = HandlerOf(hit);

        if (Input.GetMouseButtonDown(0))
        {
            Focus.Clear();
            if (selected != null && handler != selected) Deselect();
            pressed = handler != null && handler.IsInteractable() ? handler : null;
            pressed?.PointerDown();
        }
        else if (pressed != null && Input.GetMouseButton(0))
        {
            pressed.isPointerInside = handler == pressed;
        }

        if (Input.GetMouseButtonUp(0) && pressed != null)
        {
            var p = pressed; pressed = null;
            p.PointerUp(handler == p);
        }
    }

    /// <summary>The press under way clicks nothing when it ends (a drag took it over).</summary>
    public void CancelPress()
    {
        if (pressed == null) return;
        var p = pressed;
        pressed = null;
        p.PointerUp(false);
    }

    internal void Select(InputField field)
    {
        if (selected == field) return;
        var old = selected;
        selected = field;
        old?.EndEdit();
    }

    public void Deselect()
    {
        var old = selected;
        selected = null;
        old?.EndEdit();
    }

    internal void Forget(Selectable s)
    {
        if (pressed == s) pressed = null;
        if (selected == s) Deselect();
    }
}
