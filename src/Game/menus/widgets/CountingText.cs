using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Menus.Widgets;

/// <summary>A number that counts to its new value instead of jumping (cash going down on a purchase).</summary>
public sealed class CountingText : Component
{
    public Text text;
    public float seconds = 0.6f;
    int from, to, shown = int.MinValue;
    float startedAt = -1f;

    public int Target => to;
    public int Shown => shown;

    /// <summary>Counts from what is shown now to <paramref name="value"/>; <paramref name="snap"/> shows it at once.</summary>
    public void Show(int value, bool snap = false)
    {
        if (snap || shown == int.MinValue) { from = to = value; startedAt = -1f; Write(value); return; }
        if (value == to) return;
        from = shown; to = value; startedAt = Time.unscaledTime;
    }

    /// <summary>The value <paramref name="t"/> seconds into a count from <paramref name="a"/> to <paramref name="b"/>, eased out.</summary>
    public static int ValueAt(int a, int b, float t, float seconds)
    {
        if (seconds <= 0f || t >= seconds) return b;
        float k = Math.Clamp(t / seconds, 0f, 1f);
        k = 1f - (1f - k) * (1f - k);
        return a + (int)MathF.Round((b - a) * k);
    }

    protected internal override void Update()
    {
        if (startedAt < 0f) return;
        float t = Time.unscaledTime - startedAt;
        Write(ValueAt(from, to, t, seconds));
        if (t >= seconds) startedAt = -1f;
    }

    void Write(int value)
    {
        if (value == shown) return;
        shown = value;
        if (text != null) text.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
