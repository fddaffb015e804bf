using System.Numerics;
using System.Runtime.CompilerServices;
using Splinerush.Engine.Physics;
using Xunit;

namespace Splinerush.Engine.Tests.Physics;

/// <summary>
/// The world pools its touching and overlapping pairs. A pair back in the pool must not hold its last colliders:
/// it would keep them, and whatever they hang from (a left level), alive until the pair is used again.
/// </summary>
public class PooledPairTests
{
    sealed class ExitWitness : Component
    {
        public string collisionExitWith, triggerExitWith;
        protected internal override void OnCollisionExit(Collision c) => collisionExitWith = c.collider?.gameObject.name;
        protected internal override void OnTriggerExit(Collider other) => triggerExitWith = other?.gameObject.name;
    }

    [Fact]
    public void EndedPairsStillReportTheirExitAndThenLetTheirCollidersGo()
    {
        using var host = new HeadlessHost();
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 3f, 0f));
        var witness = ball.gameObject.AddComponent<ExitWitness>();
        var (ground, zone) = Build();
        host.Steps(60); // lands on the ground, inside the zone

        ball.transform.Position = new Vector3(50f, 20f, 50f);
        ball.velocity = Vector3.Zero;
        host.Steps(5);
        Assert.Equal("Ground", witness.collisionExitWith);
        Assert.Equal("Zone", witness.triggerExitWith);

        Destroy(ground); Destroy(zone);
        host.Steps(2);
        for (int i = 0; i < 2; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.False(ground.TryGetTarget(out _), "the ground is still held");
        Assert.False(zone.TryGetTarget(out _), "the zone is still held");
        Assert.True(ball.Alive());
    }

    /// <summary>Switches the other side's collider off from inside its collision callback, and notes what it was handed.</summary>
    sealed class SwitchOffOther : Component
    {
        public bool switchOff;
        public string with;
        public int contacts = -1;
        protected internal override void OnCollisionEnter(Collision c)
        {
            with ??= c.collider?.gameObject.name ?? "(none)";
            if (contacts < 0) contacts = c.contactCount;
            if (switchOff && c.collider != null) c.collider.enabled = false;
        }
    }

    [Fact]
    public void AHandlerSwitchingOffTheOtherColliderLeavesTheCollisionWholeForBothReceivers()
    {
        using var host = new HeadlessHost();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 0.5f, 0f));
        box.isKinematic = true;
        var ball = PhysicsScene.Ball("Ball", new Vector3(0f, 3f, 0f));
        // Whichever side hears of the contact first switches the other off; the second must still be told in full.
        var onBall = ball.gameObject.AddComponent<SwitchOffOther>();
        var onBox = box.gameObject.AddComponent<SwitchOffOther>();
        onBall.switchOff = onBox.switchOff = true;
        host.Steps(60);
        Assert.Equal("Box", onBall.with);
        Assert.True(onBall.contacts > 0, "the ball's collision had no contacts");
        Assert.Equal("Ball", onBox.with);
        Assert.True(onBox.contacts > 0, "the box's collision had no contacts");
    }

    [Fact]
    public void BodiesThatLeftTheWorldAreNotKeptByItsTriggerScratch()
    {
        using var host = new HeadlessHost();
        var zone = new SceneObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 4f);
        box.isTrigger = true;
        var gone = Balls(6);   // six bodies move through a step with a trigger about
        host.Steps(2);
        foreach (var w in gone) Destroy(w);
        PhysicsScene.Ball("Stays", new Vector3(0f, 10f, 0f)).useGravity = false; // fewer bodies now
        host.Steps(2);
        for (int i = 0; i < 2; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        Assert.Equal(0, gone.Count(w => w.TryGetTarget(out _)));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<WeakReference<SceneObject>> Balls(int n)
    {
        var list = new List<WeakReference<SceneObject>>();
        for (int i = 0; i < n; i++)
        {
            var b = PhysicsScene.Ball("Ball" + i, new Vector3(i * 3f, 20f, 0f));
            b.useGravity = false;
            list.Add(new WeakReference<SceneObject>(b.gameObject));
        }
        return list;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference<SceneObject> ground, WeakReference<SceneObject> zone) Build()
    {
        var ground = PhysicsScene.Ground(size: 20f);
        var zone = new SceneObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 4f);
        box.isTrigger = true;
        return (new WeakReference<SceneObject>(ground), new WeakReference<SceneObject>(zone));
    }

    // Not inlined, and no local of the test holds the object: a debug build keeps such locals to the method's end.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Destroy(WeakReference<SceneObject> w)
    {
        Assert.True(w.TryGetTarget(out var o), "gone too early");
        SceneObject.DestroyImmediate(o);
    }
}
