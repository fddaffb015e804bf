/*
 * Tests the life of a race car: ranking, finishing, dying and coming back at a check point. A test
 * lays a road, adds check points where it needs them, and builds the cars with a manager; it then
 * places the cars by progress and triggers events by calling Die, RaceComplete or the collision
 * handlers directly. Respawns, the camera flight and the engine sound take time, so those tests
 * step the host before they check. RaceHooks holds static callbacks, so tests that set one reset
 * it at the end.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

public class CarActorTests
{
    /// <summary>
    /// A car's index is also its id, and index 0 is the player. The road must be laid before this
    /// is called.
    /// </summary>
    static (CarActorManager manager, CarActor[] cars) Race(int count)
    {
        var cars = new CarActor[count];
        cars[0] = RaceFixture.Car<PlayerCarController>(0);
        for (int i = 1; i < count; i++) cars[i] = RaceFixture.Car<AICarController>(i);
        var manager = RaceFixture.Manager(cars);
        RaceFixture.Activate(cars);
        return (manager, cars);
    }

    /// <summary>
    /// Finished cars keep their rank and the others line up behind them: with car 1 finished,
    /// progress 200, 100 and 50 rank 2, 3 and 4. In the last row nine cars race but ranks stop at
    /// 8, so the two hindmost share it. The 0 in the second row is replaced by 1 before the
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 100, 300, 200, 50 }, -1, new[] { 3, 1, 2, 4 })]
    [InlineData(new float[] { 100, 300, 200, 50 }, 1, new[] { 3, 0, 2, 4 })]    // car 1 finished: the rest rank 2, 3, 4
    [InlineData(new float[] { 10, 20, 30, 40, 50, 60, 70, 80, 90 }, -1, new[] { 8, 8, 7, 6, 5, 4, 3, 2, 1 })]
    public void RanksFollowProgressBehindFinishedCars(float[] progress, int finished, int[] ranks)
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(1000);
        var (manager, cars) = Race(progress.Length);
        manager.OnRaceStart();
        for (int i = 0; i < cars.Length; i++) RaceFixture.SetProgress(cars[i], progress[i]);
        if (finished >= 0)
        {
            // The rank is set before the car finishes, because UpdateRank leaves a finished car's
            // rank alone.
            cars[finished].SetRank(1);
            cars[finished].RaceComplete();
            Assert.Equal(1, manager.carActorCompletedCount);
            ranks[finished] = 1; // kept from the crossing
        }
        manager.UpdateRank();
        Assert.Equal(ranks, cars.Select(c => c.rank).ToArray());
    }

    [Fact]
    public void RanksWithEqualProgressDoNotBreakTheSort()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(100);
        var (manager, cars) = Race(8);
        manager.UpdateRank();
        // All cars have equal progress, so which gets which rank is left open. Sorting the ranks
        // checks that 1 to 8 are handed out once each.
        Assert.Equal(Enumerable.Range(1, 8), cars.Select(c => c.rank).OrderBy(r => r));
    }

    [Fact]
    public void FinishCompletesOnceAndTheManagerCountsFirst()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(100);
        var (manager, cars) = Race(2);
        var finish = new SceneObject("Finish").AddComponent<FinishPointTrigger>();
        int heard = 0, countWhenHeard = -1;
        // This handler is added after the manager was set up and must already find the count at 1.
        // A listener that reads the count to learn the car's finishing place relies on that order.
        // The starting value of -1 would show that the handler never ran.
        cars[1].OnRaceComplete += c => { heard++; countWhenHeard = manager.carActorCompletedCount; Assert.Same(cars[1], c); };
        foreach (var c in cars) c.StartRace();
        var collider = RaceFixture.RoadColliderOf(cars[1]);
        finish.OnTriggerEnter(collider);
        // A second contact with the same collider must not raise the event again.
        finish.OnTriggerEnter(collider);
        Assert.Equal(1, heard);
        Assert.Equal(1, countWhenHeard);
        Assert.True(cars[1].isRaceCompleted);
        Assert.False(cars[1].canControl);
        Assert.Equal(1.5f, cars[1].Body.drag);
    }

    [Fact]
    public void FinishIgnoresCollidersThatAreNotCars()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(100);
        var (_, cars) = Race(1);
        var finish = new SceneObject("Finish").AddComponent<FinishPointTrigger>();
        // The box is a child of the car's own transform, so belonging to a car is not enough to
        // finish it; the other tests pass the car's road collider.
        var stray = new SceneObject("Stray", cars[0].transform).AddComponent<BoxCollider>();
        finish.OnTriggerEnter(stray);
        Assert.False(cars[0].isRaceCompleted);
    }

    [Fact]
    public void PlayerFinishFliesTheCameraToTheFinishPose()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(100);
        var (_, cars) = Race(1);
        var cam = new SceneObject("Main Camera");
        cam.transform.Position = new Vector3(0, 5, -10);
        var pose = new SceneObject("FinishCam");
        pose.transform.Position = new Vector3(10, 3, 90);
        pose.transform.Rotation = Mathf.Euler(0, 180, 0);
        bool blurOff = false;
        RaceHooks.DisableMotionBlur = () => blurOff = true;
        var finish = new SceneObject("Finish").AddComponent<FinishPointTrigger>();
        finish.camTransformation = pose.transform;
        cars[0].StartRace();
        finish.OnTriggerEnter(RaceFixture.RoadColliderOf(cars[0]));
        Assert.True(blurOff);
        host.StepSeconds(1f);
        // After one second the camera must be on its way, neither still at X 0 nor already at 10.
        // After three seconds it must rest exactly on the pose.
        Assert.InRange(cam.transform.Position.X, 0.5f, 9.5f);
        host.StepSeconds(2f);
        Assert.Equal(pose.transform.Position, cam.transform.Position);
        Assert.True(Mathf.Angle(pose.transform.Rotation, cam.transform.Rotation) < 0.1f);
        RaceHooks.Reset();
    }

    /// <summary>
    /// The check point has to lie strictly behind the car: at progress 500 it goes back to 0, not
    /// to the one at 500. At progress 0 nothing lies behind, and the first check point is used.
    /// </summary>
    [Theory]
    [InlineData(750f, 500)]
    [InlineData(500f, 0)]
    [InlineData(1200f, 1000)]
    [InlineData(0f, 0)]
    public void RespawnAtTheCheckPointBehind(float progress, int expectedPoint)
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(1500);
        RaceFixture.CheckPoints(0, 500, 1000);
        var (_, cars) = Race(2);
        var car = cars[1];
        RaceFixture.SetProgress(cars[0], progress + 100f); // behind the player: quick respawn
        RaceFixture.SetProgress(car, progress);
        car.Die(false);
        Assert.False(car.isAlive);
        host.StepSeconds(0.2f);
        Assert.True(car.isAlive);
        Assert.Equal(expectedPoint, car.vehicleMovement.currentPointIndex);
        Assert.Equal(expectedPoint, car.Progress);
        // The backward walk from road point 0 measures back from point 1.
        Assert.Equal(Math.Max(expectedPoint, 1), car.transform.Position.Z, 3);
    }

    /// <summary>
    /// Pairs of cars share a row, 5 m further on for each id / 2 in whole numbers, with even ids at
    /// +2 and odd ids at -2. Id 5 gives 5 / 2 = 2, so 10 m ahead and -2 to the side.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 2f)]
    [InlineData(1, 0f, -2f)]
    [InlineData(4, 10f, 2f)]
    [InlineData(5, 10f, -2f)]
    [InlineData(6, 15f, 2f)]
    public void RespawnedCarsSpreadByIdWhenTheRoadIsNotHit(int id, float ahead, float side)
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(1500);
        RaceFixture.CheckPoints(0, 500);
        var cars = new CarActor[id + 1];
        cars[0] = RaceFixture.Car<PlayerCarController>(0);
        for (int i = 1; i <= id; i++) cars[i] = RaceFixture.Car<AICarController>(i);
        RaceFixture.Manager(cars);
        RaceFixture.Activate(cars);
        var car = cars[id];
        RaceFixture.SetProgress(cars[0], 900f);
        // For id 0 both calls place the same car and this later one wins, so the car dies at 600
        // and returns to the check point at 500 in every case.
        RaceFixture.SetProgress(car, 600f);
        car.Die(true);
        host.StepSeconds(1.5f);
        Assert.True(car.isAlive);
        Assert.Equal(500f + ahead, car.transform.Position.Z, 3);
        Assert.Equal(side, car.transform.Position.X, 3);
    }

    [Theory]
    [InlineData(1, 30f, 2.5f)]   // an AI car ahead of the player
    [InlineData(1, -30f, 0.05f)] // behind
    [InlineData(0, 0f, 1f)]      // the player
    public void RespawnDelayDependsOnWhoAndWhere(int who, float relative, float delay)
    {
        // Steps of 0.01 seconds are fine enough to measure the shortest delay, 0.05. The loop
        // below adds the same 0.01 per step, so the two values must change together.
        using var host = RaceFixture.NewHost(0.01f);
        RaceFixture.StraightRoad(1500);
        RaceFixture.CheckPoints(0, 500);
        var (_, cars) = Race(2);
        RaceFixture.SetProgress(cars[0], 700f);
        RaceFixture.SetProgress(cars[1], 700f + relative);
        var car = cars[who];
        car.Die(false);
        float deadFor = 0f;
        while (!car.isAlive && deadFor < 5f) { host.Step(); deadFor += 0.01f; }
        // The delay, then one physics step before the car is live again.
        Assert.InRange(deadFor, delay, delay + 0.05f);
    }

    [Fact]
    public void WithoutCheckPointsADeadCarStaysDead()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(200);
        var (_, cars) = Race(1);
        cars[0].Die(false);
        // Three seconds is longer than the longest respawn delay tested above, 2.5, so a respawn
        // would have happened by now.
        host.StepSeconds(3f);
        Assert.False(cars[0].isAlive);
    }

    [Fact]
    public void FallingOffKillsOnceWhateverTheNumberOfInitialisations()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(200);
        RaceFixture.CheckPoints(0);
        var (_, cars) = Race(1);
        // Initialising again must not leave a second fall-off handler behind, or the single fall
        // below would be reported as two deaths.
        cars[0].Initialize(); // a second level
        int deaths = 0;
        cars[0].OnDie += () => deaths++;
        cars[0].vehicleMovement.OnFallOutOfRoad();
        Assert.Equal(1, deaths);
        Assert.False(cars[0].isAlive);
    }

    [Fact]
    public void DyingAgainBeforeTheRespawnRespawnsOnce()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(600);
        RaceFixture.CheckPoints(0, 300);
        var (_, cars) = Race(1);
        var player = (PlayerCarController)cars[0];
        int respawns = 0;
        var counter = new SceneObject("Counter").AddComponent<RespawnCounter>();
        counter.car = player;
        RaceFixture.SetProgress(player, 400f);
        player.Die(false);
        // The player's delay is 1 second, so the second death comes while the first respawn is
        // still pending. The 3 seconds that follow would be enough for both to run, and the
        // counter would then show 2.
        host.StepSeconds(0.5f);
        player.Die(false); // the restart button while dead
        host.StepSeconds(3f);
        respawns = counter.respawns;
        Assert.Equal(1, respawns);
        Assert.True(player.isAlive);
    }

    [Fact]
    public void ObstacleContactKillsALiveCarOnlyOnce()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(600);
        RaceFixture.CheckPoints(0);
        var (_, cars) = Race(2);
        var saw = new SceneObject("Saw").AddComponent<DestroyCarOnCollision>();
        int deaths = 0;
        cars[1].OnDie += () => deaths++;
        bool exploded = false;
        var collision = new Collision { collider = RaceFixture.RoadColliderOf(cars[1]) };
        saw.OnCollisionEnter(collision);
        saw.OnCollisionEnter(collision);
        // A drag of 0.8 is what an exploding wheel vehicle sets on its rigidbody, so it serves
        // here as the sign of the explosion.
        exploded = cars[1].Body.drag == 0.8f;
        Assert.Equal(1, deaths);
        Assert.True(exploded);
        var notACar = new Collision { collider = new SceneObject("Rock").AddComponent<BoxCollider>() };
        saw.OnCollisionEnter(notACar);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void StartRaceReleasesTheBodyAndResetsTheRoadPoint()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(300);
        var (_, cars) = Race(1);
        var sounds = new List<bool>();
        RaceHooks.SetEngineSound = (c, on) => sounds.Add(on);
        cars[0].Body.constraints = RigidbodyConstraints.FreezeAll;
        // Moves the car off the start, so that the index of 0 below proves StartRace has put it
        // back.
        RaceFixture.SetProgress(cars[0], 50f);
        cars[0].StartRace();
        Assert.True(cars[0].canControl);
        Assert.Equal(RigidbodyConstraints.None, cars[0].Body.constraints);
        Assert.Equal(0, cars[0].vehicleMovement.currentPointIndex);
        Assert.Equal(new[] { true }, sounds);
        cars[0].RaceComplete();
        // The engine sound goes off some time after the finish, so the test waits before it
        // expects the second entry. The list also shows that neither call was repeated.
        host.StepSeconds(2.2f);
        Assert.Equal(new[] { true, false }, sounds);
        RaceHooks.Reset();
    }

    /// <summary>
    /// Counts changes from dead to alive, one look per physics step; a death and respawn between
    /// two steps would go unseen. The car must be assigned before the first step.
    /// </summary>
    sealed class RespawnCounter : Component
    {
        public PlayerCarController car;
        public int respawns;
        bool wasAlive = true;
        protected override void FixedUpdate()
        {
            // Compares before storing the new state; the other way round, no change would ever be
            // seen.
            if (car.isAlive && !wasAlive) respawns++;
            wasAlive = car.isAlive;
        }
    }
}
