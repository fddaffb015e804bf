/*
 * Runs the upgrade screen from opening to hiding. Open prepares the preview texture, stops the
 * game camera from drawing, slides the panels in, shows the car's stats and gives each upgrade row
 * a handler that records its new level. Continue and Retry both end in Close, whose routine may
 * wait for the rating popup, then restores the camera, slides the panels out and leaves the rest
 * to Hide. Open saves the camera mask and the cash bar's state for that way back, so it has to run
 * before Close. The balance is read from and written to UserData.current.
 */
using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Vehicles.Garage;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// The upgrade screen after each race: the car in use with its upgraded stats, three rows of levels to buy,
/// a video for bonus cash, and continue or retry. At the rating levels the rating popup comes first.
/// </summary>
public class UpgradeView : Component
{
    public const int BonusCash = 200;
    public const string BonusPlacement = "upgrade_bonus_cash";

    public VehicleDataBase vehicleDataBase;
    public Camera cameraGame;
    public CanvasGroup canvasGroup;
    public RectTransform rectTransformUpgrade, rectTransformProperty, rectTransformCash;
    public Image blocker;
    public Text textCash;
    public Image imageFillHandlingProp, imageFillMaxSpeedProp, imageFillAccProp;
    public Text textHandlingProp, textMaxSpeedProp, textAccProp;
    public RawImage previewImage;
    public VehiclePreview vehiclePreview;
    public UpgradeOptionView optionViewMaxSpeed, optionViewAcceleration, optionViewHandling;
    int cameraGameCullingMask;
    RenderTexture previewTargetTexture;
    public Action OnOpen, OnClose;
    public RateView rateView;
    RectTransformSnapPoint snapPointUpgrade, snapPointProperty, snapPointCash;
    public int currentTabIndex = -1;

    /// <summary>The menus' cash bar, hidden while the screen shows its own balance.</summary>
    public SceneObject cashBar;
    /// <summary>
    /// Taken by Open, so that Hide brings the bar back only if it was showing before.
    /// </summary>
    bool cashBarWasShown;
    /// <summary>
    /// Set by Close and cleared by Open; while it is set, Close and Retry do nothing.
    /// </summary>
    bool closing;

    public bool IsClosing => closing;
    public RenderTexture PreviewTexture => previewTargetTexture;

    protected internal override void Awake() => Make();

    // Runs when the screen is created; Open repeats it for a screen built hidden, which wakes late.
    void Make()
    {
        // The texture doubles as the mark that setup is done, so whichever of Awake and Open comes
        // second leaves the texture and the snap points alone.
        if (previewTargetTexture != null) return;
        UserData.Load(false);
        previewTargetTexture = PreviewTextures.Make("UpgradePreview");
        if (previewImage != null) previewImage.texture = previewTargetTexture;
        // A panel that is not assigned leaves its snap point null, which Open and CloseRoutine
        // both check for.
        if (rectTransformUpgrade != null) snapPointUpgrade = new RectTransformSnapPoint(rectTransformUpgrade, 0f, -700f);
        if (rectTransformProperty != null) snapPointProperty = new RectTransformSnapPoint(rectTransformProperty, 0f, -300f);
        if (rectTransformCash != null) snapPointCash = new RectTransformSnapPoint(rectTransformCash, 300f, 0f);
    }

    protected internal override void OnDestroy()
    {
        // The camera and the image let go of the texture before it is disposed, and only if they
        // still hold this one, so a target set by someone else stays.
        if (vehiclePreview.Alive() && vehiclePreview.camera != null && vehiclePreview.camera.targetTexture == previewTargetTexture)
            vehiclePreview.SetCameraTargetTexture(null);
        if (previewImage != null && previewImage.texture == previewTargetTexture) previewImage.texture = null;
        previewTargetTexture?.Dispose();
        previewTargetTexture = null;
    }

    /// <summary>
    /// Looked up on first use and then kept: the assigned database, else the game manager's, else
    /// the default catalogue.
    /// </summary>
    VehicleDataBase DataBase => vehicleDataBase ??= GameManager.Instance?.vehicleDataBase ?? VehicleCatalogue.Default.dataBase;

