/*
 * Checks spoken narration at two levels. NarrateTests builds the game scene on a headless host,
 * swaps a recording voice into the current narrator, then presses keys and opens popups and
 * compares what was recorded with the expected labels. SystemSpeechTests starts real processes:
 * each test writes a small shell script under the name of a speech tool, points SystemSpeech at
 * that folder, and reads back what the script wrote to a shared text file. Because those processes
 * run on their own time, results there are polled for with a deadline, while the scene tests
 * advance in exact steps.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Controls;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Access;

/// <summary>NARRATE: the focused button and an opening popup read out, through a voice that stands in for the system's.</summary>
public sealed class NarrateTests
{
    sealed class FakeVoice : ISpeechService
    {
        public bool available = true;
        public readonly List<string> spoken = new();
        public bool Available => available;
        /// <summary>
        /// Records even when available is false, so an empty list proves that the narrator held
        /// back, not that this voice dropped the text.
        /// </summary>
        public void Speak(string text) => spoken.Add(text);
    }

    sealed class Game : IDisposable
    {
        public readonly SessionScope scope = new();
        public readonly GameScene.Parts scene;
        public readonly FakeVoice voice;
        public HeadlessHost host => scope.Host;
        public SettingView settings => scene.start.settingView;

        public Game(bool narrate, bool available = true)
        {
            RemoteConfigControl.time_load_startads = 1;
            // Set before the scene is built, so the start screen already opens under the wanted
            // setting and no test depends on the value an earlier one left.
            AccessSettings.Narrate = narrate;
            scene = GameScene.Build(withAds: false);
            voice = new FakeVoice { available = available };
            Narrator.current.speech = voice; // the session's narrator, with a voice that only listens
            // Waits out loading, so that key presses reach the start screen; the test fails here
            // if the limit of 30 runs out first.
            Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
            host.Step(2);
        }

        /// <summary>
        /// Steps the host after the key, because the focus move and its reading happen in the
        /// scene's updates, not inside TapKey.
        /// </summary>
        public void Tab()
        {
            host.TapKey(KeyCode.Tab);
            host.Step(2);
        }

        public void Dispose() => scope.Dispose();
    }

    [Fact]
    public void MovingTheFocusReadsTheFocusedButtonsLabel()
    {
        using var g = new Game(narrate: true);
        g.voice.spoken.Clear(); // whatever the start screen opened with
        var labels = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            g.Tab();
            // The expected text comes from the narrator's own LabelOf, so comparing it with the
            // spoken list proves only agreement; the check against the localized strings ties the
            // first two to real words.
            labels.Add(Narrator.LabelOf(MenuFocus.Current.Current));
        }
        // A picture-only button says what it does: the first two here are the pencil and the gear.
        Assert.Equal(new[] { Localization.Strings.Get(StringKey.YourName), Localization.Strings.Get(StringKey.Settings) }, labels.Take(2));
        Assert.All(labels, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        Assert.Equal(labels, g.voice.spoken);
        // Focus that stays put is not read again.
        g.host.Step(5);
        Assert.Equal(3, g.voice.spoken.Count);
    }

    [Fact]
    public void AnOpeningPopupReadsItsTitle()
    {
        using var g = new Game(narrate: true);
        // The popups built hidden with the menu were never opened, so none was read.
        Assert.DoesNotContain(Localization.Strings.Get(StringKey.Accessibility), g.voice.spoken);
        g.settings.Open();
        g.host.Step(2);
        g.settings.accessibility.Open();
        g.host.Step(2);
        // Counts only readings of this title, since the settings popup and focused buttons may add
        // other texts; a title read twice would fail.
        Assert.Single(g.voice.spoken, t => t == Localization.Strings.Get(StringKey.Accessibility));
    }

    [Fact]
    public void WithNarrateOffNothingIsRead()
    {
        using var g = new Game(narrate: false);
        g.Tab();
        g.settings.Open();
        g.host.Step(3);
        // The list is not cleared first, so this also covers the opening of the start screen.
        Assert.Empty(g.voice.spoken);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSettingsRowSaysSoWhereThereIsNoVoice(bool available)
    {
        using var g = new Game(narrate: true, available);
        g.settings.Open();
        g.host.Step(2);
        var a = g.settings.accessibility;
        a.Open();
        g.host.Step(2);
        // activeInHierarchy needs every parent active too, which is why both popups are opened
        // before the check.
        Assert.Equal(!available, a.textNarrateUnavailable.gameObject.activeInHierarchy);
        Assert.Equal(Localization.Strings.Get(StringKey.NarrateUnavailable), a.textNarrateUnavailable.text);
        g.Tab();
        Assert.Equal(available, g.voice.spoken.Count > 0);
        // The switch is stored either way: the same save may move to a machine with a voice.
        a.buttonNarrateEnabled.Click();
        Assert.False(AccessSettings.Narrate);
        a.buttonNarrateDisabled.Click();
        Assert.True(AccessSettings.Narrate);
    }
}

/// <summary>The system voice's process: real processes, with stand-in tools in a folder of their own.</summary>
public sealed class SystemSpeechTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and cannot see
    /// another's tools or output.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sr-speech-" + Guid.NewGuid().ToString("N"));
    readonly string heard;

    public SystemSpeechTests()
    {
        Directory.CreateDirectory(dir);
        heard = Path.Combine(dir, "heard.txt");
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
    }

    /// <summary>
    /// Writes an executable script under the given tool name. $HEARD is replaced in the text by the
    /// quoted output path, so the script needs no environment variable.
    /// </summary>
    void Tool(string name, string script)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + script.Replace("$HEARD", "'" + heard + "'", StringComparison.Ordinal) + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Polls until the file has at least the given number of lines. After ten seconds it returns
    /// whatever is there, possibly nothing, so the caller's assertion shows the partial result.
    /// </summary>
    string[] Heard(int lines)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(heard))
            {
                var all = File.ReadAllLines(heard);
                if (all.Length >= lines) return all;
            }
            Thread.Sleep(20);
        }
        return File.Exists(heard) ? File.ReadAllLines(heard) : Array.Empty<string>();
    }

    /// <summary>
    /// Begins like an option and holds quotes, a separator, substitutions and a pipe, so it arrives
    /// unchanged only if neither a shell nor option parsing touches it.
    /// </summary>
    const string Hostile = "-v \"; rm -rf ~; $(reboot) `id` | echo";

    [Fact]
    public void OnLinuxTheTextIsOneArgumentAfterTheOptionsEnd()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // the stand-in tool is a shell script
        Tool("spd-say", "for a in \"$@\"; do printf '%s\\n' \"$a\"; done > $HEARD");
        using var voice = new SystemSpeech(SpeechPlatform.Linux, dir);
        Assert.True(voice.Available);
        voice.Speak(Hostile);
        // The script prints one argument per line, so five lines mean five arguments, with the
        // whole text as the last.
        Assert.Equal(new[] { "--wait", "--priority", "text", "--", Hostile }, Heard(5));
    }

    [Fact]
    public void OnMacOSTheTextGoesOnStandardInputAndTheLatestWaitingTextWins()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // Reads its text, then "speaks" for a long while.
        Tool("say", "cat >> $HEARD; echo >> $HEARD; sleep 5");
        using var voice = new SystemSpeech(SpeechPlatform.MacOS, dir);
        voice.Speak(Hostile);
        // Waiting for this line ensures the first text is being spoken before the next three are
        // queued.
        Assert.Equal(new[] { Hostile }, Heard(1));
        // While the first still speaks: the newest cuts it short and the ones between are never read.
        voice.Speak("SETTINGS");
        voice.Speak("GARAGE");
        voice.Speak("PLAY");
        Assert.Equal(new[] { Hostile, "PLAY" }, Heard(2));
        // Leaves time for a skipped text to turn up late, which would add a third line.
        Thread.Sleep(300);
        Assert.Equal(2, File.ReadAllLines(heard).Length);
    }

    [Fact]
    public void TheGamesLanguageGoesToTheLinuxVoice()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        Tool("spd-say", "for a in \"$@\"; do printf '%s\\n' \"$a\"; done > $HEARD");
        using var voice = new SystemSpeech(SpeechPlatform.Linux, dir) { Language = "de" };
        voice.Speak("EINSTELLUNGEN");
        // The language pair must come before the "--", after which everything is text.
        Assert.Equal(new[] { "--wait", "--priority", "text", "--language", "de", "--", "EINSTELLUNGEN" }, Heard(7));
        // Only a plain language code is passed on.
        Assert.DoesNotContain("--language", SystemSpeech.Arguments(SpeechPlatform.Linux, "x", "--x; y").arguments);
    }

    [Fact]
    public void AToolThatFailsLeavesNoVoice()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // speech-dispatcher installed but unable to start: spd-say says why and ends with 1.
        Tool("spd-say", "echo 'Failed to connect to Speech Dispatcher' >&2; touch $HEARD; exit 1");
        using var voice = new SystemSpeech(SpeechPlatform.Linux, dir);
        // Finding the tool is enough to count as available; the failure shows only once it has
        // run.
        Assert.True(voice.Available);
        voice.Speak("PLAY");
        // Speak returns before the tool's exit is noticed, so the change is polled for.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (voice.Available && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.False(voice.Available);
        Assert.True(Log.Contains("narration is off"));
    }

    [Fact]
    public void WithNoToolThereIsNoVoiceAndSpeakingDoesNothing()
    {
        using var voice = new SystemSpeech(SpeechPlatform.Linux, dir);
        Assert.False(voice.Available);
        voice.Speak("PLAY");
        Assert.False(new SystemSpeech(SpeechPlatform.None, dir).Available);
        Assert.False(new SystemSpeech(SpeechPlatform.Linux, "").Available);
        Assert.False(File.Exists(heard));
    }

    /// <summary>
    /// Line breaks and tabs become single spaces, the control character and outer spaces go, and
    /// null gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("PLAY", "PLAY")]
    [InlineData("  LINE ONE\nLINE\tTWO \u0007", "LINE ONE LINE TWO")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void TextsAreOnePlainLine(string text, string clean) => Assert.Equal(clean, SystemSpeech.Clean(text));

    [Fact]
    public void ALongTextIsCut() => Assert.Equal(SystemSpeech.MaxLength, SystemSpeech.Clean(new string('a', 1000)).Length);
}
