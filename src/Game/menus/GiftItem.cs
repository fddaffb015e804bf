using System.Collections;
using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Session;
using Splinerush.Game.Support;

namespace Splinerush.Game.Menus;

/// <summary>
/// The level gift: every race from a certain level fills the box by a fifth; a full box reveals a wheel set
/// or spoiler the player lacks, unlocked by a rewarded video. A video can also add half a box at once.
/// </summary>
public class GiftItem : SceneSingleton<GiftItem>
{
    /// <summary>What one race adds to the box.</summary>
    public const float Step = 0.2f;

    public SceneObject gift;
    public Image img;
    public SceneObject Btn_rw;
    public SceneObject btn_nothank;
    public SceneObject btn_accelerate;
    public Action OnClose;
    public CanvasGroup canvasGroup;
    public UiAnimator anim;
    public Image img_rw;
    bool rw;
    int index_rw;
    public Text txt_gift;
    int count_bargift;
    int value;

    /// <summary>Seconds from showing the reward to offering NO THANKS.</summary>
    public float nothankDelay = 2f;
    /// <summary>What the revealed reward is, under its picture.</summary>
    public Text txt_name;
    bool closing;
    Tween fillTween;
    Routine countUp;

    /// <summary>The revealed reward is a wheel set (else a spoiler); valid after <see cref="Get_Rw"/>.</summary>
    public bool RevealedWheel => rw;
    /// <summary>Index of the revealed reward in the game manager's candidates, -1 when none was revealed.</summary>
    public int RevealedIndex => revealed ? index_rw : -1;
    bool revealed;

    static Data_User Profile => GameManager.Instance?.data;

    /// <summary>Publish a popup built hidden, so <see cref="SceneSingleton{T}.Instance"/> finds it before it is first shown.</summary>
    public void Publish() { instance = this; instanceExisting = true; }

    /// <summary>After a race: show the popup and add this race's fifth.</summary>
    public void Gift()
    {
        var data = Profile;
        if (data == null) return;
        if (canvasGroup != null) { canvasGroup.KillTweens(); canvasGroup.alpha = 1f; }
        gameObject.SetActive(true);
        data.gift += Step;
    }

    protected internal override void OnEnable()
    {
        closing = false;
        revealed = false;
        gift?.SetActive(true);
        img_rw?.gameObject.SetActive(false);
        txt_name?.gameObject.SetActive(false);
        Btn_rw?.SetActive(false);
        btn_nothank?.SetActive(false);
        btn_accelerate?.SetActive(false);
        // The opening animation starts next frame, once the popup's children are live.
        if (gift != null) gift.transform.LocalScale = new System.Numerics.Vector3(0.4f, 0.4f, 1f);
        StartRoutine(PlayOpening());
        float g = Profile?.gift ?? 0f;
        if (img != null) { img.KillTweens(); img.fillAmount = g; }
        count_bargift = (int)(g * 100f);
        WriteText(count_bargift);
        value = 0;
        txt_gift?.gameObject.SetActive(true);
    }

    IEnumerator PlayOpening()
    {
        yield return null;
        if (anim != null) anim.Play("move");
        else Complete();
    }

    /// <summary>The filling: counts the new fifth up and fills the bar; a full box reveals its reward.</summary>
    public void Complete()
    {
        var data = Profile;
        if (data == null || closing) return;
        countUp = StartRoutine(Caculator_Textgift());
        fillTween = img?.TweenFillAmount(Math.Min(data.gift, 1f), 1.5f).OnComplete(AfterFill);
        if (fillTween == null) StartRoutine(SetActive(AfterFill, 1.5f));
    }

    void AfterFill()
    {
        fillTween = null;
        if (closing) return;
        if (Profile.gift >= 1f)
        {
            txt_gift?.gameObject.SetActive(false);
            Get_Rw();
        }
        else Btn_Nothank();
    }

    public IEnumerator Caculator_Textgift()
    {
        while (value < 20)
        {
            yield return new WaitForSeconds(0.1f);
            value += 2;
            WriteText(count_bargift + value);
        }
    }

