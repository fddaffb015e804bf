using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>
/// Records a car's pose every few physics steps from the start gate into a buffer made once, so a running
/// race allocates nothing for it. The run is copied out only when it is kept.
/// </summary>
public sealed class GhostRecorder : Component
{
    /// <summary>25 poses a second at the 0.02 s step: 30 KB a minute.</summary>
    public const int DefaultStepsPerSample = 2;
    /// <summary>Ten minutes at the default rate; a longer race is not kept.</summary>
    public const int MaxSamples = 15000;

    public CarActor car;
    public int stepsPerSample = DefaultStepsPerSample;
    public bool IsRecording { get; private set; }
    /// <summary>The race ran past the buffer: the run is incomplete.</summary>
    public bool Overflowed { get; private set; }
    public int Count { get; private set; }

    GhostPose[] buffer;
    int startStep;
    Engine.Physics.Rigidbody body;

    protected internal override void Awake() => buffer ??= new GhostPose[MaxSamples];

    /// <summary>From the next physics step on; called at the start gate.</summary>
    public void Begin()
    {
        buffer ??= new GhostPose[MaxSamples];
        Count = 0;
        Overflowed = false;
        startStep = Time.fixedStepCount;
        body = car?.Body;
        IsRecording = true;
    }

    public void Stop() => IsRecording = false;

    // Runs before the step's physics: the pose seen is the one after the steps completed so far.
    protected internal override void FixedUpdate()
    {
        if (!IsRecording || car == null) return;
        int done = Time.fixedStepCount - startStep - 1;
        if (done % stepsPerSample != 0) return;
        if (Count == buffer.Length) { Overflowed = true; IsRecording = false; return; }
        buffer[Count++] = body != null
            ? new GhostPose { position = body.position, rotation = body.rotation }
            : new GhostPose { position = car.transform.Position, rotation = car.transform.Rotation };
    }

    /// <summary>The recorded run with its header; null when nothing usable was recorded.</summary>
    public GhostRun Take(string levelId, ulong roadHash, int raceSteps)
    {
        if (Overflowed || Count < 2 || raceSteps < 1) return null;
        var poses = new GhostPose[Count];
        Array.Copy(buffer, poses, Count);
        return new GhostRun
        {
            levelId = levelId, roadHash = roadHash, stepRate = GhostRun.StepRateNow,
            stepsPerSample = stepsPerSample, raceSteps = raceSteps, poses = poses,
        };
    }
}
