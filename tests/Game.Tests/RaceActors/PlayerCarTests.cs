/*
 * Drives one player car on a straight road through nitro, shield, pointer and key input, the
 * late-race bonus and respawning. Player builds the car. Tests then change it through its own
 * methods or through input on the host, and step the host until timers and input have had their
 * effect. Stocks and callbacks live in the static RaceHooks, and protection is read from the layer
 * of the car's road collider. Input counts only after StartRace, so the driving tests call it
 * first.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

public class PlayerCarTests
{
    /// <summary>
    /// The bubble and the flame have to exist before the car is activated. The stocks are filled
    /// afterwards, so a test that wants the shield armed calls Load_Shield itself. Needs a host to
    /// be created first.
    /// </summary>
    static PlayerCarController Player(int shields = 0, int nitro = 3)
    {
        RaceFixture.StraightRoad(500);
        var player = RaceFixture.Car<PlayerCarController>(0);
        player.shield = new SceneObject("ShieldBubble", player.transform);
        player.Obj_nitro = new SceneObject("NitroFlame", player.transform);
        RaceFixture.Manager(player);
        RaceFixture.Activate(player);
        RaceHooks.Consumables.Shield = shields;
        RaceHooks.Consumables.Nitro = nitro;
        return player;
    }

    static int RoadLayerOf(PlayerCarController p) => p.RoadCollider.Layer;

    [Fact]
    public void InitialiseMarksThePlayer()
    {
        using var host = RaceFixture.NewHost();
        var p = Player();
        Assert.True(p.isPlayer);
        Assert.True(p.IsPlayer());
        Assert.Same(p, PlayerCarController.Instance);
    }

    /// <summary>
    /// The second call falls inside the running burst and must cost nothing: the stock goes from 3
    /// to 2 and stays there, while the raised numbers remain in force.
    /// </summary>
    [Fact]
    public void NitroTwiceWithinFiveSecondsUsesOne()
    {
        using var host = RaceFixture.NewHost();
        var p = Player(nitro: 3);
        p.vehicleMovement.maxSpeed = 65f;
        p.Nitro();
        host.StepSeconds(2f);
        p.Nitro();
        Assert.Equal(2, RaceHooks.Consumables.Nitro);
        Assert.True(p.check_nitro);
        Assert.Equal(80f, p.vehicleMovement.maxSpeed);
        Assert.Equal(80000f, p.wheelVehicle.boostForce);
        Assert.Equal(RaceLayers.Protected, RoadLayerOf(p));
        Assert.True(p.Obj_nitro.ActiveSelf);
    }

    [Theory]
    [InlineData(0, RaceLayers.Default)]
    [InlineData(2, RaceLayers.Protected)]   // the shield keeps the car protected
    public void NitroEndsAtItsOwnNumbers(int shields, int layerAfter)
    {
        using var host = RaceFixture.NewHost();
        var p = Player(shields: shields);
        p.Load_Shield();
        // Values unlike the nitro's own, so that a restored number can't be mistaken for one left
        // over from the burst.
        p.vehicleMovement.maxSpeed = 60f;
        p.wheelVehicle.boostForce = 1f;
        p.Nitro();
        // The burst ends in two stages. Just after NitroSeconds the flag and the flame are off but
        // the raised cap still holds; 0.4 s later the car's own cap and boost force are back, and
        // the layer depends on the shield.
        host.StepSeconds(PlayerControlRules.NitroSeconds + 0.1f);
        Assert.False(p.check_nitro);
        Assert.False(p.Obj_nitro.ActiveSelf);
        Assert.Equal(PlayerControlRules.NitroMaxSpeed, p.vehicleMovement.maxSpeed); // the bar still runs
        host.StepSeconds(0.4f);
        Assert.Equal(60f, p.vehicleMovement.maxSpeed);  // the car's own numbers again
        Assert.Equal(1f, p.wheelVehicle.boostForce);
        Assert.Equal(layerAfter, RoadLayerOf(p));
    }

    [Fact]
    public void NitroLabelCountsDownOverTheBar()
    {
        using var host = RaceFixture.NewHost();
        var p = Player();
        p.Nitro();
        float start = Time.time;
        var labels = new List<string> { p.txt_time_nitro };
        var at = new List<float> { 0f };
        for (int i = 0; i < 400; i++)
        {
            host.Step();
            // Notes a label only when it changes, with the time of the change, so at[k] is when
            // the k-th second ran out.
            if (labels[^1] != p.txt_time_nitro) { labels.Add(p.txt_time_nitro); at.Add(Time.time - start); }
        }
        // From the burst's whole seconds down to 00:00 ("00:05" … "00:00" for 5 s), one label a second.
        int burst = (int)MathF.Ceiling(PlayerControlRules.NitroSeconds);
        // For a burst of 5 s this expects six labels, 00:05 down to 00:00, with none skipped or
        // repeated.
        Assert.Equal(Enumerable.Range(0, burst + 1).Reverse().Select(s => $"00:{s:00}"), labels);
        // Each second as it passes: 00:00 when the burst is over, not while it still runs.
        for (int k = 1; k < at.Count; k++) Assert.InRange(at[k], k - 0.05f, k + 0.05f);
        Assert.Equal(0f, p.nitroFill);
    }

    [Fact]
    public void NitroHoldsTheThrottleWithoutAFinger()
    {
        using var host = RaceFixture.NewHost();
        var p = Player();
        p.StartRace();
        host.Step(3);
        // Shows first that the car does not accelerate by itself, so the throttle seen later can
        // only come from the nitro.
        Assert.False(p.wheelVehicle.isThrottle);
        p.Nitro();
        host.Step(3);
        Assert.True(p.wheelVehicle.isThrottle);
        Assert.True(p.wheelVehicle.isBoosting);
    }

    /// <summary>
    /// Arming does not use up a shield: a stock of 2 stays 2 until an obstacle is met. A stock of
    /// -1 is brought up to 0. The refresh callback fires once in each case, armed or not.
    /// </summary>
    [Theory]
    [InlineData(-1, false, 0)]
    [InlineData(0, false, 0)]
    [InlineData(2, true, 2)]
    public void LoadShieldArmsFromTheStock(int stock, bool armed, int stockAfter)
    {
        using var host = RaceFixture.NewHost();
        var p = Player(shields: stock);
        int refreshed = 0;
        RaceHooks.ShieldChanged = () => refreshed++;
        p.Load_Shield();
        Assert.Equal(armed, p.check_shield);
        Assert.Equal(armed, p.shield.ActiveSelf);
        Assert.Equal(armed, p.ShieldTrigger.ActiveSelf);
        Assert.Equal(armed ? RaceLayers.Protected : RaceLayers.Default, RoadLayerOf(p));
        Assert.Equal(stockAfter, RaceHooks.Consumables.Shield);
        // The literal fits because the row with a stock of 2 is the only one that arms.
        if (armed) Assert.Equal("2", p.txt_shield);
        Assert.Equal(1, refreshed);
    }

    /// <summary>
    /// One passage is enter, enter again, exit. The first enter takes a shield, the protected layer
    /// stays on until the car has left, and only then is the next shield armed, if there is one.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void PassingAnObstacleUsesOneShieldAndReloadsAfterLeaving(int stock, bool armedAgain)
    {
        using var host = RaceFixture.NewHost();
        var p = Player(shields: stock);
        int vibration = 0;
        RaceHooks.Vibrate = ms => vibration = ms;
        p.Load_Shield();
        var obstacle = new SceneObject("SawZone").AddComponent<DestroyCarOnCollision>();
        var roadCollider = RaceFixture.RoadColliderOf(p);
        obstacle.OnTriggerEnter(roadCollider);
        Assert.Equal(stock - 1, RaceHooks.Consumables.Shield);
        Assert.False(p.check_shield);
        Assert.Equal(25, vibration);
        // The rim drops to -2 on the hit and is at 0.65 a quarter of a second later, while the car
        // is still in the zone.
        Assert.Equal(-2f, p.shieldRimMin);
        Assert.Equal(RaceLayers.Protected, RoadLayerOf(p)); // still passes through this obstacle
        obstacle.OnTriggerEnter(roadCollider);                // no second shield for the same passage
        Assert.Equal(stock - 1, RaceHooks.Consumables.Shield);
        host.StepSeconds(0.25f);
        Assert.Equal(0.65f, p.shieldRimMin);
        obstacle.OnTriggerExit(roadCollider);
        // The reload waits after the exit: nothing yet at 0.4 s, done by 0.6 s. With a stock of 1
        // nothing is left by then, so the car goes back to the default layer.
        host.StepSeconds(0.4f);
        Assert.False(p.check_shield);
        host.StepSeconds(0.2f);
        Assert.Equal(armedAgain, p.check_shield);
        Assert.Equal(armedAgain ? RaceLayers.Protected : RaceLayers.Default, RoadLayerOf(p));
    }

    [Fact]
    public void ShieldDoesNothingForComputerCars()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(200);
        var ai = RaceFixture.Car<AICarController>(1);
        RaceFixture.Manager(ai);
        RaceFixture.Activate(ai);
        // The stock belongs to the player, so a computer car entering an obstacle must not draw on
        // it.
        RaceHooks.Consumables.Shield = 3;
        new SceneObject("Zone").AddComponent<DestroyCarOnCollision>().OnTriggerEnter(RaceFixture.RoadColliderOf(ai));
        Assert.Equal(3, RaceHooks.Consumables.Shield);
    }

    /// <summary>
    /// Input passes through two stages: the first step turns the pointer into a drag, the next
    /// turns the drag into throttle. Letting go takes the same two steps, so a change in update
    /// order shows up here.
    /// </summary>
    [Fact]
    public void PointerHeldStartsADragAndThrottleFollowsOnTheNextStep()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player();
        p.StartRace();
        host.PointerDown(new Vector2(270, 300));
        host.Step();
        Assert.True(p.isTouchDrag);
        Assert.False(p.wheelVehicle.isThrottle);
        host.Step();
        Assert.True(p.wheelVehicle.isThrottle);
        host.PointerUp();
        host.Step();
        Assert.False(p.isTouchDrag);
        host.Step();
        Assert.False(p.wheelVehicle.isThrottle);
    }

    [Fact]
    public void PointerOverTheUIDoesNotDrive()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player();
        p.StartRace();
        Input.PointerOverUI = () => true;
        host.PointerDown(new Vector2(270, 300));
        // Three steps are one more than a drag needs to reach the throttle, so a late start would
        // be caught too.
        host.Step(3);
        Assert.False(p.isTouchDrag);
        Assert.False(p.wheelVehicle.isThrottle);
    }

    [Fact]
    public void SpaceKeyDrives()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player();
        p.StartRace();
        host.Input.Keys.Add(KeyCode.Space);
        // One step is enough for the key, since it does not go through the drag state as the
        // pointer does.
        host.Step();
        Assert.True(p.wheelVehicle.isThrottle);
        Assert.True(p.wheelVehicle.isBoosting);
    }

    [Fact]
    public void NoInputBeforeTheStart()
    {
        using var host = RaceFixture.NewHost(0.02f);
        // StartRace is left out on purpose: the pointer is down for three steps and must still not
        // begin a drag.
        var p = Player();
        host.PointerDown(new Vector2(270, 300));
        host.Step(3);
        Assert.False(p.isTouchDrag);
    }

    /// <summary>
    /// The factors follow from a bonus of 0.3 at its full share: 0.525 earns half, 1 + 0.15, and
    /// 0.9 earns it all. The odd start value of 0.77 shows whether the factor was written at all.
    /// </summary>
    [Theory]
    [InlineData(0.525f, 1.15f)]
    [InlineData(0.9f, 1.3f)]
    [InlineData(0.3f, 0.77f)]  // below 40 % the factor is left as it was
    public void ProgressBonusRaisesTheCap(float progress, float factor)
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player();
        p.vehicleMovement.maxSpeedFactor = 0.77f;
        p.progressPercent = progress;
        host.Step();
        Assert.Equal(factor, p.vehicleMovement.maxSpeedFactor, 4);
    }

    /// <summary>
    /// The car's step works the factor out again from progressPercent, so resetting the factor
    /// alone would not do: with the progress still at 1 the next step would bring back 1.3. It has
    /// to hold both on the grid and after the start.
    /// </summary>
    [Fact]
    public void TheLateRaceBonusEndsWithItsRace()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player();
        p.progressPercent = 1f;                      // the last race's end
        host.Step();
        Assert.Equal(1.3f, p.vehicleMovement.maxSpeedFactor, 4);
        p.ResetState();                              // the next level's grid
        host.Step(3);
        Assert.Equal(1f, p.vehicleMovement.maxSpeedFactor);
        p.StartRace();
        host.Step(3);
        Assert.Equal(1f, p.vehicleMovement.maxSpeedFactor);
    }

    [Fact]
    public void RespawnPutsTheCameraRigBackBehindTheCar()
    {
        using var host = RaceFixture.NewHost();
        var p = Player();
        var rig = new SceneObject("CameraRig").AddComponent<RigMarker>();
        p.cameraFollowTarget = rig;
        p.cameraRelativePosition = new Vector3(0, 3, -8);
        p.transform.Position = new Vector3(1, 0.5f, 40);
        // A drag under way at the crash must not carry on into the new life.
        p.isTouchDrag = true;
        p.OnRespawn();
        // The rig lands at the car's position plus the relative one: 0.5 + 3 = 3.5 up and 40 - 8 =
        // 32 along the road.
        Assert.Equal(new Vector3(1, 3.5f, 32), rig.transform.Position);
        Assert.False(p.isTouchDrag);
        Assert.True(p.isAlive);
    }

    /// <summary>
    /// An empty component, there only to give the camera target something with a transform.
    /// </summary>
    sealed class RigMarker : Component { }
}
