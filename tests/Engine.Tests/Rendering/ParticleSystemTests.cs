/*
 * Checks the particle system's emission, ageing, movement, stopping and cloning. Make builds a
 * configured system, and time then moves either through HeadlessHost steps, which run the whole
 * scene, or through direct Simulate calls, which advance one system by a given time. Emit adds
 * particles at once without any time passing. Expected counts rely on Make's long lifetime unless
 * a test sets a shorter one.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static ParticleSystem Make(Action<ParticleSystem> setup, bool play = true)
    {
        var o = new SceneObject("Fx");
        // Set up on an inactive object so Awake sees the settings.
        o.SetActive(false);
        // The defaults are set before setup runs, so a test can override them. The 100 s lifetime
        // outlasts the runs here, so without an override the particle count equals the number
        // emitted. The fixed seed keeps random values the same from run to run.
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = play;
        ps.startLifetime = 100f;
        ps.randomSeed = 42;
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 2f, 60)]
    [InlineData(2.5f, 2f, 5)]
    public void RateOverTimeEmitsRateTimesSeconds(float rate, float seconds, int expected)
    {
        // A step emits a fraction of a particle, such as 30 × 0.02 = 0.6, so the system must carry
        // the rest over to the next step. Float rounding may leave the last particle just short of
        // due, hence the allowance of one below.
        using var host = new HeadlessHost(frameTime: 1f / 50f);
        var ps = Make(p => { p.rateOverTime = rate; p.maxParticles = 1000; });
        host.StepSeconds(seconds);
        Assert.InRange(ps.particleCount, expected - 1, expected);
    }

    [Fact]
    public void BurstsFireOncePerCycleIncludingAtTimeZero()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(p => { p.rateOverTime = 0; p.duration = 1f; p.looping = true; p.bursts = new[] { new ParticleBurst(0f, 15), new ParticleBurst(0.5f, 3) }; });
        // The first step ends at t = 0.1 and must still fire the burst set at time 0.
        host.Step(1);
        Assert.Equal(15, ps.particleCount);
        host.Step(5); // t = 0.6
        Assert.Equal(18, ps.particleCount);
        // 18 + 15 = 33; the second cycle's 0.5 s burst is not due until t = 1.5.
        host.Step(5); // t = 1.1: the next cycle's time-zero burst
        Assert.Equal(33, ps.particleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndAStoppedSystemEnds()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var ps = Make(p => { p.rateOverTime = 0; p.startLifetime = 1f; });
        ps.Emit(20);
        Assert.Equal(20, ps.particleCount);
        // 18 steps of 0.05 s bring the particles to 0.9 of their 1 s life; the next 0.2 s carries
        // them past its end.
        host.StepSeconds(0.9f);
        Assert.Equal(20, ps.particleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.normalizedAge, 0.85f, 0.95f));
        host.StepSeconds(0.2f);
        Assert.Equal(0, ps.particleCount);
        ps.Stop();
        // Nothing is alive any more, so one step after Stop is enough for the system to count as
        // ended.
        host.Step();
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void StopLetsLiveParticlesFinishButStopsEmission()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(p => { p.rateOverTime = 10; p.startLifetime = 0.55f; });
        host.Step(5);
        int live = ps.particleCount;
        Assert.True(live > 0);
        ps.Stop();
        host.Step(1);
        Assert.True(ps.particleCount <= live);
        // isPlaying stays true while particles are still alive, so it cannot be used to tell
        // whether emission has stopped; isEmitting tells that.
        Assert.True(ps.isPlaying);
        // Another second outlasts the 0.55 s lifetime, so the last particle has died by then.
        host.Step(10);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void NonLoopingSystemStopsEmittingAfterItsDuration()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ps = Make(p => { p.rateOverTime = 10; p.duration = 1f; p.looping = false; });
        host.StepSeconds(3f);
        // 10 per second for the 1 s duration gives 10, less one for rounding. Emitting for the
        // full 3 s would give about 30.
        Assert.InRange(ps.particleCount, 9, 10);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void FullSystemDropsNewParticlesInsteadOfGrowing()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.maxParticles = 50; p.rateOverTime = 1000; });
        // Both ways of adding particles are tried against the cap: a direct Emit here, then
        // emission over time below.
        ps.Emit(1000);
        Assert.Equal(50, ps.particleCount);
        host.StepSeconds(1f);
        Assert.Equal(50, ps.particleCount);
        Assert.Equal(50, ps.Capacity);
    }

    [Fact]
    public void SimulatingAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.maxParticles = 500; p.rateOverTime = 300; p.startLifetime = new MinMax(0.5f, 1.5f);
            p.gravityModifier = 1f; p.drag = 0.2f; p.bursts = new[] { new ParticleBurst(0.2f, 40) }; p.duration = 1f;
            p.colorOverLifetime = new ColorGradient((0f, Color.white), (1f, Color.clear));
            p.sizeOverLifetimeEnd = 0.2f; p.simulationSpace = ParticleSimulationSpace.World;
        });
        // 120 steps make 2 s, longer than the longest lifetime of 1.5 s, so births and deaths are
        // both under way before measuring starts.
        for (int i = 0; i < 120; i++) ps.Simulate(1f / 60f); // warm up and fill
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) ps.Simulate(1f / 60f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Shows that the measured loop had real work to do. With a 1 s duration and lifetimes up
        // to 1.5 s, particles alive after some 35 s also mean the system loops unless told
        // otherwise.
        Assert.True(ps.particleCount > 100);
    }

    [Fact]
    public void GravityDragAndColourOverLifeApply()
    {
        using var host = new HeadlessHost();
        var ps = Make(p =>
        {
            p.rateOverTime = 0; p.startSpeed = 0f; p.gravityModifier = 1f; p.simulationSpace = ParticleSimulationSpace.World;
            p.startLifetime = 2f; p.shape = new ParticleShape { type = ParticleShapeType.Point };
            p.colorOverLifetime = new ColorGradient((0f, Color.white), (1f, new Color(1, 1, 1, 0)));
        }, play: true);
        // With a point shape and no start speed, gravity alone moves the particle. Adding speed
        // before position in each step gives 9.81 × 0.01² × (100 × 101 / 2) ≈ 4.954 m.
        ps.Emit(1);
        for (int i = 0; i < 100; i++) ps.Simulate(0.01f); // 1 s of fall
        var p = ps.Particles[0];
        Assert.InRange(p.position.Y, -5.0f, -4.8f); // ½ g t² = 4.905 (semi-implicit steps land a little further)
        // After 1 s of a 2 s life, alpha is halfway from 1 to 0.
        Assert.Equal(0.5f, p.color.a, 2);
    }

    [Fact]
    public void WorldSpaceParticlesStartAtTheEmitterAndStayWhenItMoves()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.rateOverTime = 0; p.startSpeed = 0f; p.simulationSpace = ParticleSimulationSpace.World; p.shape = new ParticleShape { type = ParticleShapeType.Point }; });
        ps.transform.Position = new Vector3(10, 0, 0);
        ps.Emit(1);
        // Moving the emitter after the particle is born must not drag it along. SimulationToWorld
        // is identity because the stored positions are already world positions.
        ps.transform.Position = new Vector3(50, 0, 0);
        ps.Simulate(0.1f);
        Assert.Equal(new Vector3(10, 0, 0), ps.Particles[0].position);
        Assert.Equal(Matrix4x4.Identity, ps.SimulationToWorld);
    }

    [Fact]
    public void ConeShapeSendsParticlesForwardWithinItsAngle()
    {
        using var host = new HeadlessHost();
        var ps = Make(p => { p.rateOverTime = 0; p.startSpeed = 5f; p.shape = ParticleShape.Cone(20f, 0f); });
        ps.Emit(200);
        foreach (var p in ps.Particles.ToArray())
        {
            Assert.Equal(5f, p.velocity.Length(), 3);
            // The extra 0.01 degree allows for float rounding at the cone's edge.
            Assert.True(Mathf.Angle(p.velocity, Mathf.Forward) <= 20.01f);
        }
    }

    [Fact]
    public void PlayAndStopReachChildSystems()
    {
        using var host = new HeadlessHost();
        var parent = Make(p => { p.rateOverTime = 0; }, play: false);
        var childObj = new SceneObject("Smoke", parent.transform);
        var child = childObj.AddComponent<ParticleSystem>();
        // The child is stopped and cleared first, so that only the parent's Play can account for
        // it playing afterwards.
        child.Stop(false, clear: true);
        parent.Play();
        Assert.True(child.isPlaying);
        parent.Stop(clear: true);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void ClonesSimulateOnTheirOwn()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Sparks");
        var tps = template.AddComponent<ParticleSystem>();
        tps.rateOverTime = 0; tps.maxParticles = 30; tps.startLifetime = 100f;
        var a = SceneObject.Instantiate(template).GetComponent<ParticleSystem>();
        var b = SceneObject.Instantiate(template).GetComponent<ParticleSystem>();
        a.Emit(15);
        Assert.Equal(15, a.particleCount);
        Assert.Equal(0, b.particleCount);
        // Only the two clones are registered; the template stays out of the world.
        Assert.Equal(2, RenderWorld.Current.particleSystems.Count);
    }
}
