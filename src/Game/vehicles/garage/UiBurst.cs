/*
 * Plays a short radial burst with a fixed pool of interface images. Create builds a layer
 * stretched over the parent and fills it with hidden sparks; PlayAt then reuses those same images
 * on each call, so playing allocates no new ones. Each spark moves outward, shrinks and fades over
 * the same duration, then hides itself.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>A small burst of sparks on the interface: a fixed set of images thrown outward and faded.</summary>
public sealed class UiBurst : Component
{
    public Image[] sparks = Array.Empty<Image>();
    public float distance = 90f, duration = 0.45f;
    public int plays;

    public static UiBurst Create(RectTransform parent, Sprite sprite, Color color, int count = 8, float size = 26f)
    {
        var layer = Ui.Stretch("Burst", parent);
        var burst = layer.gameObject.AddComponent<UiBurst>();
        burst.sparks = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var s = Ui.At("Spark" + i, layer, new Vector2(0.5f), Vector2.Zero, new Vector2(size));
            var img = Ui.Image(s, sprite, color);
            img.raycastTarget = false;
            s.gameObject.SetActive(false);
            burst.sparks[i] = img;
        }
        return burst;
    }

    public void Play() => PlayAt(null);

    /// <summary>Throws the sparks from the centre of <paramref name="from"/> (its own centre when none).</summary>
    public void PlayAt(RectTransform from)
    {
        plays++;
        var self = GetComponent<RectTransform>();
        Vector2 origin = Vector2.Zero;
        if (from != null && self != null)
        {
            var a = from.CanvasRect; var b = self.CanvasRect;
            // Vector between the two rectangles' centres: a source centred at x 125 on a layer
            // centred at x 540 gives -415, because sparks are anchored to the layer's centre.
            origin = new Vector2(a.x + a.width * 0.5f - (b.x + b.width * 0.5f), a.y + a.height * 0.5f - (b.y + b.height * 0.5f));
        }
        for (int i = 0; i < sparks.Length; i++)
        {
            var img = sparks[i];
            if (img == null) continue;
            var rt = img.rectTransform;
            // A burst may restart while the last one is running; its old tweens would fight the
            // reset values below.
            img.KillTweens();
            rt.KillTweens();
            // Spreads the sparks evenly round the circle: eight are 45 degrees apart, all turned
            // by 0.3 radians, about 17 degrees.
            float angle = MathF.Tau * i / sparks.Length + 0.3f;
            rt.anchoredPosition = origin;
            rt.transform.LocalScale = Vector3.One;
            // The previous fade left the alpha at 0, so it is restored while the tint is kept.
            var c = img.color; c.a = 1f; img.color = c;
            img.gameObject.SetActive(true);
            var end = origin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            rt.TweenAnchoredPosition(end, duration).SetEase(Ease.OutQuad).SetIgnoreTimeScale();
            rt.TweenScale(0.3f, duration).SetIgnoreTimeScale();
            img.TweenAlpha(0f, duration).SetEase(Ease.InQuad).SetIgnoreTimeScale().OnComplete(() => img.gameObject.SetActive(false));
        }
    }
}
