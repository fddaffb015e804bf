using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus;
using Splinerush.Game.Session;

namespace Splinerush.Game.Services;

/// <summary>
/// The battle-pass popup: the free and VIP tracks row by row, the pass level and experience, the season's
/// time left, and a rewarded video on the current row that skips to the next level.
/// </summary>
public class PN_BattlePass : Component
{
    public static PN_BattlePass Instance { get; set; }
    public Text txt_time;
    public Text txt_expbar;
    public Text txt_levelbar;
    public Image img_bar;
    public Text[] txtlevel = Array.Empty<Text>();
    public SceneObject[] BG_Unlock = Array.Empty<SceneObject>();
    public SceneObject[] BTN_SkipBattlePass = Array.Empty<SceneObject>();
    public Item_BattlePass[] List_Itemvip = Array.Empty<Item_BattlePass>();
    public Item_BattlePass[] List_ItemFree = Array.Empty<Item_BattlePass>();
    public Sprite sp_coin;

    /// <summary>Rows shown at once; the pages step through the tracks.</summary>
    public int rowsPerPage = 5;
    /// <summary>Each row's holder, shown when its page is.</summary>
    public SceneObject[] rows = Array.Empty<SceneObject>();
    public Text txt_page;
    /// <summary>The page arrows: each is off where there is no page its way.</summary>
    public Button btnPrev, btnNext;
    /// <summary>Before races earn pass experience: says from when they will (the season time row gives way to it).</summary>
    public Text txt_notice;
    public SceneObject timeRow;
    public int page;
    /// <summary>Called by the back button; the main menu hides the popup and plays its menu-in.</summary>
    public Action OnBack;

    Routine season;

    public static ItemBattlePass Pass => GameManager.Instance?.data?.batlePass;

    /// <summary>Publish a popup built hidden, so it can be found before it is first shown.</summary>
    public void Publish() => Instance = this;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy() { if (Instance == this) Instance = null; }

    protected internal override void OnEnable()
    {
        page = PageOfRow(Math.Max(0, (Pass?.level_batlepass ?? 0) - 1));
        LoadData();
        Load_bar();
    }

    /// <summary>Called by the main menu as it opens the popup: the season countdown from level 3.</summary>
    public void StartBattlePass()
    {
        if ((UserData.current?.level ?? 0) <= 2 || txt_time == null) return;
        if (season != null) StopRoutine(season);
        if (gameObject.activeInHierarchy) season = StartRoutine(SeasonCountdown(txt_time));
        else txt_time.text = BattlePass.SeasonText(TimeLeft());
    }

    static TimeSpan TimeLeft()
    {
        var data = GameManager.Instance?.data;
        return data != null && TimeText.TryParse(data.timeEndBattlepass, out var end) ? end - TimeText.Now : TimeSpan.Zero;
    }

    IEnumerator SeasonCountdown(Text txt)
    {
        var left = TimeLeft();
        var oneSecond = TimeSpan.FromSeconds(1);
        while (true)
        {
            txt.text = BattlePass.SeasonText(left);
            if (left <= TimeSpan.Zero) yield break;
            yield return new WaitForSeconds(1f);
            left -= oneSecond;
        }
    }

    public void LoadData()
    {
        var pass = Pass;
        int level = pass?.level_batlepass ?? 0;
        for (int i = 0; i < List_Itemvip.Length; i++)
        {
            // Row i opens at pass level i + 1; the player counts levels from 1.
            if (i < txtlevel.Length && txtlevel[i] != null) txtlevel[i].text = (i + 1).ToString();
            var item = List_Itemvip[i];
            if (item == null) continue;
            item.id = i;
            if (i < BG_Unlock.Length) BG_Unlock[i]?.SetActive(i < level);
            item.Load_Data();
        }
        for (int i = 0; i < List_ItemFree.Length; i++)
        {
            var item = List_ItemFree[i];
            if (item == null) continue;
            item.id = i;
            item.Load_Data();
        }
        LoadBTN_SKip();
        ShowPage();
        ShowNotice();
    }

    /// <summary>Races earn pass experience only past level 10; until then the popup says so.</summary>
    public static bool Earning => (UserData.current?.level ?? 0) > BattlePass.FirstEarningLevel;

    void ShowNotice()
    {
        bool waiting = !Earning;
        if (txt_notice != null)
        {
            txt_notice.gameObject.SetActive(waiting);
            if (waiting) txt_notice.SetKey(StringKey.PassStartsAt, BattlePass.FirstEarningLevel);
        }
        timeRow?.SetActive(!waiting);
    }

    public void LoadBTN_SKip()
    {
        int level = Pass?.level_batlepass ?? 0;
        for (int i = 0; i < BTN_SkipBattlePass.Length; i++) BTN_SkipBattlePass[i]?.SetActive(level == i + 1);
    }

    public void Load_bar()
    {
        var (lvl, exp, fill) = BattlePass.Display(Pass, GameManager.Instance?.expBattlepass);
        if (txt_levelbar != null) txt_levelbar.text = lvl;
        if (txt_expbar != null) txt_expbar.text = exp;
        if (img_bar != null) img_bar.fillAmount = fill;
    }

    /// <summary>The skip button: a finished video raises the level by one; experience is kept.</summary>
    public void BTN_SkipBattlePass1()
    {
        Ads.ShowRewardVideo(() =>
        {
            BattlePass.Skip(Pass);
            LoadData();
            Load_bar();
            AppEventTracker.PushEvent_Rewarded_Ads("skip_battlepass", true);
        }, "skip_battlepass");
    }

