using System.Globalization;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Session;
using Splinerush.Game.Support;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Tests.Rewards;

/// <summary>
/// A headless scene with the game manager, the coin flight on a cash bar and the reward popups as the game
/// lays them out; rewarded videos are answered at once (watched or not) and their placements recorded.
/// </summary>
public sealed class RewardsFixture : IDisposable
{
    public readonly HeadlessHost host;
    readonly string dir = Path.Combine(Path.GetTempPath(), "sr-rewards-" + Guid.NewGuid().ToString("N"));
    readonly CultureInfo previousCulture = CultureInfo.CurrentCulture;
    public readonly GameManager gm;
    public readonly DiamondEffect coins;
    public readonly Canvas popups;
    public readonly List<string> videos = new();
    /// <summary>The next rewarded videos are watched to the end.</summary>
    public bool watchVideos = true;
    DateTime now = new(2026, 5, 14, 12, 0, 0, DateTimeKind.Utc);

    public RewardsFixture(Action<Data_User> profile = null, int? seed = 11)
    {
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        host = new HeadlessHost(dataPath: dir);
        PlayerPrefs.Reload();
        Settings.Reset();
        UserData.ResetForTests();
        TestHooks.UtcNow = () => now;
        if (seed.HasValue) Rng.Seed(seed.Value);
        UserData.Load(false);
        if (profile != null)
        {
            var d = Data_User.CreateInitial(VehicleCatalogue.Default.spoilers.Length, 30, 30);
            d.countryCodePlayer = "us";
            d.timedailybonus = TimeText.Format(now.AddHours(12)); // no daily reset in the middle of a test
            d.timeEndBattlepass = TimeText.Format(now.AddDays(20));
            profile(d);
            PlayerPrefs.SetString(Data_User.PrefsKey, JsonRecord.ToJson(d));
        }
        gm = new SceneObject("Managers").AddComponent<GameManager>();
        Ads.StandIn = (done, placement) => { videos.Add(placement); if (watchVideos) done(); };

        var bars = Ui.Canvas("Bars", 6);
        var (_, _, target) = GameUi.CashBar(bars);
        coins = GameUi.Coins(bars, bars.gameObject.AddComponent<DiamondEffect>(), target);
        popups = Ui.Canvas("Popups", 4);
        host.Step(2); // the manager's first frame builds the reward candidates
    }

    public DateTime Now { get => now; set => now = value; }

    public Data_User Profile => gm.data;
    public int Cash { get => UserData.current.cash; set => UserData.current.cash = value; }

    /// <summary>Steps until the coins of every grant so far have landed.</summary>
    public void LandCoins()
    {
        host.Step(1);
        host.StepUntil(() => !coins.IsFlying, 20f);
        host.Step(1);
    }

    public void Dispose()
    {
        Ads.StandIn = null;
        TestHooks.Reset();
        host.Dispose();
        UserData.ResetForTests();
        CultureInfo.CurrentCulture = previousCulture;
        try { Directory.Delete(dir, true); } catch { /* a leftover temporary folder is harmless */ }
    }
}
