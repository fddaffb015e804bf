/*
 * Fills and animates a race result panel, with two counters linking the finishers to the rows on
 * screen. AddData writes the next free row and raises playerInfoIndex, while the routine started
 * by Open raises ShownCount towards it and shows the rows it passes. OnRaceStart has to come
 * before a race's first AddData, since it sets both counters back to zero and hides the rows.
 * Finishers may be added before or after Open, because the routine keeps polling until the last
 * row is up. SetPlayerData writes the headline on its own and touches neither counter.
 */
using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Race;
using Image = Splinerush.Engine.UI.Image;
using Text = Splinerush.Engine.UI.Text;

namespace Splinerush.Game.Session;

/// <summary>
/// The results of the match presentation: a headline with the player's place and time, and one row per
/// finisher, filled as each car finishes and shown one by one.
/// </summary>
public class MultiPlayerCompleteView : Component
{
    public ResultPlayerInfo[] resultPlayerInfos = Array.Empty<ResultPlayerInfo>();
    public Text textPlayerPos, textPlayerPosExtra, textTime;
    public Action OnOpen, OnClose;
    public int playerInfoIndex;
    public Image imageBg;
    public RectTransform rectTransformTitle, rectTransformPlayerResult, rectTransformButtonNext;
    public CanvasGroup canvasGroupPlayerResult, canvasGroupNextButton;
    public RectTransformSnapPoint snapTitle, snapPlayerResult, snapButtonNext;
    public Color colorBg;
    /// <summary>Rows shown so far (the routine's count).</summary>
    public int ShownCount { get; private set; }
    bool cached;
    Routine rowsRoutine;

    protected internal override void Awake() => CacheReferences();

    public void CacheReferences()
    {
        // Both Awake and Open come here, so the work is done once, whichever runs first. A second
        // pass after Open has zeroed the background's alpha would store a transparent colour as
        // the target of its fade.
        if (cached) return;
        cached = true;
        if (imageBg != null) colorBg = imageBg.color;
        if (rectTransformPlayerResult != null) canvasGroupPlayerResult ??= rectTransformPlayerResult.GetComponent<CanvasGroup>();
        if (rectTransformButtonNext != null) canvasGroupNextButton ??= rectTransformButtonNext.GetComponent<CanvasGroup>();
        if (rectTransformTitle != null) snapTitle = new RectTransformSnapPoint(rectTransformTitle, 0f, 200f);
        if (rectTransformPlayerResult != null) snapPlayerResult = new RectTransformSnapPoint(rectTransformPlayerResult, -200f, 0f);
        if (rectTransformButtonNext != null) snapButtonNext = new RectTransformSnapPoint(rectTransformButtonNext, 0f, 100f);
    }

    public void OnRaceStart()
    {
        playerInfoIndex = 0;
        ShownCount = 0;
        foreach (var row in resultPlayerInfos) row?.Hide();
    }

    public void Open()
    {
        CacheReferences();
        gameObject.SetActive(true);
        if (imageBg != null)
        {
            imageBg.color = colorBg.WithAlpha(0f);
            imageBg.TweenColor(colorBg, 0.35f);
        }
        // The delays stagger the entrance: the title and button start to move at 0.25 s and the
        // rows' panel at 0.5 s, so the first row, due at 0.75 s, comes up inside a panel that is
        // still fading in.
        snapTitle?.MoveToInitializedPosition(0.35f, true).SetDelay(0.25f);
        snapPlayerResult?.MoveToInitializedPosition(0.35f, true).SetDelay(0.5f);
        snapButtonNext?.MoveToInitializedPosition(0.35f, true).SetDelay(0.25f);
        if (canvasGroupPlayerResult != null) { canvasGroupPlayerResult.alpha = 0f; canvasGroupPlayerResult.TweenAlpha(1f, 0.5f).SetDelay(0.6f); }
        if (canvasGroupNextButton != null) { canvasGroupNextButton.alpha = 0f; canvasGroupNextButton.TweenAlpha(1f, 0.35f).SetDelay(0.3f); }
        // The old routine is stopped first, as two running together would both raise ShownCount
        // and halve the gap between rows. The new one carries on from the current ShownCount.
        if (rowsRoutine != null) StopRoutine(rowsRoutine);
        rowsRoutine = StartRoutine(ShowResultPlayerInfosRoutine(0.75f));
        OnOpen?.Invoke();
    }

    public void Close()
    {
        gameObject.SetActive(false);
        OnClose?.Invoke();
    }

    public void SetPlayerData(int pos, float time)
    {
        if (textPlayerPos != null) textPlayerPos.text = pos.ToString();
        if (textPlayerPosExtra != null) textPlayerPosExtra.SetKey(Ordinal.SuffixKey(pos));
        if (textTime != null) textTime.text = RaceTime.Text(time);
    }

    public void AddData(PlayerData playerData, CarActor carActor)
    {
        // Finishers beyond the last row are still counted but written nowhere. With 4 rows, a
        // fifth car takes the index to 5 and the routine stops at 4.
        if (playerInfoIndex >= 0 && playerInfoIndex < resultPlayerInfos.Length)
            SetPlayerDataView(resultPlayerInfos[playerInfoIndex], playerData, carActor);
        playerInfoIndex += 1;
    }

    public void SetPlayerDataView(ResultPlayerInfo resultPlayerInfo, PlayerData playerData, CarActor carActor)
    {
        if (resultPlayerInfo == null || carActor == null) return;
        // Place and reward come from the car's own rank, not from the row's index, so rows follow
        // the order of the AddData calls.
        resultPlayerInfo.SetData(carActor.rank, GamePlayController.GetRewardByRank(carActor.rank));
        resultPlayerInfo.SetIsPlayer(carActor.isPlayer);
        // No one else is in the match: each row names the car as its tag did, the player's or the computer's.
        if (resultPlayerInfo.textName != null)
            resultPlayerInfo.textName.text = carActor.isPlayer ? LevelCompletedView.PlayerRowName(GameManager.Instance?.data?.name)
                : CarPlaceInforManager.Instance?.ShownNameOf(carActor) ?? Strings.Get(StringKey.Computer);
        var manager = CarActorManager.Instance;
        if (resultPlayerInfo.textTime != null && manager != null)
        {
            // A count of zero steps leaves the time blank instead of printing a zero time.
            int steps = manager.FinishStepsOf(carActor);
            resultPlayerInfo.textTime.text = steps > 0 ? RaceTime.Text(RaceTime.Seconds(steps)) : "";
        }
    }

    /// <summary>Rows appear one by one, at most one every 0.1 s, as finishers are added.</summary>
    public IEnumerator ShowResultPlayerInfosRoutine(float startDelay)
    {
        yield return new WaitForSeconds(startDelay);
        while (true)
        {
            // The second test keeps the index inside the array when more cars have finished than
            // there are rows.
            if (ShownCount < playerInfoIndex && ShownCount < resultPlayerInfos.Length)
            {
                resultPlayerInfos[ShownCount]?.Show();
                ShownCount++;
                // The routine ends with the last row, so the rows of a later race need another
                // Open.
                if (ShownCount >= resultPlayerInfos.Length) yield break;
                yield return new WaitForSeconds(0.1f);
            }
            else yield return null;
        }
    }

    /// <summary>Every row of the array has been shown.</summary>
    public bool AllShown => ShownCount >= resultPlayerInfos.Length;
}
