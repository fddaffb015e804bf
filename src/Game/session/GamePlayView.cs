using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using Splinerush.Game.Support;

namespace Splinerush.Game.Session;

/// <summary>The race HUD: level, rank with its suffix, track progress, speed, and the nitro and shield buttons.</summary>
public class GamePlayView : SceneSingleton<GamePlayView>
{
    public CanvasGroup canvasGroup;
    public RectTransform rectTransformRank, rectTransformSpeed, rectTransformLevel;
    public Text textLevel, textRank, textpos, textSpeed;
    public Image imageProgress;
    public float openDuration = 0.75f;
    public float closeDuration = 0.75f;
    public RectTransformSnapPoint snapPointRank, snapPointSpeed, snapPointLevel;
    public SceneObject obj_ads, obj_nitrocur;
    public Text txt_nitro;
    public SceneObject btn_nitro;
    public SceneObject obj_adsshield, obj_shieldcur;
    public Text txt_shield;
    public SceneObject btn_shield;
    public Image img_barspeed;
    /// <summary>Stops the race while a video asked for from the HUD is up.</summary>
    public RacePauseView racePauseView;
    /// <summary>"HOLD TO DRIVE", shown in races until the player has held the throttle once.</summary>
    public SceneObject holdHint;

    /// <summary>Stored once the player has held the throttle this long: the hint is never needed again.</summary>
    public const string HoldLearnedKey = "hold_to_drive_learned";
    public const float HoldLearnedSeconds = 0.6f;
    float heldFor;

    protected internal override void Update()
    {
        if (holdHint == null) return;
        var gp = GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;
        bool racing = gp != null && gp.isRacing && !gp.isPlayerCompleted && !TimePause.IsPaused;
        bool learned = PlayerPrefs.GetInt(HoldLearnedKey, 0) == 1;
        if (racing && !learned)
        {
            bool held = (Input.GetMouseButton(0) && !Input.PointerOverUI()) || KeyBindings.Held(GameAction.Throttle)
                || Input.GetPadButton(GamepadButtons.RightTrigger | GamepadButtons.A);
            heldFor = held ? heldFor + Time.unscaledDeltaTime : 0f;
            if (heldFor >= HoldLearnedSeconds)
            {
                learned = true;
                PlayerPrefs.SetInt(HoldLearnedKey, 1);
                ProgressSaver.Request();
            }
        }
        // With auto throttle there is nothing to hold.
        bool show = racing && !learned && !(PlayerCarController.Instance?.autoThrottle ?? false);
        if (holdHint.ActiveSelf != show) holdHint.SetActive(show);
    }

    /// <summary>
    /// -1 marks "nothing written yet", so the rank 0 sent when a level becomes ready still reaches
    /// the text.
    /// </summary>
    int shownLevel = -1, shownRank = -1, shownSpeed = -1;

    protected internal override void Awake()
    {
        base.Awake();
        // The base Awake can leave this instance destroyed; it then builds no snap points.
        if (IsDestroyed) return;
        if (rectTransformRank != null) snapPointRank = new RectTransformSnapPoint(rectTransformRank, -200f, 0f);
        if (rectTransformSpeed != null) snapPointSpeed = new RectTransformSnapPoint(rectTransformSpeed, 200f, 0f);
        if (rectTransformLevel != null) snapPointLevel = new RectTransformSnapPoint(rectTransformLevel, 0f, 200f);
    }

    protected internal override void OnEnable()
    {
        var gp = GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;
        gp?.Bar_Cash?.SetActive(false);
        PlayerCarController.Instance?.Load_Shield();
        LoadBTN_Nitro();
        LoadBTN_Shield();
        gp?.Bar_Nitro?.SetActive(false);
        LoadCheat();
        // The delegate is kept in a field so OnDisable can tell whether the hook is still this
        // view's own, and leave another handler in place.
        RaceHooks.HudButtonKey = pressKeyButton ??= PressKeyButton;
    }

    protected internal override void OnDisable()
    {
        if (RaceHooks.HudButtonKey == pressKeyButton) RaceHooks.HudButtonKey = static (_, _) => { };
    }

