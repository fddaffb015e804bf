/*
 * Checks transform hierarchies and the rotation helpers in Mathf against values worked out by
 * hand. Most hierarchy tests start from Pair, a moved, turned and scaled parent with one child,
 * and need a HeadlessHost created first. World values are derived from local ones through the
 * parents, so the tests write on one side and read on the other. The convention throughout is
 * left-handed, with +z forward, +y up and angles in degrees. Comparisons use a tolerance, since
 * rotations round.
 */
using System.Numerics;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The child's world position follows from scale, then rotation, then translation: (0, 0, 1)
    /// becomes (0, 0, 2), turns to (2, 0, 0) and lands at (12, 0, 0). Many expected values below
    /// rest on these numbers.
    /// </summary>
    static (Transform parent, Transform child) Pair()
    {
        var parent = new SceneObject("parent").transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Mathf.Euler(0, 90, 0); // forward turns to +x
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent).transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        return (parent, child);
    }

    [Fact]
    public void WorldPoseComposesParentScaleRotationAndPosition()
    {
        using var host = new HeadlessHost();
        var (parent, child) = Pair();
        VectorAssert.Near(new Vector3(12, 0, 0), child.Position);
        VectorAssert.Near(Mathf.Right, child.Forward);
        // The same quarter turn that takes forward to +x takes right to -z.
        VectorAssert.Near(new Vector3(0, 0, -1), child.Right);
        VectorAssert.Near(new Vector3(2, 2, 2), child.LossyScale);

        parent.Position = Vector3.Zero;
        VectorAssert.Near(new Vector3(2, 0, 0), child.Position); // children follow a moved parent
    }

    [Fact]
    public void SettingWorldPoseWritesLocalPose()
    {
        using var host = new HeadlessHost();
        var (parent, child) = Pair();
        child.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0). The turn about y leaves it alone and the
        // parent's scale of 2 halves it.
        VectorAssert.Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        // To have no rotation in the world, the child must cancel its parent's 90 degrees.
        VectorAssert.Near(Mathf.Euler(0, -90, 0), child.LocalRotation);
        VectorAssert.Near(Mathf.Forward, child.Forward);
        child.SetPositionAndRotation(new Vector3(10, 0, -2), Mathf.Euler(0, 90, 0));
        // The offset (0, 0, -2) turned back by 90 degrees is (2, 0, 0), and half of that is (1, 0,
        // 0).
        VectorAssert.Near(new Vector3(1, 0, 0), child.LocalPosition);
        VectorAssert.Near(Quaternion.Identity, child.LocalRotation);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(3f, -2f, 5f)]
    [InlineData(-7f, 0.5f, 0f)]
    public void PointsAndDirectionsRoundTrip(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var (_, child) = Pair();
        // Tilts the child on all three axes, so the round trips go through two combined rotations
        // and not just the parent's simple turn.
        child.LocalRotation = Mathf.Euler(30, 20, 10);
        var p = new Vector3(x, y, z);

        VectorAssert.Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        VectorAssert.Near(p, child.TransformPoint(child.InverseTransformPoint(p)));
        VectorAssert.Near(p, child.InverseTransformDirection(child.TransformDirection(p)));
        VectorAssert.Near(p, child.InverseTransformVector(child.TransformVector(p)));
        Assert.Equal(p.Length(), child.TransformDirection(p).Length(), 3); // no scale on directions
        // Vectors do take scale: 2 from the parent times 1 from the child.
        Assert.Equal(p.Length() * 2f, child.TransformVector(p).Length(), 3);
    }

    [Fact]
    public void TransformPointMatchesKnownValues()
    {
        using var host = new HeadlessHost();
        var (parent, _) = Pair();
        VectorAssert.Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        VectorAssert.Near(new Vector3(10, 2, 0), parent.TransformPoint(new Vector3(0, 1, 0)));
        VectorAssert.Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        VectorAssert.Near(Mathf.Right, parent.TransformDirection(Mathf.Forward));
        VectorAssert.Near(Mathf.Forward, parent.InverseTransformDirection(Mathf.Right));
    }

    [Fact]
    public void ReparentKeepsWorldPoseUnlessAskedNot()
    {
        using var host = new HeadlessHost();
        var (parent, child) = Pair();
        var other = new SceneObject("other").transform;
        other.Position = new Vector3(0, 5, 0);

        child.SetParent(other);
        // By default the world pose is kept, so the local values are rewritten to suit the new
        // parent.
        VectorAssert.Near(new Vector3(12, 0, 0), child.Position);
        VectorAssert.Near(Mathf.Right, child.Forward);
        VectorAssert.Near(new Vector3(2, 2, 2), child.LossyScale);

        child.SetParent(parent, worldPositionStays: false);
        // Under the unrotated, unscaled parent at (0, 5, 0) the local position was (12, -5, 0).
        // Without worldPositionStays it is carried over as it is, so the child moves in the world.
        VectorAssert.Near(new Vector3(12, -5, 0), child.LocalPosition);

        Assert.Same(parent, child.Parent);
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal(0, other.ChildCount);
        Assert.Same(parent, child.root);
        Assert.True(child.IsChildOf(parent));
        // The child is below the parent, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void VersionChangesWhenAnAncestorMoves()
    {
        using var host = new HeadlessHost();
        var (parent, child) = Pair();
        // Only the parent is written below, yet the child's version must differ. The test relies
        // on inequality alone, not on the size of the change.
        int v = child.Version;
        parent.LocalPosition += Vector3.One;
        Assert.NotEqual(v, child.Version);
    }

    [Fact]
    public void FindWalksChildPaths()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b", a).transform;
        var c = new SceneObject("c", b).transform;
        Assert.Same(c, a.Find("b/c"));
        // Find follows a path from the direct children, and c is a grandchild; FindDeep searches
        // further down.
        Assert.Null(a.Find("c"));
        Assert.Same(c, a.FindDeep("c"));
        Assert.Null(a.Find("b/x"));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)]   // straight up: up hint is parallel
    [InlineData(0f, -1f, 0.001f)]
    public void LookRotationPointsForwardAndKeepsUpright(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Mathf.LookRotation(dir, Mathf.Up);
        VectorAssert.Near(dir, Vector3.Transform(Mathf.Forward, q));
        var right = Vector3.Transform(Mathf.Right, q);
        var up = Vector3.Transform(Mathf.Up, q);
        Assert.Equal(0f, Vector3.Dot(right, dir), 4);
        Assert.Equal(0f, Vector3.Dot(up, dir), 4);
        // For a direction straight up or down, the up vector is horizontal with Y near 0, so the
        // small margin absorbs rounding.
        Assert.True(up.Y >= -1e-4f, $"up {up} points down");
        // Left-handed: right = up × forward.
        VectorAssert.Near(Vector3.Cross(up, dir), right);
    }

    [Fact]
    public void LookAtTurnsForwardToTarget()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").transform;
        t.Position = new Vector3(1, 0, 1);
        // The target lies at (0, 0, -5) from the object, directly behind its starting forward.
        t.LookAt(new Vector3(1, 0, -4));
        VectorAssert.Near(Mathf.Back, t.Forward);
        VectorAssert.Near(Mathf.Up, t.Up);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 200f, 300f)]
    [InlineData(80f, 170f, 20f)]
    [InlineData(350f, 10f, 5f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        // Angles are expected back in the range from 0 up to 360, so 350 must return as 350 and
        // not as -10. The x cases stay away from 90, where the angles are not unique.
        var e = Mathf.EulerAngles(Mathf.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void EulerAtGimbalLockGivesSameRotation()
    {
        var q = Mathf.Euler(90, 30, 40);
        // At x = 90 the y and z turns share one axis, so different angle triples give the same
        // rotation. The rotations are compared instead of the angles, with a wider tolerance.
        VectorAssert.Near(q, Mathf.Euler(Mathf.EulerAngles(q)), 0.05f);
    }

    [Fact]
    public void EulerAxesFollowTheWorldConvention()
    {
        VectorAssert.Near(Mathf.Right, Vector3.Transform(Mathf.Forward, Mathf.Euler(0, 90, 0)));
        VectorAssert.Near(Mathf.Down, Vector3.Transform(Mathf.Forward, Mathf.Euler(90, 0, 0)));
        VectorAssert.Near(Mathf.Up, Vector3.Transform(Mathf.Right, Mathf.Euler(0, 0, 90)));
        // z is applied first, then x, then y.
        var q = Mathf.Euler(30, 60, 45);
        // In a quaternion product the rightmost factor acts first, so z stands last here.
        VectorAssert.Near(Mathf.AngleAxis(60, Mathf.Up) * Mathf.AngleAxis(30, Mathf.Right) * Mathf.AngleAxis(45, Mathf.Forward), q);
    }

    [Fact]
    public void LocalEulerAnglesRoundTripOnTransform()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").transform;
        t.LocalEulerAngles = new Vector3(20, 30, 40);
        VectorAssert.Near(new Vector3(20, 30, 40), t.LocalEulerAngles, 0.01f);
        t.Rotate(new Vector3(0, 10, 0), worldSpace: true);
        // The y turn is applied last, about the world's up axis, so a world turn of 10 about y
        // simply adds to 30.
        Assert.Equal(40f, t.EulerAngles.Y, 2);
    }
}
