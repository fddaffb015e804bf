/*
 * Runs the game frame by frame and tears down what it no longer needs. Components come in through
 * Activate, which runs Awake and then Enable; Enable enters them in the callback lists and the
 * start queue, and a component gets its update callbacks only after RunStarts has called its
 * Start. Disabling removes nothing from those lists: it raises the component's listStamp, so older
 * entries no longer match and are skipped until Compact drops them. Queued destruction and scene
 * loads wait for EndOfFrame, when no callback list is being walked. Creating a Runtime shuts down
 * the previous one, and scene objects outside templates need a current Runtime.
 */
namespace Splinerush.Engine;

/// <summary>Work the runtime runs after the components' physics step callbacks (the physics world).</summary>
public interface IFixedStepSystem { void FixedStep(float dt); }

/// <summary>Work the runtime runs once per frame at a named point of the frame.</summary>
public interface IFrameSystem { void Frame(float deltaTime, float unscaledDeltaTime); }

/// <summary>Draws the scene; the desktop host supplies one, the headless host none.</summary>
public interface IRenderBackend { void Render(); }

/// <summary>
/// The engine loop and the owner of all scene state. One frame:
/// input, physics steps (FixedUpdate, physics, routines waiting on the step), Update, routines,
/// tweens, LateUpdate, audio, render, end-of-frame destruction, scene loads.
/// </summary>
public sealed class Runtime
{
    /// <summary>
    /// Set by the constructor and null again after Shutdown.
    /// </summary>
    public static Runtime Current { get; private set; }

    public IClock Clock { get; }
    public RoutineScheduler Routines { get; } = new();
    public Scene ActiveScene { get; private set; }
    /// <summary>
    /// DoSceneLoad destroys only the roots of ActiveScene, so objects survive a load by having
    /// their root in this scene.
    /// </summary>
    public Scene PersistentScene { get; } = new("KeptAcrossLoads", -1);

    /// <summary>Physics and anything else that steps with it.</summary>
    public readonly List<IFixedStepSystem> FixedSystems = new();
    /// <summary>Run after routines, before LateUpdate (tweens).</summary>
    public readonly List<IFrameSystem> AfterUpdateSystems = new();
    /// <summary>Run after LateUpdate, before rendering (audio).</summary>
    public readonly List<IFrameSystem> AfterLateUpdateSystems = new();
    public IRenderBackend Renderer;

    readonly CallbackList fixedUpdaters = new(), updaters = new(), lateUpdaters = new();
    /// <summary>
    /// Enabled components whose Start has not run. One that is switched off and on before its Start
    /// is in here twice; the started flag keeps Start to one call.
    /// </summary>
    readonly List<Component> startQueue = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(SceneObject obj, float at)> delayedDestroys = new();
    /// <summary>
    /// Scaled game time not yet used up by fixed steps; the rest is carried into the next frame.
    /// </summary>
    float accumulator;
    float lastClock;
    /// <summary>
    /// Has a meaning only while pendingLoad is set.
    /// </summary>
    int pendingSceneIndex = -1;
    SceneLoadOperation pendingLoad;
    readonly List<SceneLoadOperation> supersededLoads = new();

    /// <summary>Start a fresh runtime; it becomes <see cref="Current"/>.</summary>
    public Runtime(IClock clock = null)
    {
        // Must come before the assignments below, because Shutdown sets Current to null and
        // isPlaying to false.
        Current?.Shutdown();
        Clock = clock ?? new StopwatchClock();
        Current = this;
        Time.Reset();
        TimePause.Reset();
        Input.Reset();
        Application.isPlaying = true;
        Application.ResetQuit();
        ActiveScene = new Scene("Main", 0);
        // Without this the first Frame() would count all of the clock's earlier time as its delta.
        lastClock = Clock.Now;
    }

    // ---- the frame ----

    /// <summary>One frame with the real time that passed since the last one taken from the clock.</summary>
    public void Frame()
    {
        float now = Clock.Now;
        float dt = now - lastClock;
        lastClock = now;
        Frame(dt);
    }

