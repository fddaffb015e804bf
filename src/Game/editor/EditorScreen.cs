/*
 * Runs the level editor's screen: it opens or creates a document, builds two camera views and the
 * bars of buttons, and then works frame by frame. Each Update places the cameras, turns keys and
 * pointer into edits, autosaves when due and redraws the labels from the document, so no label
 * needs telling that something changed. Edits travel as commands through Apply, or as drag steps
 * between BeginDrag and EndDrag; the level is only read here. The selection is a pair of indices
 * into the level, so edits that shorten a list have to clamp or clear it. While a test drive is
 * set, Update does nothing. Close gives back what HideTheGame switched off.
 */
using System.Numerics;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using Splinerush.Game.Session;
using static Splinerush.Game.Menus.Widgets.GameUi;
using TextAnchor = Splinerush.Engine.UI.TextAnchor;

namespace Splinerush.Game.Editor;

/// <summary>
/// The level editor: the road from above over the ground grid, a 3D preview the player orbits, a toolbar and the
/// keyboard. Every change goes through the document, so each is undoable and none can make a level the game would
/// refuse; a refused change shows its reason. Opened over the start screen (CREATE) or alone (--edit FILE).
/// </summary>
public sealed class EditorScreen : Component
{
    // The layout on the 1080 x 1920 canvas: top bar, the view from above, the preview, the status line, the toolbar.
    const float TopBarY = 1780f, TopViewY = 860f, PreviewY = 420f, StatusY = 356f;
    /// <summary>
    /// Counted in unscaled time from the last call of Save, even one that found nothing to write or
    /// failed.
    /// </summary>
    const float AutosaveSeconds = 30f;
    /// <summary>
    /// In window pixels, not canvas units, so the reach stays the same at any zoom. A thing has to
    /// be nearer than this, not just as near.
    /// </summary>
    const float PickPixels = 28f;

    public EditorDocument doc;
    internal MyLevelStore store;
    Action onClosed;
    bool standalone;
    SceneObject world;
    RoadSketch sketch;
    Camera topCamera, previewCamera;
    Canvas canvas;
    Text nameText, statusText, reasonText, kindText, paramText, validationText, tooltipText;
    RectTransform tooltip;
    Button undoButton, redoButton;
    /// <summary>
    /// Both are on the Time.unscaledTime clock: when the refusal text is wiped, and when Save last
    /// ran.
    /// </summary>
    float reasonUntil, lastSave;
    /// <summary>
    /// The frame in which a test drive ended; -1 matches no frame, so the keyboard works from the
    /// first Update.
    /// </summary>
    int driveEndedFrame = -1;
    bool closed;
    /// <summary>
    /// Each component is kept with the enabled flag it had, so one that was already off stays off
    /// when the editor closes.
    /// </summary>
    readonly List<(Component thing, bool was)> hidden = new();
    /// <summary>
    /// No earlier state is kept for these: ShowTheGame sets each one active, so only objects that
    /// should be active afterwards belong here.
    /// </summary>
    readonly List<SceneObject> resting = new();
    internal EditorTestDrive drive;

    // The view from above: the ground point at its centre and its height; the preview's orbit.
    Vector3 topCentre;
    /// <summary>
    /// Metres above the ground, held within 40 to 5000 by the wheel and by FrameRoad. The cameras'
    /// far plane at 6000 leaves the ground visible from the top of that range.
    /// </summary>
    float topHeight = 500f;
    /// <summary>
    /// Angles in degrees, distance in metres. Pitch is held within 5 to 85, which keeps the camera
    /// above its focus and short of straight overhead, where looking at the focus would leave no
    /// clear up direction.
    /// </summary>
    float orbitYaw = 35f, orbitPitch = 28f, orbitDistance = 90f;
    /// <summary>
    /// Indices, not references: after an undo or a delete the same pair may name another point or
    /// none, so readers check it with HasPoint and ClampSelection drops it when it runs past the
    /// end.
    /// </summary>
    internal (int spline, int index)? selected;
    internal (ItemKind kind, int index)? selectedItem;
    /// <summary>
    /// CyclePalette keeps paletteIndex in range. paramIndex just counts up, and its readers take it
    /// modulo the number of parameters the selected item has.
    /// </summary>
    int paletteIndex, paramIndex;
    enum Press { None, Point, Item, Mark, Pan, Orbit }
    /// <summary>
    /// What the left button took hold of when it went down. It is decided once, on the press, and
    /// holds until release, even when the pointer leaves the view it started in.
    /// </summary>
    Press press;
    /// <summary>
    /// Outlives the release: Here uses it to place marks and items when no point is selected.
    /// </summary>
    Vector2 pressAt;
    /// <summary>
    /// dragMoved latches once the pointer is over 4 pixels from pressAt, and is what tells a click
    /// from a drag. pressedFinish has a meaning only while press is Mark.
    /// </summary>
    bool dragMoved, pressedFinish;

    internal Camera TopCamera => topCamera;
    internal Camera PreviewCamera => previewCamera;
    internal bool Shown => world.activeInHierarchy && canvas.gameObject.activeInHierarchy;

    /// <summary>Opens the editor on <paramref name="path"/> (a new level when null or missing); <paramref name="onClosed"/> runs when the player leaves it.</summary>
    public static EditorScreen Open(string path, Action onClosed = null, bool standalone = false)
    {
        var store = MyLevelStore.Open();
        EditorDocument doc;
        string problem = null;
        try
        {
            if (path != null && File.Exists(path))
            {
                // An unreadable entry comes back with no level and a problem text. Throwing it
                // here sends it down the same path as a level the document refuses.
                var entry = MyLevelStore.Read(path);
                if (entry.level == null) throw new LevelLoadException(entry.problem);
                doc = EditorDocument.Open(entry.level, entry.validation);
            }
            else doc = EditorDocument.New(Strings.Get("editor_new_level"));
        }
        catch (LevelLoadException e)
        {
            // Never written over: the broken file stays as it is, the editor starts a new level beside it.
            problem = e.Message;
            path = null;
            doc = EditorDocument.New(Strings.Get("editor_new_level"));
        }
        // A path that names no file yet is kept, and the first save is given it; after a failed
        // load it is null, so the store gets no file to write to.
        doc.Path = path;
        // A new level counts as saved until its first change, so opening the editor and leaving
        // again writes nothing.
        doc.MarkSaved();
        var screen = new SceneObject("Editor").AddComponent<EditorScreen>();
        screen.doc = doc;
        screen.store = store;
        screen.onClosed = onClosed;
        screen.standalone = standalone;
        // Build reads the document for the name field and the framing, so the fields are set
        // before it. A refusal is shown only afterwards, because its label is made in Build.
        screen.Build();
        if (problem != null) screen.Refused(problem);
        return screen;
    }

