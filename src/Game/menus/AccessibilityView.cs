using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Race;

namespace Splinerush.Game.Menus;

/// <summary>
/// The accessibility panel over the settings card: one-touch driving (auto throttle, steering assist) and
/// REDUCE MOTION (no blur, speed lines or flashes; softer popups), each an ON/OFF switch stored at once.
/// </summary>
public class AccessibilityView : Component
{
    public Button buttonAutoThrottleEnabled, buttonAutoThrottleDisabled;
    public Button buttonSteeringAssistEnabled, buttonSteeringAssistDisabled;
    public Button buttonReduceMotionEnabled, buttonReduceMotionDisabled;
    public Button buttonAudioCuesEnabled, buttonAudioCuesDisabled;
    public Button buttonNarrateEnabled, buttonNarrateDisabled;
    /// <summary>"Speech is not available on this system", shown only where there is no voice.</summary>
    public Text textNarrateUnavailable;
    /// <summary>The text size button's words: "100 %", "125 %" or "150 %".</summary>
    public Text textTextSize;
    /// <summary>The colour vision button's words: normal, red-green or tritan.</summary>
    public Text textColourVision;
    /// <summary>The race's motion blur, switched off here while REDUCE MOTION is on.</summary>
    public MobileMotionBlur motionBlurEffect;

    public void Open()
    {
        gameObject.SetActive(true);
        Show(buttonAutoThrottleEnabled, buttonAutoThrottleDisabled, AccessSettings.AutoThrottle);
        Show(buttonSteeringAssistEnabled, buttonSteeringAssistDisabled, AccessSettings.SteeringAssist);
        Show(buttonReduceMotionEnabled, buttonReduceMotionDisabled, AccessSettings.ReduceMotion);
        Show(buttonAudioCuesEnabled, buttonAudioCuesDisabled, AccessSettings.AudioCues);
        Show(buttonNarrateEnabled, buttonNarrateDisabled, AccessSettings.Narrate);
        textNarrateUnavailable?.gameObject.SetActive(!Narrator.Voice.Available);
    }

    public void SetNarrate(bool flag)
    {
        AccessSettings.Narrate = flag;
        Show(buttonNarrateEnabled, buttonNarrateDisabled, flag);
    }

    /// <summary>The cues start or stop at once, in a race under way too.</summary>
    public void SetAudioCues(bool flag)
    {
        AccessSettings.AudioCues = flag;
        Show(buttonAudioCuesEnabled, buttonAudioCuesDisabled, flag);
        RaceCues.current?.gameObject.SetActive(flag);
    }

    /// <summary>Steps 100 % → 125 % → 150 %; every text follows at once, and the choice is kept.</summary>
    public void NextTextSize()
    {
        AccessSettings.TextSize = AccessSettings.NextTextSize(AccessSettings.TextSize);
        textTextSize?.SetKey(AccessSettings.TextSizeKey(AccessSettings.TextSize));
    }

    /// <summary>Steps normal → deutan/protan → tritan; screens built from here on take the new palette.</summary>
    public void NextColourVision()
    {
        AccessSettings.ColourVision = AccessSettings.NextColourVision(AccessSettings.ColourVision);
        textColourVision?.SetKey(AccessSettings.ColourVisionKey(AccessSettings.ColourVision));
        PaletteChanged?.Invoke();
    }

    /// <summary>Views that hold palette colours repaint on this.</summary>
    public static event Action PaletteChanged;

    public void SetReduceMotion(bool flag)
    {
        AccessSettings.ReduceMotion = flag;
        Show(buttonReduceMotionEnabled, buttonReduceMotionDisabled, flag);
        motionBlurEffect?.SetEnabled(AccessSettings.MotionBlurOn(SettingView.IsOn(SettingView.prefsKey_MotionBlur)));
    }

    public void Close() => gameObject.SetActive(false);

    public void SetAutoThrottle(bool flag)
    {
        AccessSettings.AutoThrottle = flag;
        Show(buttonAutoThrottleEnabled, buttonAutoThrottleDisabled, flag);
        // A race under way follows at once: the player turned it on to be able to drive.
        var car = PlayerCarController.Instance;
        if (car != null) car.autoThrottle = flag;
    }

    public void SetSteeringAssist(bool flag)
    {
        AccessSettings.SteeringAssist = flag;
        Show(buttonSteeringAssistEnabled, buttonSteeringAssistDisabled, flag);
        var car = PlayerCarController.Instance;
        if (car != null) car.steeringAssist = flag;
    }

    static void Show(Button on, Button off, bool flag)
    {
        on?.gameObject.SetActive(flag);
        off?.gameObject.SetActive(!flag);
    }
}
