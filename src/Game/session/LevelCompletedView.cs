using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Image = Splinerush.Engine.UI.Image;
using Text = Splinerush.Engine.UI.Text;

namespace Splinerush.Game.Session;

/// <summary>One row of the results ranking.</summary>
public class Rank_EndGame : Component
{
    public Image img_bg;
    public Text txt_name;
    public Image img_flag;
    /// <summary>The finisher's race time, or a dash while the car is still racing.</summary>
    public Text txt_time;
}

/// <summary>
/// The results screen: rank, ranking rows with names and flags, the reward paid through the coins, and one
/// point of battle-pass experience while a season runs. Times fill in as the cars finish; the screen stays
/// until the player goes on (a tap, CONTINUE), or closes itself <see cref="ReadSeconds"/> after every car is in.
/// </summary>
public class LevelCompletedView : Component
{
    public Rank_EndGame[] ListRank = Array.Empty<Rank_EndGame>();
    public CanvasGroup canvasGroup;
    public RectTransform canvasRectTransform;
    public Image imageBg;
    public ParticleSystem particleSystemCup, particleSystemCongrat;
    public Text textCash;
    public Text textRank, textRankExtra;
    public Text textRewardCashAmount;
    public Transform transformCup;
    /// <summary>The cup's image: gold, silver or bronze for the podium, none below it.</summary>
    public Image imageCup;
    public static Color Gold => Palette.Current.Gold;
    public static Color Silver => Palette.Current.Silver;
    public static Color Bronze => Palette.Current.Bronze;
    public RectTransform rectTransformRibon, rectTransformReward;
    public CanvasGroup canvasGroupReward;
    public AudioSource audioSource;
    public RectTransformSnapPoint snapPointRibon, snapPointReward;
    public Color colorBg;
    public Action OnOpen, OnClose;
    /// <summary>The LEVELS button: the level map over the finished race.</summary>
    public Action OnLevels;
    public void Levels() => OnLevels?.Invoke();
    public int rewardCashAmount;
    bool rewardCredited;
    public SceneObject btn_x2Claim, btnNo_thank;
    public Text txt_expbar, txt_level;
    public Image img_bar;
    public SceneObject btnBattlePass, xp_rw;
    public Sprite bg_Player, bg_AI;
    /// <summary>The player's race time under the rank, and the best-time line ("NEW BEST!" or the standing best).</summary>
    public Text textTime, textBest;
    public const string NotFinishedText = "--";
    bool made;

    public virtual void OnRespawn() { }

    protected internal override void Awake() => Make();

    void Make()
    {
        if (made) return;
        made = true;
        float width = canvasRectTransform != null ? canvasRectTransform.rect.width : 1080f;
        if (rectTransformRibon != null) snapPointRibon = new RectTransformSnapPoint(rectTransformRibon, 0.75f * width, 0f);
        if (rectTransformReward != null) snapPointReward = new RectTransformSnapPoint(rectTransformReward, 0f, -150f);
        if (imageBg != null) colorBg = imageBg.color;
    }

    protected internal override void OnEnable()
    {
        LoadData();
        GamePlayController.Instance.Bar_Cash?.SetActive(true);
        Check_btnBattlePass();
    }

    int timesShownFor = -1;

    /// <summary>How long the full results stay up once every car is in (and at least since opening).</summary>
    public const float ReadSeconds = 3.2f;
    /// <summary>Taps sooner than this after opening do not go on (a finger still down from the race).</summary>
    public const float GoOnAfter = 0.75f;

    bool showing;
    float openedAt, allInAt = -1f;

    /// <summary>Every car of the race has its time.</summary>
    public bool AllIn
    {
        get
        {
            var manager = CarActorManager.Instance;
            return manager == null || manager.carActorCompletedCount >= manager.carActors.Count;
        }
    }

    // Cars still racing when the screen opened get their time as they cross the line.
    protected internal override void Update()
    {
        var manager = CarActorManager.Instance;
        if (manager != null && manager.carActorCompletedCount != timesShownFor) LoadTimes();
        if (!showing) return;
        if (allInAt < 0f && AllIn) allInAt = Time.time;
        if (allInAt >= 0f && Time.time - MathF.Max(openedAt, allInAt) >= ReadSeconds) Close();
    }

    /// <summary>The player goes on from the results (a tap on them, CONTINUE).</summary>
    public void GoOn()
    {
        if (showing && Time.time - openedAt >= GoOnAfter) Close();
    }

