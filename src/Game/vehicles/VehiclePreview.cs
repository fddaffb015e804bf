using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Data;
using Splinerush.Game.Race;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// The turning display car of the garage and upgrade screens: copies only the visible models of a body and
/// its wheels (no physics), paints them, and renders them into a texture the screens show.
/// </summary>
public class VehiclePreview : Component
{
    public const float PreviewShadowDistance = 10f;

    public bool rotateEnabled = true;
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 45f;
    /// <summary>The turning root of the display car.</summary>
    public SceneObject vehicle;
    public SceneObject light;
    public Camera camera;
    public SceneObject vehicleBodyObject;
    /// <summary>In wheel-point order 0, 1, mirror of 0, mirror of 1.</summary>
    public SceneObject[] vehicleWheelObjects = new SceneObject[4];
    public float currentWheelRadius;
    public Quaternion vehicleStartRotation = Quaternion.Identity;
    public float cachedShadowDistance;
    public VehicleBody currentBody;
    public WheelSuspension currentWheel;
    public Color currentColor = Color.white;
    public ParticleSystem particleUpgrade;
    /// <summary>The spoiler copy shown now, or none; the garage reads it as its shown spoiler.</summary>
    public SceneObject spoilerShown;
    /// <summary>Called with each spoiler the preview shows (the garage keeps it as its current one).</summary>
    public Action<SceneObject> onSpoilerShown;
    /// <summary>The spoiler list <see cref="Update_spoile"/> reads; the game manager's when not set.</summary>
    public SpoilerData[] spoilerData;

    SceneObject spoilerTemplateShown;
    static readonly MaterialPropertyBlock block = new();

    protected internal override void Awake()
    {
        if (vehicle != null) vehicleStartRotation = vehicle.transform.LocalRotation;
    }

    protected internal override void OnEnable()
    {
        if (vehicle != null) vehicle.transform.LocalRotation = vehicleStartRotation;
        cachedShadowDistance = QualitySettings.shadowDistance;
        QualitySettings.shadowDistance = PreviewShadowDistance;
    }

    protected internal override void OnDisable() => QualitySettings.shadowDistance = cachedShadowDistance;

    protected internal override void Update()
    {
        if (!rotateEnabled || vehicle == null) return;
        var t = vehicle.transform;
        // The world's up axis, seen from the root's parent.
        var up = t.Parent != null ? Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(t.Parent.Rotation)) : Vector3.UnitY;
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(up), rotateSpeed * Time.deltaTime * Mathf.Deg2Rad) * t.LocalRotation;
    }

    public void UpdateVehicle(VehicleBody vehicleBody)
    {
        if (vehicleBody == null || vehicleBody == currentBody) return;
        currentBody = vehicleBody;
        var parent = vehicleBodyObject != null ? vehicleBodyObject.transform.Parent : vehicle?.transform;
        var model = SceneObject.Instantiate(vehicleBody.transform.GetChild(0).gameObject, parent);
        SetLayerRecursively(model, gameObject.Layer);
        var points = vehicleBody.wheelPoints;
        if (points.Length >= 2)
        {
            var p0 = points[0].LocalPosition; var p1 = points[1].LocalPosition;
            Place(0, p0); Place(1, p1);
            Place(2, new Vector3(-p0.X, p0.Y, p0.Z)); Place(3, new Vector3(-p1.X, p1.Y, p1.Z));
        }
        if (vehicleBodyObject != null) SceneObject.Destroy(vehicleBodyObject);
        vehicleBodyObject = model;
        UpdateColor(currentColor);
        PlaceSpoiler();
        SnapVehicleToGround();
    }

    void Place(int index, Vector3 localPosition)
    {
        var w = index < vehicleWheelObjects.Length ? vehicleWheelObjects[index] : null;
        if (w != null) w.transform.LocalPosition = localPosition;
    }

    public void UpdateWheel(WheelSuspension wheel)
    {
        if (wheel == null || wheel == currentWheel) return;
        currentWheel = wheel;
        currentWheelRadius = wheel.wheelCollider != null ? wheel.wheelCollider.radius : 0f;
        var model = wheel.transform.GetChild(0).gameObject;
        for (int i = 0; i < vehicleWheelObjects.Length; i++)
        {
            var old = vehicleWheelObjects[i];
            var parent = old != null ? old.transform.Parent : vehicle?.transform;
            var copy = SceneObject.Instantiate(model, parent);
            SetLayerRecursively(copy, gameObject.Layer);
            if (old != null)
            {
                copy.transform.LocalPosition = old.transform.LocalPosition;
                copy.transform.LocalRotation = old.transform.LocalRotation;
                SceneObject.Destroy(old);
            }
            vehicleWheelObjects[i] = copy;
        }
        SnapVehicleToGround();
    }

    /// <summary>Paints the body model. Only renderers drawn with the car paint take the colour: glass and lamps keep theirs.</summary>
    public void UpdateColor(Color color)
    {
        currentColor = color;
        if (vehicleBodyObject == null) return;
        foreach (var r in vehicleBodyObject.GetComponentsInChildren<Renderer>(true))
        {
            if (!CarMaterials.IsPaint(r.sharedMaterial)) continue;
            r.GetPropertyBlock(block);
            block.SetColor(VehicleBody.shaderId_Color, color);
            r.SetPropertyBlock(block);
        }
    }

    /// <summary>Shows spoiler <paramref name="id"/> (0: none) on the display car.</summary>
    public void Update_spoile(int id)
    {
        var list = spoilerData ?? GameManager.Instance?.spoilerData;
        if (list == null || id < 0 || id >= list.Length)
        {
            Log.Warning($"Spoiler id {id} is not in the spoiler list; none shown.");
            return;
        }
        if (spoilerShown != null && !spoilerShown.IsDestroyed) spoilerShown.SetActive(false);
        spoilerShown = null;
        spoilerTemplateShown = list[id]?.spoilerTemplate;
        if (spoilerTemplateShown != null)
        {
            var parent = vehicleBodyObject != null ? vehicleBodyObject.transform.Parent : vehicle?.transform;
            spoilerShown = SpoilerPool.Show(spoilerTemplateShown, parent);
            PlaceSpoiler();
            SetLayerRecursively(spoilerShown, gameObject.Layer);
        }
        onSpoilerShown?.Invoke(spoilerShown);
    }

    /// <summary>The template's placement, lifted onto the tail of the body shown.</summary>
    void PlaceSpoiler()
    {
        if (spoilerShown == null || spoilerShown.IsDestroyed || spoilerTemplateShown == null) return;
        var mount = currentBody?.spoilerMount != null ? currentBody.spoilerMount.LocalPosition : Vector3.Zero;
        spoilerShown.transform.LocalPosition = spoilerTemplateShown.transform.LocalPosition + mount;
    }

    /// <summary>Lowers the display car so the bottom of its wheels rests at the preview's height 0.</summary>
    public void SnapVehicleToGround()
    {
        if (vehicle == null || vehicleWheelObjects.Length == 0 || vehicleWheelObjects[0] == null) return;
        float y = transform.InverseTransformPoint(vehicleWheelObjects[0].transform.Position).Y - currentWheelRadius;
        vehicle.transform.LocalPosition += Vector3.UnitY * -y;
    }

    public void SetLayerRecursively(SceneObject obj, int layer)
    {
        if (obj == null) return;
        obj.Layer = layer;
        var t = obj.transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) SetLayerRecursively(t.GetChild(i).gameObject, layer);
    }

    public void SetCameraTargetTexture(RenderTexture renderTexture)
    {
        if (camera != null) camera.targetTexture = renderTexture;
    }
}
