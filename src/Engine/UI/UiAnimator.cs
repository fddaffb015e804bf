using System.Numerics;
using Splinerush.Engine.Tweening;

namespace Splinerush.Engine.UI;

/// <summary>One named pose of a UI element: any of alpha (its canvas group), scale, anchored position, reached over a duration.</summary>
public sealed class UiAnimState
{
    public string name;
    public float? alpha;
    public Vector2? scale;
    public Vector2? position;
    public float duration;
    public Ease ease = Ease.OutCubic;
    /// <summary>Deactivate the object when the state is reached (an "out" state).</summary>
    public bool deactivateAtEnd;
}

/// <summary>
/// A small state animator: <see cref="Play"/> moves the element from wherever it is to a named state.
/// Runs on unscaled time unless told otherwise, so menus animate while the game is paused.
/// </summary>
public sealed class UiAnimator : Component
{
    readonly Dictionary<string, UiAnimState> states = new();
    public bool useUnscaledTime = true;
    /// <summary>Called with the state's name when it is reached.</summary>
    public readonly UiEvent<string> onStateReached = new();

    UiAnimState playing;
    float elapsed;
    float fromAlpha; Vector2 fromScale, fromPosition;

    public string currentState { get; private set; }
    public bool isPlaying => playing != null;

    public UiAnimState AddState(string name, float duration, float? alpha = null, Vector2? scale = null, Vector2? position = null,
        Ease ease = Ease.OutCubic, bool deactivateAtEnd = false)
    {
        var s = new UiAnimState { name = name, duration = duration, alpha = alpha, scale = scale, position = position, ease = ease, deactivateAtEnd = deactivateAtEnd };
        states[name] = s;
        return s;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Start moving to the state. Unknown names are logged and ignored; on an inactive object the state is applied at once.</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var s)) { Log.Warning("UiAnimator has no state " + name); return; }
        currentState = name;
        var group = GetComponent<CanvasGroup>();
        var rt = GetComponent<RectTransform>();
        fromAlpha = group?.alpha ?? 1f;
        var sc = transform.LocalScale; fromScale = new Vector2(sc.X, sc.Y);
        fromPosition = rt?.anchoredPosition ?? Vector2.Zero;
        elapsed = 0f;
        playing = s;
        if (s.duration <= 0f || !gameObject.activeInHierarchy) Finish();
        else Apply(0f);
    }

    protected internal override void Update()
    {
        if (playing == null) return;
        elapsed += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (elapsed >= playing.duration) { Finish(); return; }
        Apply(elapsed / playing.duration);
    }

    void Finish()
    {
        var s = playing;
        Apply(1f);
        playing = null;
        if (s.deactivateAtEnd) gameObject.SetActive(false);
        onStateReached.Invoke(s.name);
    }

    void Apply(float t)
    {
        var s = playing;
        float k = t >= 1f ? 1f : Easing.Evaluate(s.ease, t);
        if (s.alpha.HasValue && GetComponent<CanvasGroup>() is CanvasGroup g) g.alpha = fromAlpha + (s.alpha.Value - fromAlpha) * k;
        if (s.scale.HasValue)
        {
            var v = Vector2.Lerp(fromScale, s.scale.Value, k);
            transform.LocalScale = new Vector3(v.X, v.Y, transform.LocalScale.Z);
        }
        if (s.position.HasValue && GetComponent<RectTransform>() is RectTransform rt)
            rt.anchoredPosition = Vector2.Lerp(fromPosition, s.position.Value, k);
    }
}
