using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game;

/// <summary>
/// A deadly obstacle part. Its solid collider destroys a live car on contact; its trigger volume spends the
/// player's armed shield on the way in and re-arms it half a second after the car is out again.
/// </summary>
public class DestroyCarOnCollision : Component
{
    public const int ShieldVibrationMs = 25;
    public const float ShieldReloadDelay = 0.5f;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var car = CarActor.Of(collision.collider);
        if (car != null && car.isAlive) car.Die(true);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (CarActor.Of(other) is PlayerCarController player) player.SpendShield();
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        if (CarActor.Of(other) is not PlayerCarController player) return;
        // The player's car runs it so the reload survives this obstacle being switched off.
        player.StartRoutine(ReloadShieldAfter(player));
    }

    static IEnumerator ReloadShieldAfter(PlayerCarController player)
    {
        yield return new WaitForFixedSeconds(ShieldReloadDelay);
        player.Load_Shield();
    }
}
