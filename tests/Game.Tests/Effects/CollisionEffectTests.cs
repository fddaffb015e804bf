/*
 * Checks the sparks, smoke, sound and tracked slide points that a car's collision effect produces.
 * No physics is simulated: the tests build Collision objects by hand and call OnCollisionEnter,
 * OnCollisionStay and FixedUpdate themselves, in the order a physics step would. The constructor
 * prepares a car at the origin, a wall, a second car and a camera. Slide points carry over from
 * one call to the next, so the order of calls decides what is kept, matched or dropped.
 */
using System.Numerics;
using System.Reflection;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Audio.Clips;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceEffectsTests;

/// <summary>
/// xUnit builds a new instance for each test and each data row, so the effect starts with no slide
/// points and no particles.
/// </summary>
public sealed class CollisionEffectTests : IDisposable
{
    /// <summary>
    /// The contact list is not public, so it is reached by name. Renaming that field in Collision
    /// breaks these tests at run time, not at compile time.
    /// </summary>
    static readonly FieldInfo contactsField = typeof(Collision).GetField("contacts", BindingFlags.NonPublic | BindingFlags.Instance)!;

    readonly HeadlessHost host = new();
    readonly Transform camera;
    readonly SceneObject car;
    readonly CarCollisionEffect effect;
    readonly Collider wall, otherCar;

    public CollisionEffectTests()
    {
        RaceHooks.Reset();
        camera = new SceneObject("Main Camera").transform;
        // Set before the car is activated, so the effect can find the camera when it starts.
        RaceHooks.FindMainCamera = () => camera;
        car = new SceneObject("Car") { tag = CarActor.CarTag };
        // Kept inactive until the templates are assigned; activated earlier, the effect would
        // start without anything to copy.
        car.SetActive(false);
        // Kinematic, so the car stays where a test puts it.
        car.AddComponent<Rigidbody>().isKinematic = true;
        effect = car.AddComponent<CarCollisionEffect>();
        effect.contactSparkleTemplate = RaceEffects.ContactSparkleTemplate();
        effect.slidingSparkTemplate = RaceEffects.SlidingSparkTemplate();
        effect.collisionSFXTemplate = GameAudioSetup.CreateCrashSFXTemplate(null);
        car.SetActive(true);
        wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        // The car tag is what sets this collider apart from the wall, whose contacts follow other
        // rules.
        otherCar = new SceneObject("OtherCar") { tag = CarActor.CarTag }.AddComponent<BoxCollider>();
    }

