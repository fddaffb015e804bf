using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;

namespace Splinerush.Game.Vehicles;

/// <summary>
/// Assembles a race car: puts a body and four wheels from catalogue templates on a car object that already
/// carries its driving components (rigid body, wheel vehicle, movement, driver), and paints the body.
/// </summary>
public class VehicleConstructor : Component
{
    /// <summary>The car being built; the caller sets it before each build.</summary>
    public SceneObject vehicleObject;
    public VehicleBody bodyTemplate;
    public WheelSuspension wheelTemplate;
    public Color color = Color.white;

    static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>A new body (the wheels are rebuilt next, so they are not moved), four new wheels, paint.</summary>
    public void Construct()
    {
        ConstructBody(false);
        ConstructWheel();
        ConstructColor();
    }

    public void ConstructBody(bool updateWheel)
    {
        var wv = Vehicle();
        if (wv == null || bodyTemplate == null) return;
        if (wv.body is VehicleBody old && old.Alive()) DestroyObject(old.gameObject);

        var body = SceneObject.Instantiate(bodyTemplate, vehicleObject.transform);
        wv.body = body;
        wv.SetCenterOfMass(body.centerOfMass);
        var actor = vehicleObject.GetComponent<CarActor>();
        body.SetEngineSoundAsPlayer(actor != null && actor.isPlayer);

        if (updateWheel && wv.driveWheel.Length >= 4)
        {
            WheelPoints(body, out var p0, out var p1);
            Seat(wv.driveWheel[0], p0, true);
            Seat(wv.driveWheel[1], p1, true);
            Seat(wv.driveWheel[2], Mirror(p0), false);
            Seat(wv.driveWheel[3], Mirror(p1), false);
        }
        vehicleObject.GetComponentInChildren<Spoiler_Player>(true)?.FitToBody(body);
    }

    public void ConstructWheel()
    {
        var wv = Vehicle();
        if (wv == null || wheelTemplate == null) return;
        foreach (var w in wv.driveWheel)
            if (w != null && w.gameObject.Alive()) DestroyObject(w.gameObject);

        var body = wv.body as VehicleBody;
        var p0 = Vector3.Zero; var p1 = Vector3.Zero;
        if (body != null) WheelPoints(body, out p0, out p1);
        var w0 = MakeWheel(p0, tyreTurned: true, turned: false);
        var w1 = MakeWheel(p1, tyreTurned: true, turned: false);
        var w2 = MakeWheel(Mirror(p0), tyreTurned: false, turned: true);
        var w3 = MakeWheel(Mirror(p1), tyreTurned: false, turned: true);
        wv.driveWheel = new[] { w0.wheelCollider, w1.wheelCollider, w2.wheelCollider, w3.wheelCollider };
        wv.turnWheel = new[] { w0.wheelCollider, w2.wheelCollider };
        foreach (var w in wv.driveWheel) if (w != null) w.motorTorque = 0.001f;
    }

    public void ConstructColor()
    {
        var wv = Vehicle();
        (wv?.body as VehicleBody)?.SetColor(color);
    }

    /// <summary>
    /// Takes an object out of the car at once (no collider, renderer or name of it is found any more) and
    /// destroys it at the end of the frame.
    /// </summary>
    public void DestroyObject(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.SetActive(false);
        obj.transform.SetParent(null, false);
        SceneObject.Destroy(obj);
    }

    WheelVehicle Vehicle() => vehicleObject != null ? vehicleObject.GetComponent<WheelVehicle>() : null;

    /// <summary>
    /// Wheel points 0 and 1 of a body in the car object's local space, through the local transforms alone: a trip
    /// through world space rounds by where the car happened to stand, and the wheels' seats are part of the race.
    /// </summary>
    void WheelPoints(VehicleBody body, out Vector3 p0, out Vector3 p1)
    {
        var car = vehicleObject.transform;
        p0 = body.wheelPoints.Length > 0 ? InSpaceOf(car, body.wheelPoints[0]) : Vector3.Zero;
        p1 = body.wheelPoints.Length > 1 ? InSpaceOf(car, body.wheelPoints[1]) : Vector3.Zero;
    }

    /// <summary><paramref name="point"/>'s position in <paramref name="ancestor"/>'s local space.</summary>
    public static Vector3 InSpaceOf(Transform ancestor, Transform point)
    {
        var p = Vector3.Zero;
        for (var t = point; t != null && t != ancestor; t = t.Parent)
            p = t.LocalPosition + Vector3.Transform(p * t.LocalScale, t.LocalRotation);
        return p;
    }

    static Vector3 Mirror(Vector3 p) => new(-p.X, p.Y, p.Z);

    static void Seat(WheelCollider wheel, Vector3 localPosition, bool turnTyre)
    {
        if (wheel == null) return;
        wheel.transform.LocalPosition = localPosition;
        if (turnTyre) { var tyre = TyreOf(wheel.transform); if (tyre != null) tyre.LocalRotation = HalfTurn; }
    }

    WheelSuspension MakeWheel(Vector3 localPosition, bool tyreTurned, bool turned)
    {
        var w = SceneObject.Instantiate(wheelTemplate, vehicleObject.transform);
        w.transform.LocalPosition = localPosition;
        if (turned) w.transform.LocalRotation = HalfTurn;
        if (tyreTurned) { var tyre = TyreOf(w.transform); if (tyre != null) tyre.LocalRotation = HalfTurn; }
        return w;
    }

    /// <summary>The first child's first child: the tyre model.</summary>
    static Transform TyreOf(Transform wheelRoot)
    {
        if (wheelRoot.ChildCount == 0) return null;
        var model = wheelRoot.GetChild(0);
        return model.ChildCount > 0 ? model.GetChild(0) : null;
    }
}
