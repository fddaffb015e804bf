using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Session;

/// <summary>
/// Time Trial and the daily challenge over the same race scene: the player's car alone with the ghost of the best
/// run, a countdown with a launch, splits at the checkpoints, RETRY at any moment without loading the level again,
/// medals paid once each. The level loop's progress record is never touched here.
/// </summary>
public partial class GamePlayController
{
    /// <summary>The way the current level is played; the loop unless a Time Trial was chosen.</summary>
    public RaceMode mode = RaceMode.Loop;
    public TimeTrialHud trialHud;
    public TimeTrialResultsView trialResults;
    public CountdownView countdownView;
    public LevelMapView levelMap;
    /// <summary>The ghost of the next medal's time: the best run's path, timed to finish on that medal.</summary>
    public GhostCar medalGhost;
    /// <summary>The key of this run's best time, ghost and medals (the level's id, or the day's for the daily).</summary>
    public string recordId = "";
    /// <summary>The current level's medal times.</summary>
    public LevelMedals medals;
    public readonly SplitBoard splits = new();
    public readonly TrialRun trial = new();
    /// <summary>What the last Time Trial finish paid, and the medal it earned.</summary>
    public int trialCoins;
    public Medal trialMedal;
    /// <summary>How many times the current level was set up for a run (the first grid and every RETRY): tests see a retry loaded nothing.</summary>
    public int levelLoads;

    int playerSlot;
    /// <summary>The level loop's after-race steps: a Time Trial chosen from its results' map ends them.</summary>
    Routine raceComplete;

    /// <summary>How many level loads were asked for so far (a RETRY asks for none).</summary>
    public int LevelRequests => levelRequest;

    /// <summary>Leaves whatever is on screen and loads <paramref name="level"/> in Time Trial.</summary>
    public void StartTimeTrial(int level) => StartTrial(RaceMode.TimeTrial(level));

    /// <summary>Today's daily challenge.</summary>
    public void StartDailyChallenge()
    {
        var day = DailyChallenge.Today();
        StartTrial(RaceMode.Daily(day, DailyChallenge.LevelFor(day, Math.Max(1, levelCollection?.assetMap.Length ?? 1))));
    }

    /// <summary>The level map, from the start screen or a Time Trial's results.</summary>
    public void OpenLevelMap()
    {
        if (levelMap == null || isRacing && !isPlayerCompleted) return;
        // From a finished Time Trial the way back out of the map is its results again.
        bool fromResults = mode.IsTrial && isPlayerCompleted;
        levelMap.OnClosed = fromResults ? () => { if (mode.IsTrial && isPlayerCompleted && !(trialResults?.IsOpen ?? true)) trialResults?.Reopen(); } : null;
        levelMap.Open();
    }

    /// <summary>MY LEVELS, from the start screen or a finished run on one of them.</summary>
    public MyLevelsView myLevels;

    public void OpenMyLevels()
    {
        if (myLevels == null || isRacing && !isPlayerCompleted) return;
        bool fromResults = mode.IsTrial && isPlayerCompleted;
        myLevels.OnClosed = fromResults ? () => { if (mode.IsTrial && isPlayerCompleted && !(trialResults?.IsOpen ?? true)) trialResults?.Reopen(); } : null;
        myLevels.Open();
    }

    void ShowRacedLevel()
    {
        if (mode.kind == PlayKind.MyLevel) playView?.SetLevelName(mode.name);
        else playView?.SetLevel(RacedLevel);
    }

    /// <summary>A Time Trial on one of the player's own levels, behind the loading screen.</summary>
    public void StartMyLevel(Levels.MyLevelEntry level)
    {
        if (level?.CanOpen != true) return;
        StartTrial(RaceMode.MyLevel(level.path, level.name));
    }

    /// <summary>Back to the level loop, on the progress record's level, behind the loading screen.</summary>
    public void BackToLevelLoop() => StartTrial(RaceMode.Loop);