    /// <summary>MY LEVELS → EDIT: the editor on that file, and back to the list (read again) when the player leaves it.</summary>
    public static void OpenFromMyLevels(string path) => Open(path, () =>
    {
        // The list is looked for among inactive objects too, since it may be switched off when the
        // player comes back. With no list there is nothing to reopen.
        var list = Runtime.Current.FindObjectOfType<Menus.MyLevelsView>(includeInactive: true);
        list?.Open();
    });

    void Build()
    {
        lastSave = Time.unscaledTime;
        // Has to run before the editor makes its own cameras and canvas: it switches off every
        // camera and root canvas it finds, and would catch the editor's as well.
        HideTheGame();
        Ui.EventSystem();
        world = new SceneObject("EditorWorld", transform);
        var sun = new SceneObject("EditorSun", world.transform).AddComponent<Light>();
        sun.transform.Rotation = Mathf.Euler(55f, -30f, 0f);
        sun.intensity = 0.8f;
        RenderSettings.Current.sun = sun;
        sketch = new RoadSketch(world);
        ApplyLook();

        topCamera = Camera("TopView", 10f);
        topCamera.clearFlags = CameraClearFlags.SolidColor;
        topCamera.backgroundColor = Color.FromHex("#3E7D33");
        // FrameRoad works with half of this angle, written there as 20 degrees; change both
        // together.
        topCamera.fieldOfView = 40f;
        previewCamera = Camera("Preview", 11f);
        previewCamera.fieldOfView = 55f;
        // Masks out the handle layer, so the handles for picking points show in the view from
        // above but not in the preview.
        previewCamera.cullingMask = ~(1 << RoadSketch.HandleLayer);
        FrameRoad();

        canvas = Ui.Canvas("EditorCanvas", 40);
        canvas.transform.SetParent(transform);
        BuildTopBar();
        BuildToolbar();
        BuildTooltip();
        // Comes last because it writes to labels and buttons that the three builders above have
        // just made.
        Show();
    }

    Camera Camera(string name, float depth)
    {
        var o = new SceneObject(name, world.transform);
        var cam = o.AddComponent<Camera>();
        cam.nearClipPlane = 0.5f; cam.farClipPlane = 6000f; cam.depth = depth;
        return cam;
    }

    /// <summary>The game's own cameras and screens rest while the editor is open, and come back as they were.</summary>
    void HideTheGame()
    {
        foreach (var c in Runtime.Current.FindObjectsOfType<Camera>()) { hidden.Add((c, c.enabled)); c.enabled = false; }
        // Only root canvases are switched off, as nested ones are drawn as part of their root.
        foreach (var c in Runtime.Current.FindObjectsOfType<Canvas>()) if (c.isRootCanvas) { hidden.Add((c, c.enabled)); c.enabled = false; }
        // The start screen reads a tap anywhere as "start the race": it waits while the editor has the screen.
        foreach (var g in Runtime.Current.FindObjectsOfType<GamePlayController>()) { hidden.Add((g, g.enabled)); g.enabled = false; }
        // The game's level and cars sit where the edited road is drawn: out of the views (and the physics) meanwhile.
        foreach (var m in Runtime.Current.FindObjectsOfType<LevelRoadMap>()) resting.Add(m.gameObject);
        foreach (var c in Runtime.Current.FindObjectsOfType<CarActor>()) resting.Add(c.gameObject);
        // Everything is collected first and switched off afterwards, so that switching one object
        // off cannot change what the searches find.
        foreach (var o in resting) o.SetActive(false);
    }

    /// <summary>
    /// Puts back what HideTheGame recorded. The null checks skip things destroyed while the editor
    /// was open, and clearing both lists makes a second call do nothing.
    /// </summary>
    void ShowTheGame()
    {
        foreach (var o in resting) if (o != null) o.SetActive(true);
        resting.Clear();
        foreach (var (thing, was) in hidden) if (thing != null && thing.gameObject != null) thing.enabled = was;
        hidden.Clear();
    }

    // ---- the UI ----

    RectTransform Bar(string name, float y0, float y1)
    {
        // Heights on the 1920-unit canvas become anchor fractions, so the bar follows the canvas:
        // the top bar, 1780 to 1920, is anchored from about 0.927 to 1.
        var rt = Ui.Rect(name, canvas, new Vector2(0f, y0 / 1920f), new Vector2(1f, y1 / 1920f), Centre, Vector2.Zero, Vector2.Zero);
        var bg = Ui.Image(rt, null, Icons.Panel);
        // Lets the background catch the pointer, so a press between two buttons counts as over the
        // UI and does not reach the road views.
        bg.raycastTarget = true;
        return rt;
    }

    /// <summary>A toolbar button: its words from the string table, its tooltip too.</summary>
    Button Tool(Component parent, string name, float x, float y, float w, float h, string label, string tip, Color color, Action onClick, float font = 38)
    {
        // x and y are canvas units from the parent's lower left corner, where both the anchors and
        // the pivot are set.
        var rt = Ui.Rect(name, parent, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(x, y), new Vector2(w, h));
        Ui.Image(rt, Icons.ButtonFace(28, 8), color, ImageType.Sliced);
        var words = Ui.Label(Ui.Rect("Label", rt, Vector2.Zero, Vector2.One, Centre, new Vector2(0, 3), new Vector2(-12, -8)), label, font);
        // A long translation shrinks, down to size 16, instead of breaking into a second line.
        words.wrap = false;
        words.bestFit = true;
        words.minFontSize = 16f;
        var b = Ui.Button(rt, onClick);
        rt.gameObject.AddComponent<Tooltip>().key = tip;
        return b;
    }

