/*
 * Checks how a LevelCollection picks a level by number, loads it over several frames and reports a
 * failed load. A test creates a host first, because the collection is a scene object, then calls
 * GetLV and lets Pump step frames until the callback or a log entry shows the outcome. Failures
 * reach the tests only through the static Log, so those tests clear it before they load. Level
 * files go into a temporary folder that belongs to one test instance and is removed by Dispose.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.RaceActors;
using Xunit;

namespace Splinerush.Game.Tests.Levels;

/// <summary>The level collection over level files: play order with wrap-around, and loads that fail without harm.</summary>
public class LevelLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name keeps the files of one
    /// case away from another's.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "splinerush-levels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Many cases write no file, so the folder may not exist; DirectoryNotFoundException is an
    /// IOException and is caught here as well.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ } }

    /// <summary>Runs frames until <paramref name="done"/> holds; the load itself runs on a worker, in real time.</summary>
    static bool Pump(HeadlessHost host, Func<bool> done, float seconds = 20f)
    {
        // The limit is real time, not simulated time, because the worker does not advance with the
        // frames. The short sleep gives it room to run. The condition is evaluated once more at
        // the end, so success on the last step still counts, and it must be harmless to call
        // repeatedly.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds) { host.Step(); Thread.Sleep(1); }
        return done();
    }

    static LevelCollection Collection(ILevelAsset[] assets)
    {
        // Adds one root object to the active scene, which the root count in the broken-file test
        // allows for.
        var c = new SceneObject("Levels").AddComponent<LevelCollection>();
        c.assetMap = assets;
        return c;
    }

    /// <summary>
    /// Level numbers start at 1 and wrap over the 20 assets: 57 gives (57 - 1) % 20 = 16, and 21
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 19)]
    [InlineData(21, 0)]
    [InlineData(40, 19)]
    [InlineData(41, 0)]
    [InlineData(57, 16)]
    public void LevelNumbersPastTheEndStartAgainFromTheFirst(int level, int expectedIndex)
    {
        using var host = RaceFixture.NewHost();
        var loaded = new List<string>();
        // Each asset records its name when its build delegate runs, so the list shows which levels
        // were really built, not just which one was returned.
        var assets = Enumerable.Range(0, 20).Select(i => (ILevelAsset)new CodeLevelAsset("L" + i, parent =>
        {
            loaded.Add("L" + i);
            var o = new SceneObject("L" + i, parent);
            o.AddComponent<LevelRoadMap>();
            return o;
        })).ToArray();
        LevelRoadMap got = null;
        Collection(assets).GetLV(level, m => got = m);
        Assert.Null(got); // never in the same frame
        Assert.True(Pump(host, () => got != null));
        // A list of exactly one name also proves that no other level was built on the way.
        Assert.Equal(new[] { "L" + expectedIndex }, loaded);
        Assert.Equal("L" + expectedIndex, got.gameObject.name);
    }

    [Fact]
    public void TheShippedCatalogueHasTwentyLevelsAndLevelTwentyOneIsTheFirstAgain()
    {
        using var host = RaceFixture.NewHost();
        var assets = LevelCatalogue.Assets();
        Assert.True(assets.Length >= 20);
        // The expected names are read straight from the first and twentieth files, so renaming a
        // shipped level does not break the test.
        var first = JsonLevelAsset.Load(((JsonLevelAsset)assets[0]).path).file.name;
        var last = JsonLevelAsset.Load(((JsonLevelAsset)assets[19]).path).file.name;
        // Cut to 20 so that the wrap stays at 20 even if the catalogue grows: 21 maps to index 0
        // and 40 to index 19.
        var collection = Collection(assets.Take(20).ToArray());
        LevelRoadMap a = null, b = null;
        // Both loads are requested before any frame runs, so this also covers two loads pending on
        // one collection.
        collection.GetLV(21, m => a = m);
        collection.GetLV(40, m => b = m);
        Assert.True(Pump(host, () => a != null && b != null));
        Assert.Equal("Level " + first, a.gameObject.name);
        Assert.Equal("Level " + last, b.gameObject.name);
        Assert.NotNull(a.splineManager);
        Assert.True(a.splineManager.roadPoints.Length > 1000);
        Assert.NotNull(a.startPoint);
        Assert.NotNull(a.finishPoint);
    }

    public static IEnumerable<object[]> BrokenFiles()
    {
        // Most cases make one change to this valid text. If a replacement matches nothing, the
        // level stays valid and the test fails waiting for a load error, so these patterns must
        // follow the spacing and line breaks that LevelJson.Write produces.
        string good = LevelJson.Write(LevelFixtures.Small());
        yield return new object[] { "truncated", good[..(good.Length / 2)], "malformed JSON" };
        yield return new object[] { "not json", "level one: a straight road", "malformed JSON" };
        yield return new object[] { "empty", "", "the file is empty" };
        // A key the format does not know is refused rather than skipped, so a typing error cannot
        // silently fall back to a default.
        yield return new object[] { "misspelt key", good.Replace("\"sampleSpacing\"", "\"sampleSpaceing\""), "malformed JSON" };
        yield return new object[] { "bad vector", good.Replace("\"position\": [0, 0.5, 0]", "\"position\": [0, 0.5]"), "malformed JSON" };
        yield return new object[] { "unknown theme", good.Replace("\"theme\": \"snow\"", "\"theme\": \"lava\""), "theme 'lava' does not exist" };
        yield return new object[] { "unknown obstacle", good.Replace("\"kind\": \"spinner\"", "\"kind\": \"laser\""), "obstacle kind 'laser' does not exist" };
        yield return new object[] { "unknown prop", good.Replace("\"kind\": \"pine\"", "\"kind\": \"volcano\""), "prop kind 'volcano' does not exist" };
        // A regular expression is needed because white space separates the brace from the key, and
        // the match must start at the finish so that other marks keep their spline.
        yield return new object[] { "missing spline", Regex.Replace(good, "\"finish\": \\{\\s*\"spline\": 1", "\"finish\": { \"spline\": 7"), "names spline 7, which does not exist" };
        // The pattern holds the writer's line feed and eight-space indent, so it hits the
        // trigger's list and leaves the prop's own id alone.
        yield return new object[] { "missing prop", good.Replace("\"renderersDisabled\": [\n        \"lamp\"", "\"renderersDisabled\": [\n        \"lantern\""), "names prop 'lantern', which does not exist" };
        yield return new object[] { "no splines", "{ \"splines\": [] }", "the level has no splines" };
        yield return new object[] { "beyond the road", good.Replace("\"distance\": 320", "\"distance\": 5000"), "is 5000 m along spline 0" };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileFailsItsLoadNamingTheFileAndTheReason(string what, string json, string reason)
    {
        using var host = RaceFixture.NewHost();
        Log.ClearRecent();
        var path = LevelFixtures.Write(folder, "broken.json", json);
        bool called = false;
        // Counted after the host exists but before the collection is made, which is why one more
        // root is expected at the end.
        int roots = host.Runtime.ActiveScene.RootObjects.Count;
        Collection(new ILevelAsset[] { new JsonLevelAsset(path) }).GetLV(1, _ => called = true);
        Assert.True(Pump(host, () => Log.Contains("Load Fail")), what);
        // Three more frames give a late callback the chance to show itself before the test claims
        // there was none.
        host.Step(3);
        Assert.False(called);
        Assert.True(Log.Contains("broken.json") && Log.Contains(reason), $"{what}: " + string.Join(" | ", Log.Recent()));
        Assert.Equal(roots + 1, host.Runtime.ActiveScene.RootObjects.Count); // only the collection's own object: nothing half-built is left
    }

    [Fact]
    public void AMissingFileFailsItsLoadAndTheNextLevelStillLoads()
    {
        using var host = RaceFixture.NewHost();
        Log.ClearRecent();
        var good = LevelFixtures.Write(folder, "good.json", LevelJson.Write(LevelFixtures.Small()));
        // The missing file is level 1 and the good one level 2 of the same collection, so the
        // second load shows that a failure does not block later requests.
        var collection = Collection(new ILevelAsset[] { new JsonLevelAsset(Path.Combine(folder, "gone.json")), new JsonLevelAsset(good) });
        LevelRoadMap first = null, second = null;
        collection.GetLV(1, m => first = m);
        Assert.True(Pump(host, () => Log.Contains("Load Fail")));
        Assert.True(Log.Contains("gone.json") && Log.Contains("cannot read the file"));
        collection.GetLV(2, m => second = m);
        Assert.True(Pump(host, () => second != null));
        Assert.Null(first);
        Assert.Equal("Level Fixture", second.gameObject.name);
    }

    [Fact]
    public void ACatalogueThatNamesAMissingFileKeepsItsPlaceInTheOrder()
    {
        LevelFixtures.Write(folder, "a.json", LevelJson.Write(LevelFixtures.Small()));
        // The last entry tries to climb out of the folder. Only its file name is kept, and the
        // missing file is not dropped, since that would shift the numbers of the levels after it.
        LevelFixtures.Write(folder, LevelCatalogue.CatalogueFile, "{ \"levels\": [\"a.json\", \"missing.json\", \"../../escape.json\"] }");
        var assets = LevelCatalogue.Assets(folder);
        Assert.Equal(new[] { "a.json", "missing.json", "escape.json" }, assets.Select(a => a.Name));
        // Full paths are compared so that any remaining parent step would be resolved and noticed.
        Assert.All(assets, a => Assert.Equal(Path.GetFullPath(folder), Path.GetDirectoryName(Path.GetFullPath(((JsonLevelAsset)a).path))));
    }
}
