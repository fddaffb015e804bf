using System.Numerics;

namespace Splinerush.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at the hit, facing the ray's origin side for meshes.</summary>
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>Index of the mesh triangle that was hit, or -1.</summary>
    public int triangleIndex;

    public Rigidbody rigidbody => collider?.attachedRigidbody;
    public Transform transform => collider?.transform;
}

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }
