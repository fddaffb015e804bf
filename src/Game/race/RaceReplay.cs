using Splinerush.Engine;

namespace Splinerush.Game;

/// <summary>
/// A race as its inputs: the seed the race was run with and the player's drive actions for every physics step
/// from the start gate. Physics runs on one thread, so on the same build and machine the same actions give the
/// same race, whatever the frame rate.
/// </summary>
public sealed class RaceReplay
{
    public int seed;
    public string levelId = "";
    public DriveActions[] steps = Array.Empty<DriveActions>();
}

/// <summary>Records the player's actions per physics step into a buffer made once: nothing is allocated while the race runs.</summary>
public sealed class ActionRecorder
{
    /// <summary>Ten minutes of 0.02 s steps.</summary>
    public const int MaxSteps = 30000;

    public bool IsRecording { get; private set; }
    public bool Overflowed { get; private set; }
    public int Count { get; private set; }
    readonly DriveActions[] buffer;
    readonly Action<DriveActions> onStep;
    PlayerCarController car;

    public ActionRecorder(int capacity = MaxSteps)
    {
        buffer = new DriveActions[capacity];
        onStep = Add;
    }

    /// <summary>From the car's next physics step on; called at the start gate.</summary>
    public void Begin(PlayerCarController player)
    {
        Stop();
        car = player;
        Count = 0;
        Overflowed = false;
        IsRecording = true;
        car.OnActionsRead += onStep;
    }

    public void Stop()
    {
        IsRecording = false;
        if (car != null) car.OnActionsRead -= onStep;
        car = null;
    }

    void Add(DriveActions a)
    {
        if (!IsRecording) return;
        if (Count == buffer.Length) { Overflowed = true; Stop(); return; }
        buffer[Count++] = a;
    }

    public RaceReplay Take(int seed, string levelId)
    {
        if (Overflowed) return null;
        var steps = new DriveActions[Count];
        Array.Copy(buffer, steps, Count);
        return new RaceReplay { seed = seed, levelId = levelId, steps = steps };
    }
}

/// <summary>Feeds recorded actions to the player's car, one per physics step; after the last one the controls are let go.</summary>
public sealed class ReplayActions : IDriveActionSource
{
    readonly RaceReplay replay;
    int next;

    public ReplayActions(RaceReplay replay) { this.replay = replay; }

    public bool Finished => next >= replay.steps.Length;

    public DriveActions ReadStep(float stepLength) => Finished ? default : replay.steps[next++];
}
