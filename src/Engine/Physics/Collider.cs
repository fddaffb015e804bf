namespace Splinerush.Engine.Physics;

/// <summary>Base of every collider. A trigger overlaps without contact response.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public Rigidbody attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();
}
