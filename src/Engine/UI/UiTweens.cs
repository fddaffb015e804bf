using System.Numerics;
using Splinerush.Engine.Tweening;

namespace Splinerush.Engine.UI;

/// <summary>Tween shortcuts for UI elements; each tween has the element as its target, so killing the element's tweens stops them.</summary>
public static class UiTweens
{
    /// <summary>Fade a whole subtree.</summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup g, float end, float duration)
        => Tween.To(() => g.alpha, v => g.alpha = v, end, duration).SetTarget(g);

    /// <summary>Fade one image, raw image or text (its colour's alpha).</summary>
    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration)
        => Tween.To(() => g.color.a, v => g.color.a = v, end, duration).SetTarget(g);

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration)
        => Tween.To(() => g.color, v => g.color = v, end, duration).SetTarget(g);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rt, Vector2 end, float duration)
        => Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, end, duration).SetTarget(rt);

    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rt, float end, float duration)
        => Tween.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y), end, duration).SetTarget(rt);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rt, float end, float duration)
        => Tween.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), end, duration).SetTarget(rt);

    /// <summary>Scale the element (and its children) about its pivot.</summary>
    public static Tweener<Vector3> TweenScale(this RectTransform rt, Vector3 end, float duration)
        => Tween.To(() => rt.transform.LocalScale, v => rt.transform.LocalScale = v, end, duration).SetTarget(rt);

    public static Tweener<Vector3> TweenScale(this RectTransform rt, float end, float duration)
        => rt.TweenScale(new Vector3(end, end, 1f), duration);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 end, float duration)
        => Tween.To(() => rt.sizeDelta, v => rt.sizeDelta = v, end, duration).SetTarget(rt);

    /// <summary>Fill a filled image towards <paramref name="end"/> (clamped to 0..1 as it goes).</summary>
    public static Tweener<float> TweenFillAmount(this Image img, float end, float duration)
        => Tween.To(() => img.fillAmount, v => img.fillAmount = v, end, duration).SetTarget(img);

    /// <summary>Kill every tween of this element.</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tween.KillAll(c, complete);
}
