using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>Anything the UI draws: a colour, a rectangle, and whether it takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Takes the pointer (and so hides it from the game) when true.</summary>
    public bool raycastTarget = true;
    /// <summary>Multiplied onto <see cref="color"/> by a button's pressed or disabled state.</summary>
    public Color stateTint = Color.white;

    RectTransform rt;
    public RectTransform rectTransform => rt ??= GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake() { _ = rectTransform; }

    /// <summary>Colour with the state tint and every canvas group's alpha applied.</summary>
    public Color EffectiveColor(float groupAlpha)
    {
        var c = color * stateTint;
        c.a *= groupAlpha;
        return c;
    }

    public float alpha { get => color.a; set => color.a = value; }

    /// <summary>Does this graphic take a pointer at this canvas point (rectangle test by default)?</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => rectTransform.ContainsCanvasPoint(canvasPoint);
}
