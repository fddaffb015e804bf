using System.Numerics;
using Splinerush.Engine.Physics;
using Xunit;

namespace Splinerush.Engine.Tests.Physics;

/// <summary>Race steps allocate nothing: the solver's tables are grown before the first body meets another.</summary>
public class StepAllocationTests
{
    /// <summary>A small pile dropped on the road with a box sliding into it: the first contacts, merges, splits and sleep of a world.</summary>
    static long PileBytes()
    {
        using var host = new HeadlessHost();
        RoadMesh.Straight(60f, 12f, segment: 1.5f);
        var pieces = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var piece = PhysicsScene.Box("Piece" + i, new Vector3(-3f + (i % 6), 0.6f + (i / 6) * 1.05f, 20f + (i / 6) * 0.3f), mass: 15f);
            piece.allowSleep = true;
            pieces.Add(piece);
        }
        var ram = PhysicsScene.Box("Ram", new Vector3(0.2f, 1f, 5f), new Vector3(2f, 1f, 4f), mass: 1200f);
        host.Steps(2);
        ram.velocity = new Vector3(0f, 0f, 15f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(400);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(pieces, p => p.transform.Position.Z > 24f); // the ram went through the pile
        return bytes;
    }

    [Fact]
    public void ABodyCrashingIntoAPileAllocatesNothing()
    {
        PileBytes(); // every method compiled, the library's shared pools filled
        Assert.Equal(0, PileBytes());
    }

    /// <summary>Every table is reached in this library version: a rename in an update shows here, not as a slower race.</summary>
    [Fact]
    public void EveryTableIsSized()
    {
        PileBytes();
        Assert.Empty(SolverTables.Unsized);
    }
}

/// <summary>The solver's pair table: small enough to walk every step, with room for a crowded race.</summary>
public class PairTableTests
{
    /// <summary>Past half full the library grows the table straight to 16384 slots (and walks them all every step from then on).</summary>
    [Fact]
    public void AHeapOfBoxesKeepsTheSmallPairTable()
    {
        using var host = new HeadlessHost();
        PhysicsScene.Ground(size: 40f);
        for (int i = 0; i < 96; i++)
            PhysicsScene.Box("Box" + i, new Vector3((i % 4) * 1.02f, 0.52f + (i / 16) * 1.02f, ((i / 4) % 4) * 1.02f));
        host.Steps(20);
        var jw = (Jitter2.World)typeof(PhysicsWorld).GetField("jw", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic).GetValue(PhysicsWorld.Current);
        var (slots, pairs) = jw.DynamicTree.HashSetInfo;
        Assert.True(pairs > 512, $"only {pairs} pairs: not the crowd this is about");
        Assert.Equal(SolverTables.PairTableSlots, slots);
    }
}
