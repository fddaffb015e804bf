using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game;

/// <summary>
/// The controls list in the settings: each action with its keys. Pressing an action's key button and then a
/// key makes that key the action's first one; a key another action uses, or one the game keeps, is refused
/// with a message. Esc while waiting for a key leaves the binding as it was.
/// </summary>
public sealed class KeyBindingsView : Component
{
    public static readonly Color Refused = Color.FromHex("FF453A"), Ink = Color.FromHex("1C1E26");

    public Text[] keyTexts = new Text[KeyBindings.Actions.Length];
    public Text message;

    static KeyBindingsView listening;
    GameAction waitingFor;
    int listenFrame = -1;

    /// <summary>A key is being rebound: Esc cancels the rebinding instead of closing a popup.</summary>
    public static bool IsListening => listening != null && !listening.IsDestroyed && listening.isActiveAndEnabled;

    static KeyBindingsView tookKey;
    static int keyTakenFrame = -1;

    /// <summary>The keys are this list's this frame (awaited or just taken): Enter or Tab must not also work the focus.</summary>
    public static bool OwnsKeys => IsListening
        || (tookKey != null && !tookKey.IsDestroyed && tookKey.isActiveAndEnabled && keyTakenFrame == Time.frameCount);

    public void Open()
    {
        gameObject.SetActive(true);
        Show();
        SetMessage(Strings.Get(StringKey.ControlsHint), false);
    }

    public void Close()
    {
        if (listening == this) listening = null;
        gameObject.SetActive(false);
    }

    protected internal override void OnDisable() { if (listening == this) listening = null; }

    /// <summary>Wait for the next key for <paramref name="action"/>.</summary>
    public void Listen(GameAction action)
    {
        listening = this;
        waitingFor = action;
        listenFrame = Time.frameCount;
        Show();
        keyTexts[(int)action].text = Strings.Get(StringKey.PressAKey);
        SetMessage(Strings.Format(StringKey.PressKeyFor, KeyBindings.ActionName(action)), false);
    }

    protected internal override void Update()
    {
        if (listening != this || Time.frameCount == listenFrame) return;
        var key = Input.AnyKeyDown();
        if (key == KeyCode.None) return;
        listening = null;
        tookKey = this;
        keyTakenFrame = Time.frameCount;
        if (key == KeyCode.Escape)
        {
            Show();
            SetMessage(Strings.Get(StringKey.KeyUnchanged), false);
            return;
        }
        bool bound = KeyBindings.TryBind(waitingFor, key, out var refusal);
        Show();
        if (bound) SetMessage(Strings.Format(StringKey.KeyBound, KeyBindings.ActionName(waitingFor), KeyBindings.KeyName(key)), false);
        else SetMessage(refusal, true);
    }

    void Show()
    {
        foreach (var a in KeyBindings.Actions)
        {
            var t = keyTexts[(int)a];
            if (t != null) t.text = string.Join("  ", KeyBindings.KeysOf(a).Select(KeyBindings.KeyName));
        }
    }

    void SetMessage(string text, bool refused)
    {
        if (message == null) return;
        message.text = text;
        message.color = refused ? Refused : Ink;
    }

    public string MessageText => message?.text;
}
