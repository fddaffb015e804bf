using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Storage;
using Splinerush.Engine.Tweening;
using Splinerush.Game.Audio;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Support;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Session;

/// <summary>
/// Runs one level after another in the same scene: loads the level, places the cars, waits for the tap,
/// follows the race, and walks the after-race screens before the next level loads behind the loading screen.
/// </summary>
public partial class GamePlayController : SceneSingleton<GamePlayController>
{
    public VehicleDataBase vehicleDataBase;
    public VehicleConstructor vehicleConstructor;
    public CarPlaceInforManager carPlaceInforManager;
    public GameStartView startView;
    public GamePlayView playView;
    public GiftItem giftItem;
    public LevelCompletedView levelCompletedView;
    public ProfileView profileView;
    public GarageView garageView;
    public UpgradeView upgradeView;
    public Pn_RewardChest rewardchest;
    public LoadingView loadingView;
    public LevelCollection levelCollection;
    public AudioSource audioSourceBGM;
    public float totalSplineLength;
    public RoadPoint startRoadPoint;
    public RoadPoint endRoadPoint;
    public MapSplineManager splineManager;
    public bool isRacing;
    public bool isPlayerCompleted;
    public PlayerCarController playerCar;
    public Vector3 cameraToStartPosition = new(0f, 6.5f, -34f);
    public Vector3 cameraToStartRotation = new(11f, 0f, 0f);
    public Vector3 playerStartPosition;
    public Quaternion playerStartRotation = Quaternion.Identity;
    public Camera camera;
    public LevelRoadMap levelRoadMap;
    public VehicleBodyData currentBodyData;
    public WheelData currentWheelData;
    public ColorData currentColorData;
    public CarActor[] carActors = Array.Empty<CarActor>();
    public bool vehicleReady;
    public bool isMultiPlayer;
    public SceneObject Bar_Cash;
    public SceneObject Bar_Nitro;
    public Engine.UI.Text txt_nitro, txt_shield;
    public SceneObject hacklv;
    public bool levelOnScene = true;
    public bool start_game;
    public static int[] rewardCashLevel { get; set; } = { 200, 150, 120, 100, 50 };
    /// <summary>Compact the heap once each level is ready (a long session); a re-drive of one race has nothing to give back.</summary>
    public bool compactAfterLevel = true;

    bool startedUp;
    Routine locateRoutine;

    protected internal override void Start()
    {
        if (startedUp) return;
        startedUp = true;
        Check_Cheat();
        Application.targetFrameRate = 60;
        UserData.Load(false);
        RemoteConfigControl.Instance.LoadCachedData();
        camera ??= Camera.main;
        var audio = AudioManager.Instance;
        audio?.SetMusicVolume(PlayerPrefs.GetInt("music", 1) == 1 ? 1f : 0f);
        audio?.SetSoundVolume(PlayerPrefs.GetInt("sound", 1) == 1 ? 1f : 0f);
        var manager = CarActorManager.Instance;
        carActors = manager.carActors.ToArray();
        playerCar = manager.GetPlayerActor() as PlayerCarController;
        if (playerCar != null) playerCar.OnDie += () => MotionBlur?.SetFade(0f);
        for (int i = 0; i < carActors.Length; i++)
        {
            var car = carActors[i];
            car.Initialize();
            car.id = i;
            car.OnRaceComplete += OnCarRaceComplete;
        }
        vehicleDataBase ??= GameManager.Instance != null ? GameManager.Instance.vehicleDataBase : VehicleCatalogue.Default.dataBase;
        vehicleDataBase.GetCurrentUserVehicleData(out currentBodyData, out currentWheelData, out currentColorData);
        if (garageView != null) garageView.OnClose = OnGarageClose;
        if (Tracker.IsReady) OnAnalyticsReady();
        else Tracker.OnFirebaseReady += OnAnalyticsReady;
        StartRoutine(StartLevelRoutine());
    }

    /// <summary>The chase camera rig's motion blur, when the scene has one.</summary>
    MobileMotionBlur MotionBlur => camera != null ? camera.GetComponent<MobileMotionBlur>() : null;
    CameraFollowTarget FollowTarget => playerCar?.cameraFollowTarget as CameraFollowTarget;

