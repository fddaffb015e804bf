using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Services;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>
/// One option of a garage tab. The object's name is the id of the part it offers (a body, colour or wheel id,
/// or a spoiler's name). A locked option carries an unlock button with its price in cash or in ads.
/// </summary>
public class ButtonVehicleOption : Component
{
    /// <summary>The short-cash toast in the player's language.</summary>
    public static string NotEnoughCash => Strings.Get(StringKey.NotEnoughCash);
    /// <summary>Above this balance ad-priced parts cannot be unlocked by ads.</summary>
    public const int AdUnlockCashLimit = 499999;

    public Image buttonImage;
    public Image iconImage;
    public Button unlockButton;
    public Image unlockButtonImage;
    public Text costText;
    /// <summary>The "!" on a cash price above the balance.</summary>
    public SceneObject tooDearMark;
    public Image costImageCash;
    public Image costImageAds;
    Tween scaleTween;
    UnlockCost unlockCost;
    /// <summary>Raised with (button name, paid in cash) when a body, colour or wheel becomes owned here.</summary>
    public Action<string, bool> OnUnlock;

    public Text messageText;
    public int unlockTag;

    /// <summary>The option's own tap; the garage points it at the selection step of its tab.</summary>
    public Button button;
    /// <summary>Frames used when no garage is live (the garage's own sprites win).</summary>
    public Sprite frameNormal, frameSelected;

    /// <summary>The check mark on the part in use.</summary>
    public SceneObject inUseMark;

    public UnlockCost UnlockCost => unlockCost;

    public void SetInUse(bool inUse) { if (inUseMark != null && inUseMark.ActiveSelf != inUse) inUseMark.SetActive(inUse); }

    /// <summary>A cash price above the balance looks it: red price, red pill; a tap says why.</summary>
    public bool Affordable(int cash) => unlockCost == null || !unlockCost.useCash || cash >= unlockCost.amount;

    public void ShowAffordable(int cash)
    {
        if (!IsLocked) return;
        bool can = Affordable(cash);
        if (costText != null) costText.color = can ? Palette.Current.Price : Palette.Current.TooDear;
        tooDearMark?.SetActive(!can);
        if (unlockButtonImage != null) unlockButtonImage.sprite = GarageSprites.UnlockPill(can);
    }
    public bool IsLocked => unlockButton != null && unlockButton.gameObject.ActiveSelf;

    public void SetUnlockCost(UnlockCost unlockCost)
    {
        this.unlockCost = unlockCost;
        if (unlockCost == null) return;
        if (unlockButton != null) unlockButton.gameObject.SetActive(true);
        if (costImageCash != null) costImageCash.gameObject.SetActive(unlockCost.useCash);
        if (costImageAds != null) costImageAds.gameObject.SetActive(!unlockCost.useCash);
        if (costText == null) return;
        if (unlockCost.useCash) { costText.text = unlockCost.amount.ToString(); ShowAffordable(UserData.current?.cash ?? 0); }
        else costText.text = AdCount(gameObject.name) + "/" + unlockCost.amount;
    }

    static int AdCount(string id)
    {
        var counters = UserData.current?.rewardedAdCounters;
        if (counters == null) return 0;
        foreach (var c in counters)
            if (string.Equals(c.id, id, StringComparison.Ordinal)) return c.count;
        return 0;
    }

    /// <summary>The plain look; a shown unlock button cannot be tapped in it.</summary>
    public void SetSelected(bool flag)
    {
        _ = flag;
        var frame = GarageView.Instance != null ? GarageView.Instance.img_khungselect : null;
        if (buttonImage != null) buttonImage.sprite = frame ?? frameNormal ?? buttonImage.sprite;
        transform.LocalScale = Vector3.One;
        if (IsLocked)
        {
            unlockButton.interactable = false;
            if (unlockButtonImage != null) unlockButtonImage.enabled = false;
        }
        if (scaleTween != null && scaleTween.IsActive) scaleTween.Kill();
        scaleTween = null;
    }

