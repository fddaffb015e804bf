using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Audio;
using Splinerush.Game.Audio.Clips;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Support;
using Splinerush.Game.Trial;
using Splinerush.Game.Vehicles;
using Splinerush.Game.Vehicles.Garage;

namespace Splinerush.Game.Session;

/// <summary>
/// The game scene as an editor would have authored it: the long-lived managers, the eight cars, the chase
/// camera, the level collection and every screen of the session, wired together.
/// </summary>
public static class GameScene
{
    public const int CarCount = 8;

    /// <summary>The levels in play order: the shipped level files (tests may put others in).</summary>
    public static Func<ILevelAsset[]> Levels { get; set; } = DefaultLevels;

    public static ILevelAsset[] DefaultLevels()
    {
        var shipped = Splinerush.Game.Levels.LevelCatalogue.Assets();
        return shipped.Length > 0 ? shipped : new ILevelAsset[] { ProvingLevel.Asset };
    }

    public sealed class Parts
    {
        public GamePlayController controller;
        public CarActorManager cars;
        public PlayerCarController player;
        public GamePlayView hud;
        public GameStartView start;
        public LevelCompletedView results;
        public LoadingView loading;
        public CameraFollowTarget cameraRig;
        public Camera camera;
        public GarageView garage;
        public UpgradeView upgrade;
        public Pn_RewardChest chest;
        public GiftItem gift;
        public Pn_RewardBonus rewardBonus;
        public Pn_FreeCash freeCash;
        public PN_BattlePass battlePass;
        public RacePauseView racePause;
        public GhostCar ghost;
        public MultiPlayerCompleteView matchResults;
        public TimeTrialHud trialHud;
        public TimeTrialResultsView trialResults;
        public CountdownView countdown;
        public GhostCar medalGhost;
        public ChaseViewClearer viewClearer;
        public LevelMapView levelMap;
        public MyLevelsView myLevels;
        public DailyChallengeCard daily;
    }

    /// <summary>Build everything in the active scene; the controller starts the first level on its first frame.</summary>
    public static Parts Build(bool withAds = true)
    {
        var stages = new Stages(withAds);
        while (stages.Next()) { /* every stage at once */ }
        return stages.parts;
    }

    /// <summary>
    /// The same build a stage at a time, for a window that draws a frame between stages: the loading screen
    /// comes first, so it shows (and turns) while the rest is made.
    /// </summary>
    public sealed class Stages
    {
        public readonly Parts parts = new();
        readonly IEnumerator<int> steps;
        public Stages(bool withAds = true) { steps = BuildStages(parts, withAds).GetEnumerator(); }
        /// <summary>Builds the next stage; false once everything is built.</summary>
        public bool Next() => steps.MoveNext();
    }

