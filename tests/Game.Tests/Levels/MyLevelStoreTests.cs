/*
 * Checks the folder that holds the player's levels, where a level is a JSON file with an optional
 * run file beside it. The tests save through MyLevelStore and then read the folder back with List
 * or Read, so they see what is on disk rather than objects in memory. A run counts only while its
 * course hash matches the level, and the record id depends on the road and not on the name. Files
 * that cannot be opened stay in the list with a reason.
 */
using Splinerush.Game.Controls;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Levels;

/// <summary>The player's levels folder: saved, listed, copied, renamed, deleted; a broken file listed with its reason.</summary>
public sealed class MyLevelStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sr-mylevels-" + Guid.NewGuid().ToString("N"));
    readonly MyLevelStore store;

    public MyLevelStoreTests() { store = new MyLevelStore(folder); }
    /// <summary>
    /// A test that saves nothing may leave no folder to delete, which is the case caught here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { /* a leftover temporary folder is harmless */ } }

    /// <summary>
    /// The run is made up and never driven. It is enough for these tests because its hash is taken
    /// from the level; saving and listing do not drive it again. The replay gets no seed here.
    /// </summary>
    static LevelValidation RunOn(LevelFile level) => new()
    {
        seed = 7, authorMs = 41_000, courseHash = LevelBuild.CourseHash(level),
        replay = new RaceReplay { steps = Enumerable.Range(0, 50).Select(i => new DriveActions { Throttle = true, Steer = i % 2 == 0 ? 0f : 0.5f }).ToArray() },
    };

    /// <summary>
    /// Lists the folder again on each call and fails unless it holds exactly one level.
    /// </summary>
    MyLevelEntry Only() => Assert.Single(store.List());

    [Fact]
    public void ASavedLevelIsListedWithItsNameItsCourseAndItsValidation()
    {
        var level = LevelFixtures.Small();
        string path = store.Save(level, RunOn(level));
        // The file name is the level's name in lower case, so Fixture becomes fixture.json.
        Assert.Equal(Path.Combine(folder, "fixture.json"), path);
        var entry = Only();
        Assert.True(entry.CanOpen, entry.problem);
        Assert.Equal("Fixture", entry.name);
        Assert.Equal(LevelJson.Write(level), LevelJson.Write(entry.level));
        Assert.Equal(LevelBuild.CourseHash(level), entry.courseHash);
        Assert.Equal(41_000, entry.validation.authorMs);
        Assert.Equal(50, entry.validation.replay.steps.Length);
        // RunOn sets the seed only on the validation, so a 7 here shows that it is carried over to
        // the replay.
        Assert.Equal(7, entry.validation.replay.seed);
        // A second level of the same name gets a file of its own.
        Assert.Equal(Path.Combine(folder, "fixture-2.json"), store.Save(LevelFixtures.Small()));
        Assert.Equal(2, store.List().Count);
    }

    [Fact]
    public void DuplicateRenameAndDeleteKeepEverythingElse()
    {
        var level = LevelFixtures.Small();
        string path = store.Save(level, RunOn(level));
        string copy = store.Duplicate(path);
        Assert.NotEqual(path, copy);
        var copied = MyLevelStore.Read(copy);
        Assert.Equal("Fixture copy", copied.name);
        // Duplicating changes the name but not the course hash, so the copy may keep the run.
        Assert.Equal(LevelBuild.CourseHash(level), copied.courseHash);
        Assert.NotNull(copied.validation);

        // Blanks at the ends are trimmed and the line break is removed without a space in its
        // place, giving NightRun. The file keeps its path.
        store.Rename(path, "  Night\nRun  ");
        var renamed = MyLevelStore.Read(path);
        Assert.Equal("NightRun", renamed.name);
        Assert.NotNull(renamed.validation); // the name is not the road
        Assert.Equal(copied.RecordId, renamed.RecordId); // so its best time and ghost stay too
        // A name with nothing left after cleaning is refused with an exception.
        Assert.Throws<LevelLoadException>(() => store.Rename(path, " \t"));

        MyLevelStore.Delete(path);
        Assert.False(File.Exists(path));
        // The run file has to go with its level, or it would stay behind for the next level saved
        // under that name.
        Assert.False(File.Exists(MyLevelStore.RunPathOf(path)));
        Assert.Equal(copy, Only().path);
    }

    [Fact]
    public void AChangedRoadDropsTheValidation()
    {
        var level = LevelFixtures.Small();
        var run = RunOn(level);
        string path = store.Save(level, run);
        // Moved after the run was made, so the run still holds the hash of the old road.
        level.splines[0].points[3].position.X += 2f;
        // Passing the path overwrites the same file instead of creating a second one.
        store.Save(level, run, path); // the editor saving an old run with a changed road
        Assert.Null(Only().validation);
        Assert.False(File.Exists(MyLevelStore.RunPathOf(path)));

        // A run file left from an older road is not believed either.
        File.WriteAllBytes(MyLevelStore.RunPathOf(path), run.ToBytes());
        Assert.Null(Only().validation);
        // The record id now follows the changed road, so times from the old one are not shown for
        // it.
        Assert.NotEqual(LevelValidation.RecordIdOf(run.courseHash), Only().RecordId);
    }

    /// <summary>
    /// Pairs a file's text with part of the expected reason. The last three change one value in
    /// valid JSON, and the format and runOff figures they look for are ones the writer puts out
    /// although the fixture does not set them.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles() => new[]
    {
        new object[] { "", "empty" },
        new object[] { "{ \"name\": \"Half\", \"splines\": [", "malformed JSON" },
        new object[] { "[1, 2, 3]", "malformed JSON" },
        new object[] { LevelJson.Write(LevelFixtures.Small()).Replace("\"snow\"", "\"moon\"", StringComparison.Ordinal), "theme 'moon' does not exist" },
        new object[] { LevelJson.Write(LevelFixtures.Small()).Replace("\"format\": 1", "\"format\": 9", StringComparison.Ordinal), "format 9" },
        new object[] { LevelJson.Write(LevelFixtures.Small()).Replace("\"runOff\": 200", "\"runOff\": 1e9", StringComparison.Ordinal), "runOff" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsListedWithItsReason(string text, string reason)
    {
        // A good level lies beside the broken one, to show that one bad file does not hide the
        // rest.
        store.Save(LevelFixtures.Small());
        LevelFixtures.Write(folder, "broken.json", text);
        var list = store.List();
        Assert.Equal(2, list.Count);
        var broken = Assert.Single(list, e => !e.CanOpen);
        // The name comes from the file name, even for the case whose unfinished text already
        // contains a name.
        Assert.Equal("broken", broken.name);
        Assert.Contains(reason, broken.problem);
        // Parser messages can span lines, but the reason has to stay on one.
        Assert.DoesNotContain('\n', broken.problem);
    }

    [Fact]
    public void WhatIsNoLevelFileIsSkippedAndAHugeOneIsNotRead()
    {
        store.Save(LevelFixtures.Small());
        // A folder with a level's extension, a half-written temporary file and a text file must
        // all be passed over without an entry.
        Directory.CreateDirectory(Path.Combine(folder, "folder.json"));
        File.WriteAllText(Path.Combine(folder, "fixture.json.tmp-123"), "half a write");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a level");
        // SetLength makes the file one byte too large without writing its content, and the using
        // block closes it before it is listed.
        using (var huge = File.Create(Path.Combine(folder, "huge.json"))) huge.SetLength(MyLevelStore.MaxFileBytes + 1);
        var list = store.List();
        // The good level and the huge file; the other three leave no entry.
        Assert.Equal(2, list.Count);
        Assert.Contains("larger than 4 MB", Assert.Single(list, e => !e.CanOpen).problem);
        // A damaged run beside a good level only costs the validation.
        File.WriteAllBytes(Path.Combine(folder, "fixture.run"), new byte[] { 1, 2, 3 });
        // The level can still be opened although its run file is unreadable.
        Assert.Null(Assert.Single(store.List(), e => e.CanOpen).validation);
    }

    /// <summary>
    /// Nothing is saved first, so List has to treat a folder that does not exist as empty instead
    /// of throwing.
    /// </summary>
    [Fact]
    public void AMissingFolderIsAnEmptyList() => Assert.Empty(store.List());
}