    public void Open()
    {
        Make();
        closing = false;
        gameObject.SetActive(true);
        if (canvasGroup != null)
        {
            // A fade still running from an earlier close would otherwise keep pulling alpha down
            // against the new one.
            canvasGroup.KillTweens();
            canvasGroup.alpha = 0f;
            canvasGroup.TweenAlpha(1f, 0.5f);
        }
        SetBlock(true);
        snapPointUpgrade?.MoveToInitializedPosition(0.65f, true).SetEase(Ease.OutQuad);
        snapPointProperty?.MoveToInitializedPosition(0.65f, true).SetEase(Ease.OutQuad);
        // The panels all take 0.65 s, so the end of the cash panel's slide stands for all of them.
        // Without that panel nothing would lift the blocker later, so it is lifted at once.
        if (snapPointCash != null) snapPointCash.MoveToInitializedPosition(0.65f, true).SetEase(Ease.OutQuad).OnComplete(() => SetBlock(false));
        else SetBlock(false);

        if (cashBar != null) { cashBarWasShown = cashBar.ActiveSelf; cashBar.SetActive(false); }
        RefreshCash();
        if (cameraGame != null)
        {
            // Saved before it is set to 0, which makes the camera draw no layer. Two openings need
            // a close between them, or the 0 would be saved as the mask.
            cameraGameCullingMask = cameraGame.cullingMask;
            cameraGame.cullingMask = 0;
        }
        OnOpen?.Invoke();

        var db = DataBase;
        db.GetCurrentUserVehicleData(out var body, out var wheel, out var colour);
        var upgrade = db.GetCurrentUserVehicleProperty(out int speed, out int acc, out int handling);
        GarageView.ShowStat(textMaxSpeedProp, imageFillMaxSpeedProp, speed, VehicleUpgradeUtility.maxSpeed);
        GarageView.ShowStat(textAccProp, imageFillAccProp, acc, VehicleUpgradeUtility.maxAcceleration);
        GarageView.ShowStat(textHandlingProp, imageFillHandlingProp, handling, VehicleUpgradeUtility.maxHandling);

        if (vehiclePreview != null)
        {
            vehiclePreview.gameObject.SetActive(true);
            vehiclePreview.SetCameraTargetTexture(previewTargetTexture);
            if (vehiclePreview.vehicle != null) vehiclePreview.vehicle.transform.LocalRotation = Mathf.Euler(0f, 60f, 0f);
            vehiclePreview.UpdateVehicle(PreviewTemplates.Body(body));
            vehiclePreview.UpdateWheel(PreviewTemplates.Wheel(wheel));
            if (colour != null) vehiclePreview.UpdateColor(colour.color);
        }

        var bodyData = body;
        // The handler receives the level reached and takes no cash itself. The row gets its new
        // price before AfterUpgrade, because the refresh there passes the row only the balance. A
        // missing body counts as a base stat of 0.
        Bind(optionViewMaxSpeed, upgrade.maxSpeedLevel, VehicleUpgradeUtility.GetSpeedUpgradeCost, level =>
        {
            upgrade.maxSpeedLevel = level;
            optionViewMaxSpeed.SetCost(VehicleUpgradeUtility.GetSpeedUpgradeCost(level));
            GarageView.ShowStat(textMaxSpeedProp, imageFillMaxSpeedProp, VehicleUpgradeUtility.GetSpeed(bodyData?.maxSpeed ?? 0, level), VehicleUpgradeUtility.maxSpeed);
            AfterUpgrade();
        });
        Bind(optionViewAcceleration, upgrade.accelerationLevel, VehicleUpgradeUtility.GetAccelrationUpgradeCost, level =>
        {
            upgrade.accelerationLevel = level;
            optionViewAcceleration.SetCost(VehicleUpgradeUtility.GetAccelrationUpgradeCost(level));
            GarageView.ShowStat(textAccProp, imageFillAccProp, VehicleUpgradeUtility.GetAccelration(bodyData?.acceleration ?? 0, level), VehicleUpgradeUtility.maxAcceleration);
            AfterUpgrade();
        });
        Bind(optionViewHandling, upgrade.handlingLevel, VehicleUpgradeUtility.GetHandlingUpgradeCost, level =>
        {
            upgrade.handlingLevel = level;
            optionViewHandling.SetCost(VehicleUpgradeUtility.GetHandlingUpgradeCost(level));
            GarageView.ShowStat(textHandlingProp, imageFillHandlingProp, VehicleUpgradeUtility.GetHandling(bodyData?.handling ?? 0, level), VehicleUpgradeUtility.maxHandling);
            AfterUpgrade();
        });
    }

    static void Bind(UpgradeOptionView row, int level, Func<int, int> price, Action<int> onUpgrade)
    {
        // A missing row gets no handler, so the handlers can use their row without a null check.
        if (row == null) return;
        row.SetLevel(level);
        row.SetCost(price(level));
        // Assigned, not added: reopening replaces the handler that still held the previous car's
        // data.
        row.OnUpgrade = onUpgrade;
    }

    void AfterUpgrade()
    {
        RefreshCash();
        if (vehiclePreview != null && vehiclePreview.particleUpgrade != null) vehiclePreview.particleUpgrade.Play();
    }

