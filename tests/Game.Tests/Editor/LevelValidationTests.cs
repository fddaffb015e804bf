/*
 * Builds a level purely from editor commands and follows its validation through the document, a
 * saved level, a share code and a full race. BuiltByCommands supplies the same course to each
 * test. EditorValidation drives that course and returns a run, SetValidation attaches it to the
 * document if the course matches, and LevelValidation.Confirm replays it against a level. The run
 * must therefore be made from the document's current course before it is attached.
 */
using System.Numerics;
using Splinerush.Game.Editor;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;
using Splinerush.Game.Tests.RaceActors;
using Xunit;

namespace Splinerush.Game.Tests.Editor;

/// <summary>A level made only by editor commands, validated by a scripted drive and raced by a full field.</summary>
public class LevelValidationTests
{
    /// <summary>A straight, a banked right-hand bend, a straight to the finish; a saw and a wrecking ball on the way.</summary>
    internal static EditorDocument BuiltByCommands()
    {
        var d = EditorDocument.New("Built by hand");
        // Stops at the first refused command and shows its reason, so a bad course fails here and
        // not later in a drive.
        void Do(EditCommand c) { var r = d.Do(c); Assert.True(r.Done, r.Reason); }
        // The bend: a quarter circle of 120 m radius after the starter's 400 m straight.
        var centre = new Vector3(120f, 0.5f, 400f);
        // Steps of 15 degrees from 1 to 6. Angle 0 would give (0, 0.5, 400), the end of the
        // straight, so it is left out to avoid a duplicate point; i = 6 gives (120, 0.5, 520).
        for (int i = 1; i <= 6; i++)
        {
            float a = i * MathF.PI / 12f;
            Do(AddPoint.AtEnd(d, centre + new Vector3(-120f * MathF.Cos(a), 0f, 120f * MathF.Sin(a))));
        }
        // Continues along X from the bend's end, from (170, 0.5, 520) to (420, 0.5, 520), 300 m in
        // all.
        for (int i = 1; i <= 6; i++) Do(AddPoint.AtEnd(d, centre + new Vector3(i * 50f, 0f, 120f)));
        // Point 8 ends the starter's straight. The order matters: this split creates stretch 1,
        // whose point 6 is the end of the bend, and the next split cuts there to make stretch 2.
        Do(new SplitStretch(0, 8));
        Do(new SplitStretch(1, 6));
        Do(new SetProfile(1, new StretchProfile(ProfileKind.Banked, 6f, 0f, 12f)));
        // The length is read after the splits, since stretch 2 does not exist before them. The
        // finish lands 40 m short of its end.
        Do(SetMark.Finish(new RoadMark(2, d.Curve(2).Length - 40f)));
        Do(new PlaceItem(ItemKind.Obstacle, ItemPalette.Make(ObstacleKinds.Saw, new RoadMark(0, 200f), 6f)));
        Do(new PlaceItem(ItemKind.Obstacle, ItemPalette.Make(ObstacleKinds.WreckingBall, new RoadMark(2, 120f), 6f)));
        Do(new PlaceItem(ItemKind.Checkpoint, new RoadMark(0, 300f)));
        return d;
    }

    [Fact]
    public void AScriptedDriveValidatesTheLevelAndSetsItsMedals()
    {
        var d = BuiltByCommands();
        Assert.Null(d.Validation);
        var v = EditorValidation.Drive(d.ToLevelFile());
        Assert.NotNull(v);
        Assert.True(d.SetValidation(v));
        Assert.InRange(v.authorMs, 5_000, 120_000);
        Assert.True(v.replay.steps.Length > 0);

        var saved = d.ToLevelFile();
        Assert.Equal(MedalTimes.Propose(v.authorMs).ToString(), saved.medals.ToString());
        // The 1 ms allowance covers rounding to whole milliseconds.
        Assert.True(saved.medals.gold >= v.authorMs * MedalTimes.GoldFactor - 1);
        Assert.Null(MedalTimes.Problem(saved.medals, saved.RaceLength()));

        // Anyone can drive the replay again to the same time; a faster claim is refused.
        Assert.True(LevelValidation.Confirm(saved, v, out int finishMs, out string why), why);
        Assert.Equal(v.authorMs, finishMs);
        // Same seed, replay and course hash, with only the time 500 ms shorter, so the claimed
        // time is the one thing that can cause the refusal.
        var faster = new LevelValidation { seed = v.seed, replay = v.replay, authorMs = v.authorMs - 500, courseHash = v.courseHash };
        Assert.False(LevelValidation.Confirm(saved, faster, out _, out why));
        Assert.Contains("claimed", why);
    }

    [Fact]
    public void ANameOrLookChangeKeepsTheValidationARoadOrObstacleChangeDropsIt()
    {
        var d = BuiltByCommands();
        var v = EditorValidation.Drive(d.ToLevelFile());
        Assert.True(d.SetValidation(v));

        Assert.True(d.Do(new SetName("Renamed")).Done);
        Assert.True(d.Do(new SetTheme(LevelThemes.Sunset)).Done);
        // Checks for the same instance, so the run was kept and not merely replaced by an equal
        // one.
        Assert.Same(v, d.Validation);

        // Each change is undone at the end of its pass, so the next one starts again from the
        // validated course.
        foreach (var change in new EditCommand[]
        {
            new SetHeight(0, 3, 2f),
            new MoveItem(ItemKind.Obstacle, 0, new RoadMark(0, 220f)),
            new SetProfile(2, new StretchProfile(ProfileKind.Flat, 5f)),
        })
        {
            Assert.True(d.Do(change).Done);
            Assert.Null(d.Validation);
            // Medals derive from the author time, so a level without a validation is saved without
            // them.
            Assert.Null(d.ToLevelFile().medals);
            // Taking the change back gives the very course that was driven.
            Assert.True(d.Undo());
            Assert.Same(v, d.Validation);
        }
        // A run on another course is not taken.
        Assert.True(d.Do(new SetHeight(0, 3, 2f)).Done);
        Assert.False(d.SetValidation(v));
    }

    [Fact]
    public void TheLevelIsValidatedSharedAsACodeAndRacedByEightCarsToTheFinish()
    {
        var d = BuiltByCommands();
        var v = EditorValidation.Drive(d.ToLevelFile());
        Assert.True(d.SetValidation(v));
        string code = LevelShareCode.Export(d.ToLevelFile(), d.Validation);
        Assert.True(LevelShareCode.TryImport(code, out var imported, out var carried, out string reason), reason);
        Assert.Equal(d.ContentHash, EditorDocument.Open(imported).ContentHash);
        Assert.NotNull(carried);
        // The run is confirmed against the imported level, so both the course and the replay must
        // survive the trip through the code.
        Assert.True(LevelValidation.Confirm(imported, carried, out int finishMs, out reason), reason);
        Assert.Equal(v.authorMs, finishMs);

        var level = LevelBuild.From(imported, "built", looks: false);
        using var host = RaceFixture.NewHost(1f / 60f);
        var race = HeadlessRace.Build(host.Input, level);
        Assert.Equal(8, race.cars.Length);
        host.Step(5);
        race.Start();
        // Allows 120 simulated seconds for the field; the message tells how many cars got there if
        // some did not.
        Assert.True(host.StepUntil(() => race.AllFinished, 120f), $"{race.finishOrder.Count} of {race.cars.Length} finished");
    }
}
