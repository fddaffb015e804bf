using System.Numerics;

namespace Splinerush.Engine.Splines;

/// <summary>How the curve passes between control points.</summary>
public enum SplineKind
{
    /// <summary>Smooth through every point; tangents from the neighbours.</summary>
    CatmullRom,
    /// <summary>Cubic Bézier through every point with explicit handles (zero handles fall back to the smooth tangent).</summary>
    Bezier,
}

/// <summary>One control point: where the curve passes, which way is up there, and its Bézier handles.</summary>
public struct SplinePoint
{
    public Vector3 position;
    /// <summary>Up direction of the road here; zero means world up. Lets a road twist through a loop or tube.</summary>
    public Vector3 up;
    /// <summary>Bank in degrees about the forward direction, applied after <see cref="up"/>; positive lowers the right side.</summary>
    public float roll;
    /// <summary>Bézier handles relative to <see cref="position"/>; zero means automatic.</summary>
    public Vector3 tangentIn, tangentOut;

    public SplinePoint(Vector3 position, float roll = 0f) : this()
    {
        this.position = position;
        this.roll = roll;
    }

    public SplinePoint(Vector3 position, Vector3 up, float roll = 0f) : this()
    {
        this.position = position;
        this.up = up;
        this.roll = roll;
    }
}

/// <summary>One evenly spaced sample of a spline.</summary>
public struct SplineSample
{
    public Vector3 position;
    /// <summary>Forward along the curve, up from the control points' up and roll.</summary>
    public Quaternion rotation;
    /// <summary>Arc length from the start of the spline.</summary>
    public float distance;

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, rotation);
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, rotation);
}

/// <summary>The nearest point of a spline to some world point.</summary>
public struct SplineProjection
{
    public Vector3 position;
    public Quaternion rotation;
    /// <summary>Arc length from the start of the spline to <see cref="position"/>.</summary>
    public float distance;
    /// <summary>Distance from the queried point to <see cref="position"/>.</summary>
    public float offset;
    /// <summary>Segment index and parameter inside it.</summary>
    public int segment;
    public float t;
}
