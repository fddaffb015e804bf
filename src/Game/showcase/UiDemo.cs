/*
 * Builds a game-style interface in code and plays it with made-up values, with no race behind it.
 * UiDemo lays out widgets on two canvases and stores those that change in the fields of a
 * UiDemoScreen, and its button callbacks call back into that component. UiDemoScreen keeps the
 * state (nitro, cash, timers), opens the popup in Start and refreshes the moving parts in Update.
 * Both methods use the stored widgets, so the builders must have finished before either runs.
 * Several starting texts and fills are overwritten by the first Update.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Localization;
using Splinerush.Game.Session;
using TextAnchor = Splinerush.Engine.UI.TextAnchor;
using static Splinerush.Game.Menus.Widgets.GameUi;

namespace Splinerush.Game.Showcase;

/// <summary>
/// A stand-alone screen that shows every UI piece in the game's look: the race HUD (level and progress,
/// rank, speed, nitro and shield), a timed-bonus ring, a reward popup with an input field. Run with --ui-demo.
/// </summary>
public static class UiDemo
{
    public static UiDemoScreen Build()
    {
        Ui.EventSystem();
        // Created before the widgets so that the builders can store them in it and bind buttons to
        // it.
        var screen = new SceneObject("UiDemo").AddComponent<UiDemoScreen>();
        var hud = Ui.Canvas("HUD", 0);
        var popupCanvas = Ui.Canvas("Popups", 10);
        BuildBackdrop(hud, screen);
        BuildHud(hud, screen);
        BuildPopup(popupCanvas, screen);
        return screen;
    }

    /// <summary>Sky, road and kerbs drawn with plain images, so the HUD has a world to sit on without the 3D pass.</summary>
    static void BuildBackdrop(Canvas c, UiDemoScreen s)
    {
        var sky = Ui.Image(Ui.Stretch("Sky", c), null, Color.FromHex("5AB4F5"));
        // Backdrop images are taken out of raycasts so that they do not catch taps meant for the
        // controls.
        sky.raycastTarget = false;
        var grass = Ui.Image(Ui.Rect("Grass", c, Vector2.Zero, new Vector2(1, 0.55f), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero), null, Color.FromHex("4CC36A"));
        grass.raycastTarget = false;
        var road = Ui.Image(Ui.Rect("Road", c, new Vector2(0.22f, 0), new Vector2(0.78f, 0.55f), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero), null, Color.FromHex("3A3D46"));
        road.raycastTarget = false;
        // Each block's pivot lies on the road's edge, so the kerbs sit just outside it. Twelve
        // blocks of 90 units stack to 1080.
        for (int i = 0; i < 12; i++)
        {
            var k1 = Ui.Image(Ui.Rect("KerbL" + i, road, new Vector2(0, 0), new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, i * 90), new Vector2(36, 90)), null, i % 2 == 0 ? Icons.Red : Color.white);
            var k2 = Ui.Image(Ui.Rect("KerbR" + i, road, new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, i * 90), new Vector2(36, 90)), null, i % 2 == 0 ? Icons.Red : Color.white);
            k1.raycastTarget = k2.raycastTarget = false;
        }
        // Six dashes 180 apart form a pattern of 1080 units. Update wraps them by that same 1080,
        // so count, spacing and wrap distance must change together.
        for (int i = 0; i < 6; i++)
        {
            var dash = Ui.Image(Ui.Rect("Dash" + i, road, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40 + i * 180), new Vector2(18, 100)), null, Color.white.WithAlpha(0.85f));
            dash.raycastTarget = false;
            s.dashes.Add(dash.rectTransform);
        }
        var car = Ui.Image(Ui.At("Car", road, new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(150, 260)), Icons.RoundedPanel(), Icons.Blue, ImageType.Sliced);
        car.raycastTarget = false;
        var glass = Ui.Image(Ui.At("Glass", car, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(110, 70)), Icons.RoundedPanel(), Color.FromHex("1B2A4A"), ImageType.Sliced);
        glass.raycastTarget = false;
    }

    static void BuildHud(Canvas c, UiDemoScreen s)
    {
        // Back to the last checkpoint, top left.
        var restart = Ui.At("BTN_Restart", c, TopLeft, new Vector2(40, -40), new Vector2(120, 120));
        Panel(restart, Icons.Blue);
        // There is no checkpoint to return to here, so a tap just shows a message, looked up at
        // the moment of the tap.
        Ui.Button(restart, () => s.Toast(Strings.Get(StringKey.NotEnoughCash)));
        Icon("Icon", restart, IconKind.Checkpoint, Centre, Vector2.Zero, 84);

        // Cash, top right.
        var cash = Ui.At("Bar_Cash", c, TopRight, new Vector2(-40, -50), new Vector2(300, 96));
        Panel(cash);
        Icon("Coin", cash, IconKind.Coin, Left, new Vector2(-10, 0), 110);
        // Must show the same 1250 as the screen's cash and shownCash fields, because Update
        // rewrites this text only while those two differ.
        s.cashText = Ui.Text(Ui.Rect("txt_Cash", cash, Vector2.Zero, Vector2.One, Centre, new Vector2(40, 0), new Vector2(-110, 0)), "1250", 56, Icons.Yellow, TextAnchor.MiddleCenter);

        // Level and progress, top centre.
        s.levelText = Ui.Text(Ui.At("textLevel", c, TopCentre, new Vector2(0, -160), new Vector2(600, 110)), "", 96).SetKey(StringKey.LevelN, 3);
        var bar = Ui.At("ProgressBar", c, TopCentre, new Vector2(0, -290), new Vector2(620, 44));
        var barBg = Panel(bar);
        barBg.pixelsPerUnitMultiplier = 1.45f;
        var fillRt = Ui.Stretch("imageProgress", bar, 6);
        s.progress = Ui.Image(fillRt, Icons.RoundedPanel(), Icons.Yellow, ImageType.Filled);
        s.progress.fillMethod = FillMethod.Horizontal; s.progress.fillAmount = 0.35f;
        Icon("Flag", bar, IconKind.Trophy, Right, new Vector2(34, 6), 72);

        // Rank, left: big digit, small suffix.
        var rank = Ui.At("Rank", c, TopLeft, new Vector2(40, -400), new Vector2(230, 170));
        s.rankPanel = rank;
        Panel(rank);
        // The panel is split at 62% of its width. The digit is right-aligned up to that line and
        // the suffix is left-aligned from it, so the two stay together.
        s.rankText = Ui.Text(Ui.Rect("textRank", rank, new Vector2(0, 0), new Vector2(0.62f, 1), new Vector2(1, 0.5f), Vector2.Zero, Vector2.Zero), "1", 120, null, TextAnchor.MiddleRight);
        s.rankSuffix = Ui.Text(Ui.Rect("textpos", rank, new Vector2(0.62f, 0.18f), new Vector2(1, 0.75f), new Vector2(0, 0.5f), new Vector2(6, 0), Vector2.Zero), "", 56, null, TextAnchor.UpperLeft).SetKey(StringKey.RankSuffix1);

        // Speed, right: number over a bar.
        var speed = Ui.At("Speed", c, TopRight, new Vector2(-40, -400), new Vector2(260, 170));
        s.speedPanel = speed;
        Panel(speed);
        s.speedText = Ui.Text(Ui.Rect("textSpeed", speed, new Vector2(0, 0.3f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(-30, 0)), "0", 96);
        Ui.Label(Ui.At("Unit", speed, new Vector2(1, 0), new Vector2(-18, 12), new Vector2(84, 40)), StringKey.KmH, 30, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleRight, 0).wrap = false;
        var speedBarBg = Ui.Image(Ui.Rect("SpeedBarBg", speed, new Vector2(0, 0), new Vector2(0.52f, 0), new Vector2(0, 0), new Vector2(22, 22), new Vector2(0, 20)), Icons.RoundedPanel(), new Color(1, 1, 1, 0.2f), ImageType.Sliced);
        speedBarBg.pixelsPerUnitMultiplier = 3.2f;
        s.speedBar = Ui.Image(Ui.Stretch("img_barspeed", speedBarBg), Icons.RoundedPanel(), Icons.Green, ImageType.Filled);
        s.speedBar.fillMethod = FillMethod.Horizontal;

        // Timed bonus on the right edge: a radial ring around a clock.
        var bonus = Ui.At("btn_bonus", c, Right, new Vector2(-30, 120), new Vector2(170, 170));
        Ui.Image(bonus, Icons.Disc(), Icons.Panel);
        var ringBg = Ui.Image(Ui.Stretch("RingBg", bonus, 6), Icons.RingSprite(), new Color(1, 1, 1, 0.18f));
        ringBg.raycastTarget = false;
        s.bonusRing = Ui.Image(Ui.Stretch("Ring", bonus, 6), Icons.RingSprite(), Icons.Yellow, ImageType.Filled);
        s.bonusRing.fillMethod = FillMethod.Radial360; s.bonusRing.fillOrigin = (int)Origin360.Top; s.bonusRing.raycastTarget = false;
        Icon("Clock", bonus, IconKind.Clock, Centre, new Vector2(0, 8), 86);
        // The first Update replaces 01:30 with the countdown from bonusLeft, which begins at 20
        // seconds.
        s.bonusText = Ui.Text(Ui.At("txt_timebonus", bonus, BottomCentre, new Vector2(0, -52), new Vector2(200, 56)), "01:30", 44);
        Ui.Button(bonus, () => s.OpenPopup());

        // Shield bottom left, nitro bottom right.
        var shield = Ui.At("btn_shield", c, BottomLeft, new Vector2(50, 60), new Vector2(220, 220));
        Ui.Image(shield, Icons.Disc(), Icons.Blue);
        Icon("Icon", shield, IconKind.Shield, Centre, new Vector2(0, 4), 130);
        // This badge also holds the shield's state: UseShield reads whether it is active to tell
        // if a shield is held.
        s.shieldBadge = Icon("obj_adsshield", shield, IconKind.PlayVideo, TopRight, new Vector2(14, 10), 92).gameObject;
        Ui.Button(shield, () => s.UseShield());

        var nitro = Ui.At("btn_nitro", c, BottomRight, new Vector2(-50, 60), new Vector2(220, 220));
        Ui.Image(nitro, Icons.Disc(), Icons.Orange);
        // The inset of -14 makes the ring larger than the button, so it runs round the outside. It
        // starts empty because Update writes it only while a nitro burns.
        s.nitroRing = Ui.Image(Ui.Stretch("NitroRing", nitro, -14), Icons.RingSprite(128, 14), Icons.Yellow, ImageType.Filled);
        s.nitroRing.fillMethod = FillMethod.Radial360; s.nitroRing.fillOrigin = (int)Origin360.Top; s.nitroRing.fillAmount = 0; s.nitroRing.raycastTarget = false;
        Icon("Icon", nitro, IconKind.NitroFlame, Centre, new Vector2(0, 4), 140);
        var badge = Ui.At("obj_nitrocur", nitro, TopRight, new Vector2(10, 10), new Vector2(80, 80));
        Ui.Image(badge, Icons.Disc(), Icons.Red).raycastTarget = false;
        s.nitroCount = Ui.Text(Ui.Stretch("txt_nitro", badge), "2", 52, null, TextAnchor.MiddleCenter, 3);
        Ui.Button(nitro, () => s.UseNitro());

        // A toast line over the road.
        var toast = Ui.At("Toast", c, BottomCentre, new Vector2(0, 420), new Vector2(560, 100));
        Panel(toast).raycastTarget = false;
        s.toastText = Ui.Text(Ui.Stretch("txt_Toast", toast, 10), "", 44, null, TextAnchor.MiddleCenter, 0);
        // The group fades panel and text together. It stays in place with alpha 0 between
        // messages, so it must let taps through.
        s.toast = toast.gameObject.AddComponent<CanvasGroup>();
        s.toast.alpha = 0f; s.toast.blocksRaycasts = false;
    }

    /// <summary>A gift box far below the world, filmed by its own camera into a render texture the card shows.</summary>
    static RenderTexture BuildGiftPreview(UiDemoScreen s, int w, int h)
    {
        var root = new SceneObject("GiftPreview");
        // Far from anything other cameras look at. It is set before the preview camera aims, since
        // LookAt below gets a world position based on it.
        root.transform.Position = new Vector3(0, -1000, 0);
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 1.2f), Icons.Red);
        b.Box(new Vector3(0, 0.98f, 0), new Vector3(1.32f, 0.22f, 1.32f), Color.FromHex("FF6B5E"));
        // The ribbons are 1.36 long against the lid's 1.32, so they stand out 0.02 at each end
        // instead of being buried.
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(0.24f, 1.12f, 1.36f), Icons.Yellow);
        b.Box(new Vector3(0, 0.55f, 0), new Vector3(1.36f, 1.12f, 0.24f), Icons.Yellow);
        b.Box(new Vector3(-0.2f, 1.25f, 0), new Vector3(0.34f, 0.3f, 0.14f), Icons.Yellow);
        b.Box(new Vector3(0.2f, 1.25f, 0), new Vector3(0.34f, 0.3f, 0.14f), Icons.Yellow);
        var gift = new SceneObject("Gift", root.transform);
        gift.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("GiftBox");
        gift.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Lit, "GiftLit");
        // Only the box is handed over for turning; light and camera hang on the root and stay
        // still.
        s.previewGift = gift.transform;

        var light = new SceneObject("PreviewLight", root.transform).AddComponent<Light>();
        light.transform.Rotation = Mathf.Euler(50f, -30f, 0f);

        var target = new RenderTexture(w, h, 24, "GiftPreview");
        var camObj = new SceneObject("PreviewCamera", root.transform);
        camObj.transform.LocalPosition = new Vector3(0, 1.9f, -3.2f);
        camObj.transform.LookAt(root.transform.Position + new Vector3(0, 0.6f, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.FromHex("F4F6FB"); // the card's own colour, so the box floats on it
        cam.fieldOfView = 40f;
        cam.targetTexture = target;
        return target;
    }

    static void BuildPopup(Canvas c, UiDemoScreen s)
    {
        var root = Ui.Stretch("PN_LevelGift", c);
        s.popup = root.gameObject;
        var dim = Ui.Image(Ui.Stretch("Dim", root), null, new Color(0, 0, 0, 0.55f));
        _ = dim;

        var card = Ui.At("Card", root, Centre, new Vector2(0, -30), new Vector2(900, 1200));
        Ui.Image(card, Icons.RoundedPanel(), Color.FromHex("F4F6FB"), ImageType.Sliced);
        s.cardGroup = card.gameObject.AddComponent<CanvasGroup>();
        s.cardAnimator = card.gameObject.AddComponent<UiAnimator>();
        // OpenPopup and ClosePopup play these states by name, so the strings must match there.
        s.cardAnimator.AddState("open", 0.3f, alpha: 1f, scale: Vector2.One, ease: Ease.OutBack);
        s.cardAnimator.AddState("close", 0.2f, alpha: 0f, scale: new Vector2(0.85f), ease: Ease.InCubic);
        // Switches the popup off only once the closing animation has ended, so the fade is seen.
        // Without it an invisible popup would stay active over the HUD.
        s.cardAnimator.onStateReached.AddListener(name => { if (name == "close") s.popup.SetActive(false); });

        // Title ribbon across the top edge.
        var ribbon = Ui.At("Ribbon", card, TopCentre, new Vector2(0, 50), new Vector2(760, 140));
        Ui.Image(ribbon, Icons.ButtonFace(), Icons.Purple, ImageType.Sliced).raycastTarget = false;
        Ui.Label(Ui.Rect("Title", ribbon, Vector2.Zero, Vector2.One, Centre, new Vector2(0, 6), Vector2.Zero), StringKey.LevelGift, 80);

        // A live 3D preview through a render texture, as the nitro and shield offers show theirs.
        var preview = Ui.At("previewImage", card, TopCentre, new Vector2(0, -130), new Vector2(520, 320));
        var raw = preview.gameObject.AddComponent<RawImage>();
        raw.texture = BuildGiftPreview(s, 520, 320);
        raw.raycastTarget = false;

        var reward = Ui.At("Reward", card, TopCentre, new Vector2(0, -470), new Vector2(420, 120));
        Ui.Image(reward, Icons.RoundedPanel(), Color.FromHex("2B2F3E"), ImageType.Sliced);
        Icon("Coin", reward, IconKind.Coin, Left, new Vector2(20, 0), 100);
        // This amount, the AddCash call and the toast of the claim button are separate literals
        // that must be kept equal.
        Ui.Text(Ui.Rect("txt_Reward", reward, Vector2.Zero, Vector2.One, Centre, new Vector2(50, 0), new Vector2(-120, 0)), "+150", 80, Icons.Yellow);

        // Name field: dark text on the light card.
        Ui.Label(Ui.At("NameLabel", card, TopCentre, new Vector2(0, -620), new Vector2(700, 60)), StringKey.NameYourCar, 40, Color.FromHex("5A5F73"), TextAnchor.MiddleCenter, 0);
        var field = Ui.At("InputName", card, TopCentre, new Vector2(0, -680), new Vector2(700, 120));
        var fieldBg = Ui.Image(field, Icons.RoundedPanel(), Color.white, ImageType.Sliced);
        var input = field.gameObject.AddComponent<InputField>();
        input.characterLimit = 12;
        input.targetGraphic = fieldBg;
        input.pressedScale = 1f;
        input.textComponent = Ui.Text(Ui.Stretch("Text", field, 28), "", 52, Icons.Ink, TextAnchor.MiddleLeft, 0);
        input.placeholder = Ui.Label(Ui.Stretch("Placeholder", field, 28), StringKey.TapToType, 52, Color.FromHex("6E7387"), TextAnchor.MiddleLeft, 0);
        // Runs when editing ends, not on each key. An empty name gets the NoName message;
        // otherwise "bolt" is greeted as "BOLT", with the same upper-casing in every culture.
        input.onEndEdit.AddListener(v => s.Toast(v.Length == 0 ? Strings.Get(StringKey.NoName) : Strings.Format(StringKey.HelloName, v.ToUpperInvariant())));
        s.nameField = input;
        var border = Ui.Image(Ui.Stretch("Border", field, -3), Icons.RoundedOutline(32, 7), Icons.Blue.WithAlpha(0.0f), ImageType.Sliced);
        border.raycastTarget = false;
        s.fieldBorder = border;

        var claim = Ui.At("BTN_Claim", card, BottomCentre, new Vector2(0, 170), new Vector2(560, 160));
        Ui.Image(claim, Icons.ButtonFace(), Icons.Green, ImageType.Sliced);
        Ui.Label(Ui.Rect("Label", claim, Vector2.Zero, Vector2.One, Centre, new Vector2(0, 6), Vector2.Zero), StringKey.Claim, 72);
        // Closing comes first because it ends any name editing, which may raise a toast of its
        // own; the reward's toast comes last and replaces it.
        Ui.Button(claim, () => { s.ClosePopup(); s.AddCash(150); s.Toast("+150 CASH"); });

        var noThanks = Ui.At("BTN_NoThanks", card, BottomCentre, new Vector2(0, 36), new Vector2(360, 120));
        var nt = Ui.Label(noThanks, StringKey.NoThanks, 40, Color.FromHex("5A5F73"), TextAnchor.MiddleCenter, 0);
        // This button is a bare label with no background image, so the label itself has to accept
        // raycasts or taps would miss it.
        nt.raycastTarget = true;
        Ui.Button(noThanks, () => s.ClosePopup());
    }
}

/// <summary>Moves the demo along: progress, speed, the timers and the popup.</summary>
public sealed class UiDemoScreen : Component
{
    internal Text levelText, rankText, rankSuffix, speedText, bonusText, nitroCount, cashText, toastText;
    internal Image progress, speedBar, bonusRing, nitroRing, fieldBorder;
    internal readonly List<RectTransform> dashes = new();
    internal SceneObject popup, shieldBadge;
    internal CanvasGroup cardGroup, toast;
    internal UiAnimator cardAnimator;
    internal InputField nameField;
    internal Transform previewGift;

    /// <summary>
    /// cash is the true amount and shownCash the number on screen, which Update moves toward it.
    /// </summary>
    int nitro = 2, cash = 1250, shownCash = 1250;
    /// <summary>
    /// nitroLeft and bonusLeft are seconds remaining, and nitroLeft 0 means that no nitro is
    /// burning. cashClock is the time since the counter last moved.
    /// </summary>
    float nitroLeft, bonusLeft = 20f, speed, cashClock;

    internal RectTransform rankPanel, speedPanel;

    protected internal override void Start()
    {
        // Side panels slide in from beyond the screen edges.
        foreach (var (panel, dx) in new[] { (rankPanel, -300f), (speedPanel, 300f) })
        {
            // The laid-out position is read before the shift because the tween needs it as its
            // target. The rank panel jumps from x 40 to -260 and slides back to 40.
            var home = panel.anchoredPosition;
            panel.anchoredPosition = home + new Vector2(dx, 0);
            panel.TweenAnchoredPosition(home, 0.75f).SetEase(Ease.OutBack).SetDelay(0.2f);
        }
        OpenPopup();
    }

    public void OpenPopup()
    {
        // The popup is made active before its card is animated. Alpha and scale are reset on each
        // opening because a close leaves them at 0 and 0.85.
        popup.SetActive(true);
        cardGroup.alpha = 0f;
        cardGroup.transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        cardAnimator.Play("open");
    }

    public void ClosePopup()
    {
        // Ends editing so that the field does not keep the focus while the card fades. The
        // animator's listener switches the popup off afterwards.
        nameField.DeactivateInputField();
        cardAnimator.Play("close");
    }

    public void UseNitro()
    {
        // A tap during a burn is ignored, so no nitro is wasted. With none left, a tap refills to
        // 2 but starts nothing: three taps, each after the last burn, give 1, 0 and 2 again.
        if (nitroLeft > 0f) return;
        if (nitro <= 0) { Toast(Strings.Get(StringKey.WatchAVideo)); nitro = 2; nitroCount.text = "2"; return; }
        nitro--; nitroCount.text = nitro.ToString();
        nitroLeft = 5f;
    }

    public void UseShield()
    {
        // A hidden badge means a shield is held. A tap then shows the badge and reports
        // ShieldUsed; a tap on a visible badge hides it and reports ShieldOn.
        bool had = !shieldBadge.ActiveSelf;
        shieldBadge.SetActive(had);
        Toast(Strings.Get(had ? StringKey.ShieldUsed : StringKey.ShieldOn));
    }

    public void AddCash(int amount) => cash += amount;

    public void Toast(string s)
    {
        toastText.text = s;
        // An earlier fade may still be waiting or running, and would dim the new message too soon.
        // The message then stays for 1.3 seconds and fades over 0.35.
        toast.KillTweens();
        toast.alpha = 1f;
        toast.TweenAlpha(0f, 0.35f).SetDelay(1.3f);
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        float t = Time.time;
        // The sine is rescaled to 0..1, so the bar swings between 0.1 and 0.95, with a full cycle
        // of about 25 seconds.
        progress.fillAmount = 0.1f + 0.85f * (0.5f + 0.5f * MathF.Sin(t * 0.25f));
        // Swings between 60 and 240, so the bar below runs from a quarter to full.
        speed = 150f + 90f * MathF.Sin(t * 0.6f);
        speedText.text = ((int)speed).ToString();
        speedBar.fillAmount = speed / 240f;
        // Steps through 1 to 4, three seconds each: at t = 10, 10 / 3 is cut to 3, 3 % 4 is 3, and
        // the rank is 4.
        int rank = 1 + (int)(t / 3f) % 4;
        rankText.text = rank.ToString();
        rankSuffix.SetKey(Ordinal.SuffixKey(rank));

        bonusLeft -= dt;
        if (bonusLeft <= 0f) { bonusText.SetKey(StringKey.Free); bonusRing.fillAmount = 1f; }
        else
        {
            // Rounding up keeps 00:00 from showing before the bonus is free. With 19.4 seconds
            // left the text is 00:20 and the ring is 1 - 19.4 / 20 = 0.03 full.
            int secs = (int)MathF.Ceiling(bonusLeft);
            bonusText.text = $"{secs / 60:00}:{secs % 60:00}";
            bonusRing.fillAmount = 1f - bonusLeft / 20f;
        }

        // The clamp makes the last pass write an empty ring; after that this line rests and
        // UseNitro accepts taps again.
        if (nitroLeft > 0f) { nitroLeft = MathF.Max(0f, nitroLeft - dt); nitroRing.fillAmount = nitroLeft / 5f; }

        // Cash counts up to its value, never jumps.
        cashClock += dt;
        // Moves a twelfth of the gap but at least 1, so it slows near the end and cannot
        // overshoot. After a claim of 150, 1250 goes up by 150 / 12 = 12 to 1262, then by 138 / 12
        // = 11 to 1273.
        if (shownCash != cash && cashClock > 0.02f) { cashClock = 0f; shownCash += Math.Sign(cash - shownCash) * Math.Max(1, Math.Abs(cash - shownCash) / 12); cashText.text = shownCash.ToString(); }

        fieldBorder.color = Icons.Blue.WithAlpha(nameField.isFocused ? 1f : 0f);

        if (previewGift != null) previewGift.LocalRotation = Mathf.Euler(0f, t * 60f, 0f);
        // A dash is 100 tall with its pivot at the bottom, so below -100 it has left the road.
        // Adding 1080, not setting a fixed position, keeps the spacing even. The position is a
        // struct, so the changed copy has to be written back.
        foreach (var d in dashes) { var p = d.anchoredPosition; p.Y -= dt * 700f; if (p.Y < -100f) p.Y += 1080f; d.anchoredPosition = p; }
    }
}
