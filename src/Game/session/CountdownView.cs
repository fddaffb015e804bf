/*
 * Runs two race overlays, a start countdown and a no-connection warning, which share no state. The
 * countdown is driven by a routine that starts one text per interval, while tween callbacks carry
 * each text from growing to fading. The warning lets a retry through only when the network is
 * reachable, and otherwise plays a button animation that blocks further taps until it ends.
 */
using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Splinerush.Game.Audio;

namespace Splinerush.Game.Session;

/// <summary>A 3-2-1-go overlay: each number grows, then fades as the next begins.</summary>
public class CountdownView : Component
{
    public CanvasGroup canvasGroup;
    public AnimationCurve scaleUpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float scaleUpTarget = 1.25f;
    public float scaleUpDuration = 1f;
    public float fadeDuration = 1f;
    public float interval = 1f;
    public Text text_1, text_2, text_3, text_Go;

    public void Open()
    {
        gameObject.SetActive(true);
        // Clears what an earlier run left behind: texts start transparent and at scale 1, and
        // ScaleUpText turns each one white when its turn comes.
        foreach (var t in Texts())
        {
            t.color = new Color(0, 0, 0, 0);
            t.transform.LocalScale = Vector3.One;
        }
        if (canvasGroup == null) { StartRoutine(Count()); return; }
        canvasGroup.alpha = 0f;
        canvasGroup.TweenAlpha(1f, 0.15f).OnComplete(() => StartRoutine(Count()));
    }

    public void Close() => gameObject.SetActive(false);

    IEnumerable<Text> Texts() { foreach (var t in new[] { text_1, text_2, text_3, text_Go }) if (t != null) yield return t; }

    /// <summary>
    /// With an interval of 1, "3" starts at 0 s, "2" at 1 s, "1" at 2 s, go at 3 s, and the view
    /// closes at 4 s. A missing text still uses up its interval, so the rest keep their times.
    /// </summary>
    IEnumerator Count()
    {
        AudioManager.Instance?.PlayUI(SFXId.StartCountdown, false);
        foreach (var t in new[] { text_3, text_2, text_1, text_Go })
        {
            if (t != null) ScaleUpText(t);
            yield return new WaitForSeconds(interval);
        }
        Close();
    }

    public void ScaleUpText(Text text)
    {
        text.color = Color.white;
        text.transform.TweenScale(new Vector3(scaleUpTarget, scaleUpTarget, 1f), scaleUpDuration).SetEase(scaleUpCurve)
            .OnComplete(() => FadeText(text));
    }

    public void FadeText(Text text) => text.TweenAlpha(0f, fadeDuration);
}

/// <summary>The no-connection warning with a retry button that shakes while there is still no network.</summary>
public class InternetWarningView : Component
{
    public RectTransform rectTransformButtonRetry;
    public AnimationCurve animCurveButtonRetry = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float animDuration = 0.5f;
    public float animMagnitude = -100f;
    public Action OnRetrySucceeded;
    /// <summary>
    /// False until Open sets it, so Retry does nothing before then.
    /// </summary>
    public bool isAnimationRetryDone;
    public RectTransformSnapPoint snapButtonRetry;

    protected internal override void Awake()
    {
        if (rectTransformButtonRetry != null) snapButtonRetry = new RectTransformSnapPoint(rectTransformButtonRetry, animMagnitude, 0f);
    }

    public void Open() { gameObject.SetActive(true); isAnimationRetryDone = true; }
    public void Close() => gameObject.SetActive(false);

    public void Retry()
    {
        if (!isAnimationRetryDone) return;
        if (!Application.internetReachable)
        {
            if (snapButtonRetry == null) return;
            isAnimationRetryDone = false;
            snapButtonRetry.MoveToTargetPosition(animDuration, true).SetEase(animCurveButtonRetry).OnComplete(() => isAnimationRetryDone = true);
            return;
        }
        // The view stays open here; closing it is left to the handler.
        OnRetrySucceeded?.Invoke();
    }
}
