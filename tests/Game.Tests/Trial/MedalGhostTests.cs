using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Trial;

/// <summary>The next medal's ghost: the best run's path, played so that it finishes on the medal's time.</summary>
public class MedalGhostTests
{
    static GhostRun StraightRun(int samples) => new()
    {
        levelId = "l", stepRate = GhostRun.StepRateNow, stepsPerSample = 2, raceSteps = (samples - 1) * 2,
        poses = Enumerable.Range(0, samples).Select(i => new GhostPose { position = new Vector3(0, 0, i), rotation = Quaternion.Identity }).ToArray(),
    };

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(0.8f, 8f)]   // a slower medal: the ghost is behind the best run
    [InlineData(1.25f, 12.5f)]
    public void TheGhostRunsItsPathAtTheScaleItIsGiven(float scale, float metresAfterTwentySteps)
    {
        using var host = new HeadlessHost(0.02f); // one physics step a frame
        var ghost = new SceneObject("Ghost").AddComponent<GhostCar>();
        ghost.Play(StraightRun(200), scale);
        host.Step(20);
        Assert.Equal(metresAfterTwentySteps, ghost.Position.Z, 1);
    }

    [Fact]
    public void ABadScaleFallsBackToTheRecordedPace()
    {
        using var host = new HeadlessHost();
        var ghost = new SceneObject("Ghost").AddComponent<GhostCar>();
        foreach (float bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
        {
            ghost.Play(StraightRun(10), bad);
            Assert.Equal(1f, ghost.timeScale);
        }
    }
}
