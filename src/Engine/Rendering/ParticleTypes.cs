using System.Numerics;

namespace Splinerush.Engine.Rendering;

public enum ParticleSimulationSpace { Local, World }
public enum ParticleShapeType { Point, Sphere, Hemisphere, Cone, Box, Line }
public enum ParticleRenderMode { Billboard, StretchedBillboard }

/// <summary>A value picked uniformly between two ends for each new particle.</summary>
public struct MinMax
{
    public float min, max;
    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    public readonly float Lerp(float t) => min + (max - min) * t;
    public static implicit operator MinMax(float v) => new(v);
}

/// <summary>A colour picked between two ends for each new particle.</summary>
public struct MinMaxColor
{
    public Color min, max;
    public MinMaxColor(Color c) { min = max = c; }
    public MinMaxColor(Color min, Color max) { this.min = min; this.max = max; }
    public readonly Color Lerp(float t) => Color.Lerp(min, max, t);
    public static implicit operator MinMaxColor(Color c) => new(c);
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>Where new particles start and which way they fly (in the emitter's frame: +z is forward).</summary>
public struct ParticleShape
{
    public ParticleShapeType type;
    public float radius;
    /// <summary>Cone: half-angle of the spread in degrees.</summary>
    public float angle;
    /// <summary>Line: length along the emitter's z axis, centred on it.</summary>
    public float length;
    /// <summary>Box: size.</summary>
    public Vector3 boxSize;

    public static ParticleShape Cone(float angle, float radius) => new() { type = ParticleShapeType.Cone, angle = angle, radius = radius };
    public static ParticleShape Sphere(float radius) => new() { type = ParticleShapeType.Sphere, radius = radius };
    public static ParticleShape Line(float length) => new() { type = ParticleShapeType.Line, length = length };
}

/// <summary>Colour across a particle's life: up to four keys (time 0..1), linear between them.</summary>
public sealed class ColorGradient
{
    readonly float[] times;
    readonly Color[] colors;

    public ColorGradient(params (float time, Color color)[] keys)
    {
        if (keys == null || keys.Length == 0) keys = new[] { (0f, Color.white) };
        Array.Sort(keys, (a, b) => a.time.CompareTo(b.time));
        times = new float[keys.Length]; colors = new Color[keys.Length];
        for (int i = 0; i < keys.Length; i++) { times[i] = Mathf.Clamp01(keys[i].time); colors[i] = keys[i].color; }
    }

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        for (int i = 1; i < times.Length; i++)
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                return Color.Lerp(colors[i - 1], colors[i], span > 0 ? (t - times[i - 1]) / span : 1f);
            }
        return colors[^1];
    }
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    /// <summary>Start colour × colour over life; what is drawn.</summary>
    public Color color;
    public float startSize;
    /// <summary>Start size × size over life; what is drawn (metres across).</summary>
    public float size;
    public float rotation;
    public float angularVelocity;
    public float lifetime;
    public float age;
    public readonly float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
}
