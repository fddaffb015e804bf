/*
 * Assembles a drivable car for the wheel tests: a root object with the rigidbody, a child holding
 * the box shell and four children holding wheel colliders. Tests set torque and steering through
 * it, step the host, then read velocity and heading back in the car's own terms.
 */
using System.Numerics;
using Splinerush.Engine.Physics;

namespace Splinerush.Engine.Tests.Physics;

/// <summary>A 1200 kg box car on four ray-cast wheels, front wheels steered.</summary>
internal sealed class TestCar
{
    public readonly Rigidbody body;
    public readonly WheelCollider[] wheels = new WheelCollider[4]; // FL, FR, RL, RR
    public const float WheelBase = 2.8f;

    public TestCar(Vector3 position, Quaternion? rotation = null, string name = "Car")
    {
        var o = new SceneObject(name);
        o.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var shell = new SceneObject("Shell", o.transform);
        shell.transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        shell.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.8f, 4f);
        string[] names = { "FL", "FR", "RL", "RR" };
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject(names[i], o.transform);
            // Even indices go left and the first two go in front: i = 2 gives (-0.8, -0.1, -1.4),
            // the rear left. Steer and the tests rely on this order.
            w.transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.1f, i < 2 ? WheelBase / 2f : -WheelBase / 2f);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.suspensionDistance = 0.3f;
            wheels[i] = wc;
        }
        body = o.AddComponent<Rigidbody>();
        body.mass = 1200f;
        // This is level with the underside of the shell box (0.2 - 0.4 = -0.2), which keeps the
        // car from rolling much in curves.
        body.centerOfMass = new Vector3(0f, -0.2f, 0f);
    }

    public void Torque(float perWheel) { foreach (var w in wheels) w.motorTorque = perWheel; }
    public void Steer(float degrees) { wheels[0].steerAngle = degrees; wheels[1].steerAngle = degrees; }
    public Vector3 LocalVelocity => body.transform.InverseTransformDirection(body.velocity);
    /// <summary>
    /// Degrees from +z, positive toward +x: facing +x gives 90.
    /// </summary>
    public float Heading => MathF.Atan2(body.transform.Forward.X, body.transform.Forward.Z) * 180f / MathF.PI;
}
