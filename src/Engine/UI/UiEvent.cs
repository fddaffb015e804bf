namespace Splinerush.Engine.UI;

/// <summary>A list of listeners a UI element calls; listeners added or removed during a call take effect next time.</summary>
public sealed class UiEvent : ICopiedOnClone
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public void AddListener(Action a) { if (a == null) return; listeners.Add(a); dirty = true; }
    public void RemoveListener(Action a) { if (listeners.Remove(a)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }
    public int ListenerCount => listeners.Count;

    /// <summary>A clone of a template gets its own list, starting with the template's listeners.</summary>
    public object CopyForClone() { var e = new UiEvent(); e.listeners.AddRange(listeners); e.dirty = true; return e; }

    public void Invoke()
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        foreach (var a in snapshot)
        {
            // One failing listener must not keep the others from hearing the click.
            try { a(); }
            catch (Exception e) { Log.Error("UI listener failed: " + e); }
        }
    }
}

/// <summary>A list of listeners that take one argument.</summary>
public sealed class UiEvent<T> : ICopiedOnClone
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = Array.Empty<Action<T>>();
    bool dirty;

    public void AddListener(Action<T> a) { if (a == null) return; listeners.Add(a); dirty = true; }
    public void RemoveListener(Action<T> a) { if (listeners.Remove(a)) dirty = true; }
    public void RemoveAllListeners() { listeners.Clear(); dirty = true; }
    public int ListenerCount => listeners.Count;

    public object CopyForClone() { var e = new UiEvent<T>(); e.listeners.AddRange(listeners); e.dirty = true; return e; }

    public void Invoke(T value)
    {
        if (dirty) { snapshot = listeners.ToArray(); dirty = false; }
        foreach (var a in snapshot)
        {
            try { a(value); }
            catch (Exception e) { Log.Error("UI listener failed: " + e); }
        }
    }
}
