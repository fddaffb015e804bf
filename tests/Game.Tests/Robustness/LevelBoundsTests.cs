/*
 * Checks the limits a level file must meet before it is built, from both sides. The rejection
 * cases start from the small fixture level, break one thing and expect a load error that contains
 * a given fragment. Most go through JSON and the file loader; the empty parts are checked directly
 * on the level in memory. Other tests build a level filled up to the total caps, measure the
 * shipped levels against the road limit, and read catalogues with unusable entries.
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
    /// <summary>
    /// Each test instance gets its own folder, so tests running side by side do not overwrite each
    /// other's bad.json.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "sr-lb-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Tests that write no file never create the folder; the missing-folder exception is an
    /// IOException too, so it is caught here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ } }

    public static IEnumerable<object[]> OutOfRange()
    {
        yield return Case("a point 3e9 m away", l => l.splines[0].points[3].position = new Vector3(0, 0, 3e9f), "from the origin");
        yield return Case("a 37 km road", l =>
        {
            // Back and forth inside the allowed box: short on the map, long on the road.
            var s = l.splines[0];
            // The 40 points alternate between x = 0 and x = 950, which makes 39 legs of about 950
            // m, some 37 km, while z only reaches 78.
            s.points.Clear();
            for (int i = 0; i < 40; i++) s.points.Add(new ControlPointDef(new Vector3(i % 2 == 0 ? 0f : 950f, 0f, i * 2f)));
        }, "m long");
        yield return Case("a pile of a million boxes", l => l.piles[0].rows = 1_000_000, "boxes");
        yield return Case("a run-off of 1e9 m", l => l.runOff = 1e9f, "runOff");
        yield return Case("a prop 1e30 times its size", l => l.props[0].scale = 1e30f, "scale");
        yield return Case("a band 1e6 m wide", l => l.splines[0].lateral.maxOffset = 1e6f, "maxOffset");
        yield return Case("a saw radius of 1e20", l => l.obstacles[0].radius = 1e20f, "radius");
        yield return Case("an empty occluder", l => l.occluders[0] = null, "occluder is empty");
        // Every value inside its own range, the totals not: this one took minutes to build and then froze.
        yield return Case("1 980 piles of 20 x 20 boxes", l =>
        {
            // 1,980 piles of 400 boxes make 792,000, so the sum has to be checked and not just
            // each pile. The marks run from 10 to 389 and then repeat.
            l.piles.Clear();
            for (int i = 0; i < 1_980; i++) l.piles.Add(new PileDef { at = new RoadMark(0, 10f + i % 380), rows = 20, columns = 20 });
        }, "boxes in piles");
        yield return Case("two full piles and 800 obstacles", l =>
        {
            // Boxes and obstacles count together as bodies: 2 x 400 + 800 is already 1,600, before
            // the obstacles the fixture brings.
            l.piles.Clear();
            for (int i = 0; i < 2; i++) l.piles.Add(new PileDef { at = new RoadMark(0, 100f + i * 100f), rows = 20, columns = 20 });
            for (int i = 0; i < 800; i++) l.obstacles.Add(new ObstacleDef { kind = ObstacleKinds.Saw, at = new RoadMark(0, 10f + i % 380) });
        }, "bodies");
        yield return Case("9 000 towers", l =>
        {
            // The towers stand on a grid, x from -500 to 490 and z from 0 to 890, so their
            // positions are in range and the triangle total is what fails. The integer division i
            // / 100 gives the row.
            for (int i = 0; i < 9_000; i++) l.props.Add(new PropDef { kind = PropKinds.Tower, position = new Vector3(i % 100 * 10f - 500f, 0, i / 100 * 10f) });
        }, "triangles");
    }

    /// <summary>
    /// Takes a fresh fixture level for each row, so one change cannot leak into the next, and
    /// writes the JSON at once. The reason is a fragment to look for, not the whole message.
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
        // Started before the load, so a limit that is checked only after the costly sampling fails
        // here even if the message is right.
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<LevelLoadException>(() => JsonLevelAsset.Load(LevelFixtures.Write(folder, "bad.json", json)));
        Assert.Contains(reason, e.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), what); // a guard against the old minutes-long sampling, not a measurement
    }

    /// <summary>
    /// These rows carry the change itself instead of JSON, so LevelLimits.Check meets the null
    /// directly, without the reader in between. The spline and point messages must also name the
    /// index.
    /// </summary>
    public static IEnumerable<object[]> EmptyParts()
    {
        yield return new object[] { "splines", (Action<LevelFile>)(l => l.splines = null), "no splines" };
        yield return new object[] { "a spline", (Action<LevelFile>)(l => l.splines[1] = null), "spline 1 is empty" };
        yield return new object[] { "a control point", (Action<LevelFile>)(l => l.splines[0].points[2] = null), "point 2 is empty" };
        yield return new object[] { "an obstacle", (Action<LevelFile>)(l => l.obstacles[1] = null), "obstacle is empty" };
        yield return new object[] { "a pile", (Action<LevelFile>)(l => l.piles[0] = null), "pile is empty" };
        yield return new object[] { "a prop", (Action<LevelFile>)(l => l.props[2] = null), "prop is empty" };
    }

    [Theory]
    [MemberData(nameof(EmptyParts))]
    public void TheLimitsRefuseAnEmptyPartWithAReason(string what, Action<LevelFile> change, string reason)
    {
        var level = LevelFixtures.Small();
        change(level);
        var e = Assert.Throws<LevelLoadException>(() => LevelLimits.Check(level));
        Assert.Contains(reason, e.Message);
        // The text only labels the row; this line makes use of the parameter.
        Assert.NotNull(what);
    }

    [Fact]
    public void ALevelAtTheTotalCapsBuildsAndPlays()
    {
        // Fills the level in order: boxes first, then obstacles up to the body cap, then towers
        // with the triangles left. The later steps subtract what the earlier ones used, so
        // changing the order means changing the sums.
        var level = LevelFixtures.Small();
        level.piles.Clear();
        // A pile of 20 x 20 holds 400 boxes, hence the division by 400.
        for (int i = 0; i < LevelLimits.MaxBoxes / 400; i++) level.piles.Add(new PileDef { at = new RoadMark(0, 100f + i * 60f), rows = 20, columns = 20 });
        // Each turn adds one obstacle and so one body, which ends the loop exactly at the cap if
        // the boxes left room.
        while (level.piles.Count * 400 + level.obstacles.Count < LevelLimits.MaxBodies)
            level.obstacles.Add(new ObstacleDef { kind = ObstacleKinds.Saw, at = new RoadMark(0, 10f + level.obstacles.Count % 380) });
        // Takes the triangles of a full set of boxes off the cap and divides the rest by the most
        // a tower can have. Each prop already present is charged as one tower, and one more is
        // left as a margin.
        int towers = (LevelLimits.MaxTriangles - LevelLimits.MaxBoxes * PropMeshes.BoxTriangles) / PropMeshes.MostTriangles(PropKinds.Tower) - level.props.Count - 1;
        for (int i = 0; i < towers; i++) level.props.Add(new PropDef { kind = PropKinds.Tower, position = new Vector3(i % 100 * 10f - 500f, 0, i / 100 * 10f) });
        using var host = new HeadlessHost();
        var clock = Stopwatch.StartNew();
        var build = JsonLevelAsset.Load(LevelFixtures.Write(folder, "full.json", LevelJson.Write(level)));
        LevelInstantiator.Instantiate(build, null);
        host.StepSeconds(1f);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60)); // a guard against minutes-long builds, not a measurement
    }

    [Fact]
    public void AShippedLevelStaysWellInside()
    {
        // Shipped levels must stay below a quarter of the road limit, so a lower limit or a much
        // longer level shows up here before players meet it. The name tells which file failed.
        foreach (var name in LevelCatalogue.FileNames())
            Assert.True(JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, name)).totalLength < LevelLimits.MaxRoadLength / 4f, name);
    }

    /// <summary>
    /// The number selects the expectation and is not compared with a count: 1 means that just
    /// b.json is left, a larger one that both files are listed and a skip was logged. In the last
    /// row the key appears twice and the later list wins.
    /// </summary>
    [Theory]
    [InlineData("{ \"levels\": [\"a.json\", null, \"b.json\"] }", 2)]
    [InlineData("{ \"levels\": [\"a.json\", 5, {\"x\": 1}, \"\", \"b.json\"] }", 4)]
    [InlineData("{ \"levels\": [\"a.json\", \"b.json\"], \"levels\": [\"b.json\"] }", 1)]
    public void ANullOrUnknownCatalogueEntryIsSkippedWithALogLine(string catalogue, int skipped)
    {
        // The recent log is shared, so a line left by an earlier test could otherwise satisfy the
        // check below.
        Log.ClearRecent();
        LevelFixtures.Write(folder, "a.json", LevelJson.Write(LevelFixtures.Small()));
        LevelFixtures.Write(folder, "b.json", LevelJson.Write(LevelFixtures.Small()));
        LevelFixtures.Write(folder, LevelCatalogue.CatalogueFile, catalogue);
        var names = LevelCatalogue.Assets(folder).Select(a => a.Name).ToArray();
        Assert.Equal(skipped == 1 ? new[] { "b.json" } : new[] { "a.json", "b.json" }, names);
        if (skipped > 1) Assert.True(Log.Contains("is not a level file name; skipped"));
    }
}
