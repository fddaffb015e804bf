using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace Splinerush.Engine.Physics;

/// <summary>The runtime's physics world over Jitter2 (being built).</summary>
internal sealed class PhysicsWorld : IFixedStepSystem
{
    static PhysicsWorld current;
    static Runtime currentRuntime;

    public static PhysicsWorld Current
    {
        get
        {
            var rt = Runtime.Current;
            if (current == null || currentRuntime != rt)
            {
                current = new PhysicsWorld();
                currentRuntime = rt;
                rt?.FixedSystems.Add(current);
            }
            return current;
        }
    }

    public readonly LayerMatrix Layers = new();
    public bool queriesHitTriggers;
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public void FixedStep(float dt) { }
    public void SyncTransforms() { }
    public void AddBody(Rigidbody rb) { }
    public void RemoveBody(Rigidbody rb) { }
    public void OnMassChanged(Rigidbody rb) { }
    public void RebuildShapes(Rigidbody rb) { }
    public void OnMotionTypeChanged(Rigidbody rb) { }
    public void OnConstraintsChanged(Rigidbody rb) { }
    public void TeleportToTransform(Rigidbody rb) { }
    public void AddCollider(Collider c) { }
    public void RemoveCollider(Collider c) { }
    public void RebuildCollider(Collider c) { }
    public Bounds GetBounds(Collider c) => new(c.transform.Position, Vector3.Zero);
    public void IgnorePair(Collider a, Collider b, bool ignore) { }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, Rigidbody ignoreBody)
    { hit = default; return false; }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers) => 0;

    public static Vector3 BodyOrigin(Rigidbody rb) => rb.transform.Position;
    public static Vector3 ToVec(in JVector v) => new(v.X, v.Y, v.Z);
    public static JVector ToJ(in Vector3 v) => new(v.X, v.Y, v.Z);
    public static Quaternion ToQuat(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static JQuaternion ToJ(in Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
