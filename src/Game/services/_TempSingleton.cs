/*
 * Keeps one shared instance per component type: Instance creates it on first use, and Awake
 * registers whichever component wakes.
 */
namespace Splinerush.Game;
public class SceneSingleton<T> : Splinerush.Engine.Component where T : SceneSingleton<T>, new()
{
    static T instance;
    public static T Instance => instance ??= new Splinerush.Engine.SceneObject(typeof(T).Name).AddComponent<T>();
    protected internal override void Awake() { instance = (T)this; }
}
