/*
 * Asks a saw and a wrecking ball where they will be after a given time, lets the host run for that
 * time and compares the answer with the real position. Both sides are in the normalised units that
 * the avoidance works in. Each obstacle is set up while inactive, then activated and stepped a few
 * times, so the prediction is made from a clock that is already running.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

/// <summary>What a computer driver is told about a swinging obstacle matches where the obstacle really is when it gets there.</summary>
public class ObstaclePredictionTests
{
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.7f)]
    public void TheSawIsWhereItWasPredicted(float arriveSeconds, float speed)
    {
        using var host = RaceFixture.NewHost(0.02f);
        var obj = new SceneObject("Saw");
        // Inactive until the body and the numbers are set, so that nothing starts up with half of
        // them missing.
        obj.SetActive(false);
        var body = obj.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var saw = obj.AddComponent<ObstacleMoveableSaw>();
        saw.moveRigidbody = body;
        (saw.lateralOffset, saw.startLateral, saw.speed, saw.lateralRatio) = (4f, 0f, speed, 0.8f); // from the middle: fastest across
        obj.SetActive(true);
        host.Step(3);
        float predicted = saw.NormalizedAt(arriveSeconds);
        host.StepSeconds(arriveSeconds);
        // Turns the blade's position into the predicted unit: metres along the saw's right axis,
        // over the largest offset, times the ratio. A blade 2 m out gives 2 / 4 × 0.8 = 0.4.
        float actual = Vector3.Dot(body.position - saw.startPosition, saw.right) / saw.lateralOffset * saw.lateralRatio;
        Assert.InRange(actual - predicted, -0.03f, 0.03f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void TheBallIsWhereItWasPredicted(float arriveSeconds)
    {
        using var host = RaceFixture.NewHost(0.02f);
        var obj = new SceneObject("Ball");
        obj.SetActive(false);
        var body = obj.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var ball = obj.AddComponent<ObstacleWreckingBall>();
        ball.rotateRigidbody = body;
        (ball.maxAngle, ball.angularSpeed, ball.startAngle, ball.lateralRatio) = (30f, 1.2f, 90f, 1f);
        obj.SetActive(true);
        host.Step(3);
        float predicted = ball.NormalizedAt(arriveSeconds);
        host.StepSeconds(arriveSeconds);
        // With a ratio of 1 the angle over its maximum is already the normalised value: 15 of 30
        // degrees is 0.5.
        Assert.InRange(ball.angle / ball.maxAngle - predicted, -0.03f, 0.03f);
    }
}