    void StartTrial(RaceMode next)
    {
        if (raceComplete != null) { StopRoutine(raceComplete); raceComplete = null; }
        StopTrialRun();
        trialResults?.Close();
        levelMap?.Hide();
        levelCompletedView?.Close();
        startView?.Close();
        playView?.gameObject.SetActive(false);
        audioSourceBGM?.Stop();
        foreach (var car in carActors) car.canControl = false;
        MotionBlur?.SetFade(0f);
        // Nothing starts on the old grid while the new level loads.
        vehicleReady = isRacing = isPlayerCompleted = false;
        if (locateRoutine != null) StopRoutine(locateRoutine);
        mode = next;
        StartRoutine(SwitchLevel());
    }

    IEnumerator SwitchLevel()
    {
        loadingView?.Open();
        yield return new WaitForSeconds(loadingView?.openDuration ?? 0.5f);
        ClearLevel();
        NewLevel();
        yield return new WaitUntil(() => vehicleReady);
        loadingView?.Close();
    }

    /// <summary>The level number the current mode races.</summary>
    public int RacedLevel => mode.IsTrial ? mode.level : UserData.current?.level ?? 1;

    // ---- the level and the grid ----

    void TrialOnLevelReady(LevelRoadMap map)
    {
        medals = map.medals ?? MedalTimes.FromLength(totalSplineLength);
        var gates = new List<float>();
        var points = CheckPointManager.current?.checkPoints ?? Array.Empty<CheckPoint>();
        foreach (var cp in points)
            if (cp != null && cp.progress > startRoadPoint.progress + 1f && cp.progress < endRoadPoint.progress) gates.Add(cp.progress);
        gates.Sort();
        splits.Reset(gates.ToArray(), BestTimes.current.SplitsOf(recordId));
        if (!mode.IsTrial) return;
        trial.Clear();
        LevelRewind.Capture(map);
    }

    /// <summary>The grid for a Time Trial: the player's car alone, the computer cars put away.</summary>
    void TrialOnLocate(CarActor car, int slot)
    {
        if (car.isPlayer) playerSlot = slot;
        else car.gameObject.SetActive(mode.Rivals);
    }

    /// <summary>The daily challenge's car and numbers, the same for everybody.</summary>
    bool DailyParts(out VehicleBodyData body, out WheelData wheel, out ColorData colour)
    {
        body = null; wheel = null; colour = null;
        if (mode.kind != PlayKind.Daily) return false;
        body = vehicleDataBase.GetVehicleBodyData(DailyChallenge.Body) ?? currentBodyData;
        wheel = vehicleDataBase.GetWheelData(DailyChallenge.Wheel) ?? currentWheelData;
        colour = vehicleDataBase.GetColorData(DailyChallenge.Paint) ?? currentColorData;
        return true;
    }

    // ---- the run ----

    /// <summary>Each frame while a Time Trial's grid stands: the countdown is started; true when it took the frame.</summary>
    bool TrialUpdate()
    {
        if (!mode.IsTrial) return false;
        // The countdown is for the player to see: not under the loading screen.
        bool loading = loadingView != null && loadingView.gameObject.activeInHierarchy;
        if (vehicleReady && !loading && !isRacing && trial.phase == TrialPhase.Idle && !(trialResults?.IsOpen ?? false)) BeginCountdown();
        return true;
    }

    /// <summary>The RETRY key (R, the pad's Back) in a Time Trial, at any moment of a run or its results.</summary>
    void TrialRetryKey()
    {
        if (mode.IsTrial && MenuActions.Retry && !TimePause.IsPaused && (isRacing || isPlayerCompleted || trial.phase == TrialPhase.Countdown)) Retry();
    }

    void BeginCountdown()
    {
        LevelRewind.Rewind();
        splits.Restart();
        trial.BeginCountdown(Time.fixedStepCount);
        trialHud?.Open(this);
        playView?.Open();
        ShowRacedLevel();
        // Alone on the road there is no place to show.
        playView?.rectTransformRank?.gameObject.SetActive(false);
        countdownView?.Open();
        levelLoads++;
    }

