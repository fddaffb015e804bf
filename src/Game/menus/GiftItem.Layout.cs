/*
 * Builds the gift popup's objects in code and hands them to a GiftItem, which runs the popup from
 * then on. The buttons call straight into that component, and the end of the opening animation
 * starts its filling. The reward picture, its name and the buttons begin inactive, and GiftItem
 * shows them as the box fills and opens.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;

namespace Splinerush.Game.Menus;

/// <summary>The gift popup as laid out in the scene: the box, its bar and percentage, one button and NO THANKS.</summary>
public static class GiftLayout
{
    public static GiftItem Build(Canvas c)
    {
        var (root, card) = GameUi.PopupCard(c, "GiftItem", StringKey.GiftBox, 1200, Icons.Purple);
        var g = root.gameObject.AddComponent<GiftItem>();
        g.Publish();
        // Closing fades this group to zero over half a second; without it the popup would vanish
        // at once.
        g.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();

        var giftRt = Ui.At("gift", card, GameUi.TopCentre, new Vector2(0, -170), new Vector2(400, 400));
        var box = Ui.Image(giftRt, Icons.Get(IconKind.GiftBox, 256), Color.white);
        box.preserveAspect = true; box.raycastTarget = false;
        g.gift = giftRt.gameObject;

        var rwRt = Ui.At("img_rw", card, GameUi.TopCentre, new Vector2(0, -190), new Vector2(340, 340));
        g.img_rw = Ui.Image(rwRt, null, Color.white);
        g.img_rw.preserveAspect = true; g.img_rw.raycastTarget = false;
        rwRt.gameObject.AddComponent<PopIn>();
        rwRt.gameObject.SetActive(false);

        g.txt_name = Ui.Text(Ui.At("txt_name", card, GameUi.TopCentre, new Vector2(0, -545), new Vector2(700, 70)), "", 52, Icons.Ink, TextAnchor.MiddleCenter, 0);
        g.txt_name.gameObject.SetActive(false);
        var bar = Ui.At("Bar", card, GameUi.TopCentre, new Vector2(0, -630), new Vector2(700, 90));
        Ui.Image(bar, Icons.RoundedPanel(), Color.FromHex("D5DAE6"), ImageType.Sliced).pixelsPerUnitMultiplier = 1.4f;
        // The filled type lets GiftItem draw progress through fillAmount: a gift of 0.4 covers 40%
        // of the bar.
        g.img = Ui.Image(Ui.Stretch("img", bar, 8), Icons.RoundedPanel(), Icons.Purple, ImageType.Filled);
        g.img.fillMethod = FillMethod.Horizontal;
        g.txt_gift = Ui.Text(Ui.Stretch("txt_gift", bar), "0%", 56);

        var main = GameUi.VideoButton("Btn_rw", card, GameUi.BottomCentre, new Vector2(0, 200), new Vector2(600, 160), StringKey.Unlock, g.Btn_Unlock);
        main.gameObject.SetActive(false);
        g.Btn_rw = main.gameObject;
        // Shares its place with the unlock button, so GiftItem hides this one before it reveals a
        // reward.
        var acc = GameUi.VideoButton("btn_accelerate", card, GameUi.BottomCentre, new Vector2(0, 200), new Vector2(600, 160), "+50%", g.Btn_accelerate);
        acc.gameObject.SetActive(false);
        g.btn_accelerate = acc.gameObject;
        var no = GameUi.NoThanks(card, GameUi.BottomCentre, new Vector2(0, 50), g.Btn_Nothank);
        no.gameObject.SetActive(false);
        g.btn_nothank = no.gameObject;

        // The opening animation drops the box in; when it lands the filling runs and the +50% offer shows.
        g.anim = giftRt.gameObject.AddComponent<UiAnimator>();
        // State names must match those GiftItem plays. This one grows the box from the 0.4 scale
        // set in OnEnable.
        g.anim.AddState("move", 0.45f, scale: Vector2.One, ease: Ease.OutBack);
        g.anim.AddState("close_gift", 0.3f, scale: new Vector2(0.7f, 0.7f), ease: Ease.InQuad);
        g.anim.onStateReached.AddListener(s =>
        {
            if (s != "move") return;
            // With a stored 0.2, the bar runs from 20% to 40% in 1.5 seconds, then the popup
            // closes, so the offer lasts only that long.
            g.Complete();
            g.OfferAccelerate();
        });
        return g;
    }
}
