using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Race;

public enum OccluderState { None = 0, Enter = 1, Exit = 2 }

/// <summary>Switches scenery renderers once when the camera comes within <see cref="radius"/>, and once when it leaves.</summary>
public class Occluder : Component
{
    public float radius;
    public bool onEnterEnabled;
    public Renderer[] onEnterRenderers = Array.Empty<Renderer>();
    public bool onExitEnabled;
    public Renderer[] onExitRenderers = Array.Empty<Renderer>();
    public OccluderState state;
    /// <summary>Its local position, taken when created.</summary>
    public Vector3 position;

    protected internal override void Awake() => position = transform.LocalPosition;

    public void CheckActive(Vector3 cameraPosition)
    {
        bool inside = Vector3.Distance(cameraPosition, position) < radius;
        if (inside && state == OccluderState.None)
        {
            state = OccluderState.Enter;
            Set(onEnterRenderers, onEnterEnabled);
        }
        else if (!inside && state == OccluderState.Enter)
        {
            state = OccluderState.Exit;
            Set(onExitRenderers, onExitEnabled);
        }
    }

    static void Set(Renderer[] renderers, bool enabled)
    {
        if (renderers == null) return;
        foreach (var r in renderers) if (r != null && !r.IsDestroyed) r.enabled = enabled;
    }

    /// <summary>Authoring: moves the occluder onto the nearest road sample.</summary>
    public void Snap()
    {
        var r = SplineSnap.Snap(transform.Position);
        transform.SetPositionAndRotation(r.position, r.rotation);
    }
}
