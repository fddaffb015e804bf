using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Storage;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;

namespace Splinerush.Game.Menus;

/// <summary>
/// Coins that fly onto the cash counter; the one way menus credit cash. Each arriving coin adds a tenth of
/// the grant (rounded down), so the cash counts up instead of jumping.
/// </summary>
public class DiamondEffect : Component
{
    public static DiamondEffect Instance { get; set; }
    /// <summary>Played on the cash counter as each coin lands (state "Pop", back to "Idle").</summary>
    public UiAnimator animDiamond;
    public RectTransform[] star = Array.Empty<RectTransform>();
    public RectTransform end;
    public float timeMove = 0.55f;
    public float timeScale = 0.25f;
    public Ease easeScale = Ease.OutQuad, easeMove = Ease.InQuad;
    public Vector2 cache;
    public Vector2 xRan = new(-120f, 120f), yRan = new(-120f, 120f);
    public float timeDelay = 0.06f;
    public float strength = 0.5f;
    public AudioSource audio;
    public WaitForSeconds waitFor;
    public int count_coin;
    public int coin_bonus;
    public int coin_fly;
    public int countStart;
    /// <summary>Called after each coin lands, for the cash texts.</summary>
    public Action OnCashChanged;

    bool cached;
    // Grants that arrive while coins are still flying wait their turn: the coins are shared, and each
    // grant keeps its own per-coin amount, so every grant credits exactly its coins.
    readonly Queue<(int amount, bool credited)> pending = new();
    Routine flight;
    bool flightCredited;

    /// <summary>Cash already credited (and saved) whose coins have not landed yet: the counters show it as they land.</summary>
    static int unshown;

    /// <summary>The cash the counters show: what is credited, less what is still on its way as coins.</summary>
    public static int ShownCash => Math.Max(0, (UserData.current?.cash ?? 0) - unshown);

    /// <summary>Coins of the current and waiting grants that have not landed yet.</summary>
    public bool IsFlying => flight != null && !flight.IsDone;

    protected internal override void Awake() { Instance = this; unshown = 0; }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected internal override void OnEnable() => CacheLaunchPoint();

    // The coins may be given to the effect after it first woke; then the first grant takes the point.
    void CacheLaunchPoint()
    {
        if (cached || star.Length == 0) return;
        cached = true;
        cache = star[0].anchoredPosition;
        waitFor = new WaitForSeconds(timeDelay);
    }

    // The routine stops with the object; what has not landed yet is credited now rather than lost.
    protected internal override void OnDisable() => Settle();

    /// <summary>Credit every coin still in the air at once (the game is about to save and may end).</summary>
    public static void SettleInFlight()
    {
        var fx = Instance;
        if (fx != null && fx.Alive()) fx.Settle();
    }

    void Settle()
    {
        if (!IsFlying && pending.Count == 0) return;
        int owed = IsFlying && !flightCredited ? (star.Length - landed) * coin_fly : 0;
        while (pending.Count > 0)
        {
            var (amount, credited) = pending.Dequeue();
            if (!credited) owed += CreditedBy(amount, star.Length);
        }
        unshown = 0;
        foreach (var coin in star) coin?.gameObject.SetActive(false);
        if (flight != null && Runtime.Current != null) StopRoutine(flight);
        flight = null;
        countStart = landed = star.Length;
        Credit(owed);
        OnCashChanged?.Invoke();
    }

    /// <summary>Grant <paramref name="count_coin1"/> cash through the coins.</summary>
    public static void Startfreecoin(int count_coin1)
    {
        var fx = Instance;
        if (count_coin1 <= 0) return;
        if (fx == null || !fx.Alive() || !fx.gameObject.activeInHierarchy || fx.star.Length == 0)
        {
            // No effect on screen: credit what the coins would have.
            Credit(CreditedBy(count_coin1, fx != null && fx.Alive() && fx.star.Length > 0 ? fx.star.Length : 10));
            if (fx != null && fx.Alive()) fx.OnCashChanged?.Invoke();
            ProgressSaver.Request();
            return;
        }
        fx.Launch(count_coin1, credited: false);
    }

    void Launch(int amount, bool credited)
    {
        CacheLaunchPoint();
        pending.Enqueue((amount, credited));
        if (!IsFlying) flight = StartRoutine(FlyAll());
    }