    /// <summary>
    /// Fills the 1080 units across by hand: three buttons of 150 with gaps of 10 end at 482, the
    /// name takes 494 to 746, and Save and Test take 758 to 1068. Widening one means moving its
    /// neighbours.
    /// </summary>
    void BuildTopBar()
    {
        var bar = Bar("TopBar", TopBarY, 1920f);
        Tool(bar, "BTN_Back", 12, 14, 150, 112, "editor_back", "editor_tip_back", Icons.Blue, Close);
        undoButton = Tool(bar, "BTN_Undo", 172, 14, 150, 112, "editor_undo", "editor_tip_undo", Icons.Blue, () => Undo());
        redoButton = Tool(bar, "BTN_Redo", 332, 14, 150, 112, "editor_redo", "editor_tip_redo", Icons.Blue, () => Redo());
        Tool(bar, "BTN_Save", 758, 14, 150, 112, "editor_save", "editor_tip_save", Icons.Blue, () => Save(true));
        Tool(bar, "BTN_Test", 918, 14, 150, 112, "editor_test", "editor_tip_test", Icons.Green, () => Test(fromSelected: false));
        var name = Ui.Rect("Name", bar, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(494, 62), new Vector2(252, 64));
        nameText = Ui.Text(name, "", 40, Color.white, TextAnchor.MiddleCenter);
        nameText.bestFit = true; nameText.wrap = false; nameText.minFontSize = 18f;
        validationText = Ui.Text(Ui.Rect("Validation", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(494, 10), new Vector2(252, 54)), "", 30, Icons.Yellow, TextAnchor.MiddleCenter);
        // The name is changed where it is shown: a tap opens the field.
        var field = Ui.Rect("NameField", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(494, 62), new Vector2(252, 64));
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = nameText;
        input.characterLimit = SetName.MaxLength;
        // Filled without notifying, so showing the present name does not count as an edit. Only
        // the end of typing issues a SetName command, which makes a rename one undo step.
        input.SetTextWithoutNotify(doc.Level.name);
        input.onEndEdit.AddListener(n => Apply(new SetName(n)));
        field.gameObject.AddComponent<Tooltip>().key = "editor_tip_name";
    }

    void BuildToolbar()
    {
        // The bar's top is 356 + 64 = 420, exactly where the preview begins (PreviewY), so no
        // strip is left between them.
        var bar = Bar("Toolbar", 0f, StatusY + 64f);
        statusText = Ui.Text(Ui.Rect("Status", bar, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(-24, 56)), "", 34, Color.white, TextAnchor.MiddleLeft);
        reasonText = Ui.Text(Ui.Rect("Reason", canvas, new Vector2(0f, StatusY / 1920f), new Vector2(1f, StatusY / 1920f), new Vector2(0.5f, 0f), new Vector2(0, 76), new Vector2(-24, 60)), "", 32, Icons.Red, TextAnchor.MiddleCenter);
        const float w = 128f, h = 104f, gap = 6f, x0 = 16f;
        // Left edge of a column: they repeat every 134 units (128 wide, 6 apart), so X(1) is 150.
        // The rows repeat every 112 units.
        float X(int c) => x0 + c * (w + gap);
        float row2 = 236f, row1 = 124f, row0 = 12f;
        Tool(bar, "BTN_AddEnd", X(0), row2, w, h, "editor_add", "editor_tip_add", Icons.Blue, AddAtEnd);
        Tool(bar, "BTN_Insert", X(1), row2, w, h, "editor_insert", "editor_tip_insert", Icons.Blue, Insert);
        Tool(bar, "BTN_Delete", X(2), row2, w, h, "editor_delete", "editor_tip_delete", Icons.Red, Delete);
        Tool(bar, "BTN_Lower", X(3), row2, w, h, "editor_lower", "editor_tip_height", Icons.Blue, () => Raise(-1f));
        Tool(bar, "BTN_Raise", X(4), row2, w, h, "editor_raise", "editor_tip_height", Icons.Blue, () => Raise(1f));
        Tool(bar, "BTN_RollLeft", X(5), row2, w, h, "editor_roll_left", "editor_tip_roll", Icons.Blue, () => Roll(-5f));
        Tool(bar, "BTN_RollRight", X(6), row2, w, h, "editor_roll_right", "editor_tip_roll", Icons.Blue, () => Roll(5f));
        Tool(bar, "BTN_TestHere", X(7), row2, w, h, "editor_test_here", "editor_tip_test_here", Icons.Green, () => Test(fromSelected: true), 32);

        Tool(bar, "BTN_Profile", X(0), row1, w, h, "editor_profile", "editor_tip_profile", Icons.Purple, CycleProfile);
        Tool(bar, "BTN_Split", X(1), row1, w, h, "editor_split", "editor_tip_split", Icons.Purple, () => Split(false));
        Tool(bar, "BTN_Gap", X(2), row1, w, h, "editor_gap", "editor_tip_gap", Icons.Purple, () => Split(true));
        Tool(bar, "BTN_Join", X(3), row1, w, h, "editor_join", "editor_tip_join", Icons.Purple, Join);
        Tool(bar, "BTN_Start", X(4), row1, w, h, "editor_start", "editor_tip_start", Icons.Purple, () => PlaceMark(false));
        Tool(bar, "BTN_Finish", X(5), row1, w, h, "editor_finish", "editor_tip_finish", Icons.Purple, () => PlaceMark(true));
        Tool(bar, "BTN_Theme", X(6), row1, w, h, "editor_theme", "editor_tip_theme", Icons.Purple, CycleTheme);
        Tool(bar, "BTN_Frame", X(7), row1, w, h, "editor_frame", "editor_tip_frame", Icons.Blue, FrameRoad);

        Tool(bar, "BTN_KindPrev", X(0), row0, 60, h, "editor_prev", "editor_tip_palette", Icons.Orange, () => CyclePalette(-1));
        // The palette name sits between two arrows of 60 over two columns: it runs from 82 to 212,
        // 130 wide, and the next arrow starts at 218, which leaves gaps of 6.
        var kind = Ui.Rect("Kind", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(X(0) + 66, row0), new Vector2(2 * w + gap - 132, h));
        Panel(kind);
        kindText = Ui.Text(Ui.Stretch("Words", kind, 6), "", 30, Color.white, TextAnchor.MiddleCenter);
        kindText.bestFit = true; kindText.wrap = false; kindText.minFontSize = 14f;
        kind.gameObject.AddComponent<Tooltip>().key = "editor_tip_palette";
        Tool(bar, "BTN_KindNext", X(1) + w - 60, row0, 60, h, "editor_next", "editor_tip_palette", Icons.Orange, () => CyclePalette(1));
        Tool(bar, "BTN_Place", X(2), row0, w, h, "editor_place", "editor_tip_place", Icons.Orange, PlaceFromPalette);
        Tool(bar, "BTN_Param", X(3), row0, w, h, "editor_param", "editor_tip_param", Icons.Orange, () => paramIndex++);
        var param = Ui.Rect("ParamText", bar, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(X(4), row0), new Vector2(2 * w + gap, h));
        Panel(param);
        paramText = Ui.Text(Ui.Stretch("Words", param, 6), "", 30, Color.white, TextAnchor.MiddleCenter);
        paramText.bestFit = true; paramText.minFontSize = 14f;
        // Less and More share one column: 61 + 6 + 61 = 128.
        Tool(bar, "BTN_Less", X(6), row0, w * 0.5f - 3, h, "editor_less", "editor_tip_param", Icons.Orange, () => NudgeParam(-1));
        Tool(bar, "BTN_More", X(6) + w * 0.5f + 3, row0, w * 0.5f - 3, h, "editor_more", "editor_tip_param", Icons.Orange, () => NudgeParam(1));
        Tool(bar, "BTN_DeleteItem", X(7), row0, w, h, "editor_delete_item", "editor_tip_delete_item", Icons.Red, DeleteItemSelected, 32);
    }

