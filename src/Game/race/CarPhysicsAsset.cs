using System.Numerics;
using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>
/// A race car's physical set-up: body, centre of mass, wheels, suspension and grip. Plain data; the
/// numbers suit the road movement's own gravity (25 m/s², engine gravity off) and a top speed of 65 m/s.
/// </summary>
[Serializable]
public sealed class CarPhysicsAsset
{
    public float mass = 450f;
    /// <summary>Low and central, so hard re-aiming at speed never rolls the car over.</summary>
    public Vector3 centerOfMass = new(0f, -0.25f, 0f);
    public float angularDrag = 2f;
    public Vector3 bodySize = new(1.7f, 0.5f, 3.9f);
    public Vector3 bodyCenter = new(0f, 0.7f, 0f);
    public float bodyFriction = 0.1f;

    public float wheelRadius = 0.35f;
    public float wheelMass = 20f;
    /// <summary>Mount points in body space, in drive-wheel order: front left, front right, rear right, rear left (0 and 2 are diagonal).</summary>
    public Vector3[] wheelPositions =
    {
        new(-0.8f, 0.5f, 1.3f), new(0.8f, 0.5f, 1.3f), new(0.8f, 0.5f, -1.3f), new(-0.8f, 0.5f, -1.3f),
    };
    /// <summary>How many of <see cref="wheelPositions"/> (from the front) steer.</summary>
    public int steeredWheels = 2;
    public float suspensionDistance = 0.3f;
    public float spring = 35000f;
    public float damper = 4000f;
    public float targetPosition = 0.5f;
    public WheelFrictionCurve forwardFriction = new(0.4f, 1.2f, 0.8f, 0.9f, 1.2f);
    /// <summary>
    /// Softer than forward grip: the road movement already turns the velocity, so side grip only has to
    /// settle the body; stiffer tyres scrub 2 m/s or more off the cap in a 60 m curve.
    /// </summary>
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1.2f, 0.5f, 0.9f, 0.8f);

    /// <summary>Height of the body's origin above flat ground when the car rests on its wheels.</summary>
    public float RestHeight(float gravity = 25f)
    {
        float perWheel = mass * gravity / Math.Max(wheelPositions.Length, 1);
        float extended = wheelPositions.Length > 0 ? wheelPositions[0].Y - suspensionDistance : 0f;
        float compression = Math.Clamp(perWheel / spring, 0f, suspensionDistance);
        return wheelRadius - extended - compression;
    }
}
