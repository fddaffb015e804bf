using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

/// <summary>Nitro and shields: when the car is protected from obstacles, and what each hit costs.</summary>
public class ProtectionTests
{
    static PlayerCarController Player(int shields, int nitro = 3)
    {
        RaceFixture.StraightRoad(500);
        var player = RaceFixture.Car<PlayerCarController>(0);
        player.shield = new SceneObject("ShieldBubble", player.transform);
        player.Obj_nitro = new SceneObject("NitroFlame", player.transform);
        RaceFixture.Manager(player);
        RaceFixture.Activate(player);
        RaceHooks.Consumables.Shield = shields;
        RaceHooks.Consumables.Nitro = nitro;
        player.Load_Shield();
        return player;
    }

    static bool Protected(PlayerCarController p) => p.RoadCollider.Layer == RaceLayers.Protected;

    /// <summary>Through an obstacle's volume: in, a moment inside, out, and the half second until the reload.</summary>
    static void Pass(HeadlessHost host, PlayerCarController p, DestroyCarOnCollision obstacle)
    {
        var road = RaceFixture.RoadColliderOf(p);
        obstacle.OnTriggerEnter(road);
        host.StepSeconds(0.2f);
        obstacle.OnTriggerExit(road);
        host.StepSeconds(0.6f);
    }

