/*
 * Checks that the accessibility switches start off, store 1 or 0 in PlayerPrefs when clicked and
 * swap which button is shown. Each test opens the menu, then the settings, then the accessibility
 * panel, stepping the host between the views. A switch is a pair of buttons of which one is active
 * at a time, so a test clicks the visible one and then its partner.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Access;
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
        // The Disabled button shows the off state, so it is the one to click to turn the setting
        // on.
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

    [Fact]
    public void AudioCuesStartOffAndTheSwitchStartsAndStopsTheCues()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.menu.settingView.Open();
        f.host.Step(2);
        var a = f.menu.settingView.accessibility;
        a.Open();
        f.host.Step(1);
        // Created after the panel was opened and never handed to it, so the click has to find the
        // cues itself.
        var cues = new SceneObject("RaceCues").AddComponent<RaceCues>(); // the session's, as its scene builds it
        cues.gameObject.SetActive(AccessSettings.AudioCues);
        Assert.False(cues.gameObject.ActiveSelf);
        Assert.True(a.buttonAudioCuesDisabled.gameObject.ActiveSelf && !a.buttonAudioCuesEnabled.gameObject.ActiveSelf);
        a.buttonAudioCuesDisabled.Click();
        Assert.Equal(1, PlayerPrefs.GetInt(AccessSettings.prefsKey_AudioCues));
        // No step runs after the click: the running cues must switch at once, not at the next
        // frame or race.
        Assert.True(cues.gameObject.ActiveSelf);
        Assert.True(a.buttonAudioCuesEnabled.gameObject.ActiveSelf);
        a.buttonAudioCuesEnabled.Click();
        Assert.Equal(0, PlayerPrefs.GetInt(AccessSettings.prefsKey_AudioCues));
        Assert.False(cues.gameObject.ActiveSelf);
    }
}
