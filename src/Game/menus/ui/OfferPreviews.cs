using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Menus;

/// <summary>
/// The turning 3D models of the nitro and shield offers, each with its own camera, far below the track so
/// the race camera never sees them. Their holders stay hidden until an offer opens.
/// </summary>
public static class OfferPreviews
{
    static readonly Vector3 NitroSpot = new(0f, -5000f, 0f), ShieldSpot = new(40f, -5000f, 0f);
    static readonly Color CardColour = Color.FromHex("F4F6FB");

    public static NitroView Nitro()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0.7f, 0), Vector3.UnitY, 0.42f, 1.2f, 24, Icons.Blue, Icons.Blue);
        b.Cylinder(new Vector3(0, 0.62f, 0), Vector3.UnitY, 0.44f, 0.3f, 24, Color.white, Color.white);
        b.Frustum(new Vector3(0, 1.45f, 0), Vector3.UnitY, 0.42f, 0.16f, 0.3f, 24, Icons.Blue, Icons.Blue);
        b.Cylinder(new Vector3(0, 1.7f, 0), Vector3.UnitY, 0.17f, 0.22f, 16, Icons.Red, Icons.Red);
        b.Cone(new Vector3(0, 0.1f, 0), -Vector3.UnitY, 0.3f, 0.5f, 16, Icons.Orange);
        b.Cone(new Vector3(0, 0.1f, 0), -Vector3.UnitY, 0.18f, 0.75f, 12, Icons.Yellow);
        var (root, cam) = Stage("NitroPreview", NitroSpot, b.ToMesh("NitroBottle"), new Vector3(0, 0.95f, 0), 3.4f);
        var view = root.AddComponent<NitroView>();
        view.camera = cam;
        return view;
    }

    public static ShieldView Shield()
    {
        var b = new MeshBuilder();
        // A crest from stacked slabs narrowing to a point, with a lighter stripe down the middle.
        for (int i = 0; i < 9; i++)
        {
            float y = 1.6f - i * 0.18f;
            float w = i < 5 ? 1.3f - i * 0.03f : 1.2f - (i - 4) * 0.26f;
            b.Box(new Vector3(0, y, 0), new Vector3(w + 0.12f, 0.19f, 0.16f), Color.white);
            b.Box(new Vector3(0, y, -0.05f), new Vector3(w, 0.19f, 0.14f), Icons.Blue);
            b.Box(new Vector3(0, y, -0.1f), new Vector3(w * 0.22f, 0.19f, 0.06f), Color.FromHex("64D2FF"));
        }
        var (root, cam) = Stage("ShieldPreview", ShieldSpot, b.ToMesh("ShieldCrest"), new Vector3(0, 1.0f, 0), 3.6f);
        root.GetComponentInChildren<PreviewTurntable>(includeInactive: true).swingDegrees = 35f;
        var view = root.AddComponent<ShieldView>();
        view.camera = cam;
        return view;
    }

    static (SceneObject root, Camera cam) Stage(string name, Vector3 spot, Mesh mesh, Vector3 look, float distance)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        root.transform.Position = spot;
        var model = new SceneObject("Model", root.transform);
        model.AddComponent<MeshFilter>().sharedMesh = mesh;
        model.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderNames.Lit, name + "Lit");
        model.AddComponent<PreviewTurntable>();
        var camObj = new SceneObject("PreviewCamera", root.transform);
        camObj.transform.LocalPosition = look + new Vector3(0, 0.5f, -distance);
        camObj.transform.LookAt(spot + look);
        var cam = camObj.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = CardColour; // the card's own colour, so the model floats on it
        cam.fieldOfView = 40f;
        cam.farClipPlane = 50f;
        cam.depth = -10f;
        return (root, cam);
    }
}
