using System.Numerics;

namespace Splinerush.Engine.Tweening;

/// <summary>Tween shortcuts for a Transform; every one has the transform as its target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>Scale to the same factor on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration)
        => t.TweenScale(new Vector3(end), duration);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    /// <summary>Move in world space.</summary>
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    /// <summary>Turn in world space, the short way round.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform t, Quaternion end, float duration)
        => Tween.To(() => t.Rotation, v => t.Rotation = v, end, duration).SetTarget(t);

    public static Tweener<Quaternion> TweenLocalRotation(this Transform t, Quaternion end, float duration)
        => Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).SetTarget(t);

    /// <summary>
    /// Turn by blending local Euler angles (degrees), so a turn of more than 180° goes the long way:
    /// from (0, 0, 0) to (0, 360, 0) is one whole spin.
    /// </summary>
    public static Tweener<Vector3> TweenLocalEulerAngles(this Transform t, Vector3 end, float duration)
        => Tween.To(() => t.LocalEulerAngles, v => t.LocalRotation = Mathf.Euler(v), end, duration).SetTarget(t);

    /// <summary>Shake the local scale by up to <paramref name="strength"/> on every axis, then settle back.</summary>
    public static ShakeTween ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => t.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Shake the local scale: <paramref name="vibrato"/> jolts a second of up to <paramref name="strength"/> per axis,
    /// each turned by up to <paramref name="randomness"/> degrees from the opposite of the last, shrinking to nothing
    /// when <paramref name="fadeOut"/> is set. Ends on the scale it started from; a kill without completion leaves it mid-shake.
    /// A scale shake already running on the transform is completed first, so repeated shakes never drift the scale.
    /// </summary>
    public static ShakeTween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var runner = TweenRunner.ForCurrentRuntime();
        runner.CompleteShakesOf(t);
        var shake = new ShakeTween(t, duration, strength, vibrato, randomness, fadeOut);
        runner.Add(shake);
        return shake;
    }

    /// <summary>Kill every tween targeting this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillAll(t, complete);
}
