/*
 * Tests the settings panel together with what it changes: stored preferences, mixer volumes,
 * motion blur, the profile name and the hub behind it. Each test makes its own MenuFixture,
 * seeding the profile or preferences through its callbacks where needed, and most open the panel
 * through OpenSettings. Buttons are clicked or handlers called directly, and the results are read
 * from the widgets, PlayerPrefs or the profile. The name entry panel, the profile view and the
 * debug cheat button are covered here too.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Menus;

public sealed class SettingsTests
{
    /// <summary>
    /// Goes through OpenMenu first, so the menu's delayed checks have run before the panel hides
    /// the hub.
    /// </summary>
    static SettingView OpenSettings(MenuFixture f)
    {
        f.OpenMenu();
        f.menu.settingView.Open();
        f.host.Step(2);
        return f.menu.settingView;
    }

    /// <summary>
    /// Asserts that the parameter was found, so a misspelt name fails here and is not taken for a
    /// reading of 0, which is the value expected of a switch that is on.
    /// </summary>
    static float Mixer(MenuFixture f, string parameter)
    {
        Assert.True(f.audio.audioMixer.GetFloat(parameter, out var db));
        return db;
    }

    [Fact]
    public void FreshInstallShowsEverySwitchOnAndStoresThem()
    {
        using var f = new MenuFixture();
        var s = OpenSettings(f);
        Assert.True(s.buttonSoundEnabled.gameObject.ActiveSelf && !s.buttonSoundDisabled.gameObject.ActiveSelf);
        Assert.True(s.buttonMusicEnabled.gameObject.ActiveSelf && !s.buttonMusicDisabled.gameObject.ActiveSelf);
        Assert.True(s.buttonMotionBlurEnabled.gameObject.ActiveSelf && !s.buttonMotionBlurDisabled.gameObject.ActiveSelf);
        // The default of -5 tells a stored 1 from a missing key, so this proves that the values
        // were written.
        foreach (var key in new[] { "sound", "music", "motion_blur" }) Assert.Equal(1, PlayerPrefs.GetInt(key, -5));
        Assert.Equal("Ver " + Application.version, s.textVersion.text);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void StoredSwitchOtherThanOneCountsAsOff(int stored, bool on)
    {
        // The fixture runs this callback before it loads the user data and creates the audio
        // manager, so both start from the stored values.
        using var f = new MenuFixture(prefs: p => { p.SetInt("sound", stored); p.SetInt("music", stored); p.SetInt("motion_blur", stored); });
        var s = OpenSettings(f);
        Assert.Equal(on, s.buttonSoundEnabled.gameObject.ActiveSelf);
        Assert.Equal(on, s.buttonMusicEnabled.gameObject.ActiveSelf);
        Assert.Equal(!on, s.buttonMotionBlurDisabled.gameObject.ActiveSelf);
        // In decibels, 0 leaves the sound unchanged and -80 is practically silent.
        Assert.Equal(on ? 0f : -80f, Mixer(f, "MusicVolume"));
        // The stored value is brought into line as well: 2 and -1 both end up as 0.
        Assert.Equal(on ? 1 : 0, PlayerPrefs.GetInt("sound"));
    }

    [Theory]
    [InlineData("sound", "SoundVolume")]
    [InlineData("music", "MusicVolume")]
    public void SwitchingOffSilencesAtOnceAndSurvivesARestart(string key, string parameter)
    {
        using var f = new MenuFixture();
        var s = OpenSettings(f);
        (key == "sound" ? s.buttonSoundEnabled : s.buttonMusicEnabled).Click();
        // No step lies between the click and this check, so the mixer must change within the click
        // itself.
        Assert.Equal(-80f, Mixer(f, parameter));
        Assert.False((key == "sound" ? s.buttonSoundEnabled : s.buttonMusicEnabled).gameObject.ActiveSelf);
        // Save followed by Reload plays the restart: only what reached the storage can be read
        // afterwards.
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        // With 1 as the default, a key that was lost would read as on and fail the test.
        Assert.Equal(0, PlayerPrefs.GetInt(key, 1));
        Assert.False(SettingView.IsOn(key));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void EverySettingsRowLabelIsInOneTypeStyle(string language)
    {
        using var f = new MenuFixture();
        // The language is static and would carry over to later tests, so the finally block sets
        // English again even when an assert fails.
        Game.Localization.Strings.SetLanguage(language, remember: false);
        try
        {
            var s = OpenSettings(f);
            var labels = s.transform.FindDeep("Card").Children
                .Where(row => row.Find("Icon") != null)      // a row: its icon disc, its label, its switch or choice
                .Select(row => row.Find("Label")?.GetComponent<Engine.UI.Text>()).Where(t => t != null).ToList();
            // The filters above drop rows without an icon or a text label. This lower bound keeps
            // the loop below from passing on an empty or nearly empty list.
            Assert.True(labels.Count >= 8, $"{labels.Count} row labels");
            Assert.Contains(labels, t => t.text == Game.Localization.Strings.Get(StringKey.ShareUsageData));
            foreach (var t in labels)
            {
                var layout = t.Layout();
                Assert.True(t.capitals, t.text);
                // Compares the size the layout arrived at, so a label that was shrunk to fit fails
                // even if its text is inside the box.
                Assert.Equal(Game.Menus.Widgets.MainMenuUi.RowLabelSize, layout.fontSize);
                Assert.All(layout.lines, l => Assert.True(l.width <= t.rectTransform.rect.width + 0.01f, $"'{t.text}' overflows"));
                Assert.True(layout.lines.Count <= 2, $"'{t.text}' takes {layout.lines.Count} lines");
            }
        }
        finally { Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false); }
    }

    [Fact]
    public void MotionBlurSwitchTurnsTheEffectOffAndOn()
    {
        using var f = new MenuFixture();
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        var blur = camera.gameObject.AddComponent<MobileMotionBlur>();
        // The fixture makes no camera, so the effect is handed over by hand, before the panel
        // opens.
        f.menu.settingView.motionBlurEffect = blur;
        var s = OpenSettings(f);
        s.buttonMotionBlurEnabled.Click();
        Assert.False(blur.enabled);
        Assert.Equal(0, PlayerPrefs.GetInt("motion_blur"));
        // This is the button shown while the switch is off, so clicking it turns the effect on.
        s.buttonMotionBlurDisabled.Click();
        Assert.True(blur.enabled);
    }

    [Theory]
    [InlineData("Rosa", "", "Rosa")]     // a cleared field keeps the name
    [InlineData("Rosa", "Kai", "Kai")]
    [InlineData("", "", "")]
    public void ClosingKeepsANonEmptyName(string stored, string typed, string expected)
    {
        using var f = new MenuFixture(d => d.name = stored);
        var s = OpenSettings(f);
        Assert.Equal(stored, s.txt.text);
        s.txt.text = typed;
        // Close carries the field into the profile, but only when it holds text: "Kai" replaces
        // "Rosa", while an empty field leaves "Rosa" in place.
        s.Close();
        Assert.Equal(expected, f.Profile.name);
    }

    [Fact]
    public void OpeningHidesTheHubAndClosingBringsItBack()
    {
        using var f = new MenuFixture();
        var s = OpenSettings(f);
        Assert.False(f.menu.textLevel.gameObject.ActiveSelf);
        Assert.False(f.menu.buttonSetting.gameObject.ActiveSelf);
        Assert.False(f.menu.tutorialRectTransform.gameObject.ActiveSelf);
        Assert.False(f.menu.profileView.gameObject.ActiveSelf);
        s.buttonClose.Click();
        Assert.False(s.gameObject.ActiveSelf);
        Assert.True(f.menu.textLevel.gameObject.ActiveSelf);
        Assert.True(f.menu.buttonSetting.gameObject.ActiveSelf);
        Assert.True(f.menu.tutorialRectTransform.gameObject.ActiveSelf);
        Assert.True(f.menu.profileView.gameObject.ActiveSelf);
    }

    [Fact]
    public void NameEnteredElsewhereIsNotOverwrittenByTheSettingsField()
    {
        using var f = new MenuFixture(d => d.name = "Rosa");
        var s = OpenSettings(f);
        s.Close();
        // The name changes while the panel is closed and its field last showed "Rosa". Open must
        // fill the field afresh, or the next Close would write "Rosa" over "Kai".
        f.Profile.name = "Kai";
        s.Open();
        s.Close();
        Assert.Equal("Kai", f.Profile.name);
    }

    [Theory]
    [InlineData("", "Player")]
    [InlineData("Kai", "Kai")]
    public void NameEntrySubmitsPlayerWhenEmpty(string typed, string submitted)
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        var edit = f.menu.profileView.editNameView;
        edit.Open();
        f.host.Step(1);
        edit.inputField.text = typed;
        edit.ButtonEnterClicked();
        Assert.Equal(submitted, f.menu.profileView.textName.text);
        // The flag is set for the default "Player" as well as for a typed name.
        Assert.Equal(1, PlayerPrefs.GetInt("change_name"));
        Assert.False(edit.gameObject.ActiveSelf);
    }

    [Fact]
    public void ProfileShowsTheNameAndFlagAndKeepsTheSceneAvatar()
    {
        using var f = new MenuFixture(d => { d.name = "Rosa"; d.countryCodePlayer = "fr"; });
        f.OpenMenu();
        var p = f.menu.profileView;
        Assert.Equal("Rosa", p.textName.text);
        Assert.Same(f.gm.sprFlag.GetSprite("fr"), p.imageFlag.sprite);
        Assert.False(p.buttonLoginFacebook.gameObject.ActiveSelf);
        var sceneAvatar = p.rawImageAvatar.texture;
        var other = new Engine.Rendering.Texture2D(4, 4, "other");
        p.SetData(other, "Kai", null);
        Assert.Same(other, p.rawImageAvatar.texture);
        // A null texture brings back the avatar the scene started with; it neither clears the
        // image nor keeps the last one.
        p.SetData(null, "Kai", null);
        Assert.Same(sceneAvatar, p.rawImageAvatar.texture);
    }

    /// <summary>
    /// From the eighth tap on, each tap pays 50000: seven give nothing, eight give 50000 and nine
    /// give 100000.
    /// </summary>
    [Theory]
    [InlineData(7, 0, false)]
    [InlineData(8, 50000, true)]
    [InlineData(9, 100000, true)]
    public void CheatWantsEightTaps(int taps, int cash, bool cheat)
    {
        using var f = new MenuFixture(debug: true);
        OpenSettings(f);
        var button = f.menu.settingView.GetComponentInChildren<Cheat_game>();
        for (int i = 0; i < taps; i++) button.Cheat();
        // The cash is read only once the coins have stopped flying, since their landing is part of
        // the payment.
        f.LandCoins();
        Assert.Equal(cash, f.Cash);
        Assert.Equal(cheat, f.Profile.Cheat);
        Assert.Equal(cheat, button.hacklv.ActiveSelf);
    }

    [Fact]
    public void ReopenedSettingsCountTheCheatTapsAgain()
    {
        using var f = new MenuFixture(debug: true);
        var s = OpenSettings(f);
        var button = s.GetComponentInChildren<Cheat_game>();
        for (int i = 0; i < 7; i++) button.Cheat();
        s.Close();
        s.Open();
        f.host.Step(1);
        // This would be the eighth tap in all, but reopening started the count again, so it counts
        // as the first and pays nothing.
        button.Cheat();
        f.LandCoins();
        Assert.Equal(0, f.Cash);
        Assert.Equal(1, button.Count);
    }
}
