using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Data;

namespace Splinerush.Game.Race;

/// <summary>
/// Watches the player's driving each physics step and credits the boost meter once per feat: a near miss past
/// an obstacle, airtime over a crest, drafting in a rival's slipstream (which also lends a little speed), an
/// overtake, a clean section from checkpoint to checkpoint. Also counts what the field bench reports.
/// </summary>
public sealed class RaceCraft
{
    /// <summary>An obstacle part's bounds this close to the car's centre, and left without a touch: a near miss.</summary>
    public const float NearMissMetres = 3f;
    /// <summary>The car's centre this close to (or inside) a part's bounds has touched it, protected or not.</summary>
    public const float TouchMetres = 0.5f;
    /// <summary>Seconds off the ground, landed alive, that count as airtime.</summary>
    public const float AirMinSeconds = 0.6f;
    /// <summary>The slipstream: from this far behind a rival's centre…</summary>
    public const float DraftMinGap = 2.5f;
    /// <summary>…to this far behind it…</summary>
    public const float DraftMaxGap = 22f;
    /// <summary>…a cone this wide each side of its line at its tail, widening so much per metre further back.</summary>
    public const float DraftHalfWidth = 1.1f, DraftWidening = 0.04f;
    /// <summary>In the cone this long (a moment): drafting, credited once.</summary>
    public const float DraftSeconds = 0.8f;
    /// <summary>Out of the cone this long ends the draft; a short wobble out keeps it.</summary>
    public const float DraftLeaveSeconds = 0.4f;
    /// <summary>The drafting car's top speed while in the slipstream.</summary>
    public static float DraftSpeedGain => Tuning.Current.draft.speedGain;
    /// <summary>A pass counts once the passer is this far ahead of the one it was behind.</summary>
    public const float OvertakeMetres = 3f;

    readonly PlayerCarController car;
    public readonly BoostMeter meter;

    readonly NearMissTracker near = new();
    readonly Collider[] overlaps = new Collider[16];
    readonly Dictionary<Collider, object> keyOf = new();

    AirTracker air;
    DraftTracker draft;
    readonly PassTracker passes = new();
    readonly SectionTracker sections = new();

    /// <summary>The car is in a rival's slipstream (past the moment it takes).</summary>
    public bool Drafting => draft.Drafting;
    public int OvertakesByPlayer { get; private set; }
    public int OvertakesOfPlayer { get; private set; }
    public float DraftSecondsTotal { get; private set; }

    public RaceCraft(PlayerCarController car, BoostMeter meter)
    {
        this.car = car;
        this.meter = meter;
    }

    /// <summary>A new race: everything forgotten.</summary>
    public void Begin()
    {
        meter.Clear();
        Forget();
        air.Cancel();
        draft.Clear();
        passes.Forget();
        sections.Clear();
        DraftSecondsTotal = 0f;
        OvertakesByPlayer = OvertakesOfPlayer = 0;
        car.vehicleMovement.draftFactor = 1f;
    }

    /// <summary>Lets go of the level's obstacles, so a level left behind can be collected.</summary>
    public void Forget()
    {
        near.Forget();
        keyOf.Clear();
        Array.Clear(overlaps);
    }

    /// <summary>The car was hit: died, or an obstacle spent its shield. Nothing near it now is a near miss, and the section is not clean.</summary>
    public void Hit()
    {
        near.Hit();
        sections.Hit();
        air.Cancel();
        if (!car.isAlive) passes.Forget();
    }

    public void Step(float dt)
    {
        var m = car.vehicleMovement;
        if (!car.isAlive || !car.canControl || car.isRaceCompleted)
        {
            m.draftFactor = 1f;
            draft.Clear();
            return;
        }
        StepNearMisses();
        StepAir(dt);
        StepDraft(dt, m);
        StepOvertakes();
        StepSections();
    }

    // ---- near misses ----

    void StepNearMisses()
    {
        var body = car.Body;
        if (body == null) return;
        var p = body.position;
        int n = Physics.OverlapSphereNonAlloc(p, NearMissMetres, overlaps, 1 << RaceLayers.ObstacleSolid, QueryTriggerInteraction.Ignore);
        near.BeginStep();
        for (int i = 0; i < n; i++)
        {
            var part = overlaps[i];
            if (part == null || part.isTrigger) continue;
            near.Near(KeyOf(part), DistanceToBounds(p, part.bounds) <= TouchMetres);
        }
        for (int k = near.EndStep(); k > 0; k--) meter.Credit(BoostSource.NearMiss);
    }