    /// <summary>The cup a place earns: gold, silver, bronze, or none (null) off the podium.</summary>
    public static Color? CupColour(int rank) => rank switch { 1 => Gold, 2 => Silver, 3 => Bronze, _ => null };

    public void SetPlayerRank(int rank)
    {
        if (textRank != null) textRank.text = rank.ToString();
        if (textRankExtra != null) textRankExtra.SetKey(Ordinal.SuffixKey(rank));
        if (imageCup != null)
        {
            var cup = CupColour(rank);
            imageCup.enabled = cup != null;
            if (cup != null) imageCup.color = cup.Value;
        }
    }

    /// <summary>The rank reward shown; <paramref name="credited"/> when the finish already credited it (the coins only show it).</summary>
    public void SetRewardCashAmount(int amount, bool credited = false)
    {
        rewardCashAmount = amount;
        rewardCredited = credited;
        if (textRewardCashAmount != null) textRewardCashAmount.text = amount.ToString();
    }

    /// <summary>The player's time of this race and how it stands against the level's best before it.</summary>
    public void SetPlayerTime(int raceSteps, bool newBest, int previousBestMs)
    {
        if (textTime != null) textTime.text = raceSteps > 0 ? RaceTime.Text(RaceTime.Seconds(raceSteps)) : "";
        if (textBest == null) return;
        if (raceSteps > 0 && newBest) textBest.SetKey(StringKey.NewBest);
        else if (raceSteps > 0 && previousBestMs > 0) textBest.SetKey(StringKey.BestTime, RaceTime.TextOfMilliseconds(previousBestMs));
        else textBest.text = "";
        textBest.color = newBest ? Icons.Yellow : Color.white.WithAlpha(0.75f);
    }

    public void Open()
    {
        Make();
        if (canvasGroup != null) { canvasGroup.KillTweens(); canvasGroup.alpha = 1f; }
        if (transformCup != null) transformCup.LocalScale = Vector3.Zero;
        if (canvasGroupReward != null) canvasGroupReward.alpha = 0f;
        if (textCash != null) textCash.text = DiamondEffect.ShownCash.ToString();
        gameObject.SetActive(true);
        if (imageBg != null)
        {
            imageBg.color = colorBg.WithAlpha(0f);
            imageBg.TweenColor(colorBg, 0.25f).OnComplete(() =>
            {
                audioSource?.Play();
                particleSystemCup?.Play();
                transformCup?.TweenScale(Vector3.One, 0.5f).SetDelay(0.25f).SetEase(Ease.OutBack);
            });
        }
        snapPointRibon?.MoveToInitializedPosition(0.75f, true).SetDelay(0.25f).SetEase(Ease.OutBack).OnComplete(() => particleSystemCongrat?.Play());
        snapPointReward?.MoveToInitializedPosition(0.75f, true).SetDelay(0.6f).SetEase(Ease.OutBack);
        canvasGroupReward?.TweenAlpha(1f, 0.5f).SetDelay(0.5f);
        if (rewardCredited) DiamondEffect.ShowCredited(rewardCashAmount);
        else DiamondEffect.Startfreecoin(rewardCashAmount);
        rewardCredited = false;
        showing = true;
        openedAt = Time.time;
        allInAt = -1f;
        OnOpen?.Invoke();
    }

