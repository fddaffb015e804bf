using System.Numerics;

namespace Splinerush.Engine.Physics;

/// <summary>One contact point of a collision, seen from the receiving side.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 normal;
    /// <summary>Negative while the shapes overlap.</summary>
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>
/// What a collision callback receives: the other side, its contacts and the relative velocity.
/// The physics world reuses these objects: copy what you need, do not keep the instance.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider collider;
    /// <summary>The other side's rigid body, or null for a static collider.</summary>
    public Rigidbody rigidbody;
    public SceneObject gameObject => collider?.gameObject;
    public Transform transform => rigidbody != null ? rigidbody.transform : collider?.transform;
    /// <summary>Velocity of the other side relative to this one at the first contact.</summary>
    public Vector3 relativeVelocity;
    /// <summary>Total impulse of the contact this step (approximate).</summary>
    public Vector3 impulse;
    internal readonly List<ContactPoint> contacts = new(16); // room for a pair's most, so it never grows mid-race
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];
    public IReadOnlyList<ContactPoint> Contacts => contacts;
}