    public void Back()
    {
        if (OnBack != null) OnBack();
        else gameObject.SetActive(false);
    }

    // ---- pages ----

    int RowCount => Math.Max(List_Itemvip.Length, List_ItemFree.Length);
    int PageCount => Math.Max(1, (RowCount + rowsPerPage - 1) / rowsPerPage);
    int PageOfRow(int row) => Math.Clamp(row / Math.Max(1, rowsPerPage), 0, PageCount - 1);

    public void NextPage() { page = Math.Min(page + 1, PageCount - 1); ShowPage(); }
    public void PreviousPage() { page = Math.Max(page - 1, 0); ShowPage(); }

    void ShowPage()
    {
        for (int i = 0; i < rows.Length; i++) rows[i]?.SetActive(PageOfRow(i) == page);
        if (btnPrev != null) btnPrev.interactable = page > 0;
        if (btnNext != null) btnNext.interactable = page < PageCount - 1;
        if (txt_page != null)
        {
            int first = page * rowsPerPage, last = Math.Min(RowCount, first + rowsPerPage) - 1;
            txt_page.SetKey(StringKey.LevelsRange, first + 1, last + 1);
        }
    }
}

/// <summary>One reward of a battle-pass row, on the free or the VIP track.</summary>
public class Item_BattlePass : Component
{
    public int id;
    public Image img_rw;
    public SceneObject obj_lock;
    public SceneObject obj_claim;
    public Type_Item type;
    public bool is_vip;
    public Text txt_rw;
    /// <summary>The tile behind the reward, tinted by its state.</summary>
    public Image img_bg;

    static readonly Color Locked = Color.FromHex("D5DAE6"), Open = Color.FromHex("C9F2D4"), Done = Color.FromHex("E9ECF3");

    bool loaded;

    protected internal override void OnEnable()
    {
        if (loaded) return;
        loaded = true;
        Load_Rw();
    }

    Data_BattlePass Track => is_vip ? GameManager.Instance?.Data_BatleVip : GameManager.Instance?.Data_BatleFree;
    static ItemBattlePass Pass => GameManager.Instance?.data?.batlePass;
    List<bool> Flags => is_vip ? Pass?.unlock_itemvip : Pass?.unlock_itemfree;

    public void Load_Rw() => Get_ImgRw(Track);

    public void Get_ImgRw(Data_BattlePass data)
    {
        var row = RowOf(data);
        if (row == null) return;
        switch (row.rw)
        {
            case Type_RW.cash:
                if (img_rw != null) { img_rw.sprite = PN_BattlePass.Instance?.sp_coin ?? Icons.Get(IconKind.Coin); img_rw.color = Color.white; }
                SetKey(StringKey.RewardCash, row.value);
                break;
            case Type_RW.car:
                ShowPart(row);
                SetKey(StringKey.NewCar);
                break;
            case Type_RW.color:
                ShowPart(row);
                SetKey(StringKey.NewColor);
                break;
            case Type_RW.wheel:
                ShowPart(row);
                SetKey(StringKey.NewWheels);
                break;
        }
        if (img_rw != null) img_rw.preserveAspect = true;
    }

    void ShowPart(Item row)
    {
        if (img_rw == null) return;
        if (row.sp_rw != null) { img_rw.sprite = row.sp_rw; img_rw.color = Color.white; }
        else RewardIcons.Apply(img_rw, row.id_rw);
    }

    Item RowOf(Data_BattlePass data)
    {
        var rows = data?.data_Itembatlepass;
        return rows != null && id >= 0 && id < rows.Length ? rows[id] : null;
    }

    void SetKey(string key, params object[] args) => txt_rw?.SetKey(key, args);

    public void Load_Data()
    {
        if (BattlePass.RowOpen(Pass, id))
        {
            if (BattlePass.Claimed(Flags, id)) { type = Type_Item.claim_; obj_lock?.SetActive(false); obj_claim?.SetActive(true); }
            else { type = Type_Item.unlock_; obj_lock?.SetActive(false); obj_claim?.SetActive(false); }
        }
        else { type = Type_Item.lock_; obj_lock?.SetActive(true); obj_claim?.SetActive(false); }
        if (img_bg != null) img_bg.color = type switch { Type_Item.unlock_ => Open, Type_Item.claim_ => Done, _ => Locked };
    }

    /// <summary>The item's button: claims an open, unclaimed row of its track.</summary>
    public void Claim()
    {
        if (!BattlePass.RowOpen(Pass, id) || BattlePass.Claimed(Flags, id)) return;
        if (is_vip) OnCompleteVIP();
        else OnCompleteFree();
    }

    public void OnCompleteFree() => Complete(GameManager.Instance?.Data_BatleFree);
    public void OnCompleteVIP() => Complete(GameManager.Instance?.Data_BatleVip);

    void Complete(Data_BattlePass data)
    {
        Claim_ImgRw(data);
        BattlePass.SetClaimed(Flags, id);
        type = Type_Item.claim_;
        Load_Data();
    }

    public void Claim_ImgRw(Data_BattlePass data)
    {
        var row = RowOf(data);
        if (row == null) return;
        var archived = UserData.current?.vehicleArchivedData;
        switch (row.rw)
        {
            case Type_RW.cash: DiamondEffect.Startfreecoin(row.value); break;
            case Type_RW.car: archived?.unlockedBody.Add(row.id_rw); break;
            case Type_RW.color: archived?.unlockedColor.Add(row.id_rw); break;
            case Type_RW.wheel: archived?.unlockedWheel.Add(row.id_rw); break;
        }
    }
}
