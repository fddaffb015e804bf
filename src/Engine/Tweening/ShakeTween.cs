using System.Numerics;

namespace Splinerush.Engine.Tweening;

/// <summary>
/// Jolts a transform's local scale around its scale at the start and settles back on it at the end.
/// The jolts are drawn from the engine's random generator when the shake starts: each one points
/// roughly opposite the last, turned by up to <c>randomness</c> degrees.
/// </summary>
public sealed class ShakeTween : Tween
{
    const int MaxJolts = 1000;
    readonly Transform transform;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float randomness;
    readonly bool fadeOut;
    Vector3 origin;
    Vector3[] points;

    internal ShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) : base(duration)
    {
        this.transform = transform;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Mathf.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        ease = Ease.Linear;
        target = transform;
    }

    /// <summary>The scale the shake returns to.</summary>
    public Vector3 Origin => origin;

    protected override void OnStart()
    {
        origin = transform.LocalScale;
        // Capped so a very long shake does not hold a huge table; its jolts just come slower.
        int shakes = (int)Math.Clamp(MathF.Round(vibrato * duration), 2f, MaxJolts);
        points = new Vector3[shakes + 2]; // rest, the jolts, rest
        var dir = Vector3.Transform(Mathf.Forward, Mathf.Euler(Rng.Range(-90f, 90f), Rng.Range(0f, 360f), 0f));
        for (int k = 1; k <= shakes; k++)
        {
            float fade = fadeOut ? 1f - (k - 1) / (float)shakes : 1f;
            points[k] = dir * strength * fade;
            var turn = Mathf.Euler(Rng.Range(-randomness, randomness), Rng.Range(-randomness, randomness), Rng.Range(-randomness, randomness));
            dir = Vector3.Normalize(Vector3.Transform(-dir, turn));
        }
    }

    protected override void Apply(float eased)
    {
        float at = Mathf.Clamp01(eased) * (points.Length - 1);
        int i = Math.Min((int)at, points.Length - 2);
        var offset = Vector3.Lerp(points[i], points[i + 1], at - i);
        transform.LocalScale = origin + offset;
    }
}
