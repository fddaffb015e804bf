using System.Numerics;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Engine;
using Splinerush.Game.Controls;
using Splinerush.Game.Levels;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using Splinerush.Game.Session;
using static Splinerush.Game.Menus.Widgets.GameUi;
using TextAnchor = Splinerush.Engine.UI.TextAnchor;

namespace Splinerush.Game.Editor;

/// <summary>
/// TEST: the level as it stands, raced by the player's car (the player's own controls) and seven computer cars on the
/// game's grid, the race set up as every checked race is (<see cref="HeadlessRace"/>, <see cref="RankedRace"/>'s seed,
/// settle and start gate). A finish from the start is the validation: its actions and time. Esc returns to the editor.
/// </summary>
public sealed class EditorTestDrive : Component
{
    /// <summary>Seconds the finish is shown before the editor comes back by itself.</summary>
    const float ShowFinish = 4f;

    EditorScreen editor;
    HeadlessRace race;
    ActionRecorder recorder;
    Canvas hud;
    Text timeText, resultText;
    int seed, settled, openedAt = -1, finishSteps;
    bool fromStart, open;
    ulong courseHash;
    float finishedAt = -1f;
    LevelValidation validation;
    readonly List<SceneObject> resting = new();
    MapSplineManager savedRoad;
    CheckPointManager savedCheckpoints;
    ObstacleSystem savedObstacles;
    PlayerCarController savedPlayer;

    /// <summary>Starts a drive from the start, or from <paramref name="from"/>; null (the reason shown in the editor) when the level cannot be raced.</summary>
    public static EditorTestDrive Start(EditorScreen editor, RoadMark from)
    {
        var file = editor.doc.ToLevelFile();
        if (from != null) file.start = new RoadMark(from.spline, from.distance);
        ulong hash = LevelBuild.CourseHash(file);
        int seed = RaceRng.NewSeed();
        var drive = new SceneObject("EditorTestDrive").AddComponent<EditorTestDrive>();
        drive.editor = editor;
        drive.seed = seed;
        drive.fromStart = from == null;
        drive.courseHash = hash;
        drive.RestTheGame();
        try
        {
            var build = LevelBuild.From(file, "test drive");
            // Seeded before the level is built, as a checked race is: its turbines draw their start angles as they wake.
            drive.race = HeadlessRace.Build(new ScriptedInput(), build, seed: seed);
        }
        catch (LevelLoadException e)
        {
            drive.Restore();
            SceneObject.Destroy(drive.gameObject);
            editor.Refused(e.Message);
            return null;
        }
        // The gate steps after the cars, as a checked race's does: made after them, it runs after them each step.
        drive.gameObject.AddComponent<Gate>().drive = drive;
        drive.race.autopilot.enabled = false;
        drive.race.player.actionSource = new DeviceDriveActions();
        LevelPreview.DressCars(drive.race);
        drive.recorder = new ActionRecorder(EditorValidation.StepsAllowed(drive.race.road.totalLength));
        drive.BuildView();
        return drive;
    }

    /// <summary>The game's own level and cars (under the start screen) leave the physics while the test level sits in the same place.</summary>
    void RestTheGame()
    {
        savedRoad = MapSplineManager.current; savedCheckpoints = CheckPointManager.current;
        savedObstacles = ObstacleSystem.current; savedPlayer = PlayerCarController.Instance;
        foreach (var m in Runtime.Current.FindObjectsOfType<LevelRoadMap>()) if (m.gameObject.ActiveSelf) resting.Add(m.gameObject);
        foreach (var c in Runtime.Current.FindObjectsOfType<CarActor>()) if (c.gameObject.ActiveSelf) resting.Add(c.gameObject);
        foreach (var o in resting) o.SetActive(false);
        MapSplineManager.current = null; CheckPointManager.current = null; ObstacleSystem.current = null; PlayerCarController.Instance = null;
    }