    /// <summary>
    /// Takes the delta from the caller and leaves lastClock alone, so a later Frame() still
    /// measures from the last Frame() without an argument.
    /// </summary>
    public void Frame(float realDelta)
    {
        // Gets the raw delta, before the clamp.
        TimePause.CountFrame(realDelta);
        // A negative delta becomes 0 and a long stall is cut: with a maximum of 0.1, a stall of 2
        // s moves the game on by 0.1 s.
        float unscaled = Math.Clamp(realDelta, 0f, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        float scaled = unscaled * Time.timeScale;

        Routines.FrameInProgress = true;
        Input.BeginFrame();
        // Components enabled since the last pass get Start now, or the physics steps below would
        // skip them.
        RunStarts();

        accumulator += scaled;
        int steps = 0;
        float step = Time.fixedDeltaTime;
        // The tolerance lets a sum that rounding left just short of a step count as a whole one.
        // With a step of 0.02 and 0.05 accumulated, two steps run and 0.01 stays for the next
        // frame.
        while (accumulator >= step - 1e-6f && steps < Time.maxStepsPerFrame)
        {
            accumulator -= step;
            steps++;
            FixedStep(step);
        }
        // With a cap of 5, a step of 0.02 and 0.15 accumulated, five steps leave 0.05, which is
        // more than a step and is reset to 0. A rest of one step or less is kept.
        if (steps == Time.maxStepsPerFrame && accumulator > step) accumulator = 0f; // drop what we cannot catch up

        // The physics steps left deltaTime at the step length, so the frame's own value is put
        // back before Start and Update read it.
        Time.deltaTime = scaled;
        Time.time += scaled;
        Time.timeExact += scaled;
        // Second pass, for components enabled during the physics steps, so that they get their
        // Update in this same frame.
        RunStarts();
        updaters.Invoke(static c => c.Update());
        Routines.AfterUpdate();
        // By index: a system may register another on first use (the tween runner does).
        for (int i = 0; i < AfterUpdateSystems.Count; i++) AfterUpdateSystems[i].Frame(Time.deltaTime, Time.unscaledDeltaTime);
        lateUpdaters.Invoke(static c => c.LateUpdate());
        for (int i = 0; i < AfterLateUpdateSystems.Count; i++) AfterLateUpdateSystems[i].Frame(Time.deltaTime, Time.unscaledDeltaTime);
        Renderer?.Render();
        EndOfFrame();
        // Raised after EndOfFrame, so destroy callbacks and scene builders still see the number of
        // the frame they belong to.
        Time.frameCount++;
        Routines.FrameInProgress = false;
    }

    void FixedStep(float step)
    {
        Time.inFixedTimeStep = true;
        // Code that reads deltaTime inside a step gets the step length instead of the frame's
        // delta.
        Time.deltaTime = step;
        Time.fixedTime += step;
        Time.fixedStepCount++;
        fixedUpdaters.Invoke(static c => c.FixedUpdate());
        for (int i = 0; i < FixedSystems.Count; i++) FixedSystems[i].FixedStep(step);
        Routines.AfterFixedStep();
        Input.EndFixedStep();
        Time.inFixedTimeStep = false;
    }

    void RunStarts()
    {
        // Count is read again on each turn, so a component enabled by another's Start is started
        // in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            // A component that is disabled at the moment is passed over but stays queued until it
            // is enabled again or destroyed.
            if (c.started || c.destroyed || !c.enableCalled) continue;
            // Set before the call, so a Start that throws is logged and not tried again.
            c.started = true;
            Guard(c, static x => x.Start());
        }
        startQueue.RemoveAll(c => c.started || c.destroyed);
    }

    void EndOfFrame()
    {
        // Goes backwards so that RemoveAt does not shift entries still to be checked. What is due
        // joins destroyQueue and is destroyed just below, in this frame.
        if (delayedDestroys.Count > 0)
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
                if (Time.time >= delayedDestroys[i].at) { var o = delayedDestroys[i].obj; delayedDestroys.RemoveAt(i); QueueDestroy(o, 0f); }
        // OnDisable and OnDestroy may queue more destruction, so this repeats until both queues
        // are empty; the copies let the queues grow meanwhile.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray(); componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = destroyQueue.ToArray(); destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
        // Compact moves entries, which would upset a running Invoke; here none is running.
        fixedUpdaters.Compact(); updaters.Compact(); lateUpdaters.Compact();
        if (pendingLoad != null) DoSceneLoad();
    }

    // ---- activation ----