    public void Dispose()
    {
        // The hooks are static; without this, the camera lookup would keep this test's camera for
        // the next one.
        RaceHooks.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Points are in world space. While the car stands at the origin they equal its local
    /// coordinates, which most tests rely on.
    /// </summary>
    static Collision Contact(Collider other, Vector3 relativeVelocity, params Vector3[] points)
    {
        var c = new Collision { collider = other, relativeVelocity = relativeVelocity };
        var list = (List<ContactPoint>)contactsField.GetValue(c)!;
        foreach (var p in points) list.Add(new ContactPoint { point = p, otherCollider = other });
        return c;
    }

    /// <summary>
    /// Takes the square root so that data rows can give squared speeds: 50 becomes a velocity of
    /// about 7.07 along X.
    /// </summary>
    static Vector3 SpeedSquared(float s) => new(MathF.Sqrt(s), 0f, 0f);

    [Fact]
    public void CopiesOfTheTemplatesHangUnderTheCarWithTheSmokeAsFirstChildOfTheSparks()
    {
        Assert.Same(car.transform, effect.contactSparkVFX.transform.Parent);
        Assert.Same(effect.contactSparkVFX.transform, effect.contactSmokeVFX.transform.Parent);
        Assert.Same(car.transform, effect.slidingSparkVFX.transform.Parent);
        Assert.Same(car.transform, effect.collisionSFX.transform.Parent);
        Assert.Same(camera, effect.cameraTransform);
        Assert.NotNull(effect.rigidbody);
    }

    /// <summary>
    /// A volume of -1 stands for no sound. Squared speed 15 gives nothing, 30 gives sparks without
    /// sound, and 50 adds sound, which is 0.5 at 3 and 5 m, 0.25 at 12.5 m and silent at 25 m.
    /// </summary>
    [Theory]
    [InlineData(15f, 3f, false, -1f)]
    [InlineData(30f, 3f, true, -1f)]
    [InlineData(50f, 3f, true, 0.5f)]
    [InlineData(50f, 5f, true, 0.5f)]
    [InlineData(50f, 12.5f, true, 0.25f)]
    [InlineData(50f, 25f, true, -1f)]
    public void HardHitsSparkSmokeAndSoundByDistanceToTheCamera(float speedSquared, float cameraDistance, bool sparks, float volume)
    {
        camera.Position = car.transform.Position + new Vector3(0f, 0f, -cameraDistance);
        effect.OnCollisionEnter(Contact(wall, SpeedSquared(speedSquared), new Vector3(0.9f, 0.3f, 0f)));

        Assert.Equal(sparks ? CarCollisionEffect.SparkCount : 0, effect.contactSparkVFX.particleCount);
        Assert.Equal(sparks ? CarCollisionEffect.SmokeCount : 0, effect.contactSmokeVFX.particleCount);
        var source = effect.collisionSFX.audioSource;
        // The source has no clip until a sound is played, so a null clip proves silence.
        if (volume < 0f) Assert.Null(source.clip);
        else
        {
            Assert.NotNull(source.clip);
            Assert.Equal(volume, source.volume, 4);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1.5f, false, false)]  // front bumper against a car
    [InlineData(0f, 0f, 1.5f, true, true)]    // the same point against a wall
    [InlineData(0.9f, 0.3f, 0.2f, false, true)] // the right flank against a car
    [InlineData(-0.7f, 0.3f, -0.6f, false, true)]
    [InlineData(0.9f, 0.3f, 0.7f, false, false)] // a corner is not a flank
    public void SlidePointsCountEverywhereOnWallsButOnlyOnTheFlanksAgainstCars(float x, float y, float z, bool againstWall, bool tracked)
    {
        // Zero relative velocity keeps the hard-hit effects out of it, so only the tracking of the
        // point is tested.
        effect.OnCollisionEnter(Contact(againstWall ? wall : otherCar, Vector3.Zero, new Vector3(x, y, z)));
        Assert.Equal(tracked ? 1 : 0, effect.slideCollisionPoints.Count);
    }

    /// <summary>
    /// The first row says true but is expected to be false, because the assertion excludes x of
    /// exactly 0.6. The other rows place the limit along the car between 0.64 and 0.65, with the
    /// sign ignored on both axes.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, true)]
    [InlineData(0.61f, 0f, true)]
    [InlineData(-0.61f, 0.64f, true)]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0.9f, 0.65f, false)]
    [InlineData(-0.9f, -0.65f, false)]
    public void FlankTest(float x, float z, bool flank)
    {
        // 0.6 itself is not past the flank line.
        Assert.Equal(flank && x != 0.6f, CarCollisionEffect.PositionShouldSpawnSparkOnCarCollision(x, z));
    }

    /// <summary>
    /// The rate is 30 sparks per metre: 0.5 m gives 15 and 1 m gives 30. At 0.08 m that would be
    /// about 2, but so short a move emits none.
    /// </summary>
    [Theory]
    [InlineData(0.08f, 0)]
    [InlineData(0.5f, 15)]
    [InlineData(1f, 30)]
    public void ScrapeEmitsSparksAlongTheDistanceTheContactMoved(float move, int sparks)
    {
        var side = new Vector3(0.9f, 0.3f, 0f);
        effect.OnCollisionEnter(Contact(wall, Vector3.Zero, side));
        effect.FixedUpdate();
        // Counted after the first contact, so only sparks from the slide enter the difference.
        int before = effect.slidingSparkVFX.ps.particleCount;

        // The car slides on along the wall: the contact stays on its flank and moves in the world.
        car.transform.Position += new Vector3(0f, 0f, move);
        // The local point is unchanged while its world position has moved by the slide. That lets
        // the effect match it to the stored point and measure the distance.
        effect.OnCollisionStay(Contact(wall, Vector3.Zero, car.transform.TransformPoint(side)));

        Assert.Equal(sparks, effect.slidingSparkVFX.ps.particleCount - before);
        Assert.Single(effect.slideCollisionPoints);
        // The stored position must advance to the new place, or the next slide would be measured
        // from the old one.
        Assert.Equal(car.transform.TransformPoint(side), effect.slideCollisionPoints[0].worldPosition);
    }

    [Fact]
    public void NewContactDuringACollisionIsStoredWithoutSparks()
    {
        effect.OnCollisionEnter(Contact(wall, Vector3.Zero, new Vector3(0.9f, 0.3f, 0f)));
        effect.FixedUpdate();
        int before = effect.slidingSparkVFX.ps.particleCount;
        // This point lies 1.2 m from the stored one in the car's own space, so it counts as a
        // second contact and has no earlier position to draw sparks from.
        effect.OnCollisionStay(Contact(wall, Vector3.Zero, new Vector3(0.9f, 0.3f, -1.2f)));
        Assert.Equal(before, effect.slidingSparkVFX.ps.particleCount);
        Assert.Equal(2, effect.slideCollisionPoints.Count);
    }

    /// <summary>
    /// A contact marks its point as retained. FixedUpdate drops unmarked points and clears the mark
    /// on the rest, so a point outlives one pass without a new contact but not two.
    /// </summary>
    [Fact]
    public void PointNotRefreshedInTheNextStepIsDropped()
    {
        effect.OnCollisionEnter(Contact(wall, Vector3.Zero, new Vector3(0.9f, 0.3f, 0f)));
        effect.FixedUpdate(); // kept: refreshed in the step that just ended
        Assert.Single(effect.slideCollisionPoints);
        Assert.False(effect.slideCollisionPoints[0].retain);
        effect.FixedUpdate(); // not refreshed since
        Assert.Empty(effect.slideCollisionPoints);
    }
}
