/*
 * Builds a garage display car in one call and hands back the VehiclePreview that runs it. Build
 * picks a layer, assembles an inactive tree of empty body and wheel placeholders, turntable and
 * camera, then switches the tree on and lets the preview swap the placeholders for real models.
 * Each call makes a new tree, while the turntable mesh is shared by all of them.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// The preview stage of the garage and upgrade screens: a turntable far from the race, the turning root
/// with the starting models, and a camera that sees only the stage's layer and draws into a texture.
/// </summary>
public static class VehiclePreviewStage
{
    public const string LayerName = "Preview";
    public const int DefaultLayer = 14;
    /// <summary>Far below the world, where no race camera looks.</summary>
    public static readonly Vector3 DefaultPosition = new(0f, -500f, 0f);
    public static readonly Color Backdrop = Color.FromHex("#DCE9F7");

    static Mesh turntable;

    /// <summary>The layer the stage draws on, named on first use.</summary>
    public static int Layer()
    {
        // An existing layer of this name wins. Otherwise slot 14 is named only if it is still
        // blank; a slot already named differently keeps its name, yet its number is still returned
        // and the stage shares that layer.
        int layer = LayerMask.NameToLayer(LayerName);
        if (layer >= 0) return layer;
        if (LayerMask.LayerToName(DefaultLayer) == "") LayerMask.SetLayerName(DefaultLayer, LayerName);
        layer = LayerMask.NameToLayer(LayerName);
        return layer >= 0 ? layer : DefaultLayer;
    }

    public static VehiclePreview Build(VehicleBody body, WheelSuspension wheel, Color color, RenderTexture target = null,
                                       Transform parent = null, Vector3? position = null)
    {
        int layer = Layer();
        var root = new SceneObject("VehiclePreview", parent) { Layer = layer };
        // The position is local, so under a parent even the default is an offset from that parent.
        root.transform.LocalPosition = position ?? DefaultPosition;
        // Stays inactive until the preview's fields are set: its Awake records the vehicle's
        // rotation, here the -35 degree start pose, and records nothing while vehicle is null.
        root.SetActive(false);

        var vehicle = new SceneObject("Vehicle", root.transform) { Layer = layer };
        vehicle.transform.LocalRotation = Mathf.Euler(0f, -35f, 0f);
        var bodyModel = new SceneObject("BodyModel", vehicle.transform) { Layer = layer };
        var wheels = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            // UpdateWheel copies each placeholder's local position and rotation to the real wheel
            // before destroying it, so the half turn set here survives.
            wheels[i] = new SceneObject("WheelModel" + i, vehicle.transform) { Layer = layer };
            // The left wheels (points 0 and 1) face outward the other way.
            if (i < 2) wheels[i].transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        var table = new SceneObject("Turntable", root.transform) { Layer = layer };
        table.AddComponent<MeshFilter>().sharedMesh = turntable ??= BuildTurntable();
        table.AddComponent<MeshRenderer>().sharedMaterial = CarMaterials.Details;

        var light = new SceneObject("Light", root.transform) { Layer = layer };
        light.transform.LocalRotation = Mathf.Euler(50f, -30f, 0f);

        var camObj = new SceneObject("PreviewCamera", root.transform) { Layer = layer };
        camObj.transform.LocalPosition = new Vector3(0f, 2.3f, -7.6f);
        // Aims at a point 0.75 above the stage floor, about 11.5 degrees downward from 7.8 units
        // away.
        camObj.transform.LocalRotation = Mathf.LookRotation(new Vector3(0f, 0.75f, 0f) - camObj.transform.LocalPosition, Vector3.UnitY);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 34f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 40f;
        cam.cullingMask = 1 << layer;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Backdrop;
        cam.depth = -10f;

        var preview = root.AddComponent<VehiclePreview>();
        preview.vehicle = vehicle;
        preview.light = light;
        preview.camera = cam;
        preview.vehicleBodyObject = bodyModel;
        preview.vehicleWheelObjects = wheels;
        preview.SetCameraTargetTexture(target);
        root.SetActive(true);
        // Each call snaps the car to the ground. With radius 0.34 and wheel points at height 0.30,
        // the wheel call raises the car by 0.34 and the body call lowers it by 0.30. A null wheel
        // or body leaves its empty placeholders in place.
        preview.UpdateWheel(wheel);
        preview.UpdateVehicle(body);
        preview.UpdateColor(color);
        return preview;
    }

    static Mesh BuildTurntable()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -0.06f, 0), Vector3.UnitY, 3.4f, 0.12f, 40, Color.FromHex("#9AA4B2"), Color.FromHex("#C9D2DE"));
        b.Cylinder(new Vector3(0, -0.03f, 0), Vector3.UnitY, 3.0f, 0.08f, 40, Color.FromHex("#B4BECB"), Color.FromHex("#E4EAF2"));
        return b.ToMesh("Turntable");
    }
}
