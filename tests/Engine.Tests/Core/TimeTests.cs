/*
 * Checks how frame lengths become game time, physics steps and unscaled time. Each test gives a
 * HeadlessHost a frame length, steps it, then reads the static Time and call counts from a
 * component. Frame time collects in an accumulator that is spent in fixed steps, so the number of
 * steps can differ from frame to frame.
 */
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void FixedStepsFollowGameTimeThroughTheAccumulator()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var c = new SceneObject("a").AddComponent<Counter>();
        var perFrame = new List<int>();
        int last = 0;
        for (int i = 0; i < 60; i++) { host.Step(); perFrame.Add(c.fixedUpdates - last); last = c.fixedUpdates; }

        Assert.Equal(50, c.fixedUpdates); // one second at 0.02 s a step
        // A frame of 1/60 s is shorter than a 0.02 s step, so no frame may hold two; about every
        // sixth has none.
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        Assert.Equal(60, c.updates);
        Assert.Equal(60, Time.frameCount);
        Assert.Equal(1f, Time.time, 3);
        Assert.Equal(1f, Time.fixedTime, 3);
    }

    [Fact]
    public void DeltaTimeIsStepLengthInsidePhysicsStep()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var seen = new List<(float dt, bool inStep)>();
        var hook = new SceneObject("a").AddComponent<FixedProbe>();
        // The values are captured inside FixedUpdate, since deltaTime reads differently once the
        // step is over.
        hook.onFixed = () => seen.Add((Time.deltaTime, Time.inFixedTimeStep));
        host.Step();
        Assert.Equal(2, seen.Count); // 0.05 s holds two steps, the rest waits
        Assert.All(seen, s => { Assert.Equal(0.02f, s.dt, 5); Assert.True(s.inStep); });
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.False(Time.inFixedTimeStep);
        host.Step();
        Assert.Equal(5, seen.Count); // 0.01 carried over + 0.05
    }

    class FixedProbe : Component
    {
        public Action onFixed;
        protected internal override void FixedUpdate() => onFixed?.Invoke();
    }

    [Fact]
    public void LongFrameIsCappedAndStepsAreLimited()
    {
        using var host = new HeadlessHost(frameTime: 2f);
        var c = new SceneObject("a").AddComponent<Counter>();
        host.Step();
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 5);
        Assert.Equal(Time.maxStepsPerFrame, c.fixedUpdates);
        // What could not be caught up is dropped, not run later in a burst.
        host.FrameTime = 0.02f;
        host.Step();
        // A 0.02 s frame pays for exactly one step, so any time kept from the long frame would
        // show as extra steps.
        Assert.Equal(Time.maxStepsPerFrame + 1, c.fixedUpdates);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeButNotFrames()
    {
        // 0.125 is exact in binary, which lets the clock checks below compare without a tolerance.
        using var host = new HeadlessHost(frameTime: 0.125f);
        var c = new SceneObject("a").AddComponent<Counter>();
        host.Step(2);
        int fixedBefore = c.fixedUpdates;
        float timeBefore = Time.time;

        Time.timeScale = 0f;
        host.Step(4);

        Assert.Equal(fixedBefore, c.fixedUpdates);
        Assert.Equal(timeBefore, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(0.125f, Time.unscaledDeltaTime);
        // Unscaled time counts all six frames: 6 * 0.125 = 0.75.
        Assert.Equal(0.75f, Time.unscaledTime);
        Assert.Equal(0.75f, Time.realtimeSinceStartup);
        Assert.Equal(6, c.updates);

        Time.timeScale = 2f;
        host.Step();
        // Scale 2 doubles the 0.125 s frame.
        Assert.Equal(0.25f, Time.deltaTime);
        Assert.Equal(timeBefore + 0.25f, Time.time);
    }

    [Fact]
    public void NewHostResetsClocks()
    {
        // Leaves a changed scale and ten frames in the static clock, which the next host must
        // clear.
        using (var first = new HeadlessHost()) { Time.timeScale = 0.5f; first.Step(10); }
        using var host = new HeadlessHost();
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0f, Time.time);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(Time.DefaultFixedDeltaTime, Time.fixedDeltaTime);
    }
}
