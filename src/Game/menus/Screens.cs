using Splinerush.Engine;

namespace Splinerush.Game;

// The screens of the after-race chain that arrive with the garage, the upgrade screen and the main menu's
// rewards. The session calls them through these members; until a screen is built its slot in the scene
// stays empty and the session passes over it.

/// <summary>The garage.</summary>
public class GarageView : Component
{
    public Action OnClose;
    public VehicleBodyData currentBodyData;
    public WheelData currentWheelData;
    public ColorData currentColorData;
    public virtual void Open() => gameObject.SetActive(true);
}

/// <summary>The upgrade screen after each race.</summary>
public class UpgradeView : Component
{
    public Action OnClose;
    public virtual void Open() => OnClose?.Invoke();
}
