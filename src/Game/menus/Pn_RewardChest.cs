using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Storage;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Session;
using Splinerush.Game.Support;

namespace Splinerush.Game.Menus;

/// <summary>
/// Six closed chests after some races: the first opens free, each further one costs a rewarded video. One
/// chest holds the best reward (a body or colour the player can win, or 200 cash), the others cash.
/// </summary>
public class Pn_RewardChest : SceneSingleton<Pn_RewardChest>
{
    public const int ChestCount = 6;
    /// <summary>What the best chest holds when there is no part left to win.</summary>
    public const int BestCashFallback = 200;

    public int count_chest;
    public bool tap;
    public UiAnimator[] chest = Array.Empty<UiAnimator>();
    public int count_best;
    public List<int> cash_bonus = new();
    public List<int> cash_random = new();
    public Text[] txt_cash = Array.Empty<Text>();
    public SceneObject[] cash_bonus6x = Array.Empty<SceneObject>();
    public SceneObject[] btn_open = Array.Empty<SceneObject>();
    public AudioSource[] audio = Array.Empty<AudioSource>();
    public Image best_rw;
    public Sprite coin;
    public bool open_rw;
    public Action OnOpen, OnClose;
    public CanvasGroup canvasGroup;
    public RectTransform rectTransformUpgrade;
    public SceneObject btn_nothank;
    public SceneObject[] img_iconbtnads = Array.Empty<SceneObject>();
    public bool tapfirst;
    public int id_best;
    public int id_rw;
    public string str_idbest = "";
    public string[] arrListStr = Array.Empty<string>();
    public int idtap;

    /// <summary>Seconds from a chest's opening animation to its reward showing.</summary>
    public float openDuration = 2f;

    /// <summary>The amount (or 0 for a part) each chest holds in this showing.</summary>
    public readonly int[] chestAmount = new int[ChestCount];
    // The opened-reward pictures, one per chest (the image inside each cash_bonus6x object).
    public Image[] img_rw = Array.Empty<Image>();

    /// <summary>Publish a popup built hidden, so <see cref="SceneSingleton{T}.Instance"/> finds it before it is first shown.</summary>
    public void Publish() { instance = this; instanceExisting = true; }

    protected internal override void OnEnable() => Show();

    /// <summary>Show the popup, fading in.</summary>
    public void Open()
    {
        if (canvasGroup != null) { canvasGroup.KillTweens(); canvasGroup.alpha = 0f; }
        gameObject.SetActive(true);
        canvasGroup?.TweenAlpha(1f, 0.5f);
        OnOpen?.Invoke();
    }

    // Each showing resets the chests and draws a new best chest; the shuffled amounts are kept.
    void Show()
    {
        for (int i = 0; i < chest.Length; i++)
        {
            Get(img_iconbtnads, i)?.SetActive(false);
            Get(btn_open, i)?.SetActive(true);
            chest[i]?.gameObject.SetActive(true);
            if (chest[i] != null) { chest[i].transform.KillTweens(); chest[i].transform.LocalScale = System.Numerics.Vector3.One; }
        }
        tapfirst = true;
        btn_nothank?.SetActive(false);
        count_chest = ChestCount;
        tap = true;
        while (cash_bonus.Count > 0)
        {
            int k = Rng.Range(0, cash_bonus.Count);
            cash_random.Add(cash_bonus[k]);
            cash_bonus.RemoveAt(k);
        }
        foreach (var o in cash_bonus6x) o?.SetActive(false);
        count_best = Rng.Range(0, ChestCount);

        var gm = GameManager.Instance;
        bool hasPart = gm != null && gm.Get_Rw();
        if (hasPart)
        {
            gm.RandomRW();
            id_best = gm.best_rw;
            str_idbest = gm.List_Rw[id_best];
            arrListStr = str_idbest.Split('_');
            id_rw = arrListStr.Length > 1 && int.TryParse(arrListStr[1], out int n) ? n : -1;
        }
        int next = 0;
        for (int i = 0; i < ChestCount; i++)
        {
            var label = Get(txt_cash, i);
            var pic = Get(img_rw, i);
            if (i == count_best)
            {
                if (hasPart) { RewardIcons.Apply(pic, RewardIcons.KindOf(str_idbest), id_rw); SetLabel(label, ""); chestAmount[i] = 0; }
                else { ShowCoin(pic); SetLabel(label, BestCashFallback.ToString()); chestAmount[i] = BestCashFallback; }
                continue;
            }
            // An authored list shorter than the ordinary chests wraps round rather than leaving a chest empty.
            int amount = cash_random.Count == 0 ? 0 : cash_random[next++ % cash_random.Count];
            chestAmount[i] = amount;
            ShowCoin(pic);
            SetLabel(label, amount.ToString());
        }
        if (best_rw != null)
        {
            if (hasPart) RewardIcons.Apply(best_rw, RewardIcons.KindOf(str_idbest), id_rw);
            else ShowCoin(best_rw);
        }
    }

