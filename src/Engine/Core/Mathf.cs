/*
 * Offers stateless math on floats, vectors and quaternions, with public angles in degrees
 * converted to radians only around the trigonometric calls. Scalar helpers build on each other:
 * angle differences rest on Repeat, and interpolation on Clamp01. Rotation builders normalise
 * their input vectors first and give near-zero or parallel vectors a branch of their own, since
 * dividing by such lengths would yield NaN. EulerAngles undoes Euler, so the axis order in the two
 * must change together.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Splinerush.Engine;

/// <summary>Scalar and rotation helpers. World axes: x right, y up, z forward; angles in degrees.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// An empty range returns 0 instead of dividing by zero. The range may run downwards: a = 10, b
    /// = 0, v = 4 gives 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor rounds down, so negative input wraps upwards: Repeat(-30, 360) is -30 + 360 = 330. The
    /// clamp catches rounding just outside the range.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Folds a repeat of twice the length: t = 5 with length 3 gives 3 - |5 - 3| = 1.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    /// <summary>
    /// The tolerance is relative for magnitudes above 1 and a fixed 1e-6 below that, so values near
    /// zero can still match.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    /// <summary>
    /// Zero counts as positive here, whereas MathF.Sign returns 0 for it.
    /// </summary>
    public static float Sign(float f) => f >= 0f ? 1f : -1f;
    public static float SmoothStep(float from, float to, float t) { t = Clamp01(t); t = -2f * t * t * t + 3f * t * t; return to * t + from * (1f - t); }
    /// <summary>
    /// Shortest signed turn, in (-180, 180]. From 350 to 10, Repeat(-340, 360) gives 20; from 10 to
    /// 350 it gives 340, which becomes -20.
    /// </summary>
    public static float DeltaAngle(float current, float target) { float d = Repeat(target - current, 360f); if (d > 180f) d -= 360f; return d; }
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// Moves like a critically damped spring. The caller keeps velocity between calls and passes
    /// the same variable back, since it holds the motion's state.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * deltaTime;
        // A rational approximation of e^-x, the decay over this step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target, original = target, maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // Limiting the distance moves the working target nearer, which is how maxSpeed takes
        // effect; original keeps the real one for the overshoot test.
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // The two comparisons agree once output has passed the real target. Going from 0 to 10, an
        // output of 10.2 makes both true, so the result stops at 10 with no velocity left.
        if (original - current > 0f == output > original) { output = original; velocity = (output - original) / deltaTime; }
        return output;
    }

    // ---- vectors ----
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current; float len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }
    public static Vector3 Normalized(Vector3 v) { float l = v.Length(); return l > 1e-8f ? v / l : Vector3.Zero; }
    /// <summary>
    /// Dividing by the squared length lets normal have any length. A near-zero normal defines no
    /// plane, so v comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal) { float s = normal.LengthSquared(); return s < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / s); }
    public static Vector3 Project(Vector3 v, Vector3 onNormal) { float s = onNormal.LengthSquared(); return s < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / s); }
    public static Vector3 ClampMagnitude(Vector3 v, float max) { float l = v.Length(); return l > max && l > 0f ? v * (max / l) : v; }

    /// <summary>Unsigned angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine slightly past 1, where Acos returns NaN, hence the clamp.
        return MathF.Acos(Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float a = Angle(from, to);
        // Positive when the turn from one vector to the other is right-handed about axis: Forward
        // to Right about Up gives +90.
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -a : a;
    }

    // ---- rotations ----
    public static readonly Vector3 Forward = new(0, 0, 1), Back = new(0, 0, -1), Up = new(0, 1, 0), Down = new(0, -1, 0), Right = new(1, 0, 0), Left = new(-1, 0, 0);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(Normalized(axis), degrees * Deg2Rad);

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
        => AngleAxis(y, Up) * AngleAxis(x, Right) * AngleAxis(z, Forward);
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles (degrees, 0..360) matching <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 EulerAngles(Quaternion q)
    {
        // Rotation matrix of q applied to basis vectors.
        var f = Vector3.Transform(Forward, q);
        var u = Vector3.Transform(Up, q);
        var r = Vector3.Transform(Right, q);
        // With this rotation order the forward vector's Y is -sin(x), whatever y and z are.
        float sx = Clamp(-f.Y, -1f, 1f);
        float x = MathF.Asin(sx), y, z;
        // Near x = ±90 degrees, y and z turn about the same line and cannot be told apart. The
        // other branch puts the whole turn in y and sets z to 0.
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            y = MathF.Atan2(-r.Z, r.X);
            z = 0f;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>
    /// The remainder keeps the sign of a, so -30 stays -30 and needs 360 added to become 330.
    /// </summary>
    static float Wrap360(float a) { a %= 360f; return a < 0f ? a + 360f : a; }

    /// <summary>Rotation whose forward is <paramref name="forward"/> and whose up is as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Normalized(forward);
        if (f == Vector3.Zero) return Quaternion.Identity;
        var r = Vector3.Cross(up, f);
        // An up that is zero or parallel to forward gives no usable right vector. World up
        // replaces it, or world right when forward is itself nearly vertical.
        if (r.LengthSquared() < 1e-10f)
        {
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Up : Right, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Basis as matrix rows (row-vector convention): right, up, forward.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Normalized(from); var b = Normalized(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite vectors have a zero cross product and 1 + d near 0, so the general formula has
        // no axis. Any perpendicular axis serves for the half turn; Up is used when a lies along
        // Right.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Right, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        // The cross product has length sin(angle) and d is cos(angle), so (c, 1 + d) points along
        // the half-angle quaternion and only needs normalising. A zero input vector ends up as the
        // identity.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped. Angles under
        // roughly 0.16 degrees read as 0.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return d > 0.999999f ? 0f : MathF.Acos(d) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Slerps by the allowed share of the angle: 30 of 90 degrees is a third. A zero angle
        // returns to, which avoids the division.
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Clamp01(t)));

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
