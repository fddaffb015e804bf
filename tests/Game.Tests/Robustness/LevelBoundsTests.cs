/*
 * Checks how level files and the level catalogue are read when their content is wrong. OutOfRange
 * builds its rows through Case, which spoils one thing in a small level and passes it on as JSON
 * text; the theory writes that text to disk, loads it and looks for the reason in the exception.
 * The other tests load the shipped levels and read catalogues with unusable entries. xUnit makes a
 * new instance for each case, so the temp folder is not shared between cases.
 */
using System.Diagnostics;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Tests.Levels;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>Level files with numbers out of range fail their load with a reason, before sampling, quickly.</summary>
public sealed class LevelBoundsTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sr-lb-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A case that wrote nothing has no folder to delete; DirectoryNotFoundException is an
    /// IOException, so that passes quietly too.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    public static IEnumerable<object[]> OutOfRange()
    {
        yield return Case("a point 3e9 m away", l => l.splines[0].points[3].position = new Vector3(0, 0, 3e9f), "from the origin");
        yield return Case("a 37 km road", l =>
        {
            // Back and forth inside the allowed box: short on the map, long on the road.
            var s = l.splines[0];
            s.points.Clear();
            // x swaps between 0 and 950 while z grows by 2, so 40 points give 39 legs of about 950
            // m, some 37 km, inside a box of 950 by 78 m.
            for (int i = 0; i < 40; i++) s.points.Add(new ControlPointDef(new Vector3(i % 2 == 0 ? 0f : 950f, 0f, i * 2f)));
        }, "m long");
        yield return Case("a pile of a million boxes", l => l.piles[0].rows = 1_000_000, "boxes");
        yield return Case("a run-off of 1e9 m", l => l.runOff = 1e9f, "runOff");
        yield return Case("a prop 1e30 times its size", l => l.props[0].scale = 1e30f, "scale");
        yield return Case("a band 1e6 m wide", l => l.splines[0].lateral.maxOffset = 1e6f, "maxOffset");
        yield return Case("a saw radius of 1e20", l => l.obstacles[0].radius = 1e20f, "radius");
        yield return Case("an empty occluder", l => l.occluders[0] = null, "occluder is empty");
    }

    /// <summary>
    /// Each row starts from a new small level, so the one change is what the load must object to.
    /// The level is written as text here, so the test sees it as a file on disk would hold it.
    /// </summary>
    static object[] Case(string what, Action<LevelFile> change, string reason)
    {
        var level = LevelFixtures.Small();
        change(level);
        return new object[] { what, LevelJson.Write(level), reason };
    }

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AFileOutOfRangeIsRejectedWithAReason(string what, string json, string reason)
    {
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<LevelLoadException>(() => JsonLevelAsset.Load(LevelFixtures.Write(folder, "bad.json", json)));
        Assert.Contains(reason, e.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), what); // a guard against the old minutes-long sampling, not a measurement
    }

    [Fact]
    public void AShippedLevelStaysWellInside()
    {
        // A shipped level that fails to load throws and fails the test as well. A quarter of the
        // limit leaves room for longer roads before the limit matters.
        foreach (var name in LevelCatalogue.FileNames())
            Assert.True(JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, name)).totalLength < LevelLimits.MaxRoadLength / 4f, name);
    }

    [Theory]
    [InlineData("{ \"levels\": [\"a.json\", null, \"b.json\"] }", 2)]
    [InlineData("{ \"levels\": [\"a.json\", 5, {\"x\": 1}, \"\", \"b.json\"] }", 4)]
    [InlineData("{ \"levels\": [\"a.json\", \"b.json\"], \"levels\": [\"b.json\"] }", 1)]
    public void ANullOrUnknownCatalogueEntryIsSkippedWithALogLine(string catalogue, int skipped)
    {
        Log.ClearRecent();
        LevelFixtures.Write(folder, "a.json", LevelJson.Write(LevelFixtures.Small()));
        LevelFixtures.Write(folder, "b.json", LevelJson.Write(LevelFixtures.Small()));
        LevelFixtures.Write(folder, LevelCatalogue.CatalogueFile, catalogue);
        var names = LevelCatalogue.Assets(folder).Select(a => a.Name).ToArray();
        // The number picks the expected outcome: 1 is the row with "levels" given twice, where the
        // later array wins and just b.json is listed. Above 1, both good names must remain in
        // their order and the log must mention a skip.
        Assert.Equal(skipped == 1 ? new[] { "b.json" } : new[] { "a.json", "b.json" }, names);
        if (skipped > 1) Assert.True(Log.Contains("is not a level file name; skipped"));
    }
}