    /// <summary>The open button of chest <paramref name="id"/>: free the first time, then by video.</summary>
    public void Tap_chest(int id)
    {
        // While a chest is opening, or for one already open, no video is asked for: it could not be used.
        if (!tap || !IsClosed(id)) return;
        if (tapfirst)
        {
            foreach (var mark in img_iconbtnads) mark?.SetActive(true);
            Tap(id);
            tapfirst = false;
            return;
        }
        Ads.ShowRewardVideo(() => Tap(id), "rw_OpenChest");
    }

    public void Tap(int id)
    {
        if (!tap || id < 0 || id >= ChestCount || !IsClosed(id)) return;
        Get(btn_open, id)?.SetActive(false);
        tap = false;
        var sound = Get(audio, id);
        if (sound != null && PlayerPrefs.GetInt("sound", 0) == 1) sound.Play();
        idtap = id;
        chest[id]?.Play("Open");
        StartRoutine(CompleteAfter(openDuration));
    }

    IEnumerator CompleteAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        CompleteChest();
    }

    public void CompleteChest()
    {
        tap = true;
        count_chest -= 1;
        chest[idtap]?.gameObject.SetActive(false);
        Get(cash_bonus6x, idtap)?.SetActive(true);
        if (idtap == count_best)
        {
            open_rw = true;
            Next();
            var gm = GameManager.Instance;
            if (gm == null || !gm.Get_Rw()) DiamondEffect.Startfreecoin(BestCashFallback);
            else GrantPart(gm);
        }
        else
        {
            DiamondEffect.Startfreecoin(chestAmount[idtap]);
            Next();
        }
    }

    void GrantPart(GameManager gm)
    {
        var archived = UserData.current.vehicleArchivedData;
        switch (RewardIcons.KindOf(str_idbest))
        {
            case RewardIcons.Kind.Body: archived.unlockedBody.Add(str_idbest); break;
            case RewardIcons.Kind.Wheel: archived.unlockedWheel.Add(str_idbest); break;
            default: archived.unlockedColor.Add(str_idbest); break;
        }
        // The pool may have changed since the popup was shown; remove the granted id itself.
        if (id_best < gm.List_Rw.Count && gm.List_Rw[id_best] == str_idbest) gm.List_Rw.RemoveAt(id_best);
        else gm.List_Rw.Remove(str_idbest);
    }

    void Next()
    {
        if (count_chest > 1) StartRoutine(ShowNoThanksAfter(1.5f));
        else if (count_chest == 0)
        {
            btn_nothank?.SetActive(false);
            StartRoutine(CloseAfter(3f));
        }
    }

    IEnumerator ShowNoThanksAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        btn_nothank?.SetActive(true);
    }

    IEnumerator CloseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Nothank();
    }

    /// <summary>Declines further chests: fades out, and the session goes on at once.</summary>
    public void Nothank()
    {
        if (!gameObject.activeSelf_Safe()) return;
        btn_nothank?.SetActive(false);
        tap = false;
        if (canvasGroup != null) canvasGroup.TweenAlpha(0f, 0.5f).OnComplete(() => gameObject.SetActive(false));
        else gameObject.SetActive(false);
        var close = OnClose;
        close?.Invoke();
    }

    /// <summary>Chest <paramref name="id"/> is still closed and can be opened.</summary>
    public bool IsClosed(int id) => id >= 0 && id < chest.Length && chest[id] != null && chest[id].gameObject.ActiveSelf && (Get(btn_open, id)?.ActiveSelf ?? true);

    public bool NoThanksShown => btn_nothank != null && btn_nothank.activeInHierarchy;

    void ShowCoin(Image img)
    {
        if (img == null) return;
        img.sprite = coin;
        img.color = Color.white;
        img.preserveAspect = true;
    }

    static void SetLabel(Text t, string s) { if (t != null) t.text = s; }

    static T Get<T>(T[] a, int i) where T : class => a != null && i >= 0 && i < a.Length ? a[i] : null;
}
