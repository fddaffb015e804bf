using Splinerush.Engine.Storage;
using Splinerush.Game.Localization;

namespace Splinerush.Game.Access;

/// <summary>
/// The accessibility switches, kept in the preferences beside the other settings; every one is off until the
/// player turns it on.
/// </summary>
public static class AccessSettings
{
    public const string prefsKey_AutoThrottle = "auto_throttle";
    public const string prefsKey_SteeringAssist = "steering_assist";
    public const string prefsKey_ReduceMotion = "reduce_motion";
    public const string prefsKey_TextSize = "text_size";
    public const string prefsKey_AudioCues = "audio_cues";
    public const string prefsKey_Narrate = "narrate";
    public const string prefsKey_ColourVision = "colour_vision";

    /// <summary>The text sizes offered, in percent of the shipped size.</summary>
    public static readonly int[] TextSizes = { 100, 125, 150 };

    /// <summary>The text size in percent; anything stored that is not offered reads as 100.</summary>
    public static int TextSize
    {
        get
        {
            int p = PlayerPrefs.GetInt(prefsKey_TextSize, 100);
            return Array.IndexOf(TextSizes, p) >= 0 ? p : 100;
        }
        set
        {
            PlayerPrefs.SetInt(prefsKey_TextSize, Array.IndexOf(TextSizes, value) >= 0 ? value : 100);
            ApplyTextSize();
        }
    }

    /// <summary>The size after <paramref name="percent"/>, round to the first.</summary>
    public static int NextTextSize(int percent) => TextSizes[(Array.IndexOf(TextSizes, percent) + 1) % TextSizes.Length];

    /// <summary>Every text on every screen follows the stored text size.</summary>
    public static void ApplyTextSize() => Splinerush.Engine.UI.Text.SizeScale = TextSize / 100f;

    /// <summary>The key of a text size's words, "100 %" and so on.</summary>
    public static string TextSizeKey(int percent) => percent switch { 125 => StringKey.TextSize125, 150 => StringKey.TextSize150, _ => StringKey.TextSize100 };

    /// <summary>The colour vision the palette is chosen for; anything stored that is not a mode reads as normal.</summary>
    public static ColourVision ColourVision
    {
        get
        {
            int v = PlayerPrefs.GetInt(prefsKey_ColourVision, 0);
            return Enum.IsDefined((ColourVision)v) ? (ColourVision)v : ColourVision.Normal;
        }
        set => PlayerPrefs.SetInt(prefsKey_ColourVision, Enum.IsDefined(value) ? (int)value : 0);
    }

    /// <summary>The mode after <paramref name="mode"/>, round to the first.</summary>
    public static ColourVision NextColourVision(ColourVision mode) => (ColourVision)(((int)mode + 1) % 3);

    /// <summary>The key of a mode's words.</summary>
    public static string ColourVisionKey(ColourVision mode) => mode switch
    {
        ColourVision.RedGreen => StringKey.ColourVisionRedGreen,
        ColourVision.Tritan => StringKey.ColourVisionTritan,
        _ => StringKey.ColourVisionNormal,
    };

    public static bool AutoThrottle { get => Get(prefsKey_AutoThrottle); set => Set(prefsKey_AutoThrottle, value); }
    public static bool SteeringAssist { get => Get(prefsKey_SteeringAssist); set => Set(prefsKey_SteeringAssist, value); }
    public static bool ReduceMotion { get => Get(prefsKey_ReduceMotion); set => Set(prefsKey_ReduceMotion, value); }
    /// <summary>Racing by ear: the race's sound cues (<see cref="RaceCues"/>).</summary>
    public static bool AudioCues { get => Get(prefsKey_AudioCues); set => Set(prefsKey_AudioCues, value); }
    /// <summary>The focused button and a popup's title spoken by the system's voice.</summary>
    public static bool Narrate { get => Get(prefsKey_Narrate); set => Set(prefsKey_Narrate, value); }

    /// <summary>Motion blur draws only while its own switch is on and REDUCE MOTION is off.</summary>
    public static bool MotionBlurOn(bool blurSwitch) => blurSwitch && !ReduceMotion;

    static bool Get(string key) => PlayerPrefs.GetInt(key, 0) == 1;
    static void Set(string key, bool on) => PlayerPrefs.SetInt(key, on ? 1 : 0);
}