    static IEnumerable<int> BuildStages(Parts p, bool withAds)
    {
        var loadingCanvas = Ui.Canvas("Loading", 20);
        loadingCanvas.gameObject.SetActive(false);
        p.loading = GameUi.Loading(loadingCanvas, loadingCanvas.gameObject.AddComponent<LoadingView>());
        p.loading.ShowAtOnce();
        yield return 0;

        RaceLayers.Configure();
        KeyBindings.Load();
        MainThread.Attach();
        if (!Tracker.IsReady && Tracker.Service == null) Tracker.Initialize();
        Attribution.Initialize();

        var managers = new SceneObject("Managers");
        managers.AddComponent<SerializeEventHandler>();
        managers.SetActive(false);
        var gm = managers.AddComponent<GameManager>();
        gm.firebaseIsReady = true;
        GameManager.AnalyticsSink = Tracker.LogEventDirect;
        managers.SetActive(true);
        new SceneObject("RemoteConfig").AddComponent<RemoteConfigControl>();
        new SceneObject("SessionCounter").AddComponent<SessionCounter>();
        if (withAds)
        {
            new SceneObject("AdsManager").AddComponent<AdsManager>();
            new SceneObject("AdsManagerAdmob").AddComponent<AdsManagerAdmob>();
        }
        var audio = GameAudioSetup.CreateAudioManager();
        new SceneObject("orcaPoolManager").AddComponent<orcaPoolManager>();
        // The progress is loaded now: the first level builds on a worker while the rest of the scene is made
        // (a headless run loads it in step, as it loads every level).
        var levelAssets = Levels();
        if (!Application.isHeadless && levelAssets.Length > 0 && UserData.current != null && levelAssets[LevelCollection.IndexFor(UserData.current.level, levelAssets.Length)] is Splinerush.Game.Levels.JsonLevelAsset first)
            first.Prefetch();
        yield return 0;

        // Light and camera: the rig follows the player's car; the camera is its child.
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.Rotation = Mathf.LookRotation(new Vector3(-0.4f, -1f, 0.55f));
        RenderSettings.Current.sun = sun;
        var rig = new SceneObject("CameraRig");
        p.cameraRig = rig.AddComponent<CameraFollowTarget>();
        var camObj = new SceneObject("Main Camera", rig.transform) { tag = Camera.MainCameraTag };
        p.camera = camObj.AddComponent<Camera>();
        p.camera.fieldOfView = 62f;
        p.camera.farClipPlane = 1200f;
        camObj.AddComponent<AudioListener>();
        var blur = camObj.AddComponent<MobileMotionBlur>();
        // The chased car sits in the lower third, a little over a fifth of the screen wide.
        blur.SetMask(MobileMotionBlur.CarMask(new Vector2(0.5f, 0.27f), new Vector2(0.24f, 0.14f)));
        if (GameManager.Instance != null) GameManager.Instance.cam_gameplay = camObj;
        yield return 0;

        // Cars: the player's first, then the computer drivers. They carry only their driving parts: the
        // starting grid builds body, wheels and paint from the catalogue's templates.
        CarTemplates.Fill(VehicleCatalogue.Default, null, GameAudioAssets.CreateEngineSoundData(), audio.audioMixer);
        yield return 0;
        var carsRoot = new SceneObject("Cars");
        var cars = new CarActor[CarCount];
        p.player = RaceCarBuilder.BuildBare<PlayerCarController>("PlayerCar", 0, null, carsRoot.transform);
        cars[0] = p.player;
        for (int i = 1; i < CarCount; i++) cars[i] = RaceCarBuilder.BuildBare<AICarController>("AICar" + i, i, null, carsRoot.transform);
        var sparkTemplate = RaceEffects.ContactSparkleTemplate();
        var slideTemplate = RaceEffects.SlidingSparkTemplate();
        var crashTemplate = GameAudioSetup.CreateCrashSFXTemplate(audio?.audioMixer);
        foreach (var car in cars)
        {
            car.vehicleMovement.fastMotionBlur = blur;
            var hits = car.gameObject.AddComponent<CarCollisionEffect>();
            hits.contactSparkleTemplate = sparkTemplate;
            hits.slidingSparkTemplate = slideTemplate;
            hits.collisionSFXTemplate = crashTemplate;
            // One soft spot under the whole car, a little larger than the body, so it reads on dark asphalt.
            var shadow = car.gameObject.AddComponent<BlobShadow>();
            shadow.size = new Vector2(2.3f, 4.6f);
            shadow.opacity = 0.75f;
            shadow.offset = new Vector3(0f, 0.8f, 0f);
        }
        p.cameraRig.Follow(p.player);
        PlayerCarEffects.Attach(p.player);
        RaceHooks.FindMainCamera = () => camObj.transform;
        RaceHooks.DisableMotionBlur = () => blur.SetEnabled(false);
        // The engine sound rides on the body the grid builds for each level.
        RaceHooks.SetEngineSound = static (car, on) => car.GetComponentInChildren<EngineSoundEffect>()?.SetEnabled(on);
        RaceHooks.Vibrate = DeviceVibration.Vibrate;
        // Speed lines from 50 m/s (180 km/h): the top speeds of the race lie just above.
        RaceEffects.AddWind(camObj.transform, p.player.vehicleMovement, 50f);
        RaceHooks.Consumables = new ProfileConsumables();

        var managerObj = new SceneObject("CarActorManager");
        managerObj.SetActive(false);
        p.cars = managerObj.AddComponent<CarActorManager>();
        p.cars.carActors = new List<CarActor>(cars);
        managerObj.SetActive(true);
        foreach (var car in cars) car.gameObject.SetActive(true);

        // Name tags over the opponents.
        var tagsObj = new SceneObject("CarPlaceInforManager");
        tagsObj.SetActive(false);
        var tags = tagsObj.AddComponent<CarPlaceInforManager>();
        tags.carActors = cars.Skip(1).ToArray();
        tags.playerVehicleMovement = p.player.vehicleMovement;
        tags.carPlaceTemplate = NameTags.Template(false);
        tags.carPlaceMultiplayerTemplate = NameTags.Template(true);
        tags.dataRace = Enumerable.Range(0, CarCount).Select(_ => new Data_AI()).ToArray();
        tagsObj.SetActive(true);
        yield return 0;

        // Screens.
        Ui.EventSystem();
        var hudCanvas = Ui.Canvas("HUD", 0);
        hudCanvas.gameObject.SetActive(false);
        p.hud = GameUi.Hud(hudCanvas, hudCanvas.gameObject.AddComponent<GamePlayView>());
        // The buttons follow the stock as the race spends and refills it.
        var hud = p.hud;
        RaceHooks.ShieldChanged = hud.LoadBTN_Shield;
        RaceHooks.NitroChanged = hud.LoadBTN_Nitro;

        var startCanvas = Ui.Canvas("StartScreen", 1);
        startCanvas.gameObject.SetActive(false);
        p.start = GameUi.StartScreen(startCanvas, startCanvas.gameObject.AddComponent<GameStartView>());

        var resultsCanvas = Ui.Canvas("Results", 5);
        resultsCanvas.gameObject.SetActive(false);
        p.results = GameUi.Results(resultsCanvas, resultsCanvas.gameObject.AddComponent<LevelCompletedView>(), CarCount);
        p.results.audioSource = resultsCanvas.gameObject.AddComponent<AudioSource>();
        p.results.audioSource.clip = GameSounds.LevelCompleted;
        p.results.audioSource.playOnAwake = false;

        var matchCanvas = Ui.Canvas("MatchResults", 5);
        matchCanvas.gameObject.SetActive(false);
        p.matchResults = GameUi.MatchResults(matchCanvas, matchCanvas.gameObject.AddComponent<MultiPlayerCompleteView>(), CarCount);

        var barCanvas = Ui.Canvas("Bars", 6);
        var (cashBar, cashText, coinTarget) = GameUi.CashBar(barCanvas);
        var (nitroBar, nitroText, shieldText) = GameUi.NitroBar(barCanvas);
        var coins = GameUi.Coins(barCanvas, barCanvas.gameObject.AddComponent<DiamondEffect>(), coinTarget);
        coins.OnCashChanged = () => cashText.text = DiamondEffect.ShownCash.ToString();
        barCanvas.gameObject.AddComponent<CashText>().text = cashText;
        p.start.txt_Cashbar = p.start.txt_Cashmenu = cashText;
        p.start.settingView.motionBlurEffect = blur;
        p.start.settingView.accessibility.motionBlurEffect = blur;
        AccessSettings.ApplyTextSize();
        var menuMusic = startCanvas.gameObject.AddComponent<AudioSource>();
        menuMusic.loop = true;
        menuMusic.playOnAwake = false;
        menuMusic.outputAudioMixerGroup = audio.audioMixer?.FindGroup(GameAudioAssets.MusicPath);
        p.start.audio = menuMusic;
        p.start.l_audio = new[] { GameSounds.MenuMusic };
        coins.audio = barCanvas.gameObject.AddComponent<AudioSource>();
        coins.audio.clip = GameSounds.CoinArrival;
        coins.audio.playOnAwake = false;
        coins.animDiamond = cashBar.AddComponent<UiAnimator>();
        yield return 0;

        // Reward popups, under the cash bar so the coins are seen landing.
        var popups = Ui.Canvas("Popups", 4);
        p.chest = RewardChestLayout.Build(popups, VehicleCatalogue.Default.rewards.chestCash, GameSounds.ChestOpening);
        p.gift = GiftLayout.Build(popups);
        p.rewardBonus = RewardBonusLayout.Build(popups);
        p.freeCash = FreeCashLayout.Build(popups);
        p.battlePass = BattlePassLayout.Build(popups, GameManager.Instance.Data_BatleVip?.data_Itembatlepass?.Length ?? 0);
        MainMenuWiring.Connect(p.start, p.rewardBonus, p.freeCash, p.battlePass);
        if (Settings.GetInt("dev.reward_keys", 0) == 1)
        {
            var keys = popups.gameObject.AddComponent<RewardPopupKeys>();
            (keys.chest, keys.gift, keys.rewardBonus, keys.freeCash, keys.battlePass) = (p.chest, p.gift, p.rewardBonus, p.freeCash, p.battlePass);
        }


        (p.garage, p.upgrade) = GarageScreens.Build(p.camera, cashBar, p.start);

        if (withAds) AdVideoPanel.Create();
        ToastView.Create();
        IOSControl.Create();
        new SceneObject("BackKey").AddComponent<BackKey>();

        // The session controller, wired last.
        var levels = new SceneObject("LevelCollection").AddComponent<LevelCollection>();
        levels.assetMap = levelAssets;
        var gpObj = new SceneObject("GamePlayController");
        gpObj.SetActive(false);
        var gp = p.controller = gpObj.AddComponent<GamePlayController>();
        gp.vehicleDataBase = GameManager.Instance.vehicleDataBase;
        gp.vehicleConstructor = gpObj.AddComponent<VehicleConstructor>();
        gp.carPlaceInforManager = tags;
        gp.startView = p.start;
        gp.profileView = p.start.profileView;
        gp.playView = p.hud;
        gp.levelCompletedView = p.results;
        gp.multiPlayerCompleteView = p.matchResults;
        gp.rewardchest = p.chest;
        gp.giftItem = p.gift;
        gp.loadingView = p.loading;
        gp.garageView = p.garage;
        gp.upgradeView = p.upgrade;
        gp.levelCollection = levels;
        gp.camera = p.camera;
        gp.Bar_Cash = cashBar;
        gp.Bar_Nitro = nitroBar;
        gp.hacklv = LevelLoaderPanel.Build(barCanvas, new[]
        {
            Splinerush.Game.Levels.LevelThemes.DaySky(), Splinerush.Game.Levels.LevelThemes.DesertSky(), Splinerush.Game.Levels.LevelThemes.SnowSky(),
            Splinerush.Game.Levels.LevelThemes.NightSky(), Splinerush.Game.Levels.LevelThemes.SunsetSky(),
        });
        gp.txt_nitro = nitroText;
        gp.txt_shield = shieldText;
        var bgm = new SceneObject("RaceMusic", gpObj.transform).AddComponent<AudioSource>();
        bgm.clip = GameSounds.RaceMusic;
        bgm.loop = true;
        bgm.playOnAwake = false;
        bgm.outputAudioMixerGroup = audio.audioMixer?.FindGroup(GameAudioAssets.MusicPath);
        gp.audioSourceBGM = bgm;
        // Racing by ear: on while AUDIO CUES is (the accessibility card switches the object).
        var cuesObj = new SceneObject("RaceCues");
        var cueSounds = cuesObj.AddComponent<CueSounds>();
        cueSounds.cues = cuesObj.AddComponent<RaceCues>();
        cueSounds.output = audio.audioMixer?.FindGroup(GameAudioAssets.UIPath);
        cuesObj.SetActive(AccessSettings.AudioCues);
        new SceneObject("Narrator").AddComponent<Narrator>();
        gp.ghostRecorder = gpObj.AddComponent<GhostRecorder>();
        gp.ghostRecorder.car = p.player;
        var ghostObj = new SceneObject("GhostCar");
        ghostObj.SetActive(false);
        gp.ghostCar = p.ghost = ghostObj.AddComponent<GhostCar>();
        var medalGhostObj = new SceneObject("MedalGhostCar");
        medalGhostObj.SetActive(false);
        gp.medalGhost = p.medalGhost = medalGhostObj.AddComponent<GhostCar>();
        p.medalGhost.material = GhostCar.MedalLook;
        // Rivals and ghosts between the chase camera and the player's car step out of the view.
        var clearer = rig.AddComponent<ChaseViewClearer>();
        clearer.cameraTransform = camObj.transform;
        clearer.player = p.player.transform;
        for (int i = 1; i < cars.Length; i++) clearer.others.Add(cars[i].transform);
        clearer.others.Add(ghostObj.transform);
        clearer.others.Add(medalGhostObj.transform);
        p.viewClearer = clearer;
        var trialCanvas = Ui.Canvas("TimeTrial", 2);
        gp.countdownView = p.countdown = TrialLayout.Countdown(trialCanvas);
        gp.trialHud = p.trialHud = TrialLayout.Hud(trialCanvas);
        gp.trialResults = p.trialResults = TrialLayout.Results(Ui.Canvas("TrialResults", 5));
        // The level map over the start screen and the results, under the popups.
        var map = p.levelMap = TrialLayout.Map(Ui.Canvas("LevelMap", 3), levelAssets.Length);
        map.levels = levels;
        map.OnChoose = gp.StartTimeTrial;
        gp.levelMap = map;
        // MY LEVELS beside the map; the results of a run on one of them go back to it.
        var mine = p.myLevels = MyLevelsLayout.Build(Ui.Canvas("MyLevels", 3));
        mine.OnPlay = gp.StartMyLevel;
        gp.myLevels = mine;
        p.trialResults.OnLevels = () => { if (gp.mode.kind == PlayKind.MyLevel) gp.OpenMyLevels(); else gp.OpenLevelMap(); };
        p.results.OnLevels = () => { p.results.Close(); gp.OpenLevelMap(); };
        var menuLayer = p.start.garageSlot != null ? p.start.garageSlot.parentRect : startCanvas.GetComponent<RectTransform>();
        p.daily = TrialLayout.StartScreen(menuLayer, gp.OpenLevelMap);
        MyLevelsLayout.StartScreenButton(menuLayer, gp.OpenMyLevels);
        p.daily.levels = levels;
        p.daily.OnPlay = gp.StartDailyChallenge;
        gpObj.SetActive(true);

        // Over the race and its bars, under the loading screen.
        var pause = p.racePause = RacePauseLayout.Build(Ui.Canvas("Pause", 7), gp, p.start.settingView);
        p.hud.racePauseView = pause;
        var focus = new SceneObject("MenuFocus").AddComponent<MenuFocus>();
        focus.Suspended = () => gp.isRacing && !gp.isPlayerCompleted && !TimePause.IsPaused;
        BackKey.Taken = () => pause.TakesBack || KeyBindingsView.IsListening;
    }
}

/// <summary>The player's nitro and shield stock as the race spends it: the profile's counts.</summary>
public sealed class ProfileConsumables : IRaceConsumables
{
    public int Nitro { get => GameManager.Instance?.data?.nitro ?? 0; set { if (GameManager.Instance?.data != null) GameManager.Instance.data.nitro = value; } }
    public int Shield { get => GameManager.Instance?.data?.shield ?? 0; set { if (GameManager.Instance?.data != null) GameManager.Instance.data.shield = value; } }
}

/// <summary>Keeps the cash bar's number in step with the progress record.</summary>
public sealed class CashText : Component
{
    public Text text;
    int shown = int.MinValue;
    protected internal override void Update()
    {
        int cash = DiamondEffect.ShownCash;
        if (cash == shown || text == null) return;
        shown = cash;
        text.text = cash.ToString();
    }
}