    /// <summary>The trial clock: run on physics steps, as the race clock is.</summary>
    void TrialStep()
    {
        if (!mode.IsTrial || playerCar == null || trial.phase == TrialPhase.Idle) return;
        bool held = TrialRun.ThrottleHeld(playerCar.lastActions);
        switch (trial.Step(Time.fixedStepCount, held))
        {
            case TrialEvent.Go:
                StartRaceNow();
                if (trial.launch == LaunchRules.Launch.Stall)
                {
                    playerCar.canControl = false;
                    trialHud?.ShowLaunch(LaunchRules.Launch.Stall);
                }
                else if (trial.launch == LaunchRules.Launch.Perfect) Launch();
                break;
            case TrialEvent.StallOver:
                if (isRacing && !isPlayerCompleted) playerCar.canControl = true;
                break;
            case TrialEvent.Launch:
                Launch();
                break;
        }
        if (!isRacing || isPlayerCompleted) return;
        int ms = RaceTime.Milliseconds(Time.fixedStepCount - CarActorManager.Instance.raceStartStep);
        if (splits.Pass(playerCar.Progress, ms, out int gate, out int? delta)) trialHud?.ShowSplit(gate, ms, delta);
    }

    void StartRaceNow()
    {
        // The race start's own routine body, without waiting a frame: the clock starts on this step.
        var routine = StartRace();
        while (routine.MoveNext()) { /* run it to its end at once */ }
    }

    /// <summary>The launch: the car leaves the line already rolling.</summary>
    void Launch()
    {
        var body = playerCar.Body;
        if (body == null) return;
        body.velocity += Vector3.Transform(Vector3.UnitZ, body.rotation) * LaunchRules.LaunchSpeed;
        trialHud?.ShowLaunch(LaunchRules.Launch.Perfect);
    }

    /// <summary>
    /// RETRY: the same level, the same grid slot, the same ghost, the obstacles back on their start clocks and the
    /// timer at zero, at once: nothing is loaded or built.
    /// </summary>
    public void Retry()
    {
        if (!mode.IsTrial || !vehicleReady && !isRacing && !isPlayerCompleted) return;
        StopTrialRun();
        trialResults?.Close();
        isRacing = isPlayerCompleted = false;
        playerRaceSteps = 0;
        playerNewBest = false;
        MotionBlur?.SetFade(0f);
        audioSourceBGM?.Stop();
        var car = playerCar;
        car.StopAllRoutines();
        car.isAlive = true;
        StartingGrid.Place(car, startRoadPoint, playerSlot);
        if (camera != null)
        {
            camera.transform.LocalPosition = startRoadPoint.position + Vector3.Transform(cameraToStartPosition, startRoadPoint.rotation);
            camera.transform.LocalRotation = startRoadPoint.rotation * Mathf.Euler(cameraToStartRotation);
        }
        FollowTarget?.HoldStartView();
        vehicleReady = true;
        BeginCountdown();
    }

    void StopTrialRun()
    {
        trial.Clear();
        countdownView?.Close();
        trialHud?.Close();
        ghostRecorder?.Stop();
        ghostCar?.StopPlaying();
        medalGhost?.StopPlaying();
    }

    /// <summary>The next medal's ghost, when a best run exists to time it from.</summary>
    void TrialOnRaceStart()
    {
        if (medalGhost == null) return;
        var next = LevelMedals.Next(MedalBook.current.Held(recordId, medals));
        int target = next != Medal.None ? medals.TimeOf(next) : 0;
        if (!mode.IsTrial || levelGhost == null || target <= 0 || !GhostsOn) { medalGhost.StopPlaying(); return; }
        medalGhost.Build(currentBodyData, currentWheelData);
        medalGhost.Play(levelGhost, levelGhost.raceSteps * Time.fixedDeltaTime * 1000f / target);
    }

    // ---- the finish ----

    void TrialOnPlayerFinish()
    {
        isPlayerCompleted = true;
        vehicleReady = false;
        int before = BestTimes.current.BestTimeOf(recordId);
        RunsOnPlayerFinish(splits.Splits());
        int ms = RaceTime.Milliseconds(playerRaceSteps);
        trialMedal = medals?.Earned(ms) ?? Medal.None;
        int paid = MedalBook.current.Award(recordId, trialMedal);
        trialCoins = mode.MedalsPay ? paid : 0;
        if (mode.kind == PlayKind.Daily && trialMedal >= Medal.Gold && MedalBook.current.PayDaily(mode.day)) trialCoins += MedalBook.DailyGoldCoins;
        if (playerRaceSteps > 0 && splits.Count > 0) trialHud?.ShowSplit(splits.Count, ms, before > 0 ? ms - before : null);
        ProgressSaver.Request();
        StartRoutine(TrialCompleteRoutine(ms, before));
    }

