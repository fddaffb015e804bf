using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>
/// A ghost drives where the recorded car drove, step for step from the start gate, at any frame rate: not faster,
/// not a step early or late; it stays a moment on its last pose and then goes.
/// </summary>
public sealed class GhostReplayTests
{
    /// <summary>Where the car stands after <paramref name="k"/> steps: a curve, so a step early or late is seen anywhere on it.</summary>
    static Vector3 Path(int k) => new(0.01f * k * k, 0f, 2f * k);

    /// <summary>Moves the car along <see cref="Path"/> as a physics step would: at the end of step k it stands at Path(k).</summary>
    sealed class Mover : Component
    {
        public CarActor car;
        public int gate;
        protected override void FixedUpdate() => car.transform.Position = Path(Time.fixedStepCount - gate);
    }

    static GhostRun Record(HeadlessHost host, int steps, int stepsPerSample)
    {
        var car = new SceneObject("Car").AddComponent<CarActor>(); // no body: the recorder reads the transform
        car.transform.Position = Path(0);
        var recorder = new SceneObject("Recorder").AddComponent<GhostRecorder>();
        recorder.car = car;
        recorder.stepsPerSample = stepsPerSample;
        host.Step();
        recorder.Begin();
        var mover = new SceneObject("Mover").AddComponent<Mover>(); // after the recorder: it sees the last step's pose
        mover.car = car;
        mover.gate = Time.fixedStepCount;
        host.FrameTime = Time.fixedDeltaTime;
        host.Step(steps + 1);
        recorder.Stop();
        SceneObject.Destroy(mover.gameObject);
        return recorder.Take("test", 1, steps);
    }

    [Theory]
    [InlineData(1, 1f / 60f)]
    [InlineData(2, 1f / 60f)]
    [InlineData(2, 1f / 144f)]
    [InlineData(2, 1f / 30f)]
    [InlineData(3, 1f / 60f)]
    public void TheGhostStandsWhereTheCarStoodAfterAsManySteps(int stepsPerSample, float frameTime)
    {
        using var host = new HeadlessHost(Time.DefaultFixedDeltaTime);
        var run = Record(host, 150, stepsPerSample);
        Assert.NotNull(run);
        Assert.Equal(Path(stepsPerSample), run.poses[1].position); // sampled on the gate's grid, not a step off

        host.FrameTime = frameTime;
        var ghost = new SceneObject("Ghost").AddComponent<GhostCar>();
        ghost.Play(run);
        int gate = Time.fixedStepCount, checkedFrames = 0;
        // Between samples the ghost blends two poses: on a curve that is off by at most a sample's bend.
        float tolerance = 0.0026f * stepsPerSample * stepsPerSample + 1e-3f;
        while (Time.fixedStepCount - gate < 140)
        {
            host.Step();
            int k = Time.fixedStepCount - gate;
            if (k < 5) continue;
            Assert.True(Vector3.Distance(Path(k), ghost.Position) <= tolerance, $"after {k} steps the ghost is at {ghost.Position}, the car was at {Path(k)}");
            checkedFrames++;
        }
        Assert.True(checkedFrames > 30);
    }

    [Fact]
    public void TheGhostStaysOnItsLastPoseForItsLingerThenGoes()
    {
        using var host = new HeadlessHost(Time.DefaultFixedDeltaTime);
        var run = Record(host, 50, 2);
        var ghost = new SceneObject("Ghost").AddComponent<GhostCar>();
        ghost.lingerSeconds = 0.5f;
        ghost.Play(run);
        host.Step(50 + 10);
        Assert.True(ghost.IsPlaying);
        Assert.Equal(run.poses[^1].position, ghost.Position);
        host.Step(25);
        Assert.False(ghost.IsPlaying);
        Assert.False(ghost.gameObject.ActiveSelf);
        // A run with no poses plays nothing.
        ghost.Play(new GhostRun());
        Assert.False(ghost.IsPlaying);
        ghost.Play(null);
        Assert.False(ghost.IsPlaying);
    }

    [Fact]
    public void AChangedRoadHeightOrLengthIsAnotherRoad()
    {
        RoadPoint[] Road(int n, float y) => Enumerable.Range(0, n).Select(i => new RoadPoint { position = new Vector3(0, y, i * 1.5f) }).ToArray();
        ulong road = GhostRun.RoadHash(Road(200, 0.5f));
        Assert.Equal(road, GhostRun.RoadHash(Road(200, 0.5f)));
        var raised = Road(200, 0.5f);
        raised[120].position.Y += 0.02f;                                      // one point 2 cm higher
        Assert.NotEqual(road, GhostRun.RoadHash(raised));
        Assert.NotEqual(road, GhostRun.RoadHash(Road(200, 1.5f)));           // the whole road a metre up
        Assert.NotEqual(road, GhostRun.RoadHash(Road(201, 0.5f)));           // a point longer
        Assert.NotEqual(road, GhostRun.RoadHash(Road(199, 0.5f)));           // a point shorter
    }
}
