using System.Globalization;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;

namespace Splinerush.Game.Services;

/// <summary>
/// The battle pass's rules on the profile's <see cref="ItemBattlePass"/>: experience per race while the season
/// runs, one level per refresh once the level's experience is reached, skips, and how the bar reads.
/// </summary>
public static class BattlePass
{
    /// <summary>The pass level from which the bar reads "MAX" and experience stops.</summary>
    public const int MaxLevel = 31;
    /// <summary>The full pass's words in the player's language ("MAX" / "最大").</summary>
    public static string MaxText => Strings.Get(StringKey.Max);
    /// <summary>Player levels above this earn pass experience.</summary>
    public const int FirstEarningLevel = 10;
    public const int SeasonDays = 30;

    /// <summary>The season runs while its end (a UTC time text) is still ahead.</summary>
    public static bool SeasonRunning(string timeEndBattlepass, DateTime nowUtc)
        => TimeText.TryParse(timeEndBattlepass, out var end) && (end - nowUtc).TotalSeconds > 0;

    /// <summary>A race result: one point while the season runs, the player is past level 10 and the pass is not full.</summary>
    public static bool EarnRaceExperience(ItemBattlePass pass, string timeEndBattlepass, int playerLevel, DateTime nowUtc)
    {
        if (pass == null || !SeasonRunning(timeEndBattlepass, nowUtc) || playerLevel <= FirstEarningLevel || pass.level_batlepass >= MaxLevel) return false;
        pass.exp_batlepass += 1;
        return true;
    }

    /// <summary>Experience needed to leave <paramref name="level"/>; the table's last entry past its end.</summary>
    public static int Needed(int[] expBattlepass, int level)
    {
        if (expBattlepass == null || expBattlepass.Length == 0) return 0;
        return expBattlepass[Math.Clamp(level, 0, expBattlepass.Length - 1)];
    }

    /// <summary>
    /// The bar's refresh: the level rises by one (and experience restarts) when the level's experience is
    /// reached; never more than one level per call. True when it rose.
    /// </summary>
    public static bool LevelUpOnRefresh(ItemBattlePass pass, int[] expBattlepass)
    {
        if (pass == null || pass.level_batlepass >= MaxLevel) return false;
        if (pass.exp_batlepass < Needed(expBattlepass, pass.level_batlepass)) return false;
        pass.level_batlepass += 1;
        pass.exp_batlepass = 0;
        return true;
    }

    /// <summary>A finished skip video: one level up, experience kept.</summary>
    public static void Skip(ItemBattlePass pass) { if (pass != null) pass.level_batlepass += 1; }

    /// <summary>What the bar shows: level text, experience text ("3/5") and fill; "MAX" and full from level 31.</summary>
    public static (string level, string exp, float fill) Display(ItemBattlePass pass, int[] expBattlepass)
    {
        if (pass == null) return ("0", "0/0", 0f);
        if (pass.level_batlepass >= MaxLevel) return (MaxText, MaxText, 1f);
        int need = Needed(expBattlepass, pass.level_batlepass);
        float fill = need > 0 ? Math.Clamp((float)pass.exp_batlepass / need, 0f, 1f) : 1f;
        return (pass.level_batlepass.ToString(CultureInfo.InvariantCulture),
                pass.exp_batlepass.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture), fill);
    }

    /// <summary>Row <paramref name="row"/> is open (its rewards can be claimed) below the pass level.</summary>
    public static bool RowOpen(ItemBattlePass pass, int row) => pass != null && row < pass.level_batlepass;

    /// <summary>The row whose skip button shows: the row of the current level; none at level 0.</summary>
    public static int SkipRow(ItemBattlePass pass) => pass == null ? -1 : pass.level_batlepass - 1;

    /// <summary>Whole days and the hours of the day, each at least two digits, in the shown language: "01d 05h ".</summary>
    public static string SeasonText(TimeSpan left)
        => Strings.Format(StringKey.TimeDh, ((int)left.TotalDays).ToString("00", CultureInfo.InvariantCulture),
            ((int)(left.TotalHours % 24)).ToString("00", CultureInfo.InvariantCulture));

    /// <summary>The claimed flag of <paramref name="row"/> on one track; a row past the list is unclaimed.</summary>
    public static bool Claimed(List<bool> flags, int row) => flags != null && row >= 0 && row < flags.Count && flags[row];

    public static void SetClaimed(List<bool> flags, int row)
    {
        if (flags == null || row < 0) return;
        while (flags.Count <= row) flags.Add(false);
        flags[row] = true;
    }
}
