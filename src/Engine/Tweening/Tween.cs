namespace Splinerush.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop runs backwards, end to start.</summary>
    Yoyo,
}

/// <summary>
/// A value that moves over time, stepped once per frame after the frame updates by the current
/// runtime's <see cref="TweenRunner"/>. Create one with <see cref="To(Func{float}, Action{float}, float, float)"/>
/// (or the other overloads and the Transform shortcuts in <see cref="TransformTweens"/>), then set it
/// up with the chained calls in <see cref="TweenSetup"/>: SetDelay, SetEase, SetLoops, OnUpdate,
/// OnComplete, SetTarget, SetIgnoreTimeScale. A tween starts on the first frame after it is made:
/// setting it up in the same frame is safe. Without SetEase a tween uses <see cref="DefaultEase"/>.
/// </summary>
public abstract class Tween
{
    internal float duration;
    internal float delay, delayLeft;
    internal float elapsed;
    internal int loops = 1, loopIndex;
    internal LoopType loopType;
    internal Ease ease = DefaultEase;
    internal AnimationCurve easeCurve;
    internal bool ignoreTimeScale;
    internal Action onUpdate, onComplete;
    internal object target;
    bool started, active = true, completed;

    protected Tween(float duration) { this.duration = duration; }

    /// <summary>The easing of tweens made without SetEase; a project setting (OutQuad unless the game changes it).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public float Duration => duration;
    public float Delay => delay;
    /// <summary>Seconds run in the current loop (not counting the delay).</summary>
    public float Elapsed => elapsed;
    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => loopIndex;
    /// <summary>What <see cref="KillAll"/> matches; the Transform for Transform tweens.</summary>
    public object Target => target;
    /// <summary>Still running (or waiting out its delay).</summary>
    public bool IsActive => active;
    /// <summary>Reached its end (by running out or by a kill that completes it).</summary>
    public bool IsComplete => completed;
    public bool IgnoresTimeScale => ignoreTimeScale;

    /// <summary>Stop the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete)
        {
            if (!started) { started = true; OnStart(); }
            bool backwards = loopType == LoopType.Yoyo && loops > 0 && (loops - 1) % 2 == 1;
            Apply(Shape(backwards ? 0f : 1f));
            Finish();
        }
        else active = false;
    }

    /// <summary>Step by one frame's time; called by the runner.</summary>
    internal void Advance(float deltaTime)
    {
        if (!active) return;
        if (TargetGone()) { active = false; return; }
        if (delayLeft > 0f)
        {
            delayLeft -= deltaTime;
            if (delayLeft > 0f) return;
            deltaTime = -delayLeft;
            delayLeft = 0f;
        }
        if (!started) { started = true; OnStart(); }

        bool finished = false;
        float t;
        if (duration <= 0f) { finished = true; t = 1f; }
        else
        {
            elapsed += deltaTime;
            while (elapsed >= duration)
            {
                if (loops >= 0 && loopIndex + 1 >= loops) { finished = true; break; }
                elapsed -= duration;
                loopIndex++;
            }
            t = finished ? 1f : elapsed / duration;
        }
        if (finished) elapsed = duration;
        bool backwards = loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        Apply(Shape(backwards ? 1f - t : t));
        if (!active) return; // Apply's setter may have killed it
        onUpdate?.Invoke();
        if (finished && active) Finish();
    }

    void Finish()
    {
        active = false;
        completed = true;
        onComplete?.Invoke();
    }

    float Shape(float progress) => easeCurve != null ? easeCurve.Evaluate(progress) : Easing.Evaluate(ease, progress);

    bool TargetGone() => target switch
    {
        Transform tr => tr.gameObject.IsDestroyed,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>Called once when the delay is over, before the first value is written (read the start value here).</summary>
    protected virtual void OnStart() { }

    /// <summary>Write the value for <paramref name="eased"/> (0 = start, 1 = end; may leave 0..1 for overshooting eases).</summary>
    protected abstract void Apply(float eased);

    // ---- making tweens ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => To(getter, setter, end, duration, Interpolators.Float);
    public static Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 end, float duration)
        => To(getter, setter, end, duration, Interpolators.Vector2);
    public static Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 end, float duration)
        => To(getter, setter, end, duration, Interpolators.Vector3);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => To(getter, setter, end, duration, Interpolators.Color);
    public static Tweener<System.Numerics.Quaternion> To(Func<System.Numerics.Quaternion> getter, Action<System.Numerics.Quaternion> setter, System.Numerics.Quaternion end, float duration)
        => To(getter, setter, end, duration, Interpolators.Quaternion);

    /// <summary>A tween of any value type, given how to blend two values (the blend must accept t outside 0..1).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Interpolator<T> interpolate)
    {
        if (getter == null) throw new ArgumentNullException(nameof(getter));
        if (setter == null) throw new ArgumentNullException(nameof(setter));
        if (interpolate == null) throw new ArgumentNullException(nameof(interpolate));
        var t = new Tweener<T>(getter, setter, end, duration, interpolate);
        TweenRunner.ForCurrentRuntime().Add(t);
        return t;
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> each frame.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        float current = from;
        return To(() => current, v => { current = v; onValue(v); }, to, duration).SetFrom(from);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> (game time unless set to ignore the time scale).</summary>
    public static Tween DelayedCall(float seconds, Action action)
    {
        var t = new CallTween();
        t.delay = t.delayLeft = Math.Max(0f, seconds);
        t.onComplete = action;
        TweenRunner.ForCurrentRuntime().Add(t);
        return t;
    }

    /// <summary>Kill every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target, bool complete = false) => TweenRunner.ForCurrentRuntime().KillAll(target, complete);

    /// <summary>Kill every running tween.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.ForCurrentRuntime().KillAll(null, complete);

    public static bool IsTweening(object target) => TweenRunner.ForCurrentRuntime().IsTweening(target);

    sealed class CallTween : Tween
    {
        public CallTween() : base(0f) { }
        protected override void Apply(float eased) { }
    }
}
