using Splinerush.Engine;
using Splinerush.Game.Race;

namespace Splinerush.Game.Access;

public enum CueKind : byte { Start, Obstacle, Rival, Checkpoint, Finish }

/// <summary>One sound the race asks for now. What a listener can hear of it is all it holds.</summary>
public readonly struct CueEvent
{
    public readonly CueKind kind;
    /// <summary>Where across the road it sounds: −1 left edge … 1 right edge.</summary>
    public readonly float pan;
    /// <summary>Obstacles and rivals: seconds until the same thing sounds again (shorter as it nears).</summary>
    public readonly float interval;
    /// <summary>Checkpoint and finish: the player's place, 1 first.</summary>
    public readonly int place;

    public CueEvent(CueKind kind, float pan = 0f, float interval = 0f, int place = 0)
    {
        this.kind = kind;
        this.pan = pan;
        this.interval = interval;
        this.place = place;
    }

    public override string ToString() => $"{kind} pan {pan:0.00} every {interval:0.00} s place {place}";
}

public interface ICueListener
{
    void OnCue(in CueEvent cue);
}

/// <summary>
/// Racing by ear: each physics step it turns the race around the player's car into cues — a lane tone that follows
/// the car across the road (higher near the edges), pings for what is ahead panned to the lanes it will block, a
/// checkpoint chime with the place, start and finish. It decides what is heard; <see cref="CueSounds"/> makes the sounds.
/// </summary>
public sealed class RaceCues : Component
{
    /// <summary>Obstacles and rivals sound from this far ahead, in seconds at the car's speed.</summary>
    public const float LookAheadSeconds = 4f;
    /// <summary>Places across the road a ping can come from, edge to edge: a listener tells this many apart.</summary>
    public const int Spots = 7;
    /// <summary>Pings repeat every <c>IntervalBase + IntervalPerSecond × seconds away</c>.</summary>
    public const float IntervalBase = 0.1f, IntervalPerSecond = 0.2f;
    /// <summary>The lane tone's pitch at the centre; it rises by up to <see cref="EdgeRise"/> over the outer part of the band.</summary>
    public const float EdgeFrom = 0.6f, EdgeRise = 0.6f;
    /// <summary>Below this speed the arrival times are counted as at this speed, so the grid still hears the first obstacle.</summary>
    const float MinSpeed = 8f;
    /// <summary>The deepest grid slot stands about 31 m behind the start line.</summary>
    const float GridDepth = 35f;

    /// <summary>The session's cues; its object is active while AUDIO CUES is on.</summary>
    public static RaceCues current { get; set; }

    /// <summary>The car heard; the race's player car when not set.</summary>
    public PlayerCarController car;
    public readonly List<ICueListener> listeners = new();

    /// <summary>The lane tone: sounding while the player drives.</summary>
    public bool ToneOn { get; private set; }
    /// <summary>The lane tone's pan, the car's place across the road (−1 … 1).</summary>
    public float TonePan { get; private set; }
    /// <summary>The lane tone's pitch, 1 in the middle of the road.</summary>
    public float TonePitch { get; private set; } = 1f;

    float clock;
    bool racing;
    int checkpointsPassed;
    ObstacleController[] timedObstacles;
    float[] obstacleNext = Array.Empty<float>();
    float[] rivalNext = Array.Empty<float>();

    /// <summary>The tone's pitch at normalised place <paramref name="x"/>: flat over the middle, rising to the edges.</summary>
    public static float PitchAt(float x) => 1f + EdgeRise * MathF.Max(0f, MathF.Abs(x) - EdgeFrom) / (1f - EdgeFrom);

    /// <summary>The repeat interval of a ping for something <paramref name="seconds"/> away.</summary>
    public static float IntervalFor(float seconds) => IntervalBase + IntervalPerSecond * Math.Clamp(seconds, 0f, LookAheadSeconds);

    /// <summary>The pan of spot <paramref name="i"/> (0 … <see cref="Spots"/> − 1).</summary>
    public static float SpotPan(int i) => -1f + 2f * i / (Spots - 1);

    /// <summary>The spots an obstacle leaves no room in: a spot is open only when its whole width lies in one safe range.</summary>
    public static int BlockedSpots(AvoidObstacleData data)
    {
        var ranges = data?.lateralOffsetNormalizedSafeRanges;
        int n = Math.Min(data?.floatRangeCount ?? 0, ranges?.Length ?? 0);
        if (n == 0 || ranges == null) return 0; // no ranges known: the drivers treat the whole road as safe, and so do the cues
        const float half = 1f / (Spots - 1);
        int mask = 0;
        for (int s = 0; s < Spots; s++)
        {
            float lo = MathF.Max(SpotPan(s) - half, -1f), hi = MathF.Min(SpotPan(s) + half, 1f);
            bool open = false;
            for (int r = 0; r < n && !open; r++) open = ranges[r].min <= lo && ranges[r].max >= hi;
            if (!open) mask |= 1 << s;
        }
        return mask;
    }

