/*
 * Checks when routines resume, wait and end. StartRoutine runs the body to its first yield at
 * once; after that the runtime resumes it according to what it yielded: null, a timed wait, a
 * condition, a physics step, another routine or an async operation. The tests step a HeadlessHost
 * a counted number of frames and compare counters set by the routine bodies. A routine belongs to
 * the component that started it and ends when that component is deactivated or destroyed, or when
 * its body or wait condition throws.
 */
using System.Collections;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class RoutineTests
{
    // 1/64 s frames add up exactly in floats, so waits end on a known frame.
    const float Frame = 1f / 64f;

    /// <summary>
    /// The hook has no action set; it only serves as a component that can own routines.
    /// </summary>
    static UpdateHook NewOwner(string name = "owner") => new SceneObject(name).AddComponent<UpdateHook>();

    [Fact]
    public void NullYieldResumesOncePerFrame()
    {
        using var host = new HeadlessHost(Frame);
        int ticks = 0;
        NewOwner().StartRoutine(Loop());
        Assert.Equal(1, ticks); // runs to its first yield at once
        host.Step(3);
        // One tick from StartRoutine and one for each of the three frames.
        Assert.Equal(4, ticks);

        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
    }

    class StartsRoutineInStart : Component
    {
        public readonly List<int> frames = new();
        protected internal override void Start() => StartRoutine(Body());
        IEnumerator Body() { frames.Add(Time.frameCount); yield return null; frames.Add(Time.frameCount); yield return null; frames.Add(Time.frameCount); }
    }

    class StartsRoutineInUpdate : Component
    {
        public readonly List<int> frames = new();
        /// <summary>
        /// Makes Update start the routine in its first frame only.
        /// </summary>
        bool began;
        protected internal override void Update() { if (began) return; began = true; StartRoutine(Body()); }
        /// <summary>
        /// The condition is already true when yielded, yet the wait still costs a frame, because it
        /// is first tested on the next one.
        /// </summary>
        IEnumerator Body() { frames.Add(Time.frameCount); yield return null; frames.Add(Time.frameCount); yield return new WaitUntil(() => true); frames.Add(Time.frameCount); }
    }

    [Fact]
    public void YieldInsideFrameResumesNextFrame()
    {
        using var host = new HeadlessHost(Frame);
        var a = new SceneObject("a").AddComponent<StartsRoutineInStart>();
        var b = new SceneObject("b").AddComponent<StartsRoutineInUpdate>();
        host.Step(4);
        // Whether it started in Start or in Update, a routine must not be resumed again in the
        // frame it began in, which would give a repeated 0.
        Assert.Equal(new[] { 0, 1, 2 }, a.frames);
        Assert.Equal(new[] { 0, 1, 2 }, b.frames);
    }

    [Fact]
    public void WaitForSecondsCountsGameTime()
    {
        using var host = new HeadlessHost(Frame);
        bool done = false;
        NewOwner().StartRoutine(Wait());
        // Half a second is 32 frames of 1/64 s, so the wait is still open after 31.
        host.Step(31);
        Assert.False(done);
        host.Step();
        Assert.True(done);

        IEnumerator Wait() { yield return new WaitForSeconds(0.5f); done = true; }
    }

    // Frames of 1/30 s do not add up exactly in floats: a wait of a whole number of frames still ends on its frame,
    // whenever it starts.
    [Theory]
    [InlineData(0, 2.5f, 75)]
    [InlineData(15, 2.5f, 75)]
    [InlineData(16, 2.5f, 75)]
    [InlineData(47, 2.5f, 75)]
    [InlineData(101, 1.4f, 42)]
    [InlineData(233, 1.4f, 42)]
    [InlineData(310, 0.5f, 15)]
    public void WaitForSecondsOfWholeFramesEndsOnItsFrame(int startFrame, float seconds, int frames)
    {
        using var host = new HeadlessHost(1f / 30f);
        // Running some frames first gives the clock a different rounding error at the start of
        // each wait.
        host.Step(startFrame);
        bool done = false;
        NewOwner().StartRoutine(Wait());
        int steps = 0;
        // The bound lets a wait that never ends fail the comparison below and not hang the test
        // run. The expected counts are seconds times 30, such as 1.4 * 30 = 42.
        while (!done && steps < frames + 5) { host.Step(); steps++; }
        Assert.Equal(frames, steps);

        IEnumerator Wait() { yield return new WaitForSeconds(seconds); done = true; }
    }

    [Fact]
    public void GameSecondsStopWithTimeScaleAndRealSecondsDoNot()
    {
        using var host = new HeadlessHost(Frame);
        bool game = false, real = false;
        var owner = NewOwner();
        owner.StartRoutine(Game());
        owner.StartRoutine(Real());
        Time.timeScale = 0f;
        // 32 frames are half a second of real time, while the game clock stands still at scale 0.
        host.Step(32);
        Assert.True(real);
        Assert.False(game);
        Time.timeScale = 0.5f;
        // At half scale a frame adds 1/128 s of game time, so the wait needs 64 frames: it is open
        // after 63 and done after one more.
        host.Step(63);
        Assert.False(game);
        host.Step();
        Assert.True(game);

        IEnumerator Game() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
    }

    [Fact]
    public void WaitForFixedUpdateResumesAfterEachPhysicsStep()
    {
        using var host = new HeadlessHost(Frame);
        var counter = new SceneObject("c").AddComponent<Counter>();
        int resumes = 0, mismatches = 0;
        NewOwner().StartRoutine(Steps());
        host.Step(100);
        // Makes sure that enough physics steps ran for the equal counts below to mean something.
        Assert.True(counter.fixedUpdates > 50);
        Assert.Equal(counter.fixedUpdates, resumes);
        Assert.Equal(0, mismatches);

        IEnumerator Steps()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                resumes++;
                // Compared inside the routine, at the moment of resuming: the component's
                // FixedUpdate must already have run in this step, and the engine must still be in
                // fixed time.
                if (resumes != counter.fixedUpdates || !Time.inFixedTimeStep) mismatches++;
            }
        }
    }

    [Fact]
    public void WaitUntilIsTestedOncePerFrame()
    {
        using var host = new HeadlessHost(Frame);
        int tests = 0; bool open = false, done = false;
        NewOwner().StartRoutine(Gate());
        host.Step(5);
        // Five frames give five tests, so the condition is not evaluated at the yield itself.
        Assert.Equal(5, tests);
        open = true;
        host.Step();
        Assert.True(done);
        host.Step(3);
        // The sixth test let the routine through; after that the condition is not called again.
        Assert.Equal(6, tests);

        IEnumerator Gate() { yield return new WaitUntil(() => { tests++; return open; }); done = true; }
    }

    [Fact]
    public void NestedRoutinesAndEnumeratorsRunInOrder()
    {
        using var host = new HeadlessHost(Frame);
        var log = new List<string>();
        var owner = NewOwner();
        owner.StartRoutine(Outer());
        host.Step(10);
        Assert.Equal(new[] { "outer", "inner", "inner-done", "child", "child-done", "outer-done" }, log);

        IEnumerator Outer()
        {
            log.Add("outer");
            // A bare enumerator is run to its end as part of this routine, while the next line
            // waits for a separate routine through its handle. Both hold the outer body until the
            // inner one has finished.
            yield return Inner();
            yield return owner.StartRoutine(Child());
            log.Add("outer-done");
        }
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Child() { log.Add("child"); yield return null; yield return null; log.Add("child-done"); }
    }

    [Fact]
    public void StopOneAndStopAll()
    {
        using var host = new HeadlessHost(Frame);
        int a = 0, b = 0, c = 0;
        var owner = NewOwner();
        var other = NewOwner("other");
        var ra = owner.StartRoutine(Count(() => a++));
        owner.StartRoutine(Count(() => b++));
        other.StartRoutine(Count(() => c++));
        host.Step();
        owner.StopRoutine(ra);
        Assert.True(ra.IsDone);
        host.Step();
        // Each counter is 1 after starting and 2 after the first frame; only a is stopped before
        // the second.
        Assert.Equal((2, 3, 3), (a, b, c));
        owner.StopAllRoutines();
        host.Step();
        // StopAllRoutines reaches only the routines of its own component, so c goes on counting.
        Assert.Equal((2, 3, 4), (a, b, c));
        owner.StopRoutine(null); // harmless
    }

    /// <summary>
    /// Ticks once inside StartRoutine and then once a frame, so after n frames the count is n + 1.
    /// </summary>
    static IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }

    [Fact]
    public void DeactivatingOrDestroyingOwnerStopsItsRoutines()
    {
        using var host = new HeadlessHost(Frame);
        int a = 0, b = 0;
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.transform).AddComponent<UpdateHook>();
        var r = child.StartRoutine(Count(() => a++));
        var doomed = NewOwner("doomed");
        var rb = doomed.StartRoutine(Count(() => b++));
        host.Step();
        parent.SetActive(false);
        SceneObject.Destroy(doomed.gameObject);
        host.Step(3);
        Assert.True(r.IsDone);
        Assert.True(rb.IsDone);
        // One tick at the start and one in the first frame; deactivating the parent stops the
        // child's routine before the next.
        Assert.Equal(2, a);
        Assert.Equal(3, b); // destroy takes effect at the end of its frame
        parent.SetActive(true);
        host.Step(3);
        Assert.Equal(2, a); // not restarted by reactivation
        // Ended routines must also leave the runtime's list, or they would pile up.
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void RoutineOnInactiveObjectDoesNotStart()
    {
        using var host = new HeadlessHost(Frame);
        var owner = NewOwner();
        owner.gameObject.SetActive(false);
        int ticks = 0;
        // The call returns a handle that is already done, not null, and the body does not even run
        // to its first yield.
        var r = owner.StartRoutine(Count(() => ticks++));
        host.Step(2);
        Assert.True(r.IsDone);
        Assert.Equal(0, ticks);
    }

    [Fact]
    public void ExceptionEndsOnlyThatRoutine()
    {
        using var host = new HeadlessHost(Frame);
        Log.ClearRecent();
        int ticks = 0;
        var owner = NewOwner();
        var bad = owner.StartRoutine(Fails());
        owner.StartRoutine(Count(() => ticks++));
        host.Step(3);
        Assert.True(bad.IsDone);
        // One tick at the start and three from the frames: the failure in the first frame did not
        // disturb the routine started after it.
        Assert.Equal(4, ticks);
        Assert.True(Log.Contains("routine blew up"));

        // The yield comes first so that the exception is thrown while the runtime resumes
        // routines, not inside StartRoutine.
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("routine blew up"); }
    }

    [Fact]
    public void ThrowingWaitConditionEndsOnlyThatRoutine()
    {
        using var host = new HeadlessHost(Frame);
        Log.ClearRecent();
        int ticks = 0;
        var owner = NewOwner();
        var bad = owner.StartRoutine(BadWait());
        owner.StartRoutine(Count(() => ticks++));
        host.Step(3);
        Assert.True(bad.IsDone);
        Assert.Equal(4, ticks);
        Assert.True(Log.Contains("condition blew up"));

        // Here the condition throws, not the body, so the runtime must guard the test of a wait as
        // well as the resuming of a routine.
        IEnumerator BadWait() { yield return new WaitUntil(() => throw new InvalidOperationException("condition blew up")); }
    }

    [Fact]
    public void WaitWhileHoldsUntilConditionClears()
    {
        using var host = new HeadlessHost(Frame);
        bool busy = true, done = false;
        NewOwner().StartRoutine(Wait());
        host.Step(3);
        Assert.False(done);
        busy = false;
        // The flag is cleared between frames and is noticed on the next one.
        host.Step();
        Assert.True(done);

        IEnumerator Wait() { yield return new WaitWhile(() => busy); done = true; }
    }

    /// <summary>
    /// The least an operation can be: a flag set by hand, which shows that the wait needs nothing
    /// but isDone.
    /// </summary>
    sealed class Handle : IAsyncOperation { public bool isDone { get; set; } }

    [Fact]
    public void AnyAsyncOperationCanBeWaitedFor()
    {
        using var host = new HeadlessHost(Frame);
        var handle = new Handle();
        bool done = false;
        NewOwner().StartRoutine(Wait());
        host.Step(3);
        Assert.False(done);
        handle.isDone = true;
        host.Step();
        Assert.True(done);

        IEnumerator Wait() { yield return handle; done = true; }
    }

    [Fact]
    public void InvokeCallsAfterGameSeconds()
    {
        using var host = new HeadlessHost(Frame);
        int calls = 0;
        NewOwner().Invoke(() => calls++, 0.25f);
        // 0.25 s is 16 frames of 1/64 s, so the call is still due after 15 and comes in the next.
        host.Step(15);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
    }
}
