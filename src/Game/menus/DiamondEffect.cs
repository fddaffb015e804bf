using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Storage;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;

namespace Splinerush.Game;

/// <summary>
/// Coins that fly onto the cash counter; the one way menus credit cash. Each arriving coin adds a tenth of
/// the grant (rounded down), so the cash counts up instead of jumping.
/// </summary>
public class DiamondEffect : Component
{
    public static DiamondEffect Instance;
    public UiAnimator animDiamond;
    public RectTransform[] star = Array.Empty<RectTransform>();
    public RectTransform end;
    public float timeMove = 0.55f;
    public float timeScale = 0.25f;
    public float timeDelay = 0.06f;
    public Vector2 xRan = new(-120f, 120f), yRan = new(-120f, 120f);
    public float strength = 0.5f;
    public Ease easeScale = Ease.OutQuad, easeMove = Ease.InQuad;
    public Vector2 cache;
    public AudioSource audio;
    public int count_coin;
    public int coin_bonus;
    public int coin_fly;
    public int countStart;
    /// <summary>Called after each coin lands, for the cash texts.</summary>
    public Action OnCashChanged;
    bool cached;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnEnable()
    {
        if (cached || star.Length == 0) return;
        cached = true;
        cache = star[0].anchoredPosition;
    }

    /// <summary>Grant <paramref name="count_coin1"/> cash through the coins.</summary>
    public static void Startfreecoin(int count_coin1)
    {
        var fx = Instance;
        if (fx == null || !fx.Alive() || !fx.gameObject.activeInHierarchy || fx.star.Length == 0)
        {
            // No effect on screen (headless runs): credit the same amount the coins would.
            if (UserData.current != null) UserData.current.cash += CreditedBy(count_coin1, fx?.star.Length ?? 10);
            fx?.OnCashChanged?.Invoke();
            return;
        }
        fx.count_coin = count_coin1;
        fx.coin_fly = count_coin1 / 10;
        fx.StartRoutine(fx.Fly());
    }

    /// <summary>What a grant of <paramref name="amount"/> credits with <paramref name="coins"/> coins.</summary>
    public static int CreditedBy(int amount, int coins) => amount / 10 * coins;

    IEnumerator Fly()
    {
        countStart = 0;
        int perCoin = coin_fly;
        var target = TargetPoint();
        for (int i = 0; i < star.Length; i++)
        {
            countStart = i + 1;
            var coin = star[i];
            coin.gameObject.SetActive(true);
            coin.anchoredPosition = cache + new Vector2(Rng.Range(xRan.X, xRan.Y), Rng.Range(yRan.X, yRan.Y));
            coin.transform.LocalScale = Vector3.One;
            coin.transform.ShakeScale(timeScale, strength, 10, 90f, true).SetEase(easeScale).OnComplete(() =>
                coin.TweenAnchoredPosition(target, timeMove).SetEase(easeMove).OnComplete(() => Arrive(coin, perCoin)));
            yield return new WaitForSeconds(timeDelay);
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
        animDiamond?.Play("Pop");
        if (UserData.current != null) UserData.current.cash += perCoin;
        if (audio != null && PlayerPrefs.GetInt("sound", 0) == 1) audio.Play();
        OnCashChanged?.Invoke();
        coin.gameObject.SetActive(false);
    }
}
