using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Audio;

namespace Splinerush.Game.Race;

/// <summary>A contact point being tracked for a scrape; local is in the car's frame.</summary>
public struct SlideContactPoint
{
    public Vector3 worldPosition;
    public Vector3 localPosition;
    /// <summary>Refreshed in the current physics step.</summary>
    public bool retain;
}

/// <summary>
/// Dresses a car's contacts: sparks, smoke and a crash sound on hard hits, and a continuous trail of sliding
/// sparks while the car scrapes along a wall or another car's side.
/// </summary>
public class CarCollisionEffect : Component
{
    public const float SparkSpeedSquared = 20f, SoundSpeedSquared = 40f, SoundRange = 20f;
    public const int SparkCount = 15, SmokeCount = 3;
    /// <summary>A contact this close (car frame) to a tracked point is the same scrape moving on.</summary>
    public const float SameSlidePoint = 0.05f;

    public SparkSlidingParticle slidingSparkTemplate;
    public ParticleSystem contactSparkleTemplate;
    public MultiClipSFX collisionSFXTemplate;
    public ParticleSystem contactSparkVFX, contactSmokeVFX;
    public SparkSlidingParticle slidingSparkVFX;
    public MultiClipSFX collisionSFX;
    public readonly List<SlideContactPoint> slideCollisionPoints = new(8);
    public Transform cameraTransform;
    public Rigidbody rigidbody;

    protected internal override void Awake()
    {
        if (contactSparkleTemplate != null)
        {
            contactSparkVFX = SceneObject.Instantiate(contactSparkleTemplate, transform);
            var t = contactSparkVFX.transform;
            contactSmokeVFX = t.ChildCount > 0 ? t.GetChild(0).GetComponent<ParticleSystem>() : null;
        }
        if (slidingSparkTemplate != null) slidingSparkVFX = SceneObject.Instantiate(slidingSparkTemplate, transform);
        if (collisionSFXTemplate != null) collisionSFX = SceneObject.Instantiate(collisionSFXTemplate, transform);
        cameraTransform = RaceHooks.FindMainCamera?.Invoke();
        rigidbody = GetComponent<Rigidbody>() ?? GetComponent<CarActor>()?.Body;
    }

    /// <summary>A point on the car's flank, in the car's frame: where a car-on-car scrape makes sparks.</summary>
    public static bool PositionShouldSpawnSparkOnCarCollision(float x, float z) => -0.65f < z && z < 0.65f && (x > 0.6f || x < -0.6f);

    /// <summary>Crash volume by distance to the camera: 0.5 within 5 m, falling to 0 at 20 m.</summary>
    public static float CrashVolume(float distance) => Math.Clamp((distance - 20f) / -15f, 0f, 1f) * 0.5f;

    // Before this step's collision callbacks: forget scrapes that were not refreshed in the last step.
    protected internal override void FixedUpdate()
    {
        for (int i = slideCollisionPoints.Count - 1; i >= 0; i--)
        {
            var p = slideCollisionPoints[i];
            if (!p.retain) { slideCollisionPoints.RemoveAt(i); continue; }
            p.retain = false;
            slideCollisionPoints[i] = p;
        }
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        float s = collision.relativeVelocity.LengthSquared();
        if (s > SparkSpeedSquared && collision.contactCount > 0)
        {
            var at = collision.GetContact(0).point;
            if (contactSparkVFX != null) { contactSparkVFX.transform.Position = at; contactSparkVFX.Emit(SparkCount); }
            if (contactSmokeVFX != null) contactSmokeVFX.Emit(SmokeCount);
            if (s > SoundSpeedSquared && collisionSFX != null && cameraTransform != null)
            {
                float d = Vector3.Distance(transform.Position, cameraTransform.Position);
                if (d < SoundRange) collisionSFX.PlayRandom(CrashVolume(d));
            }
        }

        bool otherIsCar = IsCar(collision);
        var back = (rigidbody != null ? rigidbody.velocity : Vector3.Zero) * Time.fixedDeltaTime;
        for (int i = 0; i < collision.contactCount; i++)
        {
            var world = collision.GetContact(i).point;
            var local = transform.InverseTransformPoint(world);
            if (!Counts(otherIsCar, local)) continue;
            slideCollisionPoints.Add(new SlideContactPoint { worldPosition = world, localPosition = local, retain = true });
            if (slidingSparkVFX != null)
            {
                slidingSparkVFX.SetPosition(world - back);
                slidingSparkVFX.EmitDistance(world);
            }
        }
    }

    protected internal override void OnCollisionStay(Collision collision)
    {
        bool otherIsCar = IsCar(collision);
        for (int i = 0; i < collision.contactCount; i++)
        {
            var world = collision.GetContact(i).point;
            var local = transform.InverseTransformPoint(world);
            if (!Counts(otherIsCar, local)) continue;
            int k = FindSlidePoint(local);
            if (k < 0)
            {
                slideCollisionPoints.Add(new SlideContactPoint { worldPosition = world, localPosition = local, retain = true });
                continue;
            }
            var p = slideCollisionPoints[k];
            if (slidingSparkVFX != null)
            {
                slidingSparkVFX.SetPosition(p.worldPosition);
                slidingSparkVFX.EmitDistance(world);
            }
            slideCollisionPoints[k] = new SlideContactPoint { worldPosition = world, localPosition = local, retain = true };
        }
    }

    int FindSlidePoint(Vector3 local)
    {
        for (int i = 0; i < slideCollisionPoints.Count; i++)
            if (Vector3.DistanceSquared(slideCollisionPoints[i].localPosition, local) <= SameSlidePoint * SameSlidePoint) return i;
        return -1;
    }

    static bool IsCar(Collision c) => c.collider != null && c.collider.CompareTag(CarActor.CarTag);

    // Against walls every point scrapes; against a car only its flanks do (bumper hits are not scrapes).
    static bool Counts(bool otherIsCar, Vector3 local) => !otherIsCar || PositionShouldSpawnSparkOnCarCollision(local.X, local.Z);
}
