namespace Splinerush.Engine.UI;

/// <summary>Calls its listeners when pressed and released over it; presses down to 0.95 while held.</summary>
public sealed class Button : Selectable
{
    public readonly UiEvent onClick = new();

    public Button() { pressedScale = 0.95f; }

    protected override void OnPointerClick() => onClick.Invoke();

    /// <summary>As if tapped (scripted flows and tests), when interactable.</summary>
    public void Click() { if (IsInteractable()) Clicked(); }
}

/// <summary>An on/off switch: a tap flips it and shows or hides its check graphic.</summary>
public sealed class Toggle : Selectable
{
    public Graphic graphic;
    public readonly UiEvent<bool> onValueChanged = new();
    bool on;

    public bool isOn
    {
        get => on;
        set { if (on == value) return; on = value; Show(); onValueChanged.Invoke(on); }
    }

    /// <summary>Set without telling the listeners (when loading saved state).</summary>
    public void SetIsOnWithoutNotify(bool value) { on = value; Show(); }

    protected internal override void Start() => Show();
    protected override void OnPointerClick() => isOn = !isOn;

    /// <summary>As if tapped (keys, the pad, scripted flows): flips it and tells <see cref="Selectable.AfterAnyClick"/>, when interactable.</summary>
    public void Click() { if (IsInteractable()) Clicked(); }
    void Show() { if (graphic != null) graphic.gameObject.SetActive(on); }
}
