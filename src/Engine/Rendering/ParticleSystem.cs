/*
 * Update feeds the frame's time to Simulate, which emits what is due and then moves, ages and
 * removes particles, so new particles are stepped by the whole dt of the frame that made them.
 * EmitDue turns the rate and bursts into a number, and Emit calls Spawn for each particle that
 * fits. Live particles fill the first slots of the array without gaps, and removal keeps it so.
 * The playing flag lets Simulate advance and the emitting flag lets it create particles, so a
 * stopped system runs on until its last particle dies.
 */
using System.Numerics;

namespace Splinerush.Engine.Rendering;

/// <summary>
/// Particles simulated in the engine: emission over time and in bursts, start values picked per particle,
/// gravity, drag, colour and size over life. The particles live in an array made once for
/// <see cref="maxParticles"/>; a full system drops new particles instead of growing.
/// </summary>
public sealed class ParticleSystem : Component, IRegistered
{
    // ---- main ----
    public float duration = 5f;
    public bool looping = true;
    public bool playOnAwake = true;
    public int maxParticles = 200;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public bool useUnscaledTime;
    public MinMax startLifetime = 5f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 1f;
    public MinMax startRotation = 0f;
    public MinMax angularVelocity = 0f;
    public MinMaxColor startColor = Color.white;
    /// <summary>Multiple of 9.81 m/s² pulling down.</summary>
    public float gravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float drag;

    // ---- emission ----
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public ParticleShape shape = ParticleShape.Cone(25f, 0.2f);

    // ---- over life ----
    public ColorGradient colorOverLifetime;
    public float sizeOverLifetimeStart = 1f, sizeOverLifetimeEnd = 1f;

    // ---- drawing ----
    public Material material;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Stretched billboards: extra length per m/s of speed.</summary>
    public float velocityScale = 0.05f;
    public float lengthScale = 1f;
    public int sortingOrder;
    /// <summary>
    /// Zero means a seed is chosen for the system; any other value gives the same random sequence
    /// on each run.
    /// </summary>
    public uint randomSeed;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    /// <summary>
    /// emitCarry holds the fraction of a particle the rate still owes, always less than one between
    /// frames for a non-negative rate.
    /// </summary>
    float time, emitCarry;
    bool playing, emitting, firstFrame;
    uint rng;
    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    public int particleCount => count;
    public bool isPlaying => playing;
    public bool isEmitting => emitting;
    public bool isStopped => !playing;
    /// <summary>Seconds into the current cycle.</summary>
    public float playbackTime => time;
    /// <summary>The live particles, oldest first is not guaranteed.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);
    public int Capacity => particles.Length;

    protected internal override void Awake()
    {
        EnsureCapacity();
        // The final OR with 1 keeps the seed from being zero, which marks an unseeded generator.
        if (rng == 0) rng = randomSeed != 0 ? randomSeed : (uint)(gameObject.InstanceId * 2654435761u) | 1u;
        if (playOnAwake) Play(false);
    }

    protected internal override void OnEnable() => RenderWorld.Current.particleSystems.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.particleSystems.Remove(this);

    protected internal override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    protected internal override void OnCloned(Component source)
    {
        registryIndex = -1;
        // The clone needs its own array, since a copied reference would have both systems writing
        // the same particles. Setting rng back to zero makes the clone pick its seed again.
        particles = new Particle[Math.Max(0, maxParticles)];
        count = 0; time = 0; emitCarry = 0; playing = emitting = false; rng = 0;
    }

    void EnsureCapacity()
    {
        int cap = Math.Max(0, maxParticles);
        // Any change of maxParticles, up or down, swaps the array here. Shrinking keeps the front
        // slots: 120 live particles cut to 50 leaves the first 50.
        if (particles.Length == cap) return;
        var next = new Particle[cap];
        count = Math.Min(count, cap);
        Array.Copy(particles, next, count);
        particles = next;
    }

    // ---- control ----

