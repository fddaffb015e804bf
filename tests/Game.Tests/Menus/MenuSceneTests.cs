/*
 * Builds the game scene without ads and checks that the start screen and the parts around it are
 * joined up. xUnit makes a new instance for every test, so the constructor builds the scene and
 * waits for a ready menu, and Dispose takes it down again. The tests click buttons, call menu
 * methods or tap the screen, then step the host before they read the result.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Session;
using Splinerush.Game.Support;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Menus;

/// <summary>The start screen inside the whole game scene: shown when the level is ready, its popups bound.</summary>
public sealed class MenuSceneTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly HeadlessHost host;
    readonly GameScene.Parts scene;
    GameStartView Menu => scene.start;

    public MenuSceneTests()
    {
        host = scope.Host;
        TestHooks.DevTools = true; // a --debug run: the settings carry RELOAD LEVEL
        scene = GameScene.Build(withAds: false);
        // The menu can be up before the car is, so both are awaited. If either is still missing at
        // the 30 limit, StepUntil returns false and the test fails here, before its own body runs.
        Assert.True(host.StepUntil(() => Menu.gameObject.activeInHierarchy && scene.controller.vehicleReady, 30f));
        // The menu runs enabling checks 0.5 s and 1 s after it opens; 1.1 s takes the scene past
        // both.
        host.StepSeconds(1.1f);
    }

    public void Dispose()
    {
        scope.Dispose();
        // The scene's singletons outlive the host; later tests must not find this scene's camera.
        GameManager.Instance = null;
        GameStartView.Instance = null;
    }

    [Fact]
    public void LevelReadyShowsTheHub()
    {
        Assert.Same(Menu, GameStartView.Instance);
        Assert.Equal("LEVEL 1", Menu.textLevel.text);
        Assert.True(Menu.btn_bonus.activeInHierarchy);
        Assert.False(Menu.Bar_Battlepass.ActiveSelf);
        Assert.True(Menu.profileView.gameObject.activeInHierarchy);
        Assert.True(scene.controller.Bar_Cash.activeInHierarchy);
        Assert.NotNull(Menu.garageSlot);
        // Same compares references: the menu and the controller must hold one profile view, not
        // two that look alike.
        Assert.Same(Menu.profileView, scene.controller.profileView);
        Assert.Same(scene.rewardBonus.txt_time, Menu.txtTimepopup);
    }

    [Fact]
    public void GarageButtonSitsInTheHubAndHidesWithTheSettings()
    {
        Assert.NotNull(Menu.buttonGarage);
        Assert.Same(Menu.garageSlot.transform, Menu.buttonGarage.transform.Parent);
        // The garage moves the same menu panel as the hub does, so both must hold the one
        // animation object.
        Assert.Same(Menu.pn_menuAni, scene.garage.pn_menuAni);
        Menu.settingView.Open();
        // ActiveSelf shows that the button itself was switched off. The check after closing uses
        // activeInHierarchy, which also needs every parent to be active.
        Assert.False(Menu.buttonGarage.gameObject.ActiveSelf);
        Menu.settingView.Close();
        Assert.True(Menu.buttonGarage.gameObject.activeInHierarchy);
    }

    [Fact]
    public void EveryHubButtonOpensItsPopupAndItsBackBringsTheMenuIn()
    {
        var popups = new (string button, SceneObject popup, Action back)[]
        {
            ("BTN_DailyBonus", Menu.Pn_DailyBonus, Menu.BTN_BackDailyBonus),
            ("btn_bonus", Menu.pn_CoinBonus, Menu.BTNBack_RewardBonus),
            ("BTN_FreeCash", Menu.Pn_Cash, Menu.Back_FreeCash),
            ("BTN_Battlepass", Menu.Pn_BattlePass, Menu.BTNBack_Battlepass),
        };
        // All four popups run in one scene, so each must close and bring the menu back before the
        // next is opened. The name goes into the asserts to tell which one failed.
        foreach (var (name, popup, back) in popups)
        {
            Assert.NotNull(popup);
            var button = Menu.transform.Find("Pn_Menu").Find(name).gameObject.GetComponent<Button>();
            button.Click();
            host.StepSeconds(0.4f);
            Assert.True(popup.activeInHierarchy, name);
            Assert.Equal("Pn_menuBack", Menu.pn_menuAni.currentState);
            back();
            host.StepSeconds(0.4f);
            Assert.False(popup.activeInHierarchy, name);
            Assert.Equal("Pn_menuOpen", Menu.pn_menuAni.currentState);
        }
    }

    [Fact]
    public void DebugReloadLoadsTheSameLevelAgain()
    {
        var before = scene.controller.levelRoadMap;
        Menu.settingView.GetComponentInChildren<DebugView>(includeInactive: true).LevelUp();
        // The road map may be null while the level is replaced, so the wait wants a map that
        // exists, is not the old object, and has its car ready.
        Assert.True(host.StepUntil(() => scene.controller.levelRoadMap != null && scene.controller.levelRoadMap != before && scene.controller.vehicleReady, 30f));
        // LevelUp is what triggers the reload here, yet the stored level must stay at 1.
        Assert.Equal(1, UserData.current.level);
        Assert.True(Menu.gameObject.activeInHierarchy);
    }

    [Fact]
    public void RaceStartHidesTheMenu()
    {
        // The tap has to wait until the loading screen is gone, or it would not land on the start
        // screen.
        Assert.True(host.StepUntil(() => !scene.loading.gameObject.activeInHierarchy, 30f));
        host.Tap(new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.55f));
        host.Step(2);
        Assert.True(scene.controller.isRacing);
        Assert.False(Menu.gameObject.activeInHierarchy);
    }
}
