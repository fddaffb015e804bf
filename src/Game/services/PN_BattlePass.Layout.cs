/*
 * Builds the battle-pass popup in code and returns its PN_BattlePass with the widget fields filled
 * in. Build makes the header, then one row per pass level with a free and a VIP tile from Item,
 * then the page arrows and the close button. It gives only placeholder texts and starting states:
 * PN_BattlePass.LoadData, Load_bar and ShowPage later set levels, locks, fill and the visible
 * page. Rows of different pages share the same positions, so the popup relies on ShowPage to show
 * one page at a time.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;

namespace Splinerush.Game.Services;

/// <summary>
/// The battle-pass popup as laid out in the scene: level and experience bar, the season's time left, then
/// pages of rows with the free reward on the left, the level in the middle and the VIP reward on the right.
/// </summary>
public static class BattlePassLayout
{
    /// <summary>
    /// Offsets run downwards as negative y. One row step is 170 + 12 = 182, used both for placing
    /// rows and for placing the arrows beneath them.
    /// </summary>
    const float RowHeight = 170f, RowGap = 12f, FirstRowY = -420f;

    public static PN_BattlePass Build(Canvas c, int rowCount)
    {
        var (root, card) = GameUi.PopupCard(c, "PN_BattlePass", StringKey.BattlePass, 1560, Icons.Purple, -50);
        var p = root.gameObject.AddComponent<PN_BattlePass>();
        // Sets PN_BattlePass.Instance now, since a popup built hidden may not have had its Awake
        // yet and the reward tiles look up the coin sprite through Instance.
        p.Publish();
        p.sp_coin = Icons.Get(IconKind.Coin);

        var disc = Ui.At("Level", card, GameUi.TopCentre, new Vector2(-340, -150), new Vector2(120, 120));
        Ui.Image(disc, Icons.Disc(), Icons.Purple).raycastTarget = false;
        p.txt_levelbar = Ui.Text(Ui.Stretch("txt_levelbar", disc), "0", 64);
        var bar = Ui.At("Bar", card, GameUi.TopCentre, new Vector2(60, -175), new Vector2(620, 70));
        Ui.Image(bar, Icons.RoundedPanel(), Color.FromHex("D5DAE6"), ImageType.Sliced).pixelsPerUnitMultiplier = 1.8f;
        // A filled image, because Load_bar drives it through fillAmount from 0 to 1: 3 of 5
        // experience gives 0.6. The inset of 6 leaves the grey bar visible as a rim.
        p.img_bar = Ui.Image(Ui.Stretch("img_bar", bar, 6), Icons.RoundedPanel(), Icons.Purple, ImageType.Filled);
        p.img_bar.fillMethod = FillMethod.Horizontal;
        p.txt_expbar = Ui.Text(Ui.Stretch("txt_expbar", bar), "0/0", 44);

        var timeRow = Ui.At("TimeRow", card, GameUi.TopCentre, new Vector2(0, -282), new Vector2(600, 60));
        p.timeRow = timeRow.gameObject;
        GameUi.Icon("Clock", timeRow, IconKind.Clock, GameUi.Centre, new Vector2(-130, 0), 60);
        // "30" and "00" are placeholder days and hours; StartBattlePass replaces the text with the
        // real time left.
        p.txt_time = Ui.Text(Ui.At("txt_time", timeRow, GameUi.Centre, new Vector2(60, 0), new Vector2(300, 60)), "", 48, Icons.Ink, TextAnchor.MiddleLeft, 0).SetKey(StringKey.TimeDh, "30", "00");
        // Sits at the same height as the time row. ShowNotice turns on one and turns off the
        // other, depending on whether the player is past the level where races earn pass
        // experience.
        p.txt_notice = Ui.Label(Ui.At("txt_notice", card, GameUi.TopCentre, new Vector2(0, -282), new Vector2(820, 64)), StringKey.PassStartsAt, 40, Icons.Purple, TextAnchor.MiddleCenter, 0);
        p.txt_notice.bestFit = true; p.txt_notice.minFontSize = 24;
        p.txt_notice.gameObject.SetActive(false);

        Ui.Label(Ui.At("FreeHead", card, GameUi.TopCentre, new Vector2(-270, -355), new Vector2(260, 60)), StringKey.Free, 44, Icons.Blue, TextAnchor.MiddleCenter, 0);
        Ui.Label(Ui.At("LevelHead", card, GameUi.TopCentre, new Vector2(0, -355), new Vector2(200, 60)), StringKey.LevelHeader, 36, Icons.Ink, TextAnchor.MiddleCenter, 0);
        Ui.Text(Ui.At("VipHead", card, GameUi.TopCentre, new Vector2(270, -355), new Vector2(260, 60)), "VIP", 44, Icons.Purple, TextAnchor.MiddleCenter, 0);

        var list = Ui.At("Rows", card, GameUi.TopCentre, Vector2.Zero, new Vector2(900, 10));
        // All six arrays have one slot per row and share the row index, which is also the index
        // into the reward tables and the claimed flags.
        p.rows = new SceneObject[rowCount];
        p.txtlevel = new Text[rowCount];
        p.BG_Unlock = new SceneObject[rowCount];
        p.BTN_SkipBattlePass = new SceneObject[rowCount];
        p.List_Itemvip = new Item_BattlePass[rowCount];
        p.List_ItemFree = new Item_BattlePass[rowCount];
        for (int i = 0; i < rowCount; i++)
        {
            // The remainder restarts the column on each page: with five rows per page, row 0 is at
            // -420, row 4 at -1148, and row 5 is back at -420. rowsPerPage is read here, so
            // changing it after Build would regroup the pages without moving the rows.
            float y = FirstRowY - (i % p.rowsPerPage) * (RowHeight + RowGap);
            var row = Ui.At("Row" + i, list, GameUi.TopCentre, new Vector2(0, y), new Vector2(840, RowHeight));
            Ui.Image(Ui.Stretch("Bg", row), Icons.RoundedPanel(), Color.FromHex("E3E7F1"), ImageType.Sliced).raycastTarget = false;
            // The green layer marks an open row; LoadData shows it while the row index is below
            // the pass level.
            var open = Ui.Stretch("BG_Unlock", row);
            Ui.Image(open, Icons.RoundedPanel(), Color.FromHex("B9EBC7"), ImageType.Sliced).raycastTarget = false;
            p.BG_Unlock[i] = open.gameObject;

            var label = Ui.At("Disc", row, GameUi.TopCentre, new Vector2(0, -10), new Vector2(80, 80));
            Ui.Image(label, Icons.Disc(), Icons.Purple).raycastTarget = false;
            p.txtlevel[i] = Ui.Text(Ui.Stretch("txtlevel", label), "0", 44);
            // Every row's button shares one handler that takes no row and simply raises the pass
            // by one level. That fits because LoadBTN_SKip shows only the button of the current
            // level: at pass level 3 it is row 2, labelled 3.
            var skip = GameUi.VideoButton("BTN_SkipBattlePass", row, GameUi.BottomCentre, new Vector2(0, 8), new Vector2(200, 72), StringKey.Skip, p.BTN_SkipBattlePass1, 34);
            skip.gameObject.SetActive(false);
            p.BTN_SkipBattlePass[i] = skip.gameObject;

            p.List_ItemFree[i] = Item(row, "Free", new Vector2(-270, 0), false);
            p.List_Itemvip[i] = Item(row, "Vip", new Vector2(270, 0), true);
            p.rows[i] = row.gameObject;
        }

        // Placed one step below the last row of a full page: -420 - 5 × 182 - 4 = -1334. A shorter
        // last page leaves the arrows where they are.
        float navY = FirstRowY - p.rowsPerPage * (RowHeight + RowGap) - 4;
        p.btnPrev = GameUi.BigButton("BTN_Prev", card, GameUi.TopCentre, new Vector2(-260, navY), new Vector2(130, 120), Icons.Blue, "<", p.PreviousPage, 72).GetComponent<Button>();
        p.btnNext = GameUi.BigButton("BTN_Next", card, GameUi.TopCentre, new Vector2(260, navY), new Vector2(130, 120), Icons.Blue, ">", p.NextPage, 72).GetComponent<Button>();
        p.txt_page = Ui.Text(Ui.At("txt_page", card, GameUi.TopCentre, new Vector2(0, navY - 20), new Vector2(360, 80)), "", 44, Icons.Ink, TextAnchor.MiddleCenter, 0);

        // Back calls OnBack when the menu has set it, and otherwise just hides the popup.
        GameUi.NoThanks(card, GameUi.BottomCentre, new Vector2(0, 14), p.Back, StringKey.Close);
        return p;
    }

    /// <summary>
    /// Builds one reward tile. Its id is not set here; PN_BattlePass.LoadData numbers both tracks
    /// by row before it loads their state.
    /// </summary>
    static Item_BattlePass Item(RectTransform row, string name, Vector2 pos, bool vip)
    {
        var tile = Ui.At(name, row, GameUi.Centre, pos, new Vector2(280, 154));
        var item = tile.gameObject.AddComponent<Item_BattlePass>();
        // Decides which reward table the tile reads and which list of claimed flags it checks and
        // marks.
        item.is_vip = vip;
        item.img_bg = Ui.Image(tile, Icons.RoundedPanel(), Color.white, ImageType.Sliced);
        // The whole tile is the button. It stays clickable in every state, since Claim itself
        // returns early for a locked or already claimed row.
        Ui.Button(tile, item.Claim);
        // Starts without a sprite; Load_Rw picks the picture and text from the reward's type when
        // the tile is first enabled.
        item.img_rw = Ui.Image(Ui.At("img_rw", tile, GameUi.TopCentre, new Vector2(0, -10), new Vector2(92, 92)), null, Color.white);
        item.img_rw.raycastTarget = false;
        item.txt_rw = Ui.Text(Ui.At("txt_rw", tile, GameUi.BottomCentre, new Vector2(0, 4), new Vector2(270, 50)), "", 36, Icons.Ink, TextAnchor.MiddleCenter, 0);
        item.txt_rw.bestFit = true; item.txt_rw.minFontSize = 20; // a reward's name is one line in every language
        var lockRt = Ui.At("obj_lock", tile, GameUi.TopRight, new Vector2(-8, -8), new Vector2(60, 60));
        Ui.Image(lockRt, Icons.Get(IconKind.Lock), Color.white).raycastTarget = false;
        item.obj_lock = lockRt.gameObject;
        var claimed = Ui.Stretch("obj_claim", tile);
        Ui.Image(claimed, Icons.RoundedPanel(), new Color(0.12f, 0.56f, 0.24f, 0.78f), ImageType.Sliced).raycastTarget = false;
        Ui.Label(Ui.Stretch("Label", claimed), StringKey.Claimed, 44);
        // Hidden until Load_Data finds the row both open and claimed. The lock starts visible,
        // matching a row not yet reached.
        claimed.gameObject.SetActive(false);
        item.obj_claim = claimed.gameObject;
        return item;
    }
}