    void BuildTooltip()
    {
        tooltip = Ui.Rect("Tooltip", canvas, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(560, 76));
        // The bubble must not catch the pointer's ray, or it would cover the control it describes
        // and ShowTooltip would lose its target.
        Ui.Image(tooltip, Icons.RoundedPanel(24), new Color(0.98f, 0.98f, 0.96f, 0.97f), ImageType.Sliced).raycastTarget = false;
        tooltipText = Ui.Text(Ui.Stretch("Words", tooltip, 10), "", 30, Icons.Ink, TextAnchor.MiddleCenter, 0f);
        tooltipText.raycastTarget = false;
        tooltip.gameObject.SetActive(false);
    }

    // ---- the frame ----

    protected internal override void Update()
    {
        if (drive != null) return; // the test drive has the screen
        // Placed before the pointer is read, so picking and ground rays use the same camera
        // rectangles and positions that this frame draws.
        PlaceCameras();
        // The Esc that ended a test drive is still down this frame: it must not leave the editor too.
        if (Time.frameCount != driveEndedFrame) Keyboard();
        Pointer();
        ShowTooltip();
        if (Time.unscaledTime - lastSave >= AutosaveSeconds) Save(false);
        Show();
    }

    /// <summary>The views fill their parts of the canvas, wherever the canvas sits in the window.</summary>
    void PlaceCameras()
    {
        float s = canvas.scaleFactor;
        var off = canvas.ScreenOffset(Screen.width, Screen.height);
        // Turns a band of canvas heights into a camera rectangle in fractions of the window. With
        // a scale of 1 and no offset in a 1080 x 1920 window, the view from above starts at 860 /
        // 1920 = 0.448 and is 920 / 1920 = 0.479 high.
        Vector4 Part(float y0, float y1) => new(off.X / Screen.width, (off.Y + y0 * s) / Screen.height, 1080f * s / Screen.width, (y1 - y0) * s / Screen.height);
        topCamera.rect = Part(TopViewY, TopBarY);
        previewCamera.rect = Part(PreviewY, TopViewY);
        topCamera.transform.Position = topCentre + new Vector3(0f, topHeight, 0f);
        // Straight down with world Z towards the top of the screen; panning relies on this when it
        // maps pointer X and Y to world X and Z.
        topCamera.transform.Rotation = Mathf.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var focus = Focus();
        var dir = Vector3.Transform(new Vector3(0f, 0f, -1f), Mathf.Euler(orbitPitch, orbitYaw, 0f));
        previewCamera.transform.Position = focus + dir * orbitDistance;
        previewCamera.transform.LookAt(focus);
    }

    /// <summary>
    /// What the preview circles: the selected point, else the selected item, else the start line.
    /// An index that no longer fits falls through to the next choice instead of failing.
    /// </summary>
    Vector3 Focus()
    {
        if (selected is { } s && doc.HasPoint(s.spline, s.index)) return doc.Level.splines[s.spline].points[s.index].position;
        if (selectedItem is { } it && it.index < RoadItems.Count(doc.Level, it.kind))
            return RoadSketch.Surface(doc, RoadItems.MarkOf(RoadItems.ListOf(doc.Level, it.kind)[it.index]), out _);
        return RoadSketch.Surface(doc, doc.Level.start, out _);
    }

    bool In(Camera cam, Vector2 p)
    {
        // The rectangle holds its origin in X and Y and its width and height in Z and W, all as
        // fractions of the window.
        var r = cam.rect;
        return p.X >= r.X * Screen.width && p.X <= (r.X + r.Z) * Screen.width && p.Y >= r.Y * Screen.height && p.Y <= (r.Y + r.W) * Screen.height;
    }

    void Keyboard()
    {
        var focus = UiEventSystem.current?.selected;
        if (focus != null && focus.isFocused) return; // typing a name
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        // One chain, so at most one action runs per frame. The Ctrl cases come first: Ctrl+S has
        // to save before the plain S further down can lower the point.
        if (ctrl && Input.GetKeyDown(KeyCode.Z)) { if (shift) Redo(); else Undo(); }
        else if (ctrl && Input.GetKeyDown(KeyCode.Y)) Redo();
        else if (ctrl && Input.GetKeyDown(KeyCode.S)) Save(true);
        else if (Input.GetKeyDown(KeyCode.Escape)) Close();
        else if (Input.GetKeyDown(KeyCode.Delete) || Input.GetKeyDown(KeyCode.Backspace)) { if (selectedItem != null) DeleteItemSelected(); else Delete(); }
        else if (Input.GetKeyDown(KeyCode.A)) AddAtEnd();
        else if (Input.GetKeyDown(KeyCode.I)) Insert();
        else if (Input.GetKeyDown(KeyCode.W)) Raise(shift ? 5f : 1f);
        else if (Input.GetKeyDown(KeyCode.S)) Raise(shift ? -5f : -1f);
        else if (Input.GetKeyDown(KeyCode.Q)) Roll(-5f);
        else if (Input.GetKeyDown(KeyCode.E)) Roll(5f);
        else if (Input.GetKeyDown(KeyCode.P)) CycleProfile();
        else if (Input.GetKeyDown(KeyCode.O)) PlaceFromPalette();
        else if (Input.GetKeyDown(KeyCode.Tab)) CyclePalette(shift ? -1 : 1);
        else if (Input.GetKeyDown(KeyCode.T)) Test(fromSelected: shift);
        else if (Input.GetKeyDown(KeyCode.F)) FrameRoad();
        else if (Input.GetKeyDown(KeyCode.N)) SelectNext(shift ? -1 : 1);
        // Outside the chain, so the view can turn while another key acts. These keys are read as
        // held and scaled by frame time: 90 degrees a second round, 60 up or down.
        float yaw = (Input.GetKey(KeyCode.RightArrow) ? 1 : 0) - (Input.GetKey(KeyCode.LeftArrow) ? 1 : 0);
        float pitch = (Input.GetKey(KeyCode.UpArrow) ? 1 : 0) - (Input.GetKey(KeyCode.DownArrow) ? 1 : 0);
        orbitYaw += yaw * 90f * Time.unscaledDeltaTime;
        orbitPitch = Math.Clamp(orbitPitch + pitch * 60f * Time.unscaledDeltaTime, 5f, 85f);
    }