    /// <summary>
    /// Credit a grant at once, before its coins fly (a race's reward is part of the finish and is saved with it);
    /// <see cref="ShowCredited"/> flies the coins later. Returns the amount credited.
    /// </summary>
    public static int CreditNow(int amount)
    {
        if (amount <= 0 || UserData.current == null) return 0;
        var fx = Instance;
        int credited = CreditedBy(amount, fx != null && fx.Alive() && fx.star.Length > 0 ? fx.star.Length : 10);
        Credit(credited);
        unshown += credited;
        return credited;
    }

    /// <summary>Fly the coins of a grant <see cref="CreditNow"/> already credited; the counters count up as they land.</summary>
    public static void ShowCredited(int amount)
    {
        var fx = Instance;
        if (amount <= 0) return;
        if (fx == null || !fx.Alive() || !fx.gameObject.activeInHierarchy || fx.star.Length == 0)
        {
            unshown = Math.Max(0, unshown - CreditedBy(amount, fx != null && fx.Alive() && fx.star.Length > 0 ? fx.star.Length : 10));
            if (fx != null && fx.Alive()) fx.OnCashChanged?.Invoke();
            return;
        }
        fx.Launch(amount, credited: true);
    }

    /// <summary>What a grant of <paramref name="amount"/> credits with <paramref name="coins"/> coins.</summary>
    public static int CreditedBy(int amount, int coins) => amount / 10 * coins;

    static void Credit(int amount)
    {
        if (UserData.current == null || amount == 0) return;
        UserData.current.cash += amount;
        if (GameStartView.Instance != null && GameStartView.Instance.Alive()) GameStartView.Instance.Load_TxtCash();
    }

    IEnumerator FlyAll()
    {
        while (pending.Count > 0)
        {
            (count_coin, flightCredited) = pending.Dequeue();
            coin_fly = count_coin / 10;
            yield return Fly();
            // The next grant reuses the coins once the last one of this grant has landed.
            yield return new WaitUntil(() => landed >= star.Length);
        }
    }

    int landed;

    IEnumerator Fly()
    {
        countStart = 0;
        landed = 0;
        int perCoin = coin_fly;
        var target = TargetPoint();
        waitFor ??= new WaitForSeconds(timeDelay);
        for (int i = 0; i < star.Length; i++)
        {
            countStart = i + 1;
            var coin = star[i];
            coin.gameObject.SetActive(true);
            coin.anchoredPosition = cache + new Vector2(Rng.Range(xRan.X, xRan.Y), Rng.Range(yRan.X, yRan.Y));
            coin.transform.LocalScale = Vector3.One;
            coin.transform.ShakeScale(timeScale, strength, 10, 90f, true).SetEase(easeScale).OnComplete(() =>
                coin.TweenAnchoredPosition(target, timeMove).SetEase(easeMove).OnComplete(() => Arrive(coin, perCoin)));
            yield return waitFor;
        }
    }

    Vector2 TargetPoint()
    {
        if (end == null || star.Length == 0) return cache;
        var parent = star[0].parentRect;
        var endCenter = end.CanvasRect.center;
        var origin = parent != null ? parent.CanvasRect.min : Vector2.Zero;
        return endCenter - origin;
    }

    void Arrive(RectTransform coin, int perCoin)
    {
        if (!coin.gameObject.ActiveSelf) return; // already credited when the effect was switched off
        landed++;
        if (animDiamond != null)
        {
            if (!animDiamond.HasState("Pop")) MakeCounterPop(animDiamond);
            animDiamond.Play("Pop");
        }
        if (flightCredited) unshown = Math.Max(0, unshown - perCoin);
        else Credit(perCoin);
        if (audio != null && PlayerPrefs.GetInt("sound", 0) == 1) audio.Play();
        OnCashChanged?.Invoke();
        coin.gameObject.SetActive(false);
        if (landed >= star.Length && pending.Count == 0 && !flightCredited) ProgressSaver.Request(); // the whole grant is in
    }

    /// <summary>The counter's pop: a quick swell that settles back.</summary>
    static void MakeCounterPop(UiAnimator a)
    {
        a.AddState("Pop", 0.06f, scale: new Vector2(1.15f, 1.15f), ease: Ease.OutQuad);
        a.AddState("Idle", 0.12f, scale: Vector2.One, ease: Ease.OutQuad);
        a.onStateReached.AddListener(s => { if (s == "Pop") a.Play("Idle"); });
    }
}
