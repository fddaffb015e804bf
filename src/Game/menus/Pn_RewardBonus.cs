using System.Collections;
using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Session;

namespace Splinerush.Game.Menus;

/// <summary>
/// What the timed-bonus popup needs from the main menu: its ready flag and its countdown. The defaults
/// work from the profile alone; the menu replaces them with its own members.
/// </summary>
public sealed class TimedBonusMenu
{
    /// <summary>The menu's <c>readybonus</c>.</summary>
    public Func<bool> readybonus = () => BonusTimeLeft() <= TimeSpan.Zero;
    public Action<bool> setReadybonus = _ => { };
    /// <summary>The menu's <c>Add_TimeBonus</c>: schedules the next bonus of the day.</summary>
    public Action Add_TimeBonus = () => GameManager.Instance?.Add_TimeBonus();
    /// <summary>The menu's <c>RunTimeBonus</c>: restarts its countdown or hides its bonus button.</summary>
    public Action RunTimeBonus = () => { };

    /// <summary>Time left until the stored bonus end; an unreadable end counts as reached.</summary>
    public static TimeSpan BonusTimeLeft()
    {
        var data = GameManager.Instance?.data;
        return data != null && TimeText.TryParse(data.timeEnd, out var end) ? end - TimeText.Now : TimeSpan.Zero;
    }
}

/// <summary>
/// The timed bonus: a cash bonus that becomes ready after a wait, collected plainly or doubled by a rewarded
/// video, a limited number of times per day.
/// </summary>
public class Pn_RewardBonus : Component
{
    public SceneObject Btn_CollectCoin;
    public SceneObject btn_x2claim;
    public Text txt_coin;
    public Text txt_time;
    public TimeSpan abc;
    public bool active;
    public Routine ccc;
    public SceneObject checkinternet;

    public TimedBonusMenu menu = new();
    /// <summary>The back button; the main menu hides the popup and plays its menu-in.</summary>
    public Action OnBack;
    /// <summary>Seconds before the plain collect is offered beside the doubled one.</summary>
    public float collectDelay = 2f;

    public static string DayDoneText => Strings.Get(StringKey.BackTomorrow);

    public Pn_RewardBonus() { abc = TimeSpan.FromSeconds(1); }

    public virtual void OnRespawn() => Complete(1);

    static Data_User Profile => GameManager.Instance?.data;
    static Bonus[] Table => GameManager.Instance?.ListCoinBonus ?? Array.Empty<Bonus>();

    protected internal override void OnEnable() => Load();

    /// <summary>
    /// The entry shown and paid: the day's next one, the last when the count has run past the table. The
    /// stored count is left alone: writing the clamp back would hand out the last bonus again and again.
    /// </summary>
    public static int EntryIndex(Data_User data, int tableLength)
    {
        if (data == null || tableLength == 0) return -1;
        return Math.Clamp(data.count_bonus, 0, tableLength - 1);
    }

    public void Load()
    {
        var data = Profile;
        var table = Table;
        int k = EntryIndex(data, table.Length);
        if (k >= 0) SetText(txt_coin, table[k].coin.ToString(CultureInfo.InvariantCulture));
        if (ccc != null) { StopRoutine(ccc); ccc = null; }
        if (menu.readybonus() && !DayUsedUp(data, table.Length))
        {
            txt_time?.gameObject.SetActive(false);
            btn_x2claim?.SetActive(true);
            Btn_CollectCoin?.SetActive(false);
            if (gameObject.activeInHierarchy) StartRoutine(ShowCollectLater());
        }
        else
        {
            txt_time?.gameObject.SetActive(true);
            btn_x2claim?.SetActive(false);
            Btn_CollectCoin?.SetActive(false);
            if (DayUsedUp(data, table.Length)) { txt_time?.SetKey(StringKey.BackTomorrow); return; }
            // The menu writes the time while its countdown runs; this keeps the popup right on its own
            // and shows the buttons when the wait is over.
            if (gameObject.activeInHierarchy) ccc = StartRoutine(WaitForReady());
        }
    }

    IEnumerator ShowCollectLater()
    {
        yield return new WaitForSeconds(collectDelay);
        if (btn_x2claim != null && btn_x2claim.ActiveSelf) Btn_CollectCoin?.SetActive(true);
    }

    IEnumerator WaitForReady()
    {
        while (true)
        {
            var left = TimedBonusMenu.BonusTimeLeft();
            SetText(txt_time, Clock(left));
            if (left <= TimeSpan.Zero)
            {
                menu.setReadybonus(true);
                ccc = null;
                Load();
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>Minutes and seconds, two digits each: "04:59".</summary>
    public static string Clock(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    public void Claimx2() => Ads.ShowRewardVideo(() => Complete(2), "Claim_x2bonus");

    public void Collect() => OnRespawn();

    public void Complete(int value)
    {
        var data = Profile;
        var table = Table;
        // A second press of a collected bonus, or a day already used up, pays nothing.
        if (data == null || table.Length == 0 || !menu.readybonus() || DayUsedUp(data, table.Length)) return;
        menu.setReadybonus(false);
        int k = EntryIndex(data, table.Length);
        int amount = value * table[k].coin;
        SetText(txt_coin, amount.ToString(CultureInfo.InvariantCulture));
        DiamondEffect.Startfreecoin(amount);
        menu.Add_TimeBonus(); // the next wait is that of the entry just collected
        data.count_bonus += 1;
        menu.RunTimeBonus();
        Load();
    }

    public void Back()
    {
        menu.RunTimeBonus();
        if (OnBack != null) OnBack();
        else gameObject.SetActive(false);
    }

    /// <summary>The day's timed bonuses are used up.</summary>
    public static bool DayUsedUp(Data_User data, int tableLength) => data != null && data.count_bonus >= tableLength;

    static void SetText(Text t, string s) { if (t != null) t.text = s; }
}
