using System.Numerics;
using Splinerush.Engine.UI;

namespace Splinerush.Engine.Tests.UI;

/// <summary>Small builders for UI tests: the default headless window is 540 x 960, half the reference canvas.</summary>
static class UiFixture
{
    /// <summary>Screen pixels (y up) of a reference-canvas point on the default window.</summary>
    public static Vector2 Screen(float canvasX, float canvasY) => new(canvasX * 0.5f, canvasY * 0.5f);

    /// <summary>A box at a canvas position (lower-left corner) with an image on it.</summary>
    public static Image Box(string name, Component parent, float x, float y, float w, float h)
    {
        var rt = Ui.Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return Ui.Image(rt, null, Color.white);
    }

    public static Button ButtonAt(string name, Component parent, float x, float y, float w, float h, Action onClick)
    {
        var img = Box(name, parent, x, y, w, h);
        return Ui.Button(img.rectTransform, onClick);
    }
}