    Action<bool, bool> pressKeyButton;

    /// <summary>
    /// The nitro key fires a nitro the HUD offers, as a tap would. A key never asks for a video: with the stock
    /// empty the keys do nothing (the shield's button only ever offers a video, so its key has nothing to press).
    /// </summary>
    void PressKeyButton(bool nitro, bool shield)
    {
        if (nitro && btn_nitro != null && btn_nitro.activeInHierarchy && (Profile?.nitro ?? 0) > 0) FireNitro();
    }

    void FireNitro()
    {
        PlayerCarController.Instance?.Nitro();
        LoadBTN_Nitro();
    }

    static Data_User Profile => GameManager.Instance?.data;
    static int Level => UserData.current?.level ?? 1;

    /// <summary>A level of the player's own: its name where the number stands.</summary>
    public void SetLevelName(string name)
    {
        if (textLevel == null) return;
        shownLevel = -1;
        textLevel.text = name ?? "";
    }

    public void SetLevel(int level)
    {
        // The level is remembered only once there is a text to write to, whereas SetRank and
        // SetSpeed remember their value even without one.
        if (level == shownLevel || textLevel == null) return;
        shownLevel = level;
        textLevel.SetKey(StringKey.LevelN, level);
    }

    public void SetRank(int rank)
    {
        if (rank == shownRank) return;
        shownRank = rank;
        if (textRank != null) textRank.text = rank.ToString();
        if (textpos != null) textpos.SetKey(Ordinal.SuffixKey(rank));
    }

    public void SetProgress(float percent) { if (imageProgress != null) imageProgress.fillAmount = percent; }

    /// <summary>
    /// The bar is full at 240: 60 gives 0.25, and 300 is clamped to 1.
    /// </summary>
    public static float SpeedFill(int speed) => Math.Clamp(speed / 240f, 0f, 1f);

    public void SetSpeed(int speed)
    {
        if (speed == shownSpeed) return;
        shownSpeed = speed;
        if (textSpeed != null) textSpeed.text = speed.ToString();
        if (img_barspeed != null) img_barspeed.fillAmount = SpeedFill(speed);
    }

    public void Open()
    {
        // Activating an inactive HUD runs OnEnable, so the item buttons are reloaded before the
        // fade-in starts.
        gameObject.SetActive(true);
        snapPointLevel?.MoveToInitializedPosition(openDuration, true);
        snapPointRank?.MoveToInitializedPosition(openDuration, true);
        snapPointSpeed?.MoveToInitializedPosition(openDuration, true);
        if (canvasGroup != null) { canvasGroup.alpha = 0f; canvasGroup.TweenAlpha(1f, openDuration); }
    }

    public void Close()
    {
        // The fade waits 0.4 of closeDuration, then runs for all of it: 0.3 + 0.75 = 1.05 s by
        // default. RaceCompleteRoutine waits closeDuration + 0.65 = 1.4 s, so a closeDuration
        // above 1.625 s would outlast that wait.
        if (canvasGroup != null)
            canvasGroup.TweenAlpha(0f, closeDuration).SetDelay(0.4f * closeDuration).OnComplete(() => gameObject.SetActive(false));
        else gameObject.SetActive(false);
        snapPointLevel?.MoveToTargetPosition(closeDuration, false).SetEase(Ease.InBack);
        snapPointRank?.MoveToTargetPosition(closeDuration, false).SetEase(Ease.InBack);
        snapPointSpeed?.MoveToTargetPosition(closeDuration, false).SetEase(Ease.InBack);
    }

    public void LoadBTN_Nitro()
    {
        int level = Level, nitro = Profile?.nitro ?? 0;
        if (btn_nitro == null) return;
        // Nitro comes from level 3 on, or earlier once the boost meter has given a charge.
        if (level < 3 && nitro <= 0) { btn_nitro.SetActive(false); return; }
        btn_nitro.SetActive(true);
        bool none = nitro <= 0;
        obj_ads?.SetActive(none);
        obj_nitrocur?.SetActive(!none);
        if (!none && txt_nitro != null) txt_nitro.text = nitro.ToString();
        LoadCheat();
    }

