/*
 * Builds the MY LEVELS screen from code: widgets are created, placed and wired to view components
 * that hold the behaviour. Build makes the list screen first, because its buttons bind to methods
 * of the MyLevelsView, then the import, rename and delete popups, and returns the view with its
 * root inactive. List rows are not made here; the view gets a factory that calls Row for a given
 * index. StartScreenButton is separate and only places a button that runs the action it is given.
 */
using System.Numerics;
using Splinerush.Engine.UI;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using static Splinerush.Game.Menus.Widgets.GameUi;

namespace Splinerush.Game.Menus.Widgets;

/// <summary>MY LEVELS on the reference canvas: the list, the bar of actions under it, and its three popups.</summary>
public static class MyLevelsLayout
{
    /// <summary>
    /// Top and Bottom are the list's edges, measured from the top and the bottom of the screen. The
    /// upper button row ends at 240 + 150 = 390, so Bottom = 420 leaves 30 clear; moving or
    /// enlarging those buttons means changing Bottom too.
    /// </summary>
    const float RowHeight = 190f, Gap = 16f, Top = -250f, Bottom = 420f;

    public static MyLevelsView Build(Canvas c, MyLevelStore store = null)
    {
        var root = Ui.Stretch("MyLevels", c);
        var v = root.gameObject.AddComponent<MyLevelsView>();
        // With no store passed, the view's own Store value is left untouched.
        if (store != null) v.Store = store;
        // Row places rows from the same two constants, so whatever the view works out from these
        // values agrees with where the rows really are.
        v.rowHeight = RowHeight; v.rowGap = Gap;
        // Being a raycast target, the backdrop catches touches that miss the controls, so they
        // don't reach the screen underneath.
        Ui.Image(Ui.Stretch("Bg", root), null, new Color(0.03f, 0.05f, 0.12f, 0.98f)).raycastTarget = true;
        var ribbon = Ui.At("Ribbon", root, TopLeft, new Vector2(210, -50), new Vector2(460, 150));
        Ui.Image(ribbon, Icons.ButtonFace(), Icons.Blue, ImageType.Sliced).raycastTarget = false;
        var title = Ui.Label(Ui.Stretch("Title", ribbon, 12), StringKey.MyLevels, 84);
        title.bestFit = true; title.minFontSize = 48;
        var back = BigButton("btn_back", root, TopLeft, new Vector2(36, -50), new Vector2(150, 150), Icons.Blue, "<", v.Close, 84);
        back.GetComponentInChildren<Text>().raycastTarget = false;

        // The rect stretches with its parent, so the size is a difference: -250 - 420 = -670 makes
        // it 670 shorter than the screen. With the pivot on the top edge and the position at -250,
        // its bottom lands 420 above the screen's.
        var viewport = Ui.Rect("Viewport", root, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, Top), new Vector2(-60, Top - Bottom));
        // The image is invisible but still takes touches, so a drag that starts between rows lands
        // on the list.
        Ui.Image(viewport, null, new Color(0, 0, 0, 0)).raycastTarget = true;
        viewport.gameObject.AddComponent<RectMask>();
        // Anchored to the viewport's top edge and growing downwards. It starts only one Gap tall,
        // the height of a list with no rows; n rows take 16 + n * 206, so three need 634.
        var content = v.content = Ui.Rect("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, Gap));
        var scroll = v.scroll = root.gameObject.AddComponent<ScrollView>();
        scroll.viewport = viewport;
        scroll.content = content;
        // The closure keeps the view and content, so the view can ask for a row by index alone,
        // whenever it needs one.
        v.makeRow = i => Row(v, content, i);
        v.textEmpty = Ui.Label(Ui.At("textEmpty", root, TopCentre, new Vector2(0, -420), new Vector2(900, 300)), StringKey.NoLevelsYet, 48, Color.white.WithAlpha(0.85f));
        v.textEmpty.raycastTarget = false;

        // The bar: what the chosen level can do, and IMPORT, which needs none.
        var play = BigButton("BTN_Play", root, BottomCentre, new Vector2(-290, 240), new Vector2(420, 150), Icons.Green, StringKey.MyLevelsPlay, v.Play, 64);
        var edit = BigButton("BTN_Edit", root, BottomCentre, new Vector2(100, 240), new Vector2(320, 150), Icons.Blue, StringKey.MyLevelsEdit, v.Edit, 56);
        var export = BigButton("BTN_Export", root, BottomCentre, new Vector2(400, 240), new Vector2(240, 150), Icons.Blue, StringKey.MyLevelsExport, v.Export, 44);
        var import = BigButton("BTN_Import", root, BottomCentre, new Vector2(-390, 60), new Vector2(240, 130), Icons.Purple, StringKey.MyLevelsImport, v.OpenImport, 44);
        var copy = BigButton("BTN_Copy", root, BottomCentre, new Vector2(-130, 60), new Vector2(240, 130), Icons.Blue, StringKey.MyLevelsCopy, v.Duplicate, 44);
        var rename = BigButton("BTN_Rename", root, BottomCentre, new Vector2(130, 60), new Vector2(240, 130), Icons.Blue, StringKey.MyLevelsRename, v.Rename, 44);
        var delete = BigButton("BTN_Delete", root, BottomCentre, new Vector2(390, 60), new Vector2(240, 130), Icons.Red, StringKey.MyLevelsDelete, v.Delete, 44);
        // Translated captions differ in length, so each may shrink to fit its fixed button.
        foreach (var b in new[] { play, edit, export, import, copy, rename, delete }) b.GetComponentInChildren<Text>().bestFit = true;
        Button Of(RectTransform rt) => rt.GetComponent<Button>();
        // These two arrays let the view switch buttons by different conditions: five need a usable
        // level, while Delete needs only a chosen row. Import is in neither, since it works with
        // nothing chosen.
        v.needsLevel = new[] { Of(play), Of(edit), Of(export), Of(copy), Of(rename) };
        v.needsRow = new[] { Of(delete) };

        // The popups are given the canvas rather than root, and the view keeps references so it
        // can open them.
        v.import = ImportPopup(c);
        v.rename = RenamePopup(c);
        v.confirm = ConfirmPopup(c);
        // Hidden only once everything is wired, so the caller gets a finished screen that stays
        // out of sight until it is activated.
        root.gameObject.SetActive(false);
        return v;
    }

