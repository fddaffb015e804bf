using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Controls;
using Splinerush.Game.Localization;

namespace Splinerush.Game.Access;

/// <summary>
/// NARRATE: with it on, the focused button's label and each popup's title as it opens are read out by the system's
/// voice. Only the words go to the voice; it speaks on its own thread, so a frame never waits for it.
/// </summary>
public sealed class Narrator : Component
{
    static readonly Lazy<ISpeechService> systemVoice = new(() => SystemSpeech.ForThisSystem());

    /// <summary>The session's narrator, when there is one.</summary>
    public static Narrator current { get; set; }

    /// <summary>The voice; the system's when not set.</summary>
    public ISpeechService speech;

    Selectable lastFocus;

    /// <summary>The voice narration would use now: the narrator's, or the system's.</summary>
    public static ISpeechService Voice => current?.speech ?? systemVoice.Value;

    protected internal override void Awake()
    {
        current = this;
        speech ??= systemVoice.Value;
    }

    protected internal override void OnDestroy()
    {
        if (current == this) current = null;
    }

    protected internal override void Update()
    {
        var focused = MenuFocus.Current?.Current;
        if (focused == lastFocus) return;
        lastFocus = focused;
        if (focused != null) Say(LabelOf(focused));
    }

    /// <summary>What a button says: its first shown words (a text field: what is typed, or its hint).</summary>
    public static string LabelOf(Selectable s)
    {
        var spoken = s.GetComponent<SpokenLabel>();
        if (spoken != null) return Strings.Get(spoken.key);
        if (s is InputField field)
        {
            var typed = field.text;
            return string.IsNullOrEmpty(typed) ? field.placeholder?.text : typed;
        }
        var texts = s.GetComponentsInChildren<Text>();
        foreach (var t in texts)
            if (!string.IsNullOrWhiteSpace(t.text)) return t.text;
        return null;
    }

    /// <summary>Reads <paramref name="text"/> out when NARRATE is on and there is a voice.</summary>
    public void Say(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || !AccessSettings.Narrate) return;
        var voice = speech;
        if (voice == null || !voice.Available) return;
        if (voice is SystemSpeech system) system.Language = Strings.Language;
        voice.Speak(text);
    }
}

/// <summary>A popup's title, read out by the narrator as the popup opens.</summary>
public sealed class PopupTitle : Component
{
    public Text title;
    bool opened;

    // Popups are built open and hidden in the same frame: only one still open a frame later was opened by the player.
    protected internal override void OnEnable() => opened = true;

    protected internal override void Update()
    {
        if (!opened) return;
        opened = false;
        Narrator.current?.Say(title?.text);
    }
}

/// <summary>The words the narrator reads for a button that shows only a picture (a gear, a pencil, a cross).</summary>
public sealed class SpokenLabel : Component
{
    public string key;

    public static void On(Component button, string key)
    {
        if (button != null) button.gameObject.AddComponent<SpokenLabel>().key = key;
    }
}