    /// <summary>
    /// From level 4 the button and the count exclude each other: 3 shields show "3" and no button,
    /// 0 shields show the button with its ad mark.
    /// </summary>
    public void LoadBTN_Shield()
    {
        int level = Level, shield = Profile?.shield ?? 0;
        if (level <= 3)
        {
            btn_shield?.SetActive(false);
            obj_shieldcur?.SetActive(false);
            return;
        }
        if (shield > 0)
        {
            obj_adsshield?.SetActive(false);
            if (txt_shield != null) txt_shield.text = shield.ToString();
            btn_shield?.SetActive(false);
            obj_shieldcur?.SetActive(true);
        }
        else
        {
            btn_shield?.SetActive(true);
            obj_adsshield?.SetActive(true);
            obj_shieldcur?.SetActive(false);
        }
        LoadCheat();
    }

    public void LoadCheat()
    {
        if (!DevTools.CheatOn) return;
        obj_ads?.SetActive(false);
        obj_adsshield?.SetActive(false);
    }

    public void BTN_Nitro()
    {
        var data = Profile;
        if (data != null && data.nitro > 0)
        {
            // A tap comes in a frame; the nitro fires on the next physics step as the step's own action, so a
            // recording of the race holds it and a re-drive fires it on the same step.
            var car = PlayerCarController.Instance;
            if (car != null && car.actionSource is null or DeviceDriveActions) car.TapNitro();
            else FireNitro();
            return;
        }
        OfferVideo(() =>
        {
            if (Profile != null) Profile.nitro = 2;
            LoadBTN_Nitro();
        }, "gameplay_nitro");
    }

    public void BTN_Shield()
    {
        OfferVideo(() =>
        {
            if (Profile != null) Profile.shield = 3;
            PlayerCarController.Instance?.Load_Shield();
        }, "gameplay_shield");
    }

    /// <summary>A tap on an empty button offers the video; the race waits while it is up.</summary>
    void OfferVideo(Action reward, string placement)
    {
        racePauseView?.HoldForVideo();
        Ads.ShowRewardVideo(() =>
        {
            racePauseView?.VideoAnswered();
            var gp = GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;
            if (gp != null && gp.isRacing) gp.stockChangedInRace = true;
            reward();
        }, placement);
    }

    public void BTN_Restart()
    {
        var car = PlayerCarController.Instance;
        if (car == null) return;
        // On the next step, as its action: a recording of the race holds it and a re-drive goes back on that step.
        if (car.actionSource is null or DeviceDriveActions) car.TapBackToCheckpoint();
        else car.Die(false);
    }
}

/// <summary>The full-screen overlay shown while levels load.</summary>
public class LoadingView : SceneSingleton<LoadingView>
{
    public CanvasGroup canvasGroup;
    public Image blocker;
    public float openDuration = 0.5f;
    public float closeDuration = 0.5f;

    public void Open()
    {
        gameObject.SetActive(true);
        if (canvasGroup == null) return;
        // A closing fade still running would otherwise deactivate the overlay when it completes.
        canvasGroup.KillTweens();
        canvasGroup.blocksRaycasts = true;
        canvasGroup.alpha = 0f;
        canvasGroup.TweenAlpha(1f, openDuration);
    }

    /// <summary>
    /// Fades out. Taps stay on the loading screen until it is gone, so none reaches the start screen before it is
    /// seen; with <paramref name="raceUnder"/> (the match start, its race starting under the fade) a press reaches
    /// the game at once.
    /// </summary>
    public void Close(bool raceUnder = false)
    {
        if (canvasGroup == null) { gameObject.SetActive(false); return; }
        canvasGroup.KillTweens();
        canvasGroup.blocksRaycasts = !raceUnder;
        canvasGroup.alpha = 1f;
        canvasGroup.TweenAlpha(0f, closeDuration).OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>Shown without its fade-in (the first loading screen of a launch).</summary>
    public void ShowAtOnce()
    {
        gameObject.SetActive(true);
        // Raycasts are blocked again here because an earlier Close turned that off.
        if (canvasGroup != null) { canvasGroup.alpha = 1f; canvasGroup.blocksRaycasts = true; }
    }
}
