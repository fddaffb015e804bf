/*
 * Builds the start screen in code: the hub with its buttons, then the popups laid over it, and
 * fills the fields of the GameStartView that is passed in. Build calls one private builder per
 * part; a builder creates its objects, connects their buttons to methods of a view and hands the
 * parts that change later back through the view's fields. Popup and SubCard make the frames of the
 * cards, while Tile, SwitchRow and ChoiceRow make the repeated controls. The order inside Build
 * matters, because the settings take the menu animator and the name entry takes the profile card
 * made before them. What is shown afterwards is left to the views, apart from ShownWhen, a small
 * component that keeps the daily bonus badge in step with the game data.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using Splinerush.Game.Support;
using static Splinerush.Game.Menus.Widgets.GameUi;
using TextAnchor = Splinerush.Engine.UI.TextAnchor;

namespace Splinerush.Game.Menus.Widgets;

/// <summary>
/// The start screen laid out on the reference canvas: level top centre, settings and profile top left,
/// the reward buttons down the right edge, the pass bar under the level, a slot for the garage bottom left
/// and the pulsing tap-to-start; over it the daily bonus, settings, name entry and the two offers.
/// </summary>
public static class MainMenuUi
{
    /// <summary>
    /// CardColour is shared by Popup and SubCard, so popups and the cards over the settings stay
    /// alike. Off is the face of a switch's OFF button, a grey that sets it apart from the green
    /// ON.
    /// </summary>
    static readonly Color CardColour = Color.FromHex("F4F6FB"), SoftInk = Color.FromHex("5A5F73"), Off = Color.FromHex("8E93A6");

    /// <summary>Fills <paramref name="c"/> (inactive) with the hub and its popups, all bound to <paramref name="v"/>.</summary>
    public static GameStartView Build(Canvas c, GameStartView v)
    {
        // The hub is the first child made on the canvas and the popups follow as its siblings, so
        // they lie over it. The CanvasGroup covers the whole hub, which lets one component fade it
        // and shut off its taps.
        var menu = Ui.Stretch("Pn_Menu", c);
        var group = menu.gameObject.AddComponent<CanvasGroup>();
        v.pn_menuAni = MenuAnimator(menu, group);

        // Level 1 is a starting value, there so that the text has a number before the view puts in
        // the real one.
        v.textLevel = Ui.Text(Ui.At("textLevel", menu, TopCentre, new Vector2(0, -200), new Vector2(700, 120)), "", 96).SetKey(StringKey.LevelN, 1);
        RaceTheRecord(menu);
        v.buttonSetting = TopLeftButtons(menu, v);
        v.Bar_Battlepass = PassBar(menu, v);
        RightStack(menu, v);
        v.moregame = Tile(menu, "BTN_MoreGame", TopLeft, new Vector2(36, -200), Icons.Blue, MenuArt.Icon(MenuArt.Glyph.Gamepad), StringKey.More, v.BTN_MoreGame).gameObject;
        // Built like the other tiles but switched off; nothing in this class turns it on, so
        // showing it is up to whoever holds the view's moregame field.
        v.moregame.SetActive(false);

        // Under the daily challenge card, clear of the grid and the start hint.
        Tile(menu, "BTN_Create", TopLeft, new Vector2(36, -800), Icons.Green, MenuArt.Icon(MenuArt.Glyph.Pencil), "editor_create", () => Editor.EditorScreen.Open(null));

        // The garage's big button goes on this layer, laid out as on the canvas (bottom left, clear of the hint).
        v.garageSlot = Ui.Stretch("Slot_Garage", menu);

        var tap = Ui.At("TapToStart", menu, BottomCentre, new Vector2(0, 380), new Vector2(800, 260));
        v.tutorialRectTransform = tap;
        Ui.Label(Ui.At("Label", tap, TopCentre, Vector2.Zero, new Vector2(800, 120)), StringKey.TapToStart, 96);
        Icon("Hand", tap, IconKind.Hand, BottomCentre, Vector2.Zero, 150);

        // The popups come last for two reasons: they must lie over the hub, and two of them need
        // its parts. SettingsPanel receives v.pn_menuAni and EditNamePanel receives v.profileView,
        // so moving either call above the lines that set those fields would pass null.
        v.Pn_DailyBonus = DailyBonusPopup(c, v);
        NitroPopup(c, v);
        ShieldPopup(c, v);
        v.settingView = SettingsPanel(c, v.pn_menuAni);
        EditNamePanel(c, v.profileView);
        v.loginEnabled = true;
        return v;
    }

    // ---- the hub ----

    /// <summary>RACE THE RECORD under the level's name, with the record's holder and time once fetched.</summary>
    static void RaceTheRecord(RectTransform menu)
    {
        // The component goes on the holder and not on the button. The button starts hidden, and
        // the holder stays active so that RaceTheRecordButton can go on working and bring the
        // button up through its field.
        var holder = Ui.At("RaceTheRecord", menu, TopCentre, new Vector2(0, -330), new Vector2(560, 200));
        var record = holder.gameObject.AddComponent<RaceTheRecordButton>();
        var b = BigButton("buttonRaceTheRecord", holder, TopCentre, new Vector2(0, 0), new Vector2(560, 110), Icons.Purple, StringKey.RaceTheRecord, record.Press, 52);
        record.button = b.gameObject;
        // The text starts empty and sits 120 below the holder's top, 10 under the 110-high button.
        // It is a sibling of the button, so hiding the button does not hide it.
        record.textRecord = Ui.Text(Ui.At("textRecord", holder, TopCentre, new Vector2(0, -120), new Vector2(560, 60)), "", 40, Icons.Yellow);
        b.gameObject.SetActive(false);
    }

    static UiAnimator MenuAnimator(RectTransform menu, CanvasGroup group)
    {
        var anim = menu.gameObject.AddComponent<UiAnimator>();
        // The state names are plain strings, and the listener below compares against this one.
        // Renaming the open state here alone would leave the menu on screen but deaf to taps.
        anim.AddState("Pn_menuOpen", 0.3f, alpha: 1f, scale: Vector2.One, ease: Ease.OutBack);
        // Going out ends at alpha 0 and a slightly larger scale, with the object still active;
        // that is why taps have to be blocked separately.
        anim.AddState("Pn_menuBack", 0.2f, alpha: 0f, scale: new Vector2(1.06f), ease: Ease.InCubic);
        // A menu that has gone out takes no taps; it keeps running so its countdowns go on.
        anim.onStateReached.AddListener(state => group.blocksRaycasts = group.interactable = state == "Pn_menuOpen");
        return anim;
    }

    static Button TopLeftButtons(RectTransform menu, GameStartView v)
    {
        var settings = Ui.At("buttonSetting", menu, TopLeft, new Vector2(36, -44), new Vector2(130, 130));
        Panel(settings, Icons.Blue);
        Icon("Gear", settings, IconKind.Gear, Centre, Vector2.Zero, 96);
        // The lambda reads v.settingView at the moment of the tap. The settings panel is built
        // later in Build, so the field is still unset here and binding its Open method directly
        // would fail.
        var button = Ui.Button(settings, () => v.settingView?.Open());
        button.pressedScale = 0.95f;
        SpokenLabel.On(button, StringKey.Settings);
        v.profileView = ProfileCard(menu);
        return button;
    }

    /// <summary>Canvas units the plate's name stops short of its right edge: the pencil badge sits over that corner.</summary>
    const float NameClearOfPencil = 66f;

    static ProfileView ProfileCard(RectTransform menu)
    {
        // Wide enough for a 14-character name on one line, clear of the pencil badge at the top-right corner.
        var card = Ui.At("ProfileView", menu, TopLeft, new Vector2(186, -44), new Vector2(420, 130));
        // The card is switched off before its parts are added and stays off when this method
        // returns; nothing in this class shows it again.
        card.gameObject.SetActive(false);
        var p = card.gameObject.AddComponent<ProfileView>();
        Panel(card);
        var avatar = Ui.At("rawImageAvatar", card, Left, new Vector2(14, 0), new Vector2(100, 100));
        p.rawImageAvatar = avatar.gameObject.AddComponent<RawImage>();
        p.rawImageAvatar.texture = MenuArt.DefaultAvatar();
        p.rawImageAvatar.raycastTarget = false;
        // The box starts 126 from the card's left, 12 past the avatar's edge at 114. The width is
        // the card's less 126 and NameClearOfPencil: 420 - 192 = 228, so the name ends at 354,
        // which is 66 short of the right edge. A longer name shrinks to 16 at the least, since
        // wrapping is off.
        p.textName = Ui.Label(Ui.Rect("textName", card, new Vector2(0, 0.45f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(126, -4), new Vector2(-126 - NameClearOfPencil, 0)), StringKey.DefaultName, 40, null, TextAnchor.MiddleLeft, 3);
        p.textName.wrap = false;
        p.textName.bestFit = true;
        p.textName.minFontSize = 16f;
        p.imageFlag = Ui.Image(Ui.At("imageFlag", card, BottomLeft, new Vector2(128, 16), new Vector2(66, 44)), null, Color.white);
        p.imageFlag.raycastTarget = false;
        var login = Ui.At("buttonLoginFacebook", card, BottomRight, new Vector2(-12, 12), new Vector2(10, 10));
        p.buttonLoginFacebook = Ui.Button(login, p.ButtonLoginClicked);
        return p;
    }

    static SceneObject PassBar(RectTransform menu, GameStartView v)
    {
        // The bar has the same place under the level as the record button, 330 from the top, and
        // both start hidden. Showing the two together would put one on top of the other.
        var bar = Ui.At("Bar_Battlepass", menu, TopCentre, new Vector2(0, -330), new Vector2(640, 120));
        Panel(bar);
        Ui.Button(bar, v.BTN_Battlepass).pressedScale = 0.97f;
        var badge = Ui.At("Badge", bar, Left, new Vector2(-20, 0), new Vector2(120, 120));
        Ui.Image(badge, Icons.Disc(), Icons.Purple).raycastTarget = false;
        Icon("Trophy", badge, IconKind.Trophy, Centre, new Vector2(0, 2), 84);
        // The track is 150 narrower than the bar and shifted 50 right: 640 - 150 = 490 wide, from
        // 125 to 615. That leaves 25 between it and the badge, which ends at 100, and 25 at the
        // right end.
        var track = Ui.Image(Ui.Rect("Track", bar, new Vector2(0, 0.24f), new Vector2(1, 0.76f), Centre, new Vector2(50, 0), new Vector2(-150, 0)), Icons.RoundedPanel(), new Color(1, 1, 1, 0.2f), ImageType.Sliced);
        track.raycastTarget = false;
        // A filled image is cut off along its length by its fill value, so the view can show
        // progress without resizing anything. The text is made after it, on the same track, and so
        // stays readable over the fill.
        v.img_battlepass = Ui.Image(Ui.Stretch("img_battlepass", track), Icons.RoundedPanel(), Icons.Purple, ImageType.Filled);
        v.img_battlepass.fillMethod = FillMethod.Horizontal;
        v.img_battlepass.raycastTarget = false;
        v.txt_battlepass = Ui.Text(Ui.Stretch("txt_battlepass", track), "0/3", 40);
        bar.gameObject.SetActive(false);
        return bar.gameObject;
    }

    static void RightStack(RectTransform menu, GameStartView v)
    {
        // Tiles hang from the top right corner at top - n * step: -200, -425, -650 and -875. A
        // tile is 200 high, so a step of 225 leaves 25 between neighbours; a change to the tile's
        // height needs a matching step.
        const float x = -30f, top = -200f, step = 225f;
        var daily = Tile(menu, "BTN_DailyBonus", TopRight, new Vector2(x, top), Icons.Green, Icons.Get(IconKind.Calendar), StringKey.Daily, v.BTN_DailyBonus);
        var badge = Ui.At("Badge", daily, TopLeft, new Vector2(-16, 16), new Vector2(64, 64));
        Ui.Image(badge, Icons.Disc(), Icons.Red).raycastTarget = false;
        Ui.Text(Ui.Stretch("Mark", badge), "!", 48, null, TextAnchor.MiddleCenter, 3);
        // The watcher sits on the tile, not on the badge it switches. A component on the badge
        // would stop being updated once the badge was hidden and could not show it again.
        var watch = daily.gameObject.AddComponent<ShownWhen>();
        watch.target = badge.gameObject;
        // Comparing with true turns a missing GameManager or missing data into false, so the badge
        // stays hidden until there is data that says a bonus is ready.
        watch.condition = () => GameManager.Instance?.data?.ready_dailybonus == true;

        var bonus = Tile(menu, "btn_bonus", TopRight, new Vector2(x, top - step), Icons.Orange, Icons.Get(IconKind.Clock), "00:00", v.BTN_RewardBonus);
        v.btn_bonus = bonus.gameObject;
        // Found by the child name that Tile gives its caption; renaming it there breaks this
        // lookup and the one for the cash tile. The view needs the text itself because the
        // countdown replaces the "00:00" put in here.
        v.txt_timebonus = bonus.transform.Find("Caption").gameObject.GetComponent<Text>();

        var free = Tile(menu, "BTN_FreeCash", TopRight, new Vector2(x, top - 2 * step), Icons.Orange, Icons.Get(IconKind.Coin), "+100", v.Open_FreeCash);
        v.txt_cashmenu = free.transform.Find("Caption").gameObject.GetComponent<Text>();
        v.txt_cashmenu.color = Icons.Yellow;
        Icon("Play", free, IconKind.PlayVideo, TopRight, new Vector2(18, 18), 70);

        Tile(menu, "BTN_Battlepass", TopRight, new Vector2(x, top - 3 * step), Icons.Purple, Icons.Get(IconKind.Trophy), StringKey.Pass, v.BTN_Battlepass);
    }

    /// <summary>A square button of the side stacks: coloured face, icon, caption under it.</summary>
    static RectTransform Tile(RectTransform parent, string name, Vector2 anchor, Vector2 pos, Color face, Sprite icon, string caption, Action onClick)
    {
        // The face image and the button are on the tile's root, and the icon takes no taps, so the
        // square acts as one button. The root is returned so that callers can hang badges on it or
        // find its caption.
        var t = Ui.At(name, parent, anchor, pos, new Vector2(190, 200));
        Ui.Image(t, Icons.ButtonFace(), face, ImageType.Sliced);
        var i = Ui.Image(Ui.At("Icon", t, TopCentre, new Vector2(0, -16), new Vector2(112, 112)), icon, Color.white);
        i.preserveAspect = true; i.raycastTarget = false;
        var text = Ui.Label(Ui.At("Caption", t, BottomCentre, new Vector2(0, 18), new Vector2(186, 60)), caption, 42, null, TextAnchor.MiddleCenter, 4);
        text.wrap = false;
        Ui.Button(t, onClick);
        return t;
    }

    // ---- popups ----

    /// <summary>A full-screen dim layer with a centred card and its title ribbon; hidden.</summary>
    static (RectTransform root, RectTransform card) Popup(Canvas c, string name, string title, Color tint, float height, float y = -20f)
    {
        // The dim layer is made before the card, so it lies under the card and over whatever is
        // behind the popup.
        var root = Ui.Stretch(name, c);
        Ui.Backdrop("Dim", root, new Color(0, 0, 0, 0.6f));
        var card = Ui.At("Card", root, Centre, new Vector2(0, y), new Vector2(900, height));
        Ui.Image(card, Icons.RoundedPanel(), CardColour, ImageType.Sliced);
        // The ribbon is 140 high and raised 50 above the card's top edge, so it covers the first
        // 90 units of the card. Content has to start below that, as the settings rows do at -150.
        var ribbon = Ui.At("Ribbon", card, TopCentre, new Vector2(0, 50), new Vector2(760, 140));
        Ui.Image(ribbon, Icons.ButtonFace(), tint, ImageType.Sliced).raycastTarget = false;
        var heading = Ui.Label(Ui.Rect("Title", ribbon, Vector2.Zero, Vector2.One, Centre, new Vector2(0, 6), Vector2.Zero), title, 76);
        card.gameObject.AddComponent<PopIn>();
        card.gameObject.AddComponent<PopupTitle>().title = heading;
        // The root is hidden before the caller adds its view and controls, so a popup's contents
        // are built while it is inactive. Lookups in them must therefore ask for inactive children
        // too.
        root.gameObject.SetActive(false);
        return (root, card);
    }

    static RectTransform VideoButton(string name, RectTransform card, Vector2 pos, Vector2 size, string label, Action onClick)
    {
        // An ordinary orange button at first; its caption is then moved over to make room for the
        // play mark, which takes up 40 to 124 from the left edge.
        var b = BigButton(name, card, BottomCentre, pos, size, Icons.Orange, label, onClick, 64);
        Icon("Play", b, IconKind.PlayVideo, Left, new Vector2(40, 6), 84);
        // The words sit right of the play mark.
        var words = b.GetComponentInChildren<Text>(true).rectTransform;
        // The negative width is relative to the button the caption is stretched over. On a
        // 600-wide button the words get 460 units, centred 62 right of the middle, so they run
        // from 132 to 592 and begin 8 past the play mark.
        words.anchoredPosition = new Vector2(62, 6); words.sizeDelta = new Vector2(-140, 0);
        // Passing true includes inactive objects, which is needed because the popup around the
        // button is already hidden. Best fit shrinks a caption that is too long for the narrowed
        // box.
        b.GetComponentInChildren<Text>(true).bestFit = true;
        return b;
    }

    static RectTransform SmallTextButton(string name, RectTransform card, Vector2 pos, string label, Action onClick)
    {
        var b = Ui.At(name, card, BottomCentre, pos, new Vector2(380, 120));
        // There is no image behind the words, so the label itself has to receive the taps; without
        // raycastTarget the button would have nothing to hit.
        Ui.Label(b, label, 44, SoftInk, TextAnchor.MiddleCenter, 0).raycastTarget = true;
        Ui.Button(b, onClick);
        return b;
    }

    static SceneObject DailyBonusPopup(Canvas c, GameStartView v)
    {
        var (root, card) = Popup(c, "PN_DailyBonus", StringKey.DailyBonus, Icons.Green, 1360);
        var p = root.gameObject.AddComponent<PN_DailyBonus>();
        p.sp_cur = MenuArt.DayCurrent;
        p.sp_lock = MenuArt.DayClaimed;
        p.sp_unlock = MenuArt.DayWaiting;

        // With no GameManager or no bonus data the ladder is empty: the popup is still built and
        // its view still gets a list, but one of length zero.
        var ladder = GameManager.Instance?.DataDailybonus?.data_Item ?? Array.Empty<ItemData>();
        // At most seven days are laid out even if the data holds more, and a shorter ladder gives
        // fewer cells. The list is sized to match, so no slot in it stays null.
        int days = Math.Min(7, ladder.Length);
        p.ListItem = new Item_DailyBonus[days];
        for (int i = 0; i < days; i++)
        {
            // Days 0 to 3 fill the upper row and the rest the lower one, and both rows are
            // centred. With seven days the upper row has x = -307.5, -102.5, 102.5 and 307.5, and
            // the lower one -205, 0 and 205. With five days the lone cell of the lower row lands
            // at 0.
            bool firstRow = i < 4;
            int inRow = firstRow ? i : i - 4;
            int rowCount = firstRow ? Math.Min(4, days) : days - 4;
            float x = (inRow - (rowCount - 1) / 2f) * 205f;
            // Cells are 250 high, so rows 280 apart leave a gap of 30. The lower row ends at -670,
            // which keeps it clear of the countdown panel at -720.
            float y = firstRow ? -140f : -420f;
            p.ListItem[i] = DayItem(card, i, ladder[i], new Vector2(x, y), p.sp_unlock);
        }

        var time = Ui.At("time", card, TopCentre, new Vector2(0, -720), new Vector2(640, 110));
        p.time = time.gameObject;
        Panel(time, new Color(0.11f, 0.12f, 0.17f, 0.85f));
        Icon("Clock", time, IconKind.Clock, Left, new Vector2(16, 0), 84);
        var next = Ui.Label(Ui.At("Next", time, Left, new Vector2(110, 0), new Vector2(170, 80)), StringKey.NextIn, 36, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleLeft, 0);
        next.wrap = false; next.bestFit = true; next.minFontSize = 24f;
        // The box is the panel's width less 300, so 340, and ends 24 from the right edge. The
        // arguments 23, 59 and 59 stand in until the view writes a real countdown.
        p.txt_time = Ui.Text(Ui.Rect("txt_time", time, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(-300, 0)), "", 52, Icons.Yellow, TextAnchor.MiddleRight, 3).SetKey(StringKey.TimeHms, "23", "59", "59");
        // The Chinese units are a full em each: the countdown shrinks to its box rather than running out of the panel.
        p.txt_time.wrap = false; p.txt_time.bestFit = true; p.txt_time.minFontSize = 30f;
        time.gameObject.SetActive(false);

        // BTN_Claimx2 and BTN_Claim are stacked as a pair, while BTN_Next lies across both: it
        // spans 250 to 410 from the bottom, they span 330 to 490 and 170 to 300. All three are
        // left switched on here, so PN_DailyBonus has to show either the pair or BTN_Next.
        p.BTN_Claimx2 = VideoButton("BTN_Claimx2", card, new Vector2(0, 330), new Vector2(600, 160), StringKey.ClaimX2, p.ClaimX2).gameObject;
        p.BTN_Claim = BigButton("BTN_Claim", card, BottomCentre, new Vector2(0, 170), new Vector2(420, 130), Icons.Green, StringKey.Claim, p.Claim, 60).gameObject;
        p.BTN_Next = VideoButton("BTN_Next", card, new Vector2(0, 250), new Vector2(600, 160), StringKey.GetItNow, p.Next_Day).gameObject;
        // Closing goes through the start view, while the claim buttons call the popup's own
        // component.
        SmallTextButton("BTN_BackDailyBonus", card, new Vector2(0, 40), StringKey.Close, v.BTN_BackDailyBonus);
        return root.gameObject;
    }

    static Item_DailyBonus DayItem(RectTransform card, int day, ItemData entry, Vector2 pos, Sprite face)
    {
        var rt = Ui.At("Day" + (day + 1), card, TopCentre, pos, new Vector2(190, 250));
        // The cell is off while its fields are filled in, so its component cannot run half wired.
        // It is switched on at the end but stays unseen until the popup's root is shown.
        rt.gameObject.SetActive(false);
        var item = rt.gameObject.AddComponent<Item_DailyBonus>();
        item.bg = Ui.Image(rt, face, Color.white, ImageType.Sliced);
        item.bg.raycastTarget = false;
        Ui.Text(Ui.At("Day", rt, TopCentre, new Vector2(0, -10), new Vector2(180, 50)), "", 36, SoftInk, TextAnchor.MiddleCenter, 0).SetKey(StringKey.DayN, day + 1);
        // An entry that brings its own picture keeps it; the icon chosen by kind of reward is used
        // just for entries without one.
        entry.sp_rw ??= RewardIcon(entry.rw);
        item.img_rw = Ui.Image(Ui.At("img_rw", rt, Centre, new Vector2(0, 6), new Vector2(110, 110)), entry.sp_rw, Color.white);
        item.img_rw.preserveAspect = true; item.img_rw.raycastTarget = false;
        item.txt_rw = Ui.Text(Ui.At("txt_rw", rt, BottomCentre, new Vector2(0, 12), new Vector2(180, 56)), "", 44, Icons.Ink, TextAnchor.MiddleCenter, 0);
        item.txt_rw.bestFit = true; item.txt_rw.minFontSize = 24; // a reward's name is one line in every language
        // The claimed mark is made last and is as large as the cell, 190 by 250, so the shade
        // covers the face, the reward and its text, with the check on top. It starts hidden and
        // the view switches it on as one object.
        var claimed = Ui.At("img_claim", rt, Centre, Vector2.Zero, new Vector2(190, 250));
        Ui.Image(Ui.Stretch("Shade", claimed), Icons.RoundedPanel(28), new Color(0.1f, 0.12f, 0.18f, 0.45f), ImageType.Sliced).raycastTarget = false;
        var check = Ui.Image(Ui.At("Check", claimed, Centre, new Vector2(0, 6), new Vector2(110, 110)), MenuArt.Icon(MenuArt.Glyph.Check), Color.white);
        check.raycastTarget = false;
        item.img_claim = claimed.gameObject;
        claimed.gameObject.SetActive(false);
        rt.gameObject.SetActive(true);
        return item;
    }

    /// <summary>
    /// A kind without an icon of its own falls to the gift box, so a reward type added later still
    /// gets a picture and does not make the switch throw.
    /// </summary>
    static Sprite RewardIcon(RW_Dailybonus kind) => kind switch
    {
        RW_Dailybonus.cash => Icons.Get(IconKind.Coin),
        RW_Dailybonus.nitro => Icons.Get(IconKind.NitroFlame),
        RW_Dailybonus.shield => Icons.Get(IconKind.Shield),
        RW_Dailybonus.car => Icons.Get(IconKind.Garage),
        _ => Icons.Get(IconKind.GiftBox),
    };

    static void NitroPopup(Canvas c, GameStartView v)
    {
        var (root, card) = Popup(c, "pn_nitro", StringKey.Nitro, Icons.Orange, 1100);
        v.pn_nitro = root.gameObject;
        v.nitroView = OfferPreviews.Nitro();
        v.obj_nitroView = v.nitroView.gameObject;
        // The image gets no texture here; it is handed to the view next to the preview it belongs
        // with. The field names are easy to mix up: previewImage1 goes with nitro and previewImage
        // with the shield.
        v.previewImage1 = PreviewImage(card);
        Ui.Label(Ui.At("Line", card, TopCentre, new Vector2(0, -560), new Vector2(820, 80)), StringKey.NitroLine, 52, Icons.Ink, TextAnchor.MiddleCenter, 0);
        // The free button and the video button below it have the same position and size, and both
        // are left on. The view holds both objects so that it can show one and hide the other;
        // with both on, the later one covers the first.
        v.obj_freeNitro = BigButton("obj_freeNitro", card, BottomCentre, new Vector2(0, 200), new Vector2(600, 160), Icons.Green, StringKey.GetItFree, v.Btn_getitNitro, 64).gameObject;
        v.obj_nitro = VideoButton("obj_nitro", card, new Vector2(0, 200), new Vector2(600, 160), StringKey.PlusNitro, v.BTN_Nitropopup).gameObject;
        // BigButton sets its caption from the key alone, and this text also needs an amount, so
        // the key is set again with 2 as its argument. ShieldPopup does the same with 3.
        v.obj_nitro.GetComponentInChildren<Text>(true).SetKey(StringKey.PlusNitro, 2);
        v.btn_nothanknitro = SmallTextButton("btn_nothanknitro", card, new Vector2(0, 50), StringKey.NoThanks, v.Nothank).gameObject;
    }

    static void ShieldPopup(Canvas c, GameStartView v)
    {
        // Built like the nitro offer but without a free variant, so its two buttons are bound to
        // the view's methods and not kept in fields.
        var (root, card) = Popup(c, "pn_shield", StringKey.Shield, Icons.Blue, 1100);
        v.pn_shield = root.gameObject;
        v.shieldView = OfferPreviews.Shield();
        v.obj_shieldView = v.shieldView.gameObject;
        v.previewImage = PreviewImage(card);
        Ui.Label(Ui.At("Line", card, TopCentre, new Vector2(0, -560), new Vector2(820, 80)), StringKey.ShieldLine, 52, Icons.Ink, TextAnchor.MiddleCenter, 0);
        VideoButton("BTN_shieldpopup", card, new Vector2(0, 200), new Vector2(600, 160), StringKey.PlusShields, v.BTN_shieldpopup)
            .GetComponentInChildren<Text>(true).SetKey(StringKey.PlusShields, 3);
        SmallTextButton("Nothank", card, new Vector2(0, 50), StringKey.NoThanks, v.Nothank);
    }

    static RawImage PreviewImage(RectTransform card)
    {
        var rt = Ui.At("previewImage", card, TopCentre, new Vector2(0, -120), new Vector2(600, 420));
        var raw = rt.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        return raw;
    }

    // ---- settings and name entry ----

    static SettingView SettingsPanel(Canvas c, UiAnimator menuAnimator)
    {
        var (root, card) = Popup(c, "SettingView", StringKey.Settings, Icons.Blue, 1700, -110);
        var s = root.gameObject.AddComponent<SettingView>();
        // Handed over here because the settings view is on a separate branch of the canvas from
        // the menu whose animator it drives.
        s.menuAnimator = menuAnimator;
        // Rows from the top, one step apart; a new row takes the next y.
        float y = -150f;
        // The y of the next row is carried down in y. SwitchRow returns its two buttons as a pair,
        // ON first, and each pair is stored in the matching Enabled and Disabled fields; swapping
        // them would make the switch show the opposite of its state.
        const float step = 118f;
        (s.buttonSoundEnabled, s.buttonSoundDisabled) = SwitchRow(card, "Sound", MenuArt.Glyph.Speaker, StringKey.Sound, y, s.SetSoundEnabled);
        y -= step;
        (s.buttonMusicEnabled, s.buttonMusicDisabled) = SwitchRow(card, "Music", MenuArt.Glyph.Music, StringKey.Music, y, s.SetMusicEnabled);
        y -= step;
        (s.buttonMotionBlurEnabled, s.buttonMotionBlurDisabled) = SwitchRow(card, "MotionBlur", MenuArt.Glyph.Blur, StringKey.MotionBlur, y, s.SetMotionBlurEnabled);
        y -= step;
        (s.buttonGhostEnabled, s.buttonGhostDisabled) = SwitchRow(card, "Ghost", MenuArt.Glyph.Ghost, StringKey.BestRunGhost, y, s.SetGhostEnabled);
        y -= step;
        s.textLanguage = LanguageRow(card, y, s.NextLanguage);
        y -= step;
        // The caption is read from the difficulty in force while the panel is built. The returned
        // text is kept so that the view can rewrite it when NextDifficulty changes the choice.
        s.textDifficulty = ChoiceRow(card, "Difficulty", MenuArt.Glyph.Gamepad, StringKey.Difficulty, RaceDifficulty.NameKey(RaceDifficulty.Current), y, s.NextDifficulty);
        y -= step;
        (s.buttonShareEnabled, s.buttonShareDisabled) = SwitchRow(card, "ShareUsageData", MenuArt.Glyph.Person, StringKey.ShareUsageData, y, s.SetShareUsageData);
        y -= step;
        (s.buttonOnlineEnabled, s.buttonOnlineDisabled) = SwitchRow(card, "OnlineLeaderboards", MenuArt.Glyph.Globe, StringKey.OnlineLeaderboards, y, s.SetOnlineLeaderboards);
        y -= step;

        // After eight rows y has gone from -150 to -1094, and the extra 20 makes it -1114 for the
        // name label. The field starts 65 lower at -1179 and ends at -1299. Subtracting 65 + 150
        // gives -1329, so the pair of buttons begins 30 under the field. A new row moves all of
        // this down by 118, and the card's height has to be checked against it.
        y -= 20f;
        Ui.Label(Ui.At("NameLabel", card, TopCentre, new Vector2(0, y), new Vector2(760, 60)), StringKey.YourName, 40, SoftInk, TextAnchor.MiddleLeft, 0);
        s.txt = NameField(card, new Vector2(0, y - 65), out s.txt_name);
        y -= 65 + 150;

        // Both sub-panels are children of the settings root, not of its card, so they lie over the
        // card and disappear with the settings. Each is created before the button that opens it,
        // since the button is bound to the panel's Open method.
        var controls = ControlsPanel(root);
        BigButton("buttonControls", card, TopCentre, new Vector2(-195, y), new Vector2(370, 120), Icons.Blue, StringKey.Controls, controls.Open, 44);
        s.accessibility = AccessibilityPanel(root);
        BigButton("buttonAccessibility", card, TopCentre, new Vector2(195, y), new Vector2(370, 120), Icons.Blue, StringKey.Accessibility, s.accessibility.Open, 40);
        y -= step;

        s.textVersion = Ui.Text(Ui.At("textVersion", card, BottomCentre, new Vector2(0, 196), new Vector2(400, 70)), "Ver", 36, SoftInk, TextAnchor.MiddleCenter, 0);
        // The y passed on is the first free line under the two buttons; without the tools nothing
        // is built there.
        if (DevTools.Enabled) DevToolsRows(card, y);
        var done = BigButton("buttonClose", card, BottomCentre, new Vector2(0, 50), new Vector2(560, 140), Icons.Green, StringKey.Done, s.Close, 64);
        s.buttonClose = done.GetComponent<Button>();
        // Last in the tree, so the back key finds its way out before the settings' own.
        controls.transform.SetAsLastSibling();
        s.accessibility.transform.SetAsLastSibling();
        return s;
    }

    /// <summary>A card of its own over the settings (a dim over the whole window, the card, its titled ribbon); returns the card.</summary>
    static RectTransform SubCard(RectTransform settingsRoot, string name, float height, string titleKey, int titleSize, out RectTransform root)
    {
        // Unlike Popup this neither hides the root nor adds the PopIn component. The callers hide
        // the root themselves once the card is filled, which is why it comes back through the out
        // parameter.
        root = Ui.Stretch(name, settingsRoot);
        Ui.Backdrop("Dim", root, new Color(0, 0, 0, 0.5f));
        var card = Ui.At("Card", root, Centre, new Vector2(0, -120), new Vector2(900, height));
        Ui.Image(card, Icons.RoundedPanel(), CardColour, ImageType.Sliced);
        var ribbon = Ui.At("Ribbon", card, TopCentre, new Vector2(0, 50), new Vector2(760, 140));
        Ui.Image(ribbon, Icons.ButtonFace(), Icons.Blue, ImageType.Sliced).raycastTarget = false;
        var heading = Ui.Label(Ui.Rect("Title", ribbon, Vector2.Zero, Vector2.One, Centre, new Vector2(0, 6), Vector2.Zero), titleKey, titleSize);
        card.gameObject.AddComponent<PopupTitle>().title = heading;
        return card;
    }

    /// <summary>The accessibility switches on their own card over the settings, in the settings' row style.</summary>
    static AccessibilityView AccessibilityPanel(RectTransform settingsRoot)
    {
        // The height is set by hand to fit seven rows from -170 to -878. The note under the last
        // row ends at -1068, and the Done button's top is at -1100. One more row would push the
        // note down to -1186, into the button, so the card has to grow with the list.
        var card = SubCard(settingsRoot, "AccessibilityView", 1290f, StringKey.Accessibility, 64, out var root);
        var v = root.gameObject.AddComponent<AccessibilityView>();
        float y = -170f;
        const float step = 118f;
        (v.buttonAutoThrottleEnabled, v.buttonAutoThrottleDisabled) = SwitchRow(card, "AutoThrottle", MenuArt.Glyph.Gamepad, StringKey.AutoThrottle, y, v.SetAutoThrottle);
        y -= step;
        (v.buttonSteeringAssistEnabled, v.buttonSteeringAssistDisabled) = SwitchRow(card, "SteeringAssist", MenuArt.Glyph.Check, StringKey.SteeringAssist, y, v.SetSteeringAssist);
        y -= step;
        (v.buttonReduceMotionEnabled, v.buttonReduceMotionDisabled) = SwitchRow(card, "ReduceMotion", MenuArt.Glyph.Blur, StringKey.ReduceMotion, y, v.SetReduceMotion);
        y -= step;
        v.textTextSize = ChoiceRow(card, "TextSize", MenuArt.Glyph.Pencil, StringKey.TextSize, AccessSettings.TextSizeKey(AccessSettings.TextSize), y, v.NextTextSize);
        y -= step;
        v.textColourVision = ChoiceRow(card, "ColourVision", MenuArt.Glyph.Eye, StringKey.ColourVision, AccessSettings.ColourVisionKey(AccessSettings.ColourVision), y, v.NextColourVision);
        y -= step;
        (v.buttonAudioCuesEnabled, v.buttonAudioCuesDisabled) = SwitchRow(card, "AudioCues", MenuArt.Glyph.Speaker, StringKey.AudioCues, y, v.SetAudioCues);
        y -= step;
        (v.buttonNarrateEnabled, v.buttonNarrateDisabled) = SwitchRow(card, "Narrate", MenuArt.Glyph.Person, StringKey.Narrate, y, v.SetNarrate);
        // Said once, under the switch, where the system has no voice to read with.
        v.textNarrateUnavailable = Shrinks(Ui.Label(Ui.At("NarrateUnavailable", card, TopCentre, new Vector2(0, y - 110), new Vector2(780, 80)), StringKey.NarrateUnavailable, 32, SoftInk, TextAnchor.MiddleCenter, 0), 24, wrap: true);
        BigButton("btn_close_accessibility", card, BottomCentre, new Vector2(0, 50), new Vector2(560, 140), Icons.Green, StringKey.Done, v.Close, 64);
        root.gameObject.SetActive(false);
        return v;
    }

    /// <summary>The key list over the settings card: one row per action, its keys on a button that rebinds it.</summary>
    static KeyBindingsView ControlsPanel(RectTransform settingsRoot)
    {
        // The card's height does not follow from the number of actions. After the rows, the lowest
        // control ends 365 below the final y, and the top of the Done button is 1450 below the
        // card's top. Check those two figures when adding an action.
        var card = SubCard(settingsRoot, "KeyBindingsView", 1640f, StringKey.Controls, 76, out var root);
        var v = root.gameObject.AddComponent<KeyBindingsView>();
        const float rowStep = 122f;
        float y = -170;
        foreach (var action in KeyBindings.Actions)
        {
            var row = Ui.At("Row_" + action, card, TopCentre, new Vector2(0, y), new Vector2(800, 110));
            // Two lines before shrinking: "Tourner à gauche" is longer than the column.
            Shrinks(Ui.Label(Ui.At("Label", row, Left, new Vector2(10, 0), new Vector2(330, 100)), KeyBindings.ActionKey(action), 44, Icons.Ink, TextAnchor.MiddleLeft, 0), 26, wrap: true);
            // The button has to listen for its own row's action. A foreach variable is new in each
            // pass, so the copy changes nothing here; it would matter if the loop became a for
            // loop with one shared variable.
            var a = action;
            var key = BigButton("Key_" + action, row, Right, Vector2.Zero, new Vector2(440, 104), Icons.Blue, "", () => v.Listen(a), 44);
            // The caption is created empty and the view writes the key's name into it. Slots are
            // found by the action's numeric value and not by its row, so keyTexts must be long
            // enough for the highest value in the list.
            v.keyTexts[(int)action] = key.GetComponentInChildren<Text>(true);
            y -= rowStep;
        }
        Shrinks(Ui.Label(Ui.At("Fixed", card, TopCentre, new Vector2(0, y - 20), new Vector2(820, 150)), StringKey.ControlsFixed, 32, SoftInk, TextAnchor.MiddleCenter, 0), 22, wrap: true);
        v.message = Shrinks(Ui.Text(Ui.At("Message", card, TopCentre, new Vector2(0, y - 160), new Vector2(820, 90)), "", 40, Icons.Ink, TextAnchor.MiddleCenter, 0), 26, wrap: true);
        // An awaited key can be cleared, its action swapped with another; everything can go back to the shipped keys.
        float tools = y - 265;
        // The buttons are created while the array is filled; the loop then lets both captions
        // shrink on one line, because 200 units is narrow for a translated word.
        foreach (var tool in new[]
        {
            BigButton("btn_clear_key", card, TopCentre, new Vector2(-295, tools), new Vector2(200, 100), Icons.Blue, StringKey.ClearKey, v.ClearKey, 40),
            BigButton("btn_swap_keys", card, TopCentre, new Vector2(-85, tools), new Vector2(200, 100), Icons.Blue, StringKey.SwapKeys, v.SwapKeys, 40),
        })
            Shrinks(tool.GetComponentInChildren<Text>(true), 26, wrap: false);
        // The three tools fill one line: -395 to -195, -185 to 15, and 25 to 395, with 10 between
        // them. Widening one means moving the others.
        BigButton("btn_reset_keys", card, TopCentre, new Vector2(210, tools), new Vector2(370, 100), Icons.Orange, StringKey.ResetToDefaults, v.ResetKeys, 36);
        BigButton("btn_close_controls", card, BottomCentre, new Vector2(0, 50), new Vector2(560, 140), Icons.Green, StringKey.Done, v.Close, 64);
        root.gameObject.SetActive(false);
        return v;
    }

    /// <summary>With --debug only: RELOAD LEVEL, and the hidden cheat button on the version with its CHEAT tag.</summary>
    static void DevToolsRows(RectTransform card, float y)
    {
        // The button is made without an action because DebugView is a component on that same
        // button and does not exist yet; its method is attached two lines further on.
        var debug = BigButton("DebugView", card, TopCentre, new Vector2(0, y), new Vector2(460, 120), Icons.Blue, StringKey.ReloadLevel, null, 44);
        var dv = debug.gameObject.AddComponent<DebugView>();
        debug.GetComponent<Button>().onClick.AddListener(dv.LevelUp);

        var cheatRt = Ui.At("Cheat_game", card, BottomCentre, new Vector2(0, 200), new Vector2(300, 120));
        // A fully transparent image gives the button an area to tap without drawing anything. It
        // is made after the version text and lies over it, and the pressed scale of 1 keeps a
        // press from showing.
        Ui.Image(cheatRt, null, new Color(0, 0, 0, 0f)).raycastTarget = true;
        var cheat = cheatRt.gameObject.AddComponent<Cheat_game>();
        Ui.Button(cheatRt, cheat.Cheat).pressedScale = 1f;
        var hack = Ui.At("hacklv", card, BottomRight, new Vector2(-30, 220), new Vector2(170, 56));
        Panel(hack, Icons.Red).raycastTarget = false;
        Ui.Label(Ui.Stretch("Label", hack), StringKey.Cheat, 34, null, TextAnchor.MiddleCenter, 3);
        // The tag takes its first state from DevTools.CheatOn; later changes reach it through the
        // hacklv field of the cheat component.
        hack.gameObject.SetActive(DevTools.CheatOn);
        cheat.hacklv = hack.gameObject;
    }

    /// <summary>The language row: its button shows the language in use, in that language, and steps to the next.</summary>
    static Text LanguageRow(RectTransform card, float y, Action next)
        => ChoiceRow(card, "Language", MenuArt.Glyph.Globe, StringKey.Language, StringKey.LanguageName, y, next);

    /// <summary>Every settings row's label in one type style: capitals at one size, on up to two lines.</summary>
    public const float RowLabelSize = 40f;

    static void RowLabel(Text t)
    {
        t.capitals = true;
        t.wrap = true;
        // Only a label too long for two lines (a new language) gives way, and only that far.
        t.bestFit = true;
        t.minFontSize = 26f;
    }

    /// <summary>A row whose button shows the choice in force and steps to the next one.</summary>
    /// <summary>A text that shrinks to its box (down to <paramref name="smallest"/>) rather than run out of it in a longer language.</summary>
    static Text Shrinks(Text t, float smallest, bool wrap)
    {
        // With wrap on, the text may use more lines of its box before it gets smaller; with wrap
        // off, it stays on one line and shrinks at once. The same text is returned, so the call
        // can be put around the one that creates it.
        t.wrap = wrap;
        t.bestFit = true;
        t.minFontSize = smallest;
        return t;
    }

    /// <summary>
    /// Returns the button's caption and not the button: the tap is already bound to next, and what
    /// the view has to change afterwards is the text. The label gets 300 units here against 410 in
    /// SwitchRow, because the button is 300 wide and not 210.
    /// </summary>
    static Text ChoiceRow(RectTransform card, string name, MenuArt.Glyph glyph, string label, string choice, float y, Action next)
    {
        var row = Ui.At(name, card, TopCentre, new Vector2(0, y), new Vector2(780, 130));
        var disc = Ui.At("Icon", row, Left, Vector2.Zero, new Vector2(110, 110));
        Ui.Image(disc, Icons.Disc(), Icons.Blue).raycastTarget = false;
        Ui.Image(Ui.Stretch("Glyph", disc, 20), MenuArt.Icon(glyph), Color.white).raycastTarget = false;
        RowLabel(Ui.Label(Ui.At("Label", row, Left, new Vector2(140, 0), new Vector2(300, 110)), label, RowLabelSize, Icons.Ink, TextAnchor.MiddleLeft, 0));
        var button = BigButton("BTN_" + name, row, Right, Vector2.Zero, new Vector2(300, 120), Icons.Blue, choice, next, 48);
        // "DEUTAN/PROTAN" and other long choices shrink on one line rather than break.
        return Shrinks(button.GetComponentInChildren<Text>(true), 26, wrap: false);
    }

    static (Button on, Button off) SwitchRow(RectTransform card, string name, MenuArt.Glyph glyph, string label, float y, Action<bool> set)
    {
        var row = Ui.At(name, card, TopCentre, new Vector2(0, y), new Vector2(780, 130));
        var disc = Ui.At("Icon", row, Left, Vector2.Zero, new Vector2(110, 110));
        Ui.Image(disc, Icons.Disc(), Icons.Blue).raycastTarget = false;
        Ui.Image(Ui.Stretch("Glyph", disc, 20), MenuArt.Icon(glyph), Color.white).raycastTarget = false;
        RowLabel(Ui.Label(Ui.At("Label", row, Left, new Vector2(140, 0), new Vector2(410, 110)), label, RowLabelSize, Icons.Ink, TextAnchor.MiddleLeft, 0));
        // The two buttons share one place and each is named for the state it shows, so a tap asks
        // for the opposite one. With sound on, the view shows the ON button, and tapping it calls
        // set(false). Neither is hidden here; the view must keep one of them on at a time, or OFF,
        // made later, covers ON.
        var on = BigButton("Enabled", row, Right, Vector2.Zero, new Vector2(210, 120), Icons.Green, StringKey.On, () => set(false), 52);
        var off = BigButton("Disabled", row, Right, Vector2.Zero, new Vector2(210, 120), Off, StringKey.Off, () => set(true), 52);
        return (on.GetComponent<Button>(), off.GetComponent<Button>());
    }

    static InputField NameField(RectTransform card, Vector2 pos, out Text shown)
    {
        var field = Ui.At("txt", card, TopCentre, pos, new Vector2(760, 120));
        var bg = Ui.Image(field, Icons.RoundedPanel(), Color.white, ImageType.Sliced);
        var input = field.gameObject.AddComponent<InputField>();
        // The settings and the name-entry panel both get their field from here, so the two places
        // accept names of the same length.
        input.characterLimit = PlayerName.MaxLength;
        input.targetGraphic = bg;
        // One text serves as the field's display and as the out result, so the caller holds the
        // very object the typing appears in. The placeholder has the same inset of 28 and
        // therefore lines up with the typed name.
        shown = Ui.Text(Ui.Stretch("txt_name", field, 28), "", 52, Icons.Ink, TextAnchor.MiddleLeft, 0);
        input.textComponent = shown;
        input.placeholder = Ui.Label(Ui.Stretch("Placeholder", field, 28), StringKey.TapToType, 52, Color.FromHex("6E7387"), TextAnchor.MiddleLeft, 0);
        // The negative inset makes the outline 3 units larger than the field on all sides. It lies
        // on top of the field and so takes no taps, leaving them to the input beneath.
        Ui.Image(Ui.Stretch("Border", field, -3), Icons.RoundedOutline(32, 5), Icons.Blue, ImageType.Sliced).raycastTarget = false;
        return input;
    }

    /// <summary>The name-entry panel over the menu; its submit shows the name on the profile card and keeps it.</summary>
    public static EditNameView EditNamePanel(Canvas c, ProfileView profile)
    {
        var (root, card) = Popup(c, "EditNameView", StringKey.YourName, Icons.Blue, 640);
        var e = root.gameObject.AddComponent<EditNameView>();
        e.inputField = NameField(card, new Vector2(0, -235), out _);
        // Submitting from the keyboard and pressing the OK button run the same method, so a name
        // is handled alike either way.
        e.inputField.onSubmit.AddListener(_ => e.ButtonEnterClicked());
        SpokenLabel.On(BigButton("BTN_Back", card, TopRight, new Vector2(-24, -110), new Vector2(120, 120), Icons.Blue, "X", e.Close, 64), StringKey.Close);
        BigButton("ButtonEnter", card, BottomCentre, new Vector2(0, 60), new Vector2(480, 150), Icons.Green, StringKey.Ok, e.ButtonEnterClicked, 64);
        // This is assigned, not added, so a later assignment would replace both steps. The card is
        // updated first if there is one; the name is then stored if game data exists, and
        // otherwise it is just shown.
        e.OnNameSubmitted = name =>
        {
            profile?.OnNameSubmitted(name);
            if (GameManager.Instance?.data != null) GameManager.Instance.data.name = name;
        };
        // The panel also works without a profile card: it can still take and store a name, but no
        // pencil or plate is built to open it.
        if (profile != null)
        {
            profile.editNameView = e;
            // A small pencil badge on a full-size touch target.
            var edit = Ui.At("ButtonEditName", profile.rectTransform(), TopRight, new Vector2(42, 42), new Vector2(120, 120));
            // The transparent image makes the whole 120-unit square respond to taps, while the
            // visible disc inside it is 72 wide.
            Ui.Image(edit, null, new Color(0, 0, 0, 0f));
            var badge = Ui.At("Badge", edit, Centre, Vector2.Zero, new Vector2(72, 72));
            Ui.Image(badge, Icons.Disc(), Icons.Yellow).raycastTarget = false;
            Ui.Image(Ui.Stretch("Pencil", badge, 12), MenuArt.Icon(MenuArt.Glyph.Pencil), Color.white).raycastTarget = false;
            void OpenProfile()
            {
                // The field is filled from the stored name before the panel opens, so an earlier
                // edit that was not submitted does not come back. Without game data it starts
                // empty.
                e.SetName(GameManager.Instance?.data?.name ?? "");
                e.Open();
            }
            SpokenLabel.On(Ui.Button(edit, OpenProfile), StringKey.YourName);
            // The whole plate opens it, not only the pencil.
            Ui.Button(profile.rectTransform(), OpenProfile).pressedScale = 0.97f;
        }
        return e;
    }

    /// <summary>
    /// Lets a component that is not a UI element itself, such as ProfileView, hand over the
    /// rectangle of the object it sits on.
    /// </summary>
    static RectTransform rectTransform(this Component c) => c.GetComponent<RectTransform>();
}

/// <summary>Shows its target exactly while a condition holds; sits on an object that stays active.</summary>
public sealed class ShownWhen : Component
{
    /// <summary>
    /// Called on each update for as long as the component runs, so it should be cheap and has to
    /// cope with data that is not there yet.
    /// </summary>
    public Func<bool> condition;
    public SceneObject target;

    protected internal override void Update()
    {
        // Both fields are filled in after the component has been added, so an update before that
        // does nothing.
        if (condition == null || target == null) return;
        bool show = condition();
        // The target is touched just when its state differs from the wanted one, which avoids
        // switching it again on every update.
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
