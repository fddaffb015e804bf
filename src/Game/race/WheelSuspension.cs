using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>Keeps a visible wheel model on its wheel collider, at most 60 times a second of real time.</summary>
public class WheelSuspension : Component
{
    const float MinInterval = 1f / 60f;

    public Transform wheelModel;
    public WheelCollider wheelCollider;
    public float lastUpdate = float.NegativeInfinity;

    protected internal override void FixedUpdate()
    {
        if (wheelModel == null || wheelCollider == null) return;
        float now = Time.realtimeSinceStartup;
        if (now - lastUpdate < MinInterval) return;
        lastUpdate = now;
        wheelCollider.GetWorldPose(out var position, out var rotation);
        wheelModel.SetPositionAndRotation(position, rotation);
    }
}