    void Restore()
    {
        MapSplineManager.current = savedRoad; CheckPointManager.current = savedCheckpoints;
        ObstacleSystem.current = savedObstacles; PlayerCarController.Instance = savedPlayer;
        foreach (var o in resting) if (o != null) o.SetActive(true);
        resting.Clear();
    }

    void BuildView()
    {
        var camObj = new SceneObject("TestDriveCamera", transform);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f; cam.nearClipPlane = 0.3f; cam.farClipPlane = 900f; cam.depth = 12f;
        var chase = camObj.AddComponent<PreviewCamera>();
        chase.target = race.player.transform;
        chase.road = race.road;
        chase.movement = race.player.vehicleMovement;
        chase.Snap();

        hud = Ui.Canvas("TestDriveHud", 41);
        hud.transform.SetParent(transform);
        var bar = Ui.At("Bar", hud, TopCentre, new Vector2(0, -40), new Vector2(700, 130));
        Panel(bar);
        timeText = Ui.Text(Ui.Stretch("Time", bar, 8), "", 72, Color.white);
        resultText = Ui.Text(Ui.At("Result", hud, Centre, new Vector2(0, 300), new Vector2(1000, 200)), "", 64, Icons.Yellow);
        var back = Ui.At("BTN_Back", hud, TopLeft, new Vector2(30, -40), new Vector2(200, 120));
        Ui.Image(back, Icons.ButtonFace(28, 8), Icons.Blue, ImageType.Sliced);
        Ui.Label(Ui.Stretch("Label", back), "editor_back", 40);
        Ui.Button(back, End);
        back.gameObject.AddComponent<Tooltip>().key = "editor_tip_test_back";
        Ui.Label(Ui.At("Hint", hud, BottomCentre, new Vector2(0, 60), new Vector2(1000, 80)), fromStart ? "editor_test_hint" : "editor_test_hint_here", 36);
    }

    sealed class Gate : Component
    {
        public EditorTestDrive drive;
        protected internal override void FixedUpdate() => drive.Step();
    }

    /// <summary>The cars settle on the grid, then the gate opens on a physics step and the player's actions are recorded from there.</summary>
    void Step()
    {
        if (race == null) return;
        if (!open)
        {
            if (++settled < RankedRace.SettleSteps) return;
            race.Start();
            recorder.Begin(race.player);
            open = true;
            openedAt = Time.fixedStepCount;
            return;
        }
        if (finishSteps > 0 || !race.player.isRaceCompleted) return;
        recorder.Stop();
        finishSteps = race.manager.FinishStepsOf(race.player);
        finishedAt = Time.unscaledTime;
        int ms = RaceTime.Milliseconds(finishSteps);
        if (fromStart && finishSteps > 0 && !recorder.Overflowed)
        {
            validation = new LevelValidation { seed = seed, replay = recorder.Take(seed, LevelValidation.RecordIdOf(courseHash)), authorMs = ms, courseHash = courseHash };
            resultText.text = Strings.Format("editor_validated", RaceTime.TextOfMilliseconds(ms));
        }
        else resultText.text = RaceTime.TextOfMilliseconds(ms);
    }

    protected internal override void Update()
    {
        if (race == null) return;
        float seconds = open ? RaceTime.Seconds(finishSteps > 0 ? finishSteps : Time.fixedStepCount - openedAt) : 0f;
        timeText.text = RaceTime.Text(seconds);
        if (Input.GetKeyDown(KeyCode.Escape) || (finishedAt >= 0f && Time.unscaledTime - finishedAt > ShowFinish)) End();
    }

    /// <summary>Back to the editor: the test level and cars go, the game's own come back.</summary>
    public void End()
    {
        if (race == null) return;
        recorder.Stop();
        foreach (var car in race.cars) if (car != null) SceneObject.Destroy(car.gameObject);
        foreach (var o in new Component[] { race.manager, race.autopilot, race.ticker, race.map })
            if (o != null) SceneObject.Destroy(o.gameObject);
        race = null;
        Restore();
        SceneObject.Destroy(gameObject);
        editor.TestEnded(validation);
    }
}