    /// <summary>The selected look: the selected frame, a small grow, and a live unlock button.</summary>
    public void SetSelected(AnimationCurve animCurve)
    {
        var frame = GarageView.Instance != null ? GarageView.Instance.img_khungselected : null;
        if (buttonImage != null) buttonImage.sprite = frame ?? frameSelected ?? buttonImage.sprite;
        if (scaleTween != null && scaleTween.IsActive) scaleTween.Kill();
        var t = transform;
        scaleTween = Tween.To(() => t.LocalScale, v => t.LocalScale = v, new Vector3(1.05f, 1.1f, 1f), 0.25f).SetTarget(t);
        if (animCurve != null) scaleTween.SetEase(animCurve);
        if (IsLocked)
        {
            unlockButton.interactable = true;
            if (unlockButtonImage != null) unlockButtonImage.enabled = true;
        }
    }

    public void SetUnlocked()
    {
        if (unlockButton != null) unlockButton.gameObject.SetActive(false);
    }

    /// <summary>The unlock button of a body, colour or wheel.</summary>
    public void UnlockButtonClick()
    {
        var user = UserData.current;
        if (user == null || unlockCost == null) return;
        string id = gameObject.name;
        if (unlockCost.useCash)
        {
            if (!TryPay(user, unlockCost.amount)) return;
            SetUnlocked();
            OnUnlock?.Invoke(id, true);
            return;
        }
        if (user.cash > AdUnlockCashLimit) return;
        var cost = unlockCost;
        ScreenAds.Show(() =>
        {
            if (CountAd(id, cost)) { SetUnlocked(); OnUnlock?.Invoke(id, false); }
            AppEventTracker.PushEvent_Rewarded_Ads("unlock_" + id, true);
        }, "unlock_" + id);
    }

    /// <summary>The unlock button of spoiler option <paramref name="index"/>: ownership goes to the profile's flags.</summary>
    public void UnlockButtonClickSpoiler(int index)
    {
        var user = UserData.current;
        if (user == null || unlockCost == null) return;
        string id = gameObject.name;
        if (unlockCost.useCash)
        {
            if (!TryPay(user, unlockCost.amount)) return;
            SetUnlocked();
            OwnSpoiler(index);
            return;
        }
        if (user.cash > AdUnlockCashLimit) return;
        var cost = unlockCost;
        ScreenAds.Show(() =>
        {
            if (CountAd(id, cost)) { SetUnlocked(); OwnSpoiler(index); }
            AppEventTracker.PushEvent_Rewarded_Ads("unlock_" + id, true);
        }, "unlockspoiler_" + id);
    }

    static bool TryPay(UserData user, int amount)
    {
        if (user.cash < amount)
        {
            ToastMessage.Show(NotEnoughCash);
            return false;
        }
        user.cash -= amount;
        GarageView.Instance?.RefreshCash();
        return true;
    }

    /// <summary>Counts one watched ad; true when the count has reached the price.</summary>
    bool CountAd(string id, UnlockCost cost)
    {
        var counter = UserData.current.GetOrAddRewardedAdCounter(id);
        counter.count++;
        if (counter.count < cost.amount)
        {
            if (costText != null) costText.text = counter.count + "/" + cost.amount;
            return false;
        }
        return true;
    }

    static void OwnSpoiler(int index)
    {
        var data = GameManager.Instance?.data;
        if (data?.spoiler?.unlockitem == null || index < 0 || index >= data.spoiler.unlockitem.Count) return;
        data.spoiler.unlockitem[index] = true;
        data.id_spoilerCur = index;
    }
}

/// <summary>An inert selector left in the garage scene; its operations do nothing.</summary>
public class GarageSelectView : Component
{
    public Transform selectTransfrom;
    public ButtonVehicleOption[] buttons = Array.Empty<ButtonVehicleOption>();
    public void SelectVehicle(int index) { }
    public void SelectWheel(int index) { }
    public void SelectColor(int index) { }
}
