/*
 * Builds template objects for car bodies, wheels and spoilers in code and stores them on the
 * catalogue records, so that later users can take them from there. Fill is the entry point: it
 * walks the records, calls the matching Build method where a template is missing or destroyed, and
 * adds an icon where there is none. The Build methods turn meshes from CarMeshes into small object
 * trees and copy tuning values from the physics asset into the colliders. Running Fill again is
 * cheap, because records that still hold a live template and an icon keep them.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Audio;
using Splinerush.Game.Race;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// Makes the body, wheel and spoiler templates of the catalogue from the procedural meshes and hangs them,
/// with their icons, on the catalogue records. Templates live outside the scene; meshes are shared.
/// </summary>
public static class CarTemplates
{
    public const string ModelName = "Model";
    public const string WheelModelName = "WheelModel";
    public const string TyreName = "Tyre";
    /// <summary>Height of the centre of mass under the body's origin (which rests on the ground).</summary>
    public const float CenterOfMassHeight = -0.3f;

    /// <summary>Builds what is missing (or left over from an ended runtime) on every record of the catalogue.</summary>
    public static void Fill(VehicleCatalogue catalogue, CarPhysicsAsset asset = null, EngineSoundData engineSound = null, AudioMixer mixer = null)
        => Fill(catalogue.dataBase, catalogue.spoilers, asset, engineSound, mixer);

    public static void Fill(VehicleDataBase db, SpoilerData[] spoilers, CarPhysicsAsset asset = null, EngineSoundData engineSound = null, AudioMixer mixer = null)
    {
        // One default asset is made here and passed down, so the bodies and wheels built in this
        // call share the same tuning.
        asset ??= new CarPhysicsAsset();
        foreach (var b in db.vehicleBodyDatas)
        {
            if (b == null) continue;
            // A template can outlive its usefulness while the record still points at it, so the
            // test is for a live object and not just for null. The icon below has only a null
            // test, and so survives a template being rebuilt.
            if (!Usable(b.vehicleBody)) b.vehicleBody = BuildBody(b, asset, engineSound, mixer);
            b.iconSprite ??= CarIcons.Body(b);
        }
        foreach (var w in db.wheelDatas)
        {
            if (w == null) continue;
            if (!Usable(w.wheel)) w.wheel = BuildWheel(w, asset);
            w.iconSprite ??= CarIcons.Wheel(w);
        }
        // A colour has no template, only an icon; the paint itself is the colour value on the
        // record.
        foreach (var c in db.colorDatas)
            if (c != null) c.iconSprite ??= CarIcons.Colour(c);
        // Bodies, wheels and colours are done by this point, so a null spoiler list skips the
        // spoilers alone.
        if (spoilers == null) return;
        foreach (var s in spoilers)
        {
            if (s == null) continue;
            // The record flagged none stands for a car without a spoiler: it gets an icon but no
            // template. BuildSpoiler may also return null, in which case the next Fill tries that
            // record again.
            if (!s.none && (s.spoilerTemplate == null || s.spoilerTemplate.IsDestroyed)) s.spoilerTemplate = BuildSpoiler(s);
            s.iconSprite ??= CarIcons.Spoiler(s);
        }
    }

    /// <summary>
    /// Both the component and the object that carries it must be alive, since either can be
    /// destroyed while the record keeps its reference.
    /// </summary>
    static bool Usable(Component c) => c != null && !c.IsDestroyed && c.gameObject != null && !c.gameObject.IsDestroyed;

    // ---- bodies ----

    public static VehicleBody BuildBody(VehicleBodyData data, CarPhysicsAsset asset = null, EngineSoundData engineSound = null, AudioMixer mixer = null)
    {
        asset ??= new CarPhysicsAsset();
        var meshes = CarMeshes.Body(data);
        var root = SceneObject.CreateTemplate(string.IsNullOrEmpty(data.name) ? "Body" : data.name);
        root.tag = CarActor.CarTag;

        // The model comes first: the preview copies the first child and nothing else.
        var model = new SceneObject(ModelName, root.transform);
        // The three paint meshes share one material and are the ones listed in meshRenderers
        // below. Details and lamps use other materials and stay out of that list, so code working
        // through it leaves them alone.
        var paint = AddMesh(model, "Paint", meshes.paint, CarMaterials.Paint);
        paint.castShadows = true;
        var upper = AddMesh(model, "PaintUpper", meshes.paintUpper, CarMaterials.Paint);
        var trim = AddMesh(model, "PaintTrim", meshes.paintTrim, CarMaterials.Paint);
        trim.receiveShadows = false;
        AddMesh(model, "Details", meshes.details, CarMaterials.Details);
        AddMesh(model, "Lights", meshes.lights, CarMaterials.Lamps);

        var com = new SceneObject("CenterOfMass", root.transform);
        com.transform.LocalPosition = new Vector3(0f, CenterOfMassHeight, 0f);
        // There is one point for the front and one for the rear, and their order here is the order
        // of the wheelPoints array below: index 0 is front, 1 is rear.
        var p0 = new SceneObject("WheelPoint_0", root.transform);
        p0.transform.LocalPosition = meshes.wheelPointFront;
        var p1 = new SceneObject("WheelPoint_1", root.transform);
        p1.transform.LocalPosition = meshes.wheelPointRear;
        var mount = new SceneObject("SpoilerMount", root.transform);
        mount.transform.LocalPosition = meshes.spoilerMount;

        // The solid box sits on its own child rather than on the root, so it needs the car tag
        // itself; the tag on the root does not pass down to children.
        var road = new SceneObject(VehicleBody.RoadColliderName, root.transform) { tag = CarActor.CarTag };
        var box = road.AddComponent<BoxCollider>();
        box.size = meshes.colliderSize;
        box.center = meshes.colliderCenter;
        box.friction = asset.bodyFriction;

        var trigger = new SceneObject(VehicleBody.TriggerName, root.transform) { tag = CarActor.CarTag };
        var shield = trigger.AddComponent<BoxCollider>();
        shield.isTrigger = true;
        // The trigger shares the solid box's centre and is 0.6 larger along each axis, so it
        // reaches 0.3 past every face. A body 1.8 wide gets a trigger 2.4 wide.
        shield.size = meshes.colliderSize + new Vector3(0.6f, 0.6f, 0.6f);
        shield.center = meshes.colliderCenter;
        // Left inactive in the template, so a car made from it starts without the trigger until
        // something switches it on.
        trigger.SetActive(false);

        var body = root.AddComponent<VehicleBody>();
        body.meshRenderers = new[] { paint, upper, trim };
        body.centerOfMass = com.transform;
        body.wheelPoints = new[] { p0.transform, p1.transform };
        body.spoilerMount = mount.transform;
        body.particleExplosion = MakeExplosion(root.transform, meshes.colliderCenter);
        body.engineSound = root.AddComponent<EngineSoundEffect>();
        // Both values may be null, as they are optional all the way up through Fill; the component
        // is attached either way.
        body.engineSound.soundData = engineSound;
        body.engineSound.audioMixer = mixer;
        return body;
    }

    /// <summary>
    /// Adds one child with a filter and a renderer and returns the renderer, so the caller can set
    /// shadows or keep it in a list. Mesh and material are assigned as shared, so changing either
    /// one affects all the objects that use it.
    /// </summary>
    static MeshRenderer AddMesh(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.transform);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// One material serves the explosions of all bodies, so a change to it at run time shows on
    /// every car.
    /// </summary>
    static readonly Material ExplosionMaterial = new(ShaderNames.Particle, "CarExplosion") { blendMode = BlendMode.Additive };

    /// <summary>
    /// Prepares a single burst: the emission rate is 0 and 50 particles start at time 0, under the
    /// cap of 80. The longest lifetime is 1 second, so the last particle is gone before the
    /// duration of 1.2 runs out. The object is left inactive with playOnAwake off, so the user has
    /// to activate it and start it.
    /// </summary>
    static ParticleSystem MakeExplosion(Transform parent, Vector3 at)
    {
        var o = new SceneObject("Explosion", parent);
        o.transform.LocalPosition = at;
        var ps = o.AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.playOnAwake = false;
        ps.duration = 1.2f;
        ps.maxParticles = 80;
        ps.rateOverTime = 0f;
        ps.bursts = new[] { new ParticleBurst(0f, 50) };
        ps.startLifetime = new MinMax(0.5f, 1f);
        ps.startSpeed = new MinMax(3f, 8f);
        ps.startSize = new MinMax(0.6f, 1.4f);
        ps.startColor = new MinMaxColor(Color.FromHex("#FFD84A"), Color.FromHex("#FF5A1F"));
        ps.shape = ParticleShape.Sphere(0.8f);
        // The alpha reaches 0 at the end of life, so particles fade out instead of vanishing while
        // still visible.
        ps.colorOverLifetime = new ColorGradient((0f, Color.white), (0.6f, new Color(1f, 0.6f, 0.3f)), (1f, new Color(0.3f, 0.3f, 0.3f, 0f)));
        ps.sizeOverLifetimeEnd = 1.8f;
        ps.material = ExplosionMaterial;
        o.SetActive(false);
        return ps;
    }

    // ---- wheels ----

    /// <summary>
    /// A wheel: suspension and collider at the root, the rim as the first child and the tyre as its child.
    /// The collider hangs from just above the wheel point so that, under the car's weight at rest, the wheel
    /// centre sits on the point.
    /// </summary>
    public static WheelSuspension BuildWheel(WheelData data, CarPhysicsAsset asset = null)
    {
        asset ??= new CarPhysicsAsset();
        var meshes = CarMeshes.Wheel(data);
        var root = SceneObject.CreateTemplate(string.IsNullOrEmpty(data.name) ? "Wheel" : data.name);
        root.tag = CarActor.CarTag;
        var model = new SceneObject(WheelModelName, root.transform);
        var rim = model.AddComponent<MeshFilter>();
        rim.sharedMesh = meshes.rim;
        // Rim and tyre get the same pixel threshold, so both halves of the wheel change to their
        // far meshes together.
        rim.farMesh = meshes.farRim; rim.farBelowPixels = WheelMeshes.FarBelowPixels;
        model.AddComponent<MeshRenderer>().sharedMaterial = CarMaterials.Details;
        var tyre = new SceneObject(TyreName, model.transform);
        var tyreFilter = tyre.AddComponent<MeshFilter>();
        tyreFilter.sharedMesh = meshes.tyre;
        tyreFilter.farMesh = meshes.farTyre; tyreFilter.farBelowPixels = WheelMeshes.FarBelowPixels;
        tyre.AddComponent<MeshRenderer>().sharedMaterial = CarMaterials.Details;

        var wc = root.AddComponent<WheelCollider>();
        wc.radius = meshes.radius;
        wc.mass = asset.wheelMass;
        wc.suspensionDistance = asset.suspensionDistance;
        wc.suspensionSpring = new JointSpring(asset.spring, asset.damper, asset.targetPosition);
        wc.forwardFriction = asset.forwardFriction;
        wc.sidewaysFriction = asset.sidewaysFriction;
        // The mask is a single bit made from the layer number, so the wheel looks for ground on
        // the road layer only. Layer 8, for example, gives 256.
        wc.groundMask = 1 << RoadLayer.Ensure();
        // The collider is raised by the same distance the suspension hangs at rest, so the two
        // cancel out and the wheel centre ends up at height 0 on the wheel point. RestTravel is
        // called with its default gravity, so this holds only while the physics runs with that
        // value.
        wc.center = new Vector3(0f, RestTravel(asset), 0f);

        var ws = root.AddComponent<WheelSuspension>();
        ws.wheelCollider = wc;
        ws.wheelModel = model.transform;
        return ws;
    }

    /// <summary>How far the suspension hangs below its mount when the car rests on four wheels.</summary>
    public static float RestTravel(CarPhysicsAsset asset, float gravity = 25f)
    {
        // At least one wheel is assumed, which keeps an empty position list from dividing by zero.
        int wheels = Math.Max(asset.wheelPositions.Length, 1);
        float load = asset.mass * gravity / wheels;
        // The spring's target already takes up part of the travel, and the load adds its own
        // share. With mass 1200, gravity 25, four wheels, spring 100000, distance 0.2 and target
        // 0.5, the load is 7500, the compression 0.1 + 0.075 = 0.175 and the result 0.025.
        float compression = asset.targetPosition * asset.suspensionDistance + load / Math.Max(asset.spring, 1f);
        // A load too heavy for the spring gives 0, meaning fully compressed, rather than a
        // negative length. The distance must not be negative, because Math.Clamp throws when its
        // upper bound is below its lower one.
        return Math.Clamp(asset.suspensionDistance - compression, 0f, asset.suspensionDistance);
    }

    // ---- spoilers ----

    public static SceneObject BuildSpoiler(SpoilerData data)
    {
        var mesh = CarMeshes.Spoiler(data);
        // No mesh means no template; Fill stores the null as it is.
        if (mesh == null) return null;
        var root = SceneObject.CreateTemplate(string.IsNullOrEmpty(data.name) ? "Spoiler" : data.name);
        // A spoiler is a single mesh, so it sits on the root itself, with no model child as bodies
        // and wheels have.
        root.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = root.AddComponent<MeshRenderer>();
        r.sharedMaterial = CarMaterials.Details;
        r.castShadows = false;
        return root;
    }
}