    protected internal override void Awake() => current = this;

    protected internal override void OnDestroy()
    {
        if (current == this) current = null;
    }

    protected internal override void OnDisable()
    {
        ToneOn = false;
        racing = false;
    }

    protected internal override void FixedUpdate()
    {
        var c = car ?? PlayerCarController.Instance;
        if (c == null || c.IsDestroyed || c.vehicleMovement == null) { ToneOn = false; racing = false; return; }
        clock += Time.fixedDeltaTime;
        var m = c.vehicleMovement;

        if (!racing && c.canControl && !c.isRaceCompleted) Begin(c);
        else if (racing && c.isRaceCompleted)
        {
            racing = false;
            ToneOn = false;
            Emit(new CueEvent(CueKind.Finish, place: c.rank));
            return;
        }
        else if (racing && !c.canControl) racing = false; // the race was left before the finish
        if (!racing) { ToneOn = false; return; }

        float band = m.maxLateralOffset;
        float x = band > 0f ? Math.Clamp(m.currentLateralOffset / band, -1f, 1f) : 0f;
        ToneOn = c.isAlive;
        TonePan = x;
        TonePitch = PitchAt(x);
        if (!c.isAlive) return;

        float speed = MathF.Max(m.surfaceSpeed, MinSpeed);
        Checkpoints(c);
        Obstacles(m.progress, speed);
        Rivals(c, speed, band);
    }

    void Begin(PlayerCarController c)
    {
        racing = true;
        checkpointsPassed = 0;
        var points = CheckPointManager.current?.checkPoints;
        // The one on the start line is heard as the start; the grid stands at most this far behind it.
        if (points != null) while (checkpointsPassed < points.Length && points[checkpointsPassed].progress <= c.Progress + GridDepth) checkpointsPassed++;
        Array.Clear(obstacleNext);
        Array.Clear(rivalNext);
        Emit(new CueEvent(CueKind.Start));
    }

    void Checkpoints(PlayerCarController c)
    {
        var points = CheckPointManager.current?.checkPoints;
        if (points == null) return;
        bool passed = false;
        while (checkpointsPassed < points.Length && points[checkpointsPassed].progress < c.Progress)
        {
            checkpointsPassed++;
            passed = true;
        }
        if (passed) Emit(new CueEvent(CueKind.Checkpoint, place: c.rank));
    }

    void Obstacles(float progress, float speed)
    {
        var obstacles = ObstacleSystem.current?.obstacles;
        if (obstacles == null) return;
        if (timedObstacles != obstacles)
        {
            timedObstacles = obstacles;
            obstacleNext = new float[obstacles.Length];
        }
        float reach = LookAheadSeconds * speed;
        for (int i = 0; i < obstacles.Length; i++)
        {
            var o = obstacles[i];
            float ahead = o == null ? -1f : o.progress - progress;
            if (o == null || ahead < 0f || ahead > reach) { obstacleNext[i] = 0f; continue; }
            if (clock < obstacleNext[i]) continue;
            float seconds = ahead / speed;
            float interval = IntervalFor(seconds);
            obstacleNext[i] = clock + interval;
            // Where it will leave room as the car gets there, not where it is now: a swinging saw moves on.
            int blocked = BlockedSpots(o.GetAvoidData(AIDriverRules.ArrivalTime(ahead, speed)));
            for (int s = 0; s < Spots; s++)
                if ((blocked & (1 << s)) != 0) Emit(new CueEvent(CueKind.Obstacle, SpotPan(s), interval));
        }
    }

    void Rivals(PlayerCarController c, float speed, float band)
    {
        var cars = c.carActorManager?.carActors;
        if (cars == null || band <= 0f) return;
        if (rivalNext.Length != cars.Count) rivalNext = new float[cars.Count];
        for (int i = 0; i < cars.Count; i++)
        {
            var other = cars[i];
            if (other == c || other == null || !other.isAlive || other.isRaceCompleted || other.vehicleMovement == null) { rivalNext[i] = 0f; continue; }
            float gap = other.Progress - c.Progress;
            // Seconds until the player is on it; a rival pulling away only counts while it is very close.
            float closing = MathF.Max(speed - other.vehicleMovement.surfaceSpeed, 1f);
            float seconds = gap / closing;
            if (gap < 0f || seconds > LookAheadSeconds) { rivalNext[i] = 0f; continue; }
            if (clock < rivalNext[i]) continue;
            float interval = IntervalFor(seconds);
            rivalNext[i] = clock + interval;
            Emit(new CueEvent(CueKind.Rival, Math.Clamp(other.vehicleMovement.currentLateralOffset / band, -1f, 1f), interval));
        }
    }

    void Emit(in CueEvent cue)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i].OnCue(cue);
    }
}