    /// <summary>
    /// Works in three stages: the press chooses what is held, holding moves it, the release commits
    /// it. Points follow the pointer live through the document's drag; items and the start and
    /// finish lines move only on release, as one command each.
    /// </summary>
    void Pointer()
    {
        var p = Input.mousePosition;
        float wheel = Input.mouseScrollDelta;
        if (wheel != 0f && !Input.PointerOverUI())
        {
            // Each wheel step multiplies the height by 0.88, so zooming feels alike near and far:
            // from 500 m one step in gives 440, one step out about 568.
            if (In(topCamera, p)) topHeight = Math.Clamp(topHeight * MathF.Pow(0.88f, wheel), 40f, 5000f);
            else if (In(previewCamera, p)) orbitDistance = Math.Clamp(orbitDistance * MathF.Pow(0.88f, wheel), 12f, 2000f);
        }
        if (Input.GetMouseButtonDown(0) && !Input.PointerOverUI())
        {
            pressAt = p;
            dragMoved = false;
            if (In(previewCamera, p)) press = Press.Orbit;
            else if (In(topCamera, p))
            {
                // A point wins unless a start or finish line is strictly nearer: with a point at
                // 10 pixels and a line at 6, the point is dropped. Items are looked for only when
                // no point is left, and one within reach is taken ahead of the line.
                var point = PickPoint(p, out float pointPixels);
                var mark = PickMark(p, out float markPixels);
                if (mark != null && markPixels < pointPixels) point = null; // the line is nearer than any point
                var item = point == null ? PickItem(p) : null;
                // The drag begins on the press already. If the pointer never moves, EndDrag finds
                // the point where it was and adds no undo step, so a click only selects.
                if (point is { } pt) { selected = pt; selectedItem = null; press = Press.Point; doc.BeginDrag(pt.spline, pt.index); }
                else if (item is { } it) { selectedItem = it; selected = null; press = Press.Item; paramIndex = 0; }
                else if (mark is { } finish) { pressedFinish = finish; press = Press.Mark; }
                else press = Press.Pan;
            }
        }
        if (press != Press.None && Input.GetMouseButton(0))
        {
            if ((p - pressAt).Length() > 4f) dragMoved = true;
            var delta = Input.mouseDelta;
            switch (press)
            {
                case Press.Point when dragMoved:
                    var s = selected.Value;
                    float y = doc.Level.splines[s.spline].points[s.index].position.Y;
                    // The ray is met at the point's own height, not at the ground: seen in
                    // perspective, a raised point would otherwise jump sideways from under the
                    // pointer. Only X and Z change, rounded to centimetres.
                    if (Ground(p, y, out var at))
                    {
                        var r = doc.DragTo(new Vector3(MathF.Round(at.X, 2), y, MathF.Round(at.Z, 2)));
                        if (!r.Done) Refused(r.Reason);
                    }
                    break;
                case Press.Pan:
                    // The view covers 2 * height * tan(half the angle) metres from top to bottom:
                    // at 500 m and 40 degrees about 364 m, or 0.4 m per pixel over 920 pixels. The
                    // Max avoids dividing by zero when the view has no height.
                    float metresPerPixel = 2f * topHeight * MathF.Tan(topCamera.fieldOfView * Mathf.Deg2Rad * 0.5f) / Math.Max(1, topCamera.pixelHeight);
                    // Subtracted, so the ground moves along with the pointer as if held by it.
                    topCentre -= new Vector3(delta.X, 0f, delta.Y) * metresPerPixel;
                    break;
                case Press.Orbit:
                    orbitYaw += delta.X * 0.3f;
                    orbitPitch = Math.Clamp(orbitPitch - delta.Y * 0.3f, 5f, 85f);
                    break;
            }
        }
        if (press != Press.None && Input.GetMouseButtonUp(0))
        {
            // Runs on every release of a point. The fuller check made here can still refuse a move
            // whose single steps were allowed, so its reason has to be shown too.
            if (press == Press.Point && doc.EndDrag() is { Done: false } r) Refused(r.Reason);
            if (press == Press.Item && dragMoved && selectedItem is { } it && Ground(p, 0f, out var at))
            {
                var mark = doc.Nearest(at, out _);
                Apply(new MoveItem(it.kind, it.index, mark));
            }
            // The start line (the grid behind it) and the finish line are dragged along the road as the items are.
            if (press == Press.Mark && dragMoved && Ground(p, 0f, out var markAt))
                Apply(new SetMark(pressedFinish, doc.Nearest(markAt, out _)));
            // A click on empty ground clears the selection; a real pan keeps it.
            if (press == Press.Pan && !dragMoved) { selected = null; selectedItem = null; }
            press = Press.None;
        }
    }

    /// <summary>Where the pointer's ray meets the level plane at height <paramref name="y"/> in the view from above.</summary>
    bool Ground(Vector2 p, float y, out Vector3 at)
    {
        topCamera.ScreenPointToRay(p, out var o, out var d);
        at = default;
        if (MathF.Abs(d.Y) < 1e-4f) return false;
        // Steps along the ray until its height is y: from 500 m up, looking straight down at
        // height 0, t is (0 - 500) / -1 = 500. A level ray never gets there and is turned away
        // above; t of zero or less means the plane is not in front.
        float t = (y - o.Y) / d.Y;
        if (t <= 0f) return false;
        at = o + d * t;
        return true;
    }

    (int spline, int index)? PickPoint(Vector2 p, out float bestD)
    {
        (int spline, int index)? best = null;
        // Serves as both the limit and the best distance so far. When nothing is hit it stays at
        // PickPixels, so the caller can compare it with another pick without testing for null.
        bestD = PickPixels;
        var f = doc.Level;
        for (int s = 0; s < f.splines.Count; s++)
            for (int i = 0; i < f.splines[s].points.Count; i++)
            {
                var sp = topCamera.WorldToScreenPoint(f.splines[s].points[i].position);
                float d = Vector2.Distance(new Vector2(sp.X, sp.Y), p);
                // Z above zero keeps out points behind the camera, whose screen position means
                // nothing. Of two points equally near, the first one wins.
                if (sp.Z > 0f && d < bestD) { bestD = d; best = (s, i); }
            }
        return best;
    }

