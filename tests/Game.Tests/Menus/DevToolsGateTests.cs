/*
 * Checks that developer tools depend on the debug switch of the run and not on the Cheat flag in
 * the saved profile, by building the menu with and without debug and then tapping the cheat
 * directly.
 */
using Splinerush.Engine;
using Splinerush.Game.Menus;
using Splinerush.Game.Support;
using Xunit;

namespace Splinerush.Game.Tests.Menus;

/// <summary>The cheat and RELOAD LEVEL exist only in a --debug run; an old save's cheat flag shows nothing to a player.</summary>
public sealed class DevToolsGateTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSettingsCarryTheDeveloperToolsOnlyWithDebug(bool debug)
    {
        using var f = new MenuFixture(d => d.Cheat = true, debug: debug);
        var s = f.menu.settingView;
        // The search includes inactive objects, so without debug the tools must be absent and not
        // merely hidden.
        Assert.Equal(debug, s.GetComponentInChildren<DebugView>(includeInactive: true) != null);
        Assert.Equal(debug, s.GetComponentInChildren<Cheat_game>(includeInactive: true) != null);
        Assert.Equal(debug, s.transform.FindDeep("hacklv") != null);
        Assert.Equal(debug, DevTools.CheatOn);
    }

    [Fact]
    public void WithoutDebugTheCheatGrantsNothingEvenWhenTapped()
    {
        using var f = new MenuFixture();
        var cheat = new SceneObject("Cheat").AddComponent<Cheat_game>();
        for (int i = 0; i < 9; i++) cheat.Cheat();
        f.LandCoins();
        Assert.Equal(0, f.Cash);
        Assert.False(f.Profile.Cheat);
    }
}