    public void RefreshCash()
    {
        int cash = UserData.current?.cash ?? 0;
        if (textCash != null) textCash.text = cash.ToString();
        optionViewMaxSpeed?.ShowAffordable(cash);
        optionViewAcceleration?.ShowAffordable(cash);
        optionViewHandling?.ShowAffordable(cash);
    }

    public void SetBlock(bool flag) => blocker?.gameObject.SetActive(flag);

    /// <summary>The continue button.</summary>
    public void Continue() => Close();

    /// <summary>The retry button: the level just finished is played again.</summary>
    public void Retry()
    {
        // One close per opening: a second tap while closing would lower the level twice.
        if (closing) return;
        // Lowered before Close, so the reduced level is in place when OnClose runs. A stored 6
        // becomes 5, and 1 stays 1.
        if (UserData.current != null) UserData.current.level = Math.Max(1, UserData.current.level - 1);
        Close();
    }

    public void WatchRewardedAds()
    {
        // The cash and the event both wait for the callback; calling this method pays nothing by
        // itself.
        ScreenAds.Show(() =>
        {
            AddBonusCash(BonusCash);
            AppEventTracker.PushEvent_Rewarded_Ads(BonusPlacement, true);
        }, BonusPlacement);
    }

    /// <summary>
    /// Counts the balance up by <paramref name="amount"/> from 0.25 s to 1.25 s, one whole value at a time.
    /// Each step adds what it counted, so a purchase during the count is still paid for.
    /// </summary>
    public void AddBonusCash(int amount)
    {
        // How much of the amount is already in the balance. Each call has its own count, shared by
        // the step and the completion below.
        int written = 0;
        // A save for focus loss or quit first counts the rest in, so no bonus is lost to a quit mid-count.
        ProgressSaver.BeforeSave += FinishBonusCount;
        Tween.Value(0f, amount, 1f, v =>
        {
            // Only the difference since the last step is added. If 54 is written and v reaches
            // 57.8, the target is 57 and the balance grows by 3. Without a profile the step is
            // skipped and written stays, so a later step catches up.
            int target = (int)v;
            if (target == written || UserData.current == null) return;
            UserData.current.cash += target - written;
            written = target;
            RefreshCash();
        }).SetDelay(0.25f).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            ProgressSaver.BeforeSave -= FinishBonusCount;
            ProgressSaver.Request();
            // Adds whatever the steps left out: had they stopped at 199 of 200, the last 1 is
            // added here.
            if (UserData.current == null || written == amount) return;
            UserData.current.cash += amount - written;
            written = amount;
            RefreshCash();
        });
    }

    void FinishBonusCount()
    {
        // The count has this component as its target, which is how it is found here. Completing
        // it, not just stopping it, runs the completion that adds the rest and unsubscribes this
        // method.
        if (this.Alive()) Tween.KillAll(this, complete: true);
        else ProgressSaver.BeforeSave -= FinishBonusCount; // its count ended with its scene
    }

    public void Close()
    {
        if (closing) return;
        closing = true;
        StartRoutine(CloseRoutine());
    }

    IEnumerator CloseRoutine()
    {
        var user = UserData.current;
        // The popup needs a profile that has not rated yet and a listed level: a stored level of 6
        // looks up 5. The screen stays open until the popup's object is inactive.
        if (rateView != null && user != null && !user.rated && RemoteConfigControl.rateLevels.Contains(user.level - 1))
        {
            rateView.Open();
            yield return new WaitUntil(() => !rateView.gameObject.ActiveSelf);
        }
        if (cameraGame != null)
        {
            // The camera draws again before the fade begins, so the scene is there behind the
            // fading screen.
            cameraGame.enabled = true;
            cameraGame.cullingMask = cameraGameCullingMask;
        }
        if (canvasGroup != null)
        {
            canvasGroup.KillTweens();
            canvasGroup.alpha = 1f;
            canvasGroup.TweenAlpha(0f, 0.5f);
        }
        SetBlock(true);
        snapPointUpgrade?.MoveToTargetPosition(0.5f, true);
        snapPointProperty?.MoveToTargetPosition(0.5f, true);
        if (snapPointCash != null) snapPointCash.MoveToTargetPosition(0.5f, true).OnComplete(Hide);
        else Hide();
        // With a cash panel this runs as the slide-out starts, half a second before Hide; without
        // one, Hide has already run. Listeners must not count on the screen being hidden or
        // visible.
        OnClose?.Invoke();
    }

    /// <summary>
    /// Last step of a close. It also lifts the blocker that CloseRoutine raised and turns off the
    /// preview, which the next Open turns on again.
    /// </summary>
    void Hide()
    {
        SetBlock(false);
        vehiclePreview?.gameObject.SetActive(false);
        if (cashBar != null && cashBarWasShown) cashBar.SetActive(true);
        gameObject.SetActive(false);
    }
}
