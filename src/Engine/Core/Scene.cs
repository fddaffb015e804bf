namespace Splinerush.Engine;

/// <summary>A set of root objects. The runtime has the loaded scene plus one that holds objects kept across loads.</summary>
public sealed class Scene
{
    public readonly string name;
    public readonly int buildIndex;
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    internal void OnReparent(SceneObject obj, Transform oldParent, Transform newParent)
    {
        if (oldParent == null) roots.Remove(obj);
        if (newParent == null) roots.Add(obj);
    }

    public override string ToString() => $"Scene({name})";
}

/// <summary>Work that finishes later; a routine can yield one to wait until it is done.</summary>
public interface IAsyncOperation
{
    bool isDone { get; }
}

/// <summary>The outcome of an asynchronous scene load; done after the frame in which the new scene was built.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    Action<SceneLoadOperation> onCompleted;

    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;

    /// <summary>Raised once when the load is done; a handler added after that runs at once.</summary>
    public event Action<SceneLoadOperation> completed
    {
        add { if (isDone) value?.Invoke(this); else onCompleted += value; }
        remove => onCompleted -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        var handlers = onCompleted;
        onCompleted = null;
        handlers?.Invoke(this);
    }
}

/// <summary>Scenes by index; each is a builder that creates its objects.</summary>
public static class SceneManager
{
    static readonly Dictionary<int, (string name, Action<Scene> build)> scenes = new();

    public static void Register(int index, string name, Action<Scene> build) => scenes[index] = (name, build);
    public static void ClearRegistry() => scenes.Clear();
    internal static bool TryGet(int index, out (string name, Action<Scene> build) s) => scenes.TryGetValue(index, out s);

    public static Scene GetActiveScene() => Runtime.Current.ActiveScene;

    /// <summary>Single mode: at the end of this frame everything not kept across loads is destroyed and the scene is built.</summary>
    public static SceneLoadOperation LoadSceneAsync(int index) => Runtime.Current.RequestSceneLoad(index);
}
