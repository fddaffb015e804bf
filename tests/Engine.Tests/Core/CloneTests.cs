/*
 * Covers SceneObject templates and Instantiate. BuildTemplate makes a small two-level hierarchy
 * whose Wiring component points at itself, at its child and at something outside, and the tests
 * then clone it and inspect the result. They check that the template stays dormant, that placement
 * and active flags are copied, and that references within the hierarchy are redirected to the
 * clone while outside ones are kept. Each test creates a HeadlessHost before it builds any
 * objects.
 */
using System.Numerics;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// The journal is static and xUnit constructs the class anew for each test, so clearing here
    /// keeps lines from earlier tests out of the assertions.
    /// </summary>
    public CloneTests() => Journal.Clear();

    /// <summary>
    /// Has one field for each shape of reference the cloner must handle: transform, component,
    /// scene object, list and array, plus a plain number that is simply copied.
    /// </summary>
    class Wiring : Component
    {
        public Transform self, child, outside;
        public Wiring sibling;
        public Counter childCounter;
        public List<Transform> parts = new();
        public Transform[] partArray;
        public float speed;
        public SceneObject owner;
    }

    /// <summary>
    /// Builds the template with a non-trivial local position, rotation and scale, so that a clone
    /// which lost any of them would show it. The outside transform may be null when a test does not
    /// look at references.
    /// </summary>
    static SceneObject BuildTemplate(Transform outside)
    {
        var t = SceneObject.CreateTemplate("car");
        t.transform.LocalPosition = new Vector3(1, 2, 3);
        t.transform.LocalRotation = Mathf.Euler(0, 90, 0);
        t.transform.LocalScale = new Vector3(2, 2, 2);
        var wheel = new SceneObject("wheel", t.transform);
        wheel.transform.LocalPosition = new Vector3(0, -1, 0);
        var counter = wheel.AddComponent<Counter>();
        var w = t.AddComponent<Wiring>();
        w.self = t.transform; w.child = wheel.transform; w.outside = outside; w.sibling = w; w.childCounter = counter;
        // The list and the array below each mix an inner and an outer transform, so remapping has
        // to be decided per element, not per collection.
        w.parts.Add(wheel.transform); w.parts.Add(outside);
        w.partArray = new[] { wheel.transform, outside };
        w.speed = 7f; w.owner = t;
        return t;
    }

    [Fact]
    public void TemplateIsOutsideTheSceneAndNeverRuns()
    {
        using var host = new HeadlessHost();
        var t = BuildTemplate(null);
        host.Step(2);
        Assert.True(t.IsTemplate);
        Assert.False(t.activeInHierarchy);
        Assert.DoesNotContain(t, host.Runtime.ActiveScene.RootObjects);
        Assert.Null(SceneObject.Find("car"));
        // Two frames have passed, yet the component on the template's child has not even been
        // woken.
        Assert.Equal(0, t.transform.Find("wheel").GetComponent<Counter>().awakes);
    }

    [Fact]
    public void CloneUnderParentKeepsLocalPlacement()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.transform.Position = new Vector3(10, 0, 0);
        parent.transform.Rotation = Mathf.Euler(0, 180, 0);
        var t = BuildTemplate(null);

        var clone = SceneObject.Instantiate(t, parent.transform);

        Assert.Same(parent.transform, clone.transform.Parent);
        VectorAssert.Near(new Vector3(1, 2, 3), clone.transform.LocalPosition);
        VectorAssert.Near(Mathf.Euler(0, 90, 0), clone.transform.LocalRotation);
        VectorAssert.Near(new Vector3(2, 2, 2), clone.transform.LocalScale);
        // Turning the parent 180 degrees about Y takes the local (1, 2, 3) to (-1, 2, -3), and
        // adding the parent's position (10, 0, 0) gives (9, 2, -3).
        VectorAssert.Near(new Vector3(9, 2, -3), clone.transform.Position);
        Assert.True(clone.activeInHierarchy);
        // The clone wakes inside Instantiate, as no frame has been stepped.
        Assert.Equal(1, clone.transform.Find("wheel").GetComponent<Counter>().awakes);
        Assert.DoesNotContain(clone, host.Runtime.ActiveScene.RootObjects);
    }

    [Fact]
    public void CloneWithoutParentBecomesRootOfActiveScene()
    {
        using var host = new HeadlessHost();
        var clone = SceneObject.Instantiate(BuildTemplate(null));
        Assert.Contains(clone, host.Runtime.ActiveScene.RootObjects);
        // The clone keeps the template's name, and the lookup returns the clone because templates
        // are outside the scene.
        Assert.Same(clone, SceneObject.Find("car"));
        VectorAssert.Near(new Vector3(1, 2, 3), clone.transform.Position);
    }

    [Fact]
    public void CloneRemapsReferencesInsideAndKeepsOutsideOnes()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("world").transform;
        var t = BuildTemplate(outside);
        var original = t.GetComponent<Wiring>();

        var clone = SceneObject.Instantiate(t);
        var w = clone.GetComponent<Wiring>();
        var wheel = clone.transform.Find("wheel");

        Assert.NotSame(original, w);
        Assert.Same(clone.transform, w.self);
        Assert.Same(wheel, w.child);
        // A reference from a component to itself must lead to the new component, not back to the
        // template's.
        Assert.Same(w, w.sibling);
        Assert.Same(wheel.GetComponent<Counter>(), w.childCounter);
        Assert.Same(clone, w.owner);
        Assert.Same(outside, w.outside);
        Assert.Equal(7f, w.speed);
        // The collections themselves must be new. With a shared list, adding to the clone's parts
        // would also change the template.
        Assert.NotSame(original.parts, w.parts);
        Assert.Equal(new[] { wheel, outside }, w.parts);
        Assert.NotSame(original.partArray, w.partArray);
        Assert.Equal(new[] { wheel, outside }, w.partArray);
        // The template is untouched.
        Assert.Same(t.transform, original.self);
        Assert.Equal(new[] { t.transform.Find("wheel"), outside }, original.parts);
    }

    [Fact]
    public void CloneOfComponentReturnsMatchingComponent()
    {
        using var host = new HeadlessHost();
        var t = BuildTemplate(null);
        // Passing a component clones the object that holds it and returns the counterpart on the
        // clone, so callers can keep working with the component type.
        var w = SceneObject.Instantiate(t.GetComponent<Wiring>());
        Assert.NotSame(t.GetComponent<Wiring>(), w);
        Assert.Equal("car", w.gameObject.name);
        Assert.False(w.gameObject.IsTemplate);
    }

    [Fact]
    public void InactiveTemplateChildStaysInactiveInClone()
    {
        using var host = new HeadlessHost();
        var t = SceneObject.CreateTemplate("t");
        var off = new SceneObject("off", t.transform);
        off.AddComponent<Recorder>();
        // The flag belongs to the child itself, so the clone must copy it. Otherwise the child
        // would wake as soon as the active clone appeared.
        off.SetActive(false);
        var clone = SceneObject.Instantiate(t);
        var child = clone.transform.Find("off").gameObject;
        Assert.False(child.ActiveSelf);
        Assert.Empty(Journal.Lines);
        // Waking was only postponed: the first activation runs Awake and then OnEnable.
        child.SetActive(true);
        Assert.Equal(new[] { "off:Awake", "off:OnEnable" }, Journal.Lines);
    }
}
