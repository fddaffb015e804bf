using System.Numerics;
using Splinerush.Engine;

namespace Splinerush.Game;

/// <summary>What the player's controls read in one physics step: the pointer and the throttle key.</summary>
public struct ReplayStep
{
    public Vector2 pointer;
    public bool held;
    public bool space;
}

/// <summary>
/// A race as its inputs: the seed the race was run with and the player's controls per physics step from the
/// start gate. Physics runs on one thread, so on the same build and machine the same inputs give the same race.
/// </summary>
public sealed class RaceReplay
{
    public int seed;
    public string levelId = "";
    public ReplayStep[] steps = Array.Empty<ReplayStep>();
}

/// <summary>Records the controls per physics step into a buffer made once: nothing is allocated while the race runs.</summary>
public sealed class InputRecorder : Component
{
    /// <summary>Ten minutes of 0.02 s steps.</summary>
    public const int MaxSteps = 30000;

    public bool IsRecording { get; private set; }
    public bool Overflowed { get; private set; }
    public int Count { get; private set; }
    ReplayStep[] buffer;

    protected internal override void Awake() => buffer ??= new ReplayStep[MaxSteps];

    public void Begin()
    {
        buffer ??= new ReplayStep[MaxSteps];
        Count = 0;
        Overflowed = false;
        IsRecording = true;
    }

    public void Stop() => IsRecording = false;

    protected internal override void FixedUpdate()
    {
        if (!IsRecording) return;
        if (Count == buffer.Length) { Overflowed = true; IsRecording = false; return; }
        buffer[Count++] = new ReplayStep { pointer = Input.mousePosition, held = Input.GetMouseButton(0), space = Input.GetKey(KeyCode.Space) };
    }

    public RaceReplay Take(int seed, string levelId)
    {
        if (Overflowed) return null;
        var steps = new ReplayStep[Count];
        Array.Copy(buffer, steps, Count);
        return new RaceReplay { seed = seed, levelId = levelId, steps = steps };
    }
}

/// <summary>
/// Plays recorded controls back as the input device, one recorded step per frame: a replay runs with one
/// physics step a frame, as headless races do. After the last step the pointer is let go.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    readonly RaceReplay replay;
    int next;

    public ReplayInput(RaceReplay replay) { this.replay = replay; }

    public bool Finished => next >= replay.steps.Length;

    public void Poll(ref InputState s)
    {
        Array.Clear(s.keysHeld);
        s.typed = "";
        if (Finished) { s.pointerHeld = false; return; }
        var step = replay.steps[next++];
        s.pointerPosition = step.pointer;
        s.pointerHeld = step.held;
        s.keysHeld[(int)KeyCode.Space] = step.space;
    }
}
