using System.Globalization;
using System.Text.RegularExpressions;
using Splinerush.Engine;

namespace Splinerush.Game.Platform;

/// <summary>Settings of one simulated ad network, read when used so a test or the settings file can change them.</summary>
public sealed class AdNetworkSettings
{
    readonly string prefix;
    public AdNetworkSettings(string prefix) { this.prefix = prefix; }

    /// <summary>Chance that a load fills (0..1).</summary>
    public float FillRate => Settings.GetFloat(prefix + "fill_rate", 1f, 0f, 1f);
    /// <summary>This many loads fail before any can fill (to exercise back-off).</summary>
    public int LoadFailures => Settings.GetInt(prefix + "load_failures", 0, 0, 1_000_000);
    public float LoadDelaySeconds => Settings.GetFloat(prefix + "load_delay_seconds", 0.5f, 0f, 120f);
    public float DisplayFailRate => Settings.GetFloat(prefix + "display_fail_rate", 0f, 0f, 1f);
    /// <summary>US dollars paid per impression.</summary>
    public double RevenuePerImpression => Settings.GetFloat(prefix + "revenue_usd", 0.004f, 0f, 100f);
    public float VideoSeconds => Settings.GetFloat(prefix + "video_seconds", 5f, 0f, 120f);
    /// <summary>Network names that serve impressions, taken in turn.</summary>
    public string[] Networks => Settings.Get(prefix + "networks", "AdMob").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>The ad-network keys and unit ids: settings with values of the right shape, checked when read.</summary>
public static class AdKeys
{
    static AdKeys()
    {
        Settings.Default("ads.mediation.sdk_key", "sR8kQm2vXw4nT6yB1cLp9dHf3gJs5aZe7uVo0iKr_qWx-NbMtYh2Cj4Dl6Ep8Fn1Gs3Hk5Iu7Jw9Kx0Ly2Mz4N");
        Settings.Default("ads.mediation.rewarded_unit", "3fa9c1e07b2d4856");
        Settings.Default("ads.second.rewarded_unit", "ca-app-pub-7301946285104739/4827105936");
        Settings.Default("ads.mediation.networks", "BrightReel,AdMob,PlayVista,ClipNorth");
        Settings.Default("ads.second.networks", "AdMob");
    }

    static readonly Regex SdkKeyShape = new("^[A-Za-z0-9_-]{86}$", RegexOptions.CultureInvariant);
    static readonly Regex MediationUnitShape = new("^[0-9a-f]{16}$", RegexOptions.CultureInvariant);
    static readonly Regex SecondUnitShape = new("^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant);

    public static string MaxSdkKey => Checked("ads.mediation.sdk_key", SdkKeyShape);
    public static string RewardedAdUnitId => Checked("ads.mediation.rewarded_unit", MediationUnitShape);
    public static string SecondRewardedUnitId => Checked("ads.second.rewarded_unit", SecondUnitShape);

    public static bool IsSdkKey(string s) => s != null && SdkKeyShape.IsMatch(s);
    public static bool IsMediationUnit(string s) => s != null && MediationUnitShape.IsMatch(s);
    public static bool IsSecondUnit(string s) => s != null && SecondUnitShape.IsMatch(s);

    static string Checked(string key, Regex shape)
    {
        string v = Settings.Get(key, "");
        if (!shape.IsMatch(v)) Log.Warning($"Setting '{key}' does not have the expected shape.");
        return v;
    }
}