    (ItemKind kind, int index)? PickItem(Vector2 p)
    {
        (ItemKind kind, int index)? best = null;
        float bestD = PickPixels;
        // The order matters only for a tie, where the kind listed first is kept. Start and finish
        // are not items and are picked by PickMark.
        foreach (var kind in new[] { ItemKind.Obstacle, ItemKind.Pile, ItemKind.BoostPad, ItemKind.Checkpoint })
        {
            var list = RoadItems.ListOf(doc.Level, kind);
            for (int i = 0; i < list.Count; i++)
            {
                var sp = topCamera.WorldToScreenPoint(RoadSketch.Surface(doc, RoadItems.MarkOf(list[i]), out _));
                float d = Vector2.Distance(new Vector2(sp.X, sp.Y), p);
                if (sp.Z > 0f && d < bestD) { bestD = d; best = (kind, i); }
            }
        }
        return best;
    }

    /// <summary>True for the finish line, false for the start line, null when the pointer is on neither.</summary>
    bool? PickMark(Vector2 p, out float bestD)
    {
        bool? best = null;
        bestD = PickPixels;
        foreach (bool finish in new[] { false, true })
        {
            var sp = topCamera.WorldToScreenPoint(RoadSketch.Surface(doc, finish ? doc.Level.finish : doc.Level.start, out _));
            float d = Vector2.Distance(new Vector2(sp.X, sp.Y), p);
            if (sp.Z > 0f && d < bestD) { bestD = d; best = finish; }
        }
        return best;
    }

    void ShowTooltip()
    {
        var hit = UiEventSystem.Raycast(Input.mousePosition);
        // The ray usually hits a label or an image, while the tooltip sits on the button that
        // handles the click. A plain panel such as the palette name has no handler, so there the
        // hit object itself is asked.
        var handler = hit != null ? UiEventSystem.HandlerOf(hit) : null;
        var tip = handler != null ? handler.GetComponent<Tooltip>() : hit?.GetComponent<Tooltip>();
        if (tip == null) { tooltip.gameObject.SetActive(false); return; }
        tooltip.gameObject.SetActive(true);
        tooltipText.text = Strings.Get(tip.key);
        float s = canvas.scaleFactor;
        var off = canvas.ScreenOffset(Screen.width, Screen.height);
        var local = (Input.mousePosition - off) / s;
        // Half the bubble's 560 plus a margin of 10 gives 290, which keeps it on the canvas at
        // both sides. Below height 1000 it stands above the pointer, higher up it hangs beneath
        // it.
        tooltip.anchoredPosition = new Vector2(Math.Clamp(local.X, 290f, 1080f - 290f), local.Y < 1000f ? local.Y + 70f : local.Y - 150f);
    }

    void Show()
    {
        // Handles grow with the camera's height, so they stay easy to hit from far up: at 500 m
        // the second term is 4 m.
        sketch.Refresh(doc, selected, MathF.Max(RoadSketch.HandleSize, topHeight * 0.008f));
        // Left alone while the field has the focus, or each frame would overwrite what the player
        // is typing.
        if (!(UiEventSystem.current?.selected?.isFocused ?? false)) nameText.text = doc.Level.name;
        undoButton.interactable = doc.CanUndo;
        redoButton.interactable = doc.CanRedo;
        var v = doc.Validation;
        // Validation turns null by itself once the course differs from the one driven, so the
        // label falls back without any reset here.
        validationText.text = v != null ? Strings.Format("editor_validated", RaceTime.TextOfMilliseconds(v.authorMs)) : Strings.Get("editor_not_validated");
        kindText.text = Strings.Get("editor_item_" + ItemPalette.Kinds[paletteIndex]);
        statusText.text = Status();
        paramText.text = ParamText();
        if (Time.unscaledTime > reasonUntil) reasonText.text = "";
    }

    string Status()
    {
        var f = doc.Level;
        if (selected is { } s && doc.HasPoint(s.spline, s.index))
        {
            var p = f.splines[s.spline].points[s.index];
            var profile = doc.ProfileOf(s.spline);
            // Indices count from 0, the player from 1: selection (0, 2) reads as point 3 of
            // stretch 1.
            return Strings.Format("editor_status_point", s.index + 1, s.spline + 1, Strings.Figure(p.position.Y, "0.0"), Strings.Figure(p.roll, "0"), Strings.Get("editor_profile_" + profile.Kind.ToString().ToLowerInvariant()));
        }
        if (selectedItem is { } it && it.index < RoadItems.Count(f, it.kind))
        {
            var m = RoadItems.MarkOf(RoadItems.ListOf(f, it.kind)[it.index]);
            return Strings.Format("editor_status_item", Strings.Get("editor_item_" + ItemName(it.kind, it.index)), Strings.Figure(doc.ProgressOf(m), "0"), Strings.Figure(m.lateral, "0.0"));
        }
        return Strings.Format("editor_status_level", Strings.Figure(doc.RoadLength, "0"), f.splines.Count, f.obstacles.Count + f.piles.Count);
    }

    string ItemName(ItemKind kind, int index) => kind switch
    {
        ItemKind.Obstacle => doc.Level.obstacles[index].kind,
        ItemKind.Pile => ItemPalette.Pile,
        ItemKind.BoostPad => ItemPalette.BoostPad,
        _ => ItemPalette.Checkpoint,
    };

    internal void Refused(string reason)
    {
        reasonText.text = Strings.Format("editor_refused", reason);
        // Show wipes the text after these 4 seconds; another refusal before then replaces it and
        // starts the time again.
        reasonUntil = Time.unscaledTime + 4f;
    }

    // ---- actions ----

    internal bool Apply(EditCommand c)
    {
        // On a refusal the level is as it was, so callers change the selection only when this
        // returns true.
        var r = doc.Do(c);
        if (!r.Done) Refused(r.Reason);
        return r.Done;
    }

    void Undo() { if (!doc.Undo()) return; ClampSelection(); }
    void Redo() { if (!doc.Redo()) return; ClampSelection(); }