    [Fact]
    public void NitroProtectsForItsWholeBarWithoutShields()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player(shields: 0);
        var saw = new SceneObject("Saw").AddComponent<DestroyCarOnCollision>();
        p.Nitro();
        Pass(host, p, saw);                        // the reload after this obstacle finds no shield
        Assert.True(Protected(p), "the reload after the first obstacle dropped the nitro's protection");
        Pass(host, p, saw);
        host.StepSeconds(PlayerControlRules.NitroSeconds - 0.2f - 1.6f);
        Assert.True(p.check_nitro);
        Assert.True(Protected(p));
        host.StepSeconds(0.3f);                    // 0.1 s past the burst: the bar still runs
        Assert.True(Protected(p));
        host.StepSeconds(PlayerControlRules.NitroBarSeconds - PlayerControlRules.NitroSeconds); // the bar is empty
        Assert.False(Protected(p));
    }

    /// <summary>Notes the first physics step on which the car is no longer protected.</summary>
    sealed class ProtectionWatch : Component
    {
        public PlayerCarController car;
        public int endedAt;
        protected override void FixedUpdate()
        {
            if (endedAt == 0 && !Protected(car)) endedAt = Time.fixedStepCount;
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 30f)]
    [InlineData(0.033f)]
    [InlineData(1f / 144f)]
    public void NitrosBarEndsOnTheSameStepAtEveryFrameRate(float frameTime)
    {
        // Its end takes the nitro's speed and protection away: part of the race, so counted in steps, not frame time.
        using var host = RaceFixture.NewHost(frameTime);
        var p = Player(shields: 0);
        host.Step();
        int from = Time.fixedStepCount;
        p.Nitro();
        var watch = new SceneObject("Watch").AddComponent<ProtectionWatch>();
        watch.car = p;
        host.StepSeconds(PlayerControlRules.NitroBarSeconds + 0.5f);
        Assert.Equal((int)MathF.Round(PlayerControlRules.NitroBarSeconds / Time.fixedDeltaTime), watch.endedAt - from);
        Assert.Equal(0f, p.nitroFill);
    }

    public static IEnumerable<object[]> Hits() => new[]
    {
        // shields held, obstacle passages, seconds between passages → shields after each passage, protected at the end
        new object[] { 2, 2, 1f, new[] { 1, 0 }, false },
        new object[] { 2, 2, 6f, new[] { 1, 0 }, false },      // longer than the grace: the grace must not eat the next shield
        new object[] { 3, 3, 6f, new[] { 2, 1, 0 }, false },
        new object[] { 3, 2, 6f, new[] { 2, 1 }, true },
        new object[] { 2, 3, 6f, new[] { 1, 0, 0 }, false },   // the third finds the car bare
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void EachObstacleHitSpendsOneShield(int shields, int passages, float gap, int[] stockAfter, bool protectedAtEnd)
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player(shields);
        var obstacle = new SceneObject("Saw").AddComponent<DestroyCarOnCollision>();
        var road = RaceFixture.RoadColliderOf(p);
        for (int i = 0; i < passages; i++)
        {
            bool armed = p.check_shield;
            Assert.Equal(armed, Protected(p));     // armed or bare, never protected by a stale flag
            obstacle.OnTriggerEnter(road);
            // The volume is met twice on the way through (body and shield trigger): still one shield.
            obstacle.OnTriggerEnter(road);
            Assert.Equal(stockAfter[i], RaceHooks.Consumables.Shield);
            Assert.Equal(armed, Protected(p));     // the grace carries a shielded car through this obstacle
            host.StepSeconds(0.2f);
            obstacle.OnTriggerExit(road);
            host.StepSeconds(gap);
        }
        Assert.Equal(protectedAtEnd, Protected(p));
        Assert.Equal(protectedAtEnd, p.check_shield);
        Assert.Equal(protectedAtEnd, p.shield.ActiveSelf);
    }

    /// <summary>Two obstacles close together: in A, into B (while still in A, or just out of it), then out of both.</summary>
    [Theory]
    [InlineData(2, true, 0)]    // B entered from inside A: B costs the second shield
    [InlineData(2, false, 0)]   // B entered 0.3 s after leaving A, before the reload: still costs one
    [InlineData(1, true, 0)]    // one shield: the grace carries the car through B
    [InlineData(1, false, 0)]
    public void EachObstacleEnteredCostsAShieldAndTheGraceLastsUntilTheCarHasLeftThemAll(int shields, bool overlapping, int stockAtEnd)
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player(shields);
        var road = RaceFixture.RoadColliderOf(p);
        var a = new SceneObject("SawA").AddComponent<DestroyCarOnCollision>();
        var b = new SceneObject("SawB").AddComponent<DestroyCarOnCollision>();
        a.OnTriggerEnter(road);
        Assert.Equal(shields - 1, RaceHooks.Consumables.Shield);
        host.StepSeconds(0.2f);
        if (overlapping) b.OnTriggerEnter(road);
        a.OnTriggerExit(road);
        if (!overlapping) { host.StepSeconds(0.3f); b.OnTriggerEnter(road); }
        Assert.Equal(Math.Max(0, shields - 2), RaceHooks.Consumables.Shield);
        // Past the moment A's reload would have come: the car is inside B and must still be covered.
        host.StepSeconds(0.8f);
        Assert.True(Protected(p), "protection dropped inside the second obstacle");
        Assert.True(p.shield.ActiveSelf, "the bubble went inside the second obstacle");
        b.OnTriggerExit(road);
        host.StepSeconds(0.6f);
        Assert.Equal(stockAtEnd, RaceHooks.Consumables.Shield);
        Assert.False(Protected(p));
        Assert.False(p.shield.ActiveSelf);
    }

    [Fact]
    public void AnObstaclesPartsAndVolumesCostOneShieldTogether()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player(shields: 3);
        var road = RaceFixture.RoadColliderOf(p);
        var saw = new SceneObject("Saw");
        var blade = new SceneObject("Blade", saw.transform).AddComponent<DestroyCarOnCollision>();
        var zone = new SceneObject("ShieldZone", blade.transform).AddComponent<DestroyCarOnCollision>();
        blade.obstacle = zone.obstacle = saw;
        blade.OnTriggerEnter(road);
        zone.OnTriggerEnter(road);
        blade.OnTriggerExit(road);
        host.StepSeconds(0.6f);
        Assert.Equal(2, RaceHooks.Consumables.Shield);
        Assert.False(p.check_shield); // still in the zone: no reload yet
        zone.OnTriggerExit(road);
        host.StepSeconds(0.6f);
        Assert.True(p.check_shield);
        Assert.Equal(2, RaceHooks.Consumables.Shield);
    }

    [Fact]
    public void TheGraceEndsEvenIfTheCarNeverLeavesTheVolume()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player(shields: 1);
        new SceneObject("Saw").AddComponent<DestroyCarOnCollision>().OnTriggerEnter(RaceFixture.RoadColliderOf(p));
        host.StepSeconds(PlayerCarController.ShieldGraceSeconds - 0.2f);
        Assert.True(Protected(p));
        host.StepSeconds(0.4f);
        Assert.False(Protected(p));
        Assert.False(p.shield.ActiveSelf);
    }

    [Fact]
    public void AShieldSpentDuringNitroLeavesTheNitroProtection()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player(shields: 1);
        var saw = new SceneObject("Saw").AddComponent<DestroyCarOnCollision>();
        p.Nitro();
        Pass(host, p, saw);
        Assert.Equal(0, RaceHooks.Consumables.Shield);
        Assert.True(Protected(p));
        host.StepSeconds(PlayerControlRules.NitroBarSeconds - 0.7f); // past the bar
        Assert.False(Protected(p));
    }

    public static IEnumerable<object[]> OwnNumbers() => new[]
    {
        // the car's own top speed and boost (body and upgrades) → during nitro, after it
        new object[] { 60.7f, 9636f, 80f, 80000f },
        new object[] { 86.7f, 11880f, 86.7f, 80000f },    // the fastest body: nitro never slows it
        new object[] { 65f, 9200f, 80f, 80000f },
    };

    [Theory]
    [MemberData(nameof(OwnNumbers))]
    public void NitroEndsAtTheCarsOwnNumbers(float ownTop, float ownBoost, float nitroTop, float nitroBoost)
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player(shields: 0);
        p.vehicleMovement.maxSpeed = ownTop;
        p.wheelVehicle.boostForce = ownBoost;
        p.Nitro();
        Assert.Equal(nitroTop, p.vehicleMovement.maxSpeed);
        Assert.Equal(nitroBoost, p.wheelVehicle.boostForce);
        host.StepSeconds(PlayerControlRules.NitroSeconds + 0.1f);
        p.Nitro();                                  // a second burst while the first bar still runs
        host.StepSeconds(PlayerControlRules.NitroBarSeconds + 0.2f);
        Assert.Equal(ownTop, p.vehicleMovement.maxSpeed);
        Assert.Equal(ownBoost, p.wheelVehicle.boostForce);
        Assert.Equal(1, RaceHooks.Consumables.Nitro);
    }

    [Fact]
    public void TheHookHearsEveryStockChange()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var p = Player(shields: 1, nitro: 1);
        var shieldSeen = new List<int>();
        var nitroSeen = new List<(int, bool)>();
        RaceHooks.ShieldChanged = () => shieldSeen.Add(RaceHooks.Consumables.Shield);
        RaceHooks.NitroChanged = () => nitroSeen.Add((RaceHooks.Consumables.Nitro, p.check_nitro));
        new SceneObject("Saw").AddComponent<DestroyCarOnCollision>().OnTriggerEnter(RaceFixture.RoadColliderOf(p));
        Assert.Equal(new[] { 0 }, shieldSeen);     // at once, before the reload
        p.Nitro();
        Assert.Equal(new[] { (0, true) }, nitroSeen);
        host.StepSeconds(PlayerControlRules.NitroBarSeconds + 0.2f);
        Assert.Contains((0, false), nitroSeen);
    }
}