    /// <summary>All parts of one obstacle are one near miss.</summary>
    object KeyOf(Collider part)
    {
        if (keyOf.TryGetValue(part, out var key)) return key;
        key = (object)part.GetComponentInParent<ObstacleController>() ?? part.GetComponentInParent<ObstacleNotify>()?.obstacle ?? (object)part.transform.Parent ?? part;
        keyOf[part] = key;
        return key;
    }

    public static float DistanceToBounds(Vector3 p, in Bounds b)
    {
        var d = Vector3.Max(Vector3.Abs(p - b.center) - b.extents, Vector3.Zero);
        return d.Length();
    }

    // ---- airtime ----

    void StepAir(float dt)
    {
        if (air.Step(car.wheelVehicle.IsGrounded(), dt, out float seconds)) meter.Credit(BoostSource.Air, seconds);
    }

    // ---- drafting ----

    /// <summary>Whether a car <paramref name="behind"/> metres behind a rival and <paramref name="across"/> metres to its side is in its slipstream.</summary>
    public static bool InCone(float behind, float across)
        => behind >= DraftMinGap && behind <= DraftMaxGap && MathF.Abs(across) <= DraftHalfWidth + DraftWidening * (behind - DraftMinGap);

    void StepDraft(float dt, VehicleMovement m)
    {
        bool inCone = false;
        var cars = car.carActorManager?.carActors;
        if (cars != null)
        {
            for (int i = 0; i < cars.Count && !inCone; i++)
            {
                var other = cars[i];
                if (other == car || other == null || !other.isAlive || other.isRaceCompleted) continue;
                float behind = other.Progress - car.Progress;
                inCone = InCone(behind, m.currentLateralOffset - other.vehicleMovement.currentLateralOffset);
            }
        }
        if (draft.Step(inCone, dt)) meter.Credit(BoostSource.Draft);
        if (draft.Drafting) DraftSecondsTotal += dt;
        m.draftFactor = draft.Drafting ? DraftSpeedGain : 1f;
    }

    // ---- overtakes ----

    void StepOvertakes()
    {
        var cars = car.carActorManager?.carActors;
        if (cars == null) return;
        passes.Size(cars.Count);
        for (int i = 0; i < cars.Count; i++)
        {
            var other = cars[i];
            if (other == car || other == null) continue;
            bool racing = other.isAlive && !other.isRaceCompleted && other.canControl;
            switch (passes.Step(i, racing, car.Progress - other.Progress))
            {
                case 1: OvertakesByPlayer++; meter.Credit(BoostSource.Overtake); break;
                case -1: OvertakesOfPlayer++; break;
            }
        }
    }

    // ---- clean sections ----

    void StepSections()
    {
        var points = CheckPointManager.current?.checkPoints;
        if (points != null && sections.Step(car.Progress, points)) meter.Credit(BoostSource.CleanSection);
    }
}

/// <summary>
/// Near misses: the obstacles near the car now, each credited once when the car is clear of it untouched. All
/// parts of one obstacle share a key.
/// </summary>
public sealed class NearMissTracker
{
    const int Slots = 8;
    readonly object[] key = new object[Slots];
    readonly bool[] touched = new bool[Slots];
    readonly bool[] seen = new bool[Slots];

    public void BeginStep() => Array.Clear(seen);

    /// <summary>Obstacle <paramref name="obstacle"/> is near the car this step; <paramref name="touching"/> when it is as good as in contact.</summary>
    public void Near(object obstacle, bool touching)
    {
        int slot = Array.IndexOf(key, obstacle);
        if (slot < 0)
        {
            slot = Array.IndexOf(key, null);
            if (slot < 0) return;
            key[slot] = obstacle;
            touched[slot] = false;
        }
        seen[slot] = true;
        if (touching) touched[slot] = true;
    }

