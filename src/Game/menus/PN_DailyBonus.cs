using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Session;

namespace Splinerush.Game.Menus;

/// <summary>
/// The daily-bonus ladder: one day can be claimed when ready, then a 24-hour wait on the UTC clock that a
/// video can skip; a video also doubles a claim. After the last day the ladder starts again.
/// </summary>
public class PN_DailyBonus : Component
{
    public Item_DailyBonus[] ListItem = Array.Empty<Item_DailyBonus>();
    public Text txt_time;
    public SceneObject BTN_Next;
    public SceneObject BTN_Claim;
    public SceneObject BTN_Claimx2;
    public Sprite sp_cur;
    public Sprite sp_lock;
    public Sprite sp_unlock;
    public SceneObject time;
    public TimeSpan abc = TimeSpan.FromSeconds(1);
    public Routine timedailybonus;

    public const int WaitHours = 24;

    static Data_User Profile => GameManager.Instance.data;

    protected internal override void Awake() => Load_Data();

    protected internal override void OnEnable()
    {
        Load_Btn();
        if (!Profile.ready_dailybonus) Start_DailyBonus(txt_time);
        time?.SetActive(!Profile.ready_dailybonus);
        Load_BGCur();
    }

    public void Load_Data()
    {
        for (int i = 0; i < ListItem.Length; i++)
        {
            ListItem[i].id = i;
            ListItem[i].Load_Data();
        }
    }

    public void Load_Btn()
    {
        bool ready = Profile.ready_dailybonus;
        BTN_Claim?.SetActive(ready);
        BTN_Claimx2?.SetActive(ready);
        BTN_Next?.SetActive(!ready);
    }

    public void Load_BGCur()
    {
        if (!Profile.ready_dailybonus) return;
        var item = Current;
        if (item?.bg != null) item.bg.sprite = sp_cur;
    }

    Item_DailyBonus Current
    {
        get
        {
            int i = Profile.lv_dailytask;
            return i >= 0 && i < ListItem.Length ? ListItem[i] : null;
        }
    }

    public void Start_DailyBonus(Text txt)
    {
        if (timedailybonus != null) StopRoutine(timedailybonus);
        timedailybonus = StartRoutine(RunTimeEventDailyBonus(txt, Profile.timeEndDailyBonus));
    }

    /// <summary>The wait's countdown: re-reads the clock once, then steps one second per second of game time.</summary>
    public IEnumerator RunTimeEventDailyBonus(Text txtTime1, string runTimeEvent)
    {
        var remaining = Remaining(runTimeEvent);
        float tick = Time.time;
        while (true)
        {
            if (txtTime1 != null) txtTime1.text = WaitText(remaining);
            if (remaining.TotalSeconds <= 0)
            {
                Check_Ready();
                Load_Btn();
                yield break;
            }
            // Steps on a fixed schedule, so frame lengths never add up to drift.
            tick += 1f;
            yield return new WaitForSeconds(tick - Time.time);
            // Tested after the wait: while the popup is being shown its children are not active yet.
            if (txtTime1 == null || !txtTime1.gameObject.activeInHierarchy)
            {
                time?.SetActive(false);
                yield break;
            }
            remaining -= abc;
        }
    }

    /// <summary>"23h 59m 58s ": hours of the day, minutes, seconds, two digits each, ending with a blank.</summary>
    public static string WaitText(TimeSpan remaining)
        => Strings.Format(StringKey.TimeHms, ((int)(remaining.TotalHours % 24)).ToString("00"),
            ((int)(remaining.TotalMinutes % 60)).ToString("00"), ((int)(remaining.TotalSeconds % 60)).ToString("00"));

    // An unreadable end time counts as passed, so a profile from another device language is never stuck waiting.
    static TimeSpan Remaining(string endText)
        => TimeText.TryParse(endText, out var end) ? end - TimeText.Now : TimeSpan.FromSeconds(-1);

    /// <summary>The wait after a claim is over (or its end cannot be read).</summary>
    public static bool WaitOver(Data_User profile) => Remaining(profile.timeEndDailyBonus).TotalSeconds < 0;

    public void Check_Ready()
    {
        if (WaitOver(Profile))
        {
            Profile.ready_dailybonus = true;
            var item = Current;
            if (item?.bg != null) item.bg.sprite = sp_cur;
            time?.SetActive(false);
        }
        else Profile.ready_dailybonus = false;
    }

