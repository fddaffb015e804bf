using System.Diagnostics.CodeAnalysis;
using Splinerush.Engine;

namespace Splinerush.Game.Support;

/// <summary>
/// Base of a scene-wide manager with one live instance reached through <see cref="Instance"/>.
/// The first instance created wins; a later one destroys its own object at once when it wakes.
/// A derived class that overrides Awake or OnDestroy calls the base first; after base.Awake() a
/// duplicate is already destroyed (<see cref="Component.IsDestroyed"/>) and should return.
/// </summary>
public abstract class SceneSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T> : Component where T : SceneSingleton<T>
{
    protected static T instance { get; set; }
    protected static bool instanceExisting { get; set; }

    /// <summary>Keep the instance's object when another scene loads (scene data may clear it).</summary>
    public bool keepAcrossScenes = true;

    /// <summary>The live instance: found in the loaded scenes, or made on an object named after the class.</summary>
    public static T Instance
    {
        get
        {
            if (!IsLive(instance))
            {
                instance = FindObjectOfType<T>();
                if (instance == null)
                {
                    var made = (T)Activator.CreateInstance(typeof(T), nonPublic: true);
                    instance = (T)new SceneObject(typeof(T).Name).AddComponent(made);
                }
                if (instance.keepAcrossScenes) SceneObject.DontDestroyOnLoad(instance.gameObject);
            }
            return instance;
        }
    }

    public static bool IsInstanceExisting => instanceExisting && IsLive(instance);

    protected internal override void Awake()
    {
        if (instance == this) return;
        if (IsLive(instance))
        {
            SceneObject.DestroyImmediate(gameObject);
            return;
        }
        instance = (T)this;
        instanceExisting = true;
        if (keepAcrossScenes) SceneObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void OnDestroy()
    {
        // A duplicate removing itself must not make the live instance look gone.
        if (instance == this) instanceExisting = false;
    }

    static bool IsLive(T c) => LiveObjects.InRunningScene(c);
}
