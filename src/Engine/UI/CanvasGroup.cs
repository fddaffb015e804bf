namespace Splinerush.Engine.UI;

/// <summary>Fades and gates a whole subtree: alpha multiplies down through nested groups.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    /// <summary>When false, no button, toggle or field below reacts.</summary>
    public bool interactable = true;
    /// <summary>When false, nothing below takes the pointer: taps go through to what is behind.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Product of the alphas of every enabled group from this object up.</summary>
    public static float EffectiveAlpha(SceneObject o)
    {
        float a = 1f;
        for (var t = o.transform; t != null; t = t.Parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled) a *= Math.Clamp(g.alpha, 0f, 1f);
        }
        return a;
    }

    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.Parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    public static bool AllowsRaycasts(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.Parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.blocksRaycasts) return false;
        }
        return true;
    }
}
