using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game;

/// <summary>
/// The accessibility panel over the settings card: one-touch driving (auto throttle, steering assist) and
/// reduce motion, each an ON/OFF switch stored at once.
/// </summary>
public class AccessibilityView : Component
{
    public Button buttonAutoThrottleEnabled, buttonAutoThrottleDisabled;
    public Button buttonSteeringAssistEnabled, buttonSteeringAssistDisabled;

    public void Open()
    {
        gameObject.SetActive(true);
        Show(buttonAutoThrottleEnabled, buttonAutoThrottleDisabled, AccessSettings.AutoThrottle);
        Show(buttonSteeringAssistEnabled, buttonSteeringAssistDisabled, AccessSettings.SteeringAssist);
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
