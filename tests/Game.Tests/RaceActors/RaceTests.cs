/*
 * Runs whole races and staged obstacle encounters in a headless host, stepping the simulation and
 * then asserting on cars, ranks, stocks and obstacles. Every test takes a host with 0.02 s frames
 * from RaceFixture.NewHost, which also clears the race's static instances and hooks, and passes it
 * to NewRace for a seeded, settled grid. Tests about driving then call race.Start(), while the saw
 * encounters leave the race unstarted and park a car in the blade's path. The order matters: the
 * host comes first, since it resets the shared statics, and stocks in RaceHooks.Consumables are
 * set after it and before the shield or nitro is used.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

/// <summary>Whole races and obstacle encounters on the proving level, with the real physics.</summary>
public class RaceTests
{
    /// <summary>
    /// Needs a host that already exists, because Build takes its input. The default of seven
    /// computer cars plus the player gives the grid of eight that the ranking test expects.
    /// </summary>
    static HeadlessRace NewRace(HeadlessHost host, int seed, int aiCount = 7)
    {
        // Seeded before Build so that whatever is drawn from Rng while building or racing repeats
        // for the same seed. RaceRng is a separate source, seeded with 0 in NewHost.
        Rng.Seed(seed);
        var race = HeadlessRace.Build(host.Input, aiCount);
        // These five steps also advance the obstacle clocks, and TheSawAndTheBallMoveOnTheirClocks
        // adds 5 to its own count for them, so the two must change together.
        host.Step(5); // settle on the grid
        return race;
    }

    [Fact]
    public void EightCarsFinishWithLiveRanks()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var race = NewRace(host, seed: 1);
        race.Start();
        var rankAtFinish = new Dictionary<CarActor, int>();
        int frames = 0, rankChecks = 0;
        var aliveBefore = race.cars.ToDictionary(c => c, c => true);
        // The limit is 3000 frames of 0.02 s, or 60 simulated seconds, so a car that never
        // finishes fails the assertion below instead of hanging the run.
        while (!race.AllFinished && frames < 60 * 50)
        {
            host.Step();
            frames++;
            // A respawn moves a car back after the frame's ranking, so a car just back is ranked next frame.
            var racing = race.cars.Where(c => !c.isRaceCompleted && c.isAlive && aliveBefore[c]).ToArray();
            // Must follow the ToArray above: that query reads the previous frame's values, and
            // updating them first would let in a car that respawned on this frame.
            foreach (var c in race.cars) aliveBefore[c] = c.isAlive;
            // Pairs are visited in both orders, and the leader's order does the check. Cars within
            // 0.01 of each other count as level and are skipped.
            foreach (var a in racing)
                foreach (var b in racing)
                    if (a.Progress > b.Progress + 0.01f) { Assert.True(a.rank < b.rank, $"car {a.id} ahead of {b.id} but ranked {a.rank} vs {b.rank}"); rankChecks++; }
            foreach (var c in race.cars)
                if (c.isRaceCompleted && !rankAtFinish.ContainsKey(c)) rankAtFinish[c] = c.rank;
        }
        Assert.True(race.AllFinished, $"finished {race.finishOrder.Count} of 8 in {frames * 0.02f} s");
        // Guards against a run that compared almost nothing. Eight racing cars spread apart give 8
        // × 7 / 2 = 28 checks a frame, so about 36 such frames are enough.
        Assert.True(rankChecks > 1000);
        Assert.Contains(race.player, race.finishOrder);
        Assert.Equal(8, race.manager.carActorCompletedCount);
        foreach (var c in race.cars) Assert.Equal(rankAtFinish[c], c.rank); // kept from the crossing
        Assert.Equal(Enumerable.Range(1, 8), race.cars.Select(c => c.rank).OrderBy(r => r));
        // The first to finish must hold rank 1, the second rank 2 and so on, which ties the finish
        // list to the ranks.
        Assert.Equal(Enumerable.Range(1, 8), race.finishOrder.Select(c => c.rank));
        // The finish camera flew for the player.
        Assert.Contains(race.finishOrder, c => c.isPlayer);
    }

    [Fact]
    public void FinishedCarsCoastWithTheFinishDragForTheWholeRunOff()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var race = NewRace(host, seed: 5);
        race.Start();
        var speedAtFinish = new Dictionary<CarActor, float>();
        int coastSteps = 0;
        for (int frame = 0; frame < 60 * 60 && speedAtFinish.Count < race.cars.Length; frame++)
        {
            host.Step();
            foreach (var c in race.cars)
            {
                if (!c.isRaceCompleted) continue;
                // The frame on which a finish is first seen only records the speed. The drag is
                // checked from the next frame on.
                if (!speedAtFinish.ContainsKey(c)) { speedAtFinish[c] = c.Body.velocity.Length(); continue; }
                Assert.Equal(1.5f, c.Body.drag);
                coastSteps++;
            }
        }
        Assert.Equal(race.cars.Length, speedAtFinish.Count);
        Assert.True(coastSteps > 100, $"only {coastSteps} coasting steps seen");
        // The loop stops on the frame the last car finishes, so that car has just these three
        // seconds to fall below half its recorded speed.
        host.StepSeconds(3f);
        foreach (var (car, v) in speedAtFinish)
        {
            Assert.Equal(1.5f, car.Body.drag);
            Assert.True(car.Body.velocity.Length() < v * 0.5f, $"car {car.id} still at {car.Body.velocity.Length():F1} of {v:F1} m/s");
        }
    }

    [Fact]
    public void SpeedLinesStopWhenThePlayersCarStops()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var race = NewRace(host, seed: 7);
        var cam = new SceneObject("Main Camera");
        var wind = Splinerush.Game.Race.RaceEffects.AddWind(cam.transform, race.player.vehicleMovement, 40f);
        race.Start();
        bool streamed = false;
        // The condition also latches whether the lines ever played before the finish; without
        // that, the later check that they stopped could pass on an effect that never started.
        Assert.True(host.StepUntil(() => { streamed |= wind.particleIsPlaying; return race.player.isRaceCompleted; }, 90f));
        Assert.True(streamed);
        // The run-off: the car rolls out and the lines stop with it.
        Assert.True(host.StepUntil(() => race.player.Body.velocity.Length() < 20f, 20f));
        host.Step(2);
        Assert.False(wind.particleIsPlaying, $"still streaming at {race.player.Body.velocity.Length():F1} m/s");
        // Precision 0 compares the two speeds rounded to whole numbers.
        Assert.Equal(race.player.Body.velocity.Length(), race.player.vehicleMovement.surfaceSpeed, 0);
        // The next grid: a car put back on its slot reads no speed at all.
        race.player.ResetState();
        Assert.Equal(0f, race.player.vehicleMovement.surfaceSpeed);
    }

    /// <summary>Parks a car across the saw's path (not racing, so it stays put).</summary>
    static CarActor ParkInSawPath(HeadlessRace race, CarActor car)
    {
        var saw = race.level.saw;
        int point = saw.roadPointIndex;
        var rp = race.level.road.roadPoints[point];
        // The rest height is added along the road's own up direction, so the car also sits
        // correctly where the road is banked or sloped.
        car.SetPosition(rp.position + Vector3.Transform(Vector3.UnitY, rp.rotation) * new CarPhysicsAsset().RestHeight());
        car.SetRotation(rp.rotation);
        car.vehicleMovement.SetCurrentRoadPointIndex(point);
        return car;
    }

    [Fact]
    public void ACarHitByTheSawDiesAndComesBackAtTheCheckPointBehind()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var race = NewRace(host, seed: 2, aiCount: 1);
        var car = ParkInSawPath(race, race.cars[1]);
        bool exploded = false;
        // The drag is read inside the event, so this holds only if it is already 0.8 when OnDie is
        // raised.
        car.OnDie += () => exploded = car.Body.drag == 0.8f;
        Assert.True(host.StepUntil(() => !car.isAlive, 10f), "the saw never reached the car");
        Assert.True(exploded);
        Assert.True(host.StepUntil(() => car.isAlive, 4f), "never came back");
        race.level.checkPointManager.GetCheckPoint(out var expected, race.level.saw.progress);
        Assert.True(expected.progress < race.level.saw.progress);
        Assert.Equal(expected.roadPointIndex, car.vehicleMovement.currentPointIndex);
        var rp = race.level.road.roadPoints[expected.roadPointIndex];
        // Undoing the checkpoint's rotation turns the offset into road terms: X across the road, Y
        // above it, Z along it.
        var local = Vector3.Transform(car.transform.Position - rp.position, Quaternion.Inverse(rp.rotation));
        Assert.Equal(-2f, local.X, 1);                 // id 1: left of the centre line
        Assert.InRange(local.Z, -1.6f, 1.6f);           // ids 0 and 1 at the checkpoint
        Assert.InRange(local.Y, 0f, 1.5f);              // on the road, not in it
        var v = car.Body.velocity;
        // Only horizontal speed is tested, so a car still settling on its suspension passes.
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.1f, $"still moving {v}");
    }

    [Fact]
    public void ANitroPlayerPassesThroughTheSaw()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var race = NewRace(host, seed: 3, aiCount: 0);
        RaceHooks.Consumables.Nitro = 2;
        var car = ParkInSawPath(race, race.player);
        race.player.Nitro();
        // Has to follow Nitro(), or a throttle or boost set by that call could carry the car out
        // of the saw's path.
        race.player.wheelVehicle.isThrottle = race.player.wheelVehicle.isBoosting = false; // stay parked
        var blade = race.level.saw.moveRigidbody.transform;
        float closest = float.MaxValue;
        for (int i = 0; i < 250; i++) // the saw crosses the middle of the road within five seconds
        {
            host.Step();
            // Keeps the smallest distance seen, which proves the blade really reached the car;
            // surviving a saw that never came would show nothing.
            closest = MathF.Min(closest, Vector3.Distance(blade.Position, car.transform.Position));
        }
        Assert.True(closest < 1.5f, $"the saw came no closer than {closest} m"); // blade centre to car origin: the blade cuts through the body
        Assert.True(car.isAlive);
        Assert.Equal(0, race.deaths);
        Assert.Equal(1, RaceHooks.Consumables.Nitro);
    }

    [Fact]
    public void AShieldedPlayerPassesThroughTheSawAndSpendsOneShield()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var race = NewRace(host, seed: 3, aiCount: 0);
        RaceHooks.Consumables.Shield = 1;
        // The stock is set first because Load_Shield arms the car from it.
        race.player.Load_Shield();
        var car = ParkInSawPath(race, race.player);
        var blade = race.level.saw.moveRigidbody.transform;
        float closest = float.MaxValue;
        // One passage: until the blade is 3 m past the car, then the reload.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            float d = Vector3.Distance(blade.Position, car.transform.Position);
            closest = MathF.Min(closest, d);
            // Both conditions are needed: the blade may start more than 3 m away, so distance
            // alone could end the loop before the encounter. The loop gives up after 600 frames,
            // or 12 s.
            if (closest < 1.5f && d > 3f) break;
        }
        host.StepSeconds(0.7f);
        Assert.True(closest < 1.5f, $"the saw came no closer than {closest} m"); // blade centre to car origin: the blade cuts through the body
        Assert.True(car.isAlive);
        Assert.Equal(0, race.deaths);
        Assert.Equal(0, RaceHooks.Consumables.Shield);
        Assert.False(race.player.check_shield);
        Assert.Equal(RaceLayers.Default, race.player.RoadCollider.Layer); // reloaded with none left
    }

    [Fact]
    public void TheSawAndTheBallMoveOnTheirClocks()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var race = NewRace(host, seed: 4, aiCount: 0);
        var saw = race.level.saw;
        var ball = race.level.ball;
        var blade = saw.moveRigidbody;
        int n = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // Projecting the displacement onto the saw's right axis gives a signed offset that can
            // be compared with the cosine.
            float offset = Vector3.Dot(blade.position - saw.startPosition, saw.right);
            // The body reaches the pose set in a step at the end of that step: one tick behind the clock.
            float expected = saw.lateralOffset * MathF.Cos(saw.speed * (saw.time - ObstacleSwing.ClockStep) + saw.startAngle);
            Assert.Equal(expected, offset, 2);
            float angle = Mathf.Angle(ball.startRotation, ball.rotateRigidbody.rotation);
            // The angle between two rotations has no sign, so the ball's swing is compared by
            // magnitude, to the whole degree.
            Assert.Equal(MathF.Abs(ball.angle), angle, 0);
            n++;
        }
        // Five settling steps plus the 120 counted here make 125 clock steps, so the saw's clock
        // runs even though the race was never started.
        Assert.Equal((5 + n) * ObstacleSwing.ClockStep, saw.time, 3);
    }

    [Fact]
    public void APlayerDragOfOneHundredPixelsInOneStepMovesTheTargetSixtyCentimetres()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var race = NewRace(host, seed: 5, aiCount: 0);
        // Switched off so that the pointer alone steers the target.
        race.autopilot.enabled = false;
        race.Start();
        host.PointerDown(new Vector2(200, 300));
        host.Step(10);
        Assert.True(race.player.wheelVehicle.IsGrounded());
        float before = race.player.vehicleMovement.targetLateralOffset;
        host.PointerMove(new Vector2(300, 300));
        host.Step();
        // The pointer moved from x 200 to 300, so 100 pixels give 0.6 m, or 6 mm a pixel.
        Assert.Equal(before + 0.6f, race.player.vehicleMovement.targetLateralOffset, 2);
    }

    [Fact]
    public void TheBoxPileScattersWhenACarDrivesIn()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var race = NewRace(host, seed: 6, aiCount: 0);
        var pile = race.level.pile;
        var start = pile.rigidbodies.Select(b => b.position).ToArray();
        race.Start();
        // The pile's collider being disabled is the sign that a car has driven in; the bodies must
        // be non-kinematic by then.
        Assert.True(host.StepUntil(() => !pile.collider.enabled, 30f));
        Assert.All(pile.rigidbodies, b => Assert.False(b.isKinematic));
        host.StepSeconds(2f);
        // How far they fly is the contact model's business; that the car moved them is ours.
        Assert.Contains(pile.rigidbodies.Select((b, i) => Vector3.Distance(b.position, start[i])), d => d > 0.1f);
    }

    [Fact]
    public void ComputerCarsGetPastTheSawInNineOfTenPasses()
    {
        int passes = 0, total = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            using var host = RaceFixture.NewHost(0.02f);
            var race = NewRace(host, seed);
            float sawEnd = race.level.saw.progress + 15f;
            var died = new bool[race.cars.Length];
            foreach (var car in race.cars)
            {
                var c = car;
                // Deaths beyond sawEnd are ignored, and several before it count as one failed
                // pass. Car ids index the array, so they must run from 0 to one less than the
                // number of cars.
                c.OnDie += () => { if (c.Progress < sawEnd) died[c.id] = true; };
            }
            race.Start();
            // The result is not checked here, because the loop below names the seed and car that
            // got stuck.
            host.StepUntil(() => race.cars.All(c => c.isPlayer || c.Progress > sawEnd), 30f);
            foreach (var c in race.cars)
            {
                if (c.isPlayer) continue;
                Assert.True(c.Progress > sawEnd, $"seed {seed}: car {c.id} never got past the saw");
                total++;
                if (!died[c.id]) passes++;
            }
        }
        // Twenty seeds with seven computer cars each make 140 passes, so the limit below needs 126
        // and tolerates 14 cars that died.
        Assert.Equal(140, total);
        Assert.True(passes >= 0.9f * total, $"{passes} of {total} passes without dying");
    }
}
