using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Splinerush.Game.Session;

namespace Splinerush.Game.Menus;

/// <summary>
/// The start screen of every level and the hub of the menus: level and cash, the settings, the daily and
/// timed bonuses, free cash, the battle-pass bar, more games, and the nitro and shield offers the first tap
/// opens on some levels. Hiding it ends its countdowns.
/// </summary>
public class GameStartView : Component
{
    public static GameStartView Instance { get; set; }
    public SettingView settingView;
    public ProfileView profileView;
    public Text textLevel;
    public Text txt_Cashmenu;
    public Button buttonGarage, buttonSetting;
    public RectTransform tutorialRectTransform;
    public SceneObject Pn_Cash;
    public bool readybonus;
    public SceneObject btn_bonus;
    public Text txt_timebonus;
    public TimeSpan abc;
    public SceneObject pn_CoinBonus;
    public SceneObject Pn_BattlePass;
    public Text txt_battlepass;
    public Image img_battlepass;
    public Text txt_Cashbar;
    public SceneObject Bar_Battlepass;
    public UiAnimator pn_menuAni;
    RenderTexture previewTargetTexture, previewTargetTexture1;
    public RawImage previewImage, previewImage1;
    public ShieldView shieldView;
    public NitroView nitroView;
    public SceneObject obj_shieldView, obj_nitroView;
    public SceneObject pn_shield, pn_nitro;
    public SceneObject obj_freeNitro;
    public SceneObject obj_nitro;
    public SceneObject btn_nothanknitro;
    public bool tap;
    public SceneObject moregame;
    public SceneObject Pn_DailyBonus;
    int count1;
    public AudioSource audio;
    public AudioClip[] l_audio = Array.Empty<AudioClip>();
    public Text txt_cashmenu;
    public int[] cash = { 100, 150, 200, 300, 500 };
    public string currentPackageName;
    public Text txtTimepopup;
    Routine ccc;
    public TimeSpan countTimeSpan;
    public bool loginEnabled;

    /// <summary>Where the garage's big button goes, bottom left.</summary>
    public RectTransform garageSlot;
    /// <summary>Called when the battle-pass popup is shown, for the popup's own season start.</summary>
    public Action OnBattlePassShown;

    public const string MoreGameSettingKey = "moregame.package";
    public const string MoreGameDefaultPackage = "com.trailhop.splinedrift";
    public const string MoreGameReferrer = "&referrer=utm_source%3DTrailhop";

    static GameStartView() => Settings.Default(MoreGameSettingKey, MoreGameDefaultPackage);

