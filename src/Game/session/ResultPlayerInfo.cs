/*
 * Fills and animates one row of the results. The two SetData overloads write to different widgets,
 * one the place and reward, the other the avatar, flag and name, so they can run in either order.
 * SetIsPlayer switches the highlight, and Show and Hide turn the whole row on and off.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Image = Splinerush.Engine.UI.Image;
using Text = Splinerush.Engine.UI.Text;

namespace Splinerush.Game.Session;

/// <summary>One finisher's row of the match results: place, name, flag, avatar, time and reward.</summary>
public class ResultPlayerInfo : Component
{
    public CanvasGroup canvasGroup;
    public RawImage imageAvatar;
    public Image imageCountry;
    public Text textName, textPos, textReward;
    /// <summary>The finisher's race time (shown beside the place).</summary>
    public Text textTime;
    public bool isPlayer;
    public Sprite spriteNormal, spriteGlow;
    public Texture textureAvatarDefault;

    public static readonly Color NormalColor = new(0.6588f, 0.6588f, 0.6588f, 1f);

    public void Show()
    {
        gameObject.SetActive(true);
        if (canvasGroup != null)
        {
            // Alpha and scale go back to their start values first, so a row shown again repeats
            // the same entrance.
            canvasGroup.alpha = 0f;
            canvasGroup.TweenAlpha(1f, 0.5f);
        }
        transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        transform.TweenScale(Vector3.One, 0.4f);
    }

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Places 1 to 3 stand out by size.</summary>
    public static float PlaceScale(int pos) => pos switch { 1 => 1f, 2 => 0.93333334f, 3 => 0.8666667f, _ => 0.8f };

    public void SetData(int pos, int reward)
    {
        // Without a place label the reward is skipped as well.
        if (textPos == null) return;
        textPos.text = pos.ToString();
        if (textReward != null) textReward.text = "+" + reward;
        var parent = textPos.transform.Parent;
        // The scale goes on the label's parent, so whatever sits beside the label under it shrinks
        // too: place 2 gives 0.933, place 4 and beyond 0.8.
        if (parent != null) { float x = PlaceScale(pos); parent.LocalScale = new Vector3(x, x, 1f); }
    }

    public void SetIsPlayer(bool flag)
    {
        // While isPlayer is still false, a call with false leaves the image's present colour and
        // sprite alone.
        if (flag == isPlayer) return;
        isPlayer = flag;
        if (transform.ChildCount == 0) return;
        var image = transform.GetChild(0).GetComponent<Image>();
        if (image == null) return;
        image.color = flag ? Color.white : NormalColor;
        image.sprite = flag ? spriteGlow : spriteNormal;
    }

    public void SetData(Texture avatarTexture, Sprite countryFlagSprite, string name)
    {
        if (imageAvatar != null)
        {
            if (avatarTexture != null)
            {
                // Kept once, before the first avatar replaces it, so a later call without an
                // avatar can put it back.
                textureAvatarDefault ??= imageAvatar.texture;
                imageAvatar.texture = avatarTexture;
            }
            else if (textureAvatarDefault != null) imageAvatar.texture = textureAvatarDefault;
        }
        if (imageCountry != null) { imageCountry.sprite = countryFlagSprite; imageCountry.enabled = countryFlagSprite != null; }
        if (textName != null) textName.text = name;
    }
}
