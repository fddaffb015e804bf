using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Bench;

/// <summary>
/// The physics load of a race: a ~4 km curvy road ribbon as one static triangle mesh and eight box cars
/// on four ray-cast wheels each, driven along the road the way the race's movement does (velocity
/// re-aimed and the body turned to the road every step, wheels giving the speed).
/// </summary>
public sealed class PhysicsBenchScene : IDisposable
{
    public const int CarCount = 8;
    const float Segment = 4f, Width = 12f, Speed = 30f;

    readonly HeadlessHost host;
    readonly Vector3[] centre;
    readonly Vector3[] tangent;
    readonly Rigidbody[] cars = new Rigidbody[CarCount];
    readonly WheelCollider[][] wheels = new WheelCollider[CarCount][];
    readonly int[] pointIndex = new int[CarCount];
    public int TriangleCount { get; }
    /// <summary>Cars put back at the start (end of the road or fallen off); stays 0 in a healthy run.</summary>
    public int respawns;
    public float RoadLength { get; }

    public PhysicsBenchScene(float roadLength = 4000f)
    {
        host = new HeadlessHost();
        LayerMask.SetLayerName(10, "Road");
        int n = (int)(roadLength / Segment);
        centre = new Vector3[n + 1];
        tangent = new Vector3[n + 1];
        // A winding, gently rolling ribbon: heading and height vary smoothly with distance.
        var p = Vector3.Zero;
        for (int i = 0; i <= n; i++)
        {
            float s = i * Segment;
            float heading = 0.6f * MathF.Sin(s / 220f) + 0.3f * MathF.Sin(s / 90f);
            var dir = new Vector3(MathF.Sin(heading), 0.04f * MathF.Cos(s / 150f), MathF.Cos(heading));
            dir = Vector3.Normalize(dir);
            centre[i] = p;
            tangent[i] = dir;
            p += dir * Segment;
        }
        var verts = new Vector3[(n + 1) * 2];
        for (int i = 0; i <= n; i++)
        {
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent[i]));
            verts[2 * i] = centre[i] - right * (Width / 2f);
            verts[2 * i + 1] = centre[i] + right * (Width / 2f);
        }
        var tris = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int a = 2 * i, b = 2 * i + 1, c = 2 * i + 2, d = 2 * i + 3;
            tris[6 * i] = a; tris[6 * i + 1] = c; tris[6 * i + 2] = b;
            tris[6 * i + 3] = b; tris[6 * i + 4] = c; tris[6 * i + 5] = d;
        }
        var road = new SceneObject("Road") { Layer = 10 };
        road.AddComponent<MeshCollider>().SetMesh(verts, tris);
        TriangleCount = tris.Length / 3;
        RoadLength = n * Segment;

        for (int k = 0; k < CarCount; k++)
        {
            int at = 10 + k * 12;
            var car = new SceneObject($"Car{k}");
            car.transform.SetPositionAndRotation(centre[at] + Vector3.UnitY * 0.7f + Right(at) * ((k % 3) - 1) * 3f, Heading(at));
            var shell = new SceneObject("Collider_Road", car.transform);
            shell.transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            shell.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.8f, 4f);
            wheels[k] = new WheelCollider[4];
            for (int w = 0; w < 4; w++)
            {
                var wo = new SceneObject($"Wheel{w}", car.transform);
                wo.transform.LocalPosition = new Vector3(w % 2 == 0 ? -0.8f : 0.8f, -0.1f, w < 2 ? 1.4f : -1.4f);
                var wc = wo.AddComponent<WheelCollider>();
                wc.radius = 0.35f;
                wc.suspensionDistance = 0.3f;
                wc.groundMask = 1 << 10;
                wheels[k][w] = wc;
            }
            var rb = car.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            rb.centerOfMass = new Vector3(0f, -0.2f, 0f);
            rb.drag = 0.1f;
            cars[k] = rb;
            pointIndex[k] = at;
        }
        // Let the cars settle on their springs.
        for (int i = 0; i < 50; i++) Step();
    }

    public Vector3 CentreAt(int i) => centre[i];

    Vector3 Right(int i) => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent[i]));
    Quaternion Heading(int i) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(tangent[i].X, tangent[i].Z));

    /// <summary>What the drivers do before the physics step: torque, steering along the road, respawn at the end.</summary>
    public void Drive()
    {
        for (int k = 0; k < CarCount; k++)
        {
            var rb = cars[k];
            var pos = rb.position;
            int i = pointIndex[k];
            while (i < centre.Length - 2 && Vector3.Dot(pos - centre[i + 1], tangent[i + 1]) > 0f) i++;
            float lane = ((k % 3) - 1) * 3f;
            if (i >= centre.Length - 20 || pos.Y < centre[i].Y - 5f)
            {
                i = 10 + k * 12;
                rb.position = centre[i] + Vector3.UnitY * 0.7f + Right(i) * lane;
                rb.rotation = Heading(i);
                rb.velocity = Vector3.Zero;
                respawns++;
            }
            pointIndex[k] = i;
            var ahead = Math.Min(i + 4, centre.Length - 1);
            var v = rb.velocity;
            float speed = new Vector3(v.X, 0f, v.Z).Length();
            var aim = centre[ahead] + Right(ahead) * lane - pos;
            aim.Y = 0f;
            var flat = aim.LengthSquared() > 1e-6f ? Vector3.Normalize(aim) : Vector3.UnitZ;
            rb.velocity = flat * speed + new Vector3(0f, v.Y, 0f);
            rb.MoveRotation(Quaternion.Slerp(rb.rotation, Heading(ahead), 0.2f));
            float torque = speed < Speed ? 300f : 0f;
            foreach (var w in wheels[k]) w.motorTorque = torque;
        }
    }

    /// <summary>One physics step of the whole scene.</summary>
    public void Step() => Splinerush.Engine.Physics.Physics.Simulate(Time.fixedDeltaTime);

    public float MeanSpeed()
    {
        float s = 0f;
        foreach (var c in cars) s += c.velocity.Length();
        return s / CarCount;
    }

    public int GroundedWheels()
    {
        int g = 0;
        foreach (var ws in wheels) foreach (var w in ws) if (w.isGrounded) g++;
        return g;
    }

    public void Dispose() => host.Dispose();
}