    protected internal override void Awake()
    {
        Instance = this;
        abc = TimeSpan.FromSeconds(1);
        currentPackageName ??= Settings.Get(MoreGameSettingKey, MoreGameDefaultPackage);
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static Data_User Profile => GameManager.Instance?.data;
    /// <summary>The race session controller, when the scene has one (never made on demand from here).</summary>
    static GamePlayController Session => GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;
    static int Level => UserData.current?.level ?? 1;

    protected internal override void Start()
    {
        UserData.Load(false);
        if (settingView != null)
        {
            settingView.OnOpen = () => ShowHubChrome(false);
            settingView.OnClose = () => ShowHubChrome(true);
        }
        if (txt_Cashbar != null) txt_Cashbar.text = UserData.current.cash.ToString();
        Load_TxtFreeCash();
        if (UserData.current.session == 3) AppEventTracker.PushEventMachineLearning(ML_EVENT_TYPE.fs_3_session_d0_d1);
        if (loginEnabled && profileView != null)
        {
            ShowProfile();
            profileView.Open();
        }
    }

    /// <summary>The profile card shows the stored name (or "Player") and the flag of the player's country.</summary>
    void ShowProfile()
    {
        var data = Profile;
        string name = string.IsNullOrEmpty(data?.name) ? EditNameView.DefaultName : data.name;
        var flag = GameManager.Instance?.sprFlag?.GetSpriteOrChequered(GameManager.Instance?.PlayerCountryCode ?? "");
        profileView.SetData(null, name, flag);
        // No name yet: the plate says "Player" in the player's language.
        if (string.IsNullOrEmpty(data?.name)) profileView.textName?.SetKey(StringKey.DefaultName);
    }

    void ShowHubChrome(bool show)
    {
        textLevel?.gameObject.SetActive(show);
        buttonGarage?.gameObject.SetActive(show);
        buttonSetting?.gameObject.SetActive(show);
        tutorialRectTransform?.gameObject.SetActive(show);
        if (!loginEnabled || profileView == null) return;
        if (!show) { profileView.Close(); return; }
        ShowProfile();
        profileView.Open();
    }

    protected internal override void OnEnable()
    {
        if (audio != null && l_audio.Length > 0)
        {
            audio.clip = l_audio[count1];
            count1 = (count1 + 1) % l_audio.Length;
            if (audio.enabled) audio.Play();
        }
        Session?.Bar_Cash?.SetActive(true);
        pn_menuAni?.Play("Pn_menuOpen");
        StartRoutine(EnableChecks());
    }

    IEnumerator EnableChecks()
    {
        yield return new WaitForSeconds(0.5f);
        CheckBattlePass();
        yield return new WaitForSeconds(0.5f);
        RunTimeBonus();
        RefreshDailyBonusReady();
        // Once per showing, so a player who closes the ladder is not shown it again until the next level.
        Check_ShowBonus();
        yield return WatchDailyBonus();
    }

    // ---- daily bonus readiness ----

    // The ladder's own countdown runs only while the ladder is shown; the hub watches the wait too, so the badge
    // and the opening come when the wait is over, not only after the player opens the ladder.
    IEnumerator WatchDailyBonus()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            yield return second;
            if (RefreshDailyBonusReady() && !AnyPopupOpen) Check_ShowBonus();
        }
    }

    /// <summary>Marks the daily bonus ready once its wait is over; true when this call made it ready.</summary>
    public bool RefreshDailyBonusReady()
    {
        var p = Profile;
        if (p == null || p.ready_dailybonus || DailyBonusOpen || !PN_DailyBonus.WaitOver(p)) return false;
        p.ready_dailybonus = true;
        return true;
    }

    // The hub is in front: no popup of the menu, and the menu panel is not moved out for another screen.
    bool AnyPopupOpen
        => DailyBonusOpen || OfferOpen || Active(pn_CoinBonus) || Active(Pn_BattlePass) || Active(Pn_Cash)
           || (settingView != null && settingView.gameObject.activeInHierarchy) || pn_menuAni?.currentState == "Pn_menuBack";

    static bool Active(SceneObject o) => o != null && o.activeInHierarchy;

    public void Open()
    {
        gameObject.SetActive(true);
        Load_TxtCash();
    }

    public void Close()
    {
        audio?.Stop();
        gameObject.SetActive(false);
    }

    public void SetLevel(int level)
    {
        if (textLevel != null) textLevel.SetKey(StringKey.LevelN, level);
    }

    public void Load_TxtCash()
    {
        if (txt_Cashmenu != null) txt_Cashmenu.text = DiamondEffect.ShownCash.ToString();
    }

    protected internal override void Update()
    {
        if (tutorialRectTransform == null || !tutorialRectTransform.gameObject.activeInHierarchy) return;
        float s = 1f + 0.06f * MathF.Sin(Time.unscaledTime * 5f);
        tutorialRectTransform.transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    // ---- battle pass ----

    void CheckBattlePass()
    {
        moregame?.SetActive(Level >= RemoteConfigControl.lv_moregame);
        if (Level < 10)
        {
            Bar_Battlepass?.SetActive(false);
            return;
        }
        Bar_Battlepass?.SetActive(true);
        Load_battlepassmenu();
    }

    /// <summary>Redraws the pass bar, then raises the pass level once when its experience is reached.</summary>
    public void Load_battlepassmenu()
    {
        var pass = Profile?.batlePass;
        if (pass == null) return;
        if (pass.level_batlepass >= 31)
        {
            if (img_battlepass != null) img_battlepass.fillAmount = 1f;
            if (txt_battlepass != null) txt_battlepass.SetKey(StringKey.Max);
            return;
        }
        var table = GameManager.Instance.expBattlepass;
        if (table == null || pass.level_batlepass < 0 || pass.level_batlepass >= table.Length) return;
        int need = table[pass.level_batlepass];
        if (txt_battlepass != null) txt_battlepass.text = pass.exp_batlepass + "/" + need;
        if (img_battlepass != null) img_battlepass.fillAmount = need > 0 ? (float)pass.exp_batlepass / need : 1f;
        if (pass.exp_batlepass >= need)
        {
            pass.level_batlepass += 1;
            pass.exp_batlepass = 0;
        }
    }

    /// <summary>Counts the season down on <paramref name="txt"/>: "01d 05h ".</summary>
    public void Start_battlePass(Text txt)
    {
        if (txt == null || Profile == null) return;
        StartRoutine(SeasonCountdown(txt));
    }

    IEnumerator SeasonCountdown(Text txt)
    {
        if (!TimeText.TryParse(Profile.timeEndBattlepass, out var end))
        {
            txt.text = SeasonText(TimeSpan.Zero);
            yield break;
        }
        var left = end - TimeText.Now;
        float tick = Time.time;
        while (true)
        {
            txt.text = SeasonText(left);
            if (left <= TimeSpan.Zero) yield break;
            // Steps on a fixed schedule, so frame lengths never add up to drift.
            tick += 1f;
            yield return new WaitForSeconds(tick - Time.time);
            left -= abc;
        }
    }

    /// <summary>Whole days and the hours of the day, each at least two digits: "01d 05h ".</summary>
    public static string SeasonText(TimeSpan left) => BattlePass.SeasonText(left);

    // ---- timed bonus ----

    public void Add_TimeBonus()
    {
        var list = GameManager.Instance?.ListCoinBonus;
        var data = Profile;
        if (list == null || data == null || data.count_bonus < 0 || data.count_bonus >= list.Length) return;
        data.timeEnd = TimeText.Format(TimeText.Now.AddMinutes(list[data.count_bonus].time));
    }

    public void RunTimeBonus()
    {
        var list = GameManager.Instance?.ListCoinBonus;
        var data = Profile;
        if (data == null || list == null || data.count_bonus >= list.Length)
        {
            btn_bonus?.SetActive(false);
            return;
        }
        btn_bonus?.SetActive(true);
        if (ccc != null) StopRoutine(ccc);
        ccc = StartRoutine(TimeBonusCountdown());
    }

    IEnumerator TimeBonusCountdown()
    {
        // An unreadable end time counts as reached: the bonus is collectable rather than stuck.
        countTimeSpan = TimeText.TryParse(Profile.timeEnd, out var end) ? end - TimeText.Now : TimeSpan.Zero;
        WriteTimeBonus(txt_timebonus);
        float tick = Time.time;
        while (true)
        {
            if (countTimeSpan <= TimeSpan.Zero)
            {
                if (txt_timebonus != null) txt_timebonus.SetKey(StringKey.Free);
                readybonus = true;
                yield break;
            }
            if (txt_timebonus == null || !txt_timebonus.gameObject.activeInHierarchy) yield break;
            // Steps on a fixed schedule, so frame lengths never add up to drift.
            tick += 1f;
            yield return new WaitForSeconds(tick - Time.time);
            countTimeSpan -= abc;
            WriteTimeBonus(txt_timebonus);
            WriteTimeBonus(txtTimepopup);
            readybonus = false;
        }
    }

    void WriteTimeBonus(Text t)
    {
        if (t != null) t.text = BonusText(countTimeSpan);
    }

    /// <summary>Minutes and seconds of the time left, two digits each; hours are not shown: "05:00".</summary>
    public static string BonusText(TimeSpan left)
        => Math.Abs(left.Minutes).ToString("00") + ":" + Math.Abs(left.Seconds).ToString("00");

    // ---- popups of the hub ----

    void MenuOut() => pn_menuAni?.Play("Pn_menuBack");
    void MenuBack() => pn_menuAni?.Play("Pn_menuOpen");

    // A popup missing from the scene leaves the menu where it is, never out with nothing to bring it back.
    public void BTN_DailyBonus() { if (Show(Pn_DailyBonus)) MenuOut(); }
    public void BTN_BackDailyBonus() { Pn_DailyBonus?.SetActive(false); MenuBack(); }
    public void BTN_RewardBonus() { if (Show(pn_CoinBonus)) MenuOut(); }
    public void BTNBack_RewardBonus() { pn_CoinBonus?.SetActive(false); MenuBack(); }

    public void BTN_Battlepass()
    {
        if (!Show(Pn_BattlePass)) return;
        MenuOut();
        OnBattlePassShown?.Invoke();
    }

    static bool Show(SceneObject popup)
    {
        if (popup == null) return false;
        popup.SetActive(true);
        return true;
    }

    public void BTNBack_Battlepass()
    {
        Pn_BattlePass?.SetActive(false);
        MenuBack();
        Load_battlepassmenu();
    }

    public void BTN_FreeCash() => Ads.ShowRewardVideo(GrantFreeCash, "free_cash");

    /// <summary>One step of the free-cash ladder: 100, 150, 200, 300, 500, then again from 100.</summary>
    public void GrantFreeCash()
    {
        var data = Profile;
        if (data == null) return;
        int amount = FreeCashAmount(data.count_freecash);
        if (amount > 0) DiamondEffect.Startfreecoin(amount);
        data.count_freecash += 1;
        if (data.count_freecash == 5) data.count_freecash = 0;
        Load_TxtFreeCash();
    }

    public static int FreeCashAmount(int step) => step switch { 0 => 100, 1 => 150, 2 => 200, 3 => 300, 4 => 500, _ => 0 };

    public void Back_FreeCash()
    {
        Load_TxtFreeCash();
        Pn_Cash?.SetActive(false);
        MenuBack();
    }

    /// <summary>Opens the free-cash popup (its own ladder of claim buttons); the hub's button opens it when it exists.</summary>
    public void Open_FreeCash()
    {
        if (Pn_Cash == null) { BTN_FreeCash(); return; }
        Pn_Cash.SetActive(true);
        MenuOut();
    }

    void Load_TxtFreeCash()
    {
        var data = Profile;
        if (txt_cashmenu == null || data == null) return;
        int i = data.count_freecash;
        txt_cashmenu.text = i >= 0 && i < cash.Length ? "+" + cash[i] : "";
    }

    public void Check_ShowBonus()
    {
        if (Level > 1 && Profile?.ready_dailybonus == true) BTN_DailyBonus();
    }

    // ---- nitro and shield offers ----

    /// <summary>True while the daily-bonus ladder is on screen.</summary>
    public bool DailyBonusOpen => Pn_DailyBonus != null && Pn_DailyBonus.activeInHierarchy;

    /// <summary>True while the nitro or shield offer is on screen.</summary>
    public bool OfferOpen => (pn_nitro != null && pn_nitro.activeInHierarchy) || (pn_shield != null && pn_shield.activeInHierarchy);

    public void Open_Nitro()
    {
        var gp = Session;
        gp?.Bar_Nitro?.SetActive(true);
        gp?.LoadBar_Nitro();
        bool taken = Profile?.freeNitro == true;
        obj_freeNitro?.SetActive(!taken);
        obj_nitro?.SetActive(taken);
        btn_nothanknitro?.SetActive(taken);
        MenuOut();
        pn_nitro?.SetActive(true);
        obj_nitroView?.SetActive(true);
        previewTargetTexture1 = PreviewTarget(previewTargetTexture1, previewImage1);
        nitroView?.SetCameraTargetTexture(previewTargetTexture1);
    }

    public void Open_Shield()
    {
        MenuOut();
        pn_shield?.SetActive(true);
        var gp = Session;
        gp?.Bar_Nitro?.SetActive(true);
        gp?.LoadBar_Nitro();
        obj_shieldView?.SetActive(true);
        previewTargetTexture = PreviewTarget(previewTargetTexture, previewImage);
        shieldView?.SetCameraTargetTexture(previewTargetTexture);
    }

    /// <summary>A texture the size of the image that shows it, made once and kept (24-bit depth).</summary>
    static RenderTexture PreviewTarget(RenderTexture current, RawImage image)
    {
        if (image == null) return current;
        var size = image.rectTransform.rect.size;
        int w = Math.Max(1, (int)size.X), h = Math.Max(1, (int)size.Y);
        if (current == null) current = new RenderTexture(w, h, 24, "OfferPreview");
        else current.Resize(w, h);
        image.texture = current;
        return current;
    }

    public void Btn_getitNitro()
    {
        var data = Profile;
        if (data == null) return;
        data.freeNitro = true;
        data.nitro += 1;
        Nothank();
    }

    public void BTN_Nitropopup() => Ads.ShowRewardVideo(() =>
    {
        if (Profile != null) Profile.nitro += 2;
        Nothank();
    }, "rw_nitropopup");

    public void BTN_shieldpopup() => Ads.ShowRewardVideo(() =>
    {
        if (Profile != null) Profile.shield += 3;
        Nothank();
    }, "rw_shieldpopup");

    public void Nothank()
    {
        pn_shield?.SetActive(false);
        pn_nitro?.SetActive(false);
        obj_shieldView?.SetActive(false);
        obj_nitroView?.SetActive(false);
        MenuBack();
        Session?.Bar_Nitro?.SetActive(false);
    }

    /// <summary>Turns an open offer down (the autoplay driver does).</summary>
    public void Close_Offer() => Nothank();

    // ---- more games ----

    public void BTN_MoreGame()
    {
        UrlOpener.Open(MoreGameUrl(currentPackageName));
        GameManager.Instance?.LogEventFirebase("More_GameMoonkite");
    }

    /// <summary>The store link of another game: the package id goes in as a query value, escaped.</summary>
    public static string MoreGameUrl(string packageName)
        => "market://details?id=" + Uri.EscapeDataString(packageName ?? "") + MoreGameReferrer;
}