    /// <summary>
    /// Drops a selection that points past the end of its list. An index that still fits is kept,
    /// though it may now name a neighbour.
    /// </summary>
    void ClampSelection()
    {
        if (selected is { } s && !doc.HasPoint(s.spline, s.index)) selected = null;
        if (selectedItem is { } it && it.index >= RoadItems.Count(doc.Level, it.kind)) selectedItem = null;
    }

    void AddAtEnd()
    {
        var f = doc.Level;
        var last = f.splines[^1].points;
        var a = last[^1].position;
        // Carries on in the direction of the last two points, or along Z from a lone point. A new
        // level ends at Z 400, so its next point goes to 450.
        var dir = last.Count > 1 ? Vector3.Normalize(a - last[^2].position) : Vector3.UnitZ;
        var at = a + dir * 50f;
        // Under the pointer, when it is over the view from above.
        if (In(topCamera, Input.mousePosition) && !Input.PointerOverUI() && Ground(Input.mousePosition, a.Y, out var g)) at = g;
        // The new point takes the height of the last one, also when it lands under the pointer.
        // That needs the A key: a click on the button leaves the pointer over the UI, so the 50 m
        // place is used.
        at = new Vector3(MathF.Round(at.X, 2), a.Y, MathF.Round(at.Z, 2));
        if (Apply(AddPoint.AtEnd(doc, at))) selected = (f.splines.Count - 1, f.splines[^1].points.Count - 1);
    }

    void Insert()
    {
        if (selected is not { } s) { Refused(Strings.Get("editor_select_point")); return; }
        // Inserts after the selected point, or before it when it is the last: of 9 points, index 2
        // gives i = 2, but index 8 gives i = 7. The new point is selected at i + 1 either way.
        int i = s.index + 1 < doc.Level.splines[s.spline].points.Count ? s.index : s.index - 1;
        if (Apply(AddPoint.Between(doc, s.spline, i))) selected = (s.spline, i + 1);
    }

    void Delete()
    {
        if (selected is not { } s) { Refused(Strings.Get("editor_select_point")); return; }
        // The index is kept, so the following point becomes the selected one and repeated deletes
        // eat along the road; after the last point the selection is cleared.
        if (Apply(new DeletePoint(s.spline, s.index))) ClampSelection();
    }

    void Raise(float metres)
    {
        if (selected is not { } s) { Refused(Strings.Get("editor_select_point")); return; }
        Apply(new SetHeight(s.spline, s.index, MathF.Round(doc.Level.splines[s.spline].points[s.index].position.Y + metres, 2)));
    }

    void Roll(float degrees)
    {
        if (selected is not { } s) { Refused(Strings.Get("editor_select_point")); return; }
        Apply(new SetRoll(s.spline, s.index, doc.Level.splines[s.spline].points[s.index].roll + degrees));
    }

    void CycleProfile()
    {
        if (selected is not { } s) { Refused(Strings.Get("editor_select_point")); return; }
        var now = doc.ProfileOf(s.spline);
        // Goes flat, banked, half-pipe, tube and back to flat, for the whole stretch the point is
        // on. Sizes are carried over only in part: a band of 12 is cut to 9 for the half-pipe, the
        // tube keeps that band and its radius, and flat starts again at 6.
        var next = now.Kind switch
        {
            ProfileKind.Flat => new StretchProfile(ProfileKind.Banked, now.Band, 0f, 15f, now.Walls),
            ProfileKind.Banked => new StretchProfile(ProfileKind.HalfPipe, MathF.Min(now.Band, 9f), 14f, 0f, false),
            ProfileKind.HalfPipe => new StretchProfile(ProfileKind.Tube, now.Band, now.Radius, 0f, false),
            _ => new StretchProfile(ProfileKind.Flat, 6f),
        };
        Apply(new SetProfile(s.spline, next));
    }

    void Split(bool gap)
    {
        if (selected is not { } s) { Refused(Strings.Get("editor_select_point")); return; }
        // The stretch is cut at the selected point, and the selection moves on to the first point
        // of the new second stretch.
        if (Apply(new SplitStretch(s.spline, s.index, gap))) selected = (s.spline + 1, 0);
    }

    void Join()
    {
        if (selected is not { } s) { Refused(Strings.Get("editor_select_point")); return; }
        // From a stretch's first point the join is with the one before, otherwise with the one
        // after: (2, 0) gives k = 1, (2, 3) gives k = 2. The first stretch has none before it, so
        // k stays 0.
        int k = s.index == 0 && s.spline > 0 ? s.spline - 1 : s.spline;
        // Joining renumbers points and stretches, so the old pair is not kept.
        if (Apply(new JoinStretches(k))) selected = null;
    }

    /// <summary>The start or the finish at the selected point, or where the pointer last pressed in the view from above.</summary>
    void PlaceMark(bool finish)
    {
        var at = Here();
        if (at == null) return;
        Apply(new SetMark(finish, at));
    }

    /// <summary>
    /// Where a mark or an item should go, the selected point coming before the last press. When
    /// neither gives a place it shows the reason itself and returns null, so callers just stop.
    /// </summary>
    RoadMark Here()
    {
        if (selected is { } s) return new RoadMark(s.spline, MathF.Round(doc.DistanceToPoint(s.spline, s.index), 2));
        if (Ground(pressAt, 0f, out var g)) return doc.Nearest(g, out _);
        Refused(Strings.Get("editor_select_point"));
        return null;
    }

    void CycleTheme()
    {
        int i = Array.IndexOf(LevelThemes.All, doc.Level.theme);
        // A theme missing from the list has index -1, so the step lands on the first one; after
        // the last it wraps round.
        if (Apply(new SetTheme(LevelThemes.All[(i + 1) % LevelThemes.All.Length])))
            ApplyLook();
    }

    /// <summary>The level's sky and light; no fog, which would hide the road from the view high above it.</summary>
    void ApplyLook()
    {
        if (!LevelThemes.TryGet(doc.Level.theme, out var theme)) return;
        theme.sky().Apply();
        // Switched off after the sky is applied, so that nothing the sky sets can bring the fog
        // back.
        RenderSettings.Current.fog = false;
        sketch?.SetGround(theme.groundA, theme.groundB);
    }

    /// <summary>
    /// The length is added before the remainder because C# keeps a minus sign: a step back from 0
    /// has to give the last entry, not -1.
    /// </summary>
    void CyclePalette(int by) => paletteIndex = (paletteIndex + by + ItemPalette.Kinds.Length) % ItemPalette.Kinds.Length;

