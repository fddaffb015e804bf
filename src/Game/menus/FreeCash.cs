using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Session;

namespace Splinerush.Game.Menus;

/// <summary>The free-cash ladder: five gifts, one per rewarded video, then round again.</summary>
public static class FreeCashLadder
{
    public static readonly int[] Amounts = { 100, 150, 200, 300, 500 };

    /// <summary>Cash for step <paramref name="step"/>; nothing for a step off the ladder.</summary>
    public static int Amount(int step) => step >= 0 && step < Amounts.Length ? Amounts[step] : 0;

    /// <summary>Grant the profile's current step through the coins and move to the next, 5 becoming 0.</summary>
    public static int Claim(Data_User data)
    {
        if (data == null) return 0;
        int amount = Amount(data.count_freecash);
        if (amount > 0) DiamondEffect.Startfreecoin(amount);
        data.count_freecash += 1;
        // A step off the ladder (an edited save) starts it again rather than paying nothing for ever.
        if (data.count_freecash >= Amounts.Length || data.count_freecash < 0) data.count_freecash = 0;
        return amount;
    }
}

/// <summary>The free-cash popup: the ladder's five steps, the current one claimable by video.</summary>
public class Pn_FreeCash : Component
{
    public static Pn_FreeCash Instance { get; set; }
    public SceneObject[] btn_cash = Array.Empty<SceneObject>();
    /// <summary>Each step's tile, tinted done, current or to come.</summary>
    public Image[] img_step = Array.Empty<Image>();
    /// <summary>The back button; the main menu hides the popup and plays its menu-in.</summary>
    public Action OnBack;

    static readonly Color Done = Color.FromHex("C9F2D4"), Current = Color.FromHex("FFE8A3"), Later = Color.FromHex("E3E7F1");

    protected internal override void Awake() => Instance = this;
    protected internal override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Publish a popup built hidden, so it can be found before it is first shown.</summary>
    public void Publish() => Instance = this;

    protected internal override void OnEnable() => LoadBtn();

    public void LoadBtn()
    {
        foreach (var b in btn_cash) b?.SetActive(false);
        int step = GameManager.Instance?.data?.count_freecash ?? 0;
        if (step >= 0 && step < btn_cash.Length) btn_cash[step]?.SetActive(true);
        for (int i = 0; i < img_step.Length; i++)
            if (img_step[i] != null) img_step[i].color = i < step ? Done : i == step ? Current : Later;
    }

    /// <summary>A step's claim button: the gift comes with a finished video.</summary>
    public void Claim() => Ads.ShowRewardVideo(Complete, "free_cash");

    public void Complete()
    {
        FreeCashLadder.Claim(GameManager.Instance?.data);
        LoadBtn();
    }

    public void Back()
    {
        if (OnBack != null) OnBack();
        else gameObject.SetActive(false);
    }

    public static string Label(int step) => "+" + FreeCashLadder.Amount(step).ToString(CultureInfo.InvariantCulture);
}