    /// <summary>Grants the current day, <paramref name="value"/> times for amounts (parts are granted once).</summary>
    public void Claim_ImgRw(int value)
    {
        var data = Profile;
        var ladder = GameManager.Instance.DataDailybonus?.data_Item ?? Array.Empty<ItemData>();
        int day = data.lv_dailytask;
        if (day < 0 || day >= ladder.Length || ListItem.Length == 0)
        {
            // A ladder position this build cannot show (shorter ladder): start again from the first day.
            data.lv_dailytask = 0;
            Load_Data();
            return;
        }
        var entry = ladder[day];
        var archived = UserData.current.vehicleArchivedData;
        switch (entry.rw)
        {
            case RW_Dailybonus.cash: DiamondEffect.Startfreecoin(value * entry.value); break;
            case RW_Dailybonus.nitro: data.nitro += value * entry.value; break;
            case RW_Dailybonus.shield: data.shield += value * entry.value; break;
            case RW_Dailybonus.car: archived.unlockedBody.Add(entry.id_rw); break;
            case RW_Dailybonus.color: archived.unlockedColor.Add(entry.id_rw); break;
            case RW_Dailybonus.wheel: archived.unlockedWheel.Add(entry.id_rw); break;
        }
        data.lv_dailytask += 1;
        var claimed = day < ListItem.Length ? ListItem[day] : null;
        if (claimed != null)
        {
            if (claimed.bg != null) claimed.bg.sprite = sp_lock;
            claimed.Load_Data();
        }
        if (data.ready_dailybonus)
        {
            time?.SetActive(true);
            data.ready_dailybonus = false;
            data.timeEndDailyBonus = TimeText.Format(TimeText.Now.AddHours(WaitHours));
            Start_DailyBonus(txt_time);
        }
        Load_Btn();
        if (data.lv_dailytask >= ListItem.Length)
        {
            data.lv_dailytask = 0;
            Load_Data();
        }
    }

    public void Claim() => Claim_ImgRw(1);

    public void OnCompleteFree() => Claim_ImgRw(1);

    public void ClaimX2() => Ads.ShowRewardVideo(() => Claim_ImgRw(2), "Claimx2_dailybonus");

    public void Next_Day() => Ads.ShowRewardVideo(SkipWait, "Next_dailybonus");

    /// <summary>A watched skip video: the next day is ready now; the ladder position and end time stay.</summary>
    public void SkipWait()
    {
        if (Profile.ready_dailybonus) return;
        if (timedailybonus != null) StopRoutine(timedailybonus);
        Profile.ready_dailybonus = true;
        time?.SetActive(false);
        Load_Btn();
        Load_BGCur();
    }
}

/// <summary>One day of the daily-bonus ladder: its background, reward icon and label, and the claimed mark.</summary>
public class Item_DailyBonus : Component
{
    public int id;
    public Image bg;
    public SceneObject img_claim;
    public Image img_rw;
    public Text txt_rw;
    bool shownOnce;

    protected internal override void OnEnable()
    {
        if (shownOnce) return;
        shownOnce = true;
        Get_ImgRw();
    }

    public void Get_ImgRw()
    {
        var ladder = GameManager.Instance?.DataDailybonus?.data_Item;
        if (ladder == null || id < 0 || id >= ladder.Length) return;
        var entry = ladder[id];
        if (img_rw != null && entry.sp_rw != null) img_rw.sprite = entry.sp_rw;
        if (txt_rw == null) return;
        // A word follows a language switch; an amount is a number in every language.
        var key = LabelKey(entry);
        if (key != null) txt_rw.SetKey(key);
        else txt_rw.text = Label(entry);
    }

    /// <summary>The string-table key of a reward's word, or null for an amount.</summary>
    public static string LabelKey(ItemData entry) => entry.rw switch
    {
        RW_Dailybonus.car => StringKey.RewardCar,
        RW_Dailybonus.color => StringKey.RewardColor,
        RW_Dailybonus.wheel => StringKey.RewardWheel,
        _ => null,
    };

    /// <summary>"CAR", "COLOR", "WHEEL" (in the player's language), or the amount for cash, nitro and shield.</summary>
    public static string Label(ItemData entry) => entry.rw switch
    {
        RW_Dailybonus.car => Strings.Get(StringKey.RewardCar),
        RW_Dailybonus.color => Strings.Get(StringKey.RewardColor),
        RW_Dailybonus.wheel => Strings.Get(StringKey.RewardWheel),
        _ => entry.value.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public void Load_Data()
    {
        var data = GameManager.Instance?.data;
        img_claim?.SetActive(data != null && id < data.lv_dailytask);
    }
}
