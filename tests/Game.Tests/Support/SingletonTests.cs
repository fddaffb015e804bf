/*
 * Checks the two singleton bases and the two-key dictionary. SceneSingleton lives in the engine:
 * its Instance finds a component already in the scene or creates one, a second one destroys its
 * own object, and by default it survives scene loads. Singleton is a plain object shared through a
 * static property. The scene tests run inside a HeadlessHost and step it wherever a deferred
 * destruction or a scene load has to take effect.
 */
using Splinerush.Engine;
using Splinerush.Game.Support;
using Xunit;

namespace Splinerush.Game.Tests.Support;

public class SceneSingletonTests
{
    /// <summary>
    /// Both overrides call the base first and count afterwards, so the counters show that derived
    /// code still runs when the base has just destroyed the object.
    /// </summary>
    public class Manager : SceneSingleton<Manager>
    {
        public static int awakes { get; set; }
        public static int destroys { get; set; }
        protected internal override void Awake() { base.Awake(); awakes++; }
        protected internal override void OnDestroy() { base.OnDestroy(); destroys++; }
    }

    /// <summary>
    /// A separate class argument gives SceneSingleton separate static state, so this instance and
    /// Manager's do not meet.
    /// </summary>
    public class LocalManager : SceneSingleton<LocalManager> { }

    /// <summary>
    /// xUnit creates the test class anew for each test, so this clears the static counters and the
    /// registered scenes before each one.
    /// </summary>
    public SceneSingletonTests() { Manager.awakes = Manager.destroys = 0; SceneManager.ClearRegistry(); }

    [Fact]
    public void SecondObjectInTheSceneDestroysItself()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first");
        var a = first.AddComponent<Manager>();
        var second = new SceneObject("second");
        // A bystander on the same object: its destruction shows that the whole object goes, not
        // just the duplicate component.
        var helper = second.AddComponent<Counter>();
        var duplicate = second.AddComponent<Manager>();

        Assert.Same(a, Manager.Instance);
        Assert.True(second.IsDestroyed); // at once, not at the end of the frame
        Assert.True(helper.IsDestroyed);
        Assert.True(duplicate.IsDestroyed);
        Assert.True(first.Alive());
        Assert.True(Manager.IsInstanceExisting); // the duplicate leaving does not unset the live one
        Assert.Equal(2, Manager.awakes); // the derived Awake still runs after the base destroyed the object
        Assert.Null(SceneObject.Find("second"));
        host.Step();
        Assert.Same(a, Component.FindObjectOfType<Manager>());
    }

    [Fact]
    public void InstanceCreatesAnObjectNamedAfterTheClass()
    {
        using var host = new HeadlessHost();
        Assert.False(Manager.IsInstanceExisting);
        var m = Manager.Instance;
        Assert.NotNull(m);
        Assert.Equal("Manager", m.gameObject.name);
        Assert.Same(m.gameObject, SceneObject.Find("Manager"));
        Assert.True(Manager.IsInstanceExisting);
        Assert.Same(m, Manager.Instance);
        Assert.Equal(1, Manager.awakes);
    }

    [Fact]
    public void InstanceFindsAnExistingOneFirst()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("placed");
        var placed = obj.AddComponent<LocalManager>();
        Assert.Same(placed, LocalManager.Instance);
        Assert.Null(SceneObject.Find("LocalManager"));
    }

    [Fact]
    public void AfterDestructionTheNextAccessMakesANewOne()
    {
        using var host = new HeadlessHost();
        var first = Manager.Instance;
        SceneObject.Destroy(first.gameObject);
        // Destroy waits for the end of the frame, so without this step the old instance would
        // still count as existing.
        host.Step();
        Assert.False(Manager.IsInstanceExisting);
        Assert.Equal(1, Manager.destroys);

        var second = Manager.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.Alive());
        Assert.True(Manager.IsInstanceExisting);
    }

    [Fact]
    public void KeptAcrossSceneLoadsAndReloadedDuplicateDestroysItself()
    {
        using var host = new HeadlessHost();
        // Loading scene 1 builds a second Manager while the first is kept, which brings the
        // duplicate rule into play during a load.
        SceneManager.Register(1, "Level", _ => new SceneObject("scene copy").AddComponent<Manager>());
        var m = Manager.Instance;
        SceneManager.LoadSceneAsync(1);
        host.Step();
        Assert.True(m.Alive());
        Assert.Same(m, Manager.Instance);
        Assert.Null(SceneObject.Find("scene copy"));
        Assert.True(Manager.IsInstanceExisting);
    }

    [Fact]
    public void ClearedKeepFlagLetsTheSceneLoadDestroyIt()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(1, "Level", _ => { });
        var obj = new SceneObject("local");
        // Adding a component to an inactive object puts off its Awake. That leaves room to clear
        // the flag before Awake acts on it; on an active object the change would come too late.
        obj.SetActive(false);
        var m = obj.AddComponent<LocalManager>();
        m.keepAcrossScenes = false; // as scene data would set it, before the object wakes
        obj.SetActive(true);
        Assert.Same(m, LocalManager.Instance);
        SceneManager.LoadSceneAsync(1);
        host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.False(LocalManager.IsInstanceExisting);
    }

    [Fact]
    public void InstanceFromAnEarlierEngineRunIsNotReused()
    {
        Manager old;
        // The host is disposed as soon as the instance is read, so the reference outlives the
        // engine run it came from.
        using (new HeadlessHost()) old = Manager.Instance;
        using var host = new HeadlessHost();
        Assert.False(Manager.IsInstanceExisting);
        var fresh = Manager.Instance;
        Assert.NotSame(old, fresh);
        // The new instance is a root of the persistent scene, which is how it outlasts scene
        // loads.
        Assert.Contains(fresh.gameObject, host.Runtime.PersistentScene.RootObjects);
    }

    class Counter : Component { }
}

