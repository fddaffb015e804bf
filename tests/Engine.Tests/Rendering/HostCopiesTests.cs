/*
 * Tests the caches that keep one copy per mesh, and the component that disposes meshes along with
 * its scene object. Get makes a copy on first use and returns the same one after that; disposing
 * the mesh, Forget and ReleaseAll each hand the copy to the cache's callback. The tests number the
 * copies and the callbacks record those numbers, so a list shows which copies were freed and how
 * often.
 */
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class HostCopiesTests
{
    /// <summary>
    /// A new copy has id 0, which is how a test tells a fresh copy from one it numbered earlier.
    /// </summary>
    sealed class Copy { public int id; }

    static Mesh Made(string name)
    {
        var m = new Mesh(name);
        m.SetData(new[] { System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY }, new[] { 0, 1, 2 });
        return m;
    }

    [Fact]
    public void Disposing_a_resource_frees_its_copy_in_every_cache_once_and_no_new_copy_is_made()
    {
        var freedA = new List<int>(); var freedB = new List<int>();
        var a = new HostCopies<Mesh, Copy>(c => freedA.Add(c.id));
        var b = new HostCopies<Mesh, Copy>(c => freedB.Add(c.id));
        var kept = Made("kept"); var gone = Made("gone");
        // The mesh called gone has a copy in both caches, numbered 2 and 3, so one Dispose has to
        // reach both.
        a.Get(kept).id = 1; a.Get(gone).id = 2; b.Get(gone).id = 3;
        Assert.Same(a.Get(gone), a.Get(gone));
        Assert.NotSame(a.Get(gone), b.Get(gone));

        gone.Dispose();
        // The second Dispose must do nothing; otherwise 2 and 3 would appear twice in the lists.
        gone.Dispose();

        Assert.Equal(new[] { 2 }, freedA);
        Assert.Equal(new[] { 3 }, freedB);
        Assert.Equal(1, a.Count);
        Assert.Equal(0, b.Count);
        Assert.Same(kept, a.OwnerAt(0));
        // A disposed mesh gets null and not a new copy, which nothing would free later.
        Assert.Null(a.Get(gone));
        Assert.Equal(1, a.Get(kept).id);
    }

    [Fact]
    public void Forget_frees_one_caches_copy_and_the_next_use_makes_a_new_one()
    {
        var freed = new List<int>();
        var a = new HostCopies<Mesh, Copy>(c => freed.Add(c.id));
        var other = new HostCopies<Mesh, Copy>(_ => { });
        var m = Made("m");
        a.Get(m).id = 1; other.Get(m).id = 9;
        a.Forget(m);
        Assert.Equal(new[] { 1 }, freed);
        // The 0 shows that this is a new copy, while the other cache below still has its 9.
        Assert.Equal(0, a.Get(m).id);
        Assert.Equal(9, other.Get(m).id);
        m.Dispose();
        // Disposing frees the replacement too, so its 0 follows the 1 that Forget freed.
        Assert.Equal(new[] { 1, 0 }, freed);
    }

    [Fact]
    public void Release_all_frees_every_copy_once_and_leaves_the_resources_usable()
    {
        var freed = new List<int>();
        var copies = new HostCopies<Mesh, Copy>(c => freed.Add(c.id));
        var x = Made("x"); var y = Made("y");
        // The third Get finds the existing copy of x, so only two are there to free.
        copies.Get(x).id = 1; copies.Get(y).id = 2; copies.Get(x);
        copies.ReleaseAll();
        // Sorted, so the test does not depend on the order of release.
        Assert.Equal(new[] { 1, 2 }, freed.OrderBy(i => i));
        Assert.Equal(0, copies.Count);
        // The copy of x is already gone, so disposing x must not call the callback again.
        x.Dispose();
        Assert.Equal(2, freed.Count);
        Assert.NotNull(copies.Get(y));
    }

    [Fact]
    public void A_gpu_owner_disposes_what_it_owns_when_its_object_is_destroyed()
    {
        using var host = new HeadlessHost();
        var freed = new List<int>();
        var copies = new HostCopies<Mesh, Copy>(c => freed.Add(c.id));
        var shared = Made("shared");
        var level = new SceneObject("Level");
        var owner = level.AddComponent<GpuOwner>();
        var part = new SceneObject("Part", level.transform);
        var own = Made("own");
        part.AddComponent<MeshFilter>().sharedMesh = own;
        // Called once the part has its mesh, so there is something below to own. The shared mesh
        // hangs from no object here and must survive.
        owner.OwnMeshesBelow();
        copies.Get(own).id = 1; copies.Get(shared).id = 2;
        host.Step();

        // Destroying the level disposes the owned mesh, and that in turn frees copy 1 in the
        // cache.
        SceneObject.DestroyImmediate(level);

        Assert.Equal(new[] { 1 }, freed);
        Assert.True(own.IsDisposed);
        Assert.False(shared.IsDisposed);
    }
}
