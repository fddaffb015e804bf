using System.Numerics;

namespace Splinerush.Engine.UI;

/// <summary>
/// A rigid turn of the canvas plane (y up, degrees counter-clockwise): p -> R(degrees) p + offset. UI elements
/// turn about their pivot by their transform's rotation about z; a child turns with every ancestor.
/// </summary>
public readonly struct UiTurn
{
    public readonly float degrees;
    public readonly Vector2 offset;
    readonly float cos, sin;

    UiTurn(float degrees, Vector2 offset)
    {
        this.degrees = degrees; this.offset = offset;
        float r = degrees * (MathF.PI / 180f);
        cos = MathF.Cos(r); sin = MathF.Sin(r);
        if (degrees == 0f) { cos = 1f; sin = 0f; }
    }

    public static readonly UiTurn None = new(0f, Vector2.Zero);

    public bool IsNone => degrees == 0f && offset == Vector2.Zero;

    /// <summary>A turn by <paramref name="degrees"/> that keeps <paramref name="pivot"/> in place.</summary>
    public static UiTurn About(Vector2 pivot, float degrees)
    {
        var t = new UiTurn(degrees, Vector2.Zero);
        return new UiTurn(degrees, pivot - t.Rotate(pivot));
    }

    Vector2 Rotate(Vector2 p) => new(cos * p.X - sin * p.Y, sin * p.X + cos * p.Y);

    public Vector2 Apply(Vector2 p) => Rotate(p) + offset;

    /// <summary>The point that this turn takes to <paramref name="p"/>.</summary>
    public Vector2 Inverse(Vector2 p)
    {
        var q = p - offset;
        return new Vector2(cos * q.X + sin * q.Y, -sin * q.X + cos * q.Y);
    }

    /// <summary>First <paramref name="inner"/>, then this.</summary>
    public UiTurn Then(UiTurn inner) => new(degrees + inner.degrees, Rotate(inner.offset) + offset);

    /// <summary>The angle about z of a UI element's local rotation, in degrees counter-clockwise (0 for none).</summary>
    public static float DegreesOf(Quaternion q)
    {
        if (q.Z == 0f) return 0f;
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }
}