    public IEnumerator StartLevelRoutine()
    {
        carPlaceInforManager?.gameObject.SetActive(false);
        loadingView?.ShowAtOnce();
        ClearLevel();
        NewLevel();
        // Up while the level is made and the cars placed, and while a start ad loads or shows; never longer than
        // time_load_startads. Without a start ad to show, the start screen comes as soon as the grid stands.
        for (float waited = 0f; waited < RemoteConfigControl.time_load_startads && (!vehicleReady || StartAd.Busy()); waited += Time.deltaTime)
            yield return null;
        if (start_game) yield break;
        start_game = true;
        loadingView?.Close();
        StorageNotice.TellStartProblems();
    }

    public void ClearLevel()
    {
        if (levelOnScene || levelRoadMap == null) return;
        SceneObject.DestroyImmediate(levelRoadMap.gameObject);
        levelRoadMap = null;
    }

    public void NewLevel()
    {
        if (carPlaceInforManager != null)
        {
            carPlaceInforManager.SetMultiPlayerMode(false);
            carPlaceInforManager.gameObject.SetActive(false);
        }
        vehicleReady = isMultiPlayer = isRacing = isPlayerCompleted = joiningMatch = false;
        int level = RacedLevel;
        RunsOnNewLevel(level);
        int request = ++levelRequest;
        if (mode.kind == Trial.PlayKind.MyLevel)
            levelCollection.GetLV(new Levels.JsonLevelAsset(mode.file), map => OnLevelReady(map, level, request), reason => OnMyLevelFailed(reason, request));
        else levelCollection.GetLV(level, map => OnLevelReady(map, level, request), reason => OnLevelFailed(level, reason, request));
        levelOnScene = false;
    }

    // The number of the latest NewLevel: a level that arrives for an older request was replaced while it loaded.
    int levelRequest;
    int failedInARow;

    // A level that cannot be loaded is skipped, so the player is never left under an empty sky; when no level
    // at all loads, the player is told so and the game stays on the loading screen's timer.
    void OnLevelFailed(int level, string reason, int request)
    {
        if (request != levelRequest) return;
        failedInARow++;
        if (failedInARow >= Math.Max(1, levelCollection.assetMap.Length))
        {
            ToastMessage.Show(Strings.Get(StringKey.NoLevelLoads));
            return;
        }
        if (UserData.current.level == level) UserData.current.level = Math.Min(level + 1, UserData.MaxLevel);
        ToastMessage.Show(Strings.Format(StringKey.LevelSkipped, level, UserData.current.level));
        NewLevel();
    }

    // One of the player's own levels that no longer loads: said so, and back to the loop (the loop's record is not moved).
    void OnMyLevelFailed(string reason, int request)
    {
        if (request != levelRequest) return;
        ToastMessage.Show(Strings.Format(StringKey.CantBeOpened, reason));
        BackToLevelLoop();
    }

