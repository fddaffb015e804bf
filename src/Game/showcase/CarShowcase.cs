/*
 * Builds a scene for looking at cars, in one of two forms chosen by the showcase.race setting. The
 * parked form lays out ground, light and one car per catalogue body, then places a camera that
 * either takes in the whole lot, with an overlay of icons, or looks closely at one car. The race
 * form takes a HeadlessRace, makes its road colliders visible and hands the race to ShowcaseChase.
 * That component starts the race after a short wait, then follows its target car and refreshes the
 * ranks in each LateUpdate.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Race;
using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Showcase;

/// <summary>
/// Every body of the catalogue lined up on a parking lot, each assembled by the car constructor with its
/// own colour and wheel set, the turning garage preview in a corner and the part icons along the bottom.
/// Run with --cars.
/// </summary>
public static class CarShowcase
{
    const int Columns = 5;
    const float SpacingX = 3.4f, SpacingZ = 7f;

    public static SceneObject Build()
    {
        if (Settings.GetBool("showcase.race", false)) return BuildRace();
        var catalogue = VehicleCatalogue.Default;
        CarTemplates.Fill(catalogue);
        var db = catalogue.dataBase;
        var root = new SceneObject("CarShowcase");

        var env = RenderSettings.Current;
        env.skyMode = SkyMode.Gradient;
        env.fog = true;
        env.fogStartDistance = 60f;
        env.fogEndDistance = 300f;
        env.ambientLight = new Color(0.6f, 0.64f, 0.74f);
        var sun = new SceneObject("Sun", root.transform).AddComponent<Light>();
        sun.transform.Rotation = Mathf.Euler(50f, -30f, 0f);
        sun.color = new Color(1f, 0.96f, 0.9f);
        sun.intensity = 0.8f;
        env.sun = sun;

        var ground = new MeshBuilder();
        ground.Plane(Vector3.Zero, 120f, 120f, 24, 24, (x, z) => (x + z) % 2 == 0 ? Color.FromHex("#5E6472") : Color.FromHex("#585E6B"));
        // Rounds up so that a partly filled last row counts: 11 bodies give (11 + 4) / 5 = 3 rows,
        // 10 give 2.
        int rows = (db.vehicleBodyDatas.Count + Columns - 1) / Columns;
        // Runs one past the row count, so every row has a painted line on both sides: row 0 stands
        // at z = 0 between the lines at -3.7 and 3.3.
        for (int r = 0; r <= rows; r++)
            ground.Box(new Vector3(0, 0.01f, (r - 0.5f) * SpacingZ - 0.2f), new Vector3(Columns * SpacingX, 0.01f, 0.12f), Color.FromHex("#F2F2F2"));
        var groundObj = new SceneObject("Ground", root.transform);
        groundObj.AddComponent<MeshFilter>().sharedMesh = ground.ToMesh("Ground");
        groundObj.AddComponent<MeshRenderer>().sharedMaterial = CarMaterials.Details;

        // One constructor serves all the cars; its fields are overwritten on each turn of the loop
        // before Construct is called.
        var constructor = new SceneObject("VehicleConstructor", root.transform).AddComponent<VehicleConstructor>();
        for (int i = 0; i < db.vehicleBodyDatas.Count; i++)
        {
            int col = i % Columns, row = i / Columns;
            var car = new SceneObject("Car_" + db.vehicleBodyDatas[i].name, root.transform);
            // Centres the columns on x = 0: column 0 stands at -6.8, column 2 at 0 and column 4 at
            // 6.8.
            car.transform.LocalPosition = new Vector3((col - (Columns - 1) * 0.5f) * SpacingX, 0f, row * SpacingZ);
            car.transform.LocalRotation = Mathf.Euler(0f, 180f + 25f, 0f);
            car.AddComponent<WheelVehicle>();
            constructor.vehicleObject = car;
            constructor.bodyTemplate = db.vehicleBodyDatas[i].vehicleBody;
            // The remainder starts the wheel sets over when there are fewer of them than bodies.
            constructor.wheelTemplate = db.wheelDatas[i % db.wheelDatas.Count].wheel;
            // Steps through the colours five at a time from index 1, so neighbours tend to differ:
            // with 8 colours the first four cars take 1, 6, 3 and 0.
            constructor.color = db.colorDatas[(i * 5 + 1) % db.colorDatas.Count].color;
            constructor.Construct();
            // Parked: the models stay on the wheel points instead of following a suspension.
            foreach (var s in car.GetComponentsInChildren<WheelSuspension>()) s.enabled = false;
            // Spoilers pair with bodies by index; a car beyond the end of the array, or whose
            // entry has no template, goes without.
            if (i < catalogue.spoilers.Length && catalogue.spoilers[i].spoilerTemplate != null)
            {
                var body = (VehicleBody)car.GetComponent<WheelVehicle>().body;
                var sp = SceneObject.Instantiate(catalogue.spoilers[i].spoilerTemplate, body.spoilerMount);
                sp.transform.LocalPosition = Vector3.Zero;
            }
        }

        var camObj = new SceneObject("Main Camera", root.transform) { tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        camObj.transform.Position = new Vector3(13f, 19f, -19f);
        // Aims a little short of the middle of the rows' depth: three rows give z = 3 * 7 * 0.45 =
        // 9.45.
        camObj.transform.Rotation = Mathf.LookRotation(new Vector3(0f, 0f, rows * SpacingZ * 0.45f) - camObj.transform.Position, Vector3.UnitY);
        // "--set showcase.focus=N" looks closely at car N (and hides the overlay); an angle turns round it.
        int focus = Settings.GetInt("showcase.focus", -1);
        // The default of -1, like any index outside the catalogue, keeps the view of the whole
        // lot.
        if (focus >= 0 && focus < db.vehicleBodyDatas.Count)
        {
            var target = root.transform.Find("Car_" + db.vehicleBodyDatas[focus].name).Position + new Vector3(0, 0.7f, 0);
            float angle = Settings.GetFloat("showcase.angle", 0f) * Mathf.Deg2Rad;
            // Turns the base offset (-2.5, 2.2, -5.5) about the vertical axis, keeping height and
            // distance: 0 degrees leaves it as it is, 90 degrees gives (5.5, 2.2, -2.5).
            var offset = new Vector3(MathF.Sin(angle) * 5.5f - MathF.Cos(angle) * 2.5f, 2.2f, -MathF.Cos(angle) * 5.5f - MathF.Sin(angle) * 2.5f);
            camObj.transform.Position = target + offset;
            camObj.transform.Rotation = Mathf.LookRotation(target - camObj.transform.Position, Vector3.UnitY);
            cam.fieldOfView = 40f;
            return root;
        }

        BuildOverlay(catalogue);
        return root;
    }

    /// <summary>
    /// "--set showcase.race=true": the test race with assembled cars, the road drawn from its collider and a
    /// camera chasing a computer car, to see the cars move on their wheels.
    /// </summary>
    static SceneObject BuildRace()
    {
        var race = HeadlessRace.Build(new ScriptedInput(), 7, null, VehicleCatalogue.Default);
        // Draws both faces, so the road shows whichever way the collider's triangles wind.
        var road = new Material(ShaderNames.Lit, "ShowcaseRoad") { doubleSided = true };
        foreach (var mc in race.level.root.GetComponentsInChildren<Engine.Physics.MeshCollider>(true))
        {
            var mesh = new Mesh("Road");
            var colours = new Color[mc.vertices.Length];
            Array.Fill(colours, Color.FromHex("#4A505C"));
            // The arrays are cloned so that the drawn mesh and the collider share no data, and a
            // change to one cannot reach the other.
            mesh.SetData((Vector3[])mc.vertices.Clone(), (int[])mc.triangles.Clone(), null, colours);
            mc.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
            mc.gameObject.AddComponent<MeshRenderer>().sharedMaterial = road;
        }
        var env = RenderSettings.Current;
        env.skyMode = SkyMode.Gradient;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.Rotation = Mathf.Euler(50f, -30f, 0f);
        sun.intensity = 0.8f;
        env.sun = sun;
        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>().fieldOfView = 50f;
        var chase = camObj.AddComponent<ShowcaseChase>();
        chase.race = race;
        // A number past the end is capped to the last car: with 4 cars, a setting of 9 follows
        // index 3.
        chase.target = race.cars[Math.Min(Settings.GetInt("showcase.car", 1), race.cars.Length - 1)].transform;
        // The sun and the camera are not children of this root, unlike those of the parked scene,
        // so moving or removing the root does not carry them along.
        return race.level.root;
    }

    /// <summary>The garage preview in a texture and the icons of every body, wheel set and spoiler.</summary>
    static void BuildOverlay(VehicleCatalogue catalogue)
    {
        var db = catalogue.dataBase;
        var canvas = Ui.Canvas("ShowcaseUI", 5);
        var texture = new RenderTexture(480, 360, 24, "PreviewTexture");
        // Falls back to the first body when the catalogue has no such id.
        var player = db.GetVehicleBodyData("bd_11") ?? db.vehicleBodyDatas[0];
        var preview = VehiclePreviewStage.Build(player.vehicleBody, db.wheelDatas[2].wheel, db.colorDatas[3].color, texture);
        preview.spoilerData = catalogue.spoilers;
        preview.Update_spoile(catalogue.spoilers.Length > 4 ? 4 : 0);
        var frame = Ui.At("PreviewFrame", canvas, new Vector2(0, 1), new Vector2(250, -190), new Vector2(480, 360));
        var raw = frame.gameObject.AddComponent<RawImage>();
        raw.texture = texture;

        float size = 84f;
        // Whole-number division: 1080 / 84 gives 12 icons a row.
        int perRow = 1080 / (int)size;
        // All four kinds go into one running list, so a new kind carries on in the same row where
        // the last one ended.
        var sprites = new List<Sprite>();
        foreach (var b in db.vehicleBodyDatas) sprites.Add(b.iconSprite);
        foreach (var w in db.wheelDatas) sprites.Add(w.iconSprite);
        foreach (var s in catalogue.spoilers) sprites.Add(s.iconSprite);
        foreach (var c in db.colorDatas) sprites.Add(c.iconSprite);
        for (int i = 0; i < sprites.Count; i++)
        {
            int col = i % perRow, row = i / perRow;
            // Rows fill from the top down, starting three rows above the lowest: icon 0 sits at
            // (42, 294), icon 12 at (42, 210). The fourth row, icons 36 to 47, is the one at the
            // bottom edge.
            var rt = Ui.At("Icon" + i, canvas, new Vector2(0, 0), new Vector2(size * 0.5f + col * size, size * 0.5f + (3 - row) * size), new Vector2(size * 0.95f));
            var img = Ui.Image(rt, sprites[i], Color.white);
            img.preserveAspect = true;
            img.raycastTarget = false;
        }
    }
}

/// <summary>Starts the showcase race after a moment and keeps the camera behind and above one car.</summary>
public sealed class ShowcaseChase : Component
{
    /// <summary>
    /// Must be set before the first LateUpdate, which uses it without a null check; the target may
    /// be null, and then the camera stays put and the ranks are not refreshed.
    /// </summary>
    public HeadlessRace race;
    public Transform target;
    bool raceStarted;
    float wait = 0.6f;

    protected internal override void LateUpdate()
    {
        // The flag is tested first, so the countdown stops once the race has started and Start is
        // called only once.
        if (!raceStarted && (wait -= Time.deltaTime) <= 0f) { raceStarted = true; race.Start(); }
        if (target == null) return;
        // Read again on every call, so a changed setting moves the camera while the race runs.
        float back = Settings.GetFloat("showcase.back", 7f), up = Settings.GetFloat("showcase.up", 2.6f), side = Settings.GetFloat("showcase.side", 0f);
        var want = target.Position - target.Forward * back + Vector3.UnitY * up + target.Right * side;
        // A camera exactly at the origin counts as not yet placed and jumps straight to its spot.
        // After that it closes 15 percent of the gap per call: 10 units become 8.5, then about
        // 7.2.
        transform.Position = Vector3.Lerp(transform.Position == Vector3.Zero ? want : transform.Position, want, 0.15f);
        // Looks from the position just set, at a point 0.6 above the car's origin, so the car
        // stays in the centre even while the camera lags behind.
        transform.Rotation = Mathf.LookRotation(target.Position + Vector3.UnitY * 0.6f - transform.Position, Vector3.UnitY);
        race.manager.UpdateRank();
    }
}
