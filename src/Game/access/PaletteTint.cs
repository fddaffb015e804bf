using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Menus;

namespace Splinerush.Game.Access;

/// <summary>
/// Keeps a graphic in one of the palette's colours: set when it shows and again when COLOUR VISION changes
/// while it is up (the pause menu reaches the setting mid-race).
/// </summary>
public sealed class PaletteTint : Component
{
    public Graphic graphic;
    public Func<Palette, Color> pick;
    Action onChanged;

    /// <summary>Tints <paramref name="g"/> with <paramref name="pick"/>'s colour of the current palette, now and on every change.</summary>
    public static T On<T>(T g, Func<Palette, Color> pick) where T : Graphic
    {
        var t = g.gameObject.AddComponent<PaletteTint>();
        t.graphic = g;
        t.pick = pick;
        t.Apply();
        return g;
    }

    public void Apply()
    {
        if (graphic != null && pick != null) graphic.color = pick(Palette.Current);
    }

    protected internal override void OnEnable()
    {
        Apply();
        onChanged ??= Apply;
        AccessibilityView.PaletteChanged += onChanged;
    }

    protected internal override void OnDisable()
    {
        if (onChanged != null) AccessibilityView.PaletteChanged -= onChanged;
    }
}
