/*
 * Builds the widget trees of the upgrade screen and the rating popup in code and wires them to
 * their views. Build attaches an UpgradeView to the canvas, fills its fields while creating the
 * widgets, and calls Row for each of the three upgrades and RatePopup for the popup. Buttons are
 * bound straight to view methods, so a view must exist before its buttons. Positions are fixed
 * offsets from an anchor, with negative y going down, so moving or resizing one block means
 * checking its neighbours.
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

/// <summary>Lays out the upgrade screen (stats and preview above, the three rows and the buttons below) and the rating popup.</summary>
public static class UpgradeLayout
{
    /// <summary>
    /// Sets how many pip images a row gets, and UpgradeOptionView takes its top level from that
    /// array's length, so the drawn pips and the purchase limit stay equal.
    /// </summary>
    public const int Pips = VehicleUpgradeUtility.MaxUpgradeLevel;

    /// <summary>
    /// The returned view still lacks its race camera and shared cash bar; GarageScreens.Build
    /// assigns those afterwards.
    /// </summary>
    public static UpgradeView Build(Canvas c, VehicleDataBase db, VehiclePreview preview)
    {
        var v = c.gameObject.AddComponent<UpgradeView>();
        v.vehicleDataBase = db;
        v.vehiclePreview = preview;
        v.canvasGroup = c.gameObject.AddComponent<CanvasGroup>();
        Ui.Backdrop("Bg", c, Color.FromHex("121829"));

        var (cashBar, cashText, _) = GameUi.CashBar(c);
        v.rectTransformCash = cashBar.GetComponent<RectTransform>();
        v.textCash = cashText;

        // The block's 730 units are fully used: the title takes 110, the preview 450, then a gap
        // of 10 and the stats panel's 160.
        var property = Ui.At("Property", c, GameUi.TopCentre, new Vector2(0, -150), new Vector2(1080, 730));
        v.rectTransformProperty = property;
        Ui.Label(Ui.At("Title", property, GameUi.TopCentre, Vector2.Zero, new Vector2(700, 110)), StringKey.Upgrade, 96);
        var image = Ui.At("PreviewImage", property, GameUi.TopCentre, new Vector2(0, -110), new Vector2(1080, 450));
        v.previewImage = image.gameObject.AddComponent<RawImage>();
        // Shows only the middle strip of the preview texture, so a square picture is not squashed
        // into a 1080 by 450 frame. The strip is 450 / 1080, about 0.417 of the height, and starts
        // at (1 - 0.417) / 2, about 0.292. Changing the frame's size means changing this ratio
        // too.
        float band = 450f / 1080f;
        v.previewImage.uvRect = new Rect(0f, (1f - band) * 0.5f, 1f, band);
        var stats = Ui.At("Stats", property, GameUi.TopCentre, new Vector2(0, -570), new Vector2(1000, 160));
        GameUi.Panel(stats);
        (v.textMaxSpeedProp, v.imageFillMaxSpeedProp) = VehicleUiParts.StatRow(stats, 0, StringKey.TopSpeed, Icons.Yellow, StringKey.KmH);
        (v.textAccProp, v.imageFillAccProp) = VehicleUiParts.StatRow(stats, 1, StringKey.Acceleration, Icons.Green);
        (v.textHandlingProp, v.imageFillHandlingProp) = VehicleUiParts.StatRow(stats, 2, StringKey.Handling, Color.FromHex("64D2FF"));

        // Holds the rows and the buttons in 1030 units measured from its top: rows end at 510, the
        // bonus button covers 560 to 700, Continue 730 to 900 and Retry 915 to 1025.
        var upgrade = Ui.At("Upgrade", c, GameUi.BottomCentre, new Vector2(0, 0), new Vector2(1080, 1030));
        v.rectTransformUpgrade = upgrade;
        v.optionViewMaxSpeed = Row(upgrade, 0, StringKey.Speed, IconKind.NitroFlame);
        v.optionViewAcceleration = Row(upgrade, 1, StringKey.Accel, IconKind.Clock);
        v.optionViewHandling = Row(upgrade, 2, StringKey.Handling, IconKind.Gear);

        // The caption is empty because the two icons and the amount below make up the button's
        // face; the amount is read from UpgradeView.BonusCash.
        var bonus = GameUi.BigButton("BTN_BonusCash", upgrade, GameUi.TopCentre, new Vector2(0, -560), new Vector2(560, 140), Icons.Orange, "", v.WatchRewardedAds, 64);
        GameUi.Icon("Play", bonus, IconKind.PlayVideo, GameUi.Left, new Vector2(40, 6), 84);
        GameUi.Icon("Coin", bonus, IconKind.Coin, GameUi.Centre, new Vector2(-40, 6), 80);
        Ui.Text(Ui.At("Amount", bonus, GameUi.Centre, new Vector2(90, 6), new Vector2(220, 100)), "+" + UpgradeView.BonusCash, 64, Icons.Yellow);

        GameUi.BigButton("BTN_Continue", upgrade, GameUi.TopCentre, new Vector2(0, -730), new Vector2(620, 170), Icons.Green, StringKey.Continue, v.Continue, 76);
        var retry = Ui.At("BTN_Retry", upgrade, GameUi.TopCentre, new Vector2(0, -915), new Vector2(380, 110));
        // An almost invisible image gives the button a tap area over its whole rectangle, not just
        // over the icon and label.
        Ui.Image(retry, Icons.RoundedPanel(), new Color(1, 1, 1, 0.001f), ImageType.Sliced).raycastTarget = true;
        GameUi.Icon("Icon", retry, IconKind.Restart, GameUi.Left, new Vector2(30, 0), 64);
        Ui.Label(Ui.Rect("Label", retry, Vector2.Zero, Vector2.One, GameUi.Centre, new Vector2(40, 0), new Vector2(-90, 0)), StringKey.Retry, 48, Color.FromHex("AEB6CC"), TextAnchor.MiddleCenter, 3);
        Ui.Button(retry, v.Retry);

        v.rateView = RatePopup(c);
        // Fully transparent but a raycast target, so it can take taps while active without
        // changing the picture. It starts inactive, leaving the screen usable.
        v.blocker = Ui.Backdrop("Blocker", c, new Color(0, 0, 0, 0f));
        v.blocker.raycastTarget = true;
        v.blocker.gameObject.SetActive(false);
        return v;
    }

    /// <summary>
    /// Builds one upgrade row and returns its view, with the level and price still to be set
    /// through SetLevel and SetCost. Rows are 150 high at a pitch of 170, so indexes 0, 1 and 2
    /// start 20, 190 and 360 below the parent's top, with 20 between them.
    /// </summary>
    static UpgradeOptionView Row(RectTransform parent, int index, string label, IconKind icon)
    {
        var row = Ui.At("Row_" + label, parent, GameUi.TopCentre, new Vector2(0, -20 - index * 170), new Vector2(1020, 150));
        GameUi.Panel(row);
        var o = row.gameObject.AddComponent<UpgradeOptionView>();
        GameUi.Icon("Icon", row, icon, GameUi.Left, new Vector2(20, 22), 64);
        Ui.Label(Ui.At("Label", row, GameUi.Left, new Vector2(14, -40), new Vector2(200, 50)), label, 34, null, TextAnchor.MiddleLeft, 3).bestFit = true;

        o.images = new Image[Pips];
        const float pipW = 54, gap = 8;
        for (int i = 0; i < Pips; i++)
        {
            // Each pip starts 62 after the last (54 wide plus a gap of 8), so pip 3 sits at 220 +
            // 186 = 406. All begin in the unbought colour until SetLevel paints them.
            var pip = Ui.Image(Ui.At("Pip" + i, row, GameUi.Left, new Vector2(220 + i * (pipW + gap), 0), new Vector2(pipW, 40)), GarageSprites.Pip(), o.colorNormal);
            pip.raycastTarget = false;
            o.images[i] = pip;
        }

        var buy = Ui.At("BTN_Upgrade", row, GameUi.Right, new Vector2(-16, 0), new Vector2(250, 120));
        o.buttonFace = Ui.Image(buy, Icons.ButtonFace(), Icons.Green, ImageType.Sliced);
        GameUi.Icon("Coin", buy, IconKind.Coin, GameUi.Left, new Vector2(14, 5), 64);
        o.textPrice = Ui.Text(Ui.Rect("textPrice", buy, Vector2.Zero, Vector2.One, new Vector2(1, 0.5f), new Vector2(-14, 5), new Vector2(-92, 0)), "0", 52, Icons.Yellow, TextAnchor.MiddleCenter, 4);
        o.buttonUpgrade = Ui.Button(buy, o.Upgrade);
        o.tooDearMark = GameUi.TooDearMark(buy, GameUi.TopLeft, new Vector2(-10, 10), 52);

        // Occupies the same rectangle as the buy button. UpgradeOptionView shows one or the other,
        // depending on whether the level has reached the pip count, so the two must keep matching
        // positions and sizes.
        var max = Ui.At("MaxImage", row, GameUi.Right, new Vector2(-16, 0), new Vector2(250, 120));
        o.maxImage = Ui.Image(max, Icons.RoundedPanel(), Icons.Purple, ImageType.Sliced);
        o.maxImage.raycastTarget = false;
        Ui.Label(Ui.Stretch("Label", max), StringKey.Max, 60, Icons.Yellow);
        max.gameObject.SetActive(false);

        o.particleSystem = UiBurst.Create(row, Icons.Disc(), Icons.Yellow);
        return o;
    }

    /// <summary>
    /// Creates the popup complete but inactive; RateView.Open is what shows it. The card is stored
    /// as the view's main rectangle, which is the part that slides in, while the canvas group on
    /// the root fades the dimmed backdrop together with it.
    /// </summary>
    public static RateView RatePopup(Canvas c)
    {
        var root = Ui.Stretch("PN_Rate", c);
        var view = root.gameObject.AddComponent<RateView>();
        view.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        Ui.Backdrop("Dim", root, new Color(0, 0, 0, 0.6f));
        var card = Ui.At("Card", root, GameUi.Centre, new Vector2(0, 0), new Vector2(900, 760));
        view.main = card;
        Ui.Image(card, Icons.RoundedPanel(), Color.FromHex("F4F6FB"), ImageType.Sliced).raycastTarget = true;
        var ribbon = Ui.At("Ribbon", card, GameUi.TopCentre, new Vector2(0, 50), new Vector2(760, 140));
        Ui.Image(ribbon, Icons.ButtonFace(), Icons.Blue, ImageType.Sliced).raycastTarget = false;
        Ui.Label(Ui.Rect("Title", ribbon, Vector2.Zero, Vector2.One, GameUi.Centre, new Vector2(0, 6), Vector2.Zero), StringKey.RateUs, 76);
        Ui.Label(Ui.At("Line", card, GameUi.TopCentre, new Vector2(0, -140), new Vector2(800, 80)), StringKey.EnjoyingRace, 48, Icons.Ink, TextAnchor.MiddleCenter, 0);

        // Five matches the loop in RateView.UpdateStars, and both arrays share one index per star.
        view.imagesStarGray = new Image[5];
        view.imagesStarGold = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var star = Ui.At("Star" + (i + 1), card, GameUi.TopCentre, new Vector2(-320 + i * 160, -250), new Vector2(150, 150));
            // The nearly transparent parent takes the taps; the grey and gold pictures above it
            // have raycasts off, so the tap area stays the same whichever picture is showing.
            Ui.Image(star, null, new Color(1, 1, 1, 0.001f)).raycastTarget = true;
            view.imagesStarGray[i] = Ui.Image(Ui.Stretch("Gray", star, 6), GarageSprites.Star(false), Color.white);
            view.imagesStarGold[i] = Ui.Image(Ui.Stretch("Gold", star, 6), GarageSprites.Star(true), Color.white);
            view.imagesStarGray[i].raycastTarget = view.imagesStarGold[i].raycastTarget = false;
            // A copy per pass is needed because the lambda captures the variable, not its value:
            // using i directly, every star would see the loop's final 5.
            int n = i + 1;
            Ui.Button(star, () => view.SelectStar(n));
        }

        GameUi.BigButton("BTN_Submit", card, GameUi.BottomCentre, new Vector2(0, 170), new Vector2(560, 160), Icons.Green, StringKey.Submit, view.Submit);
        var no = Ui.At("BTN_NoThanks", card, GameUi.BottomCentre, new Vector2(0, 40), new Vector2(360, 120));
        Ui.Label(no, StringKey.NoThanks, 40, Color.FromHex("5C6170"), TextAnchor.MiddleCenter, 0).raycastTarget = true;
        Ui.Button(no, view.Close);
        root.gameObject.SetActive(false);
        return view;
    }
}
