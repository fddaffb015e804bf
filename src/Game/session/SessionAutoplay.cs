using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Race;
using Splinerush.Game.Vehicles;
using Splinerush.Game.Vehicles.Garage;

namespace Splinerush.Game.Session;

/// <summary>
/// A computer driver in the player's seat for demos and long unattended runs: taps to start each level
/// through the same pointer a player uses, then lets the <see cref="Autopilot"/> drive.
/// </summary>
public sealed class SessionAutoplay : Component
{
    public ScriptedInput input;
    public Autopilot autopilot;
    public float tapInterval = 0.4f;
    /// <summary>Seconds of each race the driver leaves the car standing (the field bench's idle start).</summary>
    public float idleSeconds;
    /// <summary>Spends the cash on the upgrade screen as a player who upgrades does: the cheapest upgrade first, while affordable.</summary>
    public bool buysUpgrades;
    float raceStartedAt = -1f;
    float nextTap;
    bool pressed;

    public static SessionAutoplay Attach(PlayerCarController car, ScriptedInput input)
    {
        var obj = new SceneObject("Autoplay");
        var a = obj.AddComponent<SessionAutoplay>();
        a.input = input;
        a.autopilot = obj.AddComponent<Autopilot>();
        a.autopilot.car = car;
        a.autopilot.input = input;
        // Nobody watches the window of an unattended run: its focus says nothing.
        var pause = Runtime.Current?.FindObjectOfType<RacePauseView>(includeInactive: true);
        if (pause != null) pause.openOnFocusLoss = false;
        return a;
    }

    protected internal override void Update()
    {
        var gp = GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;
        if (gp == null) return;
        bool waiting = gp.vehicleReady && !gp.isRacing;
        // The autopilot holds the pointer only while the car is in the race; the taps are ours.
        if (!gp.isRacing) raceStartedAt = -1f;
        else if (raceStartedAt < 0f) raceStartedAt = Time.time;
        bool idle = gp.isRacing && Time.time - raceStartedAt < idleSeconds;
        if (idle) input.PointerHeld = false;
        autopilot.enabled = gp.isRacing && !gp.isPlayerCompleted && !idle;
        if (gp.isRacing) { pressed = false; return; }
        if (PassMatchResults(gp.multiPlayerCompleteView)) return;
        if (PassResults(gp.levelCompletedView)) return;
        if (PassUpgradeScreen(gp.upgradeView)) return;
        if (pressed) { input.PointerHeld = false; pressed = false; return; }
        if (Time.unscaledTime >= nextTap && AnswerRewardPopups(gp)) { nextTap = Time.unscaledTime + tapInterval; return; }
        if (!waiting || Time.unscaledTime < nextTap) return;
        var start = GameStartView.Instance;
        if (start != null && start.DailyBonusOpen)
        {
            start.BTN_BackDailyBonus(); // the autoplay leaves the ladder for the player
            nextTap = Time.unscaledTime + tapInterval;
            return;
        }
        if (start != null && start.OfferOpen)
        {
            start.Close_Offer(); // the autoplay turns offers down
            nextTap = Time.unscaledTime + tapInterval;
            return;
        }
        // A tap on the game area, below the start screen's title and above its hint.
        input.PointerPosition = new Vector2(Screen.width * 0.5f, Screen.height * 0.55f);
        input.PointerHeld = true;
        pressed = true;
        nextTap = Time.unscaledTime + tapInterval;
    }

    float matchResultsSince = -1f;

    /// <summary>Presses the match results' next button once every row is in, or after a while.</summary>
    bool PassMatchResults(MultiPlayerCompleteView view)
    {
        if (view == null || !view.gameObject.activeInHierarchy) { matchResultsSince = -1f; return false; }
        if (matchResultsSince < 0f) matchResultsSince = Time.unscaledTime;
        if (view.AllShown && Time.unscaledTime - matchResultsSince > 2f || Time.unscaledTime - matchResultsSince > 12f) view.Close();
        return true;
    }

    float resultsSince = -1f;

    /// <summary>Goes on from the results after the time they used to stay up by themselves.</summary>
    bool PassResults(LevelCompletedView view)
    {
        if (view == null || !view.gameObject.activeInHierarchy) { resultsSince = -1f; return false; }
        if (resultsSince < 0f) resultsSince = Time.unscaledTime;
        if (Time.unscaledTime - resultsSince >= LevelCompletedView.ReadSeconds) view.GoOn();
        return true;
    }

    /// <summary>Continues from the upgrade screen once it has slid in, and turns the rating popup down.</summary>
    bool PassUpgradeScreen(UpgradeView upgrade)
    {
        if (upgrade == null || !upgrade.gameObject.activeInHierarchy) return false;
        if (Time.unscaledTime < nextTap) return true;
        nextTap = Time.unscaledTime + tapInterval;
        var rate = upgrade.rateView;
        if (rate != null && rate.gameObject.activeInHierarchy) rate.Close();
        else if (buysUpgrades && !upgrade.IsClosing && BuyCheapest(upgrade)) return true; // one purchase a tap
        else if (!upgrade.IsClosing && !(upgrade.blocker?.gameObject.ActiveSelf ?? false)) upgrade.Continue();
        return true;
    }

    static bool BuyCheapest(UpgradeView upgrade)
    {
        int cash = UserData.current?.cash ?? 0;
        UpgradeOptionView best = null;
        foreach (var row in new[] { upgrade.optionViewMaxSpeed, upgrade.optionViewAcceleration, upgrade.optionViewHandling })
            if (row != null && row.CurrentLevel < row.MaxLevel && row.Cost <= cash && (best == null || row.Cost < best.Cost)) best = row;
        best?.Upgrade();
        return best != null;
    }

    /// <summary>
    /// The after-race popups, answered through their buttons' handlers: the free chest is opened, then the
    /// chest popup is declined; a revealed gift is declined. True when something was pressed.
    /// </summary>
    static bool AnswerRewardPopups(GamePlayController gp)
    {
        var chest = gp.rewardchest;
        if (chest != null && chest.gameObject.activeSelf_Safe())
        {
            if (chest.tapfirst && chest.tap) { chest.Tap_chest(0); return true; }
            if (chest.NoThanksShown) { chest.Nothank(); return true; }
            return false;
        }
        var gift = gp.giftItem;
        if (gift != null && gift.IsOpen && gift.btn_nothank != null && gift.btn_nothank.activeInHierarchy)
        {
            gift.Btn_Nothank();
            return true;
        }
        return false;
    }
}