    internal void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so Awake runs once even if it throws or leads back here.
            c.awoken = true;
            Guard(c, static x => x.Awake());
        }
        // Checked after Awake, which may have disabled or destroyed the component or switched its
        // object off.
        if (c.enabled && !c.enableCalled && !c.destroyed && c.gameObject.activeInHierarchy) Enable(c);
    }

    internal void Deactivate(Component c)
    {
        if (c.enableCalled) Disable(c);
    }

    internal void Enable(Component c)
    {
        // Activate runs Awake first and then comes back here with awoken set.
        if (!c.awoken) { Activate(c); return; }
        if (c.enableCalled) return;
        c.enableCalled = true;
        // Raised before the Add calls, which copy it. From stamp 4, enabling makes an entry with
        // 5, disabling moves on to 6, and enabling again adds one with 7; the old entry no longer
        // matches, so nothing is called twice.
        c.listStamp++;
        var t = c.traits;
        if ((t & ComponentTraits.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((t & ComponentTraits.Update) != 0) updaters.Add(c);
        if ((t & ComponentTraits.LateUpdate) != 0) lateUpdaters.Add(c);
        if (!c.started) startQueue.Add(c);
        // Called last, so if OnEnable disables the component, the entries just added go stale as
        // usual.
        Guard(c, static x => x.OnEnable());
    }

    internal void Disable(Component c)
    {
        if (!c.enableCalled) return;
        c.enableCalled = false;
        c.listStamp++;
        Guard(c, static x => x.OnDisable());
    }

    /// <summary>
    /// Logs an exception from a component instead of passing it on, so one failing callback does
    /// not end the frame for the others.
    /// </summary>
    static void Guard(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.gameObject?.name}': {e}"); }
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject obj, float delay)
    {
        // Counted in scaled game time: a delay of 0.5 asked for at time 2.0 is due in the first
        // frame that ends at 2.5 or later. pendingDestroy stays unset until then, so an earlier
        // destruction can still overtake it.
        if (delay > 0f) { delayedDestroys.Add((obj, Time.time + delay)); return; }
        if (obj.pendingDestroy) return;
        obj.pendingDestroy = true;
        destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c) { if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c); }

    /// <summary>
    /// Destroys the object and everything below it at once: disable all, then OnDestroy, then
    /// detach, then mark.
    /// </summary>
    internal void DestroyNow(SceneObject obj)
    {
        // A child queued along with its parent is already gone when its own turn comes.
        if (obj.destroyed) return;
        // Children first go inactive with the parent, then all are torn down.
        var all = new List<SceneObject>();
        Collect(obj, all);
        // By index: OnDisable and OnDestroy may add components to the object going away.
        foreach (var o in all) for (int i = 0; i < o.components.Count; i++) Deactivate(o.components[i]);
        foreach (var o in all)
        {
            Routines.StopAllOn(o);
            for (int i = 0; i < o.components.Count; i++)
            {
                var c = o.components[i];
                if (c.destroyed) continue;
                // Catches a component that was added or enabled by a callback after the first
                // pass.
                Deactivate(c);
                // A component that never had its Awake gets no OnDestroy either.
                if (c.awoken) Guard(c, static x => x.OnDestroy());
                c.destroyed = true;
            }
        }
        // Detached only after the callbacks, so OnDestroy can still reach the parent and the
        // scene.
        var parent = obj.transform.Parent;
        if (parent != null) parent.children.Remove(obj.transform);
        else obj.Scene?.roots.Remove(obj);
        foreach (var o in all) o.MarkDestroyed();
    }

    /// <summary>
    /// Parents go in before their children, which sets the order of the callbacks in DestroyNow.
    /// </summary>
    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.transform.children) Collect(c.gameObject, into);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        Deactivate(c);
        if (c.awoken) Guard(c, static x => x.OnDestroy());
        c.destroyed = true;
        c.gameObject.RemoveComponent(c);
    }

    // ---- scenes ----

    internal void KeepAcrossLoads(SceneObject obj)
    {
        // Called on a child, this keeps the whole tree, since only roots belong to a scene's list.
        var root = obj.transform.root.gameObject;
        if (root.Scene == PersistentScene || root.IsTemplate || root.destroyed) return; // templates stay outside every scene
        root.Scene?.roots.Remove(root);
        PersistentScene.roots.Add(root);
        root.SetScene(PersistentScene);
    }

    internal SceneLoadOperation RequestSceneLoad(int index)
    {
        // Refuses an unknown index at the request, while the caller can still handle it.
        if (!SceneManager.TryGet(index, out _)) throw new ArgumentException($"No scene with index {index}.");
        // A second request in the same frame wins; the earlier one still reports done so nobody waits forever.
        if (pendingLoad != null) supersededLoads.Add(pendingLoad);
        pendingSceneIndex = index;
        pendingLoad = new SceneLoadOperation();
        return pendingLoad;
    }

    void DoSceneLoad()
    {
        var op = pendingLoad; int index = pendingSceneIndex;
        // Cleared first, so a load requested by OnDestroy or by the builder is kept for the end of
        // the next frame.
        pendingLoad = null; pendingSceneIndex = -1;
        // Copied because DestroyNow takes each root out of the list.
        foreach (var root in ActiveScene.roots.ToArray()) DestroyNow(root);
        SceneManager.TryGet(index, out var s);
        // Must be in place before build runs, as new root objects add themselves to ActiveScene.
        ActiveScene = new Scene(s.name, index);
        try { s.build(ActiveScene); }
        catch (Exception e) { Log.Error($"Scene '{s.name}' failed to build: {e}"); }
        // Completed only now, so handlers of superseded requests also find the new scene in place,
        // even if its builder failed.
        foreach (var earlier in supersededLoads) earlier.Complete();
        supersededLoads.Clear();
        op.Complete();
    }

    // ---- finding ----

    public IEnumerable<SceneObject> AllRoots()
    {
        // Reads the live lists lazily, and changing a list during the walk throws; callers that
        // may run other code take a copy first.
        foreach (var r in ActiveScene.roots) yield return r;
        foreach (var r in PersistentScene.roots) yield return r;
    }

    public T FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in AllRoots().ToArray())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots().ToArray()) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal SceneObject FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // For "a/b/c" a root must be named "a", and "b/c" is looked up below it. Roots that
            // share the name are tried in turn.
            var first = nameOrPath.Split('/')[0];
            foreach (var root in AllRoots())
                if (root.activeInHierarchy && root.name == first)
                {
                    var t = root.transform.Find(nameOrPath.Substring(first.Length + 1));
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var root in AllRoots())
        {
            var f = FindActive(root, nameOrPath);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject FindActive(SceneObject o, string name)
    {
        // An inactive object hides its whole subtree from the search.
        if (!o.activeInHierarchy) return null;
        if (o.name == name) return o;
        foreach (var c in o.transform.children)
        {
            var f = FindActive(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    // ---- application notices ----

    /// <summary>The host tells the components that the window lost its focus (true) or has it back (false).</summary>
    public void NotifyFocusLoss(bool lost)
    {
        Application.isFocused = !lost;
        foreach (var c in LiveComponents(ComponentTraits.FocusLoss)) Guard(c, x => x.OnFocusLoss(lost));
    }

    public void NotifyQuit()
    {
        foreach (var c in LiveComponents(ComponentTraits.Quit)) Guard(c, static x => x.OnApplicationQuit());
    }

    /// <summary>
    /// Returns a fresh list, so callbacks may add or remove objects while the caller walks it.
    /// </summary>
    List<Component> LiveComponents(ComponentTraits trait)
    {
        var list = new List<Component>();
        foreach (var root in AllRoots().ToArray()) root.CollectInChildren(list, includeInactive: false);
        list.RemoveAll(c => (c.traits & trait) == 0 || !c.enableCalled);
        return list;
    }

    /// <summary>
    /// Sets flags only: no OnDisable or OnDestroy runs. On a runtime that is no longer current it
    /// does nothing.
    /// </summary>
    public void Shutdown()
    {
        if (Current != this) return;
        Routines.Clear();
        // Objects of an ended runtime read as destroyed, so statics that still point at them let go.
        foreach (var root in AllRoots().ToArray()) MarkTreeDestroyed(root);
        Application.isPlaying = false;
        Current = null;
    }

    static void MarkTreeDestroyed(SceneObject o)
    {
        foreach (var c in o.transform.children) MarkTreeDestroyed(c.gameObject);
        foreach (var c in o.components) c.destroyed = true;
        o.MarkDestroyed();
    }

    /// <summary>
    /// Includes stale entries that Compact has not dropped yet.
    /// </summary>
    public int FixedUpdaterCount => fixedUpdaters.Count;
}

/// <summary>A list of components that get one callback; safe against enabling, disabling and adding while it runs.</summary>
internal sealed class CallbackList
{
    /// <summary>
    /// The entry counts only while stamp equals the component's listStamp.
    /// </summary>
    struct Entry { public Component c; public int stamp; }
    Entry[] items = new Entry[64];
    int count;
    bool needsCompact;

    public int Count => count;

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = new Entry { c = c, stamp = c.listStamp };
    }

    public void Invoke(Action<Component> call)
    {
        int n = count; // components added during the pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            // Taken from items anew on each turn, because an Add during a callback may replace the
            // array; it is written only before the call.
            ref var e = ref items[i];
            var c = e.c;
            if (c == null) continue;
            // Emptied here but left in place, so the indexes hold until Compact.
            if (c.listStamp != e.stamp || !c.enableCalled || c.destroyed) { e.c = null; needsCompact = true; continue; }
            if (!c.started) continue; // Start comes first
            try { call(c); }
            catch (Exception ex) { Log.Error($"{c.GetType().Name} on '{c.gameObject?.name}': {ex}"); }
        }
    }

    public void Compact()
    {
        if (!needsCompact) return;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = items[i].c;
            // Keeps the order: A, stale, B becomes A, B with count 2.
            if (c != null && c.listStamp == items[i].stamp && c.enableCalled && !c.destroyed) items[w++] = items[i];
        }
        // Clears the freed tail so the array does not keep dropped components in memory.
        for (int i = w; i < count; i++) items[i] = default;
        count = w;
        needsCompact = false;
    }
}
