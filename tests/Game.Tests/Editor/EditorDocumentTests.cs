/*
 * Exercises the level editor's document without a screen. A test builds an EditorDocument, hands
 * EditCommand objects to Do, which either applies one and records an undo step or refuses it with
 * a reason, and compares ContentHash, ToJson or UndoSteps before and after. The command and
 * refusal tests also put the resulting level through LevelBuild.From, so an edit may not leave a
 * level that cannot be built. Their cases name stretches, points and distances of the road made by
 * Fixture, so a change there can upset many of them.
 */
using System.Numerics;
using Splinerush.Game.Editor;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Editor;

/// <summary>A level edited by commands: each one undone and redone exactly, refused with the loader's reason when it would break the level.</summary>
public class EditorDocumentTests
{
    /// <summary>A starter road bent to the right in two stretches, with one item of each list.</summary>
    static EditorDocument Fixture()
    {
        // The order matters: items are placed on stretch 0 first and the split at point 12 comes
        // last, leaving two stretches. The join case needs that second stretch, and the cases that
        // address point 12 of stretch 0 need the point to be there.
        var d = EditorDocument.New("Test road");
        for (int i = 1; i <= 6; i++) Done(d, AddPoint.AtEnd(d, new Vector3(i * 30f, 0.5f, 400f + i * 45f)));
        Done(d, new PlaceItem(ItemKind.Obstacle, ItemPalette.Make(ObstacleKinds.Saw, new RoadMark(0, 160f), 6f)));
        Done(d, new PlaceItem(ItemKind.Pile, ItemPalette.Make(ItemPalette.Pile, new RoadMark(0, 260f), 6f)));
        Done(d, new PlaceItem(ItemKind.BoostPad, ItemPalette.Make(ItemPalette.BoostPad, new RoadMark(0, 330f), 6f)));
        Done(d, new SplitStretch(0, 12));
        return d;
    }

    static void Done(EditorDocument d, EditCommand c)
    {
        var r = d.Do(c);
        Assert.True(r.Done, r.Reason);
    }

    /// <summary>One command of every kind, made against the fixture.</summary>
    public static TheoryData<string> Kinds => new(Commands.Keys);

