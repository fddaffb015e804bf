using Splinerush.Engine.Storage;
using Splinerush.Game.Tests.Menus;
using Xunit;

namespace Splinerush.Game.Tests.Access;

public sealed class AccessibilityPanelTests
{
    [Fact]
    public void SwitchesStartOffAndAreStoredWhenTurnedOn()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        var s = f.menu.settingView;
        s.Open();
        f.host.Step(2);
        var a = s.accessibility;
        a.Open();
        f.host.Step(1);
        Assert.True(a.gameObject.ActiveSelf);
        Assert.True(a.buttonAutoThrottleDisabled.gameObject.ActiveSelf && !a.buttonAutoThrottleEnabled.gameObject.ActiveSelf);
        Assert.True(a.buttonSteeringAssistDisabled.gameObject.ActiveSelf && !a.buttonSteeringAssistEnabled.gameObject.ActiveSelf);
        a.buttonAutoThrottleDisabled.Click();
        a.buttonSteeringAssistDisabled.Click();
        Assert.Equal(1, PlayerPrefs.GetInt(AccessSettings.prefsKey_AutoThrottle));
        Assert.Equal(1, PlayerPrefs.GetInt(AccessSettings.prefsKey_SteeringAssist));
        Assert.True(a.buttonAutoThrottleEnabled.gameObject.ActiveSelf);
        a.buttonAutoThrottleEnabled.Click();
        Assert.Equal(0, PlayerPrefs.GetInt(AccessSettings.prefsKey_AutoThrottle));
        a.buttonSteeringAssistEnabled.Click();
        Assert.Equal(0, PlayerPrefs.GetInt(AccessSettings.prefsKey_SteeringAssist));
        a.Close();
        Assert.False(a.gameObject.ActiveSelf);
    }
}
