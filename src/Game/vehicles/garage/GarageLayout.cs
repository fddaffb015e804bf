/*
 * Builds the garage's widget tree in code and returns the GarageView that runs it. Build adds the
 * view to the canvas, lays out header, preview, stat bars and tabs, then calls Grid for the four
 * option pages; Grid places the cells and Option dresses one. VehicleUiParts.StatRow makes a stat
 * line, and PreviewDragRotate, attached to the preview picture, turns the car while the pointer
 * drags. Offsets are in canvas units from an anchor, so a place below the top has a negative y.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;
using TextAnchor = Splinerush.Engine.UI.TextAnchor;
using Rect = Splinerush.Engine.UI.Rect;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>Lays the garage out on the reference canvas: header, preview with stat bars, four tabs and their option grids.</summary>
public static class GarageLayout
{
    /// <summary>
    /// These are string keys, not display text. The position is the tab index, so the order must
    /// agree with GarageSprites.TabIcon and with the GarageView.Tab constants that pick the page
    /// for a grid.
    /// </summary>
    public static readonly string[] TabLabels = { StringKey.TabCars, StringKey.TabPaint, StringKey.TabWheels, StringKey.TabWings };
    public static readonly Vector2 CellSize = new(200, 220);
    /// <summary>
    /// The bands stack down the canvas: the preview covers 160 to 800, the 130-high tabs 815 to
    /// 945, the pages 960 to 1890. PageWidth equals a full row of five cells, 5 * 200 + 4 * 10 =
    /// 1040.
    /// </summary>
    const float PreviewTop = 160, PreviewHeight = 640, TabsTop = 815, PagesTop = 960, PageWidth = 1040, PageHeight = 930;

    /// <summary>
    /// The database and its body, colour and wheel lists must not be null, while null spoilers just
    /// give an empty tab. On return the four pages are inactive and the options have no price yet.
    /// </summary>
    public static GarageView Build(Canvas c, VehicleDataBase db, SpoilerData[] spoilers, VehiclePreview preview)
    {
        var v = c.gameObject.AddComponent<GarageView>();
        c.gameObject.AddComponent<CanvasGroup>();
        v.vehicleDataBase = db;
        v.garagePreview = preview;
        v.buttonScaleAnimCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // The sprites go in before the tabs and grids are made: the tab loop reads btn_tapfalse
        // and sp_icbtnfalse back from the view, and an option's SetSelected prefers the view's
        // frames once a garage is live.
        v.btn_taptrue = GarageSprites.TabFace(true);
        v.btn_tapfalse = GarageSprites.TabFace(false);
        v.img_khungselect = GarageSprites.OptionFrame(false);
        v.img_khungselected = GarageSprites.OptionFrame(true);
        v.sp_icbtnTrue = Enumerable.Range(0, 4).Select(i => GarageSprites.TabIcon(i, true)).ToArray();
        v.sp_icbtnfalse = Enumerable.Range(0, 4).Select(i => GarageSprites.TabIcon(i, false)).ToArray();

        var bg = Ui.Backdrop("Bg", c, Color.FromHex("121829"));
        bg.raycastTarget = true;

        // Header: back, title, balance.
        var back = Ui.At("BTN_Back", c, GameUi.TopLeft, new Vector2(36, -30), new Vector2(150, 120));
        Ui.Image(back, Icons.ButtonFace(), Icons.Blue, ImageType.Sliced);
        var arrow = Ui.Image(Ui.At("Arrow", back, GameUi.Centre, new Vector2(0, 5), new Vector2(72, 72)), GarageSprites.BackArrow(), Color.white);
        arrow.raycastTarget = false;
        Ui.Button(back, v.Close);
        Ui.Label(Ui.At("Title", c, GameUi.TopLeft, new Vector2(210, -30), new Vector2(480, 120)), StringKey.Garage, 88, null, TextAnchor.MiddleLeft);
        var (_, cashText, _) = GameUi.CashBar(c);
        v.textCash = cashText;

        // The preview, cropped from its square texture to the band the car sits in.
        var previewRect = Ui.At("PreviewImage", c, GameUi.TopCentre, new Vector2(0, -PreviewTop), new Vector2(1080, PreviewHeight));
        v.previewImage = previewRect.gameObject.AddComponent<RawImage>();
        // The ratio is 640 / 1080 = 0.593, so the picture shows the texture from v = 0.204 to
        // 0.796. Cropping by the rect's own ratio keeps the car from being squashed.
        float band = PreviewHeight / 1080f;
        v.previewImage.uvRect = new Rect(0f, (1f - band) * 0.5f, 1f, band);
        v.previewImage.raycastTarget = true;
        var drag = previewRect.gameObject.AddComponent<PreviewDragRotate>();
        drag.view = v;

        var stats = Ui.At("Stats", c, GameUi.TopCentre, new Vector2(0, -(PreviewTop + PreviewHeight - 170)), new Vector2(1000, 160));
        GameUi.Panel(stats);
        (v.textMaxSpeedProp, v.imageFillMaxSpeedProp) = VehicleUiParts.StatRow(stats, 0, StringKey.TopSpeed, Icons.Yellow, StringKey.KmH);
        (v.textAccProp, v.imageFillAccProp) = VehicleUiParts.StatRow(stats, 1, StringKey.Acceleration, Icons.Green);
        (v.textHandlingProp, v.imageFillHandlingProp) = VehicleUiParts.StatRow(stats, 2, StringKey.Handling, Color.FromHex("64D2FF"));

        // Tabs and their pages.
        v.selectTabButtons = new Button[4];
        v.tabObjects = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var tab = Ui.At("Tab" + i, c, GameUi.TopCentre, new Vector2(-393 + i * 262, -TabsTop), new Vector2(GarageSprites.TabWidth, GarageSprites.TabHeight));
            Ui.Image(tab, v.btn_tapfalse, Color.white);
            var icon = Ui.Image(Ui.At("Icon", tab, GameUi.Left, new Vector2(12, 0), new Vector2(GarageSprites.TabIconSize)), v.sp_icbtnfalse[i], Color.white);
            icon.raycastTarget = false;
            var label = Ui.Label(Ui.Rect("Label", tab, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(-96, 0)), TabLabels[i], 34, null, TextAnchor.MiddleCenter, 3);
            label.wrap = false;
            // The lambda captures this copy. Capturing i itself would leave the four buttons
            // sharing one variable, which is 4 by the time a tap comes.
            int index = i;
            v.selectTabButtons[i] = Ui.Button(tab, () => v.SelectTab(index));

            var page = Ui.At("Page" + i, c, GameUi.TopCentre, new Vector2(0, -PagesTop), new Vector2(PageWidth, PageHeight));
            v.tabObjects[i] = page.gameObject;
            page.gameObject.SetActive(false);
        }

        v.vehicleButtons = Grid(v.tabObjects[GarageView.TabBodies], db.vehicleBodyDatas.Select(b => (b.name, b.iconSprite)).ToArray(), 5, new Vector2(184, 122));
        v.colorButtons = Grid(v.tabObjects[GarageView.TabColors], db.colorDatas.Select(col => (col.name, col.iconSprite ?? CarIcons.Colour(col))).ToArray(), 4, new Vector2(116, 116));
        v.wheelButtons = Grid(v.tabObjects[GarageView.TabWheels], db.wheelDatas.Select(w => (w.name, w.iconSprite)).ToArray(), 4, new Vector2(124, 124), halo: true);
        var spoilerList = spoilers ?? Array.Empty<SpoilerData>();
        v.spoilerButtons = Grid(v.tabObjects[GarageView.TabSpoilers], spoilerList.Select(s => (s.name, s.iconSprite)).ToArray(), 3, new Vector2(130, 124), halo: true);
        // Spoilers are owned by position: the index goes on to the profile's unlock flags, so the
        // grid must keep the order of the spoiler array.
        for (int k = 0; k < v.spoilerButtons.Length; k++)
        {
            int index = k;
            var option = v.spoilerButtons[k];
            option.button.onClick.AddListener(() => v.BTN_TapSpoiler(index));
            // Option has already wired UnlockButtonClick. Left in place, one tap would run both
            // handlers and could take the cash price twice.
            option.unlockButton.onClick.RemoveAllListeners();
            option.unlockButton.onClick.AddListener(() => option.UnlockButtonClickSpoiler(index));
        }
        return v;
    }

    /// <summary>
    /// Option buttons in rows of <paramref name="columns"/>, centred on the page; the rows scroll under the page's
    /// window, so a catalogue of any size shows whole (wheel, drag, and the focus kept in sight).
    /// </summary>
    static ButtonVehicleOption[] Grid(SceneObject page, (string id, Sprite icon)[] parts, int columns, Vector2 iconSize, bool halo = false)
    {
        var result = new ButtonVehicleOption[parts.Length];
        const float gapX = 10, gapY = 12;
        // Five columns give 1040, which puts the first cell's centre at -520 + 100 = -420 and the
        // last at 420. A grid with fewer columns is narrower and stays centred.
        float rowWidth = columns * CellSize.X + (columns - 1) * gapX;
        // Integer division rounded up: 7 parts in 5 columns give (7 + 4) / 5 = 2 rows, and no
        // parts give 0.
        int rows = (parts.Length + columns - 1) / columns;
        var viewport = Ui.Stretch("Viewport", page.GetComponent<RectTransform>());
        Ui.Image(viewport, null, Color.clear).raycastTarget = true;
        viewport.gameObject.AddComponent<RectMask>();
        // Pinned to the top and growing down by 232 per row. Four rows take 928 and fit the
        // 930-high page; a fifth needs scrolling.
        var rt = Ui.Rect("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, rows * (CellSize.Y + gapY)));
        var scroll = page.AddComponent<ScrollView>();
        scroll.viewport = viewport;
        scroll.content = rt;
        for (int i = 0; i < parts.Length; i++)
        {
            int col = i % columns, row = i / columns;
            var pos = new Vector2(-rowWidth / 2f + CellSize.X / 2f + col * (CellSize.X + gapX), -row * (CellSize.Y + gapY));
            result[i] = Option(rt, parts[i].id, pos, parts[i].icon, iconSize, halo);
        }
        return result;
    }

    /// <summary>
    /// The id becomes the object's name, which ButtonVehicleOption uses as the key for unlocks and
    /// ad counts, so it must be the part's own id.
    /// </summary>
    static ButtonVehicleOption Option(RectTransform page, string id, Vector2 pos, Sprite icon, Vector2 iconSize, bool halo)
    {
        var cell = Ui.At(id, page, GameUi.TopCentre, pos, CellSize);
        var o = cell.gameObject.AddComponent<ButtonVehicleOption>();
        o.frameNormal = GarageSprites.OptionFrame(false);
        o.frameSelected = GarageSprites.OptionFrame(true);
        o.buttonImage = Ui.Image(cell, o.frameNormal, Color.white, ImageType.Sliced);
        o.buttonImage.raycastTarget = true;
        o.button = Ui.Button(cell);
        // IconHalo.Of returns null for an icon without a texture, and the pattern then skips the
        // rim. The rim has the icon's size and place and is made before it, so it lies behind and
        // its grown edge shows around the icon.
        if (halo && IconHalo.Of(icon) is Sprite light)
        {
            // Black wheels and spoilers get a light rim on the dark tile.
            var rim = Ui.Image(Ui.At("Halo", cell, GameUi.TopCentre, new Vector2(0, -14), iconSize), light, Color.FromHex("C9D3E6"));
            rim.preserveAspect = true; rim.raycastTarget = false;
        }
        o.iconImage = Ui.Image(Ui.At("Icon", cell, GameUi.TopCentre, new Vector2(0, -14), iconSize), icon, Color.white);
        o.iconImage.preserveAspect = true;
        o.iconImage.raycastTarget = false;

        var unlock = Ui.At("BTN_Unlock", cell, GameUi.BottomCentre, new Vector2(0, -16), new Vector2(GarageSprites.PillWidth, GarageSprites.PillHeight));
        o.unlockButtonImage = Ui.Image(unlock, GarageSprites.UnlockPill(), Color.white);
        o.unlockButton = Ui.Button(unlock, o.UnlockButtonClick);
        o.unlockButton.targetGraphic = o.unlockButtonImage;
        o.costImageCash = GameUi.Icon("CashMark", unlock, IconKind.Coin, GameUi.Left, new Vector2(12, 0), 50);
        o.costImageAds = GameUi.Icon("AdsMark", unlock, IconKind.PlayVideo, GameUi.Left, new Vector2(12, 0), 50);
        // The price keeps a gap from its coin: it shrinks to fit rather than run into it.
        o.costText = Ui.Text(Ui.Rect("costText", unlock, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-8, 2), new Vector2(-78, 0)), "", 40, Icons.Yellow, TextAnchor.MiddleCenter, 4);
        // The price box runs from 70 to 180 across the pill, 8 clear of the mark that ends at 62.
        // Kept on one line, a long price can shrink from 40 down to 24.
        o.costText.wrap = false;
        o.costText.bestFit = true; o.costText.minFontSize = 24;
        GameUi.Icon("Lock", unlock, IconKind.Lock, GameUi.TopRight, new Vector2(8, 104), 48);
        // This mark and the lock are children of the unlock button, so they vanish with it in
        // SetUnlocked. ShowAffordable turns this one on for a cash price above the balance.
        o.tooDearMark = GameUi.TooDearMark(unlock, GameUi.TopLeft, new Vector2(-8, 104), 48);
        var inUse = Ui.At("InUse", cell, GameUi.TopLeft, new Vector2(6, -6), new Vector2(52, 52));
        Ui.Image(inUse, Icons.Disc(), Icons.Green).raycastTarget = false;
        Ui.Image(Ui.Stretch("Check", inUse, 8), MenuArt.Icon(MenuArt.Glyph.Check), Color.white).raycastTarget = false;
        o.inUseMark = inUse.gameObject;
        inUse.gameObject.SetActive(false);
        // Must come after the unlock button is made: that button starts active, so IsLocked is
        // true and this call makes it untappable and hides its face until the option is selected.
        o.SetSelected(false);
        return o;
    }
}

/// <summary>Pieces the garage and the upgrade screen share.</summary>
public static class VehicleUiParts
{
    public const float StatRowHeight = 48;

    /// <summary>One stat line in a panel: label, bar, value; row 0 at the top.</summary>
    public static (Text value, Image bar) StatRow(RectTransform panel, int row, string label, Color tint, string unitKey = null)
    {
        // Rows start at -10, -58 and -106, so the third ends at 154, inside the garage's 160-high
        // panel.
        float y = -10 - row * StatRowHeight;
        var line = Ui.Rect(label, panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-40, StatRowHeight));
        Ui.Label(Ui.Rect("Label", line, new Vector2(0, 0), new Vector2(0.32f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero), label, 34, null, TextAnchor.MiddleLeft, 3).bestFit = true;
        // The line is divided by fractions of its width: label to 0.32, track 0.34 to 0.72, value
        // 0.74 to 0.88, unit from 0.89. Widening one piece means moving its neighbours.
        var track = Ui.Image(Ui.Rect("Track", line, new Vector2(0.34f, 0.25f), new Vector2(0.72f, 0.75f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero), Icons.RoundedPanel(), new Color(1, 1, 1, 0.16f), ImageType.Sliced);
        track.pixelsPerUnitMultiplier = 2.6f;
        var bar = Ui.Image(Ui.Stretch("Fill", track), Icons.RoundedPanel(), tint, ImageType.Filled);
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        var value = Ui.Text(Ui.Rect("Value", line, new Vector2(0.74f, 0), new Vector2(0.88f, 1), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero), "0", 40, null, TextAnchor.MiddleRight, 4);
        // The speed says its unit, the one the race HUD shows.
        if (unitKey != null)
        {
            var unit = Ui.Label(Ui.Rect("Unit", line, new Vector2(0.89f, 0), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero), unitKey, 24, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleLeft, 3);
            unit.bestFit = true; unit.minFontSize = 16; unit.wrap = false;
        }
        return (value, bar);
    }
}

/// <summary>Turns the preview car while the pointer drags across the preview picture.</summary>
public sealed class PreviewDragRotate : Component
{
    public GarageView view;
    public float degreesPerPixel = 0.5f;
    /// <summary>
    /// True from a press inside the picture until the button is released, even if the pointer
    /// leaves the picture meanwhile.
    /// </summary>
    bool dragging;
    float lastX;

    protected internal override void Update()
    {
        var preview = view?.garagePreview;
        if (preview == null || preview.vehicle == null) return;
        var rt = GetComponent<RectTransform>();
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && rt != null && rt.ContainsScreenPoint(new Vector2(pointer.X, pointer.Y)))
        {
            dragging = true;
            lastX = pointer.X;
            preview.rotateEnabled = false;
        }
        if (!dragging) return;
        if (!Input.GetMouseButton(0))
        {
            dragging = false;
            preview.rotateEnabled = true;
            return;
        }
        // On the press frame lastX has just been set, so dx is 0 and the car does not jump.
        float dx = pointer.X - lastX;
        lastX = pointer.X;
        if (dx == 0f) return;
        var t = preview.vehicle.transform;
        // The new turn is multiplied on the left, so it applies after the current rotation, about
        // the parent's vertical axis. Moving 10 pixels right gives -10 * 0.5 = -5 degrees.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -dx * degreesPerPixel * Mathf.Deg2Rad) * t.LocalRotation;
    }
}