    IEnumerator TrialCompleteRoutine(int ms, int before)
    {
        trial.Clear();
        yield return new WaitForSeconds(1.5f);
        if (!isPlayerCompleted) yield break; // a RETRY came first
        isRacing = false;
        playView?.Close();
        trialHud?.Close();
        audioSourceBGM?.Stop();
        if (trialCoins > 0) DiamondEffect.Startfreecoin(trialCoins);
        trialResults?.Open(this, new TrialResult(ms, before, trialMedal, medals, MedalBook.current.Held(recordId, medals), trialCoins, mode));
    }
}

/// <summary>Where a Time Trial run stands.</summary>
public enum TrialPhase { Idle, Countdown, Running }

/// <summary>What a physics step of the trial clock brought.</summary>
public enum TrialEvent { None, Go, Stall, StallOver, Launch }

/// <summary>
/// The trial clock, counted in physics steps: the countdown, the judgement of the start and the stall's end.
/// Plain state, so a test can walk it step by step.
/// </summary>
public sealed class TrialRun
{
    public TrialPhase phase;
    public LaunchRules.Launch launch;
    int countdownStep, goStep, stallEnd, pressStep = int.MinValue;
    bool heldBeforeOne, wasHeld, judged;

    static int Steps(float seconds) => (int)MathF.Round(seconds / Time.fixedDeltaTime);

    public static bool ThrottleHeld(in DriveActions a) => a.Throttle || a.PointerHeld && !a.PointerOverUI;

    public void Clear()
    {
        phase = TrialPhase.Idle;
        launch = LaunchRules.Launch.Normal;
        judged = heldBeforeOne = wasHeld = false;
        pressStep = int.MinValue;
        stallEnd = 0;
    }

    public void BeginCountdown(int step)
    {
        Clear();
        phase = TrialPhase.Countdown;
        countdownStep = step;
        goStep = step + Steps(LaunchRules.GoAt);
    }

    /// <summary>Seconds to GO (negative after it).</summary>
    public float SecondsToGo(int step) => (goStep - step) * Time.fixedDeltaTime;

    public TrialEvent Step(int step, bool throttleHeld)
    {
        if (phase == TrialPhase.Idle) return TrialEvent.None;
        bool pressed = throttleHeld && !wasHeld;
        wasHeld = throttleHeld;
        if (pressed) pressStep = step;
        if (phase == TrialPhase.Countdown)
        {
            if (throttleHeld && step < countdownStep + Steps(LaunchRules.OneAt)) heldBeforeOne = true;
            if (step < goStep) return TrialEvent.None;
            phase = TrialPhase.Running;
            if (heldBeforeOne)
            {
                launch = LaunchRules.Launch.Stall;
                judged = true;
                stallEnd = step + Steps(LaunchRules.StallSeconds);
            }
            else if (throttleHeld) Judge();
            return TrialEvent.Go;
        }
        if (launch == LaunchRules.Launch.Stall) return step == stallEnd ? TrialEvent.StallOver : TrialEvent.None;
        if (judged) return TrialEvent.None;
        if (step > goStep + Steps(LaunchRules.Window)) { judged = true; return TrialEvent.None; }
        if (!pressed) return TrialEvent.None;
        Judge();
        return launch == LaunchRules.Launch.Perfect ? TrialEvent.Launch : TrialEvent.None;
    }

    void Judge()
    {
        judged = true;
        float pressedAt = pressStep == int.MinValue ? float.NaN : (pressStep - goStep) * Time.fixedDeltaTime;
        launch = LaunchRules.Judge(heldBeforeOne, float.IsNaN(pressedAt) ? null : pressedAt);
    }
}
