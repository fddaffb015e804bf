/*
 * Fixes the order and timing of component callbacks when objects are created, activated,
 * reparented and destroyed. Awake and OnEnable run inside the call that makes a component active,
 * Start waits for the next frame, and Destroy takes effect at the end of a frame. Tests change
 * objects between or during calls to Step and then compare the journal or the counters with the
 * exact expected sequence. The two smaller classes cover objects that change the hierarchy from
 * their own callbacks, while the engine is still walking it.
 */
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Runs before each test, since xUnit makes a new instance per test and the journal is static.
    /// </summary>
    public LifecycleTests() => Journal.Clear();

    [Fact]
    public void CallbacksRunInLifecycleOrder()
    {
        // With this frame time each of the two frames takes one physics step, so FixedUpdate has a
        // fixed place in the expected list.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Both are written before any frame has run: AddComponent itself wakes a component on an
        // active object.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Journal.Of("a"));

        host.Step();
        // Destroyed between frames, the object still gets the whole next frame; OnDisable and
        // OnDestroy follow its LateUpdate.
        SceneObject.Destroy(obj);
        host.Step();

        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate",
            "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy",
        }, Journal.Of("a"));
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        // Adding to an inactive object runs no callback, and stepping does not change that.
        obj.AddComponent<Recorder>();
        host.Step(2);
        Assert.Empty(Journal.Of("a"));

        obj.SetActive(true);
        host.Step();
        obj.SetActive(false);
        obj.SetActive(true);
        // Switching off and on again adds OnDisable and OnEnable only: Awake and Start run once in
        // a component's life. FixedUpdate is filtered out because the number of physics steps is
        // not the point here.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable" }, Journal.FrameOnly("a"));
    }

    class DeactivatesSelfInAwake : Recorder
    {
        /// <summary>
        /// The line is written first, then the object goes inactive while AddComponent is still
        /// waking it, before OnEnable would run.
        /// </summary>
        protected internal override void Awake() { base.Awake(); gameObject.SetActive(false); }
    }

    [Fact]
    public void DeactivatingInAwakeSkipsOnEnableAndLaterCallbacks()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        obj.AddComponent<DeactivatesSelfInAwake>();
        host.Step(3);
        Assert.Equal(new[] { "Awake" }, Journal.Of("a"));
        Assert.False(obj.activeInHierarchy);

        // Awake has already run, so activation goes on with OnEnable and does not repeat it.
        obj.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Journal.FrameOnly("a"));
    }

    class ActivatesOtherInAwake : Component
    {
        /// <summary>
        /// Static because Awake runs inside AddComponent, before a test could set a field on the
        /// new instance.
        /// </summary>
        public static SceneObject other;
        protected internal override void Awake() => other.SetActive(true);
    }

    [Fact]
    public void ActivatingAnotherObjectInAwakeWakesItAtOnce()
    {
        using var host = new HeadlessHost();
        var other = new SceneObject("b");
        other.SetActive(false);
        other.AddComponent<Recorder>();
        ActivatesOtherInAwake.other = other;

        // Awake of this component activates the other object, so one activation runs nested inside
        // another and must be complete when AddComponent returns.
        new SceneObject("a").AddComponent<ActivatesOtherInAwake>();

        Assert.True(other.activeInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Journal.Of("b"));
    }

    class AddsComponentInAwake : Component
    {
        protected internal override void Awake() => gameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void ComponentAddedInAwakeIsWokenOnce()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        // Keeping the object inactive moves Awake into SetActive(true). The Recorder is then added
        // while the object's components are being woken, and both AddComponent and that walk could
        // wake it.
        obj.SetActive(false);
        obj.AddComponent<AddsComponentInAwake>();
        obj.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Journal.Of("a"));
    }

    [Fact]
    public void DestroyInUpdateTakesEffectAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        var victim = new SceneObject("victim");
        var counter = victim.AddComponent<Counter>();
        var child = new SceneObject("child", victim.transform).AddComponent<Counter>();
        bool aliveAfterCall = false;
        var killer = new SceneObject("killer").AddComponent<UpdateHook>();
        // The action clears itself at the end, so Destroy is requested in one frame only.
        killer.onUpdate = h =>
        {
            SceneObject.Destroy(victim);
            SceneObject.Destroy(victim); // twice is harmless
            // Destroy only marks the object: for the rest of the frame it is alive and can be
            // found.
            aliveAfterCall = victim.Alive() && SceneObject.Find("victim") != null;
            h.onUpdate = null;
        };

        host.Step();

        Assert.True(aliveAfterCall);
        Assert.True(victim.IsDestroyed);
        Assert.False(victim.Alive());
        Assert.Null(SceneObject.Find("victim"));
        Assert.Equal(1, counter.lateUpdates); // still had its frame
        Assert.Equal(1, counter.destroys);
        // Children go with their parent, with one OnDisable and one OnDestroy each.
        Assert.Equal(1, child.destroys);
        Assert.Equal(1, child.disables);
        host.Step(2);
        // Two more frames leave the count at 1, so the component has really left the update list.
        Assert.Equal(1, counter.updates);
        Assert.DoesNotContain(victim, host.Runtime.ActiveScene.RootObjects);
    }

    [Fact]
    public void DestroyWithDelayWaitsForGameTime()
    {
        using var host = new HeadlessHost(frameTime: 0.125f);
        var obj = new SceneObject("a");
        SceneObject.Destroy(obj, 0.5f);
        // Three frames of 0.125 s make 0.375 s, short of the delay; the fourth reaches 0.5
        // exactly, since eighths add up without rounding, and the object goes in that same step.
        host.Step(3);
        Assert.False(obj.IsDestroyed);
        host.Step();
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DestroyComponentLeavesObject()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        var rec = obj.AddComponent<Recorder>();
        host.Step();
        // Given a component, Destroy removes just that component, again at the end of the next
        // frame: the expected list has a second Update and LateUpdate before OnDisable.
        SceneObject.Destroy(rec);
        host.Step();
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.True(obj.Alive());
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, Journal.FrameOnly("a"));
    }

    [Fact]
    public void ObjectsCreatedDuringUpdateStartNextFrame()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("spawned");
        template.AddComponent<Counter>();
        var made = new List<Counter>();
        var spawner = new SceneObject("spawner").AddComponent<UpdateHook>();
        // Many per frame so the callback list has to grow while it is being walked.
        spawner.onUpdate = _ => { for (int i = 0; i < 100; i++) made.Add(SceneObject.Instantiate(template).GetComponent<Counter>()); };

        host.Step();
        Assert.Equal(100, made.Count);
        // Instantiate wakes the copies at once, but Start and the updates wait, even though the
        // copies were made while Update was running.
        Assert.All(made, c => { Assert.Equal(1, c.awakes); Assert.Equal(1, c.enables); Assert.Equal(0, c.starts); Assert.Equal(0, c.updates); });

        // Stops the spawning, so the second frame runs the same 100 copies and adds none.
        spawner.onUpdate = null;
        host.Step();
        Assert.All(made, c => { Assert.Equal(1, c.starts); Assert.Equal(1, c.updates); Assert.Equal(1, c.lateUpdates); });
        Assert.Equal(0, template.GetComponent<Counter>().awakes); // templates never run
    }

    [Fact]
    public void DisablingAnotherComponentDuringUpdateSkipsItThisFrame()
    {
        using var host = new HeadlessHost();
        var late = new SceneObject("b");
        var first = new SceneObject("a").AddComponent<UpdateHook>();
        // Added after the hook, so the hook's Update runs first in a frame. The test depends on
        // this: a component that had already updated could not be skipped.
        var second = late.AddComponent<Counter>();
        host.Step();
        // Off, on and off again in one go: the re-enable in the middle must not leave a stale
        // entry that still gets called this frame.
        first.onUpdate = _ => { second.enabled = false; second.enabled = true; second.enabled = false; };
        host.Step();
        Assert.Equal(1, second.updates);
        first.onUpdate = null;
        second.enabled = true;
        host.Step();
        Assert.Equal(2, second.updates);
        // One enable from AddComponent, one inside the hook and one from the line above.
        Assert.Equal(3, second.enables);
    }

    [Fact]
    public void ActivatingParentEnablesChildrensComponents()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.transform);
        var grandchild = new SceneObject("grandchild", child.transform);
        child.AddComponent<Recorder>();
        grandchild.AddComponent<Recorder>();
        var offChild = new SceneObject("off", parent.transform);
        // Its own flag is off, so activating the parent must not wake it.
        offChild.SetActive(false);
        offChild.AddComponent<Recorder>();
        Assert.False(grandchild.activeInHierarchy);
        Assert.Empty(Journal.Lines);

        parent.SetActive(true);
        Assert.True(grandchild.activeInHierarchy);
        // The walk goes from parent to child, and an object finishes both Awake and OnEnable
        // before its own children start.
        Assert.Equal(new[] { "child:Awake", "child:OnEnable", "grandchild:Awake", "grandchild:OnEnable" }, Journal.Lines);

        parent.SetActive(false);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, Journal.Of("grandchild"));
        Assert.Empty(Journal.Of("off"));
        Assert.False(offChild.activeInHierarchy);
    }

    [Fact]
    public void ReparentingUnderInactiveParentDisables()
    {
        using var host = new HeadlessHost();
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Moving below an inactive parent disables the object at once, without a frame in between;
        // moving it back to the root enables it with no second Awake.
        obj.transform.SetParent(inactive.transform);
        Assert.False(obj.activeInHierarchy);
        obj.transform.SetParent(null);
        Assert.True(obj.activeInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable" }, Journal.Of("a"));
    }

    class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom in update");
    }

    [Fact]
    public void ExceptionInOneComponentIsLoggedAndOthersRun()
    {
        using var host = new HeadlessHost();
        // The log of recent messages is shared, so it is emptied to make sure the message found
        // below comes from this test.
        Log.ClearRecent();
        new SceneObject("bad").AddComponent<Throws>();
        var good = new SceneObject("good").AddComponent<Counter>();
        host.Step(2);
        // The throwing component was added first and fails in both frames, yet the rest of the
        // update pass still runs.
        Assert.Equal(2, good.updates);
        Assert.True(Log.Contains("boom in update"));
    }

    [Fact]
    public void FocusLossAndQuitNoticesReachEnabledComponentsOnly()
    {
        using var host = new HeadlessHost();
        new SceneObject("a").AddComponent<Recorder>();
        var off = new SceneObject("off");
        off.AddComponent<Recorder>();
        off.SetActive(false);
        // Drops the lines from setting up, including the OnDisable of "off", so only the notices
        // remain to compare.
        Journal.Clear();

        // True means focus is lost: the components get a paused value of true and isFocused
        // becomes false.
        host.Runtime.NotifyFocusLoss(true);
        Assert.False(Application.isFocused);
        host.Runtime.NotifyFocusLoss(false);
        host.Runtime.NotifyQuit();

        Assert.Equal(new[] { "a:Pause", "a:Resume", "a:Quit" }, Journal.Lines);
        Assert.True(Application.isFocused);
    }
}

