/*
 * Pins down how orcaPoolManager hands out copies of a template. InitObject reuses an inactive copy
 * from the list kept under the template's InstanceId, or makes a new one, and DestroyObject merely
 * deactivates a copy, at once or after a delay. Tests start a HeadlessHost before calling Setup,
 * because the manager and template belong to the running engine. The fixed frame length makes
 * timed releases countable in steps.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Support;
using Xunit;

namespace Splinerush.Game.Tests.Support;

public class PoolTests
{
    // 1/64 s frames add up exactly, so a timed release ends on a known frame.
    const float Frame = 1f / 64f;

    /// <summary>
    /// The template gets a position and tilt of its own, so a test can tell its placement from the
    /// pose passed to InitObject. Call it after the host has started.
    /// </summary>
    static (orcaPoolManager pool, SceneObject template) Setup()
    {
        var pool = new SceneObject("pool").AddComponent<orcaPoolManager>();
        var template = SceneObject.CreateTemplate("spoiler");
        template.transform.LocalPosition = new Vector3(0, 1, -2);
        template.transform.LocalRotation = Mathf.Euler(10, 0, 0);
        return (pool, template);
    }

    [Fact]
    public void InstanceIsTheManagerInTheScene()
    {
        using var host = new HeadlessHost(Frame);
        // Reading Instance with no manager in the scene gives null; the lookup does not create
        // one.
        Assert.Null(orcaPoolManager.Instance);
        var (pool, _) = Setup();
        Assert.Same(pool, orcaPoolManager.Instance);
        Assert.Empty(pool.pool);
    }

    [Fact]
    public void ActiveCopiesAreNotReusedAndFreedOnesAre()
    {
        using var host = new HeadlessHost(Frame);
        var (pool, template) = Setup();
        var car = new SceneObject("car").transform;

        var a = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, car);
        var b = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, car);
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.pool[template.InstanceId].Count);

        // Switching the copy off is all it takes to free it: the pool looks at the active state,
        // so DestroyObject need not be called.
        a.SetActive(false);
        var c = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, car);
        Assert.Same(a, c);
        Assert.True(c.activeInHierarchy);
        Assert.Equal(2, pool.pool[template.InstanceId].Count); // reuse is not added again
    }

    [Fact]
    public void NewCopyTakesTemplatePlacementAndIgnoresGivenPose()
    {
        using var host = new HeadlessHost(Frame);
        var (pool, template) = Setup();
        var car = new SceneObject("car").transform;
        car.Position = new Vector3(100, 0, 0);

        // The pose passed here differs from the template's in both position and rotation, so using
        // either part of it would fail the checks below.
        var a = pool.InitObject(template, new Vector3(5, 5, 5), Mathf.Euler(0, 90, 0), car);

        Assert.Same(car, a.transform.Parent);
        Assert.Equal(new Vector3(0, 1, -2), a.transform.LocalPosition);
        // Rotations are compared by the angle between them, which tolerates rounding that an exact
        // quaternion comparison would not.
        Assert.True(Mathf.Angle(Mathf.Euler(10, 0, 0), a.transform.LocalRotation) < 0.01f);
        // The car stands unrotated at x = 100, so the local offset (0, 1, -2) lands at (100, 1,
        // -2) in the world.
        Assert.Equal(new Vector3(100, 1, -2), a.transform.Position);
    }

    [Fact]
    public void ReusedCopyMovesToNewParentKeepingItsPlacement()
    {
        using var host = new HeadlessHost(Frame);
        var (pool, template) = Setup();
        var carA = new SceneObject("A").transform;
        var carB = new SceneObject("B").transform;
        carB.Position = new Vector3(0, 0, 50);
        var s = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, carA);
        // Moved away from the template's (0, 1, -2), so the later check can tell a kept placement
        // from one reset to the template's.
        s.transform.LocalPosition = new Vector3(0, 2, 0);
        pool.DestroyObject(s, 0f);

        var again = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, carB);
        // The local offset survives the change of parent, so the copy sits at (0, 2, 50) in the
        // world under carB.
        Assert.Same(s, again);
        Assert.Same(carB, again.transform.Parent);
        Assert.Equal(new Vector3(0, 2, 0), again.transform.LocalPosition);

        pool.DestroyObject(again, 0f);
        var stays = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, null);
        Assert.Same(carB, stays.transform.Parent); // no parent given: left where it was
    }

    [Fact]
    public void WithoutParentCopyIsASceneRoot()
    {
        using var host = new HeadlessHost(Frame);
        var (pool, template) = Setup();
        var a = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, null);
        Assert.Null(a.transform.Parent);
        Assert.Contains(a, host.Runtime.ActiveScene.RootObjects);
    }

    [Fact]
    public void TemplatesArePooledSeparately()
    {
        using var host = new HeadlessHost(Frame);
        var (pool, template) = Setup();
        var other = SceneObject.CreateTemplate("wing");
        var a = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, null);
        // The first copy is free when the second template is asked for, so a pool that ignored the
        // template would hand out the spoiler as a wing.
        a.SetActive(false);
        var w = pool.InitObject(other, Vector3.Zero, Quaternion.Identity, null);
        Assert.NotSame(a, w);
        Assert.Equal("wing", w.name);
        Assert.Equal(2, pool.pool.Count);
    }

    [Fact]
    public void DestroyObjectWithZeroTimeDeactivatesAtOnce()
    {
        using var host = new HeadlessHost(Frame);
        var (pool, template) = Setup();
        var a = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, null);
        pool.DestroyObject(a, 0f);
        Assert.False(a.activeInHierarchy);
        Assert.False(a.IsDestroyed); // the pool never destroys
    }

    [Fact]
    public void DestroyObjectWithTimeWaitsGameSeconds()
    {
        using var host = new HeadlessHost(Frame);
        var (pool, template) = Setup();
        var a = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, null);
        // Half a second is 32 frames of 1/64 s: the copy is still active after 31 steps and goes
        // off on the 32nd.
        pool.DestroyObject(a, 0.5f);
        host.Step(31);
        Assert.True(a.activeInHierarchy);
        host.Step();
        Assert.False(a.activeInHierarchy);
        Assert.Same(a, pool.InitObject(template, Vector3.Zero, Quaternion.Identity, null));
    }

    [Fact]
    public void CopyDestroyedWithItsParentIsNotHandedOutAgain()
    {
        using var host = new HeadlessHost(Frame);
        var (pool, template) = Setup();
        var car = new SceneObject("car");
        var a = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, car.transform);
        SceneObject.Destroy(car);
        // Destruction is carried out at the end of a frame, so the step is needed before the child
        // counts as destroyed.
        host.Step();
        Assert.True(a.IsDestroyed);

        var b = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, null);
        Assert.NotSame(a, b);
        Assert.True(b.activeInHierarchy);
        // The list holds the new copy alone, so the dead entry was dropped from it and not just
        // skipped.
        Assert.Equal(new[] { b }, pool.pool[template.InstanceId]);
    }

    [Fact]
    public void CopyAboutToBeDestroyedIsNotHandedOut()
    {
        using var host = new HeadlessHost(Frame);
        var (pool, template) = Setup();
        var car = new SceneObject("car");
        var a = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, car.transform);
        // Inactive, the copy looks free; what rules it out is that its parent is already marked
        // for destruction.
        a.SetActive(false);
        SceneObject.Destroy(car); // takes effect at the end of the frame
        var b = pool.InitObject(template, Vector3.Zero, Quaternion.Identity, null);
        Assert.NotSame(a, b);
        // The step carries out the car's destruction. A copy that was still going down with the
        // car would fail the next check.
        host.Step();
        Assert.True(b.Alive());
    }

    [Fact]
    public void EachNewManagerStartsEmpty()
    {
        // The block disposes the first host before the second starts, with a copy still in the
        // first pool to show that nothing carries over.
        using (var first = new HeadlessHost(Frame))
        {
            var (pool, template) = Setup();
            pool.InitObject(template, Vector3.Zero, Quaternion.Identity, null);
        }
        using var host = new HeadlessHost(Frame);
        Assert.Null(orcaPoolManager.Instance); // the earlier run's manager is gone
        var (fresh, _) = Setup();
        Assert.Empty(fresh.pool);
        Assert.Same(fresh, orcaPoolManager.Instance);
    }
}
