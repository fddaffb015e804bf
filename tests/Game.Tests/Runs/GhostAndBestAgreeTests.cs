/*
 * Plays whole races with the autoplay to check that the ghost file and the best time stay in step.
 * Ready builds the game scene and steps the host until the road and the vehicle are there; each
 * race test then steps on to the finish. One test sets up a best that lags behind the ghost, the
 * other a damaged ghost beside a very fast best. The last test needs no race: it edits a level
 * file and checks whether the road hash that ties a ghost to its level changes.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>The ghost and the best time tell of the same run: neither a kill between their writes nor a refused ghost file parts them.</summary>
public sealed class GhostAndBestAgreeTests : IDisposable
{
    readonly SessionScope scope = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the level source as it was
    /// before the constructor replaces it.
    /// </summary>
    readonly Func<ILevelAsset[]> levelsBefore = GameScene.Levels;

    public GhostAndBestAgreeTests()
    {
        RemoteConfigControl.time_load_startads = 1;
        // With a single level in the game, the race after a finish is on the same level again,
        // which the first test relies on.
        GameScene.Levels = () => new[] { GameScene.DefaultLevels()[0] };
    }

    public void Dispose()
    {
        GameScene.Levels = levelsBefore;
        scope.Dispose();
    }

    /// <summary>The whole game up to the first level being ready, the autoplay driving.</summary>
    GameScene.Parts Ready()
    {
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, scope.Host.Input);
        scope.Host.Step(2);
        // A road hash of 0 means that the road is not built yet. Both conditions are needed before
        // a test may use the level id or the ghost.
        Assert.True(scope.Host.StepUntil(() => scene.controller.roadHash != 0 && scene.controller.vehicleReady, 60f));
        return scene;
    }

    [Fact]
    public void AGhostFasterThanTheStoredBestGivesTheBestTime()
    {
        // A race finished, its ghost written, then the game killed before the best time was saved.
        var first = Ready();
        var gp = first.controller;
        Assert.True(scope.Host.StepUntil(() => gp.isPlayerCompleted, 200f));
        string id = gp.levelId;
        int ghostMs = RaceTime.Milliseconds(gp.playerRaceSteps);
        // Recreates the state left by a kill between the two writes: the ghost is on disk with the
        // new time, while the best is still 9 seconds slower.
        BestTimes.current = new BestTimes();
        BestTimes.current.OfferBestTime(id, ghostMs + 9000);

        // Waits for the next race on this level, by which time the ghost's time must have been
        // taken over as the best.
        Assert.True(scope.Host.StepUntil(() => gp.isRacing && !gp.isPlayerCompleted, 120f));
        Assert.Equal(ghostMs, BestTimes.current.BestTimeOf(id));
    }

    [Fact]
    public void ASlowerRunNeverReplacesTheGhostOfTheBestAlsoWhenTheGhostFileWasRefused()
    {
        var scene = Ready();
        var gp = scene.controller;
        string id = gp.levelId;
        // The stored best is faster than any run the autoplay drives; the ghost file beside it is damaged.
        BestTimes.current.OfferBestTime(id, 1000);
        string file = GhostStore.PathOf(id);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        // Clears the ghost already in memory, so the run is driven as if the damaged file had been
        // refused at loading.
        gp.levelGhost = null;

        Assert.True(scope.Host.StepUntil(() => gp.isPlayerCompleted, 200f));
        Assert.False(gp.playerNewBest);
        // The unchanged three bytes show that no ghost was written. The stored best of 1000 ms
        // decides that, not the lack of a usable ghost to compare with.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(file));
        Assert.Equal(1000, BestTimes.current.BestTimeOf(id));
    }

    /// <summary>
    /// Parses the file anew on each call, so an edit to one LevelFile does not reach the copy it is
    /// compared with.
    /// </summary>
    static LevelFile Level() => LevelJson.Parse(File.ReadAllBytes(Path.Combine(LevelCatalogue.DefaultFolder, LevelCatalogue.FileNames()[0])));

    /// <summary>
    /// The last value says whether the hash must change. Finish, checkpoints, obstacles and road
    /// width affect a run, while theme and props are only looks and must leave stored ghosts valid.
    /// </summary>
    public static IEnumerable<object[]> Changes() => new[]
    {
        new object[] { "the finish moved", (Action<LevelFile>)(f => f.finish.distance -= 20f), true },
        new object[] { "a checkpoint moved", (Action<LevelFile>)(f => f.checkpoints[0].distance += 5f), true },
        new object[] { "an obstacle moved", (Action<LevelFile>)(f => f.obstacles[0].at.distance += 5f), true },
        new object[] { "an obstacle removed", (Action<LevelFile>)(f => f.obstacles.RemoveAt(0)), true },
        new object[] { "the road narrowed", (Action<LevelFile>)(f => f.splines[0].lateral = new RoadLateral(f.splines[0].lateral.maxOffset - 1f)), true },
        new object[] { "another theme", (Action<LevelFile>)(f => f.theme = f.theme == LevelThemes.Night ? LevelThemes.Day : LevelThemes.Night), false },
        new object[] { "a prop moved", (Action<LevelFile>)(f => { if (f.props.Count > 0) f.props[0].position += System.Numerics.Vector3.UnitX; }), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheLevelHashFollowsWhatChangesARun(string what, Action<LevelFile> change, bool changes)
    {
        // The two builds get different names, "a" and "b", so the rows that expect equal hashes
        // also show that the name plays no part.
        var before = LevelBuild.From(Level(), "a");
        var file = Level();
        change(file);
        var after = LevelBuild.From(file, "b");
        ulong h0 = GhostRun.RoadHash(before.roadPoints, before.courseHash), h1 = GhostRun.RoadHash(after.roadPoints, after.courseHash);
        Assert.True(changes == (h0 != h1), what);
    }
}
