/*
 * Builds a scene around one level in two stages. Build sets up the sun, the camera and the level
 * collection at once, then the callback it passes to GetLV makes the race, paints the cars and
 * hands the player's transform, road and movement to PreviewCamera. Until that handover the
 * camera's Place returns without moving anything. The race itself starts from a routine one second
 * after the handover, while the camera places itself in LateUpdate.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;
using Splinerush.Game.Session;

namespace Splinerush.Game.Levels;

/// <summary>
/// Shows one shipped level with eight racing cars on it and a chase camera behind the player's car
/// (driven by the autopilot). Loads through the level collection, as the game does; starts the race
/// once the level is there.
/// </summary>
public static class LevelPreview
{
    /// <summary>
    /// Taken by car index modulo the array length, so a ninth car would get the first colour again.
    /// </summary>
    static readonly string[] Paints = { "#FF3B30", "#0A84FF", "#FFD60A", "#34C759", "#AF52DE", "#FF9F0A", "#FF2D92", "#5AC8FA" };

    /// <param name="level">Level number from 1; numbers past the catalogue wrap round.</param>
    /// <param name="input">The pointer the autopilot writes; the host reads input from it.</param>
    public static SceneObject Build(int level, ScriptedInput input, bool orbit = false, float at = -1f)
    {
        var root = new SceneObject("LevelPreview");
        var sun = new SceneObject("Sun", root.transform).AddComponent<Light>();
        sun.transform.Rotation = Mathf.Euler(50f, -30f, 0f);
        // RenderSettings.Current is shared state: building a preview replaces whatever sun was set
        // there.
        RenderSettings.Current.sun = sun;
        var camObj = new SceneObject("Main Camera", root.transform) { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f; cam.nearClipPlane = 0.3f; cam.farClipPlane = 900f;
        var chase = camObj.AddComponent<PreviewCamera>();
        chase.orbit = orbit;
        // The default of -1 keeps the camera following; 0 or more pins it to that distance along
        // the road.
        chase.fixedProgress = at;

        var collection = root.AddComponent<LevelCollection>();
        collection.assetMap = LevelCatalogue.Assets();
        // With no levels the caller still gets a root holding the sun and the camera, but no race,
        // so the camera stays where it is.
        if (collection.assetMap.Length == 0) { Log.Error("No level files found in " + LevelCatalogue.DefaultFolder); return root; }
        // Zero and negative numbers become level 1 before the index is worked out.
        level = Math.Max(1, level);
        int index = LevelCollection.IndexFor(level, collection.assetMap.Length);
        if (level > collection.assetMap.Length)
            Log.Info($"Level {level} is past the {collection.assetMap.Length} levels: showing level {index + 1} ({collection.assetMap[index].Name}), as the game does.");
        collection.GetLV(level, map =>
        {
            var race = HeadlessRace.Build(input, map);
            DressCars(race);
            chase.target = race.player.transform;
            chase.road = race.road;
            chase.movement = race.player.vehicleMovement;
            // Must follow the three assignments above, since Place gives up while any of them is
            // null.
            chase.Snap();
            collection.StartRoutine(StartAfter(race, 1f));
        });
        return root;
    }

    /// <summary>Gives every car of a race a painted body, glass, wheels and a blob shadow.</summary>
    public static void DressCars(HeadlessRace race)
    {
        // One set of meshes and one material serve all the cars; only the body's colour differs
        // from car to car.
        var (body, glass, wheels) = CarMeshes();
        var lit = new Material(ShaderNames.Lit, "Car");
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < race.cars.Length; i++)
        {
            var car = race.cars[i].gameObject;
            var look = new SceneObject("Look", car.transform);
            // The meshes have their wheel contact at y = 0, so this puts the contact 0.45 below
            // the car's own origin.
            look.transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
            var r = LevelInstantiator.AddRenderer(look, "Body", body, lit, castShadows: true);
            // The paint goes in the body's property block because the glass and wheels share the
            // same material and must keep their own colours.
            block.SetColor(MaterialPropertyBlock.ColorName, Color.FromHex(Paints[i % Paints.Length]));
            r.SetPropertyBlock(block);
            LevelInstantiator.AddRenderer(look, "Glass", glass, lit);
            LevelInstantiator.AddRenderer(look, "Wheels", wheels, lit);
            var shadow = car.AddComponent<BlobShadow>();
            shadow.size = new Vector2(2.6f, 4.9f);
            shadow.opacity = 0.55f;
        }
    }

    static System.Collections.IEnumerator StartAfter(HeadlessRace race, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        race.Start();
    }

    /// <summary>A car of white paint (tinted per car), dark glass and wheels, its wheels' contact at y = 0.</summary>
    static (Mesh body, Mesh glass, Mesh wheels) CarMeshes()
    {
        var body = new MeshBuilder();
        body.Box(new Vector3(0, 0.6f, 0), new Vector3(1.9f, 0.5f, 4.1f), Color.white);
        var cabinPath = new[] { new Vector3(-0.78f, 0, 0), new Vector3(0.78f, 0, 0) };
        // The lower edge at 0.85 meets the top of the body box: centre 0.6 plus half its 0.5
        // height.
        var cabin = new[] { new Vector2(-1.1f, 0.85f), new Vector2(-0.35f, 1.45f), new Vector2(0.9f, 1.45f), new Vector2(1.5f, 0.85f) };
        body.Extrude(cabin, cabinPath, null, (_, _) => Color.white, closedProfile: true, capEnds: true);
        body.Box(new Vector3(0, 1.32f, -1.95f), new Vector3(1.95f, 0.08f, 0.5f), Color.white);
        var glass = new MeshBuilder();
        var windows = new[] { new Vector2(-0.95f, 0.98f), new Vector2(-0.38f, 1.38f), new Vector2(0.85f, 1.38f), new Vector2(1.36f, 0.98f) };
        // The path runs to 0.8 each side against the cabin's 0.78, so the side windows stand 0.02
        // proud instead of being buried in the paint.
        glass.Extrude(windows, new[] { new Vector3(-0.8f, 0, 0), new Vector3(0.8f, 0, 0) }, null, (_, _) => Color.FromHex("#1B2A3C"), closedProfile: true, capEnds: true);
        glass.Box(new Vector3(-0.5f, 0.66f, 2.06f), new Vector3(0.35f, 0.14f, 0.06f), Color.FromHex("#FFF4C2"));
        glass.Box(new Vector3(0.5f, 0.66f, 2.06f), new Vector3(0.35f, 0.14f, 0.06f), Color.FromHex("#FFF4C2"));
        var wheels = new MeshBuilder();
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
            wheels.Wheel(new Vector3(x, 0.42f, z), 0.42f, 0.34f, 10, Color.FromHex("#202024"), Color.FromHex("#C8CCD4"));
        return (body.ToMesh("CarBody"), glass.ToMesh("CarGlass"), wheels.ToMesh("CarWheels"));
    }
}

/// <summary>Follows a car from behind and above in the road's frame, looking ahead along the road; or circles it.</summary>
public sealed class PreviewCamera : Component
{
    public Transform target;
    public MapSplineManager road;
    public VehicleMovement movement;
    /// <summary>
    /// Ignored while fixedProgress is 0 or more, as Place tests that first.
    /// </summary>
    public bool orbit;
    /// <summary>When set (metres along the road), the camera stands there looking down the road instead of following.</summary>
    public float fixedProgress = -1f;
    public Vector3 offset = new(0f, 4.2f, -9.5f);
    float angle;

    public void Snap() { if (target != null) Place(1f); }

    /// <summary>
    /// The share of the remaining gap closed this frame: 0.1 at 60 frames a second. The clamp stops
    /// a frame longer than 1/6 s from overshooting.
    /// </summary>
    protected internal override void LateUpdate() => Place(Math.Clamp(Time.deltaTime * 6f, 0f, 1f));

    void Place(float follow)
    {
        // Three road points are the least that work: the indices below stop at Length - 3, and
        // Math.Clamp throws when its upper bound is under 0.
        if (target == null || road == null || movement == null || road.roadPoints.Length < 3) return;
        if (fixedProgress >= 0f)
        {
            var pts = road.roadPoints;
            // Finds the first point at or past fixedProgress; a distance beyond the road's end
            // settles on index Length - 3.
            int k = 0;
            while (k < pts.Length - 3 && pts[k].progress < fixedProgress) k++;
            road.GetPositionAndRotationForward(k, 0f, out var at, out var atRotation);
            road.GetPositionAndRotationForward(k, 40f, out var far, out _);
            var atUp = Vector3.Transform(Vector3.UnitY, atRotation);
            transform.Position = at + Vector3.Transform(new Vector3(3f, 7f, -14f), atRotation);
            transform.Rotation = Mathf.LookRotation(Vector3.Normalize(far - transform.Position), atUp);
            return;
        }
        int index = Math.Clamp(movement.currentPointIndex, 0, road.roadPoints.Length - 3);
        road.GetPositionAndRotationForward(index, 0f, out _, out var roadRotation);
        var up = Vector3.Transform(Vector3.UnitY, roadRotation);
        if (orbit)
        {
            // Twelve degrees a second, so a full circle takes 30 seconds. This mode ignores follow
            // and turns about the world's up axis, not the road's.
            angle += Time.deltaTime * 12f;
            var around = Vector3.Transform(new Vector3(0f, 0f, -16f), Mathf.AngleAxis(angle, Mathf.Up));
            transform.Position = target.Position + around + new Vector3(0f, 7f, 0f);
            transform.LookAt(target.Position + new Vector3(0f, 1f, 0f));
            return;
        }
        // Uses the road's rotation, not the car's, so the camera does not swing round when the car
        // steers or spins.
        var wanted = target.Position + Vector3.Transform(offset, roadRotation);
        transform.Position = Vector3.Lerp(transform.Position, wanted, follow);
        road.GetPositionAndRotationForward(index, 25f, out var ahead, out _);
        // Aims from the position just eased above, so the move has to come first; the target point
        // is raised 1.5 along the road's up.
        var look = Mathf.LookRotation(Vector3.Normalize(ahead + up * 1.5f - transform.Position), up);
        transform.Rotation = Quaternion.Slerp(transform.Rotation, look, follow);
    }
}