    void PlaceFromPalette()
    {
        var at = Here();
        if (at == null) return;
        string entry = ItemPalette.Kinds[paletteIndex];
        float band = doc.Level.splines[at.spline].lateral?.maxOffset ?? 6f;
        var kind = ItemPalette.KindOf(entry);
        var c = new PlaceItem(kind, ItemPalette.Make(entry, at, band));
        // The command's Index is read only after Apply has succeeded, for the item gets its place
        // in the list when the command runs.
        if (Apply(c)) { selectedItem = (kind, c.Index); selected = null; paramIndex = 0; }
    }

    void DeleteItemSelected()
    {
        if (selectedItem is not { } it) { Refused(Strings.Get("editor_select_item")); return; }
        if (Apply(new DeleteItem(it.kind, it.index))) selectedItem = null;
    }

    void SelectNext(int by)
    {
        var f = doc.Level;
        // With nothing selected it starts just before the first point, so one step forward gives
        // (0, 0), and one step back wraps to the last point of the last stretch.
        var (s, i) = selected ?? (0, -1);
        i += by;
        if (i >= f.splines[s].points.Count) { s = (s + 1) % f.splines.Count; i = 0; }
        if (i < 0) { s = (s - 1 + f.splines.Count) % f.splines.Count; i = f.splines[s].points.Count - 1; }
        selected = (s, i);
        selectedItem = null;
    }

    string ParamText()
    {
        if (selectedItem is not { } it || it.index >= RoadItems.Count(doc.Level, it.kind)) return "";
        var ps = ItemParams.Of(RoadItems.ListOf(doc.Level, it.kind)[it.index]);
        if (ps.Length == 0) return "";
        var p = ps[paramIndex % ps.Length];
        return Strings.Get("editor_param_" + p.name) + "\n" + Strings.Figure(p.get(RoadItems.ListOf(doc.Level, it.kind)[it.index]), "0.##");
    }

    void NudgeParam(int by)
    {
        if (selectedItem is not { } it || it.index >= RoadItems.Count(doc.Level, it.kind)) { Refused(Strings.Get("editor_select_item")); return; }
        var item = RoadItems.ListOf(doc.Level, it.kind)[it.index];
        var ps = ItemParams.Of(item);
        if (ps.Length == 0) return;
        var p = ps[paramIndex % ps.Length];
        // The change is made on a copy and handed to a command. The item in the level stays
        // untouched until the command is accepted, so a refusal or an undo can leave it with its
        // old value.
        var copy = RoadItems.Copy(item);
        p.set(copy, p.get(item) + by * p.step);
        Apply(new EditItem(it.kind, it.index, copy));
    }

    void FrameRoad()
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var s in doc.Level.splines) foreach (var p in s.points) { min = Vector3.Min(min, p.position); max = Vector3.Max(max, p.position); }
        topCentre = ((min + max) * 0.5f) with { Y = 0f };
        // Length along Z counts 1.2 times because the view is wider (1080) than it is high (920);
        // 80 m is margin. A new level, 400 m long and without width, gives 400 * 1.2 + 80 = 560,
        // so the camera goes to 280 / tan(20) or about 769 m.
        float span = MathF.Max(max.X - min.X, (max.Z - min.Z) * 1.2f) + 80f;
        topHeight = Math.Clamp(span * 0.5f / MathF.Tan(20f * Mathf.Deg2Rad), 40f, 5000f);
    }

    // ---- saving, testing, leaving ----

    /// <summary>Into My levels (the file it came from, or a new one named after the level); a failure is shown, never lost silently.</summary>
    internal void Save(bool always)
    {
        // Set before anything can return or fail, so a save that keeps failing is tried again
        // every 30 seconds and not on every frame.
        lastSave = Time.unscaledTime;
        if (!always && !doc.Dirty) return;
        try
        {
            // The store returns the path it wrote, which is kept so that the next save goes to the
            // same file. MarkSaved comes after it: if writing throws, the document stays dirty and
            // the autosave tries again.
            doc.Path = store.Save(doc.ToLevelFile(), doc.Validation, doc.Path);
            doc.MarkSaved();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Editor: the level could not be saved ({e.Message})");
            Refused(e.Message);
        }
    }

    void Test(bool fromSelected)
    {
        // Finishes a drag under way first, so that the test drives a level that has passed the
        // full check and the move is already one undo step.
        doc.EndDrag();
        drive = EditorTestDrive.Start(this, fromSelected && selected is { } s ? new RoadMark(s.spline, doc.DistanceToPoint(s.spline, s.index)) : null);
        // No drive could be started, so the editor stays on screen.
        if (drive == null) return;
        SetEditorShown(false);
    }

    /// <summary>Back from the test drive to the same view: nothing of the editor was changed while it ran.</summary>
    internal void TestEnded(LevelValidation validation)
    {
        drive = null;
        driveEndedFrame = Time.frameCount;
        SetEditorShown(true);
        ApplyLook(); // the test level showed its own sky and fog
        // The document takes the proof only if it was driven on the present course. It is saved at
        // once, without waiting for the autosave.
        if (validation != null && doc.SetValidation(validation)) Save(true);
    }

    /// <summary>
    /// Switches the editor's world and canvas but not its own object, so this component stays alive
    /// to receive TestEnded.
    /// </summary>
    void SetEditorShown(bool on)
    {
        world.SetActive(on);
        canvas.gameObject.SetActive(on);
    }

    /// <summary>Saves, and leaves to where the editor was opened from (alone, it quits).</summary>
    public void Close()
    {
        // The game's back key presses BACK on the topmost screen, and Esc is the editor's own key too: once is enough.
        if (closed) return;
        // Set before any of the work, so a second call in the same frame finds it. The game is
        // shown again before its road map is looked up, because that object was inactive until
        // then.
        closed = true;
        Save(false);
        sketch.Destroy();
        ShowTheGame();
        // The game's level shows its own sky again.
        Runtime.Current.FindObjectOfType<LevelRoadMap>()?.Load_skybox();
        SceneObject.Destroy(gameObject);
        onClosed?.Invoke();
        if (standalone) Application.Quit();
    }

    /// <summary>
    /// Quitting need not pass through Close, so unsaved changes are written here as well; a level
    /// already saved is not written twice.
    /// </summary>
    protected internal override void OnApplicationQuit() => Save(false);
}

/// <summary>The words shown while the pointer rests on a control (a string-table key).</summary>
public sealed class Tooltip : Component
{
    /// <summary>
    /// Looked up in the string table each time the tooltip is shown, so it has to be a key and not
    /// the words themselves.
    /// </summary>
    public string key;
}
