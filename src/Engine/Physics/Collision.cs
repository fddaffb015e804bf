using System.Numerics;

namespace Splinerush.Engine.Physics;

/// <summary>One contact point of a collision.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>What a collision callback receives: the other side, its contacts and the relative velocity.</summary>
public sealed class Collision
{
    public Collider collider;
    public Rigidbody rigidbody;
    public SceneObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public Vector3 relativeVelocity;
    public Vector3 impulse;
    internal readonly List<ContactPoint> contacts = new();
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];
    public IReadOnlyList<ContactPoint> Contacts => contacts;
}
