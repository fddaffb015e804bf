/*
 * Builds the Time Trial's screens in code: each public method creates widgets under a canvas or
 * menu, stores those that change later in fields of a view component, and returns that component.
 * Countdown, Hud, Map and Results add the view to a stretched root before the rest, so that
 * buttons can be wired to its methods, and end by switching the root off, which keeps the screen
 * hidden until it is opened. StartScreen instead adds to the menu it is given and leaves its
 * widgets on. Texts created empty wait for their view to fill them.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Localization;
using Splinerush.Game.Session;
using static Splinerush.Game.Menus.Widgets.GameUi;

namespace Splinerush.Game.Trial;

/// <summary>The Time Trial's screens on the reference canvas: the countdown, the run's overlay and the results.</summary>
public static class TrialLayout
{
    /// <summary>3-2-1-GO in the middle of the screen, over the HUD.</summary>
    public static CountdownView Countdown(Canvas c)
    {
        var root = Ui.Stretch("Countdown", c);
        var v = root.gameObject.AddComponent<CountdownView>();
        v.canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        // The root covers the whole canvas, so it must let touches through: the throttle is
        // pressed while the numbers run, and LaunchRules judges that press.
        v.canvasGroup.blocksRaycasts = false;
        // Taken from the constant that OneAt (2 s) and GoAt (3 s) are derived from, so the numbers
        // on screen keep step with the moments a launch is judged by.
        v.interval = LaunchRules.Interval;
        // Growing and fading add up to 0.95 s, which fits inside the 1 s interval even when one
        // follows the other; keep the sum below the interval when changing either.
        v.scaleUpDuration = 0.5f;
        v.fadeDuration = 0.45f;
        // All the numbers get the same box and so lie on top of one another.
        Text Number(string name, string s) => Ui.Text(Ui.At(name, root, Centre, new Vector2(0, 160), new Vector2(700, 320)), s, 260, Color.white, TextAnchor.MiddleCenter, 8);
        v.text_3 = Number("text_3", "3");
        v.text_2 = Number("text_2", "2");
        v.text_1 = Number("text_1", "1");
        v.text_Go = Number("text_Go", "GO!");
        // Replaces the literal with the localized word; the digits need no translation.
        v.text_Go.SetKey(StringKey.Go);
        foreach (var t in new[] { v.text_3, v.text_2, v.text_1, v.text_Go }) t.raycastTarget = false;
        root.gameObject.SetActive(false);
        return v;
    }

    /// <summary>The running time under the progress bar, the split under it, RETRY top right.</summary>
    public static TimeTrialHud Hud(Canvas c)
    {
        var root = Ui.Stretch("TrialHud", c);
        var v = root.gameObject.AddComponent<TimeTrialHud>();
        var panel = Ui.At("Clock", root, TopCentre, new Vector2(0, -390), new Vector2(400, 130));
        // The overlay lies over the race HUD, so its panel and texts ignore touches and leave them
        // to the RETRY button and whatever is underneath.
        Panel(panel).raycastTarget = false;
        v.textTime = Ui.Text(Ui.Stretch("textTime", panel), "0.00s", 96);
        v.textTime.raycastTarget = false;
        v.textBest = Ui.Text(Ui.At("textBest", root, TopCentre, new Vector2(0, -530), new Vector2(500, 60)), "", 40, Color.white.WithAlpha(0.85f));
        v.textBest.raycastTarget = false;
        // The green is a starting colour: ShowSplit sets Ahead, Behind or white with each split,
        // and ShowLaunch does the same for the verdict below.
        v.textSplit = Ui.Text(Ui.At("textSplit", root, TopCentre, new Vector2(0, -605), new Vector2(500, 120)), "", 96, Icons.Green, TextAnchor.MiddleCenter, 6);
        v.textSplit.raycastTarget = false;
        v.textLaunch = Ui.Text(Ui.At("textLaunch", root, Centre, new Vector2(0, -60), new Vector2(1000, 120)), "", 84, Icons.Green, TextAnchor.MiddleCenter, 6);
        v.textLaunch.raycastTarget = false;
        ShrinkToFit(v.textLaunch, 44);
        // Can be wired before a race exists: Retry looks up its controller when pressed and does
        // nothing until Open has set one.
        var retry = BigButton("BTN_Retry", root, TopRight, new Vector2(-36, -44), new Vector2(260, 120), Icons.Blue, StringKey.Retry, v.Retry, 52);
        v.buttonRetry = retry.gameObject;
        ShrinkToFit(retry.GetComponentInChildren<Text>(true), 30);
        root.gameObject.SetActive(false);
        return v;
    }

    /// <summary>The level map: title, a scrolling list of every level, the way back.</summary>
    public static LevelMapView Map(Canvas c, int levels)
    {
        var root = Ui.Stretch("LevelMap", c);
        var v = root.gameObject.AddComponent<LevelMapView>();
        // Takes touches on purpose, so that a press beside the list does not reach the screen
        // behind the map.
        Ui.Image(Ui.Stretch("Bg", root), null, new Color(0.03f, 0.05f, 0.12f, 0.98f)).raycastTarget = true;
        // Clear of the cash bar on the right.
        var ribbon = Ui.At("Ribbon", root, TopLeft, new Vector2(210, -50), new Vector2(460, 150));
        Ui.Image(ribbon, Icons.ButtonFace(), Icons.Blue, ImageType.Sliced).raycastTarget = false;
        Ui.Label(Ui.Stretch("Title", ribbon), StringKey.Levels, 84);
        var back = BigButton("btn_back", root, TopLeft, new Vector2(36, -50), new Vector2(150, 150), Icons.Blue, "<", v.Close, 84);
        back.GetComponentInChildren<Text>().raycastTarget = false;

        const float rowHeight = 190f, gap = 16f, top = -250f, bottom = 60f;
        // Stretched over the root, then moved down by 250 and made 310 shorter (top - bottom =
        // -250 - 60). On a canvas 2000 high it is 1690 high and runs from 250 to 1940, which
        // leaves the 60 at the bottom.
        var viewport = Ui.Rect("Viewport", root, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, top), new Vector2(-60, top - bottom));
        // Fully transparent yet a touch target, so a drag can also begin in the gaps between rows.
        Ui.Image(viewport, null, new Color(0, 0, 0, 0)).raycastTarget = true;
        viewport.gameObject.AddComponent<RectMask>();
        // One gap above each row and one after the last: 10 levels give 10 * 206 + 16 = 2076. The
        // rows below use the same sum, so the tenth starts at 16 + 9 * 206 = 1870, ends at 2060
        // and has 16 left under it.
        var content = Ui.Rect("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, levels * (rowHeight + gap) + gap));
        var scroll = v.scroll = root.gameObject.AddComponent<ScrollView>();
        scroll.viewport = viewport;
        scroll.content = content;
        v.rows = new LevelMapRow[levels];
        for (int i = 0; i < levels; i++)
        {
            // Levels count from 1, the array from 0. The copy also matters to the button's lambda
            // below: capturing i itself would make all rows choose the loop's final value.
            int level = i + 1;
            var rt = Ui.Rect("Level" + level, content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1f), new Vector2(0, -gap - i * (rowHeight + gap)), new Vector2(-20, rowHeight));
            var row = rt.gameObject.AddComponent<LevelMapRow>();
            row.level = level;
            row.background = Ui.Image(rt, Icons.RoundedPanel(), Color.white, ImageType.Sliced);
            var disc = Ui.At("Number", rt, Left, new Vector2(24, 0), new Vector2(140, 140));
            Ui.Image(disc, Icons.Disc(), Icons.Blue).raycastTarget = false;
            row.textNumber = Ui.Text(Ui.Stretch("textNumber", disc), level.ToString(), 64);
            // The name takes the upper half of the row and the best time the lower half; both
            // start 190 in and end 330 short of the right edge.
            row.textName = Ui.Text(Ui.Rect("textName", rt, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(190, -4), new Vector2(-520, 0)), "", 52, null, TextAnchor.MiddleLeft);
            row.textBest = Ui.Text(Ui.Rect("textBest", rt, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(190, 6), new Vector2(-520, 0)), "", 38, Color.white.WithAlpha(0.85f), TextAnchor.MiddleLeft);
            // Under the medals: the world record and the player's world place (online leaderboards only).
            row.textWorld = Ui.Text(Ui.Rect("textWorld", rt, new Vector2(0.5f, 0), new Vector2(1, 0.25f), new Vector2(1, 0), new Vector2(-24, 2), new Vector2(-24, 0)), "", 28, Color.white.WithAlpha(0.75f), TextAnchor.MiddleRight);
            foreach (var t in new[] { row.textNumber, row.textName, row.textBest, row.textWorld }) { t.raycastTarget = false; t.bestFit = true; }
            for (int m = 0; m < 4; m++)
            {
                // Offsets run -330, -260, -190, -120: a step of 70 for icons 64 wide. The medals
                // array is not created here, so LevelMapRow must already hold one with at least
                // four places.
                row.medals[m] = Ui.Image(Ui.At("Medal" + m, rt, Right, new Vector2(-290 + m * 70 - 40, -10), new Vector2(64, 64)), Icons.Get(IconKind.Medal), Color.white);
                row.medals[m].preserveAspect = true; row.medals[m].raycastTarget = false;
            }
            var ghost = Ui.At("Ghost", rt, Right, new Vector2(-30, 58), new Vector2(230, 50));
            row.ghostMark = ghost.gameObject;
            // The colour is passed as a choice from the palette, not as a fixed value; the white
            // is what the label starts with.
            PaletteTint.On(Ui.Label(ghost, StringKey.GhostMark, 32, Color.white, TextAnchor.MiddleRight), p => p.Ghost).raycastTarget = false;
            // This mark and the lock overlap at the right end of the row, and both are left
            // switched on here; they are kept as objects so that they can be shown or hidden per
            // level.
            var next = Ui.At("Next", rt, Right, new Vector2(-24, 0), new Vector2(170, 70));
            row.nextMark = next.gameObject;
            Ui.Image(next, Icons.RoundedPanel(), Icons.Yellow, ImageType.Sliced).raycastTarget = false;
            var nextLabel = Ui.Label(Ui.Stretch("Label", next, 6), StringKey.NextToWin, 40, Icons.Ink, TextAnchor.MiddleCenter, 0);
            nextLabel.raycastTarget = false;
            ShrinkToFit(nextLabel, 24);
            row.locked = Icon("Lock", rt, IconKind.Lock, Right, new Vector2(-40, -10), 100).gameObject;
            row.button = Ui.Button(rt, () => v.Choose(level));
            v.rows[i] = row;
        }
        root.gameObject.SetActive(false);
        return v;
    }

    /// <summary>On the start screen's menu layer: LEVELS bottom right (across from the garage) and the daily challenge card on the left.</summary>
    public static DailyChallengeCard StartScreen(RectTransform menu, Action openMap)
    {
        var levels = Ui.At("BTN_Levels", menu, BottomRight, new Vector2(-40, 70), new Vector2(250, 250));
        Ui.Image(levels, Icons.ButtonFace(), Icons.Blue, ImageType.Sliced);
        var medal = Ui.Image(Ui.At("Icon", levels, TopCentre, new Vector2(0, -20), new Vector2(140, 140)), Icons.Get(IconKind.Medal), Icons.Yellow);
        medal.preserveAspect = true; medal.raycastTarget = false;
        Ui.Label(Ui.At("Caption", levels, BottomCentre, new Vector2(0, 22), new Vector2(240, 66)), StringKey.Levels, 48).wrap = false;
        Ui.Button(levels, openMap);

        // Under the pass bar, left of the reward buttons.
        var card = Ui.At("DailyChallenge", menu, TopLeft, new Vector2(36, -470), new Vector2(390, 300));
        var daily = card.gameObject.AddComponent<DailyChallengeCard>();
        Ui.Image(card, Icons.ButtonFace(), Icons.Purple, ImageType.Sliced);
        Icon("Calendar", card, IconKind.Calendar, TopLeft, new Vector2(14, -14), 86);
        var title = Ui.Label(Ui.Rect("Title", card, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(110, -14), new Vector2(-120, 86)), StringKey.DailyChallenge, 38, null, TextAnchor.MiddleLeft);
        title.bestFit = true;
        // Each offset is the previous one plus that line's height (108 + 64 = 172, 172 + 50 =
        // 222), so a taller line means moving those under it.
        daily.textLevel = Ui.Text(Ui.At("textLevel", card, TopCentre, new Vector2(0, -108), new Vector2(380, 64)), "", 52);
        daily.textReward = Ui.Text(Ui.At("textReward", card, TopCentre, new Vector2(0, -172), new Vector2(380, 50)), "", 36, Icons.Yellow);
        daily.textNext = Ui.Text(Ui.At("textNext", card, TopCentre, new Vector2(0, -222), new Vector2(380, 50)), "", 34, Color.white.WithAlpha(0.9f));
        // The whole card is the button, so its texts pass touches on to it.
        foreach (var t in new[] { daily.textLevel, daily.textReward, daily.textNext }) { t.raycastTarget = false; t.bestFit = true; }
        Ui.Button(card, daily.Play);
        return daily;
    }

    /// <summary>
    /// The results panel that TimeTrialResultsView.Open fills. Its title, texts and medal colours
    /// are starting values that Open overwrites from the TrialResult.
    /// </summary>
    public static TimeTrialResultsView Results(Canvas c)
    {
        var root = Ui.Stretch("TrialResults", c);
        var v = root.gameObject.AddComponent<TimeTrialResultsView>();
        // Lets the finished run show through while keeping touches from reaching it.
        Ui.Image(Ui.Stretch("Bg", root), null, new Color(0.03f, 0.05f, 0.12f, 0.8f)).raycastTarget = true;
        var ribbon = Ui.At("Ribbon", root, TopCentre, new Vector2(0, -200), new Vector2(860, 170));
        Ui.Image(ribbon, Icons.ButtonFace(), Icons.Blue, ImageType.Sliced).raycastTarget = false;
        v.textTitle = Ui.Label(Ui.Stretch("textTitle", ribbon), StringKey.TimeTrial, 84);
        ShrinkToFit(v.textTitle, 48);
        v.textLevel = Ui.Text(Ui.At("textLevel", root, TopCentre, new Vector2(0, -330), new Vector2(800, 70)), "", 48, Color.white.WithAlpha(0.85f));
        v.textTime = Ui.Text(Ui.At("textTime", root, TopCentre, new Vector2(0, -450), new Vector2(800, 170)), "", 140);
        v.textDelta = Ui.Text(Ui.At("textDelta", root, TopCentre, new Vector2(0, -580), new Vector2(900, 80)), "", 56);

        var medal = Ui.At("Medal", root, TopCentre, new Vector2(0, -770), new Vector2(860, 260));
        Panel(medal);
        v.imageMedal = Ui.Image(Ui.At("imageMedal", medal, Left, new Vector2(30, 0), new Vector2(200, 200)), Icons.Get(IconKind.Medal), Color.white);
        v.imageMedal.preserveAspect = true; v.imageMedal.raycastTarget = false;
        // The medal's name sits above the next goal. Both start 250 in, past the icon, and are 860
        // - 280 = 580 wide, ending 30 before the panel's edge.
        v.textMedal = Ui.Text(Ui.Rect("textMedal", medal, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(-280, 0)), "", 72, null, TextAnchor.MiddleLeft);
        v.textNext = Ui.Text(Ui.Rect("textNext", medal, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(-280, 0)), "", 44, null, TextAnchor.MiddleLeft);

        // The four medal times in a row, the next one to win in yellow.
        var row = Ui.At("MedalTimes", root, TopCentre, new Vector2(0, -1110), new Vector2(960, 170));
        // Place i belongs to the medal with value i + 1, as Open reads it: bronze on the left,
        // author on the right. Changing the order here would put times under the wrong places.
        for (int i = 0; i < 4; i++)
        {
            // Gives -360, -120, 120 and 360, even about the middle; the 230 wide times keep 10
            // between them.
            float x = -360 + i * 240;
            v.medalIcons[i] = Ui.Image(Ui.At("Icon" + i, row, TopCentre, new Vector2(x, 0), new Vector2(90, 90)), Icons.Get(IconKind.Medal), Color.white);
            v.medalIcons[i].preserveAspect = true; v.medalIcons[i].raycastTarget = false;
            v.medalTimes[i] = Ui.Text(Ui.At("Time" + i, row, TopCentre, new Vector2(x, -100), new Vector2(230, 60)), "", 40);
        }

        var coins = Ui.At("Coins", root, TopCentre, new Vector2(0, -1330), new Vector2(460, 130));
        // The box is stored as well as its text, because Open hides panel, icon and amount
        // together when no coins were won.
        v.coins = coins.gameObject;
        Panel(coins);
        Icon("Coin", coins, IconKind.Coin, Left, new Vector2(16, 0), 100);
        // Shifted right to make room for the coin: 460 - 140 = 320 wide, from 120 to 440 across
        // the box.
        v.textCoins = Ui.Text(Ui.Rect("textCoins", coins, Vector2.Zero, Vector2.One, Centre, new Vector2(50, 0), new Vector2(-140, 0)), "", 84, Icons.Yellow);

        BigButton("BTN_Retry", root, BottomCentre, new Vector2(-250, 330), new Vector2(460, 150), Icons.Blue, StringKey.Retry, v.Retry, 60);
        // Does nothing until the owner sets OnLevels: without it, Levels returns before closing
        // the results.
        BigButton("BTN_Levels", root, BottomCentre, new Vector2(250, 330), new Vector2(460, 150), Icons.Blue, StringKey.Levels, v.Levels, 60);
        BigButton("BTN_Continue", root, BottomCentre, new Vector2(0, 140), new Vector2(960, 150), Icons.Green, StringKey.Continue, v.Continue, 64);
        root.gameObject.SetActive(false);
        return v;
    }

    /// <summary>One line that shrinks to its box rather than wrap out of it (longer words in other languages).</summary>
    static void ShrinkToFit(Text t, float smallest)
    {
        // Wrapping has to be off, or a long text could break into lines instead of shrinking. The
        // smallest size is a floor, so a text too long even at that size still does not fit.
        t.wrap = false;
        t.bestFit = true;
        t.minFontSize = smallest;
    }
}
