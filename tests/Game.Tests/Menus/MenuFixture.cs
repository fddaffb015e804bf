using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Engine.UI;
using Splinerush.Game.Audio;
using Splinerush.Game.Audio.Clips;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Support;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Tests.Menus;

/// <summary>
/// A headless scene with the game manager, the audio manager, the cash bar with its coins and the start
/// screen as the game lays it out (without the race). The UTC clock is the fixture's; rewarded videos are
/// answered at once, watched or not, and their placements recorded.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public readonly HeadlessHost host;
    readonly string dir = Path.Combine(Path.GetTempPath(), "sr-menus-" + Guid.NewGuid().ToString("N"));
    readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;
    public readonly GameManager gm;
    public readonly AudioManager audio;
    public readonly DiamondEffect coins;
    public readonly GameStartView menu;
    public readonly Canvas canvas;
    public readonly List<string> videos = new();
    public readonly List<string> openedUrls = new();
    public bool watchVideos = true;
    DateTime now = new(2026, 5, 14, 12, 0, 0, DateTimeKind.Utc);

    public MenuFixture(Action<Data_User> profile = null, int level = 1, Action<PreferencesStore> prefs = null, bool debug = false)
    {
        TestHooks.DevTools = debug;
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        host = new HeadlessHost(dataPath: dir);
        PlayerPrefs.Reload();
        Settings.Reset();
        UserData.ResetForTests();
        TestHooks.UtcNow = () => now;
        RemoteConfigControl.ResetToBuiltInDefaults();
        Rng.Seed(5);
        prefs?.Invoke(PlayerPrefs.Store);
        UserData.Load(false);
        UserData.current.level = level;
        var d = Data_User.CreateInitial(VehicleCatalogue.Default.spoilers.Length, 30, 30);
        d.countryCodePlayer = "us";
        d.timedailybonus = TimeText.Format(now.AddHours(6)); // no daily reset in the middle of a test
        d.timeEnd = TimeText.Format(now.AddMinutes(5));
        d.timeEndBattlepass = TimeText.Format(now.AddDays(20));
        profile?.Invoke(d);
        PlayerPrefs.SetString(Data_User.PrefsKey, JsonRecord.ToJson(d));
        gm = new SceneObject("Managers").AddComponent<GameManager>();
        audio = GameAudioSetup.CreateAudioManager();
        Ads.StandIn = (done, placement) => { videos.Add(placement); if (watchVideos) done(); };
        UrlOpener.Handler = openedUrls.Add;

        var bars = Ui.Canvas("Bars", 6);
        var (_, cashText, target) = GameUi.CashBar(bars);
        coins = GameUi.Coins(bars, bars.gameObject.AddComponent<DiamondEffect>(), target);
        canvas = Ui.Canvas("StartScreen", 1);
        canvas.gameObject.SetActive(false);
        menu = GameUi.StartScreen(canvas, canvas.gameObject.AddComponent<GameStartView>());
        menu.txt_Cashbar = menu.txt_Cashmenu = cashText;
        host.Step(2);
    }

    public DateTime Now { get => now; set => now = value; }
    public Data_User Profile => gm.data;
    public int Cash => UserData.current.cash;

    /// <summary>Shows the menu and lets its enabling checks (0.5 s and 1 s later) run.</summary>
    public void OpenMenu()
    {
        menu.Open();
        host.Step(1);
        host.StepSeconds(1.05f);
    }

    public void LandCoins()
    {
        host.Step(1);
        host.StepUntil(() => !coins.IsFlying, 30f);
        host.Step(1);
    }

    public PN_DailyBonus Daily => menu.Pn_DailyBonus.GetComponent<PN_DailyBonus>();

    public void Dispose()
    {
        TestHooks.Reset();
        Ads.StandIn = null;
        UrlOpener.Reset();
        host.Dispose();
        // The scene's singletons outlive the host; later tests must not find this scene's.
        GameManager.Instance = null;
        GameStartView.Instance = null;
        CultureInfo.CurrentCulture = previousCulture;
        try { Directory.Delete(dir, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
    }
}
