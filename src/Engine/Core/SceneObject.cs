/*
 * Keeps named objects in a tree, each with its components and a cached flag that says whether it
 * is active in the scene. SetActive changes the object's own switch, then
 * OnHierarchyActivationMaybeChanged refreshes the flag and PropagateActivation carries the change
 * down the tree, asking the Runtime to activate or deactivate components on the way. An object
 * without a scene is a template: it can be searched and cloned but is never active, so its
 * components are not woken. Destroy only queues work with the Runtime, while DestroyImmediate does
 * it before returning.
 */
using System.Diagnostics.CodeAnalysis;

namespace Splinerush.Engine;

/// <summary>A named thing in the scene (or a template outside it) with a transform and components.</summary>
public sealed class SceneObject
{
    static int nextId = 1;

    public string name;
    public string tag = "Untagged";
    int layer;
    /// <summary>
    /// The event is raised even when the value stays the same.
    /// </summary>
    public int Layer { get => layer; set { layer = value; LayerChanged?.Invoke(this); } }
    /// <summary>Physics listens to re-sort colliders when an object's layer changes.</summary>
    internal static event Action<SceneObject> LayerChanged;

    public readonly int InstanceId;
    public Transform transform { get; }
    internal readonly List<Component> components = new();
    internal Scene scene;
    bool activeSelf = true;
    /// <summary>
    /// Cached result of RefreshHierarchyFlag; it goes out of date when activeSelf, scene or the
    /// parent changes without a refresh.
    /// </summary>
    bool activeInHierarchyFlag;
    /// <summary>
    /// pendingDestroy means queued for the end of the frame; the object still works until destroyed
    /// is set.
    /// </summary>
    internal bool destroyed, pendingDestroy;

    /// <summary>Create an object in the current scene (or, with <paramref name="asTemplate"/>, a template outside it).</summary>
    public SceneObject(string name = "Object", Transform parent = null, bool asTemplate = false)
    {
        // Increment returns the raised value, so the first id is 2; objects created on different
        // threads still get different ids.
        InstanceId = Interlocked.Increment(ref nextId);
        this.name = name;
        transform = new Transform(this);
        if (parent != null)
        {
            transform.SetParent(parent, false);
            // Below a template this is null, so the new object is part of the template whatever
            // asTemplate says.
            scene = parent.gameObject.scene;
        }
        else if (!asTemplate)
        {
            scene = Runtime.Current.ActiveScene;
            scene.roots.Add(this);
        }
        // Comes last because the flag depends on both the parent and the scene.
        RefreshHierarchyFlag();
    }

    public static SceneObject CreateTemplate(string name) => new(name, null, asTemplate: true);

