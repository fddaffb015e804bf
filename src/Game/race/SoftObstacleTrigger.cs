using Splinerush.Engine.Physics;

namespace Splinerush.Game.Race;

/// <summary>A pile of loose pieces that a car sets scattering under physics the moment it drives in.</summary>
public class SoftObstacleTrigger : SplineSnap
{
    public Collider collider;
    public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CarActor.CarTag)) return;
        if (collider != null) collider.enabled = false;
        foreach (var body in rigidbodies)
            if (body != null) body.isKinematic = false;
    }

    /// <summary>Authoring: the rigid bodies among this object's children.</summary>
    public void GetRigidbodies()
    {
        var list = new List<Rigidbody>();
        foreach (var body in GetComponentsInChildren<Rigidbody>(includeInactive: true))
            if (body.gameObject != gameObject) list.Add(body);
        rigidbodies = list.ToArray();
    }
}
