using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Menus.Widgets;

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
        // A crest: silver rim, blue face standing proud of it, a light stripe down the middle.
        Slab(b, ShieldOutline(0.78f, 1.8f, 0.05f), -0.08f, 0.08f, Color.FromHex("C9D1E0"));
        Slab(b, ShieldOutline(0.64f, 1.68f, 0.24f), -0.13f, 0f, Icons.Blue);
        b.Box(new Vector3(0, 1.02f, -0.14f), new Vector3(0.18f, 1.2f, 0.04f), Color.FromHex("64D2FF"));
        var (root, cam) = Stage("ShieldPreview", ShieldSpot, b.ToMesh("ShieldCrest"), new Vector3(0, 0.95f, 0), 3.6f);
        root.GetComponentInChildren<PreviewTurntable>(includeInactive: true).swingDegrees = 35f;
        var view = root.AddComponent<ShieldView>();
        view.camera = cam;
        return view;
    }

    /// <summary>A shield's outline, clockwise: a slightly arched top, then the sides curving in to the foot.</summary>
    static Vector2[] ShieldOutline(float halfWidth, float top, float foot)
    {
        const int arch = 6, side = 10;
        var points = new List<Vector2>();
        for (int i = 0; i <= arch; i++)
        {
            float x = -halfWidth + 2f * halfWidth * i / arch;
            float k = x / halfWidth;
            points.Add(new Vector2(x, top + 0.08f * (1f - k * k)));
        }
        for (int i = 1; i < side; i++) points.Add(SidePoint(halfWidth, top, foot, i / (float)side));
        points.Add(new Vector2(0f, foot));
        for (int i = side - 1; i >= 1; i--)
        {
            var q = SidePoint(halfWidth, top, foot, i / (float)side);
            points.Add(new Vector2(-q.X, q.Y));
        }
        return points.ToArray();
    }

    static Vector2 SidePoint(float halfWidth, float top, float foot, float t)
    {
        float a = t * MathF.PI * 0.5f;
        return new Vector2(halfWidth * MathF.Cos(a), top - (top - foot) * MathF.Sin(a));
    }

    /// <summary>The outline swept from <paramref name="front"/> to <paramref name="back"/> along z, closed at both faces.</summary>
    static void Slab(MeshBuilder b, Vector2[] outline, float front, float back, Color colour)
        => b.Extrude(outline, new[] { new Vector3(0, 0, front), new Vector3(0, 0, back) }, null, (_, _) => colour, closedProfile: true, capEnds: true);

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