public class PlainSingletonTests
{
    public class Registry : Singleton<Registry> { public int hits; }

    [Fact]
    public void InstanceIsMadeOnceAndShared()
    {
        var a = Registry.Instance;
        a.hits++;
        Assert.Same(a, Registry.Instance);
        // The instance lives as long as the process, so the check asks for at least one hit rather
        // than an exact count.
        Assert.True(Registry.Instance.hits >= 1);
    }
}

public class MultiKeyDictionaryTests
{
    [Fact]
    public void IndexerAddsEmptyInnerDictionaries()
    {
        var d = new MultiKeyDictionary<string, int, float>();
        Assert.False(d.ContainsKey("a"));
        var inner = d["a"];
        Assert.Empty(inner);
        Assert.True(d.ContainsKey("a")); // reading the first key adds it
        Assert.Same(inner, d["a"]);
        d["a"][3] = 1.5f;
        d["b"][3] = 2f;
        Assert.Equal(1.5f, d["a"][3]);
        Assert.Equal(2, d.Count);
    }

    [Fact]
    public void ContainsKeyNeedsBothKeysAndAddsNothing()
    {
        var d = new MultiKeyDictionary<string, int, float>();
        // The stored value is the type's default, so ContainsKey has to go by the key's presence
        // and not by the value.
        d["a"][1] = 0f;
        Assert.True(d.ContainsKey("a", 1));
        Assert.False(d.ContainsKey("a", 2));
        Assert.False(d.ContainsKey("z", 1));
        // The two-key lookup of "z" just above did not add it, whereas the indexer would have.
        Assert.False(d.ContainsKey("z"));
    }

    [Fact]
    public void InnerDictionaryCanBeReplaced()
    {
        var d = new MultiKeyDictionary<int, int, string>();
        // Assigning to the first key puts in a whole inner dictionary, whose entries are then
        // visible to the two-key lookup.
        d[1] = new Dictionary<int, string> { [5] = "five" };
        Assert.True(d.ContainsKey(1, 5));
    }
}
