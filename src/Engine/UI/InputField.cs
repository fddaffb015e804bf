using System.Numerics;
using System.Text;

namespace Splinerush.Engine.UI;

/// <summary>
/// A one-field text entry: a tap focuses it, typed characters (<see cref="Input.inputString"/>) go in up to
/// <see cref="characterLimit"/>, Backspace deletes, Return or a tap elsewhere ends the edit and calls
/// <see cref="onEndEdit"/>. Shows <see cref="placeholder"/> while empty and a blinking caret while focused.
/// </summary>
public sealed class InputField : Selectable
{
    public Text textComponent;
    public Text placeholder;
    /// <summary>Made on first focus when not set: a thin bar in the text's colour.</summary>
    public Image caret;
    /// <summary>Most characters (code points) the field takes; 0 for no limit.</summary>
    public int characterLimit;
    public float caretBlinkPeriod = 1f;
    public float caretWidth = 5f;
    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();
    /// <summary>Return pressed in the field (after <see cref="onEndEdit"/>): the entry is meant as given.</summary>
    public readonly UiEvent<string> onSubmit = new();

    string value = "";
    float focusTime;
    int focusFrame = -1;
    float backspaceHeld;
    const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    public bool isFocused { get; private set; }

    public string text
    {
        get => value;
        set
        {
            // Cleaning comes first so that stripped control characters don't use up the limit. If
            // the result equals the current string, the visuals refresh but listeners are not
            // called.
            var v = Limit(Clean(value ?? ""));
            if (v == this.value) { Show(); return; }
            this.value = v;
            Show();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Set the text without telling the listeners.</summary>
    public void SetTextWithoutNotify(string v) { value = Limit(Clean(v ?? "")); Show(); }

    protected internal override void Start() => Show();

    protected override void OnPointerClick() => ActivateInputField();

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        focusTime = Time.unscaledTime;
        focusFrame = Time.frameCount;
        backspaceHeld = 0f;
        EnsureCaret();
        UiEventSystem.current?.Select(this);
        Show();
    }

    public void DeactivateInputField()
    {
        if (UiEventSystem.current?.selected == this) UiEventSystem.current.Deselect();
        else EndEdit();
    }

    internal void EndEdit()
    {
        // Makes a second call harmless. The flag is cleared before the listeners run, so a
        // listener that ends the edit again does not raise onEndEdit twice.
        if (!isFocused) return;
        isFocused = false;
        Show();
        onEndEdit.Invoke(value);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        // The key that focused the field (Enter on it) is not also its first key.
        if (Time.frameCount == focusFrame) return;

        bool submit = false;
        var typed = Input.inputString;
        string before = value;
        if (typed.Length > 0)
        {
            var sb = new StringBuilder(value);
            foreach (char ch in typed)
            {
                if (ch == '\b') { RemoveLast(sb); continue; }
                if (ch == '\n' || ch == '\r') { submit = true; break; }
                if (char.IsControl(ch)) continue;
                sb.Append(ch);
            }
            value = Limit(sb.ToString());
        }

        if (Input.GetKey(KeyCode.Backspace))
        {
            bool first = Input.GetKeyDown(KeyCode.Backspace);
            float was = backspaceHeld;
            backspaceHeld += Time.unscaledDeltaTime;
            bool repeat = backspaceHeld > RepeatDelay && (int)((backspaceHeld - RepeatDelay) / RepeatInterval) != (int)(MathF.Max(0f, was - RepeatDelay) / RepeatInterval);
            if (first || repeat) value = RemoveLast(value);
        }
        else backspaceHeld = 0f;

        if (value != before) { focusTime = Time.unscaledTime; Show(); onValueChanged.Invoke(value); }
        submit |= Input.GetKeyDown(KeyCode.Return);
        if (submit || Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            if (submit) onSubmit.Invoke(value);
            return;
        }
        PlaceCaret();
    }

    static void RemoveLast(StringBuilder sb)
    {
        if (sb.Length == 0) return;
        // A surrogate pair is one character to the user, so both halves go together.
        int n = sb.Length >= 2 && char.IsLowSurrogate(sb[^1]) && char.IsHighSurrogate(sb[^2]) ? 2 : 1;
        sb.Length -= n;
    }

    static string RemoveLast(string s)
    {
        if (s.Length == 0) return s;
        int n = s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]) ? 2 : 1;
        return s[..^n];
    }

    static string Clean(string s)
    {
        foreach (char ch in s) if (char.IsControl(ch)) goto strip;
        return s;
        strip:
        var sb = new StringBuilder(s.Length);
        foreach (char ch in s) if (!char.IsControl(ch)) sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>Cut to the character limit without splitting a surrogate pair.</summary>
    string Limit(string s)
    {
        if (characterLimit <= 0) return s;
        int count = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // The second half of a pair isn't counted. With a limit of 1, an emoji followed by "a"
            // is cut at index 2, keeping the whole emoji.
            if (char.IsLowSurrogate(s[i]) && i > 0 && char.IsHighSurrogate(s[i - 1])) continue;
            if (++count > characterLimit) return s[..i];
        }
        return s;
    }

    void Show()
    {
        if (textComponent != null) textComponent.text = value;
        if (placeholder != null) placeholder.gameObject.SetActive(value.Length == 0 && !isFocused);
        if (caret != null) caret.gameObject.SetActive(isFocused);
        PlaceCaret();
    }

    void EnsureCaret()
    {
        if (caret != null || textComponent == null) return;
        // Parented to the text because EndOfTextPosition is relative to that rectangle's
        // lower-left corner, which the zero anchor matches.
        var o = new SceneObject("Caret", textComponent.transform);
        var rt = o.AddComponent<RectTransform>();
        rt.anchor = Vector2.Zero;
        caret = o.AddComponent<Image>();
        caret.raycastTarget = false;
        caret.color = textComponent.color;
    }

    /// <summary>Caret after the last character, blinking with a period of <see cref="caretBlinkPeriod"/>.</summary>
    void PlaceCaret()
    {
        if (caret == null || textComponent == null || !isFocused) return;
        var rt = caret.rectTransform;
        var layout = textComponent.Layout();
        var end = textComponent.EndOfTextPosition();
        rt.anchor = Vector2.Zero;
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = end + new Vector2(2f, 0f);
        rt.sizeDelta = new Vector2(caretWidth, layout.fontSize * 1.05f);
        // Fraction of the current blink: with a period of 1, 1.7 s after focus gives 0.7, which is
        // dark.
        float phase = ((Time.unscaledTime - focusTime) % caretBlinkPeriod) / caretBlinkPeriod;
        caret.enabled = phase < 0.5f;
    }

    /// <summary>The caret shows in this frame (focused and in the lit half of its blink).</summary>
    public bool caretVisible => isFocused && caret != null && caret.enabled;
}
