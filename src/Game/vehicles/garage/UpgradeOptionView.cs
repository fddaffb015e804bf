using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Data;
using Splinerush.Game.Menus.Widgets;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>One upgrade row: its level as pips, the price of the next level and the buy button.</summary>
public class UpgradeOptionView : Component
{
    public Color colorUpgraded = Icons.Green;
    public Color colorNormal = new(1f, 1f, 1f, 0.18f);
    /// <summary>The pips in order; their count is the row's highest level.</summary>
    public Image[] images = Array.Empty<Image>();
    public Text textPrice;
    public Button buttonUpgrade;
    public Image maxImage;
    /// <summary>The buy button's face: green while the price can be paid, red when it cannot.</summary>
    public Image buttonFace;
    /// <summary>The "!" on a price above the balance.</summary>
    public SceneObject tooDearMark;
    public UiBurst particleSystem;
    int currentLevel;
    int cost;
    /// <summary>Raised with the new level after a purchase.</summary>
    public Action<int> OnUpgrade;

    public int CurrentLevel => currentLevel;
    public int Cost => cost;
    public int MaxLevel => images.Length;

    public void SetLevel(int level)
    {
        currentLevel = level;
        for (int i = 0; i < images.Length; i++)
            if (images[i] != null) images[i].color = i < level ? colorUpgraded : colorNormal;
        ShowButtonOrMax();
    }

    void ShowButtonOrMax()
    {
        bool canBuy = currentLevel < images.Length;
        buttonUpgrade?.gameObject.SetActive(canBuy);
        maxImage?.gameObject.SetActive(!canBuy);
    }

    public void SetCost(int value)
    {
        cost = value;
        if (textPrice != null) textPrice.text = value.ToString();
        ShowAffordable(UserData.current?.cash ?? 0);
    }

    /// <summary>A price above the balance looks it (STYLE's red); a tap still says why.</summary>
    public void ShowAffordable(int cash)
    {
        bool can = cash >= cost;
        if (buttonFace != null) buttonFace.color = can ? Palette.Current.Buy : Palette.Current.TooDear;
        if (textPrice != null) textPrice.color = can ? Palette.Current.Price : Color.white;
        tooDearMark?.SetActive(!can);
    }

    /// <summary>The buy button: one level for the shown price.</summary>
    public void Upgrade()
    {
        var user = UserData.current;
        // A row at its top level has no buy button; a late tap must not buy past it.
        if (user == null || currentLevel >= images.Length) return;
        if (user.cash < cost)
        {
            ToastMessage.Show(ButtonVehicleOption.NotEnoughCash);
            return;
        }
        user.cash -= cost;
        currentLevel++;
        int pip = Math.Min(currentLevel, images.Length) - 1;
        if (pip >= 0 && images[pip] != null)
        {
            var img = images[pip];
            img.color = colorUpgraded;
            img.transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            img.rectTransform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetIgnoreTimeScale();
            particleSystem?.PlayAt(img.rectTransform);
        }
        else particleSystem?.Play();
        ShowButtonOrMax();
        OnUpgrade?.Invoke(currentLevel);
        ShowAffordable(user.cash);
    }
}
