/*
 * Checks that cloning a Button carries over the listeners already on the template, yet gives each
 * clone an event of its own, so listeners added later to one copy stay there.
 */
using Splinerush.Engine.UI;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class CloneEventTests
{
    [Fact]
    public void ClonedButtonsKeepTheirOwnListeners()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("Option");
        var button = template.AddComponent<Button>();
        int templateClicks = 0;
        button.onClick.AddListener(() => templateClicks++);
        var parent = new SceneObject("Tab");
        var a = SceneObject.Instantiate(button, parent.transform);
        var b = SceneObject.Instantiate(button, parent.transform);
        int aClicks = 0, bClicks = 0;
        a.onClick.AddListener(() => aClicks++);
        b.onClick.AddListener(() => bClicks++);
        a.onClick.Invoke();
        // Clicking the first clone runs the listener inherited from the template and its own, but
        // not the second clone's.
        Assert.Equal((1, 1, 0), (templateClicks, aClicks, bClicks));
        Assert.Equal(1, button.onClick.ListenerCount);
    }
}
