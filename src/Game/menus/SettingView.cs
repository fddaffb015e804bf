using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Audio;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Session;

namespace Splinerush.Game.Menus;

/// <summary>
/// The settings panel: sound, music and motion-blur switches stored in the preferences, the version, and
/// the player's display name.
/// </summary>
public class SettingView : Component
{
    public Button buttonClose;
    public Button buttonSoundEnabled, buttonSoundDisabled;
    public Button buttonMusicEnabled, buttonMusicDisabled;
    public Button buttonMotionBlurEnabled, buttonMotionBlurDisabled;
    /// <summary>Whether the ghost of the best run drives along in later races.</summary>
    public Button buttonGhostEnabled, buttonGhostDisabled;
    public Text textVersion;
    public MobileMotionBlur motionBlurEffect;
    public const string prefsKey_Sound = "sound";
    public const string prefsKey_Music = "music";
    public const string prefsKey_MotionBlur = "motion_blur";
    public const string prefsKey_Ghost = GamePlayController.prefsKey_Ghost;
    public Action OnOpen, OnClose;
    public Text txt_name;
    public InputField txt;
    /// <summary>The language button's words: the language in use, named in itself.</summary>
    public Text textLanguage;
    /// <summary>The difficulty button's words: EASY, NORMAL or HARD.</summary>
    public Text textDifficulty;
    /// <summary>"Share anonymous usage data", off unless the player turns it on.</summary>
    public Button buttonShareEnabled, buttonShareDisabled;
    /// <summary>"Online leaderboards", off unless the player turns it on (and only with a `leaderboard.url`).</summary>
    public Button buttonOnlineEnabled, buttonOnlineDisabled;

    /// <summary>The accessibility panel, opened from its button under the rows.</summary>
    public AccessibilityView accessibility;

    /// <summary>The menu's panel animator, played on open and close.</summary>
    public UiAnimator menuAnimator;

    /// <summary>A switch is on when its entry holds 1; an absent entry reads as on.</summary>
    public static bool IsOn(string key) => PlayerPrefs.GetInt(key, 1) == 1;

    protected internal override void Start()
    {
        SetSoundEnabled(IsOn(prefsKey_Sound));
        SetMusicEnabled(IsOn(prefsKey_Music));
        SetMotionBlurEnabled(IsOn(prefsKey_MotionBlur));
        SetGhostEnabled(IsOn(prefsKey_Ghost));
        Show(buttonShareEnabled, buttonShareDisabled, UsageSharing.Allowed);
        Show(buttonOnlineEnabled, buttonOnlineDisabled, OnlineLeaderboards.Switch);
        textVersion?.SetKey(StringKey.Version, Application.version);
        var name = GameManager.Instance?.data?.name;
        if (!string.IsNullOrEmpty(name) && txt != null) txt.SetTextWithoutNotify(name);
    }

    public void Open()
    {
        // The name may have changed elsewhere (name entry); closing must not put back an old one.
        var name = GameManager.Instance?.data?.name;
        if (!string.IsNullOrEmpty(name) && txt != null) txt.SetTextWithoutNotify(name);
        menuAnimator?.Play("Pn_menuBack");
        gameObject.SetActive(true);
        OnOpen?.Invoke();
    }

    public void Close()
    {
        var data = GameManager.Instance?.data;
        if (txt != null && !string.IsNullOrEmpty(txt.text) && data != null) data.name = txt.text;
        menuAnimator?.Play("Pn_menuOpen");
        gameObject.SetActive(false);
        OnClose?.Invoke();
    }

    public void SetSoundEnabled(bool flag)
    {
        Show(buttonSoundEnabled, buttonSoundDisabled, flag);
        Store(prefsKey_Sound, flag);
        AudioManager.Instance?.SetSoundVolume(flag ? 1f : 0f);
    }

    public void SetMusicEnabled(bool flag)
    {
        Show(buttonMusicEnabled, buttonMusicDisabled, flag);
        Store(prefsKey_Music, flag);
        AudioManager.Instance?.SetMusicVolume(flag ? 1f : 0f);
    }

    public void SetMotionBlurEnabled(bool flag)
    {
        Show(buttonMotionBlurEnabled, buttonMotionBlurDisabled, flag);
        Store(prefsKey_MotionBlur, flag);
        motionBlurEffect?.SetEnabled(AccessSettings.MotionBlurOn(flag));
    }

    public void SetGhostEnabled(bool flag)
    {
        Show(buttonGhostEnabled, buttonGhostDisabled, flag);
        Store(prefsKey_Ghost, flag);
        GamePlayController.Instance?.SetGhostShown(flag);
    }

    /// <summary>Analytics and attribution records go to the configured collector only while this is on.</summary>
    public void SetShareUsageData(bool flag)
    {
        Show(buttonShareEnabled, buttonShareDisabled, flag);
        UsageSharing.Set(flag);
    }

    /// <summary>Finished races go to the world leaderboards only while this is on; turning it on sends what waited.</summary>
    public void SetOnlineLeaderboards(bool flag)
    {
        Show(buttonOnlineEnabled, buttonOnlineDisabled, flag);
        OnlineLeaderboards.Set(flag);
        if (flag) LeaderboardSession.Resume();
    }

    /// <summary>Steps to the next language; every keyed text on every screen follows at once, and the choice is kept.</summary>
    public void NextLanguage() => Strings.SetLanguage(Strings.NextLanguage());

    /// <summary>Steps EASY → NORMAL → HARD; the next grid's rivals race by it.</summary>
    public void NextDifficulty()
    {
        var d = RaceDifficulty.Next(RaceDifficulty.Current);
        RaceDifficulty.Current = d;
        textDifficulty?.SetKey(RaceDifficulty.NameKey(d));
        // A grid already standing takes the new rivals at once; a race under way keeps its own.
        var gp = GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;
        if (gp != null && !gp.isRacing && gp.vehicleReady) gp.UpdatePlayerProperty();
    }

    static void Show(Button on, Button off, bool flag)
    {
        on?.gameObject.SetActive(flag);
        off?.gameObject.SetActive(!flag);
    }

    static void Store(string key, bool flag) => PlayerPrefs.SetInt(key, flag ? 1 : 0);
}
