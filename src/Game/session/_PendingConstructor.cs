using Splinerush.Engine;

namespace Splinerush.Game;

// Stand-in until the car assembly lands; removed when it merges.
public class VehicleConstructor : Component
{
    public SceneObject vehicleObject, bodyTemplate, wheelTemplate;
    public Color color = Color.white;
    public void Construct() { }
    public void ConstructBody(bool updateWheel) { }
    public void ConstructWheel() { }
    public void ConstructColor() { }
}
