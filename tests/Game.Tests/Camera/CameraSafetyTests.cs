/*
 * Runs the chase camera through headless races and checks its place along the way. Two tests count
 * the frames where InsideCar or BehindTheRoad holds, keep the first failure for the message, and
 * also demand a number of deaths so that a quiet run can't pass. The third follows the start swing
 * on a level heading west. The saw test builds a bare race on its own host and steers by hand; the
 * others build the game scene on the session scope's host, which is new for each test case.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.ChaseCamera;

/// <summary>The chase camera through whole races with deaths and respawns: never inside the car, never behind the road.</summary>
public sealed class CameraSafetyTests : IDisposable
{
    readonly SessionScope scope = new(seed: 11);
    readonly ITestOutputHelper output;
    public CameraSafetyTests(ITestOutputHelper output) { this.output = output; }
    public void Dispose() => scope.Dispose();

    /// <summary>The camera's place in the car's road collider's box, grown by <paramref name="margin"/>: inside when all three are within.</summary>
    static bool InsideCar(PlayerCarController car, Vector3 camera, float margin)
    {
        // With no road collider, or no box on it, there is nothing to be inside of, so the answer
        // is false.
        var road = car.RoadCollider?.GetComponent<BoxCollider>();
        if (road == null) return false;
        // In the collider's own space the turned box lies along the axes, so three comparisons
        // with its half sizes are enough. The margin is added to each half: a box 2 wide with a
        // margin of 0.3 reaches 1.3 to either side. It is in local units, which are metres only at
        // scale 1.
        var local = road.transform.InverseTransformPoint(camera) - road.center;
        var half = road.size * 0.5f + new Vector3(margin);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    /// <summary>The road surface between the car's roof and the camera: the camera is under the road or behind it.</summary>
    static bool BehindTheRoad(PlayerCarController car, Vector3 camera)
    {
        var up = Vector3.Transform(Vector3.UnitY, car.transform.Rotation);
        // The start is lifted along the car's own up, not the world's, so on a banked or
        // upside-down road it still lies on the side the car drives on. From the car's origin the
        // ray could hit the road right under it.
        var from = car.transform.Position + up * 1.2f;
        var to = camera - from;
        float d = to.Length();
        // The distance test comes first to avoid dividing by zero when the camera is at the start
        // point. The ray ends at the camera, so road beyond it doesn't count.
        return d > 0.01f && Physics.Raycast(from, to / d, d, RaceLayers.RoadMask);
    }

    [Fact]
    public void TheCameraStaysClearOfACarThrownByTheSaw()
    {
        using var host = RaceActors.RaceFixture.NewHost(0.02f);
        Rng.Seed(5);
        var race = HeadlessRace.Build(host.Input, aiCount: 0);
        var rig = new SceneObject("CameraRig").AddComponent<CameraFollowTarget>();
        // The camera sits at the rig's origin, so its world place is the rig's.
        var cam = new SceneObject("Main Camera", rig.transform);
        rig.Follow(race.player);
        // The loop below sets the lateral target itself, so the autopilot must not steer as well.
        race.autopilot.enabled = false;
        host.Step(5);
        rig.transform.SetPositionAndRotation(race.player.transform.TransformPoint(race.player.cameraRelativePosition),
            race.player.transform.Rotation * race.player.cameraRelativeRotation);   // the grid's start view
        race.Start();
        race.player.vehicleMovement.isCameraControl = true;
        rig.SetCameraTranslateSpeed(1f, 3f, 0f);
        rig.SetCameraRotateSpeed(1f, 2f, 0f);
        // Space is a throttle key, and nothing releases it, so the car drives on after each
        // respawn.
        host.Input.Keys.Add(KeyCode.Space);
        var saw = race.level.saw;
        var blade = saw.moveRigidbody.transform;
        var sawPoint = race.level.road.roadPoints[saw.roadPointIndex];
        int deaths = 0, inside = 0, behind = 0, frames = 0;
        race.player.OnDie += () => deaths++;
        string first = null;
        // Steer for the blade every frame until it has thrown the car three times.
        host.StepUntil(() =>
        {
            frames++;
            // Undoing the road point's rotation puts the blade in the road's frame, where X is the
            // sideways place whichever way the road runs. With the road turned 90 degrees about Y,
            // a blade at a world offset of (0, 0, -2) comes out at X = 2.
            var across = Vector3.Transform(blade.Position - sawPoint.position, Quaternion.Inverse(sawPoint.rotation));
            race.player.vehicleMovement.targetLateralOffset = across.X;
            var c = cam.transform.Position;
            if (InsideCar(race.player, c, 0.3f)) { inside++; first ??= $"inside the car at frame {frames} (alive {race.player.isAlive})"; }
            // A dead car may be thrown off the road, where a ray from it says nothing about the
            // view, so this check waits for a living one. The inside check runs in both states.
            if (race.player.isAlive && BehindTheRoad(race.player, c)) { behind++; first ??= $"behind the road at frame {frames}"; }
            // Three deaths alone don't stop the run: the car must be alive again and past the
            // point 30 short of the saw, so the camera is also watched through the last respawn.
            return deaths >= 3 && race.player.isAlive && race.player.vehicleMovement.progress > saw.progress - 30f;
        }, 90f);
        output.WriteLine($"thrown {deaths} times in {frames} frames, inside {inside}, behind {behind}; {first}");
        Assert.True(deaths >= 3, $"the saw threw the car {deaths} times");
        Assert.True(inside == 0 && behind == 0, first);
    }

    [Fact]
    public void TheRaceStartSwingStaysBehindTheCarOnALevelFacingWest()
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var file = Levels.LevelFixtures.Write(scope.Folder, "west.json", Splinerush.Game.Levels.LevelJson.Write(Levels.LevelFixtures.WestFacing()));
        // GameScene.Levels is static, so the old value is kept and put back in the finally block;
        // otherwise a failed assert would leave later tests with this level.
        var levels = GameScene.Levels;
        GameScene.Levels = () => new ILevelAsset[] { new Splinerush.Game.Levels.JsonLevelAsset(file) };
        try
        {
            var scene = GameScene.Build(withAds: false);
            SessionAutoplay.Attach(scene.player, host.Input);
            Assert.True(host.StepUntil(() => scene.controller.isRacing, 40f));
            var player = scene.player;
            var forward = Vector3.Transform(Vector3.UnitZ, scene.controller.startRoadPoint.rotation);
            // Proves that the level really runs towards -X. If it faced another way, the checks
            // below could pass without testing the westward case.
            Assert.True(forward.X < -0.99f, $"the level runs along {forward}");
            var rig = scene.cameraRig.transform;
            float worst = float.MinValue;
            for (int i = 0; i < 300; i++) // the first five seconds: the swing from the start view to the chase
            {
                host.Step();
                var m = player.vehicleMovement;
                // Where the chase wants the camera, and where the rig is: behind the car along the road, and above it.
                float targetAhead = Vector3.Dot(m.cameraTargetPosition - player.transform.Position, forward);
                // Signed metres along the start direction: negative is behind the car. The
                // direction is taken once from the start point, so it serves only while the road
                // keeps its heading.
                float rigAhead = Vector3.Dot(rig.Position - player.transform.Position, forward);
                // The larger value is the one nearer the car's front, so worst holds the closest
                // approach of either the target or the rig.
                worst = MathF.Max(worst, MathF.Max(targetAhead, rigAhead));
                Assert.True(targetAhead < -2f && rigAhead < -2f, $"frame {i}: the camera target is {targetAhead:F1} m and the rig {rigAhead:F1} m ahead of the car");
                Assert.True(rig.Position.Y > player.transform.Position.Y + 1f, $"frame {i}: the rig is not above the car");
            }
            output.WriteLine($"closest to the car's front: {worst:F1} m");
        }
        finally { GameScene.Levels = levels; }
    }

    [Theory]
    [InlineData(3)]   // saws
    [InlineData(10)]  // a half-pipe
    [InlineData(15)]  // a tube
    public void TheCameraStaysOutOfTheCarAndAboveTheRoad(int level)
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        // The level is set after the scene is built, and the assert made once racing begins checks
        // that it is still the one in use.
        UserData.current.level = level;
        var auto = SessionAutoplay.Attach(scene.player, host.Input);
        var player = scene.player;
        var cam = scene.camera.transform;
        int deaths = 0, respawnFrames = 0, frames = 0, inside = 0, behind = 0;
        string first = null;
        player.OnDie += () => deaths++;
        bool wasAlive = true;
        // Restarts fall due at 6, 12, 18, 24, 30 and 36 s; the next value, 42, is past the limit
        // of 40, so there are six at most. One that falls due while the car is dead or out of
        // control waits until it can be pressed.
        float nextRestart = 6f;
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 40f));
        float start = Time.time;
        Assert.Equal(level, UserData.current.level);
        host.StepUntil(() =>
        {
            frames++;
            // Counts the change from dead to alive, so each respawn adds one however long the car
            // then lives. wasAlive must be updated after this line, or the change would never be
            // seen.
            if (!wasAlive && player.isAlive) respawnFrames++;
            wasAlive = player.isAlive;
            // The top-left button: back to the checkpoint every few seconds, for many respawns.
            if (player.isAlive && player.canControl && Time.time - start > nextRestart && nextRestart < 40f) { scene.hud.BTN_Restart(); nextRestart += 6f; }
            var c = cam.Position;
            if (InsideCar(player, c, 0.3f)) { inside++; first ??= $"inside the car at {Time.time - start:F2} s (alive {player.isAlive}, {frames} frames in, {respawnFrames} respawns)"; }
            if (player.isAlive && !player.isRaceCompleted && BehindTheRoad(player, c)) { behind++; first ??= $"behind the road at {Time.time - start:F2} s"; }
            return scene.controller.isPlayerCompleted;
        }, 120f);
        output.WriteLine($"level {level}: {frames} frames, {deaths} deaths, {respawnFrames} respawns, inside {inside}, behind {behind}; {first}");
        Assert.True(scene.controller.isPlayerCompleted, "the race did not end");
        // Without enough deaths the run would say little about respawns, so a race that ends too
        // smoothly fails as well.
        Assert.True(deaths >= 4, $"only {deaths} deaths");
        Assert.True(inside == 0 && behind == 0, first);
    }
}
