using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Race;

/// <summary>
/// A glowing strip across the road: a car that drives over it is pushed forward along the road, once per pass,
/// never past <see cref="Cap"/>. Its trigger spans the band, so the computer drivers take it as they come.
/// </summary>
public sealed class BoostPad : Component
{
    /// <summary>The forward speed no push goes beyond, metres a second (nitro's cap).</summary>
    public static float Cap => PlayerControlRules.NitroMaxSpeed;
    /// <summary>Physics steps before the same car can be pushed again (its colliders enter one after another).</summary>
    public const int Rearm = 50;

    public float speed = 10f;
    // The step of each car's last push, by car id: a pass allocates nothing.
    int[] lastPush = new int[32];

    protected internal override void OnTriggerEnter(Collider other)
    {
        var car = CarActor.Of(other);
        if (car == null || !car.isAlive || car.isRaceCompleted) return;
        int step = Time.fixedStepCount, id = Math.Max(0, car.id);
        if (id >= lastPush.Length) Array.Resize(ref lastPush, id * 2);
        if (lastPush[id] != 0 && step - lastPush[id] < Rearm) return;
        lastPush[id] = Math.Max(1, step);
        var body = car.Body;
        if (body == null) return;
        body.velocity = Pushed(body.velocity, transform.Forward, speed);
    }

    /// <summary>The velocity after a push of <paramref name="push"/> along <paramref name="forward"/>, the forward part capped.</summary>
    public static Vector3 Pushed(Vector3 velocity, Vector3 forward, float push)
    {
        float along = Vector3.Dot(velocity, forward);
        float add = MathF.Max(0f, MathF.Min(push, Cap - along));
        return velocity + forward * add;
    }

    static readonly Color Glow = Color.FromHex("#30E0FF"), GlowEdge = Color.FromHex("#FFD60A");

    /// <summary>Chevrons pointing down the road on a dark plate, <paramref name="halfWidth"/> each side, <paramref name="length"/> long.</summary>
    public static Mesh ChevronMesh(float halfWidth, float length)
    {
        var b = new MeshBuilder();
        const float y = 0.04f;
        b.Quad(new Vector3(-halfWidth, y, 0f), new Vector3(-halfWidth, y, length), new Vector3(halfWidth, y, length), new Vector3(halfWidth, y, 0f), Color.FromHex("#14163A"));
        int n = Math.Max(2, (int)(length / 3.5f));
        float step = length / n, arm = MathF.Min(halfWidth * 0.8f, 4f);
        for (int i = 0; i < n; i++)
        {
            float z = i * step + step * 0.2f, tip = z + step * 0.55f, w = step * 0.28f;
            var c = i % 2 == 0 ? Glow : GlowEdge;
            float h = y + 0.01f;
            // Both arms wound to face up.
            b.Quad(new Vector3(arm, h, z), new Vector3(0f, h, tip), new Vector3(0f, h, tip + w), new Vector3(arm, h, z + w), c);
            b.Quad(new Vector3(-arm, h, z), new Vector3(-arm, h, z + w), new Vector3(0f, h, tip + w), new Vector3(0f, h, tip), c);
        }
        return b.ToMesh("BoostPad");
    }
}
