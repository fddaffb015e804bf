using Splinerush.Engine.Storage;

namespace Splinerush.Game;

/// <summary>
/// The accessibility switches, kept in the preferences beside the other settings; every one is off until the
/// player turns it on.
/// </summary>
public static class AccessSettings
{
    public const string prefsKey_AutoThrottle = "auto_throttle";
    public const string prefsKey_SteeringAssist = "steering_assist";
    public const string prefsKey_ReduceMotion = "reduce_motion";

    public static bool AutoThrottle { get => Get(prefsKey_AutoThrottle); set => Set(prefsKey_AutoThrottle, value); }
    public static bool SteeringAssist { get => Get(prefsKey_SteeringAssist); set => Set(prefsKey_SteeringAssist, value); }
    public static bool ReduceMotion { get => Get(prefsKey_ReduceMotion); set => Set(prefsKey_ReduceMotion, value); }

    static bool Get(string key) => PlayerPrefs.GetInt(key, 0) == 1;
    static void Set(string key, bool on) => PlayerPrefs.SetInt(key, on ? 1 : 0);
}
