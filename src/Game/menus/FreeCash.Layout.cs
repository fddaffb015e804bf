/*
 * Builds the free-cash popup's objects and hands them to a Pn_FreeCash component, whose LoadBtn
 * later tints the tiles and picks the button to show. Tile, claim button and
 * FreeCashLadder.Amounts entry share one index, the step saved in the profile.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;

namespace Splinerush.Game.Menus;

/// <summary>The free-cash popup as laid out in the scene: five steps in a row, the current one with its video button.</summary>
public static class FreeCashLayout
{
    public static Pn_FreeCash Build(Canvas c)
    {
        var (root, card) = GameUi.PopupCard(c, "Pn_FreeCash", StringKey.FreeCash, 1100, Icons.Green);
        var p = root.gameObject.AddComponent<Pn_FreeCash>();
        p.Publish();
        GameUi.Icon("Coins", card, IconKind.Coin, GameUi.TopCentre, new Vector2(0, -170), 220);
        Ui.Label(Ui.At("Line", card, GameUi.TopCentre, new Vector2(0, -410), new Vector2(820, 70)), StringKey.FreeCashLine, 48, Icons.Ink, TextAnchor.MiddleCenter, 0);

        int n = FreeCashLadder.Amounts.Length;
        p.btn_cash = new SceneObject[n];
        p.img_step = new Image[n];
        for (int i = 0; i < n; i++)
        {
            // The 2 is the middle index of five steps, so x runs -336, -168, 0, 168, 336 with 12
            // between tiles; another number of amounts would sit off centre.
            var tile = Ui.At("Step" + i, card, GameUi.TopCentre, new Vector2((i - 2) * 168, -520), new Vector2(156, 180));
            p.img_step[i] = Ui.Image(tile, Icons.RoundedPanel(), Color.white, ImageType.Sliced);
            p.img_step[i].raycastTarget = false;
            GameUi.Icon("Coin", tile, IconKind.Coin, GameUi.TopCentre, new Vector2(0, -14), 80);
            Ui.Text(Ui.At("Amount", tile, GameUi.BottomCentre, new Vector2(0, 14), new Vector2(150, 64)), FreeCashLadder.Amounts[i].ToString(), 48, Icons.Ink, TextAnchor.MiddleCenter, 0);
            // Every step's button takes this same spot, so no two may be active together; LoadBtn
            // turns on the current step's alone.
            var claim = GameUi.VideoButton("btn_cash" + i, card, GameUi.BottomCentre, new Vector2(0, 190), new Vector2(600, 160), StringKey.ClaimAmount, p.Claim, 60);
            // Binds the key again with the step's amount as its argument: step 2 passes "+200".
            claim.GetComponentInChildren<Text>(true).SetKey(StringKey.ClaimAmount, Pn_FreeCash.Label(i));
            claim.gameObject.SetActive(false);
            p.btn_cash[i] = claim.gameObject;
        }
        GameUi.NoThanks(card, GameUi.BottomCentre, new Vector2(0, 50), p.Back, StringKey.Close);
        return p;
    }
}