    void OnLevelReady(LevelRoadMap map, int level, int request)
    {
        if (request != levelRequest)
        {
            SceneObject.DestroyImmediate(map.gameObject);
            return;
        }
        failedInARow = 0;
        levelRoadMap = map;
        splineManager = map.splineManager;
        if (splineManager.roadPoints.Length == 0) splineManager.GeneratePoints();
        startRoadPoint = GetClosestRoadPoint(map.startPoint.Position, 40, true);
        endRoadPoint = GetClosestRoadPoint(map.finishPoint.Position, 75, false);
        totalSplineLength = endRoadPoint.progress - startRoadPoint.progress;
        RunsOnLevelReady();
        TrialOnLevelReady(map);
        startView?.SetLevel(UserData.current.level);
        ShowRacedLevel();
        playView?.SetProgress(0f);
        playView?.SetRank(0);
        if (!mode.IsTrial) startView?.Open();
        playView?.rectTransformRank?.gameObject.SetActive(!mode.IsTrial);
        if (locateRoutine != null) StopRoutine(locateRoutine);
        locateRoutine = StartRoutine(LocateVehiclesDelay());
        // The last level's meshes and road tables were large arrays: without compacting that heap once per level
        // their holes add up, and a long session keeps growing.
        if (!compactAfterLevel) return;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        Physics.TrimTables();
        // The old level is gone: collect it, its large arrays compacted and the freed memory given back.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    protected internal override void Update()
    {
        if (playerCar == null) return;
        TrialRetryKey();
        if (isRacing)
        {
            CarActorManager.Instance.UpdateRank();
            if (isPlayerCompleted) playView?.SetProgress(1f);
            else
            {
                playView?.SetProgress(PlayerProgress());
                playView?.SetRank(playerCar.rank);
            }
        }
        playView?.SetSpeed(VehicleUpgradeUtility.ToDisplaySpeed(playerCar.vehicleMovement.surfaceSpeed));
        if (isRacing) return;
        // The match results list cars as they finish: their places must stay live after the player's race.
        if (MatchResultsOpen) CarActorManager.Instance.UpdateRank();
        playView?.SetProgress(0f);
        playView?.SetRank(carActors.Length);
        if (TrialUpdate()) return;
        if (StartMatchWhenDue()) return;
        if (!StartScreenUp()) return;
        bool tap = Input.GetMouseButtonDown(0) && !Input.PointerOverUI();
        // Keys and pad tap the game area too, unless a popup's button has the focus or a popup covers the grid.
        if (!tap && MenuActions.Go(MenuFocus.Current?.Current != null) && GameAreaOpen()) tap = true;
        if (!tap || !vehicleReady || joiningMatch) return;
        var v = GameStartView.Instance;
        var gate = StartGate(UserData.current.level, v != null && v.tap, GameManager.Instance?.data);
        if (v == null) gate = GateAction.StartRace; // no start screen to offer nitro or a shield from
        switch (gate)
        {
            case GateAction.StartRace: StartRoutine(StartRace()); break;
            case GateAction.OfferNitro: v.tap = true; v.Open_Nitro(); break;
            case GateAction.OfferShield: v.tap = true; v.Open_Shield(); break;
        }
    }

    /// <summary>The start screen is seen: the grid stands and no loading screen lies over it or fades out.</summary>
    bool StartScreenUp() => vehicleReady && (loadingView == null || !loadingView.gameObject.activeInHierarchy);

    /// <summary>Nothing covers the middle of the screen, where a tap starts the race.</summary>
    static bool GameAreaOpen() => Engine.UI.UiEventSystem.Raycast(new Vector2(Screen.width * 0.5f, Screen.height * 0.55f)) == null;

    /// <summary>
    /// Ends the race under way without a result: the HUD and race music go, the level loads again on its grid
    /// and the start screen waits for the start tap, as at every level's start.
    /// </summary>
    public void LeaveRace()
    {
        if (!isRacing || isPlayerCompleted) return;
        if (mode.IsTrial) { BackToLevelLoop(); return; }
        playView?.gameObject.SetActive(false);
        audioSourceBGM?.Stop();
        foreach (var car in carActors) car.canControl = false;
        MotionBlur?.SetFade(0f);
        ClearLevel();
        NewLevel();
    }

    /// <summary>How far before the finish line a car must be on the road for the line's plane to count (a road may pass behind it earlier).</summary>
    public const float FinishPlaneReach = 30f;

    /// <summary>The player's share of the way from the start to the finish, 0..1.</summary>
    float PlayerProgress()
        => totalSplineLength > 0f ? Math.Clamp((playerCar.vehicleMovement.progress - startRoadPoint.progress) / totalSplineLength, 0f, 1f) : 0f;

    protected internal override void FixedUpdate()
    {
        // On the step, not the frame: the player's late-race speed bonus reads it, so the frame rate must not move it.
        if (isRacing && !isPlayerCompleted && playerCar != null) playerCar.progressPercent = PlayerProgress();
        // Also after the player's finish: the field still racing behind gets its times while the results are up.
        if ((isRacing || isPlayerCompleted) && playerCar != null) CompleteCarsPastTheFinish();
        TrialStep();
    }

    /// <summary>
    /// A car that flew over the finish line's volume (nitro on a crest) has still crossed the line: the physics step
    /// that carried it across the line's plane finishes it, as the volume would have (without this it flies on past
    /// the road's end, never finishing, never falling off). The bodies stand where the last step left them, so that
    /// step is the finish.
    /// </summary>
    void CompleteCarsPastTheFinish()
    {
        var line = endRoadPoint;
        for (int i = 0; i < carActors.Length; i++)
        {
            var car = carActors[i];
            if (!car.canControl || car.isRaceCompleted || car.Progress < line.progress - FinishPlaneReach) continue;
            var body = car.Body;
            if (body == null || Vector3.Dot(body.position - line.position, line.directionToNext) < 0f) continue;
            car.RaceComplete();
            CarActorManager.Instance?.FinishedOnStep(car, Time.fixedStepCount - 1);
        }
    }

    public enum GateAction { StartRace, OfferNitro, OfferShield }

    /// <summary>What the first tap on the game area does on level <paramref name="level"/>.</summary>
    public static GateAction StartGate(int level, bool tapped, Data_User profile)
    {
        if (tapped) return GateAction.StartRace;
        if (level == 3 || level == 5) return GateAction.OfferNitro;
        if (level == 4 || level == 8) return GateAction.OfferShield;
        if (level <= 8) return GateAction.StartRace;
        int shield = profile?.shield ?? 0, nitro = profile?.nitro ?? 0;
        if ((level - 8) % 6 == 0 && shield <= 0) return GateAction.OfferShield;
        if ((level - 11) % 6 == 0 && nitro <= 0) return GateAction.OfferNitro;
        return GateAction.StartRace;
    }

    /// <summary>
    /// A re-drive's start: the race starts now, between two physics steps as a tap starts it (the cars are placed
    /// first if their placement is still to come).
    /// </summary>
    public void StartRaceForRedrive()
    {
        if (isRacing) return;
        if (!vehicleReady) LocateVehicles();
        StartRoutine(StartRace());
    }

    /// <summary>A re-drive: the cars take the grid when the re-drive says (on the step they took it in the race), not on the session's timer.</summary>
    public void HoldGrid()
    {
        if (locateRoutine != null) StopRoutine(locateRoutine);
        locateRoutine = null;
    }

    IEnumerator StartRace()
    {
        if (GameStartView.Instance != null) GameStartView.Instance.tap = false;
        playView?.Open();
        CarActorManager.Instance.OnRaceStart();
        isRacing = true;
        carPlaceInforManager?.gameObject.SetActive(mode.Rivals);
        startView?.Close();
        foreach (var car in carActors)
        {
            if (car.isPlayer)
            {
                var m = car.vehicleMovement;
                // The swing starts from the grid: the road's heading at the start and the start view's rotation,
                // whichever way the level faces (a zero rotation would mean "facing +z").
                m.cameraOffsetRotation = m.projectRotation;
                m.cameraTargetRotation = FollowTarget != null ? FollowTarget.transform.LocalRotation : m.projectRotation;
                m.cameraOffsetRotationSpeed = 0f;
                m.cameraTargetRotationSpeed = 0f;
            }
            car.StartRace();
        }
        RunsOnRaceStart();
        TrialOnRaceStart();
        MatchOnRaceStart();
        playerCar.vehicleMovement.isCameraControl = true;
        FollowTarget?.SetCameraTranslateSpeed(1f, 3f, 0f);
        FollowTarget?.SetCameraRotateSpeed(1f, 2f, 0f);
        MotionBlur?.SetEnabled(PlayerPrefs.GetInt("motion_blur", 1) == 1);
        if (audioSourceBGM != null)
        {
            audioSourceBGM.volume = 0f;
            audioSourceBGM.Play();
            Tween.To(() => audioSourceBGM.volume, x => audioSourceBGM.volume = x, 0.65f, 1f);
        }
        AppEventTracker.PushEvent_Level(UserData.current.level, 0f, true, isMultiPlayer);
        yield return null;
    }

    void OnCarRaceComplete(CarActor car)
    {
        MatchOnCarFinished(car);
        if (!car.isPlayer) return;
        if (mode.IsTrial) { TrialOnPlayerFinish(); return; }
        int level = UserData.current.level;
        switch (level)
        {
            case 5: Milestone(ML_EVENT_TYPE.fs_level_win_5); break;
            case 8: if (UserData.current.dayActive is 1 or 2) AppEventTracker.PushEventMachineLearning(ML_EVENT_TYPE.fs_level_win_8_d0_d1); break;
            case 10: Milestone(ML_EVENT_TYPE.fs_level_win_10); break;
            case 15: Milestone(ML_EVENT_TYPE.fs_level_win_15); break;
            case 20: Milestone(ML_EVENT_TYPE.fs_level_win_20); break;
        }
        isPlayerCompleted = true;
        vehicleReady = false;
        RunsOnPlayerFinish();
        UserData.current.level += 1;
        // The rank reward is part of the finish: credited and saved with the next level, shown by the results later.
        finishReward = GetRewardByRank(playerCar.rank);
        DiamondEffect.CreditNow(finishReward);
        ProgressSaver.Request();
        raceComplete = StartRoutine(RaceCompleteRoutine());
        AppEventTracker.SetUserPropertyLevel(UserData.current.level);
        // The race's own clock: its physics steps stop while the game is paused.
        AppEventTracker.PushEvent_Level(UserData.current.level - 1, RaceTime.Seconds(playerRaceSteps), false, isMultiPlayer);
    }

    static void Milestone(ML_EVENT_TYPE e)
    {
        AppEventTracker.PushEventMachineLearning(e);
        Attribution.TrackNamed(e.ToString());
    }

    /// <summary>Which after-race steps the completed race leads to, <paramref name="level"/> being the next level.</summary>
    public static bool GiftDue(int level) => level >= RemoteConfigControl.level_gift + 1;
    public static bool ChestDue(int level) => level % 3 == 1 && level > 6;

    /// <summary>The rank reward the player's finish credited.</summary>
    int finishReward;

    IEnumerator RaceCompleteRoutine()
    {
        int L = UserData.current.level;
        yield return new WaitForSeconds(2.5f);
        playView?.Close();
        yield return new WaitForSeconds((playView?.closeDuration ?? 0.75f) + 0.65f);
        if (audioSourceBGM != null)
            Tween.To(() => audioSourceBGM.volume, x => audioSourceBGM.volume = x, 0f, 1f).OnComplete(() => audioSourceBGM.Stop());
        isRacing = false;
        yield return MatchResults();
        if (levelCompletedView != null)
        {
            levelCompletedView.SetPlayerRank(playerCar.rank);
            levelCompletedView.SetRewardCashAmount(finishReward, credited: true);
            levelCompletedView.SetPlayerTime(playerRaceSteps, playerNewBest, previousBestMs);
            levelCompletedView.Open();
            // The level map opened from the results holds the rest of the after-race steps until it is left.
            yield return new WaitUntil(() => !levelCompletedView.gameObject.activeSelf_Safe() && !(levelMap?.IsOpen ?? false));
        }
        else DiamondEffect.ShowCredited(finishReward);
        if (GiftDue(L) && giftItem != null)
        {
            giftItem.Gift();
            yield return new WaitWhile(() => giftItem.gameObject.activeInHierarchy);
        }
        AudioManager.Instance?.GetSnapShot("OnlyUI")?.TransitionTo(1f);
        if (ChestDue(L) && rewardchest != null)
        {
            bool closed = false;
            rewardchest.OnClose = () => closed = true;
            rewardchest.Open();
            yield return new WaitUntil(() => closed);
        }
        if (upgradeView != null)
        {
            bool closed = false;
            upgradeView.OnClose = () => closed = true;
            upgradeView.Open();
            yield return new WaitUntil(() => closed);
        }
        loadingView?.Open();
        yield return new WaitForSeconds((loadingView?.openDuration ?? 0.5f) + 1.75f);
        ClearLevel();
        NewLevel();
        yield return new WaitForSeconds(1f);
        loadingView?.Close();
        AudioManager.Instance?.GetSnapShot("GamePlay")?.TransitionTo(1f);
    }

    public static int GetRewardByRank(int rank) => rewardCashLevel[Math.Clamp(rank - 1, 0, rewardCashLevel.Length - 1)];

    /// <summary>The match routine is placing the cars and will start the race itself: taps wait.</summary>
    bool joiningMatch;

    public void OnJoiningMatchSucceeded()
    {
        joiningMatch = true;
        isMultiPlayer = true;
        carPlaceInforManager?.SetMultiPlayerMode(true);
        StartRoutine(JoiningMatchSucceededRoutine());
    }

    public void OnJoiningMatchFailed() { }

    IEnumerator JoiningMatchSucceededRoutine()
    {
        loadingView?.Open();
        yield return new WaitForSeconds(1f);
        // Cars already racing are not taken back to the grid.
        if (!isRacing) locateRoutine = StartRoutine(LocateVehiclesDelay());
        yield return new WaitForSeconds(1f);
        loadingView?.Close(raceUnder: true);
        joiningMatch = false;
        // A race already under way (a tap that came first) is not started a second time.
        if (!isRacing) StartRoutine(StartRace());
    }

    void OnGarageClose()
    {
        var archived = UserData.current.vehicleArchivedData;
        archived.currentBody = garageView.currentBodyData?.name ?? archived.currentBody;
        archived.currentWheel = garageView.currentWheelData?.name ?? archived.currentWheel;
        archived.currentColor = garageView.currentColorData?.name ?? archived.currentColor;
        ConstructVehicle(playerCar.gameObject, garageView.currentBodyData ?? currentBodyData, garageView.currentWheelData ?? currentWheelData, garageView.currentColorData ?? currentColorData, true, false);
        StartingGrid.SnapToGround(playerCar, playerStartPosition, playerStartRotation, Vector3.Transform(Vector3.UnitY, playerStartRotation));
        UpdatePlayerProperty();
    }

    public void LoadBar_Nitro()
    {
        var data = GameManager.Instance?.data;
        if (data == null) return;
        if (txt_nitro != null) txt_nitro.text = data.nitro.ToString();
        if (txt_shield != null) txt_shield.text = data.shield.ToString();
    }

    public void Check_Cheat() => hacklv?.SetActive(DevTools.CheatOn);

    public void MuteAudio() { AudioManager.Instance?.SetMusicVolume(0f); AudioManager.Instance?.SetSoundVolume(0f); }
    public void UnmuteAudio() { AudioManager.Instance?.SetMusicVolume(1f); AudioManager.Instance?.SetSoundVolume(1f); }

    void OnAnalyticsReady()
    {
        RemoteConfigControl.Instance.InitializeFirebase();
        AppEventTracker.SetUserPropertyLevel(UserData.current.level);
        var sessions = SessionCounter.Instance;
        if (sessions.isSessionRecorded) PushEventMachineLearningSession(UserData.current.session);
        else sessions.OnSessionRecorded += PushEventMachineLearningSession;
        var data = GameManager.Instance?.data;
        if (UserData.current.dayActive == 2 && data != null && !data.rr_d1)
        {
            data.rr_d1 = true;
            Milestone(ML_EVENT_TYPE.fs_total_active_d1);
        }
    }

    void PushEventMachineLearningSession(int session)
    {
        switch (session)
        {
            case 1: Milestone(ML_EVENT_TYPE.fs_total_session_1); break;
            case 2: Milestone(ML_EVENT_TYPE.fs_total_session_2); break;
            case 4: Milestone(ML_EVENT_TYPE.fs_total_session_4); break;
            case 6: Milestone(ML_EVENT_TYPE.fs_total_session_6); break;
        }
    }
}

static class SceneObjectSafety
{
    public static bool activeSelf_Safe(this SceneObject o) => o != null && !o.IsDestroyed && o.ActiveSelf;
}
