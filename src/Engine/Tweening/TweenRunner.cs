namespace Splinerush.Engine.Tweening;

/// <summary>
/// Steps every tween of one runtime once per frame, after the frame updates and routines.
/// Made on first use and registered on <see cref="Runtime.AfterUpdateSystems"/>; a new runtime gets a new one.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    static TweenRunner current;

    readonly Runtime runtime;
    readonly List<Tween> tweens = new();
    bool stepping;

    TweenRunner(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The runner of <see cref="Runtime.Current"/>, made and registered if it has none yet.</summary>
    public static TweenRunner ForCurrentRuntime()
    {
        var rt = Runtime.Current ?? throw new InvalidOperationException("Tweens need a running engine.");
        if (current != null && current.runtime == rt) return current;
        current = new TweenRunner(rt);
        rt.AfterUpdateSystems.Add(current);
        return current;
    }

    /// <summary>Tweens running or waiting out their delay.</summary>
    public int ActiveCount
    {
        get { int n = 0; foreach (var t in tweens) if (t.IsActive) n++; return n; }
    }

    internal void Add(Tween t) => tweens.Add(t);

    public void Frame(float deltaTime, float unscaledDeltaTime)
    {
        stepping = true;
        int n = tweens.Count; // tweens made by callbacks wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            try { t.Advance(t.ignoreTimeScale ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) { Log.Error($"Tween failed and was stopped: {e}"); t.Kill(); }
        }
        stepping = false;
        RemoveFinished();
    }

    void RemoveFinished()
    {
        int w = 0;
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i].IsActive) tweens[w++] = tweens[i];
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    internal int KillAll(object target, bool complete)
    {
        int killed = 0;
        // Completion callbacks may make or kill tweens: walk a fixed count and compact afterwards.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || (target != null && !ReferenceEquals(t.target, target))) continue;
            t.Kill(complete);
            killed++;
        }
        if (!stepping) RemoveFinished();
        return killed;
    }

    internal void CompleteShakesOf(Transform t)
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
            if (tweens[i] is ShakeTween s && s.IsActive && ReferenceEquals(s.target, t)) s.Kill(complete: true);
    }

    internal bool IsTweening(object target)
    {
        foreach (var t in tweens) if (t.IsActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }
}
