using System.Collections.Concurrent;
using Splinerush.Engine;

namespace Splinerush.Game.Platform;

/// <summary>Brings work from SDK threads back to the main thread: queued actions run at the next frame.</summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> queue = new();
    static Runtime attachedTo;

    public static void Post(Action action)
    {
        if (action == null) return;
        queue.Enqueue(action);
    }

    /// <summary>Hook the pump into the current runtime's frame (idempotent).</summary>
    public static void Attach()
    {
        var rt = Runtime.Current;
        if (rt == null || attachedTo == rt) return;
        attachedTo = rt;
        rt.AfterUpdateSystems.Add(new Pump());
    }

    /// <summary>Run everything queued so far.</summary>
    public static void Drain()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void Clear() { while (queue.TryDequeue(out _)) { /* drop what is left */ } }

    sealed class Pump : IFrameSystem
    {
        public void Frame(float dt, float unscaledDt) => Drain();
    }
}
