using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Controls;
using Splinerush.Game.Localization;

namespace Splinerush.Game.Menus;

/// <summary>
/// The controls list in the settings: each action with its keys. Pressing an action's key button and then a
/// key makes that key the action's first one; pressing the button again while it waits moves on to its next key
/// (and one past the last adds a key). CLEAR takes the awaited key off, SWAP trades two actions' keys, RESET TO
/// DEFAULTS puts back the shipped ones. A key another action uses, one the game keeps, or clearing an action's
/// only key is refused with a message. Esc while waiting for a key leaves the binding as it was.
/// </summary>
public sealed class KeyBindingsView : Component
{
    public static readonly Color Refused = Color.FromHex("FF453A"), Ink = Color.FromHex("1C1E26");

    public Text[] keyTexts = new Text[KeyBindings.Actions.Length];
    public Text message;

    static KeyBindingsView listening;
    GameAction waitingFor;
    int waitingSlot;
    /// <summary>SWAP was pressed while this action's key was awaited: the next action chosen trades keys with it.</summary>
    GameAction? swapping;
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
        swapping = null;
        gameObject.SetActive(false);
    }

    protected internal override void OnDisable() { if (listening == this) listening = null; }

    /// <summary>
    /// Wait for the next key for <paramref name="action"/>: its first, or with <paramref name="slot"/> that one (its
    /// number of keys adds one). Asked again for the action already awaited, it moves on to the next key.
    /// </summary>
    public void Listen(GameAction action, int? slot = null)
    {
        if (swapping is { } first)
        {
            swapping = null;
            listening = null;
            KeyBindings.Swap(first, action);
            Show();
            SetMessage(Strings.Format(StringKey.KeysSwapped, KeyBindings.ActionName(first), KeyBindings.ActionName(action)), false);
            return;
        }
        int count = KeyBindings.KeysOf(action).Count;
        int next = slot ?? (IsListening && listening == this && waitingFor == action ? waitingSlot + 1 : 0);
        waitingSlot = next > count ? 0 : next;
        listening = this;
        waitingFor = action;
        listenFrame = Time.frameCount;
        Show();
        keyTexts[(int)action].text = Strings.Get(StringKey.PressAKey);
        SetMessage(waitingSlot == 0 ? Strings.Format(StringKey.PressKeyFor, KeyBindings.ActionName(action))
            : Strings.Format(StringKey.PressKeySlot, KeyBindings.ActionName(action), waitingSlot + 1), false);
    }

    /// <summary>CLEAR: the awaited key comes off its action.</summary>
    public void ClearKey()
    {
        if (listening != this) { SetMessage(Strings.Get(StringKey.ControlsHint), false); return; }
        listening = null;
        var keys = KeyBindings.KeysOf(waitingFor);
        var gone = waitingSlot < keys.Count ? keys[waitingSlot] : KeyCode.None;
        bool cleared = KeyBindings.TryClear(waitingFor, waitingSlot, out var refusal);
        Show();
        if (!cleared) SetMessage(refusal, true);
        else if (gone != KeyCode.None) SetMessage(Strings.Format(StringKey.KeyCleared, KeyBindings.ActionName(waitingFor), KeyBindings.KeyName(gone)), false);
        else SetMessage(Strings.Get(StringKey.KeyUnchanged), false);
    }

    /// <summary>SWAP: the action awaited (or the next one chosen) trades keys with the one chosen after it.</summary>
    public void SwapKeys()
    {
        if (listening == this)
        {
            listening = null;
            swapping = waitingFor;
            Show();
            SetMessage(Strings.Format(StringKey.SwapWith, KeyBindings.ActionName(waitingFor)), false);
            return;
        }
        SetMessage(Strings.Get(StringKey.ControlsHint), false);
    }

    /// <summary>RESET TO DEFAULTS.</summary>
    public void ResetKeys()
    {
        listening = null;
        swapping = null;
        KeyBindings.RestoreDefaults();
        Show();
        SetMessage(Strings.Get(StringKey.KeysReset), false);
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
        bool bound = KeyBindings.TryBind(waitingFor, key, out var refusal, waitingSlot);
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
