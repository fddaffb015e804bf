using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Race;

/// <summary>Hands the main camera's position to every occluder of the level (its children), each frame.</summary>
public class OccluderManager : Component
{
    public Occluder[] occuluders = Array.Empty<Occluder>();
    public Transform cameraTransform;

    protected internal override void OnEnable()
    {
        if (cameraTransform == null) cameraTransform = Camera.main?.transform;
    }

    protected internal override void Update()
    {
        if (cameraTransform == null || cameraTransform.gameObject.IsDestroyed)
        {
            cameraTransform = Camera.main?.transform;
            if (cameraTransform == null) return;
        }
        // The occluders remember their local place under this object; the camera rides on its rig, so its own
        // local position says nothing: bring its world position into the occluders' frame.
        var p = transform.InverseTransformPoint(cameraTransform.Position);
        var list = occuluders;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++) if (list[i] != null) list[i].CheckActive(p);
    }
}
