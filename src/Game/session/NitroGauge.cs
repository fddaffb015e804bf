using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Race;

namespace Splinerush.Game.Session;

/// <summary>The nitro bar and the time left on the race HUD, shown while the player's nitro runs.</summary>
public sealed class NitroGauge : Component
{
    public SceneObject panel;
    public Image bar;
    public Text time;

    protected internal override void LateUpdate()
    {
        var car = PlayerCarController.Instance;
        bool running = car != null && car.nitroProtects;
        if (panel != null && panel.ActiveSelf != running) panel.SetActive(running);
        if (!running) return;
        if (bar != null) bar.fillAmount = car.nitroFill;
        // The labels are fixed strings: setting the same one again costs nothing.
        if (time != null && !ReferenceEquals(time.text, car.txt_time_nitro)) time.text = car.txt_time_nitro;
    }
}
