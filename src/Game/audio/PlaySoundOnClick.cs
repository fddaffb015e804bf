using Splinerush.Engine;

namespace Splinerush.Game;

/// <summary>Gives a UI element a click sound; bind the element's click to <see cref="OnClick"/>.</summary>
public sealed class PlaySoundOnClick : Component
{
    public SFXId sfxId = SFXId.Button;

    public void OnClick() => AudioManager.Instance?.PlayUI(sfxId, false);
}
