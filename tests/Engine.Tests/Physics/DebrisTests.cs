using System.Numerics;
using Splinerush.Engine.Physics;
using Xunit;

namespace Splinerush.Engine.Tests.Physics;

/// <summary>Loose pieces: they come to rest and sleep on a road mesh, and stop once fallen off the world.</summary>
public class DebrisTests
{
    [Fact]
    public void PieceDroppedOnTheRoadMeshFallsAsleep()
    {
        using var host = new HeadlessHost();
        RoadMesh.Straight(40f, 12f, segment: 1.5f);
        var piece = PhysicsScene.Box("Piece", new Vector3(0.3f, 0.6f, 4.2f), mass: 15f);
        piece.allowSleep = true;
        host.Steps(2);
        piece.velocity = new Vector3(1.5f, 2f, 9f); // knocked loose: it tumbles down the road, then lies still
        piece.angularVelocity = new Vector3(6f, 1f, 2f);
        host.Steps(300);
        Assert.InRange(piece.transform.Position.Y, 0.4f, 0.75f);
        Assert.True(piece.IsSleeping(), $"still awake at {piece.velocity} / {piece.angularVelocity}");
    }

    [Fact]
    public void PieceFallenFarBelowEveryColliderIsStoppedAndPutToSleep()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(size: 20f);
        var piece = PhysicsScene.Box("Piece", new Vector3(30f, 1f, 0f)); // beside the ground: nothing below
        piece.allowSleep = true;
        var car = PhysicsScene.Box("Car", new Vector3(-30f, 1f, 0f));    // may not sleep: keeps falling
        host.Steps(250); // five seconds: about 120 m down
        Assert.True(piece.IsSleeping(), $"at {piece.transform.Position} moving {piece.velocity}");
        Assert.Equal(Vector3.Zero, piece.velocity);
        float y = piece.transform.Position.Y;
        Assert.InRange(y, -1f - PhysicsWorld.DebrisFallDepth - 5f, -1f - PhysicsWorld.DebrisFallDepth);
        host.Steps(50);
        Assert.Equal(y, piece.transform.Position.Y);
        Assert.False(car.IsSleeping());
        Assert.True(car.transform.Position.Y < -100f);
    }

    [Fact]
    public void PieceAboveTheFallLimitKeepsFalling()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(size: 20f);
        var piece = PhysicsScene.Box("Piece", new Vector3(30f, 1f, 0f));
        piece.allowSleep = true;
        host.Steps(100); // two seconds: about 20 m, well above the limit
        Assert.False(piece.IsSleeping());
        Assert.True(piece.velocity.Y < -15f);
    }

    [Fact]
    public void CrowdedPileWithMorePairsThanTheFirstTableHoldsStillSettles()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground();
        var boxes = new List<Rigidbody>();
        for (int x = 0; x < 12; x++)
            for (int z = 0; z < 12; z++)
                boxes.Add(PhysicsScene.Box($"B{x}_{z}", new Vector3(x * 1.02f, 0.55f, z * 1.02f)));
        host.Steps(100);
        foreach (var b in boxes)
            Assert.InRange(b.transform.Position.Y, 0.4f, 0.6f);
    }
}
