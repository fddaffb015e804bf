using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Access;

namespace Splinerush.Game.Race;

/// <summary>
/// What the player's nitro and shield look like on the car: a flame at the tail while nitro burns, a bubble
/// around the body while a shield protects, and the bubble's white flash on the hit that spends one. The
/// controller shows and hides them (<see cref="PlayerCarController.Obj_nitro"/>, <see cref="PlayerCarController.shield"/>);
/// this fits them to whichever body the grid built and animates them each frame.
/// </summary>
public sealed class PlayerCarEffects : Component
{
    static readonly Color BubbleColour = new(0.39f, 0.82f, 1f, 0.32f), FlashColour = new(1f, 1f, 1f, 0.75f);
    static readonly Color FlameOuter = Color.FromHex("FF7A1A"), FlameInner = Color.FromHex("FFE27A"), FlameGlow = new(0.6f, 0.25f, 0.05f, 1f);

    public PlayerCarController car;
    public MeshRenderer bubble;
    public Transform flame;

    readonly MaterialPropertyBlock bubbleBlock = new();
    object fittedBody;
    Vector3 tail;
    bool flashing;

    /// <summary>Builds the flame and the bubble under <paramref name="car"/> and hands them to its controller.</summary>
    public static PlayerCarEffects Attach(PlayerCarController car)
    {
        var fx = car.gameObject.AddComponent<PlayerCarEffects>();
        fx.car = car;

        var bubbleObj = new SceneObject("ShieldBubble", car.transform);
        bubbleObj.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Icosphere(Vector3.Zero, 1f, 2, Color.white).ToMesh("ShieldBubble");
        fx.bubble = bubbleObj.AddComponent<MeshRenderer>();
        fx.bubble.sharedMaterial = new Material(ShaderNames.Unlit, "ShieldBubble") { blendMode = BlendMode.Transparent, doubleSided = true };
        fx.bubble.castShadows = false;
        fx.bubble.receiveShadows = false;
        bubbleObj.SetActive(false);

        var flameObj = new SceneObject("NitroFlame", car.transform);
        var b = new MeshBuilder();
        // Two jets pointing back (−z), each an orange cone round a shorter yellow core, in a soft glow that
        // reads from the chase camera straight behind.
        for (int side = -1; side <= 1; side += 2)
        {
            b.Cone(new Vector3(side * 0.35f, 0f, 0f), -Vector3.UnitZ, 0.28f, 1.8f, 12, FlameOuter);
            b.Cone(new Vector3(side * 0.35f, 0f, -0.05f), -Vector3.UnitZ, 0.16f, 1.1f, 10, FlameInner);
            b.Icosphere(new Vector3(side * 0.35f, 0f, -0.15f), 0.42f, 1, FlameGlow);
        }
        flameObj.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("NitroFlame");
        var flameRenderer = flameObj.AddComponent<MeshRenderer>();
        flameRenderer.sharedMaterial = new Material(ShaderNames.Unlit, "NitroFlame") { blendMode = BlendMode.Additive, doubleSided = true };
        flameRenderer.castShadows = false;
        fx.flame = flameObj.transform;
        flameObj.SetActive(false);

        car.shield = bubbleObj;
        car.Obj_nitro = flameObj;
        return fx;
    }

    protected internal override void LateUpdate()
    {
        if (car == null) return;
        Fit();
        if (bubble != null && bubble.gameObject.ActiveSelf)
        {
            // From inside its own bubble the camera would see nothing but a pale blue wall.
            var eye = RaceHooks.FindMainCamera?.Invoke();
            bubble.enabled = eye == null || !Inside(bubble.transform, eye.Position, BubbleClearance);
            // The hit's flash: the shield's rim value drops below zero for a moment.
            bool flash = car.shieldRimMin < 0f;
            if (flash != flashing || bubbleBlock.isEmpty)
            {
                flashing = flash;
                bubbleBlock.SetColor(MaterialPropertyBlock.ColorId, flash ? HitFlashColour(AccessSettings.ReduceMotion) : BubbleColour);
                bubble.SetPropertyBlock(bubbleBlock);
            }
        }
        if (flame != null && flame.gameObject.ActiveSelf)
        {
            // A flicker from the clock, not from the race's random numbers.
            float t = Time.time * 40f;
            float length = 0.85f + 0.15f * MathF.Sin(t) + 0.1f * MathF.Sin(t * 2.7f + 1f);
            flame.LocalScale = new Vector3(1f, 1f, length);
            flame.LocalPosition = tail;
        }
    }

    /// <summary>
    /// The bubble's colour on a hit. With REDUCE MOTION it only brightens a little, under the size of change that
    /// counts as a flash (a tenth of the relative luminance), so hits in quick succession never flash.
    /// </summary>
    public static Color HitFlashColour(bool reduceMotion) => reduceMotion ? SoftFlashColour : FlashColour;
    static readonly Color SoftFlashColour = new(0.5f, 0.86f, 1f, 0.36f);

    /// <summary>Metres the camera keeps from the bubble's surface before the bubble stops being drawn.</summary>
    public const float BubbleClearance = 0.6f;

    /// <summary>Whether <paramref name="point"/> lies inside the unit sphere under <paramref name="sphere"/> grown by <paramref name="margin"/> metres.</summary>
    public static bool Inside(Transform sphere, Vector3 point, float margin)
    {
        var scale = sphere.LossyScale;
        var local = sphere.InverseTransformPoint(point) * scale;   // metres along the sphere's axes
        var radii = scale + new Vector3(margin);
        var q = local / radii;
        return q.LengthSquared() < 1f;
    }

    /// <summary>Sizes the bubble and places the flame from the body's road collider, once per body.</summary>
    void Fit()
    {
        // The grid builds a new body each level: look for its collider only then, not every frame.
        var body = car.wheelVehicle?.body;
        if (body == null || ReferenceEquals(body, fittedBody)) return;
        var box = car.RoadCollider?.GetComponent<BoxCollider>();
        if (box == null) return;
        fittedBody = body;
        var centre = car.transform.InverseTransformPoint(box.transform.TransformPoint(box.center));
        var size = box.size * box.transform.LossyScale / car.transform.LossyScale;
        if (bubble != null)
        {
            bubble.transform.LocalPosition = centre;
            bubble.transform.LocalScale = new Vector3(size.X * 0.78f, size.Y * 1.1f, size.Z * 0.68f);
        }
        tail = centre + new Vector3(0f, -size.Y * 0.18f, -size.Z * 0.5f - 0.05f);
    }
}