    /// <summary>Start (or resume) emitting; with children, child systems too.</summary>
    public void Play(bool withChildren = true)
    {
        EnsureCapacity();
        // The cycle restarts only from a fully stopped system. Play during the fade-out after Stop
        // continues from the current time.
        if (!playing) { time = 0f; emitCarry = 0f; firstFrame = true; }
        playing = true; emitting = true;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stop emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        emitting = false;
        // Without clear, playing stays true while particles remain, because Simulate does nothing
        // once it is false.
        if (clear) { count = 0; playing = false; }
        else if (count == 0) playing = false;
        if (withChildren) ForChildren(p => p.Stop(false, clear));
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>
    /// Visits direct children only, and the callers pass false for withChildren, so deeper
    /// descendants are not reached.
    /// </summary>
    void ForChildren(Action<ParticleSystem> act)
    {
        var t = transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var ps = t.GetChild(i).GetComponent<ParticleSystem>();
            if (ps != null) act(ps);
        }
    }

    /// <summary>Emit <paramref name="n"/> particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        if (n <= 0) return;
        // World-space particles are placed in world coordinates once, at birth, so they stay
        // behind when the emitter moves. Local ones keep emitter coordinates. Directions use the
        // rotation alone, so scale does not alter speed.
        var toWorld = simulationSpace == ParticleSimulationSpace.World && gameObject != null ? transform.LocalToWorld : Matrix4x4.Identity;
        var rot = simulationSpace == ParticleSimulationSpace.World && gameObject != null ? transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < n && count < particles.Length; i++) Spawn(toWorld, rot);
        // Lets a burst on a stopped system move and age; emitting is untouched, so the rate adds
        // nothing.
        if (count > 0) playing = true;
    }

    /// <summary>Advance <paramref name="dt"/> seconds: emit what is due, move and age every particle, drop the dead.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !playing) return;
        if (emitting) EmitDue(dt);
        Step(dt);
        if (!emitting && count == 0) playing = false;
    }

    void EmitDue(float dt)
    {
        float start = time, end = time + dt;
        int due = 0;
        // A burst at time 0 fires on the first frame after Play.
        for (int b = 0; b < bursts.Length; b++)
        {
            float bt = bursts[b].time;
            // The window excludes its start and includes its end, so a burst on a frame boundary
            // fires once: at 0.5 it fires in the step 0.25 to 0.5, not in 0.5 to 0.75.
            if ((bt > start || (firstFrame && bt <= 0f && start <= 0f)) && bt <= end) due += bursts[b].count;
        }
        firstFrame = false;
        // At rate 10 and dt 0.04 the carry goes 0.4, 0.8, 1.2; the third frame emits one and keeps
        // 0.2.
        emitCarry += rateOverTime * dt;
        int byRate = (int)emitCarry;
        emitCarry -= byRate;
        due += byRate;
        time = end;
        if (time >= duration)
        {
            if (looping)
            {
                // Keeps the overshoot so cycles do not drift: with duration 5, 5.02 becomes 0.02.
                // Bursts from 0 up to that point are added here, because the next window starts
                // after it.
                time -= duration;
                for (int b = 0; b < bursts.Length; b++) if (bursts[b].time <= time) due += bursts[b].count;
            }
            else { time = duration; emitting = false; }
        }
        if (due > 0) Emit(due);
    }

    void Step(float dt)
    {
        var g = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        // Gravity points down in the world, so for local particles it is turned into the emitter's
        // frame at each step.
        if (simulationSpace == ParticleSimulationSpace.Local && gameObject != null && gravityModifier != 0f)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.Rotation));
        // The clamp stops a long step from reversing velocity: drag 2 keeps 0.8 at dt 0.1, and 0
        // rather than -1 at dt 1.
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        bool hasGradient = colorOverLifetime != null;
        bool sizeChanges = sizeOverLifetimeStart != 1f || sizeOverLifetimeEnd != 1f;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last particle fills the gap, and i stays put so that the moved one is still
                // updated in this step.
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            float t = p.age / p.lifetime;
            // Colour and size are computed from the start values each time, so the change over
            // life does not compound.
            p.color = hasGradient ? p.startColor * colorOverLifetime.Evaluate(t) : p.startColor;
            p.size = sizeChanges ? p.startSize * (sizeOverLifetimeStart + (sizeOverLifetimeEnd - sizeOverLifetimeStart) * t) : p.startSize;
            i++;
        }
    }

    /// <summary>
    /// The caller must ensure a free slot. Slots are reused, so every field has to be set here, and
    /// reordering the Next calls changes what a given seed produces.
    /// </summary>
    void Spawn(in Matrix4x4 toWorld, Quaternion rot)
    {
        ShapePoint(out var pos, out var dir);
        float speed = startSpeed.Lerp(Next());
        ref var p = ref particles[count++];
        p.position = Vector3.Transform(pos, toWorld);
        p.velocity = Vector3.Transform(dir, rot) * speed;
        p.startColor = startColor.Lerp(Next());
        // The floor keeps age / lifetime in Step from dividing by zero.
        p.lifetime = MathF.Max(1e-3f, startLifetime.Lerp(Next()));
        p.age = 0f;
        p.startSize = startSize.Lerp(Next());
        p.rotation = startRotation.Lerp(Next());
        p.angularVelocity = angularVelocity.Lerp(Next());
        p.color = colorOverLifetime != null ? p.startColor * colorOverLifetime.Evaluate(0f) : p.startColor;
        p.size = p.startSize * sizeOverLifetimeStart;
    }

    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (shape.type)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                dir = RandomUnit();
                if (shape.type == ParticleShapeType.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                // The cube root spreads points evenly through the volume: a draw of 0.125 gives
                // half the radius, which encloses an eighth of the sphere.
                pos = dir * (shape.radius * MathF.Cbrt(Next()));
                return;
            }
            case ParticleShapeType.Cone:
            {
                // The square root gives even density over the disc. Particles at the rim leave at
                // the full angle and those at the centre go straight ahead; the clamp to 89
                // degrees keeps the tangent finite.
                float a = Next() * MathF.Tau, r = MathF.Sqrt(Next());
                float spread = MathF.Tan(Mathf.Clamp(shape.angle, 0f, 89f) * Mathf.Deg2Rad);
                var radial = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                pos = radial * shape.radius;
                dir = Vector3.Normalize(new Vector3(radial.X * spread, radial.Y * spread, 1f));
                return;
            }
            case ParticleShapeType.Box:
                pos = new Vector3((Next() - 0.5f) * shape.boxSize.X, (Next() - 0.5f) * shape.boxSize.Y, (Next() - 0.5f) * shape.boxSize.Z);
                dir = Mathf.Forward;
                return;
            case ParticleShapeType.Line:
                pos = new Vector3(0, 0, (Next() - 0.5f) * shape.length);
                dir = RandomUnit();
                return;
            default:
                pos = Vector3.Zero;
                dir = Mathf.Forward;
                return;
        }
    }

    Vector3 RandomUnit()
    {
        // Equal steps in z cut equal areas from a sphere, so a uniform z and angle give uniform
        // directions.
        float z = Next() * 2f - 1f, a = Next() * MathF.Tau, r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    /// <summary>Uniform in [0, 1) from the system's own generator, so effects never shift the game's random numbers.</summary>
    float Next()
    {
        // Zero would stay zero through the shifts below, so it is replaced before use, as when
        // Emit runs before Awake.
        if (rng == 0) rng = randomSeed != 0 ? randomSeed : 0x9E3779B9u;
        uint x = rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        rng = x;
        // The top 24 bits fit a float exactly, so the largest result is 16777215 / 16777216 and
        // never rounds to 1.
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Matrix from simulation space to world space for drawing.</summary>
    public Matrix4x4 SimulationToWorld => simulationSpace == ParticleSimulationSpace.Local ? transform.LocalToWorld : Matrix4x4.Identity;
}
