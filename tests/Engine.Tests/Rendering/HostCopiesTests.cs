/*
 * Checks a table that makes a copy for an owner on first Get and returns the same one afterwards,
 * without keeping the owner alive. Copies leave it through a callback that frees them, either once
 * their owner has been collected or all together.
 */
using System.Runtime.CompilerServices;
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class HostCopiesTests
{
    sealed class Owner { }
    sealed class Copy { public int id; }

    /// <summary>
    /// Not inlined, so no temporary in the test's own frame can keep the new owner alive through
    /// the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void AddDropped(HostCopies<Owner, Copy> copies, int id) => copies.Get(new Owner()).id = id;

    [Fact]
    public void A_dropped_owners_copy_is_handed_back_to_be_freed_and_a_live_ones_is_kept()
    {
        var copies = new HostCopies<Owner, Copy>();
        var kept = new Owner();
        copies.Get(kept).id = 1;
        AddDropped(copies, 2);
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();

        var freed = new List<int>();
        Assert.Equal(1, copies.ReleaseCollected(c => freed.Add(c.id)));
        Assert.Equal(new[] { 2 }, freed);
        Assert.Equal(1, copies.Count);
        Assert.Same(copies.Get(kept), copies.Get(kept));
        Assert.Equal(1, copies.Get(kept).id);
        // A second pass finds nothing, so a copy is not freed twice.
        Assert.Equal(0, copies.ReleaseCollected(c => freed.Add(c.id)));
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Release_all_frees_every_copy_once()
    {
        var copies = new HostCopies<Owner, Copy>();
        var a = new Owner(); var b = new Owner();
        // The repeated Get(a) must not add a third copy.
        copies.Get(a).id = 1; copies.Get(b).id = 2; copies.Get(a);
        var freed = new List<int>();
        copies.ReleaseAll(c => freed.Add(c.id));
        Assert.Equal(new[] { 1, 2 }, freed.OrderBy(i => i));
        Assert.Equal(0, copies.Count);
        GC.KeepAlive(a); GC.KeepAlive(b);
    }
}