    static MyLevelRow Row(MyLevelsView v, RectTransform content, int i)
    {
        // Rows hang from the content's top with one Gap above each: row 0 at -16, row 1 at -222,
        // row 2 at -428. The width follows the content, less 20.
        var rt = Ui.Rect("Row" + i, content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, -Gap - i * (RowHeight + Gap)), new Vector2(-20, RowHeight));
        var row = rt.gameObject.AddComponent<MyLevelRow>();
        row.background = Ui.Image(rt, Icons.RoundedPanel(), Color.white, ImageType.Sliced);
        row.textName = Ui.Text(Ui.Rect("textName", rt, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(30, -4), new Vector2(-380, 0)), "", 52, null, TextAnchor.MiddleLeft);
        row.textInfo = Ui.Text(Ui.Rect("textInfo", rt, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 6), new Vector2(-60, 0)), "", 36, Color.white.WithAlpha(0.85f), TextAnchor.MiddleLeft);
        row.textBest = Ui.Text(Ui.At("textBest", rt, TopRight, new Vector2(-30, -14), new Vector2(330, 50)), "", 34, Icons.Yellow, TextAnchor.MiddleRight);
        // The texts ignore touches so that a tap anywhere on the row reaches its button, and long
        // names shrink instead of overflowing.
        foreach (var t in new[] { row.textName, row.textInfo, row.textBest }) { t.raycastTarget = false; t.bestFit = true; }
        for (int m = 0; m < 4; m++)
        {
            // Slots count from the left but are measured from the right edge: medal 0 sits at -30
            // - 3 * 62 = -216 and medal 3 at -30. A step of 62 leaves 6 between 56-wide icons. The
            // medals array must already have four places, as it is filled, not created.
            row.medals[m] = Ui.Image(Ui.At("Medal" + m, rt, Right, new Vector2(-30 - (3 - m) * 62, 8), new Vector2(56, 56)), Icons.Get(IconKind.Medal), Color.white);
            row.medals[m].preserveAspect = true; row.medals[m].raycastTarget = false;
        }
        var ghost = Ui.At("Ghost", rt, TopRight, new Vector2(-370, -14), new Vector2(200, 50));
        // The view gets the whole object, so the mark can be shown or hidden in one step.
        row.ghostMark = ghost.gameObject;
        Ui.Label(ghost, StringKey.GhostMark, 30, GhostCar.Tint.WithAlpha(1f), TextAnchor.MiddleRight).raycastTarget = false;
        // The button reports the row's position, not a level, so the row stays valid when a
        // different level is shown at that index.
        row.button = Ui.Button(rt, () => v.Choose(i));
        return row;
    }

    /// <summary>
    /// Makes a centred popup text that starts empty, for its view to fill in. It uses the dark ink
    /// colour unless another is given, shrinks to fit, and lets touches through.
    /// </summary>
    static Text Dark(RectTransform parent, string name, Vector2 pos, Vector2 size, float fontSize, Color? colour = null)
    {
        var t = Ui.Text(Ui.At(name, parent, TopCentre, pos, size), "", fontSize, colour ?? Icons.Ink, TextAnchor.MiddleCenter, 0);
        t.raycastTarget = false; t.bestFit = true;
        return t;
    }

    /// <summary>
    /// Lays out code box, level details, status and buttons from top to bottom; MyLevelsImport
    /// fills the texts and handles the buttons.
    /// </summary>
    static MyLevelsImport ImportPopup(Canvas c)
    {
        var (root, card) = PopupCard(c, "MyLevelsImport", StringKey.MyLevelsImport, 1180, Icons.Purple);
        var v = root.gameObject.AddComponent<MyLevelsImport>();
        var box = Ui.At("Code", card, TopCentre, new Vector2(-110, -170), new Vector2(560, 110));
        Ui.Image(box, Icons.RoundedPanel(), Color.FromHex("DDE1EA"), ImageType.Sliced).raycastTarget = false;
        v.textCode = Ui.Text(Ui.Stretch("textCode", box, 20), "", 34, Icons.Ink, TextAnchor.MiddleLeft, 0);
        // The code stays on one line and shrinks to fit the box, rather than wrapping out of its
        // 110 height.
        v.textCode.raycastTarget = false; v.textCode.bestFit = true; v.textCode.wrap = false;
        BigButton("BTN_Paste", card, TopCentre, new Vector2(300, -170), new Vector2(240, 110), Icons.Blue, StringKey.MyLevelsPaste, v.Paste, 40);
        v.textName = Dark(card, "textName", new Vector2(0, -320), new Vector2(800, 90), 64);
        v.textInfo = Dark(card, "textInfo", new Vector2(0, -420), new Vector2(800, 70), 48);
        v.textAuthor = Dark(card, "textAuthor", new Vector2(0, -500), new Vector2(800, 70), 44);
        v.textReason = Dark(card, "textReason", new Vector2(0, -640), new Vector2(800, 200), 40, Color.FromHex("C0261C"));
        // Undoes the shrinking that Dark turns on, so a message keeps its size of 40 and uses the
        // taller 200 box.
        v.textReason.bestFit = false;
        // This box spans -580 to -690 and overlaps the reason text, which starts at -640, so
        // showing both together would draw one over the other.
        var spin = Ui.At("Spinner", card, TopCentre, new Vector2(0, -580), new Vector2(110, 110));
        var ring = Ui.Image(spin, Icons.RingSprite(), Icons.Blue, ImageType.Filled);
        // Only 30 percent of the ring, a 108-degree arc, is drawn; a full ring would look still
        // while turning.
        ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.3f; ring.raycastTarget = false;
        spin.gameObject.AddComponent<Spinner>();
        v.spinner = spin.gameObject;
        var save = BigButton("BTN_Save", card, BottomCentre, new Vector2(0, 180), new Vector2(520, 150), Icons.Green, StringKey.MyLevelsSave, v.Save, 64);
        v.buttonSave = save.GetComponent<Button>();
        NoThanks(card, BottomCentre, new Vector2(0, 40), v.Close, StringKey.MyLevelsCancel);
        return v;
    }

    static MyLevelsRename RenamePopup(Canvas c)
    {
        var (root, card) = PopupCard(c, "MyLevelsRename", StringKey.MyLevelsRename, 700, Icons.Blue);
        var v = root.gameObject.AddComponent<MyLevelsRename>();
        var field = Ui.At("Name", card, TopCentre, new Vector2(0, -200), new Vector2(760, 120));
        var bg = Ui.Image(field, Icons.RoundedPanel(), Color.white, ImageType.Sliced);
        var input = field.gameObject.AddComponent<InputField>();
        // Typing stops at the store's own limit, so the field can't hold a longer name than
        // MaxNameLength.
        input.characterLimit = MyLevelStore.MaxNameLength;
        input.targetGraphic = bg;
        input.textComponent = Ui.Text(Ui.Stretch("Text", field, 28), "", 52, Icons.Ink, TextAnchor.MiddleLeft, 0);
        // Uses the same inset and size as the typed text, so the hint sits exactly where the name
        // will appear.
        input.placeholder = Ui.Label(Ui.Stretch("Placeholder", field, 28), StringKey.TapToType, 52, Color.FromHex("6E7387"), TextAnchor.MiddleLeft, 0);
        // A negative inset pushes the outline 3 beyond the field on each side. It lies over the
        // field, so it must ignore touches or it would block tapping to type.
        Ui.Image(Ui.Stretch("Border", field, -3), Icons.RoundedOutline(32, 5), Icons.Blue, ImageType.Sliced).raycastTarget = false;
        // Submitting from the keyboard and pressing OK take the same path. The event's text is
        // dropped because the view holds the field itself.
        input.onSubmit.AddListener(_ => v.Submit());
        v.field = input;
        v.textReason = Dark(card, "textReason", new Vector2(0, -340), new Vector2(800, 70), 40, Color.FromHex("C0261C"));
        BigButton("BTN_Ok", card, BottomCentre, new Vector2(0, 170), new Vector2(480, 150), Icons.Green, StringKey.Ok, v.Submit, 64);
        NoThanks(card, BottomCentre, new Vector2(0, 30), v.Close, StringKey.MyLevelsCancel);
        return v;
    }

    static MyLevelsConfirm ConfirmPopup(Canvas c)
    {
        var (root, card) = PopupCard(c, "MyLevelsConfirm", StringKey.MyLevelsDelete, 620, Icons.Red);
        var v = root.gameObject.AddComponent<MyLevelsConfirm>();
        // The question is left empty here for the view to word before it is shown.
        v.textQuestion = Dark(card, "textQuestion", new Vector2(0, -230), new Vector2(800, 150), 56);
        BigButton("BTN_Yes", card, BottomCentre, new Vector2(0, 170), new Vector2(480, 150), Icons.Red, StringKey.MyLevelsDelete, v.Yes, 64);
        NoThanks(card, BottomCentre, new Vector2(0, 30), v.Close, StringKey.MyLevelsCancel);
        return v;
    }

    /// <summary>MY LEVELS on the start screen's menu layer, on the right between the pass and TAP TO START.</summary>
    public static void StartScreenButton(RectTransform menu, Action open)
    {
        // Anchored to the bottom right corner, so it keeps its distance from that corner when the
        // menu layer changes size.
        var b = Ui.At("BTN_MyLevels", menu, BottomRight, new Vector2(-40, 620), new Vector2(250, 150));
        Ui.Image(b, Icons.ButtonFace(), Icons.Purple, ImageType.Sliced);
        var label = Ui.Label(Ui.Stretch("Caption", b, 14), StringKey.MyLevels, 44);
        // The inset of 14 leaves 250 - 28 = 222 for the caption, so longer translations have to
        // shrink.
        label.bestFit = true;
        Ui.Button(b, open);
    }
}
