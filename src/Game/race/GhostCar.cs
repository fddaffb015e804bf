using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Access;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Race;

/// <summary>
/// The player's best run shown as a see-through car: only meshes, no body or collider, so nothing can touch
/// it and it is never ranked. It follows the recorded poses by physics steps since the start gate.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>The palette's ghost colour, paler, see-through.</summary>
    public static Color Tint => Color.Lerp(Palette.Current.Ghost, Color.white, 0.45f).WithAlpha(0.4f);
    static Material look;
    public static Material Look
    {
        get
        {
            look ??= new Material(ShaderNames.Lit, "Ghost") { blendMode = BlendMode.Transparent };
            look.color = Tint;
            return look;
        }
    }

    /// <summary>The medal ghost's look: the best run's path in gold.</summary>
    public static readonly Color MedalTint = new(1f, 0.84f, 0.2f, 0.4f);
    static Material medalLook;
    public static Material MedalLook => medalLook ??= new Material(ShaderNames.Lit, "MedalGhost") { blendMode = BlendMode.Transparent, color = MedalTint };

    public GhostRun run;
    /// <summary>The see-through material of this ghost's parts.</summary>
    public Material material;
    /// <summary>Recorded steps played per physics step: above 1 the ghost runs ahead of its recording.</summary>
    public float timeScale = 1f;
    /// <summary>Seconds the ghost stays on its last pose after its finish.</summary>
    public float lingerSeconds = 1f;
    public bool IsPlaying { get; private set; }
    SceneObject model;
    string builtBody, builtWheel;
    int startStep;

    /// <summary>The look of a body with its wheels; kept while the parts stay the same.</summary>
    public void Build(VehicleBodyData body, WheelData wheel)
    {
        if (body == null) return;
        if (model != null && builtBody == body.name && builtWheel == wheel?.name) return;
        if (model != null) SceneObject.Destroy(model);
        builtBody = body.name; builtWheel = wheel?.name;
        model = new SceneObject("GhostModel", transform);
        var meshes = CarMeshes.Body(body);
        Part(model.transform, "Paint", meshes.paint, Vector3.Zero, Quaternion.Identity);
        Part(model.transform, "PaintUpper", meshes.paintUpper, Vector3.Zero, Quaternion.Identity);
        Part(model.transform, "PaintTrim", meshes.paintTrim, Vector3.Zero, Quaternion.Identity);
        Part(model.transform, "Details", meshes.details, Vector3.Zero, Quaternion.Identity);
        if (wheel == null) return;
        var w = CarMeshes.Wheel(wheel);
        var front = meshes.wheelPointFront; var rear = meshes.wheelPointRear;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        foreach (var (p, r) in new[] { (front, Quaternion.Identity), (rear, Quaternion.Identity),
                     (new Vector3(-front.X, front.Y, front.Z), turned), (new Vector3(-rear.X, rear.Y, rear.Z), turned) })
        {
            Part(model.transform, "Rim", w.rim, p, r);
            Part(model.transform, "Tyre", w.tyre, p, r);
        }
    }

    void Part(Transform parent, string name, Mesh mesh, Vector3 at, Quaternion rotation)
    {
        if (mesh == null) return;
        var o = new SceneObject(name, parent);
        o.transform.LocalPosition = at;
        o.transform.LocalRotation = rotation;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material ?? Look;
        r.castShadows = false;
        r.receiveShadows = false;
    }

    /// <summary>Runs the ghost from the start gate: its first pose is the one after the next physics step.</summary>
    public void Play(GhostRun ghost) => Play(ghost, 1f);

    /// <summary>As above, played <paramref name="scale"/> times as fast as it was recorded.</summary>
    public void Play(GhostRun ghost, float scale)
    {
        run = ghost;
        timeScale = float.IsFinite(scale) && scale > 0f ? scale : 1f;
        IsPlaying = ghost != null && ghost.poses.Length > 0;
        startStep = Time.fixedStepCount;
        gameObject.SetActive(IsPlaying);
        if (IsPlaying) Pose(ghost.poses[0]);
    }

    public void StopPlaying()
    {
        IsPlaying = false;
        gameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        float steps = (Time.fixedStepCount - startStep) * timeScale;
        if (run.PoseAt(steps, out var pose)) { Pose(pose); return; }
        Pose(pose);
        if (steps * Time.fixedDeltaTime > run.raceSteps * Time.fixedDeltaTime + lingerSeconds) StopPlaying();
    }

    void Pose(GhostPose p) => transform.SetPositionAndRotation(p.position, p.rotation);

    /// <summary>Where the ghost stands now (tests).</summary>
    public Vector3 Position => transform.Position;
}
