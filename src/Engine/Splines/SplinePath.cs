using System.Numerics;

namespace Splinerush.Engine.Splines;

/// <summary>
/// A spline placed in the scene: control points in the object's local space, sampled in world space
/// every <see cref="sampleSpacing"/> metres. Samples are rebuilt only when the spline, the spacing or
/// the object's placement changes.
/// </summary>
public sealed class SplinePath : Component
{
    public Spline spline = new();
    public float sampleSpacing = 1.5f;

    Spline world = new();
    SplineSample[] samples = Array.Empty<SplineSample>();
    int builtSplineVersion = -1, builtTransformVersion = -1;
    float builtSpacing = -1f;

    public int SampleCount { get { Refresh(); return samples.Length; } }
    /// <summary>Shared array: read it, don't change it.</summary>
    public SplineSample[] Samples { get { Refresh(); return samples; } }
    public SplineSample GetSample(int index) { Refresh(); return samples[index]; }
    /// <summary>World-space length.</summary>
    public float Length { get { Refresh(); return world.Length; } }

    /// <summary>Nearest point of the spline (over its whole length) to a world point.</summary>
    public SplineProjection Project(Vector3 worldPoint) { Refresh(); return world.Project(worldPoint); }

    /// <summary>Position and rotation at a world-space arc length.</summary>
    public SplineSample Evaluate(float distance) { Refresh(); return world.Evaluate(distance); }

    protected internal override void OnCloned(Component source)
    {
        var s = ((SplinePath)source).spline;
        spline = new Spline(s.points, s.Kind, s.Closed);
        world = new Spline(); // a clone must not rebuild its template's world-space copy
        samples = Array.Empty<SplineSample>();
        builtSplineVersion = -1;
    }

    void Refresh()
    {
        var tf = transform;
        if (builtSplineVersion == spline.Version && builtTransformVersion == tf.Version && builtSpacing == sampleSpacing
            && ReferenceEquals(lastSpline, spline)) return;
        lastSpline = spline;
        world.points.Clear();
        var rot = tf.Rotation;
        foreach (var p in spline.points)
        {
            world.points.Add(new SplinePoint
            {
                position = tf.TransformPoint(p.position),
                up = p.up == Vector3.Zero ? Vector3.Transform(Vector3.UnitY, rot) : tf.TransformDirection(p.up),
                roll = p.roll,
                tangentIn = tf.TransformVector(p.tangentIn),
                tangentOut = tf.TransformVector(p.tangentOut),
            });
        }
        world.Kind = spline.Kind;
        world.Closed = spline.Closed;
        world.MarkChanged();
        samples = world.SegmentCount == 0 && world.points.Count == 0 ? Array.Empty<SplineSample>() : world.Sample(sampleSpacing);
        builtSplineVersion = spline.Version;
        builtTransformVersion = tf.Version;
        builtSpacing = sampleSpacing;
    }

    Spline lastSpline;
}
