using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Audio;
using Splinerush.Game.Race;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// The root of a body template: where the wheels go, the centre of mass, which renderers take the paint,
/// the engine sound and the explosion; and how high the car's origin sits above the wheels' ground contact.
/// </summary>
public class VehicleBody : Component, IWheelVehicleBody
{
    public const string RoadColliderName = "Collider_Road";
    public const string TriggerName = "Trigger";

    /// <summary>The shader property id of "_Color".</summary>
    public static readonly int shaderId_Color = Shader.PropertyToID("_Color");

    public EngineSoundEffect engineSound;
    public ParticleSystem particleExplosion;
    public Transform centerOfMass;
    /// <summary>The painted renderers; index 2 neither casts nor receives shadows.</summary>
    public MeshRenderer[] meshRenderers = Array.Empty<MeshRenderer>();
    /// <summary>0: the steered wheel on the left; 1: the other left wheel. The right side mirrors them in x.</summary>
    public Transform[] wheelPoints = Array.Empty<Transform>();
    /// <summary>Where a rear wing stands on this body.</summary>
    public Transform spoilerMount;
    public SceneObject Collider_Road;
    public SceneObject TriggerShield;

    float engineRpm;
    bool partsFound;
    bool? soundAsPlayer;
    // One block for every paint call: setting a colour allocates nothing after the first.
    static readonly MaterialPropertyBlock paintBlock = new();

    protected internal override void Awake()
    {
        if (meshRenderers.Length > 2 && meshRenderers[2] != null)
        {
            meshRenderers[2].castShadows = false;
            meshRenderers[2].receiveShadows = false;
        }
    }

    protected internal override void OnEnable()
    {
        if (partsFound) return;
        partsFound = true;
        Collider_Road = transform.FindDeep(RoadColliderName)?.gameObject;
        TriggerShield = transform.FindDeep(TriggerName)?.gameObject;
    }

    protected internal override void Start()
    {
        if (soundAsPlayer is bool flag && engineSound != null) engineSound.SetAsPlayer(flag);
        soundAsPlayer = null;
    }

    /// <summary>
    /// Routes the engine sound as the player's or a computer car's. A body built inside a car that is not
    /// awake yet has no sound sources; it routes them on its first frame.
    /// </summary>
    public void SetEngineSoundAsPlayer(bool isPlayer)
    {
        if (engineSound == null) return;
        if (engineSound.idleAudioSource != null) engineSound.SetAsPlayer(isPlayer);
        else soundAsPlayer = isPlayer;
    }

    public float EngineRPM
    {
        get => engineSound != null ? engineSound.engineCurrentRPM : engineRpm;
        set
        {
            engineRpm = value;
            if (engineSound != null) engineSound.EngineRPM = value;
        }
    }

    public void SetExplosionVisible(bool visible)
    {
        if (particleExplosion == null) return;
        particleExplosion.gameObject.SetActive(visible);
        if (visible) particleExplosion.Play();
        else particleExplosion.Stop(true, true);
    }

    /// <summary>Paints every renderer of <see cref="meshRenderers"/> through its own property block.</summary>
    public void SetColor(Color color)
    {
        foreach (var r in meshRenderers) Paint(r, color);
    }

    /// <summary>Sets "_Color" in the renderer's block, keeping whatever else the block holds.</summary>
    public static void Paint(Renderer r, Color color)
    {
        if (r == null) return;
        r.GetPropertyBlock(paintBlock);
        paintBlock.SetColor(shaderId_Color, color);
        r.SetPropertyBlock(paintBlock);
    }

    /// <summary>Height of the car's origin above the ground under wheels of this radius.</summary>
    public float GetContactWheelPointOffset(float wheelRadius)
    {
        float wheelPointHeight = wheelPoints.Length > 0 && wheelPoints[0] != null ? wheelPoints[0].LocalPosition.Y : 0f;
        return wheelRadius - (transform.LocalPosition.Y + wheelPointHeight);
    }
}
