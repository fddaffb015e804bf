/*
 * Holds two anchored positions of one panel and tweens the panel between them. Both are fixed in
 * the constructor from where the panel stands at that moment, so build it while the panel is at
 * rest.
 */
using System.Numerics;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Session;

/// <summary>The initial and the off-screen (or shifted) position of a sliding UI panel.</summary>
public sealed class RectTransformSnapPoint
{
    public RectTransform rectTransform;
    public Vector2 initializedPosition;
    public Vector2 targetPosition;

    public RectTransformSnapPoint(RectTransform rt, float deltaX, float deltaY, bool moveTo = false)
    {
        rectTransform = rt;
        initializedPosition = rt.anchoredPosition;
        // With moveTo the two numbers are the target itself; otherwise they are an offset, so a
        // panel at (10, 20) with (0, 300) gets the target (10, 320).
        targetPosition = moveTo ? new Vector2(deltaX, deltaY) : initializedPosition + new Vector2(deltaX, deltaY);
    }

    public Tweener<Vector2> MoveToInitializedPosition(float duration, bool resetAtStart)
    {
        // Jumps to the far end first, so the slide covers the whole distance.
        if (resetAtStart) rectTransform.anchoredPosition = targetPosition;
        return Move(initializedPosition, duration);
    }

    public Tweener<Vector2> MoveToTargetPosition(float duration, bool resetAtStart)
    {
        if (resetAtStart) rectTransform.anchoredPosition = initializedPosition;
        return Move(targetPosition, duration);
    }

    public void ResetToInitializedPosition() => rectTransform.anchoredPosition = initializedPosition;

    Tweener<Vector2> Move(Vector2 to, float duration)
    {
        var rt = rectTransform;
        return Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, to, duration).SetTarget(rt);
    }
}
