/*
 * Runs the race HUD inside a full headless scene and checks what it shows and what its buttons do.
 * The constructor builds one scene per test; each test then sets level and stock, acts through
 * taps, HUD methods or the player, and reads the HUD objects back. Stock lives in
 * GameManager.Instance.data and the level in UserData.current, so both must be set before the HUD
 * loads its buttons. Actions that belong to the race are collected through OnActionsRead, which
 * shows the simulation step that took them.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Session;

public sealed class HudTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly HeadlessHost host;
    readonly GameScene.Parts scene;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own scope and scene.
    /// The two steps let the scene's first frames run before a test touches it.
    /// </summary>
    public HudTests()
    {
        host = scope.Host;
        scene = GameScene.Build(withAds: false);
        host.Step(2);
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The rows pin the level gates: neither button at level 2, nitro from 3, shield from 4. With
    /// stock in hand nitro keeps its button and loses the video badge, while a shield stock
    /// replaces its button with the count.
    /// </summary>
    [Theory]
    // level, nitro, shield → nitro button, nitro video badge, shield button, shield count badge
    [InlineData(2, 0, 0, false, false, false, false)]
    [InlineData(3, 0, 0, true, true, false, false)]
    [InlineData(3, 2, 0, true, false, false, false)]
    [InlineData(4, 0, 0, true, true, true, false)]
    [InlineData(4, 1, 2, true, false, false, true)]
    public void ButtonsByLevelAndStock(int level, int nitro, int shield, bool nitroButton, bool nitroVideo, bool shieldButton, bool shieldCount)
    {
        UserData.current.level = level;
        var data = GameManager.Instance.data;
        // Cheat is switched off explicitly, so the result depends only on the level and the stock
        // given.
        data.nitro = nitro; data.shield = shield; data.Cheat = false;
        var hud = scene.hud;
        hud.LoadBTN_Nitro();
        hud.LoadBTN_Shield();
        Assert.Equal(nitroButton, hud.btn_nitro.ActiveSelf);
        // The badge and the count text are checked only where the button shows, as the rows say
        // nothing of them while it is hidden.
        if (nitroButton) Assert.Equal(nitroVideo, hud.obj_ads.ActiveSelf);
        Assert.Equal(shieldButton, hud.btn_shield.ActiveSelf);
        Assert.Equal(shieldCount, hud.obj_shieldcur.ActiveSelf);
        if (nitroButton && !nitroVideo) Assert.Equal(nitro.ToString(), hud.txt_nitro.text);
    }

    /// <summary>Level 4 raced: the HUD open with its buttons as the stock stands.</summary>
    void RaceOnLevelFour(int nitro, int shield)
    {
        // The stock is set after the vehicles are ready and before the HUD object is switched on,
        // so that the HUD opens on these numbers.
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 20f));
        UserData.current.level = 4;
        var data = GameManager.Instance.data;
        data.nitro = nitro; data.shield = shield; data.Cheat = false;
        scene.hud.gameObject.SetActive(true);
    }

    [Fact]
    public void HoldToDriveShowsInRacesUntilThePlayerHasHeldOnceAndNeverAgain()
    {
        // Waits for the loading screen to go as well as for the cars, since the tap below has to
        // reach the game area and start the race.
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.activeInHierarchy, 30f));
        host.StepSeconds(1f);
        var hint = scene.hud.holdHint;
        Assert.False(hint.activeInHierarchy, "the hint before the race");
        // A point at mid width, a little below mid height, where no HUD element takes the tap.
        var centre = new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.55f);
        host.Tap(centre);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 1f));
        host.Step(2);
        Assert.True(hint.activeInHierarchy, "no hint in the first race");
        Assert.Equal("HOLD TO DRIVE", hint.GetComponentInChildren<Engine.UI.Text>().text);
        // Taps do not teach it: only a hold does.
        for (int i = 0; i < 10; i++) { host.Tap(centre); host.Step(3); }
        Assert.True(hint.activeInHierarchy, "taps took the hint away");
        host.PointerDown(centre);
        // Holds a tenth of a second longer than the threshold, so that rounding in the frame times
        // cannot leave the hold just short.
        host.StepSeconds(GamePlayView.HoldLearnedSeconds + 0.1f);
        host.PointerUp();
        host.Step();
        Assert.False(hint.activeInHierarchy, "a hold did not take the hint away");
        // The lesson is stored in the preferences and not just in the view, which is what lets it
        // outlast this scene.
        Assert.Equal(1, PlayerPrefs.GetInt(GamePlayView.HoldLearnedKey, 0));
        host.StepSeconds(3f);
        Assert.False(hint.activeInHierarchy);
    }

    [Fact]
    public void TheLastShieldSpentShowsTheVideoButtonAtOnce()
    {
        RaceOnLevelFour(nitro: 0, shield: 1);
        Assert.True(scene.hud.obj_shieldcur.ActiveSelf);
        // The saw is triggered by hand with the player's road collider, so the shield is spent
        // without driving into an obstacle.
        var road = scene.player.RoadCollider.GetComponent<Engine.Physics.Collider>();
        new SceneObject("Saw").AddComponent<DestroyCarOnCollision>().OnTriggerEnter(road);
        Assert.False(scene.hud.obj_shieldcur.ActiveSelf);
        Assert.True(scene.hud.btn_shield.ActiveSelf);
        Assert.True(scene.hud.obj_adsshield.ActiveSelf);
    }

    [Fact]
    public void ShieldsEarnedFromAVideoShowTheirCountAtOnce()
    {
        RaceOnLevelFour(nitro: 0, shield: 0);
        // Completes the video at once by calling done. StandIn is static, so the finally block has
        // to clear it or later tests would get free rewards too.
        Ads.StandIn = (done, _) => done();
        try { scene.hud.BTN_Shield(); }
        finally { Ads.StandIn = null; }
        Assert.False(scene.hud.btn_shield.ActiveSelf);
        Assert.True(scene.hud.obj_shieldcur.ActiveSelf);
        // The stock was 0, so the text shows that one video gives three shields.
        Assert.Equal("3", scene.hud.txt_shield.text);
    }

    [Fact]
    public void TheLastNitroFiredShowsTheVideoBadgeAtOnce()
    {
        RaceOnLevelFour(nitro: 1, shield: 0);
        Assert.True(scene.hud.obj_nitrocur.ActiveSelf);
        scene.player.Nitro();                       // a key or the button: the HUD hears it either way
        Assert.False(scene.hud.obj_nitrocur.ActiveSelf);
        Assert.True(scene.hud.obj_ads.ActiveSelf);
    }

    [Fact]
    public void ATappedNitroFiresOnTheNextStepAsThatStepsAction()
    {
        RaceOnLevelFour(nitro: 2, shield: 0);
        var player = scene.player;
        var read = new List<DriveActions>();
        player.OnActionsRead += read.Add;
        player.canControl = true;
        // Short frames, about 6.9 ms each, so that a frame can pass without a simulation step and
        // the tap can fall between two.
        host.FrameTime = 1f / 144f;
        host.Step();                                 // the race runs: steps come and go
        // Drops the steps read so far, so that read[0] below is the first step after the tap.
        read.Clear();
        scene.hud.BTN_Nitro();
        // The button only queues the press. If it fired nitro directly, the action would not be
        // part of any step's input.
        Assert.False(player.check_nitro);            // a tap lands in a frame, between steps
        host.StepUntil(() => read.Count > 0, 1f);
        Assert.True(read[0].Nitro, "the step after the tap holds no nitro press: a recording of the race would miss it");
        Assert.True(player.check_nitro);
        // One of the two nitros is spent, and only once the step has taken the press.
        Assert.Equal(1, GameManager.Instance.data.nitro);
        host.Step(3);
        Assert.Single(read, a => a.Nitro);           // one tap, one press
    }

    [Fact]
    public void TheTopLeftButtonShowsAndDoesBackToTheLastCheckpoint()
    {
        var auto = SessionAutoplay.Attach(scene.player, host.Input);
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 40f));
        var checkpoints = CheckPointManager.current.checkPoints;
        var player = scene.player;
        // Driving 40 past checkpoint 1 leaves at least two checkpoints behind, so going back to
        // the latest one can be told apart from going back to the first or to the grid.
        Assert.True(host.StepUntil(() => player.Progress > checkpoints[1].progress + 40f, 60f));
        var button = scene.hud.transform.FindDeep("BTN_Restart");
        Assert.Same(Engine.UI.Icons.Get(Engine.UI.IconKind.Checkpoint), button.Find("Icon").GetComponent<Engine.UI.Image>().sprite);
        float before = player.Progress;
        var read = new List<DriveActions>();
        player.OnActionsRead += read.Add;
        // Autoplay drives through the same pointer, so it is switched off and the pointer
        // released. Otherwise its hold would mix with the tap on the button.
        auto.gameObject.SetActive(false);                // the finger off the screen, for the button's tap
        host.Input.PointerHeld = false;
        host.Step();
        host.Tap(button.GetComponent<Engine.UI.RectTransform>().ScreenRect.center);
        host.Step(2);                                    // the tap lands in a frame; the car goes back on the next step
        Assert.False(player.isAlive);
        // Two frames may cover more than one step, so the back action may be in the last step or
        // in an earlier one that was recorded.
        Assert.True(player.lastActions.BackToCheckpoint || read.Any(a => a.BackToCheckpoint), "the step that went back holds no back action");
        host.StepSeconds(1.2f);
        Assert.True(player.isAlive);
        // The furthest checkpoint behind the position held before the tap. Last relies on the list
        // being in order of progress.
        var back = checkpoints.Last(c => c.progress < before);
        Assert.Equal(back.roadPointIndex, player.vehicleMovement.currentPointIndex);   // the checkpoint, not the grid
        Assert.True(back.progress > scene.controller.startRoadPoint.progress);
    }

    [Fact]
    public void BeforeTheRaceTheHudShowsNoProgressAndLastRank()
    {
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 20f));
        host.Step();
        // Number and suffix are separate texts. Before the race the player counts as last of the
        // eight cars, hence 8 and th.
        Assert.Equal("8", scene.hud.textRank.text);
        Assert.Equal("th", scene.hud.textpos.text);
        Assert.Equal(0f, scene.hud.imageProgress.fillAmount);
        Assert.Equal("LEVEL 1", scene.hud.textLevel.text);
    }

    [Fact]
    public void ATapOnAButtonNeverStartsTheRace()
    {
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 20f));
        // The cash bar, top right, is UI: a tap there is the UI's.
        var bar = scene.controller.Bar_Cash.GetComponent<Engine.UI.RectTransform>().ScreenRect;
        host.Tap(bar.center);
        host.Step(3);
        // Pairs with the tap at the end: the same kind of tap must start the race from the open
        // game area, which proves the race was ready to start here.
        Assert.False(scene.controller.isRacing);
        var centre = new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.55f);
        // No UI may lie over the centre, or it would take the tap. The message names the covering
        // object and its parent.
        var hit = Engine.UI.UiEventSystem.Raycast(centre);
        Assert.True(hit == null, "the game area is covered by " + hit?.gameObject.name + " under " + hit?.transform.Parent?.name);
        host.Tap(centre);
        host.Step(3);
        Assert.True(scene.controller.isRacing);
    }
}
