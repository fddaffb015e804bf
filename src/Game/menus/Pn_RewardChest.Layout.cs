/*
 * Builds the chest popup's object tree in code and wires it to a Pn_RewardChest component. Build
 * makes the card and the best-reward picture, then six cells whose parts go into parallel arrays
 * indexed by chest number, and last the decline button. Pictures and amounts set here are only
 * starting values: the component's Show fills them in each time the popup is enabled, and its tap
 * methods drive the parts afterwards.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;

namespace Splinerush.Game.Menus;

/// <summary>The chest popup as laid out in the scene: best reward on top, two rows of three chests, NO THANKS.</summary>
public static class RewardChestLayout
{
    public static Pn_RewardChest Build(Canvas c, IEnumerable<int> amounts, AudioClip openSound)
    {
        var (root, card) = GameUi.PopupCard(c, "Pn_RewardChest", StringKey.RewardChests, 1500, Icons.Orange);
        var p = root.gameObject.AddComponent<Pn_RewardChest>();
        p.Publish();
        p.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        p.rectTransformUpgrade = card;
        // Copied because Show empties this list into cash_random; the caller's sequence stays
        // untouched, and null becomes an empty list.
        p.cash_bonus = new List<int>(amounts ?? Array.Empty<int>());
        p.coin = Icons.Get(IconKind.Coin);

        Ui.Label(Ui.At("txt_best", card, GameUi.TopCentre, new Vector2(-120, -230), new Vector2(380, 70)), StringKey.BestReward, 44, Icons.Ink, TextAnchor.MiddleRight, 0);
        var bestFrame = Ui.At("Best", card, GameUi.TopCentre, new Vector2(170, -170), new Vector2(200, 200));
        Ui.Image(bestFrame, Icons.RoundedPanel(), Color.FromHex("FFE8A3"), ImageType.Sliced).raycastTarget = false;
        p.best_rw = Ui.Image(Ui.Stretch("best_rw", bestFrame, 22), p.coin, Color.white);
        p.best_rw.raycastTarget = false; p.best_rw.preserveAspect = true;

        int n = Pn_RewardChest.ChestCount;
        p.chest = new UiAnimator[n];
        p.txt_cash = new Text[n];
        p.cash_bonus6x = new SceneObject[n];
        p.btn_open = new SceneObject[n];
        p.audio = new AudioSource[n];
        p.img_iconbtnads = new SceneObject[n];
        p.img_rw = new Image[n];
        for (int i = 0; i < n; i++)
        {
            // A for loop's variable is shared by its lambdas, so capturing i would make every
            // press pass 6, which IsClosed rejects.
            int id = i;
            // Column is i % 3 and row is i / 3 in whole numbers: chest 4 lands at x 0, y -900,
            // chest 5 at x 280, y -900.
            var cell = Ui.At("Chest" + i, card, GameUi.TopCentre, new Vector2((i % 3 - 1) * 280, -460 - i / 3 * 440), new Vector2(260, 420));
            Ui.Image(Ui.Stretch("Bg", cell), Icons.RoundedPanel(), Color.FromHex("E3E7F1"), ImageType.Sliced).raycastTarget = false;

            var chestRt = Ui.At("chest", cell, GameUi.TopCentre, new Vector2(0, -30), new Vector2(220, 220));
            var chestImg = Ui.Image(chestRt, Icons.Get(IconKind.Chest, 256), Color.white);
            chestImg.preserveAspect = true;
            chestImg.raycastTarget = true;
            Ui.Button(chestRt, () => p.Tap_chest(id));
            var anim = chestRt.gameObject.AddComponent<UiAnimator>();
            // The state name must match the one Tap plays and the listener below tests; a mismatch
            // would lose the opening effects.
            anim.AddState("Open", 0.35f, scale: new Vector2(1.22f, 1.22f), ease: Ease.OutBack);
            var wobble = chestRt.gameObject.AddComponent<UiWobble>();
            anim.onStateReached.AddListener(s =>
            {
                if (s != "Open") return;
                if (!AccessSettings.ReduceMotion) chestRt.transform.ShakeScale(1.4f, 0.14f, 12, 90f, true);
                wobble.Play();
            });
            p.chest[i] = anim;

            // Takes the chest picture's place in the cell: CompleteChest hides the chest and shows
            // this once openDuration has passed.
            var reward = Ui.At("cash_bonus6x", cell, GameUi.TopCentre, new Vector2(0, -30), new Vector2(220, 300));
            p.img_rw[i] = Ui.Image(Ui.At("img", reward, GameUi.TopCentre, new Vector2(0, -10), new Vector2(170, 170)), p.coin, Color.white);
            p.img_rw[i].raycastTarget = false; p.img_rw[i].preserveAspect = true;
            p.txt_cash[i] = Ui.Text(Ui.At("txt_cash", reward, GameUi.TopCentre, new Vector2(0, -200), new Vector2(220, 80)), "0", 64, Icons.Ink, TextAnchor.MiddleCenter, 0);
            reward.gameObject.AddComponent<PopIn>();
            reward.gameObject.SetActive(false);
            p.cash_bonus6x[i] = reward.gameObject;

            var open = GameUi.BigButton("btn_open", cell, GameUi.BottomCentre, new Vector2(0, 24), new Vector2(220, 120), Icons.Green, StringKey.Open, () => p.Tap_chest(id), 52);
            // The video mark stays hidden while the first chest is free; Tap_chest shows all six
            // once that one is taken.
            var mark = GameUi.Icon("img_iconbtnads", open, IconKind.PlayVideo, GameUi.TopRight, new Vector2(14, 16), 70);
            mark.gameObject.SetActive(false);
            p.img_iconbtnads[i] = mark.gameObject;
            p.btn_open[i] = open.gameObject;

            var src = cell.gameObject.AddComponent<AudioSource>();
            src.clip = openSound;
            // Tap starts the clip itself, and only when the "sound" preference is 1.
            src.playOnAwake = false;
            p.audio[i] = src;
        }

        var no = GameUi.NoThanks(card, GameUi.BottomCentre, new Vector2(0, 50), p.Nothank);
        // Next reveals it 1.5 seconds after a reward shows, if more than one chest is still
        // closed.
        no.gameObject.SetActive(false);
        p.btn_nothank = no.gameObject;
        return p;
    }
}
