using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>
/// Base of everything the pointer operates: tracks press state from the event system and shows it as a tint
/// on <see cref="targetGraphic"/> and a scale of the element while held.
/// </summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Graphic targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.8f, 0.8f, 0.8f, 1f);
    public Color disabledColor = new(0.75f, 0.75f, 0.75f, 0.55f);
    /// <summary>Scale of the element while pressed (1 = none).</summary>
    public float pressedScale = 1f;

    /// <summary>Raised after any element's click has run its listeners (the game saves after what a player did).</summary>
    public static Action<Selectable> AfterAnyClick { get; set; }

    public bool isPressed { get; private set; }
    /// <summary>The pointer is down on this element and still over it.</summary>
    public bool isPointerInside { get; internal set; }

    Vector3 scaleBeforePress;
    bool scaled;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable itself, enabled, active, and no canvas group above says otherwise.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    internal void PointerDown()
    {
        if (!IsInteractable()) return;
        isPressed = true; isPointerInside = true;
        OnPointerDown();
        RefreshVisual();
    }

    internal void PointerUp(bool overThis)
    {
        if (!isPressed) return;
        isPressed = false; isPointerInside = false;
        OnPointerUp();
        RefreshVisual();
        if (overThis && IsInteractable()) Clicked();
    }

    internal void Clicked()
    {
        OnPointerClick();
        AfterAnyClick?.Invoke(this);
    }

    /// <summary>Called when the press is taken away without a release (the object went inactive).</summary>
    internal void CancelPress()
    {
        if (!isPressed) return;
        isPressed = false; isPointerInside = false;
        RefreshVisual();
    }

    protected virtual void OnPointerDown() { }
    protected virtual void OnPointerUp() { }
    protected virtual void OnPointerClick() { }

    protected internal override void OnDisable()
    {
        CancelPress();
        UiEventSystem.current?.Forget(this);
    }

    protected internal override void LateUpdate() => RefreshVisual();

    /// <summary>Show the state: tint of the target graphic and the pressed scale.</summary>
    public void RefreshVisual()
    {
        bool down = isPressed && isPointerInside;
        if (targetGraphic != null)
            targetGraphic.stateTint = !IsInteractable() && isActiveAndEnabled ? disabledColor : down ? pressedColor : normalColor;
        if (pressedScale == 1f) return;
        if (down && !scaled)
        {
            scaleBeforePress = transform.LocalScale;
            transform.LocalScale = scaleBeforePress * pressedScale;
            scaled = true;
        }
        else if (!down && scaled)
        {
            transform.LocalScale = scaleBeforePress;
            scaled = false;
        }
    }
}
