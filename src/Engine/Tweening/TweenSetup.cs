namespace Splinerush.Engine.Tweening;

/// <summary>The chained set-up calls of a tween; each returns the tween itself with its own type.</summary>
public static class TweenSetup
{
    /// <summary>Wait this long before starting (the start value is read when the wait is over).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = tween.delayLeft = Math.Max(0f, seconds);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease; tween.easeCurve = null;
        return tween;
    }

    /// <summary>Shape the progress with a curve over 0..1 (its value at 0 is the start, at 1 the end).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.easeCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Run <paramref name="count"/> times in all (-1: until killed).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.loops = count < 0 ? -1 : Math.Max(1, count);
        tween.loopType = type;
        return tween;
    }

    /// <summary>Step with real time, so it runs on while the game is paused by the time scale.</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.ignoreTimeScale = ignore;
        return tween;
    }

    /// <summary>What <see cref="Tween.KillAll(object, bool)"/> matches. A destroyed target's tweens stop by themselves.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Called every frame after the new value is written.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Called once when the tween reaches its end (or is killed with completion).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }
}
