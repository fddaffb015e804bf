using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Audio;

/// <summary>Gives a UI element a click sound: a button on the same object plays it on every click.</summary>
public sealed class PlaySoundOnClick : Component
{
    public SFXId sfxId = SFXId.Button;

    Button button;

    protected internal override void Awake()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    protected internal override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    /// <summary>Also callable directly by elements that are not buttons.</summary>
    public void OnClick() => AudioManager.Instance?.PlayUI(sfxId, false);
}