    public bool ActiveSelf => activeSelf;
    /// <summary>Active itself, all its ancestors active, and in the scene (templates never are).</summary>
    public bool activeInHierarchy => activeInHierarchyFlag;
    public bool IsTemplate => scene == null;
    public bool IsDestroyed => destroyed;
    public Scene Scene => scene;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        // Must be read before the switch changes, as the difference decides which callbacks run.
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyActivationMaybeChanged(was);
    }

    internal void OnHierarchyActivationMaybeChanged(bool wasActive)
    {
        var parent = transform.Parent;
        // An object under a parent from another scene takes over that scene, or none if the parent
        // is a template.
        if (parent != null && parent.gameObject.scene != scene) SetSceneRecursive(parent.gameObject.scene);
        RefreshHierarchyFlag();
        // Inactive before and after means no callbacks, but the flags below are still refreshed.
        if (wasActive == activeInHierarchy && !activeInHierarchy) { PropagateFlags(); return; }
        PropagateActivation(wasActive);
    }

    /// <summary>
    /// Changes only the scene fields; the roots lists are up to the caller.
    /// </summary>
    void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var c in transform.children) c.gameObject.SetSceneRecursive(s);
    }

    void RefreshHierarchyFlag()
    {
        var p = transform.Parent;
        // Reads the parent's cached flag, so refreshes must run from the parent down.
        activeInHierarchyFlag = !destroyed && scene != null && activeSelf && (p == null || p.gameObject.activeInHierarchy);
    }

    void PropagateFlags()
    {
        foreach (var c in transform.children) { c.gameObject.RefreshHierarchyFlag(); c.gameObject.PropagateFlags(); }
    }

    /// <summary>
    /// Expects this object's own flag to be refreshed already, with wasActive holding the value
    /// from before. Its components are handled before its children.
    /// </summary>
    void PropagateActivation(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now != wasActive)
        {
            var rt = Runtime.Current;
            if (now)
            {
                // Snapshot: Awake may add components or change activation.
                for (int i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    // An earlier component's Awake may have switched the object off; the rest then
                    // wait for the next activation.
                    if (!activeInHierarchy) break;
                    rt.Activate(c);
                }
            }
            else
            {
                for (int i = 0; i < components.Count; i++) rt.Deactivate(components[i]);
                rt.Routines.StopAllOn(this);
            }
        }
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].gameObject;
            // Read before the refresh. A child with its own switch off under a parent that wakes
            // goes from false to false, so it and its subtree get no callbacks.
            bool kidWas = k.activeInHierarchy;
            k.RefreshHierarchyFlag();
            k.PropagateActivation(kidWas);
            // A child that destroyed or moved itself while waking: the next sibling now sits at i.
            if (i < kids.Count && kids[i].gameObject != k) i--;
        }
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// On an active object Awake and OnEnable run before this returns, while Start waits for the
    /// next RunStarts. On an inactive one Awake waits as well.
    /// </summary>
    public Component AddComponent(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("Component already attached.");
        c.gameObject = this;
        // Needed before Activate, because Enable picks the callback lists by these traits.
        c.traits = ComponentTraitCache.Of(c.GetType());
        components.Add(c);
        if (activeInHierarchy) Runtime.Current.Activate(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        // The component added first wins, and T may also be an interface.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T c) where T : class => (c = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Inactive objects are skipped with all their children. Templates have no scene and are
        // searched anyway, though they are never active.
        if (!includeInactive && !activeInHierarchy && scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the list without clearing it, in depth-first order and with the same rule for
    /// inactive objects and templates.
    /// </summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene != null) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and ignores whether objects are active.
    /// </summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    internal void RemoveComponent(Component c) => components.Remove(c);

    // ---- creation and destruction ----
    public static SceneObject Instantiate(SceneObject template, Transform parent = null)
        => ObjectCloner.Clone(template, parent);

    public static T Instantiate<T>(T templateComponent, Transform parent = null) where T : Component
    {
        var src = templateComponent.gameObject;
        var clone = ObjectCloner.Clone(src, parent);
        // Finds the matching component by position, which relies on the clone keeping the
        // template's order: the third component gives components[2].
        int index = src.components.IndexOf(templateComponent);
        return (T)clone.components[index];
    }

    /// <summary>Destroyed at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        Runtime.Current.QueueDestroy(obj, delay);
    }

    /// <summary>
    /// Removes just this component at the end of the frame; its object stays.
    /// </summary>
    public static void Destroy(Component c)
    {
        if (c == null || c.destroyed) return;
        Runtime.Current.QueueDestroy(c);
    }

    /// <summary>
    /// OnDisable and OnDestroy run inside this call and the object leaves its parent's children or
    /// the scene's roots, so do not call it while walking those lists.
    /// </summary>
    public static void DestroyImmediate(SceneObject obj)
    {
        if (obj == null || obj.destroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    internal void SetScene(Scene s) => SetSceneRecursive(s);
    internal void SetLayerSilently(int l) => layer = l;
    /// <summary>
    /// Neither the cached flag nor any callback follows until the next refresh.
    /// </summary>
    internal void SetActiveFlagOnly(bool v) => activeSelf = v;

    /// <summary>
    /// Sets flags only; the callbacks are the business of Runtime.DestroyNow. Later refreshes keep
    /// the object inactive.
    /// </summary>
    internal void MarkDestroyed()
    {
        destroyed = true;
        activeInHierarchyFlag = false;
    }

    /// <summary>Keep this root object (and its children) when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => Runtime.Current.KeepAcrossLoads(obj);

    /// <summary>First active object with this name, or a path "root/child".</summary>
    public static SceneObject Find(string nameOrPath) => Runtime.Current.FindObject(nameOrPath);

    public override string ToString() => $"SceneObject({name})";
}

/// <summary>True when the object exists and has not been destroyed.</summary>
public static class AliveExtensions
{
    /// <summary>
    /// Works on null too. An object queued for destruction still counts as alive until the end of
    /// the frame.
    /// </summary>
    public static bool Alive([NotNullWhen(true)] this SceneObject o) => o != null && !o.IsDestroyed;
    /// <summary>
    /// A component that is not attached to an object does not count as alive.
    /// </summary>
    public static bool Alive([NotNullWhen(true)] this Component c) => c != null && !c.IsDestroyed && c.gameObject != null && !c.gameObject.IsDestroyed;
}