    /// <summary>Reveal a random reward from the candidates.</summary>
    public void Get_Rw()
    {
        var gm = GameManager.Instance;
        var list = gm?.List_RwGift;
        revealed = true;
        btn_accelerate?.SetActive(false);
        gift?.SetActive(false);
        img_rw?.gameObject.SetActive(true);
        if (list == null || list.Count == 0)
        {
            // Nothing left to give: the open box is shown empty and can only be dismissed.
            revealed = false;
            if (img_rw != null) { img_rw.sprite = Icons.Get(IconKind.GiftBox); img_rw.color = new Color(1, 1, 1, 0.35f); }
            btn_nothank?.SetActive(true);
            return;
        }
        Btn_rw?.SetActive(true);
        StartRoutine(SetActive(() => btn_nothank?.SetActive(true), nothankDelay));
        index_rw = Rng.Range(0, list.Count);
        string entry = list[index_rw];
        txt_name?.gameObject.SetActive(true);
        if (txt_name != null) txt_name.SetKey(entry.StartsWith('w') ? StringKey.NewWheels : StringKey.NewSpoiler);
        if (entry.StartsWith('w'))
        {
            rw = true;
            RewardIcons.Apply(img_rw, RewardIcons.Kind.Wheel, ParseOr(entry.Length > 2 ? entry[2..] : "", -1));
        }
        else
        {
            rw = false;
            RewardIcons.ApplySpoiler(img_rw, ParseOr(entry, -1));
        }
    }

    /// <summary>Unlock the revealed reward by video; it is owned, not fitted.</summary>
    public void Btn_Unlock()
    {
        if (!revealed || closing) return;
        Ads.ShowRewardVideo(() =>
        {
            var gm = GameManager.Instance;
            var list = gm?.List_RwGift;
            if (list == null || index_rw >= list.Count || closing) return;
            string entry = list[index_rw];
            if (rw) UserData.current.vehicleArchivedData.unlockedWheel.Add(entry);
            else
            {
                var flags = gm.data.spoiler.unlockitem;
                int k = ParseOr(entry, -1);
                if (k >= 0 && k < flags.Count) flags[k] = true;
            }
            list.RemoveAt(index_rw);
            revealed = false;
            Btn_Nothank();
        }, "unlock_rwgift");
    }

    /// <summary>Add half a box by video.</summary>
    public void Btn_accelerate()
    {
        if (closing || revealed) return;
        Ads.ShowRewardVideo(() =>
        {
            var data = Profile;
            if (data == null || closing) return;
            // The running fill would close the popup under the new one.
            fillTween?.Kill();
            fillTween = null;
            if (countUp != null) StopRoutine(countUp);
            data.gift = Math.Min(data.gift + 0.5f, 1f);
            btn_accelerate?.SetActive(false);
            btn_nothank?.SetActive(false);
            WriteText((int)(data.gift * 100f));
            var t = img?.TweenFillAmount(data.gift, 1f);
            Action after = () =>
            {
                if (closing) return;
                if (data.gift == 1f) { txt_gift?.gameObject.SetActive(false); Get_Rw(); }
                else StartRoutine(SetActive(Btn_Nothank, 1f));
            };
            if (t != null) t.OnComplete(after); else StartRoutine(SetActive(after, 1f));
        }, "accelerate_+50");
    }

    /// <summary>Close; a full box empties whether or not its reward was taken.</summary>
    public void Btn_Nothank()
    {
        if (closing || !gameObject.activeSelf_Safe()) return;
        closing = true;
        var data = Profile;
        if (data != null && data.gift >= 1f) data.gift = 0f;
        btn_nothank?.SetActive(false);
        Btn_rw?.SetActive(false);
        btn_accelerate?.SetActive(false);
        anim?.Play("close_gift");
        if (canvasGroup != null) canvasGroup.TweenAlpha(0f, 0.5f).OnComplete(() => gameObject.SetActive(false));
        else gameObject.SetActive(false);
        OnClose?.Invoke();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="time"/> seconds.</summary>
    public IEnumerator SetActive(Action action, float time)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }

    /// <summary>Shows the video offer of half a box while the box is filling (the opening animation's end).</summary>
    public void OfferAccelerate()
    {
        var data = Profile;
        if (data != null && data.gift < 1f && !closing && !revealed) btn_accelerate?.SetActive(true);
    }

    public bool IsOpen => gameObject.activeSelf_Safe() && !closing;

    void WriteText(int percent) { if (txt_gift != null) txt_gift.text = percent.ToString(CultureInfo.InvariantCulture) + "%"; }

    static int ParseOr(string s, int fallback) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : fallback;
}
