using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game;

/// <summary>
/// The start screen over the cars on the grid: level, cash, the tap-to-start hint, and the nitro and shield
/// offers the first tap opens on some levels.
/// </summary>
public class GameStartView : Component
{
    public static GameStartView Instance;
    public bool tap;
    public Text txt_level;
    public Text txt_cash;
    public RectTransform tapHint;
    public SceneObject pn_nitro, pn_shield;
    float pulse;

    protected internal override void Awake() => Instance = this;

    public void Open()
    {
        gameObject.SetActive(true);
        Load_TxtCash();
        GamePlayController.Instance.Bar_Cash?.SetActive(true);
    }

    public void Close()
    {
        pn_nitro?.SetActive(false);
        pn_shield?.SetActive(false);
        gameObject.SetActive(false);
    }

    public void SetLevel(int level) { if (txt_level != null) txt_level.text = "LEVEL " + level; }

    public void Load_TxtCash() { if (txt_cash != null) txt_cash.text = (UserData.current?.cash ?? 0).ToString(); }

    protected internal override void Update()
    {
        Load_TxtCash();
        if (tapHint == null) return;
        pulse += Time.unscaledDeltaTime;
        float s = 1f + 0.06f * MathF.Sin(pulse * 5f);
        tapHint.transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    public bool OfferOpen => (pn_nitro != null && pn_nitro.activeInHierarchy) || (pn_shield != null && pn_shield.activeInHierarchy);

    public void Open_Nitro()
    {
        GamePlayController.Instance.Bar_Nitro?.SetActive(true);
        GamePlayController.Instance.LoadBar_Nitro();
        pn_nitro?.SetActive(true);
    }

    public void Open_Shield()
    {
        GamePlayController.Instance.Bar_Nitro?.SetActive(true);
        GamePlayController.Instance.LoadBar_Nitro();
        pn_shield?.SetActive(true);
    }

    /// <summary>The offers' video buttons: a watched video adds to the stock.</summary>
    public void Claim_Nitro() => Ads.ShowRewardVideo(() => { if (GameManager.Instance?.data != null) GameManager.Instance.data.nitro += 1; GamePlayController.Instance.LoadBar_Nitro(); pn_nitro?.SetActive(false); }, "rw_nitropopup");
    public void Claim_Shield() => Ads.ShowRewardVideo(() => { if (GameManager.Instance?.data != null) GameManager.Instance.data.shield += 1; GamePlayController.Instance.LoadBar_Nitro(); pn_shield?.SetActive(false); }, "rw_shieldpopup");
    public void Close_Offer() { pn_nitro?.SetActive(false); pn_shield?.SetActive(false); GamePlayController.Instance.Bar_Nitro?.SetActive(false); }
}
