using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Splinerush.Engine.Physics;

namespace Splinerush.Engine;

/// <summary>
/// Base of everything attached to a scene object. Override only the callbacks you need:
/// the runtime lists a component for a callback only when its class overrides it.
/// The cloner copies a component's fields and the runtime looks for the callbacks it overrides, so a trimmed or
/// ahead-of-time build keeps the fields and methods of every class derived from this one.
/// </summary>
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes ComponentMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>A member-wise copy, for the cloner.</summary>
    internal Component CloneMemberwise() => (Component)MemberwiseClone();

    public SceneObject gameObject { get; internal set; }
    /// <summary>
    /// Needs gameObject to be set, as do name, tag and the lookups below; using them in a
    /// constructor, before the component is attached, throws a null reference exception.
    /// </summary>
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    bool enabledSelf = true;
    /// <summary>
    /// Nothing in this class sets these flags; the enabled setter reads them to decide whether a
    /// change needs a call into the runtime.
    /// </summary>
    internal bool awoken, started, enableCalled, destroyed;
    internal int listStamp;
    internal ComponentTraits traits;

    /// <summary>Enabled components of active objects receive frame and physics callbacks.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            // Before the component is attached and awoken, or once it is destroyed, only the flag
            // changes, and no enable or disable call is made.
            if (gameObject == null || !awoken || destroyed) return;
            // Enabling on an inactive object just records the wish. The disable branch checks
            // enableCalled instead, so a component that was never enabled in the runtime is not
            // disabled there.
            if (value && gameObject.activeInHierarchy) Runtime.Current.Enable(this);
            else if (!value && enableCalled) Runtime.Current.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enableCalled;
    public bool IsDestroyed => destroyed;

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => (c = gameObject.GetComponent<T>()) != null;
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- lifecycle ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The window lost its focus (true) or has it back (false); the race's pause menu is another thing.</summary>
    protected internal virtual void OnFocusLoss(bool lost) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- physics notices ----
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>After a clone is made from a template: fix up anything a member-wise copy shares wrongly.</summary>
    protected internal virtual void OnCloned(Component source) { }

    // ---- timed routines ----
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);
    public void StopRoutine(Routine routine) => Runtime.Current.Routines.Stop(routine);
    /// <summary>
    /// Covers calls scheduled through Invoke too, since StartRoutine registers them with this
    /// component as owner.
    /// </summary>
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(InvokeAfter(action, seconds));
    /// <summary>
    /// As an iterator, its body does not run until the routine is advanced, so a null action fails
    /// only after the wait, not at the Invoke call.
    /// </summary>
    static IEnumerator InvokeAfter(Action action, float seconds) { yield return new WaitForSeconds(seconds); action(); }

    public static void Destroy(SceneObject obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
    public static void Destroy(Component c) => SceneObject.Destroy(c);
    public static SceneObject Instantiate(SceneObject template, Transform parent = null) => SceneObject.Instantiate(template, parent);
    public static T Instantiate<T>(T template, Transform parent = null) where T : Component => SceneObject.Instantiate(template, parent);
    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>
    /// Tolerates a missing object, so an unattached component can still be logged.
    /// </summary>
    public override string ToString() => $"{GetType().Name}({(gameObject == null ? "?" : gameObject.name)})";
}

/// <summary>Which callbacks a component class overrides, found once per class.</summary>
[Flags]
internal enum ComponentTraits
{
    None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, Start = 8, FocusLoss = 16, Quit = 32, Scanned = 1 << 30,
}

internal static class ComponentTraitCache
{
    static readonly Dictionary<Type, ComponentTraits> cache = new();

    public static ComponentTraits Of([DynamicallyAccessedMembers(Component.ComponentMembers)] Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var v)) return v;
            v = ComponentTraits.Scanned;
            if (Overrides(t, "FixedUpdate")) v |= ComponentTraits.FixedUpdate;
            if (Overrides(t, "Update")) v |= ComponentTraits.Update;
            if (Overrides(t, "LateUpdate")) v |= ComponentTraits.LateUpdate;
            if (Overrides(t, "Start")) v |= ComponentTraits.Start;
            if (Overrides(t, "OnFocusLoss")) v |= ComponentTraits.FocusLoss;
            if (Overrides(t, "OnApplicationQuit")) v |= ComponentTraits.Quit;
            cache[t] = v;
            return v;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(Component.ComponentMembers)] Type t, string method)
    {
        // The callbacks are protected, so the inherited overrides are listed too: no walk up the bases.
        const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in t.GetMethods(F))
            if (m.Name == method && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        return false;
    }
}
