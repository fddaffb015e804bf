using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Storage;
using Splinerush.Engine.UI;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Session;
using Splinerush.Game.Support;

namespace Splinerush.Game.Menus;

/// <summary>The profile card beside the menu: avatar, name and flag.</summary>
public class ProfileView : Component
{
    public EditNameView editNameView;
    public RawImage rawImageAvatar;
    public Text textName;
    public Image imageFlag;
    public Button buttonLoginFacebook;
    Texture textureAvatarDefault;
    bool shownOnce;

    protected internal override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        buttonLoginFacebook?.gameObject.SetActive(false);
    }

    public virtual void Open() => gameObject.SetActive(true);
    public virtual void Close() => gameObject.SetActive(false);

    /// <summary>Shows <paramref name="avatar"/> (keeping the scene's picture to go back to), the name and the flag.</summary>
    public void SetData(Texture avatar, string name, Sprite spriteFlag)
    {
        if (rawImageAvatar != null)
        {
            if (avatar != null)
            {
                textureAvatarDefault ??= rawImageAvatar.texture;
                rawImageAvatar.texture = avatar;
            }
            else if (textureAvatarDefault != null) rawImageAvatar.texture = textureAvatarDefault;
        }
        if (textName != null) textName.text = name ?? "";
        if (imageFlag != null)
        {
            imageFlag.sprite = spriteFlag;
            imageFlag.enabled = spriteFlag != null;
        }
    }

    public void SetName(string name) { if (textName != null) textName.text = name ?? ""; }
    public void OnNameSubmitted(string name) => SetName(name);

    // Social login is not offered in this build.
    public void ButtonLoginClicked() { }
    public void ButtonEditNameClicked() { }
    public void OnFaceboolInitialized() { }
}

/// <summary>The name-entry panel: an empty entry submits "Player".</summary>
public class EditNameView : Component
{
    public Action<string> OnNameSubmitted;
    public InputField inputField;

    public const string DefaultName = "Player";

    public void SetName(string name) => inputField?.SetTextWithoutNotify(name ?? "");

    /// <summary>Shows the panel with the field taking typed keys at once, so a keyboard alone can enter the name.</summary>
    public void Open()
    {
        gameObject.SetActive(true);
        inputField?.ActivateInputField();
        if (inputField != null) MenuFocus.Current?.Set(inputField);
    }

    /// <summary>Closed without taking what was typed (the X, or Esc).</summary>
    public void Close() => gameObject.SetActive(false);

    public void ButtonEnterClicked()
    {
        PlayerPrefs.SetInt("change_name", 1);
        var typed = inputField?.text;
        OnNameSubmitted?.Invoke(string.IsNullOrEmpty(typed) ? DefaultName : typed);
        Close();
    }
}

/// <summary>The social-login panel; inert in this build.</summary>
public class FacebookLoginView : Component
{
    public Action OnLoginSucceeded, OnLoginFailed;
    public void Open() => gameObject.SetActive(true);
    public void Close() => gameObject.SetActive(false);
    public void ButtonLoginClicked() { }
}

/// <summary>Debug button: loads the current level again without changing its number.</summary>
public class DebugView : Component
{
    public void LevelUp()
    {
        if (!DevTools.Enabled || !GamePlayController.IsInstanceExisting) return;
        var gp = GamePlayController.Instance;
        gp.ClearLevel();
        gp.NewLevel();
    }
}

/// <summary>The hidden cheat button: from the eighth tap on, each tap turns cheat mode on and grants cash.</summary>
public class Cheat_game : Component
{
    int count;
    public SceneObject hacklv;

    public const int TapsNeeded = 8;
    public const int CheatCash = 50000;

    public int Count => count;

    protected internal override void OnEnable() => count = 0;

    public void Cheat()
    {
        if (!DevTools.Enabled) return;
        count++;
        if (count < TapsNeeded) return;
        hacklv?.SetActive(true);
        var data = GameManager.Instance?.data;
        if (data != null) data.Cheat = true;
        DiamondEffect.Startfreecoin(CheatCash);
    }
}
