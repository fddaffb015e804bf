/*
 * Plays the level editor through simulated pointer and key input in a headless host, then checks
 * the edited document, the views and the files on disk. A test usually writes a level into its
 * temporary folder, builds a host over that folder, opens the screen on the level and steps a few
 * frames before it reads or presses anything. Input takes effect only as frames are stepped, so
 * presses, moves and releases have steps between them. World positions become pixels through the
 * screen's own top camera, which must be in place by then.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Editor;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;
using Splinerush.Game.Tests.RaceActors;
using Xunit;

namespace Splinerush.Game.Tests.Editor;

/// <summary>The editor screen driven as a player drives it: the pointer, the keys, a test drive; headless.</summary>
public sealed class EditorScreenTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("editor-screen").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards. The hosts are locals
    /// released when the test method ends, so they are gone before their folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(data, true);

    /// <summary>
    /// The file name is fixed, so a second call within one test would overwrite the first level.
    /// </summary>
    string LevelFile(EditorDocument d)
    {
        Directory.CreateDirectory(Path.Combine(data, "levels"));
        string path = Path.Combine(data, "levels", "test.json");
        File.WriteAllText(path, d.ToJson());
        return path;
    }

    HeadlessHost Host()
    {
        var host = new HeadlessHost(1f / 60f, 540, 960, data);
        // These statics outlive a test. Without clearing them, a road or car left by an earlier
        // test could be found by this one.
        MapSplineManager.current = null; CheckPointManager.current = null; ObstacleSystem.current = null; PlayerCarController.Instance = null;
        RaceHooks.Reset();
        return host;
    }

    /// <summary>
    /// Drops the depth and keeps the pixel position, which is what the pointer calls take. The
    /// result holds only while the camera stays where it is.
    /// </summary>
    static Vector2 OnScreen(EditorScreen s, Vector3 world)
    {
        var p = s.TopCamera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void APointDraggedWithThePointerMovesAsOneStepThatCtrlZTakesBackAndTheLevelIsSavedOnLeaving()
    {
        string path = LevelFile(EditorDocument.New("Drag me"));
        using var host = Host();
        var screen = EditorScreen.Open(path);
        host.Step(3);
        var point = screen.doc.Level.splines[0].points[4].position;
        var at = OnScreen(screen, point);
        host.PointerDown(at);
        host.Step(2);
        // Ten moves of 4 pixels, 40 to the right in all, each given its own frame so the screen
        // sees a continuous drag. Every offset is measured from the press, not from the previous
        // move.
        for (int i = 1; i <= 10; i++) { host.PointerMove(at + new Vector2(i * 4f, 0f)); host.Step(); }
        host.PointerUp();
        host.Step(2);
        var moved = screen.doc.Level.splines[0].points[4].position;
        Assert.True(moved.X > point.X + 5f, $"the point stayed at {moved}");
        // The pointer works in the ground plane, so the height must come through exactly
        // unchanged.
        Assert.Equal(point.Y, moved.Y);
        // Ten moves were made, yet they must count as one undo step.
        Assert.Equal(1, screen.doc.UndoSteps);

        // Control stays down until the frames after the tap have run; released sooner, the Z could
        // be read without it.
        host.KeyDown(KeyCode.LeftControl);
        host.TapKey(KeyCode.Z);
        host.Step(2);
        host.KeyUp(KeyCode.LeftControl);
        Assert.Equal(point, screen.doc.Level.splines[0].points[4].position);
        host.KeyDown(KeyCode.LeftControl);
        host.TapKey(KeyCode.Y);
        host.Step(2);
        host.KeyUp(KeyCode.LeftControl);
        Assert.Equal(moved, screen.doc.Level.splines[0].points[4].position);

        // Taken after the redo, so the saved file is compared with the document that holds the
        // moved point.
        string hash = screen.doc.ContentHash;
        host.TapKey(KeyCode.Escape);
        host.Step(2);
        Assert.Equal(hash, EditorDocument.Load(path).ContentHash);
    }

    [Fact]
    public void ARefusedDragStaysAtTheLastAllowedPlaceAndSaysWhy()
    {
        var d = EditorDocument.New("Limits");
        string path = LevelFile(d);
        using var host = Host();
        var screen = EditorScreen.Open(path);
        host.Step(3);
        // The finish stands 360 m along a 400 m road: the last point cannot come closer than that.
        var last = screen.doc.Level.splines[0].points[8].position;
        var at = OnScreen(screen, last);
        host.PointerDown(at);
        host.Step(2);
        var target = OnScreen(screen, new Vector3(0f, 0.5f, 250f));
        // Small moves let the point pass through allowed places before it reaches refused ones.
        // One jump straight to 250 m would be refused from the start and leave nothing to check
        // below.
        for (int i = 1; i <= 20; i++) { host.PointerMove(Vector2.Lerp(at, target, i / 20f)); host.Step(); }
        host.PointerUp();
        host.Step();
        Assert.True(screen.doc.RoadLength >= 360f);
        // Shows that the drag did take hold; a point that never moved would also satisfy the
        // length check.
        Assert.True(screen.doc.Level.splines[0].points[8].position.Z < last.Z);
        Assert.Null(screen.doc.Check());
    }

    [Fact]
    public void TestDrivingFromTheStartValidatesTheLevelAndComesBackToTheSameView()
    {
        string path = LevelFile(EditorDocument.New("Straight"));
        // The host has its own block so that it is disposed before the level is read back from
        // disk below.
        using (var host = Host())
        {
            var screen = EditorScreen.Open(path);
            host.Step(3);
            // A tuple of both camera positions, compared by value after the drive.
            var view = (screen.TopCamera.transform.Position, screen.PreviewCamera.transform.Position);
            host.TapKey(KeyCode.T);
            host.Step(2);
            Assert.NotNull(screen.drive);
            Assert.False(screen.Shown);
            // Hold to drive: the player's own controls, as in a race.
            host.PointerDown(new Vector2(270f, 300f));
            // Allows up to 60 simulated seconds. The drive field turning null is the sign that the
            // run has ended and the editor is back.
            Assert.True(host.StepUntil(() => screen.drive == null, 60f), "the drive did not come back");
            host.PointerUp();
            host.Step(2);
            Assert.True(screen.Shown);
            Assert.Equal(view, (screen.TopCamera.transform.Position, screen.PreviewCamera.transform.Position));
            Assert.NotNull(screen.doc.Validation);
            Assert.True(File.Exists(MyLevelStore.RunPathOf(path)));
        }
        // The run the player drove is the one anyone can drive again: it finishes in the author time.
        var entry = MyLevelStore.Read(path);
        Assert.NotNull(entry.validation);
        Assert.Equal(MedalTimes.Propose(entry.validation.authorMs).ToString(), entry.level.medals.ToString());
        // Confirm drives the stored run again and gives its own finish time, which must match the
        // recorded one to the millisecond.
        Assert.True(LevelValidation.Confirm(entry.level, entry.validation, out int ms, out string why), why);
        Assert.Equal(entry.validation.authorMs, ms);
    }

    [Fact]
    public void EscLeavesTheTestDriveWithoutAValidation()
    {
        string path = LevelFile(EditorDocument.New("Quit early"));
        using var host = Host();
        var screen = EditorScreen.Open(path);
        host.Step(3);
        host.TapKey(KeyCode.T);
        // Thirty frames are half a second at this host's rate, so the drive is under way but far
        // from the finish.
        host.Step(30);
        host.TapKey(KeyCode.Escape);
        host.Step(3);
        Assert.Null(screen.drive);
        Assert.True(screen.Shown);
        Assert.Null(screen.doc.Validation);
        // Host cleared this static at the start; it must be null again so that nothing later finds
        // the driven road.
        Assert.Null(MapSplineManager.current);
    }

    [Fact]
    public void EscEndsTheTestDriveAndNotTheEditorWhenTheGamesBackKeyAnswersItToo()
    {
        string path = LevelFile(EditorDocument.New("Back key"));
        using var host = Host();
        // Over the start screen the game's back key presses BACK on the topmost screen as well.
        new SceneObject("BackKey").AddComponent<Splinerush.Game.Controls.BackKey>();
        var screen = EditorScreen.Open(path);
        host.Step(3);
        host.TapKey(KeyCode.T);
        host.Step(30);
        Assert.NotNull(screen.drive);
        // The same press reaches both the editor and the back key. It must end the drive only; the
        // second press, made with no drive running, closes the editor.
        host.TapKey(KeyCode.Escape);
        host.Step(3);
        Assert.Null(screen.drive);
        Assert.True(screen.Shown);
        Assert.True(screen.gameObject.activeInHierarchy);
        host.TapKey(KeyCode.Escape);
        host.Step(3);
        Assert.False(screen.gameObject.activeInHierarchy);
    }

    [Fact]
    public void OverTheGameItsLevelAndCarsRestWhileTheEditorIsOpenAndComeBackAfter()
    {
        using var host = Host();
        // Built before the editor opens, because these are the objects that opening must put to
        // rest.
        var game = HeadlessRace.Build(host.Input, LevelBuild.From(EditorDocument.New("The game's level").ToLevelFile(), "game", looks: false));
        host.Step(2);
        var screen = EditorScreen.Open(null);
        host.Step(2);
        // Checked as inactive through references kept from before, so the same objects can be
        // woken on closing.
        Assert.False(game.map.gameObject.activeInHierarchy);
        Assert.False(game.player.gameObject.activeInHierarchy);
        screen.Close();
        host.Step(2);
        Assert.True(game.map.gameObject.activeInHierarchy);
        Assert.All(game.cars, c => Assert.True(c.gameObject.activeInHierarchy));
    }

    [Fact]
    public void TheFinishLineIsDraggedAlongTheRoad()
    {
        // A road with no point near its finish line, so the press takes the line, not a point.
        var d = EditorDocument.New("Move the finish");
        // Done before saving. The screen loads its own document from the file, so this command is
        // not among the undo steps counted at the end.
        Assert.True(d.Do(SetMark.Finish(new RoadMark(0, 330f))).Done);
        string path = LevelFile(d);
        using var host = Host();
        var screen = EditorScreen.Open(path);
        host.Step(3);
        var at = OnScreen(screen, RoadSketch.Surface(screen.doc, screen.doc.Level.finish, out _));
        var to = OnScreen(screen, new Vector3(0f, 0.5f, 250f));
        host.PointerDown(at);
        host.Step(2);
        for (int i = 1; i <= 10; i++) { host.PointerMove(Vector2.Lerp(at, to, i / 10f)); host.Step(); }
        host.PointerUp();
        host.Step(2);
        // The road runs straight along Z, so a drop at Z 250 should give a distance near 250; 10 m
        // either way allows for pixel precision.
        Assert.InRange(screen.doc.Level.finish.distance, 240f, 260f);
        Assert.Equal(1, screen.doc.UndoSteps);
    }
}
