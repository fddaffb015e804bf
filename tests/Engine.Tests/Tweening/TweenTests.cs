/*
 * Runs tweens frame by frame on a HeadlessHost and checks where their values, callbacks and state
 * flags stand after a known number of frames. A test creates the host first, because new tweens
 * end up in the TweenRunner of the current runtime, then builds a tween, steps the host and
 * asserts. The getter and setter lambdas capture local variables, so a test can read the tweened
 * value directly or change it behind the tween's back. With 64 frames to the second, a duration in
 * seconds times 64 gives the frame on which a tween ends. Most expected values use a linear ease,
 * which makes them plain fractions of the distance.
 */
using System.Numerics;
using Splinerush.Engine.Tweening;
using Xunit;

namespace Splinerush.Engine.Tests.Tweening;

public class TweenTests
{
    // 1/64 s frames add up exactly in floats, so a tween ends on a known frame.
    const float Frame = 1f / 64f;

    [Fact]
    public void FloatMovesOverItsDurationAndStopsAtEnd()
    {
        using var host = new HeadlessHost(Frame);
        float x = 2f;
        var t = Tween.To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear);
        Assert.Equal(2f, x); // nothing happens until the first frame
        // Sixteen frames are 0.25 s of a 1 s tween, so x = 2 + (10 - 2) * 0.25 = 4.
        host.Step(16);
        Assert.Equal(4f, x, 4);
        host.Step(16);
        Assert.Equal(6f, x, 4);
        Assert.True(t.IsActive);
        host.Step(32);
        Assert.Equal(10f, x);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        // Moving x off its end value makes a late write visible: a tween that still ran would put
        // it back to 10.
        x = 0f;
        host.Step(4);
        Assert.Equal(0f, x); // done tweens write nothing more
        Assert.Equal(0, TweenRunner.ForCurrentRuntime().ActiveCount);
    }

    /// <summary>
    /// No SetEase call, so the default applies. At half time out-quad gives 1 - (1 - 0.5)^2 = 0.75,
    /// which neither linear (0.5) nor in-quad (0.25) would produce.
    /// </summary>
    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f);
        host.Step(32);
        Assert.Equal(0.75f, x, 4);
    }

    [Fact]
    public void DefaultEaseIsAProjectSetting()
    {
        using var host = new HeadlessHost(Frame);
        // DefaultEase is static and outlives the host. The finally block puts it back even when
        // the assertion throws, otherwise tests that run later would ease with InQuad.
        var saved = Tween.DefaultEase;
        try
        {
            Tween.DefaultEase = Ease.InQuad;
            float x = 0f;
            Tween.To(() => x, v => x = v, 1f, 1f);
            host.Step(32);
            Assert.Equal(0.25f, x, 4);
        }
        finally { Tween.DefaultEase = saved; }
    }

    /// <summary>
    /// Two yoyo loops run 0 to 1 and back to 0, so the tween's natural resting place is its start.
    /// Completing it early must take the loops into account and land on 0, not simply write the end
    /// value 1.
    /// </summary>
    [Fact]
    public void KillWithCompletionOfEvenYoyoEndsAtStart()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f;
        var t = Tween.To(() => x, v => x = v, 1f, 1f).SetLoops(2, LoopType.Yoyo);
        host.Step(8);
        t.Kill(complete: true);
        Assert.Equal(0f, x);
    }

    [Fact]
    public void VectorAndColorTweensBlendEveryComponent()
    {
        using var host = new HeadlessHost(Frame);
        // The components travel different distances, so one that is skipped or swapped shows up.
        // Halfway, v3 is the mean of (1, 1, 1) and (3, 5, -1), which is (2, 3, 0), and alpha has
        // gone from black's 1 to 0.5.
        var v2 = Vector2.Zero; var v3 = Vector3.One; var c = Color.black;
        Tween.To(() => v2, v => v2 = v, new Vector2(4, -8), 0.5f).SetEase(Ease.Linear);
        Tween.To(() => v3, v => v3 = v, new Vector3(3, 5, -1), 0.5f).SetEase(Ease.Linear);
        Tween.To(() => c, v => c = v, new Color(1f, 0.5f, 0f, 0f), 0.5f).SetEase(Ease.Linear);
        host.Step(16);
        Assert.Equal(new Vector2(2, -4), v2);
        Assert.Equal(new Vector3(2, 3, 0), v3);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), c);
        host.Step(16);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), c);
    }

    /// <summary>
    /// The getter is read when the delay runs out, not when the tween is made. The 0.25 s delay
    /// takes 16 frames, and x changes after 8 of them, so the tween must run from 5. Sixteen frames
    /// later it is halfway: 5 + (10 - 5) * 0.5 = 7.5.
    /// </summary>
    [Fact]
    public void DelayWaitsAndReadsStartValueWhenItEnds()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f;
        var t = Tween.To(() => x, v => x = v, 10f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear);
        host.Step(8);
        Assert.Equal(0f, x);
        x = 5f; // moved by something else during the wait
        host.Step(8);
        Assert.Equal(5f, t.StartValue);
        Assert.Equal(5f, x, 4); // the delay just ended: no time into the tween yet
        host.Step(16);
        Assert.Equal(7.5f, x, 4);
        host.Step(16);
        Assert.Equal(10f, x);
    }

    /// <summary>
    /// The variable holds 100, but the tween starts at 0, so half time gives 5. Had the getter's
    /// value been used, it would be 55.
    /// </summary>
    [Fact]
    public void SetFromOverridesTheReadStartValue()
    {
        using var host = new HeadlessHost(Frame);
        float x = 100f;
        Tween.To(() => x, v => x = v, 10f, 0.5f).SetFrom(0f).SetEase(Ease.Linear);
        host.Step(16);
        Assert.Equal(5f, x, 4);
    }

    /// <summary>
    /// The tweens are created longest first, so completion order must come from their durations: c
    /// ends on frame 8, b on 16 and a on 32. In c's last frame the update callback comes before the
    /// completion callback, and both already see the final value 1.
    /// </summary>
    [Fact]
    public void CallbacksRunInOrderAndCompletionOnce()
    {
        using var host = new HeadlessHost(Frame);
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        Tween.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => log.Add("a"));
        Tween.To(() => b, v => b = v, 1f, 0.25f).OnComplete(() => log.Add("b"));
        int updates = 0;
        Tween.To(() => c, v => c = v, 1f, 0.125f)
            .OnUpdate(() => { updates++; log.Add($"c-update {c}"); })
            .OnComplete(() => log.Add($"c {c}"));
        host.Step(64);
        Assert.Equal(8, updates);
        // The first seven entries are c's earlier updates with fractional values. Skipping them
        // leaves its eighth update and the three completions.
        Assert.Equal(new[] { "c-update 1", "c 1", "b", "a" }, log.Skip(7));
    }

    /// <summary>
    /// The second tween is added while the runner is working through frame 8. It must not advance
    /// in that same frame, so y is still 0 there, and four more frames are exactly half of its
    /// 0.125 s.
    /// </summary>
    [Fact]
    public void TweenMadeInCompletionStartsNextFrame()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f, y = 0f;
        Tweener<float> second = null;
        Tween.To(() => x, v => x = v, 1f, 0.125f).OnComplete(() =>
            second = Tween.To(() => y, v => y = v, 1f, 0.125f).SetEase(Ease.Linear));
        host.Step(8);
        Assert.NotNull(second);
        Assert.Equal(0f, y);
        host.Step(4);
        Assert.Equal(0.5f, y, 4);
    }

    /// <summary>
    /// A zero duration leaves no time to divide by, yet the end value is still written and
    /// completion still fires, both on the first step.
    /// </summary>
    [Fact]
    public void ZeroDurationFinishesOnFirstFrame()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f; bool done = false;
        Tween.To(() => x, v => x = v, 3f, 0f).OnComplete(() => done = true);
        host.Step();
        Assert.Equal(3f, x);
        Assert.True(done);
    }

    [Fact]
    public void KillStopsWhereItIsWithoutCompletion()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f; bool done = false;
        var t = Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.Step(32);
        t.Kill();
        host.Step(64);
        Assert.Equal(0.5f, x, 4);
        Assert.False(done);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        // A killed tween stays dead: asking for completion afterwards neither moves x nor runs the
        // callback.
        t.Kill(complete: true); // already dead: nothing
        Assert.False(done);
    }

    [Fact]
    public void KillWithCompletionJumpsToEnd()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f; int done = 0;
        var t = Tween.To(() => x, v => x = v, 1f, 1f).OnComplete(() => done++);
        host.Step(8);
        t.Kill(complete: true);
        Assert.Equal(1f, x);
        Assert.Equal(1, done);
        Assert.True(t.IsComplete);
        // Together with the first 8 frames this goes past frame 64, where the tween would have
        // ended by itself, so a second completion would be counted here.
        host.Step(70);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// No frame has run and the 5 s delay is still pending, so the start value was never due to be
    /// read. Completion must still write the end value 9.
    /// </summary>
    [Fact]
    public void KillWithCompletionBeforeStartStillUsesEndValue()
    {
        using var host = new HeadlessHost(Frame);
        float x = 4f;
        var t = Tween.To(() => x, v => x = v, 9f, 1f).SetDelay(5f);
        t.Kill(complete: true);
        Assert.Equal(9f, x);
    }

    [Fact]
    public void KillAllOnTargetLeavesOthers()
    {
        using var host = new HeadlessHost(Frame);
        var owner = new object();
        float a = 0, b = 0, c = 0; int completions = 0;
        Tween.To(() => a, v => a = v, 1f, 1f).SetTarget(owner).OnComplete(() => completions++);
        Tween.To(() => b, v => b = v, 1f, 1f).SetTarget(owner).OnComplete(() => completions++);
        Tween.To(() => c, v => c = v, 1f, 1f);
        host.Step(8);
        Assert.True(Tween.IsTweening(owner));
        // KillAll returns how many tweens it killed. With completion it also moves each to its end
        // and runs its callback, while the tween without a target stays active. A repeated call
        // finds nothing and returns 0.
        Assert.Equal(2, Tween.KillAll(owner, complete: true));
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(2, completions);
        Assert.False(Tween.IsTweening(owner));
        Assert.Equal(1, TweenRunner.ForCurrentRuntime().ActiveCount);
        Assert.Equal(0, Tween.KillAll(owner));
    }

    /// <summary>
    /// Both kills happen while the runner is in the middle of a frame. ta is older and updates
    /// first, so it kills tb before tb has written anything, which is why b stays exactly 0. The
    /// second call then kills ta from within its own callback. tb is declared beforehand so that
    /// the lambda can capture it, and it is assigned before the first step.
    /// </summary>
    [Fact]
    public void KillFromInsideCallbacksIsSafe()
    {
        using var host = new HeadlessHost(Frame);
        float a = 0, b = 0;
        Tweener<float> tb = null;
        var ta = Tween.To(() => a, v => a = v, 1f, 1f).OnUpdate(() => { tb.Kill(); Tween.KillAll(complete: false); });
        tb = Tween.To(() => b, v => b = v, 1f, 1f);
        host.Step(2);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
        Assert.Equal(0f, b);
    }

    /// <summary>
    /// The tween runs on the object's transform, and nobody kills it explicitly. Destroying the
    /// object has to end it without completion, even though the 70 further frames go past its 1 s
    /// duration.
    /// </summary>
    [Fact]
    public void TweenOfDestroyedTargetStops()
    {
        using var host = new HeadlessHost(Frame);
        var obj = new SceneObject("a");
        bool done = false;
        var t = obj.transform.TweenLocalPosition(new Vector3(10, 0, 0), 1f).OnComplete(() => done = true);
        host.Step(4);
        SceneObject.Destroy(obj);
        host.Step(70);
        Assert.False(t.IsActive);
        Assert.False(done);
    }

    /// <summary>
    /// At time scale 0 only the real-time tween moves, and 16 frames take it to 0.25 / 0.5 = 0.5.
    /// At scale 2 the next 8 frames are 0.25 s of scaled time but 0.125 s of real time, giving 0.5
    /// and 0.75.
    /// </summary>
    [Fact]
    public void IgnoreTimeScaleRunsOnRealTime()
    {
        using var host = new HeadlessHost(Frame);
        float scaled = 0f, real = 0f;
        Tween.To(() => scaled, v => scaled = v, 1f, 0.5f).SetEase(Ease.Linear);
        var r = Tween.To(() => real, v => real = v, 1f, 0.5f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        Assert.True(r.IgnoresTimeScale);
        Time.timeScale = 0f;
        host.Step(16);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 4);
        Time.timeScale = 2f;
        host.Step(8);
        Assert.Equal(0.5f, scaled, 4);
        Assert.Equal(0.75f, real, 4);
    }

    /// <summary>
    /// A loop is 16 frames, so frame 24 is halfway through the second one: one loop completed and x
    /// back at 0.5. The three loops end on frame 48, and OnComplete fires once for the whole tween,
    /// not once per loop.
    /// </summary>
    [Fact]
    public void RestartLoopsRunAgainFromStart()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f; int done = 0;
        var t = Tween.To(() => x, v => x = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => done++);
        host.Step(24);
        Assert.Equal(0.5f, x, 4);
        Assert.Equal(1, t.CompletedLoops);
        host.Step(40);
        Assert.Equal(1f, x);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The loops take 16 frames each. Frame 16 is the turning point, and frame 24 is halfway back.
    /// </summary>
    [Fact]
    public void YoyoLoopsComeBack()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        host.Step(16);
        Assert.Equal(1f, x, 4);
        host.Step(8);
        Assert.Equal(0.5f, x, 4);
        host.Step(8);
        Assert.Equal(0f, x, 4);
    }

    [Fact]
    public void EndlessLoopRunsUntilKilled()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f; bool done = false;
        var t = Tween.To(() => x, v => x = v, 1f, 0.125f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        host.Step(640);
        Assert.True(t.IsActive);
        // 640 frames at 8 frames a loop make 80 loops. The check leaves one loop of slack for how
        // the last boundary is counted.
        Assert.True(t.CompletedLoops >= 79);
        t.Kill();
        Assert.False(done);
    }

    [Fact]
    public void CurveShapesTheProgress()
    {
        using var host = new HeadlessHost(Frame);
        float x = 0f;
        // Up to twice the distance halfway, then back to the end.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f, -2f, 0f));
        // The curve's output is used as progress without clamping: at 0.5 it gives 2, so x = 10 *
        // 2 = 20, beyond the end value. At 1 it gives 1, and x settles on 10.
        Tween.To(() => x, v => x = v, 10f, 1f).SetEase(curve);
        host.Step(32);
        Assert.Equal(20f, x, 3);
        host.Step(32);
        Assert.Equal(10f, x, 3);
    }

    /// <summary>
    /// Value hands each frame's number to the callback, so 8 frames give 8 entries. The first is
    /// already one step in, 10 + 10 / 8 = 11.25. The delayed call is due after 0.25 s, so it stays
    /// silent through frame 15 and fires on frame 16.
    /// </summary>
    [Fact]
    public void ValueAndDelayedCall()
    {
        using var host = new HeadlessHost(Frame);
        var seen = new List<float>();
        Tween.Value(10f, 20f, 0.125f, v => seen.Add(v)).SetEase(Ease.Linear);
        int calls = 0;
        Tween.DelayedCall(0.25f, () => calls++);
        host.Step(8);
        Assert.Equal(8, seen.Count);
        Assert.Equal(20f, seen[^1]);
        Assert.Equal(11.25f, seen[0], 4);
        host.Step(7);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// An exception from one setter must stay with its tween: it is logged, the tween is dropped,
    /// and the other tween in the same frames still reaches its end.
    /// </summary>
    [Fact]
    public void FailingSetterIsLoggedAndStopped()
    {
        using var host = new HeadlessHost(Frame);
        Log.ClearRecent();
        float ok = 0f;
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        Tween.To(() => ok, v => ok = v, 1f, 0.125f);
        host.Step(8);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, ok);
        Assert.True(Log.Contains("setter broke"));
    }

    /// <summary>
    /// The first host is disposed with a 10 s tween still running. The next runtime must get a new
    /// runner with nothing in it, registered once among its after-update systems, or tweens would
    /// leak from one game run into the next.
    /// </summary>
    [Fact]
    public void EachRuntimeGetsItsOwnRunner()
    {
        TweenRunner first;
        using (var a = new HeadlessHost(Frame))
        {
            float x = 0f;
            Tween.To(() => x, v => x = v, 1f, 10f);
            first = TweenRunner.ForCurrentRuntime();
            Assert.Contains(first, a.Runtime.AfterUpdateSystems);
        }
        using var b = new HeadlessHost(Frame);
        var second = TweenRunner.ForCurrentRuntime();
        Assert.NotSame(first, second);
        Assert.Single(b.Runtime.AfterUpdateSystems.OfType<TweenRunner>());
        Assert.Equal(0, second.ActiveCount);
    }

    /// <summary>
    /// Mixes value types, loops, easings, callbacks and both clocks, since each could hide an
    /// allocation of its own. The 100 s durations keep the tweens from finishing within the 210
    /// measured and warm-up frames.
    /// </summary>
    [Fact]
    public void RunningTweensDoNotAllocatePerFrame()
    {
        using var host = new HeadlessHost(Frame);
        var obj = new SceneObject("a");
        float f = 0f; var v3 = Vector3.Zero; var col = Color.black;
        for (int i = 0; i < 50; i++)
        {
            Tween.To(() => f, v => f = v, 1f, 100f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => { });
            Tween.To(() => v3, v => v3 = v, Vector3.One, 100f).SetEase(Ease.OutBounce);
            Tween.To(() => col, v => col = v, Color.white, 100f).SetIgnoreTimeScale();
        }
        obj.transform.ShakeScale(100f, 0.5f);
        obj.transform.TweenLocalRotation(Mathf.Euler(0, 90, 0), 100f);
        var runner = TweenRunner.ForCurrentRuntime();
        // Warm-up frames let one-time work, such as reading start values, happen before counting
        // begins. Calling the runner directly keeps the host's own frame work out of the result.
        for (int i = 0; i < 10; i++) runner.Frame(Frame, Frame);

        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) runner.Frame(Frame, Frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
