/*
 * Checks two race effects against a headless engine. The spark tests call the emitter directly
 * with positions and read back its pose, shape and spark count; the wind test sets a car's surface
 * speed and steps one frame at a time. xUnit builds a new instance for each case, so no case sees
 * another's host.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceEffectsTests;

public sealed class SparkAndWindTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void TrailLooksBackAlongTheMoveAndCoversItExactly()
    {
        var spark = SceneObject.Instantiate(RaceEffects.SlidingSparkTemplate());
        spark.SetPosition(new Vector3(1f, 0f, 0f));
        spark.EmitDistance(new Vector3(1f, 0f, 2f));

        Assert.Equal(new Vector3(1f, 0f, 2f), spark.transform.Position);
        // The move runs along +Z from z = 0 to z = 2, so the emitter faces -Z and its shape is 2
        // long.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), spark.transform.Forward) < 1e-4f);
        Assert.Equal(2f, spark.ps.shape.length, 4);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 1f), spark.ps.transform.Position) < 1e-4f); // the middle of the path
        Assert.Equal(60, spark.lastEmitted);
        Assert.Equal(new Vector3(1f, 0f, 2f), spark.previousPosition);
    }

    [Theory]
    [InlineData(0.09f, 0)]
    [InlineData(0.11f, 3)]
    public void ShortMovesLeaveNoSparks(float move, int sparks)
    {
        var spark = SceneObject.Instantiate(RaceEffects.SlidingSparkTemplate());
        spark.SetPosition(Vector3.Zero);
        spark.EmitDistance(new Vector3(move, 0f, 0f));
        // Two units gave 60 sparks, or 30 per unit, so 0.11 gives 3.3, cut to 3. By that rate 0.09
        // would give 2, but a move that short emits none.
        Assert.Equal(sparks, spark.lastEmitted);
        Assert.Equal(sparks, spark.ps.particleCount);
        // The start point advances even when nothing was emitted.
        Assert.Equal(new Vector3(move, 0f, 0f), spark.previousPosition);
    }

    [Fact]
    public void WindPlaysAboveTheThresholdAndStopsBelowIt()
    {
        var car = new SceneObject("Car").AddComponent<VehicleMovement>();
        var cam = new SceneObject("Main Camera");
        var wind = RaceEffects.AddWind(cam.transform, car, 150f);
        Assert.Equal(150f, new WindEffect().speedThreshold);

        (float speed, bool playing)[] steps = { (10f, false), (151f, true), (170f, true), (150f, false), (100f, false) };
        // The steps share one wind, so their order matters: 150 comes while it plays, and a speed
        // equal to the threshold must stop it.
        foreach (var (speed, playing) in steps)
        {
            car.surfaceSpeed = speed;
            host.Step(1);
            Assert.True(playing == wind.particleIsPlaying, $"speed {speed}: flag {wind.particleIsPlaying}");
            Assert.True(playing == wind.particleSystem.isEmitting, $"speed {speed}: emitting {wind.particleSystem.isEmitting}");
        }
    }
}
