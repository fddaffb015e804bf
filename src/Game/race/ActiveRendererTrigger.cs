/*
 * Sets two lists of renderers to fixed states when a collider enters, and does not restore them on
 * exit.
 */
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Race;

/// <summary>A trigger volume: whatever enters it switches scenery renderers on and off.</summary>
public class ActiveRendererTrigger : Component
{
    public Renderer[] renderersEnabled = Array.Empty<Renderer>();
    public Renderer[] renderersDisabled = Array.Empty<Renderer>();

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Enabling runs first, so a renderer in both lists ends up off; null lists and destroyed
        // renderers are skipped.
        if (renderersEnabled != null) foreach (var r in renderersEnabled) if (r != null && !r.IsDestroyed) r.enabled = true;
        if (renderersDisabled != null) foreach (var r in renderersDisabled) if (r != null && !r.IsDestroyed) r.enabled = false;
    }
}
