using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Data;

namespace Splinerush.Game.Race;

/// <summary>
/// A deadly obstacle part. Its solid collider destroys a live car on contact; its volumes tell the player's car
/// which obstacle it is in, so the car spends a shield per obstacle entered and re-arms after it has left them all.
/// </summary>
public class DestroyCarOnCollision : Component
{
    public const int ShieldVibrationMs = 25;
    public static float ShieldReloadDelay => Tuning.Current.shield.reloadDelaySeconds;

    /// <summary>The whole obstacle this part belongs to (its parts and volumes cost one shield together).</summary>
    public SceneObject obstacle;

    /// <summary>The set obstacle, else the outermost "Obstacle"-tagged object above this part (a part and its volume).</summary>
    public SceneObject Obstacle
    {
        get
        {
            if (obstacle != null) return obstacle;
            var top = gameObject;
            for (var t = transform.Parent; t != null && t.gameObject.CompareTag("Obstacle"); t = t.Parent) top = t.gameObject;
            return top;
        }
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var car = CarActor.Of(collision.collider);
        if (car != null && car.isAlive) car.Die(true);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (CarActor.Of(other) is PlayerCarController player) player.EnterObstacle(this, other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (CarActor.Of(other) is PlayerCarController player) player.LeaveObstacle(this, other);
    }
}