    /// <summary>The near misses completed this step: obstacles the car is clear of, never touched.</summary>
    public int EndStep()
    {
        int credits = 0;
        for (int s = 0; s < Slots; s++)
        {
            if (key[s] == null || seen[s]) continue;
            if (!touched[s]) credits++;
            key[s] = null;
        }
        return credits;
    }

    /// <summary>The car was hit: nothing near it now is a near miss.</summary>
    public void Hit()
    {
        for (int s = 0; s < Slots; s++) if (key[s] != null) touched[s] = true;
    }

    public void Forget() => Array.Clear(key);
}

/// <summary>Airtime: seconds off the ground, credited once on landing when long enough.</summary>
public struct AirTracker
{
    float seconds;

    /// <summary>True on the landing that ends a long enough flight, with its seconds (one decimal).</summary>
    public bool Step(bool grounded, float dt, out float flown)
    {
        flown = 0f;
        if (!grounded) { seconds += dt; return false; }
        bool counts = seconds >= RaceCraft.AirMinSeconds;
        if (counts) flown = MathF.Round(seconds, 1);
        seconds = 0f;
        return counts;
    }

    /// <summary>A flight that ends in a crash is no airtime.</summary>
    public void Cancel() => seconds = 0f;
}

/// <summary>Drafting: a moment in the slipstream starts it (credited once); a short wobble out keeps it, a longer one ends it.</summary>
public struct DraftTracker
{
    float inSeconds, outSeconds;
    bool credited;
    public bool Drafting { get; private set; }

    /// <summary>True in the step a draft is first credited.</summary>
    public bool Step(bool inCone, float dt)
    {
        if (inCone)
        {
            outSeconds = 0f;
            inSeconds += dt;
        }
        else if ((outSeconds += dt) >= RaceCraft.DraftLeaveSeconds)
        {
            inSeconds = 0f;
            credited = false;
        }
        Drafting = inCone && inSeconds >= RaceCraft.DraftSeconds - 1e-4f;
        if (!Drafting || credited) return false;
        credited = true;
        return true;
    }

    public void Clear() => this = default;
}

/// <summary>Passes: each rival's side of the player, turned over once the gap is past <see cref="RaceCraft.OvertakeMetres"/>.</summary>
public sealed class PassTracker
{
    /// <summary>−1 behind, 1 ahead, 0 not known (dead, finished, just back).</summary>
    sbyte[] side = Array.Empty<sbyte>();

    public void Size(int cars) { if (side.Length != cars) side = new sbyte[cars]; }

    /// <summary>1 when the player passed car <paramref name="i"/>, −1 when it passed the player, else 0. <paramref name="gap"/>: the player's lead over it.</summary>
    public int Step(int i, bool racing, float gap)
    {
        if (!racing) { side[i] = 0; return 0; }
        if (side[i] == 0) { side[i] = (sbyte)(gap >= 0f ? 1 : -1); return 0; }
        if (side[i] < 0 && gap >= RaceCraft.OvertakeMetres) { side[i] = 1; return 1; }
        if (side[i] > 0 && gap <= -RaceCraft.OvertakeMetres) { side[i] = -1; return -1; }
        return 0;
    }

    /// <summary>Everyone's side is learned again (the player crashed and comes back elsewhere).</summary>
    public void Forget() => Array.Clear(side);
}

/// <summary>Clean sections: each checkpoint reached without a hit since the last one (or the start) is credited.</summary>
public sealed class SectionTracker
{
    int next = -1;
    bool hit;

    public void Hit() => hit = true;
    public void Clear() { next = -1; hit = false; }

    /// <summary>True when <paramref name="progress"/> reaches the next checkpoint with the section clean.</summary>
    public bool Step(float progress, CheckPoint[] points)
    {
        if (points.Length == 0) return false;
        if (next < 0 || next > points.Length || (next > 0 && progress < points[next - 1].progress))
        {
            // The start, or back at an earlier checkpoint after a respawn: the next one ahead.
            next = 0;
            while (next < points.Length && points[next].progress <= progress) next++;
        }
        if (next >= points.Length || progress < points[next].progress) return false;
        bool clean = !hit;
        hit = false;
        while (next < points.Length && points[next].progress <= progress) next++;
        return clean;
    }
}
