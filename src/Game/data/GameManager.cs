using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Storage;
using Splinerush.Game.Flags;
using Splinerush.Game.Services;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Data;

/// <summary>
/// The long-lived hub: owns the player's profile <see cref="Data_User"/>, runs the daily reset and session
/// counting, looks up the player's country, draws the opponents' identities and holds the reward catalogues.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager Instance { get; set; }

    /// <summary>Opponents drawn per run.</summary>
    public const int OpponentCount = 7;

    /// <summary>The race camera object; the level loader sets its sky.</summary>
    public SceneObject cam_gameplay;
    public SpoilerData[] spoilerData;
    public Sprite[] sp_flag;
    public Data_NamePlayer data_nameAI;
    public List<Data_AI> data_AI = new();
    /// <summary>Country flags by lower-case country code.</summary>
    public FlagsAtlas sprFlag;
    public Data_Item DataDailybonus;
    public int[] expBattlepass;
    public Data_BattlePass Data_BatleVip;
    public Data_BattlePass Data_BatleFree;
    public Bonus[] ListCoinBonus;
    /// <summary>The profile; the one set here before creation stands for a fresh install's.</summary>
    public Data_User data;
    public bool firebaseIsReady;
    public StateGame stategame = StateGame.unknown;
    /// <summary>Set while a full-screen ad is up, so the resume it causes is not taken as a return to the game.</summary>
    public bool show_ads;
    public int best_rw;
    public List<string> List_Rw = new();
    public List<string> List_RwGift = new();
    public int minEngageDuration = 10;
    public int duration = 1800;
    public bool isSessionRecorded;
    public Action<int> OnSessionRecorded;

    /// <summary>Where the vehicle catalogue comes from; the race session controller points it at its own.</summary>
    public Func<VehicleDataBase> catalogueSource;
    /// <summary>Receives analytics events once analytics is ready.</summary>
    public static Action<string> AnalyticsSink { get; set; }

    /// <summary>The last country lookup, while or after it runs (tests and diagnostics).</summary>
    public Task<CountryLookup.Result> countryLookupTask { get; private set; }

    static FlagsAtlas sharedFlags;

    public VehicleDataBase vehicleDataBase => catalogueSource?.Invoke() ?? VehicleCatalogue.Default.dataBase;

    protected internal override void Awake()
    {
        Application.keepScreenOn = true;
        SceneObject.DontDestroyOnLoad(gameObject);
        Instance = this;
        FillAssetData();
        RestoreProfile();

        if (string.IsNullOrEmpty(data.countryCodePlayer)) StartRoutine(LookUpCountry());
        StartRoutine(RecordSession());
        if (CheckNewDay()) Add_TimeBonus();
        RepairSeasonEnd();
        Random_AI();
    }

    protected internal override void Start()
    {
        GetDataRW();
        Get_RWGift();
    }

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // Catalogues not wired in the scene come from the shipped content.
    void FillAssetData()
    {
        var catalogue = VehicleCatalogue.Default;
        spoilerData ??= catalogue.spoilers;
        sprFlag ??= sharedFlags ??= FlagsAtlas.Build();
        sp_flag ??= sprFlag.GetSprites();
        data_nameAI ??= PlayerNamePool.Default;
        DataDailybonus ??= new Data_Item { data_Item = catalogue.rewards.dailyBonus };
        expBattlepass ??= catalogue.rewards.battlePassExp;
        Data_BatleVip ??= new Data_BattlePass { data_Itembatlepass = catalogue.rewards.battlePassVip };
        Data_BatleFree ??= new Data_BattlePass { data_Itembatlepass = catalogue.rewards.battlePassFree };
        ListCoinBonus ??= catalogue.rewards.timedBonus;
    }

    int VipCount => Data_BatleVip?.data_Itembatlepass?.Length ?? 0;
    int FreeCount => Data_BatleFree?.data_Itembatlepass?.Length ?? 0;

    void RestoreProfile()
    {
        data ??= Data_User.CreateInitial(spoilerData.Length, VipCount, FreeCount);
        if (PlayerPrefs.HasKey(Data_User.PrefsKey))
        {
            var stored = Data_User.Restore(spoilerData.Length, VipCount, FreeCount);
            if (stored != null)
            {
                data = stored;
                data.NormalizeTimes();
                PlayerPrefs.SetString(Data_User.PrefsKey, JsonRecord.ToJson(data));
            }
        }
        data.EnsureSubRecords(spoilerData.Length, VipCount, FreeCount);
    }

    // ---- daily bookkeeping ----

    /// <summary>Resets the day's bonus counters when the stored reset time has passed; true when it did.</summary>
    public bool CheckNewDay()
    {
        var now = TimeText.Now;
        if (!string.IsNullOrEmpty(data.timedailybonus))
        {
            if (!TimeText.TryParse(data.timedailybonus, out var due))
            {
                // A text from another device language: reset now and store a time every culture reads.
                Log.Warning($"Daily reset time '{data.timedailybonus}' is unreadable; resetting now.");
            }
            else if (due > now.AddHours(24).AddSeconds(1))
            {
                // The next reset is never more than a day away; a later one was misread or the clock was set back.
                Log.Warning($"Daily reset time '{data.timedailybonus}' is more than a day ahead; resetting now.");
            }
            else if (due > now) return false;
        }
        var t = now.AddHours(24);
        t = t.AddHours(-t.Hour).AddMinutes(-t.Minute).AddSeconds(-Math.Clamp(t.Second - 1, 0, 100000));
        data.timedailybonus = TimeText.Format(t);
        data.count_freecash = 0;
        data.count_bonus = 0;
        return true;
    }

    /// <summary>
    /// A season end that is missing starts a 30-day season; one that cannot be read, or lies further ahead than a
    /// whole season (misread, or the clock was set back), is repaired the same way instead of ending the pass for good.
    /// </summary>
    void RepairSeasonEnd()
    {
        var now = TimeText.Now;
        var seasonEnd = now.AddDays(BattlePass.SeasonDays);
        if (data.timeEndBattlepass == "") { data.timeEndBattlepass = TimeText.Format(seasonEnd); return; }
        if (!TimeText.TryParse(data.timeEndBattlepass, out var end))
            Log.Warning($"Season end '{data.timeEndBattlepass}' is unreadable; a new season ends in {BattlePass.SeasonDays} days.");
        else if (end > seasonEnd.AddMinutes(1))
            Log.Warning($"Season end '{data.timeEndBattlepass}' is more than a season ahead; it ends in {BattlePass.SeasonDays} days.");
        else return;
        data.timeEndBattlepass = TimeText.Format(seasonEnd);
    }

    /// <summary>Schedules the next timed bonus of the day, if one is left.</summary>
    public void Add_TimeBonus()
    {
        if (ListCoinBonus == null || data.count_bonus >= ListCoinBonus.Length || data.count_bonus < 0) return;
        data.timeEnd = TimeText.Format(TimeText.Now.AddMinutes(ListCoinBonus[data.count_bonus].time));
    }

    /// <summary>Counts a session after <see cref="minEngageDuration"/> real seconds, unless this is a quick return.</summary>
    public IEnumerator RecordSession()
    {
        isSessionRecorded = false;
        bool isNewSession = !(TimeText.TryParse(data.lastActiveTime, out var last)
                              && (TimeText.Now - last).TotalSeconds < duration);
        yield return new WaitForSecondsRealtime(minEngageDuration);
        if (!isNewSession) yield break;
        isSessionRecorded = true;
        data.session++;
        OnSessionRecorded?.Invoke(data.session);
    }

    // ---- saving ----

    /// <summary>Writes the profile to the store (the store is flushed by the caller).</summary>
    public void SaveData()
    {
        PlayerPrefs.SetString(Data_User.PrefsKey, JsonRecord.ToJson(data));
        data.lastActiveTime = TimeText.NowText();
    }

    // Focus loss and quit are written by ProgressSaver, which puts this profile into the store with the rest: one write
    // per focus loss however many handlers ask, with the coins still in flight credited first.
    protected internal override void OnFocusLoss(bool lost)
    {
        if (lost)
        {
            ProgressSaver.SaveFor(ProgressSaver.Occasion.FocusLoss);
            return;
        }
        ProgressSaver.Resumed();
        // There is no return panel on the desktop: a race pauses itself when the window loses focus.
        show_ads = false;
        StartRoutine(RecordSession());
    }

    protected internal override void OnApplicationQuit() => ProgressSaver.SaveFor(ProgressSaver.Occasion.Quit);

    // ---- country ----

    /// <summary>Where the system locale's country comes from (tests give their own).</summary>
    public static Func<string> LocaleCountry { get; set; } = () => CountryLookup.FromLocale();

    /// <summary>
    /// The country whose flag the player wears: the stored one (from the lookup), or while none is stored and the
    /// lookup is off, the region of the system locale. The default is not stored, so a lookup switched on later still runs.
    /// </summary>
    public string PlayerCountryCode
    {
        get
        {
            var stored = data?.countryCodePlayer;
            if (!string.IsNullOrEmpty(stored)) return stored;
            bool lookupOff;
            try { lookupOff = CountryLookup.RequestUri(out _) == null; }
            catch (Exception e) when (e is UriFormatException or ArgumentException) { lookupOff = true; }
            return lookupOff ? LocaleCountry() ?? "" : "";
        }
    }

    IEnumerator LookUpCountry()
    {
        var task = CountryLookup.Fetch();
        countryLookupTask = task;
        yield return new WaitUntil(() => task.IsCompleted);
        var result = task.Result;
        if (!result.ok)
        {
            if (result.skipped) Log.Info(result.error);
            else Log.Warning(result.error);
            yield break;
        }
        data.countryCodePlayer = result.countryCode;
    }

    // ---- opponents ----

    /// <summary>Draws seven opponent identities; names and flags are drawn independently and may repeat.</summary>
    public void Random_AI()
    {
        data_AI.Clear();
        var names = data_nameAI?.namePlayer ?? Array.Empty<string>();
        var flags = sp_flag ?? Array.Empty<Sprite>();
        for (int i = 0; i < OpponentCount; i++)
        {
            data_AI.Add(new Data_AI
            {
                Name = names.Length > 0 ? names[Rng.Range(0, names.Length)] : "",
                flag = flags.Length > 0 ? flags[Rng.Range(0, flags.Length)] : null,
            });
        }
    }

    // ---- reward candidates ----

    /// <summary>Chest candidates: bodies, then colours, the player does not own, in catalogue order.</summary>
    public void GetDataRW()
    {
        var archived = LiveProgress().vehicleArchivedData;
        var db = vehicleDataBase;
        foreach (var body in db.vehicleBodyDatas)
            if (!archived.unlockedBody.Contains(body.name)) List_Rw.Add(body.name);
        foreach (var color in db.colorDatas)
            if (!archived.unlockedColor.Contains(color.name)) List_Rw.Add(color.name);
        Get_Rw();
    }

    /// <summary>Level-gift candidates: wheel sets not owned, then the numbers of spoilers not owned.</summary>
    public void Get_RWGift()
    {
        var archived = LiveProgress().vehicleArchivedData;
        foreach (var wheel in vehicleDataBase.wheelDatas)
            if (!archived.unlockedWheel.Contains(wheel.name)) List_RwGift.Add(wheel.name);
        var flags = data.spoiler.unlockitem;
        for (int k = 0; k < flags.Count; k++)
            if (!flags[k]) List_RwGift.Add(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    static UserData LiveProgress()
    {
        UserData.Load(false);
        return UserData.current;
    }

    public bool Get_Rw() => List_Rw.Count > 0;

    public void RandomRW()
    {
        if (List_Rw.Count > 0) best_rw = Rng.Range(0, List_Rw.Count);
    }

    public string Get_ID_RW(int id) => List_Rw[id];

    public void LogEventFirebase(string log)
    {
        if (firebaseIsReady) AnalyticsSink?.Invoke(log);
    }
}
