using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Access;

namespace Splinerush.Game.Race;

/// <summary>Speed lines streaming past the camera while the player's car is fast.</summary>
public class WindEffect : Component
{
    public ParticleSystem particleSystem;
    public VehicleMovement vehicleMovement;
    public float speedThreshold = 150f;
    public bool particleIsPlaying;

    protected internal override void Awake() => particleSystem ??= GetComponent<ParticleSystem>();

    // After every frame update, so this frame's speed decides.
    protected internal override void LateUpdate()
    {
        if (particleSystem == null || vehicleMovement == null) return;
        if (vehicleMovement.surfaceSpeed > speedThreshold && !AccessSettings.ReduceMotion)
        {
            if (!particleIsPlaying) { particleSystem.Play(); particleIsPlaying = true; }
        }
        else if (particleIsPlaying)
        {
            particleSystem.Stop();
            particleIsPlaying = false;
        }
    }
}
