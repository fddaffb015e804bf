/*
 * Covers looking up objects and components, and replacing the active scene through SceneManager.
 * Each test creates a HeadlessHost first, builds objects in it and calls Step to run frames by
 * hand. LoadSceneAsync only queues the load; the swap happens at the end of the stepped frame,
 * when the registered builder runs, unmarked objects are destroyed and the operation reports done.
 * Routines and completion handlers are then checked against that moment. The last test covers
 * changing the list of frame systems while it is being run.
 */
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class FindAndSceneTests
{
    /// <summary>
    /// The journal and the scene registry are static, while xUnit constructs this class anew for
    /// each test. Clearing here keeps lines and build indices of an earlier test out of the next
    /// one.
    /// </summary>
    public FindAndSceneTests() { Journal.Clear(); SceneManager.ClearRegistry(); }

    class Marker : Component { }

    [Fact]
    public void FindsByTypeAndName()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.transform);
        var marker = child.AddComponent<Marker>();
        var hidden = new SceneObject("hidden");
        var hiddenMarker = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        Assert.Same(marker, Component.FindObjectOfType<Marker>());
        Assert.Single(Component.FindObjectsOfType<Marker>());
        // The inactive object is counted only on request, which gives child and hidden, so 2.
        Assert.Equal(2, Component.FindObjectsOfType<Marker>(includeInactive: true).Length);
        Assert.Same(child, SceneObject.Find("child"));
        Assert.Same(child, SceneObject.Find("root/child"));
        // Lookup by name passes over inactive objects, though the object still exists.
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Null(SceneObject.Find("root/nothing"));
        // Transform.Find is relative to its own children, so the path leaves out "root".
        Assert.Same(child.transform, root.transform.Find("child"));
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Same(marker, child.GetComponentInParent<Marker>());

        child.SetActive(false);
        Assert.Null(Component.FindObjectOfType<Marker>());
        Assert.Null(SceneObject.Find("root/child"));
        // The child is inactive by now, so the search below root reaches its component only with
        // includeInactive.
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.NotNull(hiddenMarker);
    }

    [Fact]
    public void SceneLoadCompletesAfterTheFrameAndKeepsMarkedObjects()
    {
        using var host = new HeadlessHost();
        SceneObject built = null;
        // The builder is stored under the build index and runs when the load completes, so what it
        // creates belongs to the new scene.
        SceneManager.Register(1, "Level", _ => built = new SceneObject("from-level"));
        var kept = new SceneObject("kept");
        kept.AddComponent<Recorder>();
        var keptChild = new SceneObject("kept-child", kept.transform);
        SceneObject.DontDestroyOnLoad(keptChild); // marks the whole root
        var dropped = new SceneObject("dropped");
        dropped.AddComponent<Recorder>();

        bool completedEvent = false;
        var op = SceneManager.LoadSceneAsync(1);
        op.completed += o => completedEvent = o.isDone;
        // Nothing has happened yet: until a frame has run, progress is 0, the builder has not been
        // called and the old objects live.
        Assert.False(op.isDone);
        Assert.Equal(0f, op.progress);
        Assert.Null(built);

        host.Step();

        Assert.True(op.isDone);
        Assert.True(completedEvent);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Level", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(dropped.IsDestroyed);
        Assert.Contains("OnDestroy", Journal.Of("dropped"));
        Assert.True(kept.Alive());
        // A kept object moves across the load without being disabled and enabled again, so its
        // components notice nothing.
        Assert.DoesNotContain("OnDisable", Journal.Of("kept"));
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.Same(keptChild, SceneObject.Find("kept/kept-child"));
        Assert.NotNull(built);
        Assert.Same(built, SceneObject.Find("from-level"));

        host.Step();
        // Two steps give two updates: one in the frame that loaded the scene and one after it, so
        // the kept object missed no frame.
        Assert.Equal(2, Journal.Of("kept").Count(l => l == "Update"));
    }

    [Fact]
    public void KeepingATemplateAcrossLoadsLeavesItATemplate()
    {
        using var host = new HeadlessHost();
        var t = SceneObject.CreateTemplate("t");
        t.AddComponent<Marker>();
        SceneObject.DontDestroyOnLoad(t);
        Assert.True(t.IsTemplate);
        // Marking a template must not turn it into a live root of the persistent scene, where
        // searches would find it and its components would run.
        Assert.Empty(host.Runtime.PersistentScene.RootObjects);
        Assert.Empty(Component.FindObjectsOfType<Marker>(includeInactive: true));
    }

    [Fact]
    public void LoadingUnknownSceneThrows()
    {
        using var host = new HeadlessHost();
        // An unregistered index fails in the call itself, not later through the operation.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync(42));
    }

    [Fact]
    public void RoutineCanWaitForSceneLoad()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(2, "Next", scene => { _ = new SceneObject("next"); });
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        var hook = keeper.AddComponent<UpdateHook>();
        bool found = false;
        hook.StartRoutine(WaitForLoad());
        // The routine runs to its first yield inside StartRoutine, so the load is queued before
        // the first frame. It completes at the end of that frame and the condition sees it on a
        // later one, within the three steps.
        host.Step(3);
        Assert.True(found);

        System.Collections.IEnumerator WaitForLoad()
        {
            var op = SceneManager.LoadSceneAsync(2);
            yield return new WaitUntil(() => op.isDone);
            found = SceneObject.Find("next") != null;
        }
    }

    [Fact]
    public void HandlerAddedAfterCompletionRunsAtOnce()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(1, "Level", _ => { });
        var op = SceneManager.LoadSceneAsync(1);
        host.Step();
        int calls = 0;
        op.completed += _ => calls++;
        // Subscribing to a finished operation invokes the handler during the += itself; the next
        // step must not call it a second time.
        Assert.Equal(1, calls);
        host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SecondLoadInSameFrameWinsAndBothReportDone()
    {
        using var host = new HeadlessHost();
        int builtFirst = 0, builtSecond = 0;
        SceneManager.Register(1, "First", _ => builtFirst++);
        SceneManager.Register(2, "Second", _ => builtSecond++);
        var a = SceneManager.LoadSceneAsync(1);
        var b = SceneManager.LoadSceneAsync(2);
        host.Step();
        Assert.True(a.isDone);
        Assert.True(b.isDone);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        // Only the last request is built. The first builder is skipped, yet its operation still
        // ends, so a routine waiting for it would not hang.
        Assert.Equal((0, 1), (builtFirst, builtSecond));
    }

    [Fact]
    public void RoutineCanYieldTheLoadItself()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(3, "Third", scene => { _ = new SceneObject("third"); });
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        // Stays at -1 if the routine never resumes or does not find the new object, which keeps a
        // failure apart from frame 0.
        int frameSeen = -1;
        keeper.AddComponent<UpdateHook>().StartRoutine(Load());
        host.Step(3);
        Assert.Equal(1, frameSeen); // built at the end of frame 0, seen on the next frame

        System.Collections.IEnumerator Load()
        {
            yield return SceneManager.LoadSceneAsync(3);
            if (SceneObject.Find("third") != null) frameSeen = Time.frameCount;
        }
    }

    sealed class RegistersAnother : IFrameSystem
    {
        public int frames;
        public void Frame(float dt, float unscaled)
        {
            // Only an instance on its first frame adds another, and the added one starts with
            // frames = 1, so it adds none. Starting it at 0 would make the list grow further with
            // each step.
            if (frames++ == 0) Runtime.Current.AfterUpdateSystems.Add(new RegistersAnother { frames = 1 });
        }
    }

    [Fact]
    public void SystemMayRegisterAnotherWhileSystemsRun()
    {
        using var host = new HeadlessHost();
        host.Runtime.AfterUpdateSystems.Add(new RegistersAnother());
        host.Step(2);
        // The original plus the one it added. The list grows while the runtime is walking it,
        // which a plain foreach over a List would answer with an exception.
        Assert.Equal(2, host.Runtime.AfterUpdateSystems.Count);
    }
}