    /// <summary>
    /// The theory passes names, and the functions build their command when called, because some
    /// read the current document. Kinds reads this field through a getter; as an initialised
    /// property above it, it would run before this dictionary existed.
    /// </summary>
    static readonly Dictionary<string, Func<EditorDocument, EditCommand>> Commands = new()
    {
        ["add at end"] = d => AddPoint.AtEnd(d, new Vector3(220f, 0.5f, 720f)),
        ["add between"] = d => AddPoint.Between(d, 0, 3),
        ["move"] = d => new MovePoint(0, 4, new Vector3(12f, 3f, 205f)),
        ["height"] = d => new SetHeight(0, 5, 6f),
        ["roll"] = d => new SetRoll(0, 10, -12f),
        ["delete"] = d => new DeletePoint(0, 12),
        ["profile banked"] = d => new SetProfile(0, new StretchProfile(ProfileKind.Banked, 6f, 0f, 15f)),
        ["profile half-pipe"] = d => new EditBatch("editor_cmd_profile", new SplitStretch(0, 9), new SetProfile(1, new StretchProfile(ProfileKind.HalfPipe, 5f, 14f))),
        ["profile tube"] = d => new EditBatch("editor_cmd_profile", new SplitStretch(0, 9), new SetProfile(1, new StretchProfile(ProfileKind.Tube, 9f, 14f))),
        ["split"] = d => new SplitStretch(0, 7),
        ["gap"] = d => new SplitStretch(0, 10, gap: true),
        ["join"] = d => new JoinStretches(0),
        ["place obstacle"] = d => new PlaceItem(ItemKind.Obstacle, ItemPalette.Make(ObstacleKinds.WreckingBall, new RoadMark(0, 200f), 6f)),
        ["place checkpoint"] = d => new PlaceItem(ItemKind.Checkpoint, new RoadMark(0, 210f)),
        ["move obstacle"] = d => new MoveItem(ItemKind.Obstacle, 0, new RoadMark(0, 170f, -2f)),
        ["delete pile"] = d => new DeleteItem(ItemKind.Pile, 0),
        ["edit obstacle"] = d =>
        {
            // The saw is edited as a copy. Changing the one in the level would alter the document
            // outside any command, and undo would have nothing to restore it from.
            var saw = LevelCopy.Of(d.Level.obstacles[0]);
            saw.speed = 1.4f; saw.radius = 1f;
            return new EditItem(ItemKind.Obstacle, 0, saw);
        },
        ["edit boost pad"] = d => new EditItem(ItemKind.BoostPad, 0, new BoostPadDef { at = new RoadMark(0, 340f), length = 20f, speed = 14f }),
        ["theme"] = d => new SetTheme(LevelThemes.Snow),
        ["name"] = d => new SetName("Frozen bend"),
        ["start"] = d => SetMark.Start(new RoadMark(0, 50f)),
        ["finish"] = d => SetMark.Finish(new RoadMark(0, 600f)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryCommandIsUndoneAndRedoneToTheSameLevel(string kind)
    {
        var d = Fixture();
        string before = d.ContentHash, beforeJson = d.ToJson();
        Done(d, Commands[kind](d));
        string after = d.ContentHash, afterJson = d.ToJson();
        // A command that changed nothing would pass the undo and redo checks below without proving
        // anything.
        Assert.NotEqual(before, after);

        Assert.True(d.Undo());
        Assert.Equal(before, d.ContentHash);
        Assert.Equal(beforeJson, d.ToJson());
        Assert.True(d.Redo());
        Assert.Equal(after, d.ContentHash);
        Assert.Equal(afterJson, d.ToJson());
        Assert.True(d.Undo());
        Assert.Equal(before, d.ContentHash);

        // Whatever the command made still loads and builds.
        Assert.True(d.Redo());
        LevelBuild.From(d.ToLevelFile(), kind, looks: false);
    }

    /// <summary>
    /// The first column selects the command in the switch below, the second is a fragment of the
    /// reason expected. A new row needs an arm of its own, since the last arm takes any name not
    /// listed and builds the narrow tube.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "point far away", "over 20000 m from the origin" },
        { "road too long", "the road is over" },
        { "last two points", "at least 2 points" },
        { "finish past the end", "the finish is" },
        { "start after finish", "the finish is not after the start" },
        { "pile too big", "a pile of 30 x 30 boxes" },
        { "huge saw", "radius is 5000" },
        { "unknown theme", "theme 'moon' does not exist" },
        { "long name", "at most 40 characters" },
        { "gap over an obstacle", "where the gap would be" },
        { "boost pad too strong", "boost pad 1 needs" },
        { "tube too narrow", "radius over 1 m" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ACommandTheLoaderWouldRefuseIsRefusedWithTheReasonAndChangesNothing(string what, string reason)
    {
        var d = Fixture();
        string before = d.ToJson();
        int steps = d.UndoSteps;
        // Two batches depend on index order. Deleting point 0 of stretch 1 twice removes its first
        // two points, because the second moves up to index 0. Range(8, 5) reversed deletes points
        // 12 down to 8, so a deletion does not shift the ones still to come.
        EditCommand c = what switch
        {
            "point far away" => new MovePoint(0, 3, new Vector3(25_000f, 0.5f, 150f)),
            "road too long" => AddPoint.AtEnd(d, new Vector3(15_000f, 0.5f, 15_000f)),
            "last two points" => new EditBatch("x", new DeletePoint(1, 0), new DeletePoint(1, 0)),
            "finish past the end" => new EditBatch("x", Enumerable.Range(8, 5).Reverse().Select(i => (EditCommand)new DeletePoint(0, i)).ToArray()),
            "start after finish" => SetMark.Start(new RoadMark(0, 400f)),
            "pile too big" => new EditItem(ItemKind.Pile, 0, new PileDef { at = new RoadMark(0, 250f), rows = 30, columns = 30 }),
            "huge saw" => new EditItem(ItemKind.Obstacle, 0, new ObstacleDef { at = new RoadMark(0, 150f), radius = 5000f }),
            "unknown theme" => new SetTheme("moon"),
            "long name" => new SetName(new string('x', 41)),
            "gap over an obstacle" => new SplitStretch(0, 3, gap: true),
            "boost pad too strong" => new PlaceItem(ItemKind.BoostPad, new BoostPadDef { at = new RoadMark(0, 100f), speed = 90f }),
            _ => new SetProfile(0, new StretchProfile(ProfileKind.Tube, 6f, 0.5f)),
        };
        var r = d.Do(c);
        Assert.False(r.Done);
        Assert.Contains(reason, r.Reason);
        // A refusal must leave both the level and the undo history as they were; for the batches
        // this means that no part of them stays applied.
        Assert.Equal(before, d.ToJson());
        Assert.Equal(steps, d.UndoSteps);
        // The level the document holds still loads.
        LevelBuild.From(d.ToLevelFile(), what, looks: false);
    }

    [Fact]
    public void ADragIsOneStepAndStopsAtTheLastPlaceTheLoaderAllows()
    {
        var d = Fixture();
        string before = d.ContentHash;
        int steps = d.UndoSteps;
        Assert.True(d.BeginDrag(0, 5));
        // Twenty accepted positions move x from 1 to 20. The refused jump to 30000 leaves the
        // point at the last accepted one, x = 20, and EndDrag turns the whole drag into a single
        // undo step.
        for (int i = 1; i <= 20; i++) Assert.True(d.DragTo(new Vector3(i, 0.5f, 250f)).Done);
        var refused = d.DragTo(new Vector3(30_000f, 0.5f, 250f));
        Assert.False(refused.Done);
        Assert.Contains("from the origin", refused.Reason);
        Assert.Equal(new Vector3(20f, 0.5f, 250f), d.Level.splines[0].points[5].position);
        d.EndDrag();
        Assert.Equal(steps + 1, d.UndoSteps);
        Assert.True(d.Undo());
        Assert.Equal(before, d.ContentHash);
        Assert.True(d.Redo());
        Assert.Equal(new Vector3(20f, 0.5f, 250f), d.Level.splines[0].points[5].position);
    }

    [Fact]
    public void TheHistoryKeepsTheLatestStepsWithinItsBound()
    {
        var d = EditorDocument.New("Long session");
        // The first 50 steps, i = 0 to 49, fall out of the history. Undoing what is left ends at
        // the height set by i = 49, 0.5 + 0.49 = 0.99, and one more undo is refused.
        for (int i = 0; i < EditHistory.MaxSteps + 50; i++) Done(d, new SetHeight(0, 4, 0.5f + i * 0.01f));
        Assert.Equal(EditHistory.MaxSteps, d.UndoSteps);
        for (int i = 0; i < EditHistory.MaxSteps; i++) Assert.True(d.Undo());
        Assert.False(d.Undo());
        // Back to the height before the oldest step kept.
        Assert.Equal(0.5f + 49 * 0.01f, d.Level.splines[0].points[4].position.Y, 4);
        Assert.True(d.CanRedo);
        Done(d, new SetName("new branch"));
        Assert.False(d.CanRedo);
    }

    [Fact]
    public void SplittingAndJoiningKeepEveryMarkWhereItWas()
    {
        var d = Fixture();
        // f is kept across the commands and must show the new stretch counts, so the test relies
        // on commands changing this level object in place.
        var f = d.Level;
        var positions = ResolvedMarks(d.ToLevelFile());
        Done(d, new SplitStretch(0, 7));
        Assert.Equal(3, f.splines.Count);
        // Splitting stretch 0 turns it into 0 and 1 and the old stretch 1 into 2. The finish lay
        // past point 7 on stretch 0, so its mark must now name stretch 1.
        Assert.Equal(1, f.finish.spline);
        var split = ResolvedMarks(d.ToLevelFile());
        for (int i = 0; i < positions.Length; i++) Assert.True(Vector3.Distance(positions[i], split[i]) < 2f, $"mark {i} moved {Vector3.Distance(positions[i], split[i]):F2} m");
        Done(d, new JoinStretches(0));
        Assert.Equal(2, f.splines.Count);
        var joined = ResolvedMarks(d.ToLevelFile());
        for (int i = 0; i < positions.Length; i++) Assert.True(Vector3.Distance(positions[i], joined[i]) < 2f);
    }

    /// <summary>
    /// Builds the level and returns the world positions of its marks in a fixed order, so two
    /// results can be compared by index. The marks themselves cannot be compared, as stretch number
    /// and distance change when a stretch is split.
    /// </summary>
    static Vector3[] ResolvedMarks(LevelFile level)
    {
        var b = LevelBuild.From(level, "marks", looks: false);
        return new[] { b.start.position, b.finish.position }.Concat(b.obstacles.Select(o => o.position)).Concat(b.piles.Select(p => p.position)).Concat(b.boostPads.Select(p => p.position)).ToArray();
    }

    [Fact]
    public void EveryShippedLevelOpensAndComesOutTheSame()
    {
        foreach (var file in Directory.GetFiles(LevelCatalogue.DefaultFolder, "*.json").Where(f => !f.EndsWith("catalogue.json")))
        {
            var original = LevelJson.Parse(File.ReadAllBytes(file));
            var d = EditorDocument.Load(file);
            // The comparison is with the parsed level written again, not with the file's bytes, so
            // the file's own layout does not matter.
            Assert.Equal(LevelJson.Write(original), d.ToJson());
            Assert.Equal(EditorDocument.HashOf(original), d.ContentHash);
            Assert.False(d.Dirty);
        }
    }

    [Fact]
    public void AFileThatIsNotALevelIsRefusedWithTheReason()
    {
        string dir = Directory.CreateTempSubdirectory("editor").FullName;
        try
        {
            string broken = Path.Combine(dir, "broken.json");
            File.WriteAllText(broken, "{ \"name\": \"half\", ");
            Assert.Contains("malformed JSON", Assert.Throws<LevelLoadException>(() => EditorDocument.Load(broken)).Message);
            string bad = Path.Combine(dir, "bad.json");
            var level = EditorDocument.New("x").ToLevelFile();
            // The theme is set on the exported level and written through LevelJson, since the
            // document refuses SetTheme with this name.
            level.theme = "moon";
            File.WriteAllText(bad, LevelJson.Write(level));
            Assert.Contains("theme 'moon'", Assert.Throws<LevelLoadException>(() => EditorDocument.Load(bad)).Message);
            Assert.Throws<LevelLoadException>(() => EditorDocument.Load(Path.Combine(dir, "missing.json")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
