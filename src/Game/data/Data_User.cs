namespace Splinerush.Game.Data;

/// <summary>
/// The player's profile: name, country, consumables, daily counters, bonus timers, battle-pass progress,
/// spoiler ownership and level-gift progress. Stored under "Data_User" by the game manager.
/// </summary>
public sealed class Data_User
{
    public const string PrefsKey = "Data_User";

    // Stored fields, in key order.
    public string name = "";
    public int key_cur;
    public string countryCodePlayer = "us";
    public int index_best_rw;
    public int session;
    public string lastActiveTime = "";
    public int count_freecash;
    public string timedailybonus = "";
    public string timeEnd = "";
    public string timeEndBattlepass = "";
    public int count_bonus;
    public ItemBattlePass batlePass;
    public bool freeNitro;
    public int shield;
    public int nitro;
    public int lv_dailytask;
    public bool ready_dailybonus = true;
    public string timeEndDailyBonus = "";
    public ItemSpoiler spoiler;
    public int id_spoilerCur;
    public float gift;
    public bool rr_d1;
    public bool Cheat;

    /// <summary>
    /// The profile a fresh install starts from: no country yet (so it is looked up), the no-spoiler choice
    /// owned, one claim flag per battle-pass row.
    /// </summary>
    public static Data_User CreateInitial(int spoilerCount, int vipItems, int freeItems)
    {
        var d = new Data_User { countryCodePlayer = "" };
        d.EnsureSubRecords(spoilerCount, vipItems, freeItems);
        return d;
    }

    /// <summary>
    /// Give a profile from an older build the sub-records and flags this build expects: missing records are
    /// made, flag lists are lengthened (never shortened), and the no-spoiler choice is always owned.
    /// </summary>
    public void EnsureSubRecords(int spoilerCount, int vipItems, int freeItems)
    {
        spoiler ??= new ItemSpoiler();
        spoiler.unlockitem ??= new List<bool>();
        Grow(spoiler.unlockitem, spoilerCount);
        if (spoiler.unlockitem.Count > 0) spoiler.unlockitem[0] = true;

        batlePass ??= new ItemBattlePass();
        batlePass.unlock_itemvip ??= new List<bool>();
        batlePass.unlock_itemfree ??= new List<bool>();
        Grow(batlePass.unlock_itemvip, vipItems);
        Grow(batlePass.unlock_itemfree, freeItems);

        name ??= "";
        countryCodePlayer ??= "";
        lastActiveTime ??= "";
        timedailybonus ??= "";
        timeEnd ??= "";
        timeEndBattlepass ??= "";
        timeEndDailyBonus ??= "";
    }

    /// <summary>The stored profile, read through the tolerant reader, given its sub-records and mended; null when none is stored.</summary>
    public static Data_User Restore(int spoilerCount, int vipItems, int freeItems)
    {
        var stored = StoredRecord.Read<Data_User>(PrefsKey);
        if (stored == null) return null;
        stored.EnsureSubRecords(spoilerCount, vipItems, freeItems);
        stored.Mend(spoilerCount);
        return stored;
    }

    /// <summary>
    /// Stocks and counters no play can make negative are brought back to 0, an unknown spoiler to none; each logged.
    /// The reward ladders' steps are left alone: their screens already treat a step off the ladder as a restart.
    /// </summary>
    public void Mend(int spoilerCount)
    {
        name = MendedName("profile name", name);
        key_cur = UserData.Mended("key_cur", key_cur, 0, UserData.MaxCounter);
        session = UserData.Mended("profile session", session, 0, UserData.MaxCounter);
        shield = UserData.Mended("shield", shield, 0, UserData.MaxCounter);
        nitro = UserData.Mended("nitro", nitro, 0, UserData.MaxCounter);
        batlePass.level_batlepass = UserData.Mended("battle pass level", batlePass.level_batlepass, 0, UserData.MaxCounter);
        batlePass.exp_batlepass = UserData.Mended("battle pass experience", batlePass.exp_batlepass, 0, UserData.MaxCounter);
        if (spoilerCount > 0) id_spoilerCur = UserData.Mended("id_spoilerCur", id_spoilerCur, 0, spoilerCount - 1);
        if (!float.IsFinite(gift) || gift < 0f || gift > UserData.MaxCounter)
        {
            Splinerush.Engine.Log.Warning($"Stored profile mended: gift {gift} is not a usable amount, now 0.");
            gift = 0f;
        }
    }

    /// <summary>A stored name under the name field's rules; a changed one is logged.</summary>
    internal static string MendedName(string what, string stored)
    {
        string clean = PlayerName.Clean(stored);
        if (clean != (stored ?? ""))
            Splinerush.Engine.Log.Warning($"Stored progress mended: the {what} ({stored?.Length ?? 0} characters) does not follow the name rules, now '{clean}'.");
        return clean;
    }

    /// <summary>Rewrite every readable stored time in the round-trip form, so a later change of the device language cannot misread it.</summary>
    public void NormalizeTimes()
    {
        lastActiveTime = TimeText.Normalize(lastActiveTime);
        timedailybonus = TimeText.Normalize(timedailybonus);
        timeEnd = TimeText.Normalize(timeEnd);
        timeEndBattlepass = TimeText.Normalize(timeEndBattlepass);
        timeEndDailyBonus = TimeText.Normalize(timeEndDailyBonus);
    }

    static void Grow(List<bool> flags, int count)
    {
        while (flags.Count < count) flags.Add(false);
    }
}

/// <summary>Spoiler ownership: flag k is true when spoiler k is owned.</summary>
public sealed class ItemSpoiler
{
    public List<bool> unlockitem = new();
}

/// <summary>Battle-pass level and experience, and which rows of each track have been claimed.</summary>
public sealed class ItemBattlePass
{
    public int level_batlepass;
    public int exp_batlepass;
    public List<bool> unlock_itemvip = new();
    public List<bool> unlock_itemfree = new();
}
