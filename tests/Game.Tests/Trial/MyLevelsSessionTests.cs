/*
 * Drives the player's own level list through a built game scene on a headless host. Level files go
 * into a folder under the session scope, Start builds the scene and waits for the level loop to be
 * ready, and the tests then press buttons or call the views directly. Import and export pass
 * through an in-memory clipboard, and the check of a code's validating run is replaced by a stub
 * where its answer matters. The clipboard, the check's runner and the editor hook are static, so
 * each is put back after use.
 */
using Splinerush.Engine.UI;
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Levels;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Menus;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Levels;
using Splinerush.Game.Tests.Session;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Trial;

/// <summary>MY LEVELS in the running game: the list, a run keyed by the level's course, import and export through the clipboard.</summary>
public sealed class MyLevelsSessionTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly HeadlessHost host;
    readonly MemoryClipboard clipboard = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the clipboard that was
    /// current before the test's own replaced it.
    /// </summary>
    readonly IClipboard clipboardBefore = Clipboard.Current;
    readonly Func<string, TimeSpan, Task<CodeVerdict>> runnerBefore = CodeCheck.Runner;

    // A real validating run, driven before any session starts: a headless drive replaces the running engine.
    static readonly (LevelFile level, LevelValidation run) Validated;
    /// <summary>
    /// An explicit static constructor runs before the first instance exists, and so before its
    /// SessionScope. A plain field initializer may run as late as the first read of Validated,
    /// which is in the middle of a running session.
    /// </summary>
    static MyLevelsSessionTests() { Validated = LevelValidationTests.validated.Value; }

    public MyLevelsSessionTests()
    {
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        Clipboard.Current = clipboard;
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the static
    /// clipboard and runner do not leak into the next one.
    /// </summary>
    public void Dispose()
    {
        Clipboard.Current = clipboardBefore;
        CodeCheck.Runner = runnerBefore;
        scope.Dispose();
    }

    string Folder => Path.Combine(scope.Folder, MyLevelStore.FolderName);

    (GameScene.Parts scene, GamePlayController gp) Start()
    {
        // Steps the game until the vehicle is ready and the loading screen is gone, for at most 30
        // seconds; a test that acted sooner would meet a half-started level loop.
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        Assert.True(host.StepUntil(() => gp.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f), "the level loop never stood on its grid");
        return (scene, gp);
    }

    static Button ButtonNamed(MyLevelsView v, string name)
    {
        // Inactive children are searched too, so a hidden button is still found. Single throws
        // when the name is missing or appears twice, which keeps a test from pressing the wrong
        // button.
        var found = new List<Button>();
        v.gameObject.CollectInChildren(found, includeInactive: true);
        return found.Single(b => b.gameObject.name == name);
    }

    [Fact]
    public void TheListShowsABrokenFileWithItsReasonAndARunIsKeyedByTheCourse()
    {
        var store = new MyLevelStore(Folder);
        var level = LevelFixtures.WestFacing();
        level.name = "Straight Away";
        string path = store.Save(level);
        LevelFixtures.Write(Folder, "broken.json", "{ \"splines\": [");
        var (scene, gp) = Start();
        // The loop's level and the cash are fixed here so that the end of the run can show that
        // neither moved.
        UserData.current.level = 4;
        int cash = UserData.current.cash;

        // From the start screen's own button.
        var menuButton = new List<Button>();
        scene.start.gameObject.CollectInChildren(menuButton, includeInactive: true);
        menuButton.Single(b => b.gameObject.name == "BTN_MyLevels").Click();
        host.Step();
        var mine = scene.myLevels;
        Assert.True(mine.IsOpen);
        // Only active rows are counted: one for the good level and one for the broken file.
        Assert.Equal(2, mine.rows.Count(r => r.gameObject.ActiveSelf));
        // Rows and Entries share their order, so an index found in one is used in the other.
        var broken = mine.rows[mine.Entries.ToList().FindIndex(e => !e.CanOpen)];
        Assert.StartsWith("can't be opened: malformed JSON", broken.textInfo.text);
        int good = mine.Entries.ToList().FindIndex(e => e.CanOpen);
        Assert.Contains("0.6 km", mine.rows[good].textInfo.text);
        Assert.Contains("Author time not validated", mine.rows[good].textInfo.text);

        // A broken file can only be deleted; nothing plays it.
        mine.Choose(1 - good);
        // With two entries the indices are 0 and 1, so 1 - good is the broken one.
        Assert.False(ButtonNamed(mine, "BTN_Play").IsInteractable());
        Assert.True(ButtonNamed(mine, "BTN_Delete").IsInteractable());
        // Called directly, past the disabled button: the view itself must refuse, and the list
        // stays open.
        mine.Play();
        Assert.True(mine.IsOpen);

        mine.Choose(good);
        // Attached before the run starts, so that the car is driven through the host's input once
        // the countdown ends.
        SessionAutoplay.Attach(scene.player, host.Input);
        ButtonNamed(mine, "BTN_Play").Click();
        Assert.False(mine.IsOpen);
        Assert.True(host.StepUntil(() => gp.trial.phase == TrialPhase.Countdown, 30f), "no countdown");
        // The record id comes from the hash of the course, not from the level's name or file path.
        string record = LevelValidation.RecordIdOf(LevelBuild.CourseHash(level));
        Assert.Equal(PlayKind.MyLevel, gp.mode.kind);
        Assert.Equal(record, gp.recordId);
        Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 120f), "the run never finished");
        int ms = RaceTime.Milliseconds(gp.playerRaceSteps);
        Assert.Equal(ms, BestTimes.current.BestTimeOf(record));
        Assert.Equal(0, gp.trialCoins); // anyone can write a level's medal times: they pay nothing
        Assert.True(host.StepUntil(() => scene.trialResults.IsOpen, 10f), "no results");
        Assert.Equal("Straight Away", scene.trialResults.textLevel.text);
        // Gives a late payout time to arrive before the cash is compared.
        host.StepSeconds(3f);
        Assert.Equal(cash, UserData.current.cash);
        Assert.Equal(4, UserData.current.level);

        // Back to the list from the results: the row has its best time and ghost; leaving it brings the results back.
        scene.trialResults.Levels();
        host.Step();
        Assert.True(mine.IsOpen);
        var row = mine.rows[mine.Entries.ToList().FindIndex(e => e.path == path)];
        Assert.Equal(Localization.Strings.Format(StringKey.BestTime, RaceTime.TextOfMilliseconds(ms)), row.textBest.text);
        Assert.True(row.ghostMark.ActiveSelf);
        mine.Close();
        Assert.True(scene.trialResults.IsOpen);

        // A changed road starts fresh: another course, another record.
        level.splines[0].points[4].position.Z += 1f;
        // Passing the path writes over the same file. The name is unchanged and one road point has
        // moved by 1, so a new record id can only come from the course; its best time of 0 means
        // no run is stored.
        store.Save(level, null, path);
        Assert.NotEqual(record, MyLevelStore.Read(path).RecordId);
        Assert.Equal(0, BestTimes.current.BestTimeOf(MyLevelStore.Read(path).RecordId));
    }

    [Fact]
    public void CopyRenameAndDeleteAfterAConfirm()
    {
        var store = new MyLevelStore(Folder);
        string path = store.Save(LevelFixtures.WestFacing());
        var (scene, _) = Start();
        var mine = scene.myLevels;
        mine.Open();
        mine.Choose(0);
        ButtonNamed(mine, "BTN_Copy").Click();
        Assert.Equal(2, mine.Entries.Count);
        // The copy becomes the selected entry, so the rename and delete below act on it and not on
        // the first file.
        Assert.Equal("West copy", mine.Selected.name);

        mine.Rename();
        Assert.True(mine.rename.IsOpen);
        mine.rename.field.text = "";
        mine.rename.Submit();
        Assert.True(mine.rename.IsOpen); // no name is not a name
        Assert.Contains("needs a name", mine.rename.textReason.text);
        mine.rename.field.text = "East";
        mine.rename.Submit();
        Assert.False(mine.rename.IsOpen);
        Assert.Equal("East", mine.Selected.name);

        // Taken after the rename, so it is the path of the file that the delete has to remove.
        string copy = mine.Selected.path;
        mine.Delete();
        Assert.True(mine.confirm.IsOpen);
        Assert.Equal("Delete \"East\"?", mine.confirm.textQuestion.text);
        // Closing the question leaves the file alone; only Yes deletes it, and the level it was
        // copied from remains.
        mine.confirm.Close(); // changed my mind
        Assert.True(File.Exists(copy));
        mine.Delete();
        mine.confirm.Yes();
        Assert.False(File.Exists(copy));
        Assert.Equal(path, Assert.Single(mine.Entries).path);
    }

    public static IEnumerable<object[]> RefusedCodes()
    {
        // Each row but "hello" starts from a good code and spoils one thing: its length, its
        // four-character prefix or its last character. The last one becomes '1' if it was '0' and
        // '0' otherwise, so it differs whatever the code ends in.
        string good = LevelShareCode.Export(LevelFixtures.WestFacing());
        return new[]
        {
            new object[] { good[..(good.Length / 2)], "The code was refused: the code is cut short" },
            new object[] { "SR9-" + good[4..], "newer version" },
            new object[] { "hello", "not a level code" },
            new object[] { good[..^1] + (good[^1] == '0' ? '1' : '0'), "checksum does not match" },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedCodes))]
    public void ARefusedCodeShowsItsReasonAndKeepsNothing(string code, string reasonHas)
    {
        var (scene, _) = Start();
        var mine = scene.myLevels;
        mine.Open();
        // The clipboard is filled first because pressing Import reads it at once.
        clipboard.SetText(code);
        ButtonNamed(mine, "BTN_Import").Click();
        var import = mine.import;
        Assert.True(import.IsOpen);
        Assert.Equal(MyLevelsImport.State.Refused, import.state);
        Assert.Contains(reasonHas, import.textReason.text);
        // The reason has to stay on one line.
        Assert.DoesNotContain('\n', import.textReason.text);
        Assert.False(import.buttonSave.IsInteractable());
        import.Save();
        // Save was called past its disabled button and must write nothing. The folder may not
        // exist at all, and GetFiles would throw on a missing one, so existence is tested first.
        Assert.False(Directory.Exists(Folder) && Directory.GetFiles(Folder).Length > 0);
    }

    [Fact]
    public void ACodeIsShownCheckedAndKeptAndExportGivesItBack()
    {
        var (scene, _) = Start();
        var mine = scene.myLevels;
        mine.Open();
        Assert.True(mine.textEmpty.gameObject.ActiveSelf);
        var (level, run) = Validated;
        string code = LevelShareCode.Export(level, run);

        // The check runs away from the game; until it answers SAVE waits, and a refusal keeps nothing.
        var answer = new TaskCompletionSource<CodeVerdict>();
        // This task stays unfinished until the test sets its result, which holds the view in
        // Checking long enough to look at it.
        CodeCheck.Runner = (_, _) => answer.Task;
        // Spaces and a line break around the code, as a paste may bring, must not spoil it.
        clipboard.SetText("  " + code + "\n");
        mine.OpenImport();
        var import = mine.import;
        Assert.Equal(MyLevelsImport.State.Checking, import.state);
        Assert.Equal("West", import.textName.text);
        Assert.Equal("0.6 km", import.textInfo.text);
        Assert.StartsWith("Author time " + RaceTime.TextOfMilliseconds(run.authorMs) + ": checking", import.textAuthor.text);
        Assert.False(import.buttonSave.IsInteractable());
        Assert.True(import.spinner.ActiveSelf);
        answer.SetResult(CodeVerdict.Refused("the validating run does not finish in the claimed 10.00s"));
        // The answer reaches the view on a game step, so the state is read only after one.
        host.Step();
        Assert.Equal(MyLevelsImport.State.Refused, import.state);
        Assert.Equal("The code was refused: the validating run does not finish in the claimed 10.00s", import.textReason.text);
        import.Save();
        Assert.Empty(new MyLevelStore(Folder).List());

        // Confirmed: the author time is shown as validated and the run is kept with the level.
        CodeCheck.Runner = (c, _) => Task.FromResult(CodeVerdict.Validated(run.authorMs));
        // Control is held over a whole step together with V so that the game sees both at once.
        // The stub now answers with a finished task, so the second check does not wait.
        host.KeyDown(KeyCode.LeftControl); // Ctrl+V pastes again
        host.TapKey(KeyCode.V);
        host.Step();
        host.KeyUp(KeyCode.LeftControl);
        host.Step();
        Assert.False(import.spinner.ActiveSelf);
        Assert.Equal(MyLevelsImport.State.Ready, import.state);
        Assert.Equal($"Author time {RaceTime.TextOfMilliseconds(run.authorMs)} (validated)", import.textAuthor.text);
        import.Save();
        Assert.False(import.IsOpen);
        var kept = Assert.Single(mine.Entries);
        // The imported level is left selected, and the export below relies on that.
        Assert.Same(kept, mine.Selected);
        Assert.Equal(run.authorMs, kept.validation.authorMs);
        // Comparing the written JSON compares the levels by content, as the kept one was read into
        // another object.
        Assert.Equal(LevelJson.Write(level), LevelJson.Write(kept.level));

        // Emptied so that the code read next can only come from the export. Importing it again
        // must give back both the same course and the author's run.
        clipboard.SetText("");
        ButtonNamed(mine, "BTN_Export").Click();
        Assert.StartsWith(LevelShareCode.Prefix, clipboard.GetText());
        Assert.True(LevelShareCode.TryImport(clipboard.GetText(), out var back, out var carried, out _));
        Assert.Equal(LevelBuild.CourseHash(level), LevelBuild.CourseHash(back));
        Assert.Equal(run.authorMs, carried.authorMs);
        Assert.StartsWith("Code copied to the clipboard", ToastMessage.Current);
    }

    [Fact]
    public void EditWaitsForTheEditorAndThenOpensItOnTheFile()
    {
        string path = new MyLevelStore(Folder).Save(LevelFixtures.WestFacing());
        // The hook is static, so the finally block restores it even when an assertion fails.
        var before = MyLevelsView.OpenEditor;
        try
        {
            // With no hook, Edit shows a message and leaves the list open; with one, it passes the
            // selected file's path and closes the list.
            MyLevelsView.OpenEditor = null;
            var (scene, _) = Start();
            var mine = scene.myLevels;
            mine.Open();
            mine.Choose(0);
            mine.Edit();
            Assert.True(mine.IsOpen);
            Assert.Equal("The editor is not here yet", ToastMessage.Current);
            string opened = null;
            MyLevelsView.OpenEditor = p => opened = p;
            mine.Edit();
            Assert.Equal(path, opened);
            Assert.False(mine.IsOpen);
        }
        finally { MyLevelsView.OpenEditor = before; }
    }
}
