/*
 * Builds the race and after-race screens in code. A screen builder takes a canvas and a view
 * component, creates the elements through the Ui helpers, stores the ones the view changes later
 * in the view's fields and wires the buttons to the view's methods, so a view's fields are usable
 * only after its builder has run. Parts that show only at times are built up front and left
 * inactive, so showing one is a matter of SetActive. Colours that follow the palette go through
 * PaletteTint with a function that picks the entry. The small components at the end animate on
 * unscaled time, so a changed time scale does not slow them.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using Splinerush.Game.Session;

namespace Splinerush.Game.Menus.Widgets;

/// <summary>The session's screens laid out on the reference canvas in the game's look.</summary>
public static class GameUi
{
    /// <summary>
    /// Fractions of the parent, with y growing upwards. An inset from the top right corner is
    /// therefore negative on both axes, as in the cash bar's (-36, -44).
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1), TopCentre = new(0.5f, 1), TopRight = new(1, 1),
        Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f),
        BottomLeft = new(0, 0), BottomCentre = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>
    /// No colour means the standard panel colour. The image is returned so that callers can go on
    /// to set its raycastTarget or corner scale in the same statement.
    /// </summary>
    public static Image Panel(RectTransform rt, Color? color = null)
        => Ui.Image(rt, Icons.RoundedPanel(), color ?? Icons.Panel, ImageType.Sliced);

    /// <summary>The mark on a price the balance does not reach: a "!" on a disc, so it never rests on the colour alone.</summary>
    public static SceneObject TooDearMark(Component parent, Vector2 anchor, Vector2 pos, float size)
    {
        // Two discs make the rim: an ink one at full size and a face inset by 4 on top, which
        // leaves a dark ring 4 units wide around the tinted face.
        var mark = Ui.At("TooDearMark", parent, anchor, pos, new Vector2(size, size));
        Ui.Image(mark, Icons.Disc(), Icons.Ink).raycastTarget = false;
        PaletteTint.On(Ui.Image(Ui.Stretch("Face", mark, 4), Icons.Disc(), Color.white), p => p.TooDear).raycastTarget = false;
        var bang = Ui.Text(Ui.Stretch("Bang", mark), "!", size * 0.8f, Color.white, TextAnchor.MiddleCenter, 3);
        bang.raycastTarget = false;
        // Starts hidden. The caller gets the scene object and switches it on when the price is
        // above the balance.
        mark.gameObject.SetActive(false);
        return mark.gameObject;
    }

    public static Image Icon(string name, Component parent, IconKind kind, Vector2 anchor, Vector2 pos, float size)
    {
        // The box is square, and preserveAspect keeps a sprite of another shape from being
        // stretched to fill it. With raycastTarget off, an icon lying on a button leaves the tap
        // to the button.
        var i = Ui.Image(Ui.At(name, parent, anchor, pos, new Vector2(size)), Icons.Get(kind), Color.white);
        i.preserveAspect = true; i.raycastTarget = false;
        return i;
    }

    /// <summary>
    /// The label may be a string key, as with StringKey.Continue, or plain words such as "LOAD".
    /// The rectangle is returned for callers that need the button afterwards, as MatchResults does
    /// to add a CanvasGroup.
    /// </summary>
    public static RectTransform BigButton(string name, Component parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string label, Action onClick, float fontSize = 72)
    {
        var b = Ui.At(name, parent, anchor, pos, size);
        Ui.Image(b, Icons.ButtonFace(), color, ImageType.Sliced);
        Ui.Label(Ui.Rect("Label", b, Vector2.Zero, Vector2.One, Centre, new Vector2(0, 6), Vector2.Zero), label, fontSize);
        Ui.Button(b, onClick);
        return b;
    }

    /// <summary>The cash bar over menus, top right.</summary>
    public static (SceneObject bar, Text text, RectTransform coinTarget) CashBar(Canvas c)
    {
        var cash = Ui.At("Bar_Cash", c, TopRight, new Vector2(-36, -44), new Vector2(330, 100));
        Panel(cash);
        var coin = Icon("Coin", cash, IconKind.Coin, Left, new Vector2(-8, 0), 112);
        // The amount starts where the coin ends. The coin covers -8 to 104; the text is 330 - 120
        // = 210 wide and centred at 165 + 44 = 209, so it runs from 104 to 314.
        var text = Ui.Text(Ui.Rect("txt_Cash", cash, Vector2.Zero, Vector2.One, Centre, new Vector2(44, 0), new Vector2(-120, 0)), "0", 60, Icons.Yellow);
        return (cash.gameObject, text, coin.rectTransform);
    }

    /// <summary>
    /// Builds the race screen on the canvas and fills the view's fields. The texts hold starting
    /// values such as "8" or "0" until the view writes the real ones.
    /// </summary>
    public static GamePlayView Hud(Canvas c, GamePlayView v)
    {
        // The group sits on the canvas object itself, so one alpha value covers the whole HUD.
        v.canvasGroup = c.gameObject.AddComponent<CanvasGroup>();
        var restart = Ui.At("BTN_Restart", c, TopLeft, new Vector2(36, -44), new Vector2(120, 120));
        Panel(restart, Icons.Blue);
        Ui.Button(restart, v.BTN_Restart);
        // It sends the car back to the last checkpoint: a flag with a back arrow, not a restart.
        Icon("Icon", restart, IconKind.Checkpoint, Centre, Vector2.Zero, 84);

        var levelPanel = Ui.At("Level", c, TopCentre, new Vector2(0, -150), new Vector2(640, 240));
        v.rectTransformLevel = levelPanel;
        // SetKey hands the text back, so the keyed text can be stored directly. The argument 1 is
        // the level shown until the view sets another.
        v.textLevel = Ui.Text(Ui.At("textLevel", levelPanel, TopCentre, new Vector2(0, 5), new Vector2(640, 120)), "", 96).SetKey(StringKey.LevelN, 1);
        var bar = Ui.At("ProgressBar", levelPanel, TopCentre, new Vector2(0, -140), new Vector2(620, 44));
        // A higher multiplier draws the sliced corners smaller, which a bar only 44 high needs.
        // The 20-high bars below take 3.2 for the same reason.
        Panel(bar).pixelsPerUnitMultiplier = 1.45f;
        v.imageProgress = PaletteTint.On(Ui.Image(Ui.Stretch("imageProgress", bar, 6), Icons.RoundedPanel(), Palette.Current.Player, ImageType.Filled), p => p.Player);
        // Ui.Image sets only the image type, so the direction of the fill has to follow
        // separately. The view then changes the fill and not the width, which keeps the bar's size
        // fixed.
        v.imageProgress.fillMethod = FillMethod.Horizontal;
        Icon("Flag", bar, IconKind.Trophy, Right, new Vector2(34, 6), 72);

        var rank = Ui.At("Rank", c, TopLeft, new Vector2(36, -420), new Vector2(240, 170));
        v.rectTransformRank = rank;
        Panel(rank);
        // The figure is right-aligned in the left 62 % of the panel and the suffix left-aligned in
        // the rest, so the two meet at the same line and read as one word, however wide the figure
        // is.
        v.textRank = Ui.Text(Ui.Rect("textRank", rank, new Vector2(0, 0), new Vector2(0.62f, 1), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero), "8", 120, null, TextAnchor.MiddleRight);
        v.textpos = Ui.Text(Ui.Rect("textpos", rank, new Vector2(0.62f, 0.18f), new Vector2(1, 0.75f), new Vector2(0, 0.5f), new Vector2(6, 0), Vector2.Zero), "", 56, null, TextAnchor.UpperLeft).SetKey(StringKey.RankSuffixN);

        var speed = Ui.At("Speed", c, TopRight, new Vector2(-36, -420), new Vector2(260, 170));
        v.rectTransformSpeed = speed;
        Panel(speed);
        v.textSpeed = Ui.Text(Ui.Rect("textSpeed", speed, new Vector2(0, 0.3f), new Vector2(1, 1), Centre, new Vector2(0, -6), new Vector2(-30, 0)), "0", 96);
        var unit = Ui.Label(Ui.At("Unit", speed, new Vector2(1, 0), new Vector2(-18, 12), new Vector2(120, 40)), StringKey.KmH, 30, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleRight, 0);
        // The unit is a translated word: it shrinks from 30 down to 20 at the least and never
        // breaks onto a second line.
        unit.wrap = false; unit.bestFit = true; unit.minFontSize = 20;
        // The bar takes 52 % of the panel's width, about 135 of 260 units, starting 22 in from the
        // left. The fill is its child and stretches with it.
        var speedBarBg = Ui.Image(Ui.Rect("SpeedBarBg", speed, new Vector2(0, 0), new Vector2(0.52f, 0), new Vector2(0, 0), new Vector2(22, 22), new Vector2(0, 20)), Icons.RoundedPanel(), new Color(1, 1, 1, 0.2f), ImageType.Sliced);
        speedBarBg.pixelsPerUnitMultiplier = 3.2f;
        v.img_barspeed = Ui.Image(Ui.Stretch("img_barspeed", speedBarBg), Icons.RoundedPanel(), Icons.Green, ImageType.Filled);
        v.img_barspeed.fillMethod = FillMethod.Horizontal;

        var shield = Ui.At("btn_shield", c, BottomLeft, new Vector2(50, 70), new Vector2(220, 220));
        v.btn_shield = shield.gameObject;
        PaletteTint.On(Ui.Image(shield, Icons.Disc(), Palette.Current.Shield), p => p.Shield);
        Icon("Icon", shield, IconKind.Shield, Centre, new Vector2(0, 4), 130);
        v.obj_adsshield = Icon("obj_adsshield", shield, IconKind.PlayVideo, TopRight, new Vector2(14, 10), 92).gameObject;
        Ui.Button(shield, v.BTN_Shield);
        // A child of the canvas and not of the button, so it can show while the button is hidden.
        // Both are centred on the same spot: 50 + 110 = 90 + 70 = 160 across and 70 + 110 = 110 +
        // 70 = 180 up.
        var shieldCur = Ui.At("obj_shieldcur", c, BottomLeft, new Vector2(90, 110), new Vector2(140, 140));
        v.obj_shieldcur = shieldCur.gameObject;
        Ui.Image(shieldCur, Icons.Get(IconKind.Shield), Color.white).raycastTarget = false;
        v.txt_shield = Ui.Text(Ui.At("txt_shield", shieldCur, BottomRight, new Vector2(0, 0), new Vector2(70, 70)), "0", 52);

        // Over the game area, clear of the buttons: taps alone crawl, the button is held.
        var hint = Ui.At("HoldHint", c, BottomCentre, new Vector2(0, 330), new Vector2(560, 110));
        v.holdHint = hint.gameObject;
        // The hint lies where the player presses to drive, so its panel must let the press
        // through.
        Panel(hint).raycastTarget = false;
        var hintText = Ui.Label(Ui.Stretch("Label", hint, 12), StringKey.HoldToDrive, 56, Icons.Yellow);
        hintText.wrap = false; hintText.bestFit = true; hintText.minFontSize = 30;
        hint.gameObject.SetActive(false);

        var nitro = Ui.At("btn_nitro", c, BottomRight, new Vector2(-50, 70), new Vector2(220, 220));
        v.btn_nitro = nitro.gameObject;
        PaletteTint.On(Ui.Image(nitro, Icons.Disc(), Palette.Current.Nitro), p => p.Nitro);
        Icon("Icon", nitro, IconKind.NitroFlame, Centre, new Vector2(0, 4), 140);
        v.obj_ads = Icon("obj_ads", nitro, IconKind.PlayVideo, TopRight, new Vector2(14, 10), 92).gameObject;
        // Unlike the shield count this is a child of the button and disappears with it. It shares
        // the top right corner with obj_ads, so showing both at once would stack the count on the
        // video mark.
        var badge = Ui.At("obj_nitrocur", nitro, TopRight, new Vector2(10, 10), new Vector2(80, 80));
        v.obj_nitrocur = badge.gameObject;
        Ui.Image(badge, Icons.Disc(), Icons.Red).raycastTarget = false;
        v.txt_nitro = Ui.Text(Ui.Stretch("txt_nitro", badge), "0", 52, null, TextAnchor.MiddleCenter, 3);
        Ui.Button(nitro, v.BTN_Nitro);

        // Over the nitro button while a burst runs: the time left and the bar emptying.
        var gaugeHolder = Ui.At("NitroGaugeHolder", c, BottomRight, new Vector2(-30, 310), new Vector2(300, 120));
        // The component sits on the holder and only the panel inside it is switched on and off.
        // Were the component on the panel, hiding the panel would stop it too.
        var gauge = gaugeHolder.gameObject.AddComponent<NitroGauge>();
        var gaugePanel = Ui.Stretch("NitroGauge", gaugeHolder);
        gauge.panel = gaugePanel.gameObject;
        Panel(gaugePanel).raycastTarget = false; // the gauge never takes a tap from the game area
        Icon("Flame", gaugePanel, IconKind.NitroFlame, Left, new Vector2(8, 8), 76);
        // Starts with the label of a full burst, formatted by the same rule and length that the
        // control code uses, so the figure agrees with PlayerControlRules if the length changes.
        gauge.time = Ui.Text(Ui.At("txt_time_nitro", gaugePanel, TopRight, new Vector2(-16, -6), new Vector2(190, 64)), PlayerControlRules.NitroLabel(PlayerControlRules.NitroSeconds), 52, Icons.Yellow, TextAnchor.MiddleRight, 3);
        // The bar is 300 - 112 = 188 wide and centred at 150 + 40 = 190, so it runs from 96 to
        // 284. That clears the flame, which ends at 84, and leaves the same 16 units on the right
        // as the time above it.
        var barBg = Ui.Image(Ui.Rect("BarBg", gaugePanel, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(40, 18), new Vector2(-112, 26)), Icons.RoundedPanel(), new Color(1, 1, 1, 0.2f), ImageType.Sliced);
        barBg.pixelsPerUnitMultiplier = 3.2f;
        barBg.raycastTarget = false;
        gauge.bar = Ui.Image(Ui.Stretch("img_barnitro", barBg), Icons.RoundedPanel(), Icons.Orange, ImageType.Filled);
        gauge.bar.fillMethod = FillMethod.Horizontal;
        gauge.bar.raycastTarget = false;
        gauge.time.raycastTarget = false;
        gaugePanel.gameObject.SetActive(false);
        // Comes after the progress bar is built, because the rival dots and the gap texts become
        // its children. The result is not needed here, since the component lives on the canvas
        // object.
        RaceCraftHudLayout(c, bar);
        return v;
    }

    /// <summary>The boost meter left of the nitro button, the callout over the road, the rivals' dots on the progress bar and the gaps under it.</summary>
    static RaceCraftHud RaceCraftHudLayout(Canvas c, RectTransform progressBar)
    {
        var h = c.gameObject.AddComponent<RaceCraftHud>();
        // The nitro button reaches from 50 to 270 units off the right edge. The meter starts at
        // 290, 20 further on, and shares the button's bottom edge and height.
        var meter = Ui.At("BoostMeter", c, BottomRight, new Vector2(-290, 70), new Vector2(64, 220));
        Panel(meter).raycastTarget = false;
        var meterBg = Ui.Image(Ui.Stretch("MeterBg", meter, 12), Icons.RoundedPanel(), new Color(1, 1, 1, 0.2f), ImageType.Sliced);
        meterBg.pixelsPerUnitMultiplier = 3.2f;
        meterBg.raycastTarget = false;
        h.meterFill = Ui.Image(Ui.Stretch("img_boost", meterBg.rectTransform), Icons.RoundedPanel(), Icons.Yellow, ImageType.Filled);
        h.meterFill.fillMethod = FillMethod.Vertical;
        // The meter starts empty; its fill then rises from this zero as boost is set.
        h.meterFill.fillAmount = 0f;
        h.meterFill.raycastTarget = false;
        // The box is 44 high and its top is 44 above the meter's top, so the word stands just over
        // the meter. It is wider than the 64-unit meter to give the text room.
        Ui.Label(Ui.At("BoostLabel", meter, TopCentre, new Vector2(0, 44), new Vector2(200, 44)), StringKey.BoostMeter, 34, Icons.Yellow, TextAnchor.MiddleCenter, 3).raycastTarget = false;

        h.callout = Ui.Text(Ui.At("Callout", c, Centre, new Vector2(0, 190), new Vector2(1000, 140)), "", 96, Icons.Yellow, TextAnchor.MiddleCenter, 6);
        h.callout.raycastTarget = false;
        // A callout stays on one line and shrinks from 96 to 48 at the least when it is too long
        // for its 1000 units.
        h.callout.wrap = false; h.callout.bestFit = true; h.callout.minFontSize = 48;
        h.callout.gameObject.SetActive(false);

        h.progressBar = progressBar;
        // One dot for each place except one, which is the player's own: a lowest rank of 8 gives 7
        // dots. Code that fills the dots must stay within this length.
        h.rivalDots = new RectTransform[CarActorManager.LowestRank - 1];
        // WithAlpha is applied inside the picker, so the rivals keep their 0.9 opacity with
        // whatever palette the tint is given.
        for (int i = 0; i < h.rivalDots.Length; i++) h.rivalDots[i] = Dot("RivalDot" + i, progressBar, p => p.Rival.WithAlpha(0.9f), 26);
        // Made after the rivals and a little larger, 30 against 26, so the ghost stays visible
        // when it shares a spot with one of them.
        h.ghostDot = Dot("GhostDot", progressBar, p => p.Ghost, 30);

        // The two texts are 410 wide and offset by 205 to either side, so they meet at the middle
        // of the bar. With a height of 56 at -62, they hang 6 units below it.
        h.gapAhead = Ui.Text(Ui.At("GapAhead", progressBar, BottomCentre, new Vector2(-205, -62), new Vector2(410, 56)), "", 38, null, TextAnchor.MiddleLeft, 3);
        h.gapBehind = Ui.Text(Ui.At("GapBehind", progressBar, BottomCentre, new Vector2(205, -62), new Vector2(410, 56)), "", 38, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleRight, 3);
        h.gapAhead.raycastTarget = h.gapBehind.raycastTarget = false;
        // A long name shrinks to fit; it never wraps its metres onto a second line.
        foreach (var gap in new[] { h.gapAhead, h.gapBehind }) { gap.wrap = false; gap.bestFit = true; gap.minFontSize = 26; }
        h.gapAhead.gameObject.SetActive(false);
        h.gapBehind.gameObject.SetActive(false);
        return h;
    }

    /// <summary>A dot on the progress bar, moved along it from its left end.</summary>
    static RectTransform Dot(string name, RectTransform bar, Func<Palette, Color> colour, float size)
    {
        // The anchor is the bar's left end and the pivot the dot's middle, so the x position is
        // simply progress times bar width: 0.5 on the 620-wide bar puts the dot's centre at 310.
        var d = Ui.Rect(name, bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size, size));
        PaletteTint.On(Ui.Image(d, Icons.Disc(), Color.white), colour).raycastTarget = false;
        // A dot stays hidden until there is a car or ghost to place with it.
        d.gameObject.SetActive(false);
        return d;
    }

    /// <summary>
    /// Builds the loading screen. The backdrop comes first, so the road, title and spinner created
    /// after it are drawn on top.
    /// </summary>
    public static LoadingView Loading(Canvas c, LoadingView v)
    {
        v.canvasGroup = c.gameObject.AddComponent<CanvasGroup>();
        v.blocker = Ui.Backdrop("Blocker", c, Color.FromHex("1E5BD8"));
        // The backdrop takes the taps, so nothing on the screens beneath can be pressed during
        // loading.
        v.blocker.raycastTarget = true;
        // Without a sprite the image is a plain rectangle. The anchors give it the middle 40 % of
        // the width and the full height at any screen size.
        var stripes = Ui.Image(Ui.Rect("Road", c, new Vector2(0.3f, 0), new Vector2(0.7f, 1), Centre, Vector2.Zero, Vector2.Zero), null, Color.FromHex("2A2E38"));
        stripes.raycastTarget = false;
        Ui.Label(Ui.At("Title", c, Centre, new Vector2(0, 260), new Vector2(1000, 200)), StringKey.GameTitle, 140, Icons.Yellow);
        Ui.Label(Ui.At("Hint", c, Centre, new Vector2(0, 80), new Vector2(900, 80)), StringKey.Loading, 56);
        var spinner = Ui.At("Spinner", c, Centre, new Vector2(0, -120), new Vector2(160, 160));
        var ring = Ui.Image(spinner, Icons.RingSprite(), Color.white, ImageType.Filled);
        // Only 30 % of the ring is drawn, an arc of 108 degrees. A full ring would look the same
        // at every angle, and the turning would not show.
        ring.fillMethod = FillMethod.Radial360; ring.fillAmount = 0.3f; ring.raycastTarget = false;
        spinner.gameObject.AddComponent<Spinner>();
        return v;
    }

    /// <summary>The start screen and the menus over it.</summary>
    public static GameStartView StartScreen(Canvas c, GameStartView v) => MainMenuUi.Build(c, v);

    /// <summary>
    /// A reward popup's frame: dim layer, a light card 900 wide with a title ribbon, scaling in with PopIn.
    /// The root stretches over the canvas and starts hidden.
    /// </summary>
    public static (RectTransform root, RectTransform card) PopupCard(Component parent, string name, string title, float height, Color ribbon, float y = -20)
    {
        var root = Ui.Stretch(name, parent);
        Ui.Backdrop("Dim", root, new Color(0, 0, 0, 0.55f));
        // Only the card carries PopIn, so the dim layer covers the screen at once while the card
        // grows.
        var card = Ui.At("Card", root, Centre, new Vector2(0, y), new Vector2(900, height));
        Ui.Image(card, Icons.RoundedPanel(), Color.FromHex("F4F6FB"), ImageType.Sliced);
        // The ribbon's top is 50 units above the card's top. Of its 140 units, 90 therefore lie
        // over the card, and content placed there must start below them.
        var band = Ui.At("Ribbon", card, TopCentre, new Vector2(0, 50), new Vector2(760, 140));
        Ui.Image(band, Icons.ButtonFace(), ribbon, ImageType.Sliced).raycastTarget = false;
        var heading = Ui.Label(Ui.Rect("Title", band, Vector2.Zero, Vector2.One, Centre, new Vector2(0, 6), Vector2.Zero), title, 76);
        heading.bestFit = true; heading.minFontSize = 48; // longer languages shrink instead of wrapping out of the ribbon
        card.gameObject.AddComponent<PopIn>();
        // Keeps the heading reachable from the card, since the method returns only the root and
        // the card.
        card.gameObject.AddComponent<PopupTitle>().title = heading;
        // Hidden last, when the card is complete. Activating the root later enables PopIn, which
        // is what plays the opening each time.
        root.gameObject.SetActive(false);
        return (root, card);
    }

    /// <summary>The small grey decline text under a popup's main button.</summary>
    public static RectTransform NoThanks(Component parent, Vector2 anchor, Vector2 pos, Action onClick, string label = StringKey.NoThanks)
    {
        var no = Ui.At("btn_nothank", parent, anchor, pos, new Vector2(360, 120));
        // This button has no image behind its words, so the label itself must take the tap. With
        // raycastTarget off the button could not be pressed.
        Ui.Label(no, label, 40, Color.FromHex("7A7F93"), TextAnchor.MiddleCenter, 0).raycastTarget = true;
        Ui.Button(no, onClick);
        return no;
    }

    /// <summary>An orange video button with the play mark on its left and the label beside it.</summary>
    public static RectTransform VideoButton(string name, Component parent, Vector2 anchor, Vector2 pos, Vector2 size, string label, Action onClick, float fontSize = 64)
    {
        var b = Ui.At(name, parent, anchor, pos, size);
        Ui.Image(b, Icons.ButtonFace(), Icons.Orange, ImageType.Sliced);
        // The mark's size and inset follow the button's height, and left is where the mark ends. A
        // height of 150 gives a mark of 84 starting at 30, so left is 114.
        float mark = size.Y * 0.56f, left = size.Y * 0.2f + mark;
        Icon("Play", b, IconKind.PlayVideo, Left, new Vector2(size.Y * 0.2f, 6), mark);
        // Shifting by half of left and narrowing by left + 16 puts the label from left + 8 to 8
        // before the right edge. On a button 500 by 150 that is 122 to 492.
        var text = Ui.Label(Ui.Rect("Label", b, Vector2.Zero, Vector2.One, Centre, new Vector2(left * 0.5f, 6), new Vector2(-left - 16, 0)), label, fontSize);
        text.bestFit = true;
        Ui.Button(b, onClick);
        return b;
    }

    /// <summary>A ranking row's background: a quiet panel, or the player's with a yellow rim and a warm fill. Sliced.</summary>
    public static Splinerush.Engine.Rendering.Sprite ResultRowSprite(bool player)
    {
        // The texture is just large enough for its corners: 28 * 2 + 4 = 60 pixels a side, which
        // leaves 4 pixels between the rounded parts for slicing.
        const int r = 28, size = r * 2 + 4;
        var p = new SpritePainter(size, size);
        var c = new Vector2(size / 2f);
        var outer = Shapes.RoundBox(c, c, r);
        if (player)
        {
            // Box and corner radius shrink by the same 6 pixels, so the rim is equally wide on the
            // straight edges and around the corners.
            var inner = Shapes.RoundBox(c, c - new Vector2(6), r - 6);
            p.Fill(inner, new Color(1f, 0.84f, 0.04f, 0.32f));
            // The inner box is cut out before the rim is filled. Filling the whole outer box would
            // put solid yellow over the translucent middle.
            p.Fill(Shapes.Subtract(outer, inner), Icons.Yellow);
        }
        else p.Fill(outer, new Color(1f, 1f, 1f, 0.14f));
        var s = new Splinerush.Engine.Rendering.Sprite(p.ToTexture(player ? "result_row_player" : "result_row"));
        // Borders of r + 1 = 29 take in the corners with a pixel to spare and leave 60 - 58 = 2
        // pixels to stretch, so the corners keep their shape at any row width.
        s.borderLeft = s.borderRight = s.borderTop = s.borderBottom = r + 1;
        return s;
    }

    /// <summary>A name in a results row: one line, shrunk to fit rather than wrapped or cut.</summary>
    static void OneLineName(Text t)
    {
        // Wrapping has to be off for the shrinking to hold the name on one line; 16 is the
        // smallest size it may reach.
        t.wrap = false;
        t.bestFit = true;
        t.minFontSize = 16f;
    }

    /// <summary>
    /// Builds the single-player result screen with the given number of ranking rows. Tapping the
    /// backdrop and pressing Continue both call v.GoOn, so that method can be reached in two ways.
    /// </summary>
    public static LevelCompletedView Results(Canvas c, LevelCompletedView v, int rows)
    {
        v.canvasGroup = c.gameObject.AddComponent<CanvasGroup>();
        v.canvasRectTransform = c.GetComponent<RectTransform>();
        v.imageBg = Ui.Backdrop("Bg", c, new Color(0.03f, 0.05f, 0.12f, 0.78f));
        v.imageBg.raycastTarget = true;
        // A tap anywhere goes on; the backdrop neither shrinks nor darkens under the finger.
        var goOn = Ui.Button(v.imageBg.rectTransform, v.GoOn);
        // A scale of 1 and a pressed colour equal to the normal one switch off the usual feedback,
        // which would otherwise move the entire background.
        goOn.pressedScale = 1f;
        goOn.pressedColor = goOn.normalColor;
        var ribbon = Ui.At("Ribbon", c, TopCentre, new Vector2(0, -190), new Vector2(860, 170));
        v.rectTransformRibon = ribbon;
        Ui.Image(ribbon, Icons.ButtonFace(), Icons.Purple, ImageType.Sliced).raycastTarget = false;
        v.textRank = Ui.Text(Ui.Rect("textRank", ribbon, new Vector2(0, 0), new Vector2(0.52f, 1), new Vector2(1, 0.5f), new Vector2(0, 6), Vector2.Zero), "1", 120, null, TextAnchor.MiddleRight);
        v.textRankExtra = Ui.Text(Ui.Rect("textRankExtra", ribbon, new Vector2(0.52f, 0.2f), new Vector2(1, 0.8f), new Vector2(0, 0.5f), new Vector2(6, 6), Vector2.Zero), "", 64, null, TextAnchor.UpperLeft).SetKey(StringKey.RankSuffix1);
        var cup = Icon("Cup", c, IconKind.TrophyPlain, TopCentre, new Vector2(0, -440), 260);
        v.transformCup = cup.transform;
        v.imageCup = cup;
        // The player's time left of the cup's foot, the best-time line right of it.
        v.textTime = Ui.Text(Ui.At("textTime", c, TopCentre, new Vector2(-305, -500), new Vector2(300, 80)), "", 60, null, TextAnchor.MiddleRight);
        // The box covers 155 to 455 right of the centre. The cup is 260 wide and ends at 130, so
        // 25 units stay free; the time on the left mirrors this.
        v.textBest = Ui.Text(Ui.At("textBest", c, TopCentre, new Vector2(305, -500), new Vector2(300, 80)), "", 46, Icons.Yellow, TextAnchor.MiddleLeft);
        var world = Ui.At("textWorldRank", c, TopCentre, new Vector2(0, -575), new Vector2(800, 60));
        world.gameObject.AddComponent<WorldRankLine>().text = Ui.Text(world, "", 44, Icons.Yellow);

        // Rows a fixed step apart; the player's background grows only so far that it never reaches a neighbour.
        var list = Ui.At("Ranking", c, Centre, new Vector2(0, -60), new Vector2(760, rows * LevelCompletedView.RowStep));
        v.ListRank = new Rank_EndGame[rows];
        for (int i = 0; i < rows; i++)
        {
            // Row i hangs i + 0.5 steps below the top of the list: half a step for the first, one
            // and a half for the second. The distance between neighbours is one step whatever the
            // row's own height.
            var row = Ui.At("Rank" + (i + 1), list, TopCentre, new Vector2(0, -(i + 0.5f) * LevelCompletedView.RowStep), new Vector2(LevelCompletedView.RowWidth, LevelCompletedView.RowHeight));
            var r = row.gameObject.AddComponent<Rank_EndGame>();
            // The background is its own child: growing it leaves the place, flag and name where they are.
            r.img_bg = Ui.Image(Ui.Stretch("Bg", row), Icons.RoundedPanel(), Color.white, ImageType.Sliced);
            r.img_bg.raycastTarget = false;
            // The place number is written once and kept in no field. A row stands for a place and
            // not for a racer, so ListRank must be filled in finishing order.
            Ui.Text(Ui.At("Pos", row, Left, new Vector2(20, 0), new Vector2(70, 70)), (i + 1).ToString(), 44, Icons.Yellow);
            // There is no sprite yet; the flag is set through img_flag once the racer in this row
            // is known.
            r.img_flag = Ui.Image(Ui.At("Flag", row, Left, new Vector2(110, 0), new Vector2(72, 48)), null, Color.white);
            r.img_flag.raycastTarget = false;
            // Up to a gap before the time's right-aligned figures (they fill their box at 150 % text): a 14-character
            // name stays on one line, shrunk if it must.
            r.txt_name = Ui.Text(Ui.Rect("Name", row, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(-420, 0)), "", 40, null, TextAnchor.MiddleLeft, 3);
            OneLineName(r.txt_name);
            // The time's box begins 24 + 180 = 204 units from the right edge, and the name's box
            // ends at 420 - 200 = 220, which leaves 16 units between them.
            r.txt_time = Ui.Text(Ui.At("Time", row, Right, new Vector2(-24, 0), new Vector2(180, 70)), "", 38, null, TextAnchor.MiddleRight, 3);
            v.ListRank[i] = r;
        }
        // Both backgrounds are made once per screen and handed to the view, which can give any row
        // either one through img_bg.
        v.bg_Player = ResultRowSprite(player: true);
        v.bg_AI = ResultRowSprite(player: false);

        var reward = Ui.At("Reward", c, BottomCentre, new Vector2(0, 300), new Vector2(560, 160));
        v.rectTransformReward = reward;
        // The reward has a group of its own inside the canvas's group, so it can be faded
        // separately from the rest of the screen.
        v.canvasGroupReward = reward.gameObject.AddComponent<CanvasGroup>();
        Panel(reward);
        Icon("Coin", reward, IconKind.Coin, Left, new Vector2(20, 0), 130);
        v.textRewardCashAmount = Ui.Text(Ui.Rect("textReward", reward, Vector2.Zero, Vector2.One, Centre, new Vector2(60, 0), new Vector2(-160, 0)), "0", 110, Icons.Yellow);

        BigButton("BTN_Levels", c, BottomRight, new Vector2(-24, 130), new Vector2(200, 110), Icons.Blue, StringKey.Levels, v.Levels, 44);
        var pass = Ui.At("btnBattlePass", c, BottomCentre, new Vector2(0, 150), new Vector2(620, 90));
        v.btnBattlePass = pass.gameObject;
        Panel(pass);
        v.txt_level = Ui.Text(Ui.At("txt_level", pass, Left, new Vector2(10, 0), new Vector2(80, 80)), "0", 48, Icons.Purple);
        // The bar is 620 - 140 = 480 wide and centred at 310 + 40 = 350, so it starts at 110, past
        // the level number that ends at 90. Its anchors give it the middle 40 % of the height.
        var passBar = Ui.Image(Ui.Rect("Bar", pass, new Vector2(0, 0.3f), new Vector2(1, 0.7f), Centre, new Vector2(40, 0), new Vector2(-140, 0)), Icons.RoundedPanel(), new Color(1, 1, 1, 0.2f), ImageType.Sliced);
        v.img_bar = Ui.Image(Ui.Stretch("img_bar", passBar), Icons.RoundedPanel(), Icons.Purple, ImageType.Filled);
        v.img_bar.fillMethod = FillMethod.Horizontal;
        v.txt_expbar = Ui.Text(Ui.Stretch("txt_expbar", passBar), "", 36);
        v.xp_rw = Ui.Label(Ui.At("xp_rw", pass, Right, new Vector2(10, 0), new Vector2(120, 70)), StringKey.XpPlusOne, 40, Icons.Yellow).gameObject;
        // A tiny text that is never laid out for reading. It gives v.textCash an object to write
        // to, and switching it off keeps it from the screen.
        v.textCash = Ui.Text(Ui.At("textCash", c, TopLeft, new Vector2(40, -40), new Vector2(10, 10)), "", 10);
        v.textCash.gameObject.SetActive(false);
        BigButton("ButtonContinue", c, BottomCentre, new Vector2(0, 52), new Vector2(440, 96), Icons.Green, StringKey.Continue, v.GoOn, 52);
        return v;
    }

    /// <summary>The match results: title, the player's place and time, a row per finisher, the next button.</summary>
    public static MultiPlayerCompleteView MatchResults(Canvas c, MultiPlayerCompleteView v, int rows)
    {
        // Unlike the backdrop in Results, this one only blocks taps and has no button. The next
        // button is the way to v.Close here.
        v.imageBg = Ui.Backdrop("Bg", c, new Color(0.03f, 0.05f, 0.12f, 0.86f));
        v.imageBg.raycastTarget = true;
        v.rectTransformTitle = Ui.At("Title", c, TopCentre, new Vector2(0, -70), new Vector2(900, 110));
        Ui.Label(v.rectTransformTitle, StringKey.RaceResults, 76, Icons.Yellow);

        var head = v.rectTransformPlayerResult = Ui.At("PlayerResult", c, TopCentre, new Vector2(0, -200), new Vector2(860, 190));
        // The group is not stored in the view, so code that fades this block has to look it up on
        // the object. The same holds for the next button below.
        head.gameObject.AddComponent<CanvasGroup>();
        Ui.Image(head, Icons.ButtonFace(), Icons.Purple, ImageType.Sliced).raycastTarget = false;
        v.textPlayerPos = Ui.Text(Ui.Rect("textPlayerPos", head, new Vector2(0, 0), new Vector2(0.3f, 1), new Vector2(1, 0.5f), new Vector2(0, 6), Vector2.Zero), "1", 120, null, TextAnchor.MiddleRight);
        v.textPlayerPosExtra = Ui.Text(Ui.Rect("textPlayerPosExtra", head, new Vector2(0.3f, 0.2f), new Vector2(0.5f, 0.8f), new Vector2(0, 0.5f), new Vector2(6, 6), Vector2.Zero), "st", 60, null, TextAnchor.UpperLeft);
        v.textTime = Ui.Text(Ui.Rect("textTime", head, new Vector2(0.45f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-40, 4), Vector2.Zero), "", 84, null, TextAnchor.MiddleRight);

        v.resultPlayerInfos = new ResultPlayerInfo[rows];
        for (int i = 0; i < rows; i++)
        {
            // Rows are 106 high and placed every 122, which leaves gaps of 16. The first starts at
            // -420, 30 below the player's block that ends at -390; the third is at -664.
            var rt = Ui.At("ResultPlayerInfo" + (i + 1), c, TopCentre, new Vector2(0, -420 - i * 122), new Vector2(860, 106));
            var row = rt.gameObject.AddComponent<ResultPlayerInfo>();
            row.canvasGroup = rt.gameObject.AddComponent<CanvasGroup>();
            // One sprite serves both states, so swapping them leaves the row's shape as it is, and
            // a highlight has to come from the colour.
            row.spriteNormal = row.spriteGlow = Icons.RoundedPanel();
            Ui.Image(Ui.Stretch("Bg", rt), row.spriteNormal, ResultPlayerInfo.NormalColor, ImageType.Sliced).raycastTarget = false;
            var place = Ui.At("Place", rt, Left, new Vector2(16, 0), new Vector2(96, 96));
            Ui.Image(place, Icons.Disc(), Icons.Blue).raycastTarget = false;
            row.textPos = Ui.Text(Ui.Stretch("textPos", place), "", 54);
            // The columns follow from these offsets: the place disc ends at 112, the name runs
            // from 132 to 450, the time from 460 to 660 and the reward from 680 to 840 of the
            // row's 860 units.
            row.textName = Ui.Text(Ui.Rect("textName", rt, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(132, 0), new Vector2(-542, 0)), "", 44, Icons.Ink, TextAnchor.MiddleLeft, 0);
            OneLineName(row.textName);
            row.textTime = Ui.Text(Ui.At("textTime", rt, Right, new Vector2(-200, 0), new Vector2(200, 80)), "", 44, Icons.Ink, TextAnchor.MiddleRight, 0);
            row.textReward = Ui.Text(Ui.At("textReward", rt, Right, new Vector2(-20, 0), new Vector2(160, 80)), "", 44, Icons.Yellow, TextAnchor.MiddleRight, 3);
            // Rows start hidden, so places without a finisher can simply be left that way.
            rt.gameObject.SetActive(false);
            v.resultPlayerInfos[i] = row;
        }

        var next = v.rectTransformButtonNext = BigButton("ButtonNext", c, BottomCentre, new Vector2(0, 90), new Vector2(560, 140), Icons.Green, StringKey.Next, v.Close, 64);
        next.gameObject.AddComponent<CanvasGroup>();
        return v;
    }

    /// <summary>The coins of the coin flight: a layer over everything, ten coins waiting under it.</summary>
    public static DiamondEffect Coins(Canvas c, DiamondEffect fx, RectTransform target)
    {
        var layer = Ui.Stretch("CoinLayer", c);
        fx.star = new RectTransform[10];
        for (int i = 0; i < fx.star.Length; i++)
        {
            // Both anchors are the layer's bottom left corner, so a coin's position is measured
            // from there. The starting point is only a resting place while the coin is hidden.
            var coin = Ui.Rect("Coin" + i, layer, Vector2.Zero, Vector2.Zero, Centre, new Vector2(540, 900), new Vector2(96, 96));
            Ui.Image(coin, Icons.Get(IconKind.Coin), Color.white).raycastTarget = false;
            coin.gameObject.SetActive(false);
            fx.star[i] = coin;
        }
        // The end point is kept as a rectangle and not as a position, so it can be read when the
        // coins fly and need not be settled while the screen is built.
        fx.end = target;
        return fx;
    }

    /// <summary>The nitro and shield counts shown with the offers.</summary>
    public static (SceneObject bar, Text nitro, Text shield) NitroBar(Canvas c)
    {
        var bar = Ui.At("Bar_Nitro", c, TopLeft, new Vector2(36, -180), new Vector2(330, 100));
        Panel(bar);
        Icon("Nitro", bar, IconKind.NitroFlame, Left, new Vector2(10, 0), 80);
        // The four parts run side by side across the 330 units: flame 10 to 90, its count to 160,
        // shield 170 to 250, its count to 320. Each count has room for 70 units.
        var n = Ui.Text(Ui.At("txt_nitro", bar, Left, new Vector2(90, 0), new Vector2(70, 80)), "0", 52);
        Icon("Shield", bar, IconKind.Shield, Left, new Vector2(170, 0), 80);
        var s = Ui.Text(Ui.At("txt_shield", bar, Left, new Vector2(250, 0), new Vector2(70, 80)), "0", 52);
        bar.gameObject.SetActive(false);
        return (bar.gameObject, n, s);
    }
}

/// <summary>The cheat panel's level loader: a number field, LOAD, and the sky steppers.</summary>
public static class LevelLoaderPanel
{
    /// <summary>
    /// Builds the hidden panel and connects its buttons to the Load_LV component on it. The given
    /// skies are assigned to that component before the stepper buttons are wired.
    /// </summary>
    public static SceneObject Build(Canvas c, SkyMaterial[] skies)
    {
        var panel = Ui.At("hacklv", c, GameUi.Left, new Vector2(30, -260), new Vector2(430, 250));
        GameUi.Panel(panel);
        var loader = panel.gameObject.AddComponent<Load_LV>();
        loader.skybox = skies;
        var field = Ui.At("InputLevel", panel, GameUi.TopLeft, new Vector2(20, -20), new Vector2(220, 100));
        var bg = Ui.Image(field, Icons.RoundedPanel(), Color.white, ImageType.Sliced);
        var input = field.gameObject.AddComponent<InputField>();
        // Four characters at most, so the largest level that can be typed is 9999.
        input.characterLimit = 4;
        input.targetGraphic = bg;
        input.textComponent = Ui.Text(Ui.Stretch("Text", field, 16), "", 52, Icons.Ink, TextAnchor.MiddleLeft, 0);
        // Placeholder and typed text share the same box and inset, so the digits appear exactly
        // where the hint stood.
        input.placeholder = Ui.Text(Ui.Stretch("Placeholder", field, 16), "LV", 52, Color.FromHex("A0A4B4"), TextAnchor.MiddleLeft, 0);
        loader.text = input;
        GameUi.BigButton("BTN_Load", panel, GameUi.TopRight, new Vector2(-20, -20), new Vector2(160, 100), Icons.Green, "LOAD", loader.BTN_Load, 44);
        GameUi.BigButton("BTN_SkyBack", panel, GameUi.BottomLeft, new Vector2(20, 20), new Vector2(120, 100), Icons.Blue, "<", loader.Back_skybox, 56);
        Ui.Text(Ui.At("Sky", panel, GameUi.BottomCentre, new Vector2(0, 45), new Vector2(140, 60)), "SKY", 40);
        GameUi.BigButton("BTN_SkyNext", panel, GameUi.BottomRight, new Vector2(-20, 20), new Vector2(120, 100), Icons.Blue, ">", loader.Next_skybox, 56);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}

/// <summary>Turns its object, for the loading spinner.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// Negative turns clockwise about the z axis. At 300 degrees a second a full turn takes 1.2
    /// seconds.
    /// </summary>
    public float degreesPerSecond = -300f;
    /// <summary>
    /// Adds a small turn to the current rotation each frame. Unscaled time keeps the spinner moving
    /// even at a time scale of zero.
    /// </summary>
    protected internal override void Update() => transform.LocalRotation = transform.LocalRotation * Mathf.AngleAxis(degreesPerSecond * Time.unscaledDeltaTime, Vector3.UnitZ);
}

/// <summary>A damped side-to-side turn about the element's pivot: a chest that rattles, a badge that nudges.</summary>
public sealed class UiWobble : Component
{
    /// <summary>
    /// With these values one play makes 0.7 * 7 = 4.9 swings, and the first of them comes closest
    /// to the full 12 degrees.
    /// </summary>
    public float degrees = 12f, seconds = 0.7f, swingsPerSecond = 7f;
    /// <summary>
    /// The unscaled time at which the swing began; a negative value means that nothing is playing.
    /// Calling Play again during a swing starts it over.
    /// </summary>
    float since = -1f;

    /// <summary>Reduced motion: no swing.</summary>
    public void Play() => since = AccessSettings.ReduceMotion ? -1f : Time.unscaledTime;

    /// <summary>The turn <paramref name="t"/> seconds in: a sine that fades to nothing at the end.</summary>
    public static float AngleAt(float t, float degrees, float seconds, float swingsPerSecond)
        => t < 0f || t >= seconds ? 0f : degrees * (1f - t / seconds) * MathF.Sin(t * swingsPerSecond * MathF.Tau);

    protected internal override void Update()
    {
        if (since < 0f) return;
        float t = Time.unscaledTime - since;
        // Clearing the start here still lets the line below run once more. AngleAt gives 0 from
        // this moment on, so the last frame sets the element upright.
        if (t >= seconds) since = -1f;
        // Sets the whole local rotation, so a tilt given to the element elsewhere is lost while it
        // plays. With the defaults, 0.25 s in gives 12 * 0.64 * sin(1.75 turns), about -7.7
        // degrees.
        transform.LocalRotation = Mathf.AngleAxis(AngleAt(t, degrees, seconds, swingsPerSecond), Vector3.UnitZ);
    }
}

/// <summary>Scales a popup card in with a back-out ease each time it is shown.</summary>
public sealed class PopIn : Component
{
    public const float SoftFromScale = 0.94f;

    protected internal override void OnEnable()
    {
        // Reduced motion: a short grow from nearly full size, no overshoot.
        bool soft = AccessSettings.ReduceMotion;
        float from = soft ? SoftFromScale : 0.6f;
        // The tween is given only its goal, so the start has to be set first. This also resets a
        // card that was hidden halfway through an earlier opening.
        transform.LocalScale = new Vector3(from, from, 1f);
        // OutBack passes full size briefly and settles back. Ignoring the time scale lets a popup
        // open while the game is paused through it.
        transform.TweenScale(Vector3.One, soft ? 0.2f : 0.3f).SetEase(soft ? Ease.OutCubic : Ease.OutBack).SetIgnoreTimeScale();
    }
}
