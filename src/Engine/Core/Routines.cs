using System.Collections;

namespace Splinerush.Engine;

/// <summary>Something a routine yields to wait on.</summary>
public abstract class YieldInstruction { }

public sealed class WaitForSeconds : YieldInstruction { public readonly float seconds; public WaitForSeconds(float s) { seconds = s; } }
public sealed class WaitForSecondsRealtime : YieldInstruction { public readonly float seconds; public WaitForSecondsRealtime(float s) { seconds = s; } }
/// <summary>
/// Resumes right after the physics step that ends the given game seconds, counted in whole steps: a race's timers
/// end on the same step at any frame rate.
/// </summary>
public sealed class WaitForFixedSeconds : YieldInstruction { public readonly float seconds; public WaitForFixedSeconds(float s) { seconds = s; } }
/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { public static readonly WaitForFixedUpdate Instance = new(); }
public sealed class WaitUntil : YieldInstruction { public readonly Func<bool> condition; public WaitUntil(Func<bool> c) { condition = c; } }
public sealed class WaitWhile : YieldInstruction { public readonly Func<bool> condition; public WaitWhile(Func<bool> c) { condition = c; } }

/// <summary>A running timed routine; yield one from another routine to wait for it.</summary>
public sealed class Routine : YieldInstruction, IAsyncOperation
{
    internal Component owner;
    /// <summary>The innermost body running; the bodies waiting on it are kept only once a routine nests one.</summary>
    internal IEnumerator top;
    internal Stack<IEnumerator> outer;
    internal object waitingOn;
    internal double resumeAt;
    internal int resumeStep;
    internal bool realtime;
    /// <summary>First frame in which a frame-phase wait may end: a routine never resumes in the frame it yielded.</summary>
    internal int earliestFrame;
    public bool IsDone { get; internal set; }
    bool IAsyncOperation.isDone => IsDone;
}

/// <summary>Steps routines: next frame, game or real seconds, after a physics step, or when a condition holds.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = new();
    readonly List<Routine> scratch = new();

    public int Count => running.Count;

    /// <summary>Set by the runtime while a frame runs, so a yield inside a frame waits for the next one.</summary>
    internal bool FrameInProgress;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (body == null) throw new ArgumentNullException(nameof(body));
        var r = new Routine { owner = owner, top = body };
        if (owner != null && !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.gameObject.name}' is inactive.");
            r.IsDone = true;
            return r;
        }
        running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r) { if (r != null) r.IsDone = true; }

    public void StopAll(Component owner)
    {
        foreach (var r in running) if (r.owner == owner) r.IsDone = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in running) if (r.owner != null && r.owner.gameObject == obj) r.IsDone = true;
    }

    /// <summary>Resume routines waiting on the physics step.</summary>
    internal void AfterFixedStep() => Pump(fixedPhase: true);

    /// <summary>Resume routines waiting on frames, seconds and conditions.</summary>
    internal void AfterUpdate() => Pump(fixedPhase: false);

    void Pump(bool fixedPhase)
    {
        scratch.Clear();
        scratch.AddRange(running);
        foreach (var r in scratch)
        {
            if (r.IsDone) continue;
            if (r.owner != null && (r.owner.destroyed || !r.owner.gameObject.activeInHierarchy)) { r.IsDone = true; continue; }
            if (Ready(r, fixedPhase)) Advance(r);
        }
        running.RemoveAll(x => x.IsDone);
    }

    // Well under any frame, well over the rounding of a frame's float length summed over a long wait.
    const double DueSlack = 1e-5;

    static bool Ready(Routine r, bool fixedPhase)
    {
        if (!fixedPhase && Time.frameCount < r.earliestFrame) return false;
        switch (r.waitingOn)
        {
            case WaitForFixedUpdate: return fixedPhase;
            case WaitForFixedSeconds: return fixedPhase && Time.fixedStepCount >= r.resumeStep;
            case null: return !fixedPhase;
            case WaitForSeconds: return !fixedPhase && Time.timeExact >= r.resumeAt - DueSlack;
            case WaitForSecondsRealtime: return !fixedPhase && Time.realtimeUnpaused >= r.resumeAt;
            case WaitUntil u: return !fixedPhase && Test(r, u.condition, true);
            case WaitWhile w: return !fixedPhase && Test(r, w.condition, false);
            case IAsyncOperation op: return !fixedPhase && op.isDone;
            default: return !fixedPhase;
        }
    }

    /// <summary>A wait condition that throws ends its routine, like an exception in the routine itself.</summary>
    static bool Test(Routine r, Func<bool> condition, bool want)
    {
        try { return condition() == want; }
        catch (Exception e) { Log.Exception(e); r.IsDone = true; return false; }
    }

    void Advance(Routine r)
    {
        while (r.top != null)
        {
            var top = r.top;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Log.Exception(e); r.IsDone = true; return; }
            if (r.IsDone) return;
            if (!more) { r.top = r.outer != null && r.outer.Count > 0 ? r.outer.Pop() : null; continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { (r.outer ??= new Stack<IEnumerator>()).Push(top); r.top = nested; continue; }
            r.waitingOn = y;
            r.earliestFrame = FrameInProgress ? Time.frameCount + 1 : Time.frameCount;
            switch (y)
            {
                case WaitForSeconds w: r.resumeAt = Time.timeExact + w.seconds; break;
                case WaitForSecondsRealtime w: r.resumeAt = Time.realtimeUnpaused + w.seconds; break;
                case WaitForFixedSeconds w: r.resumeStep = Time.fixedStepCount + StepsOf(w.seconds); break;
            }
            return;
        }
        r.IsDone = true;
    }

    /// <summary>Whole physics steps for a span of game time; at least one.</summary>
    internal static int StepsOf(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds / Time.fixedDeltaTime - 1e-3f));

    internal void Clear() { running.Clear(); }
}
