/*
 * Builds the timed-bonus popup in code and returns its Pn_RewardBonus component. The component is
 * attached before the widgets, because the texts and collect buttons are stored in its fields and
 * the buttons call its methods. Both collect buttons start inactive, so a newly built popup offers
 * only the back button.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Access;

namespace Splinerush.Game.Menus;

/// <summary>The timed-bonus popup as laid out in the scene: the amount, the wait or the two collect buttons.</summary>
public static class RewardBonusLayout
{
    public static Pn_RewardBonus Build(Canvas c)
    {
        var (root, card) = GameUi.PopupCard(c, "Pn_RewardBonus", StringKey.TimedBonus, 1000, Icons.Blue);
        var p = root.gameObject.AddComponent<Pn_RewardBonus>();
        GameUi.Icon("Clock", card, IconKind.Clock, GameUi.TopCentre, new Vector2(-150, -180), 200);
        GameUi.Icon("Coin", card, IconKind.Coin, GameUi.TopCentre, new Vector2(110, -200), 160);
        var amount = Ui.At("Amount", card, GameUi.TopCentre, new Vector2(0, -430), new Vector2(600, 130));
        // Build reads no bonus state, so this 0 and the 00:00 below stay until the texts are set
        // through p's fields.
        p.txt_coin = Ui.Text(amount, "0", 120, Icons.Yellow);
        p.txt_time = Ui.Text(Ui.At("txt_time", card, GameUi.TopCentre, new Vector2(0, -640), new Vector2(700, 100)), "00:00", 72, Icons.Ink, TextAnchor.MiddleCenter, 0);
        // Parented to the countdown text, not the card, so moving or hiding the countdown takes
        // the caption with it.
        Ui.Label(Ui.At("Caption", p.txt_time, GameUi.TopCentre, new Vector2(0, 64), new Vector2(700, 60)), StringKey.NextBonusIn, 40, Color.FromHex("7A7F93"), TextAnchor.MiddleCenter, 0);
        var x2 = GameUi.VideoButton("btn_x2claim", card, GameUi.BottomCentre, new Vector2(0, 190), new Vector2(600, 160), StringKey.ClaimX2, p.Claimx2);
        x2.gameObject.SetActive(false);
        p.btn_x2claim = x2.gameObject;
        var collect = GameUi.NoThanks(card, GameUi.BottomCentre, new Vector2(0, 50), p.Collect, StringKey.Collect);
        // Deactivated like the x2 button; the object kept in p is the handle for showing it again.
        collect.gameObject.SetActive(false);
        p.Btn_CollectCoin = collect.gameObject;
        // The way out while the bonus is still counting down.
        var back = GameUi.BigButton("BTN_Back", card, GameUi.TopRight, new Vector2(-24, -110), new Vector2(120, 120), Icons.Blue, "X", p.Back, 64);
        SpokenLabel.On(back, StringKey.Close);
        _ = back;
        return p;
    }
}