public class SelfRemovalTests
{
    public SelfRemovalTests() => Journal.Clear();

    class DestroysOwnObjectInAwake : Component
    {
        /// <summary>
        /// Destroys at once and not at the end of the frame, so the object leaves its parent's
        /// child list while that list is being walked.
        /// </summary>
        protected internal override void Awake() => SceneObject.DestroyImmediate(gameObject);
    }

    class LeavesParentInAwake : Component
    {
        protected internal override void Awake() => transform.SetParent(null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChildLeavingWhileWakingDoesNotSkipItsSibling(bool destroy)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        // Both children are prepared under an inactive parent, so they wake in one walk when it is
        // activated. If the first child leaves during an index-based walk, the second slides to
        // index 0 and would be passed over at index 1.
        parent.SetActive(false);
        var first = new SceneObject("first", parent.transform);
        if (destroy) first.AddComponent<DestroysOwnObjectInAwake>(); else first.AddComponent<LeavesParentInAwake>();
        var second = new SceneObject("second", parent.transform);
        second.AddComponent<Recorder>();

        parent.SetActive(true);

        Assert.True(second.activeInHierarchy);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Journal.Of("second"));
        // Only the destroy case ends the first child; in the other case it lives on as a root
        // object.
        Assert.Equal(destroy, first.IsDestroyed);
    }
}

public class DestroyCallbackTests
{
    public DestroyCallbackTests() => Journal.Clear();

    class AddsOnTheWayOut : Component
    {
        /// <summary>
        /// During destruction IsDestroyed is still false at this point, so a Recorder is added to
        /// an object that is already being torn down.
        /// </summary>
        protected internal override void OnDisable() { if (!gameObject.IsDestroyed) gameObject.AddComponent<Recorder>(); }
        protected internal override void OnDestroy() => new SceneObject("debris").AddComponent<Recorder>();
    }

    [Fact]
    public void ComponentsAddedWhileDestroyingAreTornDownToo()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("a");
        obj.AddComponent<AddsOnTheWayOut>();
        host.Step();
        SceneObject.Destroy(obj);
        host.Step();

        Assert.True(obj.IsDestroyed);
        // These lines can only come from the Recorder added in OnDisable. It was woken and then
        // disabled and destroyed with the rest, so the teardown must pick up components that
        // appear while it runs.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, Journal.Of("a"));
        Assert.NotNull(SceneObject.Find("debris"));
        // The object made in OnDestroy survives. It appeared at the end of the frame, so it is
        // awake but has not started.
        Assert.Equal(new[] { "Awake", "OnEnable" }, Journal.Of("debris"));
    }
}