    public IEnumerator CloseDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        Close();
    }

    public void Close()
    {
        if (!showing && !gameObject.ActiveSelf) return;
        showing = false;
        particleSystemCup?.Stop();
        particleSystemCongrat?.Stop();
        if (canvasGroup != null) canvasGroup.TweenAlpha(0f, 0.5f).OnComplete(() => gameObject.SetActive(false));
        else gameObject.SetActive(false);
        OnClose?.Invoke();
    }

    public void LoadData()
    {
        var player = PlayerCarController.Instance;
        ShowRanking(player != null ? player.rank : 1);
    }

    /// <summary>The ranking list with the player in place <paramref name="r"/> (1 to 8).</summary>
    public void ShowRanking(int r)
    {
        var tags = CarPlaceInforManager.Instance;
        tags?.GetData();
        var data = tags?.dataRace;
        for (int j = 0; j < ListRank.Length; j++)
        {
            var row = ListRank[j];
            if (data != null && j < data.Length && data[j] != null)
            {
                if (row.img_flag != null) { row.img_flag.sprite = data[j].flag; row.img_flag.enabled = data[j].flag != null; }
                if (row.txt_name != null) row.txt_name.text = data[j].Name;
            }
            bool mine = j == r - 1;
            if (row.img_bg != null)
            {
                float scale = mine ? PlayerRowScale : OtherRowScale;
                row.img_bg.transform.LocalScale = new Vector3(scale, scale, 1f);
                row.img_bg.sprite = mine ? bg_Player : bg_AI;
            }
            if (row.txt_name != null) row.txt_name.color = mine ? Icons.Yellow : Color.white;
        }
        LoadTimes();
        if (r - 1 >= 0 && r - 1 < ListRank.Length)
        {
            var row = ListRank[r - 1];
            var profile = GameManager.Instance?.data;
            if (row.txt_name != null) row.txt_name.text = PlayerRowName(profile?.name);
            if (row.img_flag != null)
            {
                // No country known (the lookup failed, the locale names none): the chequered flag, as on the profile plate.
                row.img_flag.sprite = profile != null ? GameManager.Instance.sprFlag?.GetSpriteOrChequered(GameManager.Instance.PlayerCountryCode) : null;
                row.img_flag.enabled = row.img_flag.sprite != null;
            }
        }
    }

    /// <summary>Each row's time: the finisher of that rank's, a dash for a rank whose car is still racing.</summary>
    void LoadTimes()
    {
        timesShownFor = CarActorManager.Instance?.carActorCompletedCount ?? -1;
        for (int j = 0; j < ListRank.Length; j++)
            if (ListRank[j].txt_time != null) ListRank[j].txt_time.text = NotFinishedText;
        var manager = CarActorManager.Instance;
        if (manager == null) return;
        foreach (var car in manager.carActors)
        {
            int steps = manager.FinishStepsOf(car);
            int j = car.rank - 1;
            if (steps <= 0 || j < 0 || j >= ListRank.Length || ListRank[j].txt_time == null) continue;
            ListRank[j].txt_time.text = RaceTime.Text(RaceTime.Seconds(steps));
        }
    }

    /// <summary>Ranking rows: their step, size, and how much the player's background grows (it stays clear of the next row).</summary>
    public const float RowStep = 100f, RowHeight = 84f, RowWidth = 640f;
    public const float PlayerRowScale = 1.06f, OtherRowScale = 1f;

    public static string PlayerRowName(string profileName) => string.IsNullOrEmpty(profileName) ? Strings.Get(StringKey.You) : profileName;

    public void Check_btnBattlePass()
    {
        var profile = GameManager.Instance?.data;
        bool running = profile != null && TimeText.TryParse(profile.timeEndBattlepass, out var endsAt) && endsAt > TimeText.Now
                       && (UserData.current?.level ?? 0) > 10;
        btnBattlePass?.SetActive(running);
        xp_rw?.SetActive(running);
        if (running) Load_bar();
    }

    public void Load_bar()
    {
        var gm = GameManager.Instance;
        var p = gm?.data?.batlePass;
        if (p == null) return;
        if (p.level_batlepass >= 31) { if (txt_expbar != null) txt_expbar.SetKey(StringKey.Max); return; }
        p.exp_batlepass += 1;
        var table = gm.expBattlepass ?? Array.Empty<int>();
        int need = table.Length == 0 ? 0 : table[Math.Clamp(p.level_batlepass, 0, table.Length - 1)];
        if (txt_expbar != null) txt_expbar.text = p.exp_batlepass + "/" + need;
        if (txt_level != null) txt_level.text = p.level_batlepass.ToString();
        if (img_bar != null) img_bar.fillAmount = need > 0 ? (float)p.exp_batlepass / need : 1f;
    }

    public void Claimx2()
    {
        btn_x2Claim?.SetActive(false);
        btnNo_thank?.SetActive(false);
        Ads.ShowRewardVideo(() =>
        {
            DiamondEffect.Startfreecoin(2 * rewardCashAmount);
            StartRoutine(CloseDelay(1f));
            AppEventTracker.PushEvent_Rewarded_Ads("x2_complete", true);
        }, "x2_complete");
    }

    public void No_thank()
    {
        btn_x2Claim?.SetActive(false);
        btnNo_thank?.SetActive(false);
        DiamondEffect.Startfreecoin(rewardCashAmount);
        StartRoutine(CloseDelay(1f));
    }

    public void ShowBTN() => btnNo_thank?.SetActive(true);
}
