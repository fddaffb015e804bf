/*
 * Builds the particle systems for impact sparks with smoke, scrape sparks and wind streaks
 * entirely in code. The two spark templates share one look, set by a common helper, and then add
 * their own emission shape, speed and lifetime. Spark and smoke systems are silenced so that they
 * emit only when told to, while the wind loops on its own rate under its effect component.
 * Materials are created on first use and kept in static fields, so a change to one shows on
 * everything built with it.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Race;

/// <summary>The particle assets of the race: impact sparks with smoke, scrape sparks and the wind streaks.</summary>
public static class RaceEffects
{
    static Material additive, smoke, streaks;

    static Material Additive => additive ??= new Material(ShaderNames.Particle, "Sparks") { blendMode = BlendMode.Additive };
    static Material Smoke => smoke ??= new Material(ShaderNames.Particle, "Smoke") { blendMode = BlendMode.Transparent };
    static Material Streaks => streaks ??= new Material(ShaderNames.Particle, "Wind") { blendMode = BlendMode.Additive };

    static readonly Color SparkHot = Color.FromHex("FFF3A0"), SparkWarm = Color.FromHex("FF9A1F");

    /// <summary>Impact sparks; the first child holds the smoke.</summary>
    public static ParticleSystem ContactSparkleTemplate()
    {
        var t = SceneObject.CreateTemplate("ContactSparkVFX");
        var ps = Sparks(t, 60);
        ps.shape = ParticleShape.Sphere(0.2f);
        ps.startSpeed = new MinMax(4f, 10f);
        ps.startLifetime = new MinMax(0.25f, 0.55f);

        var s = new SceneObject("Smoke", t.transform);
        var sm = s.AddComponent<ParticleSystem>();
        Quiet(sm, 24);
        sm.shape = ParticleShape.Sphere(0.4f);
        sm.startSpeed = new MinMax(0.5f, 1.8f);
        sm.startLifetime = new MinMax(0.7f, 1.2f);
        sm.startSize = new MinMax(0.9f, 1.6f);
        // Puffs swell as they age, while the drag slows them and the slightly negative gravity
        // lets them drift up as the sparks fall.
        sm.sizeOverLifetimeStart = 0.6f;
        sm.sizeOverLifetimeEnd = 2.2f;
        sm.drag = 1.5f;
        sm.gravityModifier = -0.05f;
        sm.startColor = new MinMaxColor(new Color(0.55f, 0.55f, 0.58f, 0.7f), new Color(0.8f, 0.8f, 0.82f, 0.55f));
        sm.colorOverLifetime = new ColorGradient((0f, Color.white), (1f, new Color(1f, 1f, 1f, 0f)));
        sm.material = Smoke;
        return ps;
    }

    /// <summary>The scrape emitter: the sparks sit on a child so the line can be centred on the path.</summary>
    public static SparkSlidingParticle SlidingSparkTemplate()
    {
        var t = SceneObject.CreateTemplate("SlidingSparkVFX");
        var slide = t.AddComponent<SparkSlidingParticle>();
        var child = new SceneObject("Sparks", t.transform);
        // Assigned before the lines below, which configure the child's system through this field.
        slide.ps = Sparks(child, 240);
        slide.ps.shape = ParticleShape.Line(1f);
        slide.ps.startSpeed = new MinMax(1.5f, 5f);
        slide.ps.startLifetime = new MinMax(0.15f, 0.4f);
        // Set on the sliding component, not the particle system, whose own rate over time stays
        // zero.
        slide.rateOverDistance = 30f;
        return slide;
    }

    /// <summary>
    /// Leaves shape, start speed and lifetime unset, so each caller must supply them.
    /// </summary>
    static ParticleSystem Sparks(SceneObject o, int max)
    {
        var ps = o.AddComponent<ParticleSystem>();
        Quiet(ps, max);
        ps.startSize = new MinMax(0.06f, 0.14f);
        ps.startColor = new MinMaxColor(SparkHot, SparkWarm);
        // Full colour holds for the first 60% of life, then turns orange and fades out: a 0.5 s
        // spark starts fading at 0.3 s.
        ps.colorOverLifetime = new ColorGradient((0f, Color.white), (0.6f, Color.white), (1f, new Color(1f, 0.35f, 0.1f, 0f)));
        ps.gravityModifier = 1.2f;
        ps.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.velocityScale = 0.035f;
        ps.material = Additive;
        return ps;
    }

    // Emitted by hand only.
    static void Quiet(ParticleSystem ps, int max)
    {
        ps.maxParticles = max;
        ps.playOnAwake = false;
        ps.looping = false;
        ps.rateOverTime = 0f;
        // World space leaves particles where they were born instead of dragging them along with a
        // moving emitter.
        ps.simulationSpace = ParticleSimulationSpace.World;
    }

    /// <summary>Wind streaks on the camera: thin lines born in a slab ahead of the camera, flying back past it.</summary>
    public static WindEffect AddWind(Transform camera, VehicleMovement player, float speedThreshold)
    {
        var o = new SceneObject("WindEffect", camera);
        o.SetActive(false); // wakes configured, so it does not start playing on its own
        o.transform.LocalPosition = new Vector3(0f, 0f, 26f);
        o.transform.LocalRotation = Mathf.Euler(0f, 180f, 0f); // +z toward the camera
        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.looping = true;
        ps.maxParticles = 160;
        // At 90 a second and at most 0.35 s of life, about 32 streaks are alive at once, well
        // under the cap of 160.
        ps.rateOverTime = 90f;
        ps.simulationSpace = ParticleSimulationSpace.Local;
        ps.shape = new ParticleShape { type = ParticleShapeType.Box, boxSize = new Vector3(22f, 16f, 6f) };
        // Speed times lifetime gives 17.5 to 33 m of travel from about 26 m ahead, so the
        // longest-lived fast streaks pass the camera and the slowest die in front of it.
        ps.startSpeed = new MinMax(70f, 95f);
        ps.startLifetime = new MinMax(0.25f, 0.35f);
        ps.startSize = new MinMax(0.035f, 0.06f);
        ps.startColor = new MinMaxColor(new Color(1f, 1f, 1f, 0.35f), new Color(0.85f, 0.93f, 1f, 0.55f));
        ps.colorOverLifetime = new ColorGradient((0f, new Color(1f, 1f, 1f, 0f)), (0.3f, Color.white), (1f, Color.white));
        ps.renderMode = ParticleRenderMode.StretchedBillboard;
        ps.velocityScale = 0.04f;
        ps.material = Streaks;
        var wind = o.AddComponent<WindEffect>();
        wind.particleSystem = ps;
        wind.vehicleMovement = player;
        wind.speedThreshold = speedThreshold;
        // Activated last, once the effect has its particle system, vehicle and threshold.
        o.SetActive(true);
        return wind;
    }
}
